namespace Dravik.Ragdoll;

/// <summary>
/// The ragdoll base of a character's body: the eleven part records, the request flags of the state
/// machine and its events. Requests (<see cref="StartRagdoll(int[], Vector3?, Vector3?, bool)"/>,
/// <see cref="BlendToMecanim"/>, <see cref="StartHitReaction(int[], Vector3, bool)"/>) only set flags; the
/// body's late step carries them out after the animator has posed the skeleton.
/// </summary>
public abstract partial class Dravik_RagdollManager : Behaviour
{
    public enum RagdollState
    {
        Ragdoll = 0,
        Blend = 1,
        GettingUpAnim = 2,
        Animated = 3,
    }

    public enum HitIntervals
    {
        Always = 0,
        OnBlend = 1,
        OnGettingUp = 2,
        OnAnimated = 3,
        Timed = 4,
    }

    /// <summary>One ragdoll part: its bone, body and collider, and the pose a blend starts from.</summary>
    public class BodyPartInfo
    {
        public BodyParts bodyPart = BodyParts.None;
        public int index = -1;
        public Transform? transform;
        public Transform? orig_parent;
        public Collider? collider;
        public Rigidbody? rigidBody;
        /// <summary>World pose of the bone when the blend back began.</summary>
        public Vector3 transitionPosition;
        public Quaternion transitionRotation = Quaternion.Identity;
        /// <summary>Added every late step while ragdolled (velocity change); nothing sets it but zero.</summary>
        public Vector3 extraForce;
        public ConfigurableJoint? constraintJoint;
        /// <summary>World position of the body at the end of the last frame step (metres).</summary>
        public Vector3 previusPosition;
        /// <summary>Velocity a full ragdoll without an overall velocity gives the bone (m/s).</summary>
        public Vector3 customVelocity;
    }

    public PlayerMotion MyMotion = PlayerMotion.None;

    /// <summary>The eleven bones in <see cref="BodyParts"/> order; <c>VectPos</c> receives each bone's
    /// initial local position.</summary>
    public List<StringVector> RagdollBones = new();

    public bool useJoints = true;

    /// <summary>Seconds; <see cref="m_CurrentHitTime"/> starts at this value.</summary>
    public float hitTimeInterval = 0.25f;

    [NonSerialized] public bool isOnRagdoll;

    /// <summary>Seconds a full ragdoll lasts before <see cref="m_OnTimeEnd"/> fires.</summary>
    public float m_RagdollEventTime = 6f;

    [NonSerialized] public float m_CurrentHitTime;
    [NonSerialized] public float m_CurrentBlendTime;
    [NonSerialized] public BodyPartInfo[]? m_BodyParts;
    [NonSerialized] public Animator? m_Animator;
    [NonSerialized] public bool m_RagdollEnabled = true;
    [NonSerialized] public AnimatorUpdateMode m_InitialMode;
    [NonSerialized] public bool m_InitialRootMotion;
    [NonSerialized] public bool m_FireHitReaction;
    [NonSerialized] public Vector3? m_ForceVel;
    [NonSerialized] public bool m_FireAnimatorBlend;
    [NonSerialized] public bool m_FireRagdoll;
    [NonSerialized] public Vector3? m_ForceVelocityOveral;
    [NonSerialized] public bool m_FullRagdoll;
    [NonSerialized] public bool m_GettingUpEnableInternal = true;
    [NonSerialized] public bool m_GettingUp;
    [NonSerialized] public bool m_HitReacWhileGettingUp;
    [NonSerialized] public float m_CurrentEventTime;
    [NonSerialized] public RagdollState m_state = RagdollState.Animated;
    [NonSerialized] public bool m_Initialized;
    [NonSerialized] public int m_ActiveLayer;
    [NonSerialized] public int m_InactiveLayer;
    [NonSerialized] public List<int>? m_ConstraintIndices;
    [NonSerialized] public VoidFunc? m_OnBlendEnd;
    [NonSerialized] public VoidFunc? m_OnTimeEnd;
    [NonSerialized] public VoidFunc? m_InternalOnHit;
    [NonSerialized] public VoidFunc? m_LastEvent;
    [NonSerialized] public VoidFunc? m_OnGetUp;
    [NonSerialized] public VoidFunc? m_OnHit;
    [NonSerialized] public VoidFunc? m_OnStartTransition;
    [NonSerialized] public Transform? m_RootTransform;
    [NonSerialized] public Vector3 m_AnimatedRootPosition;
    [NonSerialized] public Quaternion[]? m_AnimatedRotations;
    [NonSerialized] public float m_HitReactionTimer;
    [NonSerialized] public float m_HitReactionMax;
    [NonSerialized] public bool m_HitReactionUnderway;
    [NonSerialized] public bool m_AcceptHit = true;
    [NonSerialized] public bool m_IgnoreHitInterval;
    [NonSerialized] public int[]? m_HitParts;
    public ForceMode m_ForceMode = ForceMode.VelocityChange;
    public string activeColLayerName = "ColliderLayer";
    public string inactiveColLayerName = "ColliderInactiveLayer";

    public ForceMode ExtraForceMode { get => m_ForceMode; set => m_ForceMode = value; }
    public bool Initialized => m_Initialized;
    public bool AcceptHit => m_AcceptHit;
    public float RagdollEventTime { get => m_RagdollEventTime; set => m_RagdollEventTime = value; }
    public RagdollState State => m_state;
    public bool IsGettingUp => m_GettingUp;
    public bool IsFullRagdoll => m_FullRagdoll;
    public Transform? RootTransform => m_RootTransform;
    public VoidFunc? OnBlendEnd { get => m_OnBlendEnd; set => m_OnBlendEnd = value; }
    public VoidFunc? OnGetUpEvent { get => m_OnGetUp; set => m_OnGetUp = value; }
    public VoidFunc? LastEvent { get => m_LastEvent; set => m_LastEvent = value; }
    public VoidFunc? OnTimeEnd { get => m_OnTimeEnd; set => m_OnTimeEnd = value; }
    public VoidFunc? OnHit { get => m_OnHit; set => m_OnHit = value; }
    public VoidFunc? OnStartTransition { get => m_OnStartTransition; set => m_OnStartTransition = value; }

