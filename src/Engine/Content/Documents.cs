namespace Engine;

/// <summary>A parsed scene file: optional "settings" (render settings fields) and "objects" (root objects).</summary>
internal sealed class SceneDocument
{
    private readonly string _file;
    private readonly YamlMapping _root;

    private SceneDocument(string file, YamlMapping root)
    {
        _file = file;
        _root = root;
    }

    public static SceneDocument Parse(string file)
    {
        var root = YamlFiles.LoadMapping(file);
        foreach (var (k, _) in root.Entries)
        {
            if (k.Value is not ("settings" or "objects"))
                throw new ContentException($"{file}:{k.Line}: unknown scene key '{k.Value}' (settings, objects)");
        }
        return new SceneDocument(file, root);
    }

    public List<GameObject> Build(GameEngine engine, Scene scene)
    {
        var builder = new ObjectBuilder(engine, _file);
        if (_root.Get("settings") is { } settings)
        {
            if (settings is not YamlMapping sm) throw builder.Error(settings, "settings", "must be a mapping");
            builder.Values.ReadMembers(sm, engine.RenderSettings, "settings", null);
        }
        var roots = new List<GameObject>();
        if (_root.Get("objects") is { } objs)
        {
            if (objs is not YamlSequence seq) throw builder.Error(objs, "objects", "must be a list");
            foreach (var o in seq.Items) roots.Add(builder.Build(o, ""));
        }
        builder.ResolveReferences(path => FindInRoots(roots, path));
        return roots;
    }

    /// <summary>First name among the roots (then anywhere below them, depth first), the rest among children.</summary>
    internal static GameObject? FindInRoots(List<GameObject> roots, string path)
    {
        var parts = path.Split('/', 2);
        GameObject? first = roots.FirstOrDefault(r => r.Name == parts[0]);
        if (first is null)
        {
            foreach (var r in roots)
            {
                var deep = r.Transform.FindDeep(parts[0]);
                if (deep is not null)
                {
                    first = deep.GameObject;
                    break;
                }
            }
        }
        if (first is null) return null;
        return parts.Length == 1 ? first : first.Transform.Find(parts[1])?.GameObject;
    }
}

/// <summary>A template file: one object tree. References inside it are paths from its root ("." is the root).</summary>
internal static class TemplateDocument
{
    public static GameObject Load(GameEngine engine, string file, string resourcePath)
    {
        var root = YamlFiles.LoadMapping(file);
        var builder = new ObjectBuilder(engine, file);
        var go = builder.Build(root, "");
        if (go.Name.Length == 0) go.Name = Path.GetFileName(resourcePath);
        builder.ResolveReferences(path => path is "." or "" ? go : go.Transform.Find(path)?.GameObject);
        return go;
    }
}

internal static class YamlFiles
{
    /// <summary>Deepest nesting of lists and mappings a content file may have. The shipped files stay
    /// far below it; the YAML reader and the object builder recurse per level, so a file nested
    /// thousands deep would end the process by running out of stack.</summary>
    public const int MaxDepth = 128;

    /// <summary>The file's top mapping. Every fault of the file (syntax, duplicate keys, nesting past
    /// <see cref="MaxDepth"/>, a construct the reader does not support, not a mapping at the top) is a
    /// <see cref="ContentException"/> naming the file and the line; a file that cannot be read, one naming
    /// the file.</summary>
    public static YamlMapping LoadMapping(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: {e.Message.ReplaceLineEndings(" ").Trim()}", e);
        }
        return YamlReader.ReadMapping(text, file);
    }

    /// <summary>As <see cref="LoadMapping"/>, for YAML text <paramref name="yaml"/>, with <paramref name="file"/>
    /// the name its errors give.</summary>
    public static YamlMapping ParseMapping(string yaml, string file) => YamlReader.ReadMapping(yaml, file);
}
