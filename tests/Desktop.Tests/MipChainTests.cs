/*
 * Compares the mip levels built on the processor with those the GL driver builds from the same
 * pixels, byte for byte. Upload makes a texture with its base level only, raylib has the driver
 * fill in the rest, and ReadLevel fetches single levels back through direct GL calls. The second
 * test sends PNG files through the texture cache and checks the level counts, plus the contents of
 * one level. GL calls need a current context, so each body runs on the window thread with a
 * WindowSession open.
 */
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Raylib_cs;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The smaller levels of a texture made on the processor: each level as the GL driver makes it
/// when asked to, to the bit, so that no picture changes; and a PNG through the window's texture cache
/// arrives with all its levels.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class MipChainTests
{
    [Theory]
    [InlineData(64, 32)]
    [InlineData(8, 128)]
    [InlineData(16, 16)]
    public void Every_level_is_the_one_the_driver_makes(int width, int height) => WindowThread.Run(() =>
    {
        using var w = new WindowSession(64, 64);
        var pixels = new byte[width * height * 4];
        // The seed comes from the size, so each case gets the same noise on every run and a
        // failure can be repeated.
        new Random(width * 1000 + height).NextBytes(pixels);
        var driver = Upload(pixels, width, height, 1);
        try
        {
            // The texture goes by reference because raylib writes the new level count into the
            // struct, and the next assertion reads it from there.
            Raylib.GenTextureMipmaps(ref driver);
            var (chain, levels) = MipChain.Build(pixels, width, height);
            Assert.Equal(driver.Mipmaps, levels);
            int at = 0;
            // Each side halves and stops at 1, so the shorter side waits for the longer: 8 x 128
            // goes 4 x 64, 2 x 32, 1 x 16, 1 x 8 and on to 1 x 1, eight levels in all.
            for (int level = 0, lw = width, lh = height; level < levels; level++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
            {
                int size = lw * lh * 4;
                Assert.True(chain.AsSpan(at, size).SequenceEqual(ReadLevel(driver, level, lw, lh)), $"level {level} ({lw} x {lh}) differs from the driver's");
                at += size;
            }
            // The chain holds the levels back to back, base level first, so the offset must end
            // exactly at its length, with no padding and nothing left over.
            Assert.Equal(chain.Length, at);
        }
        finally
        {
            Raylib.UnloadTexture(driver);
        }
    });

    [Fact]
    public void A_png_with_sides_that_are_powers_of_two_arrives_with_every_level() => WindowThread.Run(() =>
    {
        using var w = new WindowSession(64, 64);
        var folder = Path.Combine(w.ContentRoot, "Tex");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "Square.png"), PngFixtures.Make(32, 8, 2, 8, interlaced: false, (x, y) => new[] { x * 8, y * 30, (x ^ y) * 7 }));
        File.WriteAllBytes(Path.Combine(folder, "Odd.png"), PngFixtures.Make(12, 8, 2, 8, interlaced: false, (x, y) => new[] { x * 20, y * 30, 90 }));
        using var cache = new TextureCache(w.Engine);

        Assert.True(cache.TryGet("Tex/Square", out var square));
        Assert.Equal(6, square.Mipmaps);
        var rgba = PngReader.Decode(File.ReadAllBytes(Path.Combine(folder, "Square.png"))).Rgba;
        var (chain, _) = MipChain.Build(rgba, 32, 8);
        // Skips the 1024 bytes of the 32 x 8 base level and compares the 256 bytes of the 16 x 4
        // level after it.
        Assert.True(chain.AsSpan(32 * 8 * 4, 16 * 4 * 4).SequenceEqual(ReadLevel(square, 1, 16, 4)));
        // Other sides still get their levels from the driver.
        Assert.True(cache.TryGet("Tex/Odd", out var odd));
        // 12 is no power of two, and halving rounds down: 12, 6, 3, 1 makes four levels.
        Assert.Equal(4, odd.Mipmaps);
    });

    private static unsafe Texture2D Upload(byte[] pixels, int width, int height, int levels)
    {
        // The array is pinned only for the call, which is enough because raylib hands the pixels
        // to GL before it returns. The Image points at managed memory, so it must not be passed to
        // raylib's UnloadImage.
        fixed (byte* data = pixels)
            return Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private static unsafe byte[] ReadLevel(Texture2D texture, int level, int width, int height)
    {
        // GL writes the whole level through a raw pointer and knows nothing of the array's length,
        // so width and height must be those of the level asked for.
        var bytes = new byte[width * height * 4];
        GlRead.glBindTexture(GlRead.Texture2D, texture.Id);
        GlRead.glPixelStorei(GlRead.PackAlignment, 1);
        fixed (byte* b = bytes) GlRead.glGetTexImage(GlRead.Texture2D, level, GlRead.Rgba, GlRead.UnsignedByte, b);
        GlRead.glBindTexture(GlRead.Texture2D, 0);
        return bytes;
    }

    private static unsafe class GlRead
    {
        public const int Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401, PackAlignment = 0x0D05;

        [DllImport("libGL.so.1")]
        public static extern void glBindTexture(int target, uint texture);

        [DllImport("libGL.so.1")]
        public static extern void glPixelStorei(int name, int value);

        [DllImport("libGL.so.1")]
        public static extern void glGetTexImage(int target, int level, int format, int type, byte* pixels);
    }
}
