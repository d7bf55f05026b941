using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Image resources for the window: registers the engine's <see cref="Texture"/> loader for PNG and JPG
/// files, and uploads a texture's pixels the first time it is drawn. The loader reads a PNG's size from its
/// header alone (no window needed), so each PNG is decoded once, on upload, by the engine's
/// <see cref="PngReader"/>. Missing or unreadable images draw as plain white. Window thread only.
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
            if (IsPng(file))
            {
                var (width, height) = PngReader.ReadSize(ReadHeader(file));
                return new Texture(path, file, width, height);
            }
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

    private static bool IsPng(string file) => file.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    /// <summary>The first bytes of a file: enough for a PNG's signature and header chunk.</summary>
    private static byte[] ReadHeader(string file)
    {
        using var stream = File.OpenRead(file);
        var head = new byte[33];
        int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return head[..read];
    }

    /// <summary>Decodes and uploads a texture's pixels; a default (id 0) texture when the file cannot be read.</summary>
    private Texture2D Upload(Texture resource)
    {
        if (!IsPng(resource.File)) return Raylib.LoadTexture(resource.File);
        PngImage png;
        try
        {
            png = PngReader.Decode(File.ReadAllBytes(resource.File));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _engine.Log.Warn($"Texture '{resource.File}' cannot be read ({e.Message}); it draws plain white");
            return default;
        }
        var (pixels, levels) = MipChain.Fits(png.Width, png.Height) ? MipChain.Build(png.Rgba, png.Width, png.Height) : (png.Rgba, 1);
        unsafe
        {
            fixed (byte* data = pixels)
            {
                return Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = data, Width = png.Width, Height = png.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
    }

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
            texture = Upload(resource);
            if (texture.Id != 0)
            {
                // A PNG with sides that are powers of two came with its levels.
                if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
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
