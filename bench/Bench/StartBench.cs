using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench;

/// <summary>How long the built game (src/App, Release) takes from its process start until play has begun in
/// "DKOffice": a new game headless and in the window, and a game loaded from the save of the played office
/// (the save group's bag). Each start is a new process, so the runtime's start, compiling and reading the content
/// are counted. The game logs the moment play begins with the game time it took; headless, where every frame is
/// 1/60 s of game time, that is a load's own waits (the loading bar's paced steps, the fade in), printed beside
/// the load and taken off it in the "_less_waits" figures. Targets: a new game 1.0 s headless and 1.5 s in the window, a load 1.5 s plus its waits.
/// The window figures need a display (xvfb-run -a); DK_BENCH_APP names another program to time.</summary>
public static class StartBench
{
    private const int Rounds = 5;

    public static void Run()
    {
        var root = ContentPaths.RepositoryRoot() ?? throw new InvalidOperationException("shipped content folder not found");
        // DK_BENCH_APP times another build of the game (a published copy, an older checkout) in the same run.
        var app = Environment.GetEnvironmentVariable("DK_BENCH_APP") is { Length: > 0 } other
            ? other
            : Path.Combine(root, "src", "App", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "dkgame.exe" : "dkgame");
        if (!File.Exists(app)) throw new InvalidOperationException($"the game is not built: {app} (dotnet build src/App -c Release)");
        var work = Path.Combine(Path.GetTempPath(), "dk-bench-start-" + Environment.ProcessId);
        var saved = Path.Combine(work, "saved");
        try
        {
            SaveBench.WriteSave(saved);
            bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            Figure(app, work, "start_new_game_headless", null, headless: true);
            if (window) Figure(app, work, "start_new_game_window", null, headless: false);
            // Headless, every frame is 1/60 s of game time, so the game time play began at is the load's own waits.
            double waits = Figure(app, work, "start_from_save_headless", saved, headless: true);
            EngineBench.Print("start_from_save_game_waits", waits, "s");
            if (window)
            {
                double load = Figure(app, work, "start_from_save_window", saved, headless: false);
                EngineBench.Print("start_from_save_window_less_waits", load - waits, "s");
            }
            else Console.WriteLine("start_window: no display (run under xvfb-run -a for the window figures)");
        }
        finally
        {
            try
            {
                Directory.Delete(work, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Prints the median over <see cref="Rounds"/> starts, after one that is not counted (it warms the disk
    /// cache); gives the median game time play began at.</summary>
    private static double Figure(string app, string work, string name, string? save, bool headless)
    {
        var wall = new List<double>();
        var gameTime = new List<double>();
        for (int i = 0; i <= Rounds; i++)
        {
            var (seconds, game) = Start(app, work, save, headless);
            if (i == 0) continue;
            wall.Add(seconds);
            gameTime.Add(game);
        }
        EngineBench.Print(name, Median(wall), "s");
        // In the window the game clock follows the wall clock: what it shows is the time from the first frame.
        if (!headless) EngineBench.Print(name + "_game_clock", Median(gameTime), "s");
        return save is not null && headless ? Median(gameTime) : Median(wall);
    }

    /// <summary>One start of the game on a data folder of its own (a copy of <paramref name="save"/>, or empty for a new
    /// game): seconds from the process start to the log's line that play has begun, and the game time it gave.</summary>
    private static (double Seconds, double GameTime) Start(string app, string work, string? save, bool headless)
    {
        var data = Path.Combine(work, "data");
        var logs = Path.Combine(work, "logs");
        foreach (var dir in new[] { data, logs })
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(logs);
        if (save is not null) CopyFolder(save, data);
        else Directory.CreateDirectory(data);

        var info = new ProcessStartInfo(app)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--scene", "DKOffice", "--data-dir", data, "--log-dir", logs, "--network", "offline", "--frames", "100000" })
            info.ArgumentList.Add(a);
        if (headless) info.ArgumentList.Add("--headless");
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            while (clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                if (ReadyLine(logs) is { } gameTime) return (clock.Elapsed.TotalSeconds, gameTime);
                if (process.WaitForExit(2)) throw new InvalidOperationException($"the game ended (exit {process.ExitCode}) before play began");
            }
            throw new InvalidOperationException("play did not begin within 120 s");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private const string Marker = "play has begun in 'DKOffice', ";

    private static double? ReadyLine(string logs)
    {
        foreach (var file in Directory.GetFiles(logs, "*.log"))
        {
            string text;
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                text = new StreamReader(stream).ReadToEnd();
            }
            catch (IOException)
            {
                continue;
            }
            int at = text.IndexOf(Marker, StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = text[(at + Marker.Length)..];
            var number = rest[..rest.IndexOf(' ')];
            return double.Parse(number, CultureInfo.InvariantCulture);
        }
        return null;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
