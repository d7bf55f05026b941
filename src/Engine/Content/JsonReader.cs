/*
 * Parses by recursive descent over one string, with a single position shared by all the methods. A
 * method that reads a value starts with the position on the value's first character and leaves it
 * just past the last one; blanks between tokens are skipped by the callers. Values are created
 * with the source text, their start and their length. A fault throws at once and ends the read, so
 * nothing is rolled back, and each call to Read uses a fresh reader.
 */
using System.Text;

namespace Engine;

/// <summary>
/// Reads JSON text (RFC 8259) into <see cref="JsonValue"/>s, and nothing more lenient: no comments, trailing
/// commas, single quotes, leading zeros, "NaN", byte order mark or text after the value; raw control
/// characters in a text, half of a surrogate pair written as it is and nesting deeper than
/// <see cref="MaxDepth"/> are faults too. An escape that leaves half of a surrogate pair is read, and refused
/// only when the text is asked for. The game reads its few JSON files (preferences, settings, video
/// descriptions) with this rather than the runtime's JSON library, which with its encoder would hold 1.5 MB of
/// the process's memory for them.
/// </summary>
internal sealed class JsonReader
{
    /// <summary>
    /// Also bounds the recursion, as ReadValue calls itself through every nested object or list;
    /// deep input ends in a fault rather than a stack overflow.
    /// </summary>
    public const int MaxDepth = 64;

    private readonly string _text;
    private int _p;
    /// <summary>
    /// Objects and lists open at the position: raised by Enter, lowered once the closing bracket is
    /// taken.
    /// </summary>
    private int _depth;
    /// <summary>
    /// One builder serves every text that has escapes. Texts do not nest, and each is copied out
    /// with ToString before the next one clears it.
    /// </summary>
    private StringBuilder? _unescaped;

    private JsonReader(string text) => _text = text;

    public static JsonValue Read(string text)
    {
        var reader = new JsonReader(text);
        reader.SkipBlanks();
        if (reader._p == text.Length) throw reader.Fault("expected a value, found no JSON at all");
        var value = reader.ReadValue();
        reader.SkipBlanks();
        if (reader._p < text.Length) throw reader.Fault($"{reader.Found()} after the value: a document holds one value");
        return value;
    }

    private JsonValue ReadValue()
    {
        if (_p == _text.Length) throw Fault("expected a value, found the end of the text");
        char c = _text[_p];
        // The first character alone decides the kind, so no path has to back up. Starts such as
        // "+1", ".5" or "NaN" match no case and fault.
        return c switch
        {
            '{' => ReadObject(),
            '[' => ReadArray(),
            '"' => ReadString(),
            't' => ReadLiteral("true", JsonKind.True),
            'f' => ReadLiteral("false", JsonKind.False),
            'n' => ReadLiteral("null", JsonKind.Null),
            _ when c == '-' || IsDigit(c) => ReadNumber(),
            _ => throw Fault($"expected a value, found {Found()}"),
        };
    }

    private JsonValue ReadObject()
    {
        int start = Enter();
        var members = new List<JsonMember>();
        SkipBlanks();
        if (!Take('}'))
        {
            while (true)
            {
                // Reached again after each comma, so the trailing comma in {"a":1,} faults here on
                // the brace.
                if (_p == _text.Length || _text[_p] != '"') throw Fault($"expected a member name in double quotes, found {Found()}");
                var name = ReadString();
                SkipBlanks();
                if (!Take(':')) throw Fault($"expected ':' after the member name, found {Found()}");
                SkipBlanks();
                // Members are added in document order, and a repeated name is not checked for
                // here.
                members.Add(new JsonMember(name, ReadValue()));
                SkipBlanks();
                if (Take('}')) break;
                if (!Take(',')) throw Fault($"expected ',' or '}}' after the member, found {Found()}");
                SkipBlanks();
            }
        }
        _depth--;
        return JsonValue.Map(_text, start, _p - start, members);
    }

    private JsonValue ReadArray()
    {
        int start = Enter();
        var items = new List<JsonValue>();
        SkipBlanks();
        if (!Take(']'))
        {
            while (true)
            {
                items.Add(ReadValue());
                SkipBlanks();
                if (Take(']')) break;
                if (!Take(',')) throw Fault($"expected ',' or ']' after the item, found {Found()}");
                SkipBlanks();
            }
        }
        _depth--;
        return JsonValue.List(_text, start, _p - start, items);
    }

    private int Enter()
    {
        // The 64th level passes and the 65th faults, with the position still on its opening
        // bracket so that the message points there. Otherwise the bracket's position is returned
        // and stepped over.
        if (++_depth > MaxDepth) throw Fault($"objects and lists are nested more than {MaxDepth} deep");
        return _p++;
    }

    private JsonValue ReadLiteral(string word, JsonKind kind)
    {
        int start = _p;
        // The ordinal compare stops at the end of the text, so a cut-off "tru" is unequal instead
        // of out of range. In "truex" the word passes and the caller faults on the x.
        if (string.CompareOrdinal(_text, _p, word, 0, word.Length) != 0) throw Fault($"expected '{word}'");
        _p += word.Length;
        return JsonValue.Literal(kind, _text, start, word.Length);
    }

