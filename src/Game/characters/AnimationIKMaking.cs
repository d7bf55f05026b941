namespace Dravik.AnimatorMaker;

/// <summary>
/// Hand and gaze targets for scripted actors: keeps the three targets under "Inverse Kinematics" at their
/// rest pose, eases the three weights toward their flags (at most 3 a second), feeds the animator the
/// conversation values, and hands the animator the targets' first children as goals.
/// </summary>
public class AnimationIKMaking : Behaviour
{
    public CharacterRole myRole;
    public float BodyWeight;
    public bool RHandIK;
    public bool LHandIK;
    public bool HeadIK;
    public float ValMotion;
    public float ValMotionSet;

    [NonSerialized] public Animator? anim;

    /// <summary>Rest pose: right target local position and Euler rotation, left likewise, look point local position.</summary>
    [NonSerialized] public Vector3[] BasicPos = new Vector3[5];

    [NonSerialized] public Transform? RHand;
    [NonSerialized] public Transform? LHand;
    [NonSerialized] public Transform? EyesPoint;
    [NonSerialized] public float LIKwght;
    [NonSerialized] public float RIKwght;
    [NonSerialized] public float HeadWght;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        var ik = Transform.Find("Inverse Kinematics");
        if (ik == null) return;
        RHand = ik.Find("R_HandIK");
        LHand = ik.Find("L_HandIK");
        EyesPoint = ik.Find("EyesPoint");
        if (RHand != null) (BasicPos[0], BasicPos[1]) = (RHand.LocalPosition, RHand.LocalEulerAngles);
        if (LHand != null) (BasicPos[2], BasicPos[3]) = (LHand.LocalPosition, LHand.LocalEulerAngles);
        if (EyesPoint != null) BasicPos[4] = EyesPoint.LocalPosition;
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        if (RHand != null)
        {
            RHand.LocalPosition = BasicPos[0];
            RHand.LocalEulerAngles = BasicPos[1];
        }
        if (LHand != null)
        {
            LHand.LocalPosition = BasicPos[2];
            LHand.LocalEulerAngles = BasicPos[3];
        }
        if (EyesPoint != null) EyesPoint.LocalPosition = BasicPos[4];
        LIKwght = Ease(LIKwght, LHandIK, dt);
        RIKwght = Ease(RIKwght, RHandIK, dt);
        HeadWght = Ease(HeadWght, HeadIK, dt);
        if (anim == null) anim = GetComponent<Animator>();
        if (anim == null) return;
        anim.SetFloat("Turn", 0f, 1f, dt * 2f);
        anim.SetFloat("Motion", ValMotion, 1f, dt * 2f);
        anim.SetInteger("MotionSet", (int)MathF.Floor(ValMotionSet));
    }

    /// <summary>A weight moved toward 1 while its flag is set and toward 0 while it is clear, 3 a second at most.</summary>
    public static float Ease(float weight, bool on, float dt) => MathX.MoveTowards(weight, on ? 1f : 0f, 3f * dt);

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (anim == null) return;
        // A target without its goal child leaves this pass alone.
        if (RHand == null || LHand == null || EyesPoint == null || RHand.ChildCount == 0 || LHand.ChildCount == 0 || EyesPoint.ChildCount == 0) return;
        var r = RHand.GetChild(0);
        var l = LHand.GetChild(0);
        anim.SetIKPosition(AvatarIKGoal.RightHand, r.Position);
        anim.SetIKRotation(AvatarIKGoal.RightHand, r.Rotation);
        anim.SetIKPosition(AvatarIKGoal.LeftHand, l.Position);
        anim.SetIKRotation(AvatarIKGoal.LeftHand, l.Rotation);
        anim.SetIKPositionWeight(AvatarIKGoal.RightHand, RIKwght);
        anim.SetIKRotationWeight(AvatarIKGoal.RightHand, RIKwght);
        anim.SetIKPositionWeight(AvatarIKGoal.LeftHand, LIKwght);
        anim.SetIKRotationWeight(AvatarIKGoal.LeftHand, LIKwght);
        anim.SetLookAtPosition(EyesPoint.GetChild(0).Position);
        anim.SetLookAtWeight(HeadWght, BodyWeight, HeadWght);
    }
}
