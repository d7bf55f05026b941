/*
 * Builds the Male and Female skeletons as flat lists of bones, segments and grab points, and
 * prints each as a nested YAML template. The private constructor fills the lists once, linking
 * entries by bone names without the root prefix. ToYaml then starts WriteChildren at the empty
 * name, which stands for the root, and that method picks the entries under each parent and
 * recurses into the bones. A misspelled parent raises no error: the entry and whatever hangs below
 * it are simply missing from the output.
 */
using System.Numerics;
using System.Text;

namespace AnimGen;

/// <summary>
/// The humanoid skeleton: a root "&lt;Gender&gt;_BIP" at hip height and bones "&lt;root&gt; &lt;bone&gt;" with identity
/// bind rotations (arms hanging), so a bone's rotation in a clip is its turn from standing straight.
/// Each bone carries a rigid segment (a box or sphere named "&lt;bone&gt; Mesh" without the root prefix, so
/// name lookups by bone ending never hit it) and the grab points the characters use.
/// </summary>
internal sealed class Skeleton
{
    private sealed record Bone(string Name, string Parent, Vector3 Position);

    /// <summary>
    /// Bone holds the segment's node name, the bone plus a suffix as in "L Hand Mesh"; SegmentBone
    /// recovers the bone from it.
    /// </summary>
    private sealed record Segment(string Bone, string Shape, Vector3 Center, Vector3 Size, string Colour);

    private sealed record Point(string Name, string Bone, Vector3 Position);

    public static readonly Skeleton[] All =
    {
        new("Male", shoulder: 1f, shirt: "[0.22, 0.36, 0.55]", pants: "[0.18, 0.19, 0.24]", skin: "[0.82, 0.66, 0.52]"),
        new("Female", shoulder: 0.88f, shirt: "[0.62, 0.24, 0.28]", pants: "[0.22, 0.2, 0.26]", skin: "[0.86, 0.7, 0.58]"),
    };

    private readonly List<Bone> _bones = new();
    private readonly List<Segment> _segments = new();
    private readonly List<Point> _points = new();

    public string RootName { get; }

    /// <summary>Hip height of the root bone in metres; the clips animate it around this.</summary>
    public const float HipHeight = 0.95f;

    private Skeleton(string gender, float shoulder, string shirt, string pants, string skin)
    {
        RootName = gender + "_BIP";
        const string shoes = "[0.12, 0.1, 0.09]";
        // Scales the sideways clavicle and upper arm offsets and the widths of the three spine
        // boxes, nothing else. At 0.88 the upper arm hangs 0.88 * (0.06 + 0.13) = 0.167 m from the
        // centre line instead of 0.19.
        float s = shoulder;
        Add("Pelvis", "", Vector3.Zero);
        Add("Spine", "Pelvis", new(0, 0.1f, 0));
        Add("Spine1", "Spine", new(0, 0.14f, 0));
        Add("Spine2", "Spine1", new(0, 0.14f, 0));
        Add("Neck", "Spine2", new(0, 0.16f, 0));
        Add("Head", "Neck", new(0, 0.08f, 0));
        // Left is negative x, and forward is positive z, where the toes and the nose point.
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            Add($"{side} Clavicle", "Spine2", new(sign * 0.06f * s, 0.12f, 0));
            Add($"{side} UpperArm", $"{side} Clavicle", new(sign * 0.13f * s, 0, 0));
            Add($"{side} Forearm", $"{side} UpperArm", new(0, -0.28f, 0));
            Add($"{side} Hand", $"{side} Forearm", new(0, -0.25f, 0));
            Add($"{side} Thigh", "Pelvis", new(sign * 0.1f, -0.04f, 0));
            Add($"{side} Calf", $"{side} Thigh", new(0, -0.42f, 0));
            // The leg offsets add up with HipHeight: 0.95 - 0.04 - 0.42 - 0.43 puts the foot bone
            // at 0.06, and its box, centred 0.03 lower and 0.06 high, ends exactly at 0. Change
            // one length alone and the figure floats or sinks.
            Add($"{side} Foot", $"{side} Calf", new(0, -0.43f, 0));
            Add($"{side} Toe0", $"{side} Foot", new(0, -0.05f, 0.13f));

            // A limb box is centred halfway down its bone, here 0.14 of the 0.28 to the forearm,
            // because the bone's origin is the joint at its upper end.
            Seg($"{side} UpperArm", "Box", new(0, -0.14f, 0), new(0.09f, 0.28f, 0.09f), shirt);
            Seg($"{side} Forearm", "Box", new(0, -0.125f, 0), new(0.075f, 0.25f, 0.075f), shirt);
            Seg($"{side} Hand", "Box", new(0, -0.06f, 0), new(0.07f, 0.12f, 0.035f), skin);
            Seg($"{side} Thigh", "Box", new(0, -0.21f, 0), new(0.15f, 0.44f, 0.15f), pants);
            Seg($"{side} Calf", "Box", new(0, -0.215f, 0), new(0.11f, 0.43f, 0.11f), pants);
            Seg($"{side} Foot", "Box", new(0, -0.03f, 0.05f), new(0.1f, 0.06f, 0.25f), shoes);
        }
        Seg("Pelvis", "Box", new(0, 0.01f, 0), new(0.32f, 0.16f, 0.2f), pants);
        Seg("Spine", "Box", new(0, 0.07f, 0), new(0.3f * s, 0.14f, 0.18f), shirt);
        Seg("Spine1", "Box", new(0, 0.07f, 0), new(0.33f * s, 0.15f, 0.2f), shirt);
        Seg("Spine2", "Box", new(0, 0.08f, 0), new(0.38f * s, 0.17f, 0.22f), shirt);
        Seg("Neck", "Box", new(0, 0.04f, 0), new(0.09f, 0.1f, 0.09f), skin);
        Seg("Head", "Sphere", new(0, 0.12f, 0.01f), new(0.21f, 0.25f, 0.23f), skin);
        Seg("Head", "Box", new(0, 0.1f, 0.115f), new(0.05f, 0.05f, 0.05f), skin, "Nose");

