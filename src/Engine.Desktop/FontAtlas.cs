using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The shipped TTF ("Fonts/DejaVuSans") as a glyph atlas for text in the world: ASCII, Latin-1 and
/// Latin Extended-A, the dashes, ellipsis and "♠". Loaded the first time such text is drawn (its atlas is about
/// 2 MB of the GL driver's memory, and most views have none); raylib's own font stands in when the file is
/// missing. Window thread only.</summary>
internal sealed class FontAtlas : IDisposable
{
    public const string ResourcePath = "Fonts/DejaVuSans";
    public const int BaseSize = 48;

    private readonly GameEngine _engine;
    private Font _font;
    private bool _loaded, _owned;

    public FontAtlas(GameEngine engine) => _engine = engine;

    public Font Font
    {
        get
        {
            if (!_loaded) Load();
            return _font;
        }
    }

    /// <summary>True once the atlas has been loaded (tests).</summary>
    internal bool Loaded => _loaded;

    private void Load()
    {
        _loaded = true;
        var file = _engine.Resources.Resolve(ResourcePath, ".ttf");
        if (file is not null)
        {
            var codepoints = Codepoints();
            _font = Lighter(Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length));
            _owned = _font.Texture.Id != 0;
        }
        if (!_owned)
        {
            _engine.Log.Warn($"Font '{ResourcePath}' not found; drawing text with the built-in font");
            _font = Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2660 });
        return list.ToArray();
    }

    /// <summary>A font as raylib loaded it, lighter: the copy of each glyph's picture raylib keeps beside the
    /// atlas is freed (text is drawn from the atlas, and only raylib's drawing into images would read them), and
    /// the atlas, white with the glyphs in its alpha, is held as its alpha alone and read as white with that alpha:
    /// the same texels at half the driver's memory. The font is unloaded as usual.</summary>
    internal static unsafe Font Lighter(Font font)
    {
        if (font.Glyphs != null)
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
        }
        var atlas = font.Texture;
        if (atlas.Id == 0 || atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || !GlCopy.CanSwizzle) return font;
        int texels = atlas.Width * atlas.Height;
        var pixels = (byte*)Rlgl.ReadTexturePixels(atlas.Id, atlas.Width, atlas.Height, atlas.Format);
        if (pixels == null) return font;
        var alpha = new byte[texels];
        bool white = true;
        for (int i = 0; i < texels && white; i++)
        {
            white = pixels[2 * i] == 255;
            alpha[i] = pixels[2 * i + 1];
        }
        Raylib.MemFree(pixels);
        if (!white) return font;
        uint id;
        fixed (byte* a = alpha) id = Rlgl.LoadTexture(a, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        if (id == 0) return font;
        GlCopy.WhiteWithAlphaFromRed(id);
        Rlgl.UnloadTexture(atlas.Id);
        font.Texture = atlas with { Id = id, Format = PixelFormat.UncompressedGrayscale };
        return font;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _owned = false;
        _loaded = false;
        _font = default;
    }
}
