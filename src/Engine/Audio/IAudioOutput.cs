namespace Engine;

/// <summary>
/// Where voices are heard. The audio system keeps every voice's time on the engine's unscaled clock and
/// tells the output what to do; an output never decides when a sound ends, so logic behaves the same
/// with or without a device. All calls come from the game thread, inside a frame.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when sound is really heard.</summary>
    bool HasDevice { get; }

    /// <summary>Starts a voice at <see cref="AudioVoice.Time"/>; also called to restart a looping voice.</summary>
    void Play(AudioVoice voice);

    void Stop(AudioVoice voice);

    void SetPaused(AudioVoice voice, bool paused);

    /// <summary>The voice's time was set from outside (seek).</summary>
    void Seek(AudioVoice voice);

    /// <summary>Once per frame per voice, after the mix values changed.</summary>
    void Update(AudioVoice voice);
}
