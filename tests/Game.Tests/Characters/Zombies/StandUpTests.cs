using System.Collections;
using System.Numerics;
using System.Reflection;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters.Zombies;

/// <summary>A zombie the player pushed down gets up where it fell, with the player, a survivor or another zombie
/// standing on that spot.</summary>
public sealed class StandUpTests : IDisposable
{
    private readonly ZombieFloor _f = new(seed: 33);

    public void Dispose() => _f.Dispose();

    private static float Gap(Transform a, Transform b) => Gap(a, b.Position);

    private static float Gap(Transform a, Vector3 b) => Vector3.Distance(a.Position with { Y = 0 }, b with { Y = 0 });

    /// <summary>A zombie comes at the player, who defends and pushes it down; a second later it lies still. By
    /// default on the open floor, from the west.</summary>
    private EnemyBehavior PushedDown(float playerX = -4f, float zombieX = -6f, float z0 = 4.5f)
    {
        _f.PutPlayer(new Vector3(playerX, 0, z0), 270f);
        var z = _f.Zombie(new Vector3(zombieX, 0, z0), 90f, EnemyTask.Idle);
        z.me!.AttackPlayer = _f.Body;
        z.myTask = EnemyTask.Attack;
        _f.Until(() => _f.Body.EnemyPosition.Exists(e => e.ThePlayer == z.me && e.EnemyPosition == PositionOnVector.Front), 5f, "it holds the player from the front");
        _f.P.Right.InputDirection = new Vector3(0, 0, 0.3f);
        _f.Host.RunFrames(5);
        _f.P.Left.HitButton = true;
        _f.Until(() => z.me.isOnRagdoll, 3f, "the push knocks it down");
        _f.P.Left.HitButton = false;
        _f.P.Right.InputDirection = Vector3.Zero;
        _f.Host.RunSeconds(1f);
        return z;
    }

    /// <summary>Where the zombie will stand: on the floor under its hips (floor-local).</summary>
    private Vector3 WhereItGetsUp(EnemyBehavior z) => (z.me!.m_OrientTransform!.Position - _f.Floor.Position) with { Y = 0 };

    /// <summary>Steps frames until <paramref name="z"/> has got up and a second more, following
    /// <paramref name="body"/>: how close the zombie stood up to it, its highest speed across the floor (at which
    /// frame) and how far it was moved from where it stood.</summary>
    private (float GapAtStand, float Fastest, int FastestAt, float Farthest) WatchItGetUp(EnemyBehavior z, Transform body)
    {
        var put = body.Position;
        var last = put;
        float fastest = 0f, farthest = 0f, gapAtStand = float.NaN;
        int fastestAt = -1, after = -1;
        for (int frame = 0; frame < 50 * 16 && after < 50; frame++)
        {
            _f.Host.RunFrames(1);
            if (float.IsNaN(gapAtStand) && z.m_Capsule!.Enabled) gapAtStand = Gap(z.Transform, body);
            if (after >= 0 || (!float.IsNaN(gapAtStand) && z.me!.State == Dravik_RagdollManager.RagdollState.Animated)) after++;
            float speed = Gap(body, last) / _f.Host.FrameDelta;
            if (speed > fastest)
            {
                fastest = speed;
                fastestAt = frame;
            }
            farthest = MathF.Max(farthest, Gap(body, put));
            last = body.Position;
        }
        Assert.False(float.IsNaN(gapAtStand), "the zombie got up");
        Assert.True(gapAtStand < 0.45f, $"the zombie stood up {gapAtStand:0.00} m from {body.Name}, not inside it");
        return (gapAtStand, fastest, fastestAt, farthest);
    }

    /// <summary>Holds the left stick towards a world point, as the camera sees it.</summary>
    private void WalkTowards(Vector3 target)
    {
        var d = (target - _f.Body.Transform.Position) with { Y = 0 };
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector3.Normalize(d);
        var f = Vector3.Normalize(_f.P.Camera.Transform.Forward with { Y = 0 });
        var r = Vector3.Normalize(_f.P.Camera.Transform.Right with { Y = 0 });
        _f.P.Left.InputDirection = new Vector3(Vector3.Dot(d, r), 0, Vector3.Dot(d, f)) * 0.6f;
    }

