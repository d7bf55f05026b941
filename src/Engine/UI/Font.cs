namespace Engine.UI;

/// <summary>
/// A TrueType font loaded by resource path ("Fonts/DejaVuSans"). Sizes are em sizes in pixels; the
/// renderer draws each glyph where <see cref="TextLayout"/> placed it, so text lays out the same with
/// and without a window.
/// </summary>
public sealed class Font
{
    public Font(string name, FontMetrics metrics, string? sourceFile)
    {
        Name = name;
        Metrics = metrics;
        SourceFile = sourceFile;
    }

    /// <summary>The resource path of the font shipped with the game.</summary>
    public const string DefaultPath = "Fonts/DejaVuSans";

    public string Name { get; }
    public FontMetrics Metrics { get; }
    public string? SourceFile { get; }

    /// <summary>A font with fixed-advance metrics, used when the shipped font cannot be read.</summary>
    public static Font Fallback { get; } = new("Fallback", FontMetrics.FixedAdvance, null);

    private float Scale(float size) => size / Metrics.UnitsPerEm;

    public float Advance(int codepoint, float size) => Metrics.Advance(codepoint) * Scale(size);

    public float Ascent(float size) => Metrics.Ascent * Scale(size);

    /// <summary>Below the baseline, positive.</summary>
    public float DescentDepth(float size) => -Metrics.Descent * Scale(size);

    /// <summary>Baseline to baseline of single-spaced lines.</summary>
    public float LineHeight(float size) => (Metrics.Ascent - Metrics.Descent + Metrics.LineGap) * Scale(size);

    public bool HasGlyph(int codepoint) => Metrics.HasGlyph(codepoint);

    public static Font Load(string file, string resourcePath) =>
        new(Path.GetFileName(resourcePath), FontMetrics.Read(File.ReadAllBytes(file)), file);

    public override string ToString() => Name;
}
