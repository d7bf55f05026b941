/*
 * Works the storage dialog with taps and compares three views of the same goods: the rows on
 * screen, the menu's bag and box lists, and the story save on disk. Both tests enter through
 * OpenArcade with a save chosen for its bag, one with room and one full. A move changes the lists
 * and rows at once, but the save is written only on closing, so what SavedBlock returns depends on
 * whether cmdExitItems has been tapped. The first test goes on to load the story scene and checks
 * that the player receives the saved arrangement.
 */
using Dravik;
using Dravik.Manager;
using Engine;
using Engine.UI;
using TestSupport;
using static Game.Tests.Arcade.ArcadeMenuTests;
using Game.Tests.Fixtures;

namespace Game.Tests.Arcade;

/// <summary>The arcade menu's storage dialog on the shipped menu, worked with the pointer: moves between the
/// storage box and the backpack within the bag's capacity and beyond it, and the story save written on closing.</summary>
public sealed class ArcadeStorageTests
{
    private static Transform Dialog(string path) => Part("CatalogItems/MyStorageDialog/" + path);

    /// <summary>
    /// Reads the rows' itemID texts in the order shown. Split at ¤, part 1 is the kind (0 an item,
    /// 1 a gun, 2 rounds) and part 2 the id, such as RIFLE.AMMO.
    /// </summary>
    private static List<string> Keys(string grid) =>
        Dialog(grid + "/ItemCollection/ItemList").Children.Select(r => r.Find("itemID")!.GetComponent<Text>()!.Value).ToList();

    /// <summary>
    /// Finds a row by the id in part 2 of its key. First throws when no row has it, so a missing
    /// row fails at this lookup and not at the tap.
    /// </summary>
    private static Transform Row(string grid, string id) =>
        Dialog(grid + "/ItemCollection/ItemList").Children.First(r => r.Find("itemID")!.GetComponent<Text>()!.Value.Split('¤')[2] == id);

    /// <summary>
    /// Reads the save from disk and searches only the block before the first ∞. Trimming drops the
    /// line breaks around ¤, and the ● in the prefix makes the section's whole name match. An empty
    /// section comes back as its header alone, such as "AMMO_ON_BOX●".
    /// </summary>
    private static string SavedBlock(string key)
    {
        var text = GameManager.ReadSaveFile(DKUtils.FileNameFix("GameData", true), out _)!;
        return text.Split('∞')[0].Split('¤').Select(b => b.Trim()).First(b => b.StartsWith(key + "●", StringComparison.Ordinal));
    }