    public abstract int BodypartCount { get; }

    /// <summary>Resolves the collider layers; subclasses build the part records after it.</summary>
    public virtual void Initialize()
    {
        m_ActiveLayer = Layers.NameToLayer(activeColLayerName);
        if (m_ActiveLayer < 0) Log.Error("Cannot find " + activeColLayerName + " layer. Does it exist.");
        m_InactiveLayer = Layers.NameToLayer(inactiveColLayerName);
        if (m_InactiveLayer < 0) Log.Error("Cannot find " + inactiveColLayerName + " layer. Does it exist.");
        m_CurrentHitTime = hitTimeInterval;
    }

    /// <summary>Kept for the parts' interface: the guard is never opened, so the parts are switched by
    /// <see cref="EnableDisableRagdoll"/> alone.</summary>
    public virtual void enableRagdoll(bool gravity)
    {
        if (m_RagdollEnabled) return;
        if (m_BodyParts == null) return;
        foreach (var p in m_BodyParts)
        {
            if (p.collider != null) p.collider.IsTrigger = false;
            if (p.rigidBody != null)
            {
                p.rigidBody.UseGravity = gravity;
                p.rigidBody.IsKinematic = false;
            }
            if (p.transform != null && m_ActiveLayer >= 0) p.transform.GameObject.Layer = m_ActiveLayer;
        }
        m_RagdollEnabled = true;
        m_CurrentBlendTime = 0f;
    }

    public abstract void EnableDisableRagdoll(bool isEnable);

    public abstract bool addBodyColliderScripts();

    /// <summary>The record of part <paramref name="part"/>, or null past the records.</summary>
    public BodyPartInfo? getBodyPartInfo(int part) =>
        m_BodyParts != null && part >= 0 && part < m_BodyParts.Length ? m_BodyParts[part] : null;

    /// <summary>Replaces the constraint joints by world-anchored free joints on the listed parts.</summary>
    public void createConstraints(List<int> indices)
    {
        if (m_ConstraintIndices != null)
        {
            foreach (int i in m_ConstraintIndices)
            {
                var info = getBodyPartInfo(i);
                if (info?.constraintJoint != null)
                {
                    DestroyImmediate(info.constraintJoint);
                    info.constraintJoint = null;
                }
            }
            m_ConstraintIndices = null;
        }
        m_ConstraintIndices = indices;
        if (!useJoints) return;
        foreach (int i in indices)
        {
            var info = getBodyPartInfo(i);
            if (info == null || info.transform == null) continue;
            var joint = info.transform.GameObject.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = null;
            joint.Anchor = Vector3.Zero;
            joint.LinearLimit = 0f;
            joint.XMotion = ConfigurableJointMotion.Free;
            joint.YMotion = ConfigurableJointMotion.Free;
            joint.ZMotion = ConfigurableJointMotion.Free;
            joint.AngularXMotion = ConfigurableJointMotion.Free;
            joint.AngularYMotion = ConfigurableJointMotion.Free;
            joint.AngularZMotion = ConfigurableJointMotion.Free;
            joint.ConfiguredInWorldSpace = true;
            info.constraintJoint = joint;
        }
    }

    /// <summary>Requests a full ragdoll; the bones turn solid and fall at once, the rest follows in
    /// the next late step. A later request of the same frame replaces this one's parts and velocities.</summary>
    public void StartRagdoll(int[]? hit_parts, Vector3? hitForce, Vector3? overallHitForce, bool ignoreHitInverval)
    {
        isOnRagdoll = true;
        MyMotion = PlayerMotion.OnRagdoll;
        EnableDisableRagdoll(true);
        m_HitParts = hit_parts;
        m_HitReacWhileGettingUp = false;
        m_CurrentEventTime = 0f;
        m_IgnoreHitInterval = ignoreHitInverval;
        m_ForceVelocityOveral = overallHitForce;
        m_ForceVel = hitForce;
        m_FireRagdoll = true;
    }

    /// <summary>Requests the return to animation; dropped at the next late step outside <c>Ragdoll</c>.</summary>
    public void BlendToMecanim()
    {
        if (m_BodyParts != null)
            foreach (var p in m_BodyParts) p.extraForce = Vector3.Zero;
        isOnRagdoll = false;
        m_FireAnimatorBlend = true;
    }

    /// <summary>Requests a partial hit reaction of the listed parts, carried out before a ragdoll
    /// request of the same frame.</summary>
    public void StartHitReaction(int[]? hit_parts, Vector3 forceVelocity, bool ignoreHitInterval)
    {
        m_HitParts = hit_parts;
        m_ForceVel = forceVelocity;
        m_IgnoreHitInterval = ignoreHitInterval;
        m_FireHitReaction = true;
    }

    /// <summary>Animation event at the end of each get-up clip.</summary>
    public void OnGetUp()
    {
        m_GettingUp = false;
        RestoreAnimatorMode();
        m_HitReacWhileGettingUp = false;
        m_state = RagdollState.Animated;
        m_OnGetUp?.Invoke();
        m_LastEvent?.Invoke();
    }

    protected void RestoreAnimatorMode()
    {
        if (m_Animator == null) return;
        m_Animator.UpdateMode = m_InitialMode;
        m_Animator.ApplyRootMotion = m_InitialRootMotion;
    }
}
