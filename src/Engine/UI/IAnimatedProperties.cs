namespace Engine.UI;

/// <summary>
/// Float properties an animation curve can drive by name ("color.a", "anchoredPosition.x",
/// "fillAmount", ...): the seam between animators and UI components. Unknown names return false.
/// </summary>
public interface IAnimatedProperties
{
    bool TrySetProperty(string name, float value);
    bool TryGetProperty(string name, out float value);
}
