namespace Engine;

/// <summary>
/// Plays clips at its object's position. Time runs on the engine's unscaled clock (see
/// <see cref="AudioSystem"/>), so <see cref="IsPlaying"/>, <see cref="Time"/> and clip ends are the same
/// with or without a sound device. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Authored] private AudioClip? _clip;

    /// <summary>0..1.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed and pitch factor; time advances by real time × pitch. 0 holds the sound.</summary>
    public float Pitch = 1f;

    public bool Loop;
    public bool Mute;

    /// <summary>Plays the clip whenever the source becomes enabled and active.</summary>
    public bool PlayOnAwake = true;

    /// <summary>0 = 2D (no attenuation or pan), 1 = fully 3D.</summary>
    public float SpatialBlend;

    /// <summary>Metres: full volume within this distance of the listener.</summary>
    public float MinDistance = 1f;

    /// <summary>Metres: attenuation stops growing beyond this distance.</summary>
    public float MaxDistance = 500f;

    private AudioVoice? _main;
    private readonly List<AudioVoice> _oneShots = new();
    private double _startTime;

    /// <summary>Changing the clip stops what plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_main is not null) StopMain();
            _clip = value;
            _startTime = 0;
        }
    }

    /// <summary>The clip plays and is not paused, or a one-shot plays.</summary>
    public bool IsPlaying => (_main is not null && !_main.Paused) || _oneShots.Count > 0;

    public bool IsPaused => _main is { Paused: true };

    /// <summary>Seconds into the clip. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => (float)(_main?.Time ?? _startTime);
        set
        {
            double t = Math.Clamp((double)value, 0, _clip?.Length ?? 0);
            if (_main is not null) System.Seek(_main, t);
            else _startTime = t;
        }
    }

    private AudioSystem System => Engine.System<AudioSystem>();

    /// <summary>Plays the clip from the start (or from a time set while stopped), replacing what plays.</summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warn($"{Name}: cannot play a disabled audio source");
            return;
        }
        if (_main is not null) StopMain();
        _main = System.Start(this, _clip, oneShot: false, 1f, _startTime);
        _startTime = 0;
    }

    /// <summary>Plays a clip once on top of whatever plays, at <paramref name="volumeScale"/> × volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warn($"{Name}: cannot play a disabled audio source");
            return;
        }
        _oneShots.Add(System.Start(this, clip, oneShot: true, Math.Max(0f, volumeScale), 0));
    }

    /// <summary>Stops the clip and every one-shot; time goes back to 0.</summary>
    public void Stop()
    {
        if (_main is not null) StopMain();
        _startTime = 0;
        if (_oneShots.Count == 0) return;
        var system = System;
        foreach (var v in _oneShots) system.End(v);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_main is not null) System.SetPaused(_main, true);
    }

    public void UnPause()
    {
        if (_main is not null) System.SetPaused(_main, false);
    }

    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(v, _main)) _main = null;
        else _oneShots.Remove(v);
    }

    private void StopMain()
    {
        var v = _main!;
        _main = null;
        System.End(v);
    }

    protected override void OnEnable()
    {
        Engine.Live<AudioSource>().Add(this);
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Engine.Live<AudioSource>().Remove(this);
        Stop();
    }
}
