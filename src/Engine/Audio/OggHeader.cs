/*
 * Walks an Ogg stream page by page, jumping over the audio, to build an AudioClip without
 * decoding. The path overload opens the file and hands it to the stream overload, which sets
 * Position and so needs a seekable stream. The first page settles serial, channels and rate; later
 * pages only move the last granule forward, and the length is worked out once the walk ends.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The length and format of an Ogg Vorbis or Ogg Opus file, from the identification header of the first
/// page and the granule position (the sample count) of the stream's last page. Only page headers are
/// read; the pages' data is skipped.
/// </summary>
internal static class OggHeader
{
    private const int PageHeader = 27;

    public static AudioClip Read(string file, string name)
    {
        using var stream = File.OpenRead(file);
        return Read(stream, name, file);
    }

    public static AudioClip Read(Stream stream, string name, string? file)
    {
        Span<byte> header = stackalloc byte[PageHeader];
        Span<byte> segments = stackalloc byte[255];
        Span<byte> ident = stackalloc byte[19];
        uint serial = 0;
        int channels = 0, frequency = 0, preSkip = 0;
        bool opus = false, first = true;
        // Stays -1 when no later page carries a position; the clamp after the loop then gives a
        // clip of zero samples.
        long lastGranule = -1;
        while (stream.ReadAtLeast(header, PageHeader, throwOnEndOfStream: false) == PageHeader)
        {
            if (!header[..4].SequenceEqual("OggS"u8))
            {
                if (first) throw new InvalidDataException($"'{name}': not an Ogg file");
                break; // trailing bytes after the last page
            }
            long granule = BinaryPrimitives.ReadInt64LittleEndian(header[6..]);
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(header[14..]);
            int count = header[26];
            if (stream.ReadAtLeast(segments[..count], count, throwOnEndOfStream: false) < count) break;
            // The page's data size is the sum of its segment sizes: 255, 255 and 10 make 520
            // bytes.
            int dataLength = 0;
            foreach (var s in segments[..count]) dataLength += s;
            long dataStart = stream.Position;
            if (first)
            {
                first = false;
                serial = pageSerial;
                int n = stream.ReadAtLeast(ident, ident.Length, throwOnEndOfStream: false);
                if (n >= 16 && ident[0] == 1 && ident[1..7].SequenceEqual("vorbis"u8))
                {
                    channels = ident[11];
                    // A rate above int.MaxValue turns negative in this cast and is refused by the
                    // check below.
                    frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(ident[12..]);
                }
                else if (n >= 19 && ident[..8].SequenceEqual("OpusHead"u8))
                {
                    opus = true;
                    channels = ident[9];
                    preSkip = BinaryPrimitives.ReadUInt16LittleEndian(ident[10..]);
                    frequency = 48000; // Opus granule positions always count 48 kHz samples
                }
                else
                {
                    throw new InvalidDataException($"'{name}': the Ogg stream is neither Vorbis nor Opus");
                }
                if (channels < 1 || frequency < 1)
                    throw new InvalidDataException($"'{name}': {channels} channels at {frequency} Hz is not a valid format");
            }
            else if (pageSerial == serial && granule >= 0)
            {
                // Pages of other serials belong to other streams in the file, and a granule of -1
                // marks a page on which no packet ends.
                lastGranule = granule;
            }
            // Set from dataStart, because reading the identification header has already moved the
            // stream on the first page.
            stream.Position = dataStart + dataLength;
        }
        if (first) throw new InvalidDataException($"'{name}': not an Ogg file");
        // Opus counts its pre-skip samples in the granule: 48312 with a pre-skip of 312 leaves
        // 48000 samples, one second.
        long samples = Math.Max(0, lastGranule - (opus ? preSkip : 0));
        return new AudioClip(name, (float)((double)samples / frequency), channels, frequency, samples, file);
    }
}
