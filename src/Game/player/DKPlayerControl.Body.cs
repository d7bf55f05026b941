using Dravik.Ragdoll;

namespace Dravik.Controller;

// What the body calls on the player's controller.
public partial class DKPlayerControl
{
    /// <summary>One hurt of the player: <paramref name="isFrameOnly"/> shows the damage flash alone.
    /// The controller's damage and death rules hang here.</summary>
    public virtual void IgetAttack(bool isFrameOnly, Player_RagdollManager? WhoisAttack, PositionOnVector PosPlayer, bool isExplotion, float powerExp, float MinusHealt)
    {
    }
}
