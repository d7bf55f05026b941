namespace Engine;

/// <summary>Humanoid bones, found on our skeletons by the bone names in <see cref="HumanoidMap"/>.</summary>
public enum HumanBodyBones
{
    Hips,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    LeftToes,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    RightToes,
    LeftEye,
    RightEye,
    Jaw,
}

/// <summary>
/// Bone names of the humanoid mapping, matched like clip curves (exactly, or as the end of a name after
/// a space or an underscore), so "L Thigh" finds "Male_BIP L Thigh" and "Female_BIP L Thigh".
/// </summary>
public static class HumanoidMap
{
    public static readonly string[] BoneNames =
    {
        "Pelvis", "Spine", "Spine1", "Spine2", "Neck", "Head",
        "L Clavicle", "L UpperArm", "L Forearm", "L Hand",
        "R Clavicle", "R UpperArm", "R Forearm", "R Hand",
        "L Thigh", "L Calf", "L Foot", "L Toe0",
        "R Thigh", "R Calf", "R Foot", "R Toe0",
        "L Eye", "R Eye", "Jaw",
    };

    public static string NameOf(HumanBodyBones bone) => BoneNames[(int)bone];

    /// <summary>True when <paramref name="boneName"/> is <paramref name="name"/> or ends with it after a space or underscore.</summary>
    public static bool Matches(string boneName, string name)
    {
        if (boneName == name) return true;
        int cut = boneName.Length - name.Length - 1;
        return cut >= 0 && boneName.EndsWith(name, StringComparison.Ordinal) && boneName[cut] is ' ' or '_';
    }

    /// <summary>The first node under <paramref name="root"/> (itself included, depth first, inactive ones too)
    /// that <see cref="Matches"/> the name. Depth first, a bone comes before anything hung below it, such as
    /// a part's child named "Head" under the head bone.</summary>
    public static Transform? FindBone(Transform root, string name)
    {
        if (!root.Destroyed && Matches(root.Name, name)) return root;
        // By index: a character's first look or grab resolves its bones mid-play, and an enumerator per
        // node was garbage.
        var children = root.ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindBone(children[i], name);
            if (f is not null) return f;
        }
        return null;
    }
}
