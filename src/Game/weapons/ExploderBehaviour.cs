using Dravik.Controller;
using Dravik.Manager;
using Dravik.Ragdoll;

namespace Dravik.Weapon.Stuff;

/// <summary>Everything that explodes: barrels and other placed explosives, and grenades. The blast hides the
/// object, shows the fire, shakes the camera, throws loose objects away and hits every character in reach
/// that no wall shields; the fire burns down in phases and the object goes after 8 s.</summary>
public class ExploderBehaviour : Behaviour
{
    public enum ExplotionType
    {
        Knocker = 0,
        MediumExplotion = 1,
        BigExplotion = 2,
        VeryBigExplotion = 3,
    }

    public ExplotionType explotionType = ExplotionType.BigExplotion;

    [NonSerialized] public bool isExploting;
    [NonSerialized] public Animator? Anim;
    [NonSerialized] public CapsuleCollider? myCollider;
    [NonSerialized] public MeshRenderer? MeshRender;
    [NonSerialized] public float ExplTime;
    [NonSerialized] public float ExploRadius;
    [NonSerialized] public GameObject? NewExplotion;
    [NonSerialized] public DKThirdPersonCamera? DKCam;

    /// <summary>Radius, vibration seconds, camera shake, effect template, upward and outward force of a kind.</summary>
    public static (float Radius, float Vibra, float Shake, string Effect, float Up, float Out) Table(ExplotionType t) => t switch
    {
        ExplotionType.MediumExplotion => (6f, 0.5f, 0.75f, "Explosion_Small", 4.5f, 3.5f),
        ExplotionType.BigExplotion => (8f, 1f, 0.9f, "Explosion_Big", 6.5f, 6.5f),
        ExplotionType.VeryBigExplotion => (10f, 2.5f, 1.1f, "Explosion_Big", 8.5f, 10f),
        _ => (0f, 0f, 0f, "", 0f, 0f),
    };

    /// <summary>The impact power of a blast at distance <paramref name="d"/>: 1 at the centre, falling to 0 at
    /// the radius and staying 0 beyond it.</summary>
    public static float Power(float d, float radius) => radius > 0f ? MathF.Max(0f, 1f - d / radius) : 0f;

    protected override void Awake()
    {
        Anim = GetComponent<Animator>();
        MeshRender = GetComponent<MeshRenderer>();
        if (MeshRender == null) MeshRender = GetComponentInChildren<MeshRenderer>();
        myCollider = GetComponent<CapsuleCollider>();
        var rig = GameObject.Find("DKThirdPersonCamera");
        DKCam = rig == null ? null : rig.GetComponentInChildren<DKThirdPersonCamera>(true);
        ExploRadius = Table(explotionType).Radius;
    }

    /// <summary>Starts the explosion once; <paramref name="isGet"/> records a placed explosive as taken.</summary>
    public void Explode(bool isGet)
    {
        if (explotionType == ExplotionType.Knocker || isExploting) return;
        var row = Table(explotionType);
        ExploRadius = row.Radius;
        isExploting = true;
        GameObject.Tag = "Untagged";
        var item = GetComponent<ItemBehavior>();
        var gm = DKUtils.gMgr != null ? DKUtils.gMgr : FindObjectOfType<GameManager>();
        if (item != null && isGet && gm != null && item.itemInfo is not null)
            gm.ListingGetItems(true, item.itemInfo.UniqueID, Transform, false);
        if (myCollider != null) myCollider.Enabled = false;
        foreach (var c in GetComponents<Collider>()) c.Enabled = false;
        // With its colliders off a loose body would fall through the floor, taking the fire and the scorch
        // with it (a grenade that stops by slowing down is still free): the blast stays where it went off.
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        foreach (var mesh in GetComponentsInChildren<MeshRenderer>()) mesh.Enabled = false;
        if (Anim != null)
        {
            Anim.Enabled = true;
            Anim.SetBool(explotionType.ToString(), true);
        }
        NewExplotion = LoadParticles("Particles/" + row.Effect, Transform.Position, Transform.EulerAngles, Transform, "Particle");
        var dirt = Transform.Find("Dirt");
        if (dirt != null) dirt.GameObject.SetActive(true);
        ExplTime = Time.Now;
        InvokeRepeating(nameof(TimerExpl), 1f, 1f);
        if (NewExplotion != null)
            DKUtils.PlayClipsound(DKUtils.FindAudio("Explotion", "Explotion1"), NewExplotion.GetComponent<AudioSource>(), ContinueSound: false, Looping: false, isListing: true);
        if (Prefs.GetInt(PrefKeys.VibrateOnExplosion) == 1) Engine.Service<VibrationService>().Vibrate(row.Vibra);
        if (DKCam != null) DKCam.CameraNoise(row.Shake);
        Blast();
    }

