/*
 * Walks the chunks of a WAVE stream until it meets the sample data, then builds an AudioClip from
 * the chunk's size alone, without reading samples. The format chunk must come first, since its
 * channels and sample width turn bytes into a sample count. The stream must be seekable, as both
 * Position and Length are used.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>The header of a RIFF WAVE file with 8- or 16-bit PCM samples.</summary>
internal static class WavHeader
{
    private const int FormatPcm = 1;
    private const int FormatExtensible = 0xFFFE;

    public static AudioClip Read(string file, string name)
    {
        using var stream = File.OpenRead(file);
        return Read(stream, name, file);
    }

    /// <summary>A data chunk whose size runs past the end of the file (a cut-off recording) is read as
    /// the bytes that are there.</summary>
    public static AudioClip Read(Stream stream, string name, string? file)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}': not a RIFF WAVE file");

        int channels = 0, frequency = 0, bits = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long start = stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                // Takes up to 40 bytes but insists on 16 at most, so a plain 16-byte chunk passes
                // and a shorter one falls to the check below.
                int n = stream.ReadAtLeast(fmt[..(int)Math.Min(size, 40u)], (int)Math.Min(size, 16u), throwOnEndOfStream: false);
                if (n < 16) throw new InvalidDataException($"'{name}': the format chunk is too short");
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible format keeps its real tag at byte 24. A chunk too short to hold
                // it keeps the extensible tag and is refused below.
                if (tag == FormatExtensible && n >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                if (tag != FormatPcm || (bits != 8 && bits != 16))
                    throw new InvalidDataException($"'{name}': only 8- and 16-bit PCM WAV is supported (format {tag}, {bits} bits)");
                if (channels < 1 || frequency < 1)
                    throw new InvalidDataException($"'{name}': {channels} channels at {frequency} Hz is not a valid format");
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"'{name}': the data chunk comes before the format chunk");
                long available = Math.Min(size, stream.Length - start);
                // Counts samples per channel: 176400 bytes of 16-bit stereo, at 4 bytes a step,
                // are 44100. The format checks keep the divisor above zero, and a partial last
                // step is dropped.
                long samples = available / (channels * (bits / 8));
                return new AudioClip(name, (float)((double)samples / frequency), channels, frequency, samples, file);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6; without this the
            // next chunk header would be read one byte off.
            stream.Position = start + size + (size & 1);
        }
        throw new InvalidDataException($"'{name}': no {(haveFormat ? "data" : "format")} chunk");
    }
}
