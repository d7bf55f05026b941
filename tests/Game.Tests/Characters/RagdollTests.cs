/*
 * Follows a body through the ragdoll cycle: Animated, Ragdoll, Blend, GettingUpAnim and back to
 * Animated. Requests such as StartRagdoll and BlendToMecanim are only noted when called, so a test
 * steps the room's host once before it looks at State. Longer runs then let physics, the ragdoll
 * timer and the get-up clip carry the body on. Separate tests cover light hits that skip the
 * get-up, the limit on bone speed, and the way from a hit collider back to its character and body
 * part.
 */
using System.Numerics;
using Dravik.Manager;
using Dravik.Ragdoll;
using Engine;
using static Dravik.Ragdoll.Dravik_RagdollManager;

namespace Game.Tests.Characters;

public sealed class RagdollTests : IDisposable
{
    private readonly CharacterRoom _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Reads the current state on the animator's layer 0, where the get-up clips play.
    /// </summary>
    private static string StateName(Player_RagdollManager b) => b.m_Animator!.GetCurrentAnimatorStateInfo(0).Name;

    [Theory]
    [InlineData(-3.5f)] // pushed backwards: lands on its back
    [InlineData(3.5f)]  // pushed forwards: lands on its front
    public void A_knocked_down_character_falls_lies_and_gets_up_on_the_side_it_lies(float push)
    {
        var body = _room.MakeReady("ZOFFICE01", Vector3.Zero);
        var journal = new List<string>();
        Assert.Equal(RagdollState.Animated, body.State);
        // Taken while the body stands at height 0, as the measure for the last assertion: after
        // getting up the hips must be as high above the root again.
        var standingHips = body.m_BodyParts![0].transform!.Position.Y;

        // The journal collects the body's callbacks in the order they fire, which the assertions
        // below compare step by step.
        KnockDownCheck.KnockDown(body, new Vector3(0, 1f, push), 2f, journal);
        // The flag and the motion change with the knock-down itself, while State follows only in
        // the next step.
        Assert.True(body.isOnRagdoll);
        Assert.Equal(PlayerMotion.OnRagdoll, body.MyMotion);
        _room.Host.Step();
        Assert.Equal(RagdollState.Ragdoll, body.State);
        Assert.False(body.m_Animator!.Enabled);
        Assert.False(body.m_BodyParts![0].rigidBody!.IsKinematic);

        // It lies on the floor before the time is over.
        _room.Host.RunSeconds(1.8f);
        var hips = body.m_BodyParts[0].transform!.Position;
        Assert.True(hips.Y < 0.35f, $"the hips lie low, at {hips}");
        Assert.True(hips.Y > -0.05f, $"the hips stay above the floor, at {hips}");
        var orient = body.m_OrientTransform!;
        var (front, _) = Player_RagdollManager.GetUpSide(orient.Forward, orient.Up);
        // A negative push lands the body on its back, where the hips' forward points up and
        // GetUpSide answers front.
        Assert.Equal(push < 0, front); // on the back the hips face up, which asks for "GetUpFront"

        _room.Host.RunUntil(() => body.State == RagdollState.Blend, 1f, "the blend back starts");
        Assert.Equal(new[] { "OnHit", "OnTimeEnd", "OnStartTransition" }, journal);
        Assert.True(body.Transform.Position.Y is > -0.05f and < 0.05f, "the character stands on the floor under its hips");
        Assert.True(MathF.Abs(body.Transform.Forward.Y) < 1e-4f, "its facing has no vertical part");
        _room.Host.RunUntil(() => body.State == RagdollState.GettingUpAnim, 1f, "the get-up clip plays");
        Assert.Equal(front ? "GetUpFront" : "GetUpBack", StateName(body));
        Assert.Equal("OnBlendEnd", journal[^1]);

        _room.Host.RunUntil(() => body.State == RagdollState.Animated, 4f, "it is animated again");
        Assert.Equal(new[] { "OnHit", "OnTimeEnd", "OnStartTransition", "OnBlendEnd", "OnGetUp", "LastEvent" }, journal);
        Assert.False(body.IsGettingUp);
        // The change back to kinematic trigger bones is checked some frames after Animated is
        // reached, not at the moment itself.
        _room.Host.RunFrames(20);
        Assert.True(body.m_BodyParts[0].rigidBody!.IsKinematic);
        Assert.True(body.m_BodyParts[0].collider!.IsTrigger);
        Assert.Equal(standingHips, body.m_BodyParts[0].transform!.Position.Y - body.Transform.Position.Y, 1);
    }

