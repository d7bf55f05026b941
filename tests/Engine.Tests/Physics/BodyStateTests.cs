/*
 * Guards two caches inside the physics system against going stale: the per-body state array and
 * the host copied into each trigger's entry. Each theory builds a small scene, steps it once so
 * the caches are filled, applies the one change named by its argument, then steps on while
 * checking the caches after each step. The first also compares bodies with their transforms; the
 * second also checks that a moving sensor reports one enter and one exit. The consistency checks
 * come from PhysicsSystem, and the scene helpers from PhysicsScene.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>The step reads each body's pose, kind and pending moves from a compact array kept beside the
/// bodies, and each trigger's host from a copy in the trigger list: both must follow every change.</summary>
public class BodyStateTests
{
    [Theory]
    [InlineData("added")]
    [InlineData("removed from the middle")]
    [InlineData("removed and enabled again")]
    [InlineData("destroyed")]
    [InlineData("made dynamic")]
    [InlineData("made kinematic")]
    [InlineData("re-parented")]
    [InlineData("teleported")]
    [InlineData("moved by MovePosition")]
    public void The_body_state_follows_each_change_and_the_bodies_follow_their_transforms(string change)
    {
        using var t = PhysicsScene.Create();
        var physics = t.Engine.System<PhysicsSystem>();
        PhysicsScene.Floor();
        // The order in which the system is expected to hold its bodies. Each case below must edit
        // this list just as the change edits the system's own, or the consistency check fails.
        var order = new List<Rigidbody>();
        var rig = new GameObject("Rig");
        for (int i = 0; i < 5; i++)
        {
            var bone = PhysicsScene.Box("Bone" + i, new Vector3(i * 2f, 2f, 0), new Vector3(0.3f, 0.3f, 0.3f), parent: rig.Transform);
            var rb = PhysicsScene.Body(bone, kinematic: true);
            rb.UseGravity = false;
            order.Add(rb);
        }
        // The crate is the one dynamic body and the last in the list, which is why later cases
        // reach it as order[^1].
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 5f, 4f), new Vector3(0.5f, 0.5f, 0.5f));
        order.Add(PhysicsScene.Body(crate));
        t.Host.Step();
        Assert.True(physics.BodyStateConsistent(order));

        // Taken from the middle, so that removing it shifts or replaces entries behind it, where a
        // stale index would show.
        var middle = order[2];
        switch (change)
        {
            case "added":
                var extra = PhysicsScene.Box("Extra", new Vector3(-3f, 2f, 0), new Vector3(0.3f, 0.3f, 0.3f));
                order.Add(PhysicsScene.Body(extra, kinematic: true));
                break;
            case "removed from the middle":
                middle.Enabled = false;
                order.Remove(middle);
                break;
            case "removed and enabled again":
                middle.Enabled = false;
                // The step between lets the system run without the body, so enabling it is a true
                // re-entry.
                t.Host.Step();
                middle.Enabled = true;
                // A body enabled again joins at the end and does not get its old place back.
                order.Remove(middle);
                order.Add(middle);
                break;
            case "destroyed":
                EngineObject.Destroy(middle.GameObject);
                order.Remove(middle);
                break;
            case "made dynamic":
                middle.IsKinematic = false;
                middle.UseGravity = true;
                break;
            case "made kinematic":
                order[^1].IsKinematic = true;
                break;
            case "re-parented":
                var arm = new GameObject("Arm");
                arm.Transform.Position = new Vector3(0, 3f, -2f);
                arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
                // Keeping the local pose makes the world pose jump: local (4, 2, 0) under the
                // turned arm lands near (3.06, 5, -4.58). The bone also leaves the rig, so the
                // rig's walk no longer carries it.
                middle.Transform.SetParent(arm.Transform, false);
                break;
            case "teleported":
                order[^1].Transform.Position = new Vector3(3f, 4f, 4f);
                break;
            case "moved by MovePosition":
                middle.MovePosition(new Vector3(4.1f, 2.2f, 0.3f));
                // The move only waits here; the next step consumes it, and the loop below asserts
                // that nothing is pending any more.
                Assert.True(physics.BodyStateOf(middle)!.Value.Pending);
                break;
        }
        // A destroyed body leaves at the end of its frame.
        if (change != "destroyed") Assert.True(physics.BodyStateConsistent(order));
        for (int frame = 0; frame < 3; frame++)
        {
            // The rig walks on: each bone's body follows its transform within the step.
            rig.Transform.Position += new Vector3(0.05f, 0, 0.02f);
            // Turning the rig as well as sliding it changes the bones' world poses through their
            // parent, without any write to the bones themselves.
            rig.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f);
            t.Host.Step();
            Assert.True(physics.BodyStateConsistent(order));
            foreach (var rb in order)
            {
                var state = physics.BodyStateOf(rb)!.Value;
                // Holds for each kind of body: no move may outlive the step that should have
                // applied it.
                Assert.False(state.Pending);
                if (rb.IsKinematic)
                {
                    // A kinematic body stands where its transform is, and its synced pose is that pose (to the
                    // rounding of a pose written back through the rig).
                    Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 1e-4f, $"{rb.Name} at {rb.Position}, its transform at {rb.Transform.Position}");
                    Assert.True(Vector3.Distance(state.SyncedPos, rb.Transform.Position) < 1e-5f, $"{rb.Name} synced at {state.SyncedPos}");
                    // A quaternion and its negative are the same rotation, so the sign of the dot
                    // product is dropped.
                    Assert.True(MathF.Abs(Quaternion.Dot(state.SyncedRot, rb.Transform.Rotation)) > 0.99999f);
                }
                else
                {
                    // A dynamic body drives its transform.
                    Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 1e-5f, $"{rb.Name} at {rb.Position}, its transform at {rb.Transform.Position}");
                }
            }
        }
        switch (change)
        {
            case "made dynamic":
                // The rig slides in X and Z and turns about Y, so it cannot change the bone's
                // height; a drop below 2 can only come from falling.
                Assert.True(middle.Transform.Position.Y < 2f, "the bone let go falls");
                break;
            case "made kinematic":
                // The crate was in mid-air, so an exactly equal height after ten frames shows that
                // gravity no longer moves it.
                float y = order[^1].Transform.Position.Y;
                t.Host.RunFrames(10);
                Assert.Equal(y, order[^1].Transform.Position.Y);
                break;
            case "teleported":
                // The margin covers the short fall during the three frames since the teleport.
                Assert.True(Vector3.Distance(order[^1].Transform.Position, new Vector3(3f, 4f, 4f)) < 0.2f);
                break;
            // The rig's position cancels out of the difference, leaving the bone's distance from
            // its target. The 0.3 allows for the rig carrying the bone on after it landed.
            case "moved by MovePosition":
                // The transform was written from the body, which landed where it was sent.
                Assert.True(Vector3.Distance(middle.Transform.Position - rig.Transform.Position, new Vector3(4.1f, 2.2f, 0.3f) - rig.Transform.Position) < 0.3f);
                break;
        }
    }

    /// <summary>
    /// Runs the same pass through the post for each kind of host change. The sensor's path does not
    /// depend on its parent, so each case must end with the same journal.
    /// </summary>
    [Theory]
    [InlineData("as it was")]
    [InlineData("its body removed")]
    [InlineData("given a body")]
    [InlineData("moved onto another body")]
    [InlineData("made solid and a trigger again")]
    public void A_trigger_keeps_finding_what_it_passes_as_its_host_changes(string change)
    {
        using var t = PhysicsScene.Create();
        var physics = t.Engine.System<PhysicsSystem>();
        var journal = new List<string>();
        var carrier = new GameObject("Carrier");
        carrier.Transform.Position = new Vector3(-3f, 1f, 0);
        var carrierBody = PhysicsScene.Body(carrier, kinematic: true);
        carrierBody.UseGravity = false;
        // Starts where the carrier is and later moves in step with it, so the sensor follows the
        // same path under either parent. It has no body until the case that needs one.
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(-3f, 1f, 0);
        var sensor = PhysicsScene.Box("Sensor", new Vector3(-3f, 1f, 0), new Vector3(0.3f, 0.3f, 0.3f), trigger: true, parent: carrier.Transform);
        ContactLog.On(sensor, journal);
        var post = PhysicsScene.Box("Post", new Vector3(0, 1f, 0), new Vector3(0.5f, 2f, 2f));
        PhysicsScene.Body(post, kinematic: true).UseGravity = false;
        t.Host.Step();
        Assert.True(physics.TriggerHostsConsistent());
        switch (change)
        {
            case "its body removed":
                carrierBody.Enabled = false;
                break;
            case "given a body":
                // The carrier's body goes first and a step runs without it, so the sensor passes
                // from one host to none and then to a body of its own.
                carrierBody.Enabled = false;
                t.Host.Step();
                PhysicsScene.Body(sensor, kinematic: true).UseGravity = false;
                break;
            case "moved onto another body":
                PhysicsScene.Body(other, kinematic: true).UseGravity = false;
                // Keeps the world pose, so the sensor changes host without moving.
                sensor.Transform.SetParent(other.Transform, true);
                break;
            case "made solid and a trigger again":
                sensor.GetComponent<BoxCollider>()!.IsTrigger = false;
                // A step runs while the collider is solid, so the system sees it stop being a
                // trigger before it becomes one again.
                t.Host.Step();
                sensor.GetComponent<BoxCollider>()!.IsTrigger = true;
                break;
        }
        // Sixty steps of 0.1 carry the sensor from x = -3 to 3. With half widths of 0.15 and 0.25
        // it overlaps the post between about -0.4 and 0.4, so it has to enter and leave once.
        for (int i = 0; i < 60; i++)
        {
            carrier.Transform.Position += new Vector3(0.1f, 0, 0);
            other.Transform.Position += new Vector3(0.1f, 0, 0);
            t.Host.Step();
            Assert.True(physics.TriggerHostsConsistent());
        }
        // Stay events depend on how many steps the overlap lasts, so they are left out. A host
        // change that lost or restarted the contact would show as a missing or second Enter or
        // Exit.
        Assert.Equal(new[] { "Sensor.Enter:Post", "Sensor.Exit:Post" }, journal.Where(e => !e.Contains(".Stay:", StringComparison.Ordinal)).ToArray());
    }
}
