using Dravik.Controller;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Weapon.Item;

/// <summary>The player's firearm beside the player's controller: the weapon in hand, its hand pose, the
/// shot trace, firing and reloading. It also keeps the storage box's guns and ammunition, shared by every
/// box of the game. The guns the player carries are the controller's bag lists.</summary>
public partial class WeaponBehavior : Behaviour
{
    /// <summary>The hand pose of one weapon type, read from "IKData".</summary>
    public class WeaponData
    {
        public WeaponTipe TypeOfWeapon;
        public int HandMode;
        public Vector3 RHandPos;
        public Vector3 LHandPos;

        /// <summary>Euler angles in degrees of the left hand target.</summary>
        public Vector3 LHandRot;

        public Vector3 EyesPosition;
        public Vector3 EyesRotation;

        public WeaponData()
        {
        }

        public WeaponData(WeaponTipe typeOfWeapon, int handMode, Vector3 rHandPos, Vector3 lHandPos, Vector3 lHandRot, Vector3 eyesPosition, Vector3 eyesRotation)
        {
            TypeOfWeapon = typeOfWeapon;
            HandMode = handMode;
            RHandPos = rHandPos;
            LHandPos = lHandPos;
            LHandRot = lHandRot;
            EyesPosition = eyesPosition;
            EyesRotation = eyesRotation;
        }
    }

    /// <summary>The weapon in hand; <see cref="WeaponTipe.None"/> for bare hands.</summary>
    public WeaponTipe weaponTipe = WeaponTipe.None;

    [NonSerialized] public bool isShotStandby;
    [NonSerialized] public WeaponData? weaponData;
    [NonSerialized] public Transform? ShotOnTarget;
    [NonSerialized] public List<EnemyBehavior> ShotOnTargets = new();
    [NonSerialized] public List<StringVector> ShotsParticles = new();
    [NonSerialized] public List<Transform?> AdditionalTargets = new();
    [NonSerialized] public bool OnReload;

    /// <summary>The aim button is held (written by the controller).</summary>
    [NonSerialized] public bool isAim;

    [NonSerialized] public bool HeavyWeaponMode;
    [NonSerialized] public bool isAmmoReady;
    [NonSerialized] public List<WeaponItem> AllWeapon = new();
    [NonSerialized] public List<BulletItem> myBullet = new();
    [NonSerialized] public List<WeaponData> MyWeaponData = new();
    [NonSerialized] public string BulletPrefab = "StandartBullet";
    [NonSerialized] public DKPlayerControl? dkPlayer;
    [NonSerialized] public Transform? RHand;
    [NonSerialized] public Transform? MyShootDetector;
    [NonSerialized] public Transform? cmdSnap;
    [NonSerialized] public Transform? cmdAim;
    [NonSerialized] public Transform? ShotEyes;
    [NonSerialized] public Transform? ShotDirection;
    [NonSerialized] public bool isBulletEmission;
    [NonSerialized] public ParticleSystem? BulletParticle;
    [NonSerialized] public Animator? actionAnim;
    [NonSerialized] public DKJoystick? dkJoystick;
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public WeaponItem? MyGun;
    [NonSerialized] public Vector3 LastShotVect;
    [NonSerialized] public bool isHasPlay;
    [NonSerialized] public LineRenderer? lRender;
    [NonSerialized] public readonly IFormatProvider ff = CultureInfo.InvariantCulture;

    private GameObject? _heldModel;

    /// <summary>The model of the weapon in hand: the bag entry's model, or one put in hand directly.</summary>
    public GameObject? GunInHand
    {
        get
        {
            if (MyGun is not null && weaponTipe != WeaponTipe.None && MyGun.WeaponObject != null) return MyGun.WeaponObject;
            return _heldModel;
        }
        set => _heldModel = value;
    }

    private bool _missingPoseLogged;

    protected override void Awake()
    {
        ShotOnTargets = new();
        ShotsParticles = new();
        var gm = GameObject.Find("GAMEMANAGER");
        gMgr = gm == null ? FindObjectOfType<GameManager>() : gm.GetComponent<GameManager>();
        dkPlayer = GetComponent<DKPlayerControl>();
        FindNodes();
    }

