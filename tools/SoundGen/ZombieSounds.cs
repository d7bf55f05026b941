namespace SoundGen;

/// <summary>
/// Zombie voices: a rough voice (a jittering pulse through three vocal formants, with breath noise and
/// a slow growl flutter) shaped by a pitch and loudness contour per kind of line. Men sit lower, in pitch
/// and formants, than women. Also the electric trap's buzz, a heartbeat and a short blast.
/// </summary>
public static class ZombieSounds
{
    private sealed record VoiceShape(double BaseHz, double[] Formants);

    private static VoiceShape Shape(bool female) => female
        ? new VoiceShape(175, [620, 1250, 2900])
        : new VoiceShape(95, [480, 1000, 2500]);

    /// <summary>Renders a voice line: <paramref name="pitch"/> and <paramref name="level"/> are contours over
    /// the line's time fraction; <paramref name="rough"/> sets growl flutter and breath.</summary>
    private static Clip Voice(Noise rng, bool female, double seconds, Func<double, double> pitch, Func<double, double> level, double rough)
    {
        var shape = Shape(female);
        var c = new Clip(seconds, loop: false);
        double phase = 0, jitter = 0, flutter = rng.Range(18, 32);
        var pulse = Dsp.Render(seconds, t =>
        {
            double u = t / seconds;
            jitter += (rng.White() * 0.5 - jitter) * 0.02;
            double f = shape.BaseHz * pitch(u) * (1 + 0.06 * jitter) * (1 + rough * 0.15 * Math.Sin(Math.Tau * flutter * t));
            phase += f / Clip.Rate;
            double buzz = Dsp.Saw(phase) * 0.7 + Dsp.Square(phase, 0.3) * 0.3;
            double breath = rng.White() * (0.25 + 0.5 * rough);
            return (float)((buzz + breath) * level(u));
        });
        foreach (var (formant, gain) in shape.Formants.Zip(new[] { 1.0, 0.6, 0.25 }))
        {
            var band = (float[])pulse.Clone();
            Dsp.BandPass(band, formant * rng.Range(0.92, 1.08), 4.5);
            for (int i = 0; i < band.Length; i++) band[i] *= (float)gain;
            c.Add(0, band);
        }
        Dsp.LowPass(c.Samples, female ? 4200 : 3200);
        Dsp.Room(c.Samples, 0.25, 0.9);
        c.Declick(0.004, 0.08);
        return c;
    }

    private static double Swell(double u, double attack, double release) =>
        Math.Min(1, u / attack) * Math.Min(1, (1 - u) / release);

    /// <summary>A long falling groan that gives out, 1.6-2.0 s.</summary>
    public static Func<Noise, Clip> Die(bool female, int variant) => rng =>
        Voice(rng, female, 1.6 + variant * 0.4, u => 1.25 - 0.55 * u - 0.1 * variant * u * u, u => Swell(u, 0.08, 0.45) * (1 - 0.4 * u), 0.8);

    /// <summary>A rising, gasping growl as the zombie comes to, 0.9-1.3 s.</summary>
    public static Func<Noise, Clip> Wakeup(bool female, int variant) => rng =>
        Voice(rng, female, 0.9 + variant * 0.2, u => 0.8 + 0.5 * u + 0.1 * Math.Sin(u * 9 + variant), u => Swell(u, 0.3, 0.25), 0.9);

    /// <summary>A snarling cry of the chase, 0.6-1.4 s, one of five contours.</summary>
    public static Func<Noise, Clip> Attack(int variant) => rng =>
        Voice(rng, variant % 2 == 1, 0.6 + variant * 0.2, u => 1.1 + 0.35 * Math.Sin(Math.PI * u) - 0.2 * variant * u / 4, u => Swell(u, 0.05, 0.3), 1.0);

    /// <summary>Gnawing, chewing gnarls while the zombie bites, 0.8-1.1 s.</summary>
    public static Func<Noise, Clip> Bite(bool female, int variant) => rng =>
    {
        double chews = 5 + variant;
        return Voice(rng, female, 0.8 + variant * 0.1, u => 1.0 + 0.15 * Math.Sin(u * 17), u => Math.Pow(Math.Abs(Math.Sin(Math.PI * chews * u)), 0.6) * Swell(u, 0.03, 0.1), 1.2);
    };

    /// <summary>A low, drawn-out groan when a bite sequence ends, 1.2 s.</summary>
    public static Clip EndAttack(Noise rng) =>
        Voice(rng, female: false, 1.2, u => 0.85 - 0.2 * u, u => Swell(u, 0.15, 0.5) * 0.8, 0.6);

    /// <summary>The strangled scream of a zombie killed by electricity, 1.1 s.</summary>
    public static Clip ElectricDie(Noise rng) =>
        Voice(rng, female: false, 1.1, u => 1.9 - 0.9 * u + 0.3 * Math.Sin(u * 60), u => Swell(u, 0.02, 0.4), 1.4);

    /// <summary>A high-voltage arc: a 100 Hz mains buzz torn by crackles, 1.5 s.</summary>
    public static Clip HVElectric(Noise rng)
    {
        var c = new Clip(1.5, loop: false);
        double p = 0;
        c.Add(0, Dsp.Render(1.5, t =>
        {
            p += 100.0 / Clip.Rate;
            return (float)((Dsp.Square(p, 0.2) * 0.35 + Dsp.Saw(p * 3) * 0.15) * Dsp.Gate(t, 1.5, 0.01, 0.2));
        }));
        for (int k = 0; k < 40; k++) c.Add(rng.Range(0, 1.4), Instruments.Hat(rng, rng.Range(0.2, 0.6), 0.008));
        Dsp.HighPass(c.Samples, 80);
        c.Declick(0.002, 0.05);
        return c;
    }

    /// <summary>One heartbeat: two dull thumps, 0.7 s.</summary>
    public static Clip HeartBeat(Noise rng)
    {
        var c = new Clip(0.7, loop: false);
        c.Add(0.0, Instruments.Kick(0.9));
        c.Add(0.22, Instruments.Kick(0.6));
        Dsp.LowPass(c.Samples, 180);
        c.Declick(0.001, 0.05);
        return c;
    }

    /// <summary>A short, sharp blast, 0.9 s.</summary>
    public static Clip ExplosionFast(Noise rng)
    {
        var c = new Clip(0.9, loop: false);
        var burst = Dsp.WhiteNoise(rng, 0.9);
        float y = 0;
        for (int i = 0; i < burst.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            y += Dsp.LowCoef(200 + 6000 * Math.Exp(-t / 0.06)) * (burst[i] - y);
            burst[i] = (float)(y * Dsp.Perc(t, 0.001, 0.22) * 1.8);
        }
        c.Add(0, burst);
        c.Add(0, Instruments.Kick(1.0));
        Dsp.Room(c.Samples, 0.3, 1.2);
        c.Declick(0.001, 0.08);
        return c;
    }
}
