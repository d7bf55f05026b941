/*
 * Feeds small hand-made draw lists to the batch builder and checks the steps and vertices that
 * come out. No window is opened: textures are plain numbers from a local function, and the lists
 * hold no glyphs. One test covers order and scissor steps, the other the conversion of a single
 * vertex.
 */
using System.Numerics;
using Engine.Desktop.UI;
using Engine.UI;
using Color = Engine.Color;

namespace Desktop.Tests.UI;

/// <summary>How a draw list becomes the batch's draws: neighbours with one texture join, nothing joins
/// across a scissor change or past another texture, and masks nest as they did.</summary>
public class UIBatchTests
{
    private static readonly Sprite s_a = Sprite.Create("a", 2, 2), s_b = Sprite.Create("b", 2, 2);

    /// <summary>
    /// Told apart by reference: the first sprite gives 7, anything else 8.
    /// </summary>
    private static uint TextureOf(Sprite s) => ReferenceEquals(s, s_a) ? 7u : 8u;

    /// <summary>
    /// A 10 by 10 square shifted by x; it becomes two triangles, so six vertices in the batch.
    /// </summary>
    private static void Quad(UIDrawList list, Sprite sprite, float x = 0) =>
        list.AddQuad(sprite, new(x, 0), new(x, 10), new(x + 10, 10), new(x + 10, 0), Vector2.Zero, Vector2.One, Color.White);

    [Fact]
    public void Draws_keep_the_painters_order_and_break_at_every_scissor_change()
    {
        var list = new UIDrawList();
        Rect outer = new(0, 0, 100, 100), inner = new(10, 10, 20, 20);
        Quad(list, s_a);
        list.PushClip(outer);
        Quad(list, s_a);
        list.PushClip(inner);
        Quad(list, s_a);
        list.PopClip();
        Quad(list, s_a);
        Quad(list, s_b);
        Quad(list, s_a);
        list.PopClip();
        Quad(list, s_a);
        // Left open on purpose of the check: the expected steps end by setting this scissor and
        // then switching it off, though nothing is drawn in it.
        list.PushClip(inner);
        using var fonts = new FontCache();
        var batch = new UIBatch();
        batch.Build(list, 720, TextureOf, fonts);

        var expected = new[]
        {
            "Draw 7 0..6", "Scissor (0, 0, 100, 100)", "Draw 7 6..12", "Scissor (10, 10, 20, 20)", "Draw 7 12..18",
            "Scissor (0, 0, 100, 100)", "Draw 7 18..24", "Draw 8 24..30", "Draw 7 30..36", "NoScissor", "Draw 7 36..42",
            "Scissor (10, 10, 20, 20)", "NoScissor",
        };
        Assert.Equal(expected, batch.Steps.Select(Describe));
        // Seven quads of six vertices each.
        Assert.Equal(42, batch.VertexCount);
    }

    /// <summary>
    /// Turns a step into text for comparison; the end of a draw's range is exclusive, so 6..12
    /// covers vertices 6 to 11.
    /// </summary>
    private static string Describe(UIBatchStep s) => s.Kind switch
    {
        UIBatchStepKind.Draw => $"Draw {s.Texture} {s.First}..{s.First + s.Count}",
        UIBatchStepKind.Scissor => $"Scissor ({s.Clip.X}, {s.Clip.Y}, {s.Clip.Width}, {s.Clip.Height})",
        _ => s.Kind.ToString(),
    };

    [Fact]
    public void A_vertex_goes_out_in_raylibs_screen_space_with_its_colour_as_bytes()
    {
        var list = new UIDrawList();
        Span<UIVertex> tri = stackalloc UIVertex[3];
        tri[0] = new UIVertex(new Vector2(5, 100), new Vector2(0.25f, 0.75f), new Color(1f, 0.5f, 0f, 0.2f));
        tri[1] = new UIVertex(new Vector2(6, 100), Vector2.Zero, Color.White);
        tri[2] = new UIVertex(new Vector2(6, 101), Vector2.Zero, Color.White);
        list.AddTriangles(s_a, tri);
        using var fonts = new FontCache();
        var batch = new UIBatch();
        batch.Build(list, 720, TextureOf, fonts);

        var v = batch.Vertices[0];
        var (r, g, b, a) = tri[0].Color.ToBytes();
        // With a height of 720, y = 100 becomes 620, and v = 0.75 becomes 0.25; x and u pass
        // through.
        Assert.Equal((5f, 620f, 0.25f, 0.25f), (v.X, v.Y, v.U, v.V));
        // Red takes the lowest byte and alpha the highest, so little-endian memory reads red,
        // green, blue, alpha.
        Assert.Equal((uint)(r | g << 8 | b << 16 | a << 24), v.Rgba);
    }
}
