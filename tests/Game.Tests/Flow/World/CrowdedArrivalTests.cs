/*
 * Sends a player and four followers up to the roof and measures how fast their bodies move while
 * they part. The test first jumps to the upper floor, unlocks the roof door, gathers the survivors
 * round the player and makes them followers, then takes the passage at the roof point. From the
 * arrival on it samples positions frame by frame and holds the greatest horizontal speed against
 * walking speed. xUnit builds a new instance for each case, so each seed starts with a fresh scene
 * host.
 */
using System.Numerics;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Player;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.World;

/// <summary>The player and four survivors going up the stairwell to the roof together, where the arrival spot
/// in front of the stair housing is too small to set five bodies down apart.</summary>
public sealed class CrowdedArrivalTests : IDisposable
{
    private readonly GameSceneHost _g = new();

    public void Dispose() => _g.Dispose();

    private GameManager M => _g.Manager;

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void Bodies_set_down_in_one_another_on_the_roof_part_at_a_walk_and_nobody_is_thrown(int seed)
    {
        _g.Engine.Random.Reseed(seed);
        int upper = M.GameFloors.FindIndex(f => f.SceneFloor!.Name == "Floor3_Upper");
        int roof = M.GameFloors.FindIndex(f => f.SceneFloor!.Name == "Floor4_Roof");
        // A floor index as the last argument goes straight to that floor; the later calls pass -1
        // and go where the touched point leads.
        M.ElevatorIndicatorButton(false, true, false, false, null, upper);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == upper && !M.ImgFadeScreen!.GameObject.ActiveSelf, 8f, "the upper floor is reached");
        var floor = M.GameFloors[upper].SceneFloor!;
        floor.Find("ALL_DOORS/RoofDoor")!.GameObject.GetComponent<GameKeyManager>()!.Locked = false;
        var point = floor.Find("TRANSPORT/RoofPoint")!;
        var player = M.MainPlayer!;
        player.Transform.Position = point.Position with { Y = floor.Position.Y + 0.05f };
        var control = M.DkControl!;
        var survivors = new List<NPCBehaviour>();
        for (int i = 0; i < 4; i++)
        {
            string id = "SRV0" + (i + 1);
            // The four stand in two rows at (-0.8, -0.9), (0.8, -0.9), (-0.8, -1.8) and (0.8,
            // -1.8) from the player in X and Z. The second row is about 1.97 m away, just inside
            // the 2 m at which a floor change still takes followers along.
            var at = player.Transform.Position + new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0, i < 2 ? -0.9f : -1.8f);
            var go = M.PlayerLoader!.LoadCharacterAssets(id, id, true, at, Vector3.Zero, floor, 100f, 2.5f, -1, null, null, 1f, 1,
                EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
            survivors.Add(go.GetComponent<NPCBehaviour>()!);
        }
        _g.Host.RunUntil(() => survivors.All(s => s.Me!.IsReady), 4f, "the survivors are dressed");
        foreach (var s in survivors)
        {
            control.SetFollower(1, s, null);
            s.FollowCommand(1, control, null, myCommand.None, null);
        }
        _g.Host.RunFrames(2);
        M.ElevatorIndicatorButton(false, false, true, true, point, -1);
        M.ElevatorIndicatorButton(false, true, false, false, null, -1);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == roof, 8f, "the way up is taken");
        // A survivor left below would not crowd the arrival spot, and the speed check could then
        // pass without testing anything.
        Assert.All(survivors, s => Assert.Same(M.GameFloors[roof].SceneFloor, s.Me!.BaseFloor));

        var bodies = new List<Transform> { player.Transform };
        bodies.AddRange(survivors.Select(s => s.Transform));
        // The first positions are taken after the arrival, so the jump from floor to floor does
        // not count as speed.
        var last = bodies.Select(b => b.Position).ToArray();
        float fastest = 0f;
        string who = "";
        for (int frame = 0; frame < 240; frame++)
        {
            _g.Host.RunFrames(1);
            for (int i = 0; i < bodies.Count; i++)
            {
                var now = bodies[i].Position;
                // Height is dropped from both positions, so a body that settles onto the roof does
                // not count as thrown.
                float speed = Vector3.Distance(now with { Y = 0 }, last[i] with { Y = 0 }) / _g.Host.FrameDelta;
                if (speed > fastest)
                {
                    fastest = speed;
                    who = $"{bodies[i].Name} at frame {frame}";
                }
                last[i] = now;
            }
        }
        Assert.True(fastest <= TestPlayer.WalkSpeed, $"the fastest body after the arrival moved at {fastest:0.0} m/s ({who})");
    }
}
