/*
 * Loads a binary scene file into plain data in one forward pass. Read checks the leading number,
 * then takes the camera, fog and glow settings and four counted lists: lights, textures, meshes
 * and draws. ReadMesh and V3 advance the same reader, so the order and width of the read calls are
 * the format itself. Moving or resizing one read shifts every value after it.
 */
using System.Numerics;

namespace RawWindow;

/// <summary>A scene as the window benchmark wrote it (bench/Bench/SceneExport.cs): raylib's space throughout.</summary>
internal sealed class SceneFile
{
    public const int Magic = 0x314B4452;

    public Vector3 Eye, Target, Up;
    public float FovY, Near, Far;
    public Vector3 Ambient, Background, FogColor;
    public int FogMode;
    public float FogStart, FogEnd, FogDensity;
    public float GlowThreshold, GlowIntensity, GlowSize;
    public int GlowIterations;
    public readonly List<LightData> Lights = new();
    public readonly List<string> Textures = new();
    public readonly List<MeshData> Meshes = new();
    public readonly List<DrawData> Draws = new();

    public sealed record LightData(int Type, Vector3 Position, Vector3 Direction, Vector3 Color, float Range, Vector2 Cone);

    public sealed class MeshData
    {
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public Vector2[] Uv = Array.Empty<Vector2>();
        /// <summary>
        /// Null when the mesh's flag in the file is false, otherwise one entry per position.
        /// </summary>
        public uint[]? Colors;
        public ushort[] Indices = Array.Empty<ushort>();
    }

    public sealed record DrawData(int Mesh, bool Skinned, Matrix4x4 Model, Vector4 Color, Vector3 Emission, int Texture, Vector2 UvScale, Vector3? Tint);

    /// <summary>
    /// Returns a scene only once the last draw is read: a file that ends early throws
    /// EndOfStreamException, and the reader closes the file either way.
    /// </summary>
    public static SceneFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // Checked before anything else, so that a foreign file's bytes are not taken for counts.
        if (r.ReadInt32() != Magic) throw new InvalidDataException($"{path} is not a scene the window benchmark wrote");
        // Initializers run in written order, which must stay the file's order: FogMode is read
        // before FogColor, unlike the field declarations.
        var s = new SceneFile
        {
            Eye = V3(r),
            Target = V3(r),
            Up = V3(r),
            FovY = r.ReadSingle(),
            Near = r.ReadSingle(),
            Far = r.ReadSingle(),
            Ambient = V3(r),
            Background = V3(r),
            FogMode = r.ReadInt32(),
            FogColor = V3(r),
            FogStart = r.ReadSingle(),
            FogEnd = r.ReadSingle(),
            FogDensity = r.ReadSingle(),
            GlowThreshold = r.ReadSingle(),
            GlowIntensity = r.ReadSingle(),
            GlowSize = r.ReadSingle(),
            GlowIterations = r.ReadInt32(),
        };
        int lights = r.ReadInt32();
        // Arguments are evaluated left to right, so the record's parameter order is also the file
        // order; a light takes 52 bytes.
        for (int i = 0; i < lights; i++)
            s.Lights.Add(new LightData(r.ReadInt32(), V3(r), V3(r), V3(r), r.ReadSingle(), new Vector2(r.ReadSingle(), r.ReadSingle())));
        int textures = r.ReadInt32();
        for (int i = 0; i < textures; i++) s.Textures.Add(r.ReadString());
        int meshes = r.ReadInt32();
        for (int i = 0; i < meshes; i++) s.Meshes.Add(ReadMesh(r));
        int draws = r.ReadInt32();
        for (int i = 0; i < draws; i++)
        {
            int mesh = r.ReadInt32();
            bool skinned = r.ReadBoolean();
            var m = new Matrix4x4();
            // Row by row: the fifth float lands in m[1, 0].
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
            var color = new Vector4(V3(r), r.ReadSingle());
            var emission = V3(r);
            int texture = r.ReadInt32();
            var scale = new Vector2(r.ReadSingle(), r.ReadSingle());
            bool hasTint = r.ReadBoolean();
            // Read even when hasTint is false, because its 12 bytes are there regardless; skipping
            // them would misalign the next draw.
            var tint = V3(r);
            s.Draws.Add(new DrawData(mesh, skinned, m, color, emission, texture, scale, hasTint ? tint : null));
        }
        return s;
    }

    private static MeshData ReadMesh(BinaryReader r)
    {
        int n = r.ReadInt32();
        var m = new MeshData { Positions = new Vector3[n], Normals = new Vector3[n], Uv = new Vector2[n] };
        // Vertices are interleaved, 32 bytes each: position, normal, then UV.
        for (int i = 0; i < n; i++)
        {
            m.Positions[i] = V3(r);
            m.Normals[i] = V3(r);
            m.Uv[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
        }
        // Colours follow as a block of their own after the last vertex.
        if (r.ReadBoolean())
        {
            m.Colors = new uint[n];
            for (int i = 0; i < n; i++) m.Colors[i] = r.ReadUInt32();
        }
        // Counts triangles, not indices: 2 gives 6 indices.
        int tris = r.ReadInt32();
        m.Indices = new ushort[tris * 3];
        for (int i = 0; i < m.Indices.Length; i++) m.Indices[i] = r.ReadUInt16();
        return m;
    }

    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
