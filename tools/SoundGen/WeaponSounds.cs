namespace SoundGen;

/// <summary>Gun shots, their loop and tail for automatic fire, dry clicks, magazine and shell handling,
/// bullet hits on metal, the explosion and the weapon change click.</summary>
public static class WeaponSounds
{
    /// <summary>The guns by their sound id with (body cutoff Hz, length s, sub thump weight).</summary>
    public static readonly (string Id, double Cutoff, double Length, double Thump, bool Automatic)[] Guns =
    [
        ("BARETTAM9", 3200, 0.45, 0.5, false),
        ("DEAGLE", 2200, 0.6, 0.8, false),
        ("UZIPRO", 3600, 0.3, 0.35, true),
        ("MAGNUM", 1800, 0.8, 1.0, false),
        ("M16", 2800, 0.4, 0.6, true),
        ("AK47", 2400, 0.45, 0.7, true),
        ("HKG36C", 3000, 0.4, 0.55, true),
        ("MP5KA4", 3400, 0.3, 0.4, true),
        ("SHOTGUNM87", 1500, 0.9, 1.0, false),
        ("GRENADELAUNCHER", 900, 0.7, 0.9, false),
    ];

    private static float[] Crack(Noise rng, double cutoff, double length, double thump)
    {
        var burst = Dsp.WhiteNoise(rng, length);
        float y = 0;
        for (int i = 0; i < burst.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            y += Dsp.LowCoef(300 + cutoff * Math.Exp(-t / 0.03)) * (burst[i] - y);
            burst[i] = (float)(y * Dsp.Perc(t, 0.0008, length * 0.25) * 2.2);
        }
        double p = 0;
        var sub = Dsp.Render(length, t =>
        {
            p += (45 + 90 * Math.Exp(-t / 0.04)) / Clip.Rate;
            return (float)(Dsp.Sine(p) * thump * Dsp.Perc(t, 0.001, 0.09));
        });
        for (int i = 0; i < burst.Length; i++) burst[i] += sub[i];
        return burst;
    }

    /// <summary>One shot: a noise crack under a closing filter with a falling sub thump and a short room.</summary>
    public static Func<Noise, Clip> Shot(double cutoff, double length, double thump) => rng =>
    {
        var c = new Clip(length + 0.3, loop: false);
        c.Add(0, Crack(rng, cutoff, length, thump));
        Dsp.Room(c.Samples, 0.25, 0.8);
        c.Declick(0.0005, 0.05);
        return c;
    };

    /// <summary>Automatic fire: shots every <paramref name="period"/> seconds, looping seamlessly.</summary>
    public static Func<Noise, Clip> Burst(double cutoff, double thump, double period) => rng =>
    {
        int shots = 8;
        var c = new Clip(shots * period, loop: true);
        for (int k = 0; k < shots; k++) c.Add(k * period, Crack(rng, cutoff, Math.Min(0.25, period * 2.5), thump));
        return c;
    };

    /// <summary>The tail after automatic fire stops: one shot ringing out in the room.</summary>
    public static Func<Noise, Clip> Tail(double cutoff, double thump) => rng =>
    {
        var c = new Clip(1.0, loop: false);
        c.Add(0, Crack(rng, cutoff * 0.7, 0.3, thump * 0.6));
        Dsp.Room(c.Samples, 0.5, 1.4);
        c.Declick(0.001, 0.2);
        return c;
    };

    private static float[] Click(Noise rng, double freq, double length, double level)
    {
        var n = Dsp.WhiteNoise(rng, length);
        Dsp.BandPass(n, freq, 4);
        for (int i = 0; i < n.Length; i++) n[i] *= (float)(level * Dsp.Perc((double)i / Clip.Rate, 0.0003, length * 0.3));
        return n;
    }

    /// <summary>The dry click of an empty gun.</summary>
    public static Clip Empty(Noise rng)
    {
        var c = new Clip(0.18, loop: false);
        c.Add(0, Click(rng, 3500, 0.05, 1));
        c.Add(0.04, Click(rng, 2200, 0.06, 0.7));
        c.Declick(0.0005, 0.02);
        return c;
    }

    /// <summary>A magazine sliding out or in: a scrape and a latch.</summary>
    public static Func<Noise, Clip> Mag(double scrape, double latch) => rng =>
    {
        var c = new Clip(0.45, loop: false);
        var s = Dsp.WhiteNoise(rng, 0.25);
        Dsp.BandPass(s, scrape, 2);
        for (int i = 0; i < s.Length; i++) s[i] *= (float)(0.5 * Dsp.Gate((double)i / Clip.Rate, 0.25, 0.03, 0.1));
        c.Add(0, s);
        c.Add(0.25, Click(rng, latch, 0.08, 1.2));
        c.Declick(0.001, 0.03);
        return c;
    };

