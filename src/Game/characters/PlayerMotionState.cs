using Dravik.Ragdoll;

namespace Dravik.Player;

/// <summary>
/// Attached to states of the characters' controllers: while its state plays it holds a friendly
/// character's command (or, on any other character, the body's motion), it seats a friendly character
/// when its climb into a seat ends, and it puts a zombie's stand-up and load poses back. Which states
/// carry it, and its values there, are written in the controllers (tools/AnimGen).
/// </summary>
public class PlayerMotionState : StateMachineBehaviour
{
    [NonSerialized] public EnemyBehavior? Iam;
    [NonSerialized] public NPCBehaviour? npc;
    [NonSerialized] public Player_RagdollManager? me;

    public bool isMotionAdjuster;
    public bool isZStand;
    public bool isZLoader;

    /// <summary>The command written into a friendly character; <see cref="myCommand.Free"/> writes none.</summary>
    public myCommand SetCommand = myCommand.None;

    public PlayerMotion MotionOnUpdate = PlayerMotion.None;
    public PlayerMotion MotionOnExit = PlayerMotion.None;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        npc = animator.GetComponent<NPCBehaviour>();
        me = animator.GetComponent<Player_RagdollManager>();
        if (isMotionAdjuster)
        {
            // A body lying limp never climbs into its seat.
            if (npc != null && me != null && !me.isOnRagdoll && me.MyMotion != PlayerMotion.OnRagdoll)
                npc.FollowCommand(13, null, null, myCommand.Free, null);
            return;
        }
        Iam = animator.GetComponent<EnemyBehavior>();
        if (!isZStand || Iam == null) return;
        if (me != null && !me.isOnRagdoll) me.MyMotion = PlayerMotion.Idle;
        Iam.LoadPose = -1;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (isMotionAdjuster || isZStand) return;
        if (SetCommand != myCommand.Free && npc != null) npc.Commando = SetCommand;
        else if (MotionOnUpdate != PlayerMotion.None && me != null) me.MyMotion = MotionOnUpdate;
        else if (isZLoader && Iam != null && Iam.LoadPose == -1) animator.SetInteger("LoadPose", -1);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (isMotionAdjuster || isZStand || isZLoader) return;
        if (SetCommand != myCommand.Free && npc != null) npc.Commando = SetCommand;
        else if (MotionOnExit != PlayerMotion.None && me != null) me.MyMotion = MotionOnExit;
    }
}
