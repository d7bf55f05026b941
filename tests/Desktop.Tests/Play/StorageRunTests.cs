using Dravik;
using Dravik.Controller;
using Dravik.Weapon.Item;
using Engine;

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
}
