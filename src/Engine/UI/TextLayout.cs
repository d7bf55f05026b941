using System.Numerics;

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

    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();

    public static float LineWidth(Font font, float size, string line) => LineWidth(font, size, line.AsSpan());

    public static float LineWidth(Font font, float size, ReadOnlySpan<char> line)
    {
        float w = 0;
        foreach (var rune in line.EnumerateRunes()) w += font.Advance(rune.Value, size);
        return w;
    }

    /// <summary>Breaks text into lines; <paramref name="maxWidth"/> null does not wrap.</summary>
    public static List<string> BreakLines(Font font, float size, string text, float? maxWidth)
    {
        var result = new List<string>();
        var sink = new ListSink(result);
        Break(font, size, text, maxWidth, ref sink);
        return result;
    }

    /// <summary>Lines <see cref="BreakLines"/> would give, and the widest of them, without making them.</summary>
    public static int CountLines(Font font, float size, string text, float? maxWidth, out float widest)
    {
        var sink = new MeasureSink(font, size);
        Break(font, size, text, maxWidth, ref sink);
        widest = sink.Widest;
        return sink.Count;
    }

    /// <summary>Receives each line as text[start..end).</summary>
    private interface ILineSink
    {
        void Line(string text, int start, int end);
    }

    private readonly struct ListSink(List<string> into) : ILineSink
    {
        // The whole text as one line is the text itself: a label that fits allocates nothing.
        public void Line(string text, int start, int end) =>
            into.Add(start == 0 && end == text.Length ? text : text.Substring(start, end - start));
    }

    private struct MeasureSink(Font font, float size) : ILineSink
    {
        public int Count;
        public float Widest;

        public void Line(string text, int start, int end)
        {
            Count++;
            Widest = MathF.Max(Widest, LineWidth(font, size, text.AsSpan(start, end - start)));
        }
    }

    /// <summary>The line breaking, on index ranges of the text: "\n" and "\r\n" end a paragraph; with a
    /// width, a paragraph breaks at spaces (a space at a break is dropped, trailing spaces are trimmed) and
    /// a word wider than the line breaks between characters.</summary>
    private static void Break<TSink>(Font font, float size, string text, float? maxWidth, ref TSink sink) where TSink : ILineSink
    {
        int p = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', p);
            int pEnd = nl < 0 ? text.Length : nl;
            int next = nl < 0 ? -1 : nl + 1;
            if (nl > 0 && text[nl - 1] == '\r' && nl - 1 >= p) pEnd = nl - 1;
            BreakParagraph(font, size, text, p, pEnd, maxWidth, ref sink);
            if (next < 0) return;
            p = next;
        }
    }

    private static void BreakParagraph<TSink>(Font font, float size, string text, int start, int end, float? maxWidth, ref TSink sink)
        where TSink : ILineSink
    {
        if (maxWidth is not { } max || LineWidth(font, size, text.AsSpan(start, end - start)) <= max + 0.01f)
        {
            sink.Line(text, start, end);
            return;
        }
        int lineStart = start, lineEnd = start;
        float lineW = 0;
        int i = start;
        while (i < end)
        {
            bool space = text[i] == ' ';
            int j = i;
            while (j < end && (text[j] == ' ') == space) j++;
            float ww = LineWidth(font, size, text.AsSpan(i, j - i));
            if (lineW + ww <= max + 0.01f)
            {
                lineEnd = j;
                lineW += ww;
                i = j;
                continue;
            }
            if (space)
            {
                // A space at a break is dropped.
                sink.Line(text, lineStart, lineEnd);
                lineStart = lineEnd = j;
                lineW = 0;
                i = j;
                continue;
            }
            if (lineEnd > lineStart)
            {
                sink.Line(text, lineStart, TrimEnd(text, lineStart, lineEnd));
                lineStart = lineEnd = i;
                lineW = 0;
            }
            // A word longer than the line breaks between characters.
            int k = i;
            foreach (var rune in text.AsSpan(i, j - i).EnumerateRunes())
            {
                float rw = font.Advance(rune.Value, size);
                if (lineW + rw > max + 0.01f && lineEnd > lineStart)
                {
                    sink.Line(text, lineStart, lineEnd);
                    lineStart = lineEnd = k;
                    lineW = 0;
                }
                k += rune.Utf16SequenceLength;
                lineEnd = k;
                lineW += rw;
            }
            i = j;
        }
        sink.Line(text, lineStart, TrimEnd(text, lineStart, lineEnd));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    /// <summary>Lays text out in <paramref name="rect"/> (local space, y up).</summary>
    public void Build(string text, Font font, float size, Rect rect, TextAnchor alignment, HorizontalWrapMode horizontal,
        VerticalWrapMode vertical, float lineSpacing)
    {
        Lines.Clear();
        Glyphs.Clear();
        size = MathF.Max(0f, size);
        float? wrapWidth = horizontal == HorizontalWrapMode.Wrap ? MathF.Max(0f, rect.Width) : null;
        var lines = _lines;
        lines.Clear();
        var sink = new ListSink(lines);
        Break(font, size, text ?? "", wrapWidth, ref sink);
        float lineHeight = font.LineHeight(size) * lineSpacing;
        float ascent = font.Ascent(size);
        float descent = font.DescentDepth(size);
        float blockHeight = lines.Count == 0 ? 0 : lineHeight * (lines.Count - 1) + ascent + descent;
        float widest = 0;
        var widths = _widths;
        widths.Clear();
        for (int i = 0; i < lines.Count; i++)
        {
            widths.Add(LineWidth(font, size, lines[i]));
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
