using System.Numerics;

namespace Engine;

/// <summary>
/// A baked navigation mesh: flat rectangles joined by portals, plus the column grid for fast lookups.
/// Queries keep scratch buffers here, so one mesh serves one thread (the game's).
/// </summary>
internal sealed partial class NavMeshData
{
    private readonly NavGrid _grid;
    private readonly int[] _nearStamp;
    private int _nearQuery;

    public NavMeshData(NavBakeSettings settings, NavGrid grid, NavRect[] rects, NavPortal[] portals)
    {
        Settings = settings;
        _grid = grid;
        Rects = rects;
        Portals = portals;
        _g = new float[rects.Length];
        _parent = new int[rects.Length];
        _parentPortal = new int[rects.Length];
        _entry = new Vector3[rects.Length];
        _stamp = new int[rects.Length];
        _closed = new int[rects.Length];
        _nearStamp = new int[rects.Length];
    }

    public static NavMeshData Empty(NavBakeSettings settings) =>
        new(settings, new NavGrid(0, 0, settings.CellSize, 0, 0), Array.Empty<NavRect>(), Array.Empty<NavPortal>());

    public NavBakeSettings Settings { get; }

    /// <summary>The column grid the regions were merged from.</summary>
    public NavGrid Grid => _grid;
    public NavRect[] Rects { get; }
    public NavPortal[] Portals { get; }

    /// <summary>The region whose area contains (x, z) at the height nearest <paramref name="p"/>.y,
    /// within <paramref name="maxDy"/> metres vertically; -1 if none.</summary>
    public int Locate(Vector3 p, float maxDy)
    {
        int c = _grid.ColumnAt(p.X, p.Z);
        if (c < 0) return -1;
        int best = -1;
        float bestDy = maxDy;
        for (int s = _grid.SpanStart[c]; s < _grid.SpanStart[c + 1]; s++)
        {
            int r = _grid.SpanRect[s];
            if (r < 0) continue;
            float dy = MathF.Abs(_grid.SpanY[s] - p.Y);
            if (dy <= bestDy)
            {
                bestDy = dy;
                best = r;
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest point of the mesh to <paramref name="p"/> within <paramref name="maxDistance"/> (3D),
    /// only in <paramref name="component"/> unless it is -1. Ties go to the lower region index.
    /// </summary>
    public bool Nearest(Vector3 p, float maxDistance, int component, out int rect, out Vector3 point)
    {
        rect = -1;
        point = p;
        int quick = Locate(p, MathF.Min(maxDistance, Settings.StepHeight + NavMeshBuilder.Eps));
        if (quick >= 0 && (component < 0 || Rects[quick].Component == component))
        {
            rect = quick;
            point = new Vector3(p.X, Rects[quick].Y, p.Z);
            return true;
        }
        float best = maxDistance * maxDistance;
        float cells = maxDistance / _grid.Cell + 1f;
        if (cells * cells * 4f < Rects.Length)
        {
            int reach = (int)MathF.Ceiling(cells);
            // Few columns around the point: look at the regions under them only.
            int stamp = ++_nearQuery;
            int cx = (int)MathF.Floor((p.X - _grid.OriginX) / _grid.Cell);
            int cz = (int)MathF.Floor((p.Z - _grid.OriginZ) / _grid.Cell);
            for (int z = Math.Max(0, cz - reach); z <= Math.Min(_grid.Depth - 1, cz + reach); z++)
                for (int x = Math.Max(0, cx - reach); x <= Math.Min(_grid.Width - 1, cx + reach); x++)
                {
                    int c = z * _grid.Width + x;
                    for (int s = _grid.SpanStart[c]; s < _grid.SpanStart[c + 1]; s++)
                    {
                        int r = _grid.SpanRect[s];
                        if (r < 0 || _nearStamp[r] == stamp) continue;
                        _nearStamp[r] = stamp;
                        Consider(r, p, component, ref best, ref rect, ref point);
                    }
                }
            return rect >= 0;
        }
        for (int r = 0; r < Rects.Length; r++) Consider(r, p, component, ref best, ref rect, ref point);
        return rect >= 0;
    }

    private void Consider(int r, Vector3 p, int component, ref float best, ref int rect, ref Vector3 point)
    {
        if (component >= 0 && Rects[r].Component != component) return;
        var q = Rects[r].Clamp(p);
        float d = Vector3.DistanceSquared(p, q);
        if (d < best || (d <= best && (rect < 0 || r < rect)))
        {
            best = d;
            rect = r;
            point = q;
        }
    }

    /// <summary>
    /// Moves from <paramref name="from"/> (inside region <paramref name="rect"/>) toward <paramref name="to"/>
    /// without leaving the mesh: the result lies in the same region or a neighbour, else it is clamped to
    /// the nearest of them. Returns the region reached.
    /// </summary>
    public int Constrain(int rect, Vector3 to, out Vector3 result)
    {
        ref readonly var home = ref Rects[rect];
        if (home.ContainsXZ(to))
        {
            result = new Vector3(to.X, home.Y, to.Z);
            return rect;
        }
        int best = rect;
        var bestPoint = home.Clamp(to);
        float bestD = HorizontalDistanceSquared(bestPoint, to);
        for (int i = 0; i < home.PortalCount; i++)
        {
            int r = Portals[home.FirstPortal + i].To;
            var q = Rects[r].Clamp(to);
            float d = HorizontalDistanceSquared(q, to);
            if (d < bestD)
            {
                bestD = d;
                best = r;
                bestPoint = q;
            }
        }
        result = bestPoint;
        return best;
    }

    private static float HorizontalDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
