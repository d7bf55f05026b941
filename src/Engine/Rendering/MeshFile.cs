/*
 * Saves a mesh to a binary stream and rebuilds it, with Write and ReadBody as mirror images:
 * nothing in the stream is tagged, so a field added, dropped or reordered in one must change
 * identically in the other. The file overloads open the stream and pass it on. Both directions
 * share small helpers for texts and vectors, while Count checks each length prefix before anything
 * is allocated from it. Reading also checks indices and normalises bone weights, so bad data
 * surfaces as InvalidDataException here rather than later in drawing.
 */
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// The ".mesh" file: a little-endian binary form of <see cref="Mesh"/>, written by tools/MeshGen.
/// Layout: the 8 bytes "DKMESH01"; the name; vertex count, then per vertex position (3 floats),
/// normal (3 floats) and uv (2 floats); sub-mesh count, then per sub-mesh its material name and its
/// triangle indices (count, then 32-bit indices); bone count, then per bone its name and bind pose
/// (16 floats, row by row); when there are bones, per vertex four 16-bit bone indices and four
/// weights; blend-shape count, then per shape its name and its moved vertices (count, then per vertex
/// a 32-bit index and a 3-float offset). Texts are a 16-bit byte length and UTF-8.
/// </summary>
public static class MeshFile
{
    public const string Extension = ".mesh";
    private static readonly byte[] s_magic = "DKMESH01"u8.ToArray();

    // Limits keep a damaged count from asking for gigabytes before the read fails.
    private const int MaxVertices = 1 << 20;
    /// <summary>
    /// Applies to each sub-mesh separately, not to their total.
    /// </summary>
    private const int MaxIndices = 1 << 22;
    private const int MaxBones = 256;
    /// <summary>
    /// Shared by the sub-mesh and blend-shape counts.
    /// </summary>
    private const int MaxItems = 1024;

    public static void Write(Mesh mesh, string file)
    {
        using var stream = File.Create(file);
        Write(mesh, stream);
    }

