using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>Interlaced files and colour keys, on small files written by <see cref="PngFixtures"/>.</summary>
public class PngReaderTests
{
    // A pattern where every pixel differs from its neighbours, so a pixel put in the wrong place shows.
    private static int[] Pattern(int x, int y, int channels, int bitDepth)
    {
        int max = (1 << bitDepth) - 1;
        return Enumerable.Range(0, channels).Select(c => (x * 7 + y * 13 + c * 5 + x * y) % (max + 1)).ToArray();
    }

    [Theory]
    [InlineData(5, 3, 2, 8)]   // RGB, narrower than the first passes' step
    [InlineData(9, 9, 0, 1)]   // 1-bit grey: passes whose rows end mid-byte
    [InlineData(3, 7, 6, 16)]  // 16-bit RGBA
    [InlineData(6, 5, 3, 4)]   // 4-bit palette
    [InlineData(1, 1, 4, 8)]   // one pixel: six of the seven passes are empty
    [InlineData(17, 11, 0, 2)]
    public void An_interlaced_file_decodes_to_the_pixels_of_the_same_image_stored_progressively(int width, int height, int colorType, int bitDepth)
    {
        int channels = colorType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        var palette = colorType == 3 ? Enumerable.Range(0, 16 * 3).Select(i => (byte)(i * 5)).ToArray() : null;
        int[] Samples(int x, int y) => Pattern(x, y, channels, bitDepth);
        var progressive = PngReader.Decode(PngFixtures.Make(width, height, colorType, bitDepth, interlaced: false, Samples, palette));
        var interlaced = PngReader.Decode(PngFixtures.Make(width, height, colorType, bitDepth, interlaced: true, Samples, palette));
        Assert.Equal((width, height), (interlaced.Width, interlaced.Height));
        Assert.Equal(progressive.Rgba, interlaced.Rgba);
        // And the progressive file reads its samples where they are (a pixel of the last pass and row).
        var last = Samples(width - 1, height - 1);
        int o = ((height - 1) * width + width - 1) * 4;
        if (colorType == 2) Assert.Equal(last.Select(v => (byte)v), progressive.Rgba[o..(o + 3)]);
    }

    [Theory]
    [InlineData(2, 8, new byte[] { 0, 10, 0, 20, 0, 30 }, new[] { 10, 20, 30 }, new[] { 10, 20, 31 })]
    [InlineData(2, 16, new byte[] { 0x12, 0x34, 0, 0, 0xFF, 0xFF }, new[] { 0x1234, 0, 0xFFFF }, new[] { 0x1235, 0, 0xFFFF })]
    [InlineData(0, 8, new byte[] { 0, 200 }, new[] { 200 }, new[] { 199 })]
    [InlineData(0, 16, new byte[] { 0x80, 0x01 }, new[] { 0x8001 }, new[] { 0x8000 })]
    [InlineData(0, 2, new byte[] { 0, 2 }, new[] { 2 }, new[] { 3 })]
    public void A_colour_key_makes_only_the_pixels_of_exactly_that_colour_transparent(int colorType, int bitDepth, byte[] trns, int[] keyed, int[] near)
    {
        // Left column the key's colour, right column a colour one step off it (at 16 bits: the same high byte).
        var file = PngFixtures.Make(2, 3, colorType, bitDepth, interlaced: true, (x, _) => x == 0 ? keyed : near, trns: trns);
        var image = PngReader.Decode(file);
        for (int y = 0; y < 3; y++)
        {
            Assert.Equal(0, image.Rgba[(y * 2) * 4 + 3]);
            Assert.Equal(255, image.Rgba[(y * 2 + 1) * 4 + 3]);
        }
    }

    [Fact]
    public void Damaged_interlaced_data_is_refused_with_the_reason()
    {
        var file = PngFixtures.Make(9, 9, 2, 8, interlaced: true, (x, y) => new[] { x, y, 0 });
        file[28] = 2; // interlace method 2 does not exist
        Assert.Contains("interlace method 2", Assert.Throws<InvalidDataException>(() => PngReader.Decode(file)).Message);
    }
}
