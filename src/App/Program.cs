using Dravik.Controller;
using System.Globalization;
using Dravik;
using Engine;
using Engine.Desktop;

namespace Dravik.App;

/// <summary>Command line: see <see cref="LaunchOptions.Descriptions"/> (dkgame --help). dkgame [--headless] [--frames N] [--scene NAME] [--seed N] [--data-dir DIR]
/// [--input FILE] [--screenshot FILE] [--network MODE] [--fps-cap N] [--author export --content-out DIR]
/// [--author repair COMMAND --content-out DIR [--under PATH] [--tag T] [--retag FROM=TO] [--material NAME]]. Exit 0 on a normal end, 1 on a content error (at the
/// start or in the middle of play), no content folder, an unknown scene, an unusable data folder or a screenshot that could not be written,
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
            output.WriteLine(LaunchOptions.HelpText);
            return 0;
        }
        if (launch.Version)
        {
            output.WriteLine($"dkgame {GameVersion.Full}");
            return 0;
        }

        using var logFile = OpenLogFile(launch, error);
        if (logFile is not null) error = new LoggedWriter(error, logFile);
        // With a log file the console keeps what a player needs: warnings, errors and the program's own lines.
        var options = new EngineOptions { Seed = launch.Seed, DataDirectory = launch.DataDir, Version = GameVersion.Number, EchoLog = logFile is null };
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

        if (ContentMissing() is { } missing)
        {
            error.WriteLine($"dkgame: {missing}");
            return 1;
        }
        if (Environment.GetEnvironmentVariable("DK_CONTENT") is { Length: > 0 } overlay && !Directory.Exists(overlay))
            error.WriteLine($"dkgame: DK_CONTENT names '{overlay}', which is not a folder; only the shipped content is read");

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
        if (logFile is not null)
        {
            logFile.Attach(engine.Log);
            foreach (var (level, text) in engine.Log.Entries)
                if (level >= LogLevel.Warning) error.WriteLine($"[{level}] {text}");
            engine.Log.Echo = true;
            engine.Log.EchoLevel = LogLevel.Warning;
        }
        // Set before the game starts its utilities: the ads manager checks the network from its start.
        engine.Service<Reachability>().Mode = launch.Network;
        var scene = launch.Scene ?? GameSetup.StartScene;
        try
        {
            // Inside: the utilities' start loads the ads manager's template, which is content too.
            GameSetup.Configure(engine);
            // The keyboard and mouse stand in for the second thumb, in the window and in scripted runs alike.
            PlayControls.Install(engine, KeyboardControls.Table);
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

        using var signals = new QuitSignals();
        if (headless)
        {
            using var host = new HeadlessHost(engine) { Script = script };
            int frames = launch.Frames ?? int.MaxValue;
            for (int i = 0; i < frames && !engine.App.QuitRequested && signals.Received is null; i++) host.Step();
            SaySignal(engine, signals);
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
        signals.Asked = desktop.RequestClose;
        if (signals.Received is not null) desktop.RequestClose(); // came while the scene loaded
        int result = desktop.Run();
        SaySignal(engine, signals);
        return ContentFault(engine, error) ? 1 : result;
    }

    private static void SaySignal(GameEngine engine, QuitSignals signals)
    {
        if (signals.Received is { } name) engine.Log.Info($"{name} received: quitting as the window's close button does");
    }

    /// <summary>Why no content can be read, or null: a build run away from the repository (or a copy
    /// without its content folder) would otherwise only say that the start scene is unknown.</summary>
    private static string? ContentMissing()
    {
        if (ContentPaths.DefaultRoots().Count > 0) return null;
        var named = Environment.GetEnvironmentVariable("DK_CONTENT");
        var found = string.IsNullOrEmpty(named) ? "" : $"DK_CONTENT names '{named}', which is not a folder, and ";
        return $"{found}the game's content folder was not found (a folder 'content' holding '{ContentPaths.Marker}', beside the program " +
               "or above it or the current folder); point DK_CONTENT at it, e.g. DK_CONTENT=/path/to/the/game/content";
    }

    /// <summary>This start's log file, or null (said in one line) when its folder cannot be written:
    /// the game plays on with its whole log on the console.</summary>
    private static LogFile? OpenLogFile(LaunchOptions launch, TextWriter error)
    {
        var folder = launch.LogDir ?? LogFile.DefaultFolder();
        try
        {
            return LogFile.Create(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"dkgame: no log file in '{folder}': {OneLine(e.Message)}; the log goes to the console");
            return null;
        }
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
        "usage: dkgame [--headless] [--frames N] [--scene NAME] [--seed N] [--data-dir DIR] [--input FILE] [--screenshot FILE] [--network online|offline|check] [--fps-cap N] [--log-dir DIR] [--author export --content-out DIR] [--author repair Debug00..Debug04 --content-out DIR [--under PATH] [--tag T] [--retag FROM=TO] [--material NAME]] [--version] [--help]";

    /// <summary>Each option with a one-line description, in the order <c>--help</c> lists them.</summary>
    public static readonly (string Option, string Meaning)[] Descriptions =
    {
        ("--headless", "no window: run the frames on the engine's own clock"),
        ("--frames N", "run N frames, then exit 0"),
        ("--scene NAME", "start on a scene other than the title menu (e.g. DKOffice)"),
        ("--seed N", "seed of the gameplay random generator (default 12345)"),
        ("--data-dir DIR", "folder of saves and preferences (default $XDG_DATA_HOME/dk-zombie-office)"),
        ("--log-dir DIR", "folder of the log files (default $XDG_STATE_HOME/dk-zombie-office)"),
        ("--input FILE", "scripted input, one event per line, played on a steady 60 frames a second"),
        ("--screenshot FILE", "write a PNG of the last frame (window only)"),
        ("--fps-cap N", "frames a second the window waits for (default 60; 0: as fast as it can)"),
        ("--network MODE", "online (default) or offline, decided without the network; check: ask the machine"),
        ("--author export", "authoring: write the scene's item and story files under --content-out DIR, then exit"),
        ("--author repair CMD", "authoring: run the scene repair tool's Debug00..Debug04 on the scene, report under --content-out DIR"),
        ("--under PATH", "with --author repair: the object the tool is put on (Debug02, Debug03)"),
        ("--tag T", "with --author repair: look for tag T (retag to Untagged); repeatable"),
        ("--retag FROM=TO", "with --author repair: look for tag FROM, retag to TO; repeatable"),
        ("--material NAME", "with --author repair Debug03: the physics material given"),
        ("--content-out DIR", "the content folder --author export and --author repair write into"),
        ("--version", "print the game's version and exit"),
        ("--help, -h", "print this help and exit"),
    };

    /// <summary>What <c>--help</c> prints: the usage line, then every option and the content variable.</summary>
    public static string HelpText
    {
        get
        {
            var text = new System.Text.StringBuilder();
            text.AppendLine($"Dravik: Office Outbreak {GameVersion.Number}").AppendLine(Usage).AppendLine();
            int width = Descriptions.Max(d => d.Option.Length);
            foreach (var (option, meaning) in Descriptions) text.AppendLine($"  {option.PadRight(width)}  {meaning}");
            text.AppendLine().Append("The content folder is found beside the program or above the current folder; DK_CONTENT names another, searched first.");
            return text.ToString();
        }
    }

    public bool Headless;
    public bool Help;
    public bool Version;
    public string? LogDir;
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
                case "--version": o.Version = true; break;
                case "--log-dir": o.LogDir = NotEmpty(Next(), "--log-dir", "a folder"); break;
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
