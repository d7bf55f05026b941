using System.Numerics;

namespace Engine;

/// <summary>
/// Merges walkable spans of equal height into rectangles (greedy from the most open floor outwards: each
/// region grows its four sides in turn while a whole row or column fits), finds the portals between touching rectangles and labels connected components.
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
        foreach (int s in SeedOrder(g))
        {
            if (rectOf[s] >= 0) continue;
            int id = rects.Count;
            float y = g.SpanY[s];
            int c = g.SpanColumn[s];
            int x0 = c % g.Width, z0 = c / g.Width, x1 = x0, z1 = z0;
            rectOf[s] = id;
            // Grow one side at a time, round the four, while the whole new row or column is free floor at
            // this height linked to the rectangle, so a region reaches out evenly instead of running off as
            // a one-cell strip along a slanted wall.
            bool px = true, pz = true, nx = true, nz = true;
            while (px || pz || nx || nz)
            {
                if (px) px = x1 - x0 + 1 < MaxCells && TryColumn(g, rectOf, y, x1 + 1, x1, z0, z1, 0, id) && ++x1 > 0;
                if (pz) pz = z1 - z0 + 1 < MaxCells && TryRow(g, rectOf, y, z1 + 1, z1, x0, x1, 1, id) && ++z1 > 0;
                if (nx) nx = x1 - x0 + 1 < MaxCells && TryColumn(g, rectOf, y, x0 - 1, x0, z0, z1, 2, id) && --x0 >= 0;
                if (nz) nz = z1 - z0 + 1 < MaxCells && TryRow(g, rectOf, y, z0 - 1, z0, x0, x1, 3, id) && --z0 >= 0;
            }
            shapes.Add((SpanAt(g, x0, z0, y), x1 - x0 + 1, z1 - z0 + 1));
            rects.Add(new NavRect
            {
                MinX = g.OriginX + x0 * g.Cell,
                MinZ = g.OriginZ + z0 * g.Cell,
                MaxX = g.OriginX + (x1 + 1) * g.Cell,
                MaxZ = g.OriginZ + (z1 + 1) * g.Cell,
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

    /// <summary>Walkable spans, the most open first (by distance to the nearest edge, in quarter cells),
    /// then by index: regions start in open floor and the leftovers gather at the edges.</summary>
    private static int[] SeedOrder(NavGrid g)
    {
        int n = g.SpanY.Length;
        var key = new int[n];
        int top = 0, count = 0;
        for (int s = 0; s < n; s++)
        {
            if (!g.Walkable[s]) continue;
            key[s] = (int)MathF.Min(g.Clearance[s] * 4f, 4f * MaxCells);
            top = Math.Max(top, key[s]);
            count++;
        }
        var start = new int[top + 2];
        for (int s = 0; s < n; s++)
            if (g.Walkable[s]) start[top - key[s] + 1]++;
        for (int k = 0; k <= top; k++) start[k + 1] += start[k];
        var order = new int[count];
        for (int s = 0; s < n; s++)
            if (g.Walkable[s]) order[start[top - key[s]]++] = s;
        return order;
    }

    /// <summary>The span of column (x, z) at height y, or -1.</summary>
    private static int SpanAt(NavGrid g, int x, int z, float y)
    {
        if (x < 0 || z < 0 || x >= g.Width || z >= g.Depth) return -1;
        int c = z * g.Width + x;
        for (int s = g.SpanStart[c]; s < g.SpanStart[c + 1]; s++)
            if (MathF.Abs(g.SpanY[s] - y) < NavMeshBuilder.Eps) return s;
        return -1;
    }

    /// <summary>Claims column <paramref name="x"/> (rows z0..z1) for region <paramref name="id"/> when every
    /// cell is free and linked across (direction <paramref name="dir"/> from column <paramref name="inner"/>)
    /// and along to the next.</summary>
    private static bool TryColumn(NavGrid g, int[] rectOf, float y, int x, int inner, int z0, int z1, int dir, int id)
    {
        // Walk the inner column along its links: each step across must land on the next free span.
        int prev = -1, from = SpanAt(g, inner, z0, y);
        for (int z = z0; z <= z1; z++)
        {
            int s = g.Links[from * 4 + dir];
            if (s < 0 || !Free(g, rectOf, s, y) || (prev >= 0 && g.Links[prev * 4 + 1] != s)) return false;
            prev = s;
            if (z < z1) from = g.Links[from * 4 + 1];
        }
        for (int z = z0, s = SpanAt(g, x, z0, y); z <= z1; z++, s = z <= z1 ? g.Links[s * 4 + 1] : -1) rectOf[s] = id;
        return true;
    }

    /// <summary>The same for row <paramref name="z"/> (columns x0..x1).</summary>
    private static bool TryRow(NavGrid g, int[] rectOf, float y, int z, int inner, int x0, int x1, int dir, int id)
    {
        int prev = -1, from = SpanAt(g, x0, inner, y);
        for (int x = x0; x <= x1; x++)
        {
            int s = g.Links[from * 4 + dir];
            if (s < 0 || !Free(g, rectOf, s, y) || (prev >= 0 && g.Links[prev * 4] != s)) return false;
            prev = s;
            if (x < x1) from = g.Links[from * 4];
        }
        for (int x = x0, s = SpanAt(g, x0, z, y); x <= x1; x++, s = x <= x1 ? g.Links[s * 4] : -1) rectOf[s] = id;
        return true;
    }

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
