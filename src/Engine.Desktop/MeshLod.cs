using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Coarser triangle lists over a mesh's own vertices, for characters drawn small: the software rasteriser
/// sets up every triangle on the window thread, and a few far characters of thousands of triangles each,
/// most a pixel or two on screen, cost more than the rest of the floor. Edges are collapsed one end onto
/// the other, those that move the surface least first, so flat stretches and small details go before
/// the outline; a coarse list only indexes vertices the mesh already has, so the skinning stays the
/// same. A vertex on an open edge (a face drawn from both sides counting once: a two-sided sleeve's end
/// is open too) or on a seam (another vertex at its place, with other texture coordinates or normal)
/// never moves, so a coat neither opens at its ends nor cracks, and a collapse that would turn a
/// triangle over is not made.
/// </summary>
internal static class MeshLod
{
    /// <summary>Share of an edge's length added to what collapsing it moves the surface.</summary>
    private const float LengthWeight = 0.05f;

    /// <summary>A triangle may turn at most this far (cosine) in one collapse.</summary>
    private const float MinTurnCosine = 0.3f;

    /// <summary>Coarser lists of the <paramref name="parts"/> (each a list of triangles of three, all
    /// over the same vertices): edges collapsed, those that move the surface least first, until at most
    /// <paramref name="keepShare"/> of the triangles are left or the next collapse would move it more
    /// than <paramref name="maxError"/>. The parts are made coarser together, so a layer drawn over
    /// another on the same vertices (a stain over a shirt) stays on it. The same winding; no degenerate
    /// triangle, nor one repeated within a part.</summary>
    public static int[][] Simplify(ReadOnlySpan<Vector3> positions, int[][] parts, float keepShare, float maxError)
    {
        int total = 0;
        foreach (var p in parts) total += p.Length / 3;
        var indices = new int[total * 3];
        var partOf = new int[total];
        int filled = 0;
        for (int p = 0; p < parts.Length; p++)
        {
            int whole = parts[p].Length - parts[p].Length % 3;
            parts[p].AsSpan(0, whole).CopyTo(indices.AsSpan(filled * 3));
            partOf.AsSpan(filled, whole / 3).Fill(p);
            filled += whole / 3;
        }
        int n = positions.Length;
        int count = total;
        var t = new int[count * 3];
        var alive = new bool[count];
        int left = 0;
        for (int i = 0; i < count; i++)
        {
            int a = indices[3 * i], b = indices[3 * i + 1], c = indices[3 * i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n || a == b || b == c || a == c) continue;
            t[3 * i] = a;
            t[3 * i + 1] = b;
            t[3 * i + 2] = c;
            alive[i] = true;
            left++;
        }
        if (left == 0) return parts.Select(_ => Array.Empty<int>()).ToArray();

        var around = new List<int>?[n];
        var edges = new Dictionary<(int, int), int>();
        // A face drawn from both sides (the same corners twice, one of them turned) or twice over is one
        // face for finding open edges: a two-sided sleeve's end is as open as a one-sided one's.
        var faces = new HashSet<(int, int, int)>();
        for (int i = 0; i < count; i++)
        {
            if (!alive[i]) continue;
            int a = t[3 * i], b = t[3 * i + 1], c = t[3 * i + 2];
            bool counted = faces.Add(Sorted(a, b, c));
            for (int k = 0; k < 3; k++)
            {
                int v = t[3 * i + k], w = t[3 * i + (k + 1) % 3];
                (around[v] ??= new List<int>()).Add(i);
                var e = v < w ? (v, w) : (w, v);
                edges[e] = edges.GetValueOrDefault(e) + (counted ? 1 : 0);
            }
        }

        // Seams and open edges stay where they are.
        var locked = new bool[n];
        var at = new Dictionary<Vector3, int>();
        for (int v = 0; v < n; v++)
        {
            if (around[v] is null) continue;
            if (at.TryGetValue(positions[v], out int other))
            {
                locked[v] = true;
                locked[other] = true;
            }
            else
            {
                at[positions[v]] = v;
            }
        }
        foreach (var ((v, w), uses) in edges)
        {
            if (uses != 1) continue;
            locked[v] = true;
            locked[w] = true;
        }

        var queue = new PriorityQueue<(int From, int To), float>();
        foreach (var (v, w) in edges.Keys)
        {
            if (!locked[v]) queue.Enqueue((v, w), Cost(positions, around, alive, t, v, w));
            if (!locked[w]) queue.Enqueue((w, v), Cost(positions, around, alive, t, w, v));
        }

        var gone = new bool[n];
        int target = (int)(left * keepShare);
        while (left > target && queue.TryDequeue(out var edge, out float cost))
        {
            var (u, v) = edge;
            if (gone[u] || gone[v]) continue;
            // The corner's triangles may have changed since the edge was queued.
            float now = Cost(positions, around, alive, t, u, v);
            if (now > cost + 1e-6f)
            {
                queue.Enqueue(edge, now);
                continue;
            }
            if (now > maxError) break;
            var tris = around[u]!;
            bool joined = false, valid = true;
            foreach (int i in tris)
            {
                if (!alive[i]) continue;
                int a = t[3 * i], b = t[3 * i + 1], c = t[3 * i + 2];
                if (a == v || b == v || c == v)
                {
                    joined = true;
                    continue;
                }
                var before = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                var pa = positions[a == u ? v : a];
                var pb = positions[b == u ? v : b];
                var pc = positions[c == u ? v : c];
                var after = Vector3.Cross(pb - pa, pc - pa);
                float lb = before.Length(), la = after.Length();
                if (la <= 1e-12f || lb <= 1e-12f || Vector3.Dot(before, after) < MinTurnCosine * la * lb)
                {
                    valid = false;
                    break;
                }
            }
            if (!joined || !valid) continue;

            var into = around[v]!;
            foreach (int i in tris)
            {
                if (!alive[i]) continue;
                int a = t[3 * i], b = t[3 * i + 1], c = t[3 * i + 2];
                if (a == v || b == v || c == v)
                {
                    alive[i] = false;
                    left--;
                    continue;
                }
                for (int k = 0; k < 3; k++)
                {
                    if (t[3 * i + k] == u) t[3 * i + k] = v;
                }
                into.Add(i);
                for (int k = 0; k < 3; k++)
                {
                    int w = t[3 * i + k];
                    if (w == v) continue;
                    if (!locked[w]) queue.Enqueue((w, v), Cost(positions, around, alive, t, w, v));
                    if (!locked[v]) queue.Enqueue((v, w), Cost(positions, around, alive, t, v, w));
                }
            }
            gone[u] = true;
        }

        var result = parts.Select(_ => new List<int>()).ToArray();
        var seen = new HashSet<(int, int, int, int)>();
        for (int i = 0; i < count; i++)
        {
            if (!alive[i]) continue;
            int a = t[3 * i], b = t[3 * i + 1], c = t[3 * i + 2];
            // One triangle per part and set of corners with its winding, whichever corner comes first.
            var (x, y, z) = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (!seen.Add((partOf[i], x, y, z))) continue;
            result[partOf[i]].Add(a);
            result[partOf[i]].Add(b);
            result[partOf[i]].Add(c);
        }
        return result.Select(r => r.ToArray()).ToArray();
    }

