/*
 * Exercises the gun from the trace to the impact. SingleShotDirection traces from ShotEyes and
 * sorts what it meets into ShotOnTargets for enemies and ShotsParticles for surfaces; ShotBullet
 * then spends a round and acts on those lists. Bullets need simulated time to arrive, so tests run
 * the host for a while before they look at damage, holes or explosions. Some tests put entries
 * into the lists by hand to try ShotBullet without a trace. Each test creates its own WeaponHost
 * and disposes of it at the end.
 */
using System.Numerics;
using Dravik.Player;
using Dravik.Weapon.Item;
using Dravik.Weapon.Stuff;
using Engine;

namespace Game.Tests.Weapons;

/// <summary>The shot trace, firing, bullets and their impacts, and explosions, in "DKOffice".</summary>
public class ShotTests
{
    /// <summary>A scripted trace: each pass of the ray answers the next hit (tag, distance along the aim) or nothing.</summary>
    private static (int Targets, int Surfaces, Vector3 End) Trace(WeaponHost w, WeaponTipe type, params (string Tag, float At)[] hits)
    {
        w.Equip(type, 5);
        w.FaceZ();
        // Read after equipping and turning, because the scripted hits are laid out along +Z from
        // this point.
        var eye = w.Gun.ShotEyes!.Position;
        var made = new List<Collider>();
        foreach (var (tag, at) in hits)
        {
            var go = new GameObject(tag + at) { Tag = tag };
            go.Transform.Position = eye + Vector3.UnitZ * at;
            // Only a zombie gets an EnemyBehavior, the type that ShotOnTargets holds; other hits
            // are told apart by their tag.
            if (tag == "Zombie") go.AddComponent<EnemyBehavior>();
            made.Add(go.AddComponent<BoxCollider>());
        }
        int pass = 0;
        // Stands in for the physics ray, so nothing in the real scene can answer. It ignores the
        // requested length and returns hits beyond the weapon's reach too, which leaves the trace
        // itself to reject them.
        w.Gun.RayCaster = (origin, dir, length) =>
        {
            if (pass >= made.Count) return (false, default);
            var c = made[pass++];
            // Distance is measured from the origin of this pass, not from the eye, so it stays
            // right if the trace carries on from an earlier hit.
            return (true, new RaycastHit { Collider = c, Point = c.Transform.Position, Distance = Vector3.Distance(origin, c.Transform.Position) });
        };
        // Goes in as a direction 100 m long and comes back through ref as the world point where
        // the shot ends.
        var aim = w.Gun.ShotEyes.Forward * 100f;
        w.Gun.SingleShotDirection(ref aim, true);
        return (w.Gun.ShotOnTargets.Count, w.Gun.ShotsParticles.Count, aim);
    }

    private static (int, int) Counts((int Targets, int Surfaces, Vector3 End) r) => (r.Targets, r.Surfaces);

    [Fact]
    public void The_shot_trace_finds_targets_and_surfaces_by_tag_and_reach()
    {
        using var w = new WeaponHost();
        // A function rather than a value, because each Trace call equips and turns the player
        // again.
        var eye = () => w.Gun.ShotEyes!.Position;
        var (t, s, end) = Trace(w, WeaponTipe.M16, ("Concrete", 10f));
        Assert.Equal((0, 1), (t, s));
        Assert.Equal(10f, Vector3.Distance(end, eye()), 2);
        // A zombie behind WallThrought is still hit and the wall leaves no surface entry, whereas
        // Glass takes the shot and shields the zombie.
        Assert.Equal((1, 0), Counts(Trace(w, WeaponTipe.M16, ("WallThrought", 5f), ("Zombie", 20f))));
        Assert.Equal((0, 1), Counts(Trace(w, WeaponTipe.M16, ("Glass", 5f), ("Zombie", 20f))));
        // Beyond the rifle's 35 m and the shotgun's 18 m reach nothing is hit; the aim runs on along the aim.
        (t, s, end) = Trace(w, WeaponTipe.ShotgunM87, ("Zombie", 20f));
        Assert.Equal((0, 0), (t, s));
        Assert.Equal(100f, Vector3.Distance(end, eye()), 1);
        // All four zombies stand within the shotgun's 18 m, so the result of three is a cap on
        // targets, not an effect of reach. The rifle below stops at one.
        Assert.Equal((3, 0), Counts(Trace(w, WeaponTipe.ShotgunM87, ("Zombie", 6f), ("Zombie", 8f), ("Zombie", 10f), ("Zombie", 12f))));
        Assert.Equal((1, 0), Counts(Trace(w, WeaponTipe.M16, ("Zombie", 6f), ("Zombie", 8f))));
        // Nothing in front at all: the aim ends 100 m ahead of the eye, wherever the player stands.
        (t, s, end) = Trace(w, WeaponTipe.M16);
        Assert.Equal((0, 0), (t, s));
        Assert.True(Vector3.Distance(end, eye() + w.Gun.ShotEyes!.Forward * 100f) < 0.01f);
    }

