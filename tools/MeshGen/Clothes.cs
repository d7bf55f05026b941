using System.Numerics;
using static MeshGen.Mathx;

namespace MeshGen;

/// <summary>A stretch of one body tube worn by a garment: parameters, how far the cloth
/// stands off the skin from start to end, closed ends, and where the edge is ragged.</summary>
internal sealed record Piece(string Tube, float From, float To, float Inflate0, float Inflate1, bool CapStart = false, bool CapEnd = false);

/// <summary>
/// Clothes are shells of the body's tubes, inflated a little (more at loose hems), with their own
/// silhouettes from where they start and end. Each has its slot's material, a second layer just
/// above it ("SECOND" + slot: stains, blood, prints) and, when torn, holes and ragged edges where the
/// skin under them shows with the "Body" material.
/// </summary>
internal static class Clothes
{
    /// <summary>Metres per texture repeat of the fabrics.</summary>
    public const float Tile = 0.35f;

    public sealed class Garment
    {
        public string Slot = "Shirt";
        public List<Piece> Pieces = new();

        /// <summary>Holes and ragged ends from this seed; 0 keeps the garment whole.</summary>
        public int TornSeed;

        public float HoleAmount = 0.3f;
        public Action<Figure, PartBuilder>? Extra;
    }

    public static PartBuilder Build(Figure f, Garment g)
    {
        var b = new PartBuilder();
        var tubes = f.Tubes().ToDictionary(t => t.Name);
        int pieceNo = 0;
        foreach (var piece in g.Pieces)
        {
            pieceNo++;
            var tube = tubes[piece.Tube];
            var samples = Samples(tube, piece);
            var rings = samples.Select(tube.RingAt).ToList();
            // The widest ring sets the fabric's scale; narrower ones gather it, as cloth does.
            float circumference = rings.Max(r => MathF.Tau * (r.Ru + (r.Rv + r.RvNeg) * 0.5f) * 0.5f);
            Func<int, float> inflate = r => Lerp(piece.Inflate0, piece.Inflate1, (samples[r] - piece.From) / (piece.To - piece.From));
            int segs = tube.Segments;
            int seed = g.TornSeed * 31 + pieceNo;
            bool Hole(int r, int k, int half)
            {
                if (g.TornSeed == 0) return false;
                // Each triangle by the noise at its middle, so the holes' edges zigzag.
                float kk = k + (half == 0 ? 0.33f : 0.67f);
                float rr = r + (half == 0 ? 0.67f : 0.33f);
                float param = Lerp(samples[Math.Min(r, samples.Count - 1)], samples[Math.Min(r + 1, samples.Count - 1)], rr - r);
                float n = Fbm(kk / segs * 6f, param * 9f, seed, 3, 6);
                // Ragged near an open end: the last rings tear away more often.
                float edge = piece.CapEnd ? 0f : Smooth(samples.Count - 5, samples.Count - 1, rr);
                float threshold = 1f - g.HoleAmount * 0.55f - 0.4f * edge;
                return n > threshold;
            }
            Vector2 ClothUv(int r, float frac) => new(frac * circumference / Tile, -samples[r] / Tile);
            var cloth = new TubeStyle
            {
                Material = g.Slot,
                Segments = segs,
                StartAngle = tube.StartAngle,
                CapStart = piece.CapStart,
                CapEnd = piece.CapEnd,
                Inflate = inflate,
                Keep = (r, k, h) => !Hole(r, k, h),
                Uv = ClothUv,
                Displace = f.Displace,
            };
            Tube.Add(b, rings, cloth, (p, _) => tube.Weigh(p));
            if (g.TornSeed != 0)
            {
                var skin = new TubeStyle
                {
                    Material = "Body",
                    Segments = segs,
                    StartAngle = tube.StartAngle,
                    Inflate = _ => 0.003f,
                    Keep = Hole,
                    Uv = (r, frac) => tube.SkinUv(samples[r], frac),
                    Displace = f.Displace,
                };
                Tube.Add(b, rings, skin, (p, _) => tube.Weigh(p));
            }
        }
        g.Extra?.Invoke(f, b);
        b.Layer(g.Slot, "SECOND" + g.Slot);
        b.DoubleSide(g.Slot);
        return b;
    }