    [Fact]
    public void Moves_within_the_bag_s_capacity_are_saved_on_closing_and_the_story_game_starts_with_them()
    {
        using var data = new TempFolder("dk-arcade-storage");
        using var h = OpenArcade(data, "OFFICE_LOBBY|0", StorySave);
        h.Tap(Part("LowerPanel/Content/cmdItems"));
        h.Host.RunFrames(2);
        Assert.True(Part("CatalogItems").GameObject.ActiveSelf, "the storage button opens the dialog");
        // The box lists its rounds before its guns; the bag its items, rounds and guns.
        Assert.Equal(new[] { "2", "1" }, Keys("StorageItem").Select(k => k.Split('¤')[1]));
        // The four rows are the medicine, the key, the handgun rounds and the pistol.
        Assert.Equal(4, Keys("BagItem").Count);
        Assert.Equal("Capacity :10 Item(s)", Dialog("BagItem/BagInfoPanel/txtCapacity").GetComponent<Text>()!.Value);

        // Part of the box's rifle rounds: two taps on "-" take 88 of the 90.
        h.Tap(Row("StorageItem", "RIFLE.AMMO"));
        Assert.True(Dialog("StorageItem/InfoPanel").GameObject.ActiveSelf, "a box row shows its details");
        Assert.True(Dialog("MoveItem/ItemAmount").GameObject.ActiveSelf, "a stack of many offers an amount");
        Assert.Equal("90", Dialog("MoveItem/ItemAmount/txtAmount").GetComponent<Text>()!.Value);
        h.Tap(Dialog("MoveItem/ItemAmount/cmdDown"));
        h.Tap(Dialog("MoveItem/ItemAmount/cmdDown"));
        Assert.Equal("88", Dialog("MoveItem/ItemAmount/txtAmount").GetComponent<Text>()!.Value);
        // Held for five frames: a step on the press, none in the next two, then one a frame.
        var down = Game.Tests.Player.PlayerHost.Centre(Dialog("MoveItem/ItemAmount/cmdDown"));
        h.Host.Input.SetPointer(1, down, true);
        h.Host.RunFrames(5);
        h.Host.Input.SetPointer(1, down, false);
        h.Host.RunFrames(2);
        Assert.Equal("84", Dialog("MoveItem/ItemAmount/txtAmount").GetComponent<Text>()!.Value);
        // Four taps undo the four steps of the hold, 84 back to 88, so the move leaves 90 - 88 = 2
        // rounds in the box.
        h.Tap(Dialog("MoveItem/ItemAmount/cmdUp"));
        h.Tap(Dialog("MoveItem/ItemAmount/cmdUp"));
        h.Tap(Dialog("MoveItem/ItemAmount/cmdUp"));
        h.Tap(Dialog("MoveItem/ItemAmount/cmdUp"));
        h.Tap(Dialog("MoveItem/ArrowDirection/cmdMoveItem"));
        Assert.False(Dialog("MoveItem/ArrowDirection/cmdMoveItem").GameObject.ActiveSelf, "a move asks for a new selection");
        Assert.Equal((88, 2), (Menu.BulletOnBag.Single(b => b.CateOfWeapon == WeaponCategory.LongRifle).BulletValue, Menu.BulletOnBox.Single().BulletValue));

        // The whole medicine out of the bag, and the rifle into it.
        h.Tap(Row("BagItem", "MEDICIN2"));
        Assert.False(Dialog("StorageItem/InfoPanel").GameObject.ActiveSelf, "a bag row shows no details");
        Assert.False(Dialog("MoveItem/ItemAmount").GameObject.ActiveSelf, "a single item moves whole");
        h.Tap(Dialog("MoveItem/ArrowDirection/cmdMoveItem"));
        h.Tap(Row("StorageItem", "M16"));
        h.Tap(Dialog("MoveItem/ArrowDirection/cmdMoveItem"));
        // In order: the key, the handgun rounds, the rifle rounds, the pistol and the rifle. Items
        // come first, then rounds, then guns, whatever the order of the moves.
        Assert.Equal(new[] { "0", "2", "2", "1", "1" }, Keys("BagItem").Select(k => k.Split('¤')[1]));
        Assert.Equal(new[] { "MEDICIN2", "RIFLE.AMMO" }, Keys("StorageItem").Select(k => k.Split('¤')[2]));
        // The rifle rounds are already in the bag's list, but the save still has the handgun
        // rounds alone because the dialog is open.
        Assert.Equal("AMMO_ON_BAG●\r\nHandgun◊240", SavedBlock("AMMO_ON_BAG"));

        h.Tap(Part("CatalogItems/cmdExitItems"));
        Assert.False(Part("CatalogItems").GameObject.ActiveSelf);
        Assert.Equal("AMMO_ON_BAG●\r\nHandgun◊240\r\nLongRifle◊88", SavedBlock("AMMO_ON_BAG"));
        Assert.Equal("WEAPON_ON_BAG●\r\nBarettaM9◊12◊GetOnGame\r\nM16◊30◊BuyCoint", SavedBlock("WEAPON_ON_BAG"));
        Assert.Equal("ITEM_ON_BOX●\r\nMedicin◊2◊◊1◊◊◊False◊0", SavedBlock("ITEM_ON_BOX"));
        // Rewriting the goods must leave the player's floor and bag level as the story had them.
        Assert.StartsWith("PLAYER_DATA●\r\nDKOffice◊1◊Floor2_Office◊64◊Level2", SavedBlock("PLAYER_DATA"));

        // The story game loads the new arrangement.
        h.Engine.Scenes.LoadScene("DKOffice");
        var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        Game.Tests.Fixtures.GameSceneHost.OpeningSeen(manager);
        h.Host.RunUntil(() => manager.GameIsReady, 15f, "the story game is in play");
        // The office scene also hosts arcade stages, so the flag shows that a visit to the arcade
        // menu does not turn the story into an arcade run.
        Assert.False(manager.isArcade);
        var player = manager.DkControl!;
        Assert.Equal(new[] { 240, 88 }, player.BulletOnBag.Select(b => b.BulletValue));
        Assert.Contains(player.WeaponOnBag, w => w.TypeOfWeapon == WeaponTipe.M16);
        Assert.Equal(new[] { "MEDICIN2" }, player.MyItems.Select(i => i.ItemID ?? ""));
        // The key stays in the bag here, whereas an arcade stage holds it back. MyItems above is
        // the box's list, where the medicine went.
        Assert.Equal(new[] { "KEY" }, player.ItemsOnBag.Select(i => i.ItemID ?? ""));
    }

