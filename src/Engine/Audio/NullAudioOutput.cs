namespace Engine;

/// <summary>The output without a sound device: nothing is heard; time, loops and ends behave as with one.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public bool HasDevice => false;
    public void Play(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void SetPaused(AudioVoice voice, bool paused) { }
    public void Seek(AudioVoice voice) { }
    public void Update(AudioVoice voice) { }
    public void Dispose() { }
}
