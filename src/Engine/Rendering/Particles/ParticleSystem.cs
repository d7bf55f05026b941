using System.Numerics;

namespace Engine;

/// <summary>
/// Emits and moves particles on the engine's scaled clock (after LateUpdate's movers, once per frame);
/// the drawing host shows them as camera-facing quads. Start values are picked with the cosmetic
/// generator (<see cref="Rand.Cosmetic"/>), so effects never disturb gameplay draws.
/// <para>Playing: <see cref="Play"/> starts a cycle of <see cref="Duration"/> seconds, emitting
/// <see cref="RateOverTime"/> per second plus the <see cref="Bursts"/>; a looping system starts a new
/// cycle at the end, another one stops emitting and stops playing once its last particle dies.
/// <see cref="Stop"/> ends emission at once (live particles fade out by age unless cleared).
/// <see cref="EmissionEnabled"/> off keeps the system playing without emitting. At most
/// <see cref="MaxParticles"/> live at once; emission beyond that is dropped.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Acceleration of a <see cref="GravityModifier"/> of 1, metres per second squared.</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>Seconds per cycle.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    /// <summary>Starts playing whenever the component becomes live.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Seconds.</summary>
    public ParticleRange StartLifetime = 5f;

    /// <summary>Metres per second along the emission direction.</summary>
    public ParticleRange StartSpeed = 5f;

    /// <summary>Metres across.</summary>
    public ParticleRange StartSize = 1f;

    public Color StartColor = Color.White;

    /// <summary>Degrees.</summary>
    public ParticleRange StartRotation = 0f;

    /// <summary>Multiple of <see cref="Gravity"/> applied to every particle.</summary>
    public float GravityModifier;

    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public int MaxParticles = 1000;

    /// <summary>Emission on or off; off keeps the system playing without new particles.</summary>
    public bool EmissionEnabled = true;

    /// <summary>Particles per second while a cycle runs.</summary>
    public ParticleRange RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();

    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Degrees off the cone's axis.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Metres.</summary>
    public float ShapeRadius = 1f;

    public ParticleBlend Blend = ParticleBlend.Alpha;

    /// <summary>Resource path of the particle image, or empty for a soft round dot.</summary>
    public string Texture = "";

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _rateCarry;
    private int[] _burstsFired = Array.Empty<int>();

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _cycleTime;

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a new cycle unless already playing.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        ResetBursts();
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var random = Engine.CosmeticRandom;
        for (int i = 0; i < count; i++)
            if (!Spawn(random)) break;
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then
    /// emits. The engine calls it every frame with the scaled frame time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (_emitting) Emit(dt);
        else if (_playing && !Looping && _count == 0) _playing = false;
    }

    private void Emit(float dt)
    {
        var random = Engine.CosmeticRandom;
        float duration = MathF.Max(Duration, 0.0001f);
        float end = _cycleTime + dt;
        float inCycle = MathF.Min(end, duration) - _cycleTime;
        if (EmissionEnabled)
        {
            EmitRate(random, inCycle);
            EmitBursts(random, MathF.Min(end, duration));
        }
        _cycleTime = end;
        while (_cycleTime >= duration)
        {
            if (!Looping)
            {
                _cycleTime = duration;
                _emitting = false;
                if (_count == 0) _playing = false;
                return;
            }
            _cycleTime -= duration;
            ResetBursts();
            if (EmissionEnabled)
            {
                EmitRate(random, MathF.Min(_cycleTime, duration));
                EmitBursts(random, _cycleTime);
            }
        }
    }

    private void EmitRate(Rng random, float seconds)
    {
        if (seconds <= 0f) return;
        _rateCarry += MathF.Max(0f, RateOverTime.Pick(random)) * seconds;
        int n = (int)_rateCarry;
        _rateCarry -= n;
        for (int i = 0; i < n; i++) Spawn(random);
    }

    private void EmitBursts(Rng random, float upTo)
    {
        if (_burstsFired.Length != Bursts.Count) ResetBursts();
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            while (_burstsFired[b] < cycles && upTo >= burst.Time + _burstsFired[b] * MathF.Max(burst.Interval, 0f))
            {
                _burstsFired[b]++;
                for (int i = 0; i < burst.Count; i++) Spawn(random);
            }
        }
    }

    private void ResetBursts()
    {
        if (_burstsFired.Length != Bursts.Count) _burstsFired = new int[Bursts.Count];
        else Array.Clear(_burstsFired);
    }

    private bool Spawn(Rng random)
    {
        if (_count >= MaxParticles) return false;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(1, MaxParticles)));
        var (offset, direction) = ShapePoint(random);
        var p = new Particle
        {
            Lifetime = MathF.Max(0.0001f, StartLifetime.Pick(random)),
            Size = StartSize.Pick(random),
            Color = StartColor,
            Rotation = StartRotation.Pick(random),
        };
        var velocity = direction * StartSpeed.Pick(random);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(velocity);
        }
        else
        {
            p.Position = offset;
            p.Velocity = velocity;
        }
        _particles[_count++] = p;
        return true;
    }

    /// <summary>Emission point and unit direction in the object's local space, unscaled.</summary>
    private (Vector3 Offset, Vector3 Direction) ShapePoint(Rng random)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var v = random.InsideUnitSphere;
                var dir = v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);
                return (v * ShapeRadius, dir);
            }
            case ParticleShape.Cone:
            {
                var disc = random.InsideUnitCircle;
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathX.Deg2Rad);
                var dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                return (new Vector3(disc.X * ShapeRadius, disc.Y * ShapeRadius, 0f), dir);
            }
            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    protected override void OnEnable()
    {
        Engine.Live<ParticleSystem>().Add(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Engine.Live<ParticleSystem>().Remove(this);
        Stop(clear: true);
    }

    protected override void LateUpdate() => Simulate(Engine.Time.Delta);
}
