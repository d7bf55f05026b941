/*
 * Plays the shipped animation content on the shipped male and female skeletons. Character
 * assembles a skeleton, an animator and the HumanoidTest controller in an empty scene, and the
 * tests then step the host's clock and read bones, travelled distance, received events and the
 * log. GetUpReceiver takes the events that the clips send. Other tests load the listed clips one
 * by one and run a complete showcase scene.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>The shipped skeletons and clips load, bind and play (the controllers carry the game's state
/// scripts, so the game tests load those).</summary>
public sealed class HumanoidContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each case starts with its own
    /// engine and Dispose ends it.
    /// </summary>
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<string> Clips() => new(ListShipped("Animation"));

    /// <summary>
    /// Theory data is gathered through static members, before an instance and its engine exist, so
    /// a short-lived engine does the listing. ToList completes the listing before that engine is
    /// disposed.
    /// </summary>
    private static IEnumerable<string> ListShipped(string folder)
    {
        using var t = new TestEngine();
        return t.Engine.Resources.List(folder, ".yaml").ToList();
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_loads(string path)
    {
        var clip = _t.Engine.Resources.Load<AnimationClip>(path);
        Assert.NotNull(clip);
        Assert.True(clip.Length > 0f && clip.Bones.Count > 0);
    }

    /// <summary>
    /// Call it after LoadEmpty, so the objects land in the empty scene. The skeleton gets a fixed
    /// name because the bone test finds it by that name, and the assert stops a missing controller
    /// from showing up later as a puzzling pose.
    /// </summary>
    private Animator Character(string gender)
    {
        var go = new GameObject("Character");
        var skeleton = EngineObject.Instantiate(_t.Engine.Resources.Load<GameObject>($"Characters/Skeleton/{gender}_BIP")!, go.Transform);
        skeleton.Name = gender + "_BIP";
        var a = go.AddComponent<Animator>();
        a.RootBone = "BIP";
        Assert.True(a.SetController("Animator/HumanoidTest"));
        return a;
    }

    [Theory]
    [InlineData("Male")]
    [InlineData("Female")]
    public void Skeleton_has_the_bones_the_characters_look_up(string gender)
    {
        _t.LoadEmpty();
        var a = Character(gender);
        var root = a.Transform.Find(gender + "_BIP")!;
        foreach (var bone in new[] { "Pelvis", "Spine1", "Head", "R Clavicle", "L Clavicle", "R Hand", "L Hand", "R Foot", "L Foot", "R Thigh", "L Thigh", "R Calf", "L Calf" })
            Assert.NotNull(root.FindDeep($"{gender}_BIP {bone}"));
        // Grab points are checked by parent: LF_Hand and RB_Hand must both hang from the right
        // clavicle, RF_Hand and LB_Hand from the left, and the two plain hand points from the
        // hands.
        foreach (var (grab, bone) in new[] { ("LF_Hand", "R Clavicle"), ("RB_Hand", "R Clavicle"), ("RF_Hand", "L Clavicle"), ("LB_Hand", "L Clavicle"), ("Right_Hand", "R Hand"), ("Left_Hand", "L Hand") })
            Assert.Equal($"{gender}_BIP {bone}", root.FindDeep(grab)!.Parent!.Name);
        // Every human bone must resolve except the eyes and the jaw, which are left out of the
        // check.
        foreach (var b in Enum.GetValues<HumanBodyBones>().Where(b => b is not (HumanBodyBones.LeftEye or HumanBodyBones.RightEye or HumanBodyBones.Jaw)))
            Assert.NotNull(a.GetBoneTransform(b));
        Assert.True(root.GetComponentsInChildren<MeshRenderer>().Count >= 19, "rigid segments on the bones");
    }

    /// <summary>
    /// The method names must match the functions named in the clip events, since an event without a
    /// receiver is reported in the log and the tests here count log entries.
    /// </summary>
    public sealed class GetUpReceiver : Behaviour
    {
        public int GotUp;
        public readonly List<string> Steps = new();
        public void OnGetUp() => GotUp++;
        public void PlayAudioEvent(string text) => Steps.Add(text);

        // The climb and crawl clips move a survivor along its spot.
        public void SetMotionEvent(string text) => Steps.Add(text);
    }

    [Fact]
    public void Every_state_plays_on_both_skeletons_without_complaint()
    {
        _t.LoadEmpty();
        var male = Character("Male");
        var female = Character("Female");
        female.Transform.Position = new Vector3(3, 0, 0);
        male.GameObject.AddComponent<GetUpReceiver>();
        female.GameObject.AddComponent<GetUpReceiver>();
        // The state names come from the male's controller; both characters load the same one, so
        // the list serves the female as well.
        var states = male.RuntimeAnimatorController!.Layers[0].States.Select(s => s.Name).ToList();
        foreach (var state in states)
        {
            male.Play(state);
            female.Play(state);
            _t.Host.RunSeconds(0.5f);
        }
        // Warnings count as well as errors, so a clip that plays but complains still fails.
        Assert.Equal(0, _t.Engine.Log.WarningCount + _t.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Motion and turn select the movement; the clip name only labels the case. Two seconds of Walk
    /// at 1.4 m/s should cover 2.8 m, and the 5 % margin accepts 2.66 to 2.94 m.
    /// </summary>
    [Theory]
    [InlineData("Walk", 0.5f, 0f, 1.4f)]
    [InlineData("Run", 1f, 0f, 3.5f)]
    [InlineData("StrafeRight", 0.5f, 1f, 1.2f)]
    public void Locomotion_moves_by_root_motion_at_its_speed(string clip, float motion, float turn, float speed)
    {
        _t.LoadEmpty();
        var a = Character("Male");
        a.ApplyRootMotion = true;
        var r = a.GameObject.AddComponent<GetUpReceiver>();
        a.SetFloat("Motion", motion);
        a.SetFloat("Turn", turn);
        _t.Host.RunSeconds(2f);
        var p = a.Transform.Position;
        // Measures length on the ground plane, so the direction of travel is not checked, which
        // lets the strafe share this test.
        float travelled = new Vector2(p.X, p.Z).Length();
        Assert.InRange(travelled, speed * 2f * 0.95f, speed * 2f * 1.05f);
        Assert.Contains(r.Steps, s => s.EndsWith("|R", StringComparison.Ordinal));
        Assert.True(clip.Length > 0);
    }

    [Theory]
    [InlineData("GetUpBack")]
    [InlineData("GetUpFront")]
    public void Get_up_clips_end_with_OnGetUp(string state)
    {
        _t.LoadEmpty();
        var a = Character("Female");
        var r = a.GameObject.AddComponent<GetUpReceiver>();
        a.CrossFade(state, 0f);
        // No event may have come after 1.5 s and exactly one after 2.5 s, which places OnGetUp
        // near the end of the clip and shows that it does not repeat.
        _t.Host.RunSeconds(1.5f);
        Assert.Equal(0, r.GotUp);
        _t.Host.RunSeconds(1f);
        Assert.Equal(1, r.GotUp);
        // Either the return to Locomotion is complete or its cross-fade is still running; both are
        // accepted.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Locomotion") || a.IsInTransition(0));
    }

    [Fact]
    public void The_get_up_state_the_hips_ask_for_starts_from_the_way_the_body_lies()
    {
        _t.LoadEmpty();
        var a = Character("Male");
        var hips = a.GetBoneTransform(HumanBodyBones.Hips)!;
        a.Play("Die");
        _t.Host.RunSeconds(2f);
        // A Y above 0.9 means the hips' forward axis is within about 26 degrees of straight up.
        Assert.True(hips.Forward.Y > 0.9f, "dead on the back: the hips face up");
        a.Play("GetUpFront", 0, 0f); // chosen for hips facing up
        // Starting at time 0 and running one frame shows the opening pose, which must match the
        // way the body already lies or it would flip as it starts to rise.
        _t.Host.RunFrames(1);
        Assert.True(hips.Forward.Y > 0.9f);
        a.Play("GetUpBack", 0, 0f); // chosen for hips facing down
        _t.Host.RunFrames(1);
        Assert.True(hips.Forward.Y < -0.9f);
    }

    [Fact]
    public void The_showcase_scene_loads_and_plays()
    {
        _t.Engine.Scenes.LoadScene("AnimationShowcase");
        _t.Host.RunFrames(90);
        // Only errors are counted here; warnings do not fail the showcase.
        Assert.Equal(0, _t.Engine.Log.ErrorCount);
        var dead = GameObject.Find("Dead")!.GetComponent<Animator>()!;
        Assert.True(dead.GetCurrentAnimatorStateInfo(0).IsName("Die"));
        var pelvis = dead.GetBoneTransform(HumanBodyBones.Hips)!;
        Assert.True(pelvis.Position.Y < 0.3f, "the dead one lies on the floor");
    }
}
