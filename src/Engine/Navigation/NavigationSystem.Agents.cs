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
        }
        for (int i = 0; i < n; i++) _agents[i] = live[i];
        var data = Data;
        for (int i = 0; i < n; i++) _agents[i].Prepare(this);
        for (int i = 0; i < n; i++)
        {
            _start[i] = _agents[i].SimPosition;
            _parting[i] = Vector3.Zero;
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
            for (int j = 0; j < n; j++)
            {
                var b = _agents[j];
                if (j == i || b.Rect < 0) continue;
                var q = b.SimPosition;
                if (MathF.Abs(p.Y - q.Y) > MathF.Max(a.Height, b.Height)) continue;
                var delta = new Vector3(p.X - q.X, 0f, p.Z - q.Z);
                float d = delta.Length();
                float minD = a.Radius + b.Radius;
                float range = minD + MathF.Max(0.5f, a.Speed * 0.5f);
                if (d >= range || d < 1e-5f) continue;
                push += Repulsion(delta / d, d, minD, range, fwd, right, speed);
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
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                var a = _agents[i];
                if (a.Rect < 0) continue;
                for (int j = i + 1; j < n; j++)
                {
                    var b = _agents[j];
                    if (b.Rect < 0) continue;
                    var p = _next[i];
                    var q = _next[j];
                    if (MathF.Abs(p.Y - q.Y) > MathF.Max(a.Height, b.Height)) continue;
                    float minD = a.Radius + b.Radius;
                    float left = a.SetDown || b.SetDown ? OverlapLeft(i, j, minD, MathF.Max(a.Height, b.Height), dt) : -1f;
                    float apart = left > 0f ? minD - left : minD;
                    var delta = new Vector3(p.X - q.X, 0f, p.Z - q.Z);
                    float d2 = delta.LengthSquared();
                    if (d2 >= apart * apart) continue;
                    float d = MathF.Sqrt(d2);
                    var away = d > 1e-5f ? delta / d : (i % 2 == 0 ? Vector3.UnitX : -Vector3.UnitX);
                    var half = away * ((apart - d) * 0.5f);
                    _next[i] = p + half;
                    _next[j] = q - half;
                    if (left >= 0f)
                    {
                        _parting[i] += half;
                        _parting[j] -= half;
                    }
                    any = true;
                }
            }
            for (int i = 0; i < n; i++)
                if (_agents[i].Rect >= 0) _nextRect[i] = data.Constrain(_nextRect[i], _next[i], out _next[i]);
            if (!any) break;
        }
    }

    private bool BeganInAnother(int i, int n)
    {
        var a = _agents[i];
        if (a.Rect < 0) return false;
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
