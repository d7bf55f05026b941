namespace SoundGen;

/// <summary>The cues of the office's conversations (Sound/Story): a phone left off the hook, a radio's
/// static, knocking, a far scream, a groan through a wall, and wordless voices under a speaker's line.</summary>
public static class StorySounds
{
    public static IEnumerable<(string Category, string Id, float Peak, Func<Noise, Clip> Make)> All()
    {
        yield return ("Story", "PhoneOffHook", 0.5f, PhoneOffHook);
        yield return ("Story", "RadioStatic", 0.45f, RadioStatic);
        yield return ("Story", "DoorKnock", 0.8f, DoorKnock);
        yield return ("Story", "DistantScream", 0.6f, DistantScream);
        yield return ("Story", "WallGroan", 0.7f, WallGroan);
        yield return ("Story", "VoiceMale", 0.6f, n => Voice(n, 118, 1.4));
        yield return ("Story", "VoiceFemale", 0.6f, n => Voice(n, 205, 1.4));
        yield return ("Story", "VoiceTired", 0.55f, n => Voice(n, 96, 1.8));
    }

    /// <summary>The off-hook howl of a desk phone: a 425 Hz tone a quarter of a second on and off, thin like a
    /// small speaker, 2 s loop.</summary>
    public static Clip PhoneOffHook(Noise rng)
    {
        var c = new Clip(2.0, loop: true);
        for (int k = 0; k < 4; k++)
            c.Add(k * 0.5, 0.25, t => (float)((Dsp.Sine(425 * t) + 0.3 * Dsp.Square(850 * t)) * Dsp.Gate(t, 0.25, 0.005, 0.01) * 0.5));
        Dsp.HighPass(c.Samples, 300);
        Dsp.LowPass(c.Samples, 3000);
        return c;
    }

    /// <summary>A radio between stations: band-limited hiss with crackles and a faint wandering carrier, 3 s loop.</summary>
    public static Clip RadioStatic(Noise rng)
    {
        var c = new Clip(3.0, loop: true);
        var hiss = Dsp.WhiteNoise(rng, 3.0);
        Dsp.BandPass(hiss, 1800, 0.6);
        c.Add(0, hiss);
        for (int k = 0; k < 30; k++)
        {
            double at = rng.Range(0, 3.0);
            float gain = (float)rng.Range(0.5, 1.5);
            c.Add(at, 0.01, t => (float)(rng.White() * gain * Dsp.Perc(t, 0.0005, 0.003)));
        }
        double phase = 0;
        c.Add(0, 3.0, t =>
        {
            phase += (900 + 40 * Math.Sin(2 * Math.PI * t / 3.0)) / Clip.Rate;
            return Dsp.Sine(phase) * 0.06f;
        });
        return c;
    }

    /// <summary>Three knocks on a wooden door, 1.4 s.</summary>
    public static Clip DoorKnock(Noise rng)
    {
        var c = new Clip(1.4, loop: false);
        foreach (double at in new[] { 0.05, 0.32, 0.55 })
        {
            var knock = Dsp.Render(0.2, t => (float)((Dsp.Sine(180 * t) * 0.8 + rng.White() * 0.4) * Dsp.Perc(t, 0.001, 0.04)));
            Dsp.LowPass(knock, 1400);
            c.Add(at, knock);
        }
        Dsp.Room(c.Samples, 0.35, 1.2);
        c.Declick(0.001, 0.05);
        return c;
    }

    /// <summary>A scream far off down a stairwell: a rising then falling buzz through a narrow voice band, with
    /// a long tail, 2.5 s.</summary>
    public static Clip DistantScream(Noise rng)
    {
        var c = new Clip(2.5, loop: false);
        double phase = 0;
        var voice = Dsp.Render(1.3, t =>
        {
            double f = 520 + 260 * Math.Sin(Math.PI * Math.Min(t / 1.1, 1.0)) + 12 * Math.Sin(2 * Math.PI * 6 * t);
            phase += f / Clip.Rate;
            return (float)((Dsp.Saw(phase) + rng.White() * 0.3) * Dsp.Gate(t, 1.3, 0.08, 0.5));
        });
        Dsp.BandPass(voice, 1100, 1.5);
        Dsp.LowPass(voice, 1600);
        c.Add(0.05, voice);
        Dsp.Room(c.Samples, 0.8, 2.2, 0.7f);
        c.Declick(0.001, 0.3);
        return c;
    }

    /// <summary>A low groan and a thump behind a wall, 2 s.</summary>
    public static Clip WallGroan(Noise rng)
    {
        var c = new Clip(2.0, loop: false);
        double phase = 0;
        var groan = Dsp.Render(1.5, t =>
        {
            double f = 85 - 15 * t + 4 * Math.Sin(2 * Math.PI * 3.5 * t);
            phase += f / Clip.Rate;
            return (float)((Dsp.Saw(phase) * 0.8 + rng.White() * 0.25) * Dsp.Gate(t, 1.5, 0.15, 0.6));
        });
        Dsp.LowPass(groan, 500);
        c.Add(0.1, groan);
        c.Add(1.2, Instruments.Kick(0.6));
        Dsp.Room(c.Samples, 0.4, 1.4);
        c.Declick(0.001, 0.2);
        return c;
    }

    /// <summary>Wordless speech under a line: syllables of a buzzing voice at <paramref name="pitch"/> Hz, each
    /// shaped by a pair of vowel formants, with a falling contour, <paramref name="seconds"/> long.</summary>
    public static Clip Voice(Noise rng, double pitch, double seconds)
    {
        var c = new Clip(seconds, loop: false);
        (double F1, double F2)[] vowels = { (730, 1090), (530, 1840), (270, 2290), (570, 840), (440, 1020) };
        double at = 0.02;
        while (at < seconds - 0.2)
        {
            double len = rng.Range(0.11, 0.22);
            var (f1, f2) = vowels[(int)(rng.Next() * vowels.Length)];
            double start = at, p = 0;
            var syllable = Dsp.Render(len, t =>
            {
                double fall = 1 - 0.12 * (start + t) / seconds;
                p += pitch * fall * (1 + 0.03 * Math.Sin(2 * Math.PI * 5 * t)) / Clip.Rate;
                return (float)((Dsp.Saw(p) + rng.White() * 0.05) * Dsp.Gate(t, len, 0.02, 0.05));
            });
            var a = (float[])syllable.Clone();
            Dsp.BandPass(a, f1, 4);
            Dsp.BandPass(syllable, f2, 6);
            for (int i = 0; i < a.Length; i++) a[i] = a[i] + 0.6f * syllable[i];
            c.Add(at, a);
            at += len + rng.Range(0.02, 0.09);
        }
        Dsp.LowPass(c.Samples, 3400);
        Dsp.Room(c.Samples, 0.15, 0.8);
        c.Declick(0.002, 0.05);
        return c;
    }
}
