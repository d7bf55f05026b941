namespace Engine;

/// <summary>
/// One sound being played: a source's clip, or one of its one-shots. The audio system owns the
/// position in the clip; outputs read the mix values and keep their own handle in <see cref="OutputState"/>.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
    }

    /// <summary>A spare voice, ended before it ever plays: <see cref="Reuse"/> gives it its source and clip.</summary>
    internal AudioVoice()
    {
        Source = null!;
        Clip = null!;
        Ended = true;
    }

    /// <summary>Makes an ended voice new again for another play.</summary>
    internal void Reuse(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
        Time = 0;
        Paused = false;
        Gain = 0f;
        Pan = 0f;
        Pitch = 1f;
        OutputState = null;
        Ended = false;
    }

    public AudioSource Source { get; private set; }
    public AudioClip Clip { get; private set; }
    public bool OneShot { get; private set; }

    /// <summary>Extra volume factor of a one-shot.</summary>
    public float VolumeScale { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>Loops at the clip's end (the source's loop flag; one-shots never loop).</summary>
    public bool Loop => !OneShot && Source.Loop;

    /// <summary>Final gain 0..1: source volume, mute, listener volume and distance attenuation.</summary>
    public float Gain { get; internal set; }

    /// <summary>-1 (left) .. 1 (right), scaled by the source's spatial blend.</summary>
    public float Pan { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    /// <summary>The output's handle (a device sound); null on the null output.</summary>
    public object? OutputState { get; set; }

    internal bool Ended;
}
