/*
 * Takes a still of one scene by walking the live renderers once and writing a single binary file
 * in a fixed order: header, camera, settings, lights, textures, meshes, draws. The walk fills
 * three lists: texture files, meshes, and draws held back as closures, because each draw refers to
 * a texture and a mesh by index and both tables come earlier in the file. Plain renderers share a
 * mesh entry and carry their placement in the draw's matrix, while skinned ones are posed on the
 * spot and split by material into meshes of their own. A reader must take the fields in exactly
 * this order, since nothing but the counts marks where a section ends.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Writes what the game's camera sees of a scene, as the plain peer program bench/RawWindow reads it:
/// the camera, the ambient light, fog, background and glow settings, every light that shines, and every
/// mesh renderer on a layer the camera draws, with its mesh, model matrix and surface. Everything is in
/// raylib's space already (Z mirrored, triangles turned the other way round, matrices transposed), so the
/// peer needs nothing of our engine. A skinned renderer is written as it is posed now, in world space.
/// The layout is the peer's own (see RawWindow's SceneFile); change both together.
/// </summary>
public static class SceneExport
{
    /// <summary>
    /// BinaryWriter puts the low byte first, so the file opens with the bytes 52 44 4B 31, which
    /// read as the four letters.
    /// </summary>
    public const int Magic = 0x314B4452; // "RDK1"

    public static void Write(GameEngine engine, string path)
    {
        // Looked up before the file is created, so a scene without a camera throws and leaves an
        // existing file at the path untouched.
        var camera = Camera.Main ?? throw new InvalidOperationException("the scene has no main camera");
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        WriteCamera(w, camera);
        WriteSettings(w, engine.RenderSettings, camera.GetComponent<Bloom>());
        WriteLights(w, engine);
        var textures = new List<string>();
        var draws = new List<Action<BinaryWriter>>();
        var meshes = new List<Mesh>();
        // Keyed by the mesh object itself: renderers sharing one mesh share one entry, and two
        // meshes with the same content stay apart.
        var meshIndex = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
        int mask = camera.CullingMask;
        var renderers = engine.Live<MeshRenderer>().Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The mask holds one bit per layer: layer 3 is drawn when bit 8 is set.
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r is SkinnedMeshRenderer skinned)
            {
                if (skinned.SharedMesh is { Vertices.Length: > 0 } source) AddSkinned(engine, skinned, source, meshes, draws, textures);
                continue;
            }
            var mesh = r.Mesh ?? PrimitiveMeshes.Get(r.Shape);
            // Triangle corners are written as 16-bit numbers, so a mesh with more than 65535
            // vertices is left out rather than written with wrapped indices.
            if (mesh is null || mesh.Vertices.Length == 0 || mesh.Vertices.Length > ushort.MaxValue) continue;
            if (!meshIndex.TryGetValue(mesh, out int index))
            {
                index = meshes.Count;
                meshes.Add(mesh);
                meshIndex[mesh] = index;
            }
            // A shared material replaces all four of the renderer's own values; they are not
            // mixed.
            var surface = r.SharedMaterial is { } m ? (m.Color, m.EmissionColor, m.Texture, m.TextureScale) : (r.Color, r.Emission, r.Texture, r.TextureScale);
            var tint = engine.Service<LightmapSettings>().Get(r.LightmapIndex) is { } lm && r.LightmapIndex >= 0 ? lm.Tint : (Color?)null;
            // The mirror comes after local-to-world, so vertices stay in local space in the file.
            // A renderer at (2, 0, 5) ends at (2, 0, -5), and the transpose moves that offset from
            // the last row to the last column.
            var model = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix * Matrix4x4.CreateScale(1f, 1f, -1f));
            // Resolved now and not inside the closure: the texture table is written before the
            // closures run, so a name added there would be missing from it.
            int texture = TextureIndex(engine, surface.Item3, textures);
            draws.Add(bw => WriteDraw(bw, index, model, surface.Item1, surface.Item2, texture, surface.Item4, tint));
        }
        w.Write(textures.Count);
        foreach (var t in textures) w.Write(t);
        w.Write(meshes.Count);
        foreach (var m in meshes) WriteMesh(w, m.Vertices, m.Normals.Length == m.Vertices.Length ? m.Normals : null, m.Uv, m.Colors, m.Triangles, 0, m.Triangles.Length);
        w.Write(draws.Count);
        foreach (var d in draws) d(w);
    }

    private static void WriteCamera(BinaryWriter w, Camera camera)
    {
        var t = camera.Transform;
        Write(w, Mirror(t.Position));
        // A point one step ahead of the camera, not a direction.
        Write(w, Mirror(t.Position + t.Forward));
        Write(w, Mirror(t.Up));
        w.Write(Math.Clamp(camera.FieldOfView, 1f, 179f));
        w.Write(MathF.Max(0.001f, camera.NearClip));
        // Keeps the far plane beyond the near one even when the scene sets them equal or swapped.
        w.Write(MathF.Max(camera.NearClip + 0.01f, camera.FarClip));
    }

    private static void WriteSettings(BinaryWriter w, RenderSettings s, Bloom? bloom)
    {
        Write(w, s.AmbientLight);
        Write(w, s.BackgroundColor);
        // 0 is no fog, 1 linear, 2 exponential, and 3 stands for any other mode.
        w.Write(!s.Fog ? 0 : s.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 });
        Write(w, s.FogColor);
        w.Write(s.FogStartDistance);
        w.Write(s.FogEndDistance);
        w.Write(s.FogDensity);
        // Without an active glow the four fields are still written, as zeros, so the section keeps
        // its length.
        bool glow = bloom != null && bloom.IsActiveAndEnabled && bloom.Intensity > 0f;
        w.Write(glow ? bloom!.Threshold : 0f);
        w.Write(glow ? bloom!.Intensity : 0f);
        w.Write(glow ? bloom!.BlurSize : 0f);
        w.Write(glow ? bloom!.BlurIterations : 0);
    }

    private static void WriteLights(BinaryWriter w, GameEngine engine)
    {
        var lights = engine.Live<Light>().Items.Where(l => l.Intensity > 0f).ToList();
        w.Write(lights.Count);
        foreach (var l in lights)
        {
            w.Write(l.Type switch { LightType.Directional => 0, LightType.Point => 1, _ => 2 });
            Write(w, Mirror(l.Transform.Position));
            Write(w, Mirror(Vector3.Normalize(l.Transform.Forward)));
            // Intensity is folded into the colour, so components may exceed 1 and no separate
            // intensity is written.
            Write(w, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity);
            w.Write(MathF.Max(0.01f, l.Range));
            // SpotAngle is the full cone. For 60 degrees the half is 30, giving cosines of about
            // 0.866 for the edge and 0.914 for the inner cone at 24 degrees. Both are written for
            // every light type.
            float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            w.Write(MathF.Cos(half));
            w.Write(MathF.Cos(half * 0.8f));
        }
    }

    /// <summary>One mesh per material slot, in world space as posed now.</summary>
    private static void AddSkinned(GameEngine engine, SkinnedMeshRenderer r, Mesh source, List<Mesh> meshes, List<Action<BinaryWriter>> draws, List<string> textures)
    {
        int n = source.Vertices.Length;
        // Tested on the whole mesh, before the split, so it is skipped even if each part would
        // fit.
        if (n > ushort.MaxValue) return;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        r.SkinInto(positions, normals);
        var posed = new Mesh { Name = source.Name, Vertices = positions, Normals = normals, Uv = source.Uv, Colors = source.Colors, Triangles = source.Triangles };
        // A mesh without slots is treated as one slot covering all its triangles, with an empty
        // material name.
        var subs = source.SubMeshes.Length > 0 ? source.SubMeshes : new[] { new SubMesh("", 0, source.Triangles.Length) };
        foreach (var sub in subs)
        {
            var m = r.GetMaterial(sub.Material);
            var (color, emission, texture, scale) = m is not null ? (m.Color, m.EmissionColor, m.Texture, m.TextureScale) : (r.Color, r.Emission, r.Texture, r.TextureScale);
            // A second layer without a picture of its own is not drawn (it only blends a texture over the first).
            if (color.A <= 0f || (sub.Material.StartsWith("SECOND", StringComparison.Ordinal) && string.IsNullOrEmpty(texture))) continue;
            int index = meshes.Count;
            meshes.Add(Part(posed, sub));
            int tex = TextureIndex(engine, texture, textures);
            // The posed vertices are already in world space, so the matrix has only the Z mirror
            // left to do.
            var identity = Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, 1f, -1f));
            draws.Add(bw => WriteDraw(bw, index, identity, color, emission, tex, scale, null, skinned: true));
        }
    }

    /// <summary>The vertices one material slot uses, as a mesh of its own (a peer re-sends only those each frame).</summary>
    private static Mesh Part(Mesh posed, SubMesh sub)
    {
        // Maps old vertex numbers to new ones in order of first use: corners 7, 2, 9, 9, 2, 4
        // become 0, 1, 2, 2, 1, 3, and the kept vertices are 7, 2, 9, 4.
        var map = new Dictionary<int, int>();
        var triangles = new int[sub.Count];
        for (int i = 0; i < sub.Count; i++)
        {
            int v = posed.Triangles[sub.Start + i];
            if (!map.TryGetValue(v, out int at)) map[v] = at = map.Count;
            triangles[i] = at;
        }
        // Sorted by new number so that position i holds the vertex the triangles call i; a
        // dictionary's own order is not guaranteed.
        var used = map.OrderBy(p => p.Value).Select(p => p.Key).ToArray();
        return new Mesh
        {
            Name = posed.Name,
            Vertices = used.Select(i => posed.Vertices[i]).ToArray(),
            Normals = used.Select(i => posed.Normals[i]).ToArray(),
            Uv = posed.Uv.Length == posed.Vertices.Length ? used.Select(i => posed.Uv[i]).ToArray() : Array.Empty<Vector2>(),
            Colors = posed.Colors.Length == posed.Vertices.Length ? used.Select(i => posed.Colors[i]).ToArray() : Array.Empty<Color>(),
            Triangles = triangles,
        };
    }

    private static int TextureIndex(GameEngine engine, string name, List<string> textures)
    {
        // -1 means no texture, both for an empty name and for one that gives no file. Names that
        // lead to the same file share an index.
        if (string.IsNullOrEmpty(name)) return -1;
        var file = engine.Resources.Load<Texture>(name) is { } t ? t.File : null;
        if (file is null) return -1;
        int at = textures.IndexOf(file);
        if (at >= 0) return at;
        textures.Add(file);
        return textures.Count - 1;
    }

    /// <summary>
    /// The start and count choose which triangles are written; the vertices are written in full
    /// whatever the range.
    /// </summary>
    private static void WriteMesh(BinaryWriter w, Vector3[] v, Vector3[]? normals, Vector2[] uv, Color[] colors, int[] triangles, int start, int count)
    {
        w.Write(v.Length);
        normals ??= FaceNormals(v, triangles);
        for (int i = 0; i < v.Length; i++)
        {
            Write(w, v[i]);
            Write(w, normals[i]);
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            w.Write(t.X);
            w.Write(t.Y);
        }
        // This flag tells the reader whether a colour per vertex follows. Each is packed with red
        // in the low byte, so 1, 2, 3, 4 becomes 0x04030201.
        w.Write(colors.Length == v.Length);
        if (colors.Length == v.Length)
            foreach (var c in colors) w.Write(c.ToBytes() is var (r, g, b, a) ? (uint)(r | g << 8 | b << 16 | a << 24) : 0u);
        w.Write(count / 3);
        for (int i = start; i + 2 < start + count; i += 3)
        {
            // Turned round: the engine's front faces are clockwise, OpenGL's counter-clockwise.
            w.Write((ushort)triangles[i]);
            w.Write((ushort)triangles[i + 2]);
            w.Write((ushort)triangles[i + 1]);
        }
    }

    private static void WriteDraw(BinaryWriter w, int mesh, Matrix4x4 model, Color color, Color emission, int texture, Vector2 scale, Color? tint, bool skinned = false)
    {
        w.Write(mesh);
        w.Write(skinned);
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) w.Write(model[row, col]);
        Write(w, color);
        // Written apart because the Color overload of Write leaves alpha out.
        w.Write(color.A);
        Write(w, emission);
        w.Write(texture);
        w.Write(scale.X);
        w.Write(scale.Y);
        // The flag tells a real white tint from none, as white is written in both cases.
        w.Write(tint is not null);
        Write(w, tint ?? Color.White);
    }

    /// <summary>
    /// The cross product's length grows with the triangle's area, so large faces weigh more in a
    /// shared vertex's normal. A vertex with no face, or whose faces cancel out, gets straight up
    /// instead of a division by zero.
    /// </summary>
    private static Vector3[] FaceNormals(Vector3[] v, int[] t)
    {
        var r = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            r[t[i]] += face;
            r[t[i + 1]] += face;
            r[t[i + 2]] += face;
        }
        for (int i = 0; i < r.Length; i++) r[i] = r[i].LengthSquared() > 0 ? Vector3.Normalize(r[i]) : Vector3.UnitY;
        return r;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, Color c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
    }
}
