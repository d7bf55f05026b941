/*
 * Supplies the fixtures of the animation tests: a host stepped by hand, single bones, an animator
 * with its controller, a small body and a yaw reading. A test creates the host first, builds
 * objects under it, runs frames, then reads bone rotations back through Yaw.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Animation;

/// <summary>Small skeletons and a headless host on a manual clock for the animation tests.</summary>
internal static class AnimKit
{
    /// <summary>
    /// The maximum delta is raised to 10 s so that long test frames, such as 2.95 s, reach the
    /// animators uncut. Each host gets a data folder of its own.
    /// </summary>
    public static HeadlessHost Host(float frameDelta = 0.1f)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-anim-tests", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(TestEngines.Options(dir)) { FrameDelta = frameDelta };
        host.Engine.Time.MaximumDelta = 10f;
        return host;
    }

    /// <summary>
    /// Parents without keeping the world pose, then sets the offset, so localPosition is relative
    /// to the parent.
    /// </summary>
    public static Transform Bone(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>An object with an animator and a controller parsed from YAML.</summary>
    public static Animator Animated(string controllerYaml, string name = "Char")
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = AnimatorController.Parse(controllerYaml);
        return a;
    }

    /// <summary>A humanoid chain: Skel (hips at 1 m) with spine, neck, head, right arm and left leg.</summary>
    public static Dictionary<string, Transform> Humanoid(Transform root)
    {
        // Keys are the names without the "Skel_BIP" prefix. Offsets add up along the chain: the
        // head sits at 1 + 0.1 + 0.15 + 0.25 + 0.1 = 1.6 m and the foot at 1 - 0.9 = 0.1 m above
        // the root.
        var b = new Dictionary<string, Transform>();
        b["BIP"] = Bone(root, "Skel_BIP", new Vector3(0, 1, 0));
        b["Pelvis"] = Bone(b["BIP"], "Skel_BIP Pelvis", Vector3.Zero);
        b["Spine"] = Bone(b["Pelvis"], "Skel_BIP Spine", new Vector3(0, 0.1f, 0));
        b["Spine1"] = Bone(b["Spine"], "Skel_BIP Spine1", new Vector3(0, 0.15f, 0));
        b["Neck"] = Bone(b["Spine1"], "Skel_BIP Neck", new Vector3(0, 0.25f, 0));
        b["Head"] = Bone(b["Neck"], "Skel_BIP Head", new Vector3(0, 0.1f, 0));
        b["R UpperArm"] = Bone(b["Spine1"], "Skel_BIP R UpperArm", new Vector3(0.2f, 0.2f, 0));
        b["R Forearm"] = Bone(b["R UpperArm"], "Skel_BIP R Forearm", new Vector3(0, -0.3f, 0));
        b["R Hand"] = Bone(b["R Forearm"], "Skel_BIP R Hand", new Vector3(0, -0.3f, 0));
        b["L Thigh"] = Bone(b["Pelvis"], "Skel_BIP L Thigh", new Vector3(-0.1f, 0, 0));
        b["L Calf"] = Bone(b["L Thigh"], "Skel_BIP L Calf", new Vector3(0, -0.45f, 0));
        b["L Foot"] = Bone(b["L Calf"], "Skel_BIP L Foot", new Vector3(0, -0.45f, 0));
        return b;
    }

    /// <summary>
    /// Turns +Z by q and measures its heading on the ground plane, in degrees from -180 to 180. A
    /// quarter turn that carries +Z to +X gives Atan2(1, 0) = 90.
    /// </summary>
    public static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }
}
