using System.Numerics;

namespace SpriteGen;

/// <summary>The icons of the follower order panel (UIItems/Image/Order): follow, stay close, stay here,
/// go to the safe point and talk, white on transparent so the buttons tint them.</summary>
internal static class OrderIcons
{
    private static readonly Vector4 Ink = new(1f, 1f, 1f, 1f);

    public static IEnumerable<(string Path, Canvas Icon)> All()
    {
        // Follow: a walking chevron pair.
        var follow = new Canvas(64, 64);
        foreach (float x in new[] { 18f, 34f })
        {
            follow.Fill(p => Canvas.Segment(p, new Vector2(x, 16), new Vector2(x + 14, 32), 4f), Ink);
            follow.Fill(p => Canvas.Segment(p, new Vector2(x + 14, 32), new Vector2(x, 48), 4f), Ink);
        }
        yield return ("Order/FOLLOW", follow);

        // Stay close: two heads side by side with a short link.
        var close = new Canvas(64, 64);
        close.Fill(p => Canvas.Circle(p, new Vector2(22, 24), 8), Ink);
        close.Fill(p => Canvas.Circle(p, new Vector2(42, 24), 8), Ink);
        close.Fill(p => Canvas.RoundedBox(p, new Vector2(22, 46), new Vector2(9, 10), 4), Ink);
        close.Fill(p => Canvas.RoundedBox(p, new Vector2(42, 46), new Vector2(9, 10), 4), Ink);
        yield return ("Order/STAYCLOSE", close);

        // Stay here: a raised palm, a bar across a ring.
        var stay = new Canvas(64, 64);
        stay.Fill(p => Canvas.Ring(p, new Vector2(32, 32), 24, 4), Ink);
        stay.Fill(p => Canvas.Segment(p, new Vector2(18, 32), new Vector2(46, 32), 5f), Ink);
        yield return ("Order/STAYHERE", stay);

        // Go safe: a shield.
        var safe = new Canvas(64, 64);
        safe.Fill(p => MathF.Max(Canvas.RoundedBox(p, new Vector2(32, 26), new Vector2(18, 16), 4), -(p.Y - 10)), Ink);
        safe.Fill(p => Canvas.Circle(p, new Vector2(32, 40), 14) + MathF.Max(0, 40 - p.Y), Ink);
        safe.Fill(p => Canvas.Segment(p, new Vector2(24, 30), new Vector2(30, 37), 2.5f), new Vector4(0.1f, 0.12f, 0.15f, 1f));
        safe.Fill(p => Canvas.Segment(p, new Vector2(30, 37), new Vector2(41, 22), 2.5f), new Vector4(0.1f, 0.12f, 0.15f, 1f));
        yield return ("Order/GOSAFE", safe);

        // Talk: a speech bubble with a tail.
        var talk = new Canvas(64, 64);
        talk.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 28), new Vector2(22, 15), 8), Ink);
        talk.Fill(p => Canvas.Segment(p, new Vector2(22, 40), new Vector2(16, 52), 4f), Ink);
        yield return ("Order/TALK", talk);
    }
}
