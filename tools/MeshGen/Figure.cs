/*
 * Describes a human or monster body as a set of tubes for a mesh builder to skin. Figure.Tubes
 * returns one TubeSpec per body part, each holding a function from a parameter to a cross-section
 * ring, a function from a point to bone weights, and a rectangle of the skin texture. The ring
 * functions look up a size table, then scale it by sex, monster and the Fat knob. Clothes uses the
 * same specs by name, with the same Displace, so garments follow the body. Heights are fixed
 * numbers; only sideways positions come from the skeleton, so a skeleton of other proportions
 * needs new tables and weight limits.
 */
using System.Numerics;
using static MeshGen.Mathx;

namespace MeshGen;

/// <summary>Shape knobs: 0 is the plain figure, -1 and +1 the two ends of each blend-shape pair.</summary>
internal record struct Knobs(float Fat = 0, float FaceFat = 0, float Brow = 0, float Nose = 0, float Eyes = 0, float Jaw = 0, float Smile = 0);

/// <summary>One tube of the body: its rings along a parameter (height, or length for the feet), its
/// weights and where it lies in the skin texture's body half.</summary>
internal sealed class TubeSpec
{
    /// <summary>
    /// Clothes finds a tube by this text and puts the tubes in a dictionary, so it must be unique
    /// within a figure.
    /// </summary>
    public string Name = "";
    /// <summary>
    /// Called when a ring is needed, not when the spec is made, so it reads the figure's knobs at
    /// that moment.
    /// </summary>
    public Func<float, Ring> RingAt = null!;
    /// <summary>
    /// From may be the larger: the torso runs from 1.53 down to 0.80, a foot from heel to toe. The
    /// direction decides which end gets the top of UvRect and which end CapStart refers to.
    /// </summary>
    public float From, To;
    /// <summary>
    /// Rings must be at least 2, because the spacing divides by Rings - 1.
    /// </summary>
    public int Rings = 12, Segments = 12;
    /// <summary>
    /// Angle at which a ring begins. Garments copy it along with Segments, so cloth and skin points
    /// line up around the limb.
    /// </summary>
    public float StartAngle = -MathF.PI / 2f;
    public bool CapStart = true, CapEnd = true;
    public Func<Vector3, Weights> Weigh = null!;

    /// <summary>Rectangle of the skin texture (u0, v0, u1, v1).</summary>
    public Vector4 UvRect;

    /// <summary>Parameters of the rings between two parameter values (clothes take a stretch of a tube).</summary>
    public List<float> Samples(float from, float to, int count)
    {
        var r = new List<float>();
        // Includes both ends. For the torso, 26 samples over 0.73 give steps of 0.0292. A count of
        // 1 would compute 0/0 and return NaN.
        for (int i = 0; i < count; i++) r.Add(Lerp(from, to, i / (float)(count - 1)));
        return r;
    }

    /// <summary>Skin texture coordinates of a ring parameter and the fraction around.</summary>
    public Vector2 SkinUv(float param, float f)
    {
        // 0 at From and 1 at To in either direction, as the signs cancel: torso height 1.165 gives
        // -0.365 / -0.73 = 0.5, hence v 0.25. Torn clothes use this too, so skin seen through a
        // hole matches the body's texture.
        float t = (param - From) / (To - From);
        return new Vector2(Lerp(UvRect.X, UvRect.Z, f), Lerp(UvRect.Y, UvRect.W, t));
    }
}

/// <summary>
/// The human figure on a skeleton, built from tubes (torso, arms, hands, thumbs, legs, feet) whose
/// cross-sections follow measured-looking tables; <see cref="Knobs.Fat"/> thins or fattens it. The
/// head lives in <see cref="Head"/>. Everything is in character space: feet on the ground at y 0,
/// facing +Z, right hand at +X.
/// </summary>
internal sealed class Figure
{
    public readonly Skeleton Sk;
    public readonly bool Female;
    public readonly bool Monster;
    /// <summary>
    /// Only Fat is read in this class. Since ring and segment counts in Tubes do not depend on the
    /// knobs, variants of one figure keep the same ring layout.
    /// </summary>
    public Knobs K;

