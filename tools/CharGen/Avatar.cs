using System.Numerics;

namespace CharGen;

/// <summary>What a character template is: its gender, role, controllers and what it carries.</summary>
internal sealed record AvatarPlan(string Gender, string Role, string Controller, string IkController, float Danger, string? ZombieTipe = null,
    string? BasicTask = null, string? HeadMesh = null, string? BodyMesh = null, IReadOnlyList<Look>? Looks = null, string? HeadTexture = null,
    string? EyeTexture = null, string Skin = "[1, 1, 1]", Vector3? Scale = null);

/// <summary>A worn mesh baked into a model template: renderer object name, mesh, and per material a texture and tint.</summary>
internal sealed record Look(string Name, string Mesh, params (string Material, string Texture, string Color)[] Materials);

/// <summary>
/// Builds a character template from a skeleton: the body and its role's components on the root, the
/// eleven ragdoll bones with bodies, colliders, collider scripts and limited joints, the thigh sources,
/// the grab points the skeleton brings, and the child nodes the characters' code looks up.
/// </summary>
internal static class Avatar
{
    // Part order of the body: hips, chest, head, left and right upper arm, forearm, thigh, calf.
    private static readonly string[] Bones =
        { "Pelvis", "Spine1", "Head", "L UpperArm", "R UpperArm", "L Forearm", "R Forearm", "L Thigh", "R Thigh", "L Calf", "R Calf" };

    private static readonly string[] Parts =
        { "Spine", "Chest", "Head", "LeftShoulder", "RightShoulder", "LeftElbow", "RightElbow", "LeftHip", "RightHip", "LeftKnee", "RightKnee" };

    // Joint of each part to its parent part: the part it hangs from, the axis along the bone, swing and twist limits (degrees).
    private static readonly (int Parent, Vector3 Axis, float Swing, float Twist)[] Joints =
    {
        (-1, Vector3.UnitY, 0, 0),
        (0, Vector3.UnitY, 25, 15),
        (1, Vector3.UnitY, 40, 35),
        (1, -Vector3.UnitY, 80, 40),
        (1, -Vector3.UnitY, 80, 40),
        (3, -Vector3.UnitY, 70, 10),
        (4, -Vector3.UnitY, 70, 10),
        (0, -Vector3.UnitY, 55, 15),
        (0, -Vector3.UnitY, 55, 15),
        (7, -Vector3.UnitY, 70, 5),
        (8, -Vector3.UnitY, 70, 5),
    };

    private static string Collider(int part) => part switch
    {
        0 => "{ type: BoxCollider, size: [0.3, 0.2, 0.2], center: [0, 0.02, 0] }",
        1 => "{ type: BoxCollider, size: [0.34, 0.36, 0.22], center: [0, 0.16, 0] }",
        2 => "{ type: SphereCollider, radius: 0.12, center: [0, 0.12, 0.01] }",
        3 or 4 => "{ type: CapsuleCollider, radius: 0.05, height: 0.28, direction: 1, center: [0, -0.14, 0] }",
        5 or 6 => "{ type: CapsuleCollider, radius: 0.045, height: 0.36, direction: 1, center: [0, -0.18, 0] }",
        7 or 8 => "{ type: CapsuleCollider, radius: 0.075, height: 0.44, direction: 1, center: [0, -0.21, 0] }",
        _ => "{ type: CapsuleCollider, radius: 0.06, height: 0.48, direction: 1, center: [0, -0.24, 0] }",
    };

