namespace Dravik.Manager;

/// <summary>
/// The coin balance, the counters of the current run shown by the arcade results panel, and a copy of
/// the plain items, keys and access cards of the save file, which an arcade save puts back.
/// </summary>
public class PlayerManager : Behaviour
{
    /// <summary>Coin balance in arcade play and in the arcade menu.</summary>
    public float MyCointMoney;

    /// <summary>Coins earned in the current run.</summary>
    public float GetCoint;

    public int PickupMoney;
    public int Kill;
    public int PickupItems;
    public int ShotOnTarget;
    public int ShotOfTarget;
    public int GetBite;

    /// <summary>Stored bag entries of kind Item, Key and AccessCard.</summary>
    public List<ItemInfo> ItemsOnBag = new();

    /// <summary>Stored storage-box entries of the same kinds.</summary>
    public List<ItemInfo> ItemsOnBox = new();

    /// <summary>File name of the save file; the derived name once <see cref="Initialize"/> ran.</summary>
    public string GameSaveFileData = "GameData";

    public IFormatProvider ff = CultureInfo.InvariantCulture;

    public void Initialize()
    {
        GameSaveFileData = DKUtils.FileNameFix("GameData", true);
        LoadmyItems();
    }

    /// <summary>Hands the run's coins and the balance to the results panel, which then shows the counters.</summary>
    public void InitializeCounting(Dravik.NonLinkScript.ArcadeCounter arcade)
    {
        arcade.GetMoney = GetCoint;
        arcade.MyMoney = MyCointMoney;
        arcade.InitialArcade();
    }

    /// <summary>Zeroes the eight counters; the lists and the file name stay.</summary>
    public void Reset()
    {
        MyCointMoney = 0;
        GetCoint = 0;
        PickupMoney = 0;
        Kill = 0;
        PickupItems = 0;
        ShotOnTarget = 0;
        ShotOfTarget = 0;
        GetBite = 0;
    }

    /// <summary>
    /// Appends the stored Item, Key and AccessCard entries of the save's bag and box blocks to
    /// <see cref="ItemsOnBag"/> and <see cref="ItemsOnBox"/>. Without a readable save nothing changes;
    /// a damaged item line is skipped with a log line.
    /// </summary>
    public void LoadmyItems()
    {
        var save = DKUtils.GetDataFile(GameSaveFileData, isPersistentData: true, useUniquePass: true, GetDataPart: false, -1, null, -1, '∞', '¤');
        if (save is null) return;
        var game = save.Split('∞')[0];
        foreach (var block in game.Split('¤'))
        {
            var pieces = block.Trim().Split('●');
            if (pieces.Length != 2) continue;
            var key = pieces[0].Trim();
            var upper = key.ToUpperInvariant();
            if (upper != SaveText.ItemOnBag && upper != SaveText.ItemOnBox) continue;
            var target = key == SaveText.ItemOnBag ? ItemsOnBag : ItemsOnBox;
            foreach (var raw in pieces[1].Trim().Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length == 0) continue;
                var item = ReadItemLine(line);
                if (item is null)
                {
                    Log.Warn($"Stored item line skipped: '{line}'");
                    continue;
                }
                if (item.TypeOfItem is ItemTipe.Item or ItemTipe.Key or ItemTipe.AccessCard) target.Add(item);
            }
        }
    }

    // Fields: kind, specific index, code, count, unique id, custom icon, reuse flag (a weight after them
    // is ignored). Null when a field is missing or does not parse.
    private static ItemInfo? ReadItemLine(string line)
    {
        var f = line.Split('◊');
        if (f.Length < 7) return null;
        if (!EnumText.TryParse<ItemTipe>(f[0], out var kind)) return null;
        if (!int.TryParse(f[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)) return null;
        if (!int.TryParse(f[3].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)) return null;
        if (!bool.TryParse(f[6].Trim(), out var reuse)) return null;
        var category = DKUtils.ItemCategoryFromType(kind);
        var icon = f[5].Trim();
        var id = icon.Length > 0 && category == ItemCategory.Item ? icon : DKUtils.FindItemID(kind, index, WeaponTipe.None);
        return new ItemInfo(kind, id, index, f[2].Trim(), count, 0, 0, category, WeaponTipe.None, f[4].Trim(), icon, reuse);
    }
}
