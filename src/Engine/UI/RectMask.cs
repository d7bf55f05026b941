namespace Engine.UI;

/// <summary>Clips the drawing and the pointer hits of its children (and its own graphics) to its
/// rectangle's screen bounds. Disable it to show everything.</summary>
[SingleOnObject]
public sealed class RectMask : Behaviour
{
}
