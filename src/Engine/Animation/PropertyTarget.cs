/*
 * Turns a child path and a dotted member name into a reusable handle that reads and writes one
 * number on a live object. Resolve does the lookup and type checks once, and returns either a
 * target or null with the reason in its error text. Get and Set then work in one of three modes,
 * tested in this order: a component that answers to its own property names, the active switch of a
 * GameObject, or a chain of reflected members walked from the root object.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// A float, int or bool member reached from a component by a member path ("Image.color.a"), set by
/// reflection. Value types along the path are read, changed and written back, so "color.a" changes the
/// alpha of a colour field or property. "GameObject.active" switches the object. Components that name
/// their animatable properties themselves (<see cref="UI.IAnimatedProperties"/>: UI graphics) are set
/// through that first.
/// </summary>
internal sealed class PropertyTarget
{
    private readonly object _root;
    private readonly MemberInfo[] _chain;
    private readonly GameObject? _activeOf;
    private readonly UI.IAnimatedProperties? _named;
    private readonly string _namedProperty = "";
    /// <summary>
    /// Scratch for Set, kept to spare an array per call: slot i holds the object that owns chain
    /// member i, with the root in slot 0.
    /// </summary>
    private readonly object?[] _values;

    private PropertyTarget(object root, MemberInfo[] chain, GameObject? activeOf)
    {
        _root = root;
        _chain = chain;
        _activeOf = activeOf;
        _values = new object?[chain.Length + 1];
    }

    /// <summary>
    /// The chain stays empty here, so Get and Set must test this mode before they index the chain.
    /// </summary>
    private PropertyTarget(UI.IAnimatedProperties named, string property) : this(named, Array.Empty<MemberInfo>(), null)
    {
        _named = named;
        _namedProperty = property;
    }

    public static PropertyTarget? Resolve(Transform animatorRoot, string path, string property, out string error)
    {
        error = "";
        var node = path.Length == 0 ? animatorRoot : animatorRoot.Find(path);
        if (node is null)
        {
            error = $"property path '{path}' not found below the animator";
            return null;
        }
        var parts = property.Split('.');
        if (parts[0] == "GameObject")
        {
            if (parts.Length == 2 && parts[1] is "active" or "Active")
                return new PropertyTarget(node.GameObject, Array.Empty<MemberInfo>(), node.GameObject);
            error = $"'{property}': of a GameObject only 'active' can be animated";
            return null;
        }
        Component? component = null;
        foreach (var c in node.GameObject.GetComponents<Component>())
        {
            // Walking up the base types lets a curve that names a base class bind to a derived
            // component. The first component that matches wins.
            for (var t = c.GetType(); t is not null && component is null; t = t.BaseType)
                if (t.Name == parts[0]) component = c;
            if (component is not null) break;
        }
        if (component is null)
        {
            error = $"'{node.GetPath()}' has no {parts[0]} for '{property}'";
            return null;
        }
        if (component is UI.IAnimatedProperties named)
        {
            var member = string.Join('.', parts, 1, parts.Length - 1);
            // A name the component does not answer to falls through to reflection below.
            if (named.TryGetProperty(member, out _)) return new PropertyTarget(named, member);
        }
        var chain = new MemberInfo[parts.Length - 1];
        var type = component.GetType();
        for (int i = 1; i < parts.Length; i++)
        {
            var m = FindMember(type, parts[i]);
            if (m is null)
            {
                error = $"{type.Name} has no member '{parts[i]}' (in '{property}')";
                return null;
            }
            chain[i - 1] = m;
            // The walk follows declared types, not the runtime type of the value, so a member that
            // only a subclass has is not found past the first step.
            type = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
        }
        // This also rejects a property with no member part: the type is then still the component's
        // own, so a reflected target has at least one chain member.
        if (type != typeof(float) && type != typeof(double) && type != typeof(int) && type != typeof(bool))
        {
            error = $"'{property}' is a {type.Name}; curves animate float, int or bool members";
            return null;
        }
        return new PropertyTarget(component, chain, null);
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        // The exact pass covers properties and fields before the loose pass starts, so "color"
        // picks a member "color" over one called "Color".
        foreach (var exact in new[] { true, false })
        {
            foreach (var p in type.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0 && p.CanRead && Same(p.Name, name, exact)) return p;
            foreach (var f in type.GetFields(flags))
                if (Same(f.Name, name, exact)) return f;
        }
        return null;
    }

    /// <summary>
    /// The loose form ignores case in the first letter only: "color" fits "Color", but
    /// "anchoredposition" does not fit "anchoredPosition".
    /// </summary>
    private static bool Same(string member, string name, bool exact) =>
        exact ? member == name : member.Length == name.Length && member.Length > 0 &&
                                 char.ToLowerInvariant(member[0]) == char.ToLowerInvariant(name[0]) &&
                                 string.CompareOrdinal(member, 1, name, 1, member.Length - 1) == 0;

    /// <summary>
    /// A root that is an EngineObject is judged by its own conversion to bool; other roots count as
    /// alive.
    /// </summary>
    public bool Alive => _root is not EngineObject eo || eo;

    public float Get()
    {
        if (_named is not null) return _named.TryGetProperty(_namedProperty, out var named) ? named : 0f;
        if (_activeOf is not null) return _activeOf.ActiveSelf ? 1f : 0f;
        object? v = _root;
        foreach (var m in _chain) v = Read(m, v!);
        return v switch
        {
            float f => f,
            double d => (float)d,
            int i => i,
            bool b => b ? 1f : 0f,
            _ => 0f,
        };
    }

    public void Set(float value)
    {
        if (_named is not null)
        {
            _named.TrySetProperty(_namedProperty, value);
            return;
        }
        if (_activeOf is not null)
        {
            _activeOf.SetActive(value > 0.5f);
            return;
        }
        var values = _values;
        values[0] = _root;
        int n = _chain.Length;
        // Reading a struct member yields a boxed copy, so the write below changes only that box.
        // For "Image.color.a" with a struct colour, slot 1 holds the copy, "a" is set in it, and
        // the loop then stores the box back into "color".
        for (int i = 0; i < n - 1; i++) values[i + 1] = Read(_chain[i], values[i]!);
        var leaf = _chain[n - 1];
        var leafType = leaf is FieldInfo lf ? lf.FieldType : ((PropertyInfo)leaf).PropertyType;
        // The box must have the member's own type, since reflection refuses a float for an int or
        // bool. Ints round halves to even, so 2.5 gives 2 and 3.5 gives 4.
        object boxed = leafType == typeof(float) ? value
            : leafType == typeof(double) ? (double)value
            : leafType == typeof(int) ? (int)MathF.Round(value)
            : value > 0.5f;
        Write(leaf, values[n - 1]!, boxed);
        // Write changed value types back up the path; reference types were changed in place.
        for (int i = n - 2; i >= 0; i--)
        {
            // Stopping at the first reference type also keeps setters further up the path from
            // being called.
            if (!values[i + 1]!.GetType().IsValueType) break;
            Write(_chain[i], values[i]!, values[i + 1]);
        }
        // Drops the boxes and references, so the scratch array keeps nothing alive between calls.
        Array.Clear(values);
    }

    private static object? Read(MemberInfo m, object owner) => m is FieldInfo f ? f.GetValue(owner) : ((PropertyInfo)m).GetValue(owner);

    private static void Write(MemberInfo m, object owner, object? value)
    {
        if (m is FieldInfo f) f.SetValue(owner, value);
        else if (m is PropertyInfo { CanWrite: true } p) p.SetValue(owner, value);
    }
}
