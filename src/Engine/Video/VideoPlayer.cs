namespace Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/>. Its clock is the engine's unscaled time (never audio), advanced at the
/// start of each frame once the clip is prepared; the frame shown follows the clock, frames the decoder
/// delivers late are skipped. A non-looping player stops at the clip's end on its last frame; a looping one
/// starts over. Without ffmpeg (or with decoding off) it still keeps time and ends, showing nothing.
/// Disabling the player stops it. Play asked for while its object wakes, by a component woken before it (an
/// Awake that starts its own screen), starts when the player's turn to wake comes.
/// </summary>
public sealed partial class VideoPlayer : Behaviour
{
    [Authored] private VideoClip? _clip;

    public bool PlayOnAwake = true;
    public bool IsLooping;
    public VideoRenderMode RenderMode = VideoRenderMode.CameraNearPlane;

    /// <summary>The camera whose view the video covers in <see cref="VideoRenderMode.CameraNearPlane"/>;
    /// null covers the screen.</summary>
    public Camera? TargetCamera;

    /// <summary>0..1 opacity over the camera's view.</summary>
    public float TargetCameraAlpha = 1f;

    /// <summary>Receives every shown frame in <see cref="VideoRenderMode.RenderTexture"/>.</summary>
    public VideoTexture? TargetTexture;

    private double _time;
    private bool _playing;
    private bool _paused;
    private bool _prepared;
    private FfmpegVideoDecoder? _decoder;
    private byte[]? _pixels;
    private FfmpegVideoDecoder? _pixelsOwner;
    private long _shownFrame = -1;
    private bool _playOnEnable;

    /// <summary>Changing the clip stops the player.</summary>
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Ready to show frames: the first frame is decoded, or there is nothing to decode.</summary>
    public bool IsPrepared => _prepared;

    /// <summary>True from <see cref="Play"/> until the end, <see cref="Stop"/> or <see cref="Pause"/>,
    /// including while the clip is still being prepared.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip; setting it seeks.</summary>
    public double Time
    {
        get => _time;
        set
        {
            double t = Math.Clamp(value, 0, Length);
            if (t == _time) return;
            _time = t;
            if (_decoder is not null) RestartDecoder();
        }
    }

    /// <summary>The frame the clock has reached (0-based), -1 without a clip; setting it seeks.</summary>
    public long Frame
    {
        get => _clip is null ? -1 : FrameAt(_time);
        set
        {
            if (_clip is null) return;
            Time = Math.Clamp(value, 0, Math.Max(0, FrameCount - 1)) / _clip.FrameRate;
        }
    }

    public long FrameCount => _clip?.FrameCount ?? 0;
    public double FrameRate => _clip?.FrameRate ?? 0;

    /// <summary>Seconds.</summary>
    public double Length => _clip?.Length ?? 0;

    /// <summary>The decoded frame on show, or -1 when none is (no ffmpeg, stopped, not yet decoded).</summary>
    public long ShownFrame => _pixels is null ? -1 : _shownFrame;

    /// <summary>RGBA bytes of the frame on show, top row first, <see cref="Width"/> × <see cref="Height"/>;
    /// null when none is. Valid until the next frame.</summary>
    public byte[]? FramePixels => _pixels;

    public int Width => _clip?.Width ?? 0;
    public int Height => _clip?.Height ?? 0;

    /// <summary>Grows each time the picture on show changes.</summary>
    public int FrameVersion { get; private set; }

    private VideoSettings Settings => Engine.Service<VideoSettings>();

    /// <summary>Starts decoding so that <see cref="Play"/> can show the first frame at once (enabled players only).</summary>
    public void Prepare()
    {
        if (_clip is null || _prepared || _decoder is not null || !IsActiveAndEnabled) return;
        StartDecoder();
    }

    /// <summary>Plays from the current time, resumes after <see cref="Pause"/>, or starts over after the end.</summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!IsActiveAndEnabled)
        {
            if (Waking)
            {
                _playOnEnable = true;
                return;
            }
            Engine.Log.Warn($"{Name}: cannot play a disabled video player");
            return;
        }
        if (_playing && _paused)
        {
            _paused = false;
            return;
        }
        if (_playing) return;
        if (_time >= Length - 1e-6 && Length > 0)
        {
            _time = 0;
            if (_decoder is not null) RestartDecoder();
        }
        _playing = true;
        _paused = false;
        Prepare();
        if (_prepared) ShowFrame(FrameAt(_time));
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    /// <summary>Stops decoding, drops the picture and goes back to time 0.</summary>
    public void Stop()
    {
        _playOnEnable = false;
        _playing = false;
        _paused = false;
        _time = 0;
        ReleaseDecoder();
    }

    internal void ReleaseDecoder()
    {
        _decoder?.Dispose();
        _decoder = null;
        _prepared = false;
        if (_pixels is not null)
        {
            _pixels = null;
            _pixelsOwner = null;
            _shownFrame = -1;
            Publish();
        }
    }

    /// <summary>One frame of the player's clock: <paramref name="dt"/> real seconds.</summary>
    internal void Advance(double dt)
    {
        if (_clip is null) return;
        if (!_prepared)
        {
            if (_decoder is null || !(_decoder.HasFrame || _decoder.Finished)) return;
            _prepared = true;
            if (_playing) ShowFrame(FrameAt(_time));
            return;
        }
        if (!_playing || _paused) return;
        _time += dt;
        double length = Length;
        if (_time >= length - 1e-6)
        {
            if (IsLooping && length > 0)
            {
                _time = _time >= length ? _time % length : 0;
                RestartDecoder();
            }
            else
            {
                _time = length;
                _playing = false;
                ShowFrame(FrameCount - 1);
                _decoder?.Dispose();
                _decoder = null;
                _prepared = false; // the last frame stays in FramePixels; playing again decodes anew
                return;
            }
        }
        ShowFrame(FrameAt(_time));
    }

    // Enabled on an object that is becoming active, before this player's own OnEnable has run.
    private bool Waking => Enabled && !Destroyed && GameObject.ActiveInHierarchy;

    private long FrameAt(double time)
    {
        long last = Math.Max(0, FrameCount - 1);
        return Math.Clamp((long)Math.Floor(time * FrameRate + 1e-6), 0, last);
    }

    protected override void OnEnable()
    {
        Engine.System<VideoSystem>();
        Engine.Live<VideoPlayer>().Add(this);
        bool asked = _playOnEnable;
        _playOnEnable = false;
        if ((asked || PlayOnAwake) && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Engine.Live<VideoPlayer>().Remove(this);
        Stop();
    }

    protected override void OnDestroy() => ReleaseDecoder();
}
