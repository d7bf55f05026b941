/*
 * Turns a table of figures held in code into one YAML scene, built up as text and written in a
 * single call at the end. Write fills the table, appends the fixed camera, lights and floor, then
 * walks figures, their items and each item's materials and shape weights, nesting them by the
 * spaces in the string literals. Texture paths go through T and must name images that
 * Textures.WriteAll paints. Shape names are looked up in the lists held by Program, which fix the
 * order of the weights.
 */
using System.Globalization;
using System.Text;

namespace MeshGen;

/// <summary>
/// The skinning check scene: dressed figures (head, body and clothes on a bare skeleton, each with
/// its own textures, tints and face shapes) playing the humanoid test clips under a sun and two lamps.
/// Used to look at the skinned figures from the front, the side and close up.
/// </summary>
internal static class SceneGen
{
    /// <summary>
    /// One skinned mesh of a figure. Each tuple gives a material slot, a texture path and a colour;
    /// the colour is YAML text such as "[0.22, 0.16, 0.1]", and an empty one leaves the Color key
    /// out.
    /// </summary>
    private sealed record Item(string Mesh, params (string Slot, string Texture, string Colour)[] Materials)
    {
        /// <summary>
        /// Named shape weights, set through an object initializer. The names may come in whatever
        /// order, and shapes left out get 0 when Write lays out the full list.
        /// </summary>
        public (string Name, float W)[] Weights = Array.Empty<(string, float)>();
    }

    /// <summary>
    /// State, Parameters and Time fill the figure's AnimatorPreset. Parameters is pasted into the
    /// output as it stands, so it must be a valid YAML flow list, with "[]" for none.
    /// </summary>
    private sealed record FigureSpec(string Name, string Gender, string State, string Parameters, float Time, List<Item> Items);

    /// <summary>
    /// Gives the path without an extension, under the same folder in which Textures saves its
    /// images.
    /// </summary>
    private static string T(string path) => "Characters/Parts/Textures/" + path;

