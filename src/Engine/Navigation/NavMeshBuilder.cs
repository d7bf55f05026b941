namespace Engine;

/// <summary>
/// Bakes solids into walkable regions. Steps: rasterise every solid into vertical columns of
/// <see cref="NavBakeSettings.CellSize"/>; in each column, the top of a walkable solid is a floor span when
/// nothing fills the agent's height above it; spans of neighbouring columns connect when their heights
/// differ by at most the step height; spans closer than the agent radius to an edge are dropped; the rest
/// is merged greedily into flat rectangles joined by portals (<see cref="NavRegionBuilder"/>). Carving
/// obstacles are applied to a kept copy of the static grid, so toggling one skips the rasterising.
/// Deterministic: the same solids in the same order give the same mesh.
/// </summary>
internal static class NavMeshBuilder
{
    /// <summary>Heights closer than this (metres) are the same height.</summary>
    public const float Eps = 0.01f;

    /// <summary>Most columns a grid may have (about 280 × 280 m at 0.2 m): a larger walkable area (say, a
    /// huge ground plane) gets coarser cells instead of exhausting memory.</summary>
    public const int MaxColumns = 2_000_000;

    /// <summary>A solid's extent in one column. <see cref="Touch"/>: the solid only grazes the column, so it
    /// blocks a floor there only when it rises more than a step above it.</summary>
    private readonly struct Interval(int column, float minY, float maxY, bool walkable, bool touch)
    {
        public readonly int Column = column;
        public readonly float MinY = minY, MaxY = maxY;
        public readonly bool Walkable = walkable, Touch = touch;
    }

    /// <summary>The column grid of the static geometry: spans and links, before obstacles and erosion.
    /// Kept by the caller so toggling obstacles does not rasterise the level again.</summary>
    public static NavGrid BuildStatic(IReadOnlyList<NavSolid> solids, NavBakeSettings settings)
    {
        settings = settings.Sanitized();
        float cell = settings.CellSize;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in solids)
        {
            if (!s.Walkable || !s.IsFinite) continue;
            minX = MathF.Min(minX, s.Min.X);
            minZ = MathF.Min(minZ, s.Min.Z);
            maxX = MathF.Max(maxX, s.Max.X);
            maxZ = MathF.Max(maxZ, s.Max.Z);
        }
        if (minX > maxX) return new NavGrid(0, 0, cell, 0, 0);

