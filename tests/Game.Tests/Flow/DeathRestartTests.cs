/*
 * Kills the player on the office floor by hazard, barrel or zombie and follows the game through
 * failure, blood screen and loading to a new player. Die only sets a death going, so the tests
 * then wait for isDie and FailMission together. The restart puts a new body in MainPlayer, so the
 * tests keep the old one to tell them apart. Two more tests cover a hurt that does not kill and an
 * ad that covers the restart.
 */
using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Stuff;
using Engine;
using Game.Tests.Characters.Zombies;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>Every way the player can die on the office floor leads to the blood screen and, ten seconds on, to
/// the game begun again with the player alive and the controls back.</summary>
public sealed class DeathRestartTests
{
    /// <summary>
    /// Each value needs a branch in Die and a row in the theory; without a branch nothing would
    /// hurt the player and the wait for the death would time out.
    /// </summary>
    public enum Death
    {
        ElectricPuddle,
        Fire,
        KillZone,
        Explosion,
        Bites,
    }

    private static Transform Hazard(ZombieFloor f, string name) => f.Floor.Find("HAZARDS/" + name)!;

    /// <summary>Stands the player on the floor where a hazard's volume is (its footprint, at floor height).</summary>
    private static void StandIn(ZombieFloor f, Transform hazard) => f.PutPlayer(f.Local(hazard) with { Y = 0 }, 0f);

    private static void Die(ZombieFloor f, Death death)
    {
        switch (death)
        {
            case Death.ElectricPuddle:
                // In and out of the flooded cable until its strikes have taken all the player's health.
                var puddle = Hazard(f, "ElectricPuddle");
                // Each round takes 8 s, so six rounds allow at most 48 s. Death is checked between
                // rounds only, so up to 7.5 s may pass after it before Die returns.
                for (int i = 0; i < 6 && !f.Body.isDie; i++)
                {
                    // Stepping 2.5 away first makes every return a fresh entry into the puddle.
                    f.PutPlayer(f.Local(puddle) with { Y = 0 } + new Vector3(0, 0, -2.5f), 0f);
                    f.Host.RunSeconds(0.5f);
                    StandIn(f, puddle);
                    f.Host.RunSeconds(7.5f);
                }
                break;
            case Death.Fire:
                // Lowered health only shortens the wait; the fire still has to do the killing.
                f.Body.Healty = 12f;
                StandIn(f, Hazard(f, "BurningBin"));
                break;
            case Death.KillZone:
                // Health is left as it is, so the zone has to kill an unweakened player.
                StandIn(f, Hazard(f, "KillZoneWindow"));
                break;
            case Death.Explosion:
                // Takes the barrel nearest to the floor's origin among those belonging to this
                // floor; First throws if there is none.
                var barrel = EngineObject.FindObjectsOfType<ExploderBehaviour>()
                    .OrderBy(b => Vector3.Distance(b.Transform.Position, f.Floor.Position)).First(b => b.Transform.IsChildOf(f.Floor));
                f.PutPlayer(f.Local(barrel.Transform) with { Y = 0 } + new Vector3(1.2f, 0, 0), 270f);
                f.Body.Healty = 10f;
                // The frames between the move and the blast let the scene take in the player's new
                // place beside the barrel.
                f.Host.RunFrames(2);
                barrel.Explode(false);
                break;
            case Death.Bites:
                f.Body.Healty = 10f;
                f.PutPlayer(new Vector3(-4f, 0, 4.5f), 270f);
                var z = f.Zombie(new Vector3(-6f, 0, 4.5f), 90f, EnemyTask.Idle);
                // The zombie stands two metres away and gets its target and task directly, so the
                // death does not depend on it noticing the player first.
                z.me!.AttackPlayer = f.Body;
                z.myTask = EnemyTask.Attack;
                break;
        }
    }

    [Theory]
    [InlineData(Death.ElectricPuddle)]
    [InlineData(Death.Fire)]
    [InlineData(Death.KillZone)]
    [InlineData(Death.Explosion)]
    [InlineData(Death.Bites)]
    public void A_death_shows_the_blood_screen_and_ten_seconds_later_the_game_begins_again(Death death)
    {
        using var f = new ZombieFloor(seed: 5);
        var m = f.M;
        var dead = f.Body;
        // NaN means no failure seen yet, so only the first failing frame sets the time.
        float died = float.NaN;
        // Set before Die because Die runs frames itself: in the puddle case the failure can come
        // seconds before Die returns, and a time read afterwards would make the ten seconds look
        // too short.
        f.Host.AfterFrame = () =>
        {
            if (float.IsNaN(died) && m.FailMission) died = Time.Now;
        };
        Die(f, death);
        f.Until(() => dead.isDie && m.FailMission, 60f, "the player dies");
        f.Host.AfterFrame = null;
        Assert.True(m.BloodScreen!.GameObject.ActiveSelf);
        Assert.Equal(1, m.BloodScreen.GetInteger("EndType"));
        // The game begun again is a new game here (there is no save): its opening counts as seen.
        GameSceneHost.OpeningSeen(m);

        f.Until(() => m.LoadingMenu != null && m.LoadingMenu.ActiveSelf, 12f, "the game is begun again");
        Assert.InRange(Time.Now - died, 9.8f, 10.4f);
        // The old body must be ruled out, since it could still be MainPlayer and satisfy the other
        // conditions before the load replaces it.
        f.Until(() => m.GameIsReady && m.MainPlayer != null && m.MainPlayer != dead && m.MainCanvas!.ActiveSelf, 10f, "play is back");
        var player = m.MainPlayer!;
        Assert.False(player.isDie);
        // Full health matters here because some deaths began with it lowered to 10 or 12.
        Assert.Equal(100f, player.Healty);
        Assert.False(m.FailMission);
        Assert.False(m.BloodScreen.GameObject.ActiveSelf);

        // The controls are the player's again: the movement stick walks the new body.
        var at = player.Transform.Position;
        f.P.Left.InputDirection = new Vector3(0, 0, 1f);
        f.Host.RunSeconds(1f);
        f.P.Left.InputDirection = Vector3.Zero;
        // Height is dropped from both points, so a body settling onto the floor does not count as
        // walking.
        Assert.True(Vector3.Distance(player.Transform.Position with { Y = 0 }, at with { Y = 0 }) > 0.5f, "the player walks");
    }

