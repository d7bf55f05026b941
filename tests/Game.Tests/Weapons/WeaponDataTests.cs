/*
 * Tests weapon handling from the text of a hand pose up to a reload played in the scene. The
 * parsing and bone-name tests call static methods of WeaponBehavior and need no scene, and one
 * test compares the WeaponTipe values with the shipped content. The others build a WeaponHost,
 * whose bag lists (WeaponOnBag and BulletOnBag) are the state that equipping and reloading act on.
 * There a gun goes into the bag first, then weaponTipe is set, and UsingWeapon applies the choice.
 */
using System.Numerics;
using Dravik;
using Dravik.Weapon.Item;
using Engine;
using Game.Tests.Content;
using Game.Tests.Fixtures;

namespace Game.Tests.Weapons;

public class WeaponDataTests
{
    [Theory]
    // A full entry; tabs and blanks around fields are dropped.
    [InlineData("Deagle¤2\n1|2|3\n4|5|6\n7|8|9\n0.5|-0.25|1\n0|0|0", "Deagle", 2, 1f, 5f, 9f, -0.25f)]
    [InlineData("  \tDeagle\t ¤ 2 \n 1 | 2 |\t3\n4|5|6\n7|8|9\n0.5|-0.25|1", "Deagle", 2, 1f, 5f, 9f, -0.25f)]
    // Only the name and the hand mode: every vector stays zero.
    [InlineData("Deagle¤1", "Deagle", 1, 0f, 0f, 0f, 0f)]
    // Two entries of one type: the first is the one looked up; an empty entry is skipped.
    [InlineData("M16¤3\n1|1|1∞ ∞M16¤4\n2|2|2", "M16", 3, 1f, 0f, 0f, 0f)]
    public void A_hand_pose_entry_reads_its_mode_and_vectors(string text, string type, int mode, float rx, float ly, float lrz, float eyesY)
    {
        var list = WeaponBehavior.ParseHandData(text);
        // First takes the earliest match in parse order, so for the two M16 entries mode 3 is
        // expected, not 4.
        var d = list.First(x => x.TypeOfWeapon.ToString() == type);
        Assert.Equal(mode, d.HandMode);
        // One component is checked from each of four vector lines, so swapped lines or axes show
        // up. In the full entry, X of line one is 1, Y of line two is 5, Z of line three is 9 and
        // Y of line four is -0.25.
        Assert.Equal(rx, d.RHandPos.X);
        Assert.Equal(ly, d.LHandPos.Y);
        Assert.Equal(lrz, d.LHandRot.Z);
        Assert.Equal(eyesY, d.EyesPosition.Y);
    }

    [Theory]
    [InlineData("Bazooka¤1\n1|2|3∞Deagle¤1")]
    [InlineData("Deagle¤x\n1|2|3∞M16¤1")]
    [InlineData("Deagle¤1\n1|two|3∞M16¤1")]
    [InlineData("3¤1∞M16¤1")]
    // Numbers beyond their type: a hand mode past a whole number's range, coordinates past a float's.
    [InlineData("Deagle¤99999999999\n1|2|3∞M16¤1")]
    [InlineData("Deagle¤-99999999999∞M16¤1")]
    [InlineData("Deagle¤1\n1|1e39|3∞M16¤1")]
    [InlineData("Deagle¤1\nNaN|2|3∞M16¤1")]
    public void A_bad_entry_is_left_out_and_the_rest_still_read(string text)
    {
        var problems = new List<string>();
        var list = WeaponBehavior.ParseHandData(text, problems);
        // Each text pairs one bad entry with one good one, so exactly one pose and one problem
        // must come back. A bare number such as 3 does not count as a weapon name, and 1e39 lies
        // past the largest float, about 3.4e38.
        Assert.Single(list);
        Assert.Single(problems);
    }

    [Theory]
    [InlineData("Male_BIP R Hand", true)]
    [InlineData("Bip01 r hand", true)]
    [InlineData("Male_BIP L Hand", false)]
    [InlineData("Hand", false)]
    [InlineData("R_HandIK", false)]
    public void The_right_hand_is_the_bone_ending_in_R_and_Hand(string name, bool right) =>
        Assert.Equal(right, WeaponBehavior.IsRightHandName(name));

