namespace Dravik.Manager;

// The saved inventory the menus work on: the bag and storage lists read from the story save.
public partial class ArcadeManager
{
    /// <summary>Fills the six inventory lists from the game section of the save (a missing or unreadable save
    /// leaves them empty; a line that does not read is skipped), takes the story bag's level, then reads the
    /// balance and the kill records of the arcade data file and shows the balance.</summary>
    public void LoadMainAsset()
    {
        GameSaveFileData = DKUtils.FileNameFix("GameData", true);
        var text = GameManager.ReadSaveFile(GameSaveFileData, out _) ?? "";
        BagLevel = LevelOf.Level1;
        foreach (var block in text.Split(SaveText.Section)[0].Split(SaveText.Block))
        {
            if (SaveText.Keyed(block) is not { } keyed) continue;
            if (keyed.Key == SaveText.PlayerData) BagLevel = SavedBagLevel(keyed.Content);
            foreach (var line in SaveText.Lines(keyed.Content))
                AddSavedLine(keyed.Key, line);
        }
        MaxColumn = DKUtils.InitBagLevel(BagLevel);
        LoadArcadeRecords();
        if (playMgr == null) playMgr = FindObjectOfType<PlayerManager>();
        if (lblCointMoney != null && playMgr != null) lblCointMoney.Value = DKUtils.Currency(playMgr.MyCointMoney);
    }

    // The story bag's level is field 4 of the player line; a save without one keeps the first level, so that
    // the menu's bag is never smaller or larger than the one the story game gives back.
    private static LevelOf SavedBagLevel(string content)
    {
        var f = content.Trim().Split(SaveText.Field);
        return f.Length > 4 && EnumText.TryParse<LevelOf>(f[4], out var level) ? level : LevelOf.Level1;
    }

    private void AddSavedLine(string key, string line)
    {
        switch (key)
        {
            case SaveText.ItemOnBag or SaveText.ItemOnBox:
                if (SaveText.ReadItem(line) is { } item) (key == SaveText.ItemOnBag ? ItemsOnBag : ItemsOnBox).Add(item);
                break;
            case SaveText.WeaponOnBag or SaveText.WeaponOnBox:
                if (SaveText.ReadWeapon(line) is { } weapon)
                {
                    // How the gun was obtained is the save's, so that writing the lists back keeps it.
                    var f = line.Split(SaveText.Field);
                    if (f.Length > 2 && EnumText.TryParse<ItemPuchasingType>(f[2], out var bought)) weapon.PurchaseType = bought;
                    (key == SaveText.WeaponOnBag ? WeaponOnBag : WeaponOnBox).Add(weapon);
                }
                else if (!line.StartsWith("None", StringComparison.Ordinal)) Log.Warn($"ArcadeManager: saved weapon line skipped: '{line}'");
                break;
            case SaveText.AmmoOnBag or SaveText.AmmoOnBox:
                if (SaveText.ReadAmmo(line) is { } ammo) (key == SaveText.AmmoOnBag ? BulletOnBag : BulletOnBox).Add(ammo);
                break;
        }
    }
}
