namespace SoundGen;

/// <summary>
/// Thrown items (Sound/Stuff): a bottle or can striking a hard surface, five ways, and its scrape as it
/// slides to rest; and the interface sounds of handling items (Sound/UI): the click of a bag button, an
/// item taken into the bag, a follower healed.
/// </summary>
public static class StuffSounds
{
    public static IEnumerable<(string Category, string Id, float Peak, Func<Noise, Clip> Make)> All()
    {
        for (int k = 0; k < 5; k++)
        {
            int hit = k;
            yield return ("Stuff", "Hit_" + k, 0.8f, rng => Hit(rng, hit));
        }
        yield return ("Stuff", "StartSlide", 0.6f, StartSlide);
        yield return ("Stuff", "Slide", 0.5f, Slide);
        yield return ("UI", "Ceklik", 0.6f, Ceklik);
        yield return ("UI", "TakeItem", 0.7f, TakeItem);
        yield return ("UI", "Healt", 0.7f, Healt);
    }

    /// <summary>A glassy clink: a few inharmonic ringing partials over a click, each hit tuned apart.</summary>
    public static Clip Hit(Noise rng, int index)
    {
        var c = new Clip(0.45, loop: false);
        double f = 1450 * (1 + 0.11 * index) * rng.Range(0.98, 1.02);
        var click = Dsp.WhiteNoise(rng, 0.02);
        Dsp.HighPass(click, 2500);
        for (int i = 0; i < click.Length; i++) click[i] *= Dsp.Perc((double)i / Clip.Rate, 0.0003, 0.004);
        c.Add(0, click);
        foreach (var (ratio, gain, decay) in new[] { (1.0, 0.5, 0.09), (2.32, 0.3, 0.05), (4.1, 0.2, 0.03), (0.53, 0.25, 0.06) })
            c.Add(0.001, 0.44, t => (float)(gain * Dsp.Sine(t * f * ratio) * Dsp.Perc(t, 0.0005, decay)));
        Dsp.Room(c.Samples, 0.2, 0.5);
        c.Declick(0.0005, 0.03);
        return c;
    }

    /// <summary>The first scrape of an item starting to slide: rising then settling grit, 0.35 s.</summary>
    public static Clip StartSlide(Noise rng)
    {
        var c = new Clip(0.35, loop: false);
        var grit = Dsp.WhiteNoise(rng, 0.35);
        Dsp.BandPass(grit, 1800, 0.7);
        for (int i = 0; i < grit.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            grit[i] *= (float)(Dsp.Gate(t, 0.35, 0.02, 0.2) * (0.7 + 0.3 * Dsp.Sine(t * 37)));
        }
        c.Add(0, grit);
        c.Declick(0.002, 0.05);
        return c;
    }

    /// <summary>An item sliding on the floor: an even, uneven-grained scrape, 0.8 s loop.</summary>
    public static Clip Slide(Noise rng)
    {
        var c = new Clip(0.8, loop: true);
        var grit = Dsp.WhiteNoise(rng, 0.8);
        Dsp.BandPass(grit, 1500, 0.6);
        for (int i = 0; i < grit.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            grit[i] *= (float)(0.6 + 0.25 * Dsp.Sine(t * 12.5) + 0.15 * Dsp.Sine(t * 31.25));
        }
        c.Add(0, grit);
        return c;
    }

    /// <summary>A dry plastic click of a button, 60 ms.</summary>
    public static Clip Ceklik(Noise rng)
    {
        var c = new Clip(0.06, loop: false);
        var click = Dsp.WhiteNoise(rng, 0.06);
        Dsp.BandPass(click, 4200, 2.0);
        for (int i = 0; i < click.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            click[i] = (float)((click[i] + 0.4 * Dsp.Sine(t * 2600)) * Dsp.Perc(t, 0.0003, 0.006));
        }
        c.Add(0, click);
        c.Declick(0.0003, 0.01);
        return c;
    }

    /// <summary>An item taken: a cloth rustle and a soft rising two-note pluck, 0.4 s.</summary>
    public static Clip TakeItem(Noise rng)
    {
        var c = new Clip(0.4, loop: false);
        var rustle = Dsp.WhiteNoise(rng, 0.18);
        Dsp.BandPass(rustle, 3000, 0.8);
        for (int i = 0; i < rustle.Length; i++) rustle[i] *= 0.5f * Dsp.Gate((double)i / Clip.Rate, 0.18, 0.03, 0.1);
        c.Add(0, rustle);
        c.Add(0.08, Instruments.Pluck(76, 0.5, 0.08));
        c.Add(0.16, Instruments.Pluck(83, 0.5, 0.1));
        c.Declick();
        return c;
    }

    /// <summary>A follower healed: a warm rising arpeggio with a shimmer, 0.9 s.</summary>
    public static Clip Healt(Noise rng)
    {
        var c = new Clip(0.9, loop: false);
        int[] notes = { 67, 71, 74, 79 };
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Dsp.Hz(notes[i]);
            c.Add(i * 0.08, 0.6, t => (float)((Dsp.Sine(t * f) + 0.25 * Dsp.Sine(t * f * 2) + 0.1 * Dsp.Triangle(t * f * 3)) * Dsp.Perc(t, 0.01, 0.22) * 0.35));
        }
        _ = rng;
        Dsp.Room(c.Samples, 0.3, 0.9);
        c.Declick();
        return c;
    }
}
