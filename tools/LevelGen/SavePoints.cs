using System.Numerics;

namespace LevelGen;

/// <summary>Each story floor's "SAVE_POINT": a trigger volume the player walks into to get the save button.
/// They stand where the floors' maps mark them: in the lobby's security room, behind its locked door, and
/// in the upper floor's break room.</summary>
public static class SavePoints
{
    private static readonly Dictionary<string, Vector3> At = new()
    {
        [LobbyFloor.Name] = new Vector3(9f, 1f, -5f),
        [UpperFloor.Name] = new Vector3(-9f, 1f, -4f),
    };

    public static void Place(IEnumerable<Node> floors)
    {
        foreach (var floor in floors)
        {
            if (!At.TryGetValue(floor.Name, out var at)) continue;
            // Long enough along the room that the player can stand well inside it, with the camera behind.
            floor.Add(Kit.Spot("SAVE_POINT", at, new Vector3(3f, 2f, 1.4f)).With("BoxCollider", ("IsTrigger", true)));
        }
    }
}
