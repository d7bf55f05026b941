namespace Engine;

/// <summary>
/// A clip: bone curves, property curves and events over <see cref="Length"/> seconds. Content files
/// are YAML under "Animation/..." with the fields below (lower-case first letters), for example
/// <code>
/// length: 1.0
/// loop: true
/// interpolation: Smooth
/// bones:
///   - bone: R Thigh
///     rotation: [[0, 20, 0, 0], [0.5, -20, 0, 0], [1, 20, 0, 0]]
/// events:
///   - { time: 0.5, function: PlayAudioEvent, string: "FOOTSTEP|WALK|R" }
/// </code>
/// Root motion comes from the curves of the animator's root bone (see <see cref="Animator.RootBone"/>).
/// </summary>
public sealed class AnimationClip
{
    public string Name = "";

    /// <summary>Seconds; 0 takes the time of the last key.</summary>
    public float Length;

    public bool Loop;
    public CurveInterpolation Interpolation = CurveInterpolation.Linear;
    public List<BoneCurve> Bones = new();
    public List<PropertyCurve> Properties = new();
    public List<AnimationEvent> Events = new();

    internal bool Prepared;

    /// <summary>Parses clip YAML (tests and tools).</summary>
    public static AnimationClip Parse(string yaml, string name = "inline") =>
        AnimationResources.ParseClip(GameEngine.Current, yaml, name);

    /// <summary>Builds the sampled curves; content errors name <paramref name="where"/>.</summary>
    public void Prepare(string where)
    {
        float last = 0f;
        for (int i = 0; i < Bones.Count; i++)
        {
            Bones[i].Prepare(this, $"{where}: bones[{i}]");
            if (Bones[i].RotationCurve is { } r) last = MathF.Max(last, r.LastTime);
            if (Bones[i].PositionCurve is { } p) last = MathF.Max(last, p.LastTime);
        }
        for (int i = 0; i < Properties.Count; i++)
        {
            Properties[i].Prepare(this, $"{where}: properties[{i}]");
            last = MathF.Max(last, Properties[i].Curve!.LastTime);
        }
        if (Length <= 0f) Length = last;
        if (Length <= 0f) Length = 1f / 60f; // a single pose
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        foreach (var e in Events)
        {
            if (string.IsNullOrEmpty(e.Function)) throw new ContentException($"{where}: an event needs a function");
            if (e.Time < 0f || e.Time > Length + 1e-4f)
                throw new ContentException($"{where}: event {e.Function} at {e.Time} s lies outside the clip (0 to {Length} s)");
        }
        Prepared = true;
    }

    public override string ToString() => $"AnimationClip {Name} ({Length} s{(Loop ? ", loop" : "")})";
}
