using System.Globalization;
using Dravik;
using Engine;
using Engine.Desktop;

namespace Dravik.App;

/// <summary>Command line: dkgame [--headless] [--frames N] [--scene NAME] [--seed N] [--data-dir DIR]
/// [--input FILE] [--screenshot FILE] [--network MODE]. Exit 0 on a normal end, 1 on a content error, an unknown
/// scene or a screenshot that could not be written, 2 on bad arguments.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        LaunchOptions launch;
        try
        {
            launch = LaunchOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"dkgame: {e.Message}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (launch.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var options = new EngineOptions { Seed = launch.Seed, DataDirectory = launch.DataDir };
        InputScript? script = null;
        if (launch.InputFile is not null)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(launch.InputFile));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"dkgame: input script {launch.InputFile}: {e.Message}");
                return 2;
            }
        }

        bool headless = launch.Headless || !DesktopHost.DisplayAvailable();
        if (!launch.Headless && headless)
            Console.Error.WriteLine("dkgame: no display found (DISPLAY and WAYLAND_DISPLAY are unset): running headless");
        bool screenshotImpossible = headless && launch.Screenshot is not null;
        if (screenshotImpossible)
            Console.Error.WriteLine("dkgame: --screenshot needs a window; no screenshot is written when headless");

        using var engine = new GameEngine(options);
        // Set before the game starts its utilities: the ads manager checks the network from its start.
        engine.Service<Reachability>().Mode = launch.Network;
        GameSetup.Configure(engine);
        // The keyboard and mouse stand in for the second thumb, in the window and in scripted runs alike.
        PlayControls.Install(engine);
        var scene = launch.Scene ?? GameSetup.StartScene;
        try
        {
            if (!engine.Scenes.Exists(scene))
            {
                Console.Error.WriteLine($"dkgame: unknown scene '{scene}'");
                return 1;
            }
            engine.Scenes.LoadScene(scene);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"dkgame: content error: {e.Message}");
            return 1;
        }

        if (headless)
        {
            using var host = new HeadlessHost(engine) { Script = script };
            int frames = launch.Frames ?? int.MaxValue;
            host.RunFrames(frames);
            engine.NotifyQuit();
            // A screenshot was asked for and none could be written: say so in the exit code too.
            return screenshotImpossible ? 1 : 0;
        }

        var desktop = new DesktopHost(engine)
        {
            Script = script,
            MaxFrames = launch.Frames,
            ScreenshotPath = launch.Screenshot,
        };
        return desktop.Run();
    }
}

internal sealed class LaunchOptions
{
    public const string Usage =
        "usage: dkgame [--headless] [--frames N] [--scene NAME] [--seed N] [--data-dir DIR] [--input FILE] [--screenshot FILE] [--network check|online|offline]";

    public bool Headless;
    public bool Help;
    public int? Frames;
    public string? Scene;
    public int Seed = 12345;
    public string? DataDir;
    public string? InputFile;
    public string? Screenshot;

    /// <summary>"check" asks the machine (interfaces and real pings); "online" and "offline" decide
    /// without touching the network.</summary>
    public ReachabilityMode Network = ReachabilityMode.Check;

    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames": o.Frames = ParseInt(Next(), "--frames", 0); break;
                case "--scene": o.Scene = Next(); break;
                case "--seed": o.Seed = ParseInt(Next(), "--seed", int.MinValue); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--input": o.InputFile = Next(); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--network":
                    o.Network = Next() switch
                    {
                        "check" => ReachabilityMode.Check,
                        "online" => ReachabilityMode.Online,
                        "offline" => ReachabilityMode.Offline,
                        var other => throw new FormatException($"--network takes check, online or offline, not '{other}'"),
                    };
                    break;
                default: throw new FormatException($"unknown option '{args[i]}'");
            }
        }
        return o;
    }

    private static int ParseInt(string s, string name, int min) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min
            ? v
            : throw new FormatException($"{name} takes a whole number, not '{s}'");
}
