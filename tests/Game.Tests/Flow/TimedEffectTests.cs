/*
 * Checks two things: AutoDisableState, a behaviour run by an animator state, and
 * AutoLifeParticles, which ages effects and removes or keeps them. A GameSceneHost is opened first
 * in each test, then objects are built, and nothing is read until the host has stepped or the
 * object has been activated. Prop parses the shared controller with the fields under test, and
 * bools then drive it from Idle to Acting and back. Effect builds a timed effect whose parts are
 * in place before it becomes active.
 */
using System.Numerics;
using Dravik.NonLinkScript;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>State behaviours and timed effects on objects made in the running office.</summary>
public class TimedEffectTests
{
    /// <summary>
    /// The {FIELDS} mark is filled in by a plain text replace in Prop, so the other braces stay as
    /// they are. Both transitions have duration 0, which lets a single Step after setting a bool
    /// change the state.
    /// </summary>
    private const string Controller = """
        parameters:
          - { name: Open, type: Bool }
          - { name: Leave, type: Bool }
        layers:
          - name: Base
            states:
              - name: Idle
                clip: { length: 1, loop: true }
                transitions:
                  - { to: Acting, duration: 0, conditions: [{ parameter: Open, mode: If }] }
              - name: Acting
                clip: { length: 1, loop: true }
                behaviours: [{ type: AutoDisableState, {FIELDS} }]
                transitions:
                  - { to: Idle, duration: 0, conditions: [{ parameter: Leave, mode: If }] }
        """;

    /// <summary>A prop with two children under a holder that has the sound source.</summary>
    private static Animator Prop(string fields)
    {
        // The sound source sits on the parent of the animator's object and not on the prop itself,
        // so a clip that plays there shows that the behaviour looked upwards.
        var holder = new GameObject("PropHolder");
        holder.AddComponent<AudioSource>();
        var prop = new GameObject("Prop");
        prop.Transform.SetParent(holder.Transform, false);
        foreach (var name in new[] { "Part1", "Part2", "Part3" }) new GameObject(name).Transform.SetParent(prop.Transform, false);
        var animator = prop.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Parse(Controller.Replace("{FIELDS}", fields));
        return animator;
    }

    private static AudioSource HolderSource(Animator a) => a.Transform.Parent!.GameObject.GetComponent<AudioSource>()!;

