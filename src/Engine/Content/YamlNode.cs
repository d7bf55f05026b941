namespace Engine;

/// <summary>A node of a content file's YAML tree: a <see cref="YamlScalar"/>, a <see cref="YamlSequence"/>
/// or a <see cref="YamlMapping"/>, with the line it starts on for the messages that point at it.</summary>
internal abstract class YamlNode
{
    protected YamlNode(int line) => Line = line;

    /// <summary>1-based line of the node's first character (the first key or "-" of a block collection).</summary>
    public int Line { get; }
}
