namespace Engine.UI;

/// <summary>Delivery of pointer events to handler components.</summary>
public static class ExecuteEvents
{
    /// <summary>The object itself or its nearest ancestor with an enabled component implementing
    /// <typeparamref name="T"/>, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start is null ? null : start.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.ActiveInHierarchy) return false;
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is T && go.GetComponentAt(i) is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on the object; false when it had none.
    /// A handler that throws is logged.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go is null || !go) return false;
        bool any = false;
        int count = go.ComponentCount; // components a handler adds are not called this time
        for (int i = 0; i < count && i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not T h || h is not Component { IsActiveAndEnabled: true, Destroyed: false } c) continue;
            any = true;
            try
            {
                call(h, data);
            }
            catch (Exception e)
            {
                go.Engine.Log.Exception(e, c);
            }
        }
        return any;
    }

    /// <summary>Finds the handler among the object and its ancestors and calls it; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }
}
