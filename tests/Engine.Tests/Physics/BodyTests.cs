/*
 * Covers how a Rigidbody and its transform drive each other, and how bodies answer forces, layers,
 * contacts and changes of mass or kind. A kinematic body takes its pose from the transform; a
 * dynamic one writes the transform after each step, and a write to that transform teleports it.
 * Each test builds a scene with PhysicsScene, steps the host and compares poses with values worked
 * out by hand. Changes generally reach the world at the next step, so tests step before they look.
 * The last test hashes a whole run to check that the simulation is repeatable.
 */
using System.Numerics;
using System.Security.Cryptography;
using Engine;

namespace Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Kinematic_body_follows_its_transform_and_pushes_a_dynamic_crate()
    {
        using var t = PhysicsScene.Create();
        PhysicsScene.Floor();
        var pusher = PhysicsScene.Box("Pusher", new Vector3(-4, 0.5f, 0), new Vector3(1, 1, 1));
        var kin = PhysicsScene.Body(pusher, kinematic: true);
        var crate = PhysicsScene.Box("Crate", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1));
        PhysicsScene.Body(crate, mass: 2f);

        // The pusher travels 100 × 0.04 = 4 m, from x = -4 to 0. Its front face ends at 0.5, so a
        // crate 1 m wide must have its centre near 1; the 0.9 below leaves room for slight
        // overlap.
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0); // 2 m/s
            t.Host.Step();
        }

        Assert.Equal(0f, kin.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 0.9f, $"crate at {crate.Transform.Position.X}");
        // Exact, not approximate: a dynamic body's transform is written from the body's own
        // position.
        Assert.Equal(crate.GetComponent<Rigidbody>()!.Position, crate.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_transform_that_is_not_a_number_keeps_its_body_at_its_last_pose_and_the_world_steps_on(bool kinematic)
    {
        using var t = PhysicsScene.Create();
        PhysicsScene.Floor();
        var box = PhysicsScene.Box("Broken", new Vector3(0, 2f, 0), new Vector3(1, 1, 1));
        var body = PhysicsScene.Body(box, kinematic: kinematic);
        var ball = PhysicsScene.Ball("Ball", new Vector3(3, 3, 0));
        PhysicsScene.Body(ball);
        t.Host.RunFrames(5);
        var before = body.Position;

        // One NaN component is enough to make the whole pose unusable.
        box.Transform.Position = new Vector3(float.NaN, 0, 0);
        t.Host.RunFrames(30);

        Assert.True(float.IsFinite(body.Position.X), $"the body went to {body.Position}");
        // Only the kinematic body must stay exactly where it was. The dynamic one is still
        // simulated and may go on falling, so it need only stay finite.
        if (kinematic) Assert.Equal(before, body.Position);
        Assert.True(ball.Transform.Position.Y < 3f, "the rest of the world kept stepping");
        // The bad pose is there for thirty frames, yet it is logged just once.
        Assert.Single(t.Engine.Log.Lines, l => l.Contains("Broken") && l.Contains("not a number"));
    }

    [Fact]
    public void Dynamic_body_drives_its_transform_and_a_transform_write_teleports_it()
    {
        using var t = PhysicsScene.Create();
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 5, 0));
        var rb = PhysicsScene.Body(ball);
        t.Host.RunSeconds(0.5f);
        Assert.InRange(ball.Transform.Position.Y, 3.6f, 3.9f); // 5 - g t^2 / 2 = 3.77

        ball.Transform.Position = new Vector3(10, 5, 0);
        t.Host.Step();
        Assert.Equal(10f, ball.Transform.Position.X, 3);
        // The ball already has speed from its fall, so it drops a little in this step; the margin
        // allows for that.
        Assert.True(ball.Transform.Position.Y > 4.5f);
        // The ray asks the physics world, not the transform, so a hit here proves that the body
        // itself moved.
        Assert.True(Engine.Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);

        t.Host.RunSeconds(2f);
        // At rest on the floor the centre is one radius, 0.5, above it.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(0.5f)] // swept by velocity
    [InlineData(6f)] // too far for one step: teleported
    public void MovePosition_moves_a_kinematic_body_and_its_transform_follows(float distance)
    {
        using var t = PhysicsScene.Create();
        var go = PhysicsScene.Box("Door", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(go, kinematic: true);
        t.Host.Step();

        // MovePosition and MoveRotation set a target that a step carries out; the transform is
        // read only after two steps have run.
        rb.MovePosition(new Vector3(distance, 0, 0));
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        t.Host.Step();
        t.Host.Step();

        Assert.Equal(distance, go.Transform.Position.X, 3);
        Assert.Equal(distance, rb.Position.X, 3);
        // For a turn by an angle about a unit axis, W is the cosine of half the angle, so twice
        // its arccosine gives back the 0.5 radians.
        Assert.Equal(0.5f, 2f * MathF.Acos(go.Transform.Rotation.W), 3);
        Assert.True(Engine.Physics.Raycast(new Vector3(distance, 5, 0), -Vector3.UnitY, out var hit) && hit.Rigidbody == rb);
    }

    [Fact]
    public void A_body_switched_between_kinematic_and_dynamic_keeps_its_pose()
    {
        using var t = PhysicsScene.Create();
        PhysicsScene.Floor();
        var bone = PhysicsScene.Box("Bone", new Vector3(0, 2, 0), new Vector3(0.3f, 0.3f, 0.3f));
        var rb = PhysicsScene.Body(bone, kinematic: true);
        rb.UseGravity = false;
        t.Host.RunFrames(10);
        Assert.Equal(2f, bone.Transform.Position.Y, 3); // kinematic: held by its transform

        bone.Transform.Position = new Vector3(1, 3, 0); // animated pose
        rb.IsKinematic = false;
        rb.UseGravity = true;
        // Read before any step: the switch to dynamic must start from the pose just written to the
        // transform, not from the one of the last step at (0, 2, 0).
        Assert.Equal(new Vector3(1, 3, 0), rb.Position);
        t.Host.RunSeconds(2f);
        // Half the 0.3 box height, so the bone has fallen and lies on the floor.
        Assert.Equal(0.15f, bone.Transform.Position.Y, 2);

        rb.IsKinematic = true;
        bone.Transform.Position = new Vector3(1, 1, 0);
        t.Host.RunFrames(5);
        // Kinematic again, it holds the written pose in mid-air instead of falling on.
        Assert.Equal(new Vector3(1, 1, 0), rb.Position);
    }

    /// <summary>Two solid colliders that are both kinematic or static never touch, so the broad phase holds no
    /// pair of them (a crowd's capsules on the floor and against each other); a body turned dynamic where it
    /// stands meets what is under it at once, not after it has sunk out of its bounds.</summary>
    [Theory]
    [InlineData("a static floor")]
    [InlineData("a kinematic platform")]
    public void A_kinematic_crate_turned_dynamic_where_it_stands_rests_on_what_is_under_it(string under)
    {
        using var t = PhysicsScene.Create();
        var floor = PhysicsScene.Floor();
        // Gives the same floor a kinematic body, so both cases share one geometry and differ only
        // in the kind of support.
        if (under == "a kinematic platform") PhysicsScene.Body(floor, kinematic: true).UseGravity = false;
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = PhysicsScene.Body(crate, kinematic: true);
        // Centres 0.45 apart with widths of 0.5 overlap by 0.05, so the neighbour is also a pair
        // once the crate turns dynamic.
        var neighbour = PhysicsScene.Box("Neighbour", new Vector3(0.45f, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        PhysicsScene.Body(neighbour, kinematic: true);
        t.Host.RunFrames(5);
        Assert.Equal(0, t.Engine.System<PhysicsSystem>().Tree.HashSetInfo.Count);

        rb.IsKinematic = false;
        t.Host.Step();
        // The two pairs are crate with floor and crate with neighbour. Floor and neighbour still
        // make none, as neither is dynamic.
        Assert.Equal(2, t.Engine.System<PhysicsSystem>().Tree.HashSetInfo.Count);
        // The lowest point of the whole run is kept, because a crate that sank and was pushed back
        // out would look right at the end. Its resting height is 0.25.
        float lowest = float.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            t.Host.Step();
            lowest = MathF.Min(lowest, crate.Transform.Position.Y);
        }
        Assert.True(lowest > 0.24f, $"the crate sank to {lowest}");
        Assert.True(crate.Transform.Position.X < 0.2f, "the kinematic neighbour it overlaps pushes it off");
    }

    [Fact]
    public void Forces_drag_gravity_and_frozen_axes()
    {
        using var t = PhysicsScene.Create();
        // The three balls stand 10 m apart along Z so that they cannot touch, and gravity is off
        // so that only the tested effect moves them.
        var a = PhysicsScene.Body(PhysicsScene.Ball("A", new Vector3(0, 10, 0)), mass: 2f);
        a.UseGravity = false;
        a.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse); // 2 m/s
        var b = PhysicsScene.Body(PhysicsScene.Ball("B", new Vector3(0, 10, 10)), mass: 2f);
        b.UseGravity = false;
        b.Constraints = RigidbodyConstraints.FreezePositionX;
        // A velocity change ignores mass: the full 3 m/s acts in Y and carries the ball from 10 to
        // 13 in one second, while the frozen X takes none of it.
        b.AddForce(new Vector3(3, 3, 0), ForceMode.VelocityChange);
        var c = PhysicsScene.Body(PhysicsScene.Ball("C", new Vector3(0, 10, 20)));
        c.UseGravity = false;
        // Undamped, the ball would cover 5 m in the second; drag this strong must stop it almost
        // at once without making the motion unstable or reversing it.
        c.Drag = 10000f;
        c.Velocity = new Vector3(5, 0, 0);
        t.Host.RunSeconds(1f);

        Assert.Equal(2f, a.GameObject.Transform.Position.X, 1);
        Assert.Equal(0f, b.GameObject.Transform.Position.X, 3);
        Assert.Equal(13f, b.GameObject.Transform.Position.Y, 1);
        Assert.True(c.GameObject.Transform.Position.X < 0.15f, $"dragged body at {c.GameObject.Transform.Position.X}");
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through()
    {
        using var t = PhysicsScene.Create();
        Layers.Define(9, "Debris");
        Engine.Physics.IgnoreLayerCollision(9, Layers.Default);
        PhysicsScene.Floor();
        var ghost = PhysicsScene.Ball("Ghost", new Vector3(0, 2, 0));
        ghost.Layer = 9;
        PhysicsScene.Body(ghost);
        var solid = PhysicsScene.Ball("Solid", new Vector3(3, 2, 0));
        PhysicsScene.Body(solid);
        t.Host.RunSeconds(1.5f);

        // Below the floor, so the ghost fell through, while the ball on the default layer rests at
        // its radius.
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 1);
        // Asked with the layers the other way round from the call that set them: the rule is
        // symmetric.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(Layers.Default, 9));
    }

    [Theory]
    [InlineData("crate layer")]
    [InlineData("platform layer")]
    [InlineData("collision matrix")]
    public void A_sleeping_crate_falls_when_it_stops_colliding_with_its_support_at_run_time(string change)
    {
        using var t = PhysicsScene.Create();
        Layers.Define(9, "Debris");
        // In the two layer cases the pair is ignored from the start and a change of layer moves
        // one object into it. In the matrix case the crate is on layer 9 already and the pair is
        // switched off later.
        if (change != "collision matrix") Engine.Physics.IgnoreLayerCollision(9, Layers.Default);
        var platform = PhysicsScene.Box("Platform", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 2.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        if (change == "collision matrix") crate.Layer = 9;
        var rb = PhysicsScene.Body(crate);
        // Sleep is the point of the test: a sleeping body is not simulated, so the change has to
        // wake it as well as drop the contact.
        t.Host.RunUntil(() => rb.IsSleeping, 10f, "the crate rests asleep on the platform");

        switch (change)
        {
            case "crate layer": crate.Layer = 9; break;
            case "platform layer": platform.Layer = 9; break;
            default: Engine.Physics.IgnoreLayerCollision(9, Layers.Default); break;
        }
        t.Host.RunSeconds(1f);

        // On the platform the crate's centre is at 2 + 0.1 + 0.25 = 2.35. The scene has no floor,
        // so once released it falls well below 1 within the second.
        Assert.True(crate.Transform.Position.Y < 1f, $"crate still at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void Collisions_report_enter_and_exit_with_contacts()
    {
        using var t = PhysicsScene.Create();
        var journal = new List<string>();
        ContactLog.On(PhysicsScene.Floor(), journal);
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 1, 0));
        var rb = PhysicsScene.Body(ball);
        // The journal records the floor's side of the contact and the probe the ball's, so both
        // objects must be told.
        var probe = ball.AddComponent<CollisionProbe>();
        t.Host.RunSeconds(1f);
        Assert.Equal(new[] { "Floor.CollisionEnter:Ball" }, journal);
        Assert.NotNull(probe.Last);
        Assert.Equal("Floor", probe.Last!.Collider.Name);
        // Seen from the ball, the normal points up, away from the floor, and the contact point
        // lies on the floor's surface at height 0.
        Assert.Equal(1f, probe.Last.GetContact(0).Normal.Y, 1);
        Assert.Equal(0f, probe.Last.GetContact(0).Point.Y, 1);

        t.Host.RunUntil(() => rb.IsSleeping, 10f, "the ball sleeps on the floor");
        t.Host.RunFrames(20);
        Assert.Equal(new[] { "Floor.CollisionEnter:Ball" }, journal); // asleep is still touching

        // Writing a velocity must also wake the sleeping ball. At 8 m/s upwards it is clear of the
        // floor within the ten frames, which gives a single exit.
        rb.Velocity = new Vector3(0, 8, 0);
        t.Host.RunFrames(10);
        Assert.Equal(new[] { "Floor.CollisionEnter:Ball", "Floor.CollisionExit:Ball" }, journal);
    }

    /// <summary>
    /// Keeps the latest Enter the object received, and stays null until there is one.
    /// </summary>
    private sealed class CollisionProbe : Behaviour
    {
        public Collision? Last;
        protected override void OnCollisionEnter(Collision collision) => Last = collision;
    }

    /// <summary>A step sets the mass only of the bodies marked since the last one: each way a body's mass or
    /// make-up changes must still reach the world, once the body is in it.</summary>
    [Theory]
    [InlineData("set")]
    [InlineData("set while disabled")]
    [InlineData("disabled and enabled in one frame")]
    [InlineData("collider added below")]
    [InlineData("collider removed")]
    public void A_mass_or_collider_change_reaches_the_body_at_the_next_step(string change)
    {
        using var t = PhysicsScene.Create();
        var go = PhysicsScene.Box("Crate", new Vector3(0, 5f, 0), new Vector3(1, 1, 1));
        var rb = PhysicsScene.Body(go, mass: 2f);
        // A child without a body of its own, so its collider counts towards the crate's body and
        // sets its inertia off centre along Z.
        var part = PhysicsScene.Box("Part", new Vector3(0, 5f, 1f), new Vector3(1, 1, 1), parent: go.Transform);
        t.Host.Step();
        Assert.Equal(2f, rb.Body!.Mass, 4);
        // Taken once the body is in the world, as the value that each change below must move.
        var inertia = rb.Body.InverseInertia;
        switch (change)
        {
            case "set":
                rb.Mass = 5f;
                break;
            case "set while disabled":
                rb.Enabled = false;
                // The step takes the body out of the world, so the mass is set while there is
                // nothing to apply it to and has to be picked up on return.
                t.Host.Step();
                rb.Mass = 5f;
                rb.Enabled = true;
                break;
            case "disabled and enabled in one frame":
                rb.Mass = 5f;
                // No step runs between the two writes, so the pending mass must survive leaving
                // and rejoining within one frame.
                rb.Enabled = false;
                rb.Enabled = true;
                break;
            case "collider added below":
                // A collider further out along Z changes the resistance to turning about X, which
                // is the M11 term compared at the end.
                PhysicsScene.Box("More", new Vector3(0, 5f, -2f), new Vector3(1, 1, 1), parent: go.Transform);
                break;
            case "collider removed":
                EngineObject.Destroy(part);
                break;
        }
        // A destroyed collider leaves at the end of its frame, and the body is made anew at the next step.
        t.Host.Step();
        t.Host.Step();
        // Collider changes must leave the mass at the 2 set on the body, as colliders shape only
        // the inertia. Body is read afresh below because it may have been made anew.
        bool massChange = change.StartsWith("set", StringComparison.Ordinal) || change.StartsWith("disabled", StringComparison.Ordinal);
        Assert.Equal(massChange ? 5f : 2f, rb.Body!.Mass, 4);
        // The mass and the spread of the colliders about the centre decide how the body turns.
        Assert.NotEqual(inertia.M11, rb.Body.InverseInertia.M11);
    }

    [Fact]
    public void The_same_run_twice_gives_the_same_digest()
    {
        // Both runs are in one process, each in a new scene, so state left over from the first
        // would also show up as a different digest.
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Drops a mixed stack of twelve spinning balls and boxes and returns a hash of their final
    /// poses. The sideways offsets and growing spin make them collide in ways where a small
    /// difference in order or rounding would spread.
    /// </summary>
    private static string Run()
    {
        using var t = PhysicsScene.Create();
        PhysicsScene.Floor();
        var bodies = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            var go = i % 2 == 0
                ? PhysicsScene.Ball("B" + i, new Vector3(i * 0.1f, 1 + i * 0.7f, 0))
                : PhysicsScene.Box("B" + i, new Vector3(-i * 0.05f, 1 + i * 0.7f, 0.1f), new Vector3(0.6f, 0.4f, 0.8f));
            PhysicsScene.Body(go).AngularVelocity = new Vector3(0.3f * i, 0, 0.1f);
            bodies.Add(go.Transform);
        }
        t.Host.RunSeconds(4f);
        var bytes = new List<byte>();
        foreach (var b in bodies)
        {
            // The raw bits of each float are hashed, so a difference in the last bit of any
            // position or rotation changes the digest; no tolerance applies.
            foreach (var f in new[] { b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.X, b.Rotation.Y, b.Rotation.Z, b.Rotation.W })
                bytes.AddRange(BitConverter.GetBytes(f));
        }
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()));
    }
}
