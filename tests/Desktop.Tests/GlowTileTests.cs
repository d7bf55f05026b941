using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Where the glow is composited over the copied scene: every screen tile whose bilinear samples can
/// reach a glowing texel, and no other.</summary>
public class GlowTileTests
{
    private const int Width = 1280, Height = 720, GlowWidth = Width / 4, GlowHeight = Height / 4;

    /// <summary>A black quarter-size glow (opaque alpha, as read back) with one texel lit; rows bottom-up.</summary>
    private static byte[] GlowWith(int x, int yFromBottom)
    {
        var glow = new byte[GlowWidth * GlowHeight * 4];
        for (int i = 3; i < glow.Length; i += 4) glow[i] = 255;
        if (x >= 0) glow[(yFromBottom * GlowWidth + x) * 4 + 1] = 1;
        return glow;
    }

    private static List<(int X0, int Y0, int X1, int Y1)> Runs(byte[] glow)
    {
        var runs = new List<(int X0, int Y0, int X1, int Y1)>();
        BloomPass.FindRuns(glow, GlowWidth, GlowHeight, Width, Height, runs);
        return runs;
    }

    [Fact]
    public void A_black_glow_leaves_every_tile_to_the_copy_however_bright_its_alpha()
    {
        Assert.Empty(Runs(GlowWith(-1, 0)));
    }

    [Theory]
    // Inside a tile, away from its edges: that tile alone (texel 40 is screen 160..164; the top row is screen row 0).
    [InlineData(40, GlowHeight - 1 - 8, 128, 0, 192, 64)]
    // On a tile's last texel column: the filter reaches across, so the run takes the next tile too.
    [InlineData(15, GlowHeight - 1 - 8, 0, 0, 128, 64)]
    public void A_glowing_texel_marks_the_tiles_its_filter_reaches(int x, int yFromBottom, int x0, int y0, int x1, int y1)
    {
        var runs = Runs(GlowWith(x, yFromBottom));
        Assert.Contains((x0, y0, x1, y1), runs);
        Assert.Single(runs);
    }

    [Fact]
    public void A_glowing_texel_on_a_tile_row_edge_marks_both_rows()
    {
        // Texel row 16 from the top is screen rows 64..68: the first tile row's samples reach it as well.
        var runs = Runs(GlowWith(40, GlowHeight - 1 - 16));
        Assert.Equal(new[] { (128, 0, 192, 64), (128, 64, 192, 128) }, runs);
    }

    [Fact]
    public void A_screen_not_divisible_by_the_tile_ends_its_runs_at_the_edge()
    {
        var runs = new List<(int X0, int Y0, int X1, int Y1)>();
        var glow = new byte[25 * 15 * 4];
        glow[(0 * 25 + 24) * 4] = 9; // bottom right
        BloomPass.FindRuns(glow, 25, 15, 100, 60, runs);
        Assert.Equal(new[] { (64, 0, 100, 60) }, runs);
    }
}
