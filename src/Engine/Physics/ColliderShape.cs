using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A convex collider's shape, placed inside its host body by centre, axis and the collider's
/// pose relative to the body. Ray casts are exact (slabs, sphere and capsule formulas) instead of the
/// generic support-map cast, which is several times slower; a ray starting inside reports lambda 0.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    private readonly int _kind; // 0 box, 1 sphere, 2 capsule (along Y)
    private readonly JVector _halfExtents;
    private readonly float _radius;
    private readonly float _halfLength;

    public ColliderShape(Collider owner, BoxShape inner) : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Owner = owner;
        _kind = 0;
        _halfExtents = inner.Size * 0.5f;
    }

    public ColliderShape(Collider owner, SphereShape inner) : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Owner = owner;
        _kind = 1;
        _radius = inner.Radius;
    }

    public ColliderShape(Collider owner, CapsuleShape inner) : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Owner = owner;
        _kind = 2;
        _radius = inner.Radius;
        _halfLength = inner.Length * 0.5f;
    }

    public Collider Owner { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // Into the inner shape's frame: Transformation is a pure rotation.
        var m = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, m);
        var d = JVector.TransposedTransform(direction, m);
        bool hit = _kind switch
        {
            0 => RayBox(o, d, _halfExtents, out normal, out lambda),
            1 => RaySphere(o, d, JVector.Zero, _radius, out normal, out lambda),
            _ => RayCapsule(o, d, _radius, _halfLength, out normal, out lambda),
        };
        if (hit) normal = JVector.Transform(normal, m);
        return hit;
    }

    private static bool RayBox(JVector o, JVector d, JVector h, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return true;
        float tMin = 0f, tMax = float.MaxValue;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (axis < 0) return false;
        normal = axis == 0 ? new JVector(sign, 0, 0) : axis == 1 ? new JVector(0, sign, 0) : new JVector(0, 0, sign);
        lambda = tMin;
        return true;
    }

    private static bool RaySphere(JVector o, JVector d, JVector c, float r, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var oc = o - c;
        float cc = JVector.Dot(oc, oc) - r * r;
        if (cc <= 0f) return true;
        float a = JVector.Dot(d, d);
        float b = JVector.Dot(oc, d);
        if (b >= 0f || a < 1e-12f) return false;
        float disc = b * b - a * cc;
        if (disc < 0f) return false;
        lambda = (-b - MathF.Sqrt(disc)) / a;
        normal = (oc + d * lambda) * (1f / r);
        return true;
    }

    private static bool RayCapsule(JVector o, JVector d, float r, float h, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float cy = Math.Clamp(o.Y, -h, h);
        var toAxis = new JVector(o.X, o.Y - cy, o.Z);
        if (JVector.Dot(toAxis, toAxis) <= r * r) return true;
        float best = float.MaxValue;
        var bestNormal = JVector.Zero;
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + t * d.Y;
                if (t >= 0f && y >= -h && y <= h)
                {
                    best = t;
                    bestNormal = new JVector((o.X + t * d.X) / r, 0f, (o.Z + t * d.Z) / r);
                }
            }
        }
        for (int cap = -1; cap <= 1; cap += 2)
        {
            var centre = new JVector(0f, cap * h, 0f);
            if (!RaySphere(o, d, centre, r, out var n, out float t) || t >= best) continue;
            float y = o.Y + t * d.Y;
            if (cap < 0 ? y > -h : y < h) continue;
            best = t;
            bestNormal = n;
        }
        if (best == float.MaxValue) return false;
        lambda = best;
        normal = bestNormal;
        return true;
    }
}
