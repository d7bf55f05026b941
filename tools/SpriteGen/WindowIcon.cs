using System.Numerics;

namespace SpriteGen;

/// <summary>The game window's icon (UIItems/Image/Window/Icon): an office tower at night against a red
/// sky, a few windows still lit, and a zombie's green hand reaching up in front of it.</summary>
internal static class WindowIcon
{
    private static Vector4 Rgba(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    public const string Path = "Window/Icon";

    public static Canvas Draw()
    {
        const int size = 128;
        var c = new Canvas(size, size);
        var centre = new Vector2(64, 64);
        c.Fill(p => Canvas.RoundedBox(p, centre, new Vector2(63, 63), 22), Rgba(16, 12, 14));
        c.Fill(p => Canvas.RoundedBox(p, centre, new Vector2(59, 59), 19), p => Vector4.Lerp(Rgba(150, 28, 24), Rgba(40, 10, 14), Math.Clamp(p.Y / 110f, 0f, 1f)));
        // The tower and its windows: a grid, with the lit ones picked by a fixed pattern.
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 74), new Vector2(30, 50), 2), Rgba(22, 24, 30));
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 4; col++)
            {
                bool lit = (row * 5 + col * 3) % 7 == 1;
                var at = new Vector2(46 + col * 12, 36 + row * 11);
                c.Fill(p => Canvas.RoundedBox(p, at, new Vector2(3.5f, 3.5f), 0.5f), lit ? Rgba(255, 214, 120) : Rgba(52, 58, 70));
            }
        // The hand: a palm and four fingers with a thumb, reaching up from the bottom left.
        var hand = Rgba(120, 170, 70);
        var shade = Rgba(40, 70, 30);
        Func<Vector2, float> palm = p => MathF.Min(
            Canvas.RoundedBox(p, new Vector2(40, 100), new Vector2(15, 13), 7),
            Canvas.Segment(p, new Vector2(40, 110), new Vector2(36, 128), 20));
        Func<Vector2, float> fingers = p =>
        {
            float d = Canvas.Segment(p, new Vector2(29, 90), new Vector2(22, 66), 7.5f);
            d = MathF.Min(d, Canvas.Segment(p, new Vector2(36, 88), new Vector2(34, 58), 8f));
            d = MathF.Min(d, Canvas.Segment(p, new Vector2(44, 88), new Vector2(47, 60), 8f));
            d = MathF.Min(d, Canvas.Segment(p, new Vector2(51, 92), new Vector2(58, 70), 7f));
            return MathF.Min(d, Canvas.Segment(p, new Vector2(55, 104), new Vector2(68, 94), 7f));
        };
        c.Fill(p => MathF.Min(palm(p), fingers(p)) - 2.5f, shade);
        c.Fill(p => MathF.Min(palm(p), fingers(p)), hand);
        // Torn nails and a wound, so the hand reads as a zombie's.
        foreach (var tip in new[] { new Vector2(22.5f, 68), new Vector2(34, 60), new Vector2(47, 62), new Vector2(57.5f, 72) })
            c.Fill(p => Canvas.Circle(p, tip, 2.2f), Rgba(60, 50, 40));
        c.Fill(p => Canvas.Segment(p, new Vector2(34, 104), new Vector2(46, 98), 2.5f), Rgba(130, 20, 20));
        return c;
    }
}
