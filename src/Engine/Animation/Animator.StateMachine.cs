namespace Engine;

public sealed partial class Animator
{
    /// <summary>One state playing on a layer.</summary>
    private struct Playing
    {
        public int State;
        public float Time;      // normalised
        public float Prev;      // normalised time before the last advance
        public float Length;    // seconds of one pass at speed 1, as of the last advance
        public bool Fresh;      // entered since the last advance: its first event window includes its start
        public int EnteredStep;
        public float[] Weights; // blend tree child weights as of the last advance
    }

    private sealed class LayerRun
    {
        public float Weight;
        public Playing Current;
        public Playing Next;
        public bool InTransition;
        public float TransitionElapsed;
        public float TransitionDuration;
        public bool NeedsEnter;

        public bool HasPending;
        public int PendingState;
        public float PendingTime;     // normalised start, NaN: Play keeps a state that already plays
        public float PendingDuration; // seconds, or a fraction of the current state's length
        public bool PendingFixed;

        public StateMachineBehaviour[][] Behaviours = Array.Empty<StateMachineBehaviour[]>();

        public float Blend => !InTransition ? 0f : TransitionDuration <= 0f ? 1f : MathX.Clamp01(TransitionElapsed / TransitionDuration);
    }

    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private AnimatorController? _behavioursFor;
    private int _step;

