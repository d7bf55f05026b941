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
    /// <summary>Deepest nesting of lists and mappings a content file may have. The shipped files stay
    /// far below it; the YAML reader and the object builder recurse per level, so a file nested
    /// thousands deep would end the process by running out of stack.</summary>
    public const int MaxDepth = 128;

    /// <summary>The file's top mapping. Every fault of the file (syntax, duplicate keys, nesting past
    /// <see cref="MaxDepth"/>, unreadable) is a <see cref="ContentException"/> naming the file and,
    /// where the reader knows it, the line.</summary>
    public static YamlMappingNode LoadMapping(string file)
    {
        try
        {
            using var reader = new StreamReader(file);
            return ParseMapping(reader, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: {OneLine(e.Message)}", e);
        }
    }

    /// <summary>As <see cref="LoadMapping"/>, for YAML text read from <paramref name="reader"/>, with
    /// <paramref name="file"/> the name its errors give.</summary>
    public static YamlMappingNode ParseMapping(TextReader reader, string file)
    {
        var parser = new DepthLimit(file);
        try
        {
            parser.Start(reader);
            var stream = new YamlStream();
            stream.Load(parser);
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
                throw new ContentException($"{file}: expected a mapping at the top");
            return root;
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            throw new ContentException($"{file}:{e.Start.Line}: {OneLine(e.Message)}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or InvalidCastException)
        {
            // The reader's own faults on malformed input (duplicate keys among them) carry no position:
            // the line of the last event it read is where it stopped.
            throw new ContentException($"{file}:{parser.Line}: the YAML cannot be read from here on ({OneLine(e.Message)})", e);
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    /// <summary>Hands the parser's events on and stops at the first list or mapping nested deeper than
    /// <see cref="MaxDepth"/>, before the node builder recurses into it.</summary>
    private sealed class DepthLimit : YamlDotNet.Core.IParser
    {
        private readonly string _file;
        private YamlDotNet.Core.IParser? _inner;
        private int _depth;

        public DepthLimit(string file) => _file = file;

        public long Line { get; private set; }

        public void Start(TextReader reader) => _inner = new YamlDotNet.Core.Parser(reader);

        public YamlDotNet.Core.Events.ParsingEvent? Current => _inner!.Current;

        public bool MoveNext()
        {
            if (!_inner!.MoveNext()) return false;
            var e = _inner.Current!;
            Line = e.Start.Line;
            switch (e)
            {
                case YamlDotNet.Core.Events.SequenceStart or YamlDotNet.Core.Events.MappingStart:
                    if (++_depth > MaxDepth)
                        throw new ContentException($"{_file}:{e.Start.Line}: lists and mappings are nested more than {MaxDepth} levels deep");
                    break;
                case YamlDotNet.Core.Events.SequenceEnd or YamlDotNet.Core.Events.MappingEnd:
                    _depth--;
                    break;
            }
            return true;
        }
    }
}
