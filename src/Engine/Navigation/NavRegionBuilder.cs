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
        var shapes = new List<(int Origin, int W, int H)>();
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
            shapes.Add((s, w, h));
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

        var edges = CollectEdges(g, rectOf, shapes);
        var rectArray = rects.ToArray();
        var portals = new NavPortal[edges.Count * 2];
        // Each rectangle's portals are contiguous: count, then place.
        var counts = new int[rectArray.Length];
        foreach (var e in edges)
        {
            counts[e.A]++;
            counts[e.B]++;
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
            int a = e.A, b = e.B;
            float y = MathF.Max(rectArray[a].Y, rectArray[b].Y);
            portals[rectArray[a].FirstPortal + placed[a]++] = new NavPortal { To = b, A = e.P, B = e.Q, Y = y };
            portals[rectArray[b].FirstPortal + placed[b]++] = new NavPortal { To = a, A = e.P, B = e.Q, Y = y };
        }
        for (int r = 0; r < rectArray.Length; r++) rectArray[r].PortalCount = counts[r];
        LabelComponents(rectArray, portals);
        return new NavMeshData(settings, g, rectArray, portals);
    }

    private static bool Free(NavGrid g, int[] rectOf, int s, float y) =>
        g.Walkable[s] && rectOf[s] < 0 && MathF.Abs(g.SpanY[s] - y) < NavMeshBuilder.Eps;

    private struct Edge
    {
        public int A, B;
        public Vector2 P, Q;
    }

    /// <summary>
    /// Shared edges, found by walking each rectangle's +x and +z sides: runs of neighbouring cells that belong
    /// to one other rectangle make one edge. Two rectangles touch along at most one side, so every pair is
    /// found once, from the rectangle on its -x or -z side.
    /// </summary>
    private static List<Edge> CollectEdges(NavGrid g, int[] rectOf, List<(int Origin, int W, int H)> shapes)
    {
        var edges = new List<Edge>();
        for (int r = 0; r < shapes.Count; r++)
        {
            var (origin, w, h) = shapes[r];
            int e = origin;
            for (int i = 1; i < w; i++) e = g.Links[e * 4];
            WalkSide(g, rectOf, r, e, 0, 1, h, edges);
            e = origin;
            for (int k = 1; k < h; k++) e = g.Links[e * 4 + 1];
            WalkSide(g, rectOf, r, e, 1, 0, w, edges);
        }
        return edges;
    }

    /// <summary>Walks <paramref name="count"/> cells from <paramref name="first"/> along direction
    /// <paramref name="along"/>, looking across direction <paramref name="across"/>.</summary>
    private static void WalkSide(NavGrid g, int[] rectOf, int r, int first, int across, int along, int count, List<Edge> edges)
    {
        int runRect = -1;
        Vector2 runStart = default, runEnd = default;
        int e = first;
        for (int i = 0; i < count; i++)
        {
            int t = g.Links[e * 4 + across];
            int b = t >= 0 ? rectOf[t] : -1;
            if (b == r) b = -1;
            int c = g.SpanColumn[e];
            int x = c % g.Width, z = c / g.Width;
            Vector2 p, q;
            if (across == 0)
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
            if (b != runRect)
            {
                if (runRect >= 0) edges.Add(new Edge { A = r, B = runRect, P = runStart, Q = runEnd });
                runRect = b;
                runStart = p;
            }
            runEnd = q;
            if (i < count - 1) e = g.Links[e * 4 + along];
        }
        if (runRect >= 0) edges.Add(new Edge { A = r, B = runRect, P = runStart, Q = runEnd });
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
