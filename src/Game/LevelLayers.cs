namespace Dravik;

/// <summary>
/// The physics layers of the level's own pieces, named once per process. The scenes put their walkable slabs
/// on "Floor" (a thrown item takes only these for ground) and their walls on "Wall", or on "NonBakedWall" where
/// the wall's renderer takes no light map (the car park, the roof). Both wall layers read alike to the
/// game: a gun pushed into either is pushed into a wall, and the player's trigger contact ignores both.
/// Every other layer mask of the game leaves these in, as it did while they were on the default layer.
/// </summary>
public static class LevelLayers
{
    public const int Floor = 12;
    public const int Wall = 13;
    public const int NonBakedWall = 14;

    public static void Define()
    {
        Layers.Define(Floor, "Floor");
        Layers.Define(Wall, "Wall");
        Layers.Define(NonBakedWall, "NonBakedWall");
    }

    public static bool IsWall(int layer) => layer is Wall or NonBakedWall;
}