    [Fact]
    public void Every_weapon_the_table_holds_has_a_model_a_pose_and_a_picture()
    {
        using var content = new ShippedContent();
        var poses = WeaponBehavior.ParseHandData(ShippedContent.ReadData("IKData"));
        foreach (var type in Enum.GetValues<WeaponTipe>())
        {
            // The picture is checked before None is skipped, so None needs a sprite too, though no
            // pose or model.
            Assert.NotNull(Resources.Load<Engine.UI.Sprite>("UIItems/Image/Weapon/" + type));
            if (type == WeaponTipe.None) continue;
            Assert.Contains(poses, p => p.TypeOfWeapon == type);
            var model = Resources.Load<GameObject>("Weapon/" + type);
            Assert.NotNull(model);
            // The gun node carries the type's name: the M16 prefab must hold "M16_Gun", with
            // "Fire" beneath it. Renaming an enum value therefore means renaming the sprite, the
            // prefab and this node.
            var gun = model!.Transform.Find(type + "_Gun");
            Assert.NotNull(gun);
            Assert.NotNull(gun!.Find("Fire"));
            Assert.NotNull(model.GetComponent<Rigidbody>());
            Assert.NotNull(model.GetComponent<AudioSource>());
        }
        foreach (var bullet in new[] { "StandartBullet", "ShotgunBullet", "Grenade" })
            Assert.NotNull(Resources.Load<GameObject>("Weapon/" + bullet)!.GetComponent<BulletBehavior>());
        // Four ids with three suffixes make twelve clips, such as M16_SHOT.
        foreach (var id in new[] { "BARETTAM9", "M16", "SHOTGUNM87", "MAGNUM" })
            foreach (var suffix in new[] { "_SHOT", "_END", "_EMPTY" })
                Assert.NotNull(DKUtils.FindAudio("Weapon", id + suffix));
    }

    [Fact]
    public void Equipping_puts_one_model_in_the_right_hand_with_the_types_settings()
    {
        using var w = new WeaponHost();
        var hand = w.Gun.RHand!;
        Assert.Equal("Male_BIP R Hand", hand.Name);
        var expect = new (WeaponTipe Type, float Scale, string Bullet, bool Heavy)[]
        {
            (WeaponTipe.BarettaM9, 0.1f, "StandartBullet", false), (WeaponTipe.M16, 0.25f, "StandartBullet", true),
            (WeaponTipe.AK47, 0.25f, "StandartBullet", true), (WeaponTipe.Deagle, 0.1f, "StandartBullet", false),
            (WeaponTipe.UziPro, 0.1f, "StandartBullet", false), (WeaponTipe.HKG36C, 0.25f, "StandartBullet", true),
            (WeaponTipe.MP5KA4, 0.25f, "StandartBullet", true), (WeaponTipe.Magnum, 0.1f, "StandartBullet", false),
            (WeaponTipe.GrenadeLauncher, 0.1f, "Grenade", true), (WeaponTipe.ShotgunM87, 1f, "ShotgunBullet", true),
            (WeaponTipe.STW25, 0.1f, "StandartBullet", true),
        };
        // All the guns are in the bag before the first is equipped, because UsingWeapon turns a
        // type that is not carried back into None. Five rounds each let isAmmoReady come out true
        // below.
        foreach (var (type, _, _, _) in expect) w.Carry(type, 5);
        var detector = w.Control.Transform.Find("Direction/MyShootDetector")!;
        foreach (var (type, scale, bullet, heavy) in expect)
        {
            // From bare hands, then straight from the previous gun.
            w.Gun.weaponTipe = WeaponTipe.None;
            // Going through None clears myWeaponItem, so the checks further down cannot pass on
            // what the previous gun left behind.
            w.Gun.UsingWeapon();
            Assert.Null(w.Control.myWeaponItem);
            w.Gun.weaponTipe = type;
            w.Gun.UsingWeapon();
            w.Host.RunFrames(1);
            var models = w.Control.WeaponOnBag.Where(g => g.WeaponObject != null).ToList();
            // Every gun stays in the bag, but just one entry may own a model: the previous gun's
            // WeaponObject has to be gone by now.
            Assert.Single(models);
            Assert.Equal(type, models[0].TypeOfWeapon);
            Assert.Same(hand, models[0].WeaponObject!.Transform.Parent);
            // Compared to three decimals, since the scale is a float that may carry rounding
            // error.
            Assert.Equal(scale, detector.LocalScale.X, 3);
            Assert.Equal(bullet, w.Gun.BulletPrefab);
            Assert.Equal(heavy, w.Gun.HeavyWeaponMode);
            Assert.Same(models[0], w.Control.myWeaponItem);
            Assert.Equal(w.Gun.weaponData!.EyesPosition, w.Gun.ShotEyes!.LocalPosition);
            Assert.True(w.Gun.isAmmoReady);
        }
    }

