/*
 * Prepares a character's body in two passes. Awake looks up scene objects, audio sources and the
 * skeleton by name, and DiscoverBones walks the skeleton to fill BodyPart and the grab points in
 * ListBodyIKPart. Start then calls Initialize, which builds m_BodyParts from RagdollBones, not
 * from that walk, and sets m_Initialized only when all eleven bones are complete; until then
 * StateMachineStep drops its requests. EnableDisableRagdoll switches those same records between
 * animation and physics, both here and during play. addBodyColliderScripts stands apart and works
 * on RagdollBones and the animator alone.
 */
using Dravik.Manager;
using Engine.UI;

namespace Dravik.Ragdoll;

// Creation of a body: what it finds on its character and under its skeleton, and the initialisation
// of its part records before the first frame.
public partial class Player_RagdollManager
{
    /// <summary>
    /// The scene lookups accept a missing object and leave their field null, so code that uses the
    /// map, camera, detector or foot audio has to check for null.
    /// </summary>
    protected override void Awake()
    {
        Healty = 100f;
        CharacterLayers.Configure();
        NameFootsteps();
        GameObject.Layer = CharacterLayers.BodyLayer(isZombie);
        m_Animator = GetComponent<Animator>();
        BodyPart = new List<Transform>();
        EnemyPosition = new List<PlayerPositionVector>(AttackersAtOnce);
        // A zombie's first grab of a game then takes one of these: the garbage of a crowd's first minute.
        while (_attackerEntries.Count < AttackersAtOnce) _attackerEntries.Add(new PlayerPositionVector(null, null, PositionOnVector.Front, false, 0f));
        ListBodyIKPart = new List<BodyPartItem>();

        var manager = GameObject.Find("GAMEMANAGER");
        gMgr = manager == null ? null : manager.GetComponent<GameManager>();

        var controller = GameObject.Find("ControllerDKThirdPerson");
        MapParent = null;
        if (controller != null)
        {
            var map = controller.Transform.Find("MainCanvas/Map");
            MapParent = map == null ? null : map as RectTransform;
        }
        myMap = gMgr != null && gMgr.MainMap != null ? gMgr.MainMap.Transform as RectTransform : null;

        var camera = GameObject.Find("DKThirdPersonCamera");
        // The fallback to "Main Camera" applies only when the camera rig itself is absent; a rig
        // without a "MainCamera" child leaves the view null.
        if (camera != null) MainCameraView = camera.Transform.Find("MainCamera");
        else
        {
            var main = GameObject.Find("Main Camera");
            MainCameraView = main == null ? null : main.Transform;
        }

        PowerIndicator = Transform.Find("MyPowerIndicator");
        if (myRole != CharacterRole.MainPlayer)
            MyDetector = Transform.Find("Inverse Kinematics/Detector");
        else
            MyDetector = Transform.Find("Direction") != null ? Transform.Find("Direction/Detector") : null;

        var root = SkeletonRoot;
        if (root != null)
        {
            // The foot sounds sit on the thigh bones, whose names start with the root's own name:
            // a root called A_BIP is searched for "A_BIP R Thigh".
            RighFootAudio = FindAudio(root, root.Name + " R Thigh");
            LeftFootAudio = FindAudio(root, root.Name + " L Thigh");
            if (myRole != CharacterRole.MainPlayer)
            {
                if (RighFootAudio != null) RighFootAudio.Volume = 0.2f;
                if (LeftFootAudio != null) LeftFootAudio.Volume = 0.2f;
            }
        }
        myAudio = GetComponent<AudioSource>();
        footstepTimestamp = Time.Now;
        DiscoverBones(root);
    }

    /// <summary>
    /// Does nothing if Initialize has already succeeded through an earlier call.
    /// </summary>
    protected override void Start() => Initialize();

    /// <summary>The skeleton root: the child named after the gender with "_BIP".</summary>
    public Transform? SkeletonRoot => Transform.Find(gender + "_BIP");

