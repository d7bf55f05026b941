/*
 * Enabling, disabling or changing a fit mode only marks the layout dirty; the rectangle is resized
 * later, when Fit measures and sets each constrained axis.
 */
namespace Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its rectangle to its own content (its layout group's or graphics' min or preferred size),
/// keeping the pivot in place, during the layout pass.</summary>
[SingleOnObject]
public sealed class ContentSizeFitter : Behaviour
{
    [Authored] private FitMode _horizontalFit = FitMode.Unconstrained;
    [Authored] private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; Dirty(); } }
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; Dirty(); } }

    protected override void OnEnable()
    {
        Engine.Live<ContentSizeFitter>().Add(this);
        Dirty();
    }

    protected override void OnDisable()
    {
        Engine.Live<ContentSizeFitter>().Remove(this);
        Dirty();
    }

    private void Dirty()
    {
        // A mode can be set while there is no GameObject yet; the mark is then skipped, and
        // OnEnable makes it later.
        if (GameObject is not null && Transform is RectTransform rt) rt.MarkLayoutDirty();
    }

    internal void Fit()
    {
        if (Transform is not RectTransform rt) return;
        // Width goes first, so a height that depends on the width is measured against the new one.
        FitAxis(rt, 0, _horizontalFit);
        FitAxis(rt, 1, _verticalFit);
    }

    private static void FitAxis(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // An axis already at its measured size is not written again.
        if (RectTransform.Component(rt.RawSize, axis) != size) rt.SetSizeRaw(axis, size);
    }
}
