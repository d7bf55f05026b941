using System.Numerics;

namespace Engine;

/// <summary>
/// A box that agents keep out of (local <see cref="Center"/> and <see cref="Size"/>, metres, scaled by the
/// transform). A carving obstacle cuts its footprint, widened by the agent radius, out of the mesh: enabling,
/// disabling, moving it more than <see cref="MoveThreshold"/> or changing its size rebuilds the mesh in the
/// next frame, and agents re-plan. A non-carving one is avoided locally: agents are pushed out of its
/// footprint widened by their radius, but paths ignore it.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    public Vector3 Center = Vector3.Zero;
    public Vector3 Size = Vector3.One;
    public bool Carving;

    /// <summary>Metres a carving obstacle may move before the mesh is rebuilt.</summary>
    public float MoveThreshold = 0.1f;

    private Matrix4x4 _bakedPose;
    private Vector3 _bakedCenter, _bakedSize;
    private bool _baked;

    protected override void OnEnable()
    {
        Engine.Live<NavMeshObstacle>().Add(this);
        if (Carving) Engine.System<NavigationSystem>().MarkObstaclesDirty();
    }

    protected override void OnDisable()
    {
        Engine.Live<NavMeshObstacle>().Remove(this);
        if (_baked) Engine.System<NavigationSystem>().MarkObstaclesDirty();
        _baked = false;
    }

    internal NavSolid ToSolid() =>
        new(Transform.LocalToWorldMatrix, Center - Size * 0.5f, Center + Size * 0.5f, walkable: false);

    internal void MarkBaked()
    {
        _baked = true;
        _bakedPose = Transform.LocalToWorldMatrix;
        _bakedCenter = Center;
        _bakedSize = Size;
    }

    /// <summary>Whether the mesh no longer matches this obstacle.</summary>
    internal bool NeedsRebake()
    {
        if (Carving != _baked) return true;
        if (!_baked) return false;
        if (_bakedCenter != Center || _bakedSize != Size) return true;
        var m = Transform.LocalToWorldMatrix;
        if (Vector3.Distance(m.Translation, _bakedPose.Translation) > MoveThreshold) return true;
        return MathF.Abs(m.M11 - _bakedPose.M11) + MathF.Abs(m.M13 - _bakedPose.M13) + MathF.Abs(m.M22 - _bakedPose.M22)
            + MathF.Abs(m.M31 - _bakedPose.M31) + MathF.Abs(m.M33 - _bakedPose.M33) > 0.02f;
    }

    /// <summary>The point of the footprint nearest <paramref name="p"/> (world, at p's height), or false when
    /// the obstacle is not at the height of an agent standing at <paramref name="p"/>.</summary>
    internal bool NearestOnFootprint(Vector3 p, float height, out Vector3 nearest)
    {
        nearest = p;
        var m = Transform.LocalToWorldMatrix;
        var half = Vector3.Abs(Size * Transform.LossyScale) * 0.5f;
        var centre = Vector3.Transform(Center, m);
        if (p.Y + height < centre.Y - half.Y || p.Y > centre.Y + half.Y) return false;
        var rot = Transform.Rotation;
        var local = Vector3.Transform(p - centre, Quaternion.Inverse(rot));
        local.X = Math.Clamp(local.X, -half.X, half.X);
        local.Z = Math.Clamp(local.Z, -half.Z, half.Z);
        var back = Vector3.Transform(local, rot) + centre;
        nearest = new Vector3(back.X, p.Y, back.Z);
        return true;
    }

    /// <summary>Pushes a point of an agent of <paramref name="radius"/> out of the footprint; false when outside.</summary>
    internal bool PushOut(ref Vector3 p, float radius, float height)
    {
        var m = Transform.LocalToWorldMatrix;
        var scale = Transform.LossyScale;
        var half = Vector3.Abs(Size * scale) * 0.5f;
        var centre = Vector3.Transform(Center, m);
        if (p.Y + height < centre.Y - half.Y || p.Y > centre.Y + half.Y) return false;
        // Work in the obstacle's frame, unscaled, so the radius stays in metres.
        var rot = Transform.Rotation;
        var local = Vector3.Transform(p - centre, Quaternion.Inverse(rot));
        float ex = half.X + radius, ez = half.Z + radius;
        if (MathF.Abs(local.X) >= ex || MathF.Abs(local.Z) >= ez) return false;
        float px = ex - MathF.Abs(local.X), pz = ez - MathF.Abs(local.Z);
        if (px < pz) local.X = MathF.CopySign(ex, local.X == 0f ? 1f : local.X);
        else local.Z = MathF.CopySign(ez, local.Z == 0f ? 1f : local.Z);
        var back = Vector3.Transform(local, rot) + centre;
        p = new Vector3(back.X, p.Y, back.Z);
        return true;
    }
}
