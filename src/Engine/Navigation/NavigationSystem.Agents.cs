using System.Numerics;

namespace Engine;

public sealed partial class NavigationSystem
{
    /// <summary>Rounds of pushing overlapping agents apart per frame.</summary>
    private const int SeparationRounds = 3;

    /// <summary>Metres per second at which two agents part that were set down in one another (enabled where
    /// another stands: a group put down together in a small arrival spot).</summary>
    public const float PartingSpeed = 1f;

    private NavMeshAgent[] _agents = Array.Empty<NavMeshAgent>();
    private Vector3[] _next = Array.Empty<Vector3>();
    private int[] _nextRect = Array.Empty<int>();
    private Vector3[] _start = Array.Empty<Vector3>();
    private Vector3[] _parting = Array.Empty<Vector3>();
    private Vector3[] _roundNext = Array.Empty<Vector3>();
    private Vector3[] _roundParting = Array.Empty<Vector3>();
    private float[] _moved = Array.Empty<float>();
    private readonly AgentGrid _grid = new();
    private float _maxRadius;
    private bool _gridOn;

    /// <summary>Below this many agents every pair is looked at: the grid would cost more than it saves.</summary>
    private const int GridFrom = 12;

    /// <summary>Every pair of agents looked at, never the grid (tests compare the two).</summary>
    internal bool FullNeighbourScan;

    /// <summary>How far (metres) agents may be apart at the start of a round of separation and still be looked at
    /// as a pair; a round in which any agent is pushed more than half of it is done again over every pair.</summary>
    internal float SeparationMargin = 0.5f;

