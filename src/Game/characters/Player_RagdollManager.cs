namespace Dravik.Ragdoll;

/// <summary>The body of every character: identifiers, role and health that every subsystem reads.</summary>
public class Player_RagdollManager : Dravik_RagdollManager
{
    /// <summary>Instance id in the character registry ("Zombie.001", "DK01").</summary>
    public string? myID;

    /// <summary>Id of the character table's entry.</summary>
    public string? PlayerID;

    public CharacterRole myRole;
}
