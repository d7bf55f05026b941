/*
 * Checks the animator's inverse kinematics pass on a small humanoid: a hand and a foot reaching
 * for goals, a rotation goal on the hand, and the head and spine turning to look at a point. Rig
 * builds the host, an Animator playing a one-state clip, the bones and a Driver. A test sets the
 * Driver's fields, runs frames, and reads the bones back; in between, OnAnimatorIK copies those
 * fields to the Animator. Fields therefore have to be set before the frame they should affect. The
 * test that receives the host from Rig also disposes it.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Animation;

public class IkTests
{
    /// <summary>
    /// Each key is a time followed by three angles, so the clip puts these bones back to no
    /// rotation as it plays, and an IK turn does not carry over from one frame to the next.
    /// </summary>
    private const string Pose = """
        layers:
          - ikPass: true
            states:
              - name: Stand
                clip:
                  length: 1
                  loop: true
                  bones:
                    - { bone: R UpperArm, rotation: [[0, 0, 0, 0]] }
                    - { bone: R Forearm, rotation: [[0, 0, 0, 0]] }
                    - { bone: R Hand, rotation: [[0, 0, 0, 0]] }
                    - { bone: Spine, rotation: [[0, 0, 0, 0]] }
                    - { bone: Spine1, rotation: [[0, 0, 0, 0]] }
                    - { bone: Neck, rotation: [[0, 0, 0, 0]] }
                    - { bone: Head, rotation: [[0, 0, 0, 0]] }
                    - { bone: L Thigh, rotation: [[0, 0, 0, 0]] }
                    - { bone: L Calf, rotation: [[0, 0, 0, 0]] }
        """;

    /// <summary>
    /// The weights start at zero, so a goal has no pull until a test raises its weight. The
    /// Animator is looked up on the same GameObject, which is why Rig adds the Driver there.
    /// </summary>
    public sealed class Driver : Behaviour
    {
        /// <summary>
        /// Shared by the right hand and the look, so the weights decide which of them follows it.
        /// </summary>
        public Vector3 Target;
        public float Weight;
        /// <summary>
        /// Set explicitly because a default Quaternion is all zeros, which is not a rotation.
        /// </summary>
        public Quaternion HandRotation = Quaternion.Identity;
        public float RotationWeight;
        public float Look, Body, HeadWeight, Clamp;
        public Vector3 FootTarget;
        public float FootWeight;
        /// <summary>
        /// Lets a test tell a goal that had no effect from a callback that was not called.
        /// </summary>
        public int Calls;

        protected override void OnAnimatorIK(int layerIndex)
        {
            Calls++;
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, Target);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, Weight);
            a.SetIKRotation(AvatarIKGoal.RightHand, HandRotation);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, RotationWeight);
            a.SetIKPosition(AvatarIKGoal.LeftFoot, FootTarget);
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, FootWeight);
            a.SetLookAtPosition(Target);
            a.SetLookAtWeight(Look, Body, HeadWeight, 0f, Clamp);
        }
    }

    // The same stand, but no clip drives the neck and the head.
    private const string StillHead = """
        layers:
          - ikPass: true
            states:
              - name: Stand
                clip:
                  length: 1
                  loop: true
                  bones:
                    - { bone: Spine, rotation: [[0, 0, 0, 0]] }
                    - { bone: Spine1, rotation: [[0, 0, 0, 0]] }
        """;

    private static (HeadlessHost, Animator, Driver, Dictionary<string, Transform>) Rig(string pose = Pose)
    {
        var host = AnimKit.Host();
        var a = AnimKit.Animated(pose);
        var bones = AnimKit.Humanoid(a.Transform);
        var d = a.GameObject.AddComponent<Driver>();
        return (host, a, d, bones);
    }

    // Shoulder at (0.2, 1.45, 0), arm 0.6 m long hanging down.
    [Theory]
    [InlineData(0.5f, 1.2f, 0.3f, 1f, 0.5f, 1.2f, 0.3f)]    // within reach: the hand is on the target
    [InlineData(1.4f, 1.45f, 0f, 1f, 0.8f, 1.45f, 0f)]      // out of reach: straight, towards it
    [InlineData(0.2f, 0.85f, 0.5f, 0f, 0.2f, 0.85f, 0f)]    // weight 0: the animated pose
    public void Hand_goal_is_reached_or_stretched_towards(float tx, float ty, float tz, float weight, float ex, float ey, float ez)
    {
        // Row one lies sqrt(0.3² + 0.25² + 0.3²) = 0.49 m from the shoulder, inside the 0.6 m
        // reach. Row two lies 1.2 m away, so the hand stops at 0.2 + 0.6 = 0.8 on X. Row three
        // leaves the hand hanging at 1.45 - 0.6 = 0.85.
        var (host, a, d, b) = Rig();
        using var _ = host;
        d.Target = new Vector3(tx, ty, tz);
        d.Weight = weight;
        host.RunFrames(3);
        Assert.True(d.Calls >= 3);
        var hand = b["R Hand"].Position;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), hand) < 2e-3f, $"hand at {hand}");
        // The bones must keep their 0.3 m, because a solver that pulled the joints apart could
        // also put the hand on the target.
        Assert.Equal(0.3f, Vector3.Distance(b["R Forearm"].Position, hand), 3);
        Assert.Equal(0.3f, Vector3.Distance(b["R UpperArm"].Position, b["R Forearm"].Position), 3);
    }

    [Fact]
    public void A_goal_that_stays_not_a_number_is_skipped_without_garbage_each_frame()
    {
        var (host, a, d, b) = Rig();
        using var _ = host;
        // One bad coordinate at full weight is enough to spread NaN through the arm's rotations if
        // it reaches the solver.
        d.Target = new Vector3(float.NaN, 1f, 0f);
        d.Weight = 1f;
        // The first frames warn once and settle what a first frame makes.
        host.RunFrames(5);
        // A warning text built again on each skipped frame would show up here as garbage.
        Assert.Equal(0, Garbage.MadeBy(() => host.RunFrames(30)));
        Assert.True(float.IsFinite(b["R Hand"].Position.X), $"hand at {b["R Hand"].Position}");
    }

    [Fact]
    public void Straight_limbs_bend_knees_forward_and_elbows_back()
    {
        var (host, a, d, b) = Rig();
        using var _ = host;
        d.FootTarget = new Vector3(-0.1f, 0.4f, 0.1f);
        d.FootWeight = 1f;
        d.Target = new Vector3(0.2f, 1.05f, 0.1f); // hand raised towards the shoulder
        d.Weight = 1f;
        host.RunFrames(2);
        Assert.True(Vector3.Distance(d.FootTarget, b["L Foot"].Position) < 2e-3f);
        Assert.True(b["L Calf"].Position.Z > 0.2f, $"knee at {b["L Calf"].Position}");
        // The hand goal is 0.41 m from the shoulder, so the elbow has to leave the line. Bent back
        // it lands near Z = -0.16, bent forward near 0.26; the sign is what tells them apart.
        Assert.True(b["R Forearm"].Position.Z < -0.1f, $"elbow at {b["R Forearm"].Position}");
    }

    [Fact]
    public void Hand_rotation_goal_turns_the_hand_by_its_weight()
    {
        var (host, a, d, b) = Rig();
        using var _ = host;
        d.Target = new Vector3(0.4f, 1.1f, 0.3f);
        d.Weight = 1f;
        d.HandRotation = MathX.Euler(0, 60, 0);
        d.RotationWeight = 1f;
        host.RunFrames(2);
        Assert.True(MathX.Angle(d.HandRotation, b["R Hand"].Rotation) < 0.1f);
        d.RotationWeight = 0.5f;
        host.RunFrames(1);
        // Only a remaining gap is checked: at half weight the hand must not have arrived at the
        // goal.
        Assert.True(MathX.Angle(d.HandRotation, b["R Hand"].Rotation) > 1f);
    }

    // Head at (0, 1.6, 0) facing +Z; the target is level with it, 90° or 135° to the right.
    [Theory]
    [InlineData(90f, 1f, 0f, 1f, 0f, 0f, false)]
    [InlineData(90f, 0.5f, 0f, 1f, 0f, 45f, false)]
    [InlineData(90f, 1f, 1f, 1f, 0f, 0f, true)]
    [InlineData(135f, 1f, 0f, 1f, 0.5f, 45f, false)]   // clamped to 90°
    [InlineData(90f, 0f, 1f, 1f, 0f, 90f, false)]
    public void Look_at_turns_head_and_body_by_their_weights(float bearing, float weight, float body, float head, float clamp,
        float remaining, bool spineTurns)
    {
        var (host, a, d, b) = Rig();
        using var _ = host;
        var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, bearing, 0));
        d.Target = new Vector3(0, 1.6f, 0) + dir * 3f;
        d.Look = weight;
        d.Body = body;
        d.HeadWeight = head;
        d.Clamp = clamp;
        host.RunFrames(2);
        var headT = b["Head"];
        var facing = headT.Forward;
        // Measured from where the head is after the frames, since a turning spine can carry it
        // along. The remainder is what the weights leave over: 90° at weight 0.5 leaves 45°, and
        // 135° against a 90° limit leaves 45° too.
        float off = MathX.Angle(facing, d.Target - headT.Position);
        Assert.InRange(off, remaining - 1f, remaining + 1f);
        // The last row has a body weight of 1 but an overall weight of 0, so the spine must stay
        // still there.
        Assert.Equal(spineTurns, MathX.Angle(Quaternion.Identity, b["Spine1"].Rotation) > 5f);
    }

    [Fact]
    public void Look_at_on_a_head_no_clip_drives_holds_on_the_target_and_lets_go_back_to_rest()
    {
        var (host, a, d, b) = Rig(StillHead);
        using var _ = host;
        var head = b["Head"];
        // Read before any frame has run, so it is the untouched rest and not a pose the look has
        // already turned.
        var rest = head.LocalRotation;
        d.Target = new Vector3(0, 1.9f, 0) + Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 60, 0)) * 3f;
        d.Look = 1f;
        d.HeadWeight = 1f;
        // Turning from what the last frame left would add up frame by frame and spin the head away.
        for (int frame = 0; frame < 60; frame += 10)
        {
            host.RunFrames(10);
            Assert.InRange(MathX.Angle(head.Forward, d.Target - head.Position), 0f, 1f);
        }
        d.Look = 0f;
        // No clip writes this head, so the look itself has to undo its turn once the weight is
        // gone.
        host.RunFrames(2);
        Assert.True(MathX.Angle(rest, head.LocalRotation) < 0.1f, $"head left at {head.LocalRotation}");
    }

    [Fact]
    public void A_first_look_on_a_head_no_clip_drives_makes_no_garbage_and_still_goes_back_to_rest()
    {
        var (host, a, d, b) = Rig(StillHead);
        using var _ = host;
        var head = b["Head"];
        var rest = head.LocalRotation;
        d.Target = new Vector3(0, 1.9f, 0) + Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 60, 0)) * 3f;
        // Bound and settled, not looking yet: the rests of the head, neck and eyes are kept at their first look.
        host.RunFrames(5);
        d.Look = 1f;
        d.HeadWeight = 1f;
        // The measured span includes the first looking frame, so keeping the rest rotations must
        // not allocate either.
        Assert.Equal(0, Garbage.MadeBy(() => host.RunFrames(10)));
        Assert.InRange(MathX.Angle(head.Forward, d.Target - head.Position), 0f, 1f);
        d.Look = 0f;
        host.RunFrames(2);
        Assert.True(MathX.Angle(rest, head.LocalRotation) < 0.1f, $"head left at {head.LocalRotation}");
    }
}
