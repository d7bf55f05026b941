using System.Numerics;

namespace Engine;

/// <summary>A contact between two bodies, delivered after the fixed step. Seen from the receiving side:
/// <see cref="Collider"/> is the other collider.</summary>
public sealed partial class Collision
{
    internal Collision(Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Up to four contact points of this step.</summary>
    public ContactPoint[] Contacts { get; }

    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>Velocity of the other body relative to this one (m/s), at the step the contact was seen.</summary>
    public Vector3 RelativeVelocity { get; }
}
