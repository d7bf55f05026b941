using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The six planes of a camera's view volume in raylib space, normals pointing inward, for
/// skipping what cannot be seen before it costs a draw call.</summary>
internal readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    private Frustum(Matrix4x4 m)
    {
        // Gribb and Hartmann: with row vectors (System.Numerics) the planes are sums of the
        // view-projection matrix's columns.
        _left = Normal(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        _right = Normal(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        _bottom = Normal(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        _top = Normal(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        // Depth runs from 0 to w here, so the near plane is the third column alone.
        _near = Normal(m.M13, m.M23, m.M33, m.M43);
        _far = Normal(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    /// <summary>The volume <see cref="Raylib.BeginMode3D"/> draws with <paramref name="view"/> on a
    /// <paramref name="width"/> × <paramref name="height"/> target, with the camera's clip distances.</summary>
    public static Frustum Of(Camera3D view, Camera camera, int width, int height)
    {
        float near = MathF.Max(0.001f, camera.NearClip);
        float far = MathF.Max(camera.NearClip + 0.01f, camera.FarClip);
        var look = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(view.FovY * MathF.PI / 180f, Math.Max(1, width) / (float)Math.Max(1, height), near, far);
        return new Frustum(look * projection);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius) &&
        Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    private static bool Inside(Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;

    private static Plane Normal(float a, float b, float c, float d) => Plane.Normalize(new Plane(a, b, c, d));
}
