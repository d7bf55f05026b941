namespace Engine;

/// <summary>A text as written, quotes and escapes resolved: "~", "null", "true" and "1.5" stay texts, the
/// readers of values decide what they mean. An absent value ("key:" with nothing after it) is "".</summary>
internal sealed class YamlScalar : YamlNode
{
    public YamlScalar(string value, int line) : base(line) => Value = value;

    public string Value { get; }
}
