using System.Reflection;

namespace Engine;

/// <summary>Component types (and other content types with a base, such as state behaviours) by name for
/// content files: the simple class name, or the full name where two types share one.</summary>
public static class ComponentTypes
{
    private static readonly object s_lock = new();
    private static Dictionary<string, List<Type>> s_byName = new();
    private static int s_assemblyCount = -1;

    public static Type? Find(string name, out string? error) => Find(name, typeof(Component), out error);

    /// <summary>A concrete type deriving from <paramref name="baseType"/> by name.</summary>
    public static Type? Find(string name, Type baseType, out string? error)
    {
        error = null;
        lock (s_lock)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length != s_assemblyCount) Rebuild(assemblies);
            var list = s_byName.TryGetValue(name, out var all) ? all.Where(baseType.IsAssignableFrom).ToList() : null;
            if (list is null || list.Count == 0)
            {
                error = baseType == typeof(Component) ? $"unknown component type '{name}'" : $"unknown {baseType.Name} type '{name}'";
                return null;
            }
            if (list.Count > 1)
            {
                error = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
                return null;
            }
            return list[0];
        }
    }

    private static void Rebuild(Assembly[] assemblies)
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            var name = asm.GetName().Name ?? "";
            if (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
                name.StartsWith("xunit", StringComparison.Ordinal) || name == "mscorlib" || name == "netstandard") continue;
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
                Add(map, t.Name, t);
                if (t.FullName is not null && t.FullName != t.Name) Add(map, t.FullName, t);
            }
        }
        s_byName = map;
        s_assemblyCount = assemblies.Length;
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
