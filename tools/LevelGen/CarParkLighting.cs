namespace LevelGen;

// The car park's switcher. The story starts the car park on the building's normal set, "DKOfficeLight" (the
// lamps as they are built), and its ramp story cuts the power: "CarParkPowerCut" leaves the ceiling lamps barely
// glowing, the air a little darker and the fog closer. An arcade stage there dims the lamps to a sodium glow.
// The car park has no baked light maps; the sets drive its lamps and their panels' glow, the ambient light and the fog. A set's place
// in the list picks its column of the emissive colour table (power cut 0, normal 2); the arcade set is always
// switched to with its own column, so it sits between them.
public static class CarParkLighting
{
    public const string PowerCut = "CarParkPowerCut";

    public static Node Switcher(Node carPark)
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
                if (lamp.Child("Panel") is { } panel) GlowsWithLamps(panel);
                lamps.Add(($"{carPark.Name}/{deck.Name}/GEOMETRY/LIGHTS/{lamp.Name}/Light", (float)light.Fields.First(f => f.Field == "Intensity").Value,
                    (Rgb)light.Fields.First(f => f.Field == "Color").Value));
            }
        }
        var refs = lamps.Select(l => (object)new Ref(l.Path)).ToArray();

        Map Set(string name, Rgb ambient, string area, Func<float, float> intensity, Func<Rgb, Rgb> colour) => new(
            ("LightName", name),
            ("LightData", ambient),
            ("AreaSetting", area),
            ("Lightmap", Array.Empty<object>()),
            ("Lighting", refs),
            ("LightingValue", lamps.Select(l => (object)intensity(l.Intensity)).ToArray()),
            ("LightingColor", lamps.Select(l => (object)colour(l.Color)).ToArray()));

        // Area text as the floors write theirs: fog end | bloom threshold | bloom intensity | blur | passes | fog r,g,b.
        var powerCut = Set(PowerCut, new Rgb(0.075f, 0.078f, 0.095f), "18|0.8|0.5|2.5|2|6,6,8", i => i * 0.1f, _ => new Rgb(0.55f, 0.6f, 0.8f));
        var arcade = Set(Lighting.Arcade, new Rgb(0.12f, 0.11f, 0.13f), "Default", i => i * 0.8f, _ => new Rgb(1f, 0.78f, 0.5f));
        var normal = Set(Lighting.Normal, new Rgb(0.18f, 0.19f, 0.21f), "Default", i => i, c => c);

        var switcher = new Node("LIGHTMAP_SWITCHER");
        switcher.With("LightMapSwitcher", ("SetIndexTest", 0), ("sceneLightMap", new object[] { powerCut, arcade, normal }));
        return switcher;
    }

    // The lamp panels glow with the building's shared lamp material, so a switch darkens them with their lights
    // rather than leaving them shining through a power cut. Their own colour stays for the map pictures.
    private static void GlowsWithLamps(Node panel)
    {
        int at = panel.Components.FindIndex(c => c.Type == "MeshRenderer");
        if (at < 0) return;
        var old = panel.Components[at];
        if (old.Fields.Any(f => f.Field == "SharedMaterial")) return;
        panel.Components[at] = old with { Fields = old.Fields.Where(f => f.Field != "Emission").Append(("SharedMaterial", (object)"Lightmap Material/Lamp")).ToArray() };
    }
}
