using Dravik.Ragdoll;
using Engine.UI;

namespace Dravik.Controller;

/// <summary>
/// The player's camera, on the child "MainCamera" of the rig "DKThirdPersonCamera". The rig eases after the
/// player each physics step; the camera looks at an eased point on the rig or, in the smart mode, ahead of
/// the player. The recentre button brings the rig behind the player, the swipe area turns it, and
/// explosions shake the camera.
/// </summary>
public class DKThirdPersonCamera : Behaviour
{
    [NonSerialized] public Camera? MainCamera;

    /// <summary>Rig follow rate per second.</summary>
    public float CameraSpeedPosition = 1f;

    /// <summary>Swipe turning speed (the settings' camera speed).</summary>
    public float CamRotSpeed;

    /// <summary>Height of the rig's goal above the player.</summary>
    public float CamHeight = 1f;

    public bool UseSmartCamera;

    /// <summary>The rig follows the player.</summary>
    public bool isMayToMove;

    [NonSerialized] public bool isFastChangeAdjust;
    [NonSerialized] public Vector3 wantedPosition;
    [NonSerialized] public Vector3 TargetCameraLook;
    [NonSerialized] public Vector3 CamBasePos;
    [NonSerialized] public DKPlayerControl? Player;
    [NonSerialized] public Button? cmdCamera;
    [NonSerialized] public bool isCameraShake;
    [NonSerialized] public float time;
    public float Duration = 1f;
    public float NoiseSpeed = 10f;
    public Vector3 NoiseAmount = new(1f, 1f, 0f);

    /// <summary>The shake's envelope: an ease in and out from (0, <see cref="CurveStart"/>) to (<see cref="CurveEnd"/>, 0).</summary>
    [NonSerialized] public float CurveStart = 1f;
    [NonSerialized] public float CurveEnd = 1f;

    public bool DeltaMovement = true;
    [NonSerialized] public Vector3 lastPos, nextPos;
    [NonSerialized] public float lastFoV, nextFoV;
    [NonSerialized] public IFormatProvider ff = CultureInfo.InvariantCulture;

    /// <summary>Metres the camera keeps between itself and solid geometry: a little more than the corners of
    /// its near plane, so no wall is cut open on the screen.</summary>
    public float ClearRadius = 0.2f;

    /// <summary>How fast a camera pressed in by a wall goes back to its rest place once the wall has gone
    /// (fraction of the way per second).</summary>
    public float ReturnRate = 2f;

    // The camera's offset from its rest place in the rig (pressed in by a wall), and its length in metres.
    private Vector3 _pullLocal;
    private float _pulledIn;

    /// <summary>The rig: the camera's parent (the camera itself when it has none).</summary>
    public Transform Rig => Transform.Parent != null ? Transform.Parent! : Transform;

    protected override void Awake()
    {
        CameraSpeedPosition = 5f;
        CamBasePos = Transform.LocalPosition;
        MainCamera = GetComponent<Camera>();
    }

    /// <summary>With true (scene set-up) binds the camera and the recentre button; with false attaches the player.</summary>
    public void Initializing(bool isAwake, DKPlayerControl? PlayerControl)
    {
        if (!isAwake)
        {
            Player = PlayerControl;
            return;
        }
        MainCamera = GetComponent<Camera>();
        if (MainCamera == null) MainCamera = GetComponentInChildren<Camera>(true);
        var hud = GameObject.Find("ControllerDKThirdPerson");
        var t = hud == null ? null : hud.Transform.Find("MainCanvas/RightButton/cmdCamera");
        cmdCamera = t == null ? null : t.GameObject.GetComponent<Button>();
        if (cmdCamera == null) return;
        cmdCamera.OnClick.RemoveAllListeners();
        cmdCamera.OnClick.AddListener(() => ToggleCamera(true));
    }

    /// <summary>Recentre behind the player, as the camera button does.</summary>
    public void ToggleCamera(bool isSet) => Recentre();