    /// <summary>The cloth's rings lie on the body's own rings (plus its two ends), so both bend through
    /// the same chords and the skin cannot poke through at a bent knee or elbow.</summary>
    private static List<float> Samples(TubeSpec tube, Piece piece)
    {
        var body = tube.Samples(tube.From, tube.To, tube.Rings);
        float lo = MathF.Min(piece.From, piece.To), hi = MathF.Max(piece.From, piece.To);
        float step = MathF.Abs(tube.To - tube.From) / (tube.Rings - 1);
        var r = new List<float> { piece.From };
        foreach (var p in body)
            if (p > lo + step * 0.3f && p < hi - step * 0.3f) r.Add(p);
        r.Add(piece.To);
        if (piece.From > piece.To != tube.From > tube.To) r.Reverse(1, r.Count - 2);
        return r;
    }

    /// <summary>A raised collar band round the neck.</summary>
    public static void Collar(Figure f, PartBuilder b, string material)
    {
        var neck = f.Sk["Neck"];
        float k = (f.Female ? 0.88f : 1f) * (1f + 0.08f * f.K.Fat);
        var rings = new List<Ring>();
        for (int i = 0; i < 4; i++)
        {
            float t = i / 3f;
            float y = Lerp(neck.Y - 0.035f, neck.Y + 0.02f, t);
            float r = Lerp(0.072f, 0.068f, t) * k;
            rings.Add(new Ring(new Vector3(0, y, Lerp(-0.008f, -0.004f, t)), Vector3.UnitX, Vector3.UnitZ, r, r * 1.05f, r * 1.05f, 2.1f));
        }
        var style = new TubeStyle { Material = material, Segments = 18, Uv = (r, frac) => new Vector2(frac * 0.45f / Tile, r * 0.02f / Tile) };
        Tube.Add(b, rings, style, (p, _) => Weights.One("Spine2").Mix(Weights.One("Neck"), Smooth(neck.Y - 0.04f, neck.Y + 0.03f, p.Y) * 0.8f));
    }

    public static Garment TShirt(int torn = 0) => new()
    {
        Slot = "Shirt",
        TornSeed = torn,
        Pieces =
        {
            new("Torso", 1.505f, 0.86f, 0.010f, 0.022f),
            new("L Arm", 1.472f, 1.29f, 0.008f, 0.02f, CapStart: true),
            new("R Arm", 1.472f, 1.29f, 0.008f, 0.02f, CapStart: true),
        },
    };

    public static Garment LongShirt(int torn = 0) => new()
    {
        Slot = "Shirt",
        TornSeed = torn,
        HoleAmount = 0.4f,
        Pieces =
        {
            new("Torso", 1.51f, 0.80f, 0.012f, 0.03f),
            new("L Arm", 1.472f, torn != 0 ? 1.12f : 0.94f, 0.011f, 0.019f, CapStart: true),
            new("R Arm", 1.472f, 0.94f, 0.011f, 0.019f, CapStart: true),
        },
        Extra = (f, b) => Collar(f, b, "Shirt"),
    };

    public static Garment Trousers(int torn = 0) => new()
    {
        Slot = "Pants",
        TornSeed = torn,
        HoleAmount = 0.35f,
        Pieces =
        {
            new("Torso", 1.04f, 0.80f, 0.013f, 0.013f, CapEnd: true),
            new("L Leg", 0.99f, torn != 0 ? 0.30f : 0.075f, 0.013f, 0.02f),
            new("R Leg", 0.99f, torn != 0 ? 0.42f : 0.075f, 0.013f, 0.02f),
        },
    };

    public static Garment Shorts(bool female) => new()
    {
        Slot = "Pants",
        Pieces =
        {
            new("Torso", 1.04f, 0.80f, 0.014f, 0.014f, CapEnd: true),
            new("L Leg", 0.99f, female ? 0.70f : 0.56f, 0.014f, 0.03f),
            new("R Leg", 0.99f, female ? 0.70f : 0.56f, 0.014f, 0.03f),
        },
    };

    public static Garment RaggedShorts() => new()
    {
        Slot = "Pants",
        TornSeed = 7,
        HoleAmount = 0.25f,
        Pieces =
        {
            new("Torso", 1.03f, 0.80f, 0.012f, 0.012f, CapEnd: true),
            new("L Leg", 0.99f, 0.62f, 0.012f, 0.02f),
            new("R Leg", 0.99f, 0.66f, 0.012f, 0.02f),
        },
    };

    public static Garment Shoes() => new()
    {
        Slot = "Shoes",
        Pieces =
        {
            new("L Leg", 0.15f, 0.06f, 0.011f, 0.009f),
            new("R Leg", 0.15f, 0.06f, 0.011f, 0.009f),
            new("L Foot", -0.085f, 0.215f, 0.01f, 0.01f, CapStart: true, CapEnd: true),
            new("R Foot", -0.085f, 0.215f, 0.01f, 0.01f, CapStart: true, CapEnd: true),
        },
    };
}
