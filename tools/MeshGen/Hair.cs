using System.Numerics;
using static MeshGen.Mathx;

namespace MeshGen;

/// <summary>
/// Hair volumes: a shell over the skull from the crown down to a hairline (low at the nape, over the
/// ears at the sides, high at the forehead), standing off the scalp by a thickness; long styles drop
/// straight down from the widest part of the skull at the sides and back. Double-sided.
/// </summary>
internal static class Hair
{
    public sealed record Style(float Front, float Side, float Back, float Crown, float Edge, float DropSide, float DropBack, float Volume, int Seed, float Fringe = 0f);

    public static Style MaleShort => new(Front: 0.5f, Side: 0.1f, Back: -0.45f, Crown: 0.014f, Edge: 0.0012f, DropSide: 0, DropBack: 0, Volume: 0, Seed: 1);
    public static Style MaleFull => new(Front: 0.42f, Side: 0.05f, Back: -0.55f, Crown: 0.03f, Edge: 0.0015f, DropSide: 0, DropBack: 0, Volume: 0.006f, Seed: 2, Fringe: 0.5f);
    public static Style FemaleBob => new(Front: 0.5f, Side: -0.1f, Back: -0.4f, Crown: 0.018f, Edge: 0.004f, DropSide: 0.11f, DropBack: 0.13f, Volume: 0.012f, Seed: 3, Fringe: 0.3f);
    public static Style FemaleLong => new(Front: 0.48f, Side: -0.1f, Back: -0.4f, Crown: 0.016f, Edge: 0.004f, DropSide: 0.2f, DropBack: 0.3f, Volume: 0.014f, Seed: 4);

    public static PartBuilder Build(Figure f, Style s)
    {
        var b = new PartBuilder();
        var head = new Head(f.With(default), 1);
        const int cols = 40, rows = 16;
        var idx = new int[rows + 1, cols + 1];
        for (int j = 0; j <= cols; j++)
        {
            float theta = -MathF.PI + MathF.Tau * j / cols;
            float back = (1f - MathF.Cos(theta)) * 0.5f; // 0 front, 1 back
            float side = MathF.Abs(MathF.Sin(theta));
            // Hairline as the lowest direction height reached in this column.
            float lineY = back < 0.5f ? Lerp(s.Front, s.Side, Smooth(0f, 0.5f, back)) : Lerp(s.Side, s.Back, Smooth(0.5f, 1f, back));
            // Fringe: the front columns come lower over the forehead.
            lineY -= s.Fringe * 0.25f * Smooth(0.25f, 0f, back);
            // Temples sit higher than the middle of the forehead and the sideburns come down before the ears.
            lineY += 0.12f * Gauss(back - 0.16f, 0.06f) * (1f - s.Fringe);
            lineY -= 0.25f * Gauss(back - 0.3f, 0.04f);
            // Uneven tips along the edge instead of a cut line.
            lineY += (Hash(j % cols, 7, s.Seed) - 0.5f) * 0.07f;
            float phiLine = MathF.Acos(Math.Clamp(lineY, -1f, 1f));
            float drop = Lerp(s.DropSide, s.DropBack, Smooth(0.4f, 1f, back)) * Smooth(0.18f, 0.35f, back);
            for (int i = 0; i <= rows; i++)
            {
                float t = i / (float)rows;
                Vector3 p;
                float thick = Lerp(s.Crown, s.Edge, Smooth(0.3f, 1f, t));
                thick *= 0.85f + 0.3f * Noise(j * 0.7f, i * 0.5f, s.Seed, 0);
                if (drop <= 0f || t < 0.55f)
                {
                    // Over the skull.
                    float phi = (drop > 0f ? MathF.PI * 0.5f / 0.55f * t : phiLine * t);
                    if (drop <= 0f) phi = phiLine * t;
                    var d = Head.Dir(theta, MathF.Max(phi, 0.02f));
                    var onSkull = head.Point(d);
                    var outward = Vector3.Normalize(onSkull - head.Centre);
                    p = onSkull + outward * (thick + s.Volume * Smooth(0.2f, 0.5f, t));
                }
                else
                {
                    // Falling from the skull's widest ring straight down, flaring a little.
                    var d = Head.Dir(theta, MathF.PI * 0.5f);
                    var onSkull = head.Point(d);
                    var outward = Vector3.Normalize(new Vector3(onSkull.X - head.Centre.X, 0, onSkull.Z - head.Centre.Z));
                    float k = (t - 0.55f) / 0.45f;
                    p = onSkull + outward * (thick + s.Volume + 0.01f * k) - new Vector3(0, (head.Centre.Y - onSkull.Y) + k * (0.04f + drop), 0);
                    // The sides keep clear of the face; the very front columns stay short.
                    if (back < 0.2f) p.Y = MathF.Max(p.Y, head.Centre.Y + 0.02f);
                }
                var w = Weights.One("Head").Mix(Weights.One("Neck"), Smooth(head.Centre.Y - 0.08f, head.Centre.Y - 0.2f, p.Y) * 0.6f);
                w = w.Mix(Weights.One("Spine2"), Smooth(head.Centre.Y - 0.16f, head.Centre.Y - 0.32f, p.Y) * 0.7f);
                idx[i, j] = b.Vertex(p, new Vector2(j / (float)cols * 3f, t * 2f), w);
            }
        }
        var inside = head.Centre - new Vector3(0, 0.05f, 0);
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < cols; j++)
            {
                var centre = new Vector3(head.Centre.X, b.Pos[idx[i, j]].Y, head.Centre.Z);
                var ins = i < rows / 2 ? inside : centre;
                if (i > 0) b.Tri("Hair", idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], ins);
                else b.Tri("Hair", idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], inside);
                b.Tri("Hair", idx[i, j], idx[i + 1, j + 1], idx[i, j + 1], ins);
            }
        }
        // A second layer on the same shell (grey streaks, blood).
        b.Layer("Hair", "SECONDHair");
        b.DoubleSide("Hair");
        return b;
    }
}
