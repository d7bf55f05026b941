/*
 * Holds the object tree behind a template and turns it from and to YAML text. Load parses a file
 * through FromYaml into nodes; Avatar then finds bones by name, adds components and children, and
 * Write prints the tree. Components stay inline YAML strings throughout, so they can be patched as
 * text. PathFrom relies on the parent links that Add sets, so a child put straight into Children
 * needs its Parent set by hand.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using YamlDotNet.RepresentationModel;

namespace CharGen;

/// <summary>An object of a template as written: name, pose, layer, components (inline YAML mappings) and children.</summary>
internal sealed class Node
{
    public string Name;
    public Vector3? Position;
    public Vector3? Rotation;
    public Vector3? Scale;
    public string? Layer;
    public string? Tag;
    public bool Active = true;
    public readonly List<string> Components = new();
    public readonly List<Node> Children = new();
    public Node? Parent;

    public Node(string name) => Name = name;

    /// <summary>
    /// Does not take the child out of a former parent's list. Returns the child, so chained Child
    /// calls go deeper, while With returns the node itself.
    /// </summary>
    public Node Add(Node child)
    {
        child.Parent = this;
        Children.Add(child);
        return child;
    }

    public Node Child(string name, Vector3? position = null) => Add(new Node(name) { Position = position });

    public Node With(string component)
    {
        Components.Add(component);
        return this;
    }

    /// <summary>Path below <paramref name="root"/> ("Male_BIP/Male_BIP Pelvis").</summary>
    public string PathFrom(Node root)
    {
        // The root's own name is left out, so the root gives an empty path. If the given root is
        // not an ancestor, the walk runs to the topmost node and includes its name.
        var parts = new List<string>();
        for (var n = this; n is not null && n != root; n = n.Parent) parts.Add(n.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// Parent before children, depth first, and lazy: copy the result with ToList before changing
    /// any Children list during the walk.
    /// </summary>
    public IEnumerable<Node> All()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.All()) yield return d;
    }

    public Node? Find(string name) => All().FirstOrDefault(n => n.Name == name);

    /// <summary>Reads an object tree from a template file (name, position, rotation, scale, components as
    /// written, children).</summary>
    public static Node Load(string file)
    {
        var stream = new YamlStream();
        using (var reader = new StreamReader(file)) stream.Load(reader);
        return FromYaml((YamlMappingNode)stream.Documents[0].RootNode);
    }

    private static Node FromYaml(YamlMappingNode map)
    {
        var node = new Node(Scalar(map, "name") ?? "");
        if (Get(map, "position") is YamlSequenceNode p) node.Position = Vec(p);
        if (Get(map, "rotation") is YamlSequenceNode r) node.Rotation = Vec(r);
        if (Get(map, "scale") is YamlSequenceNode s) node.Scale = Vec(s);
        if (Scalar(map, "active") is { } active) node.Active = !string.Equals(active, "false", StringComparison.OrdinalIgnoreCase);
        if (Get(map, "components") is YamlSequenceNode comps)
            foreach (var c in comps.Children) node.Components.Add(Flow(c));
        if (Get(map, "children") is YamlSequenceNode children)
            foreach (var c in children.Children) node.Add(FromYaml((YamlMappingNode)c));
        return node;
    }

    /// <summary>
    /// A missing key yields the default pair, whose Value is null, so callers can test the result
    /// with a type pattern.
    /// </summary>
    private static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.FirstOrDefault(kv => kv.Key is YamlScalarNode k && k.Value == key).Value;

    private static string? Scalar(YamlMappingNode map, string key) => (Get(map, key) as YamlScalarNode)?.Value;

    private static Vector3 Vec(YamlSequenceNode s) => new(F(s[0]), F(s[1]), F(s[2]));

    private static float F(YamlNode n) => float.Parse(((YamlScalarNode)n).Value!, CultureInfo.InvariantCulture);

    /// <summary>
    /// Rebuilds a parsed component as one line of text: a block mapping of type and volume becomes
    /// { type: AudioSource, volume: 0.6 }.
    /// </summary>
    private static string Flow(YamlNode n) => n switch
    {
        YamlScalarNode s => s.Value ?? "",
        YamlSequenceNode q => "[" + string.Join(", ", q.Children.Select(Flow)) + "]",
        YamlMappingNode m => "{ " + string.Join(", ", m.Children.Select(kv => Flow(kv.Key) + ": " + Flow(kv.Value))) + " }",
        _ => "",
    };

    public void Write(StringBuilder sb, int depth, bool listItem)
    {
        var pad = new string(' ', depth * 2);
        // A list item's dash takes the last two columns of its indent, so its name lines up with
        // the fields below it. This needs a depth of at least 1; children get depth + 2, so the
        // root's children have the dash in column 2 and fields in column 4.
        var first = listItem ? pad[..^2] + "- " : pad;
        sb.Append(first).Append("name: ").Append(Quote(Name)).Append('\n');
        if (Tag is not null) sb.Append(pad).Append("tag: ").Append(Tag).Append('\n');
        if (Layer is not null) sb.Append(pad).Append("layer: ").Append(Layer).Append('\n');
        if (!Active) sb.Append(pad).Append("active: false\n");
        if (Position is { } p && p != Vector3.Zero) sb.Append(pad).Append("position: ").Append(V(p)).Append('\n');
        if (Rotation is { } r && r != Vector3.Zero) sb.Append(pad).Append("rotation: ").Append(V(r)).Append('\n');
        if (Scale is { } s && s != Vector3.One) sb.Append(pad).Append("scale: ").Append(V(s)).Append('\n');
        if (Components.Count > 0)
        {
            sb.Append(pad).Append("components:\n");
            foreach (var c in Components) sb.Append(pad).Append("  - ").Append(c).Append('\n');
        }
        if (Children.Count > 0)
        {
            sb.Append(pad).Append("children:\n");
            foreach (var c in Children) c.Write(sb, depth + 2, listItem: true);
        }
    }

    private static string Quote(string s) => s.Length == 0 || s.Contains(':') || s.Contains('#') ? "\"" + s + "\"" : s;

    public static string N(float v)
    {
        var r = MathF.Round(v, 3);
        // Turns negative zero into plain zero: -0.0004 rounds to -0, which would otherwise print
        // with its sign.
        if (r == 0f) r = 0f;
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    public static string V(Vector3 v) => $"[{N(v.X)}, {N(v.Y)}, {N(v.Z)}]";
}
