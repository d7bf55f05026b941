namespace Engine;

/// <summary>
/// The baker's column grid: per column (z * Width + x) a run of floor spans sorted by height, their
/// links to the four neighbouring columns (+x, +z, -x, -z; -1 for none) and whether each survived erosion.
/// </summary>
internal sealed class NavGrid(float originX, float originZ, float cell, int width, int depth)
{
    public static readonly int[] Dx = { 1, 0, -1, 0 };
    public static readonly int[] Dz = { 0, 1, 0, -1 };

    public readonly float OriginX = originX, OriginZ = originZ, Cell = cell;
    public readonly int Width = width, Depth = depth;
    public int[] SpanStart = Array.Empty<int>();
    public int[] SpanColumn = Array.Empty<int>();
    public float[] SpanY = Array.Empty<float>();
    public int[] Links = Array.Empty<int>();
    public bool[] Walkable = Array.Empty<bool>();

    /// <summary>Cells from each span to the nearest edge, before erosion (chamfer distance).</summary>
    public float[] Clearance = Array.Empty<float>();

    /// <summary>Region of each span after merging, or -1.</summary>
    public int[] SpanRect = Array.Empty<int>();

    /// <summary>A grid sharing this one's spans, with its own links.</summary>
    public NavGrid WithLinks(int[] links) => new(OriginX, OriginZ, Cell, Width, Depth)
    {
        SpanStart = SpanStart,
        SpanColumn = SpanColumn,
        SpanY = SpanY,
        Links = links,
    };

    public float CenterX(int x) => OriginX + (x + 0.5f) * Cell;
    public float CenterZ(int z) => OriginZ + (z + 0.5f) * Cell;

    public int ColumnAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - OriginX) / Cell);
        int cz = (int)MathF.Floor((z - OriginZ) / Cell);
        return cx < 0 || cz < 0 || cx >= Width || cz >= Depth ? -1 : cz * Width + cx;
    }
}
