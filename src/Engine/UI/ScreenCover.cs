namespace Engine.UI;

/// <summary>Marks an opaque UI element that covers the whole screen (a loading screen): while one is live the
/// window does not draw the 3D scene behind it, of which nothing would show. Nothing but the drawing changes.</summary>
public sealed class ScreenCover : Component
{
    protected override void OnEnable() => Engine.Live<ScreenCover>().Add(this);
    protected override void OnDisable() => Engine.Live<ScreenCover>().Remove(this);
}
