using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Image resources for the window: registers the engine's <see cref="Texture"/> loader for PNG and JPG
/// files (reading only the size, which works without a window), and uploads a texture's pixels the first
/// time it is drawn. Missing or unreadable images draw as plain white. Window thread only.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private static readonly string[] s_extensions = { ".png", ".jpg", ".jpeg" };

    private readonly GameEngine _engine;
    private readonly Dictionary<Texture, Texture2D> _gpu = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture?> _byPath = new(StringComparer.Ordinal);

    public TextureCache(GameEngine engine) => _engine = engine;

    public static void RegisterLoader(GameEngine engine) =>
        engine.Resources.Register<Texture>(s_extensions, static (file, path) =>
        {
            var image = Raylib.LoadImage(file);
            try
            {
                unsafe
                {
                    if (image.Data == null || image.Width <= 0) return null;
                }
                return new Texture(path, file, image.Width, image.Height);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });

    /// <summary>The texture at a resource path; false for an empty path or a missing image.</summary>
    public bool TryGet(string path, out Texture2D texture)
    {
        texture = default;
        if (string.IsNullOrEmpty(path)) return false;
        if (!_byPath.TryGetValue(path, out var resource))
        {
            resource = _engine.Resources.Load<Texture>(path);
            if (resource is null) _engine.Log.Warn($"Texture '{path}' not found");
            _byPath[path] = resource;
        }
        return resource is not null && TryGet(resource, out texture);
    }

    public bool TryGet(Texture resource, out Texture2D texture)
    {
        if (!_gpu.TryGetValue(resource, out texture))
        {
            texture = Raylib.LoadTexture(resource.File);
            if (texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            }
            _gpu[resource] = texture;
        }
        return texture.Id != 0;
    }

    public void Dispose()
    {
        foreach (var t in _gpu.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        _gpu.Clear();
        _byPath.Clear();
    }
}
