namespace Dravik.Player;

// A zombie's short reactions (waking at a noise, going to it, looking round first, the quiet after a bite)
// wait a moment and then act. They are entries kept by one routine of the zombie rather than a routine
// each: zombies react to every noise, and a routine with its body and its wait per reaction was garbage
// each time. An entry acts as a routine's wait of its seconds would end: in the task phase of the first
// frame after the one it began in whose frame clock has reached its end. Due entries act one at a time in
// the order they began. The routine stops with the zombie's others (parked, dying), and what it was
// waiting for goes with it.
public partial class EnemyBehavior
{
    private enum Reflex : byte
    {
        Wake,
        GoToNoise,
        Look,
        Quiet,
    }

    private struct PendingReflex
    {
        public Reflex Kind;
        public int Id;
        public double Due;
        public int Frame;
    }

    // Room for a few at once from the start: a zombie's first reaction then makes no garbage.
    private readonly List<PendingReflex> _reflexes = new(4);
    private Routine? _reflexRoutine;
    private WaitCondition? _reflexWait;
    // Made with the zombie and started at its first reaction, exactly when a new one would be.
    private Routine? _firstReflexRoutine;
    private int _lastReflexId;

    /// <summary>Has the zombie do <paramref name="kind"/> after <paramref name="seconds"/> s (scaled time).</summary>
    private void Begin(Reflex kind, float seconds)
    {
        if (_reflexRoutine == null || _reflexRoutine.IsDone)
        {
            _reflexes.Clear();
            _reflexWait ??= Wait.Until(AnyReflexDue);
            _reflexRoutine = _firstReflexRoutine != null ? StartRoutine(_firstReflexRoutine) : StartRoutine(Reflexes());
            _firstReflexRoutine = null;
            if (_reflexRoutine.IsDone) return; // an inactive zombie starts nothing
        }
        isStandbyMode = false;
        _lastReflexId = _lastReflexId == int.MaxValue ? 1 : _lastReflexId + 1;
        var time = Engine.Time;
        _reflexes.Add(new PendingReflex { Kind = kind, Id = _lastReflexId, Due = time.FrameNowPrecise + seconds, Frame = time.FrameCount + 1 });
    }

    /// <summary>At set-up: what the first reaction needs, so that a zombie's first reaction makes no garbage.</summary>
    private void PrepareReflexes()
    {
        _reflexWait ??= Wait.Until(AnyReflexDue);
        _firstReflexRoutine = PrepareRoutine(Reflexes());
    }

    /// <summary>Drops every waiting reaction but the one numbered <paramref name="self"/>; 0 drops them all.</summary>
    private void StopOtherReflexes(int self)
    {
        for (int i = _reflexes.Count - 1; i >= 0; i--)
            if (self == 0 || _reflexes[i].Id != self) _reflexes.RemoveAt(i);
    }

    private IEnumerator Reflexes()
    {
        while (true)
        {
            yield return _reflexWait;
            for (int i = FirstDueReflex(); i >= 0; i = FirstDueReflex())
            {
                var e = _reflexes[i];
                _reflexes.RemoveAt(i);
                try
                {
                    Act(e);
                }
                catch (Exception ex)
                {
                    // As a routine of its own would: this reaction ends, the others still come.
                    Log.Exception(ex);
                }
                // Stopped by what it did (the zombie parked or died): the rest went with it.
                if (_reflexRoutine == null || _reflexRoutine.IsDone) yield break;
            }
        }
    }

    private void Act(PendingReflex e)
    {
        switch (e.Kind)
        {
            case Reflex.Wake:
                React(false, e.Id);
                break;
            case Reflex.GoToNoise:
                React(true, e.Id);
                break;
            case Reflex.Look:
                LookNow(e.Id);
                break;
            case Reflex.Quiet:
                BeginQuiet();
                break;
        }
    }

    private bool AnyReflexDue() => FirstDueReflex() >= 0;

    private int FirstDueReflex()
    {
        var time = Engine.Time;
        for (int i = 0; i < _reflexes.Count; i++)
        {
            var e = _reflexes[i];
            if (time.FrameCount >= e.Frame && time.FrameNowPrecise >= e.Due - 1e-9) return i;
        }
        return -1;
    }
}
