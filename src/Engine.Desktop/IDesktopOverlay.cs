namespace Engine.Desktop;

/// <summary>Something the desktop host draws over the 3D view each frame (the UI, in-window
/// messages), in 2D screen pixels between BeginDrawing and EndDrawing.</summary>
public interface IDesktopOverlay
{
    void Draw(GameEngine engine);
}
