/*
 * Builds a complete PNG file in memory from a callback that gives the samples of a pixel. Make
 * packs the rows pass by pass, compresses them as one zlib stream and writes the signature and
 * chunks in file order; Chunk frames each one and Crc supplies its checksum. Arguments are not
 * checked, so colour type, bit depth, palette and sample count must agree.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace TestSupport;

/// <summary>Small PNG files written in the test: the samples of each pixel packed at the file's bit depth,
/// rows unfiltered, progressive or interlaced (Adam7, the seven passes of the PNG format).</summary>
public static class PngFixtures
{
    /// <summary>
    /// First column, first row, column step and row step of each pass, in file order. The sixth,
    /// (1, 0, 2, 2), takes columns 1, 3, 5 and so on of the even rows.
    /// </summary>
    private static readonly (int X0, int Y0, int DX, int DY)[] Passes =
    {
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    };

    public static byte[] Make(int width, int height, int colorType, int bitDepth, bool interlaced, Func<int, int, int[]> samples,
        byte[]? palette = null, byte[]? trns = null)
    {
        var image = new MemoryStream();
        // A progressive image is a single pass that starts at 0 and steps by 1.
        var passes = interlaced ? Passes : new[] { (0, 0, 1, 1) };
        foreach (var (x0, y0, dx, dy) in passes)
        {
            var xs = Enumerable.Range(0, width).Where(x => x >= x0 && (x - x0) % dx == 0).ToList();
            var ys = Enumerable.Range(0, height).Where(y => y >= y0 && (y - y0) % dy == 0).ToList();
            // A pass without columns must not leave filter bytes behind. At width 4 the second
            // pass, starting at column 4, is empty.
            if (xs.Count == 0) continue;
            foreach (var y in ys)
            {
                // Filter type 0 opens every row: the bytes follow unfiltered.
                image.WriteByte(0);
                // Samples go in highest bit first, and zeros fill the row's last byte. One-bit
                // samples 1, 0, 1 become 10100000, or 160.
                var bits = new List<bool>();
                foreach (var x in xs)
                    foreach (var v in samples(x, y))
                        for (int b = bitDepth - 1; b >= 0; b--) bits.Add(((v >> b) & 1) == 1);
                while (bits.Count % 8 != 0) bits.Add(false);
                for (int i = 0; i < bits.Count; i += 8)
                {
                    int by = 0;
                    for (int b = 0; b < 8; b++) by = by << 1 | (bits[i + b] ? 1 : 0);
                    image.WriteByte((byte)by);
                }
            }
        }
        var compressed = new MemoryStream();
        // Disposing the stream writes the last block and the checksum, so it must close before the
        // compressed bytes are read.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(image.ToArray());

        var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Bytes 10 and 11, the compression and filter methods, stay 0.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(file, "IHDR", header);
        if (palette is not null) Chunk(file, "PLTE", palette);
        if (trns is not null) Chunk(file, "tRNS", trns);
        var data = compressed.ToArray();
        // Split in two chunks: a reader must join them.
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body. The type must be
    /// four ASCII characters to fill the head.
    /// </summary>
    private static void Chunk(Stream to, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        to.Write(head);
        to.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), body));
        to.Write(crc);
    }

    /// <summary>
    /// CRC-32 worked out bit by bit. The state carries over from type to body, as if they were one
    /// run of bytes.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        uint c = 0xFFFFFFFF;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        Add(type);
        Add(body);
        return c ^ 0xFFFFFFFF;
    }
}
