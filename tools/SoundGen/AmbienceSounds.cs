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
