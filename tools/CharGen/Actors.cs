using System.Numerics;

namespace CharGen;

/// <summary>
/// Scripted actors: dressed figures that no game logic drives. Their animator plays a conversation pose
/// ("MotionSet") and their hands and gaze follow hand-placed goals under "Inverse Kinematics", eased in
/// and out by <c>AnimationIKMaking</c>; they have no body script, no colliders and no health, so a scene
/// can stand one anywhere as set dressing or for a cutscene.
/// </summary>
internal static class Actors
{
    /// <summary>An actor's pose: the conversation pose, which goals it follows, and where the goals sit
    /// (local to the figure, each goal under its rest node).</summary>
    internal sealed record Pose(float MotionSet, bool RightHand, bool LeftHand, bool Look, float BodyWeight, Vector3 RightGoal, Vector3 LeftGoal, Vector3 LookGoal);

    /// <summary>Template path below content/, the figure's looks and its pose.</summary>
    public static IEnumerable<(string Path, AvatarPlan Plan, Pose Pose)> Templates()
    {
        // The security guard at the lobby's monitors: at work ("Working", 5), his right hand on the desk's
        // keyboard, his eyes on the screens.
        var guard = new AvatarPlan("Male", "SupportCharacter", "Animator/MaleStarring", "", 2.5f, HeadMesh: "Male_Head02", BodyMesh: "Male_Body01",
            Looks: new List<Look>
            {
                new("Shirt", "part:Male/CharacterParts/Shirt/Shirt01", ("Shirt", "Textures/Clothes/Cloth02", "[0.2, 0.25, 0.4]"), ("Body", "Textures/Body/Skin02", "[1, 1, 1]")),
                new("Pants", "part:Male/CharacterParts/Pants/Pants01", ("Pants", "Textures/Clothes/Cloth04", "[0.15, 0.15, 0.18]"), ("Body", "Textures/Body/Skin02", "[1, 1, 1]")),
                new("Shoes", "part:Male/CharacterParts/Shoes/Shoes01", ("Shoes", "Textures/Clothes/Cloth06", "[0.1, 0.1, 0.1]")),
                new("Hair", "part:Male/CharacterParts/Hair/Hair02", ("Hair", "Textures/Clothes/Cloth05", "[0.06, 0.05, 0.04]")),
            },
            HeadTexture: "Textures/Body/Skin02", EyeTexture: "Textures/Eyes/Human01");
        yield return ("Characters/Actor/Guard01", guard,
            new Pose(5f, RightHand: true, LeftHand: false, Look: true, BodyWeight: 0.3f,
                RightGoal: new Vector3(0.08f, -0.22f, 0.16f), LeftGoal: Vector3.Zero, LookGoal: new Vector3(0, -0.35f, 0.5f)));
    }

    public static Node Build(string name, Node skeleton, AvatarPlan plan, Pose pose, bool skinned)
    {
        var root = new Node(name);
        var bip = skeleton;
        bip.Parent = null;
        if (skinned)
            foreach (var n in bip.All().ToList())
                n.Children.RemoveAll(c => c.Name.EndsWith(" Mesh", StringComparison.Ordinal) || c.Name == "Head Nose");
        root.Add(bip);
        root.With($"{{ type: Animator, controller: {plan.Controller}, rootBone: BIP, applyRootMotion: false }}");
        root.With($"{{ type: AnimationIKMaking, myRole: {plan.Role}, BodyWeight: {Node.N(pose.BodyWeight)}, RHandIK: {Flag(pose.RightHand)}, " +
                  $"LHandIK: {Flag(pose.LeftHand)}, HeadIK: {Flag(pose.Look)}, ValMotion: 0, ValMotionSet: {Node.N(pose.MotionSet)} }}");
        Avatar.Dress(root, bip, plan, skinned);
        // The rest nodes stand where the other characters' do; the goals under them are what the pose places.
        var ik = root.Child("Inverse Kinematics");
        ik.Child("R_HandIK", new Vector3(-0.2f, 1.05f, 0.3f)).Child("R_HandGoal", pose.RightGoal);
        ik.Child("L_HandIK", new Vector3(0.2f, 1.05f, 0.3f)).Child("L_HandGoal", pose.LeftGoal);
        ik.Child("EyesPoint", new Vector3(0, 1.6f, 0.6f)).Child("EyesGoal", pose.LookGoal);
        return root;
    }

    private static string Flag(bool b) => b ? "true" : "false";
}
