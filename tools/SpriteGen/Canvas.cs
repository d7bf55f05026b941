using System.Numerics;

namespace SpriteGen;

/// <summary>An RGBA image drawn by coverage functions (signed distances, antialiased over one pixel).</summary>
internal sealed class Canvas
{
    private readonly float[] _rgba;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Blends a colour over every pixel by the coverage of <paramref name="distance"/>
    /// (negative inside, in pixels); <paramref name="color"/> may vary with the pixel centre.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Vector4> color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (cover <= 0) continue;
                var c = color(p);
                float a = c.W * cover;
                int i = (y * Width + x) * 4;
                float da = _rgba[i + 3];
                float oa = a + da * (1 - a);
                for (int k = 0; k < 3; k++)
                {
                    float src = k == 0 ? c.X : k == 1 ? c.Y : c.Z;
                    _rgba[i + k] = oa <= 0 ? 0 : (src * a + _rgba[i + k] * da * (1 - a)) / oa;
                }
                _rgba[i + 3] = oa;
            }
    }

    public void Fill(Func<Vector2, float> distance, Vector4 color) => Fill(distance, _ => color);

    /// <summary>The colour of the pixel nearest to <paramref name="p"/> (clamped to the image).</summary>
    public Vector4 Sample(Vector2 p)
    {
        int x = Math.Clamp((int)p.X, 0, Width - 1), y = Math.Clamp((int)p.Y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Vector4(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public byte[] ToBytes()
    {
        var b = new byte[_rgba.Length];
        for (int i = 0; i < b.Length; i++) b[i] = (byte)Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        return b;
    }

    // ---- Signed distances (pixels, y down from the top of the image) ----

    public static float RoundedBox(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Circle(Vector2 p, Vector2 center, float radius) => (p - center).Length() - radius;

    public static float Ring(Vector2 p, Vector2 center, float radius, float thickness) =>
        MathF.Abs((p - center).Length() - radius) - thickness * 0.5f;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - thickness * 0.5f;
    }
}
