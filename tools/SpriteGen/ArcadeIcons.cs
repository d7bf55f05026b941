using System.Numerics;

namespace SpriteGen;

/// <summary>The arcade menu's pictures (UIItems/Image/Arcade): one per stage (named by its ArcadeID), the
/// picture of a slot without a stage, the video badge of a video-locked stage and the coin of the balance.</summary>
internal static class ArcadeIcons
{
    private static Vector4 Rgba(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    // A floor seen from above: its tint, the number of rooms along it and a stripe for a car park's bays.
    private static Canvas Stage(Vector4 floor, Vector4 wall, int rooms, bool bays, int zombies, int seed)
    {
        var c = new Canvas(256, 160);
        c.Fill(p => Canvas.RoundedBox(p, new Vector2(128, 80), new Vector2(128, 80), 6), p => Vector4.Lerp(floor, (floor * 0.6f) with { W = 1 }, p.Y / 160f));
        float step = 256f / rooms;
        for (int i = 1; i < rooms; i++)
        {
            float x = i * step;
            if (bays) c.Fill(p => Canvas.Segment(p, new Vector2(x, 8), new Vector2(x, 56), 2f), Rgba(230, 220, 120, 0.8f));
            else c.Fill(p => MathF.Min(Canvas.Segment(p, new Vector2(x, 0), new Vector2(x, 62), 3f), Canvas.Segment(p, new Vector2(x, 98), new Vector2(x, 160), 3f)), wall);
        }
        if (!bays) c.Fill(p => MathF.Min(Canvas.Segment(p, new Vector2(0, 62), new Vector2(256, 62), 3f), Canvas.Segment(p, new Vector2(0, 98), new Vector2(256, 98), 3f)), wall);
        // Zombies scattered by a fixed low-discrepancy sequence, so the picture is the same on every run.
        for (int i = 0; i < zombies; i++)
        {
            float u = (seed * 0.37f + i * 0.618034f) % 1f, v = (seed * 0.19f + i * 0.754878f) % 1f;
            var at = new Vector2(20 + u * 216, 20 + v * 120);
            c.Fill(p => Canvas.Circle(p, at, 7), Rgba(20, 10, 10, 0.9f));
            c.Fill(p => Canvas.Circle(p, at, 5), Rgba(170, 40, 35));
        }
        c.Fill(p => Canvas.Circle(p, new Vector2(128, 80), 8), Rgba(20, 30, 40));
        c.Fill(p => Canvas.Circle(p, new Vector2(128, 80), 6), Rgba(90, 200, 255));
        return c;
    }

    public static IEnumerable<(string Path, Canvas Icon)> All()
    {
        yield return ("Arcade/OFFICE_LOBBY", Stage(Rgba(120, 110, 96), Rgba(40, 36, 32), 3, bays: false, 5, 1));
        yield return ("Arcade/OFFICE_FLOOR2", Stage(Rgba(88, 104, 118), Rgba(30, 34, 40), 5, bays: false, 9, 2));
        yield return ("Arcade/OFFICE_UPPER", Stage(Rgba(104, 92, 118), Rgba(34, 30, 40), 4, bays: false, 12, 3));
        yield return ("Arcade/CARPARK_P1", Stage(Rgba(86, 88, 90), Rgba(30, 30, 30), 8, bays: true, 7, 4));
        yield return ("Arcade/CARPARK_P2", Stage(Rgba(70, 72, 78), Rgba(30, 30, 30), 8, bays: true, 14, 5));

        var none = new Canvas(256, 160);
        none.Fill(p => Canvas.RoundedBox(p, new Vector2(128, 80), new Vector2(128, 80), 6), Rgba(36, 40, 46));
        none.Fill(p => Canvas.Ring(p, new Vector2(128, 80), 30, 6), Rgba(70, 76, 86));
        none.Fill(p => Canvas.Segment(p, new Vector2(106, 102), new Vector2(150, 58), 6), Rgba(70, 76, 86));
        yield return ("Arcade/NoStage", none);

        // Video badge: a red rounded screen with a white play triangle.
        var watch = new Canvas(64, 64);
        watch.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), new Vector2(30, 22), 8), Rgba(20, 14, 14, 0.9f));
        watch.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), new Vector2(27, 19), 6), Rgba(210, 40, 40));
        watch.Fill(p => Triangle(p, new Vector2(25, 20), new Vector2(45, 32), new Vector2(25, 44)), Rgba(255, 255, 255));
        yield return ("Arcade/WatchVideo", watch);

        // Coin: a gold disc with a rim and a raised stroke.
        var coin = new Canvas(64, 64);
        coin.Fill(p => Canvas.Circle(p, new Vector2(32, 32), 30), Rgba(120, 80, 20));
        coin.Fill(p => Canvas.Circle(p, new Vector2(32, 32), 27), p => Vector4.Lerp(Rgba(255, 222, 110), Rgba(214, 150, 40), Math.Clamp(p.Y / 64f, 0f, 1f)));
        coin.Fill(p => Canvas.Ring(p, new Vector2(32, 32), 20, 2.5f), Rgba(170, 110, 30));
        coin.Fill(p => Canvas.Segment(p, new Vector2(32, 21), new Vector2(32, 43), 3.5f), Rgba(170, 110, 30));
        yield return ("Arcade/Coin", coin);
    }

    // Signed distance of a point to a triangle, negative inside (edges taken in order a, b, c).
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 p, Vector2 u, Vector2 v)
        {
            var d = Vector2.Normalize(v - u);
            var n = new Vector2(d.Y, -d.X);
            return Vector2.Dot(p - u, n);
        }
        float e = MathF.Max(Edge(p, a, b), MathF.Max(Edge(p, b, c), Edge(p, c, a)));
        return e;
    }
}