    /// <summary>One navigation phase for every live agent: plan, steer, avoid, move, stay on the mesh.</summary>
    internal void StepAgents(float dt)
    {
        var live = Engine.Live<NavMeshAgent>().Items;
        int n = live.Count;
        if (n == 0) return;
        if (_agents.Length < n)
        {
            _agents = new NavMeshAgent[n * 2];
            _next = new Vector3[n * 2];
            _nextRect = new int[n * 2];
            _start = new Vector3[n * 2];
            _parting = new Vector3[n * 2];
            _roundNext = new Vector3[n * 2];
            _roundParting = new Vector3[n * 2];
            _moved = new float[n * 2];
        }
        for (int i = 0; i < n; i++) _agents[i] = live[i];
        var data = Data;
        for (int i = 0; i < n; i++) _agents[i].Prepare(this);
        _maxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            _start[i] = _agents[i].SimPosition;
            _parting[i] = Vector3.Zero;
            if (_agents[i].Rect >= 0) _maxRadius = MathF.Max(_maxRadius, _agents[i].Radius);
        }
        _gridOn = !FullNeighbourScan && n >= GridFrom && float.IsFinite(_maxRadius);
        if (_gridOn)
        {
            _grid.Build(_start, _agents, n, 2f * _maxRadius + 0.5f);
            _gridOn = _grid.Usable;
        }
        for (int i = 0; i < n; i++)
            if (_agents[i].SetDown && !BeganInAnother(i, n)) _agents[i].SetDown = false;
        for (int i = 0; i < n; i++) _agents[i].Steer();
        Avoid(n);
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _nextRect[i] = a.Rect;
            _next[i] = a.Rect >= 0 ? a.Integrate(dt) : a.SimPosition;
        }
        Separate(n, data, dt);
        var obstacles = Engine.Live<NavMeshObstacle>().Items;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (a.Rect < 0) continue;
            var p = _next[i];
            foreach (var o in obstacles)
                if (!o.Carving) o.PushOut(ref p, a.Radius, a.Height);
            int rect = data.Constrain(_nextRect[i], p, out var q);
            a.Commit(rect, q, dt, _parting[i]);
        }
        Array.Clear(_agents, 0, n);
    }

    /// <summary>
    /// Local avoidance on velocities: a moving agent is pushed away from neighbours and non-carving obstacles
    /// within its radius plus half a second of travel, and steers to its right when heading into one, so two
    /// agents meeting head-on pass each other and an agent walks round a box in its way.
    /// </summary>
    private void Avoid(int n)
    {
        var obstacles = Engine.Live<NavMeshObstacle>().Items;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var desired = a.DesiredVelocity;
            float speed = desired.Length();
            if (a.Rect < 0 || speed < 1e-4f) continue;
            var fwd = desired / speed;
            var right = new Vector3(fwd.Z, 0f, -fwd.X);
            var p = a.SimPosition;
            var push = Vector3.Zero;
            if (_gridOn)
            {
                foreach (int j in _grid.Near(p, a.Radius + _maxRadius + MathF.Max(0.5f, a.Speed * 0.5f), -1))
                    if (j != i) AvoidAgent(a, _agents[j], p, fwd, right, speed, ref push);
            }
            else
            {
                for (int j = 0; j < n; j++)
                {
                    var b = _agents[j];
                    if (j == i || b.Rect < 0) continue;
                    AvoidAgent(a, b, p, fwd, right, speed, ref push);
                }
            }
            foreach (var o in obstacles)
            {
                if (o.Carving || !o.NearestOnFootprint(p, a.Height, out var near)) continue;
                var delta = new Vector3(p.X - near.X, 0f, p.Z - near.Z);
                float d = delta.Length();
                float range = a.Radius + MathF.Max(0.5f, a.Speed * 0.5f);
                if (d >= range || d < 1e-5f) continue;
                push += Repulsion(delta / d, d, a.Radius, range, fwd, right, speed);
            }
            a.SetDesired(MathX.ClampMagnitude(desired + push, speed));
        }
    }

    private static void AvoidAgent(NavMeshAgent a, NavMeshAgent b, Vector3 p, Vector3 fwd, Vector3 right, float speed, ref Vector3 push)
    {
        var q = b.SimPosition;
        if (MathF.Abs(p.Y - q.Y) > MathF.Max(a.Height, b.Height)) return;
        var delta = new Vector3(p.X - q.X, 0f, p.Z - q.Z);
        float d = delta.Length();
        float minD = a.Radius + b.Radius;
        float range = minD + MathF.Max(0.5f, a.Speed * 0.5f);
        if (d >= range || d < 1e-5f) return;
        push += Repulsion(delta / d, d, minD, range, fwd, right, speed);
    }

    private static Vector3 Repulsion(Vector3 away, float d, float minD, float range, Vector3 fwd, Vector3 right, float speed)
    {
        float w = Math.Clamp(1f - (d - minD) / (range - minD), 0f, 1f);
        var push = away * (w * speed);
        if (Vector3.Dot(fwd, -away) > 0.3f) push += right * (w * speed * 0.7f);
        return push;
    }

    /// <summary>Pushes overlapping agents apart (half each), then keeps them on the mesh. Agents set down in one
    /// another are only eased apart, at <see cref="PartingSpeed"/>: resolved at once it would move the two by up
    /// to their radius in one frame, and that move would be taken for their speed.</summary>
    private void Separate(int n, NavMeshData data, float dt)
    {
        for (int round = 0; round < SeparationRounds; round++)
        {
            bool any = _gridOn ? SeparateNear(n, dt) : SeparateAll(n, dt);
            for (int i = 0; i < n; i++)
                if (_agents[i].Rect >= 0) _nextRect[i] = data.Constrain(_nextRect[i], _next[i], out _next[i]);
            if (!any) break;
        }
    }

    /// <summary>One round over every pair.</summary>
    private bool SeparateAll(int n, float dt)
    {
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            if (_agents[i].Rect < 0) continue;
            for (int j = i + 1; j < n; j++)
                if (_agents[j].Rect >= 0) any |= SeparatePair(i, j, dt);
        }
        return any;
    }

    /// <summary>
    /// One round over the pairs that stood within reach of one another when it began, in the order of the full
    /// round. A pair further apart could only come close enough to be pushed if the round moved the two by more
    /// than <see cref="SeparationMargin"/> together; when an agent moved by more than half of it, the round is
    /// taken back and done over every pair, so the outcome is always the full round's.
    /// </summary>
    private bool SeparateNear(int n, float dt)
    {
        float margin = SeparationMargin;
        _grid.Build(_next, _agents, n, 2f * _maxRadius + margin);
        if (!_grid.Usable) return SeparateAll(n, dt);
        Array.Copy(_next, _roundNext, n);
        Array.Copy(_parting, _roundParting, n);
        Array.Clear(_moved, 0, n);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (a.Rect < 0) continue;
            foreach (int j in _grid.Near(_roundNext[i], a.Radius + _maxRadius + margin, i))
                any |= SeparatePair(i, j, dt);
        }
        float most = 0f;
        for (int i = 0; i < n; i++) most = MathF.Max(most, _moved[i]);
        if (most * 2f < margin * 0.99f) return any;
        Array.Copy(_roundNext, _next, n);
        Array.Copy(_roundParting, _parting, n);
        return SeparateAll(n, dt);
    }

    /// <summary>Pushes agents <paramref name="i"/> and <paramref name="j"/> apart if they overlap (half each);
    /// true when it did.</summary>
    private bool SeparatePair(int i, int j, float dt)
    {
        var a = _agents[i];
        var b = _agents[j];
        var p = _next[i];
        var q = _next[j];
        if (MathF.Abs(p.Y - q.Y) > MathF.Max(a.Height, b.Height)) return false;
        float minD = a.Radius + b.Radius;
        float left = a.SetDown || b.SetDown ? OverlapLeft(i, j, minD, MathF.Max(a.Height, b.Height), dt) : -1f;
        float apart = left > 0f ? minD - left : minD;
        var delta = new Vector3(p.X - q.X, 0f, p.Z - q.Z);
        float d2 = delta.LengthSquared();
        if (d2 >= apart * apart) return false;
        float d = MathF.Sqrt(d2);
        var away = d > 1e-5f ? delta / d : (i % 2 == 0 ? Vector3.UnitX : -Vector3.UnitX);
        var half = away * ((apart - d) * 0.5f);
        _next[i] = p + half;
        _next[j] = q - half;
        float step = half.Length();
        _moved[i] += step;
        _moved[j] += step;
        if (left >= 0f)
        {
            _parting[i] += half;
            _parting[j] -= half;
        }
        return true;
    }

    private bool BeganInAnother(int i, int n)
    {
        var a = _agents[i];
        if (a.Rect < 0) return false;
        if (_gridOn)
        {
            foreach (int j in _grid.Near(_start[i], a.Radius + _maxRadius, -1))
                if (j != i && OverlapLeft(i, j, a.Radius + _agents[j].Radius, MathF.Max(a.Height, _agents[j].Height), 0f) >= 0f) return true;
            return false;
        }
        for (int j = 0; j < n; j++)
        {
            var b = _agents[j];
            if (j == i || b.Rect < 0) continue;
            if (OverlapLeft(i, j, a.Radius + b.Radius, MathF.Max(a.Height, b.Height), 0f) >= 0f) return true;
        }
        return false;
    }

    /// <summary>How much of the overlap agents <paramref name="i"/> and <paramref name="j"/> began the frame with
    /// may still be left at its end; -1 when they began it apart.</summary>
    private float OverlapLeft(int i, int j, float minD, float height, float dt)
    {
        var p = _start[i];
        var q = _start[j];
        if (MathF.Abs(p.Y - q.Y) > height) return -1f;
        float d = new Vector3(p.X - q.X, 0f, p.Z - q.Z).Length();
        if (d >= minD) return -1f;
        return MathF.Max(0f, minD - d - PartingSpeed * dt);
    }
}
