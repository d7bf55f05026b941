using Engine;

namespace Dravik.Ragdoll;

/// <summary>The body of every character: identifiers, role and health that every subsystem reads.</summary>
public class Player_RagdollManager : Dravik_RagdollManager
{
    /// <summary>Instance id in the character registry ("Zombie.001", "DK01").</summary>
    public string? myID;

    /// <summary>Id of the character table's entry.</summary>
    public string? PlayerID;

    public CharacterRole myRole;

    /// <summary>The character is a zombie.</summary>
    public bool isZombie;

    /// <summary>Health, 0 to 100.</summary>
    public float Healty = 100f;

    /// <summary>How hard the character hits.</summary>
    public float DangerousLevel;

    /// <summary>Name of the spawn point a zombie belongs to.</summary>
    public string? myPosID { get; set; }

    /// <summary>The floor object the character belongs to.</summary>
    public Transform? BaseFloor { get; set; }

    /// <summary>The body this one attacks (zombies).</summary>
    [NonSerialized] public Player_RagdollManager? AttackPlayer;

    /// <summary>The attackers holding this body, with the side they hold it from.</summary>
    [NonSerialized] public List<PlayerPositionVector> EnemyPosition = new();
}
