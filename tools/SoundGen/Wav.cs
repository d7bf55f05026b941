/*
 * Assembles a whole WAV in memory, a 44-byte header and then the samples, before replacing any
 * file at the path.
 */
namespace SoundGen;

/// <summary>Writes 16-bit mono PCM WAV files.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            int dataBytes = samples.Length * 2;
            w.Write("RIFF"u8);
            // Counts the bytes after this field: 100 samples make 200 data bytes, so 236.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write((short)1); // mono
            w.Write(sampleRate);
            w.Write(sampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            // A sample of 1.0 becomes 32767; 1.5 is clamped there, since the cast would wrap.
            foreach (var s in samples)
                w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        }
        File.WriteAllBytes(path, stream.ToArray());
    }
}