    /// <summary>What the blast volume reaches at the moment it appears: loose objects fly, characters are hit once each.</summary>
    private void Blast()
    {
        var centre = Transform.Position;
        var hitBodies = new HashSet<Player_RagdollManager>();
        foreach (var c in Physics.OverlapSphere(centre, ExploRadius, Physics.AllLayers, QueryTriggerInteraction.Ignore))
        {
            if (c.Transform.IsChildOf(Transform)) continue;
            if (c.GameObject.CompareTag("RigidObject"))
            {
                var body = c.AttachedRigidbody;
                if (body != null) body.Velocity = (c.Transform.Position - centre + Vector3.UnitY) * 5f;
                continue;
            }
            var who = Character(c.Transform);
            if (who == null || !hitBodies.Add(who!)) continue;
            Explotion(who.Transform);
        }
    }

    private static Player_RagdollManager? Character(Transform other)
    {
        var body = other.GameObject.GetComponent<Player_RagdollManager>();
        if (body != null) return body;
        var script = other.GameObject.GetComponent<DravikBodyColliderScript>();
        return script != null && script.ParentObject != null ? script.ParentObject.GetComponent<Player_RagdollManager>() : null;
    }

    /// <summary>The blast's hit on the character owning <paramref name="other"/>, unless a wall stands between.</summary>
    public void Explotion(Transform? other)
    {
        if (other == null || !isExploting) return;
        var who = Character(other!);
        if (who == null || who.MyDetector == null) return;
        var detector = who.MyDetector!;
        var from = Transform.Position + Vector3.UnitY * detector.LocalPosition.Y;
        var to = detector.Position - from;
        float length = MathF.Min(to.Length(), 30f);
        if (length > 1e-4f && Physics.Raycast(from, to, out var hit, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, Transform))
        {
            // Only the character itself may stand first in the line; anything else shields it.
            var first = Character(hit.Transform);
            if (first != who && !hit.Transform.IsChildOf(who.Transform)) return;
        }
        var row = Table(explotionType);
        float d = Vector3.Distance(other.Position, Transform.Position);
        float p = Power(d, ExploRadius);
        var dir = MathX.SafeNormalize(other.Position - Transform.Position);
        var impact = Vector3.UnitY * (row.Up * p) + dir * (row.Out * p);
        if (who.isDie) return;
        who.SetMyImpact(1, impact, 100f, p, Vector3.Distance(who.Transform.Position, Transform.Position), ExploRadius, null);
    }

    /// <summary>An object from a template at a pose under a parent, renamed; none on any failure.</summary>
    public static GameObject? LoadParticles(string path, Vector3 position, Vector3 rotation, Transform? parent, string? newName) =>
        DKUtils.CopyTemplate(path, parent, position, MathX.Euler(rotation), parentAfter: true, rename: newName, missing: MissingTemplate.Quiet);

    /// <summary>Once a second: the fire dies down in phases; after 8 s the explosive goes.</summary>
    public void TimerExpl()
    {
        float t = Time.Now - ExplTime;
        if (t >= 8f)
        {
            StopSound();
            CancelInvoke(nameof(TimerExpl));
            Destroy(GameObject);
        }
        else if (t >= 5f)
        {
            StopSound();
            SetParticleEmiiter(1f, 2f);
        }
        else if (t >= 4f) SetParticleEmiiter(3f, 5f);
        else if (t >= 3f) SetParticleEmiiter(5f, 8f);
    }

    public void SetParticleEmiiter(float MinValues, float MaxValues)
    {
        if (NewExplotion == null) return;
        var fire = NewExplotion.Transform.Find("FireBurning");
        if (fire == null) return;
        var ps = fire.GameObject.GetComponentInChildren<ParticleSystem>();
        if (ps != null) ps.RateOverTime = new ParticleRange(MinValues, MaxValues);
    }

    public void StopSound()
    {
        if (NewExplotion != null) DKUtils.StopSound(NewExplotion.GetComponent<AudioSource>());
    }
}
