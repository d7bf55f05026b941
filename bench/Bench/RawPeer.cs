using System.Diagnostics;
using System.Globalization;
using System.IO.Pipes;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Bench;

/// <summary>The plain raylib peer (bench/RawWindow, built beside the benchmarks) as a process of its own,
/// with its window open on the same display: each <see cref="Round"/> has it draw its frames while the
/// game's window waits, and reads back its figures.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly Process _process;
    private readonly StreamReader _output;
    private readonly StreamWriter _input;

    // The peer's pipes are read and written as plain files: the process's own pipe streams go through the
    // runtime's socket layer, whose libraries (sockets, network primitives, diagnostics) would then count in the
    // game's memory that the window group measures, though the game itself never loads them.
    private RawPeer(Process process)
    {
        _process = process;
        _output = new StreamReader(Plain(process.StandardOutput.BaseStream, FileAccess.Read), Encoding.UTF8);
        _input = new StreamWriter(Plain(process.StandardInput.BaseStream, FileAccess.Write), new UTF8Encoding(false)) { AutoFlush = true };
    }

    private static FileStream Plain(Stream pipe, FileAccess access) =>
        new(new SafeFileHandle(((PipeStream)pipe).SafePipeHandle.DangerousGetHandle(), ownsHandle: false), access, 1);

    /// <summary>The peer's process id (its memory can be read from /proc).</summary>
    public int Id => _process.Id;

    /// <summary>Starts the peer on a scene file and waits until it is ready; null (with the reason on the
    /// error stream) when it cannot be started.</summary>
    public static RawPeer? Start(string sceneFile, int frames, string? screenshot = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "RawWindow.dll");
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"window: no raw peer at {dll}; the ratios are left out");
            return null;
        }
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(sceneFile);
        info.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        if (screenshot is not null)
        {
            info.ArgumentList.Add("--screenshot");
            info.ArgumentList.Add(screenshot);
        }
        var process = Process.Start(info);
        if (process is null) return null;
        var peer = new RawPeer(process);
        var line = peer._output.ReadLine();
        if (screenshot is not null && line is not null && line.StartsWith("raw: /", StringComparison.Ordinal))
        {
            Console.WriteLine("window: " + line[5..]);
            line = peer._output.ReadLine();
        }
        if (line != "raw: ready")
        {
            Console.Error.WriteLine("window: the raw peer did not start; the ratios are left out");
            peer.Dispose();
            return null;
        }
        return peer;
    }

    /// <summary>One round of the peer's frames: frames a second, processor time per frame (ms, all its
    /// threads) and its resident memory (MB); null when it has stopped.</summary>
    public (double Fps, double CpuMs, double MemoryMb)? Round()
    {
        _input.WriteLine("round");
        var line = _output.ReadLine();
        // "raw: 41.2 fps 63.1 ms 156.0 MB"
        var parts = line?.Split(' ');
        if (parts is not { Length: 7 }) return null;
        double Num(int i) => double.Parse(parts[i], CultureInfo.InvariantCulture);
        return (Num(1), Num(3), Num(5));
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _input.WriteLine("quit");
                if (!_process.WaitForExit(10_000)) _process.Kill();
            }
        }
        catch (IOException)
        {
        }
        _process.Dispose();
    }
}
