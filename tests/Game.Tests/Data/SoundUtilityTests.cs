/*
 * Checks how DKUtils plays, limits, stops and finds sounds. A sound played with the last argument
 * true is "listed": its Transform goes into the game manager's SoundOnGame, and the MaxSound
 * preference caps how many may be there. Stage builds the scene the playing tests share, with a
 * manager, some silent sources and the cap. Entries have to leave the list when a sound is
 * stopped, ends or is destroyed, or later listed sounds would be refused.
 */
using Dravik;
using Dravik.Manager;
using Engine;

namespace Game.Tests.Data;

public class SoundUtilityTests
{
    private sealed class Stage : IDisposable
    {
        public readonly DataHost Host = new();
        public GameManager Manager = null!;
        public readonly List<AudioSource> Sources = new();
        /// <summary>
        /// At 30 seconds this clip outlasts every test, while the half-second one ends within the
        /// one second that a test runs.
        /// </summary>
        public AudioClip Long = AudioClip.Silent("Long", 30f);
        public AudioClip Short = AudioClip.Silent("Short", 0.5f);

        /// <summary>
        /// Scene objects are created inside LoadEmpty; the manager is then handed to the static
        /// DKUtils.gMgr, through which the sound calls reach the list.
        /// </summary>
        public Stage(int sources, bool withManager = true, int maxSound = 2)
        {
            Host.LoadEmpty(() =>
            {
                if (withManager) Manager = new GameObject("GAMEMANAGER").AddComponent<GameManager>();
                for (int i = 0; i < sources; i++)
                {
                    var s = new GameObject("Source" + i).AddComponent<AudioSource>();
                    // Keeps a source silent until a test plays it, so IsPlaying reflects only the
                    // calls made there.
                    s.PlayOnAwake = false;
                    Sources.Add(s);
                }
            });
            if (withManager) DKUtils.gMgr = Manager;
            Prefs.SetInt("MaxSound", maxSound);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Listed_sounds_are_capped_and_a_refused_one_still_stops_its_source()
    {
        using var st = new Stage(3);
        // A listed source played again is taken off and plays on.
        DKUtils.PlayClipsound(st.Long, st.Sources[0], false, false, true);
        DKUtils.PlayClipsound(st.Long, st.Sources[0], false, false, true);
        Assert.True(st.Sources[0].IsPlaying);
        Assert.Empty(st.Manager.SoundOnGame);

        // Started directly on the source, so it is playing but not listed when the refused call
        // below has to stop it.
        st.Sources[2].Clip = st.Long;
        st.Sources[2].Play();
        DKUtils.PlayClipsound(st.Long, st.Sources[0], false, false, true);
        DKUtils.PlayClipsound(st.Long, st.Sources[1], false, true, true);
        Assert.Equal(2, st.Manager.SoundOnGame.Count);
        Assert.True(st.Sources[1].Loop);

        // Sources 0 and 1 already fill the cap of 2, so this third listed sound is refused.
        DKUtils.PlayClipsound(st.Long, st.Sources[2], false, false, true);
        Assert.False(st.Sources[2].IsPlaying);
        Assert.DoesNotContain(st.Sources[2].Transform, st.Manager.SoundOnGame);

        DKUtils.StopSound(st.Sources[1]);
        Assert.Equal(new[] { st.Sources[0].Transform }, st.Manager.SoundOnGame);
        Assert.False(st.Sources[1].IsPlaying);
    }

    [Fact]
    public void The_cap_watches_the_listed_source_of_an_object_with_several()
    {
        using var st = new Stage(2, maxSound: 1);
        // The list holds Transforms, and here one Transform carries two sources, so looking at the
        // object's first source would give the wrong answer.
        var both = new GameObject("TwoSources");
        var idle = both.AddComponent<AudioSource>();
        var listed = both.AddComponent<AudioSource>();
        // The second source of the object plays listed; the first stays silent.
        DKUtils.PlayClipsound(st.Long, listed, false, false, true);
        DKUtils.PlayClipsound(st.Long, st.Sources[0], false, false, true);
        // Refused although the object's first source is silent, which shows that the listed source
        // is the one counted against the cap of 1.
        Assert.False(st.Sources[0].IsPlaying);
        Assert.Equal(new[] { listed.Transform }, st.Manager.SoundOnGame);

        // The first source plays unlisted while the listed one ends: the object leaves the registry.
        DKUtils.PlayClipsound(st.Long, idle, false, false, false);
        // Only the listed source stops. The object still sounds through the other one, yet its
        // place must become free.
        listed.Stop();
        DKUtils.PlayClipsound(st.Long, st.Sources[1], false, false, true);
        Assert.True(st.Sources[1].IsPlaying);
        Assert.Equal(new[] { st.Sources[1].Transform }, st.Manager.SoundOnGame);
    }

    [Fact]
    public void Finished_and_destroyed_sources_leave_the_registry()
    {
        using var st = new Stage(3);
        DKUtils.PlayClipsound(st.Short, st.Sources[0], false, false, true);
        DKUtils.PlayClipsound(st.Long, st.Sources[1], false, false, true);
        // Long enough for the short clip to end by itself, without StopSound.
        st.Host.Host.RunSeconds(1f);
        EngineObject.Destroy(st.Sources[1].GameObject);
        st.Host.Host.Step();
        // Both places were taken, by a finished sound and by a destroyed source, so this call
        // succeeds only if neither still counts.
        DKUtils.PlayClipsound(st.Long, st.Sources[2], false, false, true);
        Assert.True(st.Sources[2].IsPlaying);
        Assert.Equal(new[] { st.Sources[2].Transform }, st.Manager.SoundOnGame);
    }

    [Fact]
    public void Without_a_game_manager_only_unlisted_sounds_play_and_mute_silences_all()
    {
        using var st = new Stage(2, withManager: false);
        // A listed sound needs the manager's list, so without a manager it is refused, while the
        // unlisted one below plays.
        DKUtils.PlayClipsound(st.Long, st.Sources[0], false, false, true);
        Assert.False(st.Sources[0].IsPlaying);
        DKUtils.PlayClipsound(st.Long, st.Sources[1], false, false, false);
        Assert.True(st.Sources[1].IsPlaying);

        Prefs.SetInt("isMute", 1);
        DKUtils.PlayClipsound(st.Long, st.Sources[0], false, false, false);
        Assert.False(st.Sources[0].IsPlaying);
        // A null clip is ignored: source 1 goes on with the sound it started before the mute was
        // set.
        DKUtils.PlayClipsound(null, st.Sources[1], false, false, false);
        Assert.True(st.Sources[1].IsPlaying);
    }

    [Fact]
    public void Clips_are_found_by_category_or_directly_in_the_sound_folder()
    {
        using var host = new DataHost();
        Directory.CreateDirectory(Path.Combine(host.ContentDir, "Sound"));
        // Places a clip directly in Sound, outside any category folder. The shipped content must
        // be found, since Path.Combine throws on null.
        File.Copy(Path.Combine(ContentPaths.FindShipped()!, "Sound", "UI", "Notify.wav"), Path.Combine(host.ContentDir, "Sound", "Beep.wav"));
        Assert.Equal("SynthExplode", DKUtils.FindAudio("SFX", "SynthExplode")?.Name);
        Assert.NotNull(DKUtils.FindAudio(null, "Beep"));
        // With a category given, the search does not fall back to the Sound folder itself.
        Assert.Null(DKUtils.FindAudio("UI", "Beep"));
        Assert.Null(DKUtils.FindAudio("SFX", null));
    }
}
