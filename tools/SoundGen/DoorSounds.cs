namespace SoundGen;

/// <summary>Doors and locks: latches, leaves sliding and stopping, the lift chime, keypad and card-reader tones.</summary>
public static class DoorSounds
{
    /// <summary>A metal latch: a noise click over a low knock at <paramref name="knockHz"/>, <paramref name="seconds"/> long.</summary>
    public static Clip Latch(Noise rng, double knockHz, double seconds)
    {
        var c = new Clip(seconds, loop: false);
        var click = Dsp.WhiteNoise(rng, 0.05);
        Dsp.BandPass(click, 2400, 1.2);
        for (int i = 0; i < click.Length; i++)
            click[i] *= Dsp.Perc((double)i / Clip.Rate, 0.0005, 0.012);
        c.Add(0, click);
        c.Add(0.01, seconds - 0.01, t => 0.7f * Dsp.Sine(t * knockHz) * Dsp.Perc(t, 0.002, 0.06));
        Dsp.Room(c.Samples, 0.15, 0.4);
        c.Declick();
        return c;
    }

    /// <summary>Leaves moving: a filtered rumble at <paramref name="centreHz"/>, <paramref name="seconds"/> long.</summary>
    public static Clip Slide(Noise rng, double centreHz, double seconds, bool loop)
    {
        var c = new Clip(seconds, loop);
        var rumble = Dsp.WhiteNoise(rng, seconds);
        Dsp.BandPass(rumble, centreHz, 0.8);
        for (int i = 0; i < rumble.Length; i++)
            rumble[i] *= loop ? 0.8f : Dsp.Gate((double)i / Clip.Rate, seconds, 0.08, 0.2);
        c.Add(0, rumble);
        c.Declick(0.01, 0.05);
        return c;
    }

    /// <summary>The lift's arrival chime: two soft bell notes.</summary>
    public static Clip ElevatorDing(Noise rng)
    {
        var c = new Clip(1.4, loop: false);
        foreach (var (start, f) in new[] { (0.0, 1046.5), (0.35, 830.6) })
            c.Add(start, 1.0, t => (float)((Dsp.Sine(t * f) + 0.3 * Dsp.Sine(t * f * 2.01)) * Dsp.Perc(t, 0.004, 0.45) * 0.5));
        _ = rng;
        Dsp.Room(c.Samples, 0.3, 0.9);
        c.Declick();
        return c;
    }

    /// <summary>A tone sequence (Hz, seconds each) in a square voice: keypad keys, accept and reject tones.</summary>
    public static Clip Tones(Noise rng, double duty, params double[] freqs)
    {
        const double each = 0.09;
        var c = new Clip(each * freqs.Length + 0.05, loop: false);
        for (int i = 0; i < freqs.Length; i++)
        {
            double f = freqs[i];
            c.Add(i * each, each, t => 0.45f * Dsp.Square(t * f, duty) * Dsp.Gate(t, each - 0.01, 0.003, 0.02));
        }
        Dsp.LowPass(c.Samples, 5000);
        _ = rng;
        c.Declick();
        return c;
    }

    /// <summary>A coin picked up: a bright two-note ring.</summary>
    public static Clip Coin(Noise rng)
    {
        var c = new Clip(0.35, loop: false);
        c.Add(0, 0.08, t => 0.5f * Dsp.Sine(t * 1975.5) * Dsp.Perc(t, 0.001, 0.05));
        c.Add(0.07, 0.28, t => 0.5f * Dsp.Sine(t * 2637.0) * Dsp.Perc(t, 0.001, 0.12));
        _ = rng;
        c.Declick();
        return c;
    }
}
