namespace Engine.UI;

/// <summary>
/// Minimum, preferred and flexible sizes of a rectangle for layout (axis 0 width, 1 height). An
/// enabled <see cref="LayoutElement"/> value of zero or more wins; otherwise the largest of the
/// object's layout group and graphics (an image its sprite's size, a text its measured size).
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le is null ? -1 : axis == 0 ? le.MinWidth : le.MinHeight;
        if (v >= 0) return v;
        var group = Group(rt);
        return group is null ? 0f : group.MinSize(axis);
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le is null ? -1 : axis == 0 ? le.PreferredWidth : le.PreferredHeight;
        if (v >= 0) return v;
        float best = 0f;
        var group = Group(rt);
        if (group is not null) best = group.PreferredSize(axis);
        else
        {
            var go = rt.GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
                if (go.GetComponentAt(i) is Graphic { IsActiveAndEnabled: true } g)
                    best = MathF.Max(best, RectTransform.Component(g.PreferredSize, axis));
        }
        return MathF.Max(best, GetMinSize(rt, axis));
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le is null ? -1 : axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        return v >= 0 ? v : 0f;
    }

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    internal static bool Ignored(RectTransform rt) => Element(rt) is { IgnoreLayout: true };

    private static LayoutElement? Element(RectTransform rt) => rt.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } le ? le : null;

    private static LayoutGroup? Group(RectTransform rt) => rt.GameObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g ? g : null;
}
