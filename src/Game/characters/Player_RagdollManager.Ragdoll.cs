namespace Dravik.Ragdoll;

// The state machine's half of the late step: carrying out requests, the blend back to animation with
// the get-up chosen by the lying side, and the speed clamp of the frame step.
public partial class Player_RagdollManager
{
    /// <summary>Bones at this speed or faster (m/s) are put back and stopped.</summary>
    public const float MaxBoneSpeed = 29f;

    private void StateMachineStep(float dt)
    {
        if (isGetExplo && Time.Now >= exploTimeStamp + 3f) isGetExplo = false;
        m_AcceptHit = true;
        m_CurrentHitTime += dt;
        if (!m_Initialized)
        {
            // A body whose set-up failed has no parts to switch: requests are dropped.
            m_FireHitReaction = m_FireRagdoll = m_FireAnimatorBlend = false;
            return;
        }
        if (m_FireHitReaction)
        {
            m_FireHitReaction = false;
            CarryOutHitReaction();
        }
        if (m_FireRagdoll)
        {
            m_FireRagdoll = false;
            CarryOutRagdoll();
        }
        if (m_FireAnimatorBlend)
        {
            m_FireAnimatorBlend = false;
            if (m_state == RagdollState.Ragdoll) StartBlend();
        }
        if (m_state == RagdollState.Blend) AdvanceBlend(dt);
        else if (m_state == RagdollState.Ragdoll) AdvanceRagdoll(dt);
        else if (m_state == RagdollState.GettingUpAnim)
        {
            // A get-up clip whose end event never comes (a clip without it) must not hold the body for ever.
            _gettingUpFor += dt;
            if (_gettingUpFor >= GetUpTimeout) OnGetUp();
        }
    }

    /// <summary>Seconds a get-up may last before it counts as done: longer than any get-up clip.</summary>
    public const float GetUpTimeout = 4f;

    private float _gettingUpFor;

    private void CarryOutRagdoll()
    {
        enableRagdoll(true);
        m_OnHit?.Invoke();
        m_HitReacWhileGettingUp = false;
        if (m_Animator != null) m_Animator.Enabled = false;
        m_FullRagdoll = true;
        m_state = RagdollState.Ragdoll;
        m_CurrentHitTime = 0f;
        isOnRagdoll = true;
        // A ragdoll can cut a blend or a get-up short: the bones must be physical again.
        EnableDisableRagdoll(true);
        var parts = m_BodyParts!;
        if (!useJoints) DetachBones();
        foreach (var p in parts)
            if (p.rigidBody != null) p.rigidBody.Velocity = m_ForceVelocityOveral ?? p.customVelocity;
        if (m_HitParts is { Length: > 0 } hit && m_ForceVel is { } v)
            foreach (int i in hit)
            {
                var rb = getBodyPartInfo(i)?.rigidBody;
                if (rb != null) rb.Velocity = v;
            }
        m_ForceVel = null;
        m_IgnoreHitInterval = false;
        m_GettingUp = true;
        m_ForceVelocityOveral = null;
        m_HitParts = null;
    }

    private void DetachBones()
    {
        var parts = m_BodyParts!;
        for (int i = 1; i < parts.Length; i++)
            if (parts[i].transform != null) parts[i].transform!.SetParent(Transform, true);
    }

    private void AdvanceRagdoll(float dt)
    {
        if (m_HitReactionUnderway)
        {
            AdvanceHitReaction(dt);
            return;
        }
        m_CurrentEventTime += dt;
        if (m_CurrentEventTime >= m_RagdollEventTime && m_OnTimeEnd != null)
        {
            m_OnTimeEnd();
            return;
        }
        foreach (var p in m_BodyParts!)
            if (p.rigidBody != null && p.extraForce != Vector3.Zero) p.rigidBody.AddForce(p.extraForce, m_ForceMode);
    }

    private void StartBlend()
    {
        isOnRagdoll = false;
        var parts = m_BodyParts!;
        foreach (var p in parts)
        {
            if (p.rigidBody != null)
            {
                p.rigidBody.Drag = 0f;
                p.rigidBody.Velocity = Vector3.Zero;
            }
            if (p.collider != null) p.collider.IsTrigger = false;
        }
        EnableDisableRagdoll(false);
        if (useJoints)
        {
            foreach (int i in m_ConstraintIndices ?? new List<int>())
            {
                var joint = getBodyPartInfo(i)?.constraintJoint;
                if (joint == null) continue;
                joint.XMotion = ConfigurableJointMotion.Free;
                joint.YMotion = ConfigurableJointMotion.Free;
                joint.ZMotion = ConfigurableJointMotion.Free;
            }
        }
        else
        {
            for (int i = 1; i < parts.Length; i++)
                if (parts[i].transform != null && parts[i].orig_parent != null) parts[i].transform!.SetParent(parts[i].orig_parent, true);
        }
        foreach (var p in parts)
        {
            if (p.transform == null) continue;
            p.transitionRotation = p.transform.Rotation;
            p.transitionPosition = p.transform.Position;
        }
        m_CurrentBlendTime = 0f;
        if (m_Animator != null)
        {
            m_Animator.Enabled = true;
            m_Animator.UpdateMode = AnimatorUpdateMode.Normal;
            m_Animator.ApplyRootMotion = true;
        }
        m_state = RagdollState.Blend;
        if (m_GettingUp && !m_HitReacWhileGettingUp) PlaceForGettingUp();
        m_GettingUpEnableInternal = true;
        m_OnStartTransition?.Invoke();
    }

