using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Stuff;

namespace Dravik.Weapon.Item;

/// <summary>A fired bullet. It flies straight for show and, when it reaches its first target or a quarter of
/// its life has passed, applies the outcome the weapon's trace recorded: holes and sparks, pushes of loose
/// bodies, explosions, hits on zombies. Then it goes.</summary>
public class BulletBehavior : Behaviour
{
    public float Speed = 120f;
    public float LifeTime = 1.5f;
    [NonSerialized] public bool isShot;
    [NonSerialized] public bool isOnTarget;
    [NonSerialized] public Vector3 BulletTargetVector;
    [NonSerialized] public Vector3 HitPoint;
    [NonSerialized] public Player_RagdollManager? Owner;
    [NonSerialized] public bool isHeavyBullet;
    [NonSerialized] public float TimeStamp;
    [NonSerialized] public float KillingLevel;
    [NonSerialized] public float BulletPower;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public int MaxParticle;
    [NonSerialized] public List<EnemyBehavior> enemyToShot = new();
    [NonSerialized] public List<StringVector> ParticleShot = new();
    [NonSerialized] public WeaponBehavior? myWeapon;
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public Transform? MyParent;
    [NonSerialized] public bool HasTarget;
    [NonSerialized] public bool UseParticle;
    [NonSerialized] public bool isHitEnemy;
    [NonSerialized] public int StuffParticle;

    private bool _gone;

    protected override void Awake()
    {
        StuffParticle = Layers.NameToLayer("ColliderLayer");
        var gm = GameObject.Find("GAMEMANAGER");
        gMgr = gm == null ? null : gm.GetComponent<GameManager>();
        if (gMgr != null && gMgr.MainPlayer != null) myWeapon = gMgr.MainPlayer.GetComponent<WeaponBehavior>();
        rb = GetComponent<Rigidbody>();
        var parent = GameObject.Find("ALL_PARTICLES");
        MyParent = parent == null ? null : parent.Transform;
    }

    /// <summary>Launches the bullet with copies of the weapon's target and surface lists.</summary>
    public void ShotBullet(bool IsHeavyBullet, Player_RagdollManager? WhosIsThis, List<EnemyBehavior> enemys, List<StringVector> particleShot,
        float killingLevel, float bulletPower, bool isUseParticle, Vector3 hitPoint, Vector3 bulletTargetVector)
    {
        MaxParticle = Prefs.GetInt(PrefKeys.MaxParticle);
        isHeavyBullet = IsHeavyBullet;
        Owner = WhosIsThis;
        enemyToShot = new List<EnemyBehavior>(enemys);
        ParticleShot = new List<StringVector>(particleShot);
        KillingLevel = killingLevel;
        BulletPower = bulletPower;
        UseParticle = isUseParticle;
        HitPoint = hitPoint;
        BulletTargetVector = bulletTargetVector;
        HasTarget = enemys.Count > 0;
        TimeStamp = Time.Now;
        isShot = true;
    }

    protected override void Update()
    {
        if (_gone) return;
        if (isShot && BulletTargetVector != Vector3.Zero && rb != null) rb.Velocity = Vector3.Normalize(BulletTargetVector) * Speed;
        if (!isShot) return;
        try
        {
            if (Time.Now - TimeStamp >= LifeTime)
            {
                if (!isOnTarget) CountOffTarget();
                Gone();
                return;
            }
            bool reached = false;
            if (HasTarget && enemyToShot.Count > 0 && enemyToShot[0] != null)
            {
                var local = Transform.InverseTransformPoint(enemyToShot[0].Transform.Position);
                reached = local == Vector3.Zero || local.Z <= 0.1f;
            }
            if ((Time.Now - TimeStamp >= LifeTime * 0.25f && !isHitEnemy) || reached)
            {
                isHitEnemy = true;
                ShotPlayer();
            }
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException)
        {
            CountOffTarget();
            Gone();
        }
    }

    private void CountOffTarget()
    {
        if (gMgr != null && gMgr.isArcade) gMgr.UpdatePoint(0, 5);
    }

    private void Gone()
    {
        _gone = true;
        Destroy(GameObject);
    }

