/*
 * Generates the character assets for both genders: for each one, Main loads a skeleton, makes a
 * Figure and passes build functions to WriteMesh, while WritePart writes the YAML templates that
 * refer to those meshes by name. WriteMesh runs a build once with default knobs and once more per
 * blend shape, then stores the position differences. The builders only fill a PartBuilder and
 * touch no files. The content root and the file counter are static state, so the root must be set
 * before anything is written. Textures and the scene come last, followed by the total.
 */
using System.Numerics;
using System.Text;
using Engine;

namespace MeshGen;

/// <summary>
/// Usage: dotnet run --project tools/MeshGen [-- content-folder]. Writes the character meshes under
/// Characters/Mesh, the worn-part templates under Characters/Parts and their textures under
/// Characters/Parts/Textures (see README.md for the catalogue).
/// </summary>
public static class Program
{
    private static string s_content = "";
    private static int s_files;

    /// <summary>
    /// Each entry moves one knob to one end, so its delta is the full travel from the default face.
    /// Smile and Frown are the two ends of the same knob. List order becomes the order of the
    /// mesh's blend shapes.
    /// </summary>
    internal static readonly (string Name, Knobs K)[] FaceShapes =
    {
        ("FaceThin", new Knobs(FaceFat: -1)), ("FaceFat", new Knobs(FaceFat: 1)),
        ("BrowLow", new Knobs(Brow: -1)), ("BrowHigh", new Knobs(Brow: 1)),
        ("NoseSmall", new Knobs(Nose: -1)), ("NoseBig", new Knobs(Nose: 1)),
        ("EyesSmall", new Knobs(Eyes: -1)), ("EyesBig", new Knobs(Eyes: 1)),
        ("JawIn", new Knobs(Jaw: -1)), ("JawOut", new Knobs(Jaw: 1)),
        ("Smile", new Knobs(Smile: 1)), ("Frown", new Knobs(Smile: -1)),
    };

    /// <summary>
    /// The body, the garments and the parasite are all built with this list, so a garment carries
    /// shapes of the same names as the body under it.
    /// </summary>
    internal static readonly (string Name, Knobs K)[] BodyShapes =
    {
        ("BodyThin", new Knobs(Fat: -1)), ("BodyFat", new Knobs(Fat: 1)),
    };