    public Figure(Skeleton sk, bool female, bool monster, Knobs k)
    {
        Sk = sk;
        Female = female;
        Monster = monster;
        K = k;
    }

    /// <summary>
    /// The new figure shares this one's skeleton object; this figure's knobs are left as they are.
    /// </summary>
    public Figure With(Knobs k) => new(Sk, Female, Monster, k);

    private float FatK => K.Fat;

    // y, half width, front depth, back depth, centre z
    private static readonly float[][] s_torsoMale =
    {
        new[] { 0.80f, 0.07f, 0.05f, 0.06f, 0f },
        new[] { 0.84f, 0.155f, 0.09f, 0.11f, 0f },
        new[] { 0.90f, 0.168f, 0.098f, 0.115f, 0f },
        new[] { 0.97f, 0.163f, 0.095f, 0.097f, 0f },
        new[] { 1.05f, 0.15f, 0.10f, 0.085f, 0f },
        new[] { 1.12f, 0.146f, 0.10f, 0.085f, 0f },
        new[] { 1.20f, 0.155f, 0.106f, 0.09f, 0f },
        new[] { 1.28f, 0.17f, 0.115f, 0.095f, 0f },
        new[] { 1.35f, 0.18f, 0.114f, 0.10f, 0f },
        new[] { 1.40f, 0.188f, 0.10f, 0.096f, 0f },
        new[] { 1.44f, 0.172f, 0.084f, 0.086f, -0.005f },
        new[] { 1.47f, 0.14f, 0.07f, 0.074f, -0.008f },
        new[] { 1.50f, 0.092f, 0.062f, 0.066f, -0.01f },
        new[] { 1.53f, 0.064f, 0.056f, 0.058f, -0.01f },
    };

    /// <summary>
    /// Has the same heights in the same ascending order as the male table, so Torso can swap one
    /// for the other.
    /// </summary>
    private static readonly float[][] s_torsoFemale =
    {
        new[] { 0.80f, 0.075f, 0.05f, 0.062f, 0f },
        new[] { 0.84f, 0.168f, 0.088f, 0.118f, 0f },
        new[] { 0.90f, 0.182f, 0.094f, 0.122f, 0f },
        new[] { 0.97f, 0.172f, 0.09f, 0.10f, 0f },
        new[] { 1.05f, 0.143f, 0.088f, 0.08f, 0f },
        new[] { 1.12f, 0.124f, 0.084f, 0.075f, 0f },
        new[] { 1.20f, 0.132f, 0.088f, 0.078f, 0f },
        new[] { 1.28f, 0.148f, 0.096f, 0.084f, 0f },
        new[] { 1.35f, 0.156f, 0.094f, 0.086f, 0f },
        new[] { 1.40f, 0.162f, 0.086f, 0.082f, 0f },
        new[] { 1.44f, 0.15f, 0.074f, 0.074f, -0.005f },
        new[] { 1.47f, 0.12f, 0.062f, 0.066f, -0.008f },
        new[] { 1.50f, 0.08f, 0.054f, 0.058f, -0.01f },
        new[] { 1.53f, 0.056f, 0.05f, 0.052f, -0.01f },
    };

    // y, rx, front, back
    private static readonly float[][] s_arm =
    {
        new[] { 0.915f, 0.025f, 0.029f, 0.027f },
        new[] { 0.935f, 0.026f, 0.03f, 0.028f },
        new[] { 1.00f, 0.032f, 0.036f, 0.034f },
        new[] { 1.10f, 0.038f, 0.043f, 0.04f },
        new[] { 1.17f, 0.036f, 0.038f, 0.037f },
        new[] { 1.22f, 0.04f, 0.042f, 0.04f },
        new[] { 1.32f, 0.044f, 0.048f, 0.045f },
        new[] { 1.40f, 0.05f, 0.05f, 0.048f },
        new[] { 1.44f, 0.053f, 0.051f, 0.049f },
        new[] { 1.46f, 0.042f, 0.041f, 0.04f },
        new[] { 1.472f, 0.02f, 0.02f, 0.02f },
    };

