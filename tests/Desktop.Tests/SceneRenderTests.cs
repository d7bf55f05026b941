/*
 * Draws small scenes in a real window and judges them by reading pixels back from the captured
 * frame. Two kinds of scene are used: the TestRoom scene, and a nearly empty one built in code,
 * mostly by UnlitBox, where the expected colour can be worked out by hand. Run draws a number of
 * frames and returns a picture, and ScreenOf tells which pixel a world point falls on. Where a
 * picture alone cannot tell, the host's counts of drawn renderers and shader programs are checked
 * as well. Each test does its window work inside WindowThread.Run, since an OpenGL context is
 * current on one thread at a time.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// xunit does not run tests of one collection in parallel with each other, so sharing this one
/// keeps two window tests from drawing at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class SceneRenderTests
{
    [Fact]
    public void Test_room_is_lit_and_fogged_toward_the_far_end()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Engine.Scenes.LoadScene("TestRoom");
            var frame = w.Run();
            var fog = w.Engine.RenderSettings.FogColor;

            Assert.True(Pixels.DistinctColours(frame) > 200, "the picture is nearly blank");
            Assert.True(w.Host.DrawnRenderers >= 8);

            // The sun comes from +X: the left wall's inner face (facing +X) is lit, the right one's is not.
            var left = frame.Pixel(w.ScreenOf(new Vector3(-7.8f, 1.5f, 0f)).X, w.ScreenOf(new Vector3(-7.8f, 1.5f, 0f)).Y);
            var right = frame.Pixel(w.ScreenOf(new Vector3(7.8f, 1.5f, 0f)).X, w.ScreenOf(new Vector3(7.8f, 1.5f, 0f)).Y);
            Assert.True(Pixels.Brightness(left) > Pixels.Brightness(right) + 0.1f, $"lit {left} against unlit {right}");

            // The same floor, near and far: the far end is close to the fog colour.
            var nearAt = w.ScreenOf(new Vector3(0, 0, -4));
            var farAt = w.ScreenOf(new Vector3(0, 0, 26));
            var near = frame.Pixel(nearAt.X, nearAt.Y);
            var far = frame.Pixel(farAt.X, farAt.Y);
            Assert.True(Pixels.Distance(far, fog) < 0.12f, $"far floor {far} is not fogged toward {fog}");
            // The far floor matching the fog is not enough, since a picture fogged all over would
            // pass that as well. The near floor must also lie at least 0.05 further from the fog
            // colour than the far one.
            Assert.True(Pixels.Distance(near, fog) > Pixels.Distance(far, fog) + 0.05f, $"near {near} against far {far}");
        });
    }

    [Fact]
    public void Camera_culling_mask_hides_layers_and_the_background_colour_clears()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Engine.Scenes.LoadScene("TestRoom");
            var ball = GameObject.Find("Ball")!;
            var at = w.ScreenOf(ball.Transform.Position);
            var shown = w.Run().Pixel(at.X, at.Y);
            Assert.True(shown.R > shown.G + 0.2f, $"the red ball is not drawn: {shown}");

            ball.Layer = 9;
            // 1 << 9 is the bit of layer 9 and the complement sets all the others, so of all
            // layers only the ball's is hidden. The pixel then shows what stands behind the ball,
            // which is why red is compared with green and black is not expected.
            Camera.Main!.CullingMask = ~(1 << 9);
            var hidden = w.Run(1).Pixel(at.X, at.Y);
            Assert.True(hidden.R < hidden.G + 0.1f, $"the ball on a culled layer is still drawn: {hidden}");

            w.Engine.RenderSettings.BackgroundColor = new Color(0.1f, 0.6f, 0.2f);
            // The camera is turned straight up, so that the middle pixel shows the cleared
            // background instead of the room.
            Camera.Main!.Transform.LookAt(Camera.Main.Transform.Position + Vector3.UnitY);
            var sky = w.Run(1).Pixel(640, 360);
            Assert.True(Pixels.Distance(sky, new Color(0.1f, 0.6f, 0.2f)) < 0.05f, $"background {sky}");
        });
    }

    // A loading screen covers the whole window: the scene behind it costs a frame's drawing for nothing.
    [Fact]
    public void A_live_screen_cover_leaves_the_scene_undrawn_until_it_goes()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Engine.Scenes.LoadScene("TestRoom");
            var ball = GameObject.Find("Ball")!;
            var at = w.ScreenOf(ball.Transform.Position);
            Assert.True(w.Run().Pixel(at.X, at.Y).R > 0.3f, "the red ball is not drawn");

            var cover = new GameObject("Cover");
            cover.AddComponent<Engine.UI.ScreenCover>();
            var covered = w.Run(1);
            // A black pixel alone could also come from a cover painted over a drawn scene. The
            // count of zero shows that the scene's renderers were skipped.
            Assert.Equal(0, w.Host.DrawnRenderers);
            Assert.True(Pixels.Brightness(covered.Pixel(at.X, at.Y)) < 0.02f, "the scene is drawn under the cover");

            // Deactivating the cover's object has to be enough to bring the scene back; the
            // component is neither removed nor destroyed.
            cover.SetActive(false);
            var shown = w.Run(1).Pixel(at.X, at.Y);
            Assert.True(shown.R > shown.G + 0.2f, $"the ball is not drawn again once the cover is gone: {shown}");
            Assert.True(w.Host.DrawnRenderers >= 8);
        });
    }

    /// <summary>A camera at the origin looking along +Z at a 2 m box 4 m away, no lights, no fog.</summary>
    private static MeshRenderer UnlitBox(WindowSession w, Color ambient)
    {
        // Assigned in the callback, which LoadEmpty has to run before it returns, as the box is
        // handed to the caller straight after.
        MeshRenderer box = null!;
        w.LoadEmpty(() =>
        {
            new GameObject("Cam").AddComponent<Camera>();
            var go = new GameObject("Box");
            // The box is 2 m deep around z = 4, so its front face lies at z = 3 and covers the
            // middle of the picture. Other tests place their lamps by that distance.
            go.Transform.Position = new Vector3(0, 0, 4);
            go.Transform.LocalScale = new Vector3(2, 2, 2);
            box = go.AddComponent<MeshRenderer>();
        });
        w.Engine.RenderSettings.Fog = false;
        w.Engine.RenderSettings.AmbientLight = ambient;
        // Against black, a box that is missing or unlit reads as brightness zero.
        w.Engine.RenderSettings.BackgroundColor = Color.Black;
        return box;
    }

    /// <summary>
    /// One box goes through each source of surface colour in turn, and the middle pixel is compared
    /// with the product worked out by hand. Each step undoes what the last one set, so that only
    /// the source under test can give the expected colour.
    /// </summary>
    [Fact]
    public void Materials_colour_texture_emission_and_light_map_sets_swapped_at_run_time()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            Directory.CreateDirectory(Path.Combine(w.ContentRoot, "Tex"));
            WritePng(Path.Combine(w.ContentRoot, "Tex", "Blue.png"), 0, 0, 255);
            // The session's own folder becomes a content root, which is what lets "Tex/Blue" and
            // "Tex/Lamp" be found by name. The picture is written before anything asks for it.
            w.Engine.Resources.AddRoot(w.ContentRoot, first: true);
            var box = UnlitBox(w, Color.White);
            Color Centre() => w.Run(2).Pixel(640, 360);

            box.Color = new Color(1, 0.5f, 0);
            Assert.True(Pixels.Distance(Centre(), new Color(1, 0.5f, 0)) < 0.03f, "colour times ambient white");

            box.Color = Color.White;
            box.Texture = "Tex/Blue";
            Assert.True(Pixels.Distance(Centre(), Color.Blue) < 0.03f, "texture");

            box.Texture = "";
            box.Color = Color.Black;
            // A black surface reflects none of the ambient light, so any red in the picture comes
            // from the emission.
            box.Emission = new Color(0.8f, 0, 0);
            Assert.True(Pixels.Distance(Centre(), new Color(0.8f, 0, 0)) < 0.03f, "emission on a black surface");

            box.Emission = Color.Black;
            box.Color = Color.White;
            File.WriteAllText(Path.Combine(w.ContentRoot, "Tex", "Lamp.material"), "Color: [0, 0, 0]\nEmissionColor: [0, 0.6, 0.6]\n");
            // The renderer's own colour is white at this point and would show as white under the
            // ambient light. Reading (0, 0.6, 0.6) shows that both the colour and the emission
            // come from the material.
            box.SharedMaterial = w.Engine.Resources.Load<Material>("Tex/Lamp");
            Assert.True(Pixels.Distance(Centre(), new Color(0, 0.6f, 0.6f)) < 0.03f, "a shared material replaces the renderer's own");
            // The loaded material object is changed, not its file, and the box is not touched; the
            // next frames must pick up the new value.
            box.SharedMaterial!.EmissionColor = new Color(0.6f, 0.6f, 0);
            Assert.True(Pixels.Distance(Centre(), new Color(0.6f, 0.6f, 0)) < 0.03f, "recolouring the shared material");
            box.SharedMaterial = null;
            // The index is set once and stays 0 while the sets change underneath it, so the
            // renderer must look its light map up again when it is drawn.
            box.LightmapIndex = 0;
            var sets = w.Engine.Service<LightmapSettings>();
            sets.Lightmaps = new[] { new LightmapData { Tint = new Color(0, 0.5f, 0) } };
            Assert.True(Pixels.Distance(Centre(), new Color(0, 0.5f, 0)) < 0.03f, "light-map tint replaces the ambient light");
            sets.Lightmaps = new[] { new LightmapData { Texture = "Tex/Blue", Tint = Color.White } };
            Assert.True(Pixels.Distance(Centre(), Color.Blue) < 0.03f, "light-map texture");
            // Index 0 is outside an empty set. The white box under white ambient light then gives
            // white again.
            sets.Lightmaps = Array.Empty<LightmapData>();
            Assert.True(Pixels.Distance(Centre(), Color.White) < 0.03f, "an index outside the set falls back to the ambient light");
        });
    }

    /// <summary>
    /// The same light reaches the box in two ways, first as ambient light and then as a light map's
    /// tint. Both pictures must agree byte for byte without another shader program being made.
    /// </summary>
    [Fact]
    public void A_light_maps_tint_alone_draws_with_the_ambient_lights_program_to_the_same_pixels()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var tint = new Color(0.2f, 0.5f, 0.1f);
            var box = UnlitBox(w, tint);
            var lamp = new GameObject("Lamp").AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Range = 6f;
            lamp.Transform.Position = new Vector3(1, 1, 1);
            var ambient = w.Run(2);
            int programs = w.Host.ScenePrograms;

            // The ambient light is turned white before the tint takes over. If it still counted,
            // the second picture would be brighter than the first.
            w.Engine.RenderSettings.AmbientLight = Color.White;
            box.LightmapIndex = 0;
            w.Engine.Service<LightmapSettings>().Lightmaps = new[] { new LightmapData { Tint = tint } };
            var tinted = w.Run(2);
            // The whole picture is compared, and the lamp shines in both, so its share has to come
            // out the same under either kind of base light.
            Assert.Equal(ambient.Rgba, tinted.Rgba);
            Assert.Equal(programs, w.Host.ScenePrograms);
        });
    }

    /// <summary>
    /// The ambient light is black, so the lamps alone light the box. The program count is taken
    /// with three lamps and must not rise with the fourth.
    /// </summary>
    [Fact]
    public void Draws_with_three_and_four_point_lights_share_a_program_and_an_emptied_slot_adds_nothing()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            UnlitBox(w, Color.Black);
            Light Lamp(float x, float y, Color colour)
            {
                var lamp = new GameObject("Lamp").AddComponent<Light>();
                lamp.Type = LightType.Point;
                lamp.Range = 6f;
                lamp.Color = colour;
                // At z = 1.5 a lamp hangs 1.5 m in front of the box's face. The furthest is about
                // 1.9 m from the face's centre, well inside the range of 6 m.
                lamp.Transform.Position = new Vector3(x, y, 1.5f);
                return lamp;
            }
            Lamp(-1f, 0.5f, new Color(0.6f, 0.1f, 0.1f));
            Lamp(1f, 0.5f, new Color(0.1f, 0.6f, 0.1f));
            Lamp(0f, -1f, new Color(0.1f, 0.1f, 0.6f));
            var three = w.Run(2);
            int programs = w.Host.ScenePrograms;

            var fourth = Lamp(0f, 1.2f, new Color(0.5f, 0.5f, 0.5f));
            var four = w.Run(2);
            Assert.Equal(programs, w.Host.ScenePrograms);
            Assert.True(Pixels.Brightness(four.Pixel(640, 360)) > Pixels.Brightness(three.Pixel(640, 360)) + 0.05f, "the fourth light is drawn");

            // The slot the fourth light held is emptied, not left with it.
            fourth.Intensity = 0f;
            // The fourth lamp stays in the scene with an intensity of zero, and the picture must
            // equal the one with three lamps exactly. A slot still holding its old values would
            // leave the box brighter.
            Assert.Equal(three.Rgba, w.Run(2).Rgba);
        });
    }

    [Fact]
    public void Meshes_draw_their_front_faces_and_upload_again_when_their_version_changes()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var box = UnlitBox(w, Color.White);
            // UnlitBox doubles the size; setting it back to one makes the mesh's coordinates
            // metres.
            box.Transform.LocalScale = Vector3.One;
            // A 2 m quad facing the camera, wound clockwise as seen from it; no normals given.
            var mesh = new Mesh
            {
                Vertices = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
                Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            };
            box.Mesh = mesh;
            box.Color = new Color(0.9f, 0.2f, 0.2f);
            Color Centre() => w.Run(1).Pixel(640, 360);

            Assert.True(Pixels.Distance(Centre(), box.Color) < 0.03f, "the front face is drawn");
            // The vertices are changed inside the same array, which nothing announces. The picture
            // must stay as it was until Version is raised, so code that edits a mesh in place has
            // to raise it.
            for (int i = 0; i < 4; i++) mesh.Vertices[i].X += 3f;
            Assert.True(Pixels.Distance(Centre(), box.Color) < 0.03f, "unchanged version: the old upload stays");
            mesh.Version++;
            var moved = w.Run(1);
            // Moved by 3 m, the quad spans x = 2 to 4, which leaves the middle of the picture
            // empty and puts the quad's own centre at x = 3.
            var at = w.ScreenOf(new Vector3(3, 0, 4));
            Assert.True(Pixels.Brightness(moved.Pixel(640, 360)) < 0.02f, "moved out of the centre");
            Assert.True(Pixels.Distance(moved.Pixel(at.X, at.Y), box.Color) < 0.03f, "drawn where it moved to");
            // Exchanging the last two corners of each triangle, 0, 1, 2 to 0, 2, 1, reverses the
            // winding while the shape stays in place. The version is raised again, or the earlier
            // triangles would still be drawn.
            mesh.Triangles = new[] { 0, 2, 1, 0, 3, 2 };
            mesh.Version++;
            Assert.True(Pixels.Brightness(w.Run(1).Pixel(at.X, at.Y)) < 0.02f, "wound the other way it faces away and is culled");
        });
    }

    [Fact]
    public unsafe void An_uploaded_mesh_keeps_only_its_indices_on_the_processor()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            // Declared after the session and so disposed before it, while the window's graphics
            // context still exists to free the buffers in.
            using var cache = new Engine.Desktop.MeshCache(w.Engine.Log);
            var mesh = PrimitiveMeshes.Get(PrimitiveShape.Box)!;
            Assert.True(cache.TryGet(mesh, out var gpu));
            Assert.True(gpu.Vertices == null && gpu.Normals == null && gpu.TexCoords == null && gpu.TexCoords2 == null && gpu.Colors == null,
                "the processor's copy of the vertices is kept");
            Assert.True(gpu.Indices != null, "without its indices raylib would draw the mesh as a triangle list of its vertices");
            // A vertex array id shows that the mesh really was uploaded; the null pointers above
            // would also be found in a mesh that was never filled.
            Assert.True(gpu.VaoId != 0);
        });
    }

    [Fact]
    public void Renderers_outside_the_view_are_skipped_and_one_reaching_into_it_is_drawn()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var box = UnlitBox(w, Color.White);
            MeshRenderer Box(string name, Vector3 at, Vector3 size)
            {
                var go = new GameObject(name);
                go.Transform.Position = at;
                go.Transform.LocalScale = size;
                return go.AddComponent<MeshRenderer>();
            }
            Box("Behind", new Vector3(0, 0, -5), Vector3.One);
            Box("FarLeft", new Vector3(-40, 0, 4), Vector3.One);
            Box("BeyondFar", new Vector3(0, 0, 600), Vector3.One); // the far clip is 500 m
            // Its centre is far out to the left, but its right end reaches into the picture.
            var wide = Box("Wide", new Vector3(-10, -2.5f, 6), new Vector3(24, 0.4f, 0.4f));
            wide.Color = new Color(0, 0, 1);
            var frame = w.Run(2);

            // Five renderers exist: the one from UnlitBox, three out of view and the wide one.
            // Only the first and the last may be drawn.
            Assert.Equal(2, w.Host.DrawnRenderers);
            var at = w.ScreenOf(new Vector3(0, -2.5f, 6));
            Assert.True(Pixels.Distance(frame.Pixel(at.X, at.Y), new Color(0, 0, 1)) < 0.05f, $"the wide box's end is drawn: {frame.Pixel(at.X, at.Y)}");
            _ = box;
        });
    }

    /// <summary>
    /// With black ambient light the middle pixel is lit only if the lamp reaches the box's face at
    /// z = 3, so each case changes the range or the direction and looks for light or darkness
    /// there.
    /// </summary>
    [Fact]
    public void Point_and_spot_lights_reach_within_their_range_and_cone()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var box = UnlitBox(w, Color.Black);
            var lamp = new GameObject("Lamp");
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = 3f;
            lamp.Transform.Position = new Vector3(0, 0, 2.5f);
            Color Centre() => w.Run(2).Pixel(640, 360);

            Assert.True(Pixels.Brightness(Centre()) > 0.3f, "a point light half a metre from the face lights it");
            // The lamp at z = 2.5 is 0.5 m from the face, so a range of 0.45 m just falls short.
            light.Range = 0.45f;
            Assert.True(Pixels.Brightness(Centre()) < 0.02f, "out of range");

            light.Type = LightType.Spot;
            // From z = 1 the face is 2 m away, far inside the range of 10 m, so the cone alone
            // decides the next two checks.
            light.Range = 10f;
            light.SpotAngle = 30f;
            lamp.Transform.Position = new Vector3(0, 0, 1);
            lamp.Transform.Rotation = Quaternion.Identity; // along +Z, at the box
            Assert.True(Pixels.Brightness(Centre()) > 0.3f, "inside the cone");
            // Turned 90 degrees about Y, the lamp points along +X and the box lies well outside
            // its 30 degree cone.
            lamp.Transform.Rotation = MathX.Euler(0, 90, 0);
            Assert.True(Pixels.Brightness(Centre()) < 0.02f, "outside the cone");
            _ = box;
        });
    }

    [Fact]
    public void Bloom_spreads_bright_pixels_beyond_their_edges()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var box = UnlitBox(w, Color.Black);
            box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            box.Color = Color.Black;
            // The white emission is the only light in the picture and lies above the bloom's
            // threshold of 0.5.
            box.Emission = Color.White;
            var bloom = Camera.Main!.GameObject.AddComponent<Bloom>();
            bloom.Threshold = 0.5f;
            bloom.Intensity = 1.5f;
            bloom.BlurSize = 3f;
            bloom.BlurIterations = 3;
            // The box spans 0.25 m to either side and its front face is at z = 3.75, so this point
            // is 0.07 m past the edge and gets light only from the blur.
            var beside = w.ScreenOf(new Vector3(0.32f, 0, 3.75f)); // 12 px beyond the edge

            var glowing = w.Run(2).Pixel(beside.X, beside.Y);
            // The same pixel without bloom is the baseline: it has to be black, or the glow could
            // be the box itself.
            bloom.Enabled = false;
            var plain = w.Run(1).Pixel(beside.X, beside.Y);
            Assert.True(Pixels.Brightness(plain) < 0.02f, $"beside the box without bloom: {plain}");
            Assert.True(Pixels.Brightness(glowing) > 0.05f, $"beside the box with bloom: {glowing}");
        });
    }

    [Fact]
    public void Lines_text_and_particles_are_drawn_in_the_world()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            LineRenderer line = null!;
            TextMesh text = null!;
            ParticleSystem ps = null!;
            w.LoadEmpty(() =>
            {
                new GameObject("Cam").AddComponent<Camera>();
                line = new GameObject("Line").AddComponent<LineRenderer>();
                line.SetPositions(new[] { new Vector3(-3, -1, 6), new Vector3(3, -1, 6) });
                line.Width = 0.1f;
                line.Color = Color.Green;
                var label = new GameObject("Label");
                label.Transform.Position = new Vector3(0, 1, 6);
                text = label.AddComponent<TextMesh>();
                text.Text = "HELLO";
                text.Size = 0.6f;
                text.Color = Color.Red;
                var fx = new GameObject("Fx");
                fx.Transform.Position = new Vector3(-2, 0.5f, 6);
                ps = fx.AddComponent<ParticleSystem>();
                ps.RateOverTime = 0f;
                ps.StartSpeed = 0f;
                ps.StartSize = 0.5f;
                ps.StartColor = Color.Yellow;
                ps.Shape = ParticleShape.Point;
                // Three particles come out at time 0 and no more follow. With no speed and a point
                // as the shape they stay at the emitter, so the pixel to read is known in advance.
                ps.Bursts.Add(new ParticleBurst(0f, 3));
            });
            w.Engine.RenderSettings.Fog = false;
            w.Engine.RenderSettings.BackgroundColor = Color.Black;
            // The world's font is loaded for the first text drawn, not before.
            text.GameObject.SetActive(false);
            w.Run(2);
            Assert.False(w.Host.WorldFontLoaded, "the world's font was loaded with no text to draw");
            text.GameObject.SetActive(true);
            var frame = w.Run(3);
            Assert.True(w.Host.WorldFontLoaded);

            // The line is only 0.1 m wide, so the brightest pixel near the point is taken, in case
            // the exact one misses it.
            var onLine = Pixels.Brightest(frame, w.ScreenOf(new Vector3(1, -1, 6)), 2);
            Assert.True(onLine.G > 0.8f && onLine.R < 0.2f, $"line pixel {onLine}");
            // The search is wider here, because the middle of the word may fall in a gap between
            // the strokes of its letters.
            var onText = Pixels.Brightest(frame, w.ScreenOf(new Vector3(0, 1, 6)), 25);
            Assert.True(onText.R > 0.8f && onText.G < 0.2f, $"text pixel {onText}");
            var onParticle = frame.Pixel(w.ScreenOf(new Vector3(-2, 0.5f, 6)).X, w.ScreenOf(new Vector3(-2, 0.5f, 6)).Y);
            Assert.True(onParticle.R > 0.5f && onParticle.G > 0.5f && onParticle.B < 0.2f, $"particle pixel {onParticle}");

            // A spot away from all three must stay black, so that a picture that is bright
            // everywhere cannot pass.
            var empty = Pixels.Brightest(frame, w.ScreenOf(new Vector3(2, 2, 6)), 10);
            Assert.True(Pixels.Brightness(empty) < 0.02f, $"nothing should be drawn there: {empty}");
        });
    }

    /// <summary>
    /// Writes an 8 by 8 picture of a single colour. Raylib picks the file format by the extension,
    /// and the folder must exist already. The image lives in native memory, which the garbage
    /// collector does not free, so it is unloaded by hand.
    /// </summary>
    private static unsafe void WritePng(string path, byte r, byte g, byte b)
    {
        var image = Raylib_cs.Raylib.GenImageColor(8, 8, new Raylib_cs.Color(r, g, b, (byte)255));
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
