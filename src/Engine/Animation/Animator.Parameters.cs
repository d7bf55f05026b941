/*
 * Keeps each controller parameter as a float in one slot of a shared array, with bools and
 * triggers stored as 0 or 1. The public setters and getters find the slot through Index, which
 * first lets EnsureState bring the arrays in line with the controller; a failed lookup turns a
 * write into nothing and a read into 0. ParameterValue, ConditionsHold and ConsumeTriggers take
 * slot numbers directly and skip that step, so EnsureState must have run before them. UpdateLayer
 * tests transitions with ConditionsHold, then passes the one it takes to ConsumeTriggers.
 */
namespace Engine;

public sealed partial class Animator
{
    private float[] _values = Array.Empty<float>();
    /// <summary>
    /// Spring speed per slot, parallel to _values, carried from one damped SetFloat to the next; an
    /// undamped write zeroes it so old momentum cannot pull on the new value.
    /// </summary>
    private float[] _velocities = Array.Empty<float>();
    private HashSet<string>? _warnedNames;

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    /// <summary>Moves the float towards <paramref name="value"/> as a critically damped spring reaching it in
    /// about <paramref name="dampTime"/> seconds; call once per frame with the frame's delta.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Index(name, AnimatorParameterType.Float);
        if (i < 0) return;
        if (dampTime <= 0f)
        {
            _values[i] = value;
            _velocities[i] = 0f;
            return;
        }
        _values[i] = MathX.SmoothDamp(_values[i], value, ref _velocities[i], dampTime, MathF.Max(deltaTime, 0f));
    }

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    /// <summary>
    /// The value travels through a float, so whole numbers are exact only up to 16777216; 16777217
    /// reads back as 16777216.
    /// </summary>
    public int GetInteger(string name) => (int)MathF.Round(Get(name, AnimatorParameterType.Int));
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) > 0.5f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public bool HasParameter(string name) => _controller is not null && _controller.ParameterIndex.ContainsKey(name);

    private void Set(string name, float value, AnimatorParameterType type)
    {
        int i = Index(name, type);
        if (i < 0) return;
        _values[i] = value;
        _velocities[i] = 0f;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = Index(name, type);
        return i < 0 ? 0f : _values[i];
    }

    /// <summary>The parameter's slot, or -1 with one warning per name when it is missing or of another type.</summary>
    private int Index(string name, AnimatorParameterType type)
    {
        // A pending reset must happen before the write; run later, it would replace the value just
        // set with the default.
        EnsureState();
        if (_controller is null) return -1;
        if (_controller.ParameterIndex.TryGetValue(name, out var i))
        {
            var actual = _controller.Parameters[i].Type;
            // Bool and Trigger share the 0/1 form and may stand in for each other, while Float and
            // Int may not. ConsumeTriggers looks at the declared type, so a Bool raised through
            // SetTrigger stays set after a transition.
            bool compatible = actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger) ||
                              (type == AnimatorParameterType.Trigger && actual == AnimatorParameterType.Bool);
            if (compatible) return i;
            Warn(name, $"parameter '{name}' is a {actual}, not a {type}");
            return -1;
        }
        Warn(name, $"parameter '{name}' does not exist");
        return -1;
    }

    private void Warn(string name, string text)
    {
        _warnedNames ??= new HashSet<string>(StringComparer.Ordinal);
        // The name alone is the key, so a second problem with the same name stays silent.
        if (_warnedNames.Add(name)) Engine.Log.Warn($"{Name}: animator {_controller?.Name}: {text}");
    }

    internal float ParameterValue(int index) => _values[index];

    private void ResetParameters()
    {
        var ps = _controller!.Parameters;
        if (_values.Length != ps.Count)
        {
            _values = new float[ps.Count];
            _velocities = new float[ps.Count];
        }
        for (int i = 0; i < ps.Count; i++)
        {
            _values[i] = ps[i].DefaultValue;
            _velocities[i] = 0f;
        }
    }

    /// <summary>
    /// Conditions are joined by "and", and an empty list holds.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            float v = _values[c.ParameterIndex];
            // Equals and NotEqual compare rounded values: 2.4 equals 2, and so does 2.5, because
            // halves round to the even number.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v > 0.5f,
                AnimatorConditionMode.IfNot => v <= 0.5f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => MathF.Round(v) == MathF.Round(c.Threshold),
                AnimatorConditionMode.NotEqual => MathF.Round(v) != MathF.Round(c.Threshold),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>A fired transition uses up the triggers it tests.</summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        // Layers update in ascending order, so a trigger used up on layer 0 already reads 0 when
        // layer 1 looks for its transition in the same step.
        if (!t.UsesTrigger) return;
        foreach (var c in t.Conditions)
            if (_controller!.Parameters[c.ParameterIndex].Type == AnimatorParameterType.Trigger)
                _values[c.ParameterIndex] = 0f;
    }
}