    public static Node Build(string name, Node skeleton, AvatarPlan plan, bool skinned)
    {
        var root = new Node(name) { Scale = plan.Scale };
        var bip = skeleton;
        bip.Parent = null;
        string rootName = plan.Gender + "_BIP";
        if (skinned)
        {
            // The skinned meshes replace the rigid segments the skeleton brings for animation checks.
            foreach (var n in bip.All().ToList())
                n.Children.RemoveAll(c => c.Name.EndsWith(" Mesh", StringComparison.Ordinal) || c.Name == "Head Nose");
        }
        root.Add(bip);
        bool player = plan.Role == "MainPlayer", zombie = plan.Role is "Zombie" or "ZombieBoss", friend = plan.Role == "SupportCharacter";
        // A zombie's line of sight ends on the player's own collider, or on a bone of a body that lies.
        if (player) root.Tag = "Player";

        var bones = new List<string>();
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = bip.Find(rootName + " " + Bones[i]) ?? throw new InvalidOperationException($"{name}: no bone {Bones[i]}");
            bones.Add(bone.PathFrom(root));
            bone.Layer = "ColliderLayer";
            bone.Tag = "BodyPart";
            bone.With("{ type: Rigidbody, mass: 3.25, isKinematic: true, useGravity: false, angularDrag: 0.5 }");
            bone.With(Collider(i)[..^2] + ", isTrigger: true }");
            bone.With($"{{ type: DravikBodyColliderScript, bodyPart: {Parts[i]}, index: {i}, ParentObject: {{ ref: \".\" }}, m_ParentRagdollManager: {{ ref: \".\" }} }}");
            var j = Joints[i];
            if (j.Parent >= 0)
            {
                bone.With($"{{ type: CharacterJoint, connectedBody: {{ ref: \"{{PARENT{j.Parent}}}\" }}, axis: {Node.V(j.Axis)}, swingLimit: {Node.N(j.Swing)}, lowTwistLimit: {Node.N(-j.Twist)}, highTwistLimit: {Node.N(j.Twist)} }}");
            }
        }
        // Joints name their parent part by its path.
        foreach (var n in root.All())
            for (int c = 0; c < n.Components.Count; c++)
                for (int i = 0; i < bones.Count; i++)
                    n.Components[c] = n.Components[c].Replace($"{{PARENT{i}}}", bones[i]);

        foreach (var side in new[] { "R", "L" })
        {
            var thigh = bip.Find(rootName + $" {side} Thigh")!;
            thigh.With("{ type: AudioSource, volume: 0.6, spatialBlend: 1 }");
            if (friend)
            {
                var calf = bip.Find(rootName + $" {side} Calf")!;
                var knocker = new Node("KNOCKER") { Position = new Vector3(0, -0.3f, 0.05f), Tag = "KNOCKER", Parent = calf };
                knocker.With("{ type: SphereCollider, radius: 0.09, isTrigger: true }");
                calf.Children.Insert(0, knocker);
            }
        }
        if (player) bip.Find(rootName + " L Hand")!.Child("HoldPos", new Vector3(0, -0.1f, 0.05f));

        var ragdoll = string.Join(", ", bones.Select(b => $"{{ theObject: {{ ref: \"{b}\" }} }}"));
        root.With($"{{ type: Player_RagdollManager, myRole: {plan.Role}, gender: {plan.Gender}, isZombie: {(zombie ? "true" : "false")}, DangerousLevel: {Node.N(plan.Danger)}, RagdollBones: [{ragdoll}] }}");
        root.With($"{{ type: Animator, controller: {plan.Controller}, rootBone: BIP, applyRootMotion: {(player ? "true" : "false")}, enabled: false }}");
        root.With(player
            ? "{ type: Rigidbody, mass: 70, isKinematic: false, constraints: FreezeRotation }"
            : "{ type: Rigidbody, mass: 70, isKinematic: true, useGravity: false }");
        root.With("{ type: CapsuleCollider, radius: 0.28, height: 1.8, center: [0, 0.9, 0] }");
        root.With("{ type: AudioSource, spatialBlend: 1 }");
        if (zombie)
        {
            root.With($"{{ type: EnemyBehavior, zombieTipe: {plan.ZombieTipe ?? "Walker"}, BasicTask: {plan.BasicTask ?? "Idle"} }}");
            root.With("{ type: NavMeshAgent, enabled: false, speed: 0.75, radius: 0.3, height: 1.8 }");
            root.With("{ type: SphereCollider, radius: 0.7, center: [0, 1, 0.2], isTrigger: true }");
        }
        else if (friend)
        {
            root.With("{ type: NPCBehaviour }");
            root.With("{ type: NavMeshAgent, enabled: false, speed: 2.25, radius: 0.3, height: 1.8 }");
            root.With("{ type: SphereCollider, radius: 0.8, center: [0, 1, 0], isTrigger: true }");
        }
        else
        {
            root.With("{ type: DKPlayerControl }");
            root.With("{ type: WeaponBehavior }");
            root.With("{ type: LineRenderer, enabled: false }");
            // The shot capsule: the controller makes it solid and lowers its centre to 0.6 m, so it is no taller
            // than 1.2 m or it would hold the player up off the floor.
            root.With("{ type: CapsuleCollider, radius: 0.4, height: 1.2, center: [0, 0.6, 0], isTrigger: true }");
        }