    private static AudioSource? FindAudio(Transform root, string name)
    {
        var t = root.FindDeep(name);
        return t == null ? null : t.GameObject.GetComponent<AudioSource>();
    }

    /// <summary>
    /// Fills BodyPart in the fixed order chest, head, spine, right knee, left knee. The skeleton
    /// root stands for the spine and the feet stand for the knees. A part that was not found is
    /// left out and the later ones move up, so without a head the root is at index 1; a position in
    /// the list does not identify a part.
    /// </summary>
    private void DiscoverBones(Transform? root)
    {
        if (root == null) return;
        var working = new List<BodyPartSide> { new(BodyParts.Spine, root, 0, "BIP") };
        Visit(root, working);
        foreach (var code in new[] { BodyParts.Chest, BodyParts.Head, BodyParts.Spine, BodyParts.RightKnee, BodyParts.LeftKnee })
        {
            // The first match in walk order wins, so a second bone of the same kind is ignored.
            var entry = working.FirstOrDefault(w => w.BodyPart == code);
            if (entry != null && entry.PartObject != null) BodyPart.Add(entry.PartObject);
        }
    }

    /// <summary>
    /// Walks the skeleton depth first and sorts bones by the last word of their name, giving each
    /// rigid body it meets the same mass. An inactive node ends the walk for its whole subtree, so
    /// bones below it are not found.
    /// </summary>
    private void Visit(Transform node, List<BodyPartSide> working)
    {
        if (!node.GameObject.ActiveSelf) return;
        var rb = node.GameObject.GetComponent<Rigidbody>();
        if (rb != null) rb.Mass = 3.25f;
        var words = node.Name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string kind = words.Length > 0 ? words[^1].ToLowerInvariant() : "";
        // The word before the last decides the side: "A_BIP R Foot" gives kind "foot" and right.
        // Anything other than "r", or no such word, counts as left.
        bool right = words.Length > 1 && words[^2].ToLowerInvariant() == "r";
        switch (kind)
        {
            case "pelvis":
                myPelvis = node;
                break;
            case "foot":
                working.Add(right ? new BodyPartSide(BodyParts.RightKnee, node, 0, "R_FOOT") : new BodyPartSide(BodyParts.LeftKnee, node, 0, "L_FOOT"));
                break;
            case "hand":
                if (right) RHand = node;
                else LHand = node;
                // Both hands file their point under the Right side; the elbow code tells them
                // apart.
                AddGrab(PositionOnVector.Right, node.Find(right ? "Right_Hand" : "Left_Hand"), right ? BodyParts.RightElbow : BodyParts.LeftElbow);
                break;
            case "clavicle":
                if (right)
                {
                    // Front points cross over, so the right clavicle carries the left shoulder's
                    // point, while rear points keep the clavicle's own side.
                    AddGrab(PositionOnVector.Front, node.Find("LF_Hand"), BodyParts.LeftShoulder);
                    AddGrab(PositionOnVector.Rear, node.Find("RB_Hand"), BodyParts.RightShoulder);
                }
                else
                {
                    AddGrab(PositionOnVector.Front, node.Find("RF_Hand"), BodyParts.RightShoulder);
                    AddGrab(PositionOnVector.Rear, node.Find("LB_Hand"), BodyParts.LeftShoulder);
                }
                break;
            case "spine1":
                working.Add(new BodyPartSide(BodyParts.Chest, node, 0, "SPINE"));
                break;
            case "head":
                working.Add(new BodyPartSide(BodyParts.Head, node, 0, "HEAD"));
                AddGrab(PositionOnVector.Front, node, BodyParts.Head);
                break;
        }
        foreach (var child in node.Children) Visit(child, working);
    }

