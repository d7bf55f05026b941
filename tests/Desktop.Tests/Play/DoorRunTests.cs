using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script DoorRun.input played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed 3 --input tests/Desktop.Tests/Play/DoorRun.input</c> plays it: the player walks to
/// the locked security door, which asks for its key (without a backpack there is none to choose), is held on its side
/// of the leaf, gets a backpack with the key and chooses it there, and the key opens the door.
/// </summary>
public sealed class DoorRunTests
{
    [Fact]
    public void In_the_scripted_run_the_locked_door_stays_shut_until_the_key_is_chosen_from_the_backpack()
    {
        using var run = new ScriptedRun("DoorRun.input");
        var host = run.Host;
        var m = run.Manager;
        var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        string Message() => m.DialogText!.GetComponentInChildren<Text>(true)!.Value;

        host.RunFrames(250);
        var player = m.MainPlayer!.Transform;
        // Metres past the door's line into the security room (the door stands on x 4 of the lobby floor).
        float Into() => player.Position.X - door.Transform.Position.X;
        Assert.Same(door, m.MainPlayer!.GetComponent<DKPlayerControl>()!.OnKey);
        Assert.True(door.Locked);
        Assert.False(door.OpenOrder);
        Assert.Equal(Dravik.DKUtils.Translate("NOTHAVEBAG", false), Message());
        // Walking on into the locked door: its leaf holds the player on the lobby's side.
        float deepest = float.MinValue;
        while (host.Engine.Time.FrameCount < 325)
        {
            host.Step();
            deepest = MathF.Max(deepest, Into());
        }
        Assert.True(deepest < -0.1f, $"the player walked into the locked door's leaf (to {deepest:F2} m past it)");
        Assert.True(deepest > -0.5f, $"the player walked up to the door ({deepest:F2} m from it)");
        Assert.True(door.Locked);

        var control = m.MainPlayer!.GetComponent<DKPlayerControl>()!;
        control.BagLevel = LevelOf.Level1;
        control.MaxColumn = Dravik.DKUtils.InitBagLevel(LevelOf.Level1);
        control.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, "KEY1", 1, "KEY_SECURITY", 1, 0.1f, 0f,
            ItemCategory.Using, WeaponTipe.None, "DKOffice.Floor1_Lobby.ITEM3", null, reusage: false));
        // The second press opens the backpack on the keys and leaves the lock untried until the key is chosen.
        host.RunFrames(30);
        Assert.True(m.GameControl!.BagMenu!.GameObject.ActiveSelf, "the backpack is open");
        Assert.True(door.Locked);
        host.RunFrames(30);
        Assert.False(door.Locked);
        Assert.True(door.OpenOrder);
        Assert.DoesNotContain(control.ItemsOnBag, i => i.ItemID == "KEY1");
        host.RunUntil(() => door.isOpen, 8f, "the security door stands open");
    }
}
