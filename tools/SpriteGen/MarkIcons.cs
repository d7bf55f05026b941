using System.Numerics;

namespace SpriteGen;

/// <summary>The marks a survivor shows over its head (UIItems/Image/UI): the give badge, tapped to hand
/// over an item, and the talk sign of a character who wants a word; the player's own talk sign is the
/// same picture. Dark edges keep them readable over a bright ceiling and a dark corridor alike.</summary>
internal static class MarkIcons
{
    private static Vector4 Rgba(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    public static IEnumerable<(string Path, Canvas Icon)> All()
    {
        // Give: an amber disc with a white parcel tied with a ribbon and a bow.
        var give = new Canvas(64, 64);
        var c = new Vector2(32, 32);
        give.Fill(p => Canvas.Circle(p, c, 31), Rgba(24, 20, 14, 0.9f));
        give.Fill(p => Canvas.Circle(p, c, 28), p => Vector4.Lerp(Rgba(255, 196, 70), Rgba(220, 130, 30), Math.Clamp(p.Y / 64f, 0f, 1f)));
        give.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 38), new Vector2(13, 10), 2), Rgba(250, 250, 246));
        give.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 25), new Vector2(15, 4), 1.5f), Rgba(250, 250, 246));
        give.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 36), new Vector2(2.5f, 13), 0.5f), Rgba(200, 50, 45));
        give.Fill(p => Canvas.Ring(p, new Vector2(26, 17), 4.5f, 3f), Rgba(200, 50, 45));
        give.Fill(p => Canvas.Ring(p, new Vector2(38, 17), 4.5f, 3f), Rgba(200, 50, 45));
        yield return ("UI/GiveSign", give);

        // Talk: a white speech bubble with a dark edge, its tail down to the left, three dots inside.
        var talk = new Canvas(64, 64);
        Func<Vector2, float> bubble = p => MathF.Min(Canvas.RoundedBox(p, new Vector2(32, 27), new Vector2(27, 19), 10),
            Canvas.Segment(p, new Vector2(22, 40), new Vector2(13, 55), 7f));
        talk.Fill(p => bubble(p) - 2.5f, Rgba(20, 26, 34, 0.92f));
        talk.Fill(bubble, Rgba(250, 252, 255));
        foreach (float x in new[] { 20f, 32f, 44f })
            talk.Fill(p => Canvas.Circle(p, new Vector2(x, 27), 4.2f), Rgba(40, 110, 190));
        yield return ("UI/TalkSign", talk);
    }
}
