/*
 * Checks the mesh simplifier by building closed and open meshes in code, asking for about a third
 * of their triangles and inspecting the index lists that come back. Simplify takes one vertex
 * array and a list of index arrays, one per part, and the tests read its result as one index list
 * per part into those same, unmoved vertices. That is why they can look up positions and compare
 * vertex numbers directly. Sphere feeds the volume and layer tests, while the sleeve test lays out
 * its own grid so that it can have rims and a seam.
 */
using System.Numerics;
using Engine.Desktop;

namespace Desktop.Tests;

public class MeshLodTests
{
    /// <summary>A closed sphere of rings and segments, one vertex per place, faces turned outwards.</summary>
    private static (Vector3[] Positions, int[] Indices) Sphere(int rings, int segments)
    {
        // Vertex 0 is the north pole, then come rings - 1 rings of segments vertices, then the
        // south pole. Sphere(24, 32) gives 2 + 23 * 32 = 738 vertices and 2 * 32 * 23 = 1472
        // triangles.
        var p = new List<Vector3> { Vector3.UnitY };
        for (int r = 1; r < rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                p.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)));
            }
        }
        p.Add(-Vector3.UnitY);
        // The modulo closes each ring on its own first vertex, so no position is stored twice:
        // with 32 segments Ring(1, 32) is 1 again, not 33, which starts the second ring.
        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        var t = new List<int>();
        for (int s = 0; s < segments; s++) t.AddRange(new[] { 0, Ring(1, s + 1), Ring(1, s) });
        for (int r = 1; r < rings - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                t.AddRange(new[] { Ring(r, s), Ring(r, s + 1), Ring(r + 1, s) });
                t.AddRange(new[] { Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r + 1, s) });
            }
        }
        int last = p.Count - 1;
        for (int s = 0; s < segments; s++) t.AddRange(new[] { last, Ring(rings - 1, s), Ring(rings - 1, s + 1) });
        return (p.ToArray(), t.ToArray());
    }

    /// <summary>
    /// The cross product is left unnormalised because only its direction matters. A triangle of no
    /// area gives a zero vector, which fails the "&gt; 0" test just as a flipped one does.
    /// </summary>
    private static Vector3 Face(Vector3[] p, int[] t, int i) => Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);

    [Fact]
    public void A_sphere_keeps_its_shape_with_a_third_of_its_triangles()
    {
        var (p, t) = Sphere(24, 32);
        var coarse = MeshLod.Simplify(p, new[] { t }, 0.35f, 0.2f)[0];

        int before = t.Length / 3, after = coarse.Length / 3;
        // The request is for 0.35 of the triangles and the bound is 2/5, which leaves some slack:
        // of 1472, at most 588 may remain.
        Assert.InRange(after, 1, before * 2 / 5);
        var corners = new HashSet<(int, int, int)>();
        for (int i = 0; i < coarse.Length; i += 3)
        {
            // Still facing out, and no triangle twice.
            var centre = (p[coarse[i]] + p[coarse[i + 1]] + p[coarse[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(Face(p, coarse, i), centre) > 0f, $"triangle {i / 3} turned inwards");
            var k = new[] { coarse[i], coarse[i + 1], coarse[i + 2] };
            // Sorting drops both the starting corner and the winding from the key, so a triangle
            // and its mirror image count as a repeat too.
            Array.Sort(k);
            Assert.True(corners.Add((k[0], k[1], k[2])), $"triangle {i / 3} repeated");
        }
        // What is left still encloses the sphere's volume, near enough.
        double volume = 0;
        // Each triangle and the origin span a tetrahedron of signed volume, and over a closed,
        // outward-facing surface these add up to the volume enclosed. A hole or an inward face
        // lowers the sum. With all corners on the unit sphere the full ball, about 4.19, is the
        // upper limit.
        for (int i = 0; i < coarse.Length; i += 3) volume += Vector3.Dot(p[coarse[i]], Vector3.Cross(p[coarse[i + 1]], p[coarse[i + 2]])) / 6.0;
        Assert.InRange(volume, 0.85 * 4.0 / 3.0 * Math.PI, 4.0 / 3.0 * Math.PI);

        // Allowed to move the surface by next to nothing, it leaves the sphere almost as it was.
        Assert.True(MeshLod.Simplify(p, new[] { t }, 0.35f, 1e-5f)[0].Length / 3 > before * 0.9);
    }

    [Fact]
    public void A_two_sided_open_sleeve_keeps_its_ends_and_its_seam()
    {
        // A tube drawn from both sides (each face twice, once turned), open at both ends, with a texture
        // seam: the last column of vertices lies where the first does.
        const int columns = 24, rows = 30;
        var p = new List<Vector3>();
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
            {
                float a = 2f * MathF.PI * c / columns;
                // The seam column copies column 0's position instead of computing it, since the
                // sine of a rounded 2π is not exactly zero and the two columns have to match to
                // the bit.
                p.Add(c == columns ? p[r * (columns + 1)] : new Vector3(MathF.Cos(a) * 0.1f, r * 0.02f, MathF.Sin(a) * 0.1f));
            }
        int V(int r, int c) => r * (columns + 1) + c;
        var t = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = V(r, c), b = V(r, c + 1), d = V(r + 1, c), e = V(r + 1, c + 1);
                t.AddRange(new[] { a, d, b, b, d, e });
                // The same two triangles with their last two corners swapped, which turns them
                // over. Each cell so adds four triangles on the same four vertices.
                t.AddRange(new[] { a, b, d, b, e, d });
            }
        var positions = p.ToArray();
        var coarse = MeshLod.Simplify(positions, new[] { t.ToArray() }, 0.35f, 0.05f)[0];

        Assert.True(coarse.Length < t.Count / 2, "the sleeve was not made coarser");
        var used = coarse.ToHashSet();
        // The count runs to columns inclusive, so both copies of the seam vertex are required on
        // each rim.
        for (int c = 0; c <= columns; c++)
        {
            Assert.Contains(V(0, c), used);
            Assert.Contains(V(rows, c), used);
        }
        for (int r = 0; r <= rows; r++)
        {
            Assert.Contains(V(r, 0), used);
            Assert.Contains(V(r, columns), used);
        }
    }

    [Fact]
    public void A_layer_over_another_on_the_same_vertices_stays_on_it()
    {
        var (p, t) = Sphere(16, 20);
        // The second part repeats the first part's upper half (a stain on a shirt).
        var layer = new List<int>();
        // The sum of the three heights has the sign of the centre's height, so 300 of the 600
        // triangles are taken. Their corners stay in the original order, so the winding matches
        // the first part's.
        for (int i = 0; i < t.Length; i += 3)
            if (p[t[i]].Y + p[t[i + 1]].Y + p[t[i + 2]].Y > 0f) layer.AddRange(t.AsSpan(i, 3).ToArray());

        var coarse = MeshLod.Simplify(p, new[] { t, layer.ToArray() }, 0.35f, 0.2f);

        // An empty layer would pass the loop at the end without checking anything, so something
        // must be left, and less than went in.
        Assert.True(coarse[1].Length > 0 && coarse[1].Length < layer.Count);
        // The same corners with the same winding, whichever corner is named first.
        static (int, int, int) Key(int[] t, int i) =>
            t[i] < t[i + 1] && t[i] < t[i + 2] ? (t[i], t[i + 1], t[i + 2]) : t[i + 1] < t[i + 2] ? (t[i + 1], t[i + 2], t[i]) : (t[i + 2], t[i], t[i + 1]);
        var baseTriangles = new HashSet<(int, int, int)>();
        // Rotating the smallest index to the front keeps the winding: (7, 2, 5) and (5, 7, 2) both
        // become (2, 5, 7), while the turned (7, 5, 2) becomes (2, 7, 5) and does not match.
        for (int i = 0; i < coarse[0].Length; i += 3) baseTriangles.Add(Key(coarse[0], i));
        for (int i = 0; i < coarse[1].Length; i += 3) Assert.Contains(Key(coarse[1], i), baseTriangles);
    }
}
