using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The shipped TTF ("Fonts/DejaVuSans") as a glyph atlas for the window: ASCII, Latin-1 and
/// Latin Extended-A, the dashes, ellipsis and "♠". raylib's own font stands in when the file is missing.
/// Window thread only.</summary>
internal sealed class FontAtlas : IDisposable
{
    public const string ResourcePath = "Fonts/DejaVuSans";
    public const int BaseSize = 48;

    private readonly bool _owned;

    public FontAtlas(GameEngine engine)
    {
        var file = engine.Resources.Resolve(ResourcePath, ".ttf");
        if (file is not null)
        {
            var codepoints = Codepoints();
            Font = DropGlyphImages(Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length));
            _owned = Font.Texture.Id != 0;
        }
        if (!_owned)
        {
            engine.Log.Warn($"Font '{ResourcePath}' not found; drawing text with the built-in font");
            Font = Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
    }

    public Font Font { get; }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2660 });
        return list.ToArray();
    }

    /// <summary>Frees the copy of each glyph's picture raylib keeps beside the atlas it uploaded: text is drawn
    /// from the atlas, and only raylib's drawing into images would read them. The font is unloaded as usual.</summary>
    internal static unsafe Font DropGlyphImages(Font font)
    {
        if (font.Glyphs == null) return font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return font;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
