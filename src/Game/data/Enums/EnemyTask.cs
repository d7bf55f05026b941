/// <summary>Task of a zombie. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum EnemyTask
{
    None = 0,
    Idle = 1,
    WalkingAway = 2,
    GotoPos = 3,
    GotoNoise = 4,
    WaitingFewSecond = 5,
    Wakeup = 6,
    LookingTarget = 7,
    WaitingToAttack = 8,
    Attack = 9,
    BiteAttack = 10,
    Die = 11,
}
