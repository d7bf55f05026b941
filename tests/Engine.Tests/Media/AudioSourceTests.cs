/*
 * Drives audio sources through a headless engine and checks their playing state, clock and voices
 * after a known number of frames. With frames of 0.1 s, elapsed time is the frame count over ten,
 * multiplied by pitch, so expected times can be worked out by hand. The source is what a test
 * controls, while the audio system's voice list shows what is really sounding. Most checks need no
 * sound device; the mix test swaps in an output that records the calls it gets.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests.Media;

/// <summary>Sources on the null output (no sound device), frames of exactly 0.1 s.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// The engine comes back undisposed and the caller must dispose it. The scene is loaded before
    /// the speaker is made, so the source lives in that scene. The clip is silence of a chosen
    /// length, as only timing matters.
    /// </summary>
    private static (TestEngine T, AudioSource Source) Setup(float clipSeconds = 1f)
    {
        var t = new TestEngine();
        t.Host.FrameDelta = 0.1f;
        t.LoadEmpty();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent("Beep", clipSeconds);
        return (t, source);
    }

    [Fact]
    public void Time_runs_on_the_unscaled_clock_and_the_clip_ends_by_itself()
    {
        var (t, source) = Setup();
        using var _ = t;
        Assert.False(t.Engine.System<AudioSystem>().Output.HasDevice);
        Time.Scale = 0f;
        source.Play();
        Assert.True(source.IsPlaying);
        t.Host.RunFrames(4);
        Assert.Equal(0.4f, source.Time, 3);
        // Nine frames put the clip at 0.9 s, still playing; the tenth reaches its 1 s length,
        // which rewinds the time to 0 and frees the voice.
        t.Host.RunFrames(5);
        Assert.True(source.IsPlaying);
        t.Host.RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(t.Engine.System<AudioSystem>().Voices);
    }

    [Fact]
    public void A_voice_played_again_after_its_end_belongs_to_its_new_source_alone()
    {
        var (t, first) = Setup(clipSeconds: 0.2f);
        using var _ = t;
        first.Play();
        t.Host.RunFrames(3); // the first clip ends by itself
        var second = new GameObject("Other").AddComponent<AudioSource>();
        second.Clip = AudioClip.Silent("Long", 5f);
        second.Play();
        first.Stop(); // the first source's old voice may now be the second's: stopping it must not reach it
        t.Host.RunFrames(2);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.Equal(0.2f, second.Time, 3);
        var v = Assert.Single(t.Engine.System<AudioSystem>().Voices);
        Assert.Same(second, v.Source);
        Assert.Equal("Long", v.Clip.Name);
    }

    [Fact]
    public void A_crowd_of_voices_at_once_plays_on_voices_made_with_the_system_and_each_has_its_own_source()
    {
        var (t, first) = Setup(clipSeconds: 0.5f);
        using var _ = t;
        var sources = new List<AudioSource> { first };
        // Counting from 1 makes 48 sources in all, since the first is already in the list.
        for (int i = 1; i < 48; i++)
        {
            var s = new GameObject("Speaker" + i).AddComponent<AudioSource>();
            s.Clip = first.Clip;
            sources.Add(s);
        }
        // One voice played to its end first: what a system's first play sets up is not the crowd's.
        first.Play();
        t.Host.RunFrames(6);
        // The whole crowd starts in one frame, a dozen more than any before it, and again after it ended.
        Assert.Equal(0, Garbage.MadeBy(() =>
        {
            // The clip lasts 0.5 s, so six frames end every voice, and the second round has to run
            // on voices given back by the first.
            for (int round = 0; round < 2; round++)
            {
                foreach (var s in sources) s.Play();
                t.Host.RunFrames(6);
            }
        }));
        foreach (var s in sources) s.Play();
        var voices = t.Engine.System<AudioSystem>().Voices;
        // The list is in the order of the Play calls, and no frame has run since, so each voice
        // still stands at 0.
        Assert.Equal(sources, voices.Select(v => v.Source));
        Assert.All(voices, v => Assert.Equal(0.0, v.Time));
        // Past the spares a voice is still made for whoever asks.
        var more = new List<AudioSource>();
        // The 48 voices are still playing, so this many more can't all be served from the spares.
        // The list read earlier is expected to show them too: it is a live view, not a snapshot.
        for (int i = 0; i < AudioSystem.SpareVoices; i++)
        {
            var s = new GameObject("Extra" + i).AddComponent<AudioSource>();
            s.Clip = first.Clip;
            s.Play();
            more.Add(s);
        }
        Assert.Equal(sources.Count + more.Count, voices.Count);
        Assert.All(more, s => Assert.True(s.IsPlaying));
    }

    /// <summary>
    /// Time is frames x 0.1 x pitch. Looping, 25 frames make 2.5 s, which wraps on the 1 s clip to
    /// 0.5. At pitch 2, four frames give 0.8 and the fifth reaches the end, so the time is back at
    /// 0. At pitch 0.5, 19 frames give 0.95.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 25, true, 0.5f)]
    [InlineData(false, 2f, 4, true, 0.8f)]
    [InlineData(false, 2f, 5, false, 0f)]
    [InlineData(false, 0.5f, 19, true, 0.95f)]
    public void Loop_and_pitch_shape_the_time(bool loop, float pitch, int frames, bool playing, float time)
    {
        var (t, source) = Setup();
        using var _ = t;
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        t.Host.RunFrames(frames);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 3);
    }

    [Fact]
    public void Pause_holds_stop_rewinds_and_disabling_stops()
    {
        var (t, source) = Setup();
        using var _ = t;
        source.Play();
        t.Host.RunFrames(3);
        source.Pause();
        t.Host.RunFrames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
        source.UnPause();
        t.Host.RunFrames(2);
        Assert.Equal(0.5f, source.Time, 3);

        // The listener's pause is static and holds the source at 0.5 without a call on the source
        // itself. It is lifted again so the steps below can run.
        AudioListener.Pause = true;
        t.Host.RunFrames(2);
        Assert.Equal(0.5f, source.Time, 3);
        AudioListener.Pause = false;

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        source.Time = 0.8f; // where the next play starts
        source.Play();
        // From 0.8 s two frames reach the 1 s end, so the source has stopped. Had Play begun at 0,
        // it would still be running.
        t.Host.RunFrames(2);
        Assert.False(source.IsPlaying);

        source.Play();
        // Disabling takes effect at once: no frame runs before the check.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_plays_beside_the_clip_and_counts_as_playing()
    {
        var (t, source) = Setup();
        using var _ = t;
        // The source's own clip is never started, so its playing state here comes from the
        // one-shot alone, which ends after three frames.
        source.PlayOneShot(AudioClip.Silent("Click", 0.3f));
        Assert.True(source.IsPlaying);
        t.Host.RunFrames(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_a_source_built_from_content()
    {
        using var t = new TestEngine();
        using var files = new MediaFiles(t.Engine);
        // The volume and clip are read from the template, and nothing here calls Play: the start
        // has to come from the instantiated source waking.
        files.Write("Templates/Radio.yaml", """
            name: Radio
            components:
              - type: AudioSource
                clip: Media/Tone
                volume: 0.5
            """u8.ToArray());
        t.LoadEmpty();
        var source = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/Radio")!).GetComponent<AudioSource>()!;
        Assert.Equal("Tone", source.Clip!.Name);
        Assert.True(source.IsPlaying);
        // The tone lasts about 0.75 s, so 0.8 s is just past its end.
        t.Host.RunSeconds(0.8f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_output_gets_the_mix_with_distance_and_master_volume()
    {
        var (t, source) = Setup();
        using var _ = t;
        var output = new RecordingOutput();
        // The output is swapped before the first Play, so the recording holds the calls from the
        // start.
        t.Engine.System<AudioSystem>().Output = output;
        var ears = new GameObject("Ears").AddComponent<AudioListener>();
        source.Transform.Position = new Vector3(10, 0, 0);
        source.SpatialBlend = 1f;
        source.MinDistance = 2f;
        source.Volume = 0.5f;
        AudioListener.Volume = 0.8f;
        source.Loop = true;
        source.Play();
        t.Host.RunFrames(1);
        var v = t.Engine.System<AudioSystem>().Voices.Single();
        // Volume 0.5 times master 0.8 times the falloff, minimum distance 2 over distance 10,
        // gives 0.08.
        Assert.Equal(0.5f * 0.8f * 2f / 10f, v.Gain, 4);
        Assert.Equal(1f, v.Pan, 3); // straight to the listener's right
        // Eleven frames in all make 1.1 s, so the 1 s loop wraps once and the output is told to
        // play a second time.
        t.Host.RunFrames(10);
        Assert.Equal(new[] { "Play", "Play" }, output.Calls.Where(c => c == "Play"));
        source.Stop();
        Assert.Equal("Stop", output.Calls.Last());
        Assert.NotNull(ears);
    }

    [Fact]
    public void A_sound_first_played_inside_another_system_phase_starts_the_audio_system_safely()
    {
        using var t = new TestEngine();
        t.LoadEmpty();
        var source = new GameObject("Alarm").AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent("Alarm", 1f);
        // Play is then first called from inside a fixed step, while the engine is running its
        // systems, and not from the test between frames.
        t.Engine.AddSystem(new PlayInFixedStep(source));
        t.Host.RunFrames(3);
        Assert.True(source.IsPlaying);
        Assert.NotNull(t.Engine.GetSystem<AudioSystem>());
    }

    /// <summary>Stands for a physics callback that plays a sound.</summary>
    private sealed class PlayInFixedStep(AudioSource source) : EngineSystem
    {
        public override void FixedStep()
        {
            // Fixed steps repeat, so the guard keeps a running clip from being started over.
            if (!source.IsPlaying) source.Play();
        }
    }

    /// <summary>
    /// Claims a device and notes each call by name in order. Update notes nothing, so the calls it
    /// gets while voices play can't hide the last Stop that a test looks for.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();
        public bool HasDevice => true;
        public void Play(AudioVoice voice) => Calls.Add("Play");
        public void Stop(AudioVoice voice) => Calls.Add("Stop");
        public void SetPaused(AudioVoice voice, bool paused) => Calls.Add(paused ? "Pause" : "Resume");
        public void Seek(AudioVoice voice) => Calls.Add("Seek");
        public void Update(AudioVoice voice) { }
        public void Dispose() { }
    }
}
