/*
 * Checks what the loader makes of sound files: channels, rate, frame count and length from WAV and
 * Ogg headers, and a null clip with a logged reason when a file can't be used. The tests get their
 * input from files written into a temporary content root, or from content already on disk. A test
 * that writes files makes its engine first, because the writer registers its root with that
 * engine, and only then loads by path without an extension.
 */
namespace Engine.Tests.Media;

public class AudioClipTests
{
    [Theory]
    [InlineData(1, 11025, 8, 11025, 1.0f)]
    [InlineData(2, 22050, 16, 5512, 0.25f)]
    [InlineData(1, 44100, 16, 0, 0f)]
    public void Wav_headers_give_format_and_length(int channels, int rate, int bits, int frames, float seconds)
    {
        using var t = new TestEngine();
        using var files = new MediaFiles(t.Engine);
        files.Wav("Sound/Beep", channels, rate, bits, frames);
        var clip = Resources.Load<AudioClip>("Sound/Beep")!;
        Assert.Equal("Beep", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(frames, clip.Samples);
        // Three decimals let 5512 frames at 22050 Hz, which is 0.24998 s, pass as 0.25.
        Assert.Equal(seconds, clip.Length, 3);
    }

    [Fact]
    public void Ogg_length_comes_from_the_last_granule_position()
    {
        using var t = new TestEngine();
        var clip = Resources.Load<AudioClip>("Media/Tone")!;
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(0.75f, clip.Length, 2);
    }

    [Fact]
    public void A_cut_off_data_chunk_counts_the_bytes_that_are_there()
    {
        using var t = new TestEngine();
        using var files = new MediaFiles(t.Engine);
        // The 4000 mono 16-bit frames are 8000 bytes, so 0.5 s at 8000 Hz. Trusting the declared
        // size instead would give a length of many hours.
        files.Wav("Sound/Cut", 1, 8000, 16, 4000, declaredBytes: 0xFFFFFFFF);
        Assert.Equal(0.5f, Resources.Load<AudioClip>("Sound/Cut")!.Length, 3);
    }

    [Theory]
    [InlineData("float", "only 8- and 16-bit PCM")]
    [InlineData("garbage", "not a RIFF WAVE file")]
    [InlineData("garbage-ogg", "not an Ogg file")]
    public void Unsupported_or_garbled_files_load_as_missing_with_a_reason(string kind, string message)
    {
        using var t = new TestEngine();
        using var files = new MediaFiles(t.Engine);
        switch (kind)
        {
            case "float":
                files.Wav("Sound/Bad", 1, 8000, 32, 100, format: 3);
                break;
            case "garbage":
                files.Write("Sound/Bad.wav", "not a sound at all"u8.ToArray());
                break;
            default:
                // The first three letters match an Ogg page's "OggS" mark and the fourth does not,
                // so a check of only "Ogg" would let this through.
                files.Write("Sound/Bad.ogg", "OggXnope"u8.ToArray());
                break;
        }
        Assert.Null(Resources.Load<AudioClip>("Sound/Bad"));
        Assert.Contains(message, t.Engine.Log.Lines.Last());
    }

    [Fact]
    public void Every_shipped_sound_loads_with_a_length()
    {
        using var t = new TestEngine();
        var paths = t.Engine.Resources.List("Sound", AudioClip.Extensions).ToList();
        // Without this an empty list would pass the next check unseen.
        Assert.NotEmpty(paths);
        // A clip that fails to load is null and matches the pattern too, so it fails the test like
        // one of zero length.
        Assert.DoesNotContain(paths, path => Resources.Load<AudioClip>(path) is not { Length: > 0 });
    }
}
