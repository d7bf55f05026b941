/*
 * Turns a pending hit into motion and times its end. CarryOutHitReaction reads m_HitParts and
 * m_ForceVel, chooses a partial or a full reaction, and the request fields are cleared on the way
 * out. While m_HitReactionUnderway is set, AdvanceRagdoll hands its steps to AdvanceHitReaction,
 * which calls EndHitReaction through m_InternalOnHit when the time is up. That call only raises
 * m_FireAnimatorBlend, so the blend itself starts in the next StateMachineStep.
 */
namespace Dravik.Ragdoll;

// The partial hit reaction: only the hit parts are thrown while the knees hold, then the body blends
// straight back; a strong hit, or one on both knees, becomes a full ragdoll.
public partial class Player_RagdollManager
{
    private void CarryOutHitReaction()
    {
        if (m_HitParts == null || m_HitParts.Length == 0) return;
        if (m_state == RagdollState.Ragdoll)
        {
            CarryOutRagdoll();
            return;
        }
        if (m_GettingUp) m_HitReacWhileGettingUp = true;
        if (m_Animator != null) m_Animator.Enabled = false;
        m_HitReactionTimer = 0f;
        m_state = RagdollState.Ragdoll;
        m_CurrentHitTime = 0f;
        if (!useJoints) DetachBones();
        var force = m_ForceVel ?? Vector3.Zero;
        // Seconds the reaction lasts, growing with the force: a length of 12 against a weight *
        // hitResistance of 60 gives 0.2 s. Without a force it is 0 and ends at the first step.
        m_HitReactionMax = force.Length() / (weight * hitResistance);
        m_HitReactionUnderway = true;
        var knees = m_ConstraintIndices ?? new List<int>();
        // The count test is needed because All is true for an empty list, which would turn every
        // hit on a body without constraints into a full ragdoll.
        if (knees.Count > 0 && knees.All(k => m_HitParts.Contains(k)))
        {
            m_CurrentEventTime = 0f;
            CarryOutRagdoll();
            return;
        }
        bool strong = force.Length() > hitReactionTolerance;
        m_FullRagdoll = strong;
        var hitParts = m_HitParts;
        if (strong)
        {
            m_CurrentEventTime = 0f;
            CarryOutRagdoll();
        }
        else
        {
            enableRagdoll(false);
            foreach (int hit in hitParts)
            {
                foreach (int k in knees)
                {
                    if (k == hit) continue;
                    var info = getBodyPartInfo(k);
                    if (info == null) continue;
                    if (useJoints)
                    {
                        var joint = info.constraintJoint;
                        if (joint == null) continue;
                        joint.XMotion = ConfigurableJointMotion.Locked;
                        joint.YMotion = ConfigurableJointMotion.Locked;
                        joint.ZMotion = ConfigurableJointMotion.Locked;
                        var bone = info.transform;
                        joint.Anchor = bone != null && bone.ChildCount > 0 ? bone.GetChild(0).LocalPosition : Vector3.Zero;
                    }
                    else if (info.rigidBody != null)
                    {
                        info.rigidBody.IsKinematic = true;
                    }
                }
                // Makes StartBlend skip PlaceForGettingUp and AdvanceBlend skip the wait for a
                // get-up clip.
                m_HitReacWhileGettingUp = true;
                m_InternalOnHit = EndHitReaction;
            }
            foreach (int hit in hitParts)
            {
                var rb = getBodyPartInfo(hit)?.rigidBody;
                if (rb != null) rb.Velocity = force;
            }
        }
        if (m_FullRagdoll) m_GettingUp = true;
        m_IgnoreHitInterval = false;
        m_ForceVel = null;
        m_ForceVelocityOveral = null;
        m_HitParts = null;
        m_OnHit?.Invoke();
    }

    private void AdvanceHitReaction(float dt)
    {
        m_HitReactionTimer += dt;
        if (m_HitReactionTimer < m_HitReactionMax) return;
        m_HitReactionUnderway = false;
        m_InternalOnHit?.Invoke();
    }

    private void EndHitReaction()
    {
        // Cleared so that a later full ragdoll, whose time can also run through
        // AdvanceHitReaction, does not end in this callback.
        m_InternalOnHit = null;
        m_FireAnimatorBlend = true;
        m_GettingUpEnableInternal = false;
    }
}
