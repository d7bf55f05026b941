/*
 * Checks that switching light-map sets changes fog, bloom, lamps, material glow and lightmaps
 * together, and that the normal set brings the starting values back. The tests call SetToLightMap
 * on the manager's switcher, or let a story do it, then read the results from the engine's render
 * settings and the scene's own lights and materials. Expected values come either from fixed
 * numbers or from the current floor's area text. Starting values must be read before the first
 * switch, since later checks compare against them.
 */
using System.Globalization;
using Dravik.LightMap;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

public class LightMapTests
{
    /// <summary>
    /// Divides without clamping, so a part may exceed 255 for a glow brighter than white: 800
    /// becomes about 3.14.
    /// </summary>
    private static Color Rgb255(float r, float g, float b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// Compares to three decimals, which absorbs the rounding of the division by 255; alpha is not
    /// compared.
    /// </summary>
    private static void Same(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
    }

    [Fact]
    public void The_emergency_set_and_back_to_normal_restores_the_floors_fog_bloom_and_lamps()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        var switcher = m.lightMapSwitcher!;
        Assert.NotNull(switcher);
        var bloom = GameObject.Find("DKThirdPersonCamera")!.Transform.Find("MainCamera")!.GameObject.GetComponent<Bloom>()!;
        var settings = g.Engine.RenderSettings;
        // The area text is a list separated by bars: field 0 is the fog's end distance, 1 the
        // bloom threshold, 2 the bloom intensity and 5 the fog colour. Reading it here keeps the
        // test right when the floor's numbers change.
        var floorArea = m.GameFloors[m.CurrentFloorIndex].AreaSetting!.Split('|');
        float floorFog = float.Parse(floorArea[0], CultureInfo.InvariantCulture);
        var lamp = GameObject.Find("Floor1_Lobby")!.Transform.Find("GEOMETRY/LIGHTS/Lamp01/Light")!.GameObject.GetComponent<Light>()!;
        var red = GameObject.Find("Floor1_Lobby")!.Transform.Find("GEOMETRY/LIGHTS/EmergencyLamp01/Light")!.GameObject;
        // Read before any switch, because the emergency set brings the lamp to 0 and the last part
        // of the test needs the value to return to.
        float lampIntensity = lamp.Intensity;
        // The load applies the scene's starting set, the normal lighting, which switches every light it lists
        // on at its own value: the red lamps are on but give no light.
        Assert.Equal("DKOfficeLight", m.StartOnLightMap);
        Assert.Equal(0f, red.GetComponent<Light>()!.Intensity);
        var materials = switcher.LightMaterial;
        // MatList and StrMatName run in parallel, so a name's position is its material's index. A
        // name that is not listed gives -1 and the lookup throws, which fails the test.
        Material Mat(string name) => materials.MatList[materials.StrMatName.IndexOf(name)];
        // Slots may be null, so this counts the materials really filled in, not the length of the
        // list.
        Assert.Equal(20, materials.MatList.Count(x => x is not null));

        switcher.SetToLightMap("dkofficeemergency", -1, isToBaked: false); // letter case ignored; position 1 -> column 1
        Assert.Equal(26f, settings.FogEndDistance);
        Same(Rgb255(18, 4, 4), settings.FogColor);
        Assert.Equal((0.6f, 0.9f), (bloom.Threshold, bloom.Intensity));
        Assert.Equal(0f, lamp.Intensity);
        Assert.True(red.ActiveSelf);
        Assert.True(red.GetComponent<Light>()!.Intensity > 1f);
        Same(Rgb255(655, 0, 0), Mat("EmergencyLamp").EmissionColor);
        Same(Rgb255(21, 21, 21), Mat("Lamp").EmissionColor);
        Same(Color.Black, Mat("VendMaGLOW").EmissionColor);
        Assert.Equal(3, g.Engine.Service<LightmapSettings>().Lightmaps.Length);
        var renderer = GameObject.Find("Floor1_Lobby")!.Transform.Find("GEOMETRY/Structure/FloorSlab")!.GameObject.GetComponent<MeshRenderer>()!;
        // The renderer's index must point at an existing lightmap, and the tint of that map must
        // contain red.
        Assert.True(g.Engine.Service<LightmapSettings>().Get(renderer.LightmapIndex)!.Tint.R > 0.1f);
        g.Host.RunSeconds(0.2f); // frames in between keep the set

        switcher.SetToLightMap("DKOfficeLight", -1, isToBaked: false); // "Default": the current floor's own area text
        Assert.Equal(floorFog, settings.FogEndDistance);
        Same(DKUtilsColour(floorArea[5]), settings.FogColor);
        Assert.Equal(float.Parse(floorArea[1], CultureInfo.InvariantCulture), bloom.Threshold);
        Assert.Equal(float.Parse(floorArea[2], CultureInfo.InvariantCulture), bloom.Intensity);
        Assert.Equal(lampIntensity, lamp.Intensity);
        Assert.Equal(0f, red.GetComponent<Light>()!.Intensity);
        Same(Rgb255(800, 800, 800), Mat("Lamp").EmissionColor);
        Same(Rgb255(242, 192, 0), Mat("Lamp Yellow").EmissionColor);
        Same(Color.Black, Mat("EmergencyLamp").EmissionColor);
        Same(Color.White, Mat("VendMaGLOW").EmissionColor);
    }

