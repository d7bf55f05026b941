namespace LevelGen;

/// <summary>
/// What holds bodies back on a floor: every drawn piece of its geometry (walls, slab, ceiling, counters,
/// desks, shelves, cabinets, pillars, plants, cars) and of its cover gets the collider of its shape, so the
/// player cannot walk through them; the cover also bakes into the navigation mesh, as the geometry does, so
/// zombies and followers plan round the same pieces. Left alone: markings flat on the floor (a mat, a bay
/// line, a stain: thinner than <see cref="FlatMarking"/>), foliage (the spheres of leaves over a pot or a
/// planter, which a body brushes through; the pot or planter under them holds it), the lamps, the flights of stairs under
/// "ALL_PLATFORM" (climbed by walking into their transport volume, not by physics) and the hazards, whose
/// volumes must stay reachable. Doors, loose props and points give their own pieces colliders.
/// </summary>
public static class Solids
{
    /// <summary>Metres: a drawn piece thinner than this lies flat on the floor and is walked over.</summary>
    public const float FlatMarking = 0.05f;

    public static void Apply(Node floor)
    {
        var geometry = floor.Child("GEOMETRY")!;
        foreach (var group in geometry.Children)
            if (group.Name != "LIGHTS") Harden(group);
        var cover = floor.Child("ALL_COVER");
        if (cover is null) return;
        Harden(cover);
        if (!cover.Components.Any(c => c.Type == "NavMeshSurface")) cover.With("NavMeshSurface");
    }

    private static void Harden(Node n)
    {
        if (n.Scale.Y >= FlatMarking && !IsShape(n, "Sphere")) Kit.Solid(n);
        foreach (var child in n.Children) Harden(child);
    }

    private static bool IsShape(Node n, string shape) =>
        n.Components.Any(c => c.Type == "MeshRenderer" && c.Fields.Any(f => f.Field == "Shape" && (f.Value as string) == shape));
}
