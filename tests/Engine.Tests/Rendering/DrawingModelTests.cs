/*
 * Checks the data behind drawing without looking at pixels: line points and gradients, text
 * layout, light map sets, material loading and primitive meshes. The tests are independent; those
 * that need scene objects, settings or content start their own TestEngine, while the text and mesh
 * checks call the types directly. Expected values are worked out from small inputs, so a changed
 * convention, such as the direction of y or the winding of triangles, shows up as a failed number.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class DrawingModelTests
{
    [Fact]
    public void Line_points_follow_their_space_and_width_and_colour_run_start_to_end()
    {
        using var t = new TestEngine();
        LineRenderer line = null!;
        t.LoadEmpty(() =>
        {
            var go = new GameObject("Aim");
            go.Transform.Position = new Vector3(10, 0, 0);
            line = go.AddComponent<LineRenderer>();
        });
        // Raising the count fills the new points with zero, which is why point 0 needs no
        // SetPosition.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0, 0, 5));
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0, 0, 5) }, line.Positions);
        Assert.Equal(new Vector3(0, 0, 5), line.WorldPosition(1));
        line.UseWorldSpace = false;
        // In local space the object's position counts too: (10, 0, 0) + (0, 0, 5).
        Assert.Equal(new Vector3(10, 0, 5), line.WorldPosition(1));
        line.PositionCount = 0;
        Assert.Empty(line.Positions);

        line.StartWidth = 0.2f;
        line.EndWidth = 0.1f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        // Halfway, the width is (0.2 + 0.1) / 2 = 0.15 and red and blue mix equally; a position
        // below 0 is clamped to the start.
        Assert.Equal((0.15f, new Color(0.5f, 0, 0.5f)), line.At(0.5f));
        Assert.Equal((0.2f, Color.Red), line.At(-1f));
    }

    /// <summary>
    /// The result is the block's top left corner relative to the object, with y pointing up. For a
    /// 4 by 2 block, centring shifts x by -4 / 2 = -2 and right alignment by -4, while middle lifts
    /// the corner by 1 and lower by 2, so that the bottom edge meets the object.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, -2f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, -2f, 1f)]
    [InlineData(TextAnchor.MiddleRight, -4f, 1f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 2f)]
    [InlineData(TextAnchor.LowerRight, -4f, 2f)]
    public void Text_anchor_places_the_block_around_the_object(TextAnchor anchor, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), TextMesh.TopLeftFromAnchor(anchor, new Vector2(4, 2)));
    }

    [Fact]
    public void Text_splits_into_lines()
    {
        var text = new TextMesh { Text = "Lantai 2\r\nFloor 2\n" };
        // "\r\n" counts as one break and leaves no "\r" behind, and the closing "\n" opens a last,
        // empty line.
        Assert.Equal(new[] { "Lantai 2", "Floor 2", "" }, text.Lines);
    }

    [Fact]
    public void Light_map_sets_are_swapped_whole_and_out_of_range_indices_have_none()
    {
        using var t = new TestEngine();
        var settings = LightmapSettings.Current;
        Assert.Null(settings.Get(0));
        // The two assignments below, an array and then null, must add one each, while lookups add
        // nothing.
        int version = settings.Version;
        var day = new LightmapData { Tint = Color.White };
        settings.Lightmaps = new[] { day };
        Assert.Same(day, settings.Get(0));
        Assert.Null(settings.Get(1));
        Assert.Null(settings.Get(-1));
        // Null is taken as an empty set, so readers of Lightmaps need no null check.
        settings.Lightmaps = null!;
        Assert.Empty(settings.Lightmaps);
        Assert.Equal(version + 2, settings.Version);
    }

    /// <summary>
    /// Sharing is checked by reference: the direct load and both renderers must hold the same
    /// Material object, even after Instantiate. The name comes from the file name, as the content
    /// gives none, and emission above 1 is kept unclamped.
    /// </summary>
    [Fact]
    public void Materials_load_by_path_and_are_shared_by_the_renderers_that_name_them()
    {
        using var t = new TestEngine();
        var root = Path.Combine(t.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Lightmap Material"));
        File.WriteAllText(Path.Combine(root, "Lightmap Material", "Lamp.material"), """
            Shader: Standard
            Color: [0.2, 0.2, 0.2]
            EmissionColor: [3.1, 3.1, 3.1]
            """);
        File.WriteAllText(Path.Combine(root, "Lights.yaml"), """
            name: Lights
            children:
              - name: A
                components: [{ type: MeshRenderer, SharedMaterial: Lightmap Material/Lamp }]
              - name: B
                components: [{ type: MeshRenderer, SharedMaterial: Lightmap Material/Lamp }]
            """);
        File.WriteAllText(Path.Combine(root, "Bad.material"), "Colour: [1, 1, 1]\n");
        t.Engine.Resources.AddRoot(root, first: true);

        var lamp = Resources.Load<Material>("Lightmap Material/Lamp")!;
        Assert.Equal(("Lamp", "Standard", new Color(3.1f, 3.1f, 3.1f)), (lamp.Name, lamp.Shader, lamp.EmissionColor));
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Lights")!);
        Assert.Same(lamp, copy.Transform.Find("A")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(lamp, copy.Transform.Find("B")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        // An unknown field is an error rather than being ignored, and the message must name both
        // file and field so that an author can find the slip.
        var e = Assert.Throws<ContentException>(() => Resources.Load<Material>("Bad"));
        Assert.Contains("Bad.material", e.Message);
        Assert.Contains("no field 'Colour'", e.Message);
    }

    /// <summary>
    /// Full extents along x, y and z; the plane is flat, so its height is 0.
    /// </summary>
    public static TheoryData<PrimitiveShape, Vector3> Sizes => new()
    {
        { PrimitiveShape.Box, new Vector3(1, 1, 1) },
        { PrimitiveShape.Plane, new Vector3(10, 0, 10) },
        { PrimitiveShape.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveShape.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveShape.Cylinder, new Vector3(1, 2, 1) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Primitives_have_their_sizes_and_face_outward_clockwise(PrimitiveShape shape, Vector3 size)
    {
        var mesh = PrimitiveMeshes.Get(shape)!;
        var (min, max) = mesh.Bounds();
        Assert.True(Vector3.Distance(size, max - min) < 1e-4f, $"{shape} is {max - min}");
        Assert.True(Vector3.Distance(Vector3.Zero, (min + max) * 0.5f) < 1e-4f);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uv2.Length);
        var v = mesh.Vertices;
        // Three indices make a triangle. The strict > 0 also rejects a triangle without area,
        // whose cross product is zero.
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // The engine's front faces are clockwise seen from outside: this cross product points outward.
            Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0, $"{shape} triangle {i / 3} faces inward");
            // These shapes are convex and centred on the origin, so a triangle's midpoint lies
            // outward from it, which tests the winding without the stored normals. The plane
            // passes through the origin, so its product would be 0.
            if (shape != PrimitiveShape.Plane)
                Assert.True(Vector3.Dot(face, (v[a] + v[b] + v[c]) / 3f) > 0, $"{shape} triangle {i / 3} is wound inward");
        }
    }
}
