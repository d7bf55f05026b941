using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen pixels (origin bottom left, y up), world points and rectangles.
/// A null camera means a screen canvas, whose world space is screen pixels.</summary>
public static class RectTransformUtility
{
    /// <summary>Screen pixels of a world point; a point behind the camera gives the origin.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return s.Z <= 0 ? Vector2.Zero : new Vector2(s.X, s.Y);
    }

    /// <summary>The world point where the ray through a screen point meets the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        Vector3 origin, dir;
        if (camera is null)
        {
            origin = new Vector3(screen, -10000f);
            dir = Vector3.UnitZ;
        }
        else
        {
            (origin, dir) = camera.ScreenPointToRay(screen);
        }
        var normal = rect.TransformDirection(Vector3.UnitZ);
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-6f)
        {
            world = default;
            return false;
        }
        float t = Vector3.Dot(rect.Position - origin, normal) / denom;
        if (t < 0)
        {
            world = default;
            return false;
        }
        world = origin + dir * t;
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screen, camera, out var world))
        {
            local = default;
            return false;
        }
        var l = rect.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>Screen-pixel bounds of the rectangle's projected corners.</summary>
    public static Rect ScreenBounds(RectTransform rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = WorldToScreenPoint(camera, c);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.FromMinMax(min, max);
    }
}
