using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// Raylib fonts rasterised from the engine fonts' TTF files, one per whole pixel size, holding the
/// Latin glyphs plus every glyph the texts have used so far (a new glyph reloads the sizes).
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly Dictionary<(Engine.UI.Font, int), Raylib_cs.Font> _fonts = new();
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
                Raylib.UnloadFont(_fonts[key]);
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

    public Raylib_cs.Font? Get(Engine.UI.Font font, float emSize)
    {
        if (font.SourceFile is null) return null;
        int px = Math.Clamp((int)MathF.Round(PixelHeight(font, emSize)), 4, 256);
        if (_fonts.TryGetValue((font, px), out var f)) return f;
        var cps = Set(font).ToArray();
        f = Raylib.LoadFontEx(font.SourceFile, px, cps, cps.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[(font, px)] = f;
        return f;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
