/*
 * Writes a game's weapon content as text: held weapon models, bullets, bullet holes, spark and
 * explosion effects, a weapon list row, a thrown grenade and a hand pose table. Main picks the
 * content folder, then hands each builder's text to its local Write, which saves and counts it.
 * The YAML is joined from plain strings with no serializer, so indentation alone decides which
 * object owns what. GunYaml takes parts and muzzle distance from Model and prints each part
 * through PartYaml, which Bullet uses as well. The builders keep no state between calls, so their
 * order in Main is free, and a rerun overwrites the same files.
 */
using System.Globalization;
using System.Text;

namespace WeaponGen;

/// <summary>
/// Usage: dotnet run --project tools/WeaponGen [-- content-folder]. Every model is built from primitives:
/// a root (rigid body held kinematic while in hand, audio source, the melee capsule), a child
/// "&lt;type&gt;_Gun" with the pick-up collider, a navigation obstacle and the muzzle flash "Fire" at the
/// muzzle, and for guns that throw shells a "BulletParticle". Models point along +Z with the grip at
/// the origin, where the right hand holds them.
/// </summary>
public static class Program
{
    /// <summary>
    /// The invariant culture keeps the decimal separator a dot; under a comma culture 0.07 would
    /// print as 0,07 and split into two entries inside a YAML list. Output is rounded to three
    /// decimals: the grenade pin's 0.003 survives, while a value under 0.0005 would come out as
    /// zero.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string V(float x, float y, float z) => $"[{F(x)}, {F(y)}, {F(z)}]";

    /// <summary>
    /// Pos and Rot are relative to the parent object in the YAML, with Rot in degrees. Pos, Scale
    /// and Color need three elements, as PartYaml indexes them unchecked; a null Rot or Emission
    /// leaves its key out of the output.
    /// </summary>
    private sealed record Part(string Name, string Shape, float[] Pos, float[] Scale, float[] Color, float[]? Rot = null, float[]? Emission = null);

