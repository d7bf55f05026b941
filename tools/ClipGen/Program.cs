using System.Diagnostics;
using System.Globalization;

namespace ClipGen;

/// <summary>
/// Writes the test media of tests/Engine.Tests/content/Media: "Bars.webm" (VP9, 160x90, 30 fps, 45 frames)
/// with its "Bars.webm.json" description, and "Tone.ogg" (Vorbis, 0.75 s, 22050 Hz mono).
/// Each video frame shows its own index as an 8-bit barcode: eight 20-pixel columns over the top 60 rows,
/// white for a set bit, most significant bit on the left; the bottom 30 rows are mid grey.
/// Usage: dotnet run --project tools/ClipGen [-- output-folder]. Needs ffmpeg on PATH.
/// </summary>
public static class Program
{
    public const int Width = 160;
    public const int Height = 90;
    public const int FrameRate = 30;
    public const int FrameCount = 45;

    public static int Main(string[] args)
    {
        string? output = args.Length > 0 ? args[0] :
            Engine.ContentPaths.RepositoryRoot() is { } repo ? Path.Combine(repo, "tests", "Engine.Tests", "content", "Media") : null;
        if (output is null)
        {
            Console.Error.WriteLine("ClipGen: repository not found (run inside it or pass the output folder)");
            return 1;
        }
        Directory.CreateDirectory(output);
        string video = Path.Combine(output, "Bars.webm");
        Encode(
        [
            "-y", "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}", "-r", Str(FrameRate), "-i", "pipe:0",
            "-c:v", "libvpx-vp9", "-b:v", "0", "-crf", "30", "-pix_fmt", "yuv420p", .. Reproducible, video,
        ], stdin =>
        {
            var frame = new byte[Width * Height * 4];
            for (int i = 0; i < FrameCount; i++)
            {
                DrawFrame(frame, i);
                stdin.Write(frame);
            }
        });
        File.WriteAllText(video + ".json",
            $"{{\"width\":{Str(Width)},\"height\":{Str(Height)},\"frameRate\":{Str(FrameRate)},\"frameCount\":{Str(FrameCount)}}}\n");

        const int rate = 22050;
        int samples = rate * 3 / 4;
        Encode(["-y", "-v", "error", "-f", "s16le", "-ar", Str(rate), "-ac", "1", "-i", "pipe:0", "-c:a", "libvorbis", "-q:a", "2", .. Reproducible, Path.Combine(output, "Tone.ogg")], stdin =>
        {
            var pcm = new byte[samples * 2];
            for (int i = 0; i < samples; i++)
            {
                short s = (short)(MathF.Sin(i * 2f * MathF.PI * 440f / rate) * 8000f);
                pcm[2 * i] = (byte)s;
                pcm[2 * i + 1] = (byte)(s >> 8);
            }
            stdin.Write(pcm);
        });
        Console.WriteLine($"clipgen: wrote {video}, its description and Tone.ogg");
        return 0;
    }

    /// <summary>The barcode of <paramref name="index"/> into an RGBA frame.</summary>
    public static void DrawFrame(byte[] rgba, int index)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                byte v = y < 60 ? (((index >> (7 - x / 20)) & 1) != 0 ? (byte)255 : (byte)0) : (byte)128;
                int o = (y * Width + x) * 4;
                rgba[o] = v;
                rgba[o + 1] = v;
                rgba[o + 2] = v;
                rgba[o + 3] = 255;
            }
        }
    }

    /// <summary>Output options that make a second run write the same bytes: without them the muxers draw
    /// random container ids and stream serials and stamp their own version, and a threaded encoder may
    /// split its work differently.</summary>
    private static readonly string[] Reproducible = { "-fflags", "+bitexact", "-flags", "+bitexact", "-threads", "1" };

    private static void Encode(string[] args, Action<Stream> write)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start");
        write(p.StandardInput.BaseStream);
        p.StandardInput.Close();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed with exit code {p.ExitCode}");
    }

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);
}
