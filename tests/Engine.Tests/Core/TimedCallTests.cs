/*
 * Tests calls made by method name: delayed and repeating calls, messages sent to an object, and
 * the method cache. Make gives an engine with an empty scene, a fixed frame length and one Target;
 * the test must dispose the engine. Target's private methods are reached only through strings, so
 * renaming one breaks the tests without a compile error. They record frame numbers or totals,
 * which the tests compare after running a set number of frames.
 */
using Engine;

namespace Engine.Tests.Core;

public class TimedCallTests
{
    private sealed class Target : Behaviour
    {
        public readonly List<int> Calls = new();
        public bool CancelSelf;

        public readonly List<object?> Got = new();

        private void Take(string s) => Got.Add(s);

        private void Fail() => throw new InvalidOperationException("fail on purpose");

        private void Tick()
        {
            Calls.Add(Time.FrameCount);
            // Cancels from inside the running call, after the frame is recorded, so the last call
            // still counts.
            if (CancelSelf) CancelInvoke("Tick");
        }

        public readonly List<int> Chained = new();

        public int Counted;
        public float Summed;

        private void Count() => Counted++;

        private void Add(float amount) => Summed += amount;

        private void Again()
        {
            Chained.Add(Time.FrameCount);
            // Checked after the add, so calls one and two each schedule the next and the third
            // ends the chain.
            if (Chained.Count < 3) Invoke("Again", 0.1f);
        }
    }

    private static (TestEngine, Target) Make(float frame)
    {
        var t = new TestEngine();
        t.LoadEmpty();
        t.Host.FrameDelta = frame;
        return (t, new GameObject("T").AddComponent<Target>());
    }

    [Fact]
    public void Once_and_repeating_calls_follow_scaled_time_without_catch_up()
    {
        var (t, target) = Make(0.1f);
        using var _ = t;
        // With frames of 0.1 the time reaches 0.1, 0.2 and 0.3, so a delay of 0.25 is first passed
        // on frame 3.
        target.Invoke("Tick", 0.25f);
        Assert.True(target.IsInvoking("Tick"));
        t.Host.RunFrames(5);
        Assert.Equal(new[] { 3 }, target.Calls);
        Assert.False(target.IsInvoking("Tick"));

        target.Calls.Clear();
        target.InvokeRepeating("Tick", 0f, 0.02f); // period shorter than a frame: once per frame
        t.Host.RunFrames(4);
        Assert.Equal(new[] { 6, 7, 8, 9 }, target.Calls);
        target.CancelInvoke("Tick");
        t.Host.RunFrames(2);
        Assert.Equal(4, target.Calls.Count);
    }

    [Fact]
    public void Ended_calls_are_made_again_for_new_ones_without_disturbing_the_others()
    {
        // Ended entries are kept and handed out again: a call that adds the next one from inside itself,
        // and a repeating call cancelled and added anew, keep their own times beside each other.
        var (t, target) = Make(0.1f);
        using var _ = t;
        target.Invoke("Again", 0.1f);
        // Tick falls on frames 1, 3, 5 and 7 while Again runs on 1, 2 and 3. After the cancel, the
        // new call starts without delay on frame 9 with its own period, giving 9 and 10.
        target.InvokeRepeating("Tick", 0.1f, 0.2f);
        t.Host.RunFrames(8);
        target.CancelInvoke("Tick");
        target.InvokeRepeating("Tick", 0f, 0.1f);
        t.Host.RunFrames(2);
        Assert.Equal(new[] { 1, 2, 3 }, target.Chained);
        Assert.Equal(new[] { 1, 3, 5, 7, 9, 10 }, target.Calls);
        Assert.False(target.IsInvoking("Again"));
        Assert.True(target.IsInvoking("Tick"));
    }

    [Fact]
    public void Calls_go_on_while_disabled_or_inactive_and_end_with_the_object_or_themselves()
    {
        var (t, target) = Make(0.1f);
        using var _ = t;
        target.InvokeRepeating("Tick", 0.1f, 0.1f);
        target.GameObject.SetActive(false);
        t.Host.RunFrames(3);
        Assert.Equal(3, target.Calls.Count);
        // The next frame makes the fourth call, which cancels itself, so the two frames after it
        // add nothing.
        target.CancelSelf = true;
        t.Host.RunFrames(3);
        Assert.Equal(4, target.Calls.Count);
        Assert.False(target.IsInvoking());

        target.CancelSelf = false;
        target.InvokeRepeating("Tick", 0.1f, 0.1f);
        EngineObject.Destroy(target.GameObject);
        t.Host.RunFrames(3);
        Assert.Equal(5, target.Calls.Count); // the object lives until the end of the frame it was destroyed in
    }

    [Fact]
    public void A_missing_method_is_logged()
    {
        var (t, target) = Make(0.1f);
        using var _ = t;
        target.Invoke("NoSuchMethod", 0f);
        t.Host.RunFrames(2);
        Assert.True(t.Engine.Log.Contains("NoSuchMethod"));
    }

    [Fact]
    public void A_call_by_name_passes_its_argument_and_a_failing_method_is_logged_without_stopping_the_rest()
    {
        var (t, target) = Make(0.1f);
        using var _ = t;
        var second = target.GameObject.AddComponent<Target>();
        target.GameObject.SendMessage("Take", "hello");
        Assert.Equal(new object?[] { "hello" }, target.Got);
        Assert.Equal(new object?[] { "hello" }, second.Got);

        // Both Target components throw, yet nothing reaches the caller; the exception's message
        // ends up in the log.
        target.GameObject.SendMessage("Fail");
        Assert.True(t.Engine.Log.Contains("fail on purpose"));
        target.InvokeRepeating("Fail", 0f, 0.1f);
        target.InvokeRepeating("Tick", 0f, 0.1f);
        t.Host.RunFrames(3);
        Assert.Equal(3, target.Calls.Count);
    }

    [Fact]
    public void Methods_called_by_name_make_no_garbage_after_their_first_call()
    {
        var (t, target) = Make(0.1f);
        using var _ = t;
        // Boxed once out here, because boxing the float inside the loop would allocate and spoil
        // the measurement.
        object amount = 0.5f;
        // The first call finds the method; every call after it, however many, is garbage-free.
        Assert.True(MethodCache.TryInvoke(target, "Count", null));
        Assert.True(MethodCache.TryInvoke(target, "Add", amount));
        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            MethodCache.TryInvoke(target, "Count", null);
            MethodCache.TryInvoke(target, "Add", amount);
        }
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // One warm-up call plus 200 in the loop make 201, and 201 times 0.5 is 100.5, which a
        // float holds exactly. The allocation was read before these checks, as they may allocate
        // themselves.
        Assert.Equal(201, target.Counted);
        Assert.Equal(100.5f, target.Summed);
        Assert.Equal(0, made);
    }
}
