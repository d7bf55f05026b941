using Dravik.Ragdoll;

namespace Dravik.NonLinkScript;

/// <summary>
/// A short-lived effect made at run time: it takes itself away <see cref="LifeTime"/> seconds of game time
/// after its first frame (a flickering lamp excepted) and animates on the way: fire shrinks over its last
/// quarter, an arc with a <see cref="LookTransform"/> turns to the struck character and stretches to reach it,
/// a lamp toggles at random intervals.
/// </summary>
public class AutoLifeParticles : Behaviour
{
    public enum ParticleType
    {
        defaultParticle = 0,
        Fire = 1,
        Electric = 2,
        AutoLamp = 3,
    }

    public ParticleType particleType;

    /// <summary>Seconds the effect lives; for the lamp, the time to its next flicker.</summary>
    public float LifeTime = 1f;

    [NonSerialized] public Light? light;
    [NonSerialized] public float TimeStamp;
    [NonSerialized] public ParticleSystem? FireParticle;
    [NonSerialized] public ParticleSystem? SmokeParticle;
    [NonSerialized] public ParticleSystem? GlowParticle;
    [NonSerialized] public float pSize;
    [NonSerialized] public float sSize;
    [NonSerialized] public float gSize;

    private Player_RagdollManager? _lookTransform;
    private bool _started;

    /// <summary>The character the effect turns to and stretches toward; none: no turning.</summary>
    public Player_RagdollManager? LookTransform
    {
        get => _lookTransform;
        set => _lookTransform = value;
    }

    protected override void Awake()
    {
        switch (particleType)
        {
            case ParticleType.Fire:
                FireParticle = GetComponent<ParticleSystem>();
                SmokeParticle = ChildSystem("Smoke");
                GlowParticle = ChildSystem("Glow");
                pSize = StartSize(FireParticle);
                sSize = StartSize(SmokeParticle);
                gSize = StartSize(GlowParticle);
                break;
            case ParticleType.Electric:
                FireParticle = ChildSystem("LightningMain");
                break;
            case ParticleType.AutoLamp:
                light = GetComponent<Light>();
                break;
            default:
                for (int i = 0; i < Transform.ChildCount; i++)
                {
                    var splash = Transform.GetChild(i).Find("SplashOnFloor");
                    var system = splash == null ? null : splash.GameObject.GetComponent<ParticleSystem>();
                    if (system != null) system.StartLifetime = LifeTime;
                }
                break;
        }
        if (_lookTransform != null && FireParticle != null) FireParticle.StartSize = Distance() * 0.125f;
    }

    private ParticleSystem? ChildSystem(string name)
    {
        var child = Transform.Find(name);
        return child == null ? null : child.GameObject.GetComponent<ParticleSystem>();
    }

    private static float StartSize(ParticleSystem? system) => system == null ? 0f : system.StartSize.Max;

    private float Distance() => _lookTransform == null ? 0f : Vector3.Distance(Transform.Position, _lookTransform.Transform.Position);

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            TimeStamp = Time.Now;
        }
        try
        {
            Animate();
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException)
        {
            // A part of the effect that is missing spoils this frame's animation only; the lifetime still runs.
        }
        if (particleType != ParticleType.AutoLamp && TimeStamp > 0f && Time.Now - TimeStamp >= LifeTime) Destroy(GameObject);
    }

    private void Animate()
    {
        float age = Time.Now - TimeStamp;
        if (particleType == ParticleType.AutoLamp && age >= LifeTime)
        {
            if (light != null) light.Enabled = !light.Enabled;
            TimeStamp = Time.Now;
            LifeTime = Rand.Range(0.1f, 1.0f);
        }
        if (particleType == ParticleType.Fire && age >= LifeTime * 0.75f && LifeTime > 0f)
        {
            float span = LifeTime * 0.75f;
            Shrink(FireParticle, pSize / span);
            Shrink(SmokeParticle, sSize / span);
            Shrink(GlowParticle, gSize / span);
        }
        if (_lookTransform != null)
        {
            var to = _lookTransform.Transform.Position - Transform.Position;
            if (to.X * to.X + to.Z * to.Z > 1e-8f) Transform.Rotation = MathX.Euler(0f, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0f);
            if (FireParticle != null) FireParticle.StartSize = to.Length() * 0.35f;
        }
    }

    /// <summary>Lowers a system's start size by <paramref name="perSecond"/> × this frame's time, not below 0.</summary>
    private static void Shrink(ParticleSystem? system, float perSecond)
    {
        if (system == null) return;
        var size = system.StartSize;
        float step = perSecond * Time.Delta;
        system.StartSize = new ParticleRange(MathF.Max(0f, size.Min - step), MathF.Max(0f, size.Max - step));
    }
}
