/*
 * Runs navigation agents on small floors built in code and checks how they move: crossing in a
 * crowd, parting after being placed on top of each other, obeying stop, warp and disable, and
 * going round an obstacle. Each test builds its world inside the scene load, sends agents off,
 * then steps the host until a condition or a time limit is met. Closeness is sampled after every
 * frame, because an overlap in mid-walk would not show in the final positions.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>
    /// Shared by the agents' setup, the wait for arrival and the final distance check, so the three
    /// stay in step.
    /// </summary>
    private const float Stopping = 0.3f;

    /// <summary>Ten agents in two files of five swap sides head-on past a pillar; returns where each ended,
    /// where it was sent, and the closest any two came.</summary>
    private static (Vector3[] Ends, Vector3[] Goals, float Closest, bool Settled) RunCrossing()
    {
        using var t = new TestEngine();
        var agents = new List<NavMeshAgent>();
        var goals = new List<Vector3>();
        t.LoadEmpty(() =>
        {
            var w = new NavWorld();
            w.Floor(0f, 24f);
            w.Box(new Vector3(-1, 0, 4), new Vector3(1, 2, 6));
            for (int i = 0; i < 5; i++)
            {
                // The lanes run from z = -2 to 2, and the two agents of a lane trade places, so
                // they meet head-on. The pillar begins at z = 4, beside the lanes.
                float z = -2f + i;
                agents.Add(NavWorld.Agent(new Vector3(-6, 0, z), Stopping));
                goals.Add(new Vector3(6, 0, z));
                agents.Add(NavWorld.Agent(new Vector3(6, 0, z), Stopping));
                goals.Add(new Vector3(-6, 0, z));
            }
        });
        for (int i = 0; i < agents.Count; i++) Assert.True(agents[i].SetDestination(goals[i]));
        // A path is not ready when the destination is accepted, so the wait below also checks that
        // none is pending before it looks at the remaining distance.
        Assert.True(agents[0].PathPending);
        float closest = float.MaxValue;
        t.Host.AfterFrame = () =>
        {
            for (int i = 0; i < agents.Count; i++)
                for (int j = i + 1; j < agents.Count; j++)
                    closest = MathF.Min(closest, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
        };

        t.Host.RunUntil(() => agents.TrueForAll(a => !a.PathPending && a.RemainingDistance <= Stopping + 0.01f), 20f,
            "every agent is within its stopping distance");
        // Arrival only means being within range; the extra second gives the agents time to come to
        // rest before their speed is judged.
        t.Host.RunSeconds(1f);
        bool settled = agents.TrueForAll(a => a.Velocity.Length() < 0.05f && a.PathStatus == NavMeshPathStatus.Complete);
        // The positions are copied into arrays here, before the engine is disposed on return.
        return (agents.Select(a => a.Transform.Position).ToArray(), goals.ToArray(), closest, settled);
    }

    [Fact]
    public void Agents_crossing_head_on_reach_their_spots_without_overlapping_and_stop_within_the_stopping_distance()
    {
        var run = RunCrossing();

        // The limit is 0.57 m between centres: twice 0.3, less 5 percent for a slight squeeze.
        Assert.True(run.Closest >= 2 * 0.3f * 0.95f, $"closest approach {run.Closest:0.###} m");
        Assert.True(run.Settled, "every agent has come to rest on a complete path");
        for (int i = 0; i < run.Ends.Length; i++)
            Assert.InRange(Vector3.Distance(run.Ends[i], run.Goals[i]), 0f, Stopping + 0.05f);
        // The same run again ends in exactly the same places.
        Assert.Equal(run.Ends, RunCrossing().Ends);
    }

    [Fact]
    public void Agents_set_down_in_one_another_part_at_a_walk_and_do_not_glide_on()
    {
        using var t = new TestEngine();
        var agents = new List<NavMeshAgent>();
        // Five bodies put in a space the size of one, as a floor change sets a group down in a small arrival spot.
        var spots = new[] { new Vector3(0, 0, 0), new Vector3(0.1f, 0, 0.05f), new Vector3(-0.12f, 0, 0.08f), new Vector3(0.05f, 0, -0.1f), new Vector3(0, 0, 0.02f) };
        t.LoadEmpty(() =>
        {
            new NavWorld().Floor(0f, 20f);
            foreach (var p in spots) agents.Add(NavWorld.Agent(p));
        });
        var last = agents.Select(a => a.Transform.Position).ToArray();
        float fastest = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            t.Host.Step();
            for (int i = 0; i < agents.Count; i++)
            {
                var now = agents[i].Transform.Position;
                // Speed is taken from the distance really covered in a frame, so a push that moves
                // an agent counts whatever its Velocity says.
                fastest = MathF.Max(fastest, Vector3.Distance(now, last[i]) / t.Host.FrameDelta);
                last[i] = now;
            }
        }

        // No faster than a walk, pushed by several at once.
        Assert.True(fastest <= 1.5f, $"the fastest agent moved at {fastest:0.00} m/s");
        for (int i = 0; i < agents.Count; i++)
        {
            // After 180 steps the parting must be over: each agent is at rest and each pair is at
            // least 0.594 m apart.
            Assert.True(agents[i].Velocity.Length() < 0.01f, $"agent {i} stands still once apart");
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(last[i], last[j]) >= 2 * 0.3f * 0.99f, $"agents {i} and {j} stand apart");
        }
        // Apart, they stay where the parting left them: none slid on across the floor.
        Assert.All(last, p => Assert.True(p.Length() < 1.2f, $"an agent ended at {p}"));
    }

    [Fact]
    public void Stop_resume_warp_and_disable_behave()
    {
        using var t = new TestEngine();
        NavMeshAgent agent = null!, stray = null!;
        t.LoadEmpty(() =>
        {
            new NavWorld().Floor(0f, 20f);
            agent = NavWorld.Agent(new Vector3(-5, 0.5f, 0));
            // Half a metre above the floor still snaps down; 5 m does not, so this agent is off
            // the mesh and refuses a destination.
            stray = NavWorld.Agent(new Vector3(0, 5f, 0)); // far above the floor
        });
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.Transform.Position.Y); // snapped onto the floor
        Assert.False(stray.IsOnNavMesh);
        Assert.False(stray.SetDestination(Vector3.Zero));

        agent.SetDestination(new Vector3(5, 0, 0));
        t.Host.RunSeconds(1f);
        float moved = agent.Transform.Position.X;
        // More than 1 m covered from x = -5 in the first second, and facing the way it walks.
        Assert.True(moved > -4f && agent.HasPath && agent.Transform.Forward.X > 0.9f);

        agent.IsStopped = true;
        // The agent gets a second to come to a halt before its place is noted, since the
        // comparison below is exact. The path is kept, so Resume needs no new destination.
        t.Host.RunSeconds(1f);
        var held = agent.Transform.Position;
        t.Host.RunSeconds(0.5f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.Resume();
        t.Host.RunUntil(() => agent.RemainingDistance < 0.01f, 10f, "the agent arrives");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.02f);

        Assert.True(agent.Warp(new Vector3(-3, 0.3f, 3)));
        // The warp lands on the floor, 0.3 m below the point given, and drops the old path.
        Assert.Equal(new Vector3(-3, 0, 3), agent.Transform.Position);
        Assert.False(agent.HasPath);

        // Disabled, the agent leaves the object to code; re-enabled, it stands where it was put.
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        agent.Transform.Position = new Vector3(2, 0, -2);
        t.Host.Step();
        Assert.Equal(new Vector3(2, 0, -2), agent.Transform.Position);
        agent.Enabled = true;
        // Accepted right after enabling, with no step between, so the agent is back on the mesh at
        // once.
        Assert.True(agent.SetDestination(new Vector3(2, 0, 2)));
        // Having a path is checked first, so the wait can't end on a remaining distance read
        // before the new path exists.
        t.Host.RunUntil(() => agent.HasPath && agent.RemainingDistance < 0.01f, 10f, "the agent arrives again");
    }

    [Fact]
    public void An_agent_walks_round_a_non_carving_obstacle_in_its_way()
    {
        using var t = new TestEngine();
        NavMeshAgent agent = null!;
        t.LoadEmpty(() =>
        {
            new NavWorld().Floor(0f, 20f);
            var crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(0, 0.5f, 0);
            crate.AddComponent<NavMeshObstacle>().Size = new Vector3(1f, 1f, 1f);
            agent = NavWorld.Agent(new Vector3(-5, 0, 0));
        });
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path);
        // Two corners are just the start and the end: a straight line through the crate. Going
        // round it is therefore left to the agent's steering.
        Assert.Equal(2, path.CornerCount); // paths ignore it

        agent.SetDestination(new Vector3(5, 0, 0));
        float deepest = float.MaxValue;
        t.Host.AfterFrame = () =>
        {
            var p = agent.Transform.Position;
            // Clearance from a crate reaching 0.5 m each way from the origin: at (0.2, 0.85) it is
            // 0.85 - 0.5 = 0.35. Past a corner this reads lower than the true distance, so it
            // never flatters the agent.
            deepest = MathF.Min(deepest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) - 0.5f);
        };
        t.Host.RunUntil(() => agent.HasPath && agent.RemainingDistance < 0.01f, 15f, "the agent is past the crate");

        // The agent's centre must keep at least nine tenths of its radius from the crate's sides.
        Assert.True(deepest >= agent.Radius * 0.9f, $"came within {deepest:0.###} m of the crate");
    }
}
