using Dravik;
using Dravik.Controller;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script StorageRun.input played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed 3 --input tests/Desktop.Tests/Play/StorageRun.input</c> plays it: the player opens the
/// backpack, walks to the storage box of the lobby's waiting area, moves a medicine into it and takes it back.
/// </summary>
public sealed class StorageRunTests
{
    [Fact]
    public void In_the_scripted_run_a_medicine_goes_into_the_storage_box_and_back()
    {
        using var run = new ScriptedRun("StorageRun.input");
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady && m.DkControl != null, 5f, "play has begun");
        Assert.True(host.Engine.Time.FrameCount < 100, "the player is given the bag before the script opens it");
        var player = m.DkControl!;
        var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
        var box = m.GameFloors[0].SceneFloor!.Find("STORAGE_POINT")!;
        // What picking up a backpack and a medicine gives.
        player.BagLevel = LevelOf.Level1;
        player.MaxColumn = DKUtils.InitBagLevel(LevelOf.Level1);
        player.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 3, 0, 30, ItemCategory.Consumable, WeaponTipe.None, null, null, reusage: false));
        int Bag() => player.ItemsOnBag.Where(i => i.ItemID == "MEDICIN1").Sum(i => i.Value);
        int Box() => player.MyItems.Where(i => i.ItemID == "MEDICIN1").Sum(i => i.Value);

        host.RunFrames(145 - host.Engine.Time.FrameCount);
        Assert.True(hud.BagMenu!.GameObject.ActiveSelf, "the backpack is open");
        Assert.Equal(0f, Time.Scale);
        host.RunFrames(30);
        Assert.False(hud.ItemDialog!.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);

        host.RunFrames(770 - host.Engine.Time.FrameCount);
        Assert.Same(box, hud.CurrentStorageBox);
        Assert.True(hud.StorageDialog!.GameObject.ActiveSelf, "the storage screen is open");
        host.RunFrames(800 - host.Engine.Time.FrameCount);
        Assert.Equal((0, 3), (Bag(), Box()));
        host.RunFrames(840 - host.Engine.Time.FrameCount);
        Assert.Equal((3, 0), (Bag(), Box()));
        host.RunFrames(20);
        Assert.False(hud.StorageDialog.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }
    /// <summary>A bag full of keys refuses a medicine from the box, and the refusal is read: the message line is drawn
    /// over the storage screen while it is open and lets the pointer through to the screen's buttons; it fades there
    /// on the player's clock although the game stands still, and goes back under the screens (taking its tap again)
    /// once a message comes with the screen closed.</summary>
    [Fact]
    public void A_full_bag_s_refusal_at_the_storage_box_is_drawn_over_the_screen_fades_there_and_the_screen_still_works()
    {
        using var run = new ScriptedRun(null);
        var host = run.Host;
        var m = run.Manager;
        // The script's walk to the box and its Enter, without its own taps on the screen.
        var walk = File.ReadAllLines(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "StorageRun.input"))
            .Where(l => l.Length > 0 && char.IsDigit(l[0]) && int.Parse(l.Split(' ')[0]) < 700);
        host.Script = InputScript.Parse(string.Join("\n", walk));
        host.RunUntil(() => m.GameIsReady && m.DkControl != null, 5f, "play has begun");
        var player = m.DkControl!;
        var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
        player.BagLevel = LevelOf.Level1;
        player.MaxColumn = DKUtils.InitBagLevel(LevelOf.Level1);
        for (int i = 0; i < player.MaxColumn; i++)
            player.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, DKUtils.FindItemID(ItemTipe.Key, 1, WeaponTipe.None), 1, "KEY.TEST" + i, 1, 0.1f, 0f,
                ItemCategory.Item, WeaponTipe.None, "DKOffice.Floor1_Lobby.TESTKEY" + i, null, reusage: false));
        player.MyItems.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 3, 0, 30, ItemCategory.Consumable, WeaponTipe.None, null, null, reusage: false));
        int Bag() => player.ItemsOnBag.Where(i => i.ItemID == "MEDICIN1").Sum(i => i.Value);
        void Tap(float x, float y)
        {
            host.Input.SetPointer(0, new System.Numerics.Vector2(x, y), true);
            host.RunFrames(1);
            host.Input.SetPointer(0, new System.Numerics.Vector2(x, y), false);
            host.RunFrames(2);
        }

        host.RunUntil(() => hud.StorageDialog!.GameObject.ActiveSelf, 15f, "the storage screen opens");
        host.RunFrames(5);
        // The box's medicine, then the move: the bag has no slot for it.
        Tap(141, 484);
        Tap(640, 250);
        Assert.Equal(0, Bag());
        var line = m.DialogText!;
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal(DKUtils.Translate("OVERWEIGHT", false), line.Transform.Find("Message")!.GetComponent<Text>()!.Value);
        var screen = hud.StorageDialog!.Transform;
        Assert.True(line.Transform.SiblingIndex > screen.SiblingIndex, "the refusal is drawn over the storage screen, not behind it");
        var ui = host.Engine.GetSystem<UISystem>()!;
        var lineRect = ((RectTransform)line.Transform).GetWorldCorners();
        var overLine = new System.Numerics.Vector2((lineRect[0].X + lineRect[2].X) / 2f, (lineRect[0].Y + lineRect[2].Y) / 2f);
        Assert.NotSame(line, ui.Raycast(overLine).GameObject);
        Assert.False(line.Transform.Find("TapClose")!.GameObject.ActiveSelf, "a tap there goes to the screen: no hint to tap the line");

        // The game stands still under the screen; the refusal goes after its time all the same.
        host.RunFrames(60 * 4);
        Assert.Equal(0f, Time.Scale);
        Assert.False(line.ActiveSelf, "the refusal fades over the screen");

        // A key into the box frees a slot, and the medicine comes into the bag.
        Tap(778, 535);
        Tap(640, 250);
        Tap(141, 484);
        Tap(640, 250);
        Assert.Equal(3, Bag());
        host.Input.SetKey(Key.Escape, true);
        host.RunFrames(1);
        host.Input.SetKey(Key.Escape, false);
        host.RunFrames(2);
        Assert.False(hud.StorageDialog.GameObject.ActiveSelf);
        m.ShowTextDialog("OVERWEIGHT", true, null, -1, true, false);
        Assert.Equal(0, line.Transform.SiblingIndex);
        host.RunFrames(1);
        Assert.Same(line, ui.Raycast(overLine).GameObject);
        Assert.True(line.Transform.Find("TapClose")!.GameObject.ActiveSelf);
    }
}
