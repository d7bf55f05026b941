/*
 * Builds small engine scenes, edits transforms, colliders or bodies after the first placement has
 * reached the physics world, and checks by rays cast straight down that the world followed. Each
 * placement test runs a few frames to settle the start, probes it, makes the edit, runs frames
 * again, then probes the new spot and usually the old one, which must be empty. Two tests also
 * read the bookkeeping behind this: the collider count on each transform, and the number of moves
 * queued for the next sync. The last test covers the opposite duty, that a kinematic body which
 * does not move leaves its neighbours at rest.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// The physics service syncs only what reported a change since the last step; every way a collider can
/// move, resize or change its body must still reach the world.
/// </summary>
public class ChangeTrackingTests
{
    /// <summary>
    /// Gives the name of the first collider below the point, or null on a miss, so one helper
    /// serves both "is it here" and "is the old place empty". Probes start at y = 5, above the
    /// colliders, so only x and z of an expected position matter.
    /// </summary>
    private static string? HitName(Vector3 from) =>
        Engine.Physics.Raycast(from, -Vector3.UnitY, out var hit, 50f) ? hit.Collider.Name : null;

    /// <summary>
    /// The label picks the edit in the switch below. "instantiated under a parent" has no case of
    /// its own and lands in default, so a new label without a case would run the instantiate edit
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("parent turned")]
    [InlineData("parent scaled")]
    [InlineData("moved locally under its parent")]
    [InlineData("re-parented onto another parent")]
    [InlineData("re-parented under a kinematic body that then moves")]
    [InlineData("instantiated under a parent")]
    public void A_static_collider_follows_every_change_of_its_chain(string how)
    {
        using var t = PhysicsScene.Create();
        var top = new GameObject("Top");
        var parent = new GameObject("Parent");
        parent.Transform.SetParent(top.Transform);
        var post = PhysicsScene.Box("Post", new Vector3(2, 0.5f, 0), new Vector3(0.2f, 1, 0.2f), parent: parent.Transform);
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(0, 0, 6);
        var carrier = PhysicsScene.Box("Carrier", new Vector3(-6, 0.05f, 0), new Vector3(0.1f, 0.1f, 0.1f));
        PhysicsScene.Body(carrier, kinematic: true).UseGravity = false;
        // The post has to be in the world at its first place before the edit. Otherwise the edit
        // would be part of the first registration and would not exercise change tracking.
        t.Host.RunFrames(3);
        Assert.Equal("Post", HitName(new Vector3(2, 5, 0)));

        Vector3 expected;
        switch (how)
        {
            case "grandparent moved":
                // The edit is two levels above the collider, so it must be passed down through
                // Parent: z goes from 0 to 3 while x stays 2.
                top.Transform.Position = new Vector3(0, 0, 3);
                expected = new Vector3(2, 0, 3);
                break;
            case "parent turned": // 90° about Y takes (2, 0, 0) to (0, 0, -2)
                parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                expected = new Vector3(0, 0, -2);
                break;
            case "parent scaled": // the post's local x of 2 doubles
                parent.Transform.LocalScale = new Vector3(2, 1, 1);
                expected = new Vector3(4, 0, 0);
                break;
            case "moved locally under its parent":
                post.Transform.LocalPosition = new Vector3(-3, 0.5f, 0);
                expected = new Vector3(-3, 0, 0);
                break;
            case "re-parented onto another parent":
                // The local position is set right after the new parent, so the result is Other's
                // (0, 0, 6) plus (2, 0.5, 0), whatever the post's pose was before.
                post.Transform.SetParent(other.Transform, false);
                post.Transform.LocalPosition = new Vector3(2, 0.5f, 0);
                expected = new Vector3(2, 0, 6);
                break;
            case "re-parented under a kinematic body that then moves":
                post.Transform.SetParent(carrier.Transform, false);
                post.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                // This step lets the physics take the post in under the carrier first. The
                // carrier's move is then a change of its own, not one handled together with the
                // re-parenting.
                t.Host.Step();
                carrier.Transform.Position = new Vector3(-5, 0.05f, 0);
                expected = new Vector3(-5, 0, 0);
                break;
            default:
                var copy = EngineObject.Instantiate(post, other.Transform);
                // The copy takes the probed name and the source is destroyed, so the shared checks
                // below work here too: the copy must be found at x = -1, z = 6, and nothing may be
                // left at x = 2, z = 0.
                copy.Name = "Post";
                copy.Transform.LocalPosition = new Vector3(-1, 0.5f, 0);
                EngineObject.Destroy(post);
                expected = new Vector3(-1, 0, 6);
                break;
        }
        t.Host.RunFrames(2);

        // Both checks are needed: the first fails if the collider did not follow, the second if a
        // stale one stayed behind. Each expected place is far enough from (2, 0) in x and z for
        // the 0.2 wide post not to cover both, even when scaled to 0.4.
        Assert.Equal("Post", HitName(expected + new Vector3(0, 5, 0)));
        Assert.Null(HitName(new Vector3(2, 5, 0)));
    }

    [Fact]
    public void Every_transform_counts_the_registered_colliders_below_it_through_moves_copies_and_destroys()
    {
        using var t = PhysicsScene.Create();
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);
        var post = PhysicsScene.Box("Post", Vector3.Zero, Vector3.One, parent: b.Transform);
        PhysicsScene.Box("Rail", Vector3.UnitX, Vector3.One, parent: b.Transform);
        var c = new GameObject("C");
        // Colliders are counted by their link to the physics system, so a step runs before the
        // first comparison.
        t.Host.Step();
        AssertCounts(t);

        // No step follows this move, so the counts must be right at once: A and B drop from 2 to
        // 1, and C rises from 0 to 1.
        post.Transform.SetParent(c.Transform);
        AssertCounts(t);
        // B holds only the rail by now, so its copy brings one collider, and C should count 2: the
        // post and the copied rail.
        var copy = EngineObject.Instantiate(b, c.Transform);
        t.Host.Step();
        AssertCounts(t);
        b.SetActive(false);
        AssertCounts(t);
        b.SetActive(true);
        // The post left B before the copy was made, so the box found here is the copied rail.
        // Disabling it must take it off the counts of the copy and of C without a step.
        copy.GetComponentInChildren<BoxCollider>()!.Enabled = false;
        AssertCounts(t);
        EngineObject.Destroy(b);
        EngineObject.Destroy(post);
        t.Host.Step();
        AssertCounts(t);
        Assert.Equal(0, c.Transform.WatchedColliders); // the post is gone and the copy's rail is disabled
    }

    /// <summary>Each transform's count equals the colliders registered with the physics at or below it.</summary>
    private static void AssertCounts(TestEngine t)
    {
        // Starting at the scene's roots brings each transform in the active scene under the check,
        // including those with no colliders, which must count 0.
        foreach (var root in t.Engine.Scenes.ActiveScene.RootObjects) Count(root.Transform);

        static int Count(Transform tr)
        {
            int n = 0;
            // Registration decides, not mere presence: a collider whose System is null is left
            // out, which is how the disabled rail drops from the expected number.
            for (int i = 0; i < tr.GameObject.ComponentCount; i++)
                if (tr.GameObject.GetComponentAt(i) is Collider { System: not null }) n++;
            for (int i = 0; i < tr.ChildCount; i++) n += Count(tr.GetChild(i));
            // Children are checked before their parent, so a wrong count is reported at the
            // deepest transform that has it, not at an ancestor that only summed it up.
            Assert.True(n == tr.WatchedColliders, $"{tr.GetPath()} counts {tr.WatchedColliders} colliders, holds {n}");
            return n;
        }
    }

    [Fact]
    public void A_child_collider_moved_inside_its_body_and_a_new_centre_are_placed_again()
    {
        using var t = PhysicsScene.Create();
        var cart = new GameObject("Cart");
        PhysicsScene.Body(cart, kinematic: true).UseGravity = false;
        var arm = PhysicsScene.Box("Arm", new Vector3(1, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), parent: cart.Transform);
        t.Host.RunFrames(2);
        Assert.Equal("Arm", HitName(new Vector3(1, 5, 0)));

        // The cart stays still, so no move of the body can carry the arm along; its place inside
        // the body has to be updated on its own.
        arm.Transform.LocalPosition = new Vector3(3, 0, 0);
        t.Host.RunFrames(2);
        Assert.Equal("Arm", HitName(new Vector3(3, 5, 0)));
        Assert.Null(HitName(new Vector3(1, 5, 0)));

        // Here no transform changes, only the collider's own offset. The box must leave (3, 0) for
        // (3, 2) in x and z although the arm's position stays the same.
        arm.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, 2);
        t.Host.RunFrames(2);
        Assert.Equal("Arm", HitName(new Vector3(3, 5, 2)));
        Assert.Null(HitName(new Vector3(3, 5, 0)));
    }

    /// <summary>A body's move carries the colliders bound to it, and is not synced collider by collider: what
    /// changed inside the body in the same step must still be placed.</summary>
    [Theory]
    [InlineData("the arm moves inside the cart, then the cart moves")]
    [InlineData("the cart moves, then the arm moves inside it")]
    [InlineData("the cart moves and the arm's centre changes")]
    [InlineData("the cart moves and grows")]
    [InlineData("the cart moves and the arm's own body with it")]
    public void A_collider_in_a_moving_body_is_placed_after_what_changed_with_the_move(string how)
    {
        using var t = PhysicsScene.Create();
        var cart = new GameObject("Cart");
        PhysicsScene.Body(cart, kinematic: true).UseGravity = false;
        var arm = PhysicsScene.Box("Arm", new Vector3(1, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), parent: cart.Transform);
        // The label text itself decides this: only the case containing "own body" gives the arm a
        // second kinematic body, so rewording that label would change what is tested.
        if (how.Contains("own body", StringComparison.Ordinal)) PhysicsScene.Body(arm, kinematic: true).UseGravity = false;
        t.Host.RunFrames(2);
        Assert.Equal("Arm", HitName(new Vector3(1, 5, 0)));

        // Cart at z = 4 plus the arm's local x of 1: the result when the move is the only change,
        // which the default case keeps.
        var expected = new Vector3(1, 0, 4);
        switch (how)
        {
            // This case and the next end in the same pose and differ only in the order of the two
            // edits. Neither order may let the cart's move swallow the arm's.
            case "the arm moves inside the cart, then the cart moves":
                arm.Transform.LocalPosition = new Vector3(3, 0, 0);
                cart.Transform.Position = new Vector3(0, 0, 4);
                expected = new Vector3(3, 0, 4);
                break;
            case "the cart moves, then the arm moves inside it":
                cart.Transform.Position = new Vector3(0, 0, 4);
                arm.Transform.LocalPosition = new Vector3(3, 0, 0);
                expected = new Vector3(3, 0, 4);
                break;
            case "the cart moves and the arm's centre changes":
                cart.Transform.Position = new Vector3(0, 0, 4);
                arm.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, 2);
                expected = new Vector3(1, 0, 6);
                break;
            case "the cart moves and grows":
                cart.Transform.Position = new Vector3(0, 0, 4);
                // Scaling the cart doubles the arm's local x of 1 to 2 and widens its box to 0.4,
                // which still leaves x = 1 free for the last check.
                cart.Transform.LocalScale = new Vector3(2, 1, 1);
                expected = new Vector3(2, 0, 4);
                break;
            default:
                cart.Transform.Position = new Vector3(0, 0, 4);
                break;
        }
        t.Host.RunFrames(2);

        Assert.Equal("Arm", HitName(expected + new Vector3(0, 5, 0)));
        // (1, 4) in x and z is where the arm would be if the cart's move had carried it but the
        // change inside the body had been lost. The check is skipped when that is the right place.
        if (expected != new Vector3(1, 0, 4)) Assert.Null(HitName(new Vector3(1, 5, 4)));
    }

    /// <summary>An animated skeleton moves every bone each frame; a bone's collider rides on the bone's own body,
    /// which the step moves from the transform, so such a move is not queued for the sync at all. What comes
    /// under a moving joint of the skeleton and is placed in a body above it still follows its moves.</summary>
    [Theory]
    [InlineData("a bare collider is added under the hip")]
    [InlineData("a bare collider is re-parented under the hip")]
    [InlineData("the thigh's own body goes")]
    [InlineData("nothing changes")]
    public void A_bone_riding_its_own_body_queues_no_move_and_what_comes_under_it_still_follows(string how)
    {
        using var t = PhysicsScene.Create();
        var root = new GameObject("Root");
        PhysicsScene.Body(root, kinematic: true).UseGravity = false;
        var hip = new GameObject("Hip");
        hip.Transform.SetParent(root.Transform, false);
        var thigh = PhysicsScene.Box("Thigh", new Vector3(2, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), parent: hip.Transform);
        var thighBody = PhysicsScene.Body(thigh, kinematic: true);
        thighBody.UseGravity = false;
        var physics = t.Engine.System<PhysicsSystem>();
        t.Host.RunFrames(2);
        Assert.Equal("Thigh", HitName(new Vector3(2, 5, 0)));

        hip.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Read straight after the assignment, before a step can work off the queue. The thigh is
        // the only collider below the hip and has its own body, so nothing needs queuing.
        Assert.Equal(0, physics.QueuedMoves);
        t.Host.RunFrames(2);
        Assert.Equal("Thigh", HitName(new Vector3(2, 5, 1)));

        string moved = "Thigh";
        // "nothing changes" matches no case on purpose of the flow: the skeleton stays as built
        // and serves as the control that still queues 0 moves below.
        switch (how)
        {
            case "a bare collider is added under the hip":
                // The position is in world space. With the hip at z = 1 this puts the gun at local
                // (-2, 0, 0), the same spot the re-parenting case reaches.
                PhysicsScene.Box("Gun", new Vector3(-2, 0, 1), new Vector3(0.2f, 0.2f, 0.2f), parent: hip.Transform);
                moved = "Gun";
                break;
            case "a bare collider is re-parented under the hip":
                var gun = PhysicsScene.Box("Gun", new Vector3(-2, 0, 5), new Vector3(0.2f, 0.2f, 0.2f));
                // The gun is first registered as a loose static collider at z = 5, so that the
                // re-parenting changes a known collider and does not just add a new one.
                t.Host.RunFrames(2);
                gun.Transform.SetParent(hip.Transform, false);
                gun.Transform.LocalPosition = new Vector3(-2, 0, 0);
                moved = "Gun";
                break;
            case "the thigh's own body goes":
                // Without its own body the thigh's collider belongs to the root's body, above the
                // hip, so from now on moves of the hip must be synced.
                EngineObject.Destroy(thighBody);
                break;
        }
        t.Host.RunFrames(2);
        var at = moved == "Gun" ? new Vector3(-2, 5, 1) : new Vector3(2, 5, 1);
        Assert.Equal(moved, HitName(at));

        hip.Transform.LocalPosition = new Vector3(0, 0, 3);
        // One move is queued once a collider below the hip is placed in the root's body. The queue
        // holds the move, not the colliders: the gun cases have two colliders under the hip and
        // still expect 1.
        Assert.Equal(how == "nothing changes" ? 0 : 1, physics.QueuedMoves);
        t.Host.RunFrames(2);
        // The hip goes from z = 1 to z = 3, so the probe shifts by 2.
        Assert.Equal(moved, HitName(at + new Vector3(0, 0, 2)));
        Assert.Null(HitName(at));
        // With the gun present the hip carries both kinds at once, and the thigh on its own body
        // must not be left behind.
        if (moved == "Gun") Assert.Equal("Thigh", HitName(new Vector3(2, 5, 3)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)] // a turned platform: its orientation must not be rewritten either
    public void A_crate_on_a_still_kinematic_platform_falls_asleep_and_wakes_when_it_moves(float yawDegrees)
    {
        using var t = PhysicsScene.Create();
        var platform = PhysicsScene.Box("Platform", new Vector3(0, 1, 0), new Vector3(3, 0.2f, 3));
        platform.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad);
        PhysicsScene.Body(platform, kinematic: true).UseGravity = false;
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 1.4f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = PhysicsScene.Body(crate, mass: 2f);

        // The platform's top is at 1.1 and the crate's half height is 0.25, so it settles near y =
        // 1.35. Rewriting the unmoved platform's pose each step could keep the crate awake, and
        // this wait would then fail.
        t.Host.RunUntil(() => rb.IsSleeping, 10f, "the crate sleeps on the still platform");
        Assert.InRange(crate.Transform.Position.Y, 1.3f, 1.4f);

        for (int i = 0; i < 25; i++)
        {
            platform.Transform.Position += new Vector3(0, 0.01f, 0); // lifts 0.25 m over 0.5 s
            t.Host.Step();
        }
        // The lift must wake the crate and carry it: 1.35 + 25 × 0.01 gives about 1.6, the middle
        // of the range. A crate that slept on would have stayed near 1.35.
        Assert.False(rb.IsSleeping);
        Assert.InRange(crate.Transform.Position.Y, 1.5f, 1.7f);
    }
}
