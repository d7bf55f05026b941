using System.Numerics;
using Engine;

namespace MeshGen;

/// <summary>Bone weights of one vertex while building: any number of bones, reduced to the four
/// strongest when the mesh is made.</summary>
internal sealed class Weights
{
    public readonly Dictionary<string, float> Of = new();

    public Weights Add(string bone, float w)
    {
        if (w <= 0f) return this;
        Of[bone] = Of.GetValueOrDefault(bone) + w;
        return this;
    }

    public static Weights One(string bone) => new Weights().Add(bone, 1f);

    /// <summary>This times (1 - t) plus the other times t.</summary>
    public Weights Mix(Weights other, float t)
    {
        var r = new Weights();
        foreach (var (b, w) in Of) r.Add(b, w * (1f - t));
        foreach (var (b, w) in other.Of) r.Add(b, w * t);
        return r;
    }
}

/// <summary>Collects vertices (position, uv, weights) and triangles per material, then makes an
/// engine mesh weighted to a skeleton.</summary>
internal sealed class PartBuilder
{
    public readonly List<Vector3> Pos = new();
    public readonly List<Vector2> Uv = new();
    public readonly List<Weights> W = new();
    public readonly List<(string Material, List<int> Indices)> Subs = new();

    public int Vertex(Vector3 p, Vector2 uv, Weights w)
    {
        Pos.Add(p);
        Uv.Add(uv);
        W.Add(w);
        return Pos.Count - 1;
    }

    private List<int> Sub(string material)
    {
        foreach (var (m, list) in Subs)
            if (m == material) return list;
        var l = new List<int>();
        Subs.Add((material, l));
        return l;
    }

    /// <summary>Adds a triangle facing away from <paramref name="inside"/> (the engine's front is clockwise
    /// seen from outside: the cross product of its edges points out).</summary>
    public void Tri(string material, int a, int b, int c, Vector3 inside, bool flip = false)
    {
        var n = Vector3.Cross(Pos[b] - Pos[a], Pos[c] - Pos[a]);
        var mid = (Pos[a] + Pos[b] + Pos[c]) / 3f;
        bool outward = Vector3.Dot(n, mid - inside) >= 0f;
        if (outward == flip) (b, c) = (c, b);
        var l = Sub(material);
        l.Add(a);
        l.Add(b);
        l.Add(c);
    }

    /// <summary>Adds a triangle as given (already facing out).</summary>
    public void TriRaw(string material, int a, int b, int c)
    {
        var l = Sub(material);
        l.Add(a);
        l.Add(b);
        l.Add(c);
    }

    /// <summary>Every triangle of a material again, facing the other way (thin shells seen from inside).</summary>
    public void DoubleSide(string material) => _doubleSided.Add(material);

    /// <summary>A second layer on the very same vertices (drawn after the first with a depth test that
    /// lets equal depths through, so it needs no offset and costs no vertices).</summary>
    public void Layer(string from, string to)
    {
        var src = Sub(from).ToArray();
        Sub(to).AddRange(src);
    }

    private readonly HashSet<string> _doubleSided = new();

    public Mesh ToMesh(string name, Skeleton skeleton)
    {
        var mesh = new Mesh { Name = name, Vertices = Pos.ToArray(), Uv = Uv.ToArray() };
        // Normals from the outer faces only: a back face would cancel them.
        mesh.Normals = Normals(mesh.Vertices, Subs.SelectMany(s => s.Indices).ToArray());
        foreach (var (m, list) in Subs)
        {
            if (!_doubleSided.Contains(m)) continue;
            int n = list.Count;
            for (int i = 0; i < n; i += 3)
            {
                list.Add(list[i]);
                list.Add(list[i + 2]);
                list.Add(list[i + 1]);
            }
        }
        var tris = new List<int>();
        var subs = new List<SubMesh>();
        foreach (var (m, list) in Subs)
        {
            if (list.Count == 0) continue;
            subs.Add(new SubMesh(m, tris.Count, list.Count));
            tris.AddRange(list);
        }
        mesh.Triangles = tris.ToArray();
        mesh.SubMeshes = subs.ToArray();

        // Only the bones this part uses, in the skeleton's parent-first order.
        var used = new HashSet<string>();
        foreach (var w in W)
            foreach (var (b, x) in w.Of)
                if (x > 0.001f) used.Add(b);
        var bones = skeleton.Bones.Where(used.Contains).ToList();
        mesh.BoneNames = bones.ToArray();
        mesh.BindPoses = bones.Select(b => Matrix4x4.CreateTranslation(-skeleton[b])).ToArray();
        mesh.BoneWeights = new BoneWeight[Pos.Count];
        for (int i = 0; i < Pos.Count; i++)
        {
            var top = W[i].Of.Where(kv => kv.Value > 0.001f).OrderByDescending(kv => kv.Value).Take(4).ToList();
            if (top.Count == 0) throw new InvalidOperationException($"{name}: vertex {i} has no bone");
            float sum = top.Sum(kv => kv.Value);
            var bw = new BoneWeight();
            for (int k = 0; k < top.Count; k++)
            {
                int bi = bones.IndexOf(top[k].Key);
                float wk = top[k].Value / sum;
                switch (k)
                {
                    case 0: bw.Bone0 = bi; bw.Weight0 = wk; break;
                    case 1: bw.Bone1 = bi; bw.Weight1 = wk; break;
                    case 2: bw.Bone2 = bi; bw.Weight2 = wk; break;
                    default: bw.Bone3 = bi; bw.Weight3 = wk; break;
                }
            }
            mesh.BoneWeights[i] = bw;
        }
        return mesh;
    }

    /// <summary>Smooth normals; vertices at the same place (texture seams) share theirs.</summary>
    public static Vector3[] Normals(Vector3[] v, int[] t)
    {
        var face = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            face[t[i]] += n;
            face[t[i + 1]] += n;
            face[t[i + 2]] += n;
        }
        var welded = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 2000f), (int)MathF.Round(p.Y * 2000f), (int)MathF.Round(p.Z * 2000f));
        for (int i = 0; i < v.Length; i++)
        {
            var k = Key(v[i]);
            welded[k] = welded.GetValueOrDefault(k) + face[i];
        }
        var r = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var n = welded[Key(v[i])];
            r[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        return r;
    }
}