    [Fact]
    public void A_zombie_standing_up_inside_the_player_parts_from_it_at_a_walk_and_still_bites()
    {
        var z = PushedDown();
        _f.PutPlayer(WhereItGetsUp(z), 90f);
        var player = _f.Body.Transform;
        var (_, fastest, at, farthest) = WatchItGetUp(z, player);
        Assert.True(fastest <= TestPlayer.WalkSpeed && farthest <= 0.5f,
            $"the zombie stood up inside the player and the player moved at up to {fastest:0.0} m/s (frame {at}), {farthest:0.00} m from where it stood");

        // Apart again, it blocks the player, who walks at it, and comes at the player and bites.
        float closest = float.MaxValue;
        for (int frame = 0; frame < 50; frame++)
        {
            WalkTowards(z.Transform.Position);
            _f.Host.RunFrames(1);
            closest = MathF.Min(closest, Gap(z.Transform, player));
        }
        _f.P.Left.InputDirection = Vector3.Zero;
        Assert.True(closest >= 0.45f, $"the player walked {closest:0.00} m up to the zombie's centre, through its body");
        float health = _f.Body.Healty;
        _f.Until(() => z.myTask == EnemyTask.BiteAttack && Gap(z.Transform, player) <= 0.85f, 8f, "it comes at the player");
        _f.Until(() => _f.Body.Healty < health, 6f, "it bites");
        Assert.True(Gap(z.Transform, player) >= 0.5f, $"the zombie bites from {Gap(z.Transform, player):0.00} m, inside the player");
    }

    [Fact]
    public void A_zombie_standing_up_inside_the_player_against_a_wall_stays_on_the_room_side_and_the_player_is_not_thrown()
    {
        // The west wall's face stands at x = -11.7: the player pushes a zombie coming from there back against it.
        const float wallX = -11.7f;
        var z = PushedDown(playerX: -9.6f, zombieX: -11.2f, z0: 1f);

        // The player stands a little on the room's side of the spot, so the zombie is eased out towards the wall.
        _f.PutPlayer(WhereItGetsUp(z) + new Vector3(0.15f, 0, 0), 270f);
        var player = _f.Body.Transform;
        var (_, fastest, at, farthest) = WatchItGetUp(z, player);
        float zx = _f.Local(z.Transform).X, px = _f.Local(player).X;
        Assert.True(fastest <= TestPlayer.WalkSpeed && farthest <= 0.5f && px > wallX + 0.2f,
            $"the zombie stood up inside the player by the wall and the player moved at up to {fastest:0.0} m/s (frame {at}), {farthest:0.00} m from where it stood, to x = {px:0.00} (the wall's face is at {wallX})");
        Assert.True(zx > wallX + 0.2f, $"the zombie stands at x = {zx:0.00}; the wall's face is at {wallX}");
        Assert.True(NavMesh.SamplePosition(z.Transform.Position, out var onMesh, 0.3f, NavMesh.AllAreas) && Gap(z.Transform, onMesh.Position) < 0.05f,
            $"the zombie stands off the walkable ground at {_f.Local(z.Transform)}");
    }

    [Theory]
    [InlineData("SRV01", false)]
    [InlineData("SRV01", true)]
    [InlineData("a zombie", false)]
    public void A_zombie_standing_up_inside_a_survivor_or_a_sleeper_steps_out_of_it_and_leaves_it_standing(string who, bool fellBefore)
    {
        var z = PushedDown();
        _f.PutPlayer(new Vector3(-9f, 0, 1f), 0f);
        // Set down on the spot just before the zombie gets up, so that it has no time to walk off.
        _f.Until(() => z.me!.m_CurrentEventTime >= z.me.m_RagdollEventTime - 0.1f, 14f, "the zombie is about to get up");
        var spot = WhereItGetsUp(z);
        Transform body;
        if (who == "SRV01")
        {
            var npc = BudiStayingAt(spot);
            var go = npc.GameObject;
            // A survivor that got up from a fall keeps a body the physics moves.
            if (fellBefore) go.GetComponent<Rigidbody>()!.IsKinematic = false;
            body = go.Transform;
        }
        // A sleeper: it stays where it lies, where a waking zombie would walk off after the player.
        else body = _f.Zombie(spot, 270f, EnemyTask.Idle, sleeper: true).Transform;
        var (_, fastest, at, farthest) = WatchItGetUp(z, body);
        Assert.True(fastest <= TestPlayer.WalkSpeed && farthest <= 0.5f,
            $"the zombie stood up inside {body.Name}, which moved at up to {fastest:0.0} m/s (frame {at}), {farthest:0.00} m from where it stood");
        Assert.True(Gap(z.Transform, body) >= 0.5f, $"a second after it got up the zombie still stands {Gap(z.Transform, body):0.00} m from {body.Name}, inside it");
    }

