using System.Numerics;

namespace Engine.UI;

public enum Axis
{
    Horizontal,
    Vertical,
}

public enum Edge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle, in reference pixels with the
/// origin at the bottom left and y up. The anchors (0..1 of the parent's rectangle) give a reference
/// area; the pivot (0..1 of this rectangle) sits at the reference point plus <see cref="AnchoredPosition"/>;
/// the size is the anchors' span of the parent plus <see cref="SizeDelta"/>. Rotation about the screen
/// normal and scale are the ordinary local rotation and scale.
///
/// The local position is derived from these values and kept in step whenever they, the parent or the
/// parent's size change; setting the local or world position moves the anchored position instead.
/// Getters of sizes and positions run a pending layout pass first (<see cref="UISystem.RunLayout"/>),
/// so values read in the same frame as a change are already laid out.
/// </summary>
public sealed partial class RectTransform : Transform, IAnimatedProperties
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _size = new(100f, 100f);
    private bool _applying;
    private UISystem? _ui;

    /// <summary>Creates an active UI object under <paramref name="parent"/> (or at the root of the active
    /// scene), with a rect transform in place of the plain one.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var engine = parent is not null ? parent.GameObject.Engine : GameEngine.Current;
        var go = new GameObject(engine, name, attach: false);
        var rt = go.ReplaceTransform(new RectTransform());
        if (parent is not null) parent.AttachChildRaw(rt);
        else engine.Scenes.ActiveScene.AddRootNoRefresh(go);
        Lifecycle.Refresh(go);
        rt.MarkLayoutDirty();
        return rt;
    }

    public Vector2 AnchorMin
    {
        get { EnsureLayout(); return _anchorMin; }
        set { if (_anchorMin != value) { _anchorMin = value; Changed(); } }
    }

    public Vector2 AnchorMax
    {
        get { EnsureLayout(); return _anchorMax; }
        set { if (_anchorMax != value) { _anchorMax = value; Changed(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Changed(forceChildren: true); } }
    }

    /// <summary>The pivot relative to the anchors' reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsureLayout(); return _anchoredPosition; }
        set { if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); } }
    }

    /// <summary>Size minus the anchors' span of the parent: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get { EnsureLayout(); return _sizeDelta; }
        set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            EnsureLayout();
            return _anchoredPosition - _sizeDelta * _pivot;
        }
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            EnsureLayout();
            return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        }
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>This rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size
    {
        get { EnsureLayout(); return _size; }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int a = (int)axis;
        var parentSize = ParentRect().Size;
        var delta = _sizeDelta;
        float span = (Component(_anchorMax, a) - Component(_anchorMin, a)) * Component(parentSize, a);
        SetComponent(ref delta, a, size - span);
        SizeDelta = delta;
    }

    /// <summary>Anchors to one edge of the parent and places the rectangle <paramref name="inset"/>
    /// pixels from it with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var min = _anchorMin;
        var max = _anchorMax;
        SetComponent(ref min, axis, anchor);
        SetComponent(ref max, axis, anchor);
        var sd = _sizeDelta;
        SetComponent(ref sd, axis, size);
        var ap = _anchoredPosition;
        float p = Component(_pivot, axis);
        SetComponent(ref ap, axis, end ? -inset - size * (1f - p) : inset + size * p);
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        Changed();
    }

    /// <summary>Corners in world space: bottom left, top left, top right, bottom right. For a screen
    /// overlay canvas world space is screen pixels.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners needed", nameof(corners));
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = TransformPoint(new Vector3(r.X, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.Y, 0));
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        Changed();
    }

    /// <summary>The parent's rectangle in the parent's local space; a zero rectangle at the origin
    /// under a plain transform or at the root.</summary>
    internal Rect ParentRect() =>
        Parent is RectTransform p ? new Rect(-p._pivot.X * p._size.X, -p._pivot.Y * p._size.Y, p._size.X, p._size.Y) : default;

    private Vector2 ReferencePoint(Rect parent)
    {
        var aMin = parent.PointAt(_anchorMin);
        var aMax = parent.PointAt(_anchorMax);
        return aMin + (aMax - aMin) * _pivot;
    }

    private void Changed(bool forceChildren = false)
    {
        Recompute(forceChildren);
        MarkLayoutDirty();
    }

    /// <summary>Recomputes the size and the local position from the parent; children follow when the
    /// size (or the pivot) changed.</summary>
    internal void Recompute(bool forceChildren = false)
    {
        var parent = ParentRect();
        var aMin = parent.PointAt(_anchorMin);
        var aMax = parent.PointAt(_anchorMax);
        var size = aMax - aMin + _sizeDelta;
        var local = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y)
        {
            _applying = true;
            try
            {
                LocalPosition = new Vector3(local, lp.Z);
            }
            finally
            {
                _applying = false;
            }
        }
        if (size != _size || forceChildren)
        {
            _size = size;
            for (int i = 0; i < ChildCount; i++)
                if (GetChild(i) is RectTransform rc && !rc.Destroyed) rc.Recompute();
        }
    }

    protected override void OnPoseChanged()
    {
        if (_applying) return;
        // Someone set the local or world position: keep it by moving the anchored position.
        var lp = LocalPosition;
        var ap = new Vector2(lp.X, lp.Y) - ReferencePoint(ParentRect());
        if (ap != _anchoredPosition)
        {
            _anchoredPosition = ap;
            MarkLayoutDirty();
        }
    }

    protected override void OnParentChanged()
    {
        if (Destroyed) return;
        // A new parent keeps the anchored values (the position moves with the new parent's rectangle).
        Recompute();
        MarkLayoutDirty();
    }

    protected override void OnSiblingOrderChanged() => MarkLayoutDirty();

    protected override void OnEnable() => MarkLayoutDirty();

    protected override void OnDisable() => MarkLayoutDirty();

    protected override void CopyFrom(Component source, ObjectRemap remap)
    {
        base.CopyFrom(source, remap);
        var s = (RectTransform)source;
        _anchorMin = s._anchorMin;
        _anchorMax = s._anchorMax;
        _pivot = s._pivot;
        _anchoredPosition = s._anchoredPosition;
        _sizeDelta = s._sizeDelta;
        _size = s._size;
        Recompute(forceChildren: true);
    }

    internal UISystem Ui => _ui ??= GameObject.Engine.System<UISystem>();

    internal void MarkLayoutDirty()
    {
        if (GameObject is not null) Ui.MarkLayoutDirty();
    }

    private void EnsureLayout()
    {
        var ui = _ui;
        if (ui is null)
        {
            if (GameObject is null) return;
            ui = Ui;
        }
        if (ui.LayoutDirty) ui.RunLayout();
    }

    // Raw access for the layout pass (no pending-layout check).
    internal Vector2 RawSize => _size;
    internal Vector2 RawSizeDelta => _sizeDelta;
    internal Vector2 RawPivot => _pivot;
    internal Vector2 RawAnchorMin => _anchorMin;
    internal Vector2 RawAnchorMax => _anchorMax;

    /// <summary>Places the rectangle along one axis from the parent's top-left corner (x from the left,
    /// y from the top), as layout groups do; <paramref name="size"/> null keeps the current size.</summary>
    internal void SetAlongAxisFromTopLeft(int axis, float pos, float? size)
    {
        var min = _anchorMin;
        var max = _anchorMax;
        SetComponent(ref min, axis, axis == 0 ? 0f : 1f);
        SetComponent(ref max, axis, axis == 0 ? 0f : 1f);
        _anchorMin = min;
        _anchorMax = max;
        var sd = _sizeDelta;
        if (size is { } s) SetComponent(ref sd, axis, s);
        _sizeDelta = sd;
        float extent = Component(sd, axis);
        float p = Component(_pivot, axis);
        var ap = _anchoredPosition;
        SetComponent(ref ap, axis, axis == 0 ? pos + extent * p : -pos - extent * (1f - p));
        _anchoredPosition = ap;
        Recompute();
    }

    /// <summary>Sets the size along one axis keeping the anchors (layout pass, no dirty mark).</summary>
    internal void SetSizeRaw(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        float span = (Component(_anchorMax, axis) - Component(_anchorMin, axis)) * Component(parentSize, axis);
        var sd = _sizeDelta;
        SetComponent(ref sd, axis, size - span);
        _sizeDelta = sd;
        Recompute();
    }

    /// <summary>Drives the whole rectangle (canvases), without marking layout dirty when nothing changed.</summary>
    internal void Drive(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _pivot == pivot && _anchoredPosition == anchoredPosition && _sizeDelta == sizeDelta)
            return;
        bool pivotChanged = _pivot != pivot;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Changed(pivotChanged);
    }

    internal static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void SetComponent(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
