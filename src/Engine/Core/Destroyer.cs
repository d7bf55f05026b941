namespace Engine;

/// <summary>
/// Deferred destruction. <c>Destroy</c> takes effect at the end of the frame (or once its delay of
/// scaled time has passed); until then the object works as before. Destroying an object destroys its
/// subtree: every live component gets OnDisable, every awoken one OnDestroy, and their tasks and
/// timed calls end.
/// </summary>
internal sealed class Destroyer
{
    private readonly GameEngine _engine;
    private readonly List<EngineObject> _pending = new();
    private readonly List<(EngineObject Obj, double At)> _delayed = new();

    public Destroyer(GameEngine engine) => _engine = engine;

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay > 0f) _delayed.Add((obj, _engine.Time.NowPrecise + delay));
        else if (!_pending.Contains(obj)) _pending.Add(obj);
    }

    /// <summary>Runs at the end of a frame.</summary>
    public void Flush()
    {
        double now = _engine.Time.NowPrecise;
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].At <= now)
            {
                _pending.Add(_delayed[i].Obj);
                _delayed.RemoveAt(i);
            }
        }
        while (_pending.Count > 0)
        {
            var batch = _pending.ToArray();
            _pending.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.Destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Take the subtree out of play first: OnDisable runs on every live component below.
        MarkDying(go);
        Lifecycle.Refresh(go);
        Finish(go);
        var t = go.Transform;
        if (t.Parent is not null) t.DetachFromParentRaw();
        else go.OwnerScene?.RemoveRoot(go);
    }

    private static void MarkDying(GameObject go)
    {
        go.Dying = true;
        foreach (var child in go.Transform.ChildrenInternal) MarkDying(child.GameObject);
    }

    private void Finish(GameObject go)
    {
        foreach (var child in go.Transform.ChildrenInternal.ToArray()) Finish(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c.Destroyed) continue;
            _engine.Routines.StopAll(c);
            _engine.TimedCalls.Cancel(c, null);
            if (c.Awoken) _engine.SafeCall(c, static x => x.InvokeOnDestroy());
            _engine.UnregisterHooks(c);
            c.Destroyed = true;
        }
        go.Destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Transform) return;
        if (c.Live)
        {
            c.Live = false;
            _engine.UnregisterHooks(c);
            _engine.SafeCall(c, static x => x.InvokeOnDisable());
        }
        _engine.Routines.StopAll(c);
        _engine.TimedCalls.Cancel(c, null);
        if (c.Awoken) _engine.SafeCall(c, static x => x.InvokeOnDestroy());
        c.Destroyed = true;
        c.GameObject.DetachComponent(c);
    }
}
