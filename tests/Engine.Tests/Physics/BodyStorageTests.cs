using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class BodyStorageTests
{
    public enum Meeting
    {
        // A walking capsule (kinematic) brushes one bin for the first time.
        KinematicIntoOneCrate,
        // The same capsule wide enough to press on a row of seven bins at once.
        KinematicIntoSevenCrates,
        // A jointed pair of kinematic bones (a limb) sweeps into a bin: the joint's connections are held already.
        JointedBonesIntoCrate,
        // A ball dropped on a ledge nothing has touched yet.
        BallOntoFreshLedge,
    }

    /// <summary>
    /// Jitter2 grows a body's own set of contacts and list of connections on its first contact and at each
    /// new peak; in a crowd past its first minute that was the last garbage of a frame (a capsule that first
    /// brushes a bin: 168 B). A body made by the engine holds room for the contacts a body of its kind meets.
    /// </summary>
    [Theory]
    [InlineData(Meeting.KinematicIntoOneCrate, 1)]
    [InlineData(Meeting.KinematicIntoSevenCrates, 7)]
    [InlineData(Meeting.JointedBonesIntoCrate, 1)]
    [InlineData(Meeting.BallOntoFreshLedge, 0)]
    public void A_body_meets_its_first_contacts_without_growing_its_lists(Meeting meeting, int crates)
    {
        using var t = PhysicsScene.Create();
        PhysicsScene.Floor();
        var measured = Set(meeting, crates);
        // Everything settles: the bins rest on the floor, the joint is built.
        t.Host.RunFrames(30);
        if (measured.Ball is not null) measured.Ball.IsKinematic = false;
        var world = t.Engine.System<PhysicsSystem>().World;
        var room = world.RigidBodies.ToDictionary(b => b, BodyStorage.Room);

        int held = 0;
        for (int i = 0; i < 60; i++)
        {
            measured.Step(t);
            held = Math.Max(held, measured.Mover.Body!.Contacts.Count);
        }

        measured.Check();
        Assert.True(held >= Math.Max(1, crates), $"the mover held {held} contacts at most");
        Assert.All(world.RigidBodies, b => Assert.Equal(room[b], BodyStorage.Room(b)));
    }

    private sealed class Group(Rigidbody mover)
    {
        public readonly Rigidbody Mover = mover;
        public Transform? Pusher;
        public Rigidbody? Ball;
        public readonly List<Transform> Bins = new();

        public void Step(TestEngine t)
        {
            if (Pusher is not null) Pusher.Position += new Vector3(0, 0, 0.04f);
            t.Host.Step();
        }

        public void Check()
        {
            if (Ball is not null) Assert.True(Ball.Transform.Position.Y > 2f, $"the ball is at {Ball.Transform.Position}, not on the ledge");
            Assert.All(Bins, b => Assert.True(b.Position.Z > 0.2f, $"{b.Name} was not pushed: at {b.Position}"));
        }
    }

    private static Group Set(Meeting meeting, int crates)
    {
        if (meeting == Meeting.BallOntoFreshLedge)
        {
            PhysicsScene.Box("Ledge", new Vector3(0, 2f, 0), new Vector3(2, 0.2f, 2));
            // Held until the measured steps.
            var ball = PhysicsScene.Ball("Ball", new Vector3(0, 2.9f, 0), 0.3f);
            var held = PhysicsScene.Body(ball, kinematic: true);
            return new Group(held) { Ball = held };
        }
        var bins = new List<Transform>();
        for (int i = 0; i < crates; i++)
        {
            var bin = PhysicsScene.Box("Crate" + i, new Vector3(-3f + i * 1f, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f));
            PhysicsScene.Body(bin, mass: 2f);
            bins.Add(bin.Transform);
        }
        var pusher = PhysicsScene.Box("Pusher", new Vector3(-3f + (crates - 1) * 0.5f, 0.5f, -2.5f), new Vector3(crates + 0.5f, 1f, 0.5f));
        var body = PhysicsScene.Body(pusher, kinematic: true);
        if (meeting == Meeting.JointedBonesIntoCrate)
        {
            var lower = PhysicsScene.Box("Forearm", pusher.Transform.Position + new Vector3(0, 0, -0.6f), new Vector3(0.3f, 0.3f, 0.6f));
            lower.Transform.SetParent(pusher.Transform, true);
            PhysicsScene.Body(lower, kinematic: true);
            lower.AddComponent<CharacterJoint>().ConnectedBody = body;
        }
        var g = new Group(body) { Pusher = pusher.Transform };
        g.Bins.AddRange(bins);
        return g;
    }
}
