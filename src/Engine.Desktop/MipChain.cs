namespace Engine.Desktop;

/// <summary>
/// The smaller pictures of a texture, made on the processor and uploaded with it. Asked to make them, the
/// software GL driver draws each level with a shader of its own, compiled at its first use: that cost the
/// first frame after a load over 100 ms, and every further texture a few milliseconds a level. Each level
/// here is the one the driver makes: every pixel of a level is the 2 × 2 block below it blended as the
/// driver's bilinear filter blends at the block's centre: each row's pair half and half, rounded, then the
/// two results the same way (not the four averaged at once), so the picture is the same to the bit. Only for sides that are powers of two, where
/// every level halves exactly.
/// </summary>
internal static class MipChain
{
    public static bool Fits(int width, int height) => width > 0 && height > 0 && (width & (width - 1)) == 0 && (height & (height - 1)) == 0;

    /// <summary>The number of levels, the texture itself first, down to 1 × 1: one more than the base-2
    /// logarithm of the longer side, as the driver counts them.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>Every level of an RGBA picture one after the other, the picture first, and their number.</summary>
    public static (byte[] Pixels, int Levels) Build(byte[] rgba, int width, int height)
    {
        if (!Fits(width, height)) throw new ArgumentException($"a mip chain needs sides that are powers of two, not {width} x {height}");
        if (rgba.Length < width * height * 4) throw new ArgumentException("the picture is smaller than its size says");
        int levels = Levels(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1)) total += (long)w * h * 4;
        var chain = new byte[total];
        Array.Copy(rgba, chain, width * height * 4);
        int from = 0, pw = width, ph = height;
        int to = width * height * 4;
        for (int l = 1; l < levels; l++)
        {
            int w = Math.Max(1, pw >> 1), h = Math.Max(1, ph >> 1);
            Halve(chain, from, pw, ph, to, w, h);
            from = to;
            to += w * h * 4;
            pw = w;
            ph = h;
        }
        return (chain, levels);
    }

    private static void Halve(byte[] p, int from, int pw, int ph, int to, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            // A side of 1 above a side of 1 (the last levels of a long picture) blends the row with itself.
            int row0 = from + Math.Min(2 * y, ph - 1) * pw * 4;
            int row1 = from + Math.Min(2 * y + 1, ph - 1) * pw * 4;
            int o = to + y * w * 4;
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, pw - 1) * 4, x1 = Math.Min(2 * x + 1, pw - 1) * 4;
                for (int c = 0; c < 4; c++)
                    p[o++] = (byte)Half(Half(p[row0 + x0 + c], p[row0 + x1 + c]), Half(p[row1 + x0 + c], p[row1 + x1 + c]));
            }
        }
    }

    // The driver's blend at a weight of 128/256, rounded: a + ((b - a) * 128 + 128) / 256, which is this.
    private static int Half(int a, int b) => (a + b + 1) >> 1;
}
