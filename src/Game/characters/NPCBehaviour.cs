using System.Numerics;
using Dravik.Controller;
using Dravik.Ragdoll;
using Engine;

namespace Dravik.Player;

/// <summary>A friendly survivor's behaviour, beside its body. Every order passes through
/// <see cref="FollowCommand"/>.</summary>
public class NPCBehaviour : Behaviour
{
    /// <summary>Run and walk speeds (m/s) and the damage factor, from the speeds order (15).</summary>
    public float RunSpeed = 2.25f;
    public float WalkSpeed = 0.75f;
    public float powerMultiplier = 1f;

    /// <summary>The character stands in an elevator zone; a floor change takes it along.</summary>
    public bool isOnElevator { get; set; }

    /// <summary>A floor change is moving the character; its navigation requests wait.</summary>
    public bool isOnChangerFloor { get; set; }

    /// <summary>Gives an order by its code; <paramref name="PosVector"/> is the order's text.</summary>
    public virtual void FollowCommand(int Command, DKPlayerControl? Who, string? PosVector, myCommand commandoLoad, GameObject? AdjustObject)
    {
        if (Command == 15 && PosVector != null) SetSpeeds(PosVector);
    }

    private void SetSpeeds(string text)
    {
        var f = text.Split('|');
        var ff = System.Globalization.CultureInfo.InvariantCulture;
        if (f.Length > 0 && float.TryParse(f[0].Trim(), System.Globalization.NumberStyles.Float, ff, out var run)) RunSpeed = run;
        if (f.Length > 1 && float.TryParse(f[1].Trim(), System.Globalization.NumberStyles.Float, ff, out var walk)) WalkSpeed = walk;
        if (f.Length > 2 && float.TryParse(f[2].Trim(), System.Globalization.NumberStyles.Float, ff, out var power)) powerMultiplier = power;
    }

    /// <summary>Damage from outside: a bite, an explosion or fire.</summary>
    public virtual void GetAttack(Player_RagdollManager? WhoisAttack, PositionOnVector PosPlayer, bool isExplotion, float powerExp, Vector3? DirectionFlow, bool JustGetHit)
    {
    }
}
