namespace Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it resets when it fires.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller; names are case-sensitive.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;

    /// <summary>Starting value as text: a number, or true/false for bools and triggers. Empty: zero or false.</summary>
    public string Default = "";

    internal float DefaultValue;
}
