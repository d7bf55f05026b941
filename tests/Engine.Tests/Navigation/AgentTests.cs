using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public class AgentTests
{
    [Fact]
    public void Agents_crossing_head_on_reach_their_spots_without_overlapping_and_stop_short_by_the_stopping_distance()
    {
        using var t = new TestEngine();
        var agents = new List<NavMeshAgent>();
        var goals = new List<Vector3>();
        const float stopping = 0.3f;
        t.LoadEmpty(() =>
        {
            var w = new NavWorld();
            w.Floor(0f, 24f);
            w.Box(new Vector3(-1, 0, 4), new Vector3(1, 2, 6)); // a pillar beside the crossing
            for (int i = 0; i < 5; i++)
            {
                float z = -2f + i;
                agents.Add(NavWorld.Agent(new Vector3(-6, 0, z), stopping));
                goals.Add(new Vector3(6, 0, z));
                agents.Add(NavWorld.Agent(new Vector3(6, 0, z), stopping));
                goals.Add(new Vector3(-6, 0, z));
            }
        });
        for (int i = 0; i < agents.Count; i++) Assert.True(agents[i].SetDestination(goals[i]));
        Assert.True(agents[0].PathPending);
        float closest = float.MaxValue;
        t.Host.AfterFrame = () =>
        {
            for (int i = 0; i < agents.Count; i++)
                for (int j = i + 1; j < agents.Count; j++)
                    closest = MathF.Min(closest, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
        };

        t.Host.RunUntil(() => agents.TrueForAll(a => !a.PathPending && a.RemainingDistance <= stopping + 0.01f), 20f,
            "every agent is within its stopping distance");
        t.Host.RunSeconds(1f);

        Assert.True(closest >= 2 * 0.3f * 0.95f, $"closest approach {closest:0.###} m");
        for (int i = 0; i < agents.Count; i++)
        {
            float d = Vector3.Distance(agents[i].Transform.Position, goals[i]);
            Assert.InRange(d, stopping - 0.15f, stopping + 0.05f);
            Assert.True(agents[i].Velocity.Length() < 0.05f, $"agent {i} still moves at {agents[i].Velocity.Length()}");
            Assert.Equal(NavMeshPathStatus.Complete, agents[i].PathStatus);
        }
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
            stray = NavWorld.Agent(new Vector3(0, 5f, 0)); // far above the floor
        });
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.Transform.Position.Y); // snapped onto the floor
        Assert.False(stray.IsOnNavMesh);
        Assert.False(stray.SetDestination(Vector3.Zero));

        agent.SetDestination(new Vector3(5, 0, 0));
        t.Host.RunSeconds(1f);
        float moved = agent.Transform.Position.X;
        Assert.True(moved > -4f && agent.HasPath && agent.Transform.Forward.X > 0.9f);

        agent.IsStopped = true;
        t.Host.RunSeconds(1f);
        var held = agent.Transform.Position;
        t.Host.RunSeconds(0.5f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.Resume();
        t.Host.RunUntil(() => agent.RemainingDistance < 0.01f, 10f, "the agent arrives");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.02f);

        Assert.True(agent.Warp(new Vector3(-3, 0.3f, 3)));
        Assert.Equal(new Vector3(-3, 0, 3), agent.Transform.Position);
        Assert.False(agent.HasPath);

        // Disabled, the agent leaves the object to code; re-enabled, it stands where it was put.
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        agent.Transform.Position = new Vector3(2, 0, -2);
        t.Host.Step();
        Assert.Equal(new Vector3(2, 0, -2), agent.Transform.Position);
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(2, 0, 2)));
        t.Host.RunUntil(() => agent.HasPath && agent.RemainingDistance < 0.01f, 10f, "the agent arrives again");
    }
}
