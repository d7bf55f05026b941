using System.Globalization;
using Dravik;
using Engine;
using Engine.Desktop;

namespace Dravik.App;

/// <summary>Command line: dkgame [--headless] [--frames N] [--scene NAME] [--seed N] [--data-dir DIR]
/// [--input FILE] [--screenshot FILE] [--network MODE] [--fps-cap N] [--author export --content-out DIR]
/// [--author repair COMMAND --content-out DIR [--under PATH] [--tag T] [--retag FROM=TO] [--material NAME]]. Exit 0 on a normal end, 1 on a content error (at the
/// start or in the middle of play), an unknown scene, an unusable data folder or a screenshot that could not be written,
/// 2 on bad arguments.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program; its own messages go to <paramref name="output"/> and
    /// <paramref name="error"/> (the engine's log keeps echoing to the console).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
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
            error.WriteLine($"dkgame: {e.Message}");
            error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (launch.Help)
        {
            output.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var options = new EngineOptions { Seed = launch.Seed, DataDirectory = launch.DataDir };
        InputScript? script = null;
        if (launch.InputFile is not null)
        {
            try
            {
                script = InputScript.Parse(ReadScript(launch.InputFile));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or ArgumentException)
            {
                error.WriteLine($"dkgame: input script {launch.InputFile}: {e.Message}");
                return 2;
            }
        }

        bool headless = launch.Headless;
        if (!headless && DisplayCheck.Problem() is { } noWindow)
        {
            error.WriteLine($"dkgame: {noWindow}: running headless");
            headless = true;
        }
        bool screenshotImpossible = headless && launch.Screenshot is not null;
        if (screenshotImpossible)
            error.WriteLine("dkgame: --screenshot needs a window; no screenshot is written when headless");

        GameEngine made;
        try
        {
            made = new GameEngine(options);
        }
        catch (DataFolderException e)
        {
            error.WriteLine($"dkgame: {e.Message}");
            return 1;
        }
        using var engine = made;
        // Set before the game starts its utilities: the ads manager checks the network from its start.
        engine.Service<Reachability>().Mode = launch.Network;
        var scene = launch.Scene ?? GameSetup.StartScene;
        try
        {
            // Inside: the utilities' start loads the ads manager's template, which is content too.
            GameSetup.Configure(engine);
            // The keyboard and mouse stand in for the second thumb, in the window and in scripted runs alike.
            PlayControls.Install(engine);
            if (!engine.Scenes.Exists(scene))
            {
                error.WriteLine($"dkgame: unknown scene '{scene}'");
                return 1;
            }
            engine.Scenes.LoadScene(scene);
        }
        catch (ContentException e)
        {
            error.WriteLine($"dkgame: content error: {OneLine(e.Message)}");
            return 1;
        }

        if (launch.Author is not null)
        {
            using var authoring = new HeadlessHost(engine);
            return launch.Author == "repair"
                ? Repair.Run(launch, scene, authoring, output, error)
                : Authoring.Run(launch, authoring, output, error);
        }

        if (headless)
        {
            using var host = new HeadlessHost(engine) { Script = script };
            int frames = launch.Frames ?? int.MaxValue;
            host.RunFrames(frames);
            engine.NotifyQuit();
            if (ContentFault(engine, error)) return 1;
            // A screenshot was asked for and none could be written: say so in the exit code too.
            return screenshotImpossible ? 1 : 0;
        }

        // In the window a web page opens in the system's browser; without an opener the game shows the address.
        engine.App.UrlOpener = SystemOpener.Find();
        var desktop = new DesktopHost(engine)
        {
            Script = script,
            // A script counts frames: played on a steady clock it does the same on a slow machine as on a fast one.
            FrameDelta = script is null ? null : 1f / 60f,
            MaxFrames = launch.Frames,
            ScreenshotPath = launch.Screenshot,
            FpsCap = launch.FpsCap,
        };
        int result = desktop.Run();
        return ContentFault(engine, error) ? 1 : result;
    }

    /// <summary>Says the damaged content that ended the run, if any, in the one line a damaged file
    /// gets at the start too.</summary>
    private static bool ContentFault(GameEngine engine, TextWriter error)
    {
        if (engine.Log.ContentFault is not { } fault) return false;
        error.WriteLine($"dkgame: content error: {OneLine(fault.Message)}");
        return true;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    /// <summary>Largest input script read: a day of play at 60 frames a second with an event on every
    /// frame stays far below it.</summary>
    public const long MaxScriptBytes = 16L << 20;

    /// <summary>The text of an input script. Only a regular file is read: a named pipe would wait for a
    /// writer for ever and a device might never end.</summary>
    private static string ReadScript(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.RegularFile or FileKind.Missing))
            throw new IOException($"is {FileKinds.Describe(kind)}; scripts are read from regular files only");
        if (kind == FileKind.RegularFile && new FileInfo(path).Length > MaxScriptBytes)
            throw new IOException($"is {new FileInfo(path).Length} bytes; a script is at most {MaxScriptBytes} bytes");
        return File.ReadAllText(path);
    }
}

