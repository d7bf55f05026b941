using System.Numerics;

namespace Engine;

internal sealed partial class NavMeshData
{
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _parentPortal;
    private readonly Vector3[] _entry;
    private readonly int[] _stamp;
    private readonly int[] _closed;
    private readonly NavHeap _open = new();
    private readonly List<int> _chain = new();
    private readonly List<Vector3> _left = new();
    private readonly List<Vector3> _right = new();
    private int _query;

    // The A* estimate is weighted: regions searched drop by about a third on cluttered floors, and a path
    // may pick a corridor up to 20 % longer than the shortest (string pulling still tightens it).
    private const float HeuristicWeight = 1.2f;

    /// <summary>
    /// A path between two points already on the mesh (regions <paramref name="startRect"/> and
    /// <paramref name="endRect"/> of one component): A* over regions, then string pulling through the
    /// portals. Corners go into <paramref name="corners"/>, start and end included.
    /// </summary>
    public bool FindCorners(int startRect, Vector3 start, int endRect, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        if (!Search(startRect, start, endRect, end)) return false;
        _chain.Clear();
        for (int r = endRect; r != startRect; r = _parent[r]) _chain.Add(r);
        _chain.Add(startRect);
        _chain.Reverse();
        BuildPortals(start, end);
        Funnel(corners);
        return true;
    }

    private bool Search(int startRect, Vector3 start, int endRect, Vector3 end)
    {
        int q = ++_query;
        _open.Clear();
        _stamp[startRect] = q;
        _g[startRect] = 0f;
        _parent[startRect] = -1;
        _entry[startRect] = start;
        _open.Push(startRect, 0f);
        while (_open.TryPop(out int cur))
        {
            if (_closed[cur] == q) continue;
            _closed[cur] = q;
            if (cur == endRect) return true;
            ref readonly var rect = ref Rects[cur];
            var from = _entry[cur];
            for (int i = 0; i < rect.PortalCount; i++)
            {
                int pi = rect.FirstPortal + i;
                ref readonly var portal = ref Portals[pi];
                int nb = portal.To;
                if (_closed[nb] == q) continue;
                var cross = CrossingPoint(from, end, portal);
                float g = _g[cur] + Vector3.Distance(from, cross);
                if (_stamp[nb] == q && g >= _g[nb]) continue;
                _stamp[nb] = q;
                _g[nb] = g;
                _parent[nb] = cur;
                _parentPortal[nb] = pi;
                _entry[nb] = cross;
                _open.Push(nb, g + HeuristicWeight * Vector3.Distance(cross, end));
            }
        }
        return false;
    }

    /// <summary>Where the straight line from <paramref name="from"/> to <paramref name="to"/> crosses the
    /// portal, or the portal's nearest end when it misses.</summary>
    private static Vector3 CrossingPoint(Vector3 from, Vector3 to, in NavPortal p)
    {
        var a = p.A;
        var b = p.B;
        var f = new Vector2(from.X, from.Z);
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var e = b - a;
        float denom = Cross(d, e);
        float t;
        if (MathF.Abs(denom) > 1e-9f)
            t = Cross(f - a, d) / -denom;
        else
            t = Vector2.Dot(f - a, e) / MathF.Max(e.LengthSquared(), 1e-12f);
        t = Math.Clamp(t, 0f, 1f);
        var point = a + e * t;
        return new Vector3(point.X, p.Y, point.Y);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Portal ends along the chain as (left, right) seen while walking it; left is counter-clockwise
    /// seen from above (+x right, +z up).</summary>
    private void BuildPortals(Vector3 start, Vector3 end)
    {
        _left.Clear();
        _right.Clear();
        _left.Add(start);
        _right.Add(start);
        for (int i = 1; i < _chain.Count; i++)
        {
            ref readonly var portal = ref Portals[_parentPortal[_chain[i]]];
            ref readonly var from = ref Rects[_chain[i - 1]];
            ref readonly var to = ref Rects[_chain[i]];
            var travel = new Vector2((to.MinX + to.MaxX) - (from.MinX + from.MaxX), (to.MinZ + to.MaxZ) - (from.MinZ + from.MaxZ));
            var mid = (portal.A + portal.B) * 0.5f;
            var a = new Vector3(portal.A.X, portal.Y, portal.A.Y);
            var b = new Vector3(portal.B.X, portal.Y, portal.B.Y);
            if (Cross(travel, portal.A - mid) > 0f)
            {
                _left.Add(a);
                _right.Add(b);
            }
            else
            {
                _left.Add(b);
                _right.Add(a);
            }
        }
        _left.Add(end);
        _right.Add(end);
    }

    // Twice the signed area of (a, b, c) seen from above; positive when c lies clockwise of a→b.
    private static float Area2(Vector3 a, Vector3 b, Vector3 c) =>
        (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    private static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-8f;

    private void Funnel(List<Vector3> corners)
    {
        var apex = _left[0];
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (int i = 1; i < _left.Count; i++)
        {
            var l = _left[i];
            var r = _right[i];
            if (Area2(apex, right, r) <= 0f)
            {
                if (Same(apex, right) || Area2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Area2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || Area2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, _left[^1]);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || !Same(corners[^1], p) || MathF.Abs(corners[^1].Y - p.Y) > NavMeshBuilder.Eps)
            corners.Add(p);
    }
}
