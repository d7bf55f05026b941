using System.Numerics;

namespace LevelGen;

/// <summary>Each floor's "SAFE_POINT" under its "ALL_NAVSTACLE": where the go-safe order sends followers and
/// where a follower counts as safe for saving. A thin trigger slab on the floor, so the followers' downward
/// probe finds it and nobody trips on it.</summary>
public static class SafePoints
{
    // Floor-local places: behind the lobby's reception counter, reachable whatever door is locked (not in the
    // security room, which a follower cannot enter until its door is open), and beside the start spot on the
    // floors above.
    private static readonly Dictionary<string, Vector3> At = new()
    {
        [LobbyFloor.Name] = new Vector3(0f, 0, 3.5f),
        [OfficeFloor.Name] = new Vector3(-4.5f, 0, 2f),
        [UpperFloor.Name] = new Vector3(-4.5f, 0, 2f),
    };

    public static void Place(IEnumerable<Node> floors)
    {
        foreach (var floor in floors)
        {
            if (!At.TryGetValue(floor.Name, out var at)) continue;
            floor.Child("ALL_NAVSTACLE")!.Add(Kit.Spot("SAFE_POINT", at + new Vector3(0, 0.01f, 0), new Vector3(2f, 0.02f, 2f)).With("BoxCollider", ("IsTrigger", true)));
        }
    }
}
