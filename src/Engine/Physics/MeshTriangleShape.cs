using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>One triangle of a mesh collider. Rays hit it from either side (Jitter2's own triangle
/// cast culls back faces, and level walls must stop sight lines from both sides); the normal faces the
/// ray.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    private readonly JVector _a, _b, _c;

    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index, JVector a, JVector b, JVector c) : base(mesh, index)
    {
        Owner = owner;
        _a = a;
        _b = b;
        _c = c;
    }

    public Collider Owner { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var e1 = _b - _a;
        var e2 = _c - _a;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - _a;
        float u = JVector.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        var n = JVector.Cross(e1, e2);
        if (JVector.Dot(n, direction) > 0f) n = -n;
        normal = n * (1f / n.Length());
        lambda = t;
        return true;
    }
}
