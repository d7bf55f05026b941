namespace Dravik.LightMap;

/// <summary>The light-map switcher on the optional scene object "LIGHTMAP_SWITCHER".</summary>
public class LightMapSwitcher : Behaviour
{
}
