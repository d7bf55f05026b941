namespace Engine;

/// <summary>
/// The ears of the scene: 3D sources are attenuated and panned towards the first enabled listener.
/// The master volume and pause act on the current engine's <see cref="AudioSystem"/>.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 of every sound.</summary>
    public static float Volume
    {
        get => GameEngine.Current.System<AudioSystem>().MasterVolume;
        set => GameEngine.Current.System<AudioSystem>().MasterVolume = value;
    }

    /// <summary>Holds every sound where it is; false resumes them.</summary>
    public static bool Pause
    {
        get => GameEngine.Current.System<AudioSystem>().Paused;
        set => GameEngine.Current.System<AudioSystem>().Paused = value;
    }

    protected override void OnEnable()
    {
        var live = Engine.Live<AudioListener>();
        live.Add(this);
        if (live.Count > 1) Engine.Log.Warn($"{Name}: {live.Count} audio listeners are enabled; the first one is used");
    }

    protected override void OnDisable() => Engine.Live<AudioListener>().Remove(this);
}