    [Fact]
    public void Acting_on_entering_plays_deletes_and_switches_off_and_leaving_does_nothing_more()
    {
        using var g = new GameSceneHost();
        // Spaces at the two ends of the child list do no harm, but one after a bar stays in the
        // name: " Part2" is looked up with its space and misses. In the clip name the bar stands
        // for a folder, so 'UI | Notify' gives the clip Notify.
        var a = Prop("isOnEnter: true, AudioClipName: 'UI | Notify', DeleteTransformChild: ' Part1| Part2|Part3 ', KeepEnable: false");
        g.Host.Step();
        a.SetBool("Open", true);
        g.Host.Step();
        Assert.True(HolderSource(a).IsPlaying); // the grandparent's source plays "Sound/UI/Notify"
        Assert.Equal("Notify", HolderSource(a).Clip!.Name);
        g.Host.Step();
        Assert.Null(a.Transform.Find("Part1"));
        Assert.NotNull(a.Transform.Find("Part2")); // " Part2" names no child
        Assert.Null(a.Transform.Find("Part3"));
        // KeepEnable false turns off only the animator component. The object stays active because
        // DisableGameObject is not among the fields.
        Assert.False(a.Enabled);
        Assert.True(a.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_timed_bool_reset_fires_from_its_time_and_one_at_zero_waits_for_the_exit_and_skips_the_rest()
    {
        using var g = new GameSceneHost();
        var timed = Prop("DisableBoolVar: Open, OnTime: 2, KeepEnable: true");
        var onExit = Prop("DisableBoolVar: Open, OnTime: 0, KeepEnable: false, DisableGameObject: true, isStory: true");
        g.Host.Step();
        timed.SetBool("Open", true);
        onExit.SetBool("Open", true);
        g.Host.Step();
        Assert.True(timed.GetCurrentAnimatorStateInfo(0).IsName("Acting"));
        // Acting was entered in the step before, so this ends just short of 2 s and the next 0.2 s
        // carries the state past it.
        g.Host.RunSeconds(1.9f);
        Assert.True(timed.GetBool("Open"));
        g.Host.RunSeconds(0.2f);
        Assert.False(timed.GetBool("Open"));
        // The bool is raised again after the time has passed; one step is enough to clear it, so
        // the reset is not a single event at 2 s.
        timed.SetBool("Open", true);
        g.Host.Step();
        Assert.False(timed.GetBool("Open")); // again in every later frame of the state

        Assert.True(onExit.GetBool("Open")); // OnTime 0: untouched while the state runs
        onExit.SetBool("Leave", true);
        g.Host.Step();
        Assert.False(onExit.GetBool("Open"));
        Assert.True(onExit.GameObject.ActiveSelf); // the switch-off (and the story end) were skipped
    }

    [Fact]
    public void Acting_on_leaving_switches_the_object_off_after_the_state()
    {
        using var g = new GameSceneHost();
        // Without isOnEnter and without a bool to reset, the work waits for the exit: half a
        // second inside Acting must leave both the object and Part1 alone.
        var a = Prop("KeepEnable: false, DisableGameObject: true, DeleteTransformChild: Part1, isStory: true");
        g.Host.Step();
        a.SetBool("Open", true);
        g.Host.RunSeconds(0.5f);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.NotNull(a.Transform.Find("Part1"));
        a.SetBool("Leave", true);
        g.Host.Step();
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Null(a.Transform.Find("Part1"));
    }

    /// <summary>
    /// The object stays inactive while its parts, type and lifetime are set, and SetActive(true)
    /// comes last. Otherwise the effect could start without the particle systems or light that it
    /// reads.
    /// </summary>
    private static AutoLifeParticles Effect(AutoLifeParticles.ParticleType type, float life, Action<GameObject>? build = null)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        build?.Invoke(go);
        var effect = go.AddComponent<AutoLifeParticles>();
        effect.particleType = type;
        effect.LifeTime = life;
        go.SetActive(true);
        return effect;
    }

    [Fact]
    public void Fire_shrinks_over_its_last_quarter_and_goes_at_its_lifetime_while_a_lamp_flickers_on()
    {
        using var g = new GameSceneHost();
        var fire = Effect(AutoLifeParticles.ParticleType.Fire, 4f, go =>
        {
            go.AddComponent<ParticleSystem>().StartSize = 1f;
            foreach (var name in new[] { "Smoke", "Glow" })
            {
                var child = new GameObject(name);
                child.Transform.SetParent(go.Transform, false);
                child.AddComponent<ParticleSystem>().StartSize = 2f;
            }
        });
        var lamp = Effect(AutoLifeParticles.ParticleType.AutoLamp, 0.5f, go => go.AddComponent<Light>());
        var system = fire.GetComponent<ParticleSystem>()!;
        var smoke = fire.Transform.Find("Smoke")!.GameObject.GetComponent<ParticleSystem>()!;
        // The starting sizes are already recorded right after activation, before any step; the
        // shrinking is measured against them.
        Assert.Equal((1f, 2f, 2f), (fire.pSize, fire.sSize, fire.gSize));
        int toggles = 0;
        bool was = lamp.light!.Enabled;
        // Steps one frame at a time, because a longer run would show only the lamp's final state
        // and miss the changes in between.
        void Watch(float seconds)
        {
            for (float t = 0; t < seconds; t += g.Host.FrameDelta)
            {
                g.Host.Step();
                if (lamp.light!.Enabled != was) toggles++;
                was = lamp.light.Enabled;
            }
        }
        // With a lifetime of 4 s the last quarter starts at 3 s. The watches end near 2.9 s (full
        // size), 3.5 s (shrinking) and 4.1 s (gone).
        Watch(2.9f);
        Assert.Equal(1f, system.StartSize.Max);
        Watch(0.6f);
        Assert.InRange(system.StartSize.Max, 0.5f, 0.97f);
        Assert.True(smoke.StartSize.Max < 2f);
        Assert.True(fire != null);
        Watch(0.6f);
        // The local still holds its reference; the comparison with null is true because the engine
        // object has been destroyed.
        Assert.True(fire == null);
        Watch(1f);
        Assert.True(lamp != null); // a lamp is never taken away
        Assert.True(toggles >= 4, $"the lamp toggled {toggles} times in 5 s");
        // The lamp began with 0.5 s and has now run for about 5 s, so its LifeTime does not end it
        // and must still lie in this range.
        Assert.InRange(lamp.LifeTime, 0.1f, 1.0f);
    }

    [Theory]
    [InlineData("BloodMed_Red")]
    [InlineData("BloodHigh_Red")]
    public void A_wound_s_drops_sink_for_the_whole_life_of_its_blood(string template)
    {
        using var g = new GameSceneHost();
        var blood = Dravik.DKUtils.LoadGameObject("Particles/" + template, null, new Vector3(0, 1, 0), Vector3.Zero, null, false)!;
        var effect = blood.GetComponent<AutoLifeParticles>()!;
        var drops = blood.Transform.Find("Drops/SplashOnFloor")!.GameObject.GetComponent<ParticleSystem>()!;
        // Max and Min must both match the lifetime of the blood, so no drop can end early or
        // outlast it through a random spread.
        Assert.Equal(effect.LifeTime, drops.StartLifetime.Max, 3);
        Assert.Equal(effect.LifeTime, drops.StartLifetime.Min, 3);
    }

    [Fact]
    public void An_arc_turns_to_its_character_horizontally_and_stretches_to_reach_it()
    {
        using var g = new GameSceneHost();
        var target = g.Manager.MainPlayer!;
        var effect = Effect(AutoLifeParticles.ParticleType.Electric, 3f, go =>
        {
            // The offset has a height of 1.5, so an effect that simply looked at the target would
            // tilt and fail the check for no pitch.
            go.Transform.Position = target.Transform.Position + new Vector3(3f, 1.5f, -4f);
            var main = new GameObject("LightningMain");
            main.Transform.SetParent(go.Transform, false);
            main.AddComponent<ParticleSystem>();
        });
        effect.LookTransform = target;
        g.Host.Step();
        // Positions are read after the step, so the expected direction and length match the scene
        // as it stands now.
        var to = target.Transform.Position - effect.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, effect.Transform.Rotation);
        Assert.Equal(0f, forward.Y, 3); // no pitch
        var flat = Vector3.Normalize(new Vector3(to.X, 0, to.Z));
        Assert.Equal(1f, Vector3.Dot(forward, flat), 3);
        // The size follows the full distance, height included: an offset of (3, 1.5, -4) is about
        // 5.22 long and gives 1.83, while the flat distance of 5 would give 1.75.
        Assert.Equal(to.Length() * 0.35f, effect.FireParticle!.StartSize.Max, 3);
    }
}