    // y, rx, front, back, centre z
    private static readonly float[][] s_hand =
    {
        new[] { 0.745f, 0.009f, 0.016f, 0.014f, 0f },
        new[] { 0.76f, 0.014f, 0.03f, 0.028f, 0f },
        new[] { 0.79f, 0.016f, 0.038f, 0.034f, 0.002f },
        new[] { 0.82f, 0.018f, 0.042f, 0.038f, 0.004f },
        new[] { 0.86f, 0.021f, 0.044f, 0.04f, 0.005f },
        new[] { 0.90f, 0.022f, 0.04f, 0.036f, 0.003f },
        new[] { 0.93f, 0.024f, 0.03f, 0.028f, 0f },
    };

    // y, rx, front, back, centre z
    private static readonly float[][] s_leg =
    {
        new[] { 0.06f, 0.03f, 0.03f, 0.03f, -0.006f },
        new[] { 0.08f, 0.032f, 0.034f, 0.036f, -0.006f },
        new[] { 0.13f, 0.032f, 0.032f, 0.034f, -0.006f },
        new[] { 0.24f, 0.04f, 0.038f, 0.045f, -0.008f },
        new[] { 0.36f, 0.05f, 0.045f, 0.062f, -0.01f },
        new[] { 0.45f, 0.052f, 0.05f, 0.062f, -0.005f },
        new[] { 0.52f, 0.052f, 0.054f, 0.05f, 0.008f },
        new[] { 0.64f, 0.066f, 0.064f, 0.062f, 0.005f },
        new[] { 0.78f, 0.08f, 0.078f, 0.08f, 0f },
        new[] { 0.90f, 0.088f, 0.088f, 0.092f, -0.005f },
        new[] { 0.99f, 0.07f, 0.075f, 0.075f, 0f },
    };

    // z, rx, top, bottom, centre y
    private static readonly float[][] s_foot =
    {
        new[] { -0.075f, 0.018f, 0.02f, 0.02f, 0.04f },
        new[] { -0.065f, 0.03f, 0.035f, 0.033f, 0.045f },
        new[] { -0.04f, 0.036f, 0.045f, 0.04f, 0.05f },
        new[] { 0.0f, 0.038f, 0.05f, 0.045f, 0.055f },
        new[] { 0.05f, 0.041f, 0.035f, 0.037f, 0.04f },
        new[] { 0.10f, 0.045f, 0.025f, 0.03f, 0.032f },
        new[] { 0.15f, 0.043f, 0.02f, 0.024f, 0.026f },
        new[] { 0.185f, 0.035f, 0.015f, 0.017f, 0.02f },
        new[] { 0.20f, 0.015f, 0.008f, 0.008f, 0.018f },
    };

    /// <summary>
    /// The ring lies flat at height y, with its second axis along +Z, which is why front and back
    /// depths are passed separately.
    /// </summary>
    public Ring Torso(float y)
    {
        var t = Table(Female ? s_torsoFemale : s_torsoMale, y);
        float fat = FatK;
        // Peaks at height 1.08 and fades above and below, so fat gathers at the belly.
        float belly = Gauss(y - 1.08f, 0.12f);
        float w = t[1] * (1f + 0.17f * fat + 0.08f * fat * belly);
        // The clamp at -0.5 stops a thin belly from caving in. At the peak, fat 1 gives 1 + 0.14 +
        // 0.5 = 1.64, and fat -1 gives 1 - 0.14 - 0.25 = 0.61, where without the clamp it would be
        // 0.36.
        float df = t[2] * (1f + 0.14f * fat + 0.5f * MathF.Max(fat, -0.5f) * belly);
        float db = t[3] * (1f + 0.1f * fat);
        if (Monster)
        {
            // Grows from 0 at the waist to 1 at the chest, so the monster's width factor goes from
            // 1.15 to 1.35.
            float chest = Smooth(1.05f, 1.35f, y);
            w *= 1.15f + 0.2f * chest;
            df *= 1.1f + 0.25f * chest;
            db *= 1.1f + 0.45f * Gauss(y - 1.38f, 0.08f); // a hunch over the shoulders
        }
        return new Ring(new Vector3(0, y, t[4]), Vector3.UnitX, Vector3.UnitZ, w, df, db, 2.4f);
    }

    private float Limb => (Female ? 0.9f : 1f) * (1f + 0.16f * FatK);

