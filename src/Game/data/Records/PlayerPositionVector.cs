using Dravik.Ragdoll;

/// <summary>A live character and its position relative to another one (registry entries, a body's attackers).</summary>
public class PlayerPositionVector
{
    public string? PlayerID;
    public Player_RagdollManager? ThePlayer;
    public PositionOnVector EnemyPosition;
    public bool IsHold;
    public float Value;

    public PlayerPositionVector(string? playerID, Player_RagdollManager? thePlayer, PositionOnVector enemyPosition, bool isHold, float value)
    {
        PlayerID = playerID;
        ThePlayer = thePlayer;
        EnemyPosition = enemyPosition;
        IsHold = isHold;
        Value = value;
    }
}
