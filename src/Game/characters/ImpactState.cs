/*
 * Turns animation progress into melee events. OnStateEnter finds the character above the animator,
 * fetches the one component its role needs and resets the once-only flags; OnStateUpdate then acts
 * by impactTipe, and OnStateExit releases what the state held. Enemy, Npc and dkControl are filled
 * by role, so each use tests for null. The rules meet in Player.EnemyPosition, the list of
 * attackers: its length sets the defender's delay, a bite looks up its side in it, and a push
 * removes entries from it.
 */
using Dravik.Controller;
using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Impact;

/// <summary>
/// Attached to states of the characters' controllers, it lets the animations drive the melee rules: a
/// zombie's bite loop deals one bite per loop to the target it holds, a defender pushes its front and side
/// attackers away after a delay that shrinks with its strength (at once when surrounded), a friendly
/// character is laid down at a point of its clip, and the defence and bite flags are cleared in time.
/// Which states carry it, with which kind and window, is written in the controllers (tools/AnimGen).
/// </summary>
public class ImpactState : StateMachineBehaviour
{
    public enum ImpactTipe
    {
        None = 0,
        Attacking = 1,
        Randomize = 2,
        Push = 3,
        Defending = 4,
        GetBite = 5,
        GetDown = 6,
        LoseDefend = 7,
    }

    /// <summary>
    /// These two are set from outside for each state. AttackTime is a phase within a loop, not
    /// seconds: a bite's window closes there, and for GetDown it is the moment the command is
    /// given.
    /// </summary>
    public ImpactTipe impactTipe;
    public float AttackTime;
    /// <summary>
    /// Limits Defending and Push to one action per visit to the state; OnStateEnter clears it.
    /// </summary>
    [NonSerialized] public bool isAtt;
    [NonSerialized] public int TimeRound;
    /// <summary>
    /// -1 matches no real round, so the very first update of a bite state counts as a new loop.
    /// </summary>
    [NonSerialized] public int LastTimeRound = -1;
    /// <summary>
    /// Marks the bite of this loop, or the GetDown command, as given. Attacking clears it once the
    /// window has closed, GetDown only on the next entry.
    /// </summary>
    [NonSerialized] public bool hasDone;
    [NonSerialized] public EnemyBehavior? Enemy;
    [NonSerialized] public Player_RagdollManager? Player;
    [NonSerialized] public NPCBehaviour? Npc;
    [NonSerialized] public DKPlayerControl? dkControl;
    [NonSerialized] public float TimeStamp;
    [NonSerialized] public float rndTime;

    /// <summary>The phase within the current loop: the normalised time up to 1, its fraction beyond.</summary>
    public static float LoopPhase(float normalizedTime) => normalizedTime <= 1f ? normalizedTime : normalizedTime - MathF.Floor(normalizedTime);

    /// <summary>Seconds a defender waits before its push: 2 s for a man, 4 s for a woman, less the stronger it is, none when three hold it.</summary>
    public static float DefendDelay(PlayerGender gender, float dangerousLevel, int attackers)
    {
        // With a level of 5 a woman waits 4 × (1 − 5/15), about 2.67 s, and a man about 1.33 s.
        // From level 15 on the product is zero or negative, and the lower bound makes it 0.
        if (attackers >= 3) return 0f;
        float b = gender == PlayerGender.Female ? 4f : 2f;
        return MathF.Max(b * (1f - dangerousLevel / 15f), 0f);
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        hasDone = false;
        Player = animator.GetComponentInParent<Player_RagdollManager>();
        // Without a ragdoll manager the state stays passive, as OnStateUpdate makes the same test.
        if (Player == null) return;
        switch (Player.myRole)
        {
            case CharacterRole.Zombie:
            case CharacterRole.ZombieBoss:
                Enemy = animator.GetComponentInParent<EnemyBehavior>();
                break;
            case CharacterRole.SupportCharacter:
                Npc = animator.GetComponent<NPCBehaviour>();
                break;
            case CharacterRole.MainPlayer:
                dkControl = animator.GetComponent<DKPlayerControl>();
                break;
        }
        isAtt = false;
        TimeStamp = Time.Now;
        // The delay is fixed on entry from the attackers holding on at that moment; one who joins
        // later does not shorten it.
        rndTime = DefendDelay(Player.gender, Player.DangerousLevel, Player.EnemyPosition.Count);
        switch (impactTipe)
        {
            case ImpactTipe.None:
                if (Enemy != null) Enemy.isOnIdleHand = false;
                break;
            case ImpactTipe.Attacking:
                if (Enemy != null) Enemy.isOnIdleHand = true;
                break;
            case ImpactTipe.Push:
                Player.SetMotion(false, PlayerMotion.Push, null, false);
                break;
            case ImpactTipe.Defending:
                Player.SetMotion(false, PlayerMotion.Defending, null, false);
                break;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Player == null) return;
        switch (impactTipe)
        {
            case ImpactTipe.None:
                if (Enemy != null)
                {
                    Enemy.isOnIdleHand = false;
                    Enemy.iBite = false;
                }
                break;
            case ImpactTipe.Attacking:
                Attacking(animator, stateInfo.NormalizedTime);
                break;
            case ImpactTipe.Randomize:
                animator.SetInteger("Impact", Rand.Range(0, 4));
                break;
            case ImpactTipe.Push:
                PushStep(animator, stateInfo.NormalizedTime);
                break;
            case ImpactTipe.Defending:
                // The main player pushes by itself only with AutoDefend on; every other character
                // does so without asking.
                if (Player.myRole != CharacterRole.MainPlayer || dkControl == null || dkControl.AutoDefend)
                {
                    // The comparison is strict, so even a delay of 0 waits for the clock to move
                    // past the time of entry. After that isAtt keeps Push from being set again
                    // during this visit.
                    if (animator.GetBool("isDefend") && Time.Now - TimeStamp > rndTime && !isAtt)
                    {
                        isAtt = true;
                        animator.SetBool("Push", true);
                    }
                }
                break;
            case ImpactTipe.GetBite:
                animator.SetBool("isGetBite", false);
                break;
            case ImpactTipe.GetDown:
                // The flags that can lead here are cleared on every update, and the command below
                // is given once when the phase reaches AttackTime. Npc is set only for a support
                // character.
                animator.SetBool("EnterThePoint", false);
                animator.SetBool("isGetBite", false);
                animator.SetInteger("PointIndex", 0);
                if (LoopPhase(stateInfo.NormalizedTime) >= AttackTime && !hasDone && Npc != null)
                {
                    hasDone = true;
                    Npc.FollowCommand(12, null, null, myCommand.Free, null);
                }
                break;
            case ImpactTipe.LoseDefend:
                animator.SetBool("isDefend", false);
                animator.SetBool("Push", false);
                animator.SetBool("LoseDefend_FRONT", false);
                animator.SetBool("LoseDefend_REAR", false);
                break;
        }
    }

