/*
 * Checks the animator's state machine: conditions, exit times, triggers, fades, layers, clocks,
 * state callbacks and the errors for bad controllers. A test builds a controller from YAML,
 * changes parameters or asks for a state, runs frames and reads back the state info or the bones.
 * The expected numbers rest on a frame of 0.1 s. They also rest on one difference: a state entered
 * through a fired transition shows time 0 on that frame, while one started by Play or CrossFade
 * already moves on during its first frame.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class StateMachineTests
{
    /// <summary>
    /// The words in braces are placeholders, and all four must be replaced before parsing, since
    /// YAML would read a leftover as a small map. The default is quoted so that one template serves
    /// numbers and booleans alike.
    /// </summary>
    private const string TwoStates = """
        parameters:
          - { name: p, type: {TYPE}, default: "{DEFAULT}" }
        layers:
          - name: Base
            states:
              - name: A
                clip: { length: 1, loop: true }
                transitions:
                  - { to: B, duration: 0, conditions: [{ parameter: p, mode: {MODE}, threshold: {THRESHOLD} }] }
              - name: B
                clip: { length: 1, loop: true }
        """;

    [Theory]
    [InlineData("Float", "0", "Greater", 0.5f, 0.6f, true)]
    [InlineData("Float", "0", "Greater", 0.5f, 0.5f, false)]
    [InlineData("Float", "1", "Less", 0.5f, 0.4f, true)]
    [InlineData("Float", "1", "Less", 0.5f, 0.5f, false)]
    [InlineData("Int", "0", "Equals", 2f, 2f, true)]
    [InlineData("Int", "0", "Equals", 2f, 3f, false)]
    [InlineData("Int", "2", "NotEqual", 2f, 3f, true)]
    [InlineData("Int", "2", "NotEqual", 2f, 2f, false)]
    [InlineData("Bool", "false", "If", 0f, 1f, true)]
    [InlineData("Bool", "false", "If", 0f, 0f, false)]
    [InlineData("Bool", "true", "IfNot", 0f, 0f, true)]
    [InlineData("Bool", "true", "IfNot", 0f, 1f, false)]
    public void Transition_fires_only_when_its_condition_holds(string type, string def, string mode, float threshold, float value, bool expectB)
    {
        // The defaults in the rows are chosen so that the condition is false at first, such as 1
        // for Less 0.5; otherwise A would be left before the value is set. The rows that use the
        // threshold itself show that Greater and Less are strict.
        using var host = AnimKit.Host();
        var yaml = TwoStates.Replace("{TYPE}", type).Replace("{DEFAULT}", def).Replace("{MODE}", mode)
            .Replace("{THRESHOLD}", threshold.ToString(CultureInfo.InvariantCulture));
        var a = AnimKit.Animated(yaml);
        host.RunFrames(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        switch (type)
        {
            case "Float": a.SetFloat("p", value); break;
            case "Int": a.SetInteger("p", (int)value); break;
            // Booleans travel through the float column of the rows, with 1 for true and 0 for
            // false.
            default: a.SetBool("p", value > 0.5f); break;
        }
        host.RunFrames(1);
        Assert.Equal(expectB, a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// Once leaves on its exit time alone, while Looped needs both the exit time and its condition.
    /// Frames fall on tenths of the 1 s clips, so 0.75 and 0.45 lie between two frames and rounding
    /// cannot shift the result.
    /// </summary>
    private const string ExitTime = """
        parameters:
          - { name: go, type: Bool }
        layers:
          - states:
              - name: Once
                clip: { length: 1 }
                transitions: [{ to: Next, hasExitTime: true, exitTime: 0.75, duration: 0 }]
              - name: Looped
                clip: { length: 1, loop: true }
                transitions: [{ to: Next, hasExitTime: true, exitTime: 0.45, duration: 0, conditions: [{ parameter: go, mode: If }] }]
              - name: Next
                clip: { length: 1, loop: true }
        """;

    [Fact]
    public void Exit_time_waits_for_the_normalised_time_and_gates_conditions()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated(ExitTime);
        host.RunFrames(7);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Once"), "before 0.75");
        host.RunFrames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Next"), "at 0.8");

        // Four frames take Looped to 0.4, short of 0.45, although the condition has been true
        // since 0.2. The fifth reaches 0.5 and lets it go.
        a.Play("Looped");
        host.RunFrames(2);
        a.SetBool("go", true);
        host.RunFrames(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Looped"), "condition true but before the exit time");
        host.RunFrames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Next"), "exit time reached");
    }

    /// <summary>
    /// Hit leaves by exit time only and does not test the trigger, which lets the test show what
    /// becomes of one set during that state.
    /// </summary>
    private const string Triggered = """
        parameters:
          - { name: hit, type: Trigger }
        layers:
          - states:
              - name: Idle
                clip: { length: 1, loop: true }
                transitions: [{ to: Hit, duration: 0, conditions: [{ parameter: hit, mode: If }] }]
              - name: Hit
                clip: { length: 0.2 }
                transitions: [{ to: Idle, hasExitTime: true, exitTime: 1, duration: 0 }]
        """;

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated(Triggered);
        a.SetTrigger("hit");
        host.RunFrames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        // Shows that firing the transition cleared the trigger; left set, it would send Idle
        // straight back to Hit.
        Assert.False(a.GetBool("hit"));
        // Hit lasts 0.2 s, two frames after the one that entered it, so the remaining frames are
        // spent in Idle, where a leftover trigger would fire.
        host.RunFrames(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "back, and the trigger does not fire again");

        a.SetTrigger("hit");
        a.ResetTrigger("hit");
        host.RunFrames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "a reset trigger does nothing");

        host.RunFrames(1);
        a.SetTrigger("hit");
        host.RunFrames(1);
        a.SetTrigger("hit"); // set while in Hit, which does not test it: kept until Idle uses it
        // The first two frames play Hit to its end and return to Idle, and the third fires the
        // trigger that was kept.
        host.RunFrames(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hit"), "the kept trigger fired again from Idle");
    }

    /// <summary>
    /// The two poses are 90° apart, so the arm's yaw shows how far a fade has gone: 45° is half.
    /// </summary>
    private const string Fades = """
        layers:
          - states:
              - name: A
                clip: { length: 1, loop: true, bones: [{ bone: Arm, rotation: [[0, 0, 0, 0]] }] }
              - name: B
                clip: { length: 1, loop: true, bones: [{ bone: Arm, rotation: [[0, 0, 90, 0]] }] }
        """;

    [Theory]
    [InlineData(true, 1.0f, 5, true, 45f)]
    [InlineData(true, 1.0f, 10, false, 90f)]
    [InlineData(false, 0.5f, 3, true, 54f)]
    [InlineData(true, 0f, 1, false, 90f)]
    [InlineData(false, 0f, 1, false, 90f)]
    public void Cross_fade_blends_over_its_duration(bool fixedTime, float duration, int frames, bool stillFading, float yaw)
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated(Fades);
        var arm = AnimKit.Bone(a.Transform, "Arm", Vector3.Zero);
        host.RunFrames(1);
        // The fixed-time call takes seconds, the other a share of the clip's length. In the third
        // row 0.5 of a 1 s clip is 0.5 s, so three frames give 0.3 / 0.5 = 0.6 of 90°, or 54°.
        if (fixedTime) a.CrossFadeInFixedTime("B", duration);
        else a.CrossFade("B", duration);
        host.RunFrames(frames);
        Assert.Equal(stillFading, a.IsInTransition(0));
        if (stillFading)
        {
            // Until a fade is complete the old state stays the current one, and the target shows
            // up only as the next state.
            Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
            Assert.True(a.GetNextAnimatorStateInfo(0).IsName("B"));
        }
        else
        {
            Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
            Assert.False(a.GetNextAnimatorStateInfo(0).IsValid);
        }
        Assert.InRange(AnimKit.Yaw(arm.LocalRotation), yaw - 1f, yaw + 1f);
    }

    [Fact]
    public void Damped_float_eases_towards_its_target_without_overshoot()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("""
            parameters: [{ name: Motion, type: Float }]
            layers: [{ states: [{ name: A, clip: { length: 1 } }] }]
            """);
        float last = 0f;
        for (int i = 0; i < 20; i++)
        {
            // The arguments after the target are the damping time and the time step. The easing
            // happens in the call itself; this test runs no frames.
            a.SetFloat("Motion", 1f, 0.2f, 0.1f);
            float v = a.GetFloat("Motion");
            // The value must rise on each of the 20 steps, so neither stalling nor overshooting
            // passes.
            Assert.True(v > last && v <= 1f, $"step {i}: {v} after {last}");
            if (i == 0) Assert.True(v < 0.5f, "the first step moves only part of the way");
            last = v;
        }
        Assert.True(last > 0.99f);
        // With no damping time the value is set at once, hence the exact comparison below.
        a.SetFloat("Motion", 0.25f, 0f, 0.1f);
        Assert.Equal(0.25f, a.GetFloat("Motion"));
    }

    /// <summary>
    /// The YAML creates it by type name and fills Label from the key label, so both names are tied
    /// to the clip text of the test.
    /// </summary>
    public sealed class Recorder : StateMachineBehaviour
    {
        public string Label = "";
        public List<string> Calls = new();
        public List<float> Times = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("enter " + Label);

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // Both the short name and the one with the layer in front must match. These checks
            // stand before Times.Add, so a failed one also leaves the count of recorded times
            // short.
            Assert.True(stateInfo.IsName(Label) && stateInfo.IsName("Base." + Label) && stateInfo.IsTag("weapon"));
            Assert.Equal(0.5f, stateInfo.Length);
            Times.Add(stateInfo.NormalizedTime);
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("exit " + Label);
    }

    [Fact]
    public void State_behaviours_see_normalised_time_counting_loops()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("""
            parameters: [{ name: stop, type: Bool }]
            layers:
              - name: Base
                states:
                  - name: Fire
                    tag: weapon
                    clip: { length: 0.5, loop: true }
                    behaviours: [{ type: Recorder, label: Fire }]
                    transitions: [{ to: Rest, duration: 0, conditions: [{ parameter: stop, mode: If }] }]
                  - name: Rest
                    clip: { length: 1 }
            """);
        host.RunFrames(12);
        a.SetBool("stop", true);
        host.RunFrames(2);
        var rec = a.GetBehaviour<Recorder>()!;
        Assert.Equal(new[] { "enter Fire", "exit Fire" }, rec.Calls);
        Assert.Equal(11, rec.Times.Count); // every frame but the first (enter) and the last (exit)
        for (int i = 1; i < rec.Times.Count; i++) Assert.True(rec.Times[i] > rec.Times[i - 1]);
        // The first update comes on the second frame, 0.2 s into a 0.5 s clip: 0.4. The last is at
        // 1.2 s: 2.4, whose whole part is the number of finished loops.
        Assert.Equal(0.4f, rec.Times[0], 3);
        Assert.Equal(2.4f, rec.Times[^1], 3);
        Assert.Equal(2, (int)MathF.Floor(rec.Times[^1]));
    }

    [Fact]
    public void Controller_swap_restarts_with_the_new_states_and_parameters()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated(Fades);
        var arm = AnimKit.Bone(a.Transform, "Arm", Vector3.Zero);
        a.Play("B");
        host.RunFrames(2);
        Assert.Equal(90f, AnimKit.Yaw(arm.LocalRotation), 1);

        a.RuntimeAnimatorController = AnimatorController.Parse("""
            parameters: [{ name: Speed, type: Float, default: "2" }]
            layers: [{ states: [{ name: Lean, clip: { length: 1, bones: [{ bone: Arm, rotation: [[0, 0, -30, 0]] }] } }] }]
            """);
        // Read before any frame runs: the new controller's defaults have to be in place as soon as
        // it is assigned.
        Assert.Equal(2f, a.GetFloat("Speed"));
        host.RunFrames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Lean"));
        Assert.Equal(-30f, AnimKit.Yaw(arm.LocalRotation), 1);

        Assert.False(a.SetController("Animator/NoSuchController"));
        Assert.True(host.Engine.Log.Contains("NoSuchController"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Lean"), "a missing controller keeps the current one");

        a.Rebind();
        // Rebind puts the bone back to the rotation it had before any clip moved it, here
        // identity, without waiting for a frame.
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 0.4f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 0.4f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 1f, 0.4f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 0f, 0f)]
    public void Update_mode_picks_the_clock(AnimatorUpdateMode mode, float timeScale, float expected)
    {
        // Four frames make 0.4 s. With the time scale at 0 only the unscaled clock moves; the
        // physics mode follows the scaled one and stops as well.
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("layers: [{ states: [{ name: A, clip: { length: 1, loop: true } }] }]");
        a.UpdateMode = mode;
        host.Engine.Time.Scale = timeScale;
        host.RunFrames(4);
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Speed_zero_holds_and_disabling_restarts()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("layers: [{ states: [{ name: A, clip: { length: 1, loop: true } }, { name: B, clip: { length: 1 } }] }]");
        a.Play("B");
        host.RunFrames(3);
        a.Speed = 0f;
        host.RunFrames(3);
        Assert.Equal(0.3f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // Disabling drops the state: B was at 0.3, and enabling again is back at A, the first
        // state, before another frame has run.
        a.Enabled = false;
        host.RunFrames(1);
        a.Enabled = true;
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"), "re-enabled at the default state");
    }

    [Fact]
    public void Override_layer_with_a_mask_mixes_by_its_weight()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("""
            layers:
              - states: [{ name: Base, clip: { length: 1, bones: [{ bone: Arm, rotation: [[0, 0, 0, 0]] }, { bone: Leg, rotation: [[0, 0, 0, 0]] }] } }]
              - name: Upper
                weight: 0.5
                mask: [Arm]
                states: [{ name: Aim, clip: { length: 1, bones: [{ bone: Arm, rotation: [[0, 0, 80, 0]] }, { bone: Leg, rotation: [[0, 0, 80, 0]] }] } }]
            """);
        var arm = AnimKit.Bone(a.Transform, "Arm", Vector3.Zero);
        var hand = AnimKit.Bone(arm, "Hand", Vector3.Zero);
        var leg = AnimKit.Bone(a.Transform, "Leg", Vector3.Zero);
        host.RunFrames(1);
        // Half of the upper layer's 80° over the base's 0° gives 40°. The same layer has a curve
        // for Leg too, but its mask lists only Arm, so the leg keeps the base pose.
        Assert.Equal(40f, AnimKit.Yaw(arm.LocalRotation), 1);
        Assert.Equal(0f, AnimKit.Yaw(leg.LocalRotation), 1);
        // The hand is a child of the masked arm but has no curve, so it must keep its own
        // rotation.
        Assert.Equal(Quaternion.Identity, hand.LocalRotation);
        a.SetLayerWeight(1, 1f);
        host.RunFrames(1);
        Assert.Equal(80f, AnimKit.Yaw(arm.LocalRotation), 1);
    }

    [Fact]
    public void Any_state_transition_interrupts_and_does_not_restart_its_own_state()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("""
            parameters: [{ name: down, type: Bool }, { name: go, type: Bool }]
            layers:
              - states:
                  - name: Idle
                    clip: { length: 1, loop: true }
                    transitions: [{ to: Walk, duration: 1, conditions: [{ parameter: go, mode: If }] }]
                  - { name: Walk, clip: { length: 1, loop: true } }
                  - { name: Fall, clip: { length: 1, loop: true } }
                anyState:
                  - { to: Fall, duration: 0, conditions: [{ parameter: down, mode: If }] }
            """);
        a.SetBool("go", true);
        // The fade into Walk takes 1 s, so after three frames it is still running when the
        // any-state transition cuts in.
        host.RunFrames(3);
        Assert.True(a.IsInTransition(0), "fading into Walk");
        a.SetBool("down", true);
        host.RunFrames(1);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fall"));
        host.RunFrames(5);
        // The condition stays true all this time. If Fall could be entered again from itself, its
        // time would be reset over and over and not reach 0.5.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Speed_parameter_and_Play_times_scale_the_state()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("""
            parameters: [{ name: Rate, type: Float, default: "1" }]
            layers: [{ states: [{ name: A, speed: 2, speedParameter: Rate, clip: { length: 1, loop: true } }, { name: B, clip: { length: 2 } }] }]
            """);
        a.SetFloat("Rate", 0.5f);
        host.RunFrames(4);
        var info = a.GetCurrentAnimatorStateInfo(0);
        // The state's speed is multiplied by its parameter: 2 * 0.5 = 1, so four frames on a 1 s
        // clip make 0.4.
        Assert.Equal(0.4f, info.NormalizedTime, 3);
        Assert.Equal(1f, info.Speed);
        a.Play("A");
        host.RunFrames(1);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3); // already playing: goes on
        // The last argument is a normalised start. B is 2 s long, so one frame adds 0.1 / 2 = 0.05
        // to it.
        a.Play("B", 0, 0.5f);
        host.RunFrames(1);
        Assert.Equal(0.55f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // An unknown state is logged and does not throw, and the entry is there without running a
        // frame.
        a.Play("Nothing");
        Assert.True(host.Engine.Log.Contains("has no state 'Nothing'"));
    }

    [Fact]
    public void Additive_layer_adds_its_turn_and_offset_from_the_bind_pose()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("""
            layers:
              - states: [{ name: Base, clip: { length: 1, bones: [{ bone: Arm, rotation: [[0, 0, 30, 0]], position: [[0, 1, 0, 0]] }] } }]
              - name: Lean
                blending: Additive
                weight: 0.5
                states: [{ name: Lean, clip: { length: 1, bones: [{ bone: Arm, rotation: [[0, 0, 40, 0]], position: [[0, 0, 2, 0]] }] } }]
            """);
        var arm = AnimKit.Bone(a.Transform, "Arm", Vector3.Zero);
        host.RunFrames(1);
        // The weight scales what the additive layer adds on top of the base: 30 + 0.5 * 40 = 50°.
        // The position follows the same rule: (1, 0, 0) + 0.5 * (0, 2, 0) = (1, 1, 0).
        Assert.Equal(50f, AnimKit.Yaw(arm.LocalRotation), 1);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), arm.LocalPosition) < 1e-4f);
    }

    [Theory]
    [InlineData("layers: [{ states: [{ name: A, transitions: [{ to: B, hasExitTime: true }] }] }]", "unknown state 'B'")]
    [InlineData("layers: [{ states: [{ name: A, transitions: [{ to: A, conditions: [{ parameter: x, mode: If }] }] }] }]", "unknown parameter 'x'")]
    [InlineData("parameters: [{ name: f, type: Float }]\nlayers: [{ states: [{ name: A, transitions: [{ to: A, conditions: [{ parameter: f, mode: If }] }] }] }]", "does not apply to the Float parameter 'f'")]
    [InlineData("layers: [{ states: [{ name: A, transitions: [{ to: A }] }] }]", "no condition and no exit time")]
    [InlineData("layers: [{ states: [{ name: A, behaviours: [{ type: NoSuchBehaviour }] }] }]", "unknown StateMachineBehaviour type 'NoSuchBehaviour'")]
    [InlineData("layers: [{ states: [{ name: A, clip: { bones: [{ bone: X, rotation: [[1, 0, 0, 0], [0.5, 0, 0, 0]] }] } }] }]", "key times must increase")]
    [InlineData("layers: [{ states: [{ name: A, clip: Animation/Missing }] }]", "resource 'Animation/Missing'")]
    [InlineData("layers: []", "at least one layer")]
    public void Controller_errors_name_the_problem(string yaml, string expected)
    {
        // Each row breaks a single rule and is sound otherwise. The first one has an exit time,
        // for instance, so the unknown target is what gets reported and not a missing condition.
        using var host = AnimKit.Host();
        var e = Assert.Throws<ContentException>(() => AnimatorController.Parse(yaml, "Bad.yaml"));
        Assert.Contains(expected, e.Message);
        // The name given to Parse must appear in the message, so an author can tell which
        // controller is at fault.
        Assert.Contains("Bad.yaml", e.Message);
    }

    [Fact]
    public void A_state_asked_for_before_a_rebind_or_while_disabled_still_plays_from_its_start()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("""
            parameters: [{ name: isShowOff, type: Bool }]
            layers: [{ states: [{ name: Idle, clip: { length: 1, loop: true } }, { name: StartAnim, clip: { length: 2 } }] }]
            """);
        host.RunFrames(3);
        a.CrossFade("StartAnim", 0f);
        // The request for StartAnim is still waiting here, as no frame has run since. Rebind must
        // not drop it and fall back to Idle.
        a.Rebind();
        // Has to follow the rebind, since the check below is for a value set after it.
        a.SetBool("isShowOff", true);
        host.RunFrames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("StartAnim"));
        // One frame of 0.1 s in a 2 s clip is 0.05, which shows that the state began at its start.
        Assert.Equal(0.05f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.True(a.GetBool("isShowOff"), "set after the rebind");

        a.Enabled = false;
        host.RunFrames(1);
        // Asked for while disabled. Enabling restarts the machine, and the request must win over
        // the default state.
        a.CrossFade("StartAnim", 0f);
        a.Enabled = true;
        host.RunFrames(2);
        // Two frames from the start give 0.2 / 2 = 0.1. Idle would be at 0.2 by now, and a
        // StartAnim resumed from its earlier 0.05 would be at 0.15.
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }
}
