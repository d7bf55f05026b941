using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>A glyph placed by <see cref="TextLayout"/>: its baseline origin in the rectangle's local space.</summary>
public readonly record struct PlacedGlyph(int Codepoint, Vector2 Origin);

/// <summary>One laid-out line: the text, its width and its baseline height (local space).</summary>
public readonly record struct TextLine(string Text, float Width, float Baseline);

/// <summary>
/// Breaks and places text in a rectangle with a font's metrics; the same code measures for layout,
/// hit tests and drawing. "\n" (and "\r\n") always breaks a line; with wrapping, lines break at
/// spaces, and a word wider than the rectangle breaks between characters.
/// </summary>
public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new();
    public List<PlacedGlyph> Glyphs { get; } = new();

    /// <summary>Width of the widest line and height of all lines (including the truncated ones).</summary>
    public Vector2 Size { get; private set; }

    public static float LineWidth(Font font, float size, string line)
    {
        float w = 0;
        foreach (var rune in line.EnumerateRunes()) w += font.Advance(rune.Value, size);
        return w;
    }

    /// <summary>Breaks text into lines; <paramref name="maxWidth"/> null does not wrap.</summary>
    public static List<string> BreakLines(Font font, float size, string text, float? maxWidth)
    {
        var result = new List<string>();
        var paragraphs = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        foreach (var para in paragraphs)
        {
            if (maxWidth is not { } max || LineWidth(font, size, para) <= max + 0.01f)
            {
                result.Add(para);
                continue;
            }
            var line = new StringBuilder();
            float lineW = 0;
            foreach (var word in SplitKeepingSpaces(para))
            {
                float ww = LineWidth(font, size, word);
                if (lineW + ww <= max + 0.01f)
                {
                    line.Append(word);
                    lineW += ww;
                    continue;
                }
                if (word.Trim().Length == 0)
                {
                    // A space at a break is dropped.
                    result.Add(line.ToString());
                    line.Clear();
                    lineW = 0;
                    continue;
                }
                if (line.Length > 0)
                {
                    result.Add(line.ToString().TrimEnd(' '));
                    line.Clear();
                    lineW = 0;
                }
                // A word longer than the line breaks between characters.
                foreach (var rune in word.EnumerateRunes())
                {
                    float rw = font.Advance(rune.Value, size);
                    if (lineW + rw > max + 0.01f && line.Length > 0)
                    {
                        result.Add(line.ToString());
                        line.Clear();
                        lineW = 0;
                    }
                    line.Append(rune.ToString());
                    lineW += rw;
                }
            }
            result.Add(line.ToString().TrimEnd(' '));
        }
        return result;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            int j = i;
            bool space = s[i] == ' ';
            while (j < s.Length && (s[j] == ' ') == space) j++;
            yield return s[i..j];
            i = j;
        }
    }

    /// <summary>Lays text out in <paramref name="rect"/> (local space, y up).</summary>
    public void Build(string text, Font font, float size, Rect rect, TextAnchor alignment, HorizontalWrapMode horizontal,
        VerticalWrapMode vertical, float lineSpacing)
    {
        Lines.Clear();
        Glyphs.Clear();
        size = MathF.Max(0f, size);
        float? wrapWidth = horizontal == HorizontalWrapMode.Wrap ? MathF.Max(0f, rect.Width) : null;
        var lines = BreakLines(font, size, text ?? "", wrapWidth);
        float lineHeight = font.LineHeight(size) * lineSpacing;
        float ascent = font.Ascent(size);
        float descent = font.DescentDepth(size);
        float blockHeight = lines.Count == 0 ? 0 : lineHeight * (lines.Count - 1) + ascent + descent;
        float widest = 0;
        var widths = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            widths[i] = LineWidth(font, size, lines[i]);
            widest = MathF.Max(widest, widths[i]);
        }
        Size = new Vector2(widest, blockHeight);

        float fromTop = AnchorParts.FromTop(alignment);
        float top = rect.YMax - (rect.Height - blockHeight) * fromTop;
        float hx = AnchorParts.Horizontal(alignment);
        for (int i = 0; i < lines.Count; i++)
        {
            float baseline = top - ascent - i * lineHeight;
            if (vertical == VerticalWrapMode.Truncate && (baseline - descent < rect.Y - 0.5f || baseline + ascent > rect.YMax + 0.5f))
                continue;
            float x = rect.X + (rect.Width - widths[i]) * hx;
            Lines.Add(new TextLine(lines[i], widths[i], baseline));
            foreach (var rune in lines[i].EnumerateRunes())
            {
                if (rune.Value != ' ') Glyphs.Add(new PlacedGlyph(rune.Value, new Vector2(x, baseline)));
                x += font.Advance(rune.Value, size);
            }
        }
    }
}
