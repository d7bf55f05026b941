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
//     in the same phase as the nested one ends. Yielding a Routine waits for that routine.
//  8. A task ends when its body ends, when it is stopped, when its component's object is deactivated
//     or destroyed. Disabling only the component does not end it.
//  9. An exception inside a task is logged and ends that task only.
// 10. Starting a task on an inactive object logs a warning and returns a finished routine.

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

    public bool IsDone { get; internal set; }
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

    public RoutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _all.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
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
        End(r);
    }

    public void StopAll(Component owner)
    {
        if (owner.Routines is null || owner.Routines.Count == 0) return;
        foreach (var r in owner.Routines.ToArray()) Stop(r);
    }

    private void End(Routine r)
    {
        r.IsDone = true;
        r.Owner.Routines?.Remove(r);
        _all.Remove(r);
        if (r.Awaited is { IsDone: false } && r.Awaited.Parent == r) End(r.Awaited);
        // The task that waits on this one goes on in the same phase.
        var parent = r.Parent;
        if (parent is { IsDone: false, Kind: WaitKind.Routine } && parent.Awaited == r) Step(parent);
    }

    /// <summary>Advances one task until its next wait.</summary>
    private void Step(Routine r)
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
            End(r);
            return;
        }
        if (r.IsDone) return; // stopped from inside its own step
        if (!more)
        {
            End(r);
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
                    Step(child);
                    break;
                }
            case Routine other:
                r.Kind = WaitKind.Routine;
                r.Awaited = other;
                if (other.IsDone) Step(r);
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
            End(r);
            return false;
        }
    }
}