    public static void Write()
    {
        // Some values have to agree within a figure. Torn clothes carry a Body slot with the same
        // skin texture as the body mesh, and BodyThin or BodyFat is repeated on the clothes with
        // the body's own value (60 on all three of Walker's meshes that use it), so that both take
        // the shape equally. Change them together.
        var figures = new List<FigureSpec>
        {
            new("Office", "Male", "Locomotion", "[]", 0f, new()
            {
                Head("Male_Head01", "Body/Skin02", "Eyes/Human01", ("Smile", 60), ("NoseBig", 40)),
                new("Male_Body01", ("Body", T("Body/Skin02"), "")),
                new("Male_Hair01", ("Hair", T("Hair/Hair01"), "[0.22, 0.16, 0.1]")),
                new("Male_Shirt02", ("Shirt", T("Clothes/Cloth06"), "")),
                new("Male_Pants01", ("Pants", T("Clothes/Cloth05"), "")),
                new("Male_Shoes01", ("Shoes", T("Clothes/Leather01"), "")),
            }),
            new("Runner", "Female", "Locomotion", "[{ name: Motion, value: 0.5 }]", 0.2f, new()
            {
                Head("Female_Head01", "Body/Skin01", "Eyes/Human02", ("FaceThin", 50), ("EyesBig", 40), ("Smile", 30)),
                new("Female_Body01", ("Body", T("Body/Skin01"), "")),
                new("Female_Hair02", ("Hair", T("Hair/Hair01"), "[0.85, 0.68, 0.42]")),
                new("Female_Shirt01", ("Shirt", T("Clothes/Cloth03"), "")),
                new("Female_Pants02", ("Pants", T("Clothes/Cloth04"), "")),
                new("Female_Shoes01", ("Shoes", T("Clothes/Leather01"), "[0.9, 0.9, 0.95]")),
            }),
            new("Walker", "Male", "Bite", "[]", 0f, new()
            {
                Head("Male_Head02", "Body/Zombie01", "Eyes/Zombie01", ("JawOut", 100), ("BrowLow", 80), ("Frown", 60)),
                new("Male_Body01", ("Body", T("Body/Zombie01"), "")) { Weights = new[] { ("BodyThin", 60f) } },
                new("Male_ShirtTorn01", ("Shirt", T("Clothes/Cloth02"), "[0.8, 0.78, 0.7]"), ("SECONDShirt", T("Clothes/Blood01"), ""), ("Body", T("Body/Zombie01"), "")) { Weights = new[] { ("BodyThin", 60f) } },
                new("Male_PantsTorn01", ("Pants", T("Clothes/Cloth01"), ""), ("SECONDPants", T("Clothes/Dirt01"), ""), ("Body", T("Body/Zombie01"), "")) { Weights = new[] { ("BodyThin", 60f) } },
            }),
            new("Crawler", "Female", "Locomotion", "[{ name: Motion, value: 0.5 }]", 0.6f, new()
            {
                Head("Female_Head02", "Body/Zombie02", "Eyes/Zombie02", ("FaceThin", 100), ("EyesSmall", 60), ("JawOut", 40)),
                new("Female_Body01", ("Body", T("Body/Zombie02"), "")),
                new("Female_Hair01", ("Hair", T("Hair/Hair01"), "[0.3, 0.26, 0.22]"), ("SECONDHair", T("Clothes/Blood01"), "")),
                new("Female_ShirtTorn01", ("Shirt", T("Clothes/Cloth06"), ""), ("SECONDShirt", T("Clothes/Blood01"), ""), ("Body", T("Body/Zombie02"), "")),
                new("Female_PantsTorn01", ("Pants", T("Clothes/Cloth05"), ""), ("SECONDPants", T("Clothes/Blood01"), ""), ("Body", T("Body/Zombie02"), "")),
            }),
            new("Heavy", "Male", "Talk", "[]", 0f, new()
            {
                Head("Male_Head02", "Body/Skin04", "Eyes/Human01", ("FaceFat", 100), ("BrowHigh", 50)),
                new("Male_Body01", ("Body", T("Body/Skin04"), "")) { Weights = new[] { ("BodyFat", 100f) } },
                new("Male_Hair02", ("Hair", T("Hair/Hair01"), "[0.08, 0.07, 0.07]")),
                new("Male_Shirt01", ("Shirt", T("Clothes/Cloth04"), "")) { Weights = new[] { ("BodyFat", 100f) } },
                new("Male_Pants02", ("Pants", T("Clothes/Cloth01"), "")) { Weights = new[] { ("BodyFat", 100f) } },
                new("Male_Shoes01", ("Shoes", T("Clothes/Leather01"), "")),
            }),
            new("Parasite", "Male", "Locomotion", "[]", 0.4f, new()
            {
                new("ParasiteBody", ("Head", T("Body/ALLRACE/ZombieParasite"), ""), ("Body", T("Body/ALLRACE/ZombieParasite"), ""), ("Eyes", T("Eyes/Zombie02"), "")),
                new("Male_ParasiteShorts", ("Pants", T("Clothes/Cloth05"), "[0.6, 0.55, 0.5]"), ("SECONDPants", T("Clothes/Blood01"), ""), ("Body", T("Body/ALLRACE/ZombieParasite"), "")),
            }),
        };

        // Line ends are written as \n by hand, which keeps the text the same on each platform. The
        // leading spaces are YAML structure: one space too few moves an entry to another parent.
        var sb = new StringBuilder();
        sb.Append("# Written by tools/MeshGen: dressed skinned figures playing the humanoid test clips (a look at the\n");
        sb.Append("# skinning, the materials by slot and the face shapes).\n");
        sb.Append("settings:\n  AmbientLight: [0.3, 0.31, 0.34]\n  BackgroundColor: [0.16, 0.17, 0.2]\n");
        sb.Append("objects:\n");
        sb.Append("  - name: Main Camera\n    tag: MainCamera\n    position: [0, 1.5, -5.2]\n    rotation: [6, 0, 0]\n    components:\n      - { type: Camera, FieldOfView: 50 }\n");
        sb.Append("  - name: Sun\n    rotation: [40, 30, 0]\n    components:\n      - { type: Light, Type: Directional, Color: [1.0, 0.95, 0.88], Intensity: 0.9 }\n");
        sb.Append("  - name: Lamp\n    position: [-3, 2.6, -1.5]\n    components:\n      - { type: Light, Type: Point, Color: [0.75, 0.85, 1.0], Intensity: 2.5, Range: 9 }\n");
        sb.Append("  - name: Fill\n    position: [3, 2.2, -2]\n    components:\n      - { type: Light, Type: Point, Color: [1.0, 0.85, 0.7], Intensity: 1.8, Range: 8 }\n");
        sb.Append("  - name: Floor\n    components:\n      - { type: MeshRenderer, Shape: Plane, Color: [0.42, 0.41, 0.4] }\n");
        // Leaves the children list open; the loop below adds its entries at six spaces.
        sb.Append("  - name: Figures\n    children:\n");
        // Centres the row on x = 0: half of the 1.2 spacing for each gap. Six figures have five
        // gaps, so x0 is -3 and the last one stands at -3 + 5 * 1.2 = 3.
        float x0 = -(figures.Count - 1) * 0.6f;
        for (int i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            sb.Append("      - name: ").Append(f.Name).Append('\n');
            sb.Append("        position: [").Append(F(x0 + i * 1.2f)).Append(", 0, 0]\n");
            // The skeletons face +Z while the camera stands at negative z, so a half turn brings
            // the faces towards it.
            sb.Append("        rotation: [0, 180, 0]\n");
            sb.Append("        components:\n");
            sb.Append("          - { type: Animator, controller: Animator/HumanoidTest, rootBone: BIP }\n");
            sb.Append("          - { type: AnimatorPreset, state: ").Append(f.State).Append(", normalizedTime: ").Append(F(f.Time)).Append(", parameters: ").Append(f.Parameters).Append(" }\n");
            sb.Append("        children:\n");
            // The gender picks the skeleton template, so it has to suit the Male_ or Female_
            // meshes listed for the figure.
            sb.Append("          - template: Characters/Skeleton/Bare/").Append(f.Gender).Append("_BIP\n");
            foreach (var item in f.Items)
            {
                // Drops everything up to the first underscore: "Male_Shirt02" becomes "Shirt02".
                // With no underscore IndexOf gives -1, so the slice starts at 0 and "ParasiteBody"
                // stays whole. Head meshes lose their number too and are all called "Head".
                string name = item.Mesh.Contains("Head", StringComparison.Ordinal) ? "Head" : item.Mesh[(item.Mesh.IndexOf('_') + 1)..];
                sb.Append("          - name: ").Append(name).Append('\n');
                sb.Append("            components:\n");
                sb.Append("              - type: SkinnedMeshRenderer\n");
                sb.Append("                SharedMesh: Characters/Mesh/").Append(item.Mesh).Append('\n');
                sb.Append("                Materials:\n");
                foreach (var (slot, tex, col) in item.Materials)
                {
                    sb.Append("                  - { Name: ").Append(slot).Append(", Texture: ").Append(tex);
                    if (col.Length > 0) sb.Append(", Color: ").Append(col);
                    sb.Append(" }\n");
                }
                if (item.Weights.Length > 0)
                {
                    // The mesh name decides which list the weights are read against, by the same
                    // case-sensitive test that names the object above.
                    var names = item.Mesh.Contains("Head", StringComparison.Ordinal) ? Program.FaceShapes.Select(s => s.Name).ToList() : Program.BodyShapes.Select(s => s.Name).ToList();
                    var w = new float[names.Count];
                    // Weights are stored by position, not by name: with shapes A, B, C and B set
                    // to 60 the line reads [0, 60, 0]. A name missing from the list gives index -1
                    // and throws here, before the scene is written.
                    foreach (var (n, v) in item.Weights) w[names.IndexOf(n)] = v;
                    sb.Append("                weights: [").Append(string.Join(", ", w.Select(F))).Append("]\n");
                }
            }
        }
        Program.WriteText("Scene/SkinningCheck.yaml", sb.ToString());
    }

    /// <summary>
    /// Adds the texture prefix itself, so skin and eyes are passed bare, as in "Body/Skin02"; a
    /// path already run through T would get the prefix twice.
    /// </summary>
    private static Item Head(string mesh, string skin, string eyes, params (string Name, float W)[] weights) =>
        new(mesh, ("Head", T(skin), ""), ("Eyes", T(eyes), "")) { Weights = weights };

    /// <summary>
    /// The invariant culture keeps the decimal point, since a decimal comma would split a number in
    /// two inside a YAML list. Three decimals also hide float error: the third figure's x comes out
    /// near -0.5999999 and is written as -0.6.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