    /// <summary>
    /// Returns 2 when no content folder is found and 0 at the end. An exception from a build or a
    /// write is not caught here, so files written before it stay on disk.
    /// </summary>
    public static int Main(string[] args)
    {
        // A folder given as an argument is taken as it is. It must already hold the skeleton
        // files, because they are read from it before the first mesh is written.
        var content = args.Length > 0 ? args[0] : ContentPaths.FindShipped();
        if (content is null)
        {
            Console.Error.WriteLine("MeshGen: content folder not found; pass it as the first argument");
            return 2;
        }
        s_content = content;
        foreach (var g in new[] { "Male", "Female" })
        {
            var sk = Skeleton.Load(Path.Combine(content, "Characters", "Skeleton", g + "_BIP.yaml"));
            bool female = g == "Female";
            var fig = new Figure(sk, female, monster: false, default);
            foreach (int v in new[] { 1, 2 })
                WriteMesh($"{g}_Head0{v}", sk, k => HeadPart(fig.With(k), v), FaceShapes);
            WriteMesh($"{g}_Body01", sk, k => BodyPart(fig.With(k)), BodyShapes);
            WritePart(g, "Body", "Body01", $"{g}_Body01", ("Body", "Body/Skin01", ""));

            // Each material is slot, texture and colour, and an empty string leaves that key out
            // of the template. The torn garments list a third material, Body, for the skin that
            // shows through their holes.
            var garments = new (string Slot, string Part, Clothes.Garment G, (string, string, string)[] M)[]
            {
                ("Shirt", "Shirt01", Clothes.TShirt(), new[] { ("Shirt", "Clothes/Cloth02", ""), ("SECONDShirt", "", "") }),
                ("Shirt", "Shirt02", Clothes.LongShirt(), new[] { ("Shirt", "Clothes/Cloth06", ""), ("SECONDShirt", "", "") }),
                ("Shirt", "ShirtTorn01", Clothes.LongShirt(torn: 3), new[] { ("Shirt", "Clothes/Cloth06", ""), ("SECONDShirt", "Clothes/Blood01", ""), ("Body", "Body/Zombie01", "") }),
                ("Pants", "Pants01", Clothes.Trousers(), new[] { ("Pants", "Clothes/Cloth01", ""), ("SECONDPants", "", "") }),
                ("Pants", "Pants02", Clothes.Shorts(female), new[] { ("Pants", "Clothes/Cloth04", ""), ("SECONDPants", "", "") }),
                ("Pants", "PantsTorn01", Clothes.Trousers(torn: 5), new[] { ("Pants", "Clothes/Cloth05", ""), ("SECONDPants", "Clothes/Dirt01", ""), ("Body", "Body/Zombie01", "") }),
                ("Shoes", "Shoes01", Clothes.Shoes(), new[] { ("Shoes", "Clothes/Leather01", ""), ("SECONDShoes", "", "") }),
            };
            foreach (var (slot, part, garment, mats) in garments)
            {
                WriteMesh($"{g}_{part}", sk, k => Clothes.Build(fig.With(k), garment), BodyShapes);
                WritePart(g, slot, part, $"{g}_{part}", mats);
            }
            var hairs = female ? new[] { Hair.FemaleBob, Hair.FemaleLong } : new[] { Hair.MaleShort, Hair.MaleFull };
            var hairColours = female ? new[] { "[0.45, 0.28, 0.15]", "[0.85, 0.7, 0.45]" } : new[] { "[0.2, 0.15, 0.1]", "[0.32, 0.22, 0.14]" };
            // The bound matches the two entries in each hair array; style h is paired with colour
            // h.
            for (int h = 0; h < 2; h++)
            {
                var style = hairs[h];
                // Hair ignores the knobs and has no shapes, so it is built just once.
                WriteMesh($"{g}_Hair0{h + 1}", sk, _ => Hair.Build(fig, style), Array.Empty<(string, Knobs)>());
                WritePart(g, "Hair", $"Hair0{h + 1}", $"{g}_Hair0{h + 1}", ("Hair", "Hair/Hair01", hairColours[h]), ("SECONDHair", "", ""));
            }
            // The parasite uses the male skeleton, so it is made only in the male pass, while sk
            // still holds that skeleton.
            if (!female)
            {
                var monster = new Figure(sk, female: false, monster: true, default);
                WriteMesh("ParasiteBody", sk, k => ParasitePart(monster.With(k)), BodyShapes);
                WriteMesh("Male_ParasiteShorts", sk, k => Clothes.Build(monster.With(k), Clothes.RaggedShorts()), BodyShapes);
                WritePart(g, "Pants", "ParasiteShorts", "Male_ParasiteShorts", ("Pants", "Clothes/Cloth05", "[0.6, 0.55, 0.5]"), ("SECONDPants", "Clothes/Blood01", ""), ("Body", "Body/ALLRACE/ZombieParasite", ""));
            }
        }
        Textures.WriteAll();
        SceneGen.Write();
        Console.WriteLine($"MeshGen: wrote {s_files} files under {content}");
        return 0;
    }

    /// <summary>The parasite: the monstrous figure with its head, all in one mesh.</summary>
    internal static PartBuilder ParasitePart(Figure f)
    {
        var b = BodyPart(f);
        // The head's knobs are fixed here instead of taken from f, so BodyThin and BodyFat leave
        // its vertices where they are. It is added to the body's builder, and its vertex indices
        // carry on after the body's.
        new Head(f.With(new Knobs(Jaw: 1, Brow: 1, Eyes: -0.5f) with { Fat = 0 }), 1).Build(b);
        return b;
    }

    internal static PartBuilder HeadPart(Figure f, int variant)
    {
        var b = new PartBuilder();
        new Head(f, variant).Build(b);
        return b;
    }

    internal static PartBuilder BodyPart(Figure f, string material = "Body")
    {
        var b = new PartBuilder();
        foreach (var t in f.Tubes())
        {
            // The Uv callback looks up samples by ring number, so the rings passed to Tube.Add
            // must stay one per sample and in the same order.
            var samples = t.Samples(t.From, t.To, t.Rings);
            var style = new TubeStyle
            {
                Material = material,
                Segments = t.Segments,
                StartAngle = t.StartAngle,
                CapStart = t.CapStart,
                CapEnd = t.CapEnd,
                Uv = (r, frac) => t.SkinUv(samples[r], frac),
                Displace = f.Displace,
            };
            Tube.Add(b, samples.Select(t.RingAt).ToList(), style, (p, _) => t.Weigh(p));
        }
        return b;
    }

