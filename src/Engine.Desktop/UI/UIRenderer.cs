using Engine.UI;
using Raylib_cs;
using UIColor = Engine.Color;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws the engine's UI draw list with raylib: triangles textured by sprites (uploaded once, again
/// when a sprite's pixels change), glyphs where the engine's text layout put them (fonts rasterised
/// per pixel size with the glyphs the texts use), and scissor rectangles for masks. The whole list goes
/// out as one vertex buffer and a draw per run of neighbours that share a texture (see <see cref="UIBatch"/>),
/// in drawing order. Engine positions have y up from the bottom; raylib's have y down from the top.
/// </summary>
public sealed class UIRenderer : IDesktopOverlay, IDisposable
{
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly FontCache _fonts = new();
    private readonly UIBatch _batch = new();
    private readonly UIVertexBuffer _buffer = new();
    private Func<Sprite, uint>? _textureId;

    internal FontCache Fonts => _fonts;

    /// <summary>The last frame's batch: its draws and vertices, and how many of those were uploaded (the
    /// ones that changed since the frame before).</summary>
    public (int Draws, int Vertices, int Uploaded) LastFrame { get; private set; }

    public void Draw(GameEngine engine)
    {
        var ui = engine.GetSystem<UISystem>();
        if (ui is null) return;
        DrawList(ui.BuildDrawList(), Raylib.GetScreenHeight());
    }

    /// <summary>Paints a draw list over what is drawn (screen of <paramref name="height"/> pixels).</summary>
    internal void DrawList(UIDrawList list, int height)
    {
        _fonts.Prepare(list.Glyphs);
        _batch.Build(list, height, _textureId ??= s => TextureOf(s).Id, _fonts);
        _buffer.Upload(_batch.Vertices);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _buffer.Draw(_batch.Steps, height);
        Rlgl.EnableBackfaceCulling();
        int draws = 0;
        foreach (var step in _batch.Steps)
            if (step.Kind == UIBatchStepKind.Draw) draws++;
        LastFrame = (draws, _batch.VertexCount, _buffer.LastUploadVertices);
    }

    internal unsafe Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry) && entry.Version == sprite.Version) return entry.Texture;
        var pixels = sprite.Pixels;
        if (entry.Texture.Id != 0 && entry.Texture.Width == sprite.Width && entry.Texture.Height == sprite.Height)
        {
            fixed (byte* p = pixels) Raylib.UpdateTexture(entry.Texture, p);
            _textures[sprite] = (entry.Texture, sprite.Version);
            return entry.Texture;
        }
        if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            uint id = Rlgl.LoadTexture(p, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new Texture2D { Id = id, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[sprite] = (tex, sprite.Version);
        return tex;
    }

    public void Unload() => Dispose();

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
        _fonts.Dispose();
        _buffer.Dispose();
    }
}