    /// <summary>The get-up state for a body whose hips' orientation node has this forward: "GetUpFront"
    /// when it points up, else "GetUpBack"; and the facing the character takes.</summary>
    public static (bool Front, Vector3 Facing) GetUpSide(Vector3 orientForward, Vector3 orientUp) =>
        orientForward.Y > 0f ? (true, -orientUp) : (false, orientUp);

    private void PlaceForGettingUp()
    {
        if (m_Animator != null) m_Animator.ApplyRootMotion = false;
        var orient = m_OrientTransform!;
        var from = orient.Position + Vector3.UnitY * 0.01f;
        // The character's own capsule and volumes are no ground to stand on.
        var target = Physics.Raycast(from, -Vector3.UnitY, out var hit, 20f, CharacterLayers.GroundMask, exclude: Transform) ? hit.Point : orient.Position;
        var (front, facing) = GetUpSide(orient.Forward, orient.Up);
        if (m_GettingUpEnableInternal && enableGetUpAnimation)
        {
            if (m_Animator != null) m_Animator.CrossFade(front ? nameOfGetUpFromFrontState : nameOfGetUpFromBackState, 0f, 0, 0f);
            facing.Y = 0f;
            if (facing.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(facing));
        }
        // The bones are written back by the blend each frame, so moving the character does not move them now.
        Transform.Position = target;
    }

    private void AdvanceBlend(float dt)
    {
        EnableDisableRagdoll(false);
        var parts = m_BodyParts!;
        var rotations = m_AnimatedRotations!;
        m_AnimatedRootPosition = parts[0].transform!.Position;
        for (int i = 0; i < parts.Length; i++)
            rotations[i] = parts[i].transform != null ? parts[i].transform!.Rotation : Quaternion.Identity;
        m_CurrentBlendTime += dt;
        float t = blendTime <= 0f ? 1f : MathX.Clamp01(m_CurrentBlendTime / blendTime);
        parts[0].transform!.Position = parts[0].transitionPosition + (m_AnimatedRootPosition - parts[0].transitionPosition) * t;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].transform != null) parts[i].transform!.Rotation = Quaternion.Slerp(parts[i].transitionRotation, rotations[i], t);
        if (m_CurrentBlendTime < blendTime) return;
        RestoreAnimatorMode();
        // Only a blend that cross-faded into a get-up clip waits for its end; one that skipped the clip
        // (a partial hit while getting up) is back in animation at once.
        if (m_GettingUp && enableGetUpAnimation && !m_HitReacWhileGettingUp)
        {
            m_state = RagdollState.GettingUpAnim;
            _gettingUpFor = 0f;
        }
        else
        {
            m_LastEvent?.Invoke();
            m_HitReacWhileGettingUp = false;
            m_state = RagdollState.Animated;
        }
        m_OnBlendEnd?.Invoke();
    }

    /// <summary>End of the frame step while ragdolled: a bone flung at <see cref="MaxBoneSpeed"/> or more
    /// is put back in place and stopped. Skipped while time stands still (no frame time to divide by).</summary>
    private void SpeedClamp(float dt)
    {
        if (m_BodyParts == null || dt <= 0f) return;
        for (int i = 0; i < m_BodyParts.Length; i++)
        {
            var p = m_BodyParts[i];
            if (p.rigidBody == null || p.transform == null) continue;
            if (p.rigidBody.Velocity.Length() < MaxBoneSpeed) continue;
            p.customVelocity = (p.rigidBody.Position - p.previusPosition) / dt;
            if (i < RagdollBones.Count) p.transform.LocalPosition = RagdollBones[i].VectPos;
            p.rigidBody.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Remembers where each bone's body is, for the next frame's clamp.</summary>
    private void RecordPreviousPositions()
    {
        if (m_BodyParts == null) return;
        foreach (var p in m_BodyParts)
            if (p.rigidBody != null) p.previusPosition = p.rigidBody.Position;
    }
}
