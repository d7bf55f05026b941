namespace Dravik.Manager;

// The arcade menu's stages and their records in the arcade data file.
public partial class ArcadeManager
{
    /// <summary>The stages of the content file, in its order.</summary>
    public List<DualLanguage> pageContent = new();

    /// <summary>Kill records of the arcade data file: ArcadeID, stage scene and floor, zombie total, kills.</summary>
    public List<DualLanguage> MyArcadeData = new();

    /// <summary>Number of pages of the content file.</summary>
    public int maxPage;

    /// <summary>Bag level of the arcade inventory, the story bag's.</summary>
    public LevelOf BagLevel = LevelOf.Level1;

    /// <summary>Reads "Files/ArcadeContent" into <see cref="pageContent"/> and sets <see cref="maxPage"/>.</summary>
    public void InitializePage()
    {
        var text = DKUtils.GetDataFile("ArcadeContent", isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '∞', '¤');
        if (text is null) Log.Warn("ArcadeManager: Files/ArcadeContent is missing; the menu has no stages");
        pageContent = ArcadeData.ReadContent(text, out maxPage);
    }

    /// <summary>The zombies a stage's floor holds in the arcade scene item data; 0 when the scene or floor has none.</summary>
    public static float ZombieTotal(DualLanguage stage)
    {
        var p = (stage.English ?? "").Trim().Split('|');
        if (p.Length < 2) return 0;
        var spawns = DKUtils.GetDataFile("DataSceneItemArcade", isPersistentData: false, useUniquePass: false, GetDataPart: true, 0, p[0].Trim(), 2, '∞', '●');
        return ArcadeData.ZombieTotal(spawns, p[1].Trim());
    }

    /// <summary>Reads the balance and the kill records of the arcade data file; a stage with a record opens.</summary>
    private void LoadArcadeRecords()
    {
        MyArcadeData = new List<DualLanguage>();
        if (ArcadeData.Parse(ArcadeData.ReadText()) is not { } stored) return;
        if (playMgr == null) playMgr = FindObjectOfType<PlayerManager>();
        if (stored.Coins is { } coins && playMgr != null) playMgr.MyCointMoney = coins;
        foreach (var record in stored.Records)
        {
            var stage = pageContent.Find(s => string.Equals((s.ID ?? "").Trim(), record.ArcadeID, StringComparison.OrdinalIgnoreCase));
            if (stage != null) stage.FloatTime = 0;
            MyArcadeData.Add(new DualLanguage(record.ArcadeID, stage?.English, null, stage != null ? ZombieTotal(stage) : 0, record.Kills));
        }
    }

    /// <summary>Writes the arcade data file: the balance and one record per open stage (0 kills when it has
    /// none yet); records of stages that are not open or not in the content file are dropped. Records are
    /// matched ignoring case, as they were when read, so that a stage opened by its record keeps its kills.</summary>
    public void SaveDataArcade()
    {
        if (playMgr == null) playMgr = FindObjectOfType<PlayerManager>();
        var records = pageContent.Where(s => s.FloatTime == 0)
            .Select(s => new ArcadeData.Record(s.ID ?? "", MyArcadeData.Find(r => string.Equals(r.ID, s.ID, StringComparison.OrdinalIgnoreCase))?.Index ?? 0));
        // Without the scene's counters the stored balance stays as it is.
        float coins = playMgr != null ? playMgr.MyCointMoney : ArcadeData.Parse(ArcadeData.ReadText())?.Coins ?? 0;
        ArcadeData.Write(coins, records.ToList());
    }
}