    // ---- Public state queries and commands ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureState();
        if (layer < 0 || layer >= _layers.Length) return default;
        return Info(layer, ref _layers[layer].Current);
    }

    /// <summary>The state being cross-faded into, or an invalid info (IsValid false) when not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        EnsureState();
        if (layer < 0 || layer >= _layers.Length || !_layers[layer].InTransition) return default;
        return Info(layer, ref _layers[layer].Next);
    }

    public bool IsInTransition(int layer)
    {
        EnsureState();
        return layer >= 0 && layer < _layers.Length && _layers[layer].InTransition;
    }

    /// <summary>Switches to the state at once. Without <paramref name="normalizedTime"/> a state that already
    /// plays goes on, another starts from 0. <paramref name="layer"/> -1: the first layer with the state.
    /// The name may be "Layer.State".</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateName, layer, float.IsNegativeInfinity(normalizedTime) ? float.NaN : normalizedTime, 0f, true, "Play");

    /// <summary>Cross-fades to the state over <paramref name="normalizedDuration"/> of the current state's
    /// length (0: at once), starting it at <paramref name="normalizedTimeOffset"/> (default 0).</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(stateName, layer, float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset, normalizedDuration, false, "CrossFade");

    /// <summary>Cross-fades to the state over <paramref name="seconds"/> (0: at once).</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(stateName, layer, float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset, seconds, true, "CrossFadeInFixedTime");

    public bool HasState(int layer, string stateName) => FindState(layer, stateName, out _, out _);

    /// <summary>This animator's first copy of a state behaviour of the type, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        EnsureState();
        foreach (var run in _layers)
            foreach (var list in run.Behaviours)
                foreach (var b in list)
                    if (b is T t) return t;
        return null;
    }

    /// <summary>All of this animator's copies of state behaviours of the type.</summary>
    public List<T> GetBehaviours<T>() where T : StateMachineBehaviour
    {
        EnsureState();
        var result = new List<T>();
        foreach (var run in _layers)
            foreach (var list in run.Behaviours)
                foreach (var b in list)
                    if (b is T t) result.Add(t);
        return result;
    }

    private void Request(string stateName, int layer, float time, float duration, bool fixedDuration, string what)
    {
        EnsureState();
        if (!FindState(layer, stateName, out int l, out int s))
        {
            Engine.Log.Warn($"{Name}: {what}: animator {_controller?.Name ?? "(none)"} has no state '{stateName}'" +
                            (layer >= 0 ? $" on layer {layer}" : ""));
            return;
        }
        var run = _layers[l];
        run.HasPending = true;
        run.PendingState = s;
        run.PendingTime = time;
        run.PendingDuration = MathF.Max(0f, duration);
        run.PendingFixed = fixedDuration;
    }

    private bool FindState(int layer, string name, out int layerIndex, out int stateIndex)
    {
        layerIndex = stateIndex = -1;
        if (_controller is null) return false;
        var layers = _controller.Layers;
        for (int l = layer < 0 ? 0 : layer; l < layers.Count && (layer < 0 || l == layer); l++)
        {
            var ly = layers[l];
            var shortName = name.Length > ly.Name.Length + 1 && name.StartsWith(ly.Name, StringComparison.Ordinal) && name[ly.Name.Length] == '.'
                ? name[(ly.Name.Length + 1)..]
                : name;
            for (int s = 0; s < ly.States.Count; s++)
            {
                if (ly.States[s].Name != shortName && ly.States[s].Name != name) continue;
                layerIndex = l;
                stateIndex = s;
                return true;
            }
        }
        return false;
    }

    // ---- Setup ----

    /// <summary>Brings parameters and layers in line with the controller after a swap, a rebind or re-enabling.
    /// A Play or CrossFade asked for just before a rebind or while disabled still happens ("cross-fade at
    /// once, then rebind" starts that state from its beginning); a controller swap drops it.</summary>
    private void EnsureState()
    {
        if (!_needsReset || _controller is null) return;
        _needsReset = false;
        ResetParameters();
        var layers = _controller.Layers;
        if (_layers.Length != layers.Count || !ReferenceEquals(_behavioursFor, _controller))
        {
            _layers = new LayerRun[layers.Count];
            for (int l = 0; l < layers.Count; l++) _layers[l] = new LayerRun { Behaviours = CopyBehaviours(layers[l]) };
            _behavioursFor = _controller;
        }
        for (int l = 0; l < layers.Count; l++)
        {
            var run = _layers[l];
            run.Weight = l == 0 ? 1f : MathX.Clamp01(layers[l].Weight);
            run.Current = NewPlaying(l, layers[l].DefaultIndex, 0f);
            run.Next = default;
            run.InTransition = false;
            run.NeedsEnter = true;
        }
    }

    private static StateMachineBehaviour[][] CopyBehaviours(AnimatorLayer layer)
    {
        var result = new StateMachineBehaviour[layer.States.Count][];
        for (int s = 0; s < layer.States.Count; s++)
        {
            var src = layer.States[s].Behaviours;
            var copies = new StateMachineBehaviour[src.Count];
            for (int i = 0; i < src.Count; i++)
            {
                var copy = (StateMachineBehaviour)Activator.CreateInstance(src[i].GetType())!;
                FieldCopier.CopyFields(src[i], copy, new ObjectRemap());
                copies[i] = copy;
            }
            result[s] = copies;
        }
        return result;
    }

    // Weight arrays of blend-tree states left behind, handed to the next state entered with as many
    // children: characters walk in and out of their locomotion trees all the time, and a new array per
    // entry was garbage.
    // Room for the weights of the blend trees an animator leaves, made with it: its first walks out of a
    // tree would otherwise grow the list in play.
    private readonly List<float[]> _freeWeights = new(4);

    private float[] TakeWeights(int count)
    {
        for (int i = _freeWeights.Count - 1; i >= 0; i--)
        {
            var w = _freeWeights[i];
            if (w.Length != count) continue;
            _freeWeights.RemoveAt(i);
            Array.Clear(w);
            return w;
        }
        return new float[count];
    }

    /// <summary>Keeps the weights of a state that is no longer played (nothing reads them after).</summary>
    private void LeaveWeights(in Playing left)
    {
        if (left.Weights is { Length: > 0 } w) _freeWeights.Add(w);
    }

    private Playing NewPlaying(int layer, int state, float normalizedTime)
    {
        var st = _controller!.Layers[layer].States[state];
        var p = new Playing
        {
            State = state,
            Time = normalizedTime,
            Prev = normalizedTime,
            Fresh = true,
            EnteredStep = _step,
            Weights = st.BlendTree is { } t ? TakeWeights(t.Children.Count) : Array.Empty<float>(),
        };
        p.Length = StateLength(st, p.Weights, refresh: true);
        return p;
    }

    // ---- One evaluation ----

    private void UpdateLayer(int l, float dt)
    {
        var run = _layers[l];
        var layer = _controller!.Layers[l];
        if (run.NeedsEnter)
        {
            run.NeedsEnter = false;
            Enter(l, ref run.Current);
        }
        if (run.HasPending) ApplyPending(l, run);

        Advance(l, ref run.Current, dt);
        if (run.InTransition)
        {
            Advance(l, ref run.Next, dt);
            run.TransitionElapsed += dt;
        }
        CollectEvents(l, ref run.Current, run.InTransition ? 1f - run.Blend : 1f);
        if (run.InTransition) CollectEvents(l, ref run.Next, run.Blend);

        if (run.InTransition && run.TransitionElapsed >= run.TransitionDuration) FinishTransition(l, run);

        var t = FindTransition(layer, run);
        if (t is not null)
        {
            ConsumeTriggers(t);
            float seconds = t.FixedDuration ? t.Duration : t.Duration * run.Current.Length;
            StartTransition(l, run, t.Target, seconds, t.Offset);
        }

        UpdateBehaviours(l, ref run.Current);
        if (run.InTransition) UpdateBehaviours(l, ref run.Next);
    }

    private void ApplyPending(int l, LayerRun run)
    {
        run.HasPending = false;
        float time = run.PendingTime;
        if (float.IsNaN(time))
        {
            bool playing = run.Current.State == run.PendingState && !run.InTransition;
            if (playing) return;
            time = 0f;
        }
        float seconds = run.PendingFixed ? run.PendingDuration : run.PendingDuration * run.Current.Length;
        StartTransition(l, run, run.PendingState, seconds, time);
    }

    private void Advance(int l, ref Playing p, float dt)
    {
        var st = _controller!.Layers[l].States[p.State];
        p.Length = StateLength(st, p.Weights, refresh: true);
        p.Prev = p.Time;
        p.Time += dt * StateSpeed(st) / MathF.Max(p.Length, 1e-4f);
    }

    private float StateSpeed(AnimatorState st) => st.SpeedParam < 0 ? st.Speed : st.Speed * _values[st.SpeedParam];

    /// <summary>Seconds of one pass: the clip's length, or the weighted lengths of a blend tree's children.</summary>
    private float StateLength(AnimatorState st, float[] weights, bool refresh)
    {
        if (st.Clip is { } clip) return clip.Length;
        if (st.BlendTree is not { } tree) return 1f;
        if (refresh)
        {
            float x = tree.ParamX >= 0 ? _values[tree.ParamX] : 0f;
            float y = tree.ParamY >= 0 ? _values[tree.ParamY] : 0f;
            tree.Weights(x, y, weights);
        }
        float len = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            var c = tree.Children[i];
            if (weights[i] > 0f) len += weights[i] * c.Clip!.Length / MathF.Max(c.Speed, 1e-4f);
        }
        return len > 0f ? len : 1f;
    }

    private AnimatorTransition? FindTransition(AnimatorLayer layer, LayerRun run)
    {
        foreach (var t in layer.AnyState)
        {
            if (run.InTransition && t.Target == run.Next.State) continue;
            if (!run.InTransition && t.Target == run.Current.State && !t.CanTransitionToSelf) continue;
            if (ConditionsHold(t)) return t;
        }
        if (run.InTransition) return null; // a cross-fade runs to its end unless an any-state transition takes over
        var state = layer.States[run.Current.State];
        foreach (var t in state.Transitions)
            if (ExitTimeReached(t, state, ref run.Current) && ConditionsHold(t))
                return t;
        return null;
    }

    private static bool ExitTimeReached(AnimatorTransition t, AnimatorState state, ref Playing p)
    {
        if (!t.HasExitTime) return true;
        float e = t.ExitTime;
        if (e < 1f && state.Looping)
        {
            // At that fraction of any loop: already past it in this loop, or crossed it this frame.
            float frac = p.Time - MathF.Floor(p.Time);
            return frac >= e || MathF.Floor(p.Time - e) > MathF.Floor(p.Prev - e);
        }
        return p.Time >= e;
    }

    private void StartTransition(int l, LayerRun run, int target, float seconds, float normalizedTime)
    {
        if (run.InTransition)
        {
            // A new cross-fade during one: the state being faded in becomes the source.
            FinishTransition(l, run);
        }
        var next = NewPlaying(l, target, normalizedTime);
        if (seconds <= 0f)
        {
            Exit(l, ref run.Current);
            var left = run.Current;
            run.Current = next;
            LeaveWeights(left);
            Enter(l, ref run.Current);
            return;
        }
        run.Next = next;
        run.InTransition = true;
        run.TransitionElapsed = 0f;
        run.TransitionDuration = seconds;
        Enter(l, ref run.Next);
    }

    private void FinishTransition(int l, LayerRun run)
    {
        Exit(l, ref run.Current);
        var left = run.Current;
        run.Current = run.Next;
        run.Next = default;
        run.InTransition = false;
        LeaveWeights(left);
    }

    // ---- Behaviours ----

    private AnimatorStateInfo Info(int l, ref Playing p)
    {
        var layer = _controller!.Layers[l];
        var st = layer.States[p.State];
        return new AnimatorStateInfo(st, layer.Name, p.Time, p.Length, StateSpeed(st));
    }

    private void Enter(int l, ref Playing p)
    {
        p.EnteredStep = _step;
        var list = _layers[l].Behaviours[p.State];
        if (list.Length == 0) return;
        var info = Info(l, ref p);
        foreach (var b in list) CallBehaviour(b, 0, info, l);
    }

    private void Exit(int l, ref Playing p)
    {
        var list = _layers[l].Behaviours[p.State];
        if (list.Length == 0) return;
        var info = Info(l, ref p);
        foreach (var b in list) CallBehaviour(b, 2, info, l);
    }

    private void UpdateBehaviours(int l, ref Playing p)
    {
        var list = _layers[l].Behaviours[p.State];
        if (list.Length == 0 || p.EnteredStep == _step) return;
        var info = Info(l, ref p);
        foreach (var b in list) CallBehaviour(b, 1, info, l);
    }

    private void CallBehaviour(StateMachineBehaviour b, int which, AnimatorStateInfo info, int layer)
    {
        try
        {
            switch (which)
            {
                case 0: b.OnStateEnter(this, info, layer); break;
                case 1: b.OnStateUpdate(this, info, layer); break;
                default: b.OnStateExit(this, info, layer); break;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }
}
