/*
 * Plays a video in a window and checks its pixels, then times one both headless and in a window to
 * see that they end on the same frame. The tests register a scene whose builder creates the
 * players, load it, and let a host drive the frames. In the timing test PlayLater starts the video
 * and writes its end frame to the engine log, from which EndFrame reads it back. Window work runs
 * on WindowThread.
 */
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Desktop.Tests.Media;

[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class MediaWindowTests
{
    [Fact]
    public void A_video_on_the_camera_near_plane_is_drawn_over_the_view_while_a_sound_loops()
    {
        WindowThread.Run(() =>
        {
            Assert.True(DesktopHost.DisplayAvailable(), "run under xvfb-run -a");
            var dir = Directory.CreateTempSubdirectory("dk-desktop").FullName;
            var options = new EngineOptions { DataDirectory = dir, EchoLog = false };
            options.ContentRoots.Add(Path.Combine(AppContext.BaseDirectory, "content"));
            if (ContentPaths.FindShipped() is { } shipped) options.ContentRoots.Add(shipped); // the font
            using var engine = new GameEngine(options);
            AudioSource? radio = null;
            engine.Scenes.Register("VideoRoom", _ =>
            {
                var player = new GameObject("Screen").AddComponent<VideoPlayer>();
                player.IsLooping = true;
                player.TargetCameraAlpha = 1f;
                player.Clip = Engine.Resources.Load<VideoClip>("Media/Bars");
                player.Play();
                radio = new GameObject("Radio").AddComponent<AudioSource>();
                radio.Clip = Engine.Resources.Load<AudioClip>("Media/Tone");
                radio.Loop = true;
                radio.SpatialBlend = 1f;
                radio.Play();
            });
            engine.Scenes.LoadScene("VideoRoom");
            var shot = Path.Combine(dir, "video.png");
            // MaxFrames makes Run return by itself; 320x180 is exactly twice the clip's size, so
            // the picture keeps its shape when it fills the window.
            var host = new DesktopHost(engine) { MaxFrames = 30, ScreenshotPath = shot, Width = 320, Height = 180 };
            Assert.Equal(0, host.Run());

            // The 160x90 clip fills the 320x180 window: its bottom third is mid grey, its top shows black or
            // white bars, where the empty view would be the host's dark background.
            var image = Raylib.LoadImage(shot);
            try
            {
                // The bottom third starts at y 120, so y 160 is inside it; 110 to 146 allows 18
                // either side of 128.
                var grey = Raylib.GetImageColor(image, 160, 160);
                Assert.InRange(grey.R, 110, 146);
                for (int bar = 0; bar < 8; bar++)
                {
                    // Eight bars of 40 pixels: the sample points 20, 60 and so on up to 300 are
                    // their centres, and y 60 lies above the grey.
                    var c = Raylib.GetImageColor(image, 20 + 40 * bar, 60);
                    Assert.True(c.R < 40 || c.R > 215, $"bar {bar} reads {c.R}");
                }
            }
            finally
            {
                // The pixels are in native memory, which the garbage collector does not free.
                Raylib.UnloadImage(image);
            }
            Assert.True(engine.Log.Contains("Audio: sound device open") || engine.Log.Contains("Audio: no sound device"));
            Assert.True(radio!.IsPlaying);
            // A machine without a sound device is allowed one warning for it; any further warning
            // fails the test and is shown in the message.
            Assert.True(engine.Log.WarningCount - (engine.Log.Contains("Audio: no sound device") ? 1 : 0) == 0, string.Join("\n", engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text)));
            Directory.Delete(dir, true);
        });
    }

    /// <summary>A video started in play ends on the same frame in a window on a steady clock as headless,
    /// however long ffmpeg takes to start: a scripted run that goes through a cutscene plays on alike.</summary>
    [Fact]
    public void On_a_steady_clock_a_video_ends_on_the_frame_it_ends_on_headless()
    {
        int headless = EndFrame(engine =>
        {
            using var host = new HeadlessHost(engine);
            // The cap of 600 frames keeps a video that never ends from hanging the test; EndFrame
            // then finds no line and fails.
            for (int i = 0; i < 600 && !engine.Log.Contains("ended"); i++) host.Step();
        });
        int window = 0;
        WindowThread.Run(() => window = EndFrame(engine =>
        {
            // The clip lasts 45 / 30 = 1.5 seconds, which at 1/60 a frame is 90 frames: begun on
            // frame 10, it ends near 100.
            using var host = new DesktopHost(engine) { Width = 320, Height = 180, FrameDelta = 1f / 60f };
            host.Open();
            for (int i = 0; i < 600 && !engine.Log.Contains("ended"); i++) host.Frame();
        }));
        // 45 frames at 30 a second, started on frame 10.
        Assert.InRange(headless, 99, 102);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// Builds a fresh engine and data folder, lets run drive the frames, and gets its result from
    /// the number after "ended " in the log.
    /// </summary>
    private static int EndFrame(Action<GameEngine> run)
    {
        var dir = Directory.CreateTempSubdirectory("dk-desktop").FullName;
        var options = new EngineOptions { DataDirectory = dir, EchoLog = false };
        options.ContentRoots.Add(Path.Combine(AppContext.BaseDirectory, "content"));
        if (ContentPaths.FindShipped() is { } shipped) options.ContentRoots.Add(shipped);
        using var engine = new GameEngine(options);
        engine.Scenes.Register("VideoRoom", _ =>
        {
            var player = new GameObject("Screen").AddComponent<VideoPlayer>();
            player.Clip = Engine.Resources.Load<VideoClip>("Media/Bars");
            player.TargetCameraAlpha = 1f;
            player.GameObject.AddComponent<PlayLater>();
        });
        engine.Scenes.LoadScene("VideoRoom");
        run(engine);
        var line = engine.Log.Entries.FirstOrDefault(e => e.Text.StartsWith("ended ", StringComparison.Ordinal));
        Directory.Delete(dir, true);
        Assert.NotNull(line.Text);
        return int.Parse(line.Text["ended ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Starts its video on frame 10, once the window has set up its media, and logs the frame it ends on.</summary>
    private sealed class PlayLater : Behaviour
    {
        /// <summary>
        /// Tells a video not yet begun from one that is over, since IsPlaying is false in both.
        /// </summary>
        private bool _started;

        protected override void Update()
        {
            var player = GetComponent<VideoPlayer>()!;
            if (!_started && Time.FrameCount >= 10)
            {
                _started = true;
                player.Play();
            }
            else if (_started && !player.IsPlaying)
            {
                Engine.Log.Info($"ended {Time.FrameCount}");
                // Removing itself keeps the end from being logged again on later frames.
                Destroy(this);
            }
        }
    }
}