    public Ring Arm(string side, float y)
    {
        var t = Table(s_arm, y);
        // The top of the arm leans in under the shoulder, so the deltoid meets the torso.
        float x = Sk[side + " UpperArm"].X * (1f - 0.12f * Smooth(1.38f, 1.49f, y));
        // With its limits given high to low, Smooth rises as y falls: the monster's upper arm is
        // 1.35 times as thick and its forearm reaches 1.7.
        float k = Limb * (Monster ? 1.35f + 0.35f * Smooth(1.2f, 1.0f, y) : 1f);
        return new Ring(new Vector3(x, y, 0), Vector3.UnitX, Vector3.UnitZ, t[1] * k, t[2] * k, t[3] * k, 2.1f);
    }

    public Ring Hand(string side, float y)
    {
        float y0 = y;
        // Maps the longer hand back onto the table's range: y 0.73 reads the row for 0.93 - 0.2 *
        // 0.75 = 0.78. The monster's HandEnd of 0.68 lands at 0.7425, about the table's first row,
        // so the two numbers belong together.
        if (Monster) y0 = 0.93f - (0.93f - y) * 0.75f; // long claws: the same rings spread over more length
        var t = Table(s_hand, y0);
        float x = Sk[side + " Hand"].X;
        float k = (Female ? 0.9f : 1f) * (1f + 0.06f * FatK) * (Monster ? 1.8f : 1f);
        return new Ring(new Vector3(x, y, t[4] * k), Vector3.UnitX, Vector3.UnitZ, t[1] * k, t[2] * k, t[3] * k, 2.2f);
    }

    public float HandEnd => Monster ? 0.68f : 0.745f;

    public Ring Thumb(string side, float f)
    {
        float x = Sk[side + " Hand"].X;
        float k = (Female ? 0.9f : 1f) * (Monster ? 1.8f : 1f);
        var a = new Vector3(x, 0.905f, 0.028f * k);
        // The sign makes the tip lean 0.004 towards the body's middle on either hand.
        var b = new Vector3(x + MathF.Sign(x) * -0.004f, 0.845f, 0.056f * k);
        var c = Vector3.Lerp(a, b, f);
        var axis = Vector3.Normalize(b - a);
        var u = Vector3.UnitX;
        // Perpendicular to both the thumb's axis and X, so the rings stand square to the slanting
        // thumb instead of lying flat.
        var v = Vector3.Normalize(Vector3.Cross(axis, u));
        // Tubes takes five rings at 0, 0.25, 0.5, 0.75 and 1, so the halving past 0.92 touches
        // only the last one and rounds off the tip.
        float r = Lerp(0.012f, 0.008f, f) * k * (f > 0.92f ? 0.5f : 1f);
        return new Ring(c, u, v, r, r * 1.1f, r * 1.1f);
    }

    public Ring Leg(string side, float y)
    {
        var t = Table(s_leg, y);
        float x = Sk[side + " Thigh"].X;
        // Fat counts for more up the leg: at fat 1 the ankle grows by 9% and the upper thigh by
        // 27%. The female factor rises from 0.96 at the calf to 1.02 at the hip.
        float k = (1f + 0.18f * FatK * (0.5f + Smooth(0.4f, 0.9f, y))) * (Female ? 0.96f + 0.06f * Smooth(0.6f, 0.9f, y) : 1f) * (Monster ? 1.25f : 1f);
        return new Ring(new Vector3(x * (Monster ? 1.1f : 1f), y, t[4]), Vector3.UnitX, Vector3.UnitZ, t[1] * k, t[2] * k, t[3] * k, 2.1f);
    }

    public Ring Foot(string side, float z)
    {
        float len = Female ? 0.9f : 1f;
        // Dividing by the length stretches a shorter foot over the whole table: the female FootTo
        // of 0.18 reads the row at 0.20. FootFrom and FootTo must keep the same 0.9.
        var t = Table(s_foot, z / len);
        float x = Sk[side + " Foot"].X * 1.05f;
        float k = (Female ? 0.9f : 1f) * (Monster ? 1.2f : 1f);
        // Here the rings stack along Z and the second axis is up, so the table's top and bottom
        // take the places of front and back.
        return new Ring(new Vector3(x, t[4] * k, z), Vector3.UnitX, Vector3.UnitY, t[1] * k, t[2] * k, t[3] * k, 2.6f);
    }

