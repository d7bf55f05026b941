using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Writes JSON text as the stored files have always been written: compact, or indented by two spaces with a
/// line break of the platform; texts escaped either strictly (every character past ASCII, and the ones HTML
/// gives a meaning to, as \uXXXX) or relaxed (only what JSON and a JavaScript string cannot hold as it is,
/// unassigned, private and blank characters but the space, and characters outside the first plane).
/// Half of a surrogate pair is written as U+FFFD.
/// </summary>
public sealed class JsonWriter
{
    private const string Hex = "0123456789ABCDEF";

    private readonly StringBuilder _out = new();
    private readonly bool _indented;
    private readonly bool _relaxed;

    // Per open object or list, whether it has an item yet.
    private readonly List<bool> _open = new();
    private bool _afterName;

    public JsonWriter(bool indented = false, bool relaxedEscaping = false)
    {
        _indented = indented;
        _relaxed = relaxedEscaping;
    }

    public void StartObject() => Open('{');

    public void EndObject() => Close('}');

    public void StartArray() => Open('[');

    public void EndArray() => Close(']');

    /// <summary>The name of the member whose value is written next.</summary>
    public void Name(string name)
    {
        Separate();
        AppendText(name);
        _out.Append(':');
        if (_indented) _out.Append(' ');
        _afterName = true;
    }

    public void Number(long value)
    {
        Separate();
        _out.Append(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A number already in JSON's form ("1.0", "1E-10"), written as it is.</summary>
    public void NumberText(string number)
    {
        Separate();
        _out.Append(number);
    }

    public void String(string value)
    {
        Separate();
        AppendText(value);
    }

    public override string ToString() => _out.ToString();

    private void Open(char bracket)
    {
        Separate();
        _out.Append(bracket);
        _open.Add(false);
    }

    private void Close(char bracket)
    {
        bool hadItems = _open[^1];
        _open.RemoveAt(_open.Count - 1);
        if (_indented && hadItems) NewLine();
        _out.Append(bracket);
    }

    /// <summary>What goes before a value or a name: nothing after a name, else a comma after an earlier item and,
    /// indented, a new line.</summary>
    private void Separate()
    {
        if (_afterName)
        {
            _afterName = false;
            return;
        }
        if (_open.Count == 0) return;
        if (_open[^1]) _out.Append(',');
        _open[^1] = true;
        if (_indented) NewLine();
    }

    private void NewLine()
    {
        _out.Append(Environment.NewLine);
        _out.Append(' ', 2 * _open.Count);
    }

    private void AppendText(string s)
    {
        _out.Append('"');
        int from = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c) && !MustEscape(c)) continue;
            _out.Append(s, from, i - from);
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                AppendCode(c);
                AppendCode(s[++i]);
            }
            else if (char.IsSurrogate(c))
            {
                AppendCode('\uFFFD');
            }
            else
            {
                AppendEscape(c);
            }
            from = i + 1;
        }
        _out.Append(s, from, s.Length - from);
        _out.Append('"');
    }

    private bool MustEscape(char c)
    {
        if (c < ' ' || c == '"' || c == '\\') return true;
        if (!_relaxed) return c > '~' || c is '&' or '\'' or '+' or '<' or '>' or '`';
        if (c < '\u007F') return false;
        return c == '\uFEFF' || char.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.Control or UnicodeCategory.OtherNotAssigned or
                UnicodeCategory.PrivateUse or UnicodeCategory.LineSeparator or
                UnicodeCategory.ParagraphSeparator or UnicodeCategory.SpaceSeparator => true,
            _ => false,
        };
    }

    private void AppendEscape(char c)
    {
        switch (c)
        {
            case '\b':
                _out.Append("\\b");
                break;
            case '\t':
                _out.Append("\\t");
                break;
            case '\n':
                _out.Append("\\n");
                break;
            case '\f':
                _out.Append("\\f");
                break;
            case '\r':
                _out.Append("\\r");
                break;
            case '\\':
                _out.Append("\\\\");
                break;
            case '"' when _relaxed:
                _out.Append("\\\"");
                break;
            default:
                AppendCode(c);
                break;
        }
    }

    private void AppendCode(char c) =>
        _out.Append("\\u").Append(Hex[c >> 12]).Append(Hex[(c >> 8) & 0xF]).Append(Hex[(c >> 4) & 0xF]).Append(Hex[c & 0xF]);
}