    private static float Cost(ReadOnlySpan<Vector3> positions, List<int>?[] around, bool[] alive, int[] t2, int from, int to)
    {
        // How far the surface at the moving corner shifts off each of its triangles' planes, with a
        // little of the edge's length so that flat stretches lose their short edges first.
        var d = positions[to] - positions[from];
        float worst = 0f;
        foreach (int i in around[from]!)
        {
            if (!alive[i]) continue;
            var p0 = positions[t2[3 * i]];
            var normal = Vector3.Cross(positions[t2[3 * i + 1]] - p0, positions[t2[3 * i + 2]] - p0);
            float l = normal.Length();
            if (l <= 1e-12f) continue;
            worst = MathF.Max(worst, MathF.Abs(Vector3.Dot(normal, d)) / l);
        }
        return worst + LengthWeight * d.Length();
    }

    private static (int, int, int) Sorted(int a, int b, int c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }

    /// <summary>Mean length of the triangles' edges.</summary>
    public static float MeanEdge(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        double total = 0;
        int count = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
            total += Vector3.Distance(positions[a], positions[b]) + Vector3.Distance(positions[b], positions[c]) + Vector3.Distance(positions[c], positions[a]);
            count += 3;
        }
        return count == 0 ? 0f : (float)(total / count);
    }

    /// <summary>Mean area of the triangles.</summary>
    public static float MeanArea(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        double total = 0;
        int count = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
            total += Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).Length() * 0.5f;
            count++;
        }
        return count == 0 ? 0f : (float)(total / count);
    }
}
