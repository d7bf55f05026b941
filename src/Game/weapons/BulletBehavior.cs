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
        gMgr = gm == null ? null : gm!.GetComponent<GameManager>();
        if (gMgr != null && gMgr!.MainPlayer != null) myWeapon = gMgr.MainPlayer!.GetComponent<WeaponBehavior>();
        rb = GetComponent<Rigidbody>();
        var parent = GameObject.Find("ALL_PARTICLES");
        MyParent = parent == null ? null : parent!.Transform;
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
        if (isShot && BulletTargetVector != Vector3.Zero && rb != null) rb!.Velocity = Vector3.Normalize(BulletTargetVector) * Speed;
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
        if (gMgr != null && gMgr!.isArcade) gMgr.UpdatePoint(0, 5);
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
        var velocity = rb != null ? rb!.Velocity : Transform.Forward * Speed;
        var flight = MathX.SafeNormalize(velocity == Vector3.Zero ? BulletTargetVector : velocity);
        var mainPos = gMgr != null && gMgr!.MainPlayer != null ? gMgr.MainPlayer!.Transform.Position : Owner != null ? Owner!.Transform.Position : Transform.Position;
        foreach (var entry in ParticleShot)
        {
            if (entry.TheObject == null) continue;
            int spin = Rand.Range(0, 355);
            bool p = UseParticle, v = true;
            float s = 1f;
            var r = Vector3.Zero;
            string? template = null, name = null, texture = null, sound = null, second = null, secondName = null;
            var obj = entry.TheObject!;
            var spot = SpotName(entry.VectPos);
            switch (entry.StringName)
            {
                case "ParticleHits":
                    template = obj.GameObject.Layer == StuffParticle ? "Particles/StuffSparks" : "Particles/PaperSparks";
                    name = template.Substring(template.LastIndexOf('/') + 1) + obj.GameObject.Name + spot;
                    r = new Vector3(0f, MathX.ToEuler(MathX.LookRotation(entry.VectPos - mainPos)).Y, 0f);
                    break;
                case "RigidObject":
                {
                    var body = obj.GameObject.GetComponent<Rigidbody>();
                    if (body != null && body!.Velocity == Vector3.Zero) body.Velocity = flight * 10f;
                    p = false;
                    break;
                }
                case "Exploder":
                {
                    var ex = obj.GameObject.GetComponent<ExploderBehaviour>();
                    if (ex != null) ex!.Explode(true);
                    p = false;
                    break;
                }
                case "Electric":
                case "Glass":
                case "Concrete":
                case "Metal":
                {
                    bool glass = entry.StringName == "Glass", metal = entry.StringName == "Metal";
                    var body = obj.GameObject.GetComponent<Rigidbody>();
                    if (body != null)
                    {
                        body!.Velocity = flight * 10f;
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
                    r = new Vector3(oe.X, oe.Y, spin);
                    if (MathX.Angle(Transform.Rotation, obj.Rotation) >= 90f) r.Y += 180f;
                    s = glass ? (isHeavyBullet ? Rand.Range(0.4f, 0.7f) : Rand.Range(0.2f, 0.36f)) : (isHeavyBullet ? Rand.Range(0.3f, 0.8f) : Rand.Range(0.1f, 0.24f));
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
                    break;
                }
                default:
                    continue;
            }
            if (MyParent == null) continue;
            var parent = MyParent!;
            if ((name is not null && parent.Find(name) != null) || (secondName is not null && parent.Find(secondName) != null)) p = false;
            if (!p) continue;
            // Old effects make room for new ones, so holes keep appearing after the budget is spent.
            while (MaxParticle > 0 && parent.ChildCount >= MaxParticle)
            {
                var oldest = parent.GetChild(0);
                oldest.SetParent(null, true);
                Destroy(oldest.GameObject);
            }
            if (MaxParticle <= 0) continue;
            GameObject? made = null;
            if (template is not null) made = LoadGameObject(template, parent, entry.VectPos, r, Vector3.One * s, name);
            if (made != null)
            {
                var audio = made!.GetComponent<AudioSource>();
                if (sound is not null && audio != null)
                    DKUtils.PlayClipsound(DKUtils.FindAudio("Weapon", sound), audio, ContinueSound: false, Looping: false, isListing: true);
                var mesh = made.GetComponentInChildren<MeshRenderer>();
                if (!v && mesh != null) mesh!.Enabled = false;
                if (texture is not null && v && mesh != null) mesh!.Texture = "WallHole/" + texture;
            }
            if (second is not null)
            {
                var shooter = Owner != null ? Owner!.Transform.EulerAngles : Vector3.Zero;
                LoadGameObject(second, parent, entry.VectPos, shooter + new Vector3(0f, 180f, 0f), Vector3.One * s, secondName);
            }
        }
        try
        {
            foreach (var z in enemyToShot)
            {
                if (z == null) continue;
                var dir = Owner != null ? Vector3.UnitY + MathX.SafeNormalize(z.Transform.Position - Owner!.Transform.Position) * BulletPower : Vector3.Zero;
                var body = z.GetComponent<Player_RagdollManager>();
                Transform? bone = null;
                if (body != null && body!.RagdollBones.Count > 1) bone = body.RagdollBones[Rand.Range(1, body.RagdollBones.Count)].TheObject;
                if (gMgr != null && gMgr!.isArcade) gMgr.UpdatePoint(0, 4);
                isOnTarget = z.RagdollSetHit(0, Owner, dir, bone, KillingLevel, BulletPower, false, false);
            }
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException)
        {
            Log.Warn("BulletBehavior: a hit failed: " + e.Message);
        }
        if (!isOnTarget) CountOffTarget();
        if (myWeapon != null) myWeapon!.SetParticleEmission(false, true);
        Gone();
    }

    /// <summary>An instance of the template at <paramref name="gOname"/> (a full resource path) under
    /// <paramref name="Parent"/>, the pose and scale taken in the parent's space; none when it is missing.</summary>
    public static GameObject? LoadGameObject(string gOname, Transform? Parent, Vector3 Pos, Vector3 Rot, Vector3 Scale, string? Rename) =>
        DKUtils.CopyTemplate(gOname, Parent, Pos, MathX.Euler(Rot), TemplatePose.Local, parentAfter: true, rename: Rename, scale: Scale, missing: MissingTemplate.Quiet);
}
