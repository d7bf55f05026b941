/*
 * Synthesises single notes and hits, each into a new mono buffer at Clip.Rate that a caller mixes
 * into a clip with Clip.Add. A buffer starts as an oscillator rendered sample by sample or as
 * white noise drawn from the caller's Noise, then is filtered and shaped in place. No state
 * survives a call, and gain scales the result linearly without clamping, so level is left to the
 * caller.
 */
namespace SoundGen;

/// <summary>The voices the clips are built from; each returns its rendered samples.</summary>
public static class Instruments
{
    /// <summary>A sine kick with a falling pitch, about 0.4 s.</summary>
    public static float[] Kick(double gain = 1)
    {
        // Phase is summed per sample because the pitch moves; t * f would bend it wrongly. This
        // relies on Render calling the voice once per sample, in time order.
        double phase = 0;
        return Dsp.Render(0.4, t =>
        {
            double f = 45 + 110 * Math.Exp(-t / 0.03);
            phase += f / Clip.Rate;
            return (float)(gain * Dsp.Sine(phase) * Dsp.Perc(t, 0.002, 0.12));
        });
    }

    public static float[] Snare(Noise rng, double gain = 1)
    {
        // The noise is high-passed before the 185 Hz body is added, which the filter would
        // otherwise thin out.
        var n = Dsp.WhiteNoise(rng, 0.25);
        Dsp.HighPass(n, 900);
        for (int i = 0; i < n.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            n[i] = (float)(gain * (0.7 * n[i] * Dsp.Perc(t, 0.001, 0.06) + 0.4 * Dsp.Sine(t * 185) * Dsp.Perc(t, 0.001, 0.04)));
        }
        return n;
    }

    public static float[] Hat(Noise rng, double gain = 1, double decay = 0.025)
    {
        var n = Dsp.WhiteNoise(rng, 0.12);
        Dsp.HighPass(n, 6000);
        for (int i = 0; i < n.Length; i++) n[i] *= (float)(gain * Dsp.Perc((double)i / Clip.Rate, 0.001, decay));
        return n;
    }

    /// <summary>A low saw bass with a closing filter, for ostinato notes.</summary>
    public static float[] Bass(int note, double length, double gain = 1, double bright = 900)
    {
        double f = Dsp.Hz(note);
        // The extra 0.05 s holds the release, so the note keeps full level until length.
        var buf = Dsp.Render(length + 0.05, t => (float)(0.6 * Dsp.Saw(t * f) + 0.4 * Dsp.Square(t * f * 0.5)));
        float y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            // Dsp.LowPass takes one fixed cutoff, so the filter is inlined with y carried along;
            // by default it closes from 1020 Hz towards 120 Hz.
            y += Dsp.LowCoef(120 + bright * Math.Exp(-t / 0.08)) * (buf[i] - y);
            buf[i] = (float)(gain * y * Dsp.Gate(t, length + 0.05, 0.003, 0.05));
        }
        return buf;
    }

    /// <summary>A dark pad: detuned saws under a low filter, slow attack and release.</summary>
    public static float[] Pad(int[] notes, double length, double gain = 1, double cutoff = 700)
    {
        var buf = Dsp.Render(length, t =>
        {
            double s = 0;
            foreach (var n in notes)
            {
                double f = Dsp.Hz(n);
                s += Dsp.Saw(t * f * 0.997) + Dsp.Saw(t * f * 1.003);
            }
            // Two saws per note, hence the divisor, which keeps any chord within ±1; notes must
            // not be empty, or this is 0/0.
            return (float)(s / (2 * notes.Length));
        });
        Dsp.LowPass(buf, cutoff);
        Dsp.LowPass(buf, cutoff * 1.5);
        // A third at most per fade leaves a hold: 1.2 s gives 0.4 s each of attack, hold and
        // release.
        double fade = Math.Min(0.6, length / 3);
        for (int i = 0; i < buf.Length; i++) buf[i] *= (float)(gain * Dsp.Gate((double)i / Clip.Rate, length, fade, fade));
        return buf;
    }

    /// <summary>A metallic pluck (detuned square and sine), for high motifs.</summary>
    public static float[] Pluck(int note, double gain = 1, double decay = 0.18)
    {
        double f = Dsp.Hz(note);
        // Five decays bring the envelope below 1% by the buffer's end.
        var buf = Dsp.Render(decay * 5, t =>
            (float)(gain * (0.5 * Dsp.Square(t * f, 0.3) * Math.Exp(-t / (decay * 0.4)) + 0.6 * Dsp.Sine(t * f) + 0.2 * Dsp.Sine(t * f * 2.01)) * Dsp.Perc(t, 0.002, decay)));
        Dsp.LowPass(buf, 3500);
        return buf;
    }

    /// <summary>A cinematic hit: sub boom, noise crack and a low metallic ring, <paramref name="seconds"/> long.</summary>
    public static float[] Impact(Noise rng, double seconds, double gain = 1)
    {
        var crack = Dsp.WhiteNoise(rng, seconds);
        Dsp.LowPass(crack, 2500);
        double phase = 0;
        for (int i = 0; i < crack.Length; i++)
        {
            double t = (double)i / Clip.Rate;
            double f = 38 + 70 * Math.Exp(-t / 0.08);
            phase += f / Clip.Rate;
            double ring = 0.25 * (Dsp.Sine(t * 97.3) + Dsp.Sine(t * 141.7) + Dsp.Sine(t * 203.9)) * Dsp.Perc(t, 0.01, seconds / 4);
            // Sub and ring decays scale with seconds, while the crack stays at 0.15 s.
            crack[i] = (float)(gain * (0.9 * Dsp.Sine(phase) * Dsp.Perc(t, 0.003, seconds / 5)
                + 0.5 * crack[i] * Dsp.Perc(t, 0.001, 0.15) + ring));
        }
        return crack;
    }
}
