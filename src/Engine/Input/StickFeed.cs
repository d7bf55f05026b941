using System.Numerics;

namespace Engine;

/// <summary>
/// Stick values fed by a host from hardware other than the touch screen (keys, mouse buttons), so that
/// a desktop player can walk, aim and turn the camera at once. The on-screen sticks add these to what
/// the fingers give; a host that feeds nothing leaves everything at rest.
/// </summary>
public sealed class StickFeed
{
    /// <summary>Movement stick: x right, y forward, length at most 1.</summary>
    public Vector2 Left;

    /// <summary>Aim stick: x right, y forward (up the screen), length at most 1.</summary>
    public Vector2 Right;

    /// <summary>The aim stick is held down (a press on the right stick).</summary>
    public bool RightDown;

    /// <summary>A quick burst on the movement stick was asked for this frame (the push).</summary>
    public bool LeftBurst;

    /// <summary>Camera turn asked for this frame, in screen pixels of a swipe (positive: finger to the left).</summary>
    public float CameraSwipe;

    /// <summary>Frame count of the last write, so readers can tell a stale feed.</summary>
    public int Frame;
}
