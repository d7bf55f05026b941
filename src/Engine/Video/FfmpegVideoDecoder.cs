using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Decodes a clip with an ffmpeg child process that writes raw RGBA frames (top row first) to its
/// standard output. A reader thread fills a bounded queue of reused buffers; the game thread takes
/// frames in order and hands each buffer back when it shows the next one. Dispose ends the process.
/// </summary>
internal sealed class FfmpegVideoDecoder : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<byte[]> _free = new(new ConcurrentQueue<byte[]>());
    private readonly BlockingCollection<byte[]> _ready = new(new ConcurrentQueue<byte[]>());
    private readonly CancellationTokenSource _stop = new();
    private readonly Queue<string> _errors = new();
#pragma warning disable RS0030 // the decoder's one reader thread: the game itself stays single-threaded
    private readonly Thread _reader;
#pragma warning restore RS0030
    private readonly ManualResetEventSlim _readyOrDone = new();
    private readonly int _frameBytes;
    private long _taken;
    private bool _disposed;

    private FfmpegVideoDecoder(Process process, VideoClip clip, long startFrame, int queueFrames)
    {
        _process = process;
        FirstFrame = startFrame;
        _frameBytes = clip.Width * clip.Height * 4;
        for (int i = 0; i < Math.Max(1, queueFrames) + 1; i++) _free.Add(new byte[_frameBytes]);
        _process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (_errors)
            {
                _errors.Enqueue(e.Data.Trim());
                while (_errors.Count > 4) _errors.Dequeue();
            }
        };
        _process.BeginErrorReadLine();
#pragma warning disable RS0030 // see the field
        _reader = new Thread(ReadFrames) { IsBackground = true, Name = "ffmpeg reader " + clip.Name };
        _reader.Start();
#pragma warning restore RS0030
    }

    /// <summary>The clip's frame index of the first frame this decoder delivers.</summary>
    public long FirstFrame { get; }

    /// <summary>The index of the frame the last <see cref="TryTake"/> gave, or FirstFrame - 1.</summary>
    public long LastTaken => FirstFrame + _taken - 1;

    /// <summary>The stream ended and every decoded frame was taken.</summary>
    public bool Finished => _ready.IsCompleted;

    public bool HasFrame => _ready.Count > 0;

    /// <summary>ffmpeg's last error lines, for messages.</summary>
    public string ErrorText
    {
        get
        {
            lock (_errors) return string.Join(" | ", _errors);
        }
    }

    /// <summary>Starts ffmpeg at <paramref name="startFrame"/>. Null when the program cannot be started.</summary>
    public static FfmpegVideoDecoder? Start(VideoSettings settings, VideoClip clip, long startFrame)
    {
        if (clip.FilePath is null || clip.Width <= 0 || clip.Height <= 0) return null;
        var info = new ProcessStartInfo(settings.FfmpegPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        var args = info.ArgumentList;
        args.Add("-v");
        args.Add("error");
        args.Add("-nostdin");
        if (startFrame > 0)
        {
            args.Add("-ss");
            args.Add((startFrame / clip.FrameRate).ToString("0.######", CultureInfo.InvariantCulture));
        }
        args.Add("-i");
        args.Add(clip.FilePath);
        args.Add("-an");
        args.Add("-f");
        args.Add("rawvideo");
        args.Add("-pix_fmt");
        args.Add("rgba");
        // The declared size, so a frame is always width × height × 4 bytes even if the file differs.
        args.Add("-s");
        args.Add(clip.Width.ToString(CultureInfo.InvariantCulture) + "x" + clip.Height.ToString(CultureInfo.InvariantCulture));
        args.Add("pipe:1");
        try
        {
            var p = Process.Start(info);
            return p is null ? null : new FfmpegVideoDecoder(p, clip, startFrame, settings.QueueFrames);
        }
        catch (Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Blocks until the first frame is decoded or the stream ended, at most <paramref name="wait"/>.</summary>
    public void WaitForFirstFrame(TimeSpan wait) => _readyOrDone.Wait(wait);

    /// <summary>The next frame in order, waiting at most <paramref name="wait"/>; false when none came.</summary>
    public bool TryTake(TimeSpan wait, out byte[] frame)
    {
        frame = null!;
        try
        {
            if (!_ready.TryTake(out var f, wait)) return false;
            frame = f;
            _taken++;
            return true;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>Gives a buffer from <see cref="TryTake"/> back for reuse; ignored after Dispose.</summary>
    public void Release(byte[] frame)
    {
        if (_disposed || frame.Length != _frameBytes) return;
        _free.Add(frame);
    }

    private void ReadFrames()
    {
        var token = _stop.Token;
        try
        {
            var output = _process.StandardOutput.BaseStream;
            while (!token.IsCancellationRequested)
            {
                var buffer = _free.Take(token);
                if (output.ReadAtLeast(buffer, _frameBytes, throwOnEndOfStream: false) < _frameBytes) break;
                _ready.Add(buffer, token);
                _readyOrDone.Set();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // the process ended or Dispose stopped the reader: the stream simply ends here
        }
        finally
        {
            _ready.CompleteAdding();
            _readyOrDone.Set();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
#pragma warning disable RS0030 // see the field
        bool joined = _reader.Join(2000);
#pragma warning restore RS0030
        _process.Dispose();
        if (!joined) return; // the reader still holds these; it ends on its own once the pipe closes
        _stop.Dispose();
        _readyOrDone.Dispose();
    }
}