    /// <summary>The effect name suffix of a hit point: its three coordinates with one decimal, in the
    /// invariant culture, so holes on one vertical line at different heights stay apart.</summary>
    public static string SpotName(Vector3 p) =>
        p.X.ToString("F1", CultureInfo.InvariantCulture) + "-" + p.Y.ToString("F1", CultureInfo.InvariantCulture) + "-" + p.Z.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>Applies the shot: every surface entry, then every zombie.</summary>
    public void ShotPlayer()
    {
        var velocity = rb != null ? rb.Velocity : Transform.Forward * Speed;
        var flight = MathX.SafeNormalize(velocity == Vector3.Zero ? BulletTargetVector : velocity);
        var mainPos = gMgr != null && gMgr.MainPlayer != null ? gMgr.MainPlayer.Transform.Position : Owner != null ? Owner.Transform.Position : Transform.Position;
        foreach (var entry in ParticleShot)
        {
            if (entry.TheObject == null) continue;
            if (MarkOf(entry, entry.TheObject!, flight, mainPos) is { } mark) PlaceMark(entry, mark);
        }
        HitZombies();
        if (!isOnTarget) CountOffTarget();
        if (myWeapon != null) myWeapon.SetParticleEmission(false, true);
        Gone();
    }

    /// <summary>What a hit leaves on a surface: the effect template and its name, the hole's texture, the sound,
    /// a second effect (sparks), the pose and size; <see cref="Show"/> false when the hit leaves nothing to see.</summary>
    private sealed record SurfaceMark(bool Show, bool Visible, float Scale, Vector3 Rotation, string? Template, string? Name,
        string? Texture, string? Sound, string? Second, string? SecondName);

    /// <summary>The mark of one surface entry (pushing loose bodies and setting off explosives on the way);
    /// none for a kind of surface that takes no mark.</summary>
    private SurfaceMark? MarkOf(StringVector entry, Transform obj, Vector3 flight, Vector3 mainPos)
    {
        // Drawn for every entry, marked or not, so the random sequence of a shot stays the same.
        int spin = Rand.Range(0, 355);
        var spot = SpotName(entry.VectPos);
        switch (entry.StringName)
        {
            case "ParticleHits":
            {
                var template = obj.GameObject.Layer == StuffParticle ? "Particles/StuffSparks" : "Particles/PaperSparks";
                var name = template.Substring(template.LastIndexOf('/') + 1) + obj.GameObject.Name + spot;
                var r = new Vector3(0f, MathX.ToEuler(MathX.LookRotation(entry.VectPos - mainPos)).Y, 0f);
                return new SurfaceMark(UseParticle, true, 1f, r, template, name, null, null, null, null);
            }
            case "RigidObject":
            {
                // The ray reports the collider's node; a loose prop's body sits on the prop above it.
                var body = obj.GameObject.GetComponentInParent<Rigidbody>();
                if (body != null && body.Velocity == Vector3.Zero) body.Velocity = flight * 10f;
                return new SurfaceMark(false, true, 1f, Vector3.Zero, null, null, null, null, null, null);
            }
            case "Exploder":
            {
                var ex = obj.GameObject.GetComponent<ExploderBehaviour>();
                if (ex != null) ex.Explode(true);
                return new SurfaceMark(false, true, 1f, Vector3.Zero, null, null, null, null, null, null);
            }
            case "Electric":
            case "Glass":
            case "Concrete":
            case "Metal":
                return HoleOf(entry, obj, flight, spin, spot);
            default:
                return null;
        }
    }

