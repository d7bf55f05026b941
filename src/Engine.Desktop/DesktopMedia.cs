namespace Engine.Desktop;

/// <summary>
/// The desktop host's sound and video as one overlay: sound output opens with the window, video
/// frames are drawn over the 3D view below the UI, and both close with the window.
/// </summary>
public sealed class DesktopMedia : IDesktopOverlay
{
    /// <summary>Video sits over the 3D view and under the UI.</summary>
    public int Order => -100;

    public void Load(GameEngine engine)
    {
        _engine = engine;
        DesktopAudio.Attach(engine);
    }

    private GameEngine? _engine;

    public void Draw(GameEngine engine) => VideoOverlay.Draw(engine);

    public void Unload()
    {
        VideoOverlay.Release();
        if (_engine is not null) DesktopAudio.Detach(_engine);
    }
}
