using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// A timeline of input by frame, for the headless host and <c>--input FILE</c>. One event per line:
/// <code>
/// FRAME key NAME down|up       a key (names of <see cref="Key"/>)
/// FRAME press NAME             down in FRAME, up in FRAME+1
/// FRAME pointer ID down X Y    a pointer (pixels, origin bottom left, y up); also move and up
/// FRAME text WORDS             typed characters
/// FRAME wheel DELTA
/// </code>
/// Blank lines and lines starting with # are skipped. An event of frame N is applied just before the
/// frame whose frame count becomes N; frames count from 1.
/// </summary>
public sealed class InputScript
{
    private readonly List<(int Frame, Action<InputState> Apply)> _events = new();

    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                script.AddLine(parts, line);
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
            {
                throw new FormatException($"input script line {n + 1}: '{line}': {e.Message}");
            }
        }
        script._events.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return script;
    }

    private void AddLine(string[] p, string line)
    {
        int frame = Whole(p[0]);
        // Frame counts start at 1: an event before that would never be played.
        if (frame < 1) throw new FormatException($"frame {frame} comes before the first frame, 1");
        switch (p[1])
        {
            case "key":
            {
                var key = ParseKey(p[2]);
                bool down = p[3] switch { "down" => true, "up" => false, _ => throw new FormatException("expected down or up") };
                Add(frame, s => s.SetKey(key, down));
                break;
            }
            case "press":
            {
                var key = ParseKey(p[2]);
                Add(frame, s => s.SetKey(key, true));
                if (frame == int.MaxValue) throw new FormatException("a press needs the frame after it");
                Add(frame + 1, s => s.SetKey(key, false));
                break;
            }
            case "pointer":
            {
                int id = Whole(p[2]);
                var pos = new Vector2(Finite(p[4]), Finite(p[5]));
                switch (p[3])
                {
                    case "down": Add(frame, s => s.SetPointer(id, pos, true)); break;
                    case "up": Add(frame, s => s.SetPointer(id, pos, false)); break;
                    case "move": Add(frame, s => s.MovePointer(id, pos)); break;
                    default: throw new FormatException("expected down, move or up");
                }
                break;
            }
            case "text":
            {
                var text = line[(line.IndexOf("text", StringComparison.Ordinal) + 5)..];
                Add(frame, s => s.TypeText(text));
                break;
            }
            case "wheel":
            {
                float d = Finite(p[2]);
                Add(frame, s => s.AddWheel(d));
                break;
            }
            default:
                throw new FormatException($"unknown event '{p[1]}'");
        }
    }

    private static int Whole(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"'{text}' is not a whole number from {int.MinValue} to {int.MaxValue}");

    // Pixels and wheel steps: a number that is not finite would poison every position computed from it.
    private static float Finite(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{text}' is not a finite number");

    private static Key ParseKey(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) && !char.IsDigit(name[0])
            ? k
            : throw new FormatException($"unknown key '{name}'");

    public void Add(int frame, Action<InputState> apply) => _events.Add((frame, apply));

    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    /// <summary>Queues the events of <paramref name="frame"/>.</summary>
    public void ApplyFrame(int frame, InputState input)
    {
        foreach (var (f, apply) in _events)
        {
            if (f == frame) apply(input);
            else if (f > frame) break;
        }
    }
}
