namespace SoundGen;

/// <summary>Short interface sounds: terminal beeps, the typing tick, the notice chime and the refusal buzz.</summary>
public static class UiSounds
{
    /// <summary>Three quick rising terminal beeps, 0.4 s.</summary>
    public static Clip Computer3Tilt(Noise rng)
    {
        var c = new Clip(0.4, loop: false);
        double[] freqs = { 1320, 1760, 2350 };
        for (int i = 0; i < freqs.Length; i++)
        {
            double f = freqs[i];
            c.Add(i * 0.1, 0.08, t => 0.5f * Dsp.Square(t * f, 0.4) * Dsp.Gate(t, 0.08, 0.003, 0.015));
        }
        Dsp.LowPass(c.Samples, 5000);
        _ = rng;
        c.Declick();
        return c;
    }

    /// <summary>One short terminal beep, 0.1 s.</summary>
    public static Clip ComputerBip(Noise rng)
    {
        var c = new Clip(0.1, loop: false);
        c.Add(0, 0.1, t => (0.5f * Dsp.Square(t * 1500, 0.45) + 0.3f * Dsp.Sine(t * 3000)) * Dsp.Gate(t, 0.09, 0.002, 0.02));
        Dsp.LowPass(c.Samples, 6000);
        _ = rng;
        c.Declick();
        return c;
    }

    /// <summary>The tick played per letter as text types out, 40 ms.</summary>
    public static Clip ComputerTextType(Noise rng)
    {
        var c = new Clip(0.04, loop: false);
        var click = Dsp.WhiteNoise(rng, 0.04);
        Dsp.BandPass(click, 3200, 1.5);
        for (int i = 0; i < click.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            click[i] = (float)((0.8 * click[i] + 0.3 * Dsp.Sine(t * 2200)) * Dsp.Perc(t, 0.0005, 0.006));
        }
        c.Add(0, click);
        c.Declick(0.0005, 0.005);
        return c;
    }

    /// <summary>A two-note bell chime for a new notice, 0.7 s.</summary>
    public static Clip Notify(Noise rng)
    {
        var c = new Clip(0.7, loop: false);
        foreach (var (start, f) in new[] { (0.0, 880.0), (0.12, 1318.5) })
            c.Add(start, 0.58, t => (float)((Dsp.Sine(t * f) + 0.35 * Dsp.Sine(t * f * 2.76) + 0.15 * Dsp.Sine(t * f * 5.4)) * Dsp.Perc(t, 0.003, 0.18) * 0.45));
        _ = rng;
        Dsp.Room(c.Samples, 0.25, 0.8);
        c.Declick();
        return c;
    }

    /// <summary>A low falling double buzz for a refused action, 0.35 s.</summary>
    public static Clip Reject(Noise rng)
    {
        var c = new Clip(0.35, loop: false);
        foreach (var (start, f) in new[] { (0.0, 220.0), (0.16, 165.0) })
            c.Add(start, 0.14, t => (float)((0.5 * Dsp.Square(t * f) + 0.4 * Dsp.Saw(t * f * 1.01)) * Dsp.Gate(t, 0.14, 0.004, 0.03)));
        Dsp.LowPass(c.Samples, 2200);
        _ = rng;
        c.Declick();
        return c;
    }
}
