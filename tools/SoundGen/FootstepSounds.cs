namespace SoundGen;

/// <summary>
/// Footsteps (Sound/Footstep/&lt;floor tag&gt;/RStep1..5 and LStep1..5): a heel knock under a scuff of noise
/// coloured by the floor. The five steps of a foot differ in pitch, scuff and timing so a walk never
/// repeats itself; the left foot sits a little lower than the right.
/// </summary>
public static class FootstepSounds
{
    /// <summary>A floor's voice: knock pitch and weight, scuff centre and width, scuff level and length
    /// (seconds), how much room, and whether the step splashes.</summary>
    private sealed record Floor(string Tag, double KnockHz, double Knock, double ScuffHz, double ScuffQ, double Scuff, double Length, double Room, bool Splash = false);

    // The tags of the shipped scenes' floors: the slab of the office ("Floor", also the default when the
    // probe finds nothing), bare concrete, carpet, untagged surfaces (hard boards), a puddle, a metal drum, and a loose prop.
    private static readonly Floor[] s_floors =
    {
        new("Floor", 110, 0.8, 1900, 1.4, 0.55, 0.22, 0.2),
        new("Concrete", 95, 0.7, 2600, 0.9, 0.75, 0.26, 0.25),
        new("CARPET", 80, 0.55, 700, 0.8, 0.35, 0.18, 0.05),
        new("Untagged", 125, 0.75, 1500, 1.2, 0.5, 0.2, 0.15),
        new("PUDDLE", 90, 0.5, 1200, 0.7, 0.6, 0.34, 0.15, Splash: true),
        new("Exploder", 210, 0.9, 3200, 3.0, 0.4, 0.3, 0.1),
        // The loose props a blast throws about (crates, bins, chairs): a hollow box under the foot.
        new("RigidObject", 150, 0.85, 1100, 1.6, 0.45, 0.24, 0.12),
    };

    /// <summary>Carpet is heard less far than the rest (its noise radius is half), so it is also quieter.</summary>
    public static IEnumerable<(string Category, string Id, float Peak, Func<Noise, Clip> Make)> All()
    {
        foreach (var floor in s_floors)
            foreach (var foot in new[] { "R", "L" })
                for (int n = 1; n <= 5; n++)
                {
                    int step = n;
                    bool left = foot == "L";
                    yield return ("Footstep/" + floor.Tag, foot + "Step" + n, floor.Tag == "CARPET" ? 0.4f : 0.6f, rng => Step(rng, floor, step, left));
                }
    }

    private static Clip Step(Noise rng, Floor floor, int step, bool left)
    {
        var c = new Clip(floor.Length + 0.05, loop: false);
        double pitch = (left ? 0.94 : 1.0) * (0.92 + 0.04 * step) * rng.Range(0.97, 1.03);
        // Heel: a short falling knock.
        double phase = 0;
        var heel = Dsp.Render(0.12, t =>
        {
            phase += floor.KnockHz * pitch * (1 + 0.6 * Math.Exp(-t / 0.01)) / Clip.Rate;
            return (float)(floor.Knock * Dsp.Sine(phase) * Dsp.Perc(t, 0.001, 0.025));
        });
        c.Add(0, heel);
        // Toe: the scuff of the sole on the surface, a little after the heel.
        double toe = rng.Range(0.025, 0.05);
        var scuff = Dsp.WhiteNoise(rng, floor.Length - toe);
        Dsp.BandPass(scuff, floor.ScuffHz * pitch, floor.ScuffQ);
        double scuffDecay = rng.Range(0.03, 0.05);
        for (int i = 0; i < scuff.Length; i++)
            scuff[i] *= (float)(floor.Scuff * 2.2 * Dsp.Perc((double)i / Clip.Rate, 0.004, scuffDecay));
        c.Add(toe, scuff);
        if (floor.Splash)
        {
            // Droplets: short rising chirps scattered after the foot lands.
            for (int k = 0; k < 6; k++)
            {
                double at = rng.Range(0.03, floor.Length - 0.08);
                double f0 = rng.Range(900, 1800);
                double p = 0;
                c.Add(at, 0.05, t =>
                {
                    p += f0 * (1 + 8 * t) / Clip.Rate;
                    return (float)(0.25 * Dsp.Sine(p) * Dsp.Perc(t, 0.001, 0.012));
                });
            }
        }
        Dsp.Room(c.Samples, floor.Room, 0.5);
        c.Declick(0.0005, 0.03);
        return c;
    }
}