    /// <summary>Finds the display, the arm animator, the aim nodes and the right hand. Run at creation and
    /// again before equipping, since the display may be bound after the player is made.</summary>
    public void FindNodes()
    {
        var display = GameObject.Find("ControllerDKThirdPerson");
        var canvas = display == null ? null : display.Transform.Find("MainCanvas");
        if (canvas != null)
        {
            var left = canvas.Find("LEFT_JOYSTICK");
            if (left != null) dkJoystick = left.GameObject.GetComponent<DKJoystick>();
            cmdSnap = canvas.Find("RightButton/cmdSnap");
            cmdAim = canvas.Find("LeftButton/cmdAim");
        }
        var ik = Transform.Find("Inverse Kinematics");
        if (ik != null) actionAnim = ik.GameObject.GetComponent<Animator>();
        ShotDirection = Transform.Find("Direction/ShotDirection");
        if (ShotDirection != null)
        {
            ShotEyes = ShotDirection.Find("EyesShot");
            if (ShotEyes == null)
            {
                // Characters made before the eye point existed: the shot starts at the aim node itself.
                var eyes = new GameObject("EyesShot");
                eyes.Transform.SetParent(ShotDirection, false);
                ShotEyes = eyes.Transform;
            }
        }
        MyShootDetector = Transform.Find("Direction/MyShootDetector");
        lRender = GetComponent<LineRenderer>();
        var gender = dkPlayer != null ? dkPlayer.gender : PlayerGender.Male;
        var skeleton = Transform.Find(gender + "_BIP");
        var hand = FindRightHand(skeleton);
        if (hand != null) RHand = hand;
        else if (RHand == null) RHand = Transform;
    }

    /// <summary>The last node of the subtree (root included) whose name ends in the words "R" and "Hand", in any case.</summary>
    public static Transform? FindRightHand(Transform? root)
    {
        if (root == null) return null;
        Transform? found = null;
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (IsRightHandName(t.GameObject.Name)) found = t;
        return found;
    }

    public static bool IsRightHandName(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return words.Length >= 2 && words[^1].ToLowerInvariant() == "hand" && words[^2].ToLowerInvariant() == "r";
    }

    /// <summary>Reads "IKData" into a new pose table; a missing file leaves the table as it was.</summary>
    public void LoadHandData()
    {
        var text = DKUtils.GetDataFile("IKData", isPersistentData: false, useUniquePass: true, GetDataPart: false, index: -1, equalValue: null, GetValue: -1, stSplitter: '∞', ndSplitter: '¤');
        if (text is null)
        {
            Log.Warn("WeaponBehavior: the hand-pose file 'IKData' is missing; the poses stay as they were");
            return;
        }
        var problems = new List<string>();
        MyWeaponData = ParseHandData(text, problems);
        foreach (var p in problems) Log.Warn(p);
    }

    /// <summary>The pose table of an "IKData" text: entries split at "∞", name and body at "¤", the body's
    /// lines the hand mode then five "x|y|z" vectors. An entry with an unknown type name or a number that
    /// does not read (a hand mode beyond a whole number's range, a coordinate that is not finite) is left
    /// out with a warning naming its line, so one bad line cannot take the other weapons' poses.</summary>
    public static List<WeaponData> ParseHandData(string text, List<string>? problems = null)
    {
        var list = new List<WeaponData>();
        int line = 1;
        foreach (var raw in text.Split('∞'))
        {
            int entryLine = line + LeadingLines(raw);
            line += raw.Count(c => c == '\n');
            var entry = raw.Trim();
            if (entry.Length == 0) continue;
            var fields = entry.Split('¤');
            var name = fields[0].Trim().Replace("\t", "");
            if (!Enum.TryParse<WeaponTipe>(name, false, out var type) || !Enum.IsDefined(type) || (name.Length > 0 && char.IsDigit(name[0])))
            {
                problems?.Add($"IKData line {entryLine}: unknown weapon type '{name}'; entry left out");
                continue;
            }
            var data = new WeaponData { TypeOfWeapon = type };
            if (fields.Length > 1)
            {
                var lines = fields[1].Trim().Replace("\t", "").Split('\n');
                try
                {
                    if (lines.Length > 0 && lines[0].Trim().Length > 0) data.HandMode = HandMode(lines[0]);
                    data.RHandPos = Line(lines, 1);
                    data.LHandPos = Line(lines, 2);
                    data.LHandRot = Line(lines, 3);
                    data.EyesPosition = Line(lines, 4);
                    data.EyesRotation = Line(lines, 5);
                }
                catch (FormatException e)
                {
                    problems?.Add($"IKData line {entryLine}: '{name}': {e.Message}; entry left out");
                    continue;
                }
            }
            list.Add(data);
        }
        return list;
    }