    /// <summary>
    /// The stream stays open for the caller, who owns it; disposing the writer only flushes it.
    /// </summary>
    public static void Write(Mesh mesh, Stream stream)
    {
        int n = mesh.Vertices.Length;
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(s_magic);
        Text(w, mesh.Name);
        w.Write(n);
        for (int i = 0; i < n; i++)
        {
            V3(w, mesh.Vertices[i]);
            // Normals and UVs may be shorter than the vertex array; the gaps are filled with an up
            // normal and zero UV, because the reader expects all eight floats for each vertex.
            V3(w, i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY);
            var uv = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            w.Write(uv.X);
            w.Write(uv.Y);
        }
        // A mesh without ranges is stored as one unnamed sub-mesh covering all triangles, so it
        // reads back with one entry instead of none.
        var subs = mesh.SubMeshes.Length > 0 ? mesh.SubMeshes : new[] { new SubMesh("", 0, mesh.Triangles.Length) };
        w.Write(subs.Length);
        foreach (var sub in subs)
        {
            Text(w, sub.Material);
            w.Write(sub.Count);
            // Start is not stored. Indices are copied out range by range, and the reader derives
            // new starts from their order.
            for (int i = 0; i < sub.Count; i++) w.Write(mesh.Triangles[sub.Start + i]);
        }
        // IsSkinned guarantees that names, bind poses and weights have matching lengths. Otherwise
        // zero is written, and the weight block must then be absent, as the reader skips it too.
        int bones = mesh.IsSkinned ? mesh.BoneNames.Length : 0;
        w.Write(bones);
        for (int b = 0; b < bones; b++)
        {
            Text(w, mesh.BoneNames[b]);
            var m = mesh.BindPoses[b];
            // Row by row, the same order as the Matrix4x4 constructor arguments in ReadBody.
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 })
                w.Write(f);
        }
        if (bones > 0)
        {
            foreach (var bw in mesh.BoneWeights)
            {
                w.Write((ushort)bw.Bone0);
                w.Write((ushort)bw.Bone1);
                w.Write((ushort)bw.Bone2);
                w.Write((ushort)bw.Bone3);
                w.Write(bw.Weight0);
                w.Write(bw.Weight1);
                w.Write(bw.Weight2);
                w.Write(bw.Weight3);
            }
        }
        w.Write(mesh.BlendShapes.Length);
        foreach (var shape in mesh.BlendShapes)
        {
            Text(w, shape.Name);
            // The count precedes the entries, so moved vertices are counted first. Both loops need
            // the same conditions, or the reader loses its place. Offsets (0,0,0), (0,1,0),
            // (0,0,0) store a count of 1, then index 1 and its three floats.
            int moved = 0;
            for (int i = 0; i < shape.Deltas.Length && i < n; i++)
                if (shape.Deltas[i] != Vector3.Zero) moved++;
            w.Write(moved);
            for (int i = 0; i < shape.Deltas.Length && i < n; i++)
            {
                if (shape.Deltas[i] == Vector3.Zero) continue;
                w.Write(i);
                V3(w, shape.Deltas[i]);
            }
        }
    }

    /// <summary>Reads a mesh file; a damaged one throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static Mesh Read(string file, string name)
    {
        using var stream = File.OpenRead(file);
        return Read(stream, name);
    }

    /// <summary>
    /// Reads from the stream's current position and leaves it open. Running out of data at any
    /// point in ReadBody is reported as InvalidDataException, so callers handle one exception type
    /// for damaged content.
    /// </summary>
    public static Mesh Read(Stream stream, string name)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            return ReadBody(r, name);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the mesh file ends early");
        }
    }

    private static Mesh ReadBody(BinaryReader r, string name)
    {
        // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so a file
        // shorter than the header fails this comparison too.
        if (!r.ReadBytes(s_magic.Length).AsSpan().SequenceEqual(s_magic)) throw new InvalidDataException("not a mesh file (bad header)");
        var mesh = new Mesh { Name = name };
        // The stored name is read only to move past it; the caller's name is the one kept.
        Text(r);
        int n = Count(r, MaxVertices, "vertex");
        mesh.Vertices = new Vector3[n];
        mesh.Normals = new Vector3[n];
        mesh.Uv = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            mesh.Vertices[i] = V3(r);
            mesh.Normals[i] = V3(r);
            mesh.Uv[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
        }
        int subCount = Count(r, MaxItems, "sub-mesh");
        var subs = new SubMesh[subCount];
        var triangles = new List<int>();
        for (int s = 0; s < subCount; s++)
        {
            var material = Text(r);
            int count = Count(r, MaxIndices, "index");
            if (count % 3 != 0) throw new InvalidDataException($"sub-mesh '{material}' has {count} indices, not whole triangles");
            // Ranges are packed end to end in one list: sub-meshes of 6 and 3 indices get starts 0
            // and 6.
            int start = triangles.Count;
            for (int i = 0; i < count; i++)
            {
                int index = r.ReadInt32();
                // The cast turns a negative index into a huge unsigned value, so one comparison
                // rejects both ends of the range.
                if ((uint)index >= (uint)n) throw new InvalidDataException($"sub-mesh '{material}' has index {index} outside its {n} vertices");
                triangles.Add(index);
            }
            subs[s] = new SubMesh(material, start, count);
        }
        mesh.Triangles = triangles.ToArray();
        mesh.SubMeshes = subs;
        int bones = Count(r, MaxBones, "bone");
        mesh.BoneNames = new string[bones];
        mesh.BindPoses = new Matrix4x4[bones];
        for (int b = 0; b < bones; b++)
        {
            mesh.BoneNames[b] = Text(r);
            var f = new float[16];
            for (int i = 0; i < 16; i++) f[i] = r.ReadSingle();
            mesh.BindPoses[b] = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
        }
        if (bones > 0)
        {
            mesh.BoneWeights = new BoneWeight[n];
            for (int i = 0; i < n; i++)
            {
                // Initialisers run in the order written, which is the order the four indices lie
                // in the stream.
                var bw = new BoneWeight { Bone0 = r.ReadUInt16(), Bone1 = r.ReadUInt16(), Bone2 = r.ReadUInt16(), Bone3 = r.ReadUInt16() };
                bw.Weight0 = r.ReadSingle();
                bw.Weight1 = r.ReadSingle();
                bw.Weight2 = r.ReadSingle();
                bw.Weight3 = r.ReadSingle();
                if (bw.Bone0 >= bones || bw.Bone1 >= bones || bw.Bone2 >= bones || bw.Bone3 >= bones)
                    throw new InvalidDataException($"vertex {i} is weighted to a bone outside the {bones} bones");
                float sum = bw.Weight0 + bw.Weight1 + bw.Weight2 + bw.Weight3;
                // Written as a negated comparison so that a NaN sum is rejected as well. The lower
                // bound prevents dividing by zero below; weights 2, 1, 1, 0 sum to 4 and become
                // 0.5, 0.25, 0.25, 0.
                if (!(sum > 1e-6f) || !float.IsFinite(sum)) throw new InvalidDataException($"vertex {i} has no bone weight");
                // Normalised here so a rounding writer cannot shrink or swell the figure.
                bw.Weight0 /= sum;
                bw.Weight1 /= sum;
                bw.Weight2 /= sum;
                bw.Weight3 /= sum;
                mesh.BoneWeights[i] = bw;
            }
        }
        int shapes = Count(r, MaxItems, "blend shape");
        mesh.BlendShapes = new BlendShape[shapes];
        for (int s = 0; s < shapes; s++)
        {
            // Deltas covers every vertex and starts at zero, so vertices the file does not list
            // stay unmoved.
            var shape = new BlendShape { Name = Text(r), Deltas = new Vector3[n] };
            int moved = Count(r, n, "moved vertex");
            for (int i = 0; i < moved; i++)
            {
                int index = r.ReadInt32();
                if ((uint)index >= (uint)n) throw new InvalidDataException($"blend shape '{shape.Name}' moves vertex {index} outside its {n} vertices");
                // Entries may come in any order; if an index repeats, the last offset wins.
                shape.Deltas[index] = V3(r);
            }
            mesh.BlendShapes[s] = shape;
        }
        return mesh;
    }

    /// <summary>
    /// Rejects a negative or oversized count before the caller sizes an array with it; zero and max
    /// itself are accepted.
    /// </summary>
    private static int Count(BinaryReader r, int max, string what)
    {
        int c = r.ReadInt32();
        if (c < 0 || c > max) throw new InvalidDataException($"{what} count {c} is out of range (0..{max})");
        return c;
    }

    private static void Text(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private static string Text(BinaryReader r)
    {
        int len = r.ReadUInt16();
        var bytes = r.ReadBytes(len);
        // A short read does not throw by itself, so it is raised here and Read translates it like
        // any other early end.
        if (bytes.Length != len) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }

    private static void V3(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    /// <summary>
    /// Arguments are evaluated left to right, which matches the X, Y, Z order of the writer.
    /// </summary>
    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
