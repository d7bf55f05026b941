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