    private JsonValue ReadNumber()
    {
        int start = _p;
        Take('-');
        if (Take('0'))
        {
            // A leading 0 must stand alone before the point or exponent: 0.5 and -0 pass, 012
            // faults.
            if (_p < _text.Length && IsDigit(_text[_p])) throw Fault("a number cannot start with a 0 followed by digits");
        }
        else
        {
            Digits("a digit");
        }
        if (Take('.')) Digits("a digit after the decimal point");
        if (Take('e') || Take('E'))
        {
            if (!Take('+')) Take('-');
            Digits("a digit in the exponent");
        }
        // Only the spelling is checked and no number is computed, so 1e999 passes here.
        return JsonValue.Literal(JsonKind.Number, _text, start, _p - start);
    }

    private void Digits(string what)
    {
        if (_p == _text.Length || !IsDigit(_text[_p])) throw Fault($"expected {what}, found {Found()}");
        while (_p < _text.Length && IsDigit(_text[_p])) _p++;
    }

    private JsonValue ReadString()
    {
        // start stays on the opening quote for the value's extent, while from marks the beginning
        // of the run not yet copied to the builder.
        int start = _p++;
        int from = _p;
        StringBuilder? sb = null;
        while (true)
        {
            if (_p == _text.Length) throw Fault("the text has no closing '\"'");
            char c = _text[_p];
            if (c == '"') break;
            if (c < ' ') throw Fault($"the character U+{(int)c:X4} must be escaped in a text");
            if (char.IsSurrogate(c))
            {
                if (!char.IsHighSurrogate(c) || _p + 1 == _text.Length || !char.IsLowSurrogate(_text[_p + 1]))
                    throw Fault($"U+{(int)c:X4} is half of a surrogate pair without the other half");
                // Steps over both halves at once; the low half on its own would fail the check
                // above.
                _p += 2;
                continue;
            }
            if (c != '\\')
            {
                _p++;
                continue;
            }
            // Made at the first escape only, so a text without one is cut out in a single
            // Substring. For ab\nc the builder gets "ab", then the line feed, and "c" after the
            // loop.
            sb ??= Unescaped();
            sb.Append(_text, from, _p - from);
            sb.Append(Escape());
            from = _p;
        }
        string? value;
        if (sb is null)
        {
            value = _text.Substring(from, _p - from);
        }
        else
        {
            sb.Append(_text, from, _p - from);
            value = sb.ToString();
            if (!IsWellFormed(sb)) value = null;
        }
        // Steps past the closing quote, so the extent handed on covers both quotes.
        _p++;
        return JsonValue.Text(_text, start, _p - start, value);
    }

    private StringBuilder Unescaped()
    {
        _unescaped ??= new StringBuilder();
        _unescaped.Clear();
        return _unescaped;
    }

    /// <summary>The character of the escape at the position, which is left after it.</summary>
    private char Escape()
    {
        _p++;
        if (_p == _text.Length) throw Fault("the text has no closing '\"'");
        char c = _text[_p++];
        switch (c)
        {
            case '"':
            case '\\':
            case '/':
                return c;
            case 'b':
                return '\b';
            case 'f':
                return '\f';
            case 'n':
                return '\n';
            case 'r':
                return '\r';
            case 't':
                return '\t';
            case 'u':
                int code = 0;
                for (int i = 0; i < 4; i++)
                {
                    int digit = _p < _text.Length ? HexValue(_text[_p]) : -1;
                    if (digit < 0) throw Fault($"expected four hex digits after '\\u', found {Found()}");
                    code = code * 16 + digit;
                    _p++;
                }
                return (char)code;
            default:
                // Goes back onto the refused character, so the fault reports its position and not
                // the one after.
                _p--;
                throw Fault($"'\\{c}' is no escape: a text escapes only \\\" \\\\ \\/ \\b \\f \\n \\r \\t and \\uXXXX");
        }
    }

    private static bool IsWellFormed(StringBuilder sb)
    {
        for (int i = 0; i < sb.Length; i++)
        {
            char c = sb[i];
            if (!char.IsSurrogate(c)) continue;
            if (!char.IsHighSurrogate(c) || i + 1 == sb.Length || !char.IsLowSurrogate(sb[i + 1])) return false;
            i++;
        }
        return true;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    /// <summary>
    /// Moves on only when the character matches; at the end of the text it returns false, so
    /// callers need no length check of their own.
    /// </summary>
    private bool Take(char c)
    {
        if (_p == _text.Length || _text[_p] != c) return false;
        _p++;
        return true;
    }

    /// <summary>
    /// The four characters form one pattern under "is", so the length check guards them all. Other
    /// Unicode spaces are not skipped and fault as unexpected characters.
    /// </summary>
    private void SkipBlanks()
    {
        while (_p < _text.Length && _text[_p] is ' ' or '\t' or '\n' or '\r') _p++;
    }

    private string Found()
    {
        if (_p == _text.Length) return "the end of the text";
        char c = _text[_p];
        // Visible ASCII is quoted; the rest is given by code, so a stray tab shows as U+0009.
        return c > ' ' && c < '\u007F' ? $"'{c}'" : $"U+{(int)c:X4}";
    }

    private JsonTextException Fault(string message)
    {
        int line = 1, lineStart = 0;
        for (int i = 0; i < _p && i < _text.Length; i++)
        {
            if (_text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return new JsonTextException($"line {line}, position {_p - lineStart + 1}: {message}");
    }
}