        // Grab points: a grabber's hands meet these (front and back of each shoulder), and the hands' own.
        _points.Add(new("LF_Hand", "R Clavicle", new(0, 0, 0.16f)));
        // Someone standing behind faces the same way, so the right hand meets the right shoulder;
        // someone in front faces the other way, so the sides swap.
        _points.Add(new("RB_Hand", "R Clavicle", new(0, 0, -0.16f)));
        _points.Add(new("RF_Hand", "L Clavicle", new(0, 0, 0.16f)));
        _points.Add(new("LB_Hand", "L Clavicle", new(0, 0, -0.16f)));
        _points.Add(new("Right_Hand", "R Hand", new(0, -0.08f, 0.02f)));
        _points.Add(new("Left_Hand", "L Hand", new(0, -0.08f, 0.02f)));
    }

    private void Add(string name, string parent, Vector3 position) => _bones.Add(new Bone(name, parent, position));

    /// <summary>
    /// CharGen's Actors.Build strips nodes ending in " Mesh" or named "Head Nose" from skinned
    /// figures, so a segment with any other suffix would stay visible there.
    /// </summary>
    private void Seg(string bone, string shape, Vector3 center, Vector3 size, string colour, string suffix = "Mesh") =>
        _segments.Add(new Segment(bone + " " + suffix, shape, center, size, colour) { });

    private string Full(string bone) => bone.Length == 0 ? RootName : RootName + " " + bone;

    /// <summary>The skeleton template; <paramref name="bare"/> leaves the rigid segments out (the bones and
    /// grab points of a character drawn by skinned meshes).</summary>
    public string ToYaml(bool bare = false)
    {
        var sb = new StringBuilder();
        sb.Append("# Written by tools/AnimGen: the humanoid skeleton ").Append(RootName).Append(bare ? ", bare (no segments).\n" : " with rigid segments.\n");
        sb.Append("# Bones are \"").Append(RootName).Append(" <bone>\"; rotations of the bind pose are identity.\n");
        sb.Append("name: ").Append(RootName).Append('\n');
        sb.Append("position: ").Append(Num.V(new Vector3(0, HipHeight, 0))).Append('\n');
        WriteChildren(sb, "", 0, bare);
        return sb.ToString();
    }

    /// <summary>
    /// Writes segments, then grab points, then bones, each bone followed by its own subtree. One
    /// level adds 2 to depth, which is four spaces: the root's list items start at column 2 and
    /// their fields at column 4, so a child's "children:" line must also start at column 4 to
    /// belong to that item.
    /// </summary>
    private void WriteChildren(StringBuilder sb, string parent, int depth, bool bare)
    {
        var pad = new string(' ', depth * 2);
        // The second condition keeps out a nameless bone under the root, which would match as its
        // own child and recurse without end.
        var bones = _bones.Where(b => b.Parent == parent && !(parent.Length == 0 && b.Name.Length == 0)).ToList();
        var segs = bare ? new List<Segment>() : _segments.Where(s => SegmentBone(s) == parent).ToList();
        var points = _points.Where(p => p.Bone == parent).ToList();
        // Ends the recursion at leaves such as the toes, and avoids a "children:" key with nothing
        // under it.
        if (bones.Count + segs.Count + points.Count == 0) return;
        sb.Append(pad).Append("children:\n");
        foreach (var s in segs)
        {
            sb.Append(pad).Append("  - name: ").Append(s.Bone).Append('\n');
            sb.Append(pad).Append("    position: ").Append(Num.V(s.Center)).Append('\n');
            sb.Append(pad).Append("    scale: ").Append(Num.V(s.Size)).Append('\n');
            sb.Append(pad).Append("    components:\n");
            sb.Append(pad).Append("      - { type: MeshRenderer, Shape: ").Append(s.Shape).Append(", Color: ").Append(s.Colour).Append(" }\n");
        }
        foreach (var p in points)
        {
            sb.Append(pad).Append("  - name: ").Append(p.Name).Append('\n');
            sb.Append(pad).Append("    position: ").Append(Num.V(p.Position)).Append('\n');
        }
        foreach (var b in bones)
        {
            sb.Append(pad).Append("  - name: ").Append(Full(b.Name)).Append('\n');
            // Only the Pelvis sits at its parent's origin, so it is the one bone written without a
            // position.
            if (b.Position != Vector3.Zero) sb.Append(pad).Append("    position: ").Append(Num.V(b.Position)).Append('\n');
            WriteChildren(sb, b.Name, depth + 2, bare);
        }
    }

    /// <summary>
    /// Cuts off the last word: "L UpperArm Mesh" gives "L UpperArm" and "Head Nose" gives "Head". A
    /// suffix must therefore be a single word, and a name without a space would throw.
    /// </summary>
    private static string SegmentBone(Segment s) => s.Bone[..s.Bone.LastIndexOf(' ')];
}
