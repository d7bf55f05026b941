namespace SoundGen;

/// <summary>
/// A mono sample buffer being synthesized. A looping clip mixes circularly: whatever rings past the end
/// wraps to the start, so the last sample flows into the first without a click.
/// </summary>
public sealed class Clip
{
    public const int Rate = 22050;

    public Clip(double seconds, bool loop)
    {
        Samples = new float[(int)Math.Round(seconds * Rate)];
        Loop = loop;
    }

    public float[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;
    public double Seconds => (double)Length / Rate;

    /// <summary>Adds a sound starting at <paramref name="startSeconds"/>; <paramref name="voice"/> gives the
    /// sample at a time in seconds since its start and is asked for <paramref name="durationSeconds"/>.</summary>
    public void Add(double startSeconds, double durationSeconds, Func<double, float> voice)
    {
        int start = (int)Math.Round(startSeconds * Rate);
        int n = (int)Math.Round(durationSeconds * Rate);
        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            if (Loop) at = ((at % Length) + Length) % Length;
            else if (at < 0 || at >= Length) continue;
            Samples[at] += voice((double)i / Rate);
        }
    }

    /// <summary>Adds a sound rendered into its own buffer (for voices with filter state).</summary>
    public void Add(double startSeconds, float[] rendered)
    {
        int start = (int)Math.Round(startSeconds * Rate);
        for (int i = 0; i < rendered.Length; i++)
        {
            int at = start + i;
            if (Loop) at = ((at % Length) + Length) % Length;
            else if (at < 0 || at >= Length) continue;
            Samples[at] += rendered[i];
        }
    }

    /// <summary>Scales so the peak sits at <paramref name="peak"/> (linear, below 1).</summary>
    public void Normalize(float peak)
    {
        float max = 0;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= k;
    }

    /// <summary>Subtracts the mean, so a loop carries no offset (a constant shift keeps it seamless).</summary>
    public void RemoveDc()
    {
        double sum = 0;
        foreach (var s in Samples) sum += s;
        float mean = (float)(sum / Math.Max(1, Length));
        for (int i = 0; i < Samples.Length; i++) Samples[i] -= mean;
    }

    /// <summary>Short fades at both ends of a one-shot clip, so it starts and stops without a click.</summary>
    public void Declick(double fadeInSeconds = 0.002, double fadeOutSeconds = 0.02)
    {
        int fi = Math.Min(Length, (int)(fadeInSeconds * Rate));
        int fo = Math.Min(Length, (int)(fadeOutSeconds * Rate));
        for (int i = 0; i < fi; i++) Samples[i] *= (float)i / fi;
        for (int i = 0; i < fo; i++) Samples[Length - 1 - i] *= (float)i / fo;
    }
}
