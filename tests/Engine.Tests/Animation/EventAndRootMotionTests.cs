/*
 * Checks what an animator hands on besides a pose: clip events and root motion. Controller and
 * Walker supply small YAML controllers, and the nested behaviours record what reaches them. The
 * event tests count calls over various frame lengths, including frames longer than the clip. The
 * root motion tests compare the object's final position and yaw with the distance the clip covers,
 * first with the animator moving the object and then with a component taking the motion over.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class EventAndRootMotionTests
{
    /// <summary>
    /// Its public methods bear the function names used in Controller. Each call is stored with the
    /// kind and value of its argument, so a wrong overload or a lost argument changes the text.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public void OnText(string s) => Calls.Add("text " + s);
        public void OnNumber(int i) => Calls.Add("int " + i);
        public void OnAmount(float f) => Calls.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void OnPlain() => Calls.Add("plain");
        public int Count(string call) => Calls.Count(c => c == call);
    }

    private static string Controller(bool loop) => $$"""
        layers:
          - states:
              - name: A
                clip:
                  length: 1
                  loop: {{(loop ? "true" : "false")}}
                  events:
                    - { time: 0.25, function: OnText, string: "FOOTSTEP|WALK|R" }
                    - { time: 0.5, function: OnNumber, int: 7 }
                    - { time: 0.75, function: OnAmount, float: 1.5 }
                    - { time: 0.9, function: OnPlain }
        """;

    /// <summary>
    /// In the 0.65 s case the frames end at 0.65, 1.3 and 1.95 s; the last event of the second pass
    /// falls at 1.9 s, so every event fires twice. A single frame of 2.95 s passes 0.9, 1.9 and 2.9
    /// s, which gives three.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1f, 10, 1)]   // one pass, frame by frame
    [InlineData(true, 0.1f, 20, 2)]   // two passes
    [InlineData(true, 0.65f, 3, 2)]   // frames that skip past events and wrap the loop (1.95 s)
    [InlineData(true, 2.95f, 1, 3)]   // one frame over nearly three loops: each pass fires
    [InlineData(false, 0.1f, 30, 1)]  // a clip that does not loop fires once
    [InlineData(false, 3f, 2, 1)]     // ... also when one frame jumps past its end
    public void Events_fire_once_per_pass_with_their_arguments(bool loop, float frameDelta, int frames, int expected)
    {
        using var host = AnimKit.Host(frameDelta);
        var a = AnimKit.Animated(Controller(loop));
        var r = a.GameObject.AddComponent<Receiver>();
        host.RunFrames(frames);
        Assert.Equal(expected, r.Count("text FOOTSTEP|WALK|R"));
        Assert.Equal(expected, r.Count("int 7"));
        Assert.Equal(expected, r.Count("float 1.5"));
        Assert.Equal(expected, r.Count("plain"));
        // The total rules out extra calls that the four separate counts would miss.
        Assert.Equal(4 * expected, r.Calls.Count);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once()
    {
        using var host = AnimKit.Host();
        AnimKit.Animated(Controller(true));
        // 2.5 s reach the OnText event at 0.25, 1.25 and 2.25 s, yet the log may hold just one
        // line about it.
        host.RunFrames(25);
        Assert.Equal(1, host.Engine.Log.Lines.Count(l => l.Contains("'OnText' has no receiver", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each key starts with its time. Walk carries the root bone 2 m forward and 0.1 m up per
    /// one-second loop; Turn yaws it by 90 degrees once and does not loop.
    /// </summary>
    private const string Walker = """
        layers:
          - states:
              - name: Walk
                clip:
                  length: 1
                  loop: true
                  bones: [{ bone: BIP, position: [[0, 0, 1, 0], [1, 0, 1.1, 2]] }]
              - name: Turn
                clip:
                  length: 1
                  bones: [{ bone: BIP, rotation: [[0, 0, 0, 0], [1, 0, 90, 0]] }]
        """;

    /// <summary>
    /// With a start yaw of 90 degrees, five frames of 0.1 s walk 0.5 s × 2 m/s = 1 m along +X.
    /// Fifteen frames cross the loop seam and must give 3 m, without a jump back when the clip
    /// restarts.
    /// </summary>
    [Theory]
    [InlineData("Walk", true, 0f, 15, 0f, 0f, 3f, 0f)]    // 2 m/s over a loop and a half
    [InlineData("Walk", true, 90f, 5, 1f, 0f, 0f, 90f)]   // forward is the object's forward
    [InlineData("Walk", false, 0f, 15, 0f, 0f, 0f, 0f)]   // off: the object stays, the body walks in place
    [InlineData("Turn", true, 0f, 10, 0f, 0f, 0f, 90f)]
    [InlineData("Turn", true, 0f, 20, 0f, 0f, 0f, 90f)]   // the clip ended: no more turn
    public void Root_motion_moves_the_object_and_keeps_the_root_bone_in_place(string state, bool apply, float startYaw, int frames,
        float x, float y, float z, float yaw)
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated(Walker);
        var root = AnimKit.Bone(a.Transform, "Dummy_BIP", new Vector3(0, 1, 0));
        // The short name has to find the bone "Dummy_BIP", both here and for the clip's own track.
        a.RootBone = "BIP";
        a.ApplyRootMotion = apply;
        a.Transform.Rotation = MathX.Euler(0, startYaw, 0);
        a.Play(state);
        host.RunFrames(frames);
        var p = a.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), p) < 1e-3f, $"object at {p}");
        // Both angles are wrapped first, so equal headings written a full turn apart still match.
        Assert.Equal(MathX.WrapAngle(yaw), MathX.WrapAngle(AnimKit.Yaw(a.Transform.Rotation)), 2);
        // Only X and Z are held at zero. Walk also raises the bone, and the expected object height
        // of 0 shows that this rise is not passed to the object.
        Assert.Equal(0f, root.LocalPosition.X, 4);
        Assert.Equal(0f, root.LocalPosition.Z, 4);
        Assert.Equal(0f, AnimKit.Yaw(root.LocalRotation), 2);
    }

    /// <summary>
    /// Adds up the movement the animator offers per call and applies none of it.
    /// </summary>
    public sealed class MoveTaker : Behaviour
    {
        public Vector3 Total;
        public void OnAnimatorMove() => Total += GetComponent<Animator>()!.DeltaPosition;
    }

    [Fact]
    public void A_component_with_OnAnimatorMove_takes_the_root_motion_instead()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated(Walker);
        AnimKit.Bone(a.Transform, "Dummy_BIP", new Vector3(0, 1, 0));
        a.RootBone = "BIP";
        a.ApplyRootMotion = true;
        var taker = a.GameObject.AddComponent<MoveTaker>();
        host.RunFrames(5);
        // The object must not move at all, while the 0.5 s of walking at 2 m/s shows up as 1 m in
        // the taker's total.
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(1f, taker.Total.Z, 3);
    }
}
