/*
 * Checks video playback by reading the frame number back out of the decoded pixels, so a wrong
 * picture is caught even when the player reports the right frame. Each host frame of 0.1 s moves a
 * 30 fps clip on by three frames, which is where the expected numbers come from. Further tests
 * take away the decoder, the description or valid data and check that timing, messages and the
 * blank picture still hold. The last one covers a play request made while the object is only
 * waking.
 */
namespace Engine.Tests.Media;

/// <summary>"Media/Bars": 45 frames at 30 fps (1.5 s), 160x90, each frame showing its index as an 8-bit
/// barcode (tools/ClipGen). Frames of exactly 0.1 s; players wait for decoded frames (the default without
/// a window), so what is shown depends only on the engine's clock.</summary>
public class VideoPlayerTests
{
    /// <summary>
    /// The settings are changed before the scene and the player exist, so they are in force when
    /// the clip is first opened. The caller must dispose the engine.
    /// </summary>
    private static (TestEngine T, VideoPlayer Player) Setup(Action<VideoSettings>? configure = null)
    {
        var t = new TestEngine();
        t.Host.FrameDelta = 0.1f;
        configure?.Invoke(t.Engine.Service<VideoSettings>());
        t.LoadEmpty();
        var player = new GameObject("Screen").AddComponent<VideoPlayer>();
        player.Clip = Resources.Load<VideoClip>("Media/Bars");
        return (t, player);
    }

    /// <summary>The index in the barcode of the frame on show, or -1 when none is.</summary>
    private static int Barcode(VideoPlayer p)
    {
        if (p.FramePixels is not { } px) return -1;
        // Samples eight bars from row 30 at x = 10, 30 and so on to 150, highest bit first, using
        // the first of each pixel's four bytes. Frame 9 is 00001001: the bars at x = 90 and 150
        // are bright, which gives 8 + 1.
        int value = 0;
        for (int bit = 0; bit < 8; bit++)
            value = value << 1 | (px[(30 * p.Width + 10 + 20 * bit) * 4] > 128 ? 1 : 0);
        return value;
    }

    [Fact]
    public void The_description_gives_size_and_timing()
    {
        var (t, player) = Setup();
        using var _ = t;
        Assert.Equal((160, 90, 30.0, 45L), (player.Width, player.Height, player.FrameRate, player.FrameCount));
        Assert.Equal(1.5, player.Length, 6);
    }

