using Engine;
using Engine.Desktop;
using Engine.UI;
using Raylib_cs;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The window's textures from PNG files written by the test: the size from the header alone, the
/// pixels decoded once, on upload, by the engine's reader.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class TextureCacheTests
{
    private static byte[] Keyed() =>
        // 9 x 5, interlaced, the colour (10, 20, 30) keyed out.
        PngFixtures.Make(9, 5, 2, 8, interlaced: true, (x, y) => x == y ? new[] { 10, 20, 30 } : new[] { x * 20, y * 40, 90 }, trns: new byte[] { 0, 10, 0, 20, 0, 30 });

    [Fact]
    public void A_texture_is_known_by_its_header_and_its_pixels_are_read_once_when_first_drawn() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        var folder = Path.Combine(w.ContentRoot, "Tex");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "Keyed.png"), Keyed());
        // A header that reads, and image data that does not: only drawing finds out.
        var damaged = Keyed();
        for (int i = 60; i < damaged.Length - 12; i++) damaged[i] ^= 0x5A;
        File.WriteAllBytes(Path.Combine(folder, "Damaged.png"), damaged);

        var keyed = w.Engine.Resources.Load<Engine.Texture>("Tex/Keyed")!;
        var hurt = w.Engine.Resources.Load<Engine.Texture>("Tex/Damaged");
        Assert.Equal((9, 5), (keyed.Width, keyed.Height));
        Assert.NotNull(hurt);
        Assert.Equal((9, 5), (hurt!.Width, hurt.Height));

        using var cache = new TextureCache(w.Engine);
        Assert.True(cache.TryGet("Tex/Keyed", out var gpu));
        Assert.Equal((9, 5), (gpu.Width, gpu.Height));
        var expected = PngReader.Decode(File.ReadAllBytes(Path.Combine(folder, "Keyed.png"))).Rgba;
        Assert.Equal(0, expected[(2 * 9 + 2) * 4 + 3]); // the keyed pixel is transparent
        Assert.Equal(expected, Read(gpu));

        Assert.False(cache.TryGet("Tex/Damaged", out _));
        Assert.Contains(w.Engine.Log.Lines, l => l.StartsWith($"Texture '{Path.Combine(folder, "Damaged.png")}' cannot be read", StringComparison.Ordinal));
    });

    private static unsafe byte[] Read(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                return new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4).ToArray();
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