    /// <summary>
    /// Keeps one item per side, created on first use, and appends further points to it. A skeleton
    /// without the named child passes null here and simply gets no point.
    /// </summary>
    private void AddGrab(PositionOnVector side, Transform? point, BodyParts code)
    {
        if (point == null) return;
        var item = ListBodyIKPart.FirstOrDefault(i => i.Position == side);
        if (item == null)
        {
            item = new BodyPartItem(side, new List<BodyPartSide>());
            ListBodyIKPart.Add(item);
        }
        item.PartSideItem ??= new List<BodyPartSide>();
        item.PartSideItem.Add(new BodyPartSide(code, point, 0, ""));
    }

    /// <summary>Builds the eleven part records once, before the first frame.</summary>
    public override void Initialize()
    {
        // The flag is set only at the end, so a failed set-up can be tried again, while a second
        // call after success cannot replace the records or add another orientation node.
        if (m_Initialized) return;
        base.Initialize();
        if (m_Animator == null) m_Animator = GetComponent<Animator>();
        if (m_Animator == null)
        {
            Log.Error("object cannot be null.");
            return;
        }
        m_BodyParts = new BodyPartInfo[BodypartCount];
        m_AnimatedRotations = new Quaternion[BodypartCount];
        bool complete = RagdollBones.Count >= BodypartCount;
        // A record is made even for a missing bone, so that the array index stays equal to the
        // part's number; other methods therefore check transform, rigidBody and collider for null.
        for (int i = 0; i < BodypartCount; i++)
        {
            var entry = i < RagdollBones.Count ? RagdollBones[i] : null;
            var bone = entry?.TheObject;
            var info = new BodyPartInfo { transform = bone, bodyPart = (BodyParts)i, index = i };
            if (bone != null)
            {
                info.rigidBody = bone.GameObject.GetComponent<Rigidbody>();
                info.collider = bone.GameObject.GetComponent<Collider>();
                // StartBlend hangs the bone back on this parent after DetachBones has moved it
                // under the character, so it must be read before any ragdoll.
                info.orig_parent = bone.Parent;
                // The local position at set-up is where SpeedClamp later puts a bone that was
                // flung too fast.
                entry!.VectPos = bone.LocalPosition;
                info.previusPosition = bone.Position;
            }
            if (bone == null || info.rigidBody == null || info.collider == null) complete = false;
            m_BodyParts[i] = info;
        }
        if (!complete)
        {
            Log.Error("ragdoll is incomplete or missing");
            return;
        }
        // A node that rides on the hips but starts with the character's rotation, so its axes show
        // how the body lies whatever the hip bone's own axes are. When the body lies with its
        // front upwards, Forward.Y is above 0 and GetUpSide picks the front state. It has to be
        // set while the character is still in its normal pose.
        var orient = new GameObject("OrientTransform");
        orient.Transform.SetParent(m_BodyParts[0].transform, false);
        orient.Transform.SetPositionAndRotation(m_BodyParts[0].transform!.Position, Transform.Rotation);
        m_OrientTransform = orient.Transform;
        // StartBlend and PlaceForGettingUp overwrite these animator settings, so the initial
        // values are saved first.
        m_InitialMode = m_Animator.UpdateMode;
        m_InitialRootMotion = m_Animator.ApplyRootMotion;
        m_RootTransform = m_BodyParts[0].transform;
        // Parts 9 and 10 are the left and right knee, numbered as in s_colliderRows.
        createConstraints(new List<int> { 9, 10 });
        m_Initialized = true;
        EnableDisableRagdoll(false);
    }

