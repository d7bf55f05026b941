using System.Numerics;

namespace SpriteGen;

/// <summary>The speakers' photos of the conversation box (UIItems/Image/FileData, named by the character's
/// id; a terminal account's user by its key): a head-and-shoulders picture on a tinted card, and "Unphoto", the grey stand-in for a speaker
/// without a photo.</summary>
internal static class SpeakerPhotos
{
    private sealed record Look(string Id, Vector4 Card, Vector4 Skin, Vector4 Hair, Vector4 Shirt, HairStyle Style, bool Glasses);

    private enum HairStyle { Short, Crop, Long, Scarf }

    private static Vector4 Shade(Vector4 c, float f) => new(MathF.Min(c.X * f, 1f), MathF.Min(c.Y * f, 1f), MathF.Min(c.Z * f, 1f), c.W);

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static readonly Look[] s_looks =
    {
        // Dravik, the player: short dark hair, a dark red checked shirt.
        new("DK01", Rgb(54, 70, 92), Rgb(214, 170, 132), Rgb(30, 24, 22), Rgb(110, 34, 40), HairStyle.Short, false),
        // Budi: close crop, a blue work shirt.
        new("SRV01", Rgb(92, 70, 48), Rgb(150, 104, 72), Rgb(22, 20, 20), Rgb(64, 98, 140), HairStyle.Crop, false),
        // Arif: brown hair, glasses, a brick-red office shirt.
        new("SRV02", Rgb(52, 84, 70), Rgb(176, 128, 92), Rgb(84, 60, 34), Rgb(170, 70, 58), HairStyle.Short, true),
        // Sari: long brown hair, a pink blouse.
        new("SRV03", Rgb(96, 52, 58), Rgb(198, 150, 112), Rgb(92, 54, 28), Rgb(206, 132, 168), HairStyle.Long, false),
        // Maya: long black hair, a teal shirt.
        new("SRV04", Rgb(70, 56, 96), Rgb(214, 170, 132), Rgb(22, 18, 16), Rgb(64, 140, 118), HairStyle.Long, false),
        // Anna, of the building's facilities, whose account the reception terminal logs on to: a navy
        // headscarf, an olive work shirt.
        new("USER_ANNA", Rgb(58, 86, 104), Rgb(196, 146, 108), Rgb(36, 48, 84), Rgb(118, 124, 70), HairStyle.Scarf, false),
    };

    public static IEnumerable<(string Path, Canvas Icon)> All()
    {
        foreach (var look in s_looks) yield return ("FileData/" + look.Id, Draw(look));
        yield return ("FileData/Unphoto", Unknown());
    }

    private const int Size = 128;
    private static readonly Vector2 Head = new(64, 54);

