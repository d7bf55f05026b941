using System.Numerics;

namespace Engine;

/// <summary>
/// Moves its object along paths on the navigation mesh. Sizes in metres, speeds in metres per second,
/// angular speed in degrees per second. On enable (and after <see cref="Warp"/> or a mesh rebuild) the agent
/// snaps to the nearest mesh point within <see cref="NavigationSystem.QueryDistance"/>; if there is none it is
/// not on the mesh and refuses destinations. <see cref="SetDestination"/> queues a request that the
/// navigation phase of the same frame resolves (<see cref="PathPending"/> until then); movement, avoidance of
/// other agents and turning happen in that phase (see <see cref="NavigationSystem"/>). Disabling the agent
/// drops its path; code may then move the object freely. Moving the object while the agent is enabled
/// re-places the agent at the new spot.
/// </summary>
public sealed partial class NavMeshAgent : Component
{
    public float Speed = 3.5f;
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;

    /// <summary>The agent stops when the remaining path is this short.</summary>
    public float StoppingDistance;

    /// <summary>Slow down so as to stop at the destination instead of overshooting it.</summary>
    public bool AutoBraking = true;

    public float Radius = 0.3f;
    public float Height = 1.8f;

    /// <summary>When false the agent simulates <see cref="NextPosition"/> but leaves the transform alone.</summary>
    public bool UpdatePosition = true;

    /// <summary>When false the agent does not turn the transform.</summary>
    public bool UpdateRotation = true;

    private readonly NavMeshPath _path = new();
    private Vector3 _position;
    private Vector3 _lastWritten;
    private Vector3 _destination;
    private Vector3 _velocity;
    private Vector3 _desired;
    private int _rect = -1;
    private int _corner;
    private bool _placed;
    private bool _hasDestination;
    private bool _pending;
    private bool _stopped;

    private NavigationSystem Sys => Engine.System<NavigationSystem>();

    /// <summary>Whether the agent stands on the mesh (placing it first if it has not been placed yet).</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            EnsurePlaced();
            return _rect >= 0;
        }
    }

    /// <summary>The requested destination; the agent's position when it has none.</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : _position;
        set => SetDestination(value);
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is off the mesh or disabled.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh) return false;
        _destination = target;
        _hasDestination = true;
        _pending = true;
        return true;
    }

    /// <summary>Stops following the path (braking at <see cref="Acceleration"/>) while keeping it.</summary>
    public bool IsStopped
    {
        get => _stopped;
        set => _stopped = value;
    }

    public void Stop() => _stopped = true;

    public void Resume() => _stopped = false;

    /// <summary>A path has been computed and is being followed (stopped or not).</summary>
    public bool HasPath => !_pending && _path.CornerCount > 0;

    public bool PathPending => _pending;

    public NavMeshPathStatus PathStatus => _path.Status;

    /// <summary>The current path (a copy).</summary>
    public NavMeshPath Path
    {
        get
        {
            var copy = new NavMeshPath();
            copy.CopyFrom(_path);
            return copy;
        }
    }

    /// <summary>Metres left along the path; the straight distance to the destination while a path is pending;
    /// 0 without a destination.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending) return Vector3.Distance(_position, _destination);
            if (_path.CornerCount == 0) return 0f;
            var corners = _path.CornerList;
            int c = Math.Min(_corner, corners.Count - 1);
            float sum = Vector3.Distance(_position, corners[c]);
            for (int i = c + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    /// <summary>Metres per second of the last move (world space, horizontal).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value with { Y = 0f };
    }

    /// <summary>The velocity the agent wants this frame, avoidance included.</summary>
    public Vector3 DesiredVelocity => _desired;

    /// <summary>The simulated position (the transform's position when <see cref="UpdatePosition"/> is on).</summary>
    public Vector3 NextPosition => _placed ? _position : Transform.Position;

    /// <summary>Corner the agent is heading for.</summary>
    public Vector3 SteeringTarget =>
        _path.CornerCount == 0 ? _position : _path.CornerList[Math.Min(_corner, _path.CornerCount - 1)];

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled) return false;
        ResetPath();
        _velocity = Vector3.Zero;
        return Place(position);
    }

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _pending = false;
        _path.ClearCorners();
        _corner = 0;
    }

    protected override void OnEnable()
    {
        Engine.Live<NavMeshAgent>().Add(this);
        _placed = false;
        _rect = -1;
    }

    protected override void OnDisable()
    {
        Engine.Live<NavMeshAgent>().Remove(this);
        ResetPath();
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        _placed = false;
        _rect = -1;
    }
}
