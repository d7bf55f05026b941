namespace Engine;

/// <summary>
/// Reads the YAML of content files into a tree of <see cref="YamlNode"/>s. The subset is what the content is
/// written in: block mappings and lists (a list under a key may start at the key's own indentation), lists
/// and mappings in brackets on one line, nested in any way, plain, single-quoted and double-quoted texts on
/// one line, and comments. What YAML means by each of these is what it means here; the rest of YAML
/// (anchors, aliases, tags, block texts, texts or brackets over several lines, "?" keys, several documents)
/// is a <see cref="ContentException"/> saying it is not supported, never a tree that means something else.
/// Every fault names the file and the line.
/// </summary>
internal sealed partial class YamlReader
{
    private readonly string _text;
    private readonly string _file;
    private readonly List<int> _starts = new();
    private readonly List<int> _ends = new();

    // The line being read (an index into _starts, 0-based), where it ends in _text and the position on it;
    // once the last significant line is read, _line is the number of lines.
    private int _line;
    private int _end;
    private int _p;

    private YamlReader(string text, string file)
    {
        _text = text;
        _file = file;
    }

    /// <summary>The mapping <paramref name="text"/> holds, with <paramref name="file"/> the name its faults give.</summary>
    public static YamlMapping ReadMapping(string text, string file)
    {
        var reader = new YamlReader(text, file);
        reader.SplitLines();
        return reader.ReadDocument();
    }

    private int LineCount => _starts.Count;

    private int Column => _p - _starts[_line];

    private YamlMapping ReadDocument()
    {
        _line = -1;
        NextLine();
        if (_line == LineCount) throw Fault(0, "expected a mapping at the top, found an empty file");
        var top = ReadNode(depth: 0, tabBefore: false);
        if (top is not YamlMapping root)
            throw Fault(top.Line - 1, $"expected a mapping at the top, found {(top is YamlSequence ? "a list" : "a text")}");
        // A mapping ends only at a line indented less than its keys.
        if (_line < LineCount) throw Fault("this line is indented less than the first one of the file");
        return root;
    }

    /// <summary>Cuts the text into lines at LF, CRLF or CR, and checks it holds no character YAML refuses.</summary>
    private void SplitLines()
    {
        int start = _text.Length > 0 && _text[0] == '\uFEFF' ? 1 : 0;
        for (int i = start; i < _text.Length; i++)
        {
            char c = _text[i];
            if (c >= ' ' && c <= '~') continue;
            if (c is '\n' or '\r')
            {
                _starts.Add(start);
                _ends.Add(i);
                if (c == '\r' && i + 1 < _text.Length && _text[i + 1] == '\n') i++;
                start = i + 1;
            }
            else if (c != '\t' && IsRefused(c, i))
            {
                throw new ContentException($"{_file}:{_starts.Count + 1}: the character U+{(int)c:X4} cannot be in a content file");
            }
        }
        if (start < _text.Length)
        {
            _starts.Add(start);
            _ends.Add(_text.Length);
        }
    }

