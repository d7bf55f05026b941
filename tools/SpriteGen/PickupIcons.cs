/*
 * Draws five loose items, each on a rounded tile with its shapes painted back to front, and yields
 * a path with each canvas. Rgba, Tile and Box are private to this class and equal to those of
 * ItemIcons, so a change to the tile's look has to be made in both to keep the icons matching.
 * Program saves the canvases and also draws them again as input for the store sprites.
 */
using System.Numerics;

namespace SpriteGen;

/// <summary>
/// The icons of the office floors' loose pick-ups, "UIItems/Image/&lt;ItemCategory&gt;/&lt;ItemID&gt;" as the
/// placed items' icons are drawn: the backpack, the three pieces of throwable trash and the hand grenade.
/// </summary>
internal static class PickupIcons
{
    private static Vector4 Rgba(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    private static Canvas Tile()
    {
        var c = new Canvas(128, 128);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 64), new Vector2(62, 62), 16), Rgba(28, 33, 40, 0.92f));
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 64), new Vector2(58, 58), 13), p => Vector4.Lerp(Rgba(58, 66, 78), Rgba(38, 44, 53), p.Y / 128f));
        return c;
    }

    private static float Box(Vector2 p, float x, float y, float w, float h, float r = 3) =>
        Canvas.RoundedBox(p, new Vector2(x, y), new Vector2(w / 2, h / 2), r);

    public static IEnumerable<(string Path, Canvas Icon)> All()
    {
        {
            var c = Tile();
            c.Fill(p => Box(p, 64, 70, 64, 76, 14), Rgba(46, 78, 56));
            c.Fill(p => Box(p, 64, 42, 66, 22, 8), Rgba(36, 62, 44));
            c.Fill(p => Box(p, 64, 86, 40, 24, 5), Rgba(36, 62, 44));
            // The straps go on after flap and pocket because they run from y 40 to 100 and cross
            // both.
            c.Fill(p => MathF.Min(Box(p, 46, 70, 6, 60, 2), Box(p, 82, 70, 6, 60, 2)), Rgba(24, 24, 24));
            c.Fill(p => Box(p, 64, 28, 20, 8, 3), Rgba(24, 24, 24));
            yield return ("Product/BACKPACK2", c);
        }
        {
            var c = Tile();
            var glass = Rgba(50, 140, 70, 0.95f);
            c.Fill(p => Box(p, 64, 78, 30, 58, 9), glass);
            // The neck reaches down to y 53 while the body starts at y 49, so the two join without
            // a gap.
            c.Fill(p => Box(p, 64, 40, 12, 26, 3), glass);
            c.Fill(p => Box(p, 64, 26, 14, 6, 2), Rgba(170, 175, 180));
            c.Fill(p => Box(p, 58, 78, 5, 40, 2), Rgba(170, 230, 180, 0.6f));
            yield return ("Stuff/TRUSH1", c);
        }
        {
            var c = Tile();
            c.Fill(p => Box(p, 64, 66, 44, 64, 6), Rgba(190, 25, 25));
            // Two pixels wider than the can, so the band stands out by 1 px on each side.
            c.Fill(p => Box(p, 64, 62, 46, 12, 2), Rgba(235, 235, 235));
            c.Fill(p => Box(p, 64, 34, 38, 6, 2), Rgba(170, 175, 180));
            c.Fill(p => Box(p, 64, 98, 38, 6, 2), Rgba(150, 155, 160));
            yield return ("Stuff/TRUSH2", c);
        }
        {
            var c = Tile();
            c.Fill(p => Canvas.Circle(p, new Vector2(64, 70), 34), Rgba(184, 152, 106));
            c.Fill(p => Canvas.Segment(p, new Vector2(44, 58), new Vector2(80, 76), 3f), Rgba(150, 122, 84));
            c.Fill(p => Canvas.Segment(p, new Vector2(52, 88), new Vector2(86, 60), 3f), Rgba(150, 122, 84));
            c.Fill(p => Box(p, 68, 34, 22, 10, 3), Rgba(165, 135, 92));
            yield return ("Stuff/TRUSH3", c);
        }
        {
            var c = Tile();
            c.Fill(p => Canvas.Circle(p, new Vector2(64, 74), 30), Rgba(76, 88, 52));
            for (int i = 0; i < 3; i++)
            {
                // Bands at y 60, 74 and 88, set evenly about the body's centre at 74. The ball is
                // about 53 px wide at the outer two, so the 58 px bands stand out some 2.5 px at
                // each end there.
                float y = 60 + i * 14;
                c.Fill(p => Box(p, 64, y, 58, 3, 1), Rgba(56, 66, 38));
            }
            c.Fill(p => Box(p, 64, 40, 18, 12, 2), Rgba(120, 124, 130));
            c.Fill(p => Box(p, 80, 42, 26, 6, 2), Rgba(120, 124, 130));
            c.Fill(p => Canvas.Ring(p, new Vector2(48, 36), 7, 2), Rgba(200, 200, 205));
            yield return ("Weapon/GRENADE1", c);
        }
    }
}