    /// <summary>Builds a mesh and its blend shapes (the same build with one knob at an end) and writes it.</summary>
    internal static Mesh WriteMesh(string name, Skeleton sk, Func<Knobs, PartBuilder> build, (string Name, Knobs K)[] shapes)
    {
        // Triangles, normals, uvs and bone weights come from this default build alone; the shapes
        // add position deltas only.
        var plain = build(default);
        var mesh = plain.ToMesh(name, sk);
        var list = new List<BlendShape>();
        foreach (var (shapeName, k) in shapes)
        {
            var moved = build(k);
            // Deltas pair vertices by index, so a build must add the same vertices in the same
            // order whatever the knobs. Head does so with constant grids: its skull is always 27
            // by 37, or 999 vertices.
            if (moved.Pos.Count != plain.Pos.Count) throw new InvalidOperationException($"{name}: shape {shapeName} changes the vertex count");
            var deltas = new Vector3[plain.Pos.Count];
            for (int i = 0; i < deltas.Length; i++)
            {
                var d = moved.Pos[i] - plain.Pos[i];
                // The limit is on the squared length, so moves shorter than 0.000001 become
                // exactly zero.
                deltas[i] = d.LengthSquared() < 1e-12f ? Vector3.Zero : d;
            }
            list.Add(new BlendShape { Name = shapeName, Deltas = deltas });
        }
        mesh.BlendShapes = list.ToArray();
        // This must follow the BlendShapes assignment, since Compact trims the deltas together
        // with the other vertex arrays.
        Compact(mesh);
        var file = Path.Combine(s_content, "Characters", "Mesh", name + MeshFile.Extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        MeshFile.Write(mesh, file);
        s_files++;
        return mesh;
    }

    /// <summary>Drops the vertices no triangle uses (the skin under a torn garment is built whole, then
    /// only its holes are kept).</summary>
    private static void Compact(Mesh mesh)
    {
        int n = mesh.Vertices.Length;
        // Maps old index to new, with -1 for a vertex not yet met. New numbers follow first use:
        // triangle indices 5, 2, 7 give keep = [5, 2, 7] and map[5] = 0. Even a plain head loses
        // vertices here, as one at each end of the skull's pole rows is in no triangle.
        var map = Enumerable.Repeat(-1, n).ToArray();
        var keep = new List<int>();
        foreach (var i in mesh.Triangles)
        {
            if (map[i] >= 0) continue;
            map[i] = keep.Count;
            keep.Add(i);
        }
        if (keep.Count == n) return;
        // Compares with the count taken before any array was replaced; an array of another length
        // is returned untouched.
        T[] Pick<T>(T[] a) => a.Length == n ? keep.Select(i => a[i]).ToArray() : a;
        mesh.Vertices = Pick(mesh.Vertices);
        mesh.Normals = Pick(mesh.Normals);
        mesh.Uv = Pick(mesh.Uv);
        mesh.BoneWeights = Pick(mesh.BoneWeights);
        foreach (var s in mesh.BlendShapes) s.Deltas = Pick(s.Deltas);
        // Only the index values change, not their number or order, so the submesh ranges remain
        // valid.
        mesh.Triangles = mesh.Triangles.Select(i => map[i]).ToArray();
    }

    /// <summary>A worn-part template: the skeleton's root holding one skinned renderer, ready for
    /// SkeletonStitcher. Each material is (slot, texture below Characters/Parts/, colour or "").</summary>
    internal static void WritePart(string gender, string slot, string name, string mesh, params (string Slot, string Texture, string Colour)[] materials)
    {
        var sb = new StringBuilder();
        sb.Append("# Written by tools/MeshGen: a worn part. SkeletonStitcher.Stitch puts its renderer onto an avatar's ")
          .Append(gender).Append("_BIP; its bones bind by name.\n");
        sb.Append("name: ").Append(name).Append('\n');
        sb.Append("children:\n");
        sb.Append("  - name: ").Append(gender).Append("_BIP\n");
        sb.Append("    children:\n");
        sb.Append("      - name: ").Append(name).Append('\n');
        sb.Append("        components:\n");
        sb.Append("          - type: SkinnedMeshRenderer\n");
        sb.Append("            SharedMesh: Characters/Mesh/").Append(mesh).Append('\n');
        sb.Append("            Materials:\n");
        // Values are written verbatim, so a colour must already be a YAML list such as [0.6, 0.55,
        // 0.5]. With both strings empty, the entry is just { Name: SECONDShirt }.
        foreach (var (s, tex, col) in materials)
        {
            sb.Append("              - { Name: ").Append(s);
            if (tex.Length > 0) sb.Append(", Texture: Characters/Parts/Textures/").Append(tex);
            if (col.Length > 0) sb.Append(", Color: ").Append(col);
            sb.Append(" }\n");
        }
        WriteText($"Characters/Parts/{gender}/CharacterParts/{slot}/{name}.yaml", sb.ToString());
    }

    internal static void WriteText(string relative, string text)
    {
        var path = Path.Combine(s_content, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Line endings are reduced to a bare newline so the output is the same on every platform.
        // An existing file is overwritten.
        File.WriteAllText(path, text.Replace("\r\n", "\n"));
        s_files++;
    }

    internal static string Content => s_content;

    /// <summary>
    /// Lets writers that don't go through WriteMesh or WriteText add to the total Main prints.
    /// </summary>
    internal static void Count() => s_files++;
}
