using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.UI;

/// <summary>Decoded image: RGBA bytes, top row first.</summary>
public readonly record struct PngImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// A small PNG decoder (no drawing library needed): 8- and 16-bit grey, grey+alpha, RGB and RGBA,
/// palettes of 1 to 8 bits with transparency, all five row filters; interlaced files are refused.
/// Damaged files raise <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class PngReader
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data)
    {
        if (data.Length < 24 || !data[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        if (!data.Slice(12, 4).SequenceEqual("IHDR"u8)) throw new InvalidDataException("PNG without a header chunk");
        int w = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) throw new InvalidDataException($"PNG size {w}x{h} out of range");
        return (w, h);
    }

    public static PngImage Decode(byte[] data)
    {
        var (width, height) = ReadSize(data);
        int pos = 8;
        int bitDepth = 0, colorType = 0;
        byte[]? palette = null;
        byte[]? trns = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("PNG chunk runs past the end of the file");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[12] != 0) throw new InvalidDataException("interlaced PNG files are not supported");
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    trns = body.ToArray();
                    break;
                case "IDAT":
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
        if (bitDepth is not (1 or 2 or 4 or 8 or 16) || (bitDepth < 8 && colorType is not (0 or 3)) || (colorType == 3 && bitDepth == 16))
            throw new InvalidDataException($"PNG bit depth {bitDepth} with colour type {colorType} is not supported");
        if (colorType == 3 && palette is null) throw new InvalidDataException("PNG palette missing");

        int bitsPerPixel = channels * bitDepth;
        int stride = (width * bitsPerPixel + 7) / 8;
        int bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data is truncated");
                read += n;
            }
        }

        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, bpp);
            WriteRow(cur, rgba, y * width * 4, width, colorType, bitDepth, palette, trns);
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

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
                for (int i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new InvalidDataException($"PNG row filter {filter} is unknown");
        }
    }

    private static void WriteRow(byte[] row, byte[] rgba, int o, int width, int colorType, int bitDepth, byte[]? palette, byte[]? trns)
    {
        int step = bitDepth / 8; // bytes per sample for 8 and 16 bits
        for (int x = 0; x < width; x++, o += 4)
        {
            switch (colorType)
            {
                case 0:
                case 3:
                {
                    int v;
                    if (bitDepth < 8)
                    {
                        int bit = x * bitDepth;
                        v = (row[bit >> 3] >> (8 - bitDepth - (bit & 7))) & ((1 << bitDepth) - 1);
                    }
                    else v = row[x * step];
                    if (colorType == 3)
                    {
                        if (v * 3 + 2 >= palette!.Length) throw new InvalidDataException("PNG palette index out of range");
                        rgba[o] = palette[v * 3];
                        rgba[o + 1] = palette[v * 3 + 1];
                        rgba[o + 2] = palette[v * 3 + 2];
                        rgba[o + 3] = trns is not null && v < trns.Length ? trns[v] : (byte)255;
                    }
                    else
                    {
                        byte g = bitDepth < 8 ? (byte)(v * 255 / ((1 << bitDepth) - 1)) : (byte)v;
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                        rgba[o + 3] = 255;
                    }
                    break;
                }
                case 2:
                    rgba[o] = row[x * 3 * step];
                    rgba[o + 1] = row[(x * 3 + 1) * step];
                    rgba[o + 2] = row[(x * 3 + 2) * step];
                    rgba[o + 3] = 255;
                    break;
                case 4:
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
