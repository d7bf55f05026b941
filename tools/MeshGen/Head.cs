using System.Numerics;
using static MeshGen.Mathx;

namespace MeshGen;

/// <summary>
/// The head: a skull-shaped ellipsoid with a brow ridge, eye sockets, cheekbones, a nose, lips, a
/// chin, a jaw line and ears, over a neck; two eyeballs in the sockets. Points are a function of the
/// direction from the head's centre (yaw <c>theta</c> from the front, <c>phi</c> from the top) and the
/// knobs, so each blend shape is the same mesh built with one knob at an end. The skin texture's left
/// half maps the head by those angles (the face in the middle of it), the neck below.
/// </summary>
internal sealed class Head
{
    public const int Lat = 26, Lon = 36;

    private readonly Figure _f;
    public readonly Vector3 Centre;
    private readonly float _ax, _ay, _az;
    private readonly int _variant;

    public Head(Figure f, int variant)
    {
        _f = f;
        _variant = variant;
        var headBone = f.Sk["Head"];
        float k = f.Female ? 0.95f : 1f;
        if (f.Monster) k = 1.08f;
        _ax = 0.077f * k * (variant == 2 ? 1.04f : 1f);
        _ay = 0.118f * k * (variant == 2 ? 0.97f : 1f);
        _az = 0.098f * k;
        Centre = headBone + new Vector3(0, 0.097f * k, 0.016f);
    }

    private Knobs K => _f.K;

