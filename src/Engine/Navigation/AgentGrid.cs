using System.Numerics;

namespace Engine;

/// <summary>
/// The agents on the mesh sorted into square cells seen from above, so an agent's neighbours are looked for in
/// the cells around it rather than among every agent. <see cref="Near"/> hands back every agent within a square
/// of the given reach (and some more), in ascending order: a caller that goes through them and tests each as it
/// would in a scan of all agents visits the same agents in the same order, so sums come out bit for bit the same.
/// </summary>
internal sealed class AgentGrid
{
    private int[] _cellStart = new int[1];
    private int[] _items = Array.Empty<int>();
    private int[] _cellOf = Array.Empty<int>();
    private int[] _found = Array.Empty<int>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private float _originX, _originZ, _cell;
    private int _width, _depth;

    /// <summary>False when a position could not be sorted into a cell (not finite): callers scan every agent.</summary>
    public bool Usable { get; private set; }

    /// <summary>Sorts the first <paramref name="n"/> agents that stand on the mesh by <paramref name="positions"/>,
    /// in cells of at least <paramref name="cell"/> metres (larger when the agents are spread wide).</summary>
    public void Build(Vector3[] positions, NavMeshAgent[] agents, int n, float cell)
    {
        Usable = false;
        _positions = positions;
        if (_cellOf.Length < n)
        {
            _cellOf = new int[n * 2];
            _items = new int[n * 2];
            _found = new int[n * 2];
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            if (agents[i].Rect < 0) continue;
            var p = positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX) minX = maxX = minZ = maxZ = 0f;
        if (!(cell > 0f) || !float.IsFinite(cell) || !float.IsFinite(maxX - minX) || !float.IsFinite(maxZ - minZ)) return;
        // Spread wide, a few agents would need a grid of many empty cells: the cells grow instead.
        long limit = 4L * n + 64;
        while ((long)CellsAlong(maxX - minX, cell) * CellsAlong(maxZ - minZ, cell) > limit) cell *= 2f;
        _cell = cell;
        _originX = minX;
        _originZ = minZ;
        _width = CellsAlong(maxX - minX, cell);
        _depth = CellsAlong(maxZ - minZ, cell);
        int cells = _width * _depth;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            if (agents[i].Rect < 0)
            {
                _cellOf[i] = -1;
                continue;
            }
            int c = Column(positions[i].Z, _originZ, _depth) * _width + Column(positions[i].X, _originX, _width);
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        // Filled in ascending order of agent, so each cell lists its agents in ascending order.
        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
        for (int i = 0; i < n; i++)
        {
            int c = _cellOf[i];
            if (c < 0) continue;
            _items[_cellStart[c + 1]++] = i;
        }
        Usable = true;
    }

    /// <summary>In ascending order, every agent above <paramref name="after"/> standing within
    /// <paramref name="reach"/> metres of <paramref name="p"/> along both x and z (and a hair beyond).</summary>
    public ReadOnlySpan<int> Near(Vector3 p, float reach, int after)
    {
        // A little more than asked: a point right on a cell's edge may round into the cell beside it.
        reach = float.IsNaN(reach) ? float.PositiveInfinity : reach + _cell * 0.01f + 1e-3f;
        int x0 = Column(p.X - reach, _originX, _width), x1 = Column(p.X + reach, _originX, _width);
        int z0 = Column(p.Z - reach, _originZ, _depth), z1 = Column(p.Z + reach, _originZ, _depth);
        int count = 0;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * _width;
            for (int s = _cellStart[row + x0]; s < _cellStart[row + x1 + 1]; s++)
            {
                int j = _items[s];
                var q = _positions[j];
                if (j > after && MathF.Abs(q.X - p.X) <= reach && MathF.Abs(q.Z - p.Z) <= reach) _found[count++] = j;
            }
        }
        var found = _found.AsSpan(0, count);
        found.Sort();
        return found;
    }

    private static int CellsAlong(float extent, float cell) => (int)MathF.Min(1e9f, MathF.Floor(extent / cell)) + 1;

    private int Column(float v, float origin, int count)
    {
        float c = MathF.Floor((v - origin) / _cell);
        return c <= 0f ? 0 : c >= count - 1 ? count - 1 : (int)c;
    }
}
