using System.Numerics;

namespace SpriteGen;

// The icons of the items the bag can hold beyond the placed ones (every gun, ammunition and item of
// the tables), and the storage screen's move arrows.
internal static partial class ItemIcons
{
    public static IEnumerable<(string Path, Canvas Icon)> Inventory()
    {
        var steel = Rgba(150, 154, 162);
        var dark = Rgba(36, 37, 40);
        var wood = Rgba(120, 76, 42);
        var brass = Rgba(215, 175, 70);
        {
            // Revolver: long barrel, round cylinder, wooden grip.
            var c = Tile();
            c.Fill(p => Box(p, 78, 52, 70, 10, 2), steel);
            c.Fill(p => Canvas.Circle(p, new Vector2(54, 58), 14), Rgba(120, 124, 130));
            c.Fill(p => Canvas.Ring(p, new Vector2(54, 58), 9, 2), dark);
            c.Fill(p => Canvas.Segment(p, new Vector2(42, 66), new Vector2(30, 98), 16), wood);
            c.Fill(p => Canvas.Ring(p, new Vector2(58, 76), 7, 3), steel);
            yield return ("Weapon/MAGNUM", c);
        }
        {
            // Grenade launcher: fat short tube, drum, stock.
            var c = Tile();
            c.Fill(p => Box(p, 80, 56, 64, 22, 6), Rgba(60, 68, 52));
            c.Fill(p => Canvas.Circle(p, new Vector2(60, 66), 17), Rgba(48, 52, 44));
            c.Fill(p => Canvas.Circle(p, new Vector2(112, 56), 7), dark);
            c.Fill(p => Canvas.Segment(p, new Vector2(44, 62), new Vector2(14, 72), 12), dark);
            c.Fill(p => Box(p, 62, 88, 10, 20, 2), dark);
            yield return ("Weapon/GRENADELAUNCHER", c);
        }
        {
            var c = Tile();
            for (int i = 0; i < 3; i++)
            {
                float x = 40 + i * 24;
                c.Fill(p => Box(p, x, 70, 18, 46, 4), Rgba(190, 192, 198));
                c.Fill(p => Box(p, x, 44, 16, 12, 6), brass);
            }
            yield return ("Weapon/MAGNUM.AMMO", c);
        }
        // The grenade, bottle, can and bag of trash are drawn with the other pick-ups (PickupIcons).
        {
            // Rubbish bin.
            var c = Tile();
            c.Fill(p => Box(p, 64, 74, 60, 64, 6), Rgba(70, 110, 80));
            c.Fill(p => Box(p, 64, 38, 72, 10, 3), Rgba(60, 90, 66));
            for (int i = -1; i <= 1; i++)
            {
                float x = 64 + i * 16;
                c.Fill(p => Box(p, x, 76, 4, 46, 2), Rgba(50, 80, 58));
            }
            yield return ("Stuff/RUBISHSTOCK1", c);
        }
        {
            // Gunpowder tin.
            var c = Tile();
            c.Fill(p => Box(p, 64, 72, 64, 56, 6), Rgba(60, 60, 66));
            c.Fill(p => Box(p, 64, 40, 30, 12, 3), Rgba(130, 130, 138));
            c.Fill(p => (MathF.Abs(p.X - 64) + MathF.Abs(p.Y - 74)) * 0.7071f - 12f, Rgba(230, 170, 40));
            yield return ("Tools/GUNPOWDER1", c);
        }
        {
            // Backpack.
            var c = Tile();
            c.Fill(p => Box(p, 64, 72, 66, 70, 14), Rgba(150, 110, 60));
            c.Fill(p => Box(p, 64, 86, 46, 30, 6), Rgba(125, 90, 48));
            c.Fill(p => Canvas.Ring(p, new Vector2(64, 38), 14, 5), Rgba(110, 80, 42));
            c.Fill(p => Box(p, 64, 58, 66, 5, 1), Rgba(90, 64, 34));
            yield return ("Product/BACKPACK1", c);
        }
        {
            // A plain item: a small parcel.
            var c = Tile();
            c.Fill(p => Box(p, 64, 70, 70, 56, 4), Rgba(190, 150, 95));
            c.Fill(p => Box(p, 64, 70, 10, 56, 1), Rgba(150, 110, 65));
            c.Fill(p => Box(p, 64, 70, 70, 8, 1), Rgba(150, 110, 65));
            yield return ("Item/ITEM1", c);
        }
        yield return ("Icon/RightButton", Arrow(1));
        yield return ("Icon/LeftButton", Arrow(-1));
    }

    // A bold arrow on a transparent square, pointing right (+1) or left (-1).
    private static Canvas Arrow(int dir)
    {
        var c = new Canvas(128, 128);
        var white = Rgba(245, 247, 250);
        float tipX = 64 + dir * 44, backX = 64 - dir * 40;
        c.Fill(p => Canvas.Segment(p, new Vector2(backX, 64), new Vector2(64 + dir * 20, 64), 12), white);
        c.Fill(p => MathF.Min(Canvas.Segment(p, new Vector2(tipX, 64), new Vector2(64, 28), 12), Canvas.Segment(p, new Vector2(tipX, 64), new Vector2(64, 100), 12)), white);
        return c;
    }
}
