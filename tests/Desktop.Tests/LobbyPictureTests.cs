using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The lobby as the game opens on it (lights, fog, bloom and HUD) against a committed reference picture,
/// so a faster renderer cannot quietly change what the player sees. Both are compared at a quarter of
/// the window's size, tile by tile: tiny shading differences pass, a lost light, fog or glow does not.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class LobbyPictureTests(ITestOutputHelper output)
{
    public const int Scale = 4;
    private const int TilesX = 16, TilesY = 9;

    /// <summary>Mean difference per channel allowed in one tile (0..1).</summary>
    private const float TileTolerance = 0.03f;

    /// <summary>Mean difference per channel allowed over the whole picture (0..1).</summary>
    private const float PictureTolerance = 0.012f;

    /// <summary>Share by which the glow may differ from the reference's, in total and in any tile
    /// (against the brightest tile).</summary>
    private const float GlowTolerance = 0.25f;

    private static PngImage Reference(string name)
    {
        var path = Path.Combine(ContentPaths.RepositoryRoot() ?? throw new InvalidOperationException("repository not found"),
            "tests", "Desktop.Tests", "Reference", name);
        Assert.True(File.Exists(path), $"no reference picture at {path}");
        return PngImage(path);
    }

    private static PngImage PngImage(string path) => PngReader.Decode(File.ReadAllBytes(path));

    [Fact]
    public void The_lobby_looks_as_in_the_reference_picture()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var current = Downscale(CaptureLobby(w), Scale);
            var bloom = Camera.Main!.GetComponent<Bloom>();
            Assert.True(bloom is not null && bloom.IsActiveAndEnabled, "the game's camera has no bloom on");
            bloom.Enabled = false;
            var withoutBloom = Downscale(w.Host.Redraw(capture: true)!, Scale);
            // Kept beside the test output to look at, or to copy over the references after a deliberate change.
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            Assert.True(WritePng(current, Path.Combine(dir, "lobby.png")), "the current picture could not be written");
            Assert.True(WritePng(withoutBloom, Path.Combine(dir, "lobby-without-bloom.png")), "the current picture could not be written");

            var reference = Reference("lobby.png");
            Assert.Equal((reference.Width, reference.Height), (current.Width, current.Height));

            var (mean, worst, worstTile) = Compare(reference, current);
            output.WriteLine($"picture: mean difference {mean:0.0000}, worst tile {worstTile} {worst:0.0000}");
            Assert.True(mean < PictureTolerance, $"the picture differs by {mean:0.0000} per channel on average");
            Assert.True(worst < TileTolerance, $"tile {worstTile} differs by {worst:0.0000} per channel");

            // The glow is faint beside the whole picture, so it is compared on its own: what the bloom adds
            // over the same frame without it, in the references and now (each against its own plain
            // picture, so a faint shading change elsewhere does not count as glow).
            var glow = Glow(current, withoutBloom);
            var referenceGlow = Glow(reference, Reference("lobby-without-bloom.png"));
            float total = glow.Sum(), referenceTotal = referenceGlow.Sum(), peak = referenceGlow.Max();
            Assert.True(referenceTotal > 0f, "the reference shows no glow");
            float worstGlow = glow.Zip(referenceGlow, (a, b) => MathF.Abs(a - b)).Max();
            output.WriteLine($"glow: total {total:0.000} against {referenceTotal:0.000}, worst tile off by {worstGlow / peak:0.00} of the brightest");
            Assert.True(MathF.Abs(total / referenceTotal - 1f) < GlowTolerance, $"the bloom adds {total:0.000} against {referenceTotal:0.000}");
            Assert.True(worstGlow < GlowTolerance * peak, $"the glow is placed differently: a tile is off by {worstGlow / peak:0.00} of the brightest");
        });
    }

    [Fact]
    public void The_comparison_sees_a_lost_glow_and_passes_a_faint_shading_change()
    {
        // A grey picture with a ceiling lamp and its faint glow around it.
        var baseline = Solid(320, 180, 90);
        Fill(baseline, 80, 10, 80, 40, 115);
        Fill(baseline, 100, 20, 40, 20, 250);
        var faint = Copy(baseline);
        for (int i = 0; i < faint.Rgba.Length; i += 4) faint.Rgba[i] = (byte)(faint.Rgba[i] + 2);
        var noGlow = Solid(320, 180, 90);
        Fill(noGlow, 100, 20, 40, 20, 250);

        Assert.True(Compare(baseline, faint).Worst < TileTolerance);
        Assert.True(Compare(baseline, noGlow).Worst >= TileTolerance);
    }

    /// <summary>The office ("DKOffice") on the game's setup, after two seconds on the steady clock, seen from
    /// the start spot with the camera held still and raised to the ceiling lamps, so lights, fog and the
    /// lamps' glow are all in the picture whatever the player does.</summary>
    public static FrameCapture CaptureLobby(WindowSession w)
    {
        w.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(w.Engine);
        w.Engine.Scenes.LoadScene("DKOffice");
        Play.ScriptedRun.OpeningSeen();
        w.Run(120);
        var camera = Camera.Main!;
        foreach (var follow in w.Engine.Live<Dravik.Controller.DKThirdPersonCamera>().Items.ToList()) follow.Enabled = false;
        var start = GameObject.Find("STARTPOINT");
        var at = start == null ? Vector3.Zero : start.Transform.Position;
        camera.Transform.Position = at + new Vector3(0, 1.7f, -1.5f);
        camera.Transform.Rotation = MathX.Euler(-12f, start == null ? 0f : start.Transform.EulerAngles.Y, 0f);
        return w.Run(3);
    }

    /// <summary>Per tile, what the bloom adds: mean brightening per channel (0..1) of
    /// <paramref name="bloomed"/> over <paramref name="plain"/>.</summary>
    private static float[] Glow(PngImage bloomed, PngImage plain)
    {
        int tw = bloomed.Width / TilesX, th = bloomed.Height / TilesY;
        var tiles = new float[TilesX * TilesY];
        for (int y = 0; y < th * TilesY; y++)
        {
            for (int x = 0; x < tw * TilesX; x++)
            {
                int i = (y * bloomed.Width + x) * 4;
                for (int c = 0; c < 3; c++) tiles[y / th * TilesX + x / tw] += Math.Max(0, bloomed.Rgba[i + c] - plain.Rgba[i + c]);
            }
        }
        for (int t = 0; t < tiles.Length; t++) tiles[t] /= tw * th * 3 * 255f;
        return tiles;
    }

    private static (float Mean, float Worst, (int X, int Y) WorstTile) Compare(PngImage a, PngImage b)
    {
        int tw = a.Width / TilesX, th = a.Height / TilesY;
        double total = 0;
        float worst = 0;
        var worstTile = (0, 0);
        for (int ty = 0; ty < TilesY; ty++)
        {
            for (int tx = 0; tx < TilesX; tx++)
            {
                double sum = 0;
                for (int y = ty * th; y < (ty + 1) * th; y++)
                {
                    for (int x = tx * tw; x < (tx + 1) * tw; x++)
                    {
                        int i = (y * a.Width + x) * 4;
                        for (int c = 0; c < 3; c++) sum += Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]);
                    }
                }
                float tile = (float)(sum / (tw * th * 3 * 255.0));
                total += tile;
                if (tile > worst) (worst, worstTile) = (tile, (tx, ty));
            }
        }
        return ((float)(total / (TilesX * TilesY)), worst, worstTile);
    }

    /// <summary>Box-filtered to 1/<paramref name="factor"/> of the size, opaque.</summary>
    public static PngImage Downscale(FrameCapture f, int factor)
    {
        int w = f.Width / factor, h = f.Height / factor;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                for (int c = 0; c < 3; c++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < factor; dy++)
                        for (int dx = 0; dx < factor; dx++)
                            sum += f.Rgba[((y * factor + dy) * f.Width + x * factor + dx) * 4 + c];
                    rgba[(y * w + x) * 4 + c] = (byte)((sum + factor * factor / 2) / (factor * factor));
                }
                rgba[(y * w + x) * 4 + 3] = 255;
            }
        }
        return new PngImage(w, h, rgba);
    }

    public static unsafe bool WritePng(PngImage image, string path)
    {
        fixed (byte* data = image.Rgba)
        {
            var raw = new Raylib_cs.Image
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib_cs.Raylib.ExportImage(raw, path);
        }
    }

    private static PngImage Solid(int w, int h, byte grey)
    {
        var rgba = new byte[w * h * 4];
        Array.Fill(rgba, grey);
        return new PngImage(w, h, rgba);
    }

    private static PngImage Copy(PngImage p) => p with { Rgba = (byte[])p.Rgba.Clone() };

    private static void Fill(PngImage p, int x0, int y0, int w, int h, byte grey)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                for (int c = 0; c < 3; c++) p.Rgba[(y * p.Width + x) * 4 + c] = grey;
    }
}