    [Fact]
    public void Bare_hands_a_gun_not_carried_an_empty_gun_and_a_gun_without_a_pose()
    {
        using var w = new WeaponHost();
        var aim = w.Gun.cmdAim!;
        w.Gun.weaponTipe = WeaponTipe.Deagle; // not in the bag
        w.Gun.UsingWeapon();
        // UsingWeapon itself writes None back into weaponTipe when the bag has no such gun, and
        // the aim button is hidden with it.
        Assert.Equal(WeaponTipe.None, w.Gun.weaponTipe);
        Assert.False(aim.GameObject.ActiveSelf);
        Assert.Null(w.Control.myWeaponItem);

        // A gun with zero rounds is still equipped: the aim button shows and only isAmmoReady
        // tells it from a loaded one.
        w.Equip(WeaponTipe.Magnum, 0);
        Assert.False(w.Gun.isAmmoReady);
        Assert.True(w.Gun.isHasPlay);
        Assert.True(aim.GameObject.ActiveSelf);

        // A gun without a hand pose keeps the eye point where the last gun put it.
        var eyes = w.Gun.ShotEyes!.LocalPosition;
        // The pose is removed before the gun is equipped, so the lookup finds nothing and
        // weaponData becomes null. The eye point was last set by the Magnum.
        w.Gun.MyWeaponData.RemoveAll(d => d.TypeOfWeapon == WeaponTipe.UziPro);
        w.Equip(WeaponTipe.UziPro, 3);
        Assert.Null(w.Gun.weaponData);
        Assert.Equal(eyes, w.Gun.ShotEyes.LocalPosition);
    }

    [Theory]
    // rounds in the gun, capacity, stacks of its kind → rounds after, stacks left (emptied stacks leave the bag)
    [InlineData(3, 30, new[] { 10 }, 13, new int[0])]
    [InlineData(3, 30, new[] { 40 }, 30, new[] { 13 })]
    [InlineData(3, 30, new[] { 0, 5, 40 }, 30, new[] { 18 })]
    [InlineData(10, 12, new[] { 1, 1, 1 }, 12, new[] { 1 })]
    [InlineData(30, 30, new[] { 10 }, 30, new[] { 10 })]
    [InlineData(3, 30, new int[0], 3, new int[0])]
    public void A_reload_takes_rounds_from_every_stack_of_its_kind(int rounds, int max, int[] stacks, int after, int[] left)
    {
        using var w = new WeaponHost();
        var gun = w.Equip(WeaponTipe.M16, rounds);
        // Capacity is set after equipping, so that the row's own value counts and not the gun's
        // usual one.
        gun.MaxBullet = max;
        // Ammunition of another category, which must still hold 50 at the end.
        var other = w.Ammo(WeaponCategory.Handgun, 50);
        foreach (var s in stacks) w.Ammo(WeaponCategory.LongRifle, s);
        w.Gun.ReloadWeapon();
        // A reload starts only with room in the gun and at least one round to load. For 3 of 30
        // with stacks 0, 5 and 40, 27 are needed: 5 come from the second stack and 22 from the
        // third, leaving 18.
        bool starts = stacks.Any(s => s > 0) && rounds < max;
        Assert.Equal(starts, w.Gun.OnReload);
        // The reload state ends (or a floor change completes it): the rounds move.
        w.Gun.Realoaded();
        Assert.False(w.Gun.OnReload);
        Assert.Equal(after, gun.BulletValue);
        Assert.Equal(left, w.Control.BulletOnBag.Where(b => b.CateOfWeapon == WeaponCategory.LongRifle).Select(b => b.BulletValue).ToArray());
        Assert.Equal(50, other.BulletValue);
    }

    [Fact]
    public void A_reload_through_the_arm_animator_dims_the_weapon_button_until_it_ends()
    {
        using var w = new WeaponHost();
        var gun = w.Equip(WeaponTipe.BarettaM9, 2);
        w.Ammo(WeaponCategory.Handgun, 100);
        var left = w.P.Left;
        var button = left.cmdWeapon!;
        w.Host.RunFrames(2);
        // Started through the arm's own method, and Realoaded is not called here: running frames
        // has to bring the reload to its end.
        left.ReloadWeapon();
        Assert.True(w.Gun.OnReload);
        Assert.False(button.Interactable);
        // Firing during the reload does nothing.
        w.Gun.ShotBullet(true);
        Assert.Equal(2, gun.BulletValue);
        // Still reloading after five more frames, which shows that the rounds do not arrive at
        // once.
        w.Host.RunFrames(5);
        Assert.True(w.Gun.OnReload);
        w.Host.RunUntil(() => !w.Gun.OnReload, 4f, "the reload ends");
        Assert.True(button.Interactable);
        // The 100 spare rounds have to cover the missing ones, or the gun would not end up full.
        Assert.Equal(gun.MaxBullet, gun.BulletValue);
        var count = button.Transform.Find("BGImage/imgCount")!.GameObject.GetComponentInChildren<Engine.UI.Text>(true)!;
        Assert.Equal($"{gun.MaxBullet}/{gun.MaxBullet}", count.Value);
    }
}
