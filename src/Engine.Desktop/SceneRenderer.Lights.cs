using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Light selection: every directional light, then the point and spot lights that reach a
/// renderer's bounding sphere, nearest first, up to <see cref="SceneShader.MaxLights"/> per draw.</summary>
internal sealed partial class SceneRenderer
{
    private readonly List<GpuLight> _frameLights = new();
    private readonly List<(float Score, int Index)> _candidates = new();
    private readonly int[] _selectedIndex = new int[SceneShader.MaxLights];
    private static readonly Comparison<(float Score, int Index)> s_byScore = static (a, b) => a.Score.CompareTo(b.Score);
    private int _directionalCount;

    private void CollectLights()
    {
        _frameLights.Clear();
        // Directional lights first, so they are never crowded out.
        for (int pass = 0; pass < 2; pass++)
        {
            // An index loop: foreach over the read-only list would box its enumerator every frame.
            var lights = _engine.Live<Light>().Items;
            for (int li = 0; li < lights.Count; li++)
            {
                var light = lights[li];
                bool directional = light.Type == LightType.Directional;
                if (directional != (pass == 0) || light.Intensity <= 0f) continue;
                var t = light.Transform;
                float half = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathX.Deg2Rad;
                _frameLights.Add(new GpuLight
                {
                    Type = light.Type switch { LightType.Directional => 0, LightType.Point => 1, _ => 2 },
                    Position = Convention.Point(t.Position),
                    Direction = Convention.Direction(Vector3.Normalize(t.Forward)),
                    Color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity,
                    Range = MathF.Max(0.01f, light.Range),
                    // The cone softens over its outer fifth.
                    Cone = new Vector2(MathF.Cos(half), MathF.Cos(half * 0.8f)),
                });
            }
            if (pass == 0) _directionalCount = _frameLights.Count;
        }
    }

    /// <summary>Picks the lights for a renderer at <paramref name="centre"/> (raylib space) into
    /// <see cref="_selectedIndex"/>: every directional light, then the nearest point and spot lights
    /// reaching it, point lights before spot lights. Returns how many of each.</summary>
    private (int Directional, int Points, int Spots) SelectLights(Vector3 centre, float radius)
    {
        int n = 0;
        for (int i = 0; i < _directionalCount && n < _selectedIndex.Length; i++) _selectedIndex[n++] = i;
        int directional = n;
        _candidates.Clear();
        for (int i = _directionalCount; i < _frameLights.Count; i++)
        {
            var l = _frameLights[i];
            float d = Vector3.Distance(l.Position, centre) - radius;
            if (d < l.Range) _candidates.Add((d / l.Range, i));
        }
        if (_candidates.Count > 1) _candidates.Sort(s_byScore);
        int chosen = Math.Min(_candidates.Count, _selectedIndex.Length - n);
        for (int c = 0; c < chosen; c++)
            if (_frameLights[_candidates[c].Index].Type != 2) _selectedIndex[n++] = _candidates[c].Index;
        int points = n - directional;
        for (int c = 0; c < chosen; c++)
            if (_frameLights[_candidates[c].Index].Type == 2) _selectedIndex[n++] = _candidates[c].Index;
        return (directional, points, n - directional - points);
    }

    private readonly LightBudget _budget = new();

    /// <summary>See <see cref="LightBudget"/>: the draw's lights past the budget folded into its ambient light.</summary>
    private Vector3 BudgetLights(Vector3 centre, float radius, int directional, ref int points, ref int spots) =>
        _budget.Apply(CollectionsMarshal.AsSpan(_frameLights), _selectedIndex, directional, ref points, ref spots, centre, radius);
}