    /// <summary>The head's surface at a direction (unit vector d: x right, y up, z front).</summary>
    public Vector3 Point(Vector3 d)
    {
        float x = _ax * d.X, y = _ay * d.Y, z = _az * d.Z;
        float ax = MathF.Abs(d.X);
        float front = Smooth(0.0f, 0.6f, d.Z);

        // Skull: fuller at the back and the top, narrow at the nape.
        if (d.Z < 0) z *= 1f + 0.1f * Smooth(-0.3f, 0.5f, d.Y);
        float nape = Smooth(-0.2f, -0.8f, d.Y) * Smooth(0.1f, -0.6f, d.Z);
        z *= 1f - 0.35f * nape;
        x *= 1f - 0.18f * nape;

        // Jaw: the lower face narrows to the chin; the face's front is flatter than an egg.
        float jaw = Smooth(-0.05f, -0.85f, d.Y);
        float jawNarrow = (_f.Female ? 0.24f : 0.17f) * (_variant == 2 ? 0.8f : 1f);
        x *= 1f - jawNarrow * jaw * (0.5f + 0.5f * front);
        z -= 0.01f * Smooth(0.7f, 1f, d.Z) * Smooth(-0.6f, 0.3f, d.Y);
        // The mouth, chin and jaw come forward of an egg's curve, so the profile stands upright and the
        // jaw line runs back under the ear.
        float lowerFront = Smooth(-0.3f, -0.78f, d.Y) * Smooth(0.05f, 0.75f, d.Z) * (1f - Smooth(-0.9f, -1f, d.Y));
        z += (_f.Monster ? 0.03f : 0.019f) * lowerFront;
        y -= 0.008f * lowerFront * Smooth(-0.6f, -0.85f, d.Y);

        // Cheeks: face fat swells the lower cheeks and jaw.
        float cheek = Smooth(0.3f, -0.25f, d.Y) * Smooth(-0.95f, -0.55f, d.Y) * Smooth(-0.3f, 0.4f, d.Z);
        x *= 1f + 0.13f * K.FaceFat * cheek;
        z += 0.006f * K.FaceFat * cheek * front;

        var p = new Vector3(x, y, z);
        if (d.Z > 0.05f)
        {
            float dx = d.X, dy = d.Y;
            float mon = _f.Monster ? 1f : 0f;

            // Brow ridge: a band over the eyes.
            float browY = 0.24f + 0.07f * K.Brow;
            float brow = Gauss(dy - browY, 0.07f) * Smooth(0.75f, 0.2f, ax) * front;
            p.Z += (0.008f + 0.01f * mon) * brow;
            p.Y += 0.006f * K.Brow * Gauss(dy - 0.24f, 0.12f) * Smooth(0.8f, 0.2f, ax) * front;

            // Eye sockets.
            float eyeX = 0.37f, eyeY = 0.08f;
            float sock = Gauss(ax - eyeX, 0.14f + 0.02f * K.Eyes) * Gauss(dy - eyeY, 0.09f + 0.015f * K.Eyes);
            p.Z -= 0.012f * sock * front;

            // Cheekbones.
            p.Z += 0.006f * Gauss(ax - 0.5f, 0.13f) * Gauss(dy + 0.1f, 0.1f) * front;

            // Nose: a ridge from between the eyes down to a tip, wider at the nostrils.
            float noseK = 1f + 0.55f * K.Nose - 0.8f * mon;
            float ridge = Smooth(0.06f, -0.27f, dy) * Smooth(-0.42f, -0.3f, dy);
            float wx = 0.045f + 0.06f * Smooth(-0.05f, -0.32f, dy) + 0.015f * K.Nose;
            float nose = ridge * Gauss(dx, wx);
            p.Z += (0.015f + 0.008f * Smooth(-0.15f, -0.28f, dy)) * noseK * nose;
            p.Y -= 0.004f * noseK * nose * Smooth(-0.2f, -0.32f, dy);
            // Nostril wings.
            p.Z += 0.004f * noseK * Gauss(ax - 0.1f, 0.05f) * Gauss(dy + 0.32f, 0.04f);

            // Lips and the mouth line; smile lifts the corners, frown drops them.
            float mouthY = -0.47f;
            float lipW = _f.Female ? 0.25f : 0.23f;
            float upper = Gauss(dx, lipW) * Gauss(dy - mouthY - 0.035f, 0.035f);
            float lower = Gauss(dx, lipW * 0.9f) * Gauss(dy - mouthY + 0.04f, 0.035f);
            float lipK = (_f.Female ? 1.4f : 1f) * (1f - 0.5f * mon);
            p.Z += 0.005f * lipK * (upper + lower) - 0.003f * Gauss(dx, lipW) * Gauss(dy - mouthY, 0.015f);
            float corner = Gauss(ax - 0.2f, 0.09f) * Gauss(dy - mouthY, 0.09f);
            p.Y += 0.008f * K.Smile * corner;
            p.Z -= 0.002f * MathF.Abs(K.Smile) * corner;
            p.X += MathF.Sign(dx) * 0.003f * K.Smile * corner;

            // Chin and jaw: out pushes them forward and down.
            float chin = Gauss(dx, 0.3f) * Gauss(dy + 0.8f, 0.14f);
            p.Z += (0.008f + 0.006f * mon) * chin;
            float jawRegion = Smooth(-0.45f, -0.9f, dy) * Smooth(0.1f, 0.6f, d.Z);
            p.Z += 0.013f * K.Jaw * jawRegion;
            p.Y -= 0.005f * K.Jaw * jawRegion;
            if (_f.Monster) p.X *= 1f + 0.18f * jawRegion;
        }

        // Ears.
        float ear = Gauss(d.Y - 0.1f, 0.13f) * Gauss(d.Z + 0.14f, 0.12f) * Smooth(0.85f, 0.97f, ax);
        p.X += MathF.Sign(d.X) * 0.013f * ear;
        p.Z -= 0.004f * ear;

        return Centre + p;
    }

