/*
 * Turns the bytes of a PNG file into RGBA pixels with 8 bits per channel. Decode takes the size
 * from ReadSize, walks the chunks to collect header fields, palette, transparency and compressed
 * data, then inflates that data into one buffer sized beforehand. It goes through the buffer pass
 * by pass and row by row: Unfilter restores a row in place, and WriteRow converts its samples and
 * stores them where a RowTarget says. Rows must be handled in order, because a row may depend on
 * the restored one above it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.UI;

/// <summary>Decoded image: RGBA bytes, top row first.</summary>
public readonly record struct PngImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// A small PNG decoder (no drawing library needed): 1- to 16-bit grey, 8- and 16-bit grey+alpha, RGB and
/// RGBA, palettes of 1 to 8 bits with transparency, the colour key (tRNS) of grey and RGB images, all five
/// row filters, progressive and interlaced (Adam7) files.
/// Damaged files raise <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class PngReader
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data)
    {
        // The 24 bytes are the signature (8), the first chunk's length (4) and type (4), then
        // width and height (4 each), so the reads below stay inside the data.
        if (data.Length < 24 || !data[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        if (!data.Slice(12, 4).SequenceEqual("IHDR"u8)) throw new InvalidDataException("PNG without a header chunk");
        int w = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        // The limit also keeps Decode's pixel buffer within an int: 16384 x 16384 x 4 is
        // 1,073,741,824 bytes.
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) throw new InvalidDataException($"PNG size {w}x{h} out of range");
        return (w, h);
    }

    /// <summary>Where each of the seven passes of an interlaced (Adam7) file puts its pixels: the first
    /// column and row, and the step between them.</summary>
    private static readonly (int X0, int Y0, int DX, int DY)[] s_adam7 =
    {
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    };

    /// <summary>
    /// A single pass from 0,0 with step 1 covers the whole image, so both kinds of file share the
    /// same loops.
    /// </summary>
    private static readonly (int X0, int Y0, int DX, int DY)[] s_progressive = { (0, 0, 1, 1) };

    public static PngImage Decode(byte[] data)
    {
        var (width, height) = ReadSize(data);
        int pos = 8;
        int bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? trns = null;
        using var idat = new MemoryStream();
        // Chunks of other types are stepped over. The loop ends after IEND or when fewer than 8
        // bytes remain, too few for a length and a type.
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // 12 counts the fields around the body: length, type and checksum, 4 bytes each.
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("PNG chunk runs past the end of the file");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    if (len < 13) throw new InvalidDataException("PNG header chunk is too short");
                    bitDepth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    if (interlace > 1) throw new InvalidDataException($"PNG interlace method {interlace} is unknown");
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    trns = body.ToArray();
                    break;
                case "IDAT":
                    // The compressed stream may be split over several IDAT chunks at any byte, so
                    // the bodies are joined before inflating.
                    idat.Write(body);
                    break;
            }
            pos += 12 + len;
            if (type == "IEND") break;
        }
        int channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"PNG colour type {colorType} is not supported"),
        };
        // Depths below 8 go only with grey and palette images; WriteRow relies on this when it
        // indexes the other types by whole bytes.
        if (bitDepth is not (1 or 2 or 4 or 8 or 16) || (bitDepth < 8 && colorType is not (0 or 3)) || (colorType == 3 && bitDepth == 16))
            throw new InvalidDataException($"PNG bit depth {bitDepth} with colour type {colorType} is not supported");
        if (colorType == 3 && palette is null) throw new InvalidDataException("PNG palette missing");
        var key = ColourKey(colorType, trns);

        int bitsPerPixel = channels * bitDepth;
        // Filters work on bytes and look back one pixel, but at least one byte: 1-bit grey gives
        // 1, 16-bit RGBA gives 8.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        var passes = interlace == 1 ? s_adam7 : s_progressive;
        long total = 0;
        foreach (var pass in passes)
        {
            var (pw, ph) = PassSize(pass, width, height);
            // A row is rounded up to whole bytes and preceded by one filter byte: 10 pixels of 1
            // bit take 2 + 1 bytes.
            if (pw > 0 && ph > 0) total += (long)(((long)pw * bitsPerPixel + 7) / 8 + 1) * ph;
        }
        // A size that ReadSize accepts can still fail here: 16384 x 16384 at 64 bits per pixel
        // needs 2,147,500,032 bytes.
        if (total > int.MaxValue) throw new InvalidDataException($"PNG size {width}x{height} is too large");
        var raw = new byte[total];
        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // One read may return fewer bytes than asked for, so it repeats until the buffer
                // is full.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data is truncated");
                read += n;
            }
        }

        var rgba = new byte[width * height * 4];
        int at = 0;
        foreach (var pass in passes)
        {
            var (pw, ph) = PassSize(pass, width, height);
            // An empty pass has no rows and no filter bytes in the stream, so the read position
            // must not move.
            if (pw <= 0 || ph <= 0) continue;
            int stride = (pw * bitsPerPixel + 7) / 8;
            // Each pass is a small image of its own: its first row is filtered against zeros.
            var prev = new byte[stride];
            var cur = new byte[stride];
            for (int y = 0; y < ph; y++, at += stride + 1)
            {
                Array.Copy(raw, at + 1, cur, 0, stride);
                Unfilter(raw[at], cur, prev, bpp);
                var target = new RowTarget(width, pass.X0, pass.DX, pass.Y0 + y * pass.DY);
                WriteRow(cur, rgba, target, pw, colorType, bitDepth, palette, trns, key);
                (prev, cur) = (cur, prev);
            }
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Rounds up the number of steps that fit after the pass's first column and row. For X0 4 and
    /// DX 8, a width of 5 gives (5 - 4 + 7) / 8 = 1 column and a width of 4 gives 0.
    /// </summary>
    private static (int Width, int Height) PassSize((int X0, int Y0, int DX, int DY) pass, int width, int height) =>
        ((width - pass.X0 + pass.DX - 1) / pass.DX, (height - pass.Y0 + pass.DY - 1) / pass.DY);

    /// <summary>The grey or RGB samples a tRNS chunk names as fully transparent (two bytes each, big-endian),
    /// or null: palette images carry alpha per entry instead, and alpha images have no key.</summary>
    private static int[]? ColourKey(int colorType, byte[]? trns)
    {
        int samples = colorType switch { 0 => 1, 2 => 3, _ => 0 };
        if (samples == 0 || trns is null || trns.Length < samples * 2) return null;
        var key = new int[samples];
        for (int i = 0; i < samples; i++) key[i] = trns[i * 2] << 8 | trns[i * 2 + 1];
        return key;
    }

    /// <summary>Where a row's pixels land in the whole image: pixel x of the row goes to column X0 + x * DX of row Y.</summary>
    private readonly record struct RowTarget(int Width, int X0, int DX, int Y);

    /// <summary>
    /// Undoes the row filter in place, running forward so that the bytes to the left are already
    /// restored. Additions wrap at 256, as the format expects, and bytes left of the first pixel
    /// count as 0.
    /// </summary>
    private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp];
                break;
            case 2:
                for (int i = 0; i < cur.Length; i++) cur[i] += prev[i];
                break;
            case 3:
                // The sum is taken as an int before halving, so it keeps its ninth bit: 200 and
                // 101 give 150.
                for (int i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Picks the neighbour nearest to a + b - c; ties go to a, then b. With a 10, b
                    // 20, c 12 the estimate is 18, the distances are 8, 2 and 6, and b is added.
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new InvalidDataException($"PNG row filter {filter} is unknown");
        }
    }

    private static void WriteRow(byte[] row, byte[] rgba, RowTarget target, int count, int colorType, int bitDepth, byte[]? palette, byte[]? trns, int[]? key)
    {
        int step = bitDepth / 8; // bytes per sample for 8 and 16 bits
        // A sample as stored: the colour key is compared with it at its full depth.
        int Sample(int index) => step == 2 ? row[index * 2] << 8 | row[index * 2 + 1] : row[index];
        for (int x = 0; x < count; x++)
        {
            // For X0 4 and DX 8, pixel 1 of a row goes to column 12; the factor 4 turns the pixel
            // index into a byte offset.
            int o = (target.Y * target.Width + target.X0 + x * target.DX) * 4;
            switch (colorType)
            {
                case 0:
                case 3:
                {
                    int v;
                    if (bitDepth < 8)
                    {
                        int bit = x * bitDepth;
                        // Pixels are packed from the high bits down. At depth 2, pixel 5 starts at
                        // bit 10: byte 1, shifted right by 4, masked with 3.
                        v = (row[bit >> 3] >> (8 - bitDepth - (bit & 7))) & ((1 << bitDepth) - 1);
                    }
                    else v = Sample(x);
                    if (colorType == 3)
                    {
                        if (v * 3 + 2 >= palette!.Length) throw new InvalidDataException("PNG palette index out of range");
                        rgba[o] = palette[v * 3];
                        rgba[o + 1] = palette[v * 3 + 1];
                        rgba[o + 2] = palette[v * 3 + 2];
                        // The chunk may list fewer alphas than the palette has entries; the rest
                        // are opaque.
                        rgba[o + 3] = trns is not null && v < trns.Length ? trns[v] : (byte)255;
                    }
                    else
                    {
                        // Low depths are stretched to the full range (2-bit 2 becomes 170), while
                        // 16-bit samples keep their high byte.
                        byte g = bitDepth < 8 ? (byte)(v * 255 / ((1 << bitDepth) - 1)) : step == 2 ? (byte)(v >> 8) : (byte)v;
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                        rgba[o + 3] = key is not null && v == key[0] ? (byte)0 : (byte)255;
                    }
                    break;
                }
                case 2:
                {
                    int r = Sample(x * 3), g = Sample(x * 3 + 1), b = Sample(x * 3 + 2);
                    int shift = step == 2 ? 8 : 0;
                    rgba[o] = (byte)(r >> shift);
                    rgba[o + 1] = (byte)(g >> shift);
                    rgba[o + 2] = (byte)(b >> shift);
                    rgba[o + 3] = key is not null && r == key[0] && g == key[1] && b == key[2] ? (byte)0 : (byte)255;
                    break;
                }
                case 4:
                    // Samples are big-endian, so the byte at a multiple of step is the whole 8-bit
                    // sample or the high byte of a 16-bit one.
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = row[x * 2 * step];
                    rgba[o + 3] = row[(x * 2 + 1) * step];
                    break;
                case 6:
                    rgba[o] = row[x * 4 * step];
                    rgba[o + 1] = row[(x * 4 + 1) * step];
                    rgba[o + 2] = row[(x * 4 + 2) * step];
                    rgba[o + 3] = row[(x * 4 + 3) * step];
                    break;
            }
        }
    }
}
