namespace Engine;

/// <summary>A parameter value an <see cref="AnimatorPreset"/> sets: a number for floats and ints, above 0.5 for bools.</summary>
public sealed class AnimatorPresetValue
{
    public string Name = "";
    public float Value;
}

/// <summary>
/// Starts the animator on the same object in a state, at a normalised time, with parameter values,
/// when the scene starts: scenes that show characters posed (set dressing, the animation showcase).
/// </summary>
public sealed class AnimatorPreset : Component
{
    public string State = "";
    public float NormalizedTime;
    public List<AnimatorPresetValue> Parameters = new();

    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator is null || !animator.HasController)
        {
            Engine.Log.Warn($"{Name}: AnimatorPreset needs an animator with a controller");
            return;
        }
        foreach (var p in Parameters)
        {
            var type = animator.Parameters.FirstOrDefault(x => x.Name == p.Name)?.Type;
            switch (type)
            {
                case AnimatorParameterType.Int: animator.SetInteger(p.Name, (int)MathF.Round(p.Value)); break;
                case AnimatorParameterType.Bool: animator.SetBool(p.Name, p.Value > 0.5f); break;
                case AnimatorParameterType.Trigger: if (p.Value > 0.5f) animator.SetTrigger(p.Name); break;
                default: animator.SetFloat(p.Name, p.Value); break;
            }
        }
        if (State.Length > 0) animator.Play(State, -1, NormalizedTime);
    }
}
