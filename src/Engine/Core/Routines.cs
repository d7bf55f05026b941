using System.Collections;

namespace Engine;

// Rules of resumable tasks (each has a test):
//  1. StartRoutine runs the task's first step at once, inside the call.
//  2. `yield return null` resumes in the task phase of the next frame (after Update).
//  3. Wait.Seconds(s) counts scaled time: it resumes at the first task phase whose time is at least
//     s past the yield, never in the frame of the yield. A time scale of 0 freezes it.
//  4. Wait.Realtime(s) counts unscaled time the same way.
//  5. Wait.FixedStep resumes right after the next fixed step (after physics and triggers).
//  6. Wait.Until/While test their condition in each later task phase and resume when it holds.
//  7. Yielding an IEnumerator runs it as a nested task (its first step at once); the outer task resumes
//     in the same phase as the nested one ends. Yielding a Routine waits for that routine and resumes
//     in the same phase as it ends, whichever task runs first in that phase.
//  8. A task ends when its body ends, when it is stopped, when its component's object is deactivated
//     or destroyed. Disabling only the component does not end it.
//  9. An exception inside a task is logged and ends that task only.
// 10. Starting a task on an inactive object logs a warning and returns a finished routine.
// 11. Depth costs no stack: nested tasks that all end at once, or a deep chain that is stopped,
//     unwind in a loop.

/// <summary>A running resumable task.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal readonly Component Owner;
    internal readonly IEnumerator Body;
    internal WaitKind Kind;
    internal double WakeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal bool ConditionIsWhile;
    internal Routine? Awaited;
    internal Routine? Parent;
    internal List<Routine>? Waiters; // tasks that yielded this one

    public bool IsDone { get; internal set; }

    internal bool Began;
}

internal enum WaitKind
{
    None,
    NextFrame,
    Scaled,
    Realtime,
    Fixed,
    Condition,
    Routine,
}

/// <summary>What a task yields to wait.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);
    public static WaitSeconds Realtime(float seconds) => new(seconds, true);
    public static readonly WaitFixedStep FixedStep = new();
    public static WaitCondition Until(Func<bool> condition) => new(condition, false);
    public static WaitCondition While(Func<bool> condition) => new(condition, true);
}

public sealed class WaitSeconds(float seconds, bool realtime)
{
    public float Seconds { get; } = seconds;
    public bool IsRealtime { get; } = realtime;
}

public sealed class WaitFixedStep;

public sealed class WaitCondition(Func<bool> condition, bool isWhile)
{
    public Func<bool> Condition { get; } = condition;
    public bool IsWhile { get; } = isWhile;
}

