using System.Numerics;

namespace Engine;

/// <summary>
/// A box of static geometry as the baker sees it: its world bounds, and for a box turned only about
/// the vertical axis its exact footprint (local bounds and the world-to-local matrix). A walkable
/// solid offers its top face as floor; every solid blocks the space it fills.
/// </summary>
internal readonly struct NavSolid
{
    public readonly Vector3 Min, Max;
    public readonly bool Walkable;

    /// <summary>False when a bound is infinite or NaN (geometry scaled past a float's range): such a
    /// solid has no place on the grid and is left out of the bake.</summary>
    public bool IsFinite => float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Min.Z) &&
                            float.IsFinite(Max.X) && float.IsFinite(Max.Y) && float.IsFinite(Max.Z);
    private readonly bool _upright;
    private readonly Matrix4x4 _worldToLocal;
    private readonly Vector3 _localMin, _localMax;
    private readonly float _scaleX, _scaleZ;

    public NavSolid(Matrix4x4 localToWorld, Vector3 localMin, Vector3 localMax, bool walkable)
    {
        Walkable = walkable;
        _localMin = localMin;
        _localMax = localMax;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? localMin.X : localMax.X, (i & 2) == 0 ? localMin.Y : localMax.Y,
                (i & 4) == 0 ? localMin.Z : localMax.Z);
            var w = Vector3.Transform(c, localToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        Min = min;
        Max = max;
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, localToWorld) + new Vector3(0, 1e-9f, 0));
        _upright = up.Y > 0.999f && Matrix4x4.Invert(localToWorld, out _worldToLocal);
        if (!_upright) _worldToLocal = Matrix4x4.Identity;
        _scaleX = MathF.Max(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(), 1e-6f);
        _scaleZ = MathF.Max(new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length(), 1e-6f);
    }

    /// <summary>Whether the footprint comes within <paramref name="margin"/> metres of (x, z) (0: the vertical
    /// line through the point passes through the solid).</summary>
    public bool Covers(float x, float z, float margin)
    {
        if (x < Min.X - margin || x > Max.X + margin || z < Min.Z - margin || z > Max.Z + margin) return false;
        if (!_upright) return true;
        var l = Vector3.Transform(new Vector3(x, (Min.Y + Max.Y) * 0.5f, z), _worldToLocal);
        float mx = margin / _scaleX, mz = margin / _scaleZ;
        return l.X >= _localMin.X - mx && l.X <= _localMax.X + mx && l.Z >= _localMin.Z - mz && l.Z <= _localMax.Z + mz;
    }
}
