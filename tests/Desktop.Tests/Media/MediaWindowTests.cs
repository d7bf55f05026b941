using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Desktop.Tests.Media;

[Collection(WindowCollection.Name)]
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
            var host = new DesktopHost(engine) { MaxFrames = 30, ScreenshotPath = shot, Width = 320, Height = 180 };
            Assert.Equal(0, host.Run());

            // The 160x90 clip fills the 320x180 window: its bottom third is mid grey, its top shows black or
            // white bars, where the empty view would be the host's dark background.
            var image = Raylib.LoadImage(shot);
            try
            {
                var grey = Raylib.GetImageColor(image, 160, 160);
                Assert.InRange(grey.R, 110, 146);
                for (int bar = 0; bar < 8; bar++)
                {
                    var c = Raylib.GetImageColor(image, 20 + 40 * bar, 60);
                    Assert.True(c.R < 40 || c.R > 215, $"bar {bar} reads {c.R}");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            Assert.True(engine.Log.Contains("Audio: sound device open") || engine.Log.Contains("Audio: no sound device"));
            Assert.True(radio!.IsPlaying);
            Assert.True(engine.Log.WarningCount - (engine.Log.Contains("Audio: no sound device") ? 1 : 0) == 0, string.Join("\n", engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text)));
            Directory.Delete(dir, true);
        });
    }
}
