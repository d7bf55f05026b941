namespace Dravik.Manager;

// The saved inventory the menus work on: the bag and storage lists read from the story save.
public partial class ArcadeManager
{
    /// <summary>Fills the six inventory lists from the game section of the save (a missing or unreadable save
    /// leaves them empty) and sets the bag to its first level. The stages' totals and records come with the
    /// arcade menu's own storage.</summary>
    public void LoadMainAsset()
    {
        GameSaveFileData = DKUtils.FileNameFix("GameData", true);
        var text = GameManager.ReadSaveFile(GameSaveFileData, out _) ?? "";
        MaxColumn = DKUtils.InitBagLevel(LevelOf.Level1);
        foreach (var block in text.Split(SaveText.Section)[0].Split(SaveText.Block))
        {
            if (SaveText.Keyed(block) is not { } keyed) continue;
            foreach (var line in SaveText.Lines(keyed.Content))
                AddSavedLine(keyed.Key, line);
        }
    }

    private void AddSavedLine(string key, string line)
    {
        switch (key)
        {
            case "ITEM_ON_BAG" or "ITEM_ON_BOX":
                if (SaveText.ReadItem(line) is { } item) (key == "ITEM_ON_BAG" ? ItemsOnBag : ItemsOnBox).Add(item);
                break;
            case "WEAPON_ON_BAG" or "WEAPON_ON_BOX":
                if (SaveText.ReadWeapon(line) is { } weapon) (key == "WEAPON_ON_BAG" ? WeaponOnBag : WeaponOnBox).Add(weapon);
                break;
            case "AMMO_ON_BAG" or "AMMO_ON_BOX":
                if (SaveText.ReadAmmo(line) is { } ammo) (key == "AMMO_ON_BAG" ? BulletOnBag : BulletOnBox).Add(ammo);
                break;
        }
    }
}
