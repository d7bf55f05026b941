namespace Engine.Desktop;

/// <summary>
/// The desktop host's sound and video: <see cref="Attach"/> after the window opens, <see cref="Draw"/>
/// between the 3D view and the UI, <see cref="Detach"/> before the window closes.
/// </summary>
public static class DesktopMedia
{
    public static void Attach(GameEngine engine)
    {
        DesktopAudio.Attach(engine);
        // A window shows the newest decoded frame rather than stalling the game for one.
        engine.Service<VideoSettings>().WaitForFrames = false;
    }

    public static void Draw(GameEngine engine) => VideoOverlay.Draw(engine);

    public static void Detach(GameEngine engine)
    {
        VideoOverlay.Release();
        DesktopAudio.Detach(engine);
    }
}
