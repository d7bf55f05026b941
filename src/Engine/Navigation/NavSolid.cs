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
    private readonly bool _upright;
    private readonly Matrix4x4 _worldToLocal;
    private readonly Vector3 _localMin, _localMax;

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
    }

    /// <summary>Whether the vertical line through (x, z) passes through this solid.</summary>
    public bool Covers(float x, float z)
    {
        if (x < Min.X || x > Max.X || z < Min.Z || z > Max.Z) return false;
        if (!_upright) return true;
        var l = Vector3.Transform(new Vector3(x, (Min.Y + Max.Y) * 0.5f, z), _worldToLocal);
        return l.X >= _localMin.X && l.X <= _localMax.X && l.Z >= _localMin.Z && l.Z <= _localMax.Z;
    }
}
