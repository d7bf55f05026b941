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
}
