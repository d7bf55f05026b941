namespace Engine;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once per frame on scaled time, after Update and the tasks.</summary>
    Normal,

    /// <summary>In every fixed step, after FixedUpdate (bodies that follow the pose see it each step).</summary>
    AnimatePhysics,

    /// <summary>Once per frame on real time (menus while the game is paused).</summary>
    UnscaledTime,
}

/// <summary>The four limb goals of the IK pass.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
