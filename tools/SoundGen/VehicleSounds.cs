namespace SoundGen;

/// <summary>The vehicles' loops: a helicopter's rotor and a car's engine being coaxed into life. Whole numbers of
/// cycles per loop and noise folded over its start, so both repeat without a seam.</summary>
public static class VehicleSounds
{
    private const double Overlap = 0.5;

    /// <summary>Main rotor chop (blade passes at 16 a second over a low thump) and a turbine whine. 2 s.</summary>
    public static Clip RotorLoop(Noise rng)
    {
        const double seconds = 2.0;
        var c = new Clip(seconds, loop: true);
        var air = Dsp.WhiteNoise(rng, seconds + Overlap);
        Dsp.LowPass(air, 700);
        var bed = Dsp.Seamless(air, c.Length);
        for (int i = 0; i < c.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            double chop = Math.Pow(0.5 + 0.5 * Dsp.Sine(t * 16), 6);
            c.Samples[i] = (float)(chop * (2.5 * bed[i] + 0.5 * Dsp.Sine(t * 55)) + 0.04 * Dsp.Sine(t * 3300) + 0.3 * bed[i]);
        }
        return c;
    }

    /// <summary>A starter motor cranking an engine that catches now and then: a rough 12 Hz churn with a
    /// low firing rumble. 3 s.</summary>
    public static Clip EngineCrank(Noise rng)
    {
        const double seconds = 3.0;
        var c = new Clip(seconds, loop: true);
        var grit = Dsp.WhiteNoise(rng, seconds + Overlap);
        Dsp.BandPass(grit, 900, 1.2);
        var bed = Dsp.Seamless(grit, c.Length);
        for (int i = 0; i < c.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            double churn = 0.5 + 0.5 * Dsp.Square(t * 12, 0.35);
            double firing = Math.Pow(0.5 + 0.5 * Dsp.Sine(t * 1), 3);
            c.Samples[i] = (float)(churn * (0.6 * bed[i] + 0.3 * Dsp.Saw(t * 96)) + firing * 0.35 * Dsp.Saw(t * 42));
        }
        Dsp.LowPass(c.Samples, 3000);
        return c;
    }
}
