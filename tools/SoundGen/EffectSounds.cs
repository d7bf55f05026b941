namespace SoundGen;

/// <summary>Game effects: the death screen sting and the synthetic explosion.</summary>
public static class EffectSounds
{
    /// <summary>A heavy hit and a falling dissonant drone for the death screen, 2.6 s.</summary>
    public static Clip DieScreen(Noise rng)
    {
        var c = new Clip(2.6, loop: false);
        c.Add(0, Instruments.Impact(rng, 2.6, 0.8));
        double p1 = 0, p2 = 0;
        var drone = Dsp.Render(2.6, t =>
        {
            double fall = Math.Exp(-t / 1.5);
            p1 += (55 + 55 * fall) / Clip.Rate;
            p2 += (58.3 + 58.3 * fall) / Clip.Rate;
            return (float)((Dsp.Saw(p1) + Dsp.Saw(p2)) * 0.3 * Dsp.Gate(t, 2.6, 0.05, 1.4));
        });
        Dsp.LowPass(drone, 700);
        c.Add(0, drone);
        Dsp.Room(c.Samples, 0.4, 1.5);
        c.Declick(0.001, 0.1);
        return c;
    }

    /// <summary>An explosion: noise burst under a closing filter with a sub thump and debris crackle, 1.8 s.</summary>
    public static Clip SynthExplode(Noise rng)
    {
        var c = new Clip(1.8, loop: false);
        var burst = Dsp.WhiteNoise(rng, 1.8);
        float y = 0;
        for (int i = 0; i < burst.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            y += Dsp.LowCoef(150 + 5000 * Math.Exp(-t / 0.12)) * (burst[i] - y);
            burst[i] = (float)(y * Dsp.Perc(t, 0.002, 0.45) * 1.6);
        }
        c.Add(0, burst);
        c.Add(0, Instruments.Kick(1.0));
        for (int k = 0; k < 14; k++)
        {
            double at = rng.Range(0.15, 1.3);
            var bit = Instruments.Hat(rng, rng.Range(0.05, 0.2), 0.01);
            c.Add(at, bit);
        }
        Dsp.Room(c.Samples, 0.35, 1.6);
        c.Declick(0.001, 0.1);
        return c;
    }
}
