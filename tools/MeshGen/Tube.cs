using System.Numerics;

namespace MeshGen;

/// <summary>One cross-section of a tube: centre, the plane's axes and the half sizes along them
/// (<see cref="Rv"/> on the positive side of V, <see cref="RvNeg"/> on the negative), as a superellipse.</summary>
internal readonly record struct Ring(Vector3 Center, Vector3 U, Vector3 V, float Ru, float Rv, float RvNeg, float Exponent = 2f)
{
    public Vector3 Point(float angle, float inflate = 0f)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float e = 2f / Exponent;
        float cu = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e);
        float sv = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), e);
        float rv = s >= 0 ? Rv : RvNeg;
        return Center + U * cu * (Ru + inflate) + V * sv * (rv + inflate);
    }

    public Ring Scaled(float k) => this with { Ru = Ru * k, Rv = Rv * k, RvNeg = RvNeg * k };
}

/// <summary>Options of one tube: which quads to keep (holes and ragged edges), how to map the texture.</summary>
internal sealed class TubeStyle
{
    public string Material = "Body";
    public int Segments = 12;

    /// <summary>Angle of the first vertex (where the texture seam falls).</summary>
    public float StartAngle = -MathF.PI / 2f;

    public bool CapStart, CapEnd;
    /// <summary>Whether to keep a triangle: ring, segment and which half of the quad (0 or 1).</summary>
    public Func<int, int, int, bool>? Keep;

    /// <summary>Texture coordinate of a vertex from its ring index and its fraction around (0..1).</summary>
    public Func<int, float, Vector2> Uv = (r, f) => new Vector2(f, r);

    /// <summary>Outward offset per ring (clothes are the body's rings inflated).</summary>
    public Func<int, float>? Inflate;

    /// <summary>Moves a built point (bumps: breasts, belly, boils), the same for body and clothes.</summary>
    public Func<Vector3, Vector3>? Displace;
}

internal static class Tube
{
    /// <summary>Adds a tube through the rings, weighting each vertex by <paramref name="weights"/>.
    /// Returns, per ring and segment, the vertex index (for callers that stitch extra parts on).</summary>
    public static int[,] Add(PartBuilder b, IReadOnlyList<Ring> rings, TubeStyle st, Func<Vector3, int, Weights> weights)
    {
        int n = rings.Count, seg = st.Segments;
        var idx = new int[n, seg + 1];
        for (int r = 0; r < n; r++)
        {
            float inflate = st.Inflate?.Invoke(r) ?? 0f;
            for (int k = 0; k <= seg; k++)
            {
                float f = k / (float)seg;
                float a = st.StartAngle + f * MathF.Tau;
                var p = rings[r].Point(a, inflate);
                // Weighted by the body's own point under it, so clothes bend exactly as the skin does.
                var under = rings[r].Point(a);
                if (st.Displace is { } d)
                {
                    p = d(p);
                    under = d(under);
                }
                idx[r, k] = b.Vertex(p, st.Uv(r, f), weights(under, r));
            }
        }
        for (int r = 0; r + 1 < n; r++)
        {
            var inside = (rings[r].Center + rings[r + 1].Center) * 0.5f;
            for (int k = 0; k < seg; k++)
            {
                if (st.Keep?.Invoke(r, k, 0) ?? true) b.Tri(st.Material, idx[r, k], idx[r + 1, k], idx[r + 1, k + 1], inside);
                if (st.Keep?.Invoke(r, k, 1) ?? true) b.Tri(st.Material, idx[r, k], idx[r + 1, k + 1], idx[r, k + 1], inside);
            }
        }
        if (st.CapStart && n > 1) Cap(b, rings, st, weights, idx, 0, 1);
        if (st.CapEnd && n > 1) Cap(b, rings, st, weights, idx, n - 1, n - 2);
        return idx;
    }

    private static void Cap(PartBuilder b, IReadOnlyList<Ring> rings, TubeStyle st, Func<Vector3, int, Weights> weights, int[,] idx, int r, int towards)
    {
        var c = rings[r].Center;
        if (st.Displace is { } d) c = d(c);
        int centre = b.Vertex(c, st.Uv(r, 0.5f), weights(c, r));
        var inside = rings[towards].Center;
        for (int k = 0; k < st.Segments; k++) b.Tri(st.Material, centre, idx[r, k], idx[r, k + 1], inside);
    }
}

/// <summary>Smooth steps and a hash noise (no random generator: the output must not change between runs).</summary>
internal static class Mathx
{
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Gauss(float x, float w) => MathF.Exp(-(x / w) * (x / w));

    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Value noise in 0..1, smooth, repeating every <paramref name="period"/> cells along x when given.</summary>
    public static float Noise(float x, float y, int seed, int period = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int Wrap(int v) => period > 0 ? ((v % period) + period) % period : v;
        float a = Hash(Wrap(x0), y0, seed), bb = Hash(Wrap(x0 + 1), y0, seed);
        float c = Hash(Wrap(x0), y0 + 1, seed), d = Hash(Wrap(x0 + 1), y0 + 1, seed);
        return Lerp(Lerp(a, bb, fx), Lerp(c, d, fx), fy);
    }

    public static float Fbm(float x, float y, int seed, int octaves = 4, int period = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Noise(x, y, seed + o * 17, period) * amp;
            norm += amp;
            x *= 2;
            y *= 2;
            period *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Catmull-Rom through rows of a table at <paramref name="x"/> (first column ascending).</summary>
    public static float[] Table(float[][] rows, float x)
    {
        int n = rows.Length, cols = rows[0].Length;
        if (x <= rows[0][0]) return rows[0];
        if (x >= rows[n - 1][0]) return rows[n - 1];
        int i = 0;
        while (i + 1 < n && rows[i + 1][0] < x) i++;
        float t = (x - rows[i][0]) / (rows[i + 1][0] - rows[i][0]);
        var p0 = rows[Math.Max(i - 1, 0)];
        var p1 = rows[i];
        var p2 = rows[i + 1];
        var p3 = rows[Math.Min(i + 2, n - 1)];
        var r = new float[cols];
        for (int c = 0; c < cols; c++)
        {
            float a = p0[c], bb = p1[c], cc = p2[c], d = p3[c];
            r[c] = 0.5f * (2 * bb + (-a + cc) * t + (2 * a - 5 * bb + 4 * cc - d) * t * t + (-a + 3 * bb - 3 * cc + d) * t * t * t);
        }
        r[0] = x;
        return r;
    }
}
