using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// Raylib fonts rasterised from the engine fonts' TTF files, one per whole pixel size, holding the
/// Latin glyphs plus every glyph the texts have used so far (a new glyph reloads the sizes).
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly Dictionary<(Engine.UI.Font, int), Face> _fonts = new();
    private readonly Dictionary<Engine.UI.Font, SortedSet<int>> _codepoints = new(ReferenceEqualityComparer.Instance);

    private static IEnumerable<int> BaseSet()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 0xA0; c <= 0x17F; c++) yield return c;
        foreach (int c in new[] { 0x2014, 0x2013, 0x2026, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x20AC, 0x2660 }) yield return c;
    }

    /// <summary>Raylib's size: the font's ascent-to-descent height for an em size.</summary>
    public static float PixelHeight(Engine.UI.Font font, float emSize) =>
        emSize * (font.Metrics.Ascent - font.Metrics.Descent) / font.Metrics.UnitsPerEm;

    /// <summary>Notes the glyphs of this frame; fonts missing one are dropped and reloaded on use.</summary>
    public void Prepare(List<UIGlyph> glyphs)
    {
        foreach (var g in glyphs)
        {
            if (g.Font.SourceFile is null) continue;
            var set = Set(g.Font);
            if (set.Contains(g.Codepoint) || !g.Font.HasGlyph(g.Codepoint)) continue;
            set.Add(g.Codepoint);
            foreach (var key in _fonts.Keys.Where(k => ReferenceEquals(k.Item1, g.Font)).ToList())
            {
                Raylib.UnloadFont(_fonts[key].Font);
                _fonts.Remove(key);
            }
        }
    }

    private SortedSet<int> Set(Engine.UI.Font font)
    {
        if (!_codepoints.TryGetValue(font, out var set))
        {
            set = new SortedSet<int>(BaseSet().Where(font.HasGlyph));
            _codepoints[font] = set;
        }
        return set;
    }

    public Face? Get(Engine.UI.Font font, float emSize)
    {
        if (font.SourceFile is null) return null;
        int px = Math.Clamp((int)MathF.Round(PixelHeight(font, emSize)), 4, 256);
        if (_fonts.TryGetValue((font, px), out var face)) return face;
        var cps = Set(font).ToArray();
        var f = FontAtlas.Lighter(Raylib.LoadFontEx(font.SourceFile, px, cps, cps.Length));
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        face = new Face(f, cps);
        _fonts[(font, px)] = face;
        return face;
    }

    public void Dispose()
    {
        foreach (var face in _fonts.Values) Raylib.UnloadFont(face.Font);
        _fonts.Clear();
    }

    /// <summary>One loaded raylib font and where each codepoint's glyph sits in it.</summary>
    internal sealed class Face(Raylib_cs.Font font, int[] codepoints)
    {
        private readonly Dictionary<int, int> _indices = new();

        public Raylib_cs.Font Font { get; } = font;

        /// <summary>The codepoints it was loaded with.</summary>
        public int[] Codepoints { get; } = codepoints;

        /// <summary>raylib's own answer (the glyph, else '?', else the first), asked once per codepoint:
        /// raylib looks it up by walking every glyph of the font.</summary>
        public int GlyphIndex(int codepoint)
        {
            if (!_indices.TryGetValue(codepoint, out int index))
            {
                index = Raylib.GetGlyphIndex(Font, codepoint);
                _indices[codepoint] = index;
            }
            return index;
        }
    }
}
