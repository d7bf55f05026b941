namespace LevelGen;

/// <summary>
/// The physics layers the game reads off the level's pieces (their table is the game's <c>LevelLayers</c>):
/// the walkable slabs (a floor's slab, the roof, the street's pavement, the car park's ramp) go on "Floor",
/// where a thrown item takes the ground; the walls that <see cref="Kit.Wall"/> builds, and the window panes
/// set into the outer walls, go on "Wall" where the floor's light map lights them and on "NonBakedWall"
/// where none does (the car park and the roof). A gun pushed into either is pushed into a wall. Run after
/// <see cref="Lighting.Apply"/> and <see cref="Solids.Apply"/>: only pieces with a collider are sorted.
/// </summary>
public static class LevelLayers
{
    public const string Floor = "Floor";
    public const string Wall = "Wall";
    public const string NonBakedWall = "NonBakedWall";

    private static readonly HashSet<string> s_slabs = new(StringComparer.Ordinal) { "FloorSlab", "RoofSlab", "Pavement", "RampSlab" };

    public static void Apply(Node floor)
    {
        foreach (var (node, parent) in Walk(floor, null))
        {
            if (!node.Components.Any(c => c.Type.EndsWith("Collider", StringComparison.Ordinal))) continue;
            if (s_slabs.Contains(node.Name)) node.Layer = Floor;
            else if (node.Layer == Wall || parent is { Name: "Windows" }) node.Layer = LightMapped(node) ? Wall : NonBakedWall;
        }
    }

    private static bool LightMapped(Node n) =>
        n.Components.Any(c => c.Type == "MeshRenderer" && c.Fields.Any(f => f.Field == "LightmapIndex"));

    private static IEnumerable<(Node Node, Node? Parent)> Walk(Node n, Node? parent)
    {
        yield return (n, parent);
        foreach (var c in n.Children)
            foreach (var d in Walk(c, n)) yield return d;
    }
}