    /// <summary>
    /// The indent is the column of the list dash and has to match the children key the caller has
    /// just written: six spaces inside the _Gun child, ten inside Fire, two under a bullet's root.
    /// The keys after the dash sit two columns deeper so that they belong to the same entry.
    /// </summary>
    private static string PartYaml(Part p, string indent)
    {
        var sb = new StringBuilder();
        sb.Append($"{indent}- name: {p.Name}\n");
        sb.Append($"{indent}  position: {V(p.Pos[0], p.Pos[1], p.Pos[2])}\n");
        if (p.Rot is not null) sb.Append($"{indent}  rotation: {V(p.Rot[0], p.Rot[1], p.Rot[2])}\n");
        sb.Append($"{indent}  scale: {V(p.Scale[0], p.Scale[1], p.Scale[2])}\n");
        sb.Append($"{indent}  components:\n");
        // Emission joins the one-line component mapping right after Color, so it brings its own
        // leading comma; a part without it adds nothing.
        var em = p.Emission is null ? "" : $", Emission: {V(p.Emission[0], p.Emission[1], p.Emission[2])}";
        sb.Append($"{indent}    - {{ type: MeshRenderer, Shape: {p.Shape}, Color: {V(p.Color[0], p.Color[1], p.Color[2])}{em} }}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Parts share these arrays by reference. The readonly keyword guards the fields but not the
    /// elements, so writing into one would recolour each part built from it.
    /// </summary>
    private static readonly float[] Black = [0.1f, 0.1f, 0.11f], Steel = [0.3f, 0.31f, 0.33f], Wood = [0.45f, 0.28f, 0.14f], Olive = [0.3f, 0.34f, 0.2f];

    /// <summary>The parts of each model, the muzzle's distance along +Z and whether it throws shells.</summary>
    private static (Part[] Parts, float Muzzle, bool Shells) Model(string type)
    {
        // The position is the box's centre and the scale its full size, so a box reaches half its
        // size to either side of x, y and z.
        Part B(string n, float x, float y, float z, float sx, float sy, float sz, float[] c) => new(n, "Box", [x, y, z], [sx, sy, sz], c);
        // Note the order: z comes before y. The length goes into the local Y scale, halved for a
        // primitive two units tall, and the 90 degree turn about X lays it along the barrel. The
        // shotgun barrel, centred at 0.3 with length 0.6, gets a Y scale of 0.3 and spans 0 to
        // 0.6, which is why its muzzle value is 0.6. Move or resize a barrel and the muzzle has to
        // follow.
        Part Cyl(string n, float z, float y, float len, float r, float[] c) => new(n, "Cylinder", [0, y, z], [r, len / 2, r], c, [90, 0, 0]);
        switch (type)
        {
            case "BarettaM9":
            case "Deagle":
            {
                // The slide is centred at len / 2 - 0.03, so its back stays at -0.03 and its front
                // ends at len - 0.03, the muzzle returned below. That is 0.21 for the Deagle and
                // 0.17 for the BarettaM9.
                float len = type == "Deagle" ? 0.24f : 0.2f;
                var c = type == "Deagle" ? Steel : Black;
                return ([
                    B("Slide", 0, 0.07f, len / 2 - 0.03f, 0.03f, 0.035f, len, c),
                        B("Grip", 0, 0.015f, -0.01f, 0.028f, 0.1f, 0.035f, Black),
                        B("Guard", 0, 0.035f, 0.035f, 0.01f, 0.02f, 0.05f, Black),
                    ], len - 0.03f, true);
            }
            case "Magnum":
                return ([
                    Cyl("Barrel", 0.12f, 0.075f, 0.18f, 0.022f, Steel),
                    new("Cylinder", "Cylinder", [0, 0.065f, 0.02f], [0.045f, 0.025f, 0.045f], Steel, [90, 0, 0]),
                    B("Frame", 0, 0.065f, 0f, 0.03f, 0.04f, 0.06f, Steel),
                    B("Grip", 0, 0.01f, -0.02f, 0.03f, 0.1f, 0.035f, Wood),
                ], 0.21f, false);
            case "UziPro":
            case "MP5KA4":
                // Both types share this model, although IkData gives them different hand modes.
                // The barrel runs from 0.22 to the muzzle at 0.3.
                return ([
                    B("Body", 0, 0.07f, 0.1f, 0.04f, 0.06f, 0.26f, Black),
                    Cyl("Barrel", 0.26f, 0.075f, 0.08f, 0.012f, Steel),
                    B("Grip", 0, 0.005f, 0.0f, 0.03f, 0.1f, 0.035f, Black),
                    B("Magazine", 0, -0.01f, 0.07f, 0.025f, 0.14f, 0.03f, Steel),
                ], 0.3f, true);
            case "ShotgunM87":
                return ([
                    Cyl("Barrel", 0.3f, 0.09f, 0.6f, 0.018f, Steel),
                    B("Receiver", 0, 0.07f, 0.02f, 0.045f, 0.06f, 0.18f, Black),
                    B("Pump", 0, 0.06f, 0.33f, 0.045f, 0.04f, 0.16f, Wood),
                    B("Stock", 0, 0.04f, -0.2f, 0.04f, 0.08f, 0.28f, Wood),
                    B("Grip", 0, 0.0f, -0.02f, 0.03f, 0.08f, 0.035f, Wood),
                ], 0.6f, true);
            case "GrenadeLauncher":
                return ([
                    Cyl("Tube", 0.18f, 0.09f, 0.4f, 0.055f, Olive),
                    Cyl("Drum", 0.02f, 0.07f, 0.12f, 0.08f, Black),
                    B("Stock", 0, 0.05f, -0.22f, 0.04f, 0.07f, 0.26f, Black),
                    B("Grip", 0, 0.0f, -0.03f, 0.03f, 0.09f, 0.035f, Black),
                    B("ForeGrip", 0, 0.02f, 0.25f, 0.03f, 0.08f, 0.035f, Black),
                ], 0.38f, false);
            // The muzzle value here is the tip of the stick. GunYaml sizes the capsule from it, so
            // it sets the melee reach.
            case "STW25":
                // The melee stick: a steel bar with a taped handle.
                return ([
                    Cyl("Shaft", 0.3f, 0.0f, 0.6f, 0.02f, Steel),
                    Cyl("Tape", -0.02f, 0.0f, 0.16f, 0.024f, Black),
                ], 0.6f, false);
            // With no barrel, 0.05 serves to size the colliders: GunYaml makes both of them 0.15
            // long.
            case "Granade":
                return ([
                    new("Body", "Sphere", [0, 0.04f, 0.02f], [0.07f, 0.08f, 0.07f], Olive),
                    B("Lever", 0, 0.085f, 0.0f, 0.012f, 0.015f, 0.05f, Steel),
                    new("Pin", "Cylinder", [0.02f, 0.09f, 0.025f], [0.02f, 0.003f, 0.02f], Steel),
                ], 0.05f, false);
            // A name without a case of its own also ends up here and gets a black rifle that
            // throws shells, with no error, so a new weapon type needs its own case above unless
            // that model suits it.
            default: // M16, AK47, HKG36C: long rifles
            {
                var c = type == "AK47" ? Wood : Black;
                return ([
                    B("Receiver", 0, 0.07f, 0.06f, 0.045f, 0.07f, 0.3f, Black),
                        Cyl("Barrel", 0.4f, 0.08f, 0.4f, 0.012f, Steel),
                        B("Handguard", 0, 0.075f, 0.32f, 0.05f, 0.05f, 0.22f, c),
                        B("Magazine", 0, -0.01f, 0.12f, 0.03f, 0.14f, 0.06f, type == "AK47" ? Steel : Black),
                        B("Stock", 0, 0.05f, -0.22f, 0.04f, 0.08f, 0.26f, c),
                        B("Grip", 0, 0.0f, -0.02f, 0.03f, 0.08f, 0.035f, Black),
                        B("Sight", 0, 0.12f, 0.05f, 0.01f, 0.03f, 0.1f, Black),
                    ], 0.6f, true);
            }
        }
    }

    /// <summary>
    /// The text is appended top to bottom and nested by indentation, so the order of the steps
    /// matters: the model parts and Fire have to follow the _Gun child's children key, before
    /// BulletParticle steps back out to the root's level.
    /// </summary>
    private static string GunYaml(string type)
    {
        var (parts, muzzle, shells) = Model(type);
        var sb = new StringBuilder();
        sb.Append($"# Held weapon \"Weapon/{type}\". Generated by tools/WeaponGen.\n");
        sb.Append($"name: {type}\n");
        sb.Append("components:\n");
        sb.Append("  - { type: Rigidbody, mass: 2, isKinematic: true }\n");
        sb.Append("  - { type: AudioSource, spatialBlend: 1 }\n");
        // Direction 2 is the Z axis. Centred halfway to the muzzle and 0.1 longer than it, the
        // capsule overshoots by 0.05 at each end: a muzzle of 0.6 gives -0.05 to 0.65. It starts
        // disabled, so it touches nothing until other code enables it.
        sb.Append($"  - {{ type: CapsuleCollider, radius: 0.06, height: {F(muzzle + 0.1f)}, direction: 2, center: {V(0, 0.05f, muzzle / 2)}, isTrigger: true, enabled: false }}\n");
        sb.Append("children:\n");
        sb.Append($"  - name: {type}_Gun\n");
        sb.Append("    components:\n");
        sb.Append("      - { type: AudioSource, spatialBlend: 1 }\n");
        // The same length as the capsule but shifted back by 0.05, so the box ends at the muzzle
        // and reaches 0.1 behind the grip: a muzzle of 0.6 gives -0.1 to 0.6. It also starts
        // disabled.
        sb.Append($"      - {{ type: BoxCollider, size: {V(0.06f, 0.14f, muzzle + 0.1f)}, center: {V(0, 0.05f, muzzle / 2 - 0.05f)}, enabled: false }}\n");
        sb.Append("      - { type: NavMeshObstacle, enabled: false }\n");
        sb.Append("    children:\n");
        foreach (var p in parts) sb.Append(PartYaml(p, "      "));
        // The muzzle flash: a bright star of crossed cards and a short-lived light.
        sb.Append("      - name: Fire\n");
        // Placed 0.05 beyond the muzzle so that the flash sits in front of the barrel instead of
        // inside it.
        sb.Append($"        position: {V(0, 0.075f, muzzle + 0.05f)}\n");
        // Inactive from the start, which keeps the light and the cards below hidden while the
        // weapon is idle; whatever fires the gun has to switch this object on and off.
        sb.Append("        active: false\n");
        sb.Append("        components:\n");
        sb.Append("          - { type: Light, Type: Point, Color: [1, 0.75, 0.35], Intensity: 2.5, Range: 4 }\n");
        sb.Append("        children:\n");
        sb.Append(PartYaml(new("FlashCore", "Sphere", [0, 0, 0.02f], [0.07f, 0.07f, 0.12f], [1f, 0.85f, 0.4f], Emission: [1f, 0.75f, 0.3f]), "          "));
        // This card and the next differ just in their turn about Z, 45 and -45 degrees, and so
        // form an X when seen along the barrel.
        sb.Append(PartYaml(new("FlashCross", "Box", [0, 0, 0.05f], [0.16f, 0.015f, 0.1f], [1f, 0.7f, 0.25f], [0, 0, 45], [1f, 0.6f, 0.2f]), "          "));
        sb.Append(PartYaml(new("FlashCross2", "Box", [0, 0, 0.05f], [0.16f, 0.015f, 0.1f], [1f, 0.7f, 0.25f], [0, 0, -45], [1f, 0.6f, 0.2f]), "          "));
        // Two spaces of indent make BulletParticle a sibling of the _Gun child, so switching that
        // child off leaves the shell emitter alone.
        if (shells)
        {
            sb.Append("  - name: BulletParticle\n");
            sb.Append($"    position: {V(0.03f, 0.09f, 0.05f)}\n");
            // The quarter turn about Y points the emission cone sideways, so that shells leave
            // across the barrel and not along it.
            sb.Append("    rotation: [0, 90, 0]\n");
            sb.Append("    components:\n");
            sb.Append("      - type: ParticleSystem\n");
            // The system plays from the start but with emission off, so no shells appear until
            // other code turns EmissionEnabled on; it doesn't need to start the system as well.
            sb.Append("        Looping: true\n        PlayOnAwake: true\n        EmissionEnabled: false\n");
            sb.Append("        StartLifetime: [0.4, 0.7]\n        StartSpeed: [1.5, 2.5]\n        StartSize: [0.015, 0.02]\n");
            sb.Append("        StartColor: [0.85, 0.65, 0.2, 1]\n        GravityModifier: 1\n        RateOverTime: 10\n");
            sb.Append("        Shape: Cone\n        ShapeAngle: 15\n        ShapeRadius: 0.01\n        SimulationSpace: World\n        MaxParticles: 30\n");
            // Continues the ParticleSystem mapping, so its eight-space indent has to match the
            // keys above. It adds one shell at time zero on top of the steady rate.
            if (type == "ShotgunM87") sb.Append("        Bursts:\n          - { Time: 0, Count: 1 }\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The tracer's centre lies half its length behind the root, so its front end is at the
    /// bullet's own position and the rest trails: a length of 0.5 spans -0.5 to 0. As with Cyl, the
    /// length is halved into the Y scale and laid along Z. The colour is passed twice, as surface
    /// colour and as emission, to make it glow. No collider is written, so the body itself can't
    /// register hits.
    /// </summary>
    private static string Bullet(string name, float speed, float length, float width, float[] color) =>
        $"# Fired bullet \"Weapon/{name}\": a glowing tracer flown for show. Generated by tools/WeaponGen.\n" +
        $"name: {name}\n" +
        "components:\n" +
        "  - { type: Rigidbody, mass: 0.01, useGravity: false }\n" +
        $"  - {{ type: BulletBehavior, Speed: {F(speed)} }}\n" +
        "children:\n" +
        PartYaml(new("Tracer", "Capsule", [0, 0, -length / 2], [width, length / 2, width], color, [90, 0, 0], color), "  ");

    /// <summary>
    /// Without sound the components key is left out altogether. The card is 0.002 thick and centred
    /// at -0.004, so it fills -0.005 to -0.003 and doesn't share a plane with a surface at the
    /// root, which would make the two flicker.
    /// </summary>
    private static string Hole(string name, bool sound) =>
        $"# Bullet hole \"WallHole/{name}\": a thin decal card, textured by the bullet. Generated by tools/WeaponGen.\n" +
        $"name: {name}\n" +
        (sound ? "components:\n  - { type: AudioSource, spatialBlend: 1 }\n" : "") +
        "children:\n" +
        "  - name: Decal\n" +
        "    position: [0, 0, -0.004]\n" +
        "    scale: [0.25, 0.25, 0.002]\n" +
        "    components:\n" +
        "      - { type: MeshRenderer, Shape: Box, Color: [1, 1, 1], Texture: WallHole/WallHole0 }\n";

    /// <summary>
    /// A single burst, since the steady rate is zero. Lifetimes run from half of life up to life,
    /// and speeds from 40 percent of speed up to speed. LifeTime outlasts the longest particle by
    /// half a second: a life of 1.2 gives particles of 0.6 to 1.2 seconds and a LifeTime of 1.7.
    /// Keep count within MaxParticles, 60, or the burst is cut short. The about text follows a YAML
    /// comment sign, so it has to stay on one line.
    /// </summary>
    private static string Sparks(string name, string about, float[] color, int count, float speed, float gravity, float life) =>
        $"# {about} Generated by tools/WeaponGen.\n" +
        $"name: {name}\n" +
        "components:\n" +
        "  - type: ParticleSystem\n" +
        "    Duration: 0.2\n    Looping: false\n" +
        $"    StartLifetime: [{F(life * 0.5f)}, {F(life)}]\n    StartSpeed: [{F(speed * 0.4f)}, {F(speed)}]\n    StartSize: [0.02, 0.05]\n" +
        $"    StartColor: [{F(color[0])}, {F(color[1])}, {F(color[2])}, 1]\n    GravityModifier: {F(gravity)}\n    RateOverTime: 0\n" +
        "    Shape: Cone\n    ShapeAngle: 40\n    ShapeRadius: 0.02\n    SimulationSpace: World\n    Blend: Additive\n    MaxParticles: 60\n" +
        $"    Bursts:\n      - {{ Time: 0, Count: {count} }}\n" +
        $"  - {{ type: AutoLifeParticles, LifeTime: {F(life + 0.5f)} }}\n";

    /// <summary>
    /// The two numbers are independent: radius sets the trigger sphere and, times 1.5, the light's
    /// range, while size scales the fireball's speed, particle size and count and the smoke's
    /// particle size. Debris and FireBurning stay the same for any size. A size of 1.6 gives a
    /// burst of 96; above about 3.3 it would pass the fireball's MaxParticles of 200. FireBurning
    /// loops and nothing written here ends it, so the code that spawns the explosion has to.
    /// </summary>
    private static string Explosion(string name, float radius, float size) =>
        $"# Explosion \"Particles/{name}\": the fireball, smoke and debris, a flash of light, the blast sound and the fire that burns down. Generated by tools/WeaponGen.\n" +
        $"name: {name}\n" +
        "components:\n" +
        "  - { type: AudioSource, spatialBlend: 1, minDistance: 3, maxDistance: 60 }\n" +
        $"  - {{ type: SphereCollider, radius: {F(radius)}, isTrigger: true }}\n" +
        $"  - {{ type: Light, Type: Point, Color: [1, 0.6, 0.25], Intensity: 4, Range: {F(radius * 1.5f)} }}\n" +
        "  - type: ParticleSystem\n" +
        "    Duration: 0.4\n    Looping: false\n" +
        $"    StartLifetime: [0.4, 0.9]\n    StartSpeed: [{F(2 * size)}, {F(6 * size)}]\n    StartSize: [{F(0.5f * size)}, {F(1.3f * size)}]\n" +
        "    StartColor: [1, 0.55, 0.15, 1]\n    StartRotation: [0, 360]\n    GravityModifier: -0.2\n    RateOverTime: 0\n" +
        "    Shape: Sphere\n    ShapeRadius: 0.4\n    SimulationSpace: World\n    Blend: Additive\n    MaxParticles: 200\n" +
        $"    Bursts:\n      - {{ Time: 0, Count: {(int)(60 * size)} }}\n" +
        "children:\n" +
        "  - name: Smoke\n" +
        "    components:\n" +
        "      - type: ParticleSystem\n" +
        "        Duration: 3\n        Looping: false\n" +
        $"        StartLifetime: [2, 4]\n        StartSpeed: [0.5, 1.5]\n        StartSize: [{F(0.8f * size)}, {F(2f * size)}]\n" +
        "        StartColor: [0.12, 0.11, 0.1, 0.7]\n        StartRotation: [0, 360]\n        GravityModifier: -0.08\n        RateOverTime: 20\n" +
        "        Shape: Sphere\n        ShapeRadius: 0.8\n        SimulationSpace: World\n        Blend: Alpha\n        MaxParticles: 200\n" +
        "  - name: Debris\n" +
        "    components:\n" +
        "      - type: ParticleSystem\n" +
        "        Duration: 0.2\n        Looping: false\n" +
        "        StartLifetime: [0.8, 1.6]\n        StartSpeed: [4, 10]\n        StartSize: [0.04, 0.1]\n" +
        "        StartColor: [0.2, 0.18, 0.15, 1]\n        GravityModifier: 1\n        RateOverTime: 0\n" +
        "        Shape: Sphere\n        ShapeRadius: 0.3\n        SimulationSpace: World\n        MaxParticles: 80\n" +
        "        Bursts:\n          - { Time: 0, Count: 50 }\n" +
        "  - name: FireBurning\n" +
        "    components:\n" +
        "      - type: ParticleSystem\n" +
        "        Duration: 8\n        Looping: true\n" +
        "        StartLifetime: [0.5, 1.0]\n        StartSpeed: [0.5, 1.5]\n        StartSize: [0.3, 0.7]\n" +
        "        StartColor: [1, 0.5, 0.1, 1]\n        GravityModifier: -0.3\n        RateOverTime: [10, 14]\n" +
        "        Shape: Cone\n        ShapeAngle: 15\n        ShapeRadius: 0.3\n        SimulationSpace: World\n        Blend: Additive\n        MaxParticles: 120\n";

    /// <summary>
    /// Where anchors are stretched, SizeDelta is added to the anchored size. In the 146 by 64 row,
    /// BGImg takes the upper 70 percent, 44.8 high, less its margins: 140 by 40.8. The count gets
    /// the lower 19.2. Picture and text turn RaycastTarget off so that clicks reach the button
    /// behind them. The colours are quoted because a bare # after a space starts a YAML comment.
    /// </summary>
    private const string Row =
        "# One row of the weapon list: its button, the weapon's picture and rounds. Generated by tools/WeaponGen.\n" +
        "name: WeaponItem\n" +
        "components:\n" +
        "  - type: RectTransform\n    AnchorMin: [0, 1]\n    AnchorMax: [0, 1]\n    Pivot: [0, 1]\n    AnchoredPosition: [0, 0]\n    SizeDelta: [146, 64]\n" +
        "children:\n" +
        "  - name: cmdWeapons\n" +
        "    components:\n" +
        "      - type: RectTransform\n        AnchorMin: [0, 0]\n        AnchorMax: [1, 1]\n        Pivot: [0.5, 0.5]\n        AnchoredPosition: [0, 0]\n        SizeDelta: [0, 0]\n" +
        "      - {type: Image, Color: '#2A3138BF', Sprite: UIItems/Image/UI/ButtonBackground, Type: Sliced}\n" +
        "      - {type: Button}\n" +
        "    children:\n" +
        "      - name: BGImg\n" +
        "        components:\n" +
        "          - type: RectTransform\n            AnchorMin: [0, 0.3]\n            AnchorMax: [1, 1]\n            Pivot: [0.5, 0.5]\n            AnchoredPosition: [0, 0]\n            SizeDelta: [-6, -4]\n" +
        "        children:\n" +
        "          - name: Picture\n" +
        "            components:\n" +
        "              - type: RectTransform\n                AnchorMin: [0, 0]\n                AnchorMax: [1, 1]\n                Pivot: [0.5, 0.5]\n                AnchoredPosition: [0, 0]\n                SizeDelta: [0, 0]\n" +
        "              - {type: Image, Color: '#FFFFFFFF', Sprite: UIItems/Image/Weapon/None, PreserveAspect: true, RaycastTarget: false}\n" +
        "      - name: imgCount\n" +
        "        components:\n" +
        "          - type: RectTransform\n            AnchorMin: [0, 0]\n            AnchorMax: [1, 0.3]\n            Pivot: [0.5, 0.5]\n            AnchoredPosition: [0, 0]\n            SizeDelta: [0, 0]\n" +
        "        children:\n" +
        "          - name: txtCount\n" +
        "            components:\n" +
        "              - type: RectTransform\n                AnchorMin: [0, 0]\n                AnchorMax: [1, 1]\n                Pivot: [0.5, 0.5]\n                AnchoredPosition: [0, 0]\n                SizeDelta: [0, 0]\n" +
        "              - {type: Text, Value: '0/0', FontSize: 13, Color: '#F2D36BFF', Alignment: MiddleCenter, RaycastTarget: false}\n";

    /// <summary>
    /// The thrown grenade, separate from the held model Weapon/Granade and the launched
    /// Weapon/Grenade. The large sphere is a trigger, so the small upright capsule is what collides
    /// physically. A constant can't call PartYaml, so the sizes and colours of Body and Lever
    /// repeat those in Model as literals; change both places together. Dirt is a flat disc that
    /// starts inactive.
    /// </summary>
    private const string GrenadeItem =
        "# Hand grenade \"ItemPrefab/Weapon/GRENADE1\": thrown from the hand, it explodes where it lands. Generated by tools/WeaponGen.\n" +
        "name: GRENADE1\n" +
        "components:\n" +
        "  - { type: Rigidbody, mass: 0.4 }\n" +
        "  - { type: AudioSource, spatialBlend: 1 }\n" +
        "  - { type: SphereCollider, radius: 0.3, isTrigger: true }\n" +
        "  - { type: CapsuleCollider, radius: 0.04, height: 0.1, direction: 1, center: [0, 0.04, 0] }\n" +
        "  - { type: ThrowItemBehavior, itemInfo: { TypeOfItem: Grenade, SpecificIndex: 1 } }\n" +
        "  - { type: ExploderBehaviour, explotionType: MediumExplotion }\n" +
        // Off until the blast, which switches it on for the flash and the spreading scorch ("Dirt").
        "  - { type: Animator, RuntimeAnimatorController: Animator/Explosive, Enabled: false }\n" +
        "children:\n" +
        "  - name: Body\n    position: [0, 0.04, 0]\n    scale: [0.07, 0.08, 0.07]\n    components:\n      - { type: MeshRenderer, Shape: Sphere, Color: [0.3, 0.34, 0.2] }\n" +
        "  - name: Lever\n    position: [0, 0.085, 0]\n    scale: [0.012, 0.015, 0.05]\n    components:\n      - { type: MeshRenderer, Shape: Box, Color: [0.3, 0.31, 0.33] }\n" +
        "  - name: Dirt\n    position: [0, 0.005, 0]\n    scale: [1.6, 0.005, 1.6]\n    active: false\n    components:\n      - { type: MeshRenderer, Shape: Cylinder, Color: [0.06, 0.05, 0.05] }\n";

    /// <summary>The hand poses: hand mode, right and left hand targets in the rig's space, the left hand's
    /// turn, and the shot's eye point in the aim node's space (near the muzzle).</summary>
    private static string IkData()
    {
        // Vectors are ready-made strings with | between the numbers and a dot as decimal mark, so
        // they don't pass through F and no culture affects them. Main has its own list of the same
        // twelve types; a new weapon has to be added to both.
        var rows = new (string Type, int Mode, string R, string L, string LRot, string Eyes)[]
        {
            ("BarettaM9", 1, "-0.05|1.33|0.42", "0.02|1.3|0.4", "0|-60|0", "0|-0.02|0.05"),
            ("Deagle", 1, "-0.05|1.33|0.42", "0.02|1.3|0.4", "0|-60|0", "0|-0.02|0.08"),
            ("UziPro", 1, "-0.05|1.3|0.4", "0.03|1.27|0.42", "0|-60|0", "0|-0.02|0.1"),
            ("Magnum", 1, "-0.05|1.33|0.42", "0.02|1.3|0.4", "0|-60|0", "0|-0.02|0.06"),
            ("M16", 2, "-0.1|1.28|0.25", "0.0|1.28|0.55", "0|-80|-20", "0|-0.05|0.3"),
            ("AK47", 2, "-0.1|1.28|0.25", "0.0|1.28|0.55", "0|-80|-20", "0|-0.05|0.3"),
            ("HKG36C", 2, "-0.1|1.28|0.25", "0.0|1.28|0.55", "0|-80|-20", "0|-0.05|0.3"),
            ("MP5KA4", 2, "-0.1|1.28|0.28", "0.0|1.27|0.5", "0|-80|-20", "0|-0.05|0.28"),
            ("ShotgunM87", 2, "-0.1|1.28|0.25", "0.0|1.26|0.58", "0|-80|-20", "0|-0.05|0.32"),
            ("GrenadeLauncher", 2, "-0.1|1.28|0.25", "0.0|1.24|0.5", "0|-80|-20", "0|-0.05|0.28"),
            ("STW25", 3, "-0.2|1.2|0.35", "0.2|1.15|0.3", "0|0|0", "0|0|0"),
            ("Granade", 3, "-0.2|1.3|0.3", "0.2|1.15|0.3", "0|0|0", "0|0|0"),
        };
        var sb = new StringBuilder();
        // Each record is seven lines: type and mode joined by ¤, the four vectors in the order of
        // the tuple, a fixed 0|0|0, and ∞ as the end mark. M16 thus starts with M16¤2. A reader
        // relies on this order, as the lines carry no labels.
        foreach (var r in rows)
            sb.Append($"{r.Type}¤{r.Mode}\n{r.R}\n{r.L}\n{r.LRot}\n{r.Eyes}\n0|0|0\n∞\n");
        return sb.ToString();
    }

    /// <summary>
    /// Returns 0 when the files are written and 2 when no content folder is found. An I/O error
    /// isn't caught: it ends the run and leaves the files written so far in place.
    /// </summary>
    public static int Main(string[] args)
    {
        var content = args.Length > 0 ? args[0] : Engine.ContentPaths.FindShipped();
        if (content is null)
        {
            Console.Error.WriteLine("WeaponGen: content folder not found; pass it as the first argument");
            return 2;
        }
        int files = 0;
        // Captures content and files from Main, so it can't be used before the null check above.
        // Missing folders are created, which means a mistyped content path yields a new tree and
        // not an error. Existing files are replaced, hand edits included. The text is saved as
        // UTF-8, which the ¤ and ∞ in the pose table depend on.
        void Write(string relative, string text)
        {
            var path = Path.Combine(content, relative.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text.Replace("\r\n", "\n"));
            files++;
        }
        // The type serves as file name, root object name and key into Model, so its spelling has
        // to agree with the cases there.
        foreach (var type in new[] { "BarettaM9", "M16", "AK47", "Deagle", "UziPro", "HKG36C", "MP5KA4", "Magnum", "GrenadeLauncher", "ShotgunM87", "STW25", "Granade" })
            Write($"Weapon/{type}.yaml", GunYaml(type));
        // Here and below, the file name and the name inside the file are passed separately and
        // have to be changed together.
        Write("Weapon/StandartBullet.yaml", Bullet("StandartBullet", 140, 0.5f, 0.012f, [1f, 0.85f, 0.45f]));
        Write("Weapon/ShotgunBullet.yaml", Bullet("ShotgunBullet", 110, 0.35f, 0.02f, [1f, 0.75f, 0.35f]));
        Write("Weapon/Grenade.yaml", Bullet("Grenade", 40, 0.12f, 0.04f, [0.4f, 0.45f, 0.3f]));
        Write("WallHole/WallHolePrefab.yaml", Hole("WallHolePrefab", sound: false));
        Write("WallHole/GlassHolePrefab.yaml", Hole("GlassHolePrefab", sound: false));
        Write("WallHole/MetalHolePrefab.yaml", Hole("MetalHolePrefab", sound: true));
        Write("Particles/StuffSparks.yaml", Sparks("StuffSparks", "Chips knocked off furniture by a bullet.", [0.55f, 0.45f, 0.35f], 14, 3, 1, 0.6f));
        Write("Particles/PaperSparks.yaml", Sparks("PaperSparks", "Paper scraps and dust blown off by a bullet.", [0.9f, 0.9f, 0.85f], 16, 2, 0.2f, 1.2f));
        Write("Particles/ElectricSparks.yaml", Sparks("ElectricSparks", "Blue-white sparks from a shot electric fitting.", [0.6f, 0.8f, 1f], 30, 5, 1, 0.5f));
        Write("Particles/BrickSparks.yaml", Sparks("BrickSparks", "Concrete chips and dust thrown back by a heavy bullet.", [0.65f, 0.6f, 0.55f], 24, 4, 1, 0.8f));
        // The arguments are radius, then size: the big blast reaches 8 against 6, with a light
        // range of 12 against 9, and its fireball is scaled by 1.6.
        Write("Particles/Explosion_Small.yaml", Explosion("Explosion_Small", 6, 1));
        Write("Particles/Explosion_Big.yaml", Explosion("Explosion_Big", 8, 1.6f));
        Write("UIItems/Prefab/WeaponItem.yaml", Row);
        Write("ItemPrefab/Weapon/GRENADE1.yaml", GrenadeItem);
        Write("Files/IKData.txt", IkData());
        Console.WriteLine($"WeaponGen: wrote {files} files under {content}");
        return 0;
    }
}
