/*
 * Checks the font metrics, the line breaking and the glyph placement behind UI text, using the
 * font found at Font.DefaultPath. TextLayout.BreakLines and CountLines are tested directly, then
 * Build, which turns a string and a rectangle into lines and glyph origins. A further test goes
 * through a Text component on a canvas to the draw list. Y grows upwards, so a later line has a
 * smaller baseline. Widths come from the real font, so the expected breaks at 150 units depend on
 * its advances at size 20.
 */
using System.Numerics;
using Engine.UI;
using UIRect = Engine.UI.Rect;

namespace Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// The null-forgiving mark only quiets the compiler. If the font were missing, the first test
    /// reports it through Assert.NotNull, while the others would fail on a null reference.
    /// </summary>
    private static Font Shipped(TestEngine t) => t.Engine.Resources.Load<Font>(Font.DefaultPath)!;

    [Fact]
    public void The_shipped_font_has_latin_accents_and_real_metrics()
    {
        using var t = new TestEngine();
        var font = Shipped(t);
        Assert.NotNull(font);
        Assert.Equal(2048, font.Metrics.UnitsPerEm);
        foreach (var c in "AaZzéèêëñçäöüßŁłźŚ—…♠") Assert.True(font.HasGlyph(c), $"missing '{c}'");
        // An accent must not change the spacing, so é advances as far as e.
        Assert.Equal(font.Advance('e', 20), font.Advance('é', 20));
        Assert.True(font.Advance('W', 20) > font.Advance('i', 20));
        // A line's width is the sum of its advances: two A's measure twice one A, with no extra
        // space between them.
        Assert.Equal(2 * font.Advance('A', 20), TextLayout.LineWidth(font, 20, "AA"), 4);
        Assert.True(font.Ascent(20) > font.DescentDepth(20) && font.DescentDepth(20) > 0);
    }

    /// <summary>
    /// The width of 1000 in the newline cases is far more than the text needs, so newlines alone
    /// cause those breaks. Two newlines in a row must keep the empty line between them.
    /// </summary>
    [Theory]
    [InlineData("Simpan permainan di titik simpan", 150f, new[] { "Simpan", "permainan di", "titik simpan" })]
    [InlineData("Line one\nLine two", 1000f, new[] { "Line one", "Line two" })]
    [InlineData("A\r\n\r\nB", 1000f, new[] { "A", "", "B" })]
    public void Lines_break_at_newlines_and_spaces_and_inside_words_too_long(string text, float width, string[] expected)
    {
        using var t = new TestEngine();
        var font = Shipped(t);
        var lines = TextLayout.BreakLines(font, 20, text, width);
        // The small allowance absorbs float rounding in the summed advances.
        Assert.All(lines, l => Assert.True(TextLayout.LineWidth(font, 20, l) <= width + 0.01f, $"'{l}' is wider than {width}"));
        Assert.Equal(expected, lines);
    }

    /// <summary>
    /// CountLines gives the number of lines and the widest width without returning the lines, so it
    /// has to follow the same rules as BreakLines. A null width sets no limit and leaves newlines
    /// as the sole reason to break.
    /// </summary>
    [Theory]
    [InlineData("Tas", null)]
    [InlineData("Simpan permainan   di titik simpan  ", 150f)]
    [InlineData("A\r\n\r\nB\rC\n", null)]
    [InlineData("Supercalifragilistic ok\nkedua baris", 80f)]
    [InlineData("", 50f)]
    public void Counting_lines_agrees_with_breaking_them(string text, float? width)
    {
        using var t = new TestEngine();
        var font = Shipped(t);
        var lines = TextLayout.BreakLines(font, 20, text, width);
        int count = TextLayout.CountLines(font, 20, text, width, out float widest);
        Assert.Equal(lines.Count, count);
        // Max throws on an empty sequence of floats, so this also requires BreakLines to return at
        // least one line for the empty string.
        Assert.Equal(lines.Max(l => TextLayout.LineWidth(font, 20, l)), widest, 3);
        // Fails for a line that ends in a space at a width break. The last line is exempt, since
        // trailing spaces of the text itself may stay there, and so are texts without a width or
        // with a single line.
        Assert.All(lines, l => Assert.False(l.EndsWith(' ') && width is not null && lines.Count > 1 && l != lines[^1], $"'{l}' keeps a space at a break"));
        if (lines.Count == 1 && lines[0] == text) Assert.Same(text, lines[0]); // a line that fits is the text itself
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_between_characters()
    {
        using var t = new TestEngine();
        var font = Shipped(t);
        var lines = TextLayout.BreakLines(font, 20, "Supercalifragilistic ok", 80f);
        Assert.True(lines.Count >= 3);
        Assert.All(lines, l => Assert.True(TextLayout.LineWidth(font, 20, l) <= 80.01f, $"'{l}' is wider than 80"));
        // Joining the pieces and removing spaces must give back the letters in order, which shows
        // that breaking inside the word neither loses nor repeats a character.
        Assert.Equal("Supercalifragilisticok", string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
    }

    /// <summary>
    /// fx is the share of the free width left of the line, and fy is the height of the block in the
    /// rectangle, from 0 at the bottom to 1 at the top.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block_inside_the_rectangle(TextAnchor anchor, float fx, float fy)
    {
        using var t = new TestEngine();
        var font = Shipped(t);
        var layout = new TextLayout();
        var rect = new UIRect(0, 0, 300, 200);
        layout.Build("Tas\nPeluru", font, 20, rect, anchor, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, 1f);
        Assert.Equal(2, layout.Lines.Count);
        var first = layout.Lines[0];
        float x0 = layout.Glyphs[0].Origin.X;
        Assert.Equal((300 - first.Width) * fx, x0, 3);
        // Lines store baselines, so the block's top is the first baseline plus the ascent, and its
        // bottom is the last baseline minus the descent.
        float top = first.Baseline + font.Ascent(20);
        float bottom = layout.Lines[1].Baseline - font.DescentDepth(20);
        // The free height above the block is (200 - height) * (1 - fy). For a block 50 high the
        // top would be at 200, 125 and 50 for the three anchors.
        Assert.Equal(200 - (200 - layout.Size.Y) * (1 - fy), top, 3);
        Assert.Equal(layout.Size.Y, top - bottom, 3);
        Assert.Equal(font.LineHeight(20), first.Baseline - layout.Lines[1].Baseline, 3);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        using var t = new TestEngine();
        var font = Shipped(t);
        var layout = new TextLayout();
        // Exactly two line heights, so the second line just fits and must not be lost to rounding,
        // while the third has no room.
        var rect = new UIRect(0, 0, 200, font.LineHeight(20) * 2);
        layout.Build("1\n2\n3\n4", font, 20, rect, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, 1f);
        Assert.Equal(new[] { "1", "2" }, layout.Lines.Select(l => l.Text));
        layout.Build("1\n2\n3\n4", font, 20, rect, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, 1f);
        Assert.Equal(4, layout.Lines.Count);
        // With horizontal overflow the width of 50 is ignored and the text stays on one line,
        // although it is much wider.
        layout.Build("a long line that runs on", font, 20, new UIRect(0, 0, 50, 100), TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f);
        Assert.Single(layout.Lines);
    }

    [Fact]
    public void A_text_draws_one_glyph_per_visible_character_where_the_layout_placed_it()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        // With anchors and pivot at zero the rectangle covers x 100 to 500 and y 100 to 140. The
        // screen matches the canvas reference size, so these units are pixels.
        var rt = UIKit.Rect(canvas.Transform, "Label", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40), Vector2.Zero);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = "Kunci gudang";
        text.FontSize = 24;
        text.Color = new Color(1, 1, 0);
        var list = t.Engine.System<UISystem>().BuildDrawList();
        // The space takes up width but draws nothing, so 12 characters give 11 glyphs.
        Assert.Equal("Kuncigudang".Length, list.Glyphs.Count);
        Assert.Equal(100, list.Glyphs[0].Origin.X, 3);
        // The first baseline lies one ascent below the rectangle's top edge at 140, which also
        // fixes upper left as the alignment of a new Text.
        Assert.Equal(140 - text.ResolvedFont.Ascent(24), list.Glyphs[0].Origin.Y, 3);
        Assert.All(list.Glyphs, g => Assert.Equal((24f, new Color(1, 1, 0)), (g.Size, g.Color)));
    }

    [Fact]
    public void A_damaged_font_file_reads_as_missing_with_a_log_line()
    {
        using var t = new TestEngine();
        var dir = Path.Combine(t.DataDir, "content", "Fonts");
        Directory.CreateDirectory(dir);
        // Six bytes cannot hold a font, so the file is found but fails to parse. The load must
        // then return null instead of throwing, and log an error that names the resource path.
        File.WriteAllBytes(Path.Combine(dir, "Broken.ttf"), new byte[] { 0, 1, 0, 0, 0, 9 });
        t.Engine.Resources.AddRoot(Path.Combine(t.DataDir, "content"), first: true);
        Assert.Null(t.Engine.Resources.Load<Font>("Fonts/Broken"));
        Assert.Contains(t.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Fonts/Broken", StringComparison.Ordinal));
    }
}
