namespace Engine;

public sealed partial class Animator
{
    /// <summary>A stretch of one clip passed in this evaluation, in normalised time.</summary>
    private struct EventWindow
    {
        public AnimationClip Clip;
        public float From;
        public float To;
        public bool IncludeStart;
    }

    private EventWindow[] _windows = new EventWindow[4];
    private int _eventCount;
    private HashSet<string>? _warnedEvents;
    private List<Component>? _receivers;
    private bool _sending;

    /// <summary>Notes the stretch a state passed. A blend tree fires the events of its heaviest child only,
    /// so blended walk and run clips do not both step.</summary>
    private void CollectEvents(int l, ref Playing p, float weight)
    {
        bool fresh = p.Fresh;
        p.Fresh = false;
        if (weight <= 0f && !fresh) return;
        var st = _controller!.Layers[l].States[p.State];
        var clip = st.Clip;
        if (clip is null && st.BlendTree is { } tree)
        {
            int best = -1;
            for (int i = 0; i < p.Weights.Length; i++)
                if (best < 0 || p.Weights[i] > p.Weights[best]) best = i;
            if (best >= 0) clip = tree.Children[best].Clip;
        }
        if (clip is null || clip.Events.Count == 0) return;
        if (_eventCount == _windows.Length) Array.Resize(ref _windows, _windows.Length * 2);
        _windows[_eventCount++] = new EventWindow { Clip = clip, From = p.Prev, To = p.Time, IncludeStart = fresh };
    }

    /// <summary>
    /// Fires every event whose time lies in a passed stretch, once per pass: on a looped clip once in each
    /// loop gone through (at most four per evaluation), on other clips once until the end. A frame that
    /// jumps past an event still fires it.
    /// </summary>
    private void DispatchEvents()
    {
        for (int w = 0; w < _eventCount; w++)
        {
            var win = _windows[w];
            var clip = win.Clip;
            float a = win.From, b = win.To;
            if (!clip.Loop)
            {
                Fire(clip, a, MathF.Min(b, 1f), win.IncludeStart);
                continue;
            }
            float ka = MathF.Floor(a), kb = MathF.Floor(b);
            if (ka == kb)
            {
                Fire(clip, a - ka, b - kb, win.IncludeStart);
                continue;
            }
            Fire(clip, a - ka, 1f, win.IncludeStart);
            int loops = (int)MathF.Min(kb - ka - 1f, 3f);
            for (int i = 0; i < loops; i++) Fire(clip, 0f, 1f, true);
            Fire(clip, 0f, b - kb, true);
        }
        _eventCount = 0;
    }

    private void Fire(AnimationClip clip, float from, float to, bool includeStart)
    {
        if (to < from) return;
        float len = clip.Length;
        float a = from * len, c = to * len;
        foreach (var e in clip.Events)
        {
            if (e.Time > c) break;
            if (includeStart ? e.Time < a : e.Time <= a) continue;
            Send(e);
            if (!this) return;
        }
    }

    private void Send(AnimationEvent e)
    {
        bool any = false;
        var arg = e.Argument;
        // The receivers are a snapshot (a receiver may add or remove components); the list is kept for
        // the next event, except when a receiver makes this animator send another one meanwhile.
        bool pooled = !_sending;
        var comps = pooled ? _receivers ??= new List<Component>() : new List<Component>();
        _sending = true;
        try
        {
            GameObject.GetComponents(comps);
            foreach (var c in comps)
            {
                if (c is global::Engine.Transform || c.Destroyed) continue;
                any |= MethodCache.TryInvoke(c, e.Function, arg);
            }
        }
        finally
        {
            if (pooled)
            {
                comps.Clear();
                _sending = false;
            }
        }
        if (any) return;
        _warnedEvents ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedEvents.Add(e.Function))
            Engine.Log.Warn($"{Name}: animation event '{e.Function}' has no receiver");
    }
}
