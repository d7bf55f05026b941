/*
 * Tests how scenes hold, find and replace objects. Each test builds its own TestEngine, fills a
 * scene through LoadEmpty or registers scene builders by name, then steps frames through the host
 * and looks objects up with the static finders. Objects made inside a builder are handed out
 * through captured variables. The small behaviours are probes: one counts the steps of a routine,
 * one only marks objects, and one asks for a load from inside a frame.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneTests
{
    private sealed class Worker : Behaviour
    {
        public int Steps;

        protected override void Start() => StartRoutine(Loop());

        private System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                Steps++;
                // Hands control back until the engine resumes the routine; without it the endless
                // loop would never return.
                yield return null;
            }
        }
    }

    private sealed class Marker : Behaviour;

    /// <summary>
    /// The active objects, in walk order, are A, D, D's Twin, the root Twin, Kept and Kept's Twin.
    /// B and E are inactive, so their children drop out with them, and Gone is destroyed. The walk
    /// serves as the reference, and the literal name lists catch a mistake that the walk and the
    /// finders would share.
    /// </summary>
    [Fact]
    public void The_finders_give_what_the_walk_of_all_objects_gives_in_its_order()
    {
        using var t = new TestEngine();
        t.LoadEmpty(() =>
        {
            GameObject Make(string name, GameObject? parent, string tag = "Untagged", bool active = true, bool marked = false)
            {
                var go = new GameObject(name) { Tag = tag };
                if (parent is not null) go.Transform.SetParent(parent.Transform, false);
                if (marked) go.AddComponent<Marker>();
                go.SetActive(active);
                return go;
            }
            var a = Make("A", null, "Box");
            var b = Make("B", a, "Box", active: false, marked: true);
            Make("Twin", b, "Box", marked: true);
            var d = Make("D", a, marked: true);
            Make("Twin", d, "Box");
            var e = Make("E", null, active: false);
            Make("F", e, "Box", marked: true);
            var gone = Make("Gone", null, "Box", marked: true);
            EngineObject.DestroyImmediate(gone);
            Make("Twin", null, marked: true);
            var kept = Make("Kept", null, "Box", marked: true);
            EngineObject.DontDestroyOnLoad(kept);
            Make("Twin", kept);
        });
        var scenes = t.Engine.Scenes;

        foreach (bool inactive in new[] { false, true })
        {
            var all = scenes.AllObjects(inactive).ToList();
            Assert.Equal(all.SelectMany(g => g.GetComponents<Marker>()), EngineObject.FindObjectsOfType<Marker>(inactive));
            Assert.Same(all.Select(g => g.GetComponent<Marker>()).First(m => m is not null), EngineObject.FindObjectOfType<Marker>(inactive));
        }
        var active = scenes.AllObjects(false).ToList();
        Assert.Equal(active.Where(g => g.CompareTag("Box")), GameObject.FindGameObjectsWithTag("Box"));
        Assert.Equal(new[] { "A", "Twin", "Kept" }, GameObject.FindGameObjectsWithTag("Box").Select(g => g.Name));
        Assert.Same(active.First(g => g.CompareTag("Box")), GameObject.FindWithTag("Box"));
        Assert.Null(GameObject.FindWithTag("Nothing"));
        // B, E, F and Gone are not among the active objects, so both sides are null for them and
        // Assert.Same still holds.
        foreach (var name in new[] { "A", "B", "D", "E", "F", "Gone", "Twin", "Kept" })
            Assert.Same(active.FirstOrDefault(g => g.Name == name), GameObject.Find(name));
        Assert.Same(scenes.ActiveScene.RootObjects[0].Transform.Find("D/Twin")!.GameObject, GameObject.Find("Twin"));
        Assert.Equal(new[] { "D", "Twin", "Kept" }, EngineObject.FindObjectsOfType<Marker>().Select(m => m.GameObject.Name));
    }

    [Fact]
    public void Loading_a_scene_replaces_the_old_one_ends_its_tasks_and_keeps_persistent_objects()
    {
        using var t = new TestEngine();
        Worker? worker = null;
        GameObject? kept = null;
        t.Engine.Scenes.Register("First", _ =>
        {
            worker = new GameObject("W").AddComponent<Worker>();
            kept = new GameObject("Ads");
            EngineObject.DontDestroyOnLoad(kept);
        });
        t.Engine.Scenes.Register("Second", _ => new GameObject("S"));
        t.Engine.Scenes.LoadScene("First");
        t.Host.RunFrames(3);
        int steps = worker!.Steps;

        var load = t.Engine.Scenes.LoadSceneAsync("Second");
        Assert.False(load.IsDone);
        var progress = new List<float>();
        // The condition records progress each time it is checked, so the list holds the values on
        // the way and not just the last one.
        t.Host.RunUntil(() =>
        {
            progress.Add(load.Progress);
            return load.IsDone;
        }, 2f, "the second scene is loaded");

        Assert.Contains(progress, p => p > 0f && p < 0.9f);
        Assert.Equal(1f, load.Progress);
        // The variable still holds a reference, so this passes through the engine type's own
        // equality, which treats a destroyed object as null. Assert.Null would look at the bare
        // reference and fail.
        Assert.True(worker == null);
        Assert.True(steps > 0);
        Assert.NotNull(GameObject.Find("S"));
        Assert.True(kept);
        Assert.Same(kept, GameObject.Find("Ads"));
        Assert.Equal("Second", t.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_load_asked_inside_a_frame_happens_at_its_end()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("A", _ => new GameObject("InA"));
        t.Engine.Scenes.Register("B", _ => new GameObject("InB"));
        t.Engine.Scenes.LoadScene("A");
        var probe = new GameObject("Probe").AddComponent<Probe>();
        t.Host.Step();
        Assert.True(probe.SawOldSceneAfterAsking);
        Assert.NotNull(GameObject.Find("InB"));
    }

    private sealed class Probe : Behaviour
    {
        public bool SawOldSceneAfterAsking;

        protected override void Update()
        {
            Engine.Scenes.LoadScene("B");
            // Looked up after the load was asked for, so it is true only if scene A's object is
            // still there at that point.
            SawOldSceneAfterAsking = GameObject.Find("InA") is not null;
        }
    }

    [Fact]
    public void An_async_load_without_activation_waits_at_point_nine()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("C", _ => new GameObject("InC"));
        t.LoadEmpty();
        var load = t.Engine.Scenes.LoadSceneAsync("C");
        // Set before any frame runs, so the load cannot activate first. Progress then holds at 0.9
        // until the flag is raised, and two more frames finish the load.
        load.AllowSceneActivation = false;
        t.Host.RunFrames(10);
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.Null(GameObject.Find("InC"));
        load.AllowSceneActivation = true;
        t.Host.RunFrames(2);
        Assert.True(load.IsDone);
    }
}
