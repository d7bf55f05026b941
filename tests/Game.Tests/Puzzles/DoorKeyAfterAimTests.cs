/*
 * Two tests check when the door's key button shows if the player reaches the door while aiming.
 * The constructor moves the player to the upper floor, puts a rifle in hand and finds the aim
 * stick, and it runs anew for each test because xUnit builds a new instance every time. The tests
 * then mix Aim and StandAt, each of which runs frames, and read the result from the player's OnKey
 * and from the display's button and CurrentDoor.
 */
using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Weapon.Item;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Puzzles;

/// <summary>The top floor's break room door of "DKOffice", reached while the player aims: no key button while the
/// aim lasts, and the button once it ends with the player still at the door, not only after walking out and back.</summary>
public sealed class DoorKeyAfterAimTests : IDisposable
{
    private readonly GameSceneHost _g = new(untilReady: true);
    private readonly Transform _floor;
    private readonly GameKeyManager _door;
    private readonly DKAxisJoystick _aim;

    public DoorKeyAfterAimTests()
    {
        var m = _g.Manager;
        int upper = m.GameFloors.FindIndex(f => f.SceneFloor!.Name == "Floor3_Upper");
        m.ChangeLocation(upper, true);
        _g.Host.RunFrames(5);
        _floor = m.GameFloors[upper].SceneFloor!;
        _door = _floor.Find("ALL_DOORS/BreakDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        Player = TestPlayer.Adopt(m);
        // The rifle in hand, so that the aim stick aims.
        WeaponItem? rifle = null;
        DKUtils.SetWeaponItem(WeaponTipe.M16, ref rifle, 30);
        Player.Control.WeaponOnBag.Add(rifle!);
        var gun = Player.Control.GetComponent<WeaponBehavior>()!;
        gun.weaponTipe = WeaponTipe.M16;
        gun.UsingWeapon();
        _aim = m.GameControl!.MainCanvas!.Find("RIGHT_JOYSTICK")!.GameObject.GetComponent<DKAxisJoystick>()!;
        // Start away from the door, so that reaching it later is a fresh arrival made during the
        // aim.
        StandAt(-5.3f, -1.2f);
    }

    public void Dispose() => _g.Dispose();

    private TestPlayer Player { get; }

    private DKJoystick Hud => _g.Manager.GameControl!;

    private bool KeyUp => Hud.cmdKey!.GameObject.ActiveSelf;

    /// <summary>
    /// Takes floor-local x and z and converts them to a world position. The four frames let the
    /// door and the display react to the move before a test looks at them.
    /// </summary>
    private void StandAt(float x, float z)
    {
        Player.Transform.Position = _floor.TransformPoint(new Vector3(x, 0, z));
        _g.Host.RunFrames(4);
    }

    private void Aim(bool on)
    {
        _aim.InputDirection = on ? new Vector3(0f, 0f, 0.8f) : Vector3.Zero;
        _g.Host.RunFrames(4);
    }

    [Fact]
    public void A_door_reached_while_aiming_offers_its_key_button_when_the_aim_ends_there()
    {
        Aim(true);
        Assert.True(Player.Control.isUseAxis, "the player aims");
        StandAt(-5.5f, -3.3f);
        // The door registers with the player even during the aim; only its button is held back,
        // which is what lets the button appear later without a new arrival.
        Assert.Same(_door, Player.Control.OnKey);
        Assert.False(KeyUp, "no key button while aiming");

        Aim(false);
        _g.Host.RunSeconds(0.3f);
        Assert.True(KeyUp, "the door's key button once the aim ends at the door");
        Assert.Same(_door.Transform, Hud.CurrentDoor);
    }

    [Fact]
    public void A_door_passed_while_aiming_offers_nothing_once_the_player_has_walked_on()
    {
        Aim(true);
        StandAt(-5.5f, -3.3f);
        Assert.Same(_door, Player.Control.OnKey);
        // The player leaves before the aim ends, so a door remembered from the aim would show up
        // here as a wrong button.
        StandAt(-2.5f, -1.2f);

        Aim(false);
        _g.Host.RunSeconds(0.3f);
        Assert.False(KeyUp, "no key button for a door left behind");
        Assert.Null(Hud.CurrentDoor);
    }
}
