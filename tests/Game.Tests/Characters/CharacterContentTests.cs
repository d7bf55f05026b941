/*
 * Checks the shipped character assets against what the game looks up in them by name. The first
 * class loads templates and animator controllers straight from resources, with no scene, and
 * asserts on their nodes, components, parameters, states and clip events. The second loads the
 * showcase scene, lets it build its characters, and checks that they end up dressed with no error
 * in the engine log. Both classes own a ShippedContent that Dispose releases, and xUnit makes a
 * new instance for each test case, so nothing carries over from one row to the next.
 */
using Dravik.Manager;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Content;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters;

public sealed class CharacterContentTests : IDisposable
{
    private readonly ShippedContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The first value is a resource path, the second picks the branch of the switch in the test.
    /// Anything but "player" and "friend" lands in the default branch, so the boss, the zombie
    /// heads and the parasite share the zombie checks.
    /// </summary>
    public static TheoryData<string, string> Templates => new()
    {
        { "Characters/Model/DK01", "player" },
        { "Characters/Model/SRV01", "friend" },
        { "Characters/Model/SRV03", "friend" },
        { "Characters/Model/BOSS01", "zombie" },
        { "Characters/Parts/Male/CharacterParts/Head/Head01Zombie", "zombie" },
        { "Characters/Parts/Male/CharacterParts/Head/Head02Zombie", "zombie" },
        { "Characters/Parts/Female/CharacterParts/Head/Head01Zombie", "zombie" },
        { "Characters/Parts/Female/CharacterParts/Head/Head02Zombie", "zombie" },
        { "Characters/Parts/Male/CharacterParts/Head/ParasiteBody", "zombie" },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_character_template_carries_its_ragdoll_and_the_nodes_the_code_looks_up(string path, string kind)
    {
        // The engine of this test is made current before the load, because static calls further
        // down, such as Layers.LayerToName, are given no engine to work on.
        _content.Engine.MakeCurrent();
        var t = _content.Engine.Resources.Load<GameObject>(path)!.Transform;
        var body = t.GameObject.GetComponent<Player_RagdollManager>()!;
        Assert.NotNull(t.GameObject.GetComponent<Animator>());
        Assert.Equal(11, body.RagdollBones.Count);
        // The position in the list, the script's index and the numeric value of BodyParts must
        // agree: the bone at 3 needs index 3 and (BodyParts)3. Reordering the enum or a template's
        // bone list breaks this.
        for (int i = 0; i < 11; i++)
        {
            var bone = body.RagdollBones[i].TheObject!.GameObject;
            Assert.NotNull(bone.GetComponent<Rigidbody>());
            Assert.NotNull(bone.GetComponent<Collider>());
            var script = bone.GetComponent<DravikBodyColliderScript>()!;
            Assert.Equal((i, (BodyParts)i), (script.index, script.bodyPart));
            Assert.Same(body, script.m_ParentRagdollManager);
            Assert.Equal("ColliderLayer", Layers.LayerToName(bone.Layer));
            // Bone 0 is left out because the other ten hang from it or from one another by joints,
            // while it needs none itself.
            if (i > 0) Assert.NotNull(bone.GetComponent<CharacterJoint>()!.ConnectedBody);
        }
        // The skeleton's root is named after the gender field, and the bones repeat that name: a
        // gender of Male gives Male_BIP and then "Male_BIP R Thigh".
        var root = t.Find(body.gender + "_BIP")!;
        foreach (var side in new[] { " R Thigh", " L Thigh" }) Assert.NotNull(root.FindDeep(root.Name + side)!.GameObject.GetComponent<AudioSource>());
        foreach (var grab in new[] { "LF_Hand", "RB_Hand", "RF_Hand", "LB_Hand", "Right_Hand", "Left_Hand" }) Assert.NotNull(root.FindDeep(grab));
        Assert.NotNull(t.Find("MyPowerIndicator/Power"));
        Assert.NotNull(t.Find("Head")!.GameObject.GetComponent<SkinnedMeshRenderer>());
        Assert.NotNull(t.Find("Inverse Kinematics")!.GameObject.GetComponent<Animator>());
        // Each goal must hold exactly one child, so a second node placed under it fails as surely
        // as a missing one.
        foreach (var goal in new[] { "R_HandIK", "L_HandIK", "EyesPoint" }) Assert.Equal(1, t.Find("Inverse Kinematics/" + goal)!.ChildCount);
        switch (kind)
        {
            case "player":
                // The player's foot goals sit under SwingIK, whereas a friend's sit directly under
                // Inverse Kinematics, so the two path lists can't be merged.
                foreach (var n in new[] { "Direction/Detector", "Direction/BodyDirection", "Direction/ShotDirection", "Direction/MyShootDetector", "Spotlight", "Backpack", "Sign",
                    "Inverse Kinematics/SwingIK/R_FootIK", "Inverse Kinematics/SwingIK/L_FootIK" })
                    Assert.NotNull(t.Find(n));
                Assert.NotNull(root.FindDeep("HoldPos"));
                Assert.NotNull(t.GameObject.GetComponent<Dravik.Controller.DKPlayerControl>());
                Assert.NotNull(t.GameObject.GetComponent<Dravik.Weapon.Item.WeaponBehavior>());
                // The player's detector belongs under Direction, and a second one under the rig is
                // refused here.
                Assert.Null(t.Find("Inverse Kinematics/Detector"));
                break;
            case "friend":
                foreach (var n in new[] { "Inverse Kinematics/Detector", "Inverse Kinematics/R_FootIK", "Inverse Kinematics/L_FootIK", "MyPowerIndicator/cmdGive", "MyPowerIndicator/Sign" })
                    Assert.NotNull(t.Find(n));
                // GetChild(0) makes sibling order part of the rule: KNOCKER has to stay the first
                // child of the right calf, ahead of anything added later.
                Assert.Equal("KNOCKER", root.FindDeep(root.Name + " R Calf")!.GetChild(0).Name);
                Assert.NotNull(t.GameObject.GetComponent<Dravik.Player.NPCBehaviour>());
                break;
            default:
                Assert.NotNull(t.Find("Inverse Kinematics/Detector"));
                Assert.NotNull(t.Find("Inverse Kinematics/SwingIK/R_FootIK"));
                Assert.NotNull(t.GameObject.GetComponent<Dravik.Player.EnemyBehavior>());
                // The boss's health bar shows; an ordinary zombie's has nothing to fill it and stays hidden.
                var bar = t.Find("MyPowerIndicator/Power")!.GameObject;
                // The fill is required on hidden bars too; only the active flag differs between
                // the boss and the rest.
                Assert.NotNull(bar.GetComponent<Engine.UI.Slider>()!.FillRect);
                Assert.Equal(path.EndsWith("BOSS01", StringComparison.Ordinal), bar.ActiveSelf);
                break;
        }
    }

    public static TheoryData<string> Controllers => new()
    {
        "ZombieAnim_0", "ZombieAnim_1", "ZombieAnim_2", "ZombieAnim_3", "ZombieAnim_4", "BossAnim", "MainCharAnim", "MainCharCutSceneAnim", "MaleStarring", "SupportCharAnim",
    };

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_body_controller_has_the_parameters_and_get_ups_the_characters_use(string name)
    {
        _content.Engine.MakeCurrent();
        var c = _content.Engine.Resources.Load<AnimatorController>("Animator/" + name)!;
        // Names are compared exactly, so isGetBite and IsGetBite are two parameters and both must
        // exist. Spellings such as Healty and GetExplotion have to match the controller files as
        // they stand.
        foreach (var p in new[] { "Motion", "Turn", "Healty", "MotionSet", "LoadPose", "Impact", "PointIndex", "BiteAttack", "StrikeKill", "isDefend", "Push",
            "isGetBite", "IsGetBite", "EnterThePoint", "isReachPoint", "LoseDefend_FRONT", "LoseDefend_REAR", "WeaponMode", "IsAim", "Adjust", "GetExplotion" })
            Assert.Contains(c.Parameters, x => x.Name == p);
        var states = c.Layers[0].States;
        foreach (var s in new[] { "Locomotion", "GetUpBack", "GetUpFront" }) Assert.Contains(states, x => x.Name == s);
        // The get-up clip has to call OnGetUp within a millisecond of its end: in a clip of 2 s,
        // an event at 1.9995 passes and one at 1.9 fails. The line before guarantees that this
        // loop has states to look at.
        foreach (var s in states.Where(x => x.Name.StartsWith("GetUp", StringComparison.Ordinal)))
            Assert.Contains(s.Clip!.Events, e => e.Function == "OnGetUp" && e.Time >= s.Clip.Length - 1e-3f);
        // BossAnim is named separately because it lacks the word Zombie yet needs the zombie
        // states. The four remaining controllers take the human list.
        var zombie = name.Contains("Zombie") || name == "BossAnim";
        foreach (var s in zombie ? new[] { "Bite", "ElectricStrike", "Lying", "WakeUp", "SitDown" } : new[] { "Defend", "Push", "LoseDefendFront", "GetBite", "GetDown", "PointClimb", "PointCrawl", "PointJob", "Seated", "Talk", "TalkPoint" })
            Assert.Contains(states, x => x.Name == s);
    }

    [Theory]
    [InlineData("ZombieIK", "BiteAttack", "WaitingAttack")]
    [InlineData("PlayerIK", "HandMode", "isShot", "isDefend", "isGetBite", "isReload")]
    [InlineData("SupportIK", "Defend", "IsGetBite", "EnterThePoint", "PointIndex")]
    public void The_rig_controllers_have_their_parameters(string name, params string[] parameters)
    {
        _content.Engine.MakeCurrent();
        var c = _content.Engine.Resources.Load<AnimatorController>("Animator/" + name)!;
        var names = c.Parameters.Select(p => p.Name).ToList();
        // Only presence is checked, so a controller may hold further parameters without failing.
        Assert.All(parameters, p => Assert.Contains(p, names));
    }
}

public sealed class ShowcaseTests : IDisposable
{
    private readonly ShippedContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_showcase_builds_and_dresses_every_character_of_the_tables_from_shipped_parts()
    {
        _content.Host.LoadScene("CharacterShowcase");
        var showcase = GameObject.Find("Showcase")!.GetComponent<CharacterShowcase>()!;
        var loader = showcase.GetComponent<GameIntegrater>()!;
        _content.Host.Step();
        // One character is expected for each entry of both lists, recipes included, and the step
        // above gives the scene time to make them.
        Assert.Equal(loader.SupportCharacterList.Count + loader.CharacterList.Count, showcase.Characters.Count);
        // Dressing is spread over frames, so the log and the meshes are examined only after
        // everyone reports ready, with 2 s as the limit.
        _content.Host.RunUntil(() => showcase.Characters.All(c => c.GetComponent<Player_RagdollManager>()!.IsReady), 2f, "everyone is dressed");
        Assert.DoesNotContain(_content.Engine.Log.Lines, l => l.Contains("ERROR !!") || l.Contains("TIDAK ADA"));
        // Every worn mesh is bound to its skeleton and shown.
        var meshes = showcase.Characters.SelectMany(c => c.GetComponentsInChildren<SkinnedMeshRenderer>()).ToList();
        // This is a total, not a count per character: ten characters need thirty meshes between
        // them, and one with fewer could be covered by the others.
        Assert.True(meshes.Count >= showcase.Characters.Count * 3);
        _content.Host.Step();
        Assert.All(meshes, m => Assert.True(m.Enabled && m.IsSkinned, m.Name));
    }
}
