namespace Engine;

/// <summary>
/// A call by method name at a time of a clip, sent to every component of the animator's object that
/// has the method. The argument is the string, else the int, else the float given; with none the
/// method is called without one.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the clip start.</summary>
    public float Time;

    public string Function = "";
    public string? String;
    public int? Int;
    public float? Float;

    internal object? Argument => String is not null ? String : Int is { } i ? i : Float is { } f ? f : null;
}