    private void Attacking(Animator animator, float normalizedTime)
    {
        if (Enemy == null) return;
        // The whole part counts loops and the fraction is the place within one. With AttackTime at
        // 0.6, a time of 2.3 is round 2 with the bite still on, and 2.7 is the same round with the
        // window closed.
        TimeRound = (int)MathF.Floor(normalizedTime);
        Enemy.isOnIdleHand = true;
        // The bite is decided once per round. If a frontal bite meets a defending target, the
        // round is used up all the same, and the next chance comes with the next loop.
        if (TimeRound != LastTimeRound)
        {
            isAtt = false;
            var target = Player!.AttackPlayer;
            PlayerPositionVector? entry = null;
            if (target != null)
                foreach (var e in target.EnemyPosition)
                    if (e.ThePlayer == Player) entry = e;
            // A bite needs this zombie to be listed among the target's attackers. Defending stops
            // it only from the front; from any other side it lands.
            if (target != null && entry != null && (entry.EnemyPosition != PositionOnVector.Front || !target.isDefend) && !hasDone)
            {
                hasDone = true;
                target.GetAttack(isGetAttack: true, Player, entry.EnemyPosition, isListing: false, isBite: false);
            }
        }
        if (LoopPhase(normalizedTime) < AttackTime) Enemy.iBite = true;
        else
        {
            // Past the window the bite ends and hasDone is cleared, which lets the next round bite
            // again.
            Enemy.iBite = false;
            animator.SetBool("BiteAttack", false);
            hasDone = false;
        }
        animator.SetInteger("Impact", 0);
        LastTimeRound = TimeRound;
    }

    private void PushStep(Animator animator, float normalizedTime)
    {
        TimeRound = (int)MathF.Floor(normalizedTime);
        animator.SetBool("isDefend", false);
        animator.SetBool("Push", false);
        // The push happens on the first update of the visit; later updates only keep the two flags
        // down.
        if (!isAtt)
        {
            isAtt = true;
            var list = Player!.EnemyPosition;
            // The loop runs over a copy because entries are removed from the list inside it, and
            // changing a list while it is being enumerated throws.
            foreach (var entry in list.ToArray())
            {
                // Attackers at any other position keep their hold. An entry on these three sides
                // is removed even when it has no zombie to knock down.
                if (entry.EnemyPosition is not (PositionOnVector.Front or PositionOnVector.Left or PositionOnVector.Right)) continue;
                var body = entry.ThePlayer;
                var zombie = body == null ? null : body.GetComponent<EnemyBehavior>();
                if (zombie != null) zombie.RagdollSetHit(2, Player, System.Numerics.Vector3.Zero, null, Player.DangerousLevel, 1f, false, false);
                list.Remove(entry);
            }
        }
        LastTimeRound = TimeRound;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        switch (impactTipe)
        {
            case ImpactTipe.Attacking:
                if (Enemy != null) Enemy.isOnIdleHand = false;
                animator.SetBool("BiteAttack", false);
                break;
            case ImpactTipe.Defending:
                // If the defence was broken, isOnRagdoll is left as it is here, and the LoseDefend
                // case below clears it for the main player.
                if (Player != null && !animator.GetBool("LoseDefend_FRONT") && !animator.GetBool("LoseDefend_REAR")) Player.isOnRagdoll = false;
                break;
            case ImpactTipe.LoseDefend:
                if (dkControl != null && Player != null) Player.isOnRagdoll = false;
                break;
        }
    }
}