internal sealed class RoutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _all = new();
    private readonly List<Routine> _snapshot = new();

    // Work lists of Step and End, one per nesting of Step inside a task's body (a body that starts or
    // stops another task steps the runner from inside the runner).
    private readonly Stack<List<Routine>> _workPool = new();

    public RoutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _all.Count;

    public Routine Start(Component owner, IEnumerator body) => Start(new Routine(owner, body));

    /// <summary>A task made now and started later by <see cref="Start(Routine)"/>: what its start would
    /// allocate (the task and the owner's list of tasks) is paid here instead.</summary>
    public Routine Prepare(Component owner, IEnumerator body)
    {
        owner.Routines ??= new List<Routine>(4);
        return new Routine(owner, body);
    }

    /// <summary>Starts a task made by <see cref="Prepare"/>; a task starts once.</summary>
    public Routine Start(Routine r)
    {
        if (r.Began) throw new InvalidOperationException("A task starts only once");
        r.Began = true;
        var owner = r.Owner;
        if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warn($"Task on inactive object {owner.Name} not started");
            r.IsDone = true;
            return r;
        }
        (owner.Routines ??= new List<Routine>()).Add(r);
        _all.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        var work = RentWork();
        End(r, work);
        Drain(work);
        ReturnWork(work);
    }

    public void StopAll(Component owner)
    {
        if (owner.Routines is null || owner.Routines.Count == 0) return;
        // Those running now, in the order they began; a pooled copy, as a zombie parks and wakes all the time.
        var running = RentWork();
        running.AddRange(owner.Routines);
        foreach (var r in running) Stop(r);
        ReturnWork(running);
    }

    /// <summary>Advances one task until its next wait, then every task that goes on because of it.</summary>
    private void Step(Routine r)
    {
        var work = RentWork();
        work.Add(r);
        Drain(work);
        ReturnWork(work);
    }

    // Tasks go on in a loop over a work list instead of by recursion, so a chain of nested tasks that
    // all end at once (or a long chain that is stopped) costs no stack however deep it is.
    private void Drain(List<Routine> work)
    {
        while (work.Count > 0)
        {
            var r = work[^1];
            work.RemoveAt(work.Count - 1);
            StepOnce(r, work);
        }
    }

    private List<Routine> RentWork() => _workPool.Count > 0 ? _workPool.Pop() : new List<Routine>();

    private void ReturnWork(List<Routine> work)
    {
        work.Clear();
        _workPool.Push(work);
    }

    /// <summary>Ends a task and the nested tasks it runs, and queues in <paramref name="work"/> the
    /// tasks that were waiting for any of them.</summary>
    private void End(Routine r, List<Routine> work)
    {
        var chain = RentWork();
        for (Routine? cur = r; cur is not null;)
        {
            cur.IsDone = true;
            chain.Add(cur);
            cur = cur.Awaited is { IsDone: false } nested && nested.Parent == cur ? nested : null;
        }
        // Innermost first: each is then the newest task of the lists, removed without a search.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var cur = chain[i];
            if (cur.Owner.Routines is { } owned) RemoveNewest(owned, cur);
            RemoveNewest(_all, cur);
        }
        foreach (var cur in chain)
        {
            // Whoever waits on a task goes on in the same phase as it ends.
            if (cur.Waiters is { } waiters)
            {
                for (int i = waiters.Count - 1; i >= 0; i--)
                    if (IsWaitingFor(waiters[i], cur)) work.Add(waiters[i]);
                cur.Waiters = null;
            }
            if (cur.Parent is { } parent && IsWaitingFor(parent, cur)) work.Add(parent);
        }
        ReturnWork(chain);
    }

    private static bool IsWaitingFor(Routine waiter, Routine ended) =>
        !waiter.IsDone && waiter.Kind == WaitKind.Routine && waiter.Awaited == ended;

    private static void RemoveNewest(List<Routine> list, Routine r)
    {
        int i = list.LastIndexOf(r);
        if (i >= 0) list.RemoveAt(i);
    }

    private void StepOnce(Routine r, List<Routine> work)
    {
        if (r.IsDone) return;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, r.Owner);
            if (!r.IsDone) End(r, work);
            return;
        }
        if (r.IsDone) return; // stopped from inside its own step
        if (!more)
        {
            End(r, work);
            return;
        }
        var time = _engine.Time;
        r.Condition = null;
        r.Awaited = null;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                r.ResumeFrame = time.FrameCount + 1;
                break;
            case WaitSeconds ws:
                r.Kind = ws.IsRealtime ? WaitKind.Realtime : WaitKind.Scaled;
                r.WakeAt = (ws.IsRealtime ? time.UnscaledNowPrecise : time.NowPrecise) + ws.Seconds;
                r.ResumeFrame = time.FrameCount + 1;
                break;
            case WaitFixedStep:
                r.Kind = WaitKind.Fixed;
                break;
            case WaitCondition wc:
                r.Kind = WaitKind.Condition;
                r.Condition = wc.Condition;
                r.ConditionIsWhile = wc.IsWhile;
                r.ResumeFrame = time.FrameCount + 1;
                break;
            case IEnumerator nested:
            {
                r.Kind = WaitKind.Routine;
                var child = new Routine(r.Owner, nested) { Parent = r };
                r.Awaited = child;
                r.Owner.Routines!.Add(child);
                _all.Add(child);
                work.Add(child);
                break;
            }
            case Routine other:
                r.Kind = WaitKind.Routine;
                r.Awaited = other;
                if (other.IsDone) work.Add(r);
                else (other.Waiters ??= new List<Routine>(1)).Add(r);
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                r.ResumeFrame = time.FrameCount + 1;
                break;
        }
    }

    /// <summary>The task phase of a frame, after Update.</summary>
    public void RunFramePhase()
    {
        if (_all.Count == 0) return;
        var time = _engine.Time;
        _snapshot.Clear();
        _snapshot.AddRange(_all);
        foreach (var r in _snapshot)
        {
            if (r.IsDone) continue;
            bool due = r.Kind switch
            {
                WaitKind.NextFrame => time.FrameCount >= r.ResumeFrame,
                WaitKind.Scaled => time.FrameCount >= r.ResumeFrame && time.NowPrecise >= r.WakeAt - 1e-9,
                WaitKind.Realtime => time.FrameCount >= r.ResumeFrame && time.UnscaledNowPrecise >= r.WakeAt - 1e-9,
                WaitKind.Condition => time.FrameCount >= r.ResumeFrame && TestCondition(r),
                WaitKind.Routine => r.Awaited is null || r.Awaited.IsDone,
                _ => false,
            };
            if (due) Step(r);
        }
        _snapshot.Clear();
    }

    /// <summary>Right after each fixed step.</summary>
    public void RunFixedPhase()
    {
        if (_all.Count == 0) return;
        _snapshot.Clear();
        foreach (var r in _all)
            if (r.Kind == WaitKind.Fixed)
                _snapshot.Add(r);
        foreach (var r in _snapshot)
            if (!r.IsDone && r.Kind == WaitKind.Fixed)
                Step(r);
        _snapshot.Clear();
    }

    private bool TestCondition(Routine r)
    {
        try
        {
            bool v = r.Condition!();
            return r.ConditionIsWhile ? !v : v;
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, r.Owner);
            Stop(r);
            return false;
        }
    }
}
