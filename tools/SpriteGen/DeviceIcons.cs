using System.Numerics;

namespace SpriteGen;

/// <summary>
/// The status pictures of a socket desktop (UIItems/Image/Icon/AccessCard and USBDrive): the device its
/// socket takes, drawn on the status panel beside the port text.
/// </summary>
internal static class DeviceIcons
{
    private static readonly Vector4 Outline = new(0.12f, 0.13f, 0.15f, 1f);
    private static readonly Vector4 CardFace = new(0.86f, 0.9f, 0.95f, 1f);
    private static readonly Vector4 Stripe = new(0.2f, 0.42f, 0.72f, 1f);
    private static readonly Vector4 Chip = new(0.86f, 0.7f, 0.3f, 1f);
    private static readonly Vector4 ChipLine = new(0.55f, 0.42f, 0.14f, 1f);
    private static readonly Vector4 Body = new(0.22f, 0.24f, 0.28f, 1f);
    private static readonly Vector4 Metal = new(0.78f, 0.8f, 0.83f, 1f);
    private static readonly Vector4 Lamp = new(0.35f, 0.85f, 0.45f, 1f);

    public static IEnumerable<(string Path, Canvas Icon)> All()
    {
        yield return ("Icon/AccessCard", AccessCard());
        yield return ("Icon/USBDrive", UsbDrive());
    }

    /// <summary>A blank office card lying flat: a pale face with a blue band and a gold contact chip.</summary>
    private static Canvas AccessCard()
    {
        var c = new Canvas(96, 64);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(48, 32), new Vector2(44, 28), 6), Outline);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(48, 32), new Vector2(41, 25), 4.5f), CardFace);
        c.Fill(p => MathF.Max(Canvas.RoundedBox(p, new Vector2(48, 32), new Vector2(41, 25), 4.5f), MathF.Abs(p.Y - 16) - 5), Stripe);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(24, 38), new Vector2(9, 7), 2), Chip);
        c.Fill(p => Canvas.Segment(p, new Vector2(15, 38), new Vector2(33, 38), 0.8f), ChipLine);
        c.Fill(p => Canvas.Segment(p, new Vector2(24, 31), new Vector2(24, 45), 0.8f), ChipLine);
        foreach (var y in new[] { 36f, 43f })
            c.Fill(p => Canvas.Segment(p, new Vector2(44, y), new Vector2(80, y), 1.6f), Stripe with { W = 0.55f });
        return c;
    }

    /// <summary>A USB stick lying on its side: a dark body with a lamp, the metal plug with its two windows.</summary>
    private static Canvas UsbDrive()
    {
        var c = new Canvas(96, 64);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(38, 32), new Vector2(30, 17), 7), Outline);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(38, 32), new Vector2(27.5f, 14.5f), 5.5f), Body);
        c.Fill(p => Canvas.Circle(p, new Vector2(22, 32), 3), Lamp);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(78, 32), new Vector2(13, 11), 1.5f), Outline);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(78, 32), new Vector2(11, 9), 1), Metal);
        foreach (var y in new[] { 28f, 36f })
            c.Fill(p => Canvas.RoundedBox(p, new Vector2(80, y), new Vector2(3, 1.8f), 0.5f), Outline);
        return c;
    }
}
