namespace SoundGen;

/// <summary>
/// One ambience loop per floor of the office. Noise beds are rendered longer and folded over their start
/// (an equal-power cross-fade); tones and slow wobbles use whole numbers of cycles per loop, so every clip
/// repeats without a seam.
/// </summary>
public static class AmbienceSounds
{
    private const double Overlap = 0.5;

    /// <summary>Ground floor: a big room's air handling, a low mains hum, distant traffic rumble. 6 s.</summary>
    public static Clip LobbyAmbience(Noise rng) => Bed(rng, 6.0, air: 0.55, airCutoff: 500, hum: 50, humLevel: 0.18, buzzLevel: 0.02, windLevel: 0.0, rumble: 0.35);

    /// <summary>Office floor: fluorescent tube buzz, ventilation, a faint computer fan whine. 5 s.</summary>
    public static Clip OfficeAmbience(Noise rng)
    {
        var c = Bed(rng, 5.0, air: 0.4, airCutoff: 900, hum: 100, humLevel: 0.12, buzzLevel: 0.06, windLevel: 0.0, rumble: 0.1);
        double whine = Cycles(2340, c.Seconds);
        for (int i = 0; i < c.Length; i++) c.Samples[i] += 0.012f * Dsp.Sine(i * whine / Clip.Rate);
        return c;
    }

    /// <summary>Upper floor: wind through broken panes with slow gusts, a weaker hum. 6 s.</summary>
    public static Clip UpperFloorAmbience(Noise rng) => Bed(rng, 6.0, air: 0.25, airCutoff: 700, hum: 50, humLevel: 0.05, buzzLevel: 0.0, windLevel: 0.7, rumble: 0.15);

    /// <summary>Point source by the lobby entrance: distant traffic, a low rumble with passing swells. 4 s.</summary>
    public static Clip StreetNoise(Noise rng)
    {
        const double seconds = 4.0;
        var c = new Clip(seconds, loop: true);
        var rumble = Dsp.WhiteNoise(rng, seconds + Overlap);
        Dsp.LowPass(rumble, 180);
        Dsp.LowPass(rumble, 240);
        var hiss = Dsp.WhiteNoise(rng, seconds + Overlap);
        Dsp.BandPass(hiss, 900, 0.8);
        var mix = new float[rumble.Length];
        for (int i = 0; i < mix.Length; i++) mix[i] = 4f * rumble[i] + 0.25f * hiss[i];
        var bed = Dsp.Seamless(mix, c.Length);
        double pass = Cycles(0.25, seconds), pass2 = Cycles(0.75, seconds);
        for (int i = 0; i < c.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            c.Samples[i] = bed[i] * (float)(0.65 + 0.3 * Dsp.Sine(t * pass) + 0.1 * Dsp.Sine(t * pass2));
        }
        return c;
    }

    /// <summary>Point source at a failing fluorescent tube: mains buzz with a stutter. 3 s.</summary>
    public static Clip LampBuzz(Noise rng)
    {
        const double seconds = 3.0;
        var c = new Clip(seconds, loop: true);
        double h = Cycles(100, seconds);
        var hiss = Dsp.WhiteNoise(rng, seconds + Overlap);
        Dsp.HighPass(hiss, 3000);
        var bed = Dsp.Seamless(hiss, c.Length);
        // The tube drops out briefly twice per loop; the gaps are smoothed over 5 ms.
        double[] gaps = { 0.8, 0.86, 2.1 };
        for (int i = 0; i < c.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            double level = 1;
            foreach (var g in gaps) level = Math.Min(level, Math.Clamp(Math.Abs(t - g) / 0.03 - 0.2, 0.15, 1));
            double buzz = 0.5 * Dsp.Saw(t * h) + 0.3 * Dsp.Square(t * h * 2, 0.3) + 0.15 * Dsp.Sine(t * h * 6);
            c.Samples[i] = (float)(level * (0.6 * buzz + 0.08 * bed[i]));
        }
        Dsp.LowPass(c.Samples, 4000);
        return c;
    }

    /// <summary>Point source in the server room: fan noise and two steady whines. 4 s.</summary>
    public static Clip ServerHum(Noise rng)
    {
        const double seconds = 4.0;
        var c = new Clip(seconds, loop: true);
        var fan = Dsp.WhiteNoise(rng, seconds + Overlap);
        Dsp.BandPass(fan, 650, 0.6);
        var bed = Dsp.Seamless(fan, c.Length);
        double w1 = Cycles(1175, seconds), w2 = Cycles(1760.5, seconds), hum = Cycles(60, seconds), beat = Cycles(1.5, seconds);
        for (int i = 0; i < c.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            c.Samples[i] = (float)(0.9 * bed[i] + 0.05 * Dsp.Sine(t * w1) * (0.8 + 0.2 * Dsp.Sine(t * beat)) + 0.03 * Dsp.Sine(t * w2) + 0.25 * Dsp.Sine(t * hum));
        }
        return c;
    }

    /// <summary>A frequency moved to the nearest whole number of cycles in <paramref name="seconds"/>.</summary>
    private static double Cycles(double hz, double seconds) => Math.Max(1, Math.Round(hz * seconds)) / seconds;

    private static Clip Bed(Noise rng, double seconds, double air, double airCutoff, double hum, double humLevel,
        double buzzLevel, double windLevel, double rumble)
    {
        var c = new Clip(seconds, loop: true);
        int n = c.Length;
        double total = seconds + Overlap;

        var airBed = Dsp.WhiteNoise(rng, total);
        Dsp.LowPass(airBed, airCutoff);
        Dsp.LowPass(airBed, airCutoff * 1.5);
        var low = Dsp.WhiteNoise(rng, total);
        Dsp.LowPass(low, 60);
        Dsp.LowPass(low, 80);
        var wind = Dsp.WhiteNoise(rng, total);
        Dsp.BandPass(wind, 420, 2.5);
        var mix = new float[airBed.Length];
        for (int i = 0; i < mix.Length; i++) mix[i] = (float)(air * airBed[i] * 3 + rumble * low[i] * 12 + windLevel * wind[i]);
        var bed = Dsp.Seamless(mix, n);

        double h = Cycles(hum, seconds), gust = Cycles(0.5, seconds), gust2 = Cycles(1.0 / 3, seconds);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Clip.Rate;
            float tone = (float)(humLevel * (Dsp.Sine(t * h) + 0.5 * Dsp.Sine(t * h * 2) + 0.25 * Dsp.Sine(t * h * 3))
                + buzzLevel * Dsp.Saw(t * h * 2));
            // The wind's loudness swells and drops on cycles that fit the loop.
            float swell = windLevel > 0 ? (float)(0.6 + 0.25 * Dsp.Sine(t * gust) + 0.15 * Dsp.Sine(t * gust2 + 0.3)) : 1f;
            c.Samples[i] = bed[i] * swell + tone;
        }
        return c;
    }
}
