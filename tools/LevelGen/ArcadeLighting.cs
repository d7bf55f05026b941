namespace LevelGen;

// The arcade stages' light-map set, "ArcadeLight": the office after dark, held by its lamps. The game
// switches to it when an arcade run starts, with the normal set's colour column (lamps bright, screens on,
// emergency lamps dark); the rooms are dimmer than by day and the lamps a little warmer, each floor keeping its own fog.
public static partial class Lighting
{
    public const string Arcade = "ArcadeLight";

    private static Map ArcadeSet(object[] refs, float sun, Func<float, Func<float, float>, float, object[]> values,
        Func<Rgb, Func<Rgb, Rgb>, object[]> colours, Func<Rgb, object[]> tints) =>
        new(
            ("LightName", Arcade),
            ("LightData", new Rgb(0.12f, 0.11f, 0.16f)),
            ("AreaSetting", "Default"),
            ("Lightmap", tints(new Rgb(0.13f, 0.12f, 0.17f))),
            ("Lighting", refs),
            ("LightingValue", values(sun * 0.3f, i => i * 0.85f, 0f)),
            ("LightingColor", colours(new Rgb(0.45f, 0.42f, 0.7f), c => new Rgb(Math.Min(1f, c.R * 1.02f), c.G * 0.95f, c.B * 0.85f))));
}

// The car park's switcher holds the arcade set alone: the story plays the car park as it is built, and an
// arcade stage there dims its ceiling lamps to a sodium glow.
public static class CarParkLighting
{
    public static Node ArcadeSwitcher(Node carPark)
    {
        var lamps = new List<(string Path, float Intensity, Rgb Color)>();
        foreach (var deck in carPark.Children)
        {
            var lights = deck.Child("GEOMETRY")?.Child("LIGHTS");
            if (lights is null) continue;
            foreach (var lamp in lights.Children)
            {
                var light = lamp.Child("Light")?.Components.FirstOrDefault(c => c.Type == "Light");
                if (light is null) continue;
                lamps.Add(($"{carPark.Name}/{deck.Name}/GEOMETRY/LIGHTS/{lamp.Name}/Light", (float)light.Fields.First(f => f.Field == "Intensity").Value,
                    (Rgb)light.Fields.First(f => f.Field == "Color").Value));
            }
        }
        var arcade = new Map(
            ("LightName", Lighting.Arcade),
            ("LightData", new Rgb(0.12f, 0.11f, 0.13f)),
            ("AreaSetting", "Default"),
            ("Lightmap", Array.Empty<object>()),
            ("Lighting", lamps.Select(l => (object)new Ref(l.Path)).ToArray()),
            ("LightingValue", lamps.Select(l => (object)(l.Intensity * 0.8f)).ToArray()),
            ("LightingColor", lamps.Select(_ => (object)new Rgb(1f, 0.78f, 0.5f)).ToArray()));
        var switcher = new Node("LIGHTMAP_SWITCHER");
        switcher.With("LightMapSwitcher", ("SetIndexTest", 0), ("sceneLightMap", new object[] { arcade }));
        return switcher;
    }
}
