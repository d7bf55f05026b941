using YamlDotNet.RepresentationModel;

namespace Engine;

/// <summary>A parsed scene file: optional "settings" (render settings fields) and "objects" (root objects).</summary>
internal sealed class SceneDocument
{
    private readonly string _file;
    private readonly YamlMappingNode _root;

    private SceneDocument(string file, YamlMappingNode root)
    {
        _file = file;
        _root = root;
    }

    public static SceneDocument Parse(string file)
    {
        var root = YamlFiles.LoadMapping(file);
        foreach (var k in root.Children.Keys)
        {
            var key = ValueReader.Scalar(k);
            if (key is not ("settings" or "objects"))
                throw new ContentException($"{file}:{k.Start.Line}: unknown scene key '{key}' (settings, objects)");
        }
        return new SceneDocument(file, root);
    }

    public List<GameObject> Build(GameEngine engine, Scene scene)
    {
        var builder = new ObjectBuilder(engine, _file);
        if (ObjectBuilder.Get(_root, "settings") is { } settings)
        {
            if (settings is not YamlMappingNode sm) throw builder.Error(settings, "settings", "must be a mapping");
            builder.Values.ReadMembers(sm, engine.RenderSettings, "settings", null);
        }
        var roots = new List<GameObject>();
        if (ObjectBuilder.Get(_root, "objects") is { } objs)
        {
            if (objs is not YamlSequenceNode seq) throw builder.Error(objs, "objects", "must be a list");
            foreach (var o in seq.Children) roots.Add(builder.Build(o, ""));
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
    public static YamlMappingNode LoadMapping(string file)
    {
        try
        {
            using var reader = new StreamReader(file);
            var stream = new YamlStream();
            stream.Load(reader);
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
                throw new ContentException($"{file}: expected a mapping at the top");
            return root;
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            throw new ContentException($"{file}:{e.Start.Line}: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new ContentException($"{file}: {e.Message}", e);
        }
    }
}
