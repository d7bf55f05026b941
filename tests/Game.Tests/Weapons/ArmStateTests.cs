/*
 * Watches the names of the states that the arm animator passes through on a player rig. The first
 * test works through the fire button, so the player's control drives the arms; the second switches
 * that control off and sets the guard flag itself. Both collect state names frame by frame, since
 * a short state could come and go between two wider looks.
 */
using Dravik.Weapon.Item;
using Engine;

namespace Game.Tests.Weapons;

/// <summary>The arm layer's dry-gun and knock states, entered on the player's own rig.</summary>
public class ArmStateTests
{
    private static string State(Animator arms) => arms.GetCurrentAnimatorStateInfo(0).Name;

    [Fact]
    public void A_gun_fired_dry_clicks_once_then_holds_the_empty_state_until_the_trigger_is_let_go()
    {
        using var w = new WeaponHost();
        // One round is enough: the first shot empties the gun and the button, still held, then
        // meets an empty magazine.
        var gun = w.Equip(WeaponTipe.BarettaM9, 1);
        var arms = w.Control.Transform.Find("Inverse Kinematics")!.GameObject.GetComponent<Animator>()!;
        w.Host.RunFrames(3);
        w.P.Right.isButtonDown = true;
        var seen = new HashSet<string>();
        for (int i = 0; i < 150; i++)
        {
            w.Host.RunFrames(1);
            seen.Add(State(arms));
        }
        Assert.Equal(0, gun.BulletValue);
        Assert.Contains("Shot", seen);
        // The set shows what was passed through, while this reads the state after the last of the
        // 150 frames, with the button still down.
        Assert.Equal("Empty", State(arms));
        w.P.Right.isButtonDown = false;
        w.Host.RunSeconds(0.5f);
        Assert.NotEqual("Empty", State(arms));
    }

    [Fact]
    public void A_defence_that_ends_with_a_loaded_gun_swings_it_and_bare_hands_do_not()
    {
        using var w = new WeaponHost();
        w.Equip(WeaponTipe.BarettaM9, 12);
        var arms = w.Control.Transform.Find("Inverse Kinematics")!.GameObject.GetComponent<Animator>()!;
        w.Host.RunFrames(3);
        // The rig alone, as the defence drives it: guard up, then down.
        w.Control.Enabled = false;
        arms.SetBool("isDefend", true);
        w.Host.RunSeconds(0.4f);
        Assert.Equal("Guard", State(arms));
        arms.SetBool("isDefend", false);
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            w.Host.RunFrames(1);
            seen.Add(State(arms));
        }
        Assert.Contains("Knock", seen);

        // Bare hands have nothing to swing: the guard simply drops.
        w.Gun.weaponTipe = WeaponTipe.None;
        // Called after the change of type so that the rig takes up bare hands before the guard
        // goes up again.
        w.Gun.UsingWeapon();
        arms.SetBool("isDefend", true);
        w.Host.RunSeconds(0.4f);
        arms.SetBool("isDefend", false);
        // The first half left "Knock" in the set, which would fail the last check if it were kept.
        seen.Clear();
        for (int i = 0; i < 40; i++)
        {
            w.Host.RunFrames(1);
            seen.Add(State(arms));
        }
        Assert.DoesNotContain("Knock", seen);
    }
}
