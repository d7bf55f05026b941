namespace Engine;

/// <summary>
/// A float curve on a member of a component, for animators on UI and plain objects.
/// <see cref="Path"/> is a child path from the animator's object ("" for the object itself);
/// <see cref="Property"/> is a component type name and a member path, such as "Image.color.a",
/// "RectTransform.anchoredPosition.x", "Transform.localScale.y", or "GameObject.active" (on above 0.5).
/// Member names match exactly or with the first letter's case changed. Keys are <c>[time, value]</c>.
/// </summary>
public sealed class PropertyCurve
{
    public string Path = "";
    public string Property = "";
    public List<float[]> Keys = new();
    public CurveInterpolation? Interpolation;

    internal KeyCurve? Curve;

    internal void Prepare(AnimationClip clip, string where)
    {
        if (Property.Split('.').Length < 2)
            throw new ContentException($"{where}: property '{Property}' must be a type and a member, such as Image.color.a");
        if (Keys.Count == 0) throw new ContentException($"{where}: property '{Property}' has no keys");
        var mode = Interpolation ?? (Property == "GameObject.active" ? CurveInterpolation.Constant : clip.Interpolation);
        Curve = BoneCurve.Build(Keys, where, mode, clip.Loop, BoneCurve.KeyKind.Scalar);
    }

    internal string Key => Path + "|" + Property;
}
