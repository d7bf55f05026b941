/*
 * Checks when routines resume, nest, stop and fail. Make gives an engine with an empty scene, a
 * component to own the routines and frames of 0.1 s. A test starts an iterator body through the
 * component, which runs it up to its first wait inside the call, and then steps frames. Bodies
 * note Time.FrameCount, which is 0 until the first step, so the lists of numbers show the exact
 * frame of each resumption.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// An empty component to start routines on. It is not the Host of TestEngine, which runs the
    /// frames: here h owns routines and t.Host steps them.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// The caller owns the engine and must dispose it, which the tests do by putting it in a using
    /// variable right after the call.
    /// </summary>
    private static (TestEngine T, Host H) Make()
    {
        var t = new TestEngine();
        t.LoadEmpty();
        var h = new GameObject("H").AddComponent<Host>();
        t.Host.FrameDelta = 0.1f;
        return (t, h);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_null_resumes_next_frame()
    {
        var (t, h) = Make();
        using var _ = t;
        var log = new List<int>();
        IEnumerator Body()
        {
            log.Add(Time.FrameCount);
            yield return null;
            log.Add(Time.FrameCount);
        }
        var r = h.StartRoutine(Body());
        // No frame has run yet, so the 0 proves that the body ran up to its yield inside
        // StartRoutine.
        Assert.Equal(new[] { 0 }, log);
        t.Host.Step();
        Assert.Equal(new[] { 0, 1 }, log);
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData(0.25f, 3)] // 0.1 s frames: 0.3 >= 0.25 at frame 3
    [InlineData(0.01f, 1)] // a tiny wait resumes on the next frame, never in the frame of the yield
    [InlineData(0f, 1)]
    public void Scaled_wait_resumes_at_the_first_frame_after_its_time(float seconds, int expectedFrame)
    {
        var (t, h) = Make();
        using var _ = t;
        // Stays -1 if the wait never ends, which no expected frame can match.
        int resumed = -1;
        IEnumerator Body()
        {
            yield return Wait.Seconds(seconds);
            resumed = Time.FrameCount;
        }
        h.StartRoutine(Body());
        // Runs past the latest expected frame, so a late resumption shows up as a wrong frame
        // number.
        t.Host.RunFrames(5);
        Assert.Equal(expectedFrame, resumed);
    }

    [Fact]
    public void A_kept_condition_wait_yielded_again_is_first_tested_in_the_next_frame()
    {
        // A zombie keeps one condition wait and yields it again after every pass.
        var (t, h) = Make();
        using var _ = t;
        bool open = false;
        // One wait object serves all three passes. It is closed in frames 1 and 2 and open in 3
        // and 4: the body resumes in 3, yields the wait again and resumes in 4, not twice in 3. It
        // is closed again in 5 and 6, and the last pass comes in 7.
        var wait = Wait.Until(() => open);
        var resumed = new List<int>();
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return wait;
                resumed.Add(Time.FrameCount);
            }
        }
        h.StartRoutine(Body());
        t.Host.RunFrames(2);
        open = true;
        t.Host.RunFrames(2);
        open = false;
        t.Host.RunFrames(2);
        open = true;
        t.Host.RunFrames(1);
        Assert.Equal(new[] { 3, 4, 7 }, resumed);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_realtime_ones()
    {
        var (t, h) = Make();
        using var _ = t;
        bool scaled = false, real = false;
        IEnumerator S()
        {
            yield return Wait.Seconds(0.2f);
            scaled = true;
        }
        IEnumerator R()
        {
            yield return Wait.Realtime(0.2f);
            real = true;
        }
        h.StartRoutine(S());
        h.StartRoutine(R());
        // Set after both routines have begun waiting, so it must act on waits already under way.
        // Five frames are 0.5 s of real time, enough for the 0.2 s realtime wait, but add no
        // scaled time.
        Time.Scale = 0f;
        t.Host.RunFrames(5);
        Assert.False(scaled);
        Assert.True(real);
        Time.Scale = 1f;
        // Three frames at normal scale add 0.3 s, past the 0.2 s that the scaled wait still has to
        // go.
        t.Host.RunFrames(3);
        Assert.True(scaled);
    }

    [Fact]
    public void Nested_task_runs_at_once_and_the_outer_goes_on_in_the_same_phase()
    {
        var (t, h) = Make();
        using var _ = t;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start " + Time.FrameCount);
            yield return null;
            log.Add("inner end " + Time.FrameCount);
        }
        IEnumerator Outer()
        {
            log.Add("outer start");
            // Yielding the iterator itself runs it as part of this routine, with no StartRoutine
            // call. Its first part runs at once, and when it ends the outer body goes on without
            // losing a frame.
            yield return Inner();
            log.Add("outer after " + Time.FrameCount);
        }
        h.StartRoutine(Outer());
        Assert.Equal(new[] { "outer start", "inner start 0" }, log);
        t.Host.Step();
        Assert.Equal(new[] { "outer start", "inner start 0", "inner end 1", "outer after 1" }, log);
    }

    [Theory]
    [InlineData("next frame")]
    [InlineData("seconds")]
    [InlineData("fixed step")]
    public void A_task_waiting_for_a_task_it_started_resumes_in_the_phase_that_task_ends(string wait)
    {
        var (t, h) = Make();
        using var _ = t;
        var log = new List<string>();
        // Gives the frame number and whether a fixed step is running, so two equal results mean
        // the same frame and the same phase.
        string Now() => $"{Time.FrameCount}{(Engine.GameEngine.Current.Time.InFixedStep ? " fixed" : "")}";
        IEnumerator Child()
        {
            yield return wait switch
            {
                "next frame" => null,
                "seconds" => Wait.Seconds(0.15f),
                _ => Wait.FixedStep,
            };
            log.Add("child ends " + Now());
        }
        IEnumerator Parent()
        {
            // The child is a routine of its own here, and the parent waits for its handle, unlike
            // the nested iterator of the test above.
            yield return h.StartRoutine(Child());
            log.Add("parent goes on " + Now());
        }
        h.StartRoutine(Parent());
        // Enough for the slowest case: a wait of 0.15 s ends in frame 2, when 0.2 s have passed.
        t.Host.RunFrames(3);

        Assert.Equal(2, log.Count);
        // With the child's words swapped for the parent's, the two lines are equal only if frame
        // and phase agree.
        Assert.Equal(log[0].Replace("child ends", "parent goes on", StringComparison.Ordinal), log[1]);
    }

    [Fact]
    public void Tasks_nested_fifty_thousand_deep_end_at_once_or_together_without_overflowing()
    {
        var (t, h) = Make();
        using var _ = t;
        // At this depth, one level of native calls for each nested task would risk a stack
        // overflow, which .NET cannot catch and which would end the whole test run.
        const int depth = 50_000;
        int ended = 0;
        IEnumerator Nest(int n, bool waitAtBottom)
        {
            // Each level waits for the one below and counts itself after that one ends. Levels run
            // from n = depth down to 0, which makes depth + 1 bodies.
            if (n > 0) yield return Nest(n - 1, waitAtBottom);
            else if (waitAtBottom) yield return null;
            ended++;
        }

        // Nothing waits at the bottom, so the whole chain goes down and back up inside
        // StartRoutine.
        var atOnce = h.StartRoutine(Nest(depth, waitAtBottom: false));
        Assert.True(atOnce.IsDone);
        Assert.Equal(depth + 1, ended);

        ended = 0;
        // Here the bottom level waits one frame, leaving all levels open; a single step must then
        // close the whole chain.
        var unwinding = h.StartRoutine(Nest(depth, waitAtBottom: true));
        Assert.Equal(0, ended);
        t.Host.Step();
        Assert.True(unwinding.IsDone);
        Assert.Equal(depth + 1, ended);

        ended = 0;
        var stopped = h.StartRoutine(Nest(depth, waitAtBottom: true));
        // Stopping the outermost task drops the whole chain: no level reaches its count, and no
        // routine is left in the engine's list.
        h.StopRoutine(stopped);
        t.Host.Step();
        Assert.True(stopped.IsDone);
        Assert.Equal(0, ended);
        Assert.Equal(0, t.Engine.Routines.Count);
    }

    [Fact]
    public void Fixed_step_and_conditions_resume_as_documented()
    {
        var (t, h) = Make();
        using var _ = t;
        bool flag = false;
        var log = new List<string>();
        IEnumerator F()
        {
            yield return Wait.FixedStep;
            log.Add("fixed " + (Engine.GameEngine.Current.Time.InFixedStep ? "in step" : "outside"));
        }
        IEnumerator U()
        {
            yield return Wait.Until(() => flag);
            log.Add("until");
        }
        h.StartRoutine(F());
        h.StartRoutine(U());
        t.Host.Step();
        // The condition is still false, so the fixed-step line stands alone; the routine waiting
        // for it goes on in the step after the flag is set.
        Assert.Equal(new[] { "fixed in step" }, log);
        flag = true;
        t.Host.Step();
        Assert.Equal("until", log[^1]);
    }

    [Fact]
    public void Tasks_end_with_deactivation_and_destruction_but_not_with_disabling()
    {
        var (t, h) = Make();
        using var _ = t;
        int ticks = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var r = h.StartRoutine(Loop());
        h.Enabled = false;
        t.Host.RunFrames(2);
        // One tick comes from the start call and two from the frames run while the component is
        // disabled.
        Assert.Equal(3, ticks);
        // Unlike disabling, deactivation ends the task at once, before a frame runs. Activating
        // the object again does not revive it, so the next part starts a new one.
        h.GameObject.SetActive(false);
        Assert.True(r.IsDone);
        t.Host.RunFrames(2);
        Assert.Equal(3, ticks);

        h.GameObject.SetActive(true);
        var r2 = h.StartRoutine(Loop());
        // Destruction takes effect at the end of a frame, so the step is needed before the task
        // reads as done.
        EngineObject.Destroy(h.GameObject);
        t.Host.Step();
        Assert.True(r2.IsDone);

        // Starting on an inactive object gives a finished task.
        var other = new GameObject("Off");
        other.SetActive(false);
        var oh = other.AddComponent<Host>();
        // Loop never returns, so a finished task can only mean that the start on an inactive
        // object ended it.
        Assert.True(oh.StartRoutine(Loop()).IsDone);
    }

    [Fact]
    public void An_exception_ends_only_its_own_task_and_stop_works_from_outside()
    {
        var (t, h) = Make();
        using var _ = t;
        int good = 0;
        IEnumerator Bad()
        {
            // The first yield moves the throw into a frame, so it happens in the engine's update
            // and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Good()
        {
            while (true)
            {
                good++;
                yield return null;
            }
        }
        h.StartRoutine(Bad());
        var g = h.StartRoutine(Good());
        t.Host.RunFrames(3);
        // One count from the start and one from each of three frames: the other task lost no frame
        // to the exception in frame 1.
        Assert.Equal(4, good);
        Assert.True(t.Engine.Log.Contains("boom"));
        h.StopRoutine(g);
        t.Host.RunFrames(2);
        Assert.Equal(4, good);
    }

    [Fact]
    public void A_prepared_task_waits_for_its_start_then_runs_as_any_and_starts_once_without_garbage()
    {
        var (t, h) = Make();
        using var _ = t;
        var log = new List<int>();
        IEnumerator Body()
        {
            log.Add(Time.FrameCount);
            yield return null;
            log.Add(Time.FrameCount);
        }
        // A full run before the measurement gets one-time allocations out of the way. It also
        // makes the list grow; Clear keeps that capacity, so the measured Add needs no memory.
        var warm = h.StartRoutine(h.PrepareRoutine(Body()));
        t.Host.Step();
        Assert.True(warm.IsDone);
        log.Clear();

        // The iterator and its task are created here, outside the measured span. The step that
        // follows shows that preparing alone runs nothing.
        var prepared = h.PrepareRoutine(Body());
        t.Host.Step();
        Assert.Empty(log);
        Assert.False(prepared.IsDone);
        // Counts the memory allocated by this thread alone, so work on other threads cannot
        // disturb the result of zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var started = h.StartRoutine(prepared);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(prepared, started);
        // Frame 1 went to the warm-up and frame 2 to the wait before the start, so the first part
        // runs in frame 2 and the rest in frame 3.
        Assert.Equal(new[] { 2 }, log);
        Assert.Equal(0, allocated);
        t.Host.Step();
        Assert.Equal(new[] { 2, 3 }, log);
        Assert.True(started.IsDone);
        Assert.Throws<InvalidOperationException>(() => h.StartRoutine(prepared));

        // On an inactive object a prepared task ends at once, as a new one does.
        var later = h.PrepareRoutine(Body());
        h.GameObject.SetActive(false);
        Assert.True(h.StartRoutine(later).IsDone);
        // The body was not entered at all, or it would have added a frame number.
        Assert.Equal(new[] { 2, 3 }, log);
    }
}
