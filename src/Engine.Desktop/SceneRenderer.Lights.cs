using System.Numerics;

namespace Engine.Desktop;

/// <summary>Light selection: every directional light, then the point and spot lights that reach a
/// renderer's bounding sphere, nearest first, up to <see cref="SceneShader.MaxLights"/> per draw.</summary>
internal sealed partial class SceneRenderer
{
    private readonly List<GpuLight> _frameLights = new();
    private readonly List<(float Score, int Index)> _candidates = new();
    private readonly GpuLight[] _selected = new GpuLight[SceneShader.MaxLights];
    private readonly int[] _selectedIndex = new int[SceneShader.MaxLights];
    private readonly int[] _lastIndex = new int[SceneShader.MaxLights];
    private int _lastCount = -1;
    private int _directionalCount;

    private void CollectLights()
    {
        _frameLights.Clear();
        _lastCount = -1;
        // Directional lights first, so they are never crowded out.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var light in _engine.Live<Light>().Items)
            {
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

    /// <summary>Picks the lights for a renderer at <paramref name="centre"/> (raylib space) and sends
    /// them to the shader when they differ from the previous draw's.</summary>
    private void SelectLights(Vector3 centre, float radius)
    {
        int n = 0;
        for (int i = 0; i < _directionalCount && n < _selected.Length; i++) _selectedIndex[n++] = i;
        _candidates.Clear();
        for (int i = _directionalCount; i < _frameLights.Count; i++)
        {
            var l = _frameLights[i];
            float d = Vector3.Distance(l.Position, centre) - radius;
            if (d < l.Range) _candidates.Add((d / l.Range, i));
        }
        if (_candidates.Count > 1) _candidates.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        foreach (var (_, index) in _candidates)
        {
            if (n == _selected.Length) break;
            _selectedIndex[n++] = index;
        }
        if (n == _lastCount && _selectedIndex.AsSpan(0, n).SequenceEqual(_lastIndex.AsSpan(0, n))) return;
        for (int i = 0; i < n; i++) _selected[i] = _frameLights[_selectedIndex[i]];
        _shader.SetLights(_selected.AsSpan(0, n));
        _selectedIndex.AsSpan(0, n).CopyTo(_lastIndex);
        _lastCount = n;
    }
}
