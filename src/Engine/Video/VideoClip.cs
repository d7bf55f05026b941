/*
 * Describes a video by size, frame rate and frame count, without decoding a picture itself.
 * FromFile picks one of two routes: a JSON description beside the video goes to FromDescription,
 * otherwise Probe runs ffprobe and hands its JSON to FromProbe. Both routes reject unusable
 * numbers with InvalidDataException before they call the constructor. The finished object has no
 * setters, and FfmpegVideoDecoder sizes its frame buffers and its ffmpeg arguments from it.
 */
using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// A video resource ("Files/Intro"): a ".mp4", ".webm" or ".ogv" file decoded by ffmpeg. Its size and
/// timing come from a description next to it, "&lt;file&gt;.json" (for "Intro.webm": "Intro.webm.json",
/// written by tools/ClipGen): <c>{"width":160,"height":90,"frameRate":30,"frameCount":45}</c>. Without
/// one, ffprobe is asked. The description also gives the length when ffmpeg is missing.
/// </summary>
public sealed class VideoClip
{
    public static readonly string[] Extensions = { ".webm", ".mp4", ".ogv" };

    /// <summary>
    /// Corrects bad values instead of throwing: negative sizes and counts become 0, and a rate that
    /// is zero, negative or NaN becomes 30. Length therefore never divides by zero; 90 frames at
    /// rate 0 last 90 / 30 = 3 seconds.
    /// </summary>
    public VideoClip(string name, int width, int height, double frameRate, long frameCount, string? filePath = null)
    {
        Name = name;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        FrameRate = frameRate > 0 ? frameRate : 30;
        FrameCount = Math.Max(0, frameCount);
        FilePath = filePath;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Frames per second.</summary>
    public double FrameRate { get; }

    public long FrameCount { get; }

    /// <summary>Seconds: frame count / frame rate.</summary>
    public double Length => FrameCount / FrameRate;

    /// <summary>The file ffmpeg decodes; null for a clip that only has a length.</summary>
    public string? FilePath { get; }

    public override string ToString() => Name;

    /// <summary>Reads the clip's description, or probes the file. Throws <see cref="InvalidDataException"/>
    /// when neither gives a size and a frame count.</summary>
    public static VideoClip FromFile(GameEngine engine, string file, string name)
    {
        var sidecar = file + ".json";
        // A description wins without the video being opened, so its size need not match the file;
        // the decoder makes ffmpeg scale to the size given here.
        if (File.Exists(sidecar)) return FromDescription(File.ReadAllText(sidecar), name, file);
        var settings = engine.Service<VideoSettings>();
        return Probe(settings.FfprobePath, file, name);
    }

    internal static VideoClip FromDescription(string json, string name, string? file)
    {
        try
        {
            var root = JsonValue.Parse(json);
            int width = root.GetProperty("width").GetInt32();
            int height = root.GetProperty("height").GetInt32();
            double rate = root.GetProperty("frameRate").GetDouble();
            long frames = root.GetProperty("frameCount").GetInt64();
            // Zero frames is accepted and gives a Length of 0. The exception passes the catch
            // below, whose filter does not list InvalidDataException, so its message arrives
            // unchanged.
            if (width <= 0 || height <= 0 || rate <= 0 || frames < 0)
                throw new InvalidDataException($"'{name}': the description gives {width}x{height} at {rate.ToString(CultureInfo.InvariantCulture)} fps, {frames} frames");
            return new VideoClip(name, width, height, rate, frames, file);
        }
        catch (Exception e) when (e is JsonTextException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"'{name}': the description is not valid ({e.Message})");
        }
    }

    private static VideoClip Probe(string ffprobe, string file, string name)
    {
        var info = new ProcessStartInfo(ffprobe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Only the first video stream is asked for, which is why FromProbe reads streams[0]. As
        // separate list entries, the arguments need no quoting when the path contains spaces.
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate,nb_frames,duration:format=duration", "-of", "json", file })
            info.ArgumentList.Add(a);
        string output;
        try
        {
            using var p = Process.Start(info) ?? throw new InvalidDataException($"'{name}': {ffprobe} did not start");
            // Standard error is drained in the background while standard output is read; otherwise
            // ffprobe could block on a full error pipe and never close its output.
            var stderr = p.StandardError.ReadToEndAsync();
            output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10_000)) p.Kill();
            if (p.ExitCode != 0) throw new InvalidDataException($"'{name}': {ffprobe} failed: {stderr.Result.Trim()}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidDataException($"'{name}': no '{Path.GetFileName(file)}.json' description and {ffprobe} was not found (apt-get install ffmpeg)");
        }
        return FromProbe(output, name, file);
    }

    internal static VideoClip FromProbe(string json, string name, string? file)
    {
        try
        {
            var doc = JsonValue.Parse(json);
            var stream = doc.GetProperty("streams")[0];
            int width = stream.GetProperty("width").GetInt32();
            int height = stream.GetProperty("height").GetInt32();
            double rate = ParseRate(stream.GetProperty("avg_frame_rate").GetString());
            // A count that is missing or not a whole number becomes -1, which selects the estimate
            // from the duration below.
            long frames = stream.TryGetProperty("nb_frames", out var nb) && long.TryParse(nb.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
            if (frames < 0)
            {
                string? duration = stream.TryGetProperty("duration", out var d) ? d.GetString() : null;
                // The container's duration is used only when the stream has none of its own.
                if (duration is null && doc.TryGetProperty("format", out var fmt) && fmt.TryGetProperty("duration", out var fd)) duration = fd.GetString();
                if (duration is null || !double.TryParse(duration, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
                    throw new InvalidDataException($"'{name}': ffprobe gave no frame count or duration");
                // For example, 1.5 seconds at 30 frames per second gives 45 frames. A rate of 0
                // gives 0 frames here and is rejected just below.
                frames = (long)Math.Round(seconds * rate);
            }
            if (width <= 0 || height <= 0 || rate <= 0) throw new InvalidDataException($"'{name}': ffprobe gave no usable video stream");
            return new VideoClip(name, width, height, rate, frames, file);
        }
        catch (Exception e) when (e is JsonTextException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"'{name}': ffprobe's answer is not usable ({e.Message})");
        }
    }

    /// <summary>
    /// Reads a fraction or a plain number: "30000/1001" gives about 29.97 and "25" gives 25.
    /// Missing or unreadable text and a zero denominator, as in "0/0", give 0, which FromProbe
    /// turns into an exception.
    /// </summary>
    private static double ParseRate(string? text)
    {
        if (text is null) return 0;
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return 0;
        if (parts.Length == 1) return num;
        return double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var den) && den > 0 ? num / den : 0;
    }
}