    private static int LeadingLines(string raw)
    {
        int n = 0;
        foreach (var c in raw)
        {
            if (c == '\n') n++;
            else if (!char.IsWhiteSpace(c)) break;
        }
        return n;
    }

    private static int HandMode(string text) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var mode)
            ? mode
            : throw new FormatException($"the hand mode '{text.Trim()}' is not a whole number");

    private static Vector3 Line(string[] lines, int i)
    {
        if (i >= lines.Length || lines[i].Trim().Length == 0) return Vector3.Zero;
        var parts = lines[i].Split('|');
        if (parts.Length < 3) throw new FormatException($"'{lines[i].Trim()}' is not three numbers x|y|z");
        // An overflowing coordinate reads as infinity: a hand sent there poisons every bone it pulls.
        float F(string s) =>
            float.TryParse(s.Trim().Replace("\t", ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw new FormatException($"'{s.Trim()}' is not a finite number");
        return new Vector3(F(parts[0]), F(parts[1]), F(parts[2]));
    }

    /// <summary>The shot detector's scale for a weapon type.</summary>
    public static float DetectorScale(WeaponTipe t) => t switch
    {
        WeaponTipe.M16 or WeaponTipe.AK47 or WeaponTipe.HKG36C or WeaponTipe.MP5KA4 => 0.25f,
        WeaponTipe.ShotgunM87 => 1f,
        _ => 0.1f,
    };

    /// <summary>The bullet template and two-handed mode of a weapon type.</summary>
    public static (string Bullet, bool Heavy) BulletAndMode(WeaponTipe t) => t switch
    {
        WeaponTipe.BarettaM9 or WeaponTipe.Deagle or WeaponTipe.UziPro or WeaponTipe.Magnum => ("StandartBullet", false),
        WeaponTipe.GrenadeLauncher => ("Grenade", true),
        WeaponTipe.ShotgunM87 => ("ShotgunBullet", true),
        _ => ("StandartBullet", true),
    };

    /// <summary>Takes the weapon of <see cref="weaponTipe"/> in hand: one gun model under the right hand,
    /// its hand pose, bullet template, two-handed mode, snap angle and the display's button.</summary>
    public void UsingWeapon()
    {
        if (dkPlayer == null) dkPlayer = GetComponent<DKPlayerControl>();
        if (dkJoystick == null || RHand == null || ShotEyes == null) FindNodes();
        var bag = dkPlayer != null ? dkPlayer.WeaponOnBag : new List<WeaponItem>();
        foreach (var w in bag)
        {
            if (w.WeaponObject != null) Destroy(w.WeaponObject);
            w.WeaponObject = null;
        }
        if (dkPlayer != null) dkPlayer.EnableDisableAxisJoystick(false);
        if (MyShootDetector != null) MyShootDetector.LocalScale = Vector3.One * DetectorScale(weaponTipe);
        if (weaponTipe == WeaponTipe.None)
        {
            // Bare hands have nothing to fire or to swing: the arm layer's dry and knock states stay out of reach.
            SetArm("BulletReady", false);
            ShowButtons(false);
            HeavyWeaponMode = false;
            if (dkPlayer != null) dkPlayer.myWeaponItem = null;
            if (dkJoystick != null) dkJoystick.ChangeImage(WeaponTipe.None, 0);
            return;
        }
        ShowButtons(true);
        MyGun = bag.FirstOrDefault(w => w.TypeOfWeapon == weaponTipe);
        if (MyGun is null)
        {
            SetArm("BulletReady", false);
            weaponTipe = WeaponTipe.None;
            ShowButtons(false);
            HeavyWeaponMode = false;
            if (dkPlayer != null) dkPlayer.myWeaponItem = null;
            if (dkJoystick != null) dkJoystick.ChangeImage(WeaponTipe.None, 0);
            return;
        }
        MyGun.WeaponObject = LoadGameObject(weaponTipe.ToString(), RHand, Vector3.Zero, Vector3.Zero, true, null);
        weaponData = MyWeaponData.FirstOrDefault(d => d.TypeOfWeapon == weaponTipe);
        isAmmoReady = MyGun.BulletValue > 0;
        SetArm("BulletReady", isAmmoReady);
        (BulletPrefab, HeavyWeaponMode) = BulletAndMode(weaponTipe);
        if (dkPlayer != null)
        {
            dkPlayer.myWeaponItem = MyGun;
            dkPlayer.SetFollower(14, null, null);
        }
        BulletParticle = null;
        if (MyGun.WeaponObject != null)
        {
            var bp = MyGun.WeaponObject.Transform.Find("BulletParticle");
            if (bp != null) BulletParticle = bp.GameObject.GetComponent<ParticleSystem>();
        }
        isBulletEmission = false;
        if (weaponData is not null)
        {
            if (ShotEyes != null) ShotEyes.LocalPosition = weaponData.EyesPosition;
        }
        else if (!_missingPoseLogged)
        {
            // Without a pose the eye point stays where the last weapon put it.
            _missingPoseLogged = true;
            Log.Warn($"WeaponBehavior: no hand pose for '{weaponTipe}' in IKData; the eye point is kept");
        }
        if (dkPlayer != null) dkPlayer.SetFollower(13, null, HeavyWeaponMode ? "7.5" : "12.5");
        if (MyGun.WeaponObject != null)
        {
            if (dkJoystick != null) dkJoystick.ChangeImage(weaponTipe, MyGun.MaxBullet);
            isHasPlay = MyGun.BulletValue < 1;
        }
    }

    private void ShowButtons(bool show)
    {
        if (cmdSnap != null) cmdSnap.GameObject.SetActive(show);
        if (cmdAim != null) cmdAim.GameObject.SetActive(show);
    }

    /// <summary>Drops the gun model in hand into the scene under "TEMP", falling with an upward push.</summary>
    public void UnholdWeapon()
    {
        if (dkPlayer == null) dkPlayer = GetComponent<DKPlayerControl>();
        if (dkPlayer == null) return;
        var gun = dkPlayer.WeaponOnBag.FirstOrDefault(w => w.TypeOfWeapon == weaponTipe);
        var model = gun is not null && gun.WeaponObject != null ? gun.WeaponObject : weaponTipe != WeaponTipe.None ? _heldModel : null;
        if (model == null) return;
        var temp = GameObject.Find("TEMP");
        model.Transform.SetParent(temp == null ? null : temp.Transform, true);
        var body = model.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = new Vector3(0f, 6f, 0f);
        }
        if (model == _heldModel) _heldModel = null;
        var part = model.Transform.Find(weaponTipe + "_Gun");
        if (part == null) return;
        var box = part.GameObject.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
        var capsule = part.GameObject.GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = true;
        var obstacle = part.GameObject.GetComponent<NavMeshObstacle>();
        if (obstacle != null) obstacle.Enabled = true;
    }

    /// <summary>An instance of "Weapon/" + <paramref name="gOname"/> under <paramref name="Parent"/> at the local
    /// pose given; none (logged) when there is no such template.</summary>
    public static GameObject? LoadGameObject(string gOname, Transform? Parent, Vector3 Pos, Vector3 Rot, bool isVisible, string? Rename) =>
        DKUtils.CopyTemplate("Weapon/" + gOname, Parent, Pos, MathX.Euler(Rot), TemplatePose.Local, parentAfter: true, rename: Rename,
            active: isVisible ? null : false, missingLine: $"WeaponBehavior: no template 'Weapon/{gOname}'");
}
