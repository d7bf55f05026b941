using System.Numerics;

namespace Engine;

/// <summary>Analytic two-bone IK and the rotation helpers it needs, in world space.</summary>
public static class TwoBoneIk
{
    /// <summary>
    /// Bends <paramref name="mid"/> and turns <paramref name="upper"/> so that <paramref name="end"/> lies on
    /// <paramref name="target"/>; out of reach, the limb straightens and points at it. The bend keeps the
    /// limb's current plane, or bends towards <paramref name="bendHint"/> (knees forward, elbows back) when
    /// the limb is straight.
    /// </summary>
    public static void Solve(Transform upper, Transform mid, Transform end, Vector3 target, Vector3 bendHint)
    {
        var a = upper.Position;
        var b = mid.Position;
        var c = end.Position;
        float lenUpper = Vector3.Distance(a, b);
        float lenLower = Vector3.Distance(b, c);
        if (lenUpper < 1e-5f || lenLower < 1e-5f) return;
        float reach = Vector3.Distance(a, target);
        float d = Math.Clamp(reach, MathF.Abs(lenUpper - lenLower) + 1e-4f, lenUpper + lenLower - 1e-4f);

        var u = a - b;
        var v = c - b;
        var axis = Vector3.Cross(u, v);
        if (axis.LengthSquared() < 1e-8f * u.LengthSquared() * v.LengthSquared())
        {
            axis = Vector3.Cross(bendHint, u);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(Vector3.UnitX, u);
        }
        axis = Vector3.Normalize(axis);
        float current = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v)), -1f, 1f));
        float wanted = MathF.Acos(Math.Clamp((lenUpper * lenUpper + lenLower * lenLower - d * d) / (2f * lenUpper * lenLower), -1f, 1f));
        var bend = Quaternion.CreateFromAxisAngle(axis, wanted - current);
        mid.Rotation = Quaternion.Normalize(bend * mid.Rotation);

        var toEnd = end.Position - a;
        var toTarget = target - a;
        if (toTarget.LengthSquared() < 1e-10f) return;
        upper.Rotation = Quaternion.Normalize(FromTo(toEnd, toTarget) * upper.Rotation);
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float dot = Vector3.Dot(f, t);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var ortho = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(ortho), MathF.PI);
        }
        var axis = Vector3.Cross(f, t);
        var q = new Quaternion(axis.X, axis.Y, axis.Z, 1f + dot);
        return Quaternion.Normalize(q);
    }

    /// <summary>The rotation limited to <paramref name="maxDegrees"/> about the same axis.</summary>
    public static Quaternion Clamp(Quaternion q, float maxDegrees)
    {
        float angle = MathX.Angle(Quaternion.Identity, q);
        if (angle <= maxDegrees || angle < 1e-4f) return q;
        return Quaternion.Slerp(Quaternion.Identity, q, maxDegrees / angle);
    }
}
