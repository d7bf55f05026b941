/*
 * Takes damage to the character and turns heavy hits into falls. GetAttack sorts the damage: bites
 * and fire change the health directly, while explosions go through HitRagdoll. HitRagdoll works
 * out health and death, has SetRagdoll install the handlers on Me and only then calls
 * StartRagdoll, because the handlers must be in place when the fall begins. They run later, as the
 * fall proceeds, and switch navigation, colliders, tag and command off and, for a survivor, on
 * again.
 */
using Dravik.Manager;
using Dravik.Ragdoll;

namespace Dravik.Player;

// Bites, fire and explosions, and the falls they cause.
public partial class NPCBehaviour
{
    /// <summary>A zombie's bite lands only from this close (metres).</summary>
    public const float BiteReach = 0.75f;

    /// <summary>Damage from outside: a bite, an explosion or fire.</summary>
    public virtual void GetAttack(Player_RagdollManager? WhoisAttack, PositionOnVector PosPlayer, bool isExplotion, float powerExp, Vector3? DirectionFlow, bool JustGetHit)
    {
        if (Me == null) return;
        if (isExplotion)
        {
            // Written as a negation, the test also turns away NaN along with zero and negative
            // power.
            if (!(powerExp > 0f)) return;
            HitRagdoll(isHit: true, powerExp, DirectionFlow);
            if (Anim != null) Anim.SetTrigger("GetExplotion");
            return;
        }
        // This path takes powerExp from the health as it is, without the multiplier, and asks for
        // no attacker, distance or defence.
        if (JustGetHit)
        {
            if (Anim != null) Anim.SetBool("IsGetBite", true);
            Me.Healty -= powerExp;
            return;
        }
        if (WhoisAttack == null || Me.MyMotion == PlayerMotion.OnRagdoll || Me.isOnRagdoll) return;
        switch (Commando)
        {
            // Sitting in a vehicle costs no health, but the bite flag after the switch is still
            // set.
            case myCommand.SitInVehicle:
                break;
            case myCommand.Climbing:
                // A climber loses no health either; a draw above 50 out of 100 clears
                // EnterThePoint, about every second time.
                if (Rand.Range(0f, 100f) > 50f && Anim != null) Anim.SetBool("EnterThePoint", false);
                break;
            default:
                // Both returns skip the bite flag too, so a bite out of reach or blocked from the
                // front shows no reaction. At exactly 0.75 m it still lands.
                if (Vector3.Distance(WhoisAttack.Transform.Position, Transform.Position) > BiteReach) return;
                if (PosPlayer == PositionOnVector.Front && Me.isDefend) return;
                Me.Healty -= WhoisAttack.DangerousLevel;
                Bleed();
                break;
        }
        if (Anim != null) Anim.SetBool("IsGetBite", true);
    }

    private void Bleed()
    {
        // The blood starts at the second body part, so a shorter list or an empty slot means no
        // splash.
        if (Me!.BodyPart.Count < 2 || Me.BodyPart[1] == null) return;
        var bone = Me.BodyPart[1];
        var splash = DKUtils.CopyTemplate("Particles/BloodLow_Red", ParticleTemp, bone.Position, bone.Rotation, missing: MissingTemplate.Quiet);
        // The splash lives one second.
        if (splash != null) Destroy(splash, 1f);
    }

