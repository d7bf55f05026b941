namespace Dravik;

/// <summary>
/// Writes a save text with the marks of <see cref="SaveText"/>: keyed blocks ("KEY●" and its lines), the
/// block mark "¤" between blocks and the section mark "∞" between sections, every line ending in "\r\n".
/// </summary>
public sealed class SaveWriter
{
    private readonly System.Text.StringBuilder _text = new(4096);

    /// <summary>Starts a keyed block: "KEY●" on a line of its own.</summary>
    public SaveWriter Key(string key)
    {
        _text.Append(key).Append(SaveText.Key).Append(SaveText.Eol);
        return this;
    }

    /// <summary>One line of a block.</summary>
    public SaveWriter Line(string line)
    {
        _text.Append(line).Append(SaveText.Eol);
        return this;
    }

    /// <summary>Text as it stands, without a line end.</summary>
    public SaveWriter Text(string? text)
    {
        _text.Append(text);
        return this;
    }

    /// <summary>Ends the line and marks the end of a block: "\r\n¤\r\n".</summary>
    public SaveWriter EndBlock()
    {
        _text.Append(SaveText.Eol);
        return BlockMark();
    }

    /// <summary>The block mark at the start of a line: "¤\r\n".</summary>
    public SaveWriter BlockMark()
    {
        _text.Append(SaveText.Block).Append(SaveText.Eol);
        return this;
    }

    /// <summary>The section mark at the start of a line: "∞\r\n".</summary>
    public SaveWriter SectionMark()
    {
        _text.Append(SaveText.Section).Append(SaveText.Eol);
        return this;
    }

    /// <summary>Ends the line and marks the end of a section: "\r\n∞\r\n".</summary>
    public SaveWriter EndSection()
    {
        _text.Append(SaveText.Eol);
        return SectionMark();
    }

    /// <summary>Takes the white space off the end (the last line's end among it).</summary>
    public SaveWriter TrimEnd()
    {
        int n = _text.Length;
        while (n > 0 && char.IsWhiteSpace(_text[n - 1])) n--;
        _text.Length = n;
        return this;
    }

    public override string ToString() => _text.ToString();
}
