using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps time for every playing voice with the engine's unscaled clock (time scale 0 does not stop
/// sound), ends non-looping voices at the clip's end, wraps looping ones, and hands playback and the
/// per-frame mix (volume, pan, pitch, 3D attenuation towards the active listener) to <see cref="Output"/>.
/// Times advance at the start of each frame by that frame's real delta times the voice's pitch, so a
/// sound started during frame N has played one delta by frame N + 1.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioVoice> _voices = new(MaxFreeVoices);
    private IAudioOutput _output = new NullAudioOutput();
    private float _masterVolume = 1f;
    private bool _paused;
    private bool _held;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The null output until a host plugs a device output. Replacing it moves every voice over
    /// and disposes the previous output.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _output)) return;
            var old = _output;
            foreach (var v in _voices) old.Stop(v);
            old.Dispose();
            _output = value;
            foreach (var v in _voices)
            {
                v.OutputState = null;
                Mix(v, FindListener());
                _output.Play(v);
                if (v.Paused || Holding) _output.SetPaused(v, true);
            }
        }
    }

    /// <summary>The listener's volume, 0..1, applied to every voice.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every voice where it is (a pause menu); false resumes them.</summary>
    public bool Paused
    {
        get => _paused;
        set => SetHolds(value, _held);
    }

    /// <summary>The engine holds every voice while a full-screen ad covers the game, apart from
    /// <see cref="Paused"/>, which stays the game's own.</summary>
    internal bool Held
    {
        get => _held;
        set => SetHolds(_paused, value);
    }

    private bool Holding => _paused || _held;

    private void SetHolds(bool paused, bool held)
    {
        bool was = Holding;
        _paused = paused;
        _held = held;
        bool now = Holding;
        if (was == now) return;
        foreach (var v in _voices)
            if (!v.Paused) _output.SetPaused(v, now);
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double time)
    {
        AudioVoice v;
        if (_free.Count > 0)
        {
            v = _free.Pop();
            v.Reuse(source, clip, oneShot, volumeScale);
        }
        else v = new AudioVoice(source, clip, oneShot, volumeScale);
        v.Time = Math.Clamp(time, 0, clip.Length);
        _voices.Add(v);
        Mix(v, FindListener());
        _output.Play(v);
        if (Holding) _output.SetPaused(v, true);
        return v;
    }

    internal void End(AudioVoice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        _voices.Remove(v);
        _output.Stop(v);
        // Footsteps and cries start voices every frame; ended ones are kept for the next play. Nothing
        // holds an ended voice: its source lets go of it as it ends.
        if (_free.Count < MaxFreeVoices) _free.Push(v);
    }

    private const int MaxFreeVoices = 128;

    /// <summary>Voices made with the system: a crowd's footsteps and cries overlap by the dozen, and each new
    /// most-at-once would otherwise make its voice in the middle of play.</summary>
    internal const int SpareVoices = 64;

    private readonly Stack<AudioVoice> _free = MakeSpares();

    private static Stack<AudioVoice> MakeSpares()
    {
        var free = new Stack<AudioVoice>(MaxFreeVoices);
        for (int i = 0; i < SpareVoices; i++) free.Push(new AudioVoice());
        return free;
    }

    internal void Seek(AudioVoice v, double time)
    {
        v.Time = Math.Clamp(time, 0, v.Clip.Length);
        _output.Seek(v);
    }

    internal void SetPaused(AudioVoice v, bool paused)
    {
        if (v.Paused == paused) return;
        v.Paused = paused;
        if (!Holding) _output.SetPaused(v, paused);
    }

    public override void BeginFrame()
    {
        double dt = Engine.Time.UnscaledDelta;
        if (Holding || dt <= 0) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            if (v.Paused) continue;
            double length = v.Clip.Length;
            v.Time += dt * Math.Max(0f, v.Source.Pitch);
            if (v.Time < length - 1e-6) continue; // a microsecond of slack for float frame deltas
            if (v.Loop && length > 0)
            {
                v.Time = v.Time >= length ? v.Time % length : 0;
                _output.Play(v);
            }
            else
            {
                v.Time = length;
                End(v);
                v.Source.VoiceEnded(v);
            }
        }
    }

    public override void LateFrame()
    {
        if (_voices.Count == 0) return;
        var listener = FindListener();
        foreach (var v in _voices)
        {
            Mix(v, listener);
            _output.Update(v);
        }
    }

    private AudioListener? FindListener()
    {
        var live = Engine.Live<AudioListener>().Items;
        return live.Count > 0 ? live[0] : null;
    }

    private void Mix(AudioVoice v, AudioListener? listener)
    {
        var s = v.Source;
        float gain = s.Mute ? 0f : Math.Clamp(s.Volume, 0f, 1f) * v.VolumeScale * _masterVolume;
        float pan = 0f;
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend > 0f && listener is not null && !s.Destroyed)
        {
            var offset = s.Transform.Position - listener.Transform.Position;
            float distance = offset.Length();
            gain *= 1f - blend + blend * Attenuation(distance, s.MinDistance, s.MaxDistance);
            if (distance > 1e-4f) pan = blend * Vector3.Dot(offset / distance, listener.Transform.Right);
        }
        v.Gain = gain;
        v.Pan = Math.Clamp(pan, -1f, 1f);
        v.Pitch = Math.Max(0f, s.Pitch);
    }

    /// <summary>Inverse-distance roll-off: full volume within <paramref name="min"/> metres, then min/d,
    /// held at its value from <paramref name="max"/> metres on.</summary>
    public static float Attenuation(float distance, float min, float max)
    {
        min = MathF.Max(min, 1e-3f);
        max = MathF.Max(max, min);
        return min / Math.Clamp(distance, min, max);
    }

    public override void Dispose()
    {
        foreach (var v in _voices) _output.Stop(v);
        _voices.Clear();
        _output.Dispose();
    }
}
