/*
 * Builds typed .NET values from a content file's node tree by reflection. Read picks a branch by
 * the wanted type and calls itself for list items; records go through ReadMembers, which finds the
 * member for a key and calls Read for its value, so nested data is read depth first. A scene
 * reference is not followed: Read records it in References and returns null, and the recorded
 * action has to run later to fill the slot. Faults are thrown as ContentException with the file,
 * line and field path. Member look-ups sit in static caches that readers share.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Turns YAML nodes into field values: numbers (invariant), booleans, strings, enums by exact member
/// name, vectors and colours as lists, quaternions as Euler degrees, lists and arrays, records (mapping
/// of fields; for an abstract type the mapping names its concrete type under "type"), resources by path
/// (<c>{res: path}</c> or a plain string for a resource type) and scene references (<c>{ref: path}</c>, resolved once the whole tree exists).
/// </summary>
internal sealed class ValueReader
{
    private readonly GameEngine _engine;
    private readonly string _file;
    /// <summary>
    /// Filled by Read for a {ref: path}. Assign is the caller's action for one slot, such as a
    /// field or a list item, which holds null until the action runs.
    /// </summary>
    internal readonly List<(string Where, string Path, Type Type, Action<object?> Assign)> References = new();

    public ValueReader(GameEngine engine, string file)
    {
        _engine = engine;
        _file = file;
    }

    public ContentException Error(YamlNode? node, string where, string message) =>
        new($"{_file}{(node is null ? "" : $":{node.Line}")}: {where}: {message}");

    /// <summary>
    /// Null means a list or mapping. A key with no value comes from YamlReader as an empty text, so
    /// it gives "" here.
    /// </summary>
    public static string? Scalar(YamlNode node) => node is YamlScalar s ? s.Value : null;

    /// <summary>
    /// The type tests run from special to general: strings, arrays, lists and engine objects are
    /// classes too and would otherwise reach the resource-path or record branches. Only a reference
    /// uses assignLater; other values are returned directly.
    /// </summary>
    public object? Read(YamlNode node, Type type, string where, Action<object?> assignLater)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // The tree does not keep quotes, so a quoted "null" is null here too. Otherwise int?
            // is read on as int.
            if (node is YamlScalar { Value: "~" or "null" or "" }) return null;
            type = underlying;
        }

        // Comes before the type tests and wants exactly one entry: {ref: a} is a reference
        // whatever the type, while {ref: a, size: 2} goes on as an ordinary mapping.
        if (node is YamlMapping { Entries: [var (refKey, refValue)] } && refKey.Value is "ref" or "res")
        {
            var key = refKey.Value;
            var path = Scalar(refValue) ?? throw Error(node, where, $"{key} needs a path");
            if (key == "ref")
            {
                if (!typeof(EngineObject).IsAssignableFrom(type))
                    throw Error(node, where, $"a reference cannot go into a field of type {type.Name}");
                References.Add((where, path, type, assignLater));
                return null;
            }
            return LoadResource(node, type, path, where);
        }

        if (type == typeof(string))
        {
            // A text has no null spelling: ~ reads as the text "~", and a key with no value as an
            // empty one.
            var s = Scalar(node) ?? throw Error(node, where, "expected a text");
            return s;
        }
        if (type == typeof(bool))
        {
            var s = Scalar(node);
            if (s is not null && bool.TryParse(s, out var b)) return b;
            throw Error(node, where, $"expected true or false, found '{s}'");
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double) || type == typeof(short) || type == typeof(byte))
            return ReadNumber(node, type, where);
        if (type.IsEnum) return ReadEnum(node, type, where);
        if (type == typeof(Vector2))
        {
            var f = Floats(node, where, 2, 2);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = Floats(node, where, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = Floats(node, where, 4, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            var f = Floats(node, where, 3, 4);
            // Three numbers are angles; four are x, y, z, w scaled to length 1, so [0, 0, 0, 2]
            // becomes (0, 0, 0, 1).
            return f.Length == 3 ? MathX.Euler(new Vector3(f[0], f[1], f[2])) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (type == typeof(Color))
        {
            if (Scalar(node) is { } hex)
            {
                if (Color.TryParseHex(hex, out var c)) return c;
                throw Error(node, where, $"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA or a list)");
            }
            var f = Floats(node, where, 3, 4);
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (type == typeof(ParticleRange) && node is not YamlMapping)
        {
            // A number is a constant; a list of two numbers a random range.
            if (node is YamlScalar) return (ParticleRange)(float)ReadNumber(node, typeof(float), where);
            var f = Floats(node, where, 2, 2);
            return new ParticleRange(f[0], f[1]);
        }
        if (type.IsArray)
        {
            var et = type.GetElementType()!;
            var seq = node as YamlSequence ?? throw Error(node, where, "expected a list");
            var arr = Array.CreateInstance(et, seq.Items.Count);
            for (int i = 0; i < seq.Items.Count; i++)
            {
                // A copy for each turn: the actions would otherwise share the loop variable i,
                // which equals Count by the time they run.
                int idx = i;
                arr.SetValue(Read(seq.Items[i], et, $"{where}[{i}]", v => arr.SetValue(v, idx)), i);
            }
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var seq = node as YamlSequence ?? throw Error(node, where, "expected a list");
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < seq.Items.Count; i++)
            {
                // Taken before Add, so it is the new item's slot. A reference adds null first,
                // which keeps later items in place.
                int idx = list.Count;
                list.Add(Read(seq.Items[i], et, $"{where}[{i}]", v => list[idx] = v));
            }
            return list;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            if (Scalar(node) is "~" or "null") return null;
            // Of the engine object types only GameObject takes a bare path; elsewhere a plain text
            // ends in the error below.
            if (type == typeof(GameObject) && Scalar(node) is { } tpl) return LoadResource(node, type, tpl, where);
            throw Error(node, where, $"a {type.Name} field takes {{ref: path}} or {{res: path}}");
        }
        if (Scalar(node) is { } resPath && type.IsClass)
        {
            if (resPath is "~" or "null") return null;
            return LoadResource(node, type, resPath, where);
        }
        if (node is YamlMapping poly && type.IsAbstract && type.IsClass)
        {
            // An abstract record field takes a mapping naming its concrete type: {type: Name, field: value}.
            var typeName = poly.Get("type") is { } tn ? Scalar(tn) : null;
            if (typeName is null) throw Error(node, where, $"a {type.Name} needs a type");
            var concrete = ComponentTypes.Find(typeName, type, out var error) ?? throw Error(node, where, error!);
            // Only public constructors are found. Testing first gives a message with file and line
            // instead of a reflection exception.
            if (concrete.GetConstructor(Type.EmptyTypes) is null) throw Error(node, where, $"{concrete.Name} needs a constructor without arguments");
            object target = Activator.CreateInstance(concrete)!;
            ReadMembers(poly, target, where, new HashSet<string> { "type" });
            return target;
        }
        // GetConstructor gives null for a struct that declares no parameterless constructor,
        // though CreateInstance can make one, so value types skip that test.
        if (node is YamlMapping record && (type.IsClass || type.IsValueType) && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            // Held as object, a struct is boxed once and ReadMembers fills that box; passing a
            // typed variable would fill a copy and lose the values.
            object target = Activator.CreateInstance(type)!;
            ReadMembers(record, target, where, skip: null);
            return target;
        }
        throw Error(node, where, $"cannot read a value of type {type.Name}");
    }

    private object LoadResource(YamlNode node, Type type, string path, string where)
    {
        // Has to come before Load, which is only called when the path does not lead back to
        // itself.
        if (_engine.Resources.LoadLoop(path) is { } loop) throw Error(node, where, $"resource '{path}' refers to itself ({loop})");
        var r = _engine.Resources.Load(type, path);
        return r ?? throw Error(node, where, $"resource '{path}' ({type.Name}) not found");
    }

    /// <summary>
    /// Parses as double, then narrows. The style takes a sign, a point and an exponent but no
    /// thousands separator: "1e3" gives 1000 for an int, "1,000" is refused.
    /// </summary>
    private object ReadNumber(YamlNode node, Type type, string where)
    {
        var s = Scalar(node);
        const NumberStyles styles = NumberStyles.Float;
        // For a float the finite test follows the narrowing: 1e39 is finite as a double but
        // infinite as a float.
        if (s is not null && double.TryParse(s, styles, CultureInfo.InvariantCulture, out var d))
        {
            // "NaN", "Infinity" and numbers past a float's range all read; none of them is a size, a
            // place or a time anything can be built from.
            if (type == typeof(float))
                return float.IsFinite((float)d) ? (float)d : throw Error(node, where, $"'{s}' is not a finite number");
            if (type == typeof(double))
                return double.IsFinite(d) ? d : throw Error(node, where, $"'{s}' is not a finite number");
            // Refuses 2.5. NaN and infinity get past, as their difference is NaN and compares
            // false; the checked casts below then throw, as they do for 300 into a byte.
            if (Math.Abs(d - Math.Round(d)) > 1e-9) throw Error(node, where, $"expected a whole number, found '{s}'");
            try
            {
                if (type == typeof(int)) return checked((int)d);
                if (type == typeof(long)) return checked((long)d);
                if (type == typeof(short)) return checked((short)d);
                return checked((byte)d);
            }
            catch (OverflowException)
            {
                throw Error(node, where, $"'{s}' is out of range for {type.Name}");
            }
        }
        throw Error(node, where, $"expected a number, found '{s}'");
    }

    private object ReadEnum(YamlNode node, Type type, string where)
    {
        // A flags enum joins a list with OR: members worth 1 and 4 give 5, an empty list gives 0.
        // For other enums a list is an error.
        if (node is YamlSequence seq && type.IsDefined(typeof(FlagsAttribute)))
        {
            long v = 0;
            foreach (var item in seq.Items) v |= Convert.ToInt64(ReadEnum(item, type, where), CultureInfo.InvariantCulture);
            return Enum.ToObject(type, v);
        }
        var s = Scalar(node);
        // Compared name by name because Enum.Parse alone would also take numbers such as "3" and
        // lists such as "A, B".
        if (s is not null)
            foreach (var name in Enum.GetNames(type))
                if (name == s) return Enum.Parse(type, name);
        throw Error(node, where, $"'{s}' is not a member of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
    }

    /// <summary>
    /// Callers index up to min without a test and look at Length before going further, so the count
    /// is checked before the numbers are read.
    /// </summary>
    private float[] Floats(YamlNode node, string where, int min, int max)
    {
        if (node is not YamlSequence seq || seq.Items.Count < min || seq.Items.Count > max)
            throw Error(node, where, min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers");
        var r = new float[seq.Items.Count];
        for (int i = 0; i < r.Length; i++) r[i] = (float)ReadNumber(seq.Items[i], typeof(float), where);
        return r;
    }

    /// <summary>Sets members of <paramref name="target"/> from a mapping: public fields, [Authored]
    /// fields, then public settable properties; keys match exactly, else ignoring the first letter's case.</summary>
    public void ReadMembers(YamlMapping map, object target, string where, ISet<string>? skip)
    {
        var type = target.GetType();
        foreach (var (k, v) in map.Entries)
        {
            var key = k.Value;
            if (skip is not null && skip.Contains(key)) continue;
            var member = FindMember(type, key) ?? throw Error(k, where, $"{type.Name} has no field '{key}'");
            var fieldWhere = $"{where}.{key}";
            switch (member)
            {
                case FieldInfo f:
                {
                    var value = Read(v, f.FieldType, fieldWhere, x => f.SetValue(target, x));
                    // Runs before SetValue, so a refused value does not reach the target.
                    CheckPositive(f, value, v, fieldWhere);
                    if (value is not null || !f.FieldType.IsValueType) f.SetValue(target, value);
                    break;
                }
                case PropertyInfo p:
                {
                    var value = Read(v, p.PropertyType, fieldWhere, x => p.SetValue(target, x));
                    CheckPositive(p, value, v, fieldWhere);
                    if (value is not null || !p.PropertyType.IsValueType) p.SetValue(target, value);
                    break;
                }
            }
        }
    }

    private void CheckPositive(MemberInfo member, object? value, YamlNode node, string where)
    {
        // Only floats are checked. !(f > 0f) catches NaN as well as 0 and negatives, and coming
        // first it spares the attribute look-up for values that pass.
        if (value is float f && !(f > 0f) && s_positive.GetOrAdd(member, static m => m.IsDefined(typeof(PositiveAttribute))))
            throw Error(node, where, $"must be more than 0, not {f.ToString("R", CultureInfo.InvariantCulture)}");
    }

    // A load reads the same few hundred members of the same types thousands of times: listing a type's
    // members and reading their attributes for every key read cost a start about 50 ms.
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> s_members = new();
    private static readonly ConcurrentDictionary<MemberInfo, bool> s_positive = new();

    /// <summary>
    /// A miss is cached as null too, so a repeated unknown key is not searched for again.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string key) => s_members.GetOrAdd((type, key), static k => LookUpMember(k.Item1, k.Item2));

    private static MemberInfo? LookUpMember(Type type, string key)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The exact pass covers the whole chain of base types first: for the key "size" a base
        // field size wins over a derived field Size.
        foreach (var exact in new[] { true, false })
        {
            // The derived type comes first, so its members win over base ones. Each level is
            // listed by itself because GetFields leaves out private fields of base types.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields are passed over. Within one type, fields are tried before
                    // properties.
                    if (f.IsInitOnly || !(f.IsPublic || f.IsDefined(typeof(AuthoredAttribute)))) continue;
                    if (Matches(f.Name, key, exact)) return f;
                }
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
                    if (Matches(p.Name, key, exact)) return p;
                }
            }
        }
        return null;
    }

    private static bool Matches(string member, string key, bool exact)
    {
        if (exact) return member == key;
        // Leading underscores do not count: "speed" finds _speed or Speed. After the first letter
        // case matters, so "maxspeed" does not find MaxSpeed.
        var m = member.TrimStart('_');
        return m.Length == key.Length && m.Length > 0 && char.ToLowerInvariant(m[0]) == char.ToLowerInvariant(key[0]) &&
               string.CompareOrdinal(m, 1, key, 1, m.Length - 1) == 0;
    }
}
