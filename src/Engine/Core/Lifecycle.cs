namespace Engine;

/// <summary>
/// Activation rules. An object is active in the hierarchy when it, its ancestors and its root's
/// scene are all active/loaded. Becoming active runs, per component in order, Awake (first time only)
/// then OnEnable; then the children. Becoming inactive runs OnDisable and ends the tasks of every
/// component of the object.
/// </summary>
internal static class Lifecycle
{
    internal static bool ComputeActive(GameObject go)
    {
        if (go.Destroyed || !go.ActiveSelfFlag || go.Dying) return false;
        var parent = go.Transform.Parent;
        if (parent is not null) return parent.GameObject.ActiveInHierarchyFlag;
        return go.OwnerScene is { IsLoaded: true };
    }

    public static void Refresh(GameObject go)
    {
        bool want = ComputeActive(go);
        if (want == go.ActiveInHierarchyFlag)
        {
            // A move between two active parents changes nothing below.
            return;
        }
        if (want)
        {
            Activate(new List<GameObject> { go });
            return;
        }
        go.ActiveInHierarchyFlag = false;
        var engine = go.Engine;
        foreach (var c in go.Components.ToArray())
        {
            engine.Routines.StopAll(c);
            RefreshComponent(c);
        }
        foreach (var child in go.Transform.ChildrenInternal.ToArray())
            Refresh(child.GameObject);
    }

    /// <summary>
    /// Activates whole trees in two passes: first every object that becomes active is marked so, then
    /// Awake and OnEnable run object by object in hierarchy order. So an Awake sees (and finds by name)
    /// every object of the same load, as a scene's start-up expects.
    /// </summary>
    public static void Activate(List<GameObject> roots)
    {
        var woken = new List<GameObject>();
        foreach (var root in roots) Mark(root, woken);
        foreach (var go in woken)
        {
            if (!go.ActiveInHierarchyFlag) continue; // deactivated by an earlier Awake
            var engine = go.Engine;
            go.EverActivated = true;
            foreach (var c in go.Components.ToArray())
            {
                if (c.Destroyed || !go.ActiveInHierarchyFlag) continue;
                if (!c.Awoken)
                {
                    c.Awoken = true;
                    engine.SafeCall(c, static x => x.InvokeAwake());
                }
                if (go.ActiveInHierarchyFlag) RefreshComponent(c);
            }
        }
    }

    private static void Mark(GameObject go, List<GameObject> woken)
    {
        bool want = ComputeActive(go);
        if (!want || go.ActiveInHierarchyFlag) return;
        go.ActiveInHierarchyFlag = true;
        woken.Add(go);
        foreach (var child in go.Transform.ChildrenInternal)
            Mark(child.GameObject, woken);
    }

    public static void ComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (!go.ActiveInHierarchyFlag) return;
        c.Awoken = true;
        go.Engine.SafeCall(c, static x => x.InvokeAwake());
        RefreshComponent(c);
    }

    public static void RefreshComponent(Component c)
    {
        var go = c.GameObject;
        bool want = c.Enabled && go.ActiveInHierarchyFlag && c.Awoken && !c.Destroyed;
        if (want == c.Live) return;
        var engine = go.Engine;
        c.Live = want;
        if (want)
        {
            engine.RegisterHooks(c);
            engine.SafeCall(c, static x => x.InvokeOnEnable());
            if (!c.Started && !c.StartQueued && c.Live)
            {
                c.StartQueued = true;
                engine.QueueStart(c);
            }
        }
        else
        {
            engine.UnregisterHooks(c);
            engine.SafeCall(c, static x => x.InvokeOnDisable());
        }
    }
}
