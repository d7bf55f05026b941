using System.Numerics;

namespace SpriteGen;

// The shop's pictures, "UIItems/StoreItems/...": each item on the wall (plain and selected, "_S"), on
// the table, and the coin sign. The item itself is its inventory icon, so the shop and the bag agree.
internal static class StoreSprites
{
    private static Vector4 Rgba(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    private static readonly string[] Items =
    {
        "Weapon/BARETTAM9", "Weapon/DEAGLE", "Weapon/MAGNUM", "Weapon/M16", "Weapon/HKG36C", "Weapon/MP5KA4",
        "Weapon/GRENADELAUNCHER", "Weapon/GRENADE1", "Weapon/RIFLE.AMMO", "Weapon/SHOTGUN.AMMO", "Weapon/MAGNUM.AMMO",
        "Weapon/HANDGUN.AMMO", "Consumable/MEDICIN1", "Consumable/MEDICIN2", "Consumable/ANTIINFECTION1",
    };

    public static IEnumerable<(string Path, Canvas Icon)> All(IReadOnlyDictionary<string, Canvas> icons)
    {
        foreach (var path in Items)
        {
            var id = path[(path.IndexOf('/') + 1)..];
            if (!icons.TryGetValue(path, out var icon)) icon = FromSideView(id);
            yield return ("OnWall/" + id, Framed(icon, Rgba(90, 96, 106), 3));
            yield return ("OnWall/" + id + "_S", Framed(icon, Rgba(242, 211, 107), 6));
            yield return ("OnTable/" + id, OnTable(icon));
        }
        {
            var c = new Canvas(64, 64);
            var centre = new Vector2(32, 32);
            c.Fill(p => Canvas.Circle(p, centre, 30), Rgba(150, 110, 30));
            c.Fill(p => Canvas.Circle(p, centre, 26), p => Vector4.Lerp(Rgba(255, 226, 120), Rgba(215, 165, 50), p.Y / 64f));
            c.Fill(p => Canvas.Ring(p, centre, 16, 4), Rgba(160, 115, 30));
            c.Fill(p => Canvas.Segment(p, new Vector2(36, 24), new Vector2(36, 40), 3), Rgba(255, 236, 160));
            yield return ("Coint", c);
        }
    }

    // Guns the bag has no icon for are drawn from their side view on a dark tile.
    private static Canvas FromSideView(string id)
    {
        var side = new Canvas(128, 64);
        WeaponSprites.Draw(side, id);
        var c = new Canvas(128, 128);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 64), new Vector2(62, 62), 16), Rgba(28, 33, 40, 0.92f));
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 64), new Vector2(58, 58), 13), p => Vector4.Lerp(Rgba(58, 66, 78), Rgba(38, 44, 53), p.Y / 128f));
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 64), new Vector2(60, 30), 0), p => side.Sample(p - new Vector2(0, 32)));
        return c;
    }

    // The icon inside a rounded frame: grey on the wall, a thick gold one when selected.
    private static Canvas Framed(Canvas icon, Vector4 frame, float width)
    {
        var c = new Canvas(icon.Width, icon.Height);
        var centre = new Vector2(icon.Width / 2f, icon.Height / 2f);
        var half = centre - new Vector2(1);
        c.Fill(p => Canvas.RoundedBox(p, centre, half, 16), frame);
        c.Fill(p => Canvas.RoundedBox(p, centre, half - new Vector2(width), 14), icon.Sample);
        return c;
    }

    // The item lying on the table: the icon larger, over a soft shadow.
    private static Canvas OnTable(Canvas icon)
    {
        var c = new Canvas(192, 192);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(96, 172), new Vector2(70, 8), 8), Rgba(0, 0, 0, 0.35f));
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(96, 92), new Vector2(84, 84), 20), p => icon.Sample((p - new Vector2(12, 8)) * (icon.Width / 168f)));
        return c;
    }
}
