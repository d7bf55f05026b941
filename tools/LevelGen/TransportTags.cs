namespace LevelGen;

/// <summary>
/// Transport points (elevators, stairs, the doors between the lobby and the car park, the roof door) carry
/// the tag in the case the player's leaving test reads, "Respawn": walking past one shows the floor
/// selector, and walking on hides it again. Entering reads the tag in any case, so the points work as before.
/// </summary>
public static class TransportTags
{
    public const string LeavingTag = "Respawn";

    public static void Tag(Node root)
    {
        if (string.Equals(root.Tag, "RESPAWN", StringComparison.OrdinalIgnoreCase)) root.Tag = LeavingTag;
        foreach (var child in root.Children) Tag(child);
    }
}
