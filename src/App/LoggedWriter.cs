namespace Dravik.App;

/// <summary>The program's own console lines, also kept in the log file, so that the file says why a
/// run ended.</summary>
internal sealed class LoggedWriter : TextWriter
{
    private readonly TextWriter _console;
    private readonly LogFile _file;
    private readonly System.Text.StringBuilder _line = new();

    public LoggedWriter(TextWriter console, LogFile file)
    {
        _console = console;
        _file = file;
    }

    public override System.Text.Encoding Encoding => _console.Encoding;

    public override void Write(char value)
    {
        _console.Write(value);
        if (value == '\n')
        {
            _file.Note(_line.ToString().TrimEnd('\r'));
            _line.Clear();
        }
        else _line.Append(value);
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        foreach (var c in value) Write(c);
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Write('\n');
    }

    public override void Flush() => _console.Flush();
}