    public float FootFrom => -0.075f * (Female ? 0.9f : 1f);
    public float FootTo => 0.20f * (Female ? 0.9f : 1f);

    /// <summary>Bumps on top of the tubes: breasts, and the monster's boils.</summary>
    public Vector3 Displace(Vector3 p)
    {
        if (Female)
        {
            foreach (float sx in new[] { -0.085f, 0.085f })
            {
                // The last factor is 0 at z 0 and behind, so the back of the torso stays flat. The
                // point is a copy, so the caller's value does not change.
                float g = Gauss(p.X - sx, 0.055f) * Gauss(p.Y - 1.27f, 0.06f) * Smooth(0.0f, 0.06f, p.Z);
                p.Z += 0.035f * (1f + 0.3f * FatK) * g;
                p.Y -= 0.008f * g;
            }
        }
        if (Monster)
        {
            // The noise has a fixed seed and depends on position alone, so equal points always get
            // equal boils.
            float n = Fbm(p.X * 18f + 3f, p.Y * 18f + p.Z * 11f, 91, 2);
            float boil = Smooth(0.68f, 0.8f, n);
            var radial = new Vector3(p.X, 0, p.Z);
            // Pushes away from the body's vertical axis, by at most 0.012. Points almost on that
            // axis are skipped, since normalising a zero vector gives NaN.
            if (radial.LengthSquared() > 1e-6f) p += Vector3.Normalize(radial) * boil * 0.012f;
        }
        return p;
    }

    // ---- Weights ----

    private static string Side(Vector3 p) => p.X < 0 ? "L" : "R";

    /// <summary>
    /// Starts with the pelvis and blends each bone over the result so far, so the order matters.
    /// Sided bones begin at 0.02 or more from the middle, so the switch from L to R at x 0 leaves
    /// no step. The factors below 1 keep a share for the earlier bones: low on the outer hip the
    /// thigh takes 0.55 and the pelvis keeps 0.45.
    /// </summary>
    public Weights TorsoWeights(Vector3 p)
    {
        float y = p.Y, ax = MathF.Abs(p.X);
        var w = Weights.One("Pelvis");
        w = w.Mix(Weights.One("Spine"), Smooth(1.0f, 1.09f, y));
        w = w.Mix(Weights.One("Spine1"), Smooth(1.14f, 1.23f, y));
        w = w.Mix(Weights.One("Spine2"), Smooth(1.28f, 1.37f, y));
        w = w.Mix(Weights.One("Neck"), Smooth(1.46f, 1.52f, y) * 0.7f);
        string s = Side(p);
        float sc = Female ? 0.88f : 1f;
        w = w.Mix(Weights.One(s + " Clavicle"), Smooth(0.08f * sc, 0.15f * sc, ax) * Smooth(1.32f, 1.42f, y) * 0.8f);
        w = w.Mix(Weights.One(s + " UpperArm"), Smooth(0.15f * sc, 0.21f * sc, ax) * Smooth(1.34f, 1.44f, y) * 0.6f);
        w = w.Mix(Weights.One(s + " Thigh"), Smooth(0.97f, 0.84f, y) * Smooth(0.02f, 0.1f, ax) * 0.55f);
        return w;
    }

    public Weights ArmWeights(Vector3 p)
    {
        string s = Side(p);
        // The upper arm has 0.3 of the weight at height 1.53 and all of it from 1.43 down, which
        // spreads the shoulder's bend.
        var w = Weights.One(s + " Clavicle").Mix(Weights.One(s + " UpperArm"), Smooth(1.53f, 1.43f, p.Y) * 0.7f + 0.3f);
        w = w.Mix(Weights.One(s + " Forearm"), Smooth(1.21f, 1.13f, p.Y));
        w = w.Mix(Weights.One(s + " Hand"), Smooth(0.95f, 0.9f, p.Y));
        return w;
    }

