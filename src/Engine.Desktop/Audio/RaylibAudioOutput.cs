using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sound through raylib's device. Short clips are decoded once into memory and each voice plays an alias
/// of them, so one clip can sound several times at once; clips of <see cref="StreamFrom"/> seconds or more
/// (music, ambience) stream from their file, one stream per voice, and can seek. The audio system decides
/// starts, loops and ends; a short clip cannot seek, so it is heard from its beginning.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Seconds from which a clip is streamed rather than held in memory.</summary>
    public const float StreamFrom = 8f;

    private readonly Dictionary<string, Sound> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public RaylibAudioOutput(EngineLog log) => _log = log;

    public bool HasDevice => true;

    public void Play(AudioVoice voice)
    {
        switch (voice.OutputState)
        {
            case Sound alias:
                Raylib.StopSound(alias);
                Apply(alias, voice);
                Raylib.PlaySound(alias);
                return;
            case Music music:
                Raylib.StopMusicStream(music);
                Raylib.PlayMusicStream(music);
                if (voice.Time > 0) Raylib.SeekMusicStream(music, (float)voice.Time);
                return;
        }
        var file = voice.Clip.FilePath;
        if (file is null || _failed.Contains(file)) return;
        if (voice.Clip.Length >= StreamFrom)
        {
            var music = Raylib.LoadMusicStream(file);
            if (!Raylib.IsMusicValid(music))
            {
                Failed(voice.Clip);
                return;
            }
            music.Looping = false; // the audio system restarts looping voices itself
            voice.OutputState = music;
            Apply(music, voice);
            Raylib.PlayMusicStream(music);
            if (voice.Time > 0) Raylib.SeekMusicStream(music, (float)voice.Time);
            return;
        }
        if (!_loaded.TryGetValue(file, out var sound))
        {
            sound = Raylib.LoadSound(file);
            if (!Raylib.IsSoundValid(sound))
            {
                Failed(voice.Clip);
                return;
            }
            _loaded[file] = sound;
        }
        var a = Raylib.LoadSoundAlias(sound);
        voice.OutputState = a;
        Apply(a, voice);
        Raylib.PlaySound(a);
    }

    public void Stop(AudioVoice voice)
    {
        switch (voice.OutputState)
        {
            case Sound alias:
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
                break;
            case Music music:
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
                break;
        }
        voice.OutputState = null;
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.OutputState is Sound alias)
        {
            if (paused) Raylib.PauseSound(alias);
            else Raylib.ResumeSound(alias);
        }
        else if (voice.OutputState is Music music)
        {
            if (paused) Raylib.PauseMusicStream(music);
            else Raylib.ResumeMusicStream(music);
        }
    }

    public void Seek(AudioVoice voice)
    {
        if (voice.OutputState is Music music) Raylib.SeekMusicStream(music, (float)voice.Time);
    }

    /// <summary>Mix values, and for streams the refill of their buffers (once per frame).</summary>
    public void Update(AudioVoice voice)
    {
        switch (voice.OutputState)
        {
            case Sound alias:
                Apply(alias, voice);
                break;
            case Music music:
                Apply(music, voice);
                Raylib.UpdateMusicStream(music);
                break;
        }
    }

    private static void Apply(Sound s, AudioVoice v)
    {
        Raylib.SetSoundVolume(s, v.Gain);
        Raylib.SetSoundPitch(s, MathF.Max(0.01f, v.Pitch));
        Raylib.SetSoundPan(s, Pan(v));
    }

    private static void Apply(Music m, AudioVoice v)
    {
        Raylib.SetMusicVolume(m, v.Gain);
        Raylib.SetMusicPitch(m, MathF.Max(0.01f, v.Pitch));
        Raylib.SetMusicPan(m, Pan(v));
    }

    /// <summary>raylib's pan: 0.5 is centre.</summary>
    private static float Pan(AudioVoice v) => 0.5f + 0.5f * v.Pan;

    private void Failed(AudioClip clip)
    {
        _failed.Add(clip.FilePath!);
        _log.Warn($"Audio: '{clip.Name}' could not be decoded for playback; it stays silent");
    }

    /// <summary>Voices are stopped by the audio system first; this frees the decoded clips.</summary>
    public void Dispose()
    {
        foreach (var s in _loaded.Values) Raylib.UnloadSound(s);
        _loaded.Clear();
    }
}
