namespace Engine;

/// <summary>What a layer plays: a snapshot taken when asked.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, string layerName, float normalizedTime, float length, float speed)
    {
        _state = state;
        LayerName = layerName;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    /// <summary>Loops done in the integer part, position in the loop in the fraction. Grows past 1 on
    /// clips that do not loop (the pose holds at the end).</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    /// <summary>The state's speed times its speed parameter (not the animator's speed).</summary>
    public float Speed { get; }

    public string LayerName { get; }
    public string Name => _state?.Name ?? "";
    public bool Loop => _state?.Looping ?? false;
    public int ShortNameHash => _state?.ShortNameHash ?? 0;
    public int FullPathHash => _state?.FullPathHash ?? 0;
    public int TagHash => _state?.TagHash ?? 0;
    public bool IsValid => _state is not null;

    /// <summary>True for the state's name or its "Layer.Name" path.</summary>
    public bool IsName(string name) =>
        _state is not null && (name == _state.Name || (name.Length == LayerName.Length + 1 + _state.Name.Length &&
                                                       name.StartsWith(LayerName, StringComparison.Ordinal) &&
                                                       name[LayerName.Length] == '.' && name.EndsWith(_state.Name, StringComparison.Ordinal)));

    public bool IsTag(string tag) => _state is not null && _state.Tag == tag;
}