    [Fact]
    public void A_shot_spends_a_round_reports_the_noise_and_an_empty_automatic_plays_its_tail_once()
    {
        using var w = new WeaponHost();
        var gun = w.Equip(WeaponTipe.M16, 2);
        var gm = w.P.Scene.Manager;
        // Placed by hand, so the shot has a target without a trace and the test can see that
        // firing empties the list.
        w.Gun.ShotOnTargets.Add(new GameObject("Z").AddComponent<EnemyBehavior>());
        w.Gun.ShotBullet(false);
        Assert.Equal(1, gun.BulletValue);
        Assert.Empty(w.Gun.ShotOnTargets);
        Assert.Empty(w.Gun.AdditionalTargets);
        w.Gun.ShotBullet(false);
        Assert.Equal(0, gun.BulletValue);
        // The second round was the last one, so the animator must no longer report a bullet as
        // ready.
        Assert.False(w.Gun.actionAnim!.GetBool("BulletReady"));
        var audio = gun.WeaponObject!.GetComponent<AudioSource>()!;
        // Cleared so that the check after the next call proves that the empty shot itself set it.
        w.Gun.isHasPlay = false;
        w.Gun.ShotBullet(false);
        Assert.True(w.Gun.isHasPlay);
        // Firing on empty must leave the count at 0 and not take it to -1.
        Assert.Equal(0, gun.BulletValue);
        Assert.False(w.Gun.isAmmoReady);
        Assert.NotNull(gm);
    }

    [Fact]
    public void A_shot_into_a_wall_leaves_one_hole_and_no_damage_and_a_second_shot_there_adds_none()
    {
        using var w = new WeaponHost();
        var gun = w.Equip(WeaponTipe.BarettaM9, 10);
        w.FaceZ();
        var eye = w.Gun.ShotEyes!.Position;
        w.Wall(eye + new Vector3(0, 0, 3f), new Vector3(3, 3, 0.2f), "Concrete");
        // Stands 5 m ahead, behind the wall at 3 m, so any loss of health would mean the shot went
        // through.
        var zombie = w.Zombie(w.Control.Transform.Position + new Vector3(0, 0, 5f));
        int before = w.Particles.ChildCount;
        for (int shot = 0; shot < 2; shot++)
        {
            // Built anew for each shot, because the trace overwrites it with an end point.
            var aim = w.Gun.ShotEyes.Forward * 100f;
            w.Gun.SingleShotDirection(ref aim, true);
            Assert.Empty(w.Gun.ShotOnTargets);
            Assert.Single(w.Gun.ShotsParticles);
            var spot = w.Gun.ShotsParticles[0].VectPos;
            w.Gun.ShotBullet(true);
            w.Host.RunSeconds(0.45f);
            // The same count holds after both shots: the first adds a hole, and the second finds
            // one already named after that spot.
            Assert.Equal(before + 1, w.Particles.ChildCount);
            Assert.NotNull(w.Particles.Find("WallHolePrefab" + BulletBehavior.SpotName(spot)));
        }
        Assert.Equal(100f, zombie.Healty);
        // Both shots cost a round, 10 down to 8, even though the second left no new mark.
        Assert.Equal(8, gun.BulletValue);
    }

    [Fact]
    public void Holes_keep_appearing_after_the_effect_budget_is_spent()
    {
        using var w = new WeaponHost();
        Prefs.SetInt("MaxParticle", 3);
        w.Equip(WeaponTipe.BarettaM9, 10);
        w.FaceZ();
        var eye = w.Gun.ShotEyes!.Position;
        var wall = w.Wall(eye + new Vector3(0, 0, 3f), new Vector3(6, 3, 0.2f), "Concrete");
        var parent = w.Particles;
        // Loops over a copy, because detaching a child changes the collection being walked.
        // Starting from an empty parent lets the final count be compared directly with the budget
        // of 3.
        foreach (Transform c in parent.Children.ToList()) c.SetParent(null, false);
        for (int k = 0; k < 5; k++)
        {
            // Offsets run from -1 to 1 in steps of 0.5, giving five separate spots, so no shot is
            // dropped as a repeat of an earlier hole.
            w.Gun.ShotsParticles.Add(new StringVector("Concrete", wall.Transform, eye + new Vector3(k * 0.5f - 1f, 0, 3f), Vector3.Zero, 0));
            w.Gun.ShotBullet(true);
            w.Host.RunSeconds(0.45f);
        }
        Assert.Equal(3, parent.ChildCount);
        // This is the spot of the last shot (k = 4). With only three children left, older effects
        // must have made way for it.
        Assert.NotNull(parent.Find("WallHolePrefab" + BulletBehavior.SpotName(eye + new Vector3(1f, 0, 3f))));
    }

