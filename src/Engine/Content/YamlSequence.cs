namespace Engine;

/// <summary>A list, in block form ("- item" lines) or in brackets.</summary>
internal sealed class YamlSequence : YamlNode
{
    private readonly List<YamlNode> _items = new();

    public YamlSequence(int line) : base(line)
    {
    }

    public IReadOnlyList<YamlNode> Items => _items;

    internal void Add(YamlNode item) => _items.Add(item);
}
