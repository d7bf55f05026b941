/*
 * Gives a test its own content folder: the constructor makes a uniquely named one and registers it
 * with the engine, the write methods fill it, and disposal deletes it. WAV files are built byte by
 * byte and then go through the same raw write as other files, so a test can also store garbled
 * content. Files must be written before the test loads them.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Media;

/// <summary>Writes small sound files into a temporary content root for one test.</summary>
public sealed class MediaFiles : IDisposable
{
    public MediaFiles(GameEngine engine)
    {
        Root = Path.Combine(Path.GetTempPath(), "dk-media", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Sound"));
        // Registered as first, so these files are meant to win over the same path in other roots.
        engine.Resources.AddRoot(Root, first: true);
    }

    public string Root { get; }

    /// <summary>A PCM WAV of silence; <paramref name="declaredBytes"/> overrides the data chunk's size field.</summary>
    public void Wav(string path, int channels, int rate, int bits, int frames, int format = 1, uint? declaredBytes = null)
    {
        int dataBytes = frames * channels * bits / 8;
        // The header takes 44 bytes; the samples after it stay zero.
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8 bytes of tag and size, hence 36 and not 44. It
        // follows the real data even when the data chunk declares another size.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), declaredBytes ?? (uint)dataBytes);
        Write(path + ".wav", b);
    }

    public void Write(string file, byte[] bytes)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose()
    {
        // A folder that is still in use must not fail the test, so an IOException is swallowed;
        // other exceptions get through.
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
