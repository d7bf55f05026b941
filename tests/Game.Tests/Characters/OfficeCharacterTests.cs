/*
 * Builds characters with the office scene's own PlayerLoader and checks how they are named and
 * registered, and how they take infection and blasts and park at a distance. Make loads a
 * character and waits until it is ready; MakePlayer goes through Make and then enters the result
 * in the game manager as the main player. Tests call MakePlayer first, because they place the
 * other characters relative to the player. After that the host's clock drives the timed effects,
 * so the seconds run in each test are chosen to fall between two ticks or just past a limit.
 */
using System.Numerics;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters;

/// <summary>Characters made by the office scene's own loader, registered with its game manager.</summary>
public sealed class OfficeCharacterTests : IDisposable
{
    private readonly GameSceneHost _game = new();

    public void Dispose() => _game.Dispose();

    private GameManager M => _game.Manager;

    /// <summary>
    /// Loads one character onto the current floor, with either id allowed to be null. The wait
    /// matters: the body is handed back only once IsReady is set, and the test fails if that takes
    /// more than two seconds.
    /// </summary>
    private Player_RagdollManager Make(string? loadId, string? myId, Vector3 position)
    {
        var floor = M.GameFloors[M.CurrentFloorIndex].SceneFloor;
        var go = M.PlayerLoader!.LoadCharacterAssets(loadId, myId, true, position, Vector3.Zero, floor, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
        Assert.NotNull(go);
        var body = go!.GetComponent<Player_RagdollManager>()!;
        _game.Host.RunUntil(() => body.IsReady, 2f, (loadId ?? myId) + " is ready");
        return body;
    }

    /// <summary>
    /// The manager's MainPlayer and DkControl are assigned here by hand, after the load, so a
    /// character made with Make alone is not yet the player to the manager.
    /// </summary>
    private Player_RagdollManager MakePlayer()
    {
        var start = M.GameFloors[M.CurrentFloorIndex].SceneFloor!.Find("STARTPOINT")!;
        var player = Make("dk01", null, start.Position);
        // The controller that keeps the player on the floor is not part of these tests: hold it in place.
        player.GetComponent<Rigidbody>()!.IsKinematic = true;
        M.MainPlayer = player;
        M.DkControl = player.GetComponent<DKPlayerControl>();
        return player;
    }

    [Fact]
    public void The_loader_makes_the_player_and_a_zombie_on_the_current_floor()
    {
        var player = MakePlayer();
        var floor = M.GameFloors[M.CurrentFloorIndex].SceneFloor!;
        Assert.Equal("DK01", player.GameObject.Name);
        Assert.Same(floor.Find("ALL_PLAYER"), player.Transform.Parent);
        Assert.Equal((CharacterRole.MainPlayer, "Dravik", floor), (player.myRole, player.MyName, player.BaseFloor));
        Assert.NotNull(player.GetComponent<DKPlayerControl>());
        Assert.NotNull(player.GetComponent<Dravik.Weapon.Item.WeaponBehavior>());
        Assert.NotNull(player.MyDetector);
        Assert.Equal(5, player.BodyPart.Count);
        // Both sides are sorted, so the test fixes which IK positions exist and not the order the
        // body lists them in.
        Assert.Equal(new[] { PositionOnVector.Right, PositionOnVector.Front, PositionOnVector.Rear }.OrderBy(p => p),
            player.ListBodyIKPart.Select(i => i.Position).OrderBy(p => p));

        // A general zombie id is replaced by a numbered one, here "Zombie.001", which the object,
        // the body and the registry must share. "ZOFFICE02" below keeps its own name.
        var zombie = Make("ZM02", null, player.Transform.Position + new Vector3(3, 0, 0));
        Assert.Equal("Zombie.001", zombie.myID);
        Assert.Equal("Zombie.001", zombie.GameObject.Name);
        Assert.Contains(M.AllPlayer, e => e.ThePlayer == zombie && e.PlayerID == "Zombie.001");
        var named = Make("ZOFFICE02", null, player.Transform.Position + new Vector3(5, 0, 0));
        Assert.Equal("ZOFFICE02", named.GameObject.Name);
        Assert.Contains(M.AllPlayer, e => e.ThePlayer == player && e.PlayerID == "DK01");
        Assert.NotNull(zombie.GetComponent<EnemyBehavior>());
        Assert.Equal(0.2f, zombie.RighFootAudio!.Volume);
        Assert.NotEqual(0.2f, player.RighFootAudio!.Volume);

        // The registry entry of the zombie follows its distance to the player, once a second.
        _game.Host.RunSeconds(1.1f);
        var entry = M.AllPlayer.Single(e => e.ThePlayer == zombie);
        Assert.Equal(3f, entry.Value, 1);
        Assert.True(entry.IsHold);
    }

    [Fact]
    public void An_infection_drains_health_every_second_with_the_players_heartbeat_and_pauses_while_down()
    {
        var player = MakePlayer();
        var zombie = Make("ZOFFICE01", null, player.Transform.Position + new Vector3(2, 0, 0));
        // Impact code 5 infects; the third argument is the health lost each second, 2 for the
        // player and 35 for the zombie.
        player.SetMyImpact(5, Vector3.Zero, 2f, 0f, 0f, 0f, null);
        zombie.SetMyImpact(5, Vector3.Zero, 35f, 0f, 0f, 0f, null);
        _game.Host.RunFrames(2);
        Assert.True(M.MsgShowText == 2, "the reminder shows at once, as an important message");
        // Stops halfway between the third and fourth drain. From 100 health the player is at 100 -
        // 3 * 2 = 94 and the zombie at 100 - 3 * 35 = -5.
        _game.Host.RunSeconds(3.5f);
        Assert.Equal(94f, player.Healty, 3);
        Assert.Equal(-5f, zombie.Healty, 3); // the body never stops at 0; deaths are decided elsewhere
        // The pitch belongs to the last beat, which came before the third drain, so it is compared
        // with the pitch for 96 and not for 94.
        Assert.Equal(Player_RagdollManager.HeartBeatPitch(player.Healty + 2f), player.myAudio!.Pitch, 2);
        Assert.Equal(1.5f + 0.06f, Player_RagdollManager.HeartBeatInterval(94f), 3);
        Assert.True(player.heartBeatStamp > 1.5f, "the player's heart beat more than once");
        Assert.Equal(0f, zombie.heartBeatStamp);

        // Ragdolled, the infection waits.
        player.StartRagdoll((int[]?)null, null, Vector3.Zero, false);
        // Keeps the body down far longer than the two seconds run below, so the infection cannot
        // start again because the ragdoll ended.
        player.m_RagdollEventTime = 100f;
        float held = player.Healty;
        _game.Host.RunSeconds(2f);
        Assert.Equal(held, player.Healty);
    }

    /// <summary>
    /// Power falls in a straight line to zero at the radius: at 5 of 10 units a level of 100 leaves
    /// 50. A level of 250 at the centre is held to 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 100f, 100f)]
    [InlineData(5f, 10f, 100f, 50f)]
    [InlineData(10f, 10f, 100f, 0f)]
    [InlineData(15f, 10f, 100f, 0f)] // beyond the blast: no power, never a heal
    [InlineData(0f, 10f, 250f, 100f)]
    public void Explosion_power_falls_with_distance_and_stays_in_range(float distance, float radius, float level, float power) =>
        Assert.Equal(power, Player_RagdollManager.ExplosionPower(distance, radius, level), 3);

    [Fact]
    public void Explosions_reach_friends_through_their_behaviour_once_in_three_seconds()
    {
        var player = MakePlayer();
        var friend = Make("SRV03", null, player.Transform.Position + new Vector3(-2, 0, 0));
        var hits = new List<float>();
        var npc = friend.GetComponent<NPCBehaviour>()!;
        var recorder = friend.GameObject.AddComponent<RecordingFriend>();
        recorder.Hits = hits;
        // The loader's behaviour must go at once, so that the recorder, itself an NPCBehaviour, is
        // the one left to receive the blasts. It was fetched before the recorder was added, so the
        // reference cannot point at the recorder.
        EngineObject.DestroyImmediate(npc);

        // Distance 5 in a radius of 10 gives the recorded 50. The next blast is closer and would
        // give 90, but it comes within the three seconds and is dropped.
        friend.SetMyImpact(1, Vector3.UnitX, 100f, 10f, 5f, 10f, null);
        friend.SetMyImpact(1, Vector3.UnitX, 100f, 10f, 1f, 10f, null);
        friend.SetMyImpact(1, Vector3.UnitX, 100f, 10f, 1f, 0f, null); // a blast without a radius is ignored
        Assert.Equal(new[] { 50f }, hits);
        Assert.True(friend.isGetExplo);
        _game.Host.RunSeconds(3.1f);
        Assert.False(friend.isGetExplo);
        // Beyond the radius the friend is still told of the blast, with a power of 0.
        friend.SetMyImpact(1, Vector3.UnitX, 100f, 10f, 12f, 10f, null);
        Assert.Equal(new[] { 50f, 0f }, hits);
    }

    [Fact]
    public void A_character_beyond_the_parking_distance_parks_and_keeps_its_state_until_woken()
    {
        var player = MakePlayer();
        // Sets the limit between the two zombies: one stands at exactly 10 units and stays active,
        // the other at 10.5 and parks.
        M.CurDistance = 10f;
        var near = Make("ZOFFICE01", null, player.Transform.Position + new Vector3(10f, 0, 0));
        var far = Make("ZOFFICE02", null, player.Transform.Position + new Vector3(0, 0, 10.5f));
        // A value other than the full 100, so that a reset of health on waking would show.
        far.Healty = 42f;
        _game.Host.RunFrames(3);
        Assert.True(near.GameObject.ActiveSelf, "exactly at the distance stays");
        Assert.False(far.GameObject.ActiveSelf);
        Assert.Contains(far.Transform, M.InActivePlayer);
        Assert.DoesNotContain(player.Transform, M.InActivePlayer);

        // Woken when the player comes near, it goes on as it was.
        player.Transform.Position = far.Transform.Position + new Vector3(1, 0, 0);
        M.InActivePlayer.Remove(far.Transform);
        far.GameObject.SetActive(true);
        _game.Host.RunFrames(3);
        Assert.True(far.GameObject.ActiveSelf);
        Assert.True(far.IsReady);
        Assert.Equal(42f, far.Healty);
    }
}

/// <summary>A friendly character that notes the power of each blast that reaches it.</summary>
public sealed class RecordingFriend : NPCBehaviour
{
    public List<float> Hits = new();

    /// <summary>
    /// Does not call the base method, so a blast is only noted and none of the friend's usual
    /// reaction runs.
    /// </summary>
    public override void GetAttack(Player_RagdollManager? WhoisAttack, PositionOnVector PosPlayer, bool isExplotion, float powerExp, Vector3? DirectionFlow, bool JustGetHit) =>
        Hits.Add(powerExp);
}
