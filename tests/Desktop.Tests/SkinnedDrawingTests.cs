/*
 * Renders skinned meshes in a window session and checks the result by reading pixels back or by
 * counting what was deformed and drawn. Four of the tests build their own scene: Quads or Grid
 * makes a mesh weighted to bones, Rig hangs it on a two-bone skeleton in front of the camera,
 * w.Run renders and returns a capture, and w.ScreenOf turns a world point into the pixel to read.
 * The other two load the SkinningCheck scene instead. The work runs inside WindowThread.Run with a
 * session disposed at the end, so scene objects must not be kept beyond it.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class SkinnedDrawingTests
{
    /// <summary>Quads facing the camera (both windings, so neither is culled), one sub-mesh each.</summary>
    private static Mesh Quads(params (string Material, Vector2 Min, Vector2 Max, int Bone)[] quads)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var w = new List<BoneWeight>();
        var tris = new List<int>();
        var subs = new List<SubMesh>();
        foreach (var (material, min, max, bone) in quads)
        {
            // Index of this quad's first vertex in the shared lists, read before its four corners
            // are added: 0 for the first quad, 4 for the second. The triangles below count from
            // it.
            int b = v.Count;
            v.AddRange(new[] { new Vector3(min.X, min.Y, 0), new Vector3(max.X, min.Y, 0), new Vector3(max.X, max.Y, 0), new Vector3(min.X, max.Y, 0) });
            uv.AddRange(new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) });
            // The full weight goes to one bone, so a quad moves rigidly with it and a bend shows
            // only where quads on different bones meet.
            for (int i = 0; i < 4; i++) w.Add(new BoneWeight { Bone0 = bone, Weight0 = 1 });
            // The start is the index count before this quad's own indices go in, so this has to
            // precede the AddRange below. Two triangles in two windings make 12 indices; the
            // second quad therefore starts at 12.
            subs.Add(new SubMesh(material, tris.Count, 12));
            // The first six indices are the quad's two triangles, the last six the same two with
            // their order reversed.
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3, b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        // Tip's bind pose takes 1 m off the height, undoing the 1 m that Rig places Tip above
        // Base. At rest a vertex at y = 1.5 becomes 0.5 relative to Tip and comes back to 1.5;
        // changing one of the two without the other would shift everything weighted to Tip.
        return new Mesh
        {
            Name = "Quads",
            Vertices = v.ToArray(),
            Normals = Enumerable.Repeat(-Vector3.UnitZ, v.Count).ToArray(),
            Uv = uv.ToArray(),
            Triangles = tris.ToArray(),
            SubMeshes = subs.ToArray(),
            BoneNames = new[] { "Base", "Tip" },
            BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) },
            BoneWeights = w.ToArray(),
        };
    }

    /// <summary>A camera at the origin looking along +Z, white ambient light, no fog, black background;
    /// a skeleton "Rig_BIP" 4 m ahead with Base at its root and Tip 1 m above, and a skinned renderer beside it.</summary>
    private static (SkinnedMeshRenderer Skin, Transform Tip) Rig(WindowSession w, Mesh mesh, Vector3 at)
    {
        // Both are assigned inside the callback, so the return below relies on LoadEmpty having
        // run it by then.
        SkinnedMeshRenderer skin = null!;
        Transform tip = null!;
        w.LoadEmpty(() =>
        {
            if (Camera.Main is null) new GameObject("Cam").AddComponent<Camera>();
            var avatar = new GameObject("Avatar");
            avatar.Transform.Position = at;
            var root = new GameObject("Rig_BIP");
            root.Transform.SetParent(avatar.Transform, false);
            var b = new GameObject("Rig_BIP Base");
            b.Transform.SetParent(root.Transform, false);
            var t = new GameObject("Rig_BIP Tip");
            t.Transform.SetParent(b.Transform, false);
            t.Transform.LocalPosition = new Vector3(0, 1, 0);
            tip = t.Transform;
            var part = new GameObject("Part");
            part.Transform.SetParent(avatar.Transform, false);
            skin = part.AddComponent<SkinnedMeshRenderer>();
            // The mesh is assigned last, when the skeleton exists under the same avatar. Its bone
            // names "Base" and "Tip" match the scene objects' names after their "Rig_BIP" prefix.
            skin.SharedMesh = mesh;
        });
        // White ambient light without fog lets a material show in its own colour, and the black
        // background makes a dark pixel mean that nothing was drawn there. The brightness and
        // colour limits in the tests depend on both.
        w.Engine.RenderSettings.Fog = false;
        w.Engine.RenderSettings.AmbientLight = Color.White;
        w.Engine.RenderSettings.BackgroundColor = Color.Black;
        return (skin, tip);
    }

    [Fact]
    public void A_skinned_mesh_is_drawn_deformed_by_its_bones()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            // A bar 0.2 m wide: its lower half on Base, its upper half on Tip.
            var (skin, tip) = Rig(w, Quads(("Bar", new(-0.1f, -0.5f), new(0.1f, 1f), 0), ("Bar", new(-0.1f, 1f), new(0.1f, 2f), 1)), new Vector3(0, -0.5f, 4));
            var upright = w.Run();
            // The avatar stands at y = -0.5, so the upper half, 1 to 2 in the mesh, covers 0.5 to
            // 1.5 in the world; 1.2 lies inside it.
            var top = w.ScreenOf(new Vector3(0, 1.2f, 4));
            // The joint is at world y = 0.5. Once bent, the upper half covers x from 0 to 1 and y
            // from 0.4 to 0.6, so this point is empty now and covered later.
            var right = w.ScreenOf(new Vector3(0.8f, 0.5f, 4));
            Assert.True(skin.IsSkinned);
            Assert.True(Pixels.Brightness(upright.Pixel(top.X, top.Y)) > 0.9f, "the upper half stands up");
            Assert.True(Pixels.Brightness(upright.Pixel(right.X, right.Y)) < 0.05f, "nothing to the right yet");

            // Tip turned -90 degrees about Z: the upper half now points along +X from the joint.
            tip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
            var bent = w.Run(2);
            Assert.True(Pixels.Brightness(bent.Pixel(top.X, top.Y)) < 0.05f, "the upper half left its place");
            Assert.True(Pixels.Brightness(bent.Pixel(right.X, right.Y)) > 0.9f, "the upper half points to the right");
            // The lower half covers world y from -1 to 0.5 and hangs on Base, which the turn of
            // its child Tip doesn't move.
            var lower = w.ScreenOf(new Vector3(0, -0.3f, 4));
            Assert.True(Pixels.Brightness(bent.Pixel(lower.X, lower.Y)) > 0.9f, "the lower half stays");
        });
    }

    [Fact]
    public void Each_sub_mesh_takes_its_slot_material_per_renderer_and_a_second_layer_needs_a_texture()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            Directory.CreateDirectory(Path.Combine(w.ContentRoot, "Tex"));
            WritePng(Path.Combine(w.ContentRoot, "Tex", "Blue.png"), 0, 0, 255, 255);
            // Red with zero alpha: if the alpha were ignored, the shirt would turn red instead of
            // staying blue.
            WritePng(Path.Combine(w.ContentRoot, "Tex", "Clear.png"), 255, 0, 0, 0);
            w.Engine.Resources.AddRoot(w.ContentRoot, first: true);
            // SECONDShirt has exactly the corners of Shirt, so whatever it draws lands on the
            // shirt's pixels.
            var mesh = Quads(("Skin", new(-0.6f, 0.5f), new(-0.1f, 1.5f), 0), ("Shirt", new(0.1f, 0.5f), new(0.6f, 1.5f), 0), ("SECONDShirt", new(0.1f, 0.5f), new(0.6f, 1.5f), 0));
            var (skin, _) = Rig(w, mesh, new Vector3(0, -1f, 4));
            Assert.Equal(new[] { "Skin", "Shirt", "SECONDShirt" }, skin.Materials.Select(m => m.Name));
            skin.GetMaterial("Skin")!.Color = new Color(1, 0.5f, 0);
            skin.GetMaterial("Shirt")!.Texture = "Tex/Blue";
            var frame = w.Run();
            // With the avatar at y = -1 the quads cover y from -0.5 to 0.5, and x = ±0.35 is the
            // middle of each.
            var left = w.ScreenOf(new Vector3(-0.35f, 0, 4));
            var right = w.ScreenOf(new Vector3(0.35f, 0, 4));
            Assert.True(Pixels.Distance(frame.Pixel(left.X, left.Y), new Color(1, 0.5f, 0)) < 0.05f, $"tinted slot {frame.Pixel(left.X, left.Y)}");
            // This also covers the second layer while it has no texture: drawn in its plain
            // material colour, it would hide the blue beneath.
            Assert.True(Pixels.Distance(frame.Pixel(right.X, right.Y), Color.Blue) < 0.05f, $"textured slot {frame.Pixel(right.X, right.Y)}");

            // A second layer with a see-through texture leaves the shirt as it was; a copy of the
            // renderer keeps the materials it was given, not the ones changed later on the first.
            skin.GetMaterial("SECONDShirt")!.Texture = "Tex/Clear";
            // The avatar is copied, not just the renderer's own object, so the copy brings its own
            // skeleton. It must be taken after the orange tint and before the green one, since the
            // check is that it still shows orange.
            var copy = EngineObject.Instantiate(skin.GameObject.Transform.Parent!.GameObject).GetComponentInChildren<SkinnedMeshRenderer>()!;
            // Raised to y = 0.6, the copy's quads cover 1.1 to 2.1, clear of the first figure,
            // which ends at 0.5. The sample at 1.4 can only hit the copy.
            copy.Transform.Parent!.Position = new Vector3(0, 0.6f, 4);
            skin.GetMaterial("Skin")!.Color = new Color(0, 1, 0);
            frame = w.Run(2);
            Assert.True(Pixels.Distance(frame.Pixel(right.X, right.Y), Color.Blue) < 0.05f, $"clear second layer {frame.Pixel(right.X, right.Y)}");
            Assert.True(Pixels.Distance(frame.Pixel(left.X, left.Y), new Color(0, 1, 0)) < 0.05f, "the first renderer recoloured");
            var copyLeft = w.ScreenOf(new Vector3(-0.35f, 1.4f, 4));
            Assert.True(Pixels.Distance(frame.Pixel(copyLeft.X, copyLeft.Y), new Color(1, 0.5f, 0)) < 0.05f, $"the copy kept its own {frame.Pixel(copyLeft.X, copyLeft.Y)}");
        });
    }

    [Fact]
    public void The_skinning_check_scene_draws_its_dressed_figures_as_skin_and_cloth()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Engine.Scenes.LoadScene("SkinningCheck");
            var frame = w.Run(10);
            Assert.Equal(0, w.Engine.Log.ErrorCount);
            Assert.All(w.Engine.Live<SkinnedMeshRenderer>().Items, r => Assert.True(r.IsSkinned, r.GameObject.Name));
            // Assert.All passes on an empty collection, so this count keeps the check above from
            // succeeding on a scene without figures.
            Assert.True(w.Engine.Live<SkinnedMeshRenderer>().Count >= 25);
            // The first survivor's face (skin tone) and trousers (dark cloth) where the figure stands.
            var office = GameObject.Find("Figures/Office")!.Transform;
            // The bone's position is shifted in world space to a point on the face before it is
            // projected; the knee below is handled the same way. Both follow the figure if it is
            // moved, but not if it is turned.
            var head = office.FindDeep("Male_BIP Head")!.Position + new Vector3(0, 0.1f, -0.09f);
            var face = frame.Pixel(w.ScreenOf(head).X, w.ScreenOf(head).Y);
            // Skin is recognised by red leading blue by more than 0.15, the trousers by being dark
            // with blue at least equal to red, so small changes of light don't matter.
            Assert.True(face.R > face.B + 0.15f && face.R > 0.45f, $"face {face}");
            var knee = office.FindDeep("Male_BIP L Calf")!.Position + new Vector3(0, 0.1f, -0.07f);
            var trousers = frame.Pixel(w.ScreenOf(knee).X, w.ScreenOf(knee).Y);
            Assert.True(Pixels.Brightness(trousers) < 0.3f && trousers.B >= trousers.R, $"trousers {trousers}");
        });
    }

    [Fact]
    public void Figures_deformed_side_by_side_draw_exactly_as_when_deformed_one_after_another()
    {
        WindowThread.Run(() =>
        {
            // Renders the scene from a fresh session for a given threshold, so both captures come
            // from the same start and frame count. The threshold is static and would outlast the
            // test, hence the restore in the finally block. The capture is read after its session
            // is disposed.
            FrameCapture Draw(int asideFrom)
            {
                int was = SceneRenderer.DeformAsideFrom;
                SceneRenderer.DeformAsideFrom = asideFrom;
                try
                {
                    using var w = new WindowSession();
                    w.Engine.Scenes.LoadScene("SkinningCheck");
                    return w.Run(10);
                }
                finally
                {
                    SceneRenderer.DeformAsideFrom = was;
                }
            }
            // No scene reaches int.MaxValue figures, so this run deforms them one after another; a
            // threshold of 2 sends them side by side.
            var oneByOne = Draw(int.MaxValue);
            var aside = Draw(2);
            // Compared byte for byte with no tolerance: a single differing channel fails.
            Assert.True(oneByOne.Rgba.AsSpan().SequenceEqual(aside.Rgba), "the figures deformed side by side draw otherwise");
        });
    }

    [Fact]
    public void A_skinned_mesh_out_of_view_is_neither_deformed_nor_drawn()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var (skin, tip) = Rig(w, Quads(("Bar", new(-0.1f, -0.5f), new(0.1f, 1f), 0), ("Bar", new(-0.1f, 1f), new(0.1f, 2f), 1)), new Vector3(0, -0.5f, 4));
            w.Run();
            // Shows that the renderer is counted while in view, so the zeros below mean something.
            Assert.Equal(1, w.Host.DrawnRenderers);

            // Behind the camera, and bent so its pose changes: nothing to deform or draw.
            var avatar = skin.Transform.Parent!;
            avatar.Position = new Vector3(0, -0.5f, -4);
            // The pose changes while the mesh is out of view, so the old deformed vertices are out
            // of date when it returns.
            tip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
            w.Run(1);
            Assert.Equal((0, 0), (w.Host.SkinnedVertices, w.Host.DrawnRenderers));

            // Back in view, in its new pose: the upper half points to the right.
            avatar.Position = new Vector3(0, -0.5f, 4);
            var frame = w.Run(1);
            // Two quads of four vertices make the 8, drawn by one renderer.
            Assert.Equal((8, 1), (w.Host.SkinnedVertices, w.Host.DrawnRenderers));
            var right = w.ScreenOf(new Vector3(0.8f, 0.5f, 4));
            Assert.True(Pixels.Brightness(frame.Pixel(right.X, right.Y)) > 0.9f, "drawn in its new pose");
        });
    }

    /// <summary>A square of <paramref name="cells"/> × <paramref name="cells"/> quads, 1 m a side, facing
    /// the camera (both windings), on bone 0.</summary>
    private static Mesh Grid(int cells)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        // Gives (cells + 1)² vertices, row by row from the bottom: 1681 for 40 cells, 4 for one.
        // The cast to float keeps the division from truncating to whole numbers.
        for (int y = 0; y <= cells; y++)
            for (int x = 0; x <= cells; x++) v.Add(new Vector3(x / (float)cells - 0.5f, y / (float)cells - 0.5f, 0));
        for (int y = 0; y < cells; y++)
        {
            for (int x = 0; x < cells; x++)
            {
                // A row holds cells + 1 vertices, so the corner above a is a + cells + 1.
                // Counter-clockwise from the lower left the corners are a, b, c, d; for a single
                // cell they are 0, 1, 3, 2.
                int a = y * (cells + 1) + x, b = a + 1, c = a + cells + 2, d = a + cells + 1;
                tris.AddRange(new[] { a, b, c, a, c, d, a, c, b, a, d, c });
            }
        }
        return new Mesh
        {
            Name = "Grid",
            Vertices = v.ToArray(),
            Normals = Enumerable.Repeat(-Vector3.UnitZ, v.Count).ToArray(),
            Uv = Enumerable.Repeat(Vector2.Zero, v.Count).ToArray(),
            Triangles = tris.ToArray(),
            SubMeshes = new[] { new SubMesh("Cloth", 0, tris.Count) },
            BoneNames = new[] { "Base", "Tip" },
            BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) },
            BoneWeights = Enumerable.Repeat(new BoneWeight { Bone0 = 0, Weight0 = 1 }, v.Count).ToArray(),
        };
    }

    [Fact]
    public void A_distant_dense_mesh_takes_the_same_light_and_fog_as_a_coarse_one_beside_it()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            // Far away, the dense square's triangles are far smaller than a pixel (lit per vertex); the
            // coarse one's two are large (lit per pixel). Each has a point light half a metre before its middle.
            var (dense, _) = Rig(w, Grid(40), new Vector3(-1, 0, 40));
            // The copy brings its own skeleton and differs from the dense square only in position
            // and mesh.
            var coarse = EngineObject.Instantiate(dense.GameObject.Transform.Parent!.GameObject);
            coarse.Transform.Position = new Vector3(1, 0, 40);
            coarse.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh = Grid(1);
            foreach (var x in new[] { -1f, 1f })
            {
                var lamp = new GameObject("Lamp");
                lamp.Transform.Position = new Vector3(x, 0, 39.5f);
                var light = lamp.AddComponent<Light>();
                light.Type = LightType.Point;
                // Each lamp lights its own square only. The farthest corner of its square is about
                // 0.87 m away, while the nearest edge of the other is 1.5 m aside and 0.5 m
                // deeper, about 1.58 m, beyond the range.
                light.Range = 1.5f;
                light.Intensity = 3f;
            }
            // Replaces the white ambient light and disabled fog that Rig sets, so it must come
            // after Rig. With no ambient light, the lamps alone brighten the squares.
            w.Engine.RenderSettings.AmbientLight = Color.Black;
            w.Engine.RenderSettings.Fog = true;
            w.Engine.RenderSettings.FogMode = FogMode.Linear;
            w.Engine.RenderSettings.FogStartDistance = 0f;
            // At a depth of 40 m, linear fog from 0 to 100 m is four tenths of the way to black,
            // enough for a difference in fog to show.
            w.Engine.RenderSettings.FogEndDistance = 100f;
            w.Engine.RenderSettings.FogColor = Color.Black;
            var frame = w.Run();
            foreach (var (dx, dy) in new[] { (0f, 0f), (0.25f, 0f), (0f, -0.3f) })
            {
                var a = w.ScreenOf(new Vector3(-1 + dx, dy, 40));
                var b = w.ScreenOf(new Vector3(1 + dx, dy, 40));
                var (pa, pb) = (frame.Pixel(a.X, a.Y), frame.Pixel(b.X, b.Y));
                // Two black squares would also match each other, so the centre must first be
                // visibly lit.
                if (dx == 0f && dy == 0f) Assert.True(Pixels.Brightness(pb) > 0.2f, $"the lights reach the squares {pb}");
                Assert.True(Pixels.Distance(pa, pb) < 0.06f, $"at ({dx}, {dy}): dense {pa}, coarse {pb}");
            }
        });
    }

    private static void WritePng(string path, byte r, byte g, byte b, byte a)
    {
        var image = Raylib_cs.Raylib.GenImageColor(8, 8, new Raylib_cs.Color(r, g, b, a));
        Raylib_cs.Raylib.ExportImage(image, path);
        // The image's pixels live in native memory, which the garbage collector doesn't free.
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
