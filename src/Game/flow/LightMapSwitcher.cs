using Dravik.Manager;

namespace Dravik.LightMap;

/// <summary>
/// The light-map switcher on the optional scene object "LIGHTMAP_SWITCHER": switches the scene between its
/// authored lighting states (normal, emergency, power cut): the baked light maps, the twenty emissive
/// materials, the scene lights, fog, bloom and the ambient light.
/// </summary>
public class LightMapSwitcher : Behaviour
{
    /// <summary>One authored lighting state of the scene.</summary>
    [Serializable]
    public class SceneLightMap
    {
        /// <summary>Matched ignoring letter case.</summary>
        public string LightName = "";

        /// <summary>The ambient light set with this set (the engine's one ambient mode is a colour).</summary>
        public Color LightData = new(0.2f, 0.21f, 0.24f);

        /// <summary>An area-settings text, or "Default" for the current floor's own.</summary>
        public string AreaSetting = "Default";

        /// <summary>The baked light maps, in light-map index order.</summary>
        public LightmapData[] Lightmap = Array.Empty<LightmapData>();

        /// <summary>The scene lights this set controls.</summary>
        public Light[] Lighting = Array.Empty<Light>();

        /// <summary>Intensity of each light, index for index with <see cref="Lighting"/>.</summary>
        public float[] LightingValue = Array.Empty<float>();

        /// <summary>Colour of each light, index for index with <see cref="Lighting"/>.</summary>
        public Color[] LightingColor = Array.Empty<Color>();
    }

    /// <summary>The emissive materials under "Lightmap Material/", in this order.</summary>
    public static readonly string[] MaterialNames =
    {
        "CofeeMachineGLOW", "ComputerServer GLOW", "Desktop PC Scree 1", "Desktop PC Scree 2", "Desktop PC Scree 3",
        "EmergencyLamp", "IDCardLockGlow", "Lamp", "Screen Explorer", "ScreenMap", "ScreenMap 1", "ScreenMap 2",
        "ScreenMap 3", "ScreenScript1", "ScreenScript2", "ScreenScript3", "ScreenScript4", "VendMachineSinglGLOW",
        "VendMaGLOW", "Lamp Yellow",
    };

    /// <summary>The emissive colour table: a material's row (or "Default"), three colours for the columns 0..2,
    /// each "r,g,b" on a 0..255 scale (above 255 glows brighter than white).</summary>
    public static readonly (string Row, string Colours)[] ColourTable =
    {
        ("EmergencyLamp", "0,0,0|655,0,0|0,0,0"),
        ("Lamp Yellow", "0,0,0|0,0,0|242,192,0"),
        ("Lamp", "21,21,21|21,21,21|800,800,800"),
        ("Default", "0,0,0|0,0,0|255,255,255"),
    };

    private const int Columns = 3;

    /// <summary>Index of the set the first development operation switches to.</summary>
    public int SetIndexTest;

    public List<SceneLightMap> sceneLightMap = new();
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public MatString LightMaterial = new(null, null, new List<string>(), new List<Material>());
    [NonSerialized] public readonly IFormatProvider ff = CultureInfo.InvariantCulture;

    protected override void Awake()
    {
        gMgr = FindManager();
        InitializeMaterial();
    }

    private static GameManager? FindManager()
    {
        var go = GameObject.Find("GAMEMANAGER");
        return go == null ? null : go.GetComponent<GameManager>();
    }

    /// <summary>(Re)loads the twenty emissive materials; a missing one leaves an empty slot.</summary>
    public void InitializeMaterial()
    {
        var names = new List<string>();
        var materials = new List<Material>();
        foreach (var name in MaterialNames)
        {
            names.Add(name);
            materials.Add(Engine.Resources.Load<Material>("Lightmap Material/" + name)!);
        }
        LightMaterial.StrMatName = names;
        LightMaterial.MatList = materials;
    }

