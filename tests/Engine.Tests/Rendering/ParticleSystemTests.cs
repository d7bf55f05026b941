/*
 * Checks emission, lifetime, bursts, stopping, simulation space, random draws and content loading
 * of the particle system. Make starts an engine with one configured system already playing; the
 * test then advances simulated time through the host and compares particle counts and state.
 * Rates, lifetimes and run times are matched so that particles either outlive the check or die at
 * a known moment. Two tests build their own engine: one compares runs with and without an effect,
 * the other reads the system from a file.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>A scene with one particle system (no bursts, not moving) emitting <paramref name="rate"/>
    /// per second for <paramref name="lifetime"/> seconds each, then configured by <paramref name="setup"/>.</summary>
    private static (TestEngine T, ParticleSystem Ps) Make(float rate, float lifetime, Action<ParticleSystem>? setup = null)
    {
        // Not disposed here: the engine passes to the caller, which has to wrap it in a using
        // block.
        var t = new TestEngine();
        ParticleSystem ps = null!;
        t.LoadEmpty(() =>
        {
            var go = new GameObject("Effect");
            ps = go.AddComponent<ParticleSystem>();
            ps.RateOverTime = rate;
            ps.StartLifetime = lifetime;
            ps.StartSpeed = 0f;
            // Settings are applied while the system is stopped and empty, so Play starts with the
            // values from setup and no particle comes from the defaults.
            ps.Stop(clear: true);
            setup?.Invoke(ps);
            ps.Play();
        });
        return (t, ps);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second()
    {
        var (t, ps) = Make(rate: 30f, lifetime: 10f);
        using (t)
        {
            t.Host.RunSeconds(2f);
            // 30 per second for 2 s is 60, and the range allows for one not yet emitted at the
            // last step. With a lifetime of 10 s none has died.
            Assert.InRange(ps.ParticleCount, 59, 60);
        }
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var (t, ps) = Make(rate: 0f, lifetime: 0.5f, p =>
        {
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.Looping = false;
            p.Duration = 0.1f;
        });
        using (t)
        {
            t.Host.Step();
            Assert.Equal(5, ps.ParticleCount);
            t.Host.RunSeconds(0.4f);
            Assert.Equal(5, ps.ParticleCount);
            // The duration ended at 0.1 s, yet the system counts as playing while its particles
            // live.
            Assert.True(ps.IsPlaying);
            // Brings the total to just over 0.55 s, past the lifetime of 0.5 s.
            t.Host.RunSeconds(0.15f);
            Assert.Equal(0, ps.ParticleCount);
            Assert.False(ps.IsPlaying); // a one-shot system stops once its last particle is gone
        }
    }

    [Fact]
    public void Bursts_fire_at_their_time_repeat_by_cycles_and_again_each_loop()
    {
        var (t, ps) = Make(rate: 0f, lifetime: 100f, p =>
        {
            p.Duration = 2f;
            p.Bursts.Add(new ParticleBurst(0.5f, 3) { Cycles = 2, Interval = 0.5f });
        });
        using (t)
        {
            var counts = new List<int>();
            // The burst fires at 0.5 and 1.0 s and, with a loop of 2 s, again at 2.5 and 3.0 s,
            // with 3 particles each time. The sample times keep 0.05 s away from these moments, so
            // the step length doesn't decide the result. The lifetime of 100 s lets the counts add
            // up.
            foreach (var until in new[] { 0.45f, 0.55f, 1.05f, 1.95f, 2.55f, 3.05f })
            {
                t.Host.RunUntil(() => t.Engine.Time.Now >= until, 5f, $"time {until}");
                counts.Add(ps.ParticleCount);
            }
            Assert.Equal(new[] { 0, 3, 6, 6, 9, 12 }, counts);
        }
    }

    [Fact]
    public void Stop_ends_emission_and_keeps_or_clears_live_particles()
    {
        var (t, ps) = Make(rate: 20f, lifetime: 1f);
        using (t)
        {
            t.Host.RunSeconds(0.5f);
            int before = ps.ParticleCount;
            Assert.True(before > 0);
            // IsPlaying turns false at once, while IsAlive stays true as long as particles remain.
            ps.Stop();
            Assert.False(ps.IsPlaying);
            t.Host.Step();
            Assert.True(ps.ParticleCount <= before && ps.IsAlive);
            // Longer than the lifetime of 1 s, so even particles emitted just before Stop are
            // gone.
            t.Host.RunSeconds(1.1f);
            Assert.Equal(0, ps.ParticleCount);

            ps.Play();
            t.Host.RunSeconds(0.5f);
            Assert.True(ps.ParticleCount > 0);
            // With clear, the particles go at once, without a step in between.
            ps.Stop(clear: true);
            Assert.Equal(0, ps.ParticleCount);
            Assert.False(ps.IsAlive);
        }
    }

    [Fact]
    public void Emission_off_keeps_playing_without_new_particles_and_max_particles_caps()
    {
        var (t, ps) = Make(rate: 100f, lifetime: 10f, p => p.MaxParticles = 12);
        using (t)
        {
            // 100 particles would be due by now, but the cap holds at 12, and the lifetime of 10 s
            // frees no places.
            t.Host.RunSeconds(1f);
            Assert.Equal(12, ps.ParticleCount);
            ps.Clear();
            ps.EmissionEnabled = false;
            t.Host.RunSeconds(1f);
            Assert.Equal(0, ps.ParticleCount);
            Assert.True(ps.IsPlaying);
            // A direct Emit works even with EmissionEnabled off, which holds back the timed
            // emission.
            ps.Emit(5);
            Assert.Equal(5, ps.ParticleCount);
        }
    }

    [Fact]
    public void Start_values_gravity_and_simulation_space()
    {
        var (t, ps) = Make(rate: 0f, lifetime: 1f, p =>
        {
            p.StartSize = new ParticleRange(0.2f, 0.4f);
            p.StartRotation = 30f;
            p.StartColor = Color.Red;
            p.GravityModifier = 1f;
            p.Shape = ParticleShape.Point;
            p.SimulationSpace = ParticleSimulationSpace.World;
        });
        using (t)
        {
            // Emit adds its particles at once, so the start values can be read before a step
            // changes them.
            ps.Emit(20);
            foreach (var p in ps.Particles)
            {
                Assert.InRange(p.Size, 0.2f, 0.4f);
                Assert.Equal(30f, p.Rotation);
                Assert.Equal(Color.Red, p.Color);
            }
            ps.Transform.Position = new Vector3(5, 0, 0);
            t.Host.RunSeconds(0.5f);
            var first = ps.Particles[0];
            // Emitted at the origin and left there by the object; fallen about g t² / 2.
            Assert.Equal(0f, ps.WorldPosition(first).X, 3);
            // With g at 9.81 and t at 0.5 s the fall is about 1.23; the range leaves room for the
            // error of stepwise integration.
            Assert.InRange(ps.WorldPosition(first).Y, -1.35f, -1.1f);

            ps.SimulationSpace = ParticleSimulationSpace.Local;
            ps.GravityModifier = 0f;
            // Clearing first makes the new particle Particles[0]; otherwise the fallen ones would
            // still be ahead of it.
            ps.Clear();
            ps.Emit(1);
            ps.Transform.Position = new Vector3(-3, 2, 0);
            // In local space the particle follows its object without a step: it sits at the
            // object's origin, so both share one world position.
            Assert.Equal(new Vector3(-3, 2, 0), ps.WorldPosition(ps.Particles[0]));
        }
    }

    [Fact]
    public void Effects_draw_from_the_cosmetic_generator_only()
    {
        // Runs a fresh engine with the same seed and returns the next three values of Rand. Had
        // the effect drawn its sizes from that generator, the sequence would have moved on and the
        // two results would differ.
        float[] Draws(bool withEffect)
        {
            using var t = new TestEngine(seed: 7);
            t.LoadEmpty(() =>
            {
                if (!withEffect) return;
                var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
                ps.StartSize = new ParticleRange(0.1f, 1f);
                ps.RateOverTime = 50f;
            });
            t.Host.RunSeconds(0.5f);
            return new[] { Rand.Value, Rand.Value, Rand.Value };
        }
        Assert.Equal(Draws(false), Draws(true));
    }

    [Fact]
    public void Content_reads_ranges_as_a_number_or_a_pair_and_bursts_as_records()
    {
        using var t = new TestEngine();
        var dir = Path.Combine(t.DataDir, "content", "Fx");
        Directory.CreateDirectory(dir);
        // A range can be written as a pair [min, max], as one number, which sets Min and Max
        // alike, or as a map with both names.
        File.WriteAllText(Path.Combine(dir, "Sparks.yaml"), """
            name: Sparks
            components:
              - type: ParticleSystem
                StartLifetime: [0.5, 1.5]
                StartSize: 0.3
                StartSpeed: { Min: 2, Max: 4 }
                Blend: Additive
                Bursts:
                  - { Time: 0.1, Count: 8 }
            """);
        t.Engine.Resources.AddRoot(Path.Combine(t.DataDir, "content"), first: true);
        var ps = Resources.Load<GameObject>("Fx/Sparks")!.GetComponent<ParticleSystem>()!;
        Assert.Equal((0.5f, 1.5f), (ps.StartLifetime.Min, ps.StartLifetime.Max));
        Assert.True(ps.StartSize.IsConstant);
        Assert.Equal(0.3f, ps.StartSize.Min);
        Assert.Equal((2f, 4f), (ps.StartSpeed.Min, ps.StartSpeed.Max));
        Assert.Equal(ParticleBlend.Additive, ps.Blend);
        Assert.Equal(8, Assert.Single(ps.Bursts).Count);
    }
}
