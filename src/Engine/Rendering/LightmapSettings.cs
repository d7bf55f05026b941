namespace Engine;

/// <summary>
/// The scene's current light-map set, one per engine (<c>engine.Service&lt;LightmapSettings&gt;()</c>
/// or <see cref="Current"/>). A renderer whose <see cref="MeshRenderer.LightmapIndex"/> names an entry
/// of <see cref="Lightmaps"/> takes its baked light from that entry instead of the ambient light;
/// real-time lights still add to it. Replacing the array switches the whole set at once.
/// </summary>
public sealed class LightmapSettings
{
    private LightmapData[] _lightmaps = Array.Empty<LightmapData>();

    public static LightmapSettings Current => GameEngine.Current.Service<LightmapSettings>();

    public LightmapData[] Lightmaps
    {
        get => _lightmaps;
        set
        {
            _lightmaps = value ?? Array.Empty<LightmapData>();
            Version++;
        }
    }

    /// <summary>Bumped on every replacement of <see cref="Lightmaps"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The entry at <paramref name="index"/>, or null when the index is outside the set.</summary>
    public LightmapData? Get(int index) => index >= 0 && index < _lightmaps.Length ? _lightmaps[index] : null;
}