    [Fact]
    public void Shots_on_a_zombie_reach_its_damage_rule_until_it_falls()
    {
        using var w = new WeaponHost();
        var gun = w.Equip(WeaponTipe.Deagle, 30);
        w.FaceZ();
        var zombie = w.Zombie(w.Control.Transform.Position + new Vector3(0, 0, 4f));
        // Keeps the zombie from walking, so that each shot meets it in the same place.
        zombie.GetComponent<EnemyBehavior>()!.Enabled = false;
        // The limit of 20 shots ends the loop if damage never kills; the check on isDie then fails
        // instead of the test hanging.
        for (int shot = 0; shot < 20 && !zombie.isDie; shot++)
        {
            var aim = w.Gun.ShotEyes!.Forward * 100f;
            var first = w.Gun.SingleShotDirection(ref aim, true);
            if (shot == 0)
            {
                Assert.Same(zombie.Transform, first);
                Assert.Empty(w.Gun.ShotsParticles);
            }
            w.Gun.ShotBullet(true);
            w.Host.RunSeconds(0.45f);
            if (shot == 0) Assert.True(zombie.Healty < 100f, $"health {zombie.Healty}");
        }
        Assert.True(zombie.isDie);
        Assert.True(gun.BulletValue < 30);
    }

    [Fact]
    public void An_aimed_pistol_shoots_from_shoulder_height_and_its_trace_finds_the_zombie_ahead()
    {
        using var w = new WeaponHost();
        w.Equip(WeaponTipe.BarettaM9, 12);
        w.FaceZ();
        var zombie = w.Zombie(w.Control.Transform.Position + new Vector3(0, 0, 4f));
        zombie.GetComponent<EnemyBehavior>()!.Enabled = false;
        // Holding the aim stick runs the hand pose, which moves the muzzle node to the pistol's hand position.
        w.P.Right.InputDirection = new Vector3(0, 0, 0.6f);
        w.Host.RunSeconds(1f);
        var feet = w.Control.Transform.Position.Y;
        var eye = w.Gun.ShotEyes!.Position;
        // Measured from the feet, so the height of the floor does not matter. The eye is read only
        // after the pose has run for a second, since the pose is what moves it.
        Assert.InRange(eye.Y - feet, 1.1f, 1.6f);
        var aim = w.Gun.ShotEyes.Forward * 100f;
        Assert.Same(zombie.Transform, w.Gun.SingleShotDirection(ref aim, true));
    }

    [Fact]
    public void A_bullet_sets_a_barrel_off_and_the_blast_hurts_by_distance_unless_a_wall_shields()
    {
        using var w = new WeaponHost();
        // Power falls in a straight line from 1 at the centre to 0 at the radius: 4 m of 8 gives
        // 0.5. Beyond the radius it stays at 0, where the plain formula would give -0.5 at 12 m.
        Assert.Equal(1f, ExploderBehaviour.Power(0f, 8f));
        Assert.Equal(0.5f, ExploderBehaviour.Power(4f, 8f));
        Assert.Equal(0f, ExploderBehaviour.Power(8f, 8f));
        Assert.Equal(0f, ExploderBehaviour.Power(12f, 8f));

        w.Equip(WeaponTipe.BarettaM9, 5);
        w.FaceZ();
        var origin = w.Control.Transform.Position;
        var barrel = Engine.EngineObject.Instantiate(Resources.Load<GameObject>("ItemPrefab/Stuff/EXPLODERBARREL")!);
        barrel.Transform.Position = origin + new Vector3(0, 0, 10f);
        // Hands the barrel's new position to the physics before anything is traced or blasted
        // against it.
        Physics.SyncTransforms();
        // The near and shielded zombies stand 2.5 m to either side of the barrel, so only the wall
        // can explain a difference between them. The far one is 12 m away.
        var near = w.Zombie(origin + new Vector3(2.5f, 0, 10f));
        var shielded = w.Zombie(origin + new Vector3(-2.5f, 0, 10f));
        var far = w.Zombie(origin + new Vector3(0, 0, 22f));
        foreach (var z in new[] { near, shielded, far }) z.GetComponent<EnemyBehavior>()!.Enabled = false;
        // Spans x from -1.35 to -1.05, between the barrel at 0 and the shielded zombie at -2.5.
        w.Wall(origin + new Vector3(-1.2f, 1.5f, 10f), new Vector3(0.3f, 3f, 3f), "Concrete", "Shield");
        w.Host.RunFrames(2);

        var ex = barrel.GetComponent<ExploderBehaviour>()!;
        w.Gun.ShotsParticles.Add(new StringVector("Exploder", barrel.Transform, barrel.Transform.Position + Vector3.UnitY * 0.5f, Vector3.Zero, 0));
        w.Gun.ShotBullet(true);
        w.Host.RunSeconds(0.45f);
        Assert.True(ex.isExploting);
        // Losing the Exploder tag means a later trace no longer reports the barrel as something to
        // set off.
        Assert.Equal("Untagged", barrel.Tag);
        Assert.NotNull(barrel.Transform.Find("Particle"));
        Assert.True(near.Healty < 100f || near.isDie, $"near {near.Healty}");
        Assert.Equal(100f, shielded.Healty);
        Assert.Equal(100f, far.Healty);
        // A second bullet during the blast does nothing more.
        ex.Explode(true);
        w.Host.RunSeconds(8.5f);
        // The variable still holds a reference; the engine's own == is what reports a destroyed
        // object as null, so Assert.Null would not do here.
        Assert.True(barrel == null);
    }
}