        Dress(root, bip, plan, skinned);

        var marker = root.Child("MyPowerIndicator", new Vector3(0, 2.1f, 0));
        if (friend) FriendMarks(marker);
        else if (plan.Role == "ZombieBoss") ZombieMarks(marker, shown: true);
        else if (zombie) ZombieMarks(marker, shown: false);
        else marker.Child("Power");
        var ik = root.Child("Inverse Kinematics");
        ik.With($"{{ type: Animator, controller: {plan.IkController} }}");
        ik.Child("R_HandIK", new Vector3(-0.2f, 1.05f, 0.3f)).Child("R_HandGoal");
        ik.Child("L_HandIK", new Vector3(0.2f, 1.05f, 0.3f)).Child("L_HandGoal");
        ik.Child("EyesPoint", new Vector3(0, 1.6f, 0.6f)).Child("EyesGoal");
        if (friend)
        {
            ik.Child("R_FootIK", new Vector3(-0.1f, 0.05f, 0));
            ik.Child("L_FootIK", new Vector3(0.1f, 0.05f, 0));
        }
        else
        {
            var swing = ik.Child("SwingIK");
            swing.Child("R_FootIK", new Vector3(-0.1f, 0.05f, 0));
            swing.Child("L_FootIK", new Vector3(0.1f, 0.05f, 0));
        }
        if (!player) ik.Child("Detector", new Vector3(0, 1.6f, 0.12f));
        else
        {
            // The aim frame sits at the feet, as the hand targets do: an aimed gun puts the muzzle node at the
            // weapon's right-hand position in this frame, so a raised frame would lift the shot over a head.
            var direction = root.Child("Direction");
            direction.Child("Detector", new Vector3(0, 1.6f, 0.12f));
            direction.Child("BodyDirection", new Vector3(0, 1.2f, 1));
            direction.Child("ShotDirection", new Vector3(0, 1.4f, 0.5f));
            direction.Child("MyShootDetector", new Vector3(0, 1.4f, 0.3f));
            root.Child("Spotlight", new Vector3(0, 1.5f, 0.2f)).With("{ type: Light, Type: Spot, Intensity: 1.2, Range: 12, SpotAngle: 50, enabled: false }");
            root.Child("Backpack", new Vector3(0, 1.3f, -0.2f));
            var sign = root.Child("Sign", new Vector3(0, 2.2f, 0));
            sign.Active = false;
            sign.Scale = new Vector3(MarkUnit);
            sign.With("{ type: RectTransform, SizeDelta: [50, 50] }");
            sign.With("{ type: Canvas, RenderMode: WorldSpace }");
            sign.With("{ type: Image, Sprite: UIItems/Image/UI/TalkSign, RaycastTarget: false }");
            sign.With("{ type: FacesCamera }");
            root.Child("Obstacle").With("{ type: NavMeshObstacle, enabled: false }");
        }
        return root;
    }

    /// <summary>The head, the body and the worn parts of <paramref name="plan"/> on the figure.</summary>
    public static void Dress(Node root, Node bip, AvatarPlan plan, bool skinned)
    {
        if (plan.HeadMesh is not null)
        {
            var head = root.Child("Head");
            // The parasite's whole body is its "head" mesh: its "Body" material takes the same flesh.
            head.With(Renderer(plan.HeadMesh, ("Head", plan.HeadTexture, plan.Skin), ("Eyes", plan.EyeTexture, "[1, 1, 1]"), ("Body", plan.HeadTexture, plan.Skin)));
        }
        else
        {
            // Without the head mesh the face shapes still have names to set, so dressing can be checked.
            var head = root.Child("Head");
            head.With("{ type: SkinnedMeshRenderer, Shape: None, BlendShapes: [{ Name: FaceThin }, { Name: FaceFat }, { Name: BrowLow }, { Name: BrowHigh }, { Name: NoseSmall }, { Name: NoseBig }, { Name: EyesSmall }, { Name: EyesBig }, { Name: JawIn }, { Name: JawOut }, { Name: Smile }, { Name: Frown }] }");
        }
        if (plan.BodyMesh is not null && skinned)
            bip.Add(new Node("Body")).With(Renderer(plan.BodyMesh, ("Body", plan.HeadTexture, plan.Skin)));
        foreach (var look in plan.Looks ?? Array.Empty<Look>())
            bip.Add(new Node(look.Name)).With(Renderer(look.Mesh, look.Materials.Select(m => (m.Material, (string?)m.Texture, m.Color)).ToArray()));
    }

    /// <summary>Metres per reference unit of the marks drawn over heads: a 46-unit badge is 28 cm, some 30
    /// pixels across from the play camera a few metres off.</summary>
    private const float MarkUnit = 0.006f;

    /// <summary>A survivor's marks: a small world canvas the body keeps 0.75 m over the head bone, facing
    /// the camera. Its pivot sits high so the bar comes down to just over the hair. The health bar lies
    /// along the bottom, the talk sign (left) and the give button
    /// (right) above it; both start hidden, the orders and the give range show them. Only the give button
    /// takes taps, so a tap on the bar or the sign falls through to the character.</summary>
    private static void FriendMarks(Node marker)
    {
        marker.Scale = new Vector3(MarkUnit);
        marker.With("{ type: RectTransform, Pivot: [0.5, 0.8], SizeDelta: [110, 64] }");
        marker.With("{ type: Canvas, RenderMode: WorldSpace }");

        HealthBar(marker, "#62D36EFF");

        var give = marker.Child("cmdGive");
        give.Active = false;
        give.With("{ type: RectTransform, AnchorMin: [0.5, 0], AnchorMax: [0.5, 0], Pivot: [0.5, 0], AnchoredPosition: [25, 16], SizeDelta: [46, 46] }");
        give.With("{ type: Image, Sprite: UIItems/Image/UI/GiveSign }");
        give.With("{ type: Button }");

        var sign = marker.Child("Sign");
        sign.Active = false;
        sign.With("{ type: RectTransform, AnchorMin: [0.5, 0], AnchorMax: [0.5, 0], Pivot: [0.5, 0], AnchoredPosition: [-25, 16], SizeDelta: [46, 46] }");
        sign.With("{ type: Image, Sprite: UIItems/Image/UI/TalkSign, RaycastTarget: false }");
    }

    /// <summary>A zombie's marks: the health bar only. The boss's bar is shown and follows its health; an
    /// ordinary zombie's stays hidden, for nothing fills it.</summary>
    private static void ZombieMarks(Node marker, bool shown)
    {
        marker.Scale = new Vector3(MarkUnit);
        marker.With("{ type: RectTransform, Pivot: [0.5, 0.8], SizeDelta: [110, 64] }");
        marker.With("{ type: Canvas, RenderMode: WorldSpace }");
        HealthBar(marker, "#D8453BFF").Active = shown;
    }

    private static Node HealthBar(Node marker, string fill)
    {
        var power = marker.Child("Power");
        power.With("{ type: RectTransform, AnchorMin: [0.5, 0], AnchorMax: [0.5, 0], Pivot: [0.5, 0], SizeDelta: [92, 12] }");
        power.With("{ type: Image, Color: '#0B0E12D8', RaycastTarget: false }");
        power.With("{ type: Slider, Value: 1, Interactable: false, FillRect: { ref: MyPowerIndicator/Power/FillArea/Fill } }");
        var area = power.Child("FillArea");
        area.With("{ type: RectTransform, AnchorMin: [0, 0], AnchorMax: [1, 1], SizeDelta: [-4, -4] }");
        area.Child("Fill")
            .With("{ type: RectTransform, AnchorMin: [0, 0], AnchorMax: [1, 1], Pivot: [0, 0.5], SizeDelta: [0, 0] }")
            .With($"{{ type: Image, Color: '{fill}', RaycastTarget: false }}");
        return power;
    }

    private static string Renderer(string mesh, params (string Material, string? Texture, string Color)[] materials)
    {
        var mats = string.Join(", ", materials.Select(m => m.Texture is null
            ? $"{{ Name: {m.Material}, Color: {m.Color} }}"
            : $"{{ Name: {m.Material}, Texture: Characters/Parts/{m.Texture}, Color: {m.Color} }}"));
        return $"{{ type: SkinnedMeshRenderer, SharedMesh: Characters/Mesh/{mesh}, Materials: [{mats}] }}";
    }
}
