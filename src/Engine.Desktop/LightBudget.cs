using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// How many point and spot lights a draw lit per pixel shades. Under software GL every light costs on
/// every pixel a draw covers (a character close to the camera covers a fifth of the screen); past the
/// few strongest, the lamps reaching a small draw add little and vary slowly across it, so the rest are
/// summed once at its centre and added to its ambient light. A wide draw (a ceiling under its lamps)
/// keeps them all: across it a lamp's pool is a shape of its own, not a shade. Window thread only.
/// </summary>
internal sealed class LightBudget
{
    /// <summary>Point and spot lights shaded per pixel in a budgeted draw.</summary>
    public const int LightsPerPixel = 4;

    /// <summary>Largest bounding sphere (metres) whose lights are budgeted.</summary>
    public const float BudgetRadius = 1.5f;

    /// <summary>Share of a lamp's light a surface gets on average when it is not turned to it exactly.</summary>
    public const float FoldedFacing = 0.5f;

    private readonly List<(float Strength, int Index)> _ranked = new();
    private readonly int[] _kept = new int[SceneShader.MaxLights];
    private static readonly Comparison<(float Strength, int Index)> s_strongestFirst = static (a, b) => b.Strength.CompareTo(a.Strength);

    /// <summary>Keeps the <see cref="LightsPerPixel"/> strongest of the draw's point and spot lights
    /// (<paramref name="selected"/> after its <paramref name="directional"/> ones, point lights first;
    /// spot lights are kept before any point light, their cones making sharp patches), in that order, and
    /// returns what the others give at <paramref name="centre"/> (raylib space), to be added to the
    /// draw's ambient light; zero when nothing was left out.</summary>
    public Vector3 Apply(ReadOnlySpan<GpuLight> lights, Span<int> selected, int directional, ref int points, ref int spots, Vector3 centre, float radius)
    {
        int local = points + spots;
        if (local <= LightsPerPixel || radius > BudgetRadius) return Vector3.Zero;
        _ranked.Clear();
        for (int k = directional; k < directional + local; k++)
        {
            var l = lights[selected[k]];
            _ranked.Add((l.Type == 2 ? float.MaxValue : (l.Color.X + l.Color.Y + l.Color.Z) * Attenuation(l, centre), selected[k]));
        }
        _ranked.Sort(s_strongestFirst);
        var folded = Vector3.Zero;
        for (int c = LightsPerPixel; c < _ranked.Count; c++)
        {
            var l = lights[_ranked[c].Index];
            folded += l.Color * (Attenuation(l, centre) * FoldedFacing);
        }
        int n = directional;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = directional; k < directional + local; k++)
            {
                int index = selected[k];
                if ((lights[index].Type == 2) != (pass == 1) || !Kept(index)) continue;
                _kept[n++] = index;
            }
            if (pass == 0) points = n - directional;
        }
        spots = n - directional - points;
        _kept.AsSpan(directional, n - directional).CopyTo(selected[directional..]);
        return folded;
    }

    private bool Kept(int index)
    {
        for (int c = 0; c < LightsPerPixel; c++)
            if (_ranked[c].Index == index) return true;
        return false;
    }

    /// <summary>The scene shader's fall-off of a point light at a point.</summary>
    internal static float Attenuation(in GpuLight l, Vector3 at)
    {
        float x2 = MathF.Min(Vector3.DistanceSquared(l.Position, at) / MathF.Max(l.Range * l.Range, 0.000001f), 1f);
        float window = 1f - x2 * x2;
        return window * window / (1f + 25f * x2);
    }
}
