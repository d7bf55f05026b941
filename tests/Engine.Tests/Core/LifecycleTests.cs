/*
 * Checks when components receive their events and how objects are found, parented and destroyed.
 * Most event tests attach a Recorder, which adds lines such as "a.Awake" to a journal list, and
 * compare that list after steps of the engine. Where Awake matters, the object is made inactive
 * first, the Recorder gets its label and journal, and activation then sets off the events.
 * Clearing the journal marks the start of the part under test.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Awake_runs_at_once_start_before_first_frame_and_frame_order_holds()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.LoadEmpty();
        var go = new GameObject("A");
        // Made inactive so that Awake waits until the label and the journal are set; on an active
        // object it would run before there was a journal to write to.
        go.SetActive(false);
        var a = go.AddComponent<Recorder>();
        a.Label = "a";
        a.Journal = journal;
        Assert.Empty(journal); // inactive: nothing yet
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
        journal.Clear();
        t.Host.FrameDelta = 0.02f; // exactly one fixed step per frame
        t.Host.Step();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Start_runs_after_every_awake_of_the_same_load()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        // Both objects wake inside the load callback, one after the other, while no frame has run.
        t.LoadEmpty(() =>
        {
            foreach (var label in new[] { "x", "y" })
            {
                var go = new GameObject(label);
                go.SetActive(false);
                var r = go.AddComponent<Recorder>();
                r.Label = label;
                r.Journal = journal;
                go.SetActive(true);
            }
        });
        t.Host.Step();
        // Awake and OnEnable come in pairs, object by object, but x.Start must wait until y is
        // awake too. Take(6) cuts off the frame events that follow the starts.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "y.Awake", "y.OnEnable", "x.Start", "y.Start" }, journal.Take(6));
    }

    [Fact]
    public void Disabled_component_awakes_but_gets_no_frames_and_deactivation_cascades()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.LoadEmpty();
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        child.SetActive(false);
        var r = child.AddComponent<Recorder>();
        r.Label = "c";
        r.Journal = journal;
        // Disabled before activation, so activation brings Awake but neither OnEnable nor, over
        // the next two frames, Start.
        r.Enabled = false;
        child.SetActive(true);
        Assert.Equal(new[] { "c.Awake" }, journal);
        t.Host.RunFrames(2);
        Assert.Equal(new[] { "c.Awake" }, journal);

        // Enabling calls OnEnable at once, while the Start still owed waits for the next frame.
        r.Enabled = true;
        Assert.Equal("c.OnEnable", journal[^1]);
        t.Host.Step();
        Assert.Contains("c.Start", journal);
        // Deactivating the parent reaches the child's component at once, without a step. The
        // child's own ActiveSelf stays true; just ActiveInHierarchy turns false.
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", journal[^1]);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        journal.Clear();
        t.Host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_destroyed_objects_read_as_null()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.LoadEmpty();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Label = "c";
        r.Journal = journal;
        t.Host.Step();
        journal.Clear();

        // Only the parent is destroyed; the child and its component must go with it.
        EngineObject.Destroy(parent);
        Assert.True(parent); // still alive until the frame ends
        Assert.NotNull(GameObject.Find("Child"));
        t.Host.Step();
        Assert.Contains("c.OnDisable", journal);
        Assert.Equal("c.OnDestroy", journal[^1]);
        Assert.False(parent);
        // The variable still holds a reference, so this passes through the engine's own ==
        // operator. A check that bypasses it, such as "is null", would not see the destruction.
        Assert.True(child == null);
        Assert.True(r == null);
        Assert.Null(GameObject.Find("Child"));
        GameObject? held = child;
        Assert.False(held); // a reference kept in a record reads as missing
    }

    [Fact]
    public void Find_sees_active_objects_only_while_path_find_sees_inactive_children()
    {
        using var t = new TestEngine();
        t.LoadEmpty();
        var root = new GameObject("Root");
        var a = new GameObject("A");
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);
        // B keeps its own active flag but is inactive in the hierarchy through A, which is enough
        // to hide it from a global search.
        a.SetActive(false);

        Assert.Null(GameObject.Find("B"));
        Assert.Same(b.Transform, root.Transform.Find("A/B"));
        // A path starts from an active object found globally; the rest is searched among children, inactive ones too.
        Assert.Same(b, GameObject.Find("Root/A/B"));
        // The first name of a path must be an active object, and A is not, so the search ends
        // before it gets to B.
        Assert.Null(GameObject.Find("A/B"));
    }

    [Fact]
    public void Sibling_order_and_reparenting_keep_world_pose()
    {
        using var t = new TestEngine();
        t.LoadEmpty();
        var p = new GameObject("P");
        p.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        p.Transform.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var c1 = new GameObject("C1");
        var c2 = new GameObject("C2");
        c1.Transform.Position = new System.Numerics.Vector3(10, 0, 5);
        c1.Transform.SetParent(p.Transform);
        c2.Transform.SetParent(p.Transform);
        // Seen from P, the child is 5 along world Z. P is turned 90 about Y, which takes its own X
        // axis to world -Z, so the same point is -5 on local X.
        Assert.Equal(new System.Numerics.Vector3(10, 0, 5), Round(c1.Transform.Position));
        Assert.Equal(new System.Numerics.Vector3(-5, 0, 0), Round(c1.Transform.LocalPosition));
        c2.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "C2", "C1" }, p.Transform.Children.Select(c => c.Name));
        p.Transform.SetParent(c1.Transform); // a cycle is refused
        Assert.Null(p.Transform.Parent);
    }

    /// <summary>
    /// Turning by 90 degrees leaves tiny float errors, and comparing vectors is exact, so positions
    /// are rounded to three decimals first.
    /// </summary>
    private static System.Numerics.Vector3 Round(System.Numerics.Vector3 v) =>
        new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void Awake_of_a_scene_file_finds_every_object_of_the_same_load_by_name()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.LoadScene("SeekRoom");
        // No step follows the load, so Found must have been set while the scene was loading.
        Assert.True(GameObject.Find("Manager")!.GetComponent<Seeker>()!.Found);
    }
}
