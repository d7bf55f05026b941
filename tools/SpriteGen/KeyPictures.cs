using System.Numerics;

namespace SpriteGen;

/// <summary>
/// The aiming knob's crosshair (UIItems/Image/TargetIcon), and the pictures of a lock with a custom
/// picture on the door key button: its handle (Door/Custom/KeyHandle/&lt;name&gt;, the icon) and the key-hole
/// plate framed beside it (Door/Custom/KeyHole/&lt;name&gt;).
/// </summary>
internal static class KeyPictures
{
    private static readonly Vector4 Ink = new(0.97f, 0.97f, 0.95f, 1f);
    private static readonly Vector4 Dark = new(0.12f, 0.13f, 0.15f, 1f);
    private static readonly Vector4 Brass = new(0.86f, 0.68f, 0.26f, 1f);
    private static readonly Vector4 BrassDark = new(0.55f, 0.4f, 0.12f, 1f);

    /// <summary>The custom lock pictures a door can name (its CustomImage).</summary>
    public static readonly string[] CustomLocks = { "SecurityKey" };

    public static IEnumerable<(string Path, Canvas Icon)> All()
    {
        yield return ("TargetIcon", TargetIcon());
        foreach (var name in CustomLocks)
        {
            yield return ($"Door/Custom/KeyHandle/{name}", KeyHandle());
            yield return ($"Door/Custom/KeyHole/{name}", KeyHole());
        }
    }

    /// <summary>A ring with four ticks and a centre dot, white over a dark outline so it reads on any floor.</summary>
    private static Canvas TargetIcon()
    {
        var c = new Canvas(128, 128);
        var centre = new Vector2(64, 64);
        foreach (var (colour, grow) in new[] { (Dark with { W = 0.8f }, 2.5f), (Ink, 0f) })
        {
            c.Fill(p => Canvas.Ring(p, centre, 34, 4 + grow), colour);
            foreach (var dir in new[] { new Vector2(0, -1), new Vector2(0, 1), new Vector2(-1, 0), new Vector2(1, 0) })
                c.Fill(p => Canvas.Segment(p, centre + dir * 42, centre + dir * 58, 3 + grow), colour);
            c.Fill(p => Canvas.Circle(p, centre, 5 + grow), colour);
        }
        return c;
    }

    /// <summary>A brass lever handle on its rose, seen from the front (46 × 60 on the button).</summary>
    private static Canvas KeyHandle()
    {
        var c = new Canvas(46, 60);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(23, 30), new Vector2(22, 29), 6), Dark);
        c.Fill(p => Canvas.Circle(p, new Vector2(15, 22), 10), BrassDark);
        c.Fill(p => Canvas.Circle(p, new Vector2(15, 22), 8), Brass);
        c.Fill(p => Canvas.Segment(p, new Vector2(15, 22), new Vector2(40, 24), 4), Brass);
        c.Fill(p => Canvas.Segment(p, new Vector2(17, 20), new Vector2(38, 21.5f), 1), Ink with { W = 0.6f });
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(15, 44), new Vector2(5, 9), 2), BrassDark);
        return c;
    }

    /// <summary>A brass escutcheon with a dark key-hole.</summary>
    private static Canvas KeyHole()
    {
        var c = new Canvas(64, 64);
        c.Fill(p => Canvas.Circle(p, new Vector2(32, 32), 30), Dark);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), new Vector2(14, 26), 12), BrassDark);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), new Vector2(12, 24), 10), Brass);
        c.Fill(p => Canvas.Circle(p, new Vector2(32, 26), 5.5f), Dark);
        c.Fill(p => MathF.Max(Canvas.RoundedBox(p, new Vector2(32, 36), new Vector2(3, 9), 1), -(p.Y - 27)), Dark);
        return c;
    }
}
