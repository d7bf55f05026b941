using System.Numerics;

namespace Engine;

/// <summary>
/// Merges walkable spans of equal height into rectangles (greedy: widen along +x, then grow along +z while
/// the whole row fits), finds the portals between touching rectangles and labels connected components.
/// Rectangles are capped at <see cref="MaxCells"/> cells a side so path costs stay close to real distances.
/// </summary>
internal static class NavRegionBuilder
{
    private const int MaxCells = 40;

    public static NavMeshData Build(NavGrid g, NavBakeSettings settings)
    {
        int n = g.SpanY.Length;
        var rectOf = new int[n];
        Array.Fill(rectOf, -1);
        var rects = new List<NavRect>();
        var row = new int[MaxCells];
        var next = new int[MaxCells];
        for (int s = 0; s < n; s++)
        {
            if (!g.Walkable[s] || rectOf[s] >= 0) continue;
            int id = rects.Count;
            float y = g.SpanY[s];
            int w = 0;
            for (int cur = s; cur >= 0 && w < MaxCells && Free(g, rectOf, cur, y); cur = g.Links[cur * 4])
            {
                row[w++] = cur;
                rectOf[cur] = id;
            }
            int h = 1;
            while (h < MaxCells)
            {
                bool ok = true;
                for (int i = 0; i < w && ok; i++)
                {
                    int up = g.Links[row[i] * 4 + 1];
                    ok = up >= 0 && Free(g, rectOf, up, y) && (i == 0 || g.Links[next[i - 1] * 4] == up);
                    next[i] = up;
                }
                if (!ok) break;
                for (int i = 0; i < w; i++)
                {
                    rectOf[next[i]] = id;
                    row[i] = next[i];
                }
                h++;
            }
            int c = g.SpanColumn[s];
            int x0 = c % g.Width, z0 = c / g.Width;
            rects.Add(new NavRect
            {
                MinX = g.OriginX + x0 * g.Cell,
                MinZ = g.OriginZ + z0 * g.Cell,
                MaxX = g.OriginX + (x0 + w) * g.Cell,
                MaxZ = g.OriginZ + (z0 + h) * g.Cell,
                Y = y,
            });
        }
        g.SpanRect = rectOf;

        var edges = CollectEdges(g, rectOf);
        var rectArray = rects.ToArray();
        var portals = new NavPortal[edges.Count * 2];
        // Each rectangle's portals are contiguous: count, then place.
        var counts = new int[rectArray.Length];
        foreach (var e in edges)
        {
            counts[e.Key.A]++;
            counts[e.Key.B]++;
        }
        int offset = 0;
        for (int r = 0; r < rectArray.Length; r++)
        {
            rectArray[r].FirstPortal = offset;
            offset += counts[r];
        }
        var placed = new int[rectArray.Length];
        foreach (var e in edges)
        {
            var (a, b) = e.Key;
            float y = MathF.Max(rectArray[a].Y, rectArray[b].Y);
            portals[rectArray[a].FirstPortal + placed[a]++] = new NavPortal { To = b, A = e.Value.P, B = e.Value.Q, Y = y };
            portals[rectArray[b].FirstPortal + placed[b]++] = new NavPortal { To = a, A = e.Value.P, B = e.Value.Q, Y = y };
        }
        for (int r = 0; r < rectArray.Length; r++) rectArray[r].PortalCount = counts[r];
        LabelComponents(rectArray, portals);
        return new NavMeshData(settings, g, rectArray, portals);
    }

    private static bool Free(NavGrid g, int[] rectOf, int s, float y) =>
        g.Walkable[s] && rectOf[s] < 0 && MathF.Abs(g.SpanY[s] - y) < NavMeshBuilder.Eps;

    private struct Edge
    {
        public Vector2 P, Q;
    }

    /// <summary>Shared edges keyed by (lower rect, higher rect), in a stable order.</summary>
    private static List<KeyValuePair<(int A, int B), Edge>> CollectEdges(NavGrid g, int[] rectOf)
    {
        var map = new Dictionary<(int, int), Edge>();
        var order = new List<(int, int)>();
        for (int s = 0; s < rectOf.Length; s++)
        {
            int a = rectOf[s];
            if (a < 0) continue;
            int c = g.SpanColumn[s];
            int x = c % g.Width, z = c / g.Width;
            for (int d = 0; d < 2; d++)
            {
                int t = g.Links[s * 4 + d];
                if (t < 0) continue;
                int b = rectOf[t];
                if (b < 0 || b == a) continue;
                Vector2 p, q;
                if (d == 0)
                {
                    float ex = g.OriginX + (x + 1) * g.Cell;
                    p = new Vector2(ex, g.OriginZ + z * g.Cell);
                    q = new Vector2(ex, g.OriginZ + (z + 1) * g.Cell);
                }
                else
                {
                    float ez = g.OriginZ + (z + 1) * g.Cell;
                    p = new Vector2(g.OriginX + x * g.Cell, ez);
                    q = new Vector2(g.OriginX + (x + 1) * g.Cell, ez);
                }
                var key = a < b ? (a, b) : (b, a);
                if (map.TryGetValue(key, out var e))
                {
                    e.P = Vector2.Min(e.P, p);
                    e.Q = Vector2.Max(e.Q, q);
                    map[key] = e;
                }
                else
                {
                    map[key] = new Edge { P = p, Q = q };
                    order.Add(key);
                }
            }
        }
        var list = new List<KeyValuePair<(int A, int B), Edge>>(order.Count);
        foreach (var k in order) list.Add(new(k, map[k]));
        return list;
    }

    private static void LabelComponents(NavRect[] rects, NavPortal[] portals)
    {
        for (int r = 0; r < rects.Length; r++) rects[r].Component = -1;
        var stack = new Stack<int>();
        int label = 0;
        for (int r = 0; r < rects.Length; r++)
        {
            if (rects[r].Component >= 0) continue;
            rects[r].Component = label;
            stack.Push(r);
            while (stack.Count > 0)
            {
                int cur = stack.Pop();
                for (int i = 0; i < rects[cur].PortalCount; i++)
                {
                    int to = portals[rects[cur].FirstPortal + i].To;
                    if (rects[to].Component >= 0) continue;
                    rects[to].Component = label;
                    stack.Push(to);
                }
            }
            label++;
        }
    }
}
