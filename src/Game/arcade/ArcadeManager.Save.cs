using Engine.UI;

namespace Dravik.Manager;

// The story save's inventory as the arcade menu and the title menu change it: the six lists, written back
// into the save file with everything else it holds kept.
public partial class ArcadeManager
{
    /// <summary>The save file's name; the derived one once the manager has started.</summary>
    public string GameSaveFileData = "GameData";

    /// <summary>The menu's coin label; none in the title menu.</summary>
    [NonSerialized] public Text? lblCointMoney;

    [NonSerialized] public PlayerManager? playMgr;


    /// <summary>The game section of a story save that holds nothing yet: the header, the six inventory blocks,
    /// the player, documents and tutorials, and the gift time.</summary>
    private static string EmptySave =>
        DKUtils.ProjectHeader + "¤\r\nITEM_ON_BAG●\r\n¤\r\nWEAPON_ON_BAG●\r\n¤\r\nAMMO_ON_BAG●\r\n¤\r\nITEM_ON_BOX●\r\n¤\r\nWEAPON_ON_BOX●\r\n¤\r\n" +
        "AMMO_ON_BOX●\r\n¤\r\nPLAYER_DATA●\r\n¤\r\nFILE_ON_BAG●\r\n¤\r\nTUTORIAL●\r\n¤\r\n";

    /// <summary>Rewrites blocks 1 to 6 of the save's game section from the six lists and block 10 with
    /// <paramref name="TimeData"/> (none keeps the stored time), keeping every other block and section; with
    /// <paramref name="isSaveDataArcade"/> the arcade data file is written too. Without a story save a new one is
    /// made to hold the lists.</summary>
    public void SavePurchase(bool isSaveDataArcade, string? TimeData)
    {
        // The derived name needs the device identity, which the utilities' start reads.
        if (GameSaveFileData == "GameData") GameSaveFileData = DKUtils.FileNameFix("GameData", true);
        if (playMgr == null) playMgr = FindObjectOfType<PlayerManager>();
        if (lblCointMoney != null && playMgr != null) lblCointMoney.Value = DKUtils.Currency(playMgr.MyCointMoney);
        var stored = GameManager.ReadSaveFile(GameSaveFileData, out var damaged);
        if (stored is null)
        {
            // A fresh install has no story save yet: the moves and purchases go into a new one rather than
            // vanish on leaving the menu. A save that does not read is kept aside first, never written over.
            if (damaged && GameManager.KeepDamagedSave(GameSaveFileData) is null)
            {
                Log.Error("ArcadeManager: the story save could not be read nor kept aside; the inventory was not saved");
                return;
            }
            stored = EmptySave;
        }
        var sections = stored.Split(SaveText.Section);
        var blocks = sections[0].Split(SaveText.Block);
        var text = new System.Text.StringBuilder();
        text.Append(DKUtils.ProjectHeader).Append("¤\r\n");
        void Block(string key, IEnumerable<string> lines)
        {
            text.Append(key).Append("●\r\n");
            foreach (var line in lines) text.Append(line).Append("\r\n");
            var trimmed = text.ToString().Trim();
            text.Clear().Append(trimmed).Append("\r\n¤\r\n");
        }
        Block(SaveText.ItemOnBag, ItemsOnBag.Select(SaveText.ItemLine));
        Block(SaveText.WeaponOnBag, WeaponOnBag.Select(SaveText.WeaponLine));
        Block(SaveText.AmmoOnBag, BulletOnBag.Select(SaveText.AmmoLine));
        Block(SaveText.ItemOnBox, ItemsOnBox.Select(SaveText.ItemLine));
        Block(SaveText.WeaponOnBox, WeaponOnBox.Select(SaveText.WeaponLine));
        Block(SaveText.AmmoOnBox, BulletOnBox.Select(SaveText.AmmoLine));
        if (TimeData is null && blocks.Length > 10 && blocks[10].Trim().Length > 0) TimeData = blocks[10].Trim();
        // The player, documents and tutorials stay; a shorter game section than the game writes is
        // completed with empty blocks so that the time lands in block 10, where the title menu reads it.
        var tail = new List<string>();
        string[] keys = { "PLAYER_DATA●", "FILE_ON_BAG●", "TUTORIAL●" };
        for (int i = 7; i <= 9; i++) tail.Add(i < blocks.Length ? blocks[i].Trim() : keys[i - 7]);
        tail.Add(TimeData ?? "");
        for (int i = 11; i < blocks.Length; i++) tail.Add(blocks[i].Trim());
        text.Append(string.Join("\r\n¤\r\n", tail));
        if (sections.Length > 1)
        {
            text.Append("\r\n∞");
            for (int i = 1; i < sections.Length; i++)
            {
                text.Append("\r\n").Append(sections[i].Trim());
                if (i < sections.Length - 1) text.Append("\r\n∞");
            }
        }
        GameManager.StoreSaveFile(GameSaveFileData, text.ToString());
        if (isSaveDataArcade) SaveDataArcade();
    }
}
