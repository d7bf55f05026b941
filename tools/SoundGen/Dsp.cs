namespace SoundGen;

/// <summary>Oscillators, envelopes and filters; times in seconds, frequencies in hertz.</summary>
public static class Dsp
{
    public const double Tau = Math.PI * 2;

    public static double Hz(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    public static float Sine(double phaseCycles) => (float)Math.Sin(phaseCycles * Tau);

    public static float Saw(double phaseCycles) => (float)(2 * (phaseCycles - Math.Floor(phaseCycles + 0.5)));

    public static float Square(double phaseCycles, double duty = 0.5) =>
        phaseCycles - Math.Floor(phaseCycles) < duty ? 1f : -1f;

    public static float Triangle(double phaseCycles)
    {
        double p = phaseCycles - Math.Floor(phaseCycles);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>Linear attack, then exponential decay with the given time constant.</summary>
    public static float Perc(double t, double attack, double decay) =>
        t < attack ? (float)(t / attack) : (float)Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold at 1, release to 0 over a note of <paramref name="length"/> seconds.</summary>
    public static float Gate(double t, double length, double attack, double release)
    {
        if (t < 0 || t > length) return 0;
        if (t < attack) return (float)(t / attack);
        if (t > length - release) return (float)Math.Max(0, (length - t) / release);
        return 1;
    }

    /// <summary>One-pole low-pass coefficient for a cut-off frequency.</summary>
    public static float LowCoef(double cutoff) => (float)(1 - Math.Exp(-Tau * cutoff / Clip.Rate));

    public static void LowPass(float[] x, double cutoff)
    {
        float a = LowCoef(cutoff), y = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    public static void HighPass(float[] x, double cutoff)
    {
        float a = LowCoef(cutoff), low = 0;
        for (int i = 0; i < x.Length; i++)
        {
            low += a * (x[i] - low);
            x[i] -= low;
        }
    }

    /// <summary>Band-pass (two-pole, constant peak gain) around <paramref name="centre"/>.</summary>
    public static void BandPass(float[] x, double centre, double q)
    {
        double w = Tau * centre / Clip.Rate, alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = b0 * x[i] + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = y;
            x[i] = (float)y;
        }
    }

    /// <summary>A small room: a few feedback delays mixed in at <paramref name="wet"/>. A circular buffer (a
    /// loop) is run through twice and the second pass kept, so the echoes of its end ring into its start.</summary>
    public static void Room(float[] x, double wet, double size = 1.0, float feedback = 0.55f, bool circular = false)
    {
        int[] delays = { (int)(0.0297 * size * Clip.Rate), (int)(0.0371 * size * Clip.Rate), (int)(0.0411 * size * Clip.Rate), (int)(0.0437 * size * Clip.Rate) };
        var outp = new float[x.Length];
        foreach (var d in delays)
        {
            var line = new float[d];
            int at = 0;
            float damp = 0;
            int passes = circular ? 2 : 1;
            for (int j = 0; j < x.Length * passes; j++)
            {
                int i = j % x.Length;
                float o = line[at];
                damp += 0.4f * (o - damp);
                line[at] = x[i] + damp * feedback;
                if (j >= x.Length * (passes - 1)) outp[i] += o / delays.Length;
                at = (at + 1) % d;
            }
        }
        for (int i = 0; i < x.Length; i++) x[i] += (float)(outp[i] * wet);
    }

    public static float[] Render(double seconds, Func<double, float> voice)
    {
        var buf = new float[(int)Math.Round(seconds * Clip.Rate)];
        for (int i = 0; i < buf.Length; i++) buf[i] = voice((double)i / Clip.Rate);
        return buf;
    }

    /// <summary>White noise, <paramref name="seconds"/> long.</summary>
    public static float[] WhiteNoise(Noise rng, double seconds)
    {
        var buf = new float[(int)Math.Round(seconds * Clip.Rate)];
        for (int i = 0; i < buf.Length; i++) buf[i] = rng.White();
        return buf;
    }

    /// <summary>Makes a continuous texture loop: renders <paramref name="seconds"/> plus an overlap and folds
    /// the overlap over the start with an equal-power cross-fade.</summary>
    public static float[] Seamless(float[] longer, int length)
    {
        int overlap = longer.Length - length;
        var o = new float[length];
        Array.Copy(longer, o, length);
        for (int i = 0; i < overlap && i < length; i++)
        {
            double k = (double)i / overlap;
            o[i] = (float)(longer[i] * Math.Sin(k * Math.PI / 2) + longer[length + i] * Math.Cos(k * Math.PI / 2));
        }
        return o;
    }
}