    public static Vector3 Dir(float theta, float phi) =>
        new(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));

    /// <summary>Skin texture coordinate of a head direction: the face at u 0.25.</summary>
    public static Vector2 Uv(float theta, float phi) => new(0.25f + theta / MathF.Tau * 0.5f, phi / MathF.PI * 0.8f);

    public float EyeRadius => 0.0138f * (1f + 0.2f * K.Eyes) * (_f.Female ? 0.97f : 1f) * (_f.Monster ? 0.8f : 1f);

    public Vector3 EyeCentre(int side)
    {
        // On the socket's line of sight, sunk so a little less than half of the ball shows.
        var d = Vector3.Normalize(new Vector3(side * 0.37f, 0.08f, 0.92f));
        var surface = Point(d);
        return surface + new Vector3(0, 0, -EyeRadius * 0.45f);
    }

    public Weights HeadWeights(Vector3 p)
    {
        var w = Weights.One("Head").Mix(Weights.One("Neck"), Smooth(1.62f, 1.55f, p.Y) * 0.5f);
        return w;
    }

    public Weights NeckWeights(Vector3 p)
    {
        var w = Weights.One("Neck").Mix(Weights.One("Head"), Smooth(1.56f, 1.62f, p.Y));
        return w.Mix(Weights.One("Spine2"), Smooth(1.52f, 1.46f, p.Y) * 0.6f);
    }

    /// <summary>Adds the head (material <paramref name="skin"/>), the neck and the eyes.</summary>
    public void Build(PartBuilder b, string skin = "Head", string eyes = "Eyes", bool neck = true)
    {
        // Head sphere: a pole vertex per column at the top and bottom keeps the texture seams clean.
        var idx = new int[Lat + 1, Lon + 1];
        for (int i = 0; i <= Lat; i++)
        {
            float phi = MathF.PI * i / Lat;
            for (int j = 0; j <= Lon; j++)
            {
                float theta = -MathF.PI + MathF.Tau * j / Lon;
                var p = Point(Dir(theta, phi));
                idx[i, j] = b.Vertex(p, Uv(theta, phi), HeadWeights(p));
            }
        }
        for (int i = 0; i < Lat; i++)
        {
            for (int j = 0; j < Lon; j++)
            {
                // The rows at the poles are single points: skip the triangle that would be a sliver there.
                if (i < Lat - 1) b.Tri(skin, idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], Centre);
                if (i > 0) b.Tri(skin, idx[i, j], idx[i + 1, j + 1], idx[i, j + 1], Centre);
            }
        }

        if (neck)
        {
            var neckBone = _f.Sk["Neck"];
            float nk = (_f.Female ? 0.9f : 1.12f) * (_f.Monster ? 1.35f : 1f) * (1f + 0.08f * K.FaceFat);
            var rings = new List<Ring>();
            const int n = 7;
            for (int r = 0; r < n; r++)
            {
                float t = r / (float)(n - 1);
                float y = Lerp(neckBone.Y - 0.02f, Centre.Y - 0.04f, t);
                float rr = Lerp(0.056f, 0.05f, Smooth(0f, 0.5f, t)) * nk;
                rings.Add(new Ring(new Vector3(0, y, Lerp(-0.006f, 0.0f, t)), Vector3.UnitX, Vector3.UnitZ, rr, rr * 1.04f, rr * 1.08f, 2.1f));
            }
            var style = new TubeStyle
            {
                Material = skin,
                Segments = 16,
                StartAngle = -MathF.PI / 2f,
                Uv = (r, f) => new Vector2(Lerp(0f, 0.5f, f), Lerp(0.82f, 1f, r / (float)(n - 1))),
            };
            Tube.Add(b, rings, style, (p, _) => NeckWeights(p));
        }

        foreach (int side in new[] { -1, 1 }) Eye(b, eyes, side);
    }

    private void Eye(PartBuilder b, string material, int side)
    {
        const int la = 10, lo = 14;
        var c = EyeCentre(side);
        float r = EyeRadius;
        var idx = new int[la + 1, lo + 1];
        for (int i = 0; i <= la; i++)
        {
            float phi = MathF.PI * i / la;
            for (int j = 0; j <= lo; j++)
            {
                float theta = -MathF.PI + MathF.Tau * j / lo;
                var d = Dir(theta, phi);
                var p = c + d * r;
                // The front hemisphere maps to the picture's disc; the back to its rim.
                var uv = d.Z > 0 ? new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Y * 0.5f) : new Vector2(0.5f + MathF.Sign(d.X) * 0.5f, 0.5f);
                idx[i, j] = b.Vertex(p, uv, Weights.One("Head"));
            }
        }
        for (int i = 0; i < la; i++)
        {
            for (int j = 0; j < lo; j++)
            {
                if (i < la - 1) b.Tri(material, idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], c);
                if (i > 0) b.Tri(material, idx[i, j], idx[i + 1, j + 1], idx[i, j + 1], c);
            }
        }
    }
}
