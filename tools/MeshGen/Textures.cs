/*
 * Paints each texture as a function from (u, v) to a colour, which Write samples once per pixel
 * and saves as a PNG under the content folder. WriteAll is the entry point and pairs each file
 * name with its painter. Skins go through SkinAt, which splits the atlas between Face, a plain
 * strip and BodySkin; these start from SkinBase and lay Rot over it for zombies. Painters build up
 * colour in layers, so a later blend covers an earlier one and the order of statements matters.
 * Noise comes from Mathx with fixed seeds and no random generator.
 */
using System.Numerics;
using static MeshGen.Mathx;

namespace MeshGen;

/// <summary>
/// The textures, painted by code: skin atlases (the head's left half mapped by direction from the
/// head's centre, the body's right half by tube), eyes, fabrics, hair strands, leather, and the
/// second layers (blood, dirt) whose alpha cuts them out.
/// </summary>
internal static class Textures
{
    /// <summary>
    /// Tone is the base colour and Rot the colour that the blotches blend towards. Veins scales the
    /// strength of the veins, while Wounds both widens the wounds and strengthens them. The human
    /// skins leave all three of the latter at zero because they are not read when neither Zombie
    /// nor Parasite is set. Seed is offset by a different amount for each layer.
    /// </summary>
    private sealed record Skin(Vector3 Tone, bool Zombie, int Seed, Vector3 Rot, float Veins, float Wounds, bool Parasite = false);

    public static void WriteAll()
    {
        // These names become file paths and are also what the scene's materials refer to, so
        // renaming one means changing SceneGen as well.
        var skins = new (string Name, Skin S)[]
        {
            ("Body/Skin01", new(new(0.93f, 0.76f, 0.64f), false, 1, default, 0, 0)),
            ("Body/Skin02", new(new(0.80f, 0.60f, 0.45f), false, 2, default, 0, 0)),
            ("Body/Skin03", new(new(0.58f, 0.40f, 0.28f), false, 3, default, 0, 0)),
            ("Body/Skin04", new(new(0.38f, 0.25f, 0.18f), false, 4, default, 0, 0)),
            ("Body/Zombie01", new(new(0.60f, 0.66f, 0.52f), true, 11, new(0.42f, 0.46f, 0.30f), 0.5f, 0.5f)),
            ("Body/Zombie02", new(new(0.70f, 0.72f, 0.74f), true, 12, new(0.50f, 0.46f, 0.56f), 1f, 0.35f)),
            ("Body/Zombie03", new(new(0.50f, 0.47f, 0.36f), true, 13, new(0.34f, 0.30f, 0.20f), 0.6f, 1f)),
            ("Body/ALLRACE/ZombieParasite", new(new(0.62f, 0.42f, 0.40f), true, 14, new(0.48f, 0.3f, 0.3f), 1f, 0.3f, Parasite: true)),
        };
        foreach (var (name, s) in skins) Write(name, 512, 512, (u, v) => SkinAt(s, u, v));

        Write("Eyes/Human01", 128, 128, (u, v) => Eye(u, v, new(0.36f, 0.22f, 0.1f), new(0.96f, 0.94f, 0.9f), 0.25f, 0.09f, 0f));
        Write("Eyes/Human02", 128, 128, (u, v) => Eye(u, v, new(0.28f, 0.45f, 0.62f), new(0.96f, 0.95f, 0.93f), 0.25f, 0.085f, 0f));
        Write("Eyes/Zombie01", 128, 128, (u, v) => Eye(u, v, new(0.78f, 0.8f, 0.74f), new(0.86f, 0.84f, 0.66f), 0.2f, 0f, 0.6f));
        Write("Eyes/Zombie02", 128, 128, (u, v) => Eye(u, v, new(0.85f, 0.7f, 0.2f), new(0.78f, 0.3f, 0.26f), 0.19f, 0.03f, 1f));

        Write("Clothes/Cloth01", 256, 256, Denim);
        Write("Clothes/Cloth02", 256, 256, Jersey);
        Write("Clothes/Cloth03", 256, 256, Plaid);
        Write("Clothes/Cloth04", 256, 256, Canvas);
        Write("Clothes/Cloth05", 256, 256, Suit);
        Write("Clothes/Cloth06", 256, 256, Stripes);
        Write("Clothes/Leather01", 256, 256, Leather);
        Write("Clothes/Blood01", 256, 256, Blood);
        Write("Clothes/Dirt01", 256, 256, Dirt);
        Write("Hair/Hair01", 256, 256, HairStrands);
    }

