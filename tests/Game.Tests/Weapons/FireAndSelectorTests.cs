/*
 * Tests firing, the snap cone, the weapon list and the buttons that depend on the gun in hand.
 * Most tests build a WeaponHost, give the player guns through Equip or Carry, then act through the
 * right-hand fire button or the left-hand display and read back rounds, flags and visible parts.
 * The last test uses a full game scene instead, to see what a new game starts with.
 */
using System.Reflection;
using Dravik.Controller;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;
using Game.Tests.Fixtures;

namespace Game.Tests.Weapons;

/// <summary>Firing through the player's own controls and arm states, and the weapon selector of the display.</summary>
public class FireAndSelectorTests
{
    /// <summary>
    /// SnapDegree is a private instance field, so it is read by reflection; renaming it breaks
    /// these tests at run time and not at compile time.
    /// </summary>
    private static float SnapDegree(DKPlayerControl c) =>
        (float)typeof(DKPlayerControl).GetField("SnapDegree", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(c)!;

    /// <summary>
    /// The first two rows allow a range, as the count depends on how shots fall within the time
    /// held. The last is exact: the same rifle fires at least 6 in a second, so 3 rounds run out
    /// and the count stops at 3.
    /// </summary>
    [Theory]
    // gun, rounds, seconds held → shots fired at least, at most
    [InlineData(WeaponTipe.M16, 60, 1.0f, 6, 11)]
    [InlineData(WeaponTipe.BarettaM9, 12, 1.2f, 2, 4)]
    [InlineData(WeaponTipe.M16, 3, 1.0f, 3, 3)]
    public void Holding_fire_shoots_at_the_guns_rate(WeaponTipe type, int rounds, float seconds, int least, int most)
    {
        using var w = new WeaponHost();
        var gun = w.Equip(type, rounds);
        w.Host.RunFrames(3);
        w.P.Right.isButtonDown = true;
        w.Host.RunSeconds(seconds);
        w.P.Right.isButtonDown = false;
        int fired = rounds - gun.BulletValue;
        Assert.InRange(fired, least, most);
        // The standby flag is given half a second to drop after release.
        w.Host.RunSeconds(0.5f);
        Assert.False(w.Gun.isShotStandby);
    }

    [Fact]
    public void The_snap_cone_is_narrower_for_two_handed_guns()
    {
        using var w = new WeaponHost();
        w.Equip(WeaponTipe.ShotgunM87, 5);
        Assert.Equal(7.5f, SnapDegree(w.Control));
        w.Equip(WeaponTipe.Magnum, 5);
        Assert.Equal(12.5f, SnapDegree(w.Control));
    }

    [Fact]
    public void A_tap_opens_the_list_a_quarter_second_later_and_a_second_tap_within_a_fifth_cancels()
    {
        using var w = new WeaponHost();
        var left = w.P.Left;
        w.Carry(WeaponTipe.BarettaM9, 12);
        w.Carry(WeaponTipe.M16, 30);
        // The bag is filled first, because the list's rows are built from it here.
        left.InitializeWeapon(WeaponTipe.None);
        left.InitializeWeaponButton();
        // Two guns were carried but three rows are expected; the rifle, carried second, is at
        // index 2 both here and in WeaponOnBag.
        Assert.Equal(3, left.WeaponScrollPanel!.ChildCount);
        w.Host.RunSeconds(1f);
        Assert.False(left.WeaponItemPanel!.GameObject.ActiveSelf);

        // Two taps 0.1 s apart: nothing opens.
        left.OpenCloseWeaponSelect(true, true);
        w.Host.RunSeconds(0.1f);
        left.OpenCloseWeaponSelect(true, true);
        w.Host.RunSeconds(0.5f);
        Assert.False(left.isOpenWeapon);

        // One tap: open after a quarter of a second.
        left.OpenCloseWeaponSelect(true, true);
        // The two waits bracket the quarter second: still closed at 0.15 s, open by 0.35 s.
        w.Host.RunSeconds(0.15f);
        Assert.False(left.isOpenWeapon);
        w.Host.RunSeconds(0.2f);
        Assert.True(left.isOpenWeapon);
        Assert.True(left.WeaponItemPanel.GameObject.ActiveSelf);

        // Choosing the rifle's row equips it, highlights only that row and closes the list.
        var rows = left.WeaponScrollPanel.Children.ToList();
        // Invokes the row's click directly; the true argument also finds a button that is
        // inactive.
        rows[2].GameObject.GetComponentInChildren<Button>(true)!.OnClick.Invoke();
        Assert.Equal(WeaponTipe.M16, w.Gun.weaponTipe);
        Assert.NotNull(w.Control.WeaponOnBag[2].WeaponObject);
        float Alpha(int i) => rows[i].GameObject.GetComponentInChildren<Button>(true)!.GameObject.GetComponent<Image>()!.Color.A;
        Assert.Equal(0.75f, Alpha(2), 3);
        Assert.Equal(0.25f, Alpha(0), 3);
        Assert.Equal(0.25f, Alpha(1), 3);
        // Closing takes time as well, so the flag and the panel are read after a pause.
        w.Host.RunSeconds(1.5f);
        Assert.False(left.isOpenWeapon);
        Assert.False(left.WeaponItemPanel.GameObject.ActiveSelf);

        // Each shot refreshes the button's and the row's counts.
        w.Gun.ShotBullet(true);
        var rowCount = rows[2].Find("cmdWeapons/imgCount/txtCount")!.GameObject.GetComponent<Text>()!;
        // The rifle was carried with 30 rounds, so one shot leaves 29 before the slash.
        Assert.Equal("29/60", rowCount.Value);
    }

    [Fact]
    public void Bare_hands_refuse_aim_and_snap_and_hide_the_reload_button()
    {
        using var w = new WeaponHost();
        var left = w.P.Left;
        w.Equip(WeaponTipe.Deagle, 7);
        // Seeing the buttons on with a gun first proves that bare hands are what turns them off.
        Assert.True(left.cmdReload!.GameObject.ActiveSelf);
        Assert.True(left.cmdAim!.Interactable);
        w.Gun.weaponTipe = WeaponTipe.None;
        // UsingWeapon has to follow the change of type, as the display is checked straight after
        // it with no frame run.
        w.Gun.UsingWeapon();
        Assert.False(left.cmdReload.GameObject.ActiveSelf);
        Assert.False(left.cmdAim.Interactable);
        Assert.False(left.cmdSnap!.Interactable);
        Assert.False(left.cmdWeapon!.Transform.Find("BGImage/imgCount")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_new_game_with_bare_hands_shows_neither_the_weapon_button_nor_reload()
    {
        using var game = new Game.Tests.Fixtures.GameSceneHost();
        var left = game.Manager.GameControl!;
        // Bare hands fill one entry of the bag, so a new game's list is not empty.
        Assert.Single(game.Manager.DkControl!.WeaponOnBag);
        Assert.False(left.cmdWeapon!.GameObject.ActiveSelf);
        Assert.False(left.cmdReload!.GameObject.ActiveSelf);
        Assert.False(left.cmdAim!.Interactable);
    }
}