internal sealed class LaunchOptions
{
    public const string Usage =
        "usage: dkgame [--headless] [--frames N] [--scene NAME] [--seed N] [--data-dir DIR] [--input FILE] [--screenshot FILE] [--network online|offline|check] [--fps-cap N] [--author export --content-out DIR] [--author repair Debug00..Debug04 --content-out DIR [--under PATH] [--tag T] [--retag FROM=TO] [--material NAME]]";

    public bool Headless;
    public bool Help;
    public int? Frames;
    public string? Scene;
    public int Seed = 12345;
    public string? DataDir;
    public string? InputFile;
    public string? Screenshot;

    /// <summary>The authoring command to run on the scene instead of playing it ("export"); null to play.</summary>
    public string? Author;

    /// <summary>The content folder the authoring command writes its files under ("Files/").</summary>
    public string? ContentOut;

    /// <summary>What <c>--author repair</c> runs and with what: its command, the object the tool is put on,
    /// the tag pairs and the material name.</summary>
    public RepairOptions Repair = new();

    /// <summary>Frames a second the window waits for; 0 is uncapped.</summary>
    public int FpsCap = 60;

    /// <summary>"online" (the default) and "offline" decide without touching the network: the ad
    /// service is a local stand-in, so nothing needs to leave the machine. "check" asks the machine
    /// (its interfaces and real pings of public addresses).</summary>
    public ReachabilityMode Network = ReachabilityMode.Online;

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
                case "--data-dir": o.DataDir = NotEmpty(Next(), "--data-dir", "a folder"); break;
                case "--input": o.InputFile = NotEmpty(Next(), "--input", "a file"); break;
                case "--screenshot": o.Screenshot = NotEmpty(Next(), "--screenshot", "a file"); break;
                case "--author":
                    o.Author = NotEmpty(Next(), "--author", "a command");
                    if (o.Author == "repair")
                        o.Repair.Command = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : throw new FormatException("--author repair needs a command: " + RepairOptions.Commands);
                    break;
                case "--under" or "--tag" or "--retag" or "--material": o.Repair.Add(args[i], Next()); break;
                case "--content-out": o.ContentOut = NotEmpty(Next(), "--content-out", "a folder"); break;
                case "--fps-cap": o.FpsCap = ParseInt(Next(), "--fps-cap", 0); break;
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
        if (o.Author is not null && o.Author is not ("export" or "repair"))
            throw new FormatException($"--author knows the commands export and repair, not '{o.Author}'");
        if (o.Author is not null && o.ContentOut is null) throw new FormatException($"--author {o.Author} needs --content-out DIR");
        if (o.Author is null && o.ContentOut is not null) throw new FormatException("--content-out goes with --author export or repair");
        o.Repair.Check(o.Author == "repair");
        return o;
    }

    private static string NotEmpty(string s, string name, string what) =>
        string.IsNullOrWhiteSpace(s) ? throw new FormatException($"{name} needs {what}, not an empty text") : s;

    private static int ParseInt(string s, string name, int min) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min
            ? v
            : throw new FormatException($"{name} takes a whole number, not '{s}'");
}
