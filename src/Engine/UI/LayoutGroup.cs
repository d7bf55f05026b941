namespace Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children of its rectangle (those without an
/// ignoring <see cref="LayoutElement"/>) during the layout pass. Positions count from the top-left
/// inner corner (inside <see cref="Padding"/>), children placed there get top-left anchors.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [Authored] private RectOffset _padding = new();
    [Authored] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); Dirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; Dirty(); } }

    protected RectTransform? Rect => Transform as RectTransform;

    protected override void OnEnable()
    {
        Engine.Live<LayoutGroup>().Add(this);
        Dirty();
    }

    protected override void OnDisable()
    {
        Engine.Live<LayoutGroup>().Remove(this);
        Dirty();
    }

    protected void Dirty()
    {
        if (GameObject is not null && Transform is RectTransform rt) rt.MarkLayoutDirty();
    }

    private readonly List<RectTransform> _children = new();

    /// <summary>The children this group lays out, in sibling order. The list is reused by the next call.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = _children;
        list.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i) is RectTransform rt && !rt.Destroyed && rt.GameObject.ActiveSelf && !LayoutUtility.Ignored(rt)) list.Add(rt);
        return list;
    }

    protected float PaddingOf(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>Offset from the top-left inner corner that aligns content of <paramref name="required"/>
    /// size (padding excluded) along an axis.</summary>
    protected float StartOffset(int axis, float required)
    {
        float available = RectTransform.Component(Rect?.RawSize ?? default, axis) - PaddingOf(axis);
        float surplus = available - required;
        float align = axis == 0 ? AnchorParts.Horizontal(_childAlignment) : AnchorParts.FromTop(_childAlignment);
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * align;
    }

    protected float AlignmentOn(int axis) => axis == 0 ? AnchorParts.Horizontal(_childAlignment) : AnchorParts.FromTop(_childAlignment);

    public abstract float MinSize(int axis);
    public abstract float PreferredSize(int axis);

    /// <summary>Places the children (called by the layout pass).</summary>
    internal abstract void Arrange();
}
