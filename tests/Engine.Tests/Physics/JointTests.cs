/*
 * Tests joints between rigidbodies: that they hold bodies together within their limits, and that
 * their constraints are built, rebuilt or taken down at the right moments. A joint sits on its own
 * body's object and names the other through ConnectedBody. Stepping the host turns that into the
 * constraints listed in Built, with the connected body as Body1 and the joint's own as Body2, and
 * Builds counts how often it happened. A change to a joint or body is therefore followed by at
 * least one step before the result is checked.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void A_chain_of_three_limited_bones_falls_and_rests_within_its_limits()
    {
        using var t = PhysicsScene.Create();
        PhysicsScene.Floor();
        // Three capsule bones along +X, 0.5 m each, dropped from 3 m with a spin.
        var bones = new Rigidbody[3];
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Bone" + i);
            go.Transform.Position = new Vector3(i * 0.5f, 3f, 0);
            var capsule = go.AddComponent<CapsuleCollider>();
            // The capsule lies along X with its centre shifted by half its height, so a bone runs
            // from its own origin to local x = 0.5, exactly where the next bone's origin is
            // placed.
            capsule.Direction = 0;
            capsule.Radius = 0.08f;
            capsule.Height = 0.5f;
            capsule.Center = new Vector3(0.25f, 0, 0);
            bones[i] = PhysicsScene.Body(go, mass: 5f);
        }
        var shoulder = bones[1].GameObject.AddComponent<CharacterJoint>();
        shoulder.ConnectedBody = bones[0];
        shoulder.SwingLimit = 40f;
        shoulder.LowTwistLimit = -15f;
        shoulder.HighTwistLimit = 15f;
        var elbow = bones[2].GameObject.AddComponent<HingeJoint>();
        elbow.ConnectedBody = bones[1];
        elbow.Axis = Vector3.UnitZ;
        elbow.UseLimits = true;
        elbow.MinAngle = -120f;
        elbow.MaxAngle = 0f;
        t.Host.Step();
        // The two end bones get different motions, which loads both joints while the chain falls.
        bones[0].Velocity = new Vector3(1.5f, 0, 1f);
        bones[2].AngularVelocity = new Vector3(0, 4f, 6f);

        float worstGap = 0f, worstSwing = 0f, worstHinge = 0f;
        // 250 steps of 0.02 s make 5 s. The worst values are gathered all the way through, because
        // a joint that opens on impact may have closed again by the time the chain rests.
        for (int i = 0; i < 250; i++)
        {
            t.Host.Step();
            for (int b = 1; b < 3; b++)
            {
                // The far end of one bone should coincide with the origin of the next; the
                // distance between them is how far the socket has opened.
                var tip = bones[b - 1].Transform.TransformPoint(new Vector3(0.5f, 0, 0));
                worstGap = MathF.Max(worstGap, Vector3.Distance(tip, bones[b].Transform.Position));
            }
            worstSwing = MathF.Max(worstSwing, shoulder.SwingAngle);
            // Degrees outside the range -120 to 0. An angle of 3 gives max(3, -123) = 3, an angle
            // of -125 gives max(-125, 5) = 5, and one inside gives a negative number that leaves
            // the worst value alone.
            worstHinge = MathF.Max(worstHinge, MathF.Max(elbow.Angle - 0f, -120f - elbow.Angle));
        }

        Assert.True(worstGap < 0.03f, $"sockets opened by {worstGap} m");
        // Impacts may push past a limit for a moment, so the swing is allowed 7° beyond its 40°
        // and the hinge 6°. The twist is read only at the end and gets 2° beyond its 15°.
        Assert.True(worstSwing < 47f, $"swing reached {worstSwing}°");
        Assert.True(worstHinge < 6f, $"hinge left its range by {worstHinge}°");
        Assert.InRange(shoulder.TwistAngle, -17f, 17f);
        foreach (var b in bones)
        {
            Assert.True(b.Velocity.Length() < 0.05f, $"{b.Name} still moving at {b.Velocity.Length()} m/s");
            // A bone lying flat has its axis at the capsule's radius, 0.08 m; the range leaves
            // room for one propped on another.
            Assert.InRange(b.Transform.Position.Y, 0.05f, 0.3f);
        }
    }

    /// <summary>A built joint is left alone from step to step; a body under it that goes, or comes back as a
    /// new body, rebuilds it on the bodies there are now, or takes it down.</summary>
    [Theory]
    [InlineData("the upper arm's body is switched off and on")]
    [InlineData("the forearm's own body is switched off and on")]
    [InlineData("the upper arm is destroyed")]
    public void A_joint_follows_the_bodies_it_joins_when_they_go_or_come_back(string how)
    {
        using var t = PhysicsScene.Create();
        var upper = PhysicsScene.Body(PhysicsScene.Box("Upper", new Vector3(0, 3, 0), new Vector3(0.2f, 0.5f, 0.2f)), kinematic: true);
        var fore = PhysicsScene.Body(PhysicsScene.Box("Fore", new Vector3(0, 2.4f, 0), new Vector3(0.2f, 0.5f, 0.2f)));
        var elbow = fore.GameObject.AddComponent<HingeJoint>();
        elbow.ConnectedBody = upper;
        // Puts the hinge at y = 2.7, midway between the forearm's top at 2.65 and the upper arm's
        // bottom at 2.75.
        elbow.Anchor = new Vector3(0, 0.3f, 0);
        t.Host.RunFrames(3);
        Assert.NotEmpty(elbow.Built);
        Assert.All(elbow.Built, c => Assert.Same(upper.Body, c.Body1));

        // The row's text selects the case, so rewording an InlineData string can change which body
        // is switched or whether one is destroyed.
        var changed = how.Contains("forearm", StringComparison.Ordinal) ? fore : upper;
        if (how.Contains("destroyed", StringComparison.Ordinal)) EngineObject.Destroy(upper.GameObject);
        else
        {
            changed.Enabled = false;
            // The physics has to run once with the body off; without this step the switch would be
            // undone before any step had seen it.
            t.Host.Step();
            changed.Enabled = true;
        }
        t.Host.RunFrames(3);

        if (how.Contains("destroyed", StringComparison.Ordinal))
        {
            Assert.Empty(elbow.Built);
            return;
        }
        Assert.NotEmpty(elbow.Built);
        Assert.All(elbow.Built, c =>
        {
            Assert.True(c.IsValid);
            Assert.Same(upper.Body, c.Body1);
            Assert.Same(fore.Body, c.Body2);
        });
    }

    /// <summary>A joint stays as it was built until the joint or a body changes; a crowd's joints are not
    /// looked at on every step, and a joint with every axis free (which has no constraints) is not built
    /// again on each.</summary>
    [Theory]
    [InlineData("every axis free")]
    [InlineData("a hinge")]
    public void A_joint_is_built_once_and_again_only_when_it_or_a_body_changes(string kind)
    {
        using var t = PhysicsScene.Create();
        var upper = PhysicsScene.Body(PhysicsScene.Box("Upper", new Vector3(0, 3, 0), new Vector3(0.2f, 0.5f, 0.2f)), kinematic: true);
        var fore = PhysicsScene.Body(PhysicsScene.Box("Fore", new Vector3(0, 2.4f, 0), new Vector3(0.2f, 0.5f, 0.2f)), kinematic: true);
        Joint joint = kind == "a hinge" ? fore.GameObject.AddComponent<HingeJoint>() : fore.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = upper;
        t.Host.RunFrames(30);
        // Thirty frames, one build. The free joint has an empty Built even when it is done, so
        // emptiness alone cannot mean that a joint still needs building.
        Assert.Equal(1, joint.Builds);
        Assert.Equal(kind == "a hinge", joint.Built.Count > 0);

        joint.Anchor = new Vector3(0, 0.3f, 0);
        t.Host.RunFrames(30);
        Assert.Equal(2, joint.Builds);

        // Another body coming or going has every joint looked at: this one stands as it is.
        var other = PhysicsScene.Body(PhysicsScene.Box("Other", new Vector3(3, 3, 0), Vector3.One), kinematic: true);
        t.Host.RunFrames(2);
        EngineObject.Destroy(other.GameObject);
        t.Host.RunFrames(2);
        Assert.Equal(2, joint.Builds);

        // Off and on again cost one build together, taking the count from 2 to 3.
        upper.Enabled = false;
        t.Host.RunFrames(5);
        upper.Enabled = true;
        t.Host.RunFrames(5);
        Assert.Equal(3, joint.Builds);
        Assert.All(joint.Built, c => Assert.Same(upper.Body, c.Body1));
    }

    [Fact]
    public void A_joint_made_before_its_own_body_is_built_when_the_body_comes()
    {
        using var t = PhysicsScene.Create();
        var upper = PhysicsScene.Body(PhysicsScene.Box("Upper", new Vector3(0, 3, 0), new Vector3(0.2f, 0.5f, 0.2f)), kinematic: true);
        var fore = PhysicsScene.Box("Fore", new Vector3(0, 2.4f, 0), new Vector3(0.2f, 0.5f, 0.2f));
        var elbow = fore.AddComponent<HingeJoint>();
        elbow.ConnectedBody = upper;
        t.Host.RunFrames(10);
        // ConnectedBody alone is not enough: without a body of its own the joint waits, with no
        // constraints.
        Assert.Empty(elbow.Built);

        var rb = PhysicsScene.Body(fore);
        t.Host.RunFrames(2);
        Assert.NotEmpty(elbow.Built);
        Assert.All(elbow.Built, c => Assert.Same(rb.Body, c.Body2));
    }

    [Fact]
    public void A_configurable_joint_with_locked_axes_holds_a_body_to_the_world()
    {
        using var t = PhysicsScene.Create();
        var go = PhysicsScene.Ball("Knee", new Vector3(1, 2, 3), 0.2f);
        var rb = PhysicsScene.Body(go);
        // No ConnectedBody is set, so the joint ties the ball to the world itself.
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.ConfiguredInWorldSpace = true;
        joint.XMotion = ConfigurableJointMotion.Locked;
        joint.YMotion = ConfigurableJointMotion.Free;
        joint.ZMotion = ConfigurableJointMotion.Locked;
        t.Host.Step();
        // Left free, the ball would travel about 3 m along both X and Z in the second that
        // follows; the locked axes must hold it to two decimals.
        rb.Velocity = new Vector3(3, 0, -3);
        t.Host.RunSeconds(1f);

        Assert.Equal(1f, go.Transform.Position.X, 2);
        Assert.Equal(3f, go.Transform.Position.Z, 2);
        Assert.True(go.Transform.Position.Y < -1f, "free along Y, so it falls");

        EngineObject.Destroy(joint);
        // Lets the removal take effect before the new push. At 3 m/s for 0.5 s the ball then goes
        // from x = 1 to about 2.5, past the bound of 2.
        t.Host.Step();
        rb.Velocity = new Vector3(3, 0, 0);
        t.Host.RunSeconds(0.5f);
        Assert.True(go.Transform.Position.X > 2f);
    }
}
