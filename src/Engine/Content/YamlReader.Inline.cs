/*
 * Reads a node that stands on a single line and leaves _p just past it. ReadInline chooses a
 * reader by the first character; the two bracket readers call it again for their entries, so
 * brackets nest by recursion. The position _p, the line's end _end and the line index _line are
 * shared with the block reader, which moves from line to line; nothing here changes _line.
 * Malformed input ends the read with a ContentException made by Fault.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>The nodes written on one line: texts, and lists and mappings in brackets.</summary>
internal sealed partial class YamlReader
{
    /// <summary>A text or a list or mapping in brackets at the current position; leaves the position after it.</summary>
    private YamlNode ReadInline(int depth, bool inFlow)
    {
        // The caller must stand on a character, not at the line's end. depth counts block and
        // bracket levels together; inFlow matters only to plain texts, which end sooner inside
        // brackets.
        return _text[_p] switch
        {
            '[' => ReadFlowSequence(depth + 1),
            '{' => ReadFlowMapping(depth + 1),
            '"' => ReadDoubleQuoted(),
            '\'' => ReadSingleQuoted(),
            _ => ReadPlain(inFlow),
        };
    }

    private YamlSequence ReadFlowSequence(int depth)
    {
        // Comes before the entries are read, so it bounds the recursion through ReadInline.
        CheckDepth(depth);
        int open = _p;
        var seq = new YamlSequence(_line + 1);
        _p++;
        while (true)
        {
            // The line's end is a fault in this call, so afterwards _p is on a character of the
            // line, as the tests below need.
            SkipFlowSpaces(open);
            // Reached for "[]" and after a comma: "[a, ]" is a list of one item, while "[a,,b]"
            // meets the fault below.
            if (_text[_p] == ']') break;
            if (_text[_p] == ',') throw Fault("an empty entry in a list in brackets");
            seq.Add(ReadInline(depth, inFlow: true));
            SkipFlowSpaces(open);
            if (_text[_p] == ':') throw Fault("'key: value' inside [ ] is not supported: write the mapping in { }");
            if (_text[_p] == ']') break;
            if (_text[_p] != ',') throw Fault($"expected ',' or ']' in the list in brackets, found '{_text[_p]}'");
            _p++;
        }
        _p++;
        return seq;
    }

    private YamlMapping ReadFlowMapping(int depth)
    {
        CheckDepth(depth);
        int open = _p;
        var map = new YamlMapping(_line + 1);
        _p++;
        while (true)
        {
            SkipFlowSpaces(open);
            if (_text[_p] == '}') break;
            if (_text[_p] == ',') throw Fault("an empty entry in a mapping in braces");
            if (_text[_p] is '[' or '{') throw Fault("a list or mapping as a key is not supported: keys are names");
            bool quoted = _text[_p] is '"' or '\'';
            // The cast holds because '[' and '{' were refused above and the other readers return a
            // YamlScalar.
            var key = (YamlScalar)ReadInline(depth, inFlow: true);
            SkipFlowSpaces(open);
            // "{a:1}" ends here too: no blank follows its ':', so "a:1" is read as one plain key.
            if (_text[_p] is ',' or '}') throw Fault($"the key '{key.Value}' has no value (write '{key.Value}: value')");
            if (_text[_p] != ':') throw Fault($"expected ':' after the key '{key.Value}', found '{_text[_p]}'");
            _p++;
            // Only a quoted key may have its value right after the ':' ("a":1); after a plain one a blank
            // must come first, or "a:[1]" would read differently from what YAML makes of it.
            if (!quoted && _p < _end && _text[_p] is not (' ' or '\t' or ',' or '}'))
                throw Fault($"a blank is needed between '{key.Value}:' and its value");
            SkipFlowSpaces(open);
            // "{a:}" gives a an empty text, as a block key with nothing after it does.
            var value = _text[_p] is ',' or '}' ? new YamlScalar("", _line + 1) : ReadInline(depth, inFlow: true);
            if (map.TryAdd(key, value) is { } first) throw Twice(key, first);
            SkipFlowSpaces(open);
            if (_text[_p] == '}') break;
            if (_text[_p] != ',') throw Fault($"expected ',' or '}}' in the mapping in braces, found '{_text[_p]}'");
            _p++;
        }
        _p++;
        return map;
    }

    /// <summary>Skips blanks inside brackets opened at <paramref name="open"/>; the line ending first (or a
    /// comment starting) leaves the brackets unclosed.</summary>
    private void SkipFlowSpaces(int open)
    {
        SkipSpaces();
        if (AtLineEnd())
        {
            throw Fault(_text[open] == '['
                ? "the '[' is not closed on its line (a list in brackets over several lines is not supported)"
                : "the '{' is not closed on its line (a mapping in braces over several lines is not supported)");
        }
    }

    /// <summary>
    /// Reads up to a ':' before a blank, a '#' after one or the line's end. Blanks inside stay,
    /// trailing ones go: "a b  # c" gives "a b".
    /// </summary>
    private YamlScalar ReadPlain(bool inFlow)
    {
        int start = _p;
        char c = _text[start];
        char next = start + 1 < _end ? _text[start + 1] : ' ';
        bool nextEnds = next is ' ' or '\t' || (inFlow && IsFlowIndicator(next));
        // The guarded cases must stand before the last one. "-5" matches no case and is read as a
        // text, while "?a" and ":a" fall to the last.
        switch (c)
        {
            case '&': throw Fault("anchors ('&') are not supported");
            case '*': throw Fault("aliases ('*') are not supported");
            case '!': throw Fault("tags ('!') are not supported");
            case '|' or '>': throw Fault("block texts ('|', '>') are not supported: write the text in quotes on one line");
            case '?' when nextEnds: throw Fault("keys introduced by '?' are not supported");
            case ':' when nextEnds: throw Fault("a key is missing before ':'");
            case '-' when nextEnds: throw Fault("a '-' list item cannot stand here");
            // YAML lets a plain text start with '?' or ':' before a non-blank, but readers part ways over
            // where such a text may stand; the content has none.
            case ',' or '[' or ']' or '{' or '}' or '#' or '%' or '@' or '`' or '?' or ':':
                throw Fault($"a text cannot start with '{c}': put it in quotes");
        }
        int end = start + 1;
        _p = start + 1;
        while (_p < _end)
        {
            c = _text[_p];
            if (c == ':')
            {
                // Other colons belong to the text, so "12:30" is read whole; in brackets a ':'
                // before ',' or '}' ends it too.
                next = _p + 1 < _end ? _text[_p + 1] : ' ';
                if (next is ' ' or '\t' || (inFlow && IsFlowIndicator(next))) break;
            }
            else if (c == '#' && _text[_p - 1] is ' ' or '\t') break;
            else if (inFlow && IsFlowIndicator(c)) break;
            _p++;
            if (c is not (' ' or '\t')) end = _p;
        }
        // Steps back over trailing blanks, which the callers skip themselves.
        _p = end;
        return new YamlScalar(_text.Substring(start, end - start), _line + 1);
    }

    private static bool IsFlowIndicator(char c) => c is ',' or '[' or ']' or '{' or '}';

    private YamlScalar ReadSingleQuoted()
    {
        int line = _line;
        int start = ++_p;
        // Stays null until a doubled quote turns up; a text without one is cut out with a single
        // Substring.
        StringBuilder? text = null;
        while (true)
        {
            if (_p == _end) throw Unclosed(line);
            if (_text[_p] == '\'')
            {
                if (_p + 1 < _end && _text[_p + 1] == '\'')
                {
                    // '' is one quote in the text.
                    text ??= new StringBuilder();
                    // Copies the run and the first of the two quotes: 'it''s' adds "it'" here and
                    // "s" at the end.
                    text.Append(_text, start, _p + 1 - start);
                    _p += 2;
                    start = _p;
                    continue;
                }
                break;
            }
            _p++;
        }
        var value = text is null ? _text.Substring(start, _p - start) : text.Append(_text, start, _p - start).ToString();
        _p++;
        return new YamlScalar(value, line + 1);
    }

    private YamlScalar ReadDoubleQuoted()
    {
        int line = _line;
        int start = ++_p;
        StringBuilder? text = null;
        while (true)
        {
            if (_p == _end) throw Unclosed(line);
            char c = _text[_p];
            // An escaped quote does not reach this test, as the escape branch consumes it together
            // with its '\'.
            if (c == '"') break;
            if (c != '\\')
            {
                _p++;
                continue;
            }
            text ??= new StringBuilder();
            // Copies the run before the '\'; start is then set past the escape, so the '\' and its
            // code stay out of the text.
            text.Append(_text, start, _p - start);
            _p++;
            if (_p == _end) throw Fault("a '\\' at the end of a line: quoted texts over several lines are not supported");
            AppendEscape(text, _text[_p++]);
            start = _p;
        }
        var value = text is null ? _text.Substring(start, _p - start) : text.Append(_text, start, _p - start).ToString();
        _p++;
        return new YamlScalar(value, line + 1);
    }

    private void AppendEscape(StringBuilder text, char e)
    {
        switch (e)
        {
            case '0': text.Append('\0'); break;
            case 'a': text.Append('\a'); break;
            case 'b': text.Append('\b'); break;
            case 't' or '\t': text.Append('\t'); break;
            case 'n': text.Append('\n'); break;
            case 'v': text.Append('\v'); break;
            case 'f': text.Append('\f'); break;
            case 'r': text.Append('\r'); break;
            case 'e': text.Append('\u001B'); break;
            case ' ' or '"' or '/' or '\\': text.Append(e); break;
            case 'N': text.Append('\u0085'); break;
            case '_': text.Append('\u00A0'); break;
            case 'L': text.Append('\u2028'); break;
            case 'P': text.Append('\u2029'); break;
            case 'x': AppendCode(text, 2); break;
            case 'u': AppendCode(text, 4); break;
            case 'U': AppendCode(text, 8); break;
            default: throw Fault($"'\\{e}' is not an escape of a double-quoted text");
        }
    }

    /// <summary>
    /// Expects _p on the first digit, with the escape letter just before it; the caller's _p++ sees
    /// to that.
    /// </summary>
    private void AppendCode(StringBuilder text, int digits)
    {
        // The length test comes first, so the slice stays on the line. The style takes no sign,
        // blank or 0x. Surrogate halves are refused because ConvertFromUtf32 throws on them; a
        // character past U+FFFF needs \U with eight digits.
        if (_end - _p < digits || !uint.TryParse(_text.AsSpan(_p, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint code) ||
            code > 0x10FFFF || code is >= 0xD800 and <= 0xDFFF)
            throw Fault($"'\\{_text[_p - 1]}' needs {digits} hexadecimal digits of a Unicode character");
        _p += digits;
        // Adds one char up to U+FFFF and two beyond it: \x41 adds "A".
        text.Append(char.ConvertFromUtf32((int)code));
    }

    private ContentException Unclosed(int line) =>
        Fault(line, "the quote is not closed on its line (quoted texts over several lines are not supported)");
}
