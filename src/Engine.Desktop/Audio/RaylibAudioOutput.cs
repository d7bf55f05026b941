using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sound through raylib's device. Each clip file is loaded once; each voice plays an alias of it, so one
/// clip can sound several times at once. The audio system decides starts, loops and ends; a raylib sound
/// cannot seek, so a voice started or moved past its beginning is heard from the start.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<string, Sound> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public RaylibAudioOutput(EngineLog log) => _log = log;

    public bool HasDevice => true;

    public void Play(AudioVoice voice)
    {
        if (voice.OutputState is Sound playing)
        {
            Raylib.StopSound(playing);
            Apply(playing, voice);
            Raylib.PlaySound(playing);
            return;
        }
        if (Load(voice.Clip) is not { } sound) return;
        var alias = Raylib.LoadSoundAlias(sound);
        voice.OutputState = alias;
        Apply(alias, voice);
        Raylib.PlaySound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.OutputState is not Sound alias) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
        voice.OutputState = null;
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.OutputState is not Sound alias) return;
        if (paused) Raylib.PauseSound(alias);
        else Raylib.ResumeSound(alias);
    }

    public void Seek(AudioVoice voice) { }

    public void Update(AudioVoice voice)
    {
        if (voice.OutputState is Sound alias) Apply(alias, voice);
    }

    private static void Apply(Sound s, AudioVoice v)
    {
        Raylib.SetSoundVolume(s, v.Gain);
        Raylib.SetSoundPitch(s, MathF.Max(0.01f, v.Pitch));
        Raylib.SetSoundPan(s, 0.5f + 0.5f * v.Pan); // 0.5 is centre
    }

    private Sound? Load(AudioClip clip)
    {
        var file = clip.FilePath;
        if (file is null || _failed.Contains(file)) return null;
        if (_loaded.TryGetValue(file, out var s)) return s;
        s = Raylib.LoadSound(file);
        if (!Raylib.IsSoundValid(s))
        {
            _failed.Add(file);
            _log.Warn($"Audio: '{clip.Name}' could not be decoded for playback; it stays silent");
            return null;
        }
        _loaded[file] = s;
        return s;
    }

    public void Dispose()
    {
        foreach (var s in _loaded.Values) Raylib.UnloadSound(s);
        _loaded.Clear();
    }
}