        double area = ((double)maxX - minX + 2 * cell) * ((double)maxZ - minZ + 2 * cell);
        if (area / ((double)cell * cell) > MaxColumns) cell = (float)Math.Sqrt(area / MaxColumns) * 1.01f;
        // A long thin area fits by its area yet not along its length (every side is at least one column):
        // widen the cells until both sides do.
        while (Columns(minX, maxX, cell) * Columns(minZ, maxZ, cell) > MaxColumns) cell *= 2f;
        float originX = MathF.Floor(minX / cell) * cell;
        float originZ = MathF.Floor(minZ / cell) * cell;
        int width = (int)Columns(minX, maxX, cell);
        int depth = (int)Columns(minZ, maxZ, cell);
        var grid = new NavGrid(originX, originZ, cell, width, depth);
        BuildSpans(grid, Rasterise(solids, grid), settings);
        BuildLinks(grid, settings.StepHeight);
        return grid;
    }

    /// <summary>Columns from <paramref name="min"/> to <paramref name="max"/> on a grid of
    /// <paramref name="cell"/> aligned to whole cells; counted in doubles so that no extent overflows.</summary>
    private static double Columns(float min, float max, float cell)
    {
        double origin = Math.Floor((double)min / cell) * cell;
        return Math.Max(1d, Math.Ceiling((max - origin) / cell));
    }

    /// <summary>The first and last column, clamped to the grid, that a range from <paramref name="min"/> to
    /// <paramref name="max"/> touches with one column to spare on each side; first past last when it
    /// misses the grid. Clamped before the conversion to whole numbers, which saturates far out.</summary>
    private static (int First, int Last) Span(float min, float max, float origin, float cell, int count)
    {
        float first = MathF.Max(0f, MathF.Floor((min - origin) / cell) - 1f);
        float last = MathF.Min(count - 1, MathF.Floor((max - origin) / cell) + 1f);
        return first <= last ? ((int)first, (int)last) : (1, 0);
    }

    /// <summary>Cuts carving obstacles out of a static grid, erodes by the agent radius and builds the regions.
    /// The static grid is not changed.</summary>
    public static NavMeshData Finish(NavGrid staticGrid, IReadOnlyList<NavSolid> obstacles, NavBakeSettings settings)
    {
        settings = settings.Sanitized();
        if (staticGrid.SpanY.Length == 0) return NavMeshData.Empty(settings);
        var grid = staticGrid.WithLinks((int[])staticGrid.Links.Clone());
        var blocked = new bool[grid.SpanY.Length];
        foreach (var o in obstacles) Carve(grid, o, blocked, settings);
        Erode(grid, blocked, settings.AgentRadius / grid.Cell - 0.5f);
        return NavRegionBuilder.Build(grid, settings);
    }

    /// <summary>Blocks the spans an obstacle fills (the same rule as static solids) and cuts their links.</summary>
    private static void Carve(NavGrid g, in NavSolid o, bool[] blocked, NavBakeSettings settings)
    {
        float half = g.Cell * 0.5f;
        var (x0, x1) = Span(o.Min.X, o.Max.X, g.OriginX, g.Cell, g.Width);
        var (z0, z1) = Span(o.Min.Z, o.Max.Z, g.OriginZ, g.Cell, g.Depth);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * g.Width + x;
                if (g.SpanStart[c] == g.SpanStart[c + 1]) continue;
                float cx = g.CenterX(x), cz = g.CenterZ(z);
                if (!o.Covers(cx, cz, half)) continue;
                float rise = o.Covers(cx, cz, 0f) ? Eps : settings.StepHeight;
                for (int s = g.SpanStart[c]; s < g.SpanStart[c + 1]; s++)
                {
                    float y = g.SpanY[s];
                    if (blocked[s] || !(o.Min.Y < y + settings.AgentHeight && o.Max.Y > y + rise)) continue;
                    blocked[s] = true;
                    for (int d = 0; d < 4; d++)
                    {
                        int t = g.Links[s * 4 + d];
                        if (t < 0) continue;
                        g.Links[s * 4 + d] = -1;
                        int back = t * 4 + ((d + 2) & 3);
                        if (g.Links[back] == s) g.Links[back] = -1;
                    }
                }
            }
    }

    /// <summary>
    /// A solid's top is floor in the columns whose centre it covers; it blocks every column it touches
    /// (within half a cell), so walls thinner than a cell still stop agents.
    /// </summary>
    private static List<Interval> Rasterise(IReadOnlyList<NavSolid> solids, NavGrid g)
    {
        var list = new List<Interval>();
        float half = g.Cell * 0.5f;
        foreach (var s in solids)
        {
            if (!s.IsFinite) continue;
            var (x0, x1) = Span(s.Min.X, s.Max.X, g.OriginX, g.Cell, g.Width);
            var (z0, z1) = Span(s.Min.Z, s.Max.Z, g.OriginZ, g.Cell, g.Depth);
            for (int z = z0; z <= z1; z++)
            {
                float cz = g.CenterZ(z);
                for (int x = x0; x <= x1; x++)
                {
                    float cx = g.CenterX(x);
                    if (s.Walkable && s.Covers(cx, cz, 0f))
                        list.Add(new Interval(z * g.Width + x, s.Min.Y, s.Max.Y, true, false));
                    else if (s.Covers(cx, cz, half))
                        list.Add(new Interval(z * g.Width + x, s.Min.Y, s.Max.Y, false, !s.Covers(cx, cz, 0f)));
                }
            }
        }
        return list;
    }

    private static void BuildSpans(NavGrid g, List<Interval> intervals, NavBakeSettings settings)
    {
        int columns = g.Width * g.Depth;
        var start = new int[columns + 1];
        foreach (var iv in intervals) start[iv.Column + 1]++;
        for (int c = 0; c < columns; c++) start[c + 1] += start[c];
        var sorted = new Interval[intervals.Count];
        var fill = (int[])start.Clone();
        foreach (var iv in intervals) sorted[fill[iv.Column]++] = iv;

        var spanStart = new int[columns + 1];
        var ys = new List<float>(columns);
        var candidates = new List<float>();
        for (int c = 0; c < columns; c++)
        {
            spanStart[c] = ys.Count;
            candidates.Clear();
            for (int i = start[c]; i < start[c + 1]; i++)
                if (sorted[i].Walkable) candidates.Add(sorted[i].MaxY);
            candidates.Sort();
            float last = float.NegativeInfinity;
            foreach (float y in candidates)
            {
                if (y - last < Eps) continue;
                bool blocked = false;
                for (int i = start[c]; i < start[c + 1] && !blocked; i++)
                    blocked = sorted[i].MinY < y + settings.AgentHeight
                        && sorted[i].MaxY > y + (sorted[i].Touch ? settings.StepHeight : Eps);
                if (blocked) continue;
                ys.Add(y);
                last = y;
            }
        }
        spanStart[columns] = ys.Count;
        g.SpanStart = spanStart;
        g.SpanY = ys.ToArray();
        g.SpanColumn = new int[ys.Count];
        for (int c = 0; c < columns; c++)
            for (int s = spanStart[c]; s < spanStart[c + 1]; s++) g.SpanColumn[s] = c;
    }

    private static void BuildLinks(NavGrid g, float step)
    {
        int n = g.SpanY.Length;
        var links = new int[n * 4];
        for (int s = 0; s < n; s++)
        {
            int c = g.SpanColumn[s];
            int x = c % g.Width, z = c / g.Width;
            for (int d = 0; d < 4; d++)
            {
                int nx = x + NavGrid.Dx[d], nz = z + NavGrid.Dz[d];
                int best = -1;
                if (nx >= 0 && nz >= 0 && nx < g.Width && nz < g.Depth)
                {
                    int nc = nz * g.Width + nx;
                    float bestDy = step + Eps;
                    for (int t = g.SpanStart[nc]; t < g.SpanStart[nc + 1]; t++)
                    {
                        float dy = MathF.Abs(g.SpanY[t] - g.SpanY[s]);
                        if (dy < bestDy)
                        {
                            bestDy = dy;
                            best = t;
                        }
                    }
                }
                links[s * 4 + d] = best;
            }
        }
        g.Links = links;
    }

    /// <summary>Drops spans nearer than <paramref name="minCells"/> cells to an edge (two-pass chamfer distance:
    /// forward from the -x and -z neighbours, backward from the +x and +z ones).</summary>
    private static void Erode(NavGrid g, bool[] blocked, float minCells)
    {
        int n = g.SpanY.Length;
        var links = g.Links;
        var dist = new float[n];
        const float diag = 1.41421356f;
        for (int s = 0; s < n; s++)
        {
            int l = s * 4;
            bool edge = links[l] < 0 || links[l + 1] < 0 || links[l + 2] < 0 || links[l + 3] < 0;
            dist[s] = edge ? 0f : float.MaxValue;
        }
        for (int s = 0; s < n; s++)
        {
            float v = dist[s];
            if (v == 0f) continue;
            int a = links[s * 4 + 2], b = links[s * 4 + 3];
            v = MathF.Min(v, dist[a] + 1f);
            v = MathF.Min(v, dist[b] + 1f);
            int ab = links[a * 4 + 3], ba = links[b * 4];
            if (ab >= 0) v = MathF.Min(v, dist[ab] + diag);
            if (ba >= 0) v = MathF.Min(v, dist[ba] + diag);
            dist[s] = v;
        }
        for (int s = n - 1; s >= 0; s--)
        {
            float v = dist[s];
            if (v == 0f) continue;
            int a = links[s * 4], b = links[s * 4 + 1];
            v = MathF.Min(v, dist[a] + 1f);
            v = MathF.Min(v, dist[b] + 1f);
            int ab = links[a * 4 + 1], ba = links[b * 4 + 2];
            if (ab >= 0) v = MathF.Min(v, dist[ab] + diag);
            if (ba >= 0) v = MathF.Min(v, dist[ba] + diag);
            dist[s] = v;
        }
        var walkable = new bool[n];
        for (int s = 0; s < n; s++) walkable[s] = !blocked[s] && dist[s] >= minCells - 1e-4f;
        g.Walkable = walkable;
        g.Clearance = dist;
    }
}