    /// <summary>A spent shell ringing on the floor: bright decaying partials, bounced twice.</summary>
    public static Clip Shell(Noise rng)
    {
        var c = new Clip(0.5, loop: false);
        foreach (var (at, level) in new[] { (0.0, 1.0), (0.12, 0.5), (0.21, 0.25) })
            c.Add(at, 0.25, t => (float)(level * Dsp.Perc(t, 0.0005, 0.05) * (Dsp.Sine(t * 4200) * 0.6 + Dsp.Sine(t * 6650) * 0.4)));
        c.Declick(0.0005, 0.03);
        return c;
    }

    /// <summary>The pump of a shotgun: back and forward.</summary>
    public static Clip Pump(Noise rng)
    {
        var c = new Clip(0.5, loop: false);
        c.Add(0, Click(rng, 1200, 0.12, 1));
        c.Add(0.22, Click(rng, 1600, 0.12, 1.1));
        c.Declick(0.001, 0.03);
        return c;
    }

    /// <summary>A bullet striking metal: a clank with a short ring whose pitch varies with <paramref name="n"/>.</summary>
    public static Func<Noise, Clip> MetalHit(int n) => rng =>
    {
        var c = new Clip(0.4, loop: false);
        double f = 1800 + 260 * n;
        c.Add(0, Click(rng, 3000, 0.03, 1));
        c.Add(0, 0.35, t => (float)(0.5 * Dsp.Perc(t, 0.0005, 0.08) * (Dsp.Sine(t * f) + 0.5 * Dsp.Sine(t * f * 2.76))));
        c.Declick(0.0005, 0.03);
        return c;
    };

    /// <summary>A big explosion: a long noise blast under a slowly closing filter, a deep boom and falling debris.</summary>
    public static Clip Explosion(Noise rng)
    {
        var c = new Clip(3.0, loop: false);
        var burst = Dsp.WhiteNoise(rng, 3.0);
        float y = 0;
        for (int i = 0; i < burst.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            y += Dsp.LowCoef(90 + 4000 * Math.Exp(-t / 0.2)) * (burst[i] - y);
            burst[i] = (float)(y * Dsp.Perc(t, 0.003, 0.9) * 1.8);
        }
        c.Add(0, burst);
        double p = 0;
        c.Add(0, 1.5, t =>
        {
            p += (30 + 60 * Math.Exp(-t / 0.15)) / Clip.Rate;
            return (float)(Dsp.Sine(p) * Dsp.Perc(t, 0.002, 0.5));
        });
        for (int k = 0; k < 20; k++) c.Add(rng.Range(0.3, 2.4), Click(rng, rng.Range(900, 4000), rng.Range(0.03, 0.1), rng.Range(0.1, 0.4)));
        Dsp.Room(c.Samples, 0.4, 1.8);
        c.Declick(0.001, 0.3);
        return c;
    }

    /// <summary>The weapon change: a short mechanical double click.</summary>
    public static Clip Select(Noise rng)
    {
        var c = new Clip(0.2, loop: false);
        c.Add(0, Click(rng, 2600, 0.04, 1));
        c.Add(0.07, Click(rng, 1900, 0.05, 0.8));
        c.Declick(0.0005, 0.02);
        return c;
    }

    /// <summary>Every weapon clip as (category, id, peak, maker).</summary>
    public static IEnumerable<(string Category, string Id, float Peak, Func<Noise, Clip> Make)> All()
    {
        foreach (var (id, cutoff, length, thump, auto) in Guns)
        {
            yield return ("Weapon", id + "_SHOT", 0.9f, auto ? Burst(cutoff, thump, id is "UZIPRO" or "MP5KA4" ? 0.08 : 0.1) : Shot(cutoff, length, thump));
            yield return ("Weapon", id + "_END", 0.8f, Tail(cutoff, thump));
            yield return ("Weapon", id + "_EMPTY", 0.7f, Empty);
        }
        yield return ("Weapon", "OpenMagHandgun", 0.7f, Mag(2500, 3200));
        yield return ("Weapon", "OpenMagMagnum", 0.7f, Mag(1800, 2600));
        yield return ("Weapon", "CloseMag", 0.75f, Mag(2000, 2400));
        yield return ("Weapon", "EmptyShell", 0.6f, Shell);
        yield return ("Weapon", "Kokang", 0.8f, Pump);
        for (int n = 0; n < 6; n++) yield return ("Weapon", "MetalHole" + n, 0.7f, MetalHit(n));
        yield return ("Explotion", "Explotion1", 0.95f, Explosion);
        yield return ("UI", "SelectWeapon", 0.7f, Select);
        yield return ("UI", "ItemSelect", 0.6f, Select);
        yield return ("UI", "TakeWeapon", 0.65f, Mag(1500, 2000));
        yield return ("UI", "MoveItem", 0.6f, Mag(1200, 1800));
    }
}