    private static Canvas Card(Vector4 tint)
    {
        var c = new Canvas(Size, Size);
        var half = new Vector2(Size / 2f - 1);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(Size / 2f), half, 14), p =>
        {
            float t = Math.Clamp(p.Y / Size, 0f, 1f);
            return Vector4.Lerp(Shade(tint, 1.25f), Shade(tint, 0.6f), t);
        });
        return c;
    }

    private static Canvas Draw(Look k)
    {
        var c = Card(k.Card);
        // Only what lies on the card shows: every shape is cut by the card's rounded edge.
        float Inside(Vector2 p, float d) => MathF.Max(d, Canvas.RoundedBox(p, new Vector2(Size / 2f), new Vector2(Size / 2f - 1), 14));

        if (k.Style == HairStyle.Long)
            c.Fill(p => Inside(p, Canvas.RoundedBox(p, Head + new Vector2(0, 16), new Vector2(30, 36), 20)), k.Hair);
        // Shoulders and neck.
        c.Fill(p => Inside(p, Canvas.RoundedBox(p, new Vector2(64, 124), new Vector2(50, 30), 26)), k.Shirt);
        c.Fill(p => Inside(p, Canvas.RoundedBox(p, new Vector2(64, 86), new Vector2(11, 12), 5)), Shade(k.Skin, 0.88f));
        if (k.Style == HairStyle.Scarf)
            c.Fill(p => Inside(p, MathF.Min(Canvas.Circle(p, Head + new Vector2(0, 2), 30), Canvas.RoundedBox(p, new Vector2(64, 92), new Vector2(30, 14), 12))), k.Hair);
        // Face.
        c.Fill(p => Canvas.RoundedBox(p, Head + new Vector2(0, 4), new Vector2(21, 26), 18), k.Skin);
        c.Fill(p => Canvas.Circle(p, Head + new Vector2(-22, 6), 5), Shade(k.Skin, 0.92f));
        c.Fill(p => Canvas.Circle(p, Head + new Vector2(22, 6), 5), Shade(k.Skin, 0.92f));
        // Hair over the brow.
        switch (k.Style)
        {
            case HairStyle.Short:
                c.Fill(p => MathF.Max(Canvas.Circle(p, Head + new Vector2(0, -4), 25), p.Y - (Head.Y - 10)), k.Hair);
                break;
            case HairStyle.Crop:
                c.Fill(p => MathF.Max(Canvas.Circle(p, Head + new Vector2(0, 2), 23), p.Y - (Head.Y - 14)), k.Hair);
                break;
            case HairStyle.Long:
                c.Fill(p => MathF.Max(Canvas.Circle(p, Head + new Vector2(0, -2), 25), p.Y - (Head.Y - 8)), k.Hair);
                break;
            case HairStyle.Scarf:
                c.Fill(p => MathF.Max(Canvas.Ring(p, Head + new Vector2(0, 4), 25, 6), p.Y - (Head.Y + 24)), k.Hair);
                break;
        }
        // Eyes, brows and mouth.
        var ink = new Vector4(0.12f, 0.1f, 0.1f, 1f);
        foreach (float side in new[] { -1f, 1f })
        {
            c.Fill(p => Canvas.Circle(p, Head + new Vector2(9 * side, 2), 2.6f), ink);
            c.Fill(p => Canvas.Segment(p, Head + new Vector2(4 * side, -5), Head + new Vector2(14 * side, -6), 1.6f), Shade(k.Hair, 0.8f));
            if (k.Glasses) c.Fill(p => Canvas.Ring(p, Head + new Vector2(9 * side, 2), 7, 1.8f), ink);
        }
        if (k.Glasses) c.Fill(p => Canvas.Segment(p, Head + new Vector2(-2, 1), Head + new Vector2(2, 1), 1.6f), ink);
        c.Fill(p => Canvas.Segment(p, Head + new Vector2(0, 6), Head + new Vector2(-2, 12), 1.4f), Shade(k.Skin, 0.75f));
        c.Fill(p => Canvas.Segment(p, Head + new Vector2(-6, 19), Head + new Vector2(6, 19), 1.6f), new Vector4(0.45f, 0.2f, 0.2f, 1f));
        return c;
    }

    /// <summary>A grey silhouette with a question mark.</summary>
    private static Canvas Unknown()
    {
        var c = Card(Rgb(60, 64, 70));
        var shade = Rgb(104, 110, 118);
        c.Fill(p => MathF.Max(Canvas.RoundedBox(p, new Vector2(64, 124), new Vector2(50, 30), 26),
            Canvas.RoundedBox(p, new Vector2(Size / 2f), new Vector2(Size / 2f - 1), 14)), shade);
        c.Fill(p => Canvas.Circle(p, Head + new Vector2(0, 2), 26), shade);
        var mark = Rgb(210, 214, 220);
        // A question mark: the hook (a ring without its lower left quarter), the stem and the dot.
        var hook = Head + new Vector2(0, -6);
        c.Fill(p => MathF.Max(Canvas.Ring(p, hook, 9, 5), p.Y > hook.Y && p.X < hook.X ? 1f : -1f), mark);
        c.Fill(p => Canvas.Segment(p, hook + new Vector2(7, 5), hook + new Vector2(0, 12), 5), mark);
        c.Fill(p => Canvas.Segment(p, hook + new Vector2(0, 12), hook + new Vector2(0, 16), 5), mark);
        c.Fill(p => Canvas.Circle(p, hook + new Vector2(0, 25), 3.2f), mark);
        return c;
    }
}
