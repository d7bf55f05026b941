namespace Dravik;

public static partial class DKUtils
{
    /// <summary>The clip "Sound/Category/ID" ("Sound/ID" without a category), or null.</summary>
    public static AudioClip? FindAudio(string? Category, string? ID)
    {
        if (ID is null) return null;
        return GameEngine.Current.Resources.Load<AudioClip>(NameAudio(Category, ID));
    }

    /// <summary>The resource path of a sound, made once per id.</summary>
    public static string NameAudio(string? Category, string ID) =>
        s_audioPaths.GetOrAdd((Category, ID), static k => k.Item1 is null ? "Sound/" + k.Item2 : "Sound/" + k.Item1 + "/" + k.Item2);

    // Footsteps and voices ask for the same few ids every frame: their paths are made once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string?, string), string> s_audioPaths = new();

    /// <summary>
    /// Plays <paramref name="clip"/> on <paramref name="audioPlayer"/> from its start, unless the
    /// preference "isMute" is 1. <paramref name="ContinueSound"/> false stops what the source played
    /// first. A listed sound (<paramref name="isListing"/>) needs the game manager's registry and is
    /// refused when the registry holds "MaxSound" sources; playing a listed source again takes it off.
    /// The registry forgets sources that were destroyed or have stopped playing before it counts.
    /// </summary>
    public static void PlayClipsound(AudioClip? clip, AudioSource? audioPlayer, bool ContinueSound, bool Looping, bool isListing)
    {
        if (Prefs.GetInt(PrefKeys.IsMute) == 1 || audioPlayer == null) return;
        var manager = gMgr;
        var registry = manager == null ? null : manager.SoundOnGame;
        var listed = State.ListedSources;
        if (registry is not null)
        {
            for (int i = registry.Count - 1; i >= 0; i--)
                if (!StillPlaying(registry[i], listed)) registry.RemoveAt(i);
            if (listed.Count > registry.Count)
            {
                var gone = State.GoneSources;
                gone.Clear();
                foreach (var node in listed.Keys)
                    if (!registry.Contains(node)) gone.Add(node);
                foreach (var node in gone) listed.Remove(node);
                gone.Clear();
            }
        }
        if (!ContinueSound) audioPlayer.Stop();
        if (clip is null) return;
        if (isListing)
        {
            if (registry is null) return;
            if (registry.Count >= Prefs.GetInt(PrefKeys.MaxSound)) return;
            var node = audioPlayer.Transform;
            if (registry.Remove(node))
            {
                listed.Remove(node);
            }
            else
            {
                registry.Add(node);
                listed[node] = audioPlayer;
            }
        }
        audioPlayer.Clip = clip;
        audioPlayer.Loop = Looping;
        audioPlayer.Time = 0;
        audioPlayer.Play();
    }

    // A node stays listed while the source it was listed for plays; a node listed by other code is
    // judged by its first source.
    private static bool StillPlaying(Transform node, Dictionary<Transform, AudioSource> listed)
    {
        if (node == null) return false;
        var source = listed.TryGetValue(node, out var own) ? own : node.GameObject.GetComponent<AudioSource>();
        return source != null && source.IsPlaying;
    }

    /// <summary>Stops the source and takes it off the registry.</summary>
    public static void StopSound(AudioSource? audioPlayer)
    {
        if (audioPlayer == null) return;
        audioPlayer.Stop();
        var manager = gMgr;
        if (manager != null && manager.SoundOnGame.Remove(audioPlayer.Transform)) State.ListedSources.Remove(audioPlayer.Transform);
    }
}
