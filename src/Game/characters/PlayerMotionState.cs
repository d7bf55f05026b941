using Dravik.Ragdoll;

namespace Dravik.Player;

/// <summary>
/// Attached to states of the characters' controllers: while its state plays it holds a friendly
/// character's command (or, on any other character, the body's motion), it seats a friendly character
/// when its climb into a seat ends, and it puts a zombie's stand-up and load poses back.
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

    // The states that carry the script: a zombie's wake-up stands it and ends its load pose, its sitting
    // pose lets go once the load pose is reset, a survivor standing up again is idle when it is done, and
    // one at the end of its climb into a seat takes the seat.
    private static readonly (string Controller, string State, Func<PlayerMotionState> Make)[] s_states =
    [
        ("Animator/ZombieAnim_0", "WakeUp", () => new PlayerMotionState { isZStand = true }),
        ("Animator/ZombieAnim_1", "WakeUp", () => new PlayerMotionState { isZStand = true }),
        ("Animator/ZombieAnim_2", "WakeUp", () => new PlayerMotionState { isZStand = true }),
        ("Animator/ZombieAnim_3", "WakeUp", () => new PlayerMotionState { isZStand = true }),
        ("Animator/ZombieAnim_4", "WakeUp", () => new PlayerMotionState { isZStand = true }),
        ("Animator/ZombieAnim_0", "SitDown", () => new PlayerMotionState { isZLoader = true }),
        ("Animator/ZombieAnim_1", "SitDown", () => new PlayerMotionState { isZLoader = true }),
        ("Animator/ZombieAnim_2", "SitDown", () => new PlayerMotionState { isZLoader = true }),
        ("Animator/ZombieAnim_3", "SitDown", () => new PlayerMotionState { isZLoader = true }),
        ("Animator/ZombieAnim_4", "SitDown", () => new PlayerMotionState { isZLoader = true }),
        ("Animator/SupportCharAnim", "GetUpFront", () => new PlayerMotionState { SetCommand = myCommand.Free, MotionOnExit = PlayerMotion.Idle }),
        ("Animator/SupportCharAnim", "GetUpBack", () => new PlayerMotionState { SetCommand = myCommand.Free, MotionOnExit = PlayerMotion.Idle }),
        // The end of a climb into a vehicle seat: the survivor sits down and tells the vehicle.
        ("Animator/SupportCharAnim", "PointSeated", () => new PlayerMotionState { isMotionAdjuster = true }),
    ];

    /// <summary>Puts the script on its states of the characters' controllers, before any character plays
    /// them. Run once per engine; a controller or state that is missing is passed over.</summary>
    public static void ArmControllers(ResourceManager resources)
    {
        foreach (var (path, name, make) in s_states)
        {
            var controller = resources.Load<AnimatorController>(path);
            if (controller == null) continue;
            foreach (var layer in controller!.Layers)
                foreach (var state in layer.States)
                    if (state.Name == name && !state.Behaviours.Exists(b => b is PlayerMotionState))
                        state.Behaviours.Add(make());
        }
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        npc = animator.GetComponent<NPCBehaviour>();
        me = animator.GetComponent<Player_RagdollManager>();
        if (isMotionAdjuster)
        {
            // A body lying limp never climbs into its seat.
            if (npc != null && me != null && !me!.isOnRagdoll && me.MyMotion != PlayerMotion.OnRagdoll)
                npc!.FollowCommand(13, null, null, myCommand.Free, null);
            return;
        }
        Iam = animator.GetComponent<EnemyBehavior>();
        if (!isZStand || Iam == null) return;
        if (me != null && !me!.isOnRagdoll) me.MyMotion = PlayerMotion.Idle;
        Iam!.LoadPose = -1;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (isMotionAdjuster || isZStand) return;
        if (SetCommand != myCommand.Free && npc != null) npc!.Commando = SetCommand;
        else if (MotionOnUpdate != PlayerMotion.None && me != null) me!.MyMotion = MotionOnUpdate;
        else if (isZLoader && Iam != null && Iam!.LoadPose == -1) animator.SetInteger("LoadPose", -1);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (isMotionAdjuster || isZStand || isZLoader) return;
        if (SetCommand != myCommand.Free && npc != null) npc!.Commando = SetCommand;
        else if (MotionOnExit != PlayerMotion.None && me != null) me!.MyMotion = MotionOnExit;
    }
}