    /// <summary>Takes <see cref="powerMultiplier"/> × <paramref name="KillingLevel"/> health and, with <paramref name="isHit"/>, knocks the character down.</summary>
    public void HitRagdoll(bool isHit, float KillingLevel, Vector3? ForceSide)
    {
        if (Me == null) return;
        bool dead = Me.isDie;
        // Health and death are worked out in locals and written back at the end, so whatever the
        // fall sets in those two fields meanwhile is overwritten.
        float health = Me.Healty;
        bool limp = Me.isOnRagdoll;
        // A body already down loses nothing. Otherwise, with a multiplier of 10 and a level of 5,
        // a health of 50 drops to 0, and 0 already counts as dead.
        if (KillingLevel > 0f && !limp)
        {
            health -= powerMultiplier * KillingLevel;
            dead = health <= 0f;
        }
        if (isHit && !limp)
        {
            // A fall with no push of its own tips the body backwards.
            var force = ForceSide ?? -Transform.Forward;
            // Survivors get the handlers that let them stand up. This must come before
            // StartRagdoll below.
            SetRagdoll(!dead, Vector3.Zero, isPlaySound: true);
            // The fall starts from the second ragdoll bone when that has a collider script with a
            // manager; otherwise it starts with no particular part, using the same force.
            var chest = Me.RagdollBones.Count > 1 ? Me.RagdollBones[1].TheObject : null;
            var part = chest == null ? null : chest.GameObject.GetComponent<DravikBodyColliderScript>();
            if (part != null && part.ParentRagdollManager != null)
                part.ParentRagdollManager.StartRagdoll(new[] { part.index }, force, force, ignoreHitInverval: false);
            else Me.StartRagdoll((int[]?)null, force, force, ignoreHitInverval: false);
        }
        Me.isDie = dead;
        Me.Healty = health;
    }

    /// <summary>Installs the handlers of the coming fall; <paramref name="isCantStanup"/> true means the character gets up again.</summary>
    public void SetRagdoll(bool isCantStanup, Vector3 velocity, bool isPlaySound)
    {
        var body = Me;
        if (body == null) return;
        // Runs when the fall begins and hands the body over from the character's own movement to
        // the ragdoll.
        body.m_OnHit = () =>
        {
            body.isOnRagdoll = true;
            ResetIK(false);
            Commando = myCommand.None;
            // The agent is stopped before it is disabled, and only while it is on the mesh, since
            // Stop needs an active, placed agent.
            if (navMesh != null && navMesh.Enabled && navMesh.IsOnNavMesh)
            {
                navMesh.Stop();
                navMesh.Enabled = false;
            }
            GameObject.Tag = "Untagged";
            // A fresh list drops every attacker's hold at once.
            body.EnemyPosition = new();
            if (m_Rigidbody != null)
            {
                m_Rigidbody.Velocity = velocity;
                m_Rigidbody.IsKinematic = true;
            }
            EnableDisableCoolider(false);
            if (IKAnim != null) IKAnim.Enabled = false;
            ShowIndicator(false);
        };
        // A survivor gets 3 as event time and a handler that blends back to the animation. The
        // dead get an empty handler, which also replaces one left from an earlier fall.
        if (isCantStanup)
        {
            body.m_RagdollEventTime = 3f;
            body.m_OnTimeEnd = () =>
            {
                if (!body.m_GettingUp) return;
                body.BlendToMecanim();
                SetNavmesh(false, null);
            };
        }
        else body.m_OnTimeEnd = () => { };
        body.m_LastEvent = () =>
        {
            if (m_Rigidbody == null) return;
            m_Rigidbody.DetectCollisions = true;
            m_Rigidbody.IsKinematic = false;
        };
        body.m_OnStartTransition = () =>
        {
            // The body may not be getting up, as after a deadly fall; then tag, colliders and
            // navigation stay off.
            if (!body.m_GettingUp) return;
            if (m_Rigidbody != null) m_Rigidbody.IsKinematic = false;
            Commando = myCommand.Free;
            SetNavmesh(true, null);
            ShowIndicator(true);
            if (Anim != null) Anim.Speed = 1f;
            ResetIK(false);
            GameObject.Tag = "Player";
            EnableDisableCoolider(true);
            // Receives the first solid collider, or null if all are triggers or gone. It comes
            // after the colliders are switched on again.
            PassThroughUntilApart.StoodUp(GameObject, AllCollider.FirstOrDefault(c => c != null && !c.IsTrigger));
        };
    }
}