    /// <summary>Animated (off): every bone a kinematic trigger that still registers hits. Physics (on,
    /// or while ragdolled): solid bones falling under gravity.</summary>
    public override void EnableDisableRagdoll(bool isEnable)
    {
        if (m_BodyParts == null) return;
        // isOnRagdoll overrides a false argument, so a caller that wants animation back must clear
        // it first, as StartBlend does. A part without a collider is skipped below, its rigid body
        // included.
        bool physics = isEnable || isOnRagdoll;
        foreach (var p in m_BodyParts)
        {
            if (p.collider == null) continue;
            p.collider.Enabled = true;
            p.collider.IsTrigger = !physics;
            p.collider.ExcludeLayers = physics ? 0 : CharacterLayers.AnimatedBoneExcludes;
            if (p.rigidBody != null)
            {
                p.rigidBody.UseGravity = physics;
                p.rigidBody.IsKinematic = !physics;
            }
        }
    }

    /// <summary>
    /// Part is the index into RagdollBones and the value cast to BodyParts. The rows run limb by
    /// limb, not by number (7, 9, 8, 10), so the index has to be written out and cannot be taken
    /// from the row's position.
    /// </summary>
    private static readonly (int Part, HumanBodyBones Bone, string Text)[] s_colliderRows =
    {
        (0, HumanBodyBones.Hips, "added hips collider script for "),
        (1, HumanBodyBones.Chest, "added chest collider script for "),
        (2, HumanBodyBones.Head, "added head collider script for "),
        (7, HumanBodyBones.LeftUpperLeg, "added left hip collider script for "),
        (9, HumanBodyBones.LeftLowerLeg, "added left knee collider script for "),
        (8, HumanBodyBones.RightUpperLeg, "added right hip collider script for "),
        (10, HumanBodyBones.RightLowerLeg, "added right knee collider script for "),
        (3, HumanBodyBones.LeftUpperArm, "added left shoulder collider script for "),
        (5, HumanBodyBones.LeftLowerArm, "added left elbow collider script for "),
        (4, HumanBodyBones.RightUpperArm, "added right shoulder collider script for "),
        (6, HumanBodyBones.RightLowerArm, "added right elbow collider script for "),
    };

    /// <summary>The template set-up tool: equips the eleven bones with body collider scripts. The
    /// running game never calls it.</summary>
    public override bool addBodyColliderScripts()
    {
        var animator = GetComponent<Animator>();
        if (animator == null)
        {
            Log.Error("addBodyColliderScripts() FAILED. Cannot find 'Animator' component. " + GameObject.Name);
            return false;
        }
        foreach (var entry in RagdollBones)
        {
            if (entry.TheObject == null) continue;
            // Immediate removal matters: with a deferred one, the GetComponent below could still
            // find the old script and keep it.
            foreach (var s in entry.TheObject.GameObject.GetComponents<DravikBodyColliderScript>()) DestroyImmediate(s);
        }
        foreach (var (part, humanBone, text) in s_colliderRows)
        {
            // A bone assigned in RagdollBones takes precedence over the animator's humanoid
            // mapping, which only fills gaps; a row with neither is skipped.
            var bone = part < RagdollBones.Count && RagdollBones[part].TheObject != null ? RagdollBones[part].TheObject : animator.GetBoneTransform(humanBone);
            if (bone == null) continue;
            // A negative number means the layer name is not defined, and the bone then keeps its
            // layer.
            bone.GameObject.Layer = Layers.NameToLayer("ColliderLayer") is var l && l >= 0 ? l : bone.GameObject.Layer;
            var script = bone.GameObject.GetComponent<DravikBodyColliderScript>();
            if (script == null) script = bone.GameObject.AddComponent<DravikBodyColliderScript>();
            // The script is tied to its part and to this manager only after its own set-up
            // succeeds; a failure is logged and the remaining rows still run.
            if (script.Initialize())
            {
                script.bodyPart = (BodyParts)part;
                script.index = part;
                script.ParentObject = GameObject;
                script.m_ParentRagdollManager = this;
                Log.Info(text + GameObject.Name + " on " + script.GameObject.Name);
            }
            else
            {
                Log.Error("initializing collider script on " + bone.Name + " FAILED.");
            }
        }
        // True says that the animator was found and the rows were walked; a bone that failed shows
        // only in the log.
        return true;
    }
}
