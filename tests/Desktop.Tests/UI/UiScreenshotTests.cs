/*
 * Builds the UI gallery scene in a real window, lets the host render a few frames and checks the
 * PNG it leaves behind. The body runs inside WindowThread.Run, so the window stays on the one
 * thread that all window tests share.
 */
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class UiScreenshotTests
{
    [Fact]
    public void The_test_canvas_draws_in_a_window_and_writes_a_screenshot()
    {
        WindowThread.Run(() =>
        {
            Assert.True(DesktopHost.DisplayAvailable(), "needs a display: run the desktop tests under xvfb-run -a");
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "ui-canvas.png");
            // File.Delete accepts a missing file; without this step a picture from an earlier run
            // could satisfy the File.Exists check below.
            File.Delete(file);
            var data = Path.Combine(Path.GetTempPath(), "dk-desktop-tests", Guid.NewGuid().ToString("N"));
            using var engine = new GameEngine(new EngineOptions { DataDirectory = data, EchoLog = false });
            engine.Scenes.Register("UiGallery", _ => UiGallery.Build());
            engine.Scenes.LoadScene("UiGallery");
            var host = new DesktopHost(engine) { MaxFrames = 5, ScreenshotPath = file, Width = 1280, Height = 720 };
            Assert.Equal(0, host.Run());

            Assert.True(File.Exists(file));
            var image = PngReader.Decode(File.ReadAllBytes(file));
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // The panel frame's light edge and the text are drawn: many distinct colours, not a blank frame.
            var colours = new HashSet<int>();
            // Samples every seventh pixel, four bytes each, and packs red, green and blue into one
            // int; alpha is left out. At 1280×720 that gives 131,658 samples.
            for (int i = 0; i < image.Rgba.Length; i += 4 * 7) colours.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
            Assert.True(colours.Count > 200, $"only {colours.Count} colours in the screenshot");
            Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
        });
    }
}
