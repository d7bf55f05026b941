using Engine;

namespace Dravik.Player;

/// <summary>The zombie component beside a zombie's body. Its senses and task machine come with the
/// zombies; the floor change and the spawn points read and set these fields.</summary>
public class EnemyBehavior : Behaviour
{
    /// <summary>The task the zombie runs now.</summary>
    public EnemyTask myTask = EnemyTask.Idle;

    /// <summary>The task it falls back to.</summary>
    public EnemyTask BasicTask = EnemyTask.Idle;

    /// <summary>The gait.</summary>
    public ZombieTipe zombieTipe = ZombieTipe.Walker;

    /// <summary>The pose it appears in: 0 standing, 1 against a wall (ragdoll), 2 climbing over a wall.</summary>
    public int LoadPose;

    /// <summary>A parasite rides this zombie.</summary>
    public bool IamParasite;
}
