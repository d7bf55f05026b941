namespace SoundGen;

/// <summary>The computer terminals' own sounds (Sound/UI): the keys of the on-screen keyboard, the modem warble
/// of a port connection, the checks passed and refused, the log-on's welcome chord.</summary>
public static class TerminalSounds
{
    public static IEnumerable<(string Category, string Id, float Peak, Func<Noise, Clip> Make)> All()
    {
        yield return ("UI", "TypeKeyboard_FAST", 0.55f, n => KeyClick(n, 0.05, 3600));
        yield return ("UI", "TypeKeyboard_SLOW", 0.65f, n => KeyClick(n, 0.09, 2200));
        yield return ("UI", "Connecting", 0.5f, Connecting);
        yield return ("UI", "Verified", 0.6f, Verified);
        yield return ("UI", "DigitalAcceptKey", 0.65f, n => DoorSounds.Tones(n, 0.5, 1760, 2637));
        yield return ("UI", "DigitalRejectKey", 0.65f, RejectBuzz);
        yield return ("UI", "Welcome", 0.6f, Welcome);
    }

    /// <summary>A plastic key going down: a short band of noise over a faint body, <paramref name="seconds"/> long.</summary>
    public static Clip KeyClick(Noise rng, double seconds, double centre)
    {
        var c = new Clip(seconds, loop: false);
        var click = Dsp.WhiteNoise(rng, seconds);
        Dsp.BandPass(click, centre, 1.2);
        for (int i = 0; i < click.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            click[i] = (float)((0.9 * click[i] + 0.25 * Dsp.Sine(t * centre / 8)) * Dsp.Perc(t, 0.0006, seconds / 5));
        }
        c.Add(0, click);
        c.Declick(0.0005, 0.005);
        return c;
    }

    /// <summary>A modem's warble, two tones trading places, 0.45 s (one tick of the port connection).</summary>
    public static Clip Connecting(Noise rng)
    {
        var c = new Clip(0.45, loop: false);
        c.Add(0, 0.45, t => (float)((t * 12 % 1 < 0.5 ? Dsp.Sine(t * 1200) : Dsp.Sine(t * 2100)) * Dsp.Gate(t, 0.45, 0.01, 0.04) * 0.5));
        var hiss = Dsp.WhiteNoise(rng, 0.45);
        Dsp.BandPass(hiss, 1800, 0.8);
        for (int i = 0; i < hiss.Length; i++) hiss[i] *= 0.12f;
        c.Add(0, hiss);
        Dsp.LowPass(c.Samples, 4000);
        c.Declick();
        return c;
    }

    /// <summary>A gliding rise that settles on a high note, 0.5 s: the password goes to be checked.</summary>
    public static Clip Verified(Noise rng)
    {
        var c = new Clip(0.5, loop: false);
        c.Add(0, 0.5, t => 0.45f * Dsp.Square(t * (700 + 900 * Math.Min(1, t / 0.3)), 0.35) * Dsp.Gate(t, 0.48, 0.005, 0.08));
        Dsp.LowPass(c.Samples, 4500);
        _ = rng;
        c.Declick();
        return c;
    }

    /// <summary>A low double buzz, 0.25 s, short enough to sound before every blink of a refusal.</summary>
    public static Clip RejectBuzz(Noise rng)
    {
        var c = new Clip(0.25, loop: false);
        for (int k = 0; k < 2; k++) c.Add(k * 0.12, 0.1, t => 0.5f * Dsp.Square(t * 196, 0.5) * Dsp.Gate(t, 0.1, 0.003, 0.02));
        Dsp.LowPass(c.Samples, 2500);
        _ = rng;
        c.Declick();
        return c;
    }

    /// <summary>A soft rising major chord that rings out, 1.4 s: the desktop greets the user.</summary>
    public static Clip Welcome(Noise rng)
    {
        var c = new Clip(1.4, loop: false);
        double[] notes = { 523.25, 659.25, 783.99, 1046.5 };
        for (int i = 0; i < notes.Length; i++)
        {
            double f = notes[i];
            c.Add(i * 0.12, 1.4 - i * 0.12, t => (float)((Dsp.Sine(t * f) + 0.25 * Dsp.Sine(t * f * 2)) * Dsp.Perc(t, 0.01, 0.45) * 0.3));
        }
        _ = rng;
        Dsp.Room(c.Samples, 0.3, 0.9);
        c.Declick();
        return c;
    }
}
