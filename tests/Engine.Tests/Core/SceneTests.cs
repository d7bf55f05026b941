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
                yield return null;
            }
        }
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
        t.Host.RunUntil(() =>
        {
            progress.Add(load.Progress);
            return load.IsDone;
        }, 2f, "the second scene is loaded");

        Assert.Contains(progress, p => p > 0f && p < 0.9f);
        Assert.Equal(1f, load.Progress);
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
        load.AllowSceneActivation = false;
        t.Host.RunFrames(10);
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.Null(GameObject.Find("InC"));
        load.AllowSceneActivation = true;
        t.Host.RunFrames(2);
        Assert.True(load.IsDone);
    }
}
