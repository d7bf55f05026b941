using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plugs the sound device into an engine's audio system. Without a usable device the engine stays on
/// the null output, which keeps the same time, loops and ends; only nothing is heard.
/// </summary>
public static class DesktopAudio
{
    /// <summary>Opens the device (once per process) and makes it the engine's output. True when sound is heard.</summary>
    public static bool Attach(GameEngine engine)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warn("Audio: no sound device could be opened; the game runs silent");
            return false;
        }
        engine.System<AudioSystem>().Output = new RaylibAudioOutput(engine.Log);
        engine.Log.Info("Audio: sound device open");
        return true;
    }

    /// <summary>Returns the engine to the null output and closes the device.</summary>
    public static void Detach(GameEngine engine)
    {
        var system = engine.GetSystem<AudioSystem>();
        if (system is not null && system.Output is RaylibAudioOutput) system.Output = new NullAudioOutput();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
