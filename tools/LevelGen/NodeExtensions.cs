namespace LevelGen;

public static class NodeExtensions
{
    /// <summary>Runs <paramref name="fill"/> on the node and returns it (for filling a group inline).</summary>
    public static Node Also(this Node node, Action<Node> fill)
    {
        fill(node);
        return node;
    }
}
