/*
 * Draws item icons in code: a shared rounded tile first, then flat shapes painted in order, so a
 * later fill covers an earlier one. Shapes are distance functions, negative inside, which lets
 * MathF.Min join two into one. All and the class's other iterator, Inventory, build on the same
 * Rgba, Tile and Box helpers and yield a relative path with each canvas. Program splits that path
 * into folder and file name and runs both iterators twice, drawing the pictures anew each time.
 */
using System.Numerics;

namespace SpriteGen;

/// <summary>
/// The icons of the placed items, "UIItems/Image/&lt;ItemCategory&gt;/&lt;ItemID&gt;": 128 px, the item drawn on a
/// dark rounded tile, one per item the scenes place.
/// </summary>
internal static partial class ItemIcons
{
    /// <summary>
    /// Scales colour channels from 0-255 to 0-1, while alpha is passed as 0-1 already; nothing is
    /// clamped, so 28 becomes about 0.11 and 300 would go past 1.
    /// </summary>
    private static Vector4 Rgba(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    private static Canvas Tile()
    {
        var c = new Canvas(128, 128);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 64), new Vector2(62, 62), 16), Rgba(28, 33, 40, 0.92f));
        // Half size 58 against 62 leaves a 4 px dark rim. The gradient needs no clamp: the inner
        // box spans y 6 to 122, so p.Y / 128 stays between about 0.05 and 0.95.
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 64), new Vector2(58, 58), 13), p => Vector4.Lerp(Rgba(58, 66, 78), Rgba(38, 44, 53), p.Y / 128f));
        return c;
    }

    /// <summary>
    /// x and y are the centre, w and h the full sizes, halved here for RoundedBox: (64, 70, 84, 60)
    /// covers x 22 to 106 and y 40 to 100.
    /// </summary>
    private static float Box(Vector2 p, float x, float y, float w, float h, float r = 3) =>
        Canvas.RoundedBox(p, new Vector2(x, y), new Vector2(w / 2, h / 2), r);

    public static IEnumerable<(string Path, Canvas Icon)> All()
    {
        yield return ("Consumable/MEDICIN1", Kit(Rgba(236, 236, 230), Rgba(200, 20, 20)));
        yield return ("Consumable/MEDICIN2", Kit(Rgba(190, 25, 20), Rgba(245, 245, 245)));
        {
            var c = Tile();
            c.Fill(p => Box(p, 64, 96, 88, 12, 4), Rgba(50, 80, 160));
            for (int i = 0; i < 3; i++)
            {
                // Tubes at x 38, 64 and 90; x is declared inside the loop so that each lambda
                // captures its own value.
                float x = 38 + i * 26;
                c.Fill(p => Box(p, x, 62, 16, 52, 6), Rgba(80, 215, 120, 0.95f));
                c.Fill(p => Box(p, x, 32, 18, 10, 2), Rgba(225, 225, 225));
            }
            yield return ("Consumable/ANTIINFECTION1", c);
        }
        {
            var c = Tile();
            var brass = Rgba(215, 175, 70);
            c.Fill(p => Canvas.Ring(p, new Vector2(40, 64), 16, 9), brass);
            c.Fill(p => Box(p, 78, 64, 58, 10, 2), brass);
            // The teeth start at y 68, one pixel inside the shaft that ends at y 69, so no gap
            // shows.
            c.Fill(p => MathF.Min(Box(p, 92, 75, 7, 14, 1), Box(p, 102, 73, 7, 10, 1)), brass);
            c.Fill(p => Box(p, 28, 92, 22, 18, 3), Rgba(235, 180, 30));
            yield return ("Using/KEY1", c);
        }
        {
            var c = Tile();
            c.Fill(p => Box(p, 64, 66, 96, 62, 8), Rgba(30, 80, 190));
            // As wide as the card and square-ended, which fits because the card's rounded corners
            // end at y 43 and the stripe starts at y 45.
            c.Fill(p => Box(p, 64, 50, 96, 10, 0), Rgba(235, 235, 235));
            c.Fill(p => Box(p, 36, 74, 20, 16, 3), Rgba(215, 185, 80));
            c.Fill(p => Box(p, 78, 80, 40, 6, 2), Rgba(200, 210, 230));
            yield return ("Item/ACCESSCARD1", c);
        }
        {
            var c = Tile();
            c.Fill(p => Box(p, 64, 70, 92, 66, 4), Rgba(210, 172, 100));
            c.Fill(p => Box(p, 44, 36, 40, 12, 3), Rgba(210, 172, 100));
            c.Fill(p => Box(p, 68, 66, 76, 54, 2), Rgba(245, 245, 238));
            for (int i = 0; i < 4; i++)
            {
                float y = 50 + i * 11;
                c.Fill(p => Box(p, 66, y, 56, 3, 1), Rgba(120, 130, 140));
            }
            yield return ("Files/FILES", c);
        }
        {
            var c = Tile();
            c.Fill(p => Box(p, 64, 66, 60, 88, 10), Rgba(185, 30, 18));
            c.Fill(p => MathF.Min(Box(p, 64, 44, 62, 6, 1), Box(p, 64, 88, 62, 6, 1)), Rgba(60, 62, 66));
            c.Fill(p => Box(p, 64, 66, 26, 20, 2), Rgba(235, 185, 25));
            // The two axis distances added and scaled by 1/√2 give the distance to a diamond's
            // sides: 5 px from centre to side puts the points about 7.1 px out, within the label's
            // half height of 10.
            c.Fill(p => (MathF.Abs(p.X - 64) + MathF.Abs(p.Y - 66)) * 0.7071f - 5f, Rgba(30, 30, 30));
            yield return ("Stuff/EXPLODERBARREL", c);
        }
        yield return ("Weapon/BARETTAM9", Pistol(Rgba(30, 30, 34)));
        yield return ("Weapon/DEAGLE", Pistol(Rgba(170, 172, 178)));
        {
            var c = Tile();
            c.Fill(p => Canvas.Segment(p, new Vector2(18, 56), new Vector2(112, 56), 6), Rgba(45, 45, 50));
            c.Fill(p => Canvas.Segment(p, new Vector2(40, 64), new Vector2(96, 64), 5), Rgba(45, 45, 50));
            c.Fill(p => Box(p, 70, 64, 22, 9, 2), Rgba(130, 82, 45));
            c.Fill(p => Box(p, 30, 62, 24, 14, 2), Rgba(45, 45, 50));
            c.Fill(p => Canvas.Segment(p, new Vector2(20, 64), new Vector2(6, 74), 12), Rgba(130, 82, 45));
            yield return ("Weapon/SHOTGUNM87", c);
        }
        {
            var c = Tile();
            var black = Rgba(32, 32, 34);
            c.Fill(p => Box(p, 56, 58, 44, 14, 2), black);
            c.Fill(p => Canvas.Segment(p, new Vector2(76, 58), new Vector2(118, 58), 4), black);
            c.Fill(p => Box(p, 88, 58, 24, 11, 3), Rgba(45, 45, 48));
            c.Fill(p => Box(p, 58, 76, 10, 24, 2), black);
            c.Fill(p => Canvas.Segment(p, new Vector2(36, 60), new Vector2(12, 66), 12), black);
            c.Fill(p => Box(p, 56, 46, 22, 5, 1), black);
            yield return ("Weapon/M16", c);
        }
        {
            var c = Tile();
            c.Fill(p => Box(p, 64, 70, 76, 48, 4), Rgba(95, 105, 55));
            c.Fill(p => Box(p, 64, 70, 52, 22, 2), Rgba(215, 205, 150));
            yield return ("Weapon/HANDGUN.AMMO", c);
        }
        {
            var c = Tile();
            c.Fill(p => Box(p, 64, 78, 84, 36, 4), Rgba(160, 30, 22));
            for (int i = 0; i < 4; i++)
            {
                // Shells at x 37, 55, 73 and 91, centred on the box; painted after it, their brass
                // (y 59 to 65) laps over its top edge at y 60.
                float x = 37 + i * 18;
                c.Fill(p => Box(p, x, 50, 12, 28, 3), Rgba(200, 40, 30));
                c.Fill(p => Box(p, x, 62, 13, 6, 1), Rgba(215, 175, 70));
            }
            yield return ("Weapon/SHOTGUN.AMMO", c);
        }
        {
            var c = Tile();
            c.Fill(p => Canvas.Segment(p, new Vector2(50, 30), new Vector2(44, 98), 16), Rgba(55, 57, 62));
            c.Fill(p => Canvas.Segment(p, new Vector2(80, 30), new Vector2(86, 98), 16), Rgba(55, 57, 62));
            c.Fill(p => MathF.Min(Box(p, 50, 28, 10, 5, 1), Box(p, 80, 28, 10, 5, 1)), Rgba(215, 175, 70));
            yield return ("Weapon/RIFLE.AMMO", c);
        }
    }

    private static Canvas Kit(Vector4 body, Vector4 cross)
    {
        var c = Tile();
        c.Fill(p => Box(p, 64, 70, 84, 60, 8), body);
        c.Fill(p => Box(p, 64, 36, 30, 10, 3), Rgba(60, 62, 66));
        // Both bars are joined into one shape and filled once, sharing the centre of the case
        // body.
        c.Fill(p => MathF.Min(Box(p, 64, 70, 38, 12, 2), Box(p, 64, 70, 12, 38, 2)), cross);
        return c;
    }

    private static Canvas Pistol(Vector4 metal)
    {
        var c = Tile();
        c.Fill(p => Box(p, 66, 50, 74, 16, 3), metal);
        c.Fill(p => Box(p, 62, 62, 60, 8, 2), metal);
        c.Fill(p => Canvas.Segment(p, new Vector2(46, 64), new Vector2(38, 96), 18), Rgba(70, 45, 30));
        c.Fill(p => Canvas.Ring(p, new Vector2(60, 72), 7, 3), metal);
        return c;
    }
}
