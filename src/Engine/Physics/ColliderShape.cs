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

    /// <summary>Distances this close to touching are left to the exact support-map test, so the quick
    /// answers never disagree with it.</summary>
    private const float QuickMargin = 1e-3f;

    /// <summary>
    /// Whether this shape on a body at (<paramref name="posA"/>, <paramref name="oriA"/>) overlaps
    /// <paramref name="other"/> on a body at (<paramref name="posB"/>, <paramref name="oriB"/>) when that is
    /// plain without the support-map test: bounding spheres apart, or two round shapes (spheres, capsules)
    /// clearly apart or clearly into each other. Null when it is not plain.
    /// </summary>
    internal bool? QuickOverlap(ColliderShape other, in JVector posA, in JQuaternion oriA, in JVector posB, in JQuaternion oriB)
    {
        var ca = posA + JVector.Transform(Translation, oriA);
        var cb = posB + JVector.Transform(other.Translation, oriB);
        float reach = BoundingRadius + other.BoundingRadius + QuickMargin;
        var d = cb - ca;
        if (d.LengthSquared() > reach * reach) return false;
        if (_kind == 0 && other._kind == 0) return null;
        if (_kind == 0) return BoxAgainstRound(ca, oriA, other, cb, oriB);
        if (other._kind == 0) return other.BoxAgainstRound(cb, oriB, this, ca, oriA);
        var ua = JVector.Transform(JVector.Transform(JVector.UnitY, Transformation), oriA) * _halfLength;
        var ub = JVector.Transform(JVector.Transform(JVector.UnitY, other.Transformation), oriB) * other._halfLength;
        float dist2 = SegmentDistanceSquared(ca - ua, ca + ua, cb - ub, cb + ub);
        float r = _radius + other._radius;
        if (dist2 > (r + QuickMargin) * (r + QuickMargin)) return false;
        if (r > QuickMargin && dist2 < (r - QuickMargin) * (r - QuickMargin)) return true;
        return null;
    }

    /// <summary>This box (centred at <paramref name="centre"/>) against a sphere or capsule: apart along one
    /// of the box's axes, or an end or the middle of the round shape's core well inside its reach of the box.</summary>
    private bool? BoxAgainstRound(JVector centre, in JQuaternion ori, ColliderShape round, JVector roundCentre, in JQuaternion roundOri)
    {
        // Into the box's own frame: the body's turn, then the shape's.
        var axis = JVector.Transform(JVector.Transform(JVector.UnitY, round.Transformation), roundOri) * round._halfLength;
        var p = JVector.TransposedTransform(JVector.ConjugatedTransform(roundCentre - axis - centre, ori), Transformation);
        var q = JVector.TransposedTransform(JVector.ConjugatedTransform(roundCentre + axis - centre, ori), Transformation);
        float r = round._radius;
        var h = _halfExtents;
        if (MathF.Min(p.X, q.X) - r > h.X + QuickMargin || MathF.Max(p.X, q.X) + r < -h.X - QuickMargin) return false;
        if (MathF.Min(p.Y, q.Y) - r > h.Y + QuickMargin || MathF.Max(p.Y, q.Y) + r < -h.Y - QuickMargin) return false;
        if (MathF.Min(p.Z, q.Z) - r > h.Z + QuickMargin || MathF.Max(p.Z, q.Z) + r < -h.Z - QuickMargin) return false;
        float inside = r - QuickMargin;
        if (inside <= 0f) return null;
        inside *= inside;
        if (PointBoxDistanceSquared(p, h) < inside || PointBoxDistanceSquared(q, h) < inside || PointBoxDistanceSquared((p + q) * 0.5f, h) < inside)
            return true;
        return null;
    }

    private static float PointBoxDistanceSquared(JVector p, JVector h)
    {
        float dx = MathF.Max(MathF.Abs(p.X) - h.X, 0f);
        float dy = MathF.Max(MathF.Abs(p.Y) - h.Y, 0f);
        float dz = MathF.Max(MathF.Abs(p.Z) - h.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    private float BoundingRadius => _kind switch
    {
        0 => _halfExtents.Length(),
        1 => _radius,
        _ => _radius + _halfLength,
    };

    /// <summary>Squared distance between the closest points of segments p1-q1 and p2-q2 (either may be a point).</summary>
    internal static float SegmentDistanceSquared(JVector p1, JVector q1, JVector p2, JVector q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = JVector.Dot(d1, d1), e = JVector.Dot(d2, d2), f = JVector.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = JVector.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = JVector.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        var closest1 = p1 + d1 * s;
        var closest2 = p2 + d2 * t;
        return (closest1 - closest2).LengthSquared();
    }
}
