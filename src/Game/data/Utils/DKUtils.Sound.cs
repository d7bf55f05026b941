using Engine;

namespace Dravik;

public static partial class DKUtils
{
    /// <summary>The clip "Sound/Category/ID" ("Sound/ID" without a category), or null.</summary>
    public static AudioClip? FindAudio(string? Category, string? ID)
    {
        if (ID is null) return null;
        var path = Category is null ? "Sound/" + ID : "Sound/" + Category + "/" + ID;
        return GameEngine.Current.Resources.Load<AudioClip>(path);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> on <paramref name="audioPlayer"/> from its start, unless the
    /// preference "isMute" is 1. <paramref name="ContinueSound"/> false stops what the source played
    /// first. A listed sound (<paramref name="isListing"/>) needs the game manager's registry and is
    /// refused when the registry holds "MaxSound" sources; playing a listed source again takes it off.
    /// The registry forgets sources that were destroyed or have stopped playing before it counts.
    /// </summary>
    public static void PlayClipsound(AudioClip? clip, AudioSource? audioPlayer, bool ContinueSound, bool Looping, bool isListing)
    {
        if (Prefs.GetInt("isMute") == 1 || audioPlayer == null) return;
        var manager = gMgr;
        var registry = manager == null ? null : manager.SoundOnGame;
        registry?.RemoveAll(node => node == null || node.GameObject.GetComponent<AudioSource>() is not { IsPlaying: true });
        if (!ContinueSound) audioPlayer.Stop();
        if (clip is null) return;
        if (isListing)
        {
            if (registry is null) return;
            if (registry.Count >= Prefs.GetInt("MaxSound")) return;
            if (!registry.Remove(audioPlayer.Transform)) registry.Add(audioPlayer.Transform);
        }
        audioPlayer.Clip = clip;
        audioPlayer.Loop = Looping;
        audioPlayer.Time = 0;
        audioPlayer.Play();
    }

    /// <summary>Stops the source and takes it off the registry.</summary>
    public static void StopSound(AudioSource? audioPlayer)
    {
        if (audioPlayer == null) return;
        audioPlayer.Stop();
        var manager = gMgr;
        if (manager != null) manager.SoundOnGame.Remove(audioPlayer.Transform);
    }
}
