using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas in its rectangle: drawn in hierarchy order (later siblings on top),
/// taking pointers when <see cref="RaycastTarget"/> is on and it is enabled and active.
/// </summary>
public abstract class Graphic : Behaviour, IAnimatedProperties
{
    [Authored] private Color _color = Color.White;

    /// <summary>Tint applied on top of <see cref="Color"/> by selectables (hover, press, disabled).</summary>
    private Color _tint = Color.White;

    public bool RaycastTarget = true;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            OnAppearanceChanged();
        }
    }

    /// <summary>The colour's alpha (fades).</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    public Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    public Color DrawColor => _color * _tint;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest canvas among the object and its ancestors.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Preferred size for layout groups and content fitters (reference pixels); negative: none.</summary>
    public virtual Vector2 PreferredSize => new(-1f, -1f);

    /// <summary>Called when a value that may change the preferred size or the drawing changed.</summary>
    protected void OnAppearanceChanged()
    {
        if (GameObject is not null && Transform is RectTransform rt) rt.MarkLayoutDirty();
    }

    protected override void OnEnable() => OnAppearanceChanged();

    protected override void OnDisable() => OnAppearanceChanged();

    /// <summary>Appends this graphic's triangles and glyphs in screen pixels.</summary>
    protected internal abstract void Populate(UIDrawList list, UIProjection projection);

    /// <summary>Whether a point inside the rectangle (local coordinates) takes the pointer.</summary>
    protected internal virtual bool IsRaycastLocationValid(Vector2 local) => true;

    /// <summary>A rectangle's corners in screen pixels: bottom left, top left, top right, bottom right.</summary>
    protected static void ScreenQuad(RectTransform rt, Rect local, UIProjection p, Span<Vector2> corners)
    {
        corners[0] = p.ToScreen(rt.TransformPoint(new Vector3(local.X, local.Y, 0)));
        corners[1] = p.ToScreen(rt.TransformPoint(new Vector3(local.X, local.YMax, 0)));
        corners[2] = p.ToScreen(rt.TransformPoint(new Vector3(local.XMax, local.YMax, 0)));
        corners[3] = p.ToScreen(rt.TransformPoint(new Vector3(local.XMax, local.Y, 0)));
    }

    public virtual bool TrySetProperty(string name, float value)
    {
        switch (name)
        {
            case "color.r": Color = _color with { R = value }; return true;
            case "color.g": Color = _color with { G = value }; return true;
            case "color.b": Color = _color with { B = value }; return true;
            case "color.a":
            case "alpha": Color = _color with { A = value }; return true;
            case "enabled": Enabled = value > 0.5f; return true;
        }
        return false;
    }

    public virtual bool TryGetProperty(string name, out float value)
    {
        value = name switch
        {
            "color.r" => _color.R,
            "color.g" => _color.G,
            "color.b" => _color.B,
            "color.a" or "alpha" => _color.A,
            "enabled" => Enabled ? 1f : 0f,
            _ => float.NaN,
        };
        return !float.IsNaN(value);
    }
}
