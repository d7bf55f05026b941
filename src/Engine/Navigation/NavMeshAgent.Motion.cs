using System.Numerics;

namespace Engine;

public sealed partial class NavMeshAgent
{
    /// <summary>Corners closer than this (metres, horizontal) count as reached.</summary>
    private const float CornerReach = 0.1f;

    internal int Rect => _rect;
    internal Vector3 SimPosition => _position;

    /// <summary>Just put on the mesh where it stands (enabled there) rather than walked there, and not yet clear
    /// of the agents it may have been set down in.</summary>
    internal bool SetDown;

    private void EnsurePlaced()
    {
        if (_placed) return;
        Place(Transform.Position);
        SetDown = true;
    }

    private bool Place(Vector3 at)
    {
        _placed = true;
        var data = Sys.Data;
        if (!data.Nearest(at, NavigationSystem.QueryDistance, -1, out _rect, out var point))
        {
            _rect = -1;
            _position = at;
            _lastWritten = Transform.Position;
            return false;
        }
        _position = point;
        if (UpdatePosition) Transform.Position = point;
        _lastWritten = Transform.Position;
        return true;
    }

    /// <summary>After a rebuild: stand on the new mesh and re-plan toward the same destination.</summary>
    internal void MeshRebuilt()
    {
        if (!_placed) return;
        Place(_position);
        if (_hasDestination) _pending = true;
    }

    /// <summary>Start of the navigation phase: follow outside moves of the transform and resolve a request.</summary>
    internal void Prepare(NavigationSystem sys)
    {
        EnsurePlaced();
        if (UpdatePosition && Vector3.DistanceSquared(Transform.Position, _lastWritten) > 1e-6f) Place(Transform.Position);
        if (!_pending) return;
        _pending = false;
        _corner = 1;
        if (_rect < 0 || !sys.Plan(sys.Data, _rect, _position, _destination, _path)) _path.ClearCorners();
    }

    /// <summary>The velocity that follows the path, before avoidance.</summary>
    internal Vector3 Steer()
    {
        _desired = Vector3.Zero;
        if (_rect < 0 || _path.CornerCount == 0 || _stopped) return _desired;
        var corners = _path.CornerList;
        while (_corner < corners.Count - 1 && Flat(corners[_corner] - _position).Length() <= CornerReach) _corner++;
        if (_corner >= corners.Count) _corner = corners.Count - 1;
        float remaining = RemainingDistance;
        if (remaining <= StoppingDistance) return _desired;
        float speed = Speed;
        if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * (remaining - StoppingDistance)));
        var dir = MathX.SafeNormalize(Flat(corners[_corner] - _position));
        _desired = dir * speed;
        return _desired;
    }

    internal void SetDesired(Vector3 desired) => _desired = desired;

    /// <summary>Accelerates toward the desired velocity and returns the unconstrained next position.</summary>
    internal Vector3 Integrate(float dt)
    {
        _velocity = MathX.MoveTowards(_velocity, _desired, Acceleration * dt);
        var step = _velocity * dt;
        if (_path.CornerCount > 0 && _corner == _path.CornerCount - 1)
        {
            // Never overshoot the end of the path.
            float toEnd = Flat(_path.CornerList[^1] - _position).Length();
            float len = step.Length();
            if (len > toEnd && len > 0f) step *= toEnd / len;
        }
        return _position + step;
    }

    /// <summary>Takes a position already constrained to region <paramref name="rect"/> and writes the transform.
    /// <paramref name="parting"/> is the part of the move that eased it out of another agent: not its own
    /// motion, so not its velocity (else it would glide on after being set down in a crowd).</summary>
    internal void Commit(int rect, Vector3 position, float dt, Vector3 parting)
    {
        if (dt > 0f) _velocity = Flat(position - parting - _position) / dt;
        _rect = rect;
        _position = position;
        if (UpdatePosition) Transform.Position = position;
        _lastWritten = Transform.Position;
        var flat = Flat(_velocity);
        if (UpdateRotation && flat.LengthSquared() > 0.01f)
        {
            var target = MathX.LookRotation(Vector3.Normalize(flat));
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, target, AngularSpeed * dt);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
