using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal sealed class HookInfo
{
    public const int FixedUpdateHook = 0, UpdateHook = 1, LateUpdateHook = 2, HookCount = 3;

    private static readonly ConcurrentDictionary<Type, HookInfo> s_cache = new();

    public readonly bool[] Has = new bool[HookCount];

    /// <summary>Overrides one of the trigger callbacks, or one of the collision callbacks.</summary>
    public bool Trigger, Collision;

    /// <summary>Overrides OnTriggerStay.</summary>
    public bool TriggerStay;

    public static HookInfo For(Type t) => s_cache.GetOrAdd(t, Build);

    private static HookInfo Build(Type t)
    {
        var info = new HookInfo();
        info.Has[FixedUpdateHook] = Overrides(t, "FixedUpdate");
        info.Has[UpdateHook] = Overrides(t, "Update");
        info.Has[LateUpdateHook] = Overrides(t, "LateUpdate");
        info.TriggerStay = Overrides(t, "OnTriggerStay", typeof(Collider));
        info.Trigger = Overrides(t, "OnTriggerEnter", typeof(Collider)) || info.TriggerStay || Overrides(t, "OnTriggerExit", typeof(Collider));
        info.Collision = Overrides(t, "OnCollisionEnter", typeof(Collision)) || Overrides(t, "OnCollisionStay", typeof(Collision)) ||
                         Overrides(t, "OnCollisionExit", typeof(Collision));
        return info;
    }

    private static bool Overrides(Type t, string name, Type? arg = null)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, arg is null ? Type.EmptyTypes : new[] { arg });
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The components that receive one per-frame hook, in registration order. Removal leaves a hole that
/// is compacted when no pass is running, so a hook may add or remove components safely; components
/// added during a pass are first called in the next pass.
/// </summary>
internal sealed class HookList
{
    private readonly int _hook;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public HookList(int hook) => _hook = hook;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c.HookSlots[_hook] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.HookSlots[_hook] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = c.HookSlots[_hook];
        if (slot < 0) return;
        _items[slot] = null;
        c.HookSlots[_hook] = -1;
        _holes++;
        if (_iterating == 0) Compact();
    }

    public void Run(Action<Component> call, EngineLog log)
    {
        _iterating++;
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null || !c.Live || !c.Started) continue;
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    log.Exception(e, c);
                }
            }
        }
        finally
        {
            _iterating--;
        }
        if (_iterating == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            c.HookSlots[_hook] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