    [Fact]
    public void A_move_into_a_full_bag_is_refused_and_closing_then_writes_nothing()
    {
        // Three items, one gun and one kind of rounds fill the five places of a Level1 bag. The
        // box holds a gun, which needs a new place, and handgun rounds, which do not.
        const string full = "DKGAME|1.0.0\r\n¤\r\nITEM_ON_BAG●\r\nMedicin◊2◊◊1◊◊◊False◊0\r\nAntiInfection◊0◊◊1◊◊◊False◊0\r\nTrush◊0◊◊4◊◊◊False◊0\r\n¤\r\n" +
            "WEAPON_ON_BAG●\r\nBarettaM9◊12◊GetOnGame\r\n¤\r\nAMMO_ON_BAG●\r\nHandgun◊240\r\n¤\r\nITEM_ON_BOX●\r\n¤\r\nWEAPON_ON_BOX●\r\nM16◊30◊BuyCoint\r\n¤\r\n" +
            "AMMO_ON_BOX●\r\nHandgun◊60\r\n¤\r\nPLAYER_DATA●\r\nDKOffice◊0◊Floor1_Lobby◊100◊Level1◊None◊0|0|0◊0|0|0◊False◊True◊0◊12/24/2026 08:10:00◊0◊◊False\r\n¤\r\n" +
            "FILE_ON_BAG●\r\n¤\r\nTUTORIAL●\r\n¤\r\n12/24/2026 08:00:00\r\n∞\r\n¤\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\n";
        using var data = new TempFolder("dk-arcade-full");
        using var h = OpenArcade(data, "OFFICE_LOBBY|0", full);
        // Taken after the menu has opened, so anything written on the way in is not mistaken for a
        // write by the dialog.
        var before = GameManager.ReadSaveFile(DKUtils.FileNameFix("GameData", true), out _);
        h.Tap(Part("LowerPanel/Content/cmdItems"));
        h.Host.RunFrames(2);
        Assert.Equal("Capacity :5 Item(s)", Dialog("BagItem/BagInfoPanel/txtCapacity").GetComponent<Text>()!.Value);

        h.Tap(Row("StorageItem", "M16"));
        h.Tap(Dialog("MoveItem/ArrowDirection/cmdMoveItem"));
        Assert.Equal("Your backpack is full. Make room first.", Part("DialogMenu/DialogText/Text").GetComponent<Text>()!.Value);
        Assert.True(Part("DialogMenu/DialogText").GameObject.ActiveSelf, "the message line says why");
        Assert.Single(Menu.WeaponOnBox);
        Assert.Equal(5, Keys("BagItem").Count);
        Assert.True(Dialog("MoveItem/ArrowDirection/cmdMoveItem").GameObject.ActiveSelf, "the selection stays for another try");
        h.Tap(Part("CatalogItems/cmdExitItems"));
        // The whole text is compared, so even a rewrite with the same goods but another time would
        // fail.
        Assert.Equal(before, GameManager.ReadSaveFile(DKUtils.FileNameFix("GameData", true), out _));

        // Rounds of a kind the full bag holds need no new slot.
        h.Tap(Part("LowerPanel/Content/cmdItems"));
        h.Host.RunFrames(2);
        h.Tap(Row("StorageItem", "HANDGUN.AMMO"));
        h.Tap(Dialog("MoveItem/ArrowDirection/cmdMoveItem"));
        h.Tap(Part("CatalogItems/cmdExitItems"));
        // The rounds join the stack in the bag, 240 + 60 = 300, and the emptied box entry goes
        // instead of staying with a zero.
        Assert.Equal("AMMO_ON_BAG●\r\nHandgun◊300", SavedBlock("AMMO_ON_BAG"));
        Assert.Equal("AMMO_ON_BOX●", SavedBlock("AMMO_ON_BOX"));
        h.Host.RunSeconds(6f);
        Assert.False(Part("DialogMenu/DialogText").GameObject.ActiveSelf, "the message fades away");
    }
}