    private static void Write(string name, int w, int h, Func<float, float, Vector4> paint)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Samples at pixel centres, so u and v stay strictly between 0 and 1 and the image
                // is sampled symmetrically about its middle.
                var c = paint((x + 0.5f) / w, (y + 0.5f) / h);
                int i = (y * w + x) * 4;
                // Adding 0.5 before the cast rounds to the nearest level: 0.5 gives 128. Painters
                // may overshoot 1, and the clamp must come before the byte cast or such values
                // would wrap round to dark ones.
                rgba[i] = (byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255);
                rgba[i + 1] = (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255);
                rgba[i + 2] = (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255);
                rgba[i + 3] = (byte)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255);
            }
        }
        // The name may hold subfolders, so its slashes are turned into the platform's separator
        // and the folders are created before writing.
        var file = Path.Combine(Program.Content, "Characters", "Parts", "Textures", name.Replace('/', Path.DirectorySeparatorChar) + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        SpriteGen.PngWriter.Write(file, w, h, rgba);
        Program.Count();
    }

    private static Vector4 Rgb(Vector3 c, float a = 1f) => new(c, a);

    // ---- Skin ----

    private static Vector4 SkinAt(Skin s, float u, float v)
    {
        Vector3 c;
        if (u < 0.5f)
        {
            if (v < 0.8f)
            {
                // Spreads the left half over a full turn: theta is -π at u = 0, 0 at u = 0.25 and
                // π at u = 0.5, while phi goes from 0 to π as v goes from 0 to 0.8. So u = 0.125,
                // v = 0.4 gives -π/2 and π/2.
                float theta = (u - 0.25f) / 0.5f * MathF.Tau, phi = v / 0.8f * MathF.PI;
                c = Face(s, Head.Dir(theta, phi), u, v);
            }
            else
            {
                // The strip below the head map uses the same noise coordinates as Face, so the
                // base skin runs on across v = 0.8. It darkens by up to 8% towards v = 1.
                c = SkinBase(s, u * 3f, v * 3f) * Lerp(1f, 0.92f, Smooth(0.85f, 1f, v));
                if (s.Zombie) c = Rot(s, c, u * 6f, v * 6f, 0.8f);
            }
        }
        else
        {
            c = BodySkin(s, u, v);
        }
        return Rgb(c);
    }

    private static Vector3 SkinBase(Skin s, float x, float y)
    {
        float n = Fbm(x * 8f, y * 8f, s.Seed, 4);
        float fine = Noise(x * 90f, y * 90f, s.Seed + 5);
        // Both noises lie in 0..1, so the tone is scaled by 0.93 to 1.09.
        var c = s.Tone * (0.93f + 0.12f * n + 0.04f * fine);
        // Warm and cool patches, as real skin has.
        float warm = Fbm(x * 3f + 7f, y * 3f, s.Seed + 9, 3);
        // Recentres the noise on zero: 0.75 adds half of the warm shift, and values below 0.5 turn
        // it round into a cool one.
        c += new Vector3(0.04f, -0.01f, -0.02f) * (warm - 0.5f) * 2f;
        return c;
    }

    /// <summary>Rotten skin: blotches of the rot colour, bruises, veins and wounds over the base.</summary>
    private static Vector3 Rot(Skin s, Vector3 c, float x, float y, float amount)
    {
        // x and y set the size of the pattern: callers multiply u and v by 6 on the head and 8 on
        // the body. The amount weakens the blotches, bruises, veins and wounds alike.
        float blot = Fbm(x * 2.5f, y * 2.5f, s.Seed + 21, 4);
        c = Vector3.Lerp(c, s.Rot, Smooth(0.45f, 0.7f, blot) * 0.8f * amount);
        float bruise = Fbm(x * 1.7f + 4f, y * 1.7f, s.Seed + 33, 3);
        c = Vector3.Lerp(c, new Vector3(0.36f, 0.28f, 0.38f), Smooth(0.6f, 0.78f, bruise) * 0.55f * amount);
        // Veins: thin lines along the ridges of a noise.
        float vn = Fbm(x * 4f, y * 4f, s.Seed + 44, 3);
        // Folds the noise so that it peaks at 1 where vn is 0.5 and falls to 0 at both ends. The
        // vein threshold of 0.955 then keeps only vn between about 0.4775 and 0.5225, which is a
        // thin line along that contour.
        float ridge = 1f - MathF.Abs(vn * 2f - 1f);
        // Limits veins to some regions instead of covering the whole skin with a net.
        float patch = Smooth(0.5f, 0.65f, Fbm(x * 1.2f + 3f, y * 1.2f, s.Seed + 45, 2));
        float vein = Smooth(0.955f, 0.985f, ridge) * patch * s.Veins * amount;
        var veinColour = s.Parasite ? new Vector3(0.35f, 0.08f, 0.14f) : new Vector3(0.24f, 0.26f, 0.36f);
        c = Vector3.Lerp(c, veinColour, vein * 0.8f);
        // Wounds: a dark core with a wet red rim.
        float wn = Fbm(x * 1.3f + 11f, y * 1.3f + 5f, s.Seed + 55, 4);
        // A higher Wounds lowers the threshold, so more of the noise counts: at 1 the wound fades
        // in from 0.64 to 0.72, at 0.3 from 0.696 to 0.776. The last factor also weakens it below
        // 0.5, to 0.6 at 0.3.
        float wound = Smooth(0.72f - 0.08f * s.Wounds, 0.8f - 0.08f * s.Wounds, wn) * amount * MathF.Min(1f, s.Wounds * 2f);
        // Starts at the noise value where the red has reached its full strength, so the dark core
        // lies inside the rim. It has to be blended after the red to show.
        float core = Smooth(0.8f - 0.08f * s.Wounds, 0.86f - 0.08f * s.Wounds, wn) * amount;
        c = Vector3.Lerp(c, new Vector3(0.5f, 0.06f, 0.05f), wound * 0.85f);
        c = Vector3.Lerp(c, new Vector3(0.16f, 0.03f, 0.03f), core * 0.9f);
        if (s.Parasite)
        {
            // Pustules.
            float p = Noise(x * 14f, y * 14f, s.Seed + 66) * Smooth(0.45f, 0.6f, Fbm(x * 1.5f, y * 1.5f, s.Seed + 67, 2));
            c = Vector3.Lerp(c, new Vector3(0.8f, 0.7f, 0.35f), Smooth(0.8f, 0.9f, p) * 0.7f);
            // Raw, sinewy stripes where the skin has split.
            float sinew = 0.5f + 0.5f * MathF.Sin(y * 60f + Fbm(x * 3f, y * 3f, s.Seed + 68, 2) * 12f);
            c = Vector3.Lerp(c, new Vector3(0.45f, 0.12f, 0.14f), Smooth(0.55f, 0.75f, Fbm(x * 2f + 9f, y * 2f, s.Seed + 69, 3)) * sinew * 0.25f);
        }
        return c;
    }

    private static Vector3 Face(Skin s, Vector3 d, float u, float v)
    {
        var c = SkinBase(s, u * 3f, v * 3f);
        // Taking the absolute X paints both sides of the face with one set of numbers. The front
        // factor fades features out as the direction turns sideways: none at Z = 0 or behind, half
        // at 0.25, full from 0.5.
        float ax = MathF.Abs(d.X), front = Smooth(0.0f, 0.5f, d.Z);
        // Cheeks and nose tip warmer, sockets darker, lips their own colour.
        float cheek = Gauss(ax - 0.45f, 0.16f) * Gauss(d.Y + 0.15f, 0.13f) * front;
        // The negative factor for zombies drains the cheeks instead of warming them.
        c += new Vector3(0.06f, -0.01f, -0.01f) * cheek * (s.Zombie ? -0.5f : 1f);
        float nose = Gauss(d.X, 0.08f) * Gauss(d.Y + 0.28f, 0.06f) * front;
        c += new Vector3(0.04f, -0.005f, -0.01f) * nose;
        // The eye centre, 0.37 across and 0.08 up, is used again for the eyelids below; move both
        // together.
        float socket = Gauss(ax - 0.37f, 0.13f) * Gauss(d.Y - 0.08f, 0.1f) * front;
        c *= 1f - (s.Zombie ? 0.45f : 0.13f) * socket;
        if (s.Zombie) c = Vector3.Lerp(c, new Vector3(0.3f, 0.2f, 0.3f), socket * 0.4f);
        // Eyelids: a dark almond round each eye, heavier along the upper lid.
        float ex = ax - 0.37f, ey = d.Y - 0.08f;
        // Squared distance in an ellipse that is 1 on its outline: 0.11 to each side, 0.06 above
        // the centre but only 0.05 below.
        float e = (ex / 0.11f) * (ex / 0.11f) + (ey / (ey > 0 ? 0.06f : 0.05f)) * (ey / (ey > 0 ? 0.06f : 0.05f));
        // Keeps a band round that outline. The first step rises from 0.55 to 0.85; the second has
        // its edges reversed, so it falls from 1 at 1.05 to 0 at 1.5. Inside 0.55 the skin stays
        // clear.
        float lid = Smooth(0.55f, 0.85f, e) * Smooth(1.5f, 1.05f, e) * (ey > 0 ? 1f : 0.5f) * front;
        c = Vector3.Lerp(c, s.Zombie ? new Vector3(0.2f, 0.12f, 0.14f) : s.Tone * 0.35f, lid * 0.75f);
        // Nostrils.
        float nostril = Gauss(ax - 0.055f, 0.022f) * Gauss(d.Y + 0.34f, 0.022f) * front;
        c *= 1f - 0.45f * nostril;

        // Lips and the line between them.
        float lips = Gauss(d.X, 0.22f) * Gauss(d.Y + 0.47f, 0.045f) * front;
        var lipColour = s.Zombie ? new Vector3(0.3f, 0.2f, 0.24f) : Vector3.Lerp(s.Tone, new Vector3(0.66f, 0.3f, 0.32f), 0.6f);
        // Turns the soft bell into a shape with a firmer edge: from 0.5 upwards the lips get the
        // full 90% colour, below 0.15 none.
        c = Vector3.Lerp(c, lipColour, Smooth(0.15f, 0.5f, lips) * 0.9f);
        float line = Gauss(d.X, 0.2f) * Gauss(d.Y + 0.47f, 0.012f) * front;
        c *= 1f - 0.7f * line;

        // Eyebrows: arched bands of hair strokes over the sockets.
        float archY = 0.205f + 0.045f * (1f - MathF.Pow((ax - 0.33f) / 0.24f, 2f));
        // The two steps cut the band off at 0.1 near the middle and 0.6 at the outside, which
        // leaves a gap between the brows. The arch is highest, at 0.25, where ax is 0.33.
        float brow = Smooth(0.1f, 0.16f, ax) * Smooth(0.6f, 0.52f, ax) * Gauss(d.Y - archY, 0.03f) * front;
        float strokes = 0.6f + 0.4f * Noise(ax * 120f, d.Y * 30f, s.Seed + 3);
        var browColour = s.Zombie ? s.Rot * 0.45f : s.Tone * 0.28f;
        c = Vector3.Lerp(c, browColour, Smooth(0.25f, 0.7f, brow) * strokes * (s.Parasite ? 0f : 1f));

        if (s.Zombie)
        {
            // Comes after the features so that rot also covers lips and brows, and before the
            // blood so that the blood stays on top.
            c = Rot(s, c, u * 6f, v * 6f, 1f);
            // Blood round the mouth and running down the chin.
            float mouth = Gauss(d.X, 0.22f) * Gauss(d.Y + 0.5f, 0.09f);
            // The noise is read at a fixed second coordinate, so it changes only across the face
            // and forms vertical streaks.
            float drip = Gauss(d.Y + 0.7f, 0.2f) * Smooth(0.55f, 0.75f, Noise(d.X * 40f, 0.5f, s.Seed + 8)) * Gauss(d.X, 0.25f);
            // Mouth and drips overlap, so their sum is held to 1 to keep the blend from passing
            // the blood colour.
            c = Vector3.Lerp(c, new Vector3(0.35f, 0.04f, 0.04f), MathF.Min(1f, (mouth + drip) * front) * 0.75f);
        }
        return c;
    }

    private static Vector3 BodySkin(Skin s, float u, float v)
    {
        var c = SkinBase(s, u * 4f, v * 4f);
        // Darker down the legs and on the feet, lighter on the chest.
        if (u < 0.75f && v > 0.5f) c *= Lerp(1f, 0.92f, (v - 0.5f) * 2f);
        // The torso fills u 0.5 to 0.75 above v = 0.5, with the legs below it in the same columns.
        // From u = 0.75 on, only base skin and rot are painted.
        bool torso = u < 0.75f && v < 0.5f;
        if (torso)
        {
            float f = (u - 0.5f) / 0.25f;
            // Converts v to a height, from 1.5 at v = 0 down to 0.8 at v = 0.5. The navel at
            // height 1.03 and f = 0.5 thus lands near v = 0.336, u = 0.625.
            float y = 1.5f - v / 0.5f * 0.7f;
            // Navel.
            float navel = Gauss(f - 0.5f, 0.01f) * Gauss(y - 1.03f, 0.008f);
            c *= 1f - 0.4f * navel;
        }
        if (s.Zombie) c = Rot(s, c, u * 8f, v * 8f, 1f);
        // Briefs over the hips (torso below the waist and the tops of the legs).
        bool hips = (torso && v > 0.36f) || (u < 0.75f && v >= 0.5f && v < 0.55f);
        if (hips)
        {
            // Painted after the rot, so the cloth covers it; zombies blend at 0.85, which lets 15%
            // of the skin show through. The parasite gets its rot colour here in place of cloth.
            var cloth = s.Parasite ? s.Rot : new Vector3(0.22f, 0.23f, 0.28f) * (0.9f + 0.2f * Noise(u * 200f, v * 200f, 4));
            c = Vector3.Lerp(c, cloth, s.Zombie ? 0.85f : 1f);
        }
        return c;
    }

    // ---- Eyes ----

    private static Vector4 Eye(float u, float v, Vector3 iris, Vector3 sclera, float irisR, float pupilR, float vessels)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float ang = MathF.Atan2(dy, dx);
        var c = sclera * (1f - 0.12f * Smooth(0.25f, 0.5f, r));
        // Uses the same folded noise as the skin veins, read by angle and radius, and faded in
        // from r = 0.22 so that the vessels gather towards the rim.
        float vein = Smooth(0.8f, 0.95f, 1f - MathF.Abs(Fbm(ang * 3f + 10f, r * 14f, 5, 3) * 2f - 1f)) * Smooth(0.22f, 0.45f, r);
        // Vessels sets only the added strength: at 0 a faint 0.25 remains, at 1 it is 0.85.
        c = Vector3.Lerp(c, new Vector3(0.75f, 0.2f, 0.2f), vein * (0.25f + 0.6f * vessels));
        if (r < irisR)
        {
            float fibres = 0.75f + 0.35f * Noise(ang * 12f + 30f, r * 40f, 9);
            var ic = iris * fibres * Lerp(1.1f, 0.7f, r / irisR);
            // The outer 15% of the iris melts into the white already painted in c, which avoids a
            // hard ring.
            float edge = Smooth(irisR * 0.85f, irisR, r);
            c = Vector3.Lerp(ic, c, edge);
            // A zero pupilR means an eye without a pupil; the test also keeps Smooth from dividing
            // by a range of zero width.
            if (pupilR > 0f) c = Vector3.Lerp(new Vector3(0.03f, 0.03f, 0.03f), c, Smooth(pupilR * 0.8f, pupilR * 1.1f, r));
        }
        // A highlight that reads as a wet eye.
        float hl = Gauss(dx + 0.06f, 0.025f) * Gauss(dy + 0.07f, 0.025f);
        c = Vector3.Lerp(c, Vector3.One, hl * 0.7f);
        return Rgb(c);
    }

    // ---- Fabrics (all repeat across their edges) ----

    private static float P(float u, float v, float cells, int seed, int octaves = 3) => Fbm(u * cells, v * cells, seed, octaves, (int)cells);

    private static Vector4 Denim(float u, float v)
    {
        // Whole numbers of cycles per tile make the diagonal lines meet at the edges; 64 over 256
        // pixels gives one line every 4 pixels.
        float twill = 0.5f + 0.5f * MathF.Sin((u * 64f + v * 64f) * MathF.Tau);
        // Many cells across and few down stretch the noise into threads along v. The last argument
        // is the period and must equal the u factor for the left and right edges to match.
        float thread = Noise(u * 256f, v * 16f, 3, 256);
        float fade = P(u, v, 4, 7);
        var c = Vector3.Lerp(new Vector3(0.16f, 0.25f, 0.42f), new Vector3(0.36f, 0.47f, 0.62f), 0.3f * twill + 0.35f * fade + 0.15f * thread);
        return Rgb(c);
    }

    private static Vector4 Jersey(float u, float v)
    {
        float heather = Noise(u * 128f, v * 128f, 11, 128);
        float knit = 0.5f + 0.5f * MathF.Sin(u * 96f * MathF.Tau);
        float n = P(u, v, 8, 12);
        return Rgb(new Vector3(0.62f, 0.63f, 0.64f) * (0.85f + 0.12f * heather + 0.05f * knit + 0.08f * n));
    }

    private static Vector4 Plaid(float u, float v)
    {
        // Four bands per tile, centred in each quarter: full colour within 0.6w of the centre,
        // gone at w. The reversed edges make Smooth fall with distance.
        static float Band(float x, float w) => Smooth(w, w * 0.6f, MathF.Abs((x % 0.25f) - 0.125f));
        float h = Band(u, 0.05f), vv = Band(v, 0.05f);
        float thin = MathF.Max(Smooth(0.006f, 0.003f, MathF.Abs(((u + 0.06f) % 0.125f) - 0.0625f)), Smooth(0.006f, 0.003f, MathF.Abs(((v + 0.06f) % 0.125f) - 0.0625f)));
        var red = new Vector3(0.62f, 0.12f, 0.12f);
        var c = Vector3.Lerp(red, red * 0.45f, 0.5f * h + 0.5f * vv);
        // The product is high only where a band across meets a band down, so the crossings come
        // out darkest.
        c = Vector3.Lerp(c, new Vector3(0.1f, 0.08f, 0.08f), h * vv * 0.7f);
        c = Vector3.Lerp(c, new Vector3(0.85f, 0.75f, 0.3f), thin * 0.5f);
        float weave = 0.9f + 0.1f * MathF.Sin((u + v) * 128f * MathF.Tau);
        return Rgb(c * weave * (0.92f + 0.12f * P(u, v, 8, 13)));
    }

    private static Vector4 Canvas(float u, float v)
    {
        // The weights keep the weave within 0..1, and 80 whole cycles each way let it repeat.
        float weave = 0.5f + 0.25f * MathF.Sin(u * 80f * MathF.Tau) + 0.25f * MathF.Sin(v * 80f * MathF.Tau);
        var c = new Vector3(0.55f, 0.5f, 0.36f) * (0.86f + 0.14f * weave + 0.1f * P(u, v, 6, 14));
        return Rgb(c);
    }

    private static Vector4 Suit(float u, float v)
    {
        float weave = 0.5f + 0.5f * MathF.Sin((u - v) * 128f * MathF.Tau);
        var c = new Vector3(0.13f, 0.14f, 0.19f) * (0.9f + 0.12f * weave + 0.12f * P(u, v, 8, 15));
        return Rgb(c);
    }

    private static Vector4 Stripes(float u, float v)
    {
        // Sixteen stripes per tile, each solid within 0.008 of its centre and gone at 0.012, or
        // about 3 pixels.
        float stripe = Smooth(0.012f, 0.008f, MathF.Abs((u % 0.0625f) - 0.031f));
        var c = Vector3.Lerp(new Vector3(0.9f, 0.91f, 0.93f), new Vector3(0.3f, 0.42f, 0.7f), stripe * 0.85f);
        return Rgb(c * (0.93f + 0.08f * P(u, v, 16, 16)));
    }

    private static Vector4 Leather(float u, float v)
    {
        float grain = P(u, v, 32, 17, 2);
        // Creases follow the contour where the noise is near 0.5: they begin within 0.04 of it and
        // are full within 0.01.
        float crease = Smooth(0.92f, 0.98f, 1f - MathF.Abs(P(u, v, 4, 18) * 2f - 1f));
        var c = new Vector3(0.24f, 0.15f, 0.09f) * (0.85f + 0.25f * grain) * (1f - 0.3f * crease);
        return Rgb(c);
    }

    private static Vector4 HairStrands(float u, float v)
    {
        float strands = Noise(u * 160f, v * 6f, 19, 160);
        float clumps = Noise(u * 24f, v * 2f, 20, 24);
        // Plain grey from 0.55 to 1, so the hue is left to the Color given to the hair slot in the
        // scene.
        float l = 0.55f + 0.3f * strands + 0.15f * clumps;
        return Rgb(new Vector3(l, l, l));
    }

    private static Vector4 Blood(float u, float v)
    {
        float n = P(u, v, 4, 21, 5);
        float spots = Noise(u * 48f, v * 48f, 22, 48);
        // Drips run down from the splashes.
        float drip = Smooth(0.82f, 0.9f, Noise(u * 64f, v * 3f, 23, 64)) * Smooth(0.4f, 0.6f, P(u, v - 0.1f, 4, 21, 3));
        // Takes the strongest of splash, spot and drip rather than their sum, so overlaps do not
        // build up and the alpha written below tops out at 0.92.
        float a = MathF.Max(Smooth(0.58f, 0.64f, n), MathF.Max(Smooth(0.9f, 0.94f, spots), drip * 0.9f));
        var c = Vector3.Lerp(new Vector3(0.42f, 0.03f, 0.03f), new Vector3(0.22f, 0.02f, 0.02f), P(u, v, 16, 24));
        return new Vector4(c, a * 0.92f);
    }

    private static Vector4 Dirt(float u, float v)
    {
        float n = P(u, v, 4, 25, 5);
        float speck = Noise(u * 128f, v * 128f, 26, 128);
        float a = Smooth(0.5f, 0.7f, n) * 0.7f + Smooth(0.85f, 0.95f, speck) * 0.4f;
        var c = Vector3.Lerp(new Vector3(0.28f, 0.22f, 0.15f), new Vector3(0.18f, 0.16f, 0.13f), P(u, v, 16, 27));
        // Patch and speck can add up to 1.1, so the cap keeps the dirt from hiding the cloth
        // fully, at 0.8 at the most.
        return new Vector4(c, MathF.Min(a, 0.8f));
    }
}
