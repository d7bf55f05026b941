using System.Text;

namespace Engine;

/// <summary>A text resource ("Files/Language").</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
        Text = DecodeText(bytes);
    }

    public string Name { get; }
    public string Text { get; }
    public byte[] Bytes { get; }

    /// <summary>UTF-8 unless a byte-order mark says otherwise; the mark is dropped.</summary>
    public static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public override string ToString() => Text;
}

/// <summary>
/// Resources by path as the game names them ("Files/Language", "Sound/SFX/Shot", "ItemPrefab/Weapon/HANDGUN").
/// A path resolves to the first file under a content root whose name, without extension, matches
/// and whose extension a loader of the asked type accepts. A missing resource gives null.
/// Loaded resources are cached per type and path.
/// </summary>
public sealed class ResourceManager
{
    private sealed record Loader(Type Type, string[] Extensions, Func<string, string, object?> Load);

    private readonly GameEngine _engine;
    private readonly List<string> _roots;
    private readonly List<Loader> _loaders = new();
    private readonly Dictionary<(Type, string), object?> _cache = new();

    internal ResourceManager(GameEngine engine, List<string> roots)
    {
        _engine = engine;
        _roots = roots.Select(Path.GetFullPath).ToList();
        Register<TextAsset>(new[] { ".txt", ".json", ".csv", ".bytes", ".xml", "" }, (file, path) => new TextAsset(Path.GetFileName(path), File.ReadAllBytes(file)));
        Register<GameObject>(new[] { ".yaml" }, (file, path) => TemplateDocument.Load(_engine, file, path));
        Register<Material>(new[] { Material.Extension }, (file, path) => Material.Load(_engine, file, path));
        Register<Mesh>(new[] { MeshFile.Extension }, (file, path) => MeshFile.Read(file, Path.GetFileName(path)));
        Register<AudioClip>(AudioClip.Extensions, (file, path) => AudioClip.FromFile(file, Path.GetFileName(path)));
        Register<VideoClip>(VideoClip.Extensions, (file, path) => VideoClip.FromFile(_engine, file, Path.GetFileName(path)));
        Register<UI.Sprite>(new[] { ".png" }, (file, path) => UI.Sprite.Load(file, path));
        Register<UI.Font>(new[] { ".ttf" }, (file, path) => UI.Font.Load(file, path));
    }

    public IReadOnlyList<string> Roots => _roots;

    public void AddRoot(string folder, bool first = false)
    {
        var full = Path.GetFullPath(folder);
        if (_roots.Contains(full)) return;
        if (first) _roots.Insert(0, full);
        else _roots.Add(full);
    }

    /// <summary>Adds a loader for a resource type. Later registrations win over earlier ones.</summary>
    public void Register<T>(string[] extensions, Func<string, string, T?> load) where T : class =>
        _loaders.Insert(0, new Loader(typeof(T), extensions, (f, p) => load(f, p)));

    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    /// <summary>Untyped load: a template when a ".yaml" file exists, else any loader that accepts the file.</summary>
    public object? Load(string path)
    {
        if (Resolve(path, ".yaml") is not null) return Load(typeof(GameObject), path);
        foreach (var l in _loaders)
        {
            var r = Load(l.Type, path);
            if (r is not null) return r;
        }
        return null;
    }

    public object? Load(Type type, string path)
    {
        path = Normalize(path);
        if (_cache.TryGetValue((type, path), out var cached)) return cached;
        object? result = null;
        foreach (var loader in _loaders)
        {
            if (!type.IsAssignableFrom(loader.Type)) continue;
            var file = Resolve(path, loader.Extensions);
            if (file is null) continue;
            try
            {
                result = loader.Load(file, path);
            }
            catch (ContentException)
            {
                throw;
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Resource '{path}' could not be read: {e.Message}");
                result = null;
            }
            if (result is not null) break;
        }
        _cache[(type, path)] = result;
        return result;
    }

    public bool Exists(string path, params string[] extensions) => Resolve(Normalize(path), extensions) is not null;

    /// <summary>The file a resource path resolves to with one of the extensions, or null.</summary>
    public string? Resolve(string path, params string[] extensions)
    {
        path = Normalize(path);
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        foreach (var root in _roots)
        {
            foreach (var ext in extensions)
            {
                var file = Path.Combine(root, path + ext);
                if (File.Exists(file)) return file;
            }
        }
        return null;
    }

    /// <summary>All resource paths under a folder with one of the extensions (for lint tests and tools).</summary>
    public IEnumerable<string> List(string folder, params string[] extensions)
    {
        var seen = new HashSet<string>();
        foreach (var root in _roots)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(file);
                if (!extensions.Contains(ext)) continue;
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                rel = rel[..^ext.Length];
                if (seen.Add(rel)) yield return rel;
            }
        }
    }

    internal void ReleaseScene()
    {
        // Templates and media stay cached across scenes: they are immutable once loaded.
    }

    /// <summary>Drops every cached resource (tools that rewrite content files).</summary>
    public void ClearCache() => _cache.Clear();

    private static string Normalize(string path) => path.Replace('\\', '/').Trim().TrimStart('/');
}

/// <summary>Resource loading on the current engine.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => GameEngine.Current.Resources.Load<T>(path);
    public static object? Load(string path) => GameEngine.Current.Resources.Load(path);
    public static void UnloadUnusedAssets() => GameEngine.Current.Resources.ReleaseScene();
}