    [Fact]
    public void Frames_follow_the_engine_clock_and_the_clip_ends_on_its_last_frame()
    {
        var (t, player) = Setup();
        using var _ = t;
        Time.Scale = 0f; // video runs on real time
        player.Play();
        Assert.True(player.IsPlaying);
        // Play itself puts up the first frame, before the host has run one.
        Assert.Equal((0L, 0), (player.ShownFrame, Barcode(player)));
        t.Host.RunFrames(3);
        Assert.Equal((9L, 9L, 9), (player.Frame, player.ShownFrame, Barcode(player)));
        // Fourteen frames are 1.4 s, so picture 42. One more reaches 1.5 s, which would be picture
        // 45; the player stops and holds the last one, 44.
        t.Host.RunFrames(11);
        Assert.True(player.IsPlaying);
        Assert.Equal(42, Barcode(player));
        t.Host.RunFrames(1);
        Assert.False(player.IsPlaying);
        Assert.Equal((44L, 44), (player.Frame, Barcode(player)));
        // The time stays at the full length after the end, unlike an audio source, which goes back
        // to 0.
        Assert.Equal(1.5, player.Time, 6);

        player.Play(); // after the end: from the start
        Assert.True(player.IsPlaying);
        Assert.Equal(0, Barcode(player));
        Assert.Equal(0, t.Engine.Log.WarningCount + t.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_looping_clip_starts_over()
    {
        var (t, player) = Setup();
        using var _ = t;
        player.IsLooping = true;
        player.Play();
        t.Host.RunFrames(18);
        Assert.True(player.IsPlaying);
        // 18 frames make 1.8 s, less one pass of 1.5 s leaves 0.3 s, which is picture 9.
        Assert.Equal(0.3, player.Time, 4);
        Assert.Equal(9, Barcode(player));
    }

    [Fact]
    public void Prepare_pause_seek_and_stop()
    {
        var (t, player) = Setup();
        using var _ = t;
        Assert.False(player.IsPrepared);
        player.Prepare();
        // Preparing is done when the call returns, as no frame runs in between, and the clock then
        // stands still until Play.
        Assert.True(player.IsPrepared);
        t.Host.RunFrames(2);
        Assert.Equal(0.0, player.Time);

        // A frame set before playing is where Play begins. The pause must keep it, so a single
        // frame after resuming shows 33.
        player.Frame = 30;
        player.Play();
        Assert.Equal(30, Barcode(player));
        player.Pause();
        t.Host.RunFrames(2);
        Assert.False(player.IsPlaying);
        Assert.Equal(30L, player.Frame);
        player.Play();
        t.Host.RunFrames(1);
        Assert.Equal(33, Barcode(player));

        player.Stop();
        // Stop also drops the preparation and the picture, where Pause keeps both the place and
        // the frame.
        Assert.Equal((false, false, 0.0, -1L), (player.IsPlaying, player.IsPrepared, player.Time, player.ShownFrame));
    }

    [Fact]
    public void A_render_texture_receives_the_frames()
    {
        var (t, player) = Setup();
        using var _ = t;
        var texture = new VideoTexture();
        player.RenderMode = VideoRenderMode.RenderTexture;
        player.TargetTexture = texture;
        player.Play();
        t.Host.RunFrames(1);
        // The test never sizes the texture, so its size has to come from the video.
        Assert.Equal((160, 90), (texture.Width, texture.Height));
        Assert.Equal(player.FramePixels, texture.Pixels);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_ffmpeg_or_decoding_a_clip_keeps_its_length_and_shows_nothing(bool missing)
    {
        var (t, player) = Setup(s =>
        {
            // One case asks for a program that doesn't exist, the other turns decoding off. Both
            // must run the full 1.5 s, but only the first logs a message, and only once.
            if (missing) s.FfmpegPath = "/nonexistent/ffmpeg";
            else s.DecodeFrames = false;
        });
        using var _ = t;
        player.Play();
        Assert.True(player.IsPrepared);
        t.Host.RunFrames(14);
        Assert.True(player.IsPlaying);
        Assert.Equal(-1L, player.ShownFrame);
        t.Host.RunFrames(1);
        Assert.False(player.IsPlaying);
        Assert.Equal(missing ? 1 : 0, t.Engine.Log.Lines.Count(l => l.Contains("ffmpeg could not be started", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("ffprobe", 45L)]
    [InlineData("/nonexistent/ffprobe", -1L)]
    public void Without_a_description_ffprobe_is_asked(string ffprobe, long frames)
    {
        using var t = new TestEngine();
        using var files = new MediaFiles(t.Engine);
        // Only the video is copied, without a description beside it, so size and timing must come
        // from ffprobe. The first case needs ffprobe to be installed; in the second it can't
        // start, and the clip loads as null.
        files.Write("Files/Copy.webm", File.ReadAllBytes(Path.Combine(TestEngine.TestContent, "Media", "Bars.webm")));
        t.Engine.Service<VideoSettings>().FfprobePath = ffprobe;
        var clip = Resources.Load<VideoClip>("Files/Copy");
        Assert.Equal(frames, clip?.FrameCount ?? -1);
        if (clip is null) Assert.Contains("was not found", t.Engine.Log.Lines.Last());
        else Assert.Equal((160, 90, 30.0), (clip.Width, clip.Height, clip.FrameRate));
    }

    [Fact]
    public void A_garbled_file_plays_blank_for_its_described_length_with_one_message()
    {
        using var t = new TestEngine();
        t.Host.FrameDelta = 0.1f;
        using var files = new MediaFiles(t.Engine);
        files.Write("Files/Broken.webm", "this is no video"u8.ToArray());
        // Five frames at 10 fps make 0.5 s, so the player ends on the fifth host frame although
        // nothing could be decoded.
        files.Write("Files/Broken.webm.json", """{"width":32,"height":16,"frameRate":10,"frameCount":5}"""u8.ToArray());
        t.LoadEmpty();
        var player = new GameObject("Screen").AddComponent<VideoPlayer>();
        player.Clip = Resources.Load<VideoClip>("Files/Broken");
        player.Play();
        t.Host.RunFrames(4);
        Assert.True(player.IsPlaying);
        Assert.Equal(-1L, player.ShownFrame);
        t.Host.RunFrames(1);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, t.Engine.Log.Lines.Count(l => l.Contains("ffmpeg gave no frames", StringComparison.Ordinal)));
    }

    /// <summary>Plays the video player of its object when it wakes, as a panel that starts its own screen does.</summary>
    private sealed class PlaysOnWake : Behaviour
    {
        protected override void Awake()
        {
            // Runs during waking, so the player must already be on the object; it is given its
            // clip here, just before the request.
            var player = GetComponent<VideoPlayer>()!;
            player.Clip = Resources.Load<VideoClip>("Media/Bars");
            player.Play();
        }
    }

    // A panel made under a hidden display wakes when the display shows: its own component comes before its
    // player, whose OnEnable has not run yet when the panel's Awake asks for the video.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_player_asked_to_play_while_its_object_wakes_plays_once_it_is_awake_and_a_disabled_one_does_not(bool enabled, bool plays)
    {
        var (t, _) = Setup();
        using var __ = t;
        var display = new GameObject("Display");
        // Hidden before the panel is put under it, so the components added below don't wake yet.
        display.SetActive(false);
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(display.Transform);
        panel.AddComponent<PlaysOnWake>();
        var player = panel.AddComponent<VideoPlayer>()!;
        // With this off, the panel's request is the only thing that can start the player.
        player.PlayOnAwake = false;
        player.Enabled = enabled;

        display.SetActive(true);
        // Showing the display wakes the panel within the call, so the result is checked before a
        // frame has run.
        Assert.Equal(plays, player.IsPlaying);
        Assert.Equal(plays ? 0 : -1, Barcode(player));
        Assert.Equal(plays ? 0 : 1, t.Engine.Log.Lines.Count(l => l.Contains("cannot play a disabled video player", StringComparison.Ordinal)));
        t.Host.RunFrames(3);
        Assert.Equal(plays ? 9 : -1, Barcode(player));
    }
}
