/*
 * Runs ArcadeManager.SavePurchase against a story save in the data folder and reads the result
 * back through GameManager.ReadSaveFile. A save is text cut into sections by '∞', and its first
 * section is cut into blocks by '¤'. Blocks 1 to 6 hold the bag and box lists, and block 10 holds
 * the time. One test starts from a good save and checks what is replaced and what is kept; the
 * other starts from no save or a damaged one.
 */
using Dravik;
using Dravik.Manager;
using Engine;
using Game.Tests.Data;

namespace Game.Tests.Flow.Save;

/// <summary>The arcade menu's and the title menu's rewrite of the story save's inventory.</summary>
public sealed class SavePurchaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees a save left by
    /// another.
    /// </summary>
    private readonly DataHost _h = new(deviceId: "ABC123");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Blocks 0 to 9 of a save: the head, six inventory lists, player data, files and tutorials. It
    /// ends without a separator, so a case can append either "¤" with a time as block 10, or "∞" to
    /// close the section at ten blocks.
    /// </summary>
    private const string Stored =
        "HEAD|1\r\n¤\r\nITEM_ON_BAG●\r\nMedicin◊1◊◊2◊◊◊False◊0\r\n¤\r\nWEAPON_ON_BAG●\r\n¤\r\nAMMO_ON_BAG●\r\n¤\r\nITEM_ON_BOX●\r\n¤\r\nWEAPON_ON_BOX●\r\n¤\r\nAMMO_ON_BOX●\r\n¤\r\n" +
        "PLAYER_DATA●\r\nDKOffice◊0◊Floor1_Lobby◊100\r\n¤\r\nFILE_ON_BAG●\r\nDOC◊◊DK01◊0◊1\r\n¤\r\nTUTORIAL●\r\nTut_WalkRun\r\n";

    /// <summary>
    /// With a null time the stored one must survive, and with a given time that one must win.
    /// </summary>
    [Theory]
    [InlineData(Stored + "¤\r\n12/01/2026 08:00:00\r\n∞\r\nSRV01 line\r\n¤\r\nDK01◊M1◊DKOffice\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\nX", null, "12/01/2026 08:00:00")]
    [InlineData(Stored + "¤\r\n12/01/2026 08:00:00\r\n∞\r\nSRV01 line\r\n¤\r\nDK01◊M1◊DKOffice\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\nX", "12/24/2026 10:00:00", "12/24/2026 10:00:00")]
    // Ten blocks only: the time becomes block 10.
    [InlineData(Stored + "∞\r\nSRV01 line\r\n¤\r\nDK01◊M1◊DKOffice\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\nX", "12/24/2026 10:00:00", "12/24/2026 10:00:00")]
    public void The_six_lists_replace_the_inventory_blocks_and_every_other_block_and_section_stays(string stored, string? time, string expectedTime)
    {
        _h.LoadEmpty();
        DKUtils.InitializeUtilities(false);
        var name = DKUtils.FileNameFix("GameData", true);
        GameManager.StoreSaveFile(name, stored);
        var arcade = new GameObject("Arcade").AddComponent<ArcadeManager>();
        arcade.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, "KEY1", 1, "KEY_SECURITY", 1, 0, 0, ItemCategory.Using, WeaponTipe.None, "U1", "", false));
        WeaponItem? gun = null;
        DKUtils.SetWeaponItem(WeaponTipe.BarettaM9, ref gun, 9);
        arcade.WeaponOnBox.Add(gun!);
        arcade.BulletOnBag.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 30));

        arcade.SavePurchase(false, time);
        var text = GameManager.ReadSaveFile(name, out var damaged)!;
        Assert.False(damaged);
        // The split on '∞' has to come first, because the story section has a '¤' of its own that
        // must not count as an inventory block.
        var sections = text.Split('∞').Select(s => s.Trim()).ToArray();
        var blocks = sections[0].Split('¤').Select(b => b.Trim()).ToArray();
        Assert.Equal(11, blocks.Length);
        // The stored medicine is gone: the arcade's list replaces the block instead of being added
        // to it.
        Assert.Equal("ITEM_ON_BAG●\r\nKey◊1◊KEY_SECURITY◊1◊U1◊◊False◊0", blocks[1]);
        // An empty list still writes its header, which keeps the later blocks at their indexes.
        Assert.Equal("WEAPON_ON_BAG●", blocks[2]);
        Assert.Equal("AMMO_ON_BAG●\r\nHandgun◊30", blocks[3]);
        Assert.Equal("WEAPON_ON_BOX●\r\nBarettaM9◊9◊GetOnGame", blocks[5]);
        Assert.Equal("PLAYER_DATA●\r\nDKOffice◊0◊Floor1_Lobby◊100", blocks[7]);
        Assert.Equal("TUTORIAL●\r\nTut_WalkRun", blocks[9]);
        Assert.Equal(expectedTime, blocks[10]);
        Assert.Equal(new[] { "SRV01 line\r\n¤\r\nDK01◊M1◊DKOffice", "DKOffice\r\n¤\r\nGET_ITEM●\r\nX" }, sections[1..]);

        // The same lists again write the same text.
        arcade.SavePurchase(false, time ?? expectedTime);
        // Exact equality is possible because the second call passes the time already in the file,
        // so a repeated purchase neither adds blocks nor doubles items.
        Assert.Equal(text, GameManager.ReadSaveFile(name, out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_readable_save_a_new_one_holds_the_lists_and_a_damaged_one_is_kept_aside(bool damagedBefore)
    {
        _h.LoadEmpty();
        DKUtils.InitializeUtilities(false);
        var name = DKUtils.FileNameFix("GameData", true);
        var file = Path.Combine(_h.DataDir, name + DKUtils.PersistentExtension);
        // Text that does not read as a save, put under the very name SavePurchase will look for.
        if (damagedBefore) File.WriteAllText(file, "not a save");
        var arcade = new GameObject("Arcade").AddComponent<ArcadeManager>();
        arcade.ItemsOnBox.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 3, 0, 0, ItemCategory.Consumable, WeaponTipe.None, "", "", false));
        arcade.SavePurchase(false, null);

        var text = GameManager.ReadSaveFile(name, out var damaged);
        Assert.False(damaged);
        var blocks = text!.Split('∞')[0].Split('¤').Select(b => b.Trim()).ToArray();
        Assert.Equal(11, blocks.Length);
        Assert.Equal("ITEM_ON_BOX●\r\nMedicin◊1◊◊3◊◊◊False◊0", blocks[4]);
        // Blocks 7 to 10 have no old save to come from, so they are bare headers, and the time
        // block is empty because null was passed.
        Assert.Equal(new[] { "PLAYER_DATA●", "FILE_ON_BAG●", "TUTORIAL●", "" }, blocks[7..]);
        // The title menu still offers a new game, which starts with these lists.
        Assert.True(Dravik.UIMenu.MainMenuBehaviour.ReadProbe(text).IsNewGame);
        // The set-aside copy must exist only in the damaged case; with no earlier file there is
        // nothing to keep.
        Assert.Equal(damagedBefore, File.Exists(Path.Combine(_h.DataDir, name + ".damaged-1" + DKUtils.PersistentExtension)));
    }
}
