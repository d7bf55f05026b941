using System.Numerics;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels; its world space is screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Treated as an overlay (the game's canvases do not need a camera plane).</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the 3D world, drawn projected through the main camera over the 3D view.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A screen canvas drives its own rectangle: the screen divided by
/// <see cref="ScaleFactor"/>, origin at the bottom left, so its children are laid out in reference
/// pixels and their world positions are screen pixels. A world canvas keeps its authored rectangle,
/// position, rotation and scale. Canvases draw and take pointers by <see cref="SortingOrder"/>
/// (higher on top), screen canvases above world ones.
/// </summary>
[SingleOnObject]
public sealed class Canvas : Behaviour
{
    [Authored] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Pos, Vector2 Size, Vector3 Local, Vector3 Scale, Quaternion Rotation)? _undriven;

    /// <summary>Switching a driven screen canvas to world space gives it back the rectangle and pose it
    /// had before it was driven.</summary>
    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            if (value == RenderMode.WorldSpace && _undriven is { } u && Transform is global::Engine.UI.RectTransform rt)
            {
                rt.Drive(u.Min, u.Max, u.Pivot, u.Pos, u.Size);
                rt.LocalScale = u.Scale;
                rt.LocalRotation = u.Rotation;
                rt.LocalPosition = u.Local;
                _undriven = null;
            }
            else if (IsActiveAndEnabled) ApplyScreen();
        }
    }
    public int SortingOrder;

    /// <summary>Camera that projects a world canvas; null uses the main camera.</summary>
    public Camera? WorldCamera;

    private float _scaleFactor = 1f;

    /// <summary>Screen pixels per reference pixel (set by a <see cref="CanvasScaler"/>).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            value = MathF.Max(value, 1e-4f);
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            if (IsActiveAndEnabled) ApplyScreen();
        }
    }

    public bool IsScreenSpace => RenderMode != RenderMode.WorldSpace;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent is null || Transform.Parent.GameObject.GetComponentInParent<Canvas>(includeInactive: true) is null;

    /// <summary>The camera pointer events on this canvas report (null for screen canvases).</summary>
    public Camera? EventCamera => IsScreenSpace ? null : WorldCamera ?? Camera.Main;

    internal int RegistrationOrder;

    protected override void Awake()
    {
        if (Transform is not global::Engine.UI.RectTransform)
            Log.Error($"Canvas on '{Name}' needs a RectTransform (author '- type: RectTransform' first)");
    }

    protected override void OnEnable()
    {
        Engine.System<UISystem>().AddCanvas(this);
        GetComponent<CanvasScaler>()?.Apply();
        ApplyScreen();
    }

    protected override void OnDisable() => Engine.System<UISystem>().RemoveCanvas(this);

    /// <summary>Sizes a root screen canvas to the screen and keeps it at the world origin, unrotated, at
    /// its scale factor, whatever its parent transform does (its world space is screen pixels).</summary>
    internal void ApplyScreen()
    {
        if (!IsScreenSpace || Transform is not global::Engine.UI.RectTransform rt || !IsRootCanvas) return;
        _undriven ??= (rt.RawAnchorMin, rt.RawAnchorMax, rt.RawPivot, rt.AnchoredPosition, rt.RawSizeDelta, rt.LocalPosition, rt.LocalScale, rt.LocalRotation);
        var screen = Engine.Screen;
        var size = new Vector2(screen.Width, screen.Height) / _scaleFactor;
        var parent = rt.Parent;
        var local = parent is null ? Vector3.Zero : parent.InverseTransformPoint(Vector3.Zero);
        var rotation = parent is null ? Quaternion.Identity : Quaternion.Inverse(parent.Rotation);
        var scale = new Vector3(_scaleFactor);
        if (parent is not null)
        {
            var ps = parent.LossyScale;
            scale = new Vector3(Div(_scaleFactor, ps.X), Div(_scaleFactor, ps.Y), Div(_scaleFactor, ps.Z));
        }
        // Anchors and pivot at the bottom left: the anchored position is the offset from the parent rectangle's corner.
        var anchored = new Vector2(local.X, local.Y) - rt.ParentRect().Min;
        rt.Drive(default, default, default, anchored, size);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (MathF.Abs(rt.LocalPosition.Z - local.Z) > 1e-4f || rt.LocalRotation != rotation)
        {
            rt.LocalRotation = rotation;
            rt.LocalPosition = rt.LocalPosition with { Z = local.Z };
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
