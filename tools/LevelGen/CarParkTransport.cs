namespace LevelGen;

/// <summary>
/// The car park's transport points (its elevator, stairs and the door up to the lobby) carry the tag in the
/// case the player's leaving test reads, "Respawn": walking past one there shows the floor selector, and
/// walking on hides it again. Entering reads the tag in any case, so the points work as before.
/// </summary>
public static class CarParkTransport
{
    public const string LeavingTag = "Respawn";

    public static void Tag(Node carPark)
    {
        if (string.Equals(carPark.Tag, "RESPAWN", StringComparison.OrdinalIgnoreCase)) carPark.Tag = LeavingTag;
        foreach (var child in carPark.Children) Tag(child);
    }
}