    // Control characters, the line breaks of older YAML (U+0085, U+2028, U+2029, which newer YAML reads as
    // text), non-characters and halves of a pair of UTF-16 surrogates without their other half.
    private bool IsRefused(char c, int i)
    {
        if (c < ' ' || (c >= '\u007F' && c <= '\u009F') || c is '\u2028' or '\u2029' or '\uFFFE' or '\uFFFF') return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= _text.Length || !char.IsLowSurrogate(_text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(_text[i - 1]);
        return false;
    }

    /// <summary>Moves to the next line holding more than blanks and a comment, at its first character; past the
    /// last one <see cref="_line"/> is <see cref="LineCount"/>.</summary>
    private void NextLine()
    {
        while (++_line < LineCount)
        {
            int start = _starts[_line];
            _end = _ends[_line];
            _p = start;
            while (_p < _end && _text[_p] == ' ') _p++;
            int content = _p;
            while (content < _end && _text[content] is ' ' or '\t') content++;
            // YAML would let a tab stand on a blank line or before a comment, but other readers take it
            // for indentation and refuse it.
            if (content != _p) throw Fault("a tab in the indentation: content files are indented with spaces");
            if (content == _end) continue;
            if (_text[content] == '#') continue;
            if (_p == start) CheckDocumentLevel();
            return;
        }
        _p = _text.Length;
    }

    private void CheckDocumentLevel()
    {
        if (_text[_p] == '%') throw Fault("directives ('%') are not supported");
        if (_end - _p >= 3 && (string.CompareOrdinal(_text, _p, "---", 0, 3) == 0 || string.CompareOrdinal(_text, _p, "...", 0, 3) == 0) &&
            (_end - _p == 3 || _text[_p + 3] is ' ' or '\t'))
            throw Fault("document markers ('---', '...') are not supported: a content file holds one mapping");
    }

    /// <summary>A node starting at the current position: a block list, a block mapping (whose first key is
    /// here) or a single-line node. Leaves the position at the first line after it.</summary>
    private YamlNode ReadNode(int depth, bool tabBefore)
    {
        int indent = Column;
        if (AtBlockEntry())
        {
            if (tabBefore) throw Fault("a tab before a nested list: content files are indented with spaces");
            return ReadBlockSequence(indent, depth + 1);
        }
        var node = ReadInline(depth, inFlow: false);
        SkipSpaces();
        if (AtBlockValueIndicator())
        {
            if (node is not YamlScalar key) throw Fault("a list or mapping as a key is not supported: keys are names");
            if (tabBefore) throw Fault("a tab before a nested mapping: content files are indented with spaces");
            return ReadBlockMapping(indent, key, depth + 1);
        }
        EndLine();
        return node;
    }

    private YamlSequence ReadBlockSequence(int indent, int depth)
    {
        CheckDepth(depth);
        var seq = new YamlSequence(_line + 1);
        while (true)
        {
            int dashLine = _line;
            _p++;
            bool tab = SkipSpaces();
            if (AtLineEnd())
            {
                NextLine();
                seq.Add(_line < LineCount && Column > indent ? ReadNode(depth, tabBefore: false) : new YamlScalar("", dashLine + 1));
            }
            else
            {
                seq.Add(ReadNode(depth, tab));
            }
            if (_line == LineCount || Column < indent) return seq;
            if (Column > indent) throw Deeper();
            // At the list's indentation, anything but "-" ends it: the mapping the list is the value of goes on.
            if (!AtBlockEntry()) return seq;
        }
    }

    private YamlMapping ReadBlockMapping(int indent, YamlScalar key, int depth)
    {
        CheckDepth(depth);
        var map = new YamlMapping(key.Line);
        while (true)
        {
            _p++;
            SkipSpaces();
            YamlNode value;
            if (AtLineEnd())
            {
                NextLine();
                if (_line < LineCount && Column > indent) value = ReadNode(depth, tabBefore: false);
                else if (_line < LineCount && Column == indent && AtBlockEntry()) value = ReadBlockSequence(indent, depth + 1);
                else value = new YamlScalar("", key.Line);
            }
            else
            {
                value = ReadValueOnKeyLine(depth);
            }
            if (map.TryAdd(key, value) is { } first) throw Twice(key, first);
            if (_line == LineCount || Column < indent) return map;
            if (Column > indent) throw Deeper();
            if (AtBlockEntry()) throw Fault("a list item where a key of the mapping above is expected");
            key = ReadInline(depth, inFlow: false) as YamlScalar ?? throw Fault("a list or mapping as a key is not supported: keys are names");
            SkipSpaces();
            if (!AtBlockValueIndicator()) throw Fault($"expected 'key: value' (a ':' after '{key.Value}')");
        }
    }

    /// <summary>The value after "key: " on the key's own line: a text, or a list or mapping in brackets.</summary>
    private YamlNode ReadValueOnKeyLine(int depth)
    {
        if (AtBlockEntry()) throw Fault("a list cannot start on the line of its key: its items go on the lines below");
        var value = ReadInline(depth, inFlow: false);
        SkipSpaces();
        if (AtBlockValueIndicator()) throw Fault("a mapping cannot start on the line of its key: its keys go on the lines below");
        EndLine();
        return value;
    }

    private void CheckDepth(int depth)
    {
        if (depth > YamlFiles.MaxDepth) throw Fault($"lists and mappings are nested more than {YamlFiles.MaxDepth} levels deep");
    }

    /// <summary>Checks that only blanks and a comment are left on the line, then moves to the next line.</summary>
    private void EndLine()
    {
        SkipSpaces();
        if (!AtLineEnd()) throw Fault($"unexpected '{_text[_p]}' after the value");
        NextLine();
    }

    /// <summary>Skips spaces and tabs on the line; true when there was a tab among them.</summary>
    private bool SkipSpaces()
    {
        bool tab = false;
        while (_p < _end && _text[_p] is ' ' or '\t')
        {
            tab |= _text[_p] == '\t';
            _p++;
        }
        return tab;
    }

    // A comment starts at "#" after a blank; "#" inside a text ("a#b") is the text's.
    private bool AtLineEnd() => _p == _end || (_text[_p] == '#' && _p > _starts[_line] && _text[_p - 1] is ' ' or '\t');

    private bool AtBlockEntry() => _text[_p] == '-' && (_p + 1 == _end || _text[_p + 1] is ' ' or '\t');

    private bool AtBlockValueIndicator() => _p < _end && _text[_p] == ':' && (_p + 1 == _end || _text[_p + 1] is ' ' or '\t');

    private ContentException Deeper() =>
        Fault("this line is indented deeper than the entries above it (a text cannot go on over several lines)");

    private ContentException Twice(YamlScalar key, YamlScalar first) =>
        Fault(key.Line - 1, $"the key '{key.Value}' is given twice in one mapping (first on line {first.Line})");

    private ContentException Fault(string message) => Fault(_line, message);

    private ContentException Fault(int line, string message) => new($"{_file}:{line + 1}: {message}");
}