    [Fact]
    public void Requests_of_one_frame_are_carried_out_together_in_the_late_step()
    {
        var body = _room.MakeReady("ZOFFICE02", new Vector3(3, 0, 0));
        int hits = 0;
        // Counts how often a ragdoll really starts, which tells merged requests from separate
        // ones.
        body.OnHit = () => hits++;

        // Two requests in one frame: one ragdoll, the second one's velocities.
        body.StartRagdoll(new[] { 2 }, new Vector3(0, 0, 9), new Vector3(1, 0, 0), false);
        body.StartRagdoll(new[] { 1 }, new Vector3(0, 5, 0), new Vector3(0, 0, -2), false);
        Assert.Equal(RagdollState.Animated, body.State);
        _room.Host.Step();
        Assert.Equal(1, hits);
        Assert.Equal(RagdollState.Ragdoll, body.State);

        // A blend asked for outside the ragdoll is dropped; asked for together with a ragdoll it starts at once.
        _room.Host.RunSeconds(0.5f);
        body.BlendToMecanim();
        body.StartRagdoll((int[]?)null, null, null, false);
        _room.Host.Step();
        // Asking again while the body already lies limp counts as a new hit, hence 2.
        Assert.Equal(2, hits);
        Assert.Equal(RagdollState.Blend, body.State);
        _room.Host.RunUntil(() => body.State != RagdollState.Blend, 1f, "the blend ends");
        // Called by hand to end the getting up at once, without waiting for the clip to play out.
        body.OnGetUp();
        Assert.Equal(RagdollState.Animated, body.State);
        body.BlendToMecanim();
        _room.Host.Step();
        Assert.Equal(RagdollState.Animated, body.State);
        Assert.False(body.isOnRagdoll);
    }

    [Fact]
    public void A_light_hit_throws_only_the_hit_part_and_blends_back_without_getting_up()
    {
        var body = _room.MakeReady("ZOFFICE01", new Vector3(-3, 0, 0));
        body.StartHitReaction(new[] { BodyParts.Head }, new Vector3(0, 0, 12.8f), false);
        _room.Host.Step();
        Assert.Equal(RagdollState.Ragdoll, body.State);
        Assert.False(body.IsFullRagdoll);
        // The reaction strength is the force divided by 256, here 12.8 / 256 = 0.05.
        Assert.Equal(12.8f / 256f, body.m_HitReactionMax, 4);
        _room.Host.RunUntil(() => body.State == RagdollState.Animated, 1f, "the body is animated again");
        Assert.False(body.IsGettingUp);

        // Both knees, or a force above 20, give a full ragdoll.
        body.StartHitReaction(new[] { BodyParts.LeftKnee, BodyParts.RightKnee }, new Vector3(0, 0, 1), false);
        _room.Host.Step();
        Assert.True(body.IsFullRagdoll);
        Assert.True(body.IsGettingUp);
    }

