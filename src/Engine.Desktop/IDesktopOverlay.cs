namespace Engine.Desktop;

/// <summary>
/// A drawing pass over the finished 3D picture (UI, video, messages), registered in
/// <see cref="DesktopHost.Overlays"/>. All calls come from the window's thread while the window is
/// open: <see cref="Load"/> once before the first <see cref="Draw"/>, <see cref="Draw"/> every frame
/// inside the frame's drawing (2D, screen pixels, origin top-left as raylib draws), <see cref="Unload"/>
/// before the window closes. Passes draw in ascending <see cref="Order"/>, then in registration order.
/// </summary>
public interface IDesktopOverlay
{
    int Order => 0;

    void Load(GameEngine engine)
    {
    }

    void Draw(GameEngine engine);

    void Unload()
    {
    }
}
