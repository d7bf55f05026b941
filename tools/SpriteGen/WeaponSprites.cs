/*
 * Draws weapon silhouettes and bullet holes in code, by filling distance shapes one over another,
 * so the order of the fills decides what covers what. Write is the entry for a full run: it makes
 * the two folders, draws each picture on a fresh canvas and hands it to the caller's save
 * callback. Draw is also called by StoreSprites, which places the same side views on its shop
 * tiles. Hole takes its randomness from a fixed seed alone, so repeated runs give the same
 * textures.
 */
using System.Numerics;

namespace SpriteGen;

/// <summary>The weapon pictures of the weapon button and list ("UIItems/Image/Weapon/&lt;type&gt;") and the
/// hole textures the bullets leave ("WallHole/...").</summary>
internal static class WeaponSprites
{
    private static Vector4 Rgba(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    private static readonly Vector4 Steel = Rgba(225, 230, 236), Dark = Rgba(120, 128, 138), Wood = Rgba(176, 120, 70);

    /// <summary>
    /// Takes the top left corner and full size, and converts them to the centre and half size that
    /// RoundedBox expects.
    /// </summary>
    private static void Box(Canvas c, float x, float y, float w, float h, Vector4 col, float r = 2) =>
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), r), col);

    /// <summary>Side views on a 128×64 canvas, muzzle to the right.</summary>
    internal static void Draw(Canvas c, string type)
    {
        // Coordinates are absolute for 128×64 and nothing scales them, so a canvas of another size
        // would crop or misplace the weapon.
        switch (type)
        {
            case "None":
                // An open hand: palm and four fingers with a thumb.
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 40), new Vector2(14, 14), 6), Steel);
                for (int k = 0; k < 4; k++)
                {
                    // Fingers stand 7.3 apart from x = 53; the two middle tips reach y = 13.5 and
                    // the outer two stop at 16.5, as y grows downward.
                    float x = 53 + k * 7.3f;
                    c.Fill(p => Canvas.Segment(p, new Vector2(x, 30), new Vector2(x, 12 + Math.Abs(k - 1.5f) * 3), 3), Steel);
                }
                c.Fill(p => Canvas.Segment(p, new Vector2(50, 44), new Vector2(40, 32), 3), Steel);
                break;
            case "STW25":
                c.Fill(p => Canvas.Segment(p, new Vector2(18, 46), new Vector2(112, 18), 5), Dark);
                c.Fill(p => Canvas.Segment(p, new Vector2(14, 48), new Vector2(36, 42), 6), Steel);
                break;
            case "Granade":
                c.Fill(p => Canvas.Circle(p, new Vector2(64, 38), 18), Rgba(120, 140, 90));
                Box(c, 58, 14, 12, 8, Steel);
                c.Fill(p => Canvas.Ring(p, new Vector2(76, 16), 5, 2), Steel);
                break;
            case "BarettaM9" or "Deagle" or "Magnum":
            {
                bool revolver = type == "Magnum";
                // Only the barrel length differs here: from x = 30 it ends at 84 for BarettaM9, 92
                // for Deagle and 96 for Magnum.
                float len = type == "Deagle" ? 62 : revolver ? 66 : 54;
                Box(c, 30, 16, len, 12, Steel);
                if (revolver) c.Fill(p => Canvas.Circle(p, new Vector2(44, 30), 8), Dark);
                c.Fill(p => Canvas.Segment(p, new Vector2(38, 30), new Vector2(30, 54), 6), Dark);
                c.Fill(p => Canvas.Ring(p, new Vector2(48, 34), 5, 2), Steel);
                break;
            }
            case "UziPro" or "MP5KA4":
                Box(c, 28, 18, 66, 14, Steel);
                Box(c, 94, 22, 12, 5, Steel);
                Box(c, 52, 32, 8, 22, Dark);
                c.Fill(p => Canvas.Segment(p, new Vector2(36, 32), new Vector2(30, 50), 5), Dark);
                break;
            case "ShotgunM87":
                Box(c, 34, 22, 84, 7, Steel);
                Box(c, 56, 29, 40, 7, Wood);
                c.Fill(p => Canvas.Segment(p, new Vector2(34, 28), new Vector2(6, 38), 7), Wood);
                break;
            case "GrenadeLauncher":
                Box(c, 36, 16, 66, 20, Steel, 8);
                c.Fill(p => Canvas.Circle(p, new Vector2(104, 26), 9), Dark);
                c.Fill(p => Canvas.Segment(p, new Vector2(44, 36), new Vector2(40, 54), 5), Dark);
                c.Fill(p => Canvas.Segment(p, new Vector2(36, 24), new Vector2(8, 34), 6), Dark);
                break;
            // Catches every type without a case of its own, M16 and HKG36C among them, so a new
            // weapon needs a case to get another shape.
            default: // long rifles
            {
                // AK47 differs from the other rifles by a magazine slanting forward, to x = 68
                // instead of 62, and a wooden stock.
                bool ak = type == "AK47";
                Box(c, 30, 20, 62, 12, Steel);
                Box(c, 92, 23, 28, 4, Steel);
                c.Fill(p => Canvas.Segment(p, new Vector2(60, 32), new Vector2(ak ? 68 : 62, 52), 5), Dark);
                c.Fill(p => Canvas.Segment(p, new Vector2(32, 26), new Vector2(6, 30), 7), ak ? Wood : Dark);
                c.Fill(p => Canvas.Segment(p, new Vector2(42, 32), new Vector2(38, 46), 4), Dark);
                break;
            }
        }
    }

    /// <summary>A hole on a 64×64 texture: a dark ragged core, a cracked rim, a fading scorch.</summary>
    private static Canvas Hole(Vector4 core, Vector4 rim, int seed, bool glass)
    {
        var c = new Canvas(64, 64);
        var centre = new Vector2(32, 32);
        // The added 1 gives seed 0 a non-zero state; a xorshift generator that starts at zero
        // stays there.
        uint state = (uint)seed * 2654435761u + 1u;
        // Advances the shared state and scales it to between 0 and 1. Calls must keep their order,
        // since an extra one would change all later cracks.
        double Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / 4294967296.0;
        }
        // Opacity falls with distance from the centre: with a rim alpha of 0.8 it is 0.4 at 13.5
        // pixels and almost nothing at the edge, so no hard circle shows.
        c.Fill(p => Canvas.Circle(p, centre, 26), p => rim with { W = rim.W * Math.Clamp(1f - (p - centre).Length() / 27f, 0f, 1f) });
        int cracks = glass ? 10 : 5;
        for (int k = 0; k < cracks; k++)
        {
            double a = Next() * Math.PI * 2;
            // Lengths run from 10 to below 20, or below 30 for glass: long enough to show past the
            // core, short enough to stay on the texture.
            float len = (float)(10 + Next() * (glass ? 20 : 10));
            var end = centre + new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * len;
            c.Fill(p => Canvas.Segment(p, centre, end, glass ? 0.8f : 1.4f), rim with { W = 0.9f });
        }
        // Gives a radius of 6, 7 or 8; seeds 11, 12 and 13 give 8, 6 and 7.
        float r = 6 + seed % 3;
        // The sine moves the edge by up to 0.8 pixel in seven waves, turned by the seed. The
        // factor must stay whole, or the outline would break where Atan2 jumps from π to -π.
        c.Fill(p => Canvas.Circle(p, centre, r) + 0.8f * MathF.Sin(7 * MathF.Atan2(p.Y - 32, p.X - 32) + seed), core);
        return c;
    }

    public static void Write(string content, Action<string, string, Canvas> save)
    {
        var icons = Path.Combine(content, "UIItems", "Image", "Weapon");
        Directory.CreateDirectory(icons);
        foreach (var type in new[] { "None", "BarettaM9", "M16", "AK47", "Deagle", "UziPro", "HKG36C", "MP5KA4", "Magnum", "GrenadeLauncher", "ShotgunM87", "STW25", "Granade" })
        {
            var c = new Canvas(128, 64);
            Draw(c, type);
            save(icons, type, c);
        }
        var holes = Path.Combine(content, "WallHole");
        Directory.CreateDirectory(holes);
        // Three variants per material, with separate seed ranges (11 to 13 and 21 to 23) so that
        // wall and metal holes differ in their cracks.
        for (int k = 0; k < 3; k++)
        {
            save(holes, "WallHole" + k, Hole(Rgba(18, 16, 14), Rgba(70, 62, 55, 0.8f), 11 + k, glass: false));
            save(holes, "MetalHole" + k, Hole(Rgba(30, 30, 34), Rgba(190, 190, 196, 0.7f), 21 + k, glass: false));
        }
        save(holes, "GlassHole", Hole(Rgba(20, 24, 28, 0.9f), Rgba(235, 245, 250, 0.85f), 31, glass: true));
    }
}
