using System.Globalization;
using Engine;

namespace Dravik.App;

/// <summary>
/// The game's log on disk: one file a start, "dkgame-&lt;UTC time&gt;-&lt;process&gt;.log", in the state
/// folder ($XDG_STATE_HOME/dk-zombie-office, else ~/.local/state/dk-zombie-office, or --log-dir), every
/// line of the engine's log with its time and level. The newest <see cref="Kept"/> files stay; older
/// ones go when a new one is made. The console then keeps only warnings and errors.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FolderName = "dk-zombie-office";

    /// <summary>Log files kept in the folder, this start's among them.</summary>
    public const int Kept = 10;

    /// <summary>Bytes a file holds at most: a warning repeated every frame must not fill the disk.</summary>
    public const long MaxBytes = 32L << 20;

    private readonly object _lock = new();
    private readonly StreamWriter _writer;
    private EngineLog? _log;
    private bool _full;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>The file this start writes.</summary>
    public string Path { get; }

    /// <summary>The state folder's log folder: $XDG_STATE_HOME/dk-zombie-office, else under the home folder.</summary>
    public static string DefaultFolder()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // A relative XDG path is to be ignored, as the base directory rules say.
        if (string.IsNullOrEmpty(state) || !System.IO.Path.IsPathRooted(state))
            state = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return System.IO.Path.Combine(state, FolderName);
    }

    /// <summary>Makes this start's file in <paramref name="folder"/> (made when missing); throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static LogFile Create(string folder)
    {
        folder = System.IO.Path.GetFullPath(folder);
        var kind = FileKinds.Of(folder);
        if (kind is not (FileKind.Folder or FileKind.Missing)) throw new IOException($"'{folder}' is {FileKinds.Describe(kind)}, not a folder");
        Directory.CreateDirectory(folder);
        var stamp = Now().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        int pid = Environment.ProcessId;
        for (int n = 0; ; n++)
        {
            var name = n == 0 ? $"dkgame-{stamp}-{pid}.log" : $"dkgame-{stamp}-{pid}-{n}.log";
            var path = System.IO.Path.Combine(folder, name);
            try
            {
                var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                var file = new LogFile(path, new StreamWriter(stream) { AutoFlush = true });
                Prune(folder, path);
                return file;
            }
            catch (IOException) when (File.Exists(path) && n < 100)
            {
                // Another start of this process in the same second (tests run several).
            }
        }
    }

    /// <summary>Writes the lines the log already holds, then every new one.</summary>
    public void Attach(EngineLog log)
    {
        foreach (var (level, text) in log.Entries) Write(level, text);
        _log = log;
        log.Logged += Write;
    }

    /// <summary>A line of the program's own (what it said on the console), into the file too.</summary>
    public void Note(string text) => Write(LogLevel.Info, text);

    private void Write(LogLevel level, string text)
    {
        lock (_lock)
        {
            if (_full) return;
            try
            {
                var time = Now().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
                _writer.WriteLine($"{time} {level,-7} {text}");
                if (_writer.BaseStream.Length < MaxBytes) return;
                _writer.WriteLine($"{time} {LogLevel.Warning,-7} the log file is full ({MaxBytes} bytes); nothing more is written to it");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk: the game plays on, the console still gets warnings and errors.
            }
            _full = true;
        }
    }

    // A log line carries the real time it was written, whatever the game's clock says.
#pragma warning disable RS0030
    private static DateTime Now() => DateTime.UtcNow;
#pragma warning restore RS0030

    private static void Prune(string folder, string keep)
    {
        try
        {
            var old = new DirectoryInfo(folder).GetFiles("dkgame-*.log")
                .Where(f => f.FullName != keep)
                .OrderByDescending(f => f.Name, StringComparer.Ordinal)
                .Skip(Kept - 1);
            foreach (var f in old) f.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Old files that cannot go stay; the new one is written all the same.
        }
    }

    public void Dispose()
    {
        if (_log is not null) _log.Logged -= Write;
        lock (_lock)
        {
            _full = true;
            _writer.Dispose();
        }
    }
}