    /// <summary>A bullet hole in a wall, a pane or metal (a loose body is pushed instead), with the sparks of
    /// a live wire or of concrete hit by a heavy round.</summary>
    private SurfaceMark HoleOf(StringVector entry, Transform obj, Vector3 flight, int spin, string spot)
    {
        bool glass = entry.StringName == "Glass", metal = entry.StringName == "Metal", v = true;
        string? template = null, name, texture = null, sound = null, second = null, secondName = null;
        var body = obj.GameObject.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = flight * 10f;
            v = false;
        }
        if (metal)
        {
            template = "WallHole/MetalHolePrefab";
            name = "MetalHole" + spot;
            texture = "MetalHole" + Rand.Range(0, 3).ToString(CultureInfo.InvariantCulture);
            sound = "MetalHole" + Rand.Range(0, 6).ToString(CultureInfo.InvariantCulture);
        }
        else if (body == null)
        {
            template = glass ? "WallHole/GlassHolePrefab" : "WallHole/WallHolePrefab";
            name = (glass ? "GlassHolePrefab" : "WallHolePrefab") + spot;
            texture = glass ? "GlassHole" : "WallHole" + Rand.Range(0, 3).ToString(CultureInfo.InvariantCulture);
        }
        else name = spot;
        var oe = obj.EulerAngles;
        var r = new Vector3(oe.X, oe.Y, spin);
        if (MathX.Angle(Transform.Rotation, obj.Rotation) >= 90f) r.Y += 180f;
        float s = glass ? (isHeavyBullet ? Rand.Range(0.4f, 0.7f) : Rand.Range(0.2f, 0.36f)) : (isHeavyBullet ? Rand.Range(0.3f, 0.8f) : Rand.Range(0.1f, 0.24f));
        if (entry.StringName == "Electric")
        {
            second = "Particles/ElectricSparks";
            secondName = "ElectricSparks" + spot;
        }
        else if (entry.StringName == "Concrete" && isHeavyBullet)
        {
            second = "Particles/BrickSparks";
            secondName = "BrickSparks" + spot;
        }
        return new SurfaceMark(UseParticle, v, s, r, template, name, texture, sound, second, secondName);
    }

    /// <summary>Places a mark under the effects' parent: once per spot, the oldest effects making room.</summary>
    private void PlaceMark(StringVector entry, SurfaceMark mark)
    {
        if (MyParent == null) return;
        var parent = MyParent!;
        if (!mark.Show) return;
        if ((mark.Name is not null && parent.Find(mark.Name) != null) || (mark.SecondName is not null && parent.Find(mark.SecondName) != null)) return;
        // Old effects make room for new ones, so holes keep appearing after the budget is spent.
        while (MaxParticle > 0 && parent.ChildCount >= MaxParticle)
        {
            var oldest = parent.GetChild(0);
            oldest.SetParent(null, true);
            Destroy(oldest.GameObject);
        }
        if (MaxParticle <= 0) return;
        GameObject? made = null;
        if (mark.Template is not null) made = LoadGameObject(mark.Template, parent, entry.VectPos, mark.Rotation, Vector3.One * mark.Scale, mark.Name);
        if (made != null)
        {
            var audio = made.GetComponent<AudioSource>();
            if (mark.Sound is not null && audio != null)
                DKUtils.PlayClipsound(DKUtils.FindAudio("Weapon", mark.Sound), audio, ContinueSound: false, Looping: false, isListing: true);
            var mesh = made.GetComponentInChildren<MeshRenderer>();
            if (!mark.Visible && mesh != null) mesh.Enabled = false;
            if (mark.Texture is not null && mark.Visible && mesh != null) mesh.Texture = "WallHole/" + mark.Texture;
        }
        if (mark.Second is not null)
        {
            var shooter = Owner != null ? Owner.Transform.EulerAngles : Vector3.Zero;
            LoadGameObject(mark.Second, parent, entry.VectPos, shooter + new Vector3(0f, 180f, 0f), Vector3.One * mark.Scale, mark.SecondName);
        }
    }

    /// <summary>Hits every zombie the shot met, each at a random bone, thrown back along the shooter's line.</summary>
    private void HitZombies()
    {
        try
        {
            foreach (var z in enemyToShot)
            {
                if (z == null) continue;
                var dir = Owner != null ? Vector3.UnitY + MathX.SafeNormalize(z.Transform.Position - Owner.Transform.Position) * BulletPower : Vector3.Zero;
                var body = z.GetComponent<Player_RagdollManager>();
                Transform? bone = null;
                if (body != null && body.RagdollBones.Count > 1) bone = body.RagdollBones[Rand.Range(1, body.RagdollBones.Count)].TheObject;
                if (gMgr != null && gMgr.isArcade) gMgr.UpdatePoint(0, 4);
                isOnTarget = z.RagdollSetHit(0, Owner, dir, bone, KillingLevel, BulletPower, false, false);
            }
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException)
        {
            Log.Warn("BulletBehavior: a hit failed: " + e.Message);
        }
    }

    /// <summary>An instance of the template at <paramref name="gOname"/> (a full resource path) under
    /// <paramref name="Parent"/>, the pose and scale taken in the parent's space; none when it is missing.</summary>
    public static GameObject? LoadGameObject(string gOname, Transform? Parent, Vector3 Pos, Vector3 Rot, Vector3 Scale, string? Rename) =>
        DKUtils.CopyTemplate(gOname, Parent, Pos, MathX.Euler(Rot), TemplatePose.Local, parentAfter: true, rename: Rename, scale: Scale, missing: MissingTemplate.Quiet);
}
