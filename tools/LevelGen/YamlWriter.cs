/*
 * Turns node trees into YAML text. Scene and Template are the two ways in; both pass their nodes
 * to WriteNode, which recurses through the children and formats field values with Value, which in
 * turn uses Num and Quote. Fields at their default (zero position and rotation, unit scale,
 * active, no tag or layer) are left out, so a reader has to assume those same defaults. Line ends
 * are a bare "\n" and numbers use the invariant culture, so the machine's locale does not alter
 * the output.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace LevelGen;

/// <summary>Writes scene files in the content loader's format: "settings" fields, then "objects".</summary>
public static class YamlWriter
{
    /// <summary>
    /// Setting names are written as they come, without quoting, so they must be valid plain YAML
    /// keys; only the values are formatted.
    /// </summary>
    public static string Scene(string header, IEnumerable<(string Field, object Value)> settings, IEnumerable<Node> roots)
    {
        var sb = new StringBuilder();
        // Each header line gets its own "# ", since a second line without it would be read as
        // YAML.
        foreach (var line in header.Split('\n')) sb.Append("# ").Append(line).Append('\n');
        sb.Append("settings:\n");
        foreach (var (field, value) in settings) sb.Append("  ").Append(field).Append(": ").Append(Value(value)).Append('\n');
        sb.Append("objects:\n");
        foreach (var r in roots) WriteNode(sb, r, 1);
        return sb.ToString();
    }

    /// <summary>An object template: the root's fields at the top level, its children below.</summary>
    public static string Template(string header, Node root)
    {
        var sb = new StringBuilder();
        foreach (var line in header.Split('\n')) sb.Append("# ").Append(line).Append('\n');
        // The root is first written as a list item into a buffer, so that templates and scenes
        // share WriteNode.
        var body = new StringBuilder();
        WriteNode(body, root, 1);
        // The list form "- name: x" at depth 1 becomes the top-level mapping "name: x".
        foreach (var line in body.ToString().Split('\n'))
        {
            // The text ends in "\n", so the split yields a last empty piece, dropped here.
            if (line.Length == 0) continue;
            // Removing two characters from each line shifts the whole tree left evenly, so nesting
            // is kept: "- name: x" becomes "name: x" and "  tag: y" becomes "tag: y".
            sb.Append(line.StartsWith("- ", StringComparison.Ordinal) ? line[2..] : line.Length >= 2 ? line[2..] : line).Append('\n');
        }
        return sb.ToString();
    }

    private static void WriteNode(StringBuilder sb, Node n, int depth)
    {
        // Depth must be at least 1, because the dash is placed two columns left of the fields. At
        // depth 1 "- name" starts in column 0 and "tag" in column 2, under "name".
        var pad = new string(' ', depth * 2);
        sb.Append(pad[..^2]).Append("- name: ").Append(Quote(n.Name)).Append('\n');
        if (n.Tag is not null) sb.Append(pad).Append("tag: ").Append(Quote(n.Tag)).Append('\n');
        if (n.Layer is not null) sb.Append(pad).Append("layer: ").Append(Quote(n.Layer)).Append('\n');
        if (!n.Active) sb.Append(pad).Append("active: false\n");
        if (n.Position != Vector3.Zero) sb.Append(pad).Append("position: ").Append(Value(n.Position)).Append('\n');
        if (n.Rotation != Vector3.Zero) sb.Append(pad).Append("rotation: ").Append(Value(n.Rotation)).Append('\n');
        if (n.Scale != Vector3.One) sb.Append(pad).Append("scale: ").Append(Value(n.Scale)).Append('\n');
        if (n.Components.Count > 0)
        {
            sb.Append(pad).Append("components:\n");
            foreach (var c in n.Components)
            {
                sb.Append(pad).Append("  - { type: ").Append(c.Type);
                foreach (var (f, v) in c.Fields) sb.Append(", ").Append(f).Append(": ").Append(Value(v));
                sb.Append(" }\n");
            }
        }
        if (n.Children.Count > 0)
        {
            sb.Append(pad).Append("children:\n");
            // Two levels deeper, because the child's dash takes one of them: under "children:" in
            // column 2 the dash lands in column 4 and the child's fields in column 6.
            foreach (var c in n.Children) WriteNode(sb, c, depth + 2);
        }
    }

    /// <summary>
    /// Raw text goes out untouched, so its maker answers for its syntax. Vector3[] needs its own
    /// arm because an array of structs is not an object[]. A type without an arm throws, so new
    /// field types must be added here.
    /// </summary>
    private static string Value(object v) => v switch
    {
        Vector3 p => $"[{Num(p.X)}, {Num(p.Y)}, {Num(p.Z)}]",
        Vector2 p => $"[{Num(p.X)}, {Num(p.Y)}]",
        Rgb c => $"[{Num(c.R)}, {Num(c.G)}, {Num(c.B)}]",
        float f => Num(f),
        double d => Num((float)d),
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => Quote(s),
        Enum e => e.ToString(),
        Ref r => "{ref: " + r.Path + "}",
        Map m => "{" + string.Join(", ", m.Fields.Select(f => f.Field + ": " + Value(f.Value))) + "}",
        Raw r => r.Text,
        Vector3[] list => "[" + string.Join(", ", list.Select(x => Value(x))) + "]",
        object[] list => "[" + string.Join(", ", list.Select(Value)) + "]",
        _ => throw new ArgumentException($"no YAML form for {v.GetType().Name}"),
    };

    private static string Num(float f)
    {
        // Three decimals hide float noise, and a tiny negative such as -0.0004 comes out as "-0",
        // which the next line turns into "0".
        var s = MathF.Round(f, 3).ToString("0.###", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }

    /// <summary>Plain when safe, else double-quoted.</summary>
    private static string Quote(string s) =>
        s.Length > 0 && s.All(ch => char.IsLetterOrDigit(ch) || ch is '_' or '.' or '/' or '-') && !char.IsDigit(s[0]) && s is not ("true" or "false" or "null")
            ? s
            : "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}

/// <summary>A colour for a renderer or light, components 0..1.</summary>
public readonly record struct Rgb(float R, float G, float B);
