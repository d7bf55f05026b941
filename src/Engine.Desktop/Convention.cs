using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The one place where the engine's left-handed world (+X right, +Y up, +Z forward) meets raylib's
/// right-handed one: Z is mirrored. The picture stays the same, so a triangle that is clockwise in the
/// engine (its front) comes out clockwise on screen, where OpenGL wants counter-clockwise:
/// <see cref="MeshCache"/> reverses every triangle when it uploads.
/// </summary>
internal static class Convention
{
    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>A model matrix for raylib from an engine local-to-world matrix. System.Numerics
    /// matrices are the transpose of raylib's memory layout, hence the transpose.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * s_mirror);

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
