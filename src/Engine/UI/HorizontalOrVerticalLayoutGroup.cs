/*
 * Sizes children and places them in a line; a subclass only says which axis is the main one.
 * ChildSizes yields minimum, preferred and flexible size per child, and both the size queries
 * (through Totals) and Arrange build on it, so reported and placed sizes follow the same rules.
 * Arrange treats the axes separately: across, each child is fitted by itself; along the main axis
 * the totals come first, then a running position. Property setters call Dirty.
 */
namespace Engine.UI;

/// <summary>
/// Children in a row or a column with <see cref="Spacing"/> between them. Along the main axis a
/// controlled child gets a size between its minimum and preferred size, plus a share of the surplus
/// by its flexible size (at least 1 when forcing expansion); across it fills the inner size when
/// forced or flexible, else its preferred size. Uncontrolled children keep their size and are aligned.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Authored] private float _spacing;
    [Authored] private bool _childControlWidth = true;
    [Authored] private bool _childControlHeight = true;
    [Authored] private bool _childForceExpandWidth = true;
    [Authored] private bool _childForceExpandHeight = true;

    public float Spacing { get => _spacing; set { _spacing = value; Dirty(); } }
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; Dirty(); } }
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; Dirty(); } }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; Dirty(); } }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; Dirty(); } }

    protected abstract bool IsVertical { get; }

    private int MainAxis => IsVertical ? 1 : 0;

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;
    private bool Forces(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        float min, pref, flex;
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // The current size serves as both minimum and preferred, so interpolating between them
            // leaves it unchanged.
            min = pref = RectTransform.Component(child.RawSize, axis);
            flex = 0;
        }
        // This also applies to uncontrolled children: their slot grows while they keep their size
        // and are aligned inside it.
        if (Forces(axis)) flex = MathF.Max(flex, 1f);
        return (min, pref, flex);
    }

    private (float Min, float Preferred, float Flexible) Totals(int axis) => Totals(axis, LayoutChildren());

    /// <summary>
    /// Sums along the main axis and takes the largest across it. Minimums 50 and 80 with spacing 10
    /// and padding 20 give 160 along and 100 across.
    /// </summary>
    private (float Min, float Preferred, float Flexible) Totals(int axis, List<RectTransform> children)
    {
        float min = 0, pref = 0, flex = 0;
        bool main = axis == MainAxis;
        foreach (var c in children)
        {
            var s = ChildSizes(c, axis);
            if (main)
            {
                min += s.Min;
                pref += s.Preferred;
                flex += s.Flexible;
            }
            else
            {
                min = MathF.Max(min, s.Min);
                pref = MathF.Max(pref, s.Preferred);
                flex = MathF.Max(flex, s.Flexible);
            }
        }
        if (main && children.Count > 1)
        {
            min += _spacing * (children.Count - 1);
            pref += _spacing * (children.Count - 1);
        }
        float pad = PaddingOf(axis);
        // Preferred is raised to at least the minimum, so the span that Arrange interpolates over
        // is not negative. Flexible is a weight, not a length, and gets no padding.
        return (min + pad, MathF.Max(pref, min) + pad, flex);
    }

    public override float MinSize(int axis) => Totals(axis).Min;
    public override float PreferredSize(int axis) => Totals(axis).Preferred;

    internal override void Arrange()
    {
        if (Rect is null) return;
        // Width goes first, so a height that depends on width, as a flexible grid's does, is asked
        // for after the width is set.
        Arrange(0);
        Arrange(1);
    }

    private void Arrange(int axis)
    {
        var rt = Rect!;
        var children = LayoutChildren();
        float size = RectTransform.Component(rt.RawSize, axis);
        if (axis != MainAxis)
        {
            float inner = size - PaddingOf(axis);
            foreach (var c in children)
            {
                var (min, pref, flex) = ChildSizes(c, axis);
                // With inner size 200, minimum 50 and preferred 120, the child gets 120, or 200 if
                // flexible. A minimum above the inner size wins, and the child then overflows.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = StartOffset(axis, required);
                if (Controls(axis)) c.SetAlongAxisFromTopLeft(axis, start, required);
                else
                {
                    // Null below leaves the child's size alone; only its position within the slot
                    // changes. A child of 120 in a slot of 200 at alignment 0.5 moves by 40.
                    float offset = (required - RectTransform.Component(c.RawSize, axis)) * AlignmentOn(axis);
                    c.SetAlongAxisFromTopLeft(axis, start + offset, null);
                }
            }
            return;
        }

        var totals = Totals(axis, children);
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - totals.Preferred;
        if (surplus > 0)
        {
            // With no flexible child to take the surplus, the whole line is shifted by the
            // alignment. StartOffset gets the content size without padding, as in the across case.
            // Otherwise a surplus of 90 over weights 1 and 2 gives 30 per unit, so 30 and 60.
            if (totals.Flexible == 0) pos = StartOffset(axis, totals.Preferred - PaddingOf(axis));
            else flexMultiplier = surplus / totals.Flexible;
        }
        float lerp = 0;
        // 0 at the total minimum, 1 at the total preferred: minimum 100, preferred 300 and size
        // 200 give 0.5. The test avoids dividing by zero; below the minimum the clamp keeps
        // children at their minimum and the line overflows.
        if (totals.Min != totals.Preferred) lerp = Math.Clamp((size - totals.Min) / (totals.Preferred - totals.Min), 0f, 1f);
        foreach (var c in children)
        {
            var (min, pref, flex) = ChildSizes(c, axis);
            float childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (Controls(axis)) c.SetAlongAxisFromTopLeft(axis, pos, childSize);
            else
            {
                float offset = (childSize - RectTransform.Component(c.RawSize, axis)) * AlignmentOn(axis);
                c.SetAlongAxisFromTopLeft(axis, pos + offset, null);
            }
            // Advances by the slot, not by the child's own size, which can differ when it is
            // uncontrolled.
            pos += childSize + _spacing;
        }
    }
}
