using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Room in a Jitter2 body's own lists for the contacts it meets in play. Jitter2 starts every body with an
/// empty set of contacts and an empty list of the bodies it touches or is jointed to, and grows them on
/// the body's first contact and at each new peak: a zombie whose capsule first brushes a bin after
/// minutes on a floor paid 168 B in that frame. A body is given the room when it is made (and when it
/// changes between kinematic and dynamic, and when a joint is built on it), so play grows them only past
/// what a crowd was measured to need. Jitter2 has no setting for it, so the two fields are reached by name.
/// </summary>
internal static class BodyStorage
{
    // The most contacts a body of each kind held at once with 120 zombies on the office floor: a zombie's
    // capsule or animated bone 7, a loose item kicked about among the crowd 17. A static body is given its
    // first few; a floor that many bodies stand on fills while the scene settles.
    public const int StaticContacts = 3;
    public const int KinematicContacts = 7;
    public const int DynamicContacts = 17;

    /// <summary>Bodies touching or jointed to a moving body, beyond its joints.</summary>
    public const int FreeConnections = 8;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    /// <summary>Room for the contacts a body of its kind meets, and for <see cref="FreeConnections"/>
    /// connections if it moves (a static body keeps no connections). Allocates only the first time.</summary>
    public static void Reserve(RigidBody body)
    {
        ContactsOf(body).EnsureCapacity(body.MotionType switch
        {
            MotionType.Static => StaticContacts,
            MotionType.Kinematic => KinematicContacts,
            _ => DynamicContacts,
        });
        if (body.MotionType != MotionType.Static) ReserveConnections(body, 0);
    }

    /// <summary>After a joint is built: its constraints are connections too, and the free room stays.</summary>
    public static void ReserveAfterJoint(RigidBody body, World world)
    {
        if (ReferenceEquals(body, world.NullBody) || body.MotionType == MotionType.Static) return;
        ReserveConnections(body, ConnectionsOf(body).Count);
    }

    private static void ReserveConnections(RigidBody body, int held)
    {
        var connections = ConnectionsOf(body);
        if (connections.Capacity < held + FreeConnections) connections.Capacity = held + FreeConnections;
    }

    /// <summary>What a body's lists hold room for now (tests).</summary>
    internal static (int Contacts, int Connections) Room(RigidBody body) => (ContactsOf(body).Capacity, ConnectionsOf(body).Capacity);
}