    /// <summary>Budi made on <paramref name="spot"/>, the player's follower told to stay there.</summary>
    private NPCBehaviour BudiStayingAt(Vector3 spot)
    {
        var go = _f.M.PlayerLoader!.LoadCharacterAssets("SRV01", null, true, _f.World(spot), new Vector3(0, 270f, 0), _f.Floor, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        var npc = go.GetComponent<NPCBehaviour>()!;
        _f.Host.RunUntil(() => npc.Me!.IsReady, 2f, "Budi is ready");
        _f.P.Control.SetFollower(1, npc, null);
        npc.FollowCommand(3, _f.P.Control, null, myCommand.None, null);
        go.Transform.Position = _f.World(spot);
        return npc;
    }

    /// <summary>How many of the player's bodies have their contacts with <paramref name="mine"/> switched off, as the
    /// physics counts them (a pair is keyed by the two ids, the lower first).</summary>
    private int SwitchedOffWithPlayer(Rigidbody mine)
    {
        var physics = _f.Host.Engine.System<PhysicsSystem>();
        var pairs = (IDictionary)typeof(PhysicsSystem).GetField("_ignoredBodyPairs", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(physics)!;
        int n = 0;
        foreach (var b in _f.Body.GetComponentsInChildren<Rigidbody>(true))
        {
            long x = mine.InstanceId, y = b.InstanceId;
            if (pairs.Contains(x < y ? (x << 32) | (uint)y : (y << 32) | (uint)x)) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(false)] // the player steps away from it: the watch ends
    [InlineData(true)] // it is taken off the floor while still inside the player
    public void A_zombie_standing_up_inside_the_player_leaves_no_switched_off_pair_and_no_watch_behind(bool removedInside)
    {
        var z = PushedDown();
        var mine = z.GetComponent<Rigidbody>()!;
        _f.PutPlayer(WhereItGetsUp(z), 90f);
        _f.Until(() => z.GetComponent<PassThroughUntilApart>() != null, 16f, "the zombie gets up inside the player, who passes through it");
        Assert.NotEqual(0, SwitchedOffWithPlayer(mine));
        if (removedInside)
            _f.M.ListingPlayers(false, z.me, "DIEZONE", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
        else
        {
            _f.PutPlayer(_f.Local(_f.Body.Transform) + new Vector3(3f, 0, 0), 90f);
            _f.Until(() => SwitchedOffWithPlayer(mine) == 0, 2f, "the zombie stands apart and its contacts with the player are back");
        }
        _f.Host.RunFrames(3);
        Assert.Empty(EngineObject.FindObjectsOfType<PassThroughUntilApart>(true));
        Assert.Equal(0, SwitchedOffWithPlayer(mine));
    }

    // In the office's story run a zombie that went down biting one survivor stood up beside it, stepped out of it and
    // stood in its bite state for the get-up clip's two seconds: after the clip it takes its prey up again.
    [Fact]
    public void A_zombie_that_went_down_biting_a_survivor_stands_up_inside_it_and_takes_it_up_again()
    {
        var z = PushedDown();
        _f.PutPlayer(new Vector3(-9f, 0, 1f), 0f);
        _f.Until(() => z.me!.m_CurrentEventTime >= z.me.m_RagdollEventTime - 0.1f, 14f, "the zombie is about to get up");
        var spot = WhereItGetsUp(z);
        var npc = BudiStayingAt(spot);
        var go = npc.GameObject;
        // It fell while biting him.
        z.me!.AttackPlayer = npc.Me;
        z.myTask = EnemyTask.BiteAttack;
        _f.Until(() => z.me.State == Dravik_RagdollManager.RagdollState.Animated && z.me.MyMotion != PlayerMotion.OnRagdoll, 6f, "the zombie gets up");
        int airBites = 0;
        bool back = false;
        for (int frame = 0; frame < 6 * 50 && !back; frame++)
        {
            _f.Host.RunFrames(1);
            if (z.myTask == EnemyTask.BiteAttack && Gap(z.Transform, go.Transform) > 1.1f) airBites++;
            back = npc.Me!.EnemyPosition.Exists(e => e.ThePlayer == z.me);
        }
        Assert.True(back, $"the zombie did not take Budi up again ({z.myTask}, {Gap(z.Transform, go.Transform):0.00} m off)");
        Assert.True(airBites < 10, $"the zombie stood in its bite beyond reach for {airBites} frames");
        Assert.Same(npc.Me, z.me.AttackPlayer);
    }
}