    /// <summary>Switches to the set named <paramref name="LightMapName"/> (letter case ignored). A negative
    /// <paramref name="LightIndex"/> takes the colour column from the set's position; <paramref name="isToBaked"/>
    /// dims the main light and turns the set's other lights off.</summary>
    public void SetToLightMap(string LightMapName, int LightIndex, bool isToBaked)
    {
        if (LightMaterial.MatList.Count == 0) InitializeMaterial();
        int setIndex = sceneLightMap.FindIndex(s => string.Equals(s.LightName, LightMapName, StringComparison.OrdinalIgnoreCase));
        if (setIndex < 0)
        {
            Log.Warn($"LightMapSwitcher: no light-map set named '{LightMapName}'");
            return;
        }
        var set = sceneLightMap[setIndex];
        if (gMgr == null) gMgr = FindManager();

        var maps = new LightmapData[set.Lightmap.Length];
        for (int i = 0; i < maps.Length; i++) maps[i] = set.Lightmap[i] ?? new LightmapData();

        int column = LightIndex >= 0 ? LightIndex : setIndex;
        if (column >= Columns)
        {
            // The table has three columns; a later set without its own column takes the last one.
            Log.Warn($"LightMapSwitcher: the set '{set.LightName}' has no colour column {column}; column {Columns - 1} is used");
            column = Columns - 1;
        }
        for (int i = 0; i < LightMaterial.MatList.Count; i++)
        {
            var material = LightMaterial.MatList[i];
            if (material is null) continue;
            var colour = MaterialColour(i < LightMaterial.StrMatName.Count ? LightMaterial.StrMatName[i] : material.Name, column);
            if (colour is not { } c) continue;
            if ((material.Shader ?? "").ToUpperInvariant() == "STANDARD") material.EmissionColor = c;
            else material.Color = c;
        }

        for (int i = 0; i < set.Lighting.Length; i++)
        {
            var light = set.Lighting[i];
            if (light == null) continue;
            float value = i < set.LightingValue.Length ? set.LightingValue[i] : light.Intensity;
            if (light.GameObject.Name == "MainLight")
            {
                light.Intensity = isToBaked ? 0.025f : value;
            }
            else if (isToBaked)
            {
                light.GameObject.SetActive(false);
            }
            else
            {
                light.GameObject.SetActive(true);
                light.Intensity = value;
            }
            light.Color = isToBaked ? Color.White : i < set.LightingColor.Length ? set.LightingColor[i] : light.Color;
        }

        Engine.Service<LightmapSettings>().Lightmaps = maps;

        if (gMgr == null) return;
        string area = set.AreaSetting ?? "";
        if (string.Equals(area.Trim(), "Default", StringComparison.OrdinalIgnoreCase))
        {
            var floors = gMgr.GameFloors;
            int at = gMgr.CurrentFloorIndex;
            area = at >= 0 && at < floors.Count ? floors[at].AreaSetting ?? "" : "";
        }
        ApplyArea(area, set);
    }

    private void ApplyArea(string area, SceneLightMap set)
    {
        var fields = area.Split('|');
        float? Number(int i) => i < fields.Length && float.TryParse(fields[i].Trim(), NumberStyles.Float, ff, out var v) ? v : null;
        var rig = GameObject.Find("DKThirdPersonCamera");
        var cameraNode = rig == null ? null : rig.Transform.Find("MainCamera");
        var bloom = cameraNode == null ? null : cameraNode.GameObject.GetComponent<Bloom>();
        if (bloom != null)
        {
            if (Number(1) is { } threshold) bloom.Threshold = threshold;
            if (Number(2) is { } intensity) bloom.Intensity = intensity;
        }
        var settings = Engine.RenderSettings;
        if (Number(0) is { } end) settings.FogEndDistance = end;
        if (fields.Length > 5)
        {
            try
            {
                var c = DKUtils.ConvertColorString(fields[5]);
                settings.FogColor = new Color(c.R, c.G, c.B, 1f);
            }
            catch (FormatException e)
            {
                Log.Warn($"LightMapSwitcher: the fog colour of '{set.LightName}' is damaged: {e.Message}");
            }
        }
        else
        {
            Log.Warn($"LightMapSwitcher: the area settings of '{set.LightName}' have no fog colour ('{area}')");
        }
        settings.AmbientLight = set.LightData;
    }

    /// <summary>The colour of material <paramref name="name"/> in <paramref name="column"/>: its own row, else
    /// "Default"; null when the table text is damaged.</summary>
    public static Color? MaterialColour(string name, int column)
    {
        var row = Array.Find(ColourTable, r => string.Equals(r.Row, name, StringComparison.OrdinalIgnoreCase));
        if (row.Row is null) row = Array.Find(ColourTable, r => r.Row == "Default");
        var cells = row.Colours.Split('|');
        if (column < 0 || column >= cells.Length) return null;
        try
        {
            return DKUtils.ConvertColorString(cells[column]);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Development: the set at <see cref="SetIndexTest"/>, colour column 1, baked.</summary>
    public void Debug00()
    {
        if (SetIndexTest >= 0 && SetIndexTest < sceneLightMap.Count) SetToLightMap(sceneLightMap[SetIndexTest].LightName, 1, isToBaked: true);
    }

    /// <summary>Development: the scene's "AfterLight" set.</summary>
    public void Debug01()
    {
        if (gMgr == null) gMgr = FindManager();
        if (gMgr != null) SetToLightMap(gMgr.SceneID + "AfterLight", -1, isToBaked: false);
    }
}
