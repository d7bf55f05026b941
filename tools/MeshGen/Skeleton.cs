using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace MeshGen;

/// <summary>
/// Bone positions of a humanoid skeleton read from its template (content/Characters/Skeleton/*.yaml,
/// written by tools/AnimGen): bones are the nodes named "&lt;root&gt; &lt;bone&gt;", in parent-first order,
/// with their bind positions in character space (feet on the ground, facing +Z). Bind rotations are
/// identity, so a bone's bind pose is a translation.
/// </summary>
internal sealed class Skeleton
{
    public string Root { get; }
    public List<string> Bones { get; } = new();
    public Dictionary<string, Vector3> Position { get; } = new();
    public Dictionary<string, string> Parent { get; } = new();

    private Skeleton(string root) => Root = root;

    public Vector3 this[string bone] => Position[bone];

    public int Index(string bone)
    {
        int i = Bones.IndexOf(bone);
        return i >= 0 ? i : throw new InvalidOperationException($"{Root} has no bone '{bone}'");
    }

    public static Skeleton Load(string file)
    {
        using var reader = new StreamReader(file);
        var yaml = new YamlStream();
        yaml.Load(reader);
        var map = (YamlMappingNode)yaml.Documents[0].RootNode;
        var name = ((YamlScalarNode)map.Children[new YamlScalarNode("name")]).Value!;
        var s = new Skeleton(name);
        s.Walk(map, Vector3.Zero, "");
        return s;
    }

    private void Walk(YamlMappingNode node, Vector3 parentPos, string parentBone)
    {
        var name = Scalar(node, "name") ?? "";
        var pos = parentPos;
        if (node.Children.TryGetValue(new YamlScalarNode("position"), out var p) && p is YamlSequenceNode seq)
            pos += new Vector3(F(seq[0]), F(seq[1]), F(seq[2]));
        string bone = parentBone;
        if (name.StartsWith(Root + " ", StringComparison.Ordinal))
        {
            bone = name[(Root.Length + 1)..];
            Bones.Add(bone);
            Position[bone] = pos;
            Parent[bone] = parentBone;
        }
        else if (name != Root)
        {
            return; // segments and grab points
        }
        if (node.Children.TryGetValue(new YamlScalarNode("children"), out var c) && c is YamlSequenceNode children)
            foreach (var child in children.Children.OfType<YamlMappingNode>())
                Walk(child, pos, bone);
    }

    private static string? Scalar(YamlMappingNode m, string key) =>
        m.Children.TryGetValue(new YamlScalarNode(key), out var v) ? (v as YamlScalarNode)?.Value : null;

    private static float F(YamlNode n) => float.Parse(((YamlScalarNode)n).Value!, NumberStyles.Float, CultureInfo.InvariantCulture);
}