    private static Color DKUtilsColour(string text) => Dravik.DKUtils.ConvertColorString(text);

    [Fact]
    public void Baked_switches_keep_only_a_dim_main_light_and_unknown_or_late_sets_are_safe()
    {
        using var g = new GameSceneHost();
        var switcher = g.Manager.lightMapSwitcher!;
        var settings = g.Engine.RenderSettings;
        float fog = settings.FogEndDistance;
        var main = GameObject.Find("MainLight")!.GetComponent<Light>()!;
        var lamp = g.Shipped.Resolve("Floor2_Office/GEOMETRY/LIGHTS/Lamp01/Light")!;

        // An unknown name must return without touching the settings; the fog distance serves as
        // the sign of that.
        switcher.SetToLightMap("NoSuchSet", -1, isToBaked: false);
        Assert.Equal(fog, settings.FogEndDistance); // nothing changed

        switcher.SetToLightMap("DKOfficePowerCut", 1, isToBaked: true);
        // With isToBaked true the main light stays on at 0.025 in white, while the lamp's object
        // is switched off. The lamp's colour is checked as well, since it must be reset to white
        // even though the lamp is off.
        Assert.Equal(0.025f, main.Intensity);
        Assert.Equal(Color.White, main.Color);
        Assert.False(lamp.ActiveSelf);
        Assert.Equal(Color.White, lamp.GetComponent<Light>()!.Color);

        // A fourth set with no column of its own takes the last column instead of failing; a "default"
        // area text in other letter case means the floor's own settings too.
        switcher.sceneLightMap.Add(new LightMapSwitcher.SceneLightMap { LightName = "Extra", AreaSetting = "default" });
        switcher.SetToLightMap("Extra", -1, isToBaked: false);
        Assert.Equal(Color.White, switcher.LightMaterial.MatList[0].EmissionColor);
        float floorFog = float.Parse(g.Manager.GameFloors[g.Manager.CurrentFloorIndex].AreaSetting!.Split('|')[0], CultureInfo.InvariantCulture);
        Assert.Equal(floorFog, settings.FogEndDistance);
    }

    [Fact]
    public void The_car_park_starts_on_the_normal_set_and_its_ramp_story_cuts_the_power()
    {
        using var shipped = new ShippedContent();
        // GameSceneHost loads the office only, so this test starts the car park on ShippedContent
        // directly.
        shipped.Host.LoadScene("CarPark");
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<Dravik.Manager.GameManager>()!;
        shipped.Host.RunUntil(() => m.GameIsReady, 10f, "play has begun");
        var log = shipped.Engine.Log;
        var switcher = m.lightMapSwitcher!;
        Assert.NotNull(switcher);
        var lamp = shipped.Resolve("CarPark/CarPark_P1/GEOMETRY/LIGHTS/Lamp01/Light")!.GetComponent<Light>()!;
        var panel = shipped.Resolve("CarPark/CarPark_P1/GEOMETRY/LIGHTS/Lamp01/Panel")!.GetComponent<MeshRenderer>()!;
        var settings = shipped.Engine.RenderSettings;

        // The record's starting set is the car park as built: lamps at their own strength, panels glowing.
        Assert.Equal("DKOfficeLight", m.StartOnLightMap);
        // A set name that finds no match shows up only as a log line, so the log is searched as
        // well.
        Assert.DoesNotContain(log.Lines, l => l.Contains("no light-map set named"));
        // The power cut is judged against this strength: a lamp built at 1 must fall below 0.2.
        float built = lamp.Intensity;
        Assert.True(built > 0.5f, $"the lamp is lit ({built})");
        Assert.NotNull(panel.SharedMaterial);
        Same(Rgb255(800, 800, 800), panel.SharedMaterial!.EmissionColor);
        var ambient = settings.AmbientLight;

        // The ramp's story switches to the power cut: the lamps and their panels barely glow, the air darkens.
        var zone = m.GameFloors[0].SceneFloor!.Find("TARGETPOINTS/TP_CarParkRamp")!;
        // Standing in the zone is what starts the story. The player takes the zone's X and Z but
        // the floor's height, so that the feet are on the ground wherever the zone's centre lies.
        m.DkControl!.Transform.Position = zone.Position with { Y = m.GameFloors[0].SceneFloor!.Position.Y };
        shipped.Host.RunUntil(() => m.gameStory.Find(s => s.MissionID == "DK01_CARPARK")!.MissionComplete, 30f, "the ramp's story ends");
        // Two more frames let the changes made at the story's end take hold before they are read.
        shipped.Host.RunFrames(2);
        Assert.Equal("CarParkPowerCut", m.StartOnLightMap);
        Assert.True(lamp.Intensity < built * 0.2f, $"the lamp is nearly out ({lamp.Intensity} of {built})");
        // The power cut dims the lamp through its intensity and leaves its object on, unlike the
        // baked switch in the office.
        Assert.True(lamp.GameObject.ActiveSelf);
        Same(Rgb255(21, 21, 21), panel.SharedMaterial.EmissionColor);
        Assert.True(settings.AmbientLight.R < ambient.R && settings.AmbientLight.B < ambient.B, "the ambient light darkens");
        Assert.DoesNotContain(log.Lines, l => l.Contains("LightMapSwitcher"));
    }
}
