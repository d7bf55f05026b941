using System.Reflection;

namespace Engine;

/// <summary>Component types (and other content types with a base, such as state behaviours) by name for
/// content files: the simple class name, or the full name where two types share one.</summary>
public static class ComponentTypes
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, List<Type>> s_byName = new(StringComparer.Ordinal);

    // Answers already given, by name and base; forgotten whenever an assembly adds types.
    private static readonly Dictionary<(string Name, Type Base), (Type? Type, string? Error)> s_answers = new();

    private static readonly HashSet<Assembly> s_scanned = new();

    // Whether an assembly (by simple name) can define a type deriving from the engine's own.
    private static readonly Dictionary<string, bool> s_canDerive = new(StringComparer.Ordinal);

    // A load builds thousands of components: the loaded assemblies are listed again only when one was
    // added since, and each is read for its types once.
    private static int s_loads;
    private static int s_loadsSeen = -1;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref s_loads);

    public static Type? Find(string name, out string? error) => Find(name, typeof(Component), out error);

    /// <summary>A concrete type deriving from <paramref name="baseType"/> by name.</summary>
    public static Type? Find(string name, Type baseType, out string? error)
    {
        lock (s_lock)
        {
            // Read before listing: an assembly loaded while the list is made counts again next time.
            int loads = Volatile.Read(ref s_loads);
            if (loads != s_loadsSeen)
            {
                s_loadsSeen = loads;
                ScanNew(AppDomain.CurrentDomain.GetAssemblies());
            }
            if (!s_answers.TryGetValue((name, baseType), out var answer))
                s_answers[(name, baseType)] = answer = Answer(name, baseType);
            error = answer.Error;
            return answer.Type;
        }
    }

    private static (Type?, string?) Answer(string name, Type baseType)
    {
        var list = s_byName.TryGetValue(name, out var all) ? all.Where(baseType.IsAssignableFrom).ToList() : null;
        if (list is null || list.Count == 0)
            return (null, baseType == typeof(Component) ? $"unknown component type '{name}'" : $"unknown {baseType.Name} type '{name}'");
        if (list.Count > 1)
            return (null, $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}");
        return (list[0], null);
    }

    private static void ScanNew(Assembly[] assemblies)
    {
        bool added = false;
        foreach (var asm in assemblies)
        {
            if (!s_scanned.Add(asm) || asm.IsDynamic || !CanDerive(asm)) continue;
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || !t.IsClass || t.IsGenericTypeDefinition || !IsContentBase(t)) continue;
                Add(s_byName, t.Name, t);
                if (t.FullName is not null && t.FullName != t.Name) Add(s_byName, t.FullName, t);
                added = true;
            }
        }
        if (added) s_answers.Clear();
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name.StartsWith("xunit", StringComparison.Ordinal) || name == "mscorlib" || name == "netstandard";

    /// <summary>Whether the assembly is the engine's or refers to it, itself or through the assemblies it
    /// refers to: only those can hold a type deriving from an engine base. The physics, the YAML reader
    /// and the window's bindings are not read type by type.</summary>
    private static bool CanDerive(Assembly asm)
    {
        var engine = typeof(Component).Assembly;
        if (asm == engine) return true;
        var name = asm.GetName().Name ?? "";
        if (IsFramework(name)) return false;
        if (s_canDerive.TryGetValue(name, out bool known)) return known;
        s_canDerive[name] = false; // a reference cycle ends here
        bool result = false;
        foreach (var reference in asm.GetReferencedAssemblies())
        {
            var refName = reference.Name ?? "";
            if (refName == engine.GetName().Name) result = true;
            else if (!IsFramework(refName) && Load(reference) is { } referenced) result = CanDerive(referenced);
            if (result) break;
        }
        s_canDerive[name] = result;
        return result;
    }

    private static Assembly? Load(AssemblyName name)
    {
        try
        {
            return Assembly.Load(name);
        }
        catch (Exception e) when (e is IOException or BadImageFormatException)
        {
            // Not there to be loaded: nothing it defines can be in content either.
            return null;
        }
    }

    /// <summary>Types content files may name: components and subclasses of abstract engine bases
    /// (state behaviours).</summary>
    private static bool IsContentBase(Type t)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType)
            if (b.IsAbstract && b.Assembly == typeof(Component).Assembly && b != typeof(EngineObject)) return true;
        return false;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