    [Fact]
    public void A_tap_on_the_blood_screen_while_it_only_flashed_for_a_hurt_begins_nothing_again()
    {
        using var f = new ZombieFloor(seed: 5);
        var m = f.M;
        var body = f.Body;
        // The last argument is the damage: 5 off the full 100 leaves the 95 checked at the end,
        // far from a death.
        body.GetComponent<Dravik.Controller.DKPlayerControl>()!.IgetAttack(true, null, PositionOnVector.Front, false, 0f, 5f);
        Assert.True(m.BloodScreen!.GameObject.ActiveSelf);
        // The button is live, so the press reaches its handler and it is the handler that must
        // decline to restart.
        Assert.True(m.cmdEnd!.Interactable);
        m.cmdEnd.Press();
        f.Host.RunFrames(5);
        Assert.False(m.LoadingMenu != null && m.LoadingMenu.ActiveSelf, "the game was begun again");
        Assert.True(m.GameIsReady);
        Assert.Same(body, m.MainPlayer);
        Assert.Equal(95f, body.Healty);
    }
    [Fact]
    public void Online_the_ad_after_a_death_holds_the_game_begun_again_until_it_closes()
    {
        using var f = new ZombieFloor(seed: 5);
        var m = f.M;
        var engine = f.P.Engine;
        var ads = engine.Service<AdService>();
        // In scripted mode the test decides when loads complete and when the overlay closes.
        ads.Scripted = true;
        engine.Service<Reachability>().Mode = ReachabilityMode.Online;
        var manager = EngineObject.FindObjectOfType<AdmobManager>()!;
        // The load must have been asked for before CompleteLoads is called, or there would be
        // nothing to complete.
        f.Until(() => manager.InternetAvailable && ads.Loading.Any(a => a.Kind == AdKind.Interstitial), 60f, "an interstitial is asked for");
        ads.CompleteLoads(AdKind.Interstitial, true);
        // The ad has to be ready before the player dies, so that the restart finds one to show.
        f.Until(() => manager.IntersAdsStatus.Status == StatusAds.Ready, 5f, "the interstitial is ready");

        var dead = f.Body;
        Die(f, Death.Bites);
        f.Until(() => dead.isDie && m.FailMission, 60f, "the player dies");
        GameSceneHost.OpeningSeen(m);
        f.Until(() => ads.Overlay != null, 12f, "the restart shows the interstitial");
        Assert.True(m.LoadingMenu != null && m.LoadingMenu.ActiveSelf);

        // What the game was at the moment the ad covered it, and what it still is 8 s of real time later.
        object Standing() => new
        {
            Time.Now,
            Time.UnscaledNow,
            Time.FrameCount,
            m.ThisTime,
            m.GameisLoad,
            m.GameIsReady,
            Fill = m.LoadBar?.FillAmount,
            Player = m.MainPlayer,
            Characters = string.Join(";", EngineObject.FindObjectsOfType<Player_RagdollManager>()
                .Select(c => $"{c.GameObject.Name}@{c.Transform.Position}")),
        };
        // The snapshot is an anonymous object, which compares member by member; character names
        // and positions are joined into one string so that they too compare by content.
        var before = Standing();
        // The host runs on for 8 s while game time must stand: even Time.UnscaledNow and the frame
        // count have to match the snapshot.
        f.Host.RunSeconds(8f);
        Assert.NotNull(ads.Overlay);
        Assert.Equal(before, Standing());

        // Game time stood still under the ad, so this reading is also the time at which the ad
        // appeared.
        float closedAt = Time.Now;
        ads.FinishOverlay(false);
        f.Until(() => m.GameIsReady && m.MainPlayer != null && m.MainPlayer != dead && m.MainCanvas!.ActiveSelf, 10f, "play is back");
        Assert.InRange(Time.Now - closedAt, 0.1f, 8f); // the load ran after the ad, not under it
        var player = m.MainPlayer!;
        Assert.Equal(100f, player.Healty);
        var at = player.Transform.Position;
        f.P.Left.InputDirection = new Vector3(0, 0, 1f);
        f.Host.RunSeconds(1f);
        f.P.Left.InputDirection = Vector3.Zero;
        Assert.True(Vector3.Distance(player.Transform.Position with { Y = 0 }, at with { Y = 0 }) > 0.5f, "the player walks");
    }
}
