using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

// Rules of timed calls by method name:
//  - Scaled time. A call added in one frame is first due in a later frame, once its delay has passed.
//  - A repeating entry calls at most once per frame; missed periods are dropped, not caught up.
//  - Entries go on while the component is disabled or its object inactive; they end when it is destroyed.
//  - Cancelling from inside the call itself (or any other) takes effect at once.

internal sealed class TimedCallRunner
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Method = "";
        public double Next;
        public float Period; // < 0: once
        public int AddedFrame;
        public bool Dead;
    }

    private readonly GameEngine _engine;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _snapshot = new();

    // Ended entries are made again for the next call: a noise or a bite adds a call each time, and a new
    // entry per call was garbage. An entry that ends while the calls run may still be in the snapshot, so
    // it waits for the end of the pass before it is handed out again.
    private readonly Stack<Entry> _free = new();
    private readonly List<Entry> _endedInPass = new();
    private bool _running;

    public TimedCallRunner(GameEngine engine) => _engine = engine;

    public void Add(Component owner, string method, float delay, float period)
    {
        if (owner.Destroyed) return;
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Method = method;
        e.Next = _engine.Time.NowPrecise + MathF.Max(0f, delay);
        e.Period = period;
        e.AddedFrame = _engine.Time.FrameCount;
        e.Dead = false;
        _entries.Add(e);
    }

    /// <summary>Marks an entry taken off the list as ended and keeps it for a later call.</summary>
    private void End(Entry e)
    {
        e.Dead = true;
        e.Owner = null!;
        e.Method = "";
        if (_running) _endedInPass.Add(e);
        else _free.Push(e);
    }

    public void Cancel(Component owner, string? method)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Owner == owner && (method is null || e.Method == method))
            {
                _entries.RemoveAt(i);
                End(e);
            }
        }
    }

    public bool IsPending(Component owner, string? method)
    {
        foreach (var e in _entries)
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method))
                return true;
        return false;
    }

    public void Run()
    {
        if (_entries.Count == 0) return;
        double now = _engine.Time.NowPrecise;
        int frame = _engine.Time.FrameCount;
        _snapshot.Clear();
        _snapshot.AddRange(_entries);
        _running = true;
        try
        {
            foreach (var e in _snapshot)
            {
                if (e.Dead) continue;
                var owner = e.Owner;
                var method = e.Method;
                if (owner.Destroyed)
                {
                    _entries.Remove(e);
                    End(e);
                    continue;
                }
                if (e.AddedFrame >= frame || now < e.Next - 1e-9) continue;
                if (e.Period < 0)
                {
                    _entries.Remove(e);
                    End(e);
                }
                else
                {
                    e.Next += e.Period;
                    if (e.Next <= now) e.Next = now + e.Period;
                }
                if (!MethodCache.TryInvoke(owner, method, null))
                    _engine.Log.Error($"Timed call: {owner.GetType().Name} has no method {method}");
            }
        }
        finally
        {
            _running = false;
            _snapshot.Clear();
            foreach (var e in _endedInPass) _free.Push(e);
            _endedInPass.Clear();
        }
    }
}

/// <summary>Calls methods by name (timed calls, SendMessage, animation events).</summary>
public static class MethodCache
{
    /// <summary>A found method: a delegate bound to it once, or for a method no delegate fits (one that returns a
    /// value) its invoker, and its parameter count.</summary>
    private sealed record Target(Action<object, object?>? Call, MethodInvoker? Invoker, int Parameters);

    private static readonly ConcurrentDictionary<(Type, string, Type?), Target?> s_methods = new();

    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/> with no argument or the one given.
    /// Returns false when the type has no such method. Exceptions are logged.</summary>
    public static bool TryInvoke(object target, string method, object? arg)
    {
        var m = Find(target.GetType(), method, arg?.GetType());
        if (m is null && arg is not null) m = Find(target.GetType(), method, null);
        if (m is null) return false;
        try
        {
            if (m.Call is not null) m.Call(target, arg);
            else if (m.Parameters == 0) m.Invoker!.Invoke(target);
            else m.Invoker!.Invoke(target, arg);
        }
        catch (Exception e)
        {
            // The delegate and the invoker let the method's own exception through unwrapped.
            GameEngine.Current.Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, target as Component);
        }
        return true;
    }

    /// <summary>True when the type has a parameterless method of the name.</summary>
    public static bool Has(Type type, string method) => Find(type, method, null) is not null;

    private static Target? Find(Type t, string name, Type? argType) =>
        s_methods.GetOrAdd((t, name, argType), static k =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var type = k.Item1; type is not null; type = type.BaseType)
            {
                foreach (var m in type.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != k.Item2) continue;
                    var ps = m.GetParameters();
                    if (k.Item3 is null && ps.Length == 0) return Bind(m, 0);
                    if (k.Item3 is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(k.Item3)) return Bind(m, 1);
                }
            }
            return null;
        });

    // An invoker changes how it calls after a method's first few calls, and that change was garbage in the
    // middle of play (the noise a zombie makes is ended by a timed call): a delegate made with the method found
    // calls it the same way every time.
    private static Target Bind(MethodInfo m, int parameters)
    {
        var owner = m.DeclaringType;
        bool fits = owner is { IsValueType: false, ContainsGenericParameters: false } && m.ReturnType == typeof(void) && !m.ContainsGenericParameters
            && (parameters == 0 || m.GetParameters()[0].ParameterType is { IsByRef: false, IsPointer: false, IsByRefLike: false });
        if (fits)
        {
            var make = parameters == 0
                ? typeof(MethodCache).GetMethod(nameof(Bind0), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(owner!)
                : typeof(MethodCache).GetMethod(nameof(Bind1), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(owner!, m.GetParameters()[0].ParameterType);
            try
            {
                return new Target((Action<object, object?>)make.Invoke(null, new object[] { m })!, null, parameters);
            }
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException or MissingMethodException)
            {
                // No delegate binds to it: it is called through its invoker.
            }
        }
        return new Target(null, MethodInvoker.Create(m), parameters);
    }

    private static Action<object, object?> Bind0<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return (target, _) => call((T)target);
    }

    private static Action<object, object?> Bind1<T, TArg>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, TArg>>();
        return (target, arg) => call((T)target, (TArg)arg!);
    }
}
