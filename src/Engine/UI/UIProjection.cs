using System.Numerics;

namespace Engine.UI;

/// <summary>Maps world points of one canvas to screen pixels: identity for screen canvases, the
/// camera's projection for world canvases (a point behind the camera goes to the origin).</summary>
public readonly struct UIProjection
{
    public UIProjection(Camera? camera) => Camera = camera;

    /// <summary>Null for screen canvases.</summary>
    public Camera? Camera { get; }

    public Vector2 ToScreen(Vector3 world) => RectTransformUtility.WorldToScreenPoint(Camera, world);

    public static UIProjection For(Canvas? canvas) =>
        new(canvas is null || canvas.IsScreenSpace ? null : canvas.EventCamera);
}