    private void Recentre()
    {
        if (Player != null) Player.SetFollower(12, null, null);
        isFastChangeAdjust = true;
    }

    private Vector3 LookPoint()
    {
        if (UseSmartCamera && Player != null)
        {
            var p = Player.Transform;
            return p.Position + 2.3f * p.Forward + new Vector3(0f, 0.94f, 0f);
        }
        return Rig.TransformPoint(new Vector3(0.02f, 2.15f, -0.07f));
    }

    protected override void FixedUpdate()
    {
        if (Player == null) return;
        var look = LookPoint();
        if (!isMayToMove)
        {
            TargetCameraLook = look;
            // Whoever holds the camera now (a cutscene's track) owns its place.
            _pullLocal = Vector3.Zero;
            _pulledIn = 0f;
            return;
        }
        float dt = Time.Delta;
        var rig = Rig;
        rig.Position = Vector3.Lerp(rig.Position, wantedPosition, MathX.Clamp01(dt * CameraSpeedPosition));
        wantedPosition = Player.Transform.Position + new Vector3(0f, CamHeight, 0f);
        TargetCameraLook = Vector3.Lerp(TargetCameraLook, look, MathX.Clamp01((UseSmartCamera ? 3f : 5f) * dt));
        if (rig != Transform)
        {
            // The follow works on the rest place; the pull of the last step is laid on top again below, so
            // the camera's aim (and the walking directions taken from it) is what it would be in the open.
            Transform.LocalPosition -= _pullLocal;
            Transform.LookAt(TargetCameraLook);
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, CamBasePos, MathX.Clamp01(dt));
            KeepClearOfWalls(dt);
        }
        if (isFastChangeAdjust)
        {
            var e = rig.EulerAngles;
            var goal = MathX.Euler(e.X, Player.Transform.EulerAngles.Y, e.Z);
            rig.Rotation = MathX.RotateTowards(rig.Rotation, goal, 500f * dt);
            if (MathX.Angle(rig.Rotation, Player.Transform.Rotation) <= 0.1f) isFastChangeAdjust = false;
        }
    }

    /// <summary>Camera commands; always false. 0 recentre, 3 behind-facing placement, 4 placement and
    /// follow, 6 fog and bloom on, 7 off.</summary>
    public bool AdjustCamera(int TypeCamera)
    {
        switch (TypeCamera)
        {
            case 0:
                Recentre();
                break;
            case 3:
                if (Player == null) break;
                PlaceBehindPlayer();
                break;
            case 4:
                if (Player == null) break;
                Rig.Position = Player.Transform.Position;
                wantedPosition = Rig.Position + new Vector3(0f, CamHeight, 0f);
                TargetCameraLook = LookPoint();
                if (Rig != Transform)
                {
                    Transform.LocalPosition = CamBasePos;
                    Transform.LookAt(TargetCameraLook);
                    _pullLocal = Vector3.Zero;
                    KeepClearOfWalls(0f);
                }
                isMayToMove = true;
                break;
            case 6:
            case 7:
            {
                bool on = TypeCamera == 6;
                var bloom = MainCamera == null ? null : MainCamera.GetComponent<Bloom>();
                if (bloom != null) bloom.Enabled = on;
                Engine.RenderSettings.Fog = on;
                break;
            }
        }
        return false;
    }

    /// <summary>An arrival (a floor change, the start of play): the rig stands at the player and faces its
    /// way, so the camera comes out behind the player and not in the shaft or stairwell it came by; the
    /// camera is at its rest place at once, pulled in where a wall stands behind the player.</summary>
    private void PlaceBehindPlayer()
    {
        Rig.Rotation = MathX.Euler(0f, Player!.Transform.EulerAngles.Y, 0f);
        PlaceAtPlayer();
    }

    /// <summary>A passage the player walks through keeping its heading: the rig comes along at once, turned as
    /// it was, and the camera stands at its rest place, pulled in where a wall stands behind the player.</summary>
    public void PlaceAtPlayer()
    {
        if (Player == null) return;
        Rig.Position = Player.Transform.Position;
        // The goal of the floor left behind would pull the rig back there for a step.
        wantedPosition = Rig.Position + new Vector3(0f, CamHeight, 0f);
        TargetCameraLook = LookPoint();
        if (Rig == Transform) return;
        Transform.LocalPosition = CamBasePos;
        Transform.LookAt(TargetCameraLook);
        _pullLocal = Vector3.Zero;
        KeepClearOfWalls(0f);
    }

    /// <summary>Level geometry and solid props: every layer but zone volumes, effects, water, the interface
    /// and characters (their bodies, bones and worn parts), so a zombie or a follower passing behind the
    /// player does not push the camera in.</summary>
    public static int SolidLayers => Physics.DefaultRaycastLayers
        & ~(1 << Layers.TransparentFX) & ~(1 << Layers.Water) & ~(1 << Layers.UI)
        & ~(1 << CharacterLayers.ColliderLayer) & ~(1 << CharacterLayers.ColliderInactiveLayer)
        & ~(1 << CharacterLayers.NonBaked) & ~CharacterLayers.BodyMask;

    /// <summary>The point the camera keeps a clear line to: what it looks at, or with the smart camera (which
    /// looks ahead, maybe past a wall) the fixed point on the rig at the player's chest.</summary>
    private Vector3 ClearancePivot() =>
        UseSmartCamera ? Rig.TransformPoint(new Vector3(0.02f, 2.15f, -0.07f)) : TargetCameraLook;

    /// <summary>Pulls the camera from its rest place in along its line to the pivot, to the first solid thing
    /// on it less <see cref="ClearRadius"/>: at once when a wall comes between (a wall must never fill the
    /// screen), easing back out at <see cref="ReturnRate"/> when it has gone. The line is swept from the pivot
    /// out, so a thin wall is found however far the camera moved since the last step, and the camera never
    /// comes out on its far side. <paramref name="dt"/> 0 (an arrival) places it without easing.</summary>
    private void KeepClearOfWalls(float dt)
    {
        var pivot = ClearancePivot();
        var rest = Transform.Position;
        var line = rest - pivot;
        float length = line.Length();
        if (length < 1e-4f)
        {
            _pullLocal = Vector3.Zero;
            _pulledIn = 0f;
            return;
        }
        var dir = line / length;
        float needed = length - FreeDistance(pivot, dir, length);
        _pulledIn = needed >= _pulledIn || dt <= 0f ? needed : _pulledIn + (needed - _pulledIn) * MathX.Clamp01(ReturnRate * dt);
        if (_pulledIn <= 1e-4f)
        {
            _pullLocal = Vector3.Zero;
            _pulledIn = 0f;
            return;
        }
        var restLocal = Transform.LocalPosition;
        Transform.Position = pivot + dir * (length - _pulledIn);
        _pullLocal = Transform.LocalPosition - restLocal;
    }

    private float FreeDistance(Vector3 pivot, Vector3 dir, float length)
    {
        float free = length;
        int solid = SolidLayers;
        if (Physics.SphereCast(pivot, ClearRadius, dir, out var swept, length, solid, QueryTriggerInteraction.Ignore))
            free = swept.Distance;
        // A sweep never reports what its sphere already touches at the pivot (a wall the player leans on):
        // the bare line still finds it.
        if (Physics.Raycast(pivot, dir, out var hit, length + ClearRadius, solid, QueryTriggerInteraction.Ignore))
            free = MathF.Min(free, hit.Distance - ClearRadius);
        return MathF.Max(free, 0f);
    }

    /// <summary>Starts a shake whose length and strength grow with <paramref name="NoiseLevel"/>; a running
    /// shake's offset is taken back first.</summary>
    public void CameraNoise(float NoiseLevel)
    {
        NoiseAmount = new Vector3(NoiseLevel, NoiseLevel, 0f);
        NoiseSpeed = 10f * NoiseLevel;
        CurveStart = NoiseLevel;
        CurveEnd = NoiseLevel;
        time = Duration = 2f * NoiseLevel;
        ResetCam();
        isCameraShake = true;
    }

    /// <summary>The envelope at time <paramref name="t"/>: eases from the start value at 0 to 0 at the end time.</summary>
    public float Curve(float t)
    {
        if (CurveEnd <= 0f) return 0f;
        float u = MathX.Clamp01(t / CurveEnd);
        float s = u * u * (3f - 2f * u);
        return CurveStart * (1f - s);
    }

    protected override void LateUpdate()
    {
        if (!isCameraShake) return;
        time -= Time.Delta;
        if (time <= 0f)
        {
            isCameraShake = false;
            ResetCam();
            return;
        }
        float s = time * NoiseSpeed;
        float c = Curve(1f - time / Duration);
        float nx = Perlin.Noise(s, 2f * s), ny = Perlin.Noise(2f * s, s), nz = Perlin.Noise(2f * s, 2f * s);
        nextPos = (nx - 0.5f) * NoiseAmount.X * c * Transform.Right + (ny - 0.5f) * NoiseAmount.Y * c * Transform.Up;
        nextFoV = (nz - 0.5f) * NoiseAmount.Z * c;
        if (MainCamera != null) MainCamera.FieldOfView += nextFoV - lastFoV;
        Transform.Position += DeltaMovement ? nextPos - lastPos : nextPos;
        lastPos = nextPos;
        lastFoV = nextFoV;
    }

    /// <summary>Takes back the current shake offset.</summary>
    public void ResetCam()
    {
        if (DeltaMovement) Transform.Position -= lastPos;
        if (MainCamera != null) MainCamera.FieldOfView -= lastFoV;
        lastPos = nextPos = Vector3.Zero;
        lastFoV = nextFoV = 0f;
    }

    /// <summary>Without <paramref name="setBloom"/> the image effects go on or off; with it the bloom takes
    /// the text "threshold|intensity|blur size|iterations".</summary>
    public void SetImageFX(bool isEnable, bool setBloom, string? BloomSetting)
    {
        var bloom = MainCamera == null ? null : MainCamera.GetComponent<Bloom>();
        if (!setBloom)
        {
            if (bloom != null) bloom.Enabled = isEnable;
            Engine.RenderSettings.Fog = isEnable;
            return;
        }
        if (bloom == null || string.IsNullOrEmpty(BloomSetting)) return;
        var p = BloomSetting.Split('|');
        float F(int i, float d) => i < p.Length && float.TryParse(p[i].Trim(), NumberStyles.Float, ff, out var v) ? v : d;
        bloom.Threshold = F(0, bloom.Threshold);
        bloom.Intensity = F(1, bloom.Intensity);
        bloom.BlurSize = F(2, bloom.BlurSize);
        bloom.BlurIterations = (int)F(3, bloom.BlurIterations);
    }
}

/// <summary>Smooth 2D gradient noise with values in 0..1, for the camera's shake.</summary>
public static class Perlin
{
    private static readonly int[] s_perm = BuildPermutation();

    private static int[] BuildPermutation()
    {
        // A fixed shuffle: the shake looks the same on every run.
        var p = new int[512];
        var basis = new int[256];
        for (int i = 0; i < 256; i++) basis[i] = i;
        uint seed = 2463534242u;
        for (int i = 255; i > 0; i--)
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            int j = (int)(seed % (uint)(i + 1));
            (basis[i], basis[j]) = (basis[j], basis[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = basis[i & 255];
        return p;
    }

    public static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = s_perm[s_perm[xi] + yi], ab = s_perm[s_perm[xi] + yi + 1];
        int ba = s_perm[s_perm[xi + 1] + yi], bb = s_perm[s_perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        return Math.Clamp((Lerp(x1, x2, v) + 1f) * 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