    [Fact]
    public void Flung_bones_are_put_back_and_stopped_and_a_still_clock_never_divides_by_zero()
    {
        var body = _room.MakeReady("ZOFFICE01", new Vector3(0, 0, 4));
        // Long enough that the ragdoll timer cannot end the fall during the test and take the
        // bones back to the animation.
        body.m_RagdollEventTime = 100f;
        body.StartRagdoll((int[]?)null, null, Vector3.Zero, false);
        _room.Host.RunFrames(30);
        var head = body.m_BodyParts![2];

        // With the scale at 0 no time passes between frames, so a bone velocity worked out as
        // distance over time would not be finite.
        Time.Scale = 0f;
        body.StartRagdoll((int[]?)null, null, new Vector3(0, 0, 40), false);
        _room.Host.RunFrames(3);
        Assert.Equal(40f, head.rigidBody!.Velocity.Length(), 1); // nothing is clamped while time stands still
        Assert.All(body.m_BodyParts, p => Assert.True(float.IsFinite(p.customVelocity.Length())));
        Time.Scale = 1f;

        // The first step with time running again: the bones thrown at 40 are now over the limit,
        // so they are stopped and put back at their stored local positions.
        _room.Host.Step();
        Assert.All(body.m_BodyParts, p => Assert.True(p.rigidBody!.Velocity.Length() < Player_RagdollManager.MaxBoneSpeed, "every bone is stopped"));
        for (int i = 0; i < body.m_BodyParts.Length; i++)
            Assert.True(Vector3.Distance(body.m_BodyParts[i].transform!.LocalPosition, body.RagdollBones[i].VectPos) < 1e-3f, $"bone {i} is back in its place");
        // Stopping the rigid body must not wipe the measured velocity, which stays near the 40 the
        // bone was thrown with.
        Assert.True(head.customVelocity.Length() is > 20f and < 60f, $"the kept velocity is the bone's own ({head.customVelocity})");
    }

    /// <summary>
    /// Only the sign of the vertical part decides. A small 0.2 upward is front even with -0.9 along
    /// z, and exactly level counts as not front.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, true)]
    [InlineData(0f, -1f, 0f, false)]
    [InlineData(0.3f, 0.2f, -0.9f, true)]
    [InlineData(0f, 0f, 1f, false)]
    public void The_get_up_follows_the_hips_forward(float x, float y, float z, bool front)
    {
        var forward = Vector3.Normalize(new Vector3(x, y, z));
        // Builds an up vector at right angles to forward; for (0, 1, 0) the cross product gives
        // (0, 0, -1). A forward along x would give no usable vector, the length test would fail,
        // and UnitY would be taken.
        var up = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitX)) is var u && u.LengthSquared() > 0.5f ? u : Vector3.UnitY;
        var (isFront, facing) = Player_RagdollManager.GetUpSide(forward, up);
        Assert.Equal(front, isFront);
        // The body must face the way its feet point on its back and the way its head points on its
        // front, hence the changed sign.
        Assert.Equal(front ? -up : up, facing);
    }

    [Fact]
    public void A_hit_finds_its_character_through_the_bone_and_a_hit_off_the_bones_lands_on_the_chest()
    {
        var zombie = _room.MakeReady("ZOFFICE01", new Vector3(0, 0, 0));
        var other = _room.MakeReady("SRV01", new Vector3(2, 0, 0));
        // Two bones of one character and one of another, so a lookup that ignored the bone's owner
        // would fail.
        foreach (var (body, part) in new[] { (zombie, 2), (zombie, 9), (other, 6) })
        {
            var collider = body.m_BodyParts![part].collider!;
            Assert.Same(body, Player_RagdollManager.BodyOf(collider));
            Assert.Equal(part, Player_RagdollManager.HitPartIndex(collider.Transform));
            Assert.Equal("BodyPart", collider.GameObject.Tag);
            Assert.Same(body.GameObject, collider.GameObject.GetComponent<DravikBodyColliderScript>()!.ParentObject);
        }
        // A ray at head height meets the zombie's head bone, a trigger while animated.
        Assert.True(Physics.Raycast(new Vector3(0, 1.7f, -3), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(zombie, Player_RagdollManager.BodyOf(hit.Collider));
        // This capsule sits on the character's root and not on a bone: the character is still
        // found, but the part falls back to the chest, as it does for null.
        var capsule = zombie.GameObject.GetComponent<CapsuleCollider>()!;
        Assert.Same(zombie, Player_RagdollManager.BodyOf(capsule));
        Assert.Equal((int)BodyParts.Chest, Player_RagdollManager.HitPartIndex(capsule.Transform));
        Assert.Equal((int)BodyParts.Chest, Player_RagdollManager.HitPartIndex(null));
    }
}
