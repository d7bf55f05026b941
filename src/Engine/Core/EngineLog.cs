namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's log: kept in memory (the last lines) and echoed to the console.</summary>
public sealed class EngineLog
{
    private readonly Queue<(LogLevel Level, string Text)> _lines = new();
    public int MaxLines { get; set; } = 4000;
    public bool Echo { get; set; } = true;
    public LogLevel EchoLevel { get; set; } = LogLevel.Info;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>Raised for each line, after it is kept.</summary>
    public event Action<LogLevel, string>? Logged;

    public IEnumerable<string> Lines => _lines.Select(l => l.Text);
    public IEnumerable<(LogLevel Level, string Text)> Entries => _lines;

    public void Info(string text) => Add(LogLevel.Info, text);
    public void Warn(string text) => Add(LogLevel.Warning, text);
    public void Error(string text) => Add(LogLevel.Error, text);

    /// <summary>The first damaged content that reached the engine from a call it made while frames ran
    /// (a template or a data file loaded in the middle of play), or null. Damaged content ends the run:
    /// the engine asks to quit at the end of that frame and the program says it in one line, so the line
    /// is kept here without being echoed.</summary>
    public ContentException? ContentFault { get; private set; }

    /// <summary>An exception that escaped a component's call, with its stack; damaged content is kept as
    /// <see cref="ContentFault"/> instead, its message already naming the file and line.</summary>
    public void Exception(Exception e, EngineObject? context = null)
    {
        if (e is ContentException content)
        {
            ContentFault ??= content;
            Add(LogLevel.Error, content.Message, echo: false);
            return;
        }
        Add(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");
    }

    public bool Contains(string fragment) => _lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        _lines.Clear();
        ErrorCount = 0;
        WarningCount = 0;
    }

    private void Add(LogLevel level, string text, bool echo = true)
    {
        if (level == LogLevel.Error) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        _lines.Enqueue((level, text));
        while (_lines.Count > MaxLines) _lines.Dequeue();
        if (echo && Echo && level >= EchoLevel)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        }
        Logged?.Invoke(level, text);
    }
}

/// <summary>Logging on the current engine.</summary>
public static class Log
{
    public static void Info(string text) => GameEngine.Current.Log.Info(text);
    public static void Warn(string text) => GameEngine.Current.Log.Warn(text);
    public static void Error(string text) => GameEngine.Current.Log.Error(text);
    public static void Exception(Exception e) => GameEngine.Current.Log.Exception(e);
}