    public Weights HandWeights(Vector3 p)
    {
        string s = Side(p);
        // The forearm's share is at most half and a quarter at the hand's top ring, 0.93. The
        // thumb starts at 0.905, below the blend, so it follows the hand alone.
        return Weights.One(s + " Hand").Mix(Weights.One(s + " Forearm"), Smooth(0.91f, 0.95f, p.Y) * 0.5f);
    }

    public Weights LegWeights(Vector3 p)
    {
        string s = Side(p);
        var w = Weights.One(s + " Thigh").Mix(Weights.One("Pelvis"), Smooth(0.9f, 1.0f, p.Y) * 0.5f);
        // Centred on the knee: thigh and calf are equal at height 0.5.
        w = w.Mix(Weights.One(s + " Calf"), Smooth(0.55f, 0.45f, p.Y));
        w = w.Mix(Weights.One(s + " Foot"), Smooth(0.1f, 0.04f, p.Y));
        return w;
    }

    public Weights FootWeights(Vector3 p)
    {
        string s = Side(p);
        var w = Weights.One(s + " Foot").Mix(Weights.One(s + " Toe0"), Smooth(0.09f, 0.14f, p.Z));
        // Lets the top of the foot follow the calf in part, where it meets the leg's end.
        return w.Mix(Weights.One(s + " Calf"), Smooth(0.075f, 0.11f, p.Y) * 0.5f);
    }

    /// <summary>The body's tubes. Skin texture: torso, arms and hands on the right half's top, legs
    /// and feet below (the left half is the head's).</summary>
    public List<TubeSpec> Tubes()
    {
        var list = new List<TubeSpec>
        {
            new() { Name = "Torso", RingAt = Torso, From = 1.53f, To = 0.80f, Rings = 26, Segments = 22, Weigh = TorsoWeights, UvRect = new(0.5f, 0f, 0.75f, 0.5f) },
        };
        // The number picks the side's strip of the texture: arms use u 0.75 to 0.875 for L and
        // 0.875 to 1 for R. Start angles of 0 and pi mirror the two sides.
        foreach (var (s, i) in new[] { ("L", 0), ("R", 1) })
        {
            list.Add(new() { Name = s + " Arm", RingAt = y => Arm(s, y), From = 1.472f, To = 0.915f, Rings = 15, Segments = 12, StartAngle = s == "L" ? 0f : MathF.PI, Weigh = ArmWeights, UvRect = new(0.75f + i * 0.125f, 0f, 0.875f + i * 0.125f, 0.4f) });
            // Begins at 0.93 while the arm ends at 0.915, so the open top is hidden inside the
            // arm.
            list.Add(new() { Name = s + " Hand", RingAt = y => Hand(s, y), From = 0.93f, To = HandEnd, Rings = 9, Segments = 10, StartAngle = s == "L" ? 0f : MathF.PI, CapStart = false, Weigh = HandWeights, UvRect = new(0.75f + i * 0.125f, 0.4f, 0.875f + i * 0.125f, 0.5f) });
            // Its rectangle is the lower half of the hand's, so thumb and fingers share that part
            // of the skin texture.
            list.Add(new() { Name = s + " Thumb", RingAt = f => Thumb(s, f), From = 0f, To = 1f, Rings = 5, Segments = 6, CapStart = false, Weigh = HandWeights, UvRect = new(0.75f + i * 0.125f, 0.45f, 0.875f + i * 0.125f, 0.5f) });
            // The open top at 0.99 lies within the torso, which reaches down to 0.80.
            list.Add(new() { Name = s + " Leg", RingAt = y => Leg(s, y), From = 0.99f, To = 0.06f, Rings = 20, Segments = 14, StartAngle = s == "L" ? 0f : MathF.PI, CapStart = false, Weigh = LegWeights, UvRect = new(0.5f + i * 0.125f, 0.5f, 0.625f + i * 0.125f, 1f) });
            list.Add(new() { Name = s + " Foot", RingAt = z => Foot(s, z), From = FootFrom, To = FootTo, Rings = 10, Segments = 12, StartAngle = -MathF.PI / 2f, Weigh = FootWeights, UvRect = new(0.75f + i * 0.125f, 0.5f, 0.875f + i * 0.125f, 0.7f) });
        }
        return list;
    }
}
