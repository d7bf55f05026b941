namespace Dravik.LightMap;

/// <summary>The light-map switcher on the optional scene object "LIGHTMAP_SWITCHER".</summary>
public class LightMapSwitcher : Behaviour
{
    /// <summary>Switches to the light-map set <paramref name="LightMapName"/>. The sets come with the lighting work;
    /// until then the request is only logged.</summary>
    public void SetToLightMap(string LightMapName, int LightIndex, bool isToBaked) =>
        Log.Info($"LightMapSwitcher: light-map set '{LightMapName}' requested");
}
