/*
 * Plays a scripted storage session of the arcade menu and checks it at fixed frames, both in the
 * menu's live lists and in the save file. Save prepares the starting file and Block reads one
 * section of it back. The lists change with each move, while the file is expected to keep its old
 * contents until the dialog closes, so the two are compared separately. The frame numbers go with
 * the input script's timing.
 */
using Dravik;
using Dravik.Manager;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script ArcadeStorageRun.input played from the title menu, headless with the desktop controls, on a
/// story save: the arcade menu's storage dialog, rounds and a rifle moved into the bag, a move into the full bag refused,
/// room made and the move done, the dialog closed (the story save written) and back to the title menu.
/// </summary>
public sealed class ArcadeStorageRunTests
{
    /// <summary>
    /// Each replacement puts one row directly under a box heading: three of a medicine, an M16 and
    /// 90 rifle rounds. A heading that isn't found is passed over without an error, and the box
    /// then lacks that row.
    /// </summary>
    public static string Save => ArcadeRunTests.Save
        .Replace("ITEM_ON_BOX●\r\n", "ITEM_ON_BOX●\r\nMedicin◊2◊◊3◊◊◊False◊0\r\n")
        .Replace("WEAPON_ON_BOX●\r\n", "WEAPON_ON_BOX●\r\nM16◊30◊BuyCoint\r\n")
        .Replace("AMMO_ON_BOX●\r\n", "AMMO_ON_BOX●\r\nLongRifle◊90\r\n");

    private static string Block(string key)
    {
        // Only the text before the first ∞ is searched, cut into sections at ¤. Trimming drops the
        // line breaks around a section, so the expected texts end without one; a missing section
        // throws.
        var text = GameManager.ReadSaveFile(DKUtils.FileNameFix("GameData", true), out _)!;
        return text.Split('∞')[0].Split('¤').Select(b => b.Trim()).First(b => b.StartsWith(key + "●", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scripted_run_moves_things_between_box_and_bag_within_its_capacity_and_saves_them_on_closing()
    {
        var data = Path.Combine(Path.GetTempPath(), "dk-arcade-storage-run", Guid.NewGuid().ToString("N"));
        using (var engine = MenuRunTests.Engine(data))
        using (var host = new HeadlessHost(engine))
        {
            DKUtils.InitializeUtilities(false);
            // Stored before the start scene loads, under the same name Block reads.
            GameManager.StoreSaveFile(DKUtils.FileNameFix("GameData", true), Save);
            engine.Scenes.LoadScene(Dravik.GameSetup.StartScene);
            host.Script = InputScript.Parse(File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "ArcadeStorageRun.input")));
            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "ArcadeMenu", 12f, "the arcade button opens the arcade menu");
            Assert.True(engine.Time.FrameCount < 495, $"the arcade menu at frame {engine.Time.FrameCount}");
            var menu = GameObject.Find("ArcadeMenu")!.GetComponent<ArcadeManager>()!;
            // Subtracting the current count makes 520 an absolute frame, however early the menu
            // opened.
            host.RunFrames(520 - engine.Time.FrameCount);
            Assert.True(menu.CatalogItems!.ActiveSelf, "Storage opens the dialog");

            host.RunFrames(620 - engine.Time.FrameCount);
            // The box's 90 rounds are split: 88 go to the bag and 2 stay.
            Assert.Equal((88, 2), (menu.BulletOnBag.Single(b => b.CateOfWeapon == WeaponCategory.LongRifle).BulletValue, menu.BulletOnBox.Single().BulletValue));
            host.RunFrames(670 - engine.Time.FrameCount);
            Assert.Contains(menu.WeaponOnBag, w => w.TypeOfWeapon == WeaponTipe.M16);

            host.RunFrames(710 - engine.Time.FrameCount);
            var message = menu.DialogText!;
            Assert.True(message.GameObject.ActiveSelf, "a move into the full bag is refused with a message");
            Assert.Equal("Your backpack is full. Make room first.", message.Find("Text")!.GetComponent<Text>()!.Value);
            Assert.Equal(3, menu.ItemsOnBox.Single().Value);

            host.RunFrames(850 - engine.Time.FrameCount);
            Assert.Equal(new[] { ("MEDICIN2", 3) }, menu.ItemsOnBag.Select(i => (i.ItemID ?? "", i.Value)));
            // The 88 rifle rounds moved earlier are in the live list but not yet in the file.
            Assert.Equal("AMMO_ON_BAG●\r\nHandgun◊240", Block("AMMO_ON_BAG"));

            host.RunFrames(890 - engine.Time.FrameCount);
            Assert.False(menu.CatalogItems.ActiveSelf);
            Assert.Equal("ITEM_ON_BAG●\r\nMedicin◊2◊◊3◊◊◊False◊0", Block("ITEM_ON_BAG"));
            Assert.Equal("WEAPON_ON_BAG●\r\nBarettaM9◊12◊GetOnGame\r\nM16◊30◊BuyCoint", Block("WEAPON_ON_BAG"));
            Assert.Equal("AMMO_ON_BAG●\r\nHandgun◊240\r\nLongRifle◊88", Block("AMMO_ON_BAG"));
            // At frame 710 the box held only the added medicine, so this row came out of the bag
            // to make room.
            Assert.Equal("ITEM_ON_BOX●\r\nMedicin◊1◊◊1◊◊◊False◊0", Block("ITEM_ON_BOX"));
            Assert.Equal("WEAPON_ON_BOX●", Block("WEAPON_ON_BOX"));
            Assert.Equal("AMMO_ON_BOX●\r\nLongRifle◊2", Block("AMMO_ON_BOX"));

            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "MainMenu", 6f, "Back returns to the title menu");
        }
        Directory.Delete(data, true);
    }
}
