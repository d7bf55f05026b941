/*
 * Starts the engine and a desktop window three times on one temporary data folder to see what
 * outlives a shutdown. The first start ends in fullscreen, the second must open fullscreen and
 * leaves it, and the third must open windowed. Each start disposes its host and then its engine
 * before the next begins.
 */
using Engine;
using Engine.Desktop;
using Raylib_cs;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The window's fullscreen and icon, across starts on one data folder.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class WindowMannersTests
{
    /// <summary>
    /// The one frame run here lets callers read screen size and fullscreen state at once. The
    /// caller owns both objects and must dispose the host before the engine.
    /// </summary>
    private static (GameEngine Engine, DesktopHost Host) Start(string data)
    {
        var engine = new GameEngine(TestEngines.Options(data, null, TestEngines.ShippedContent));
        var host = new DesktopHost(engine) { FrameDelta = 1f / 60f };
        host.Open();
        host.Frame();
        return (engine, host);
    }

    [Fact]
    public void Fullscreen_is_remembered_across_starts_even_when_the_game_clears_its_preferences() => WindowThread.Run(() =>
    {
        using var data = new TempFolder("dk-window-tests");
        var (engine, host) = Start(data.Path);
        using (engine)
        using (host)
        {
            Assert.False(host.Fullscreen);
            Assert.Equal(1280, engine.Screen.Width);
            Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("Window icon", StringComparison.Ordinal));
            host.ToggleFullscreen();
            Assert.True(host.Fullscreen);
            int monitor = Raylib.GetCurrentMonitor();
            // The display server answers the new size a few frames later.
            for (int i = 0; i < 30 && engine.Screen.Height != Raylib.GetMonitorHeight(monitor); i++) host.Frame();
            Assert.Equal(Raylib.GetMonitorWidth(monitor), engine.Screen.Width);
            Assert.Equal(Raylib.GetMonitorHeight(monitor), engine.Screen.Height);
            // The title menu clears every key of the game's own store at its first showing and on quit.
            engine.Prefs.DeleteAll();
            engine.Prefs.Save();
        }
        // The key must be absent from the game's store although the next start still opens
        // fullscreen, so the setting cannot depend on that store.
        Assert.DoesNotContain(DesktopHost.FullscreenKey, File.ReadAllText(Path.Combine(data.Path, PreferenceStore.FileName)));

        (engine, host) = Start(data.Path);
        using (engine)
        using (host)
        {
            Assert.True(host.Fullscreen);
            host.ToggleFullscreen();
            Assert.False(host.Fullscreen);
            for (int i = 0; i < 30 && engine.Screen.Height != 720; i++) host.Frame();
            Assert.Equal((1280, 720), (engine.Screen.Width, engine.Screen.Height));
        }

        (engine, host) = Start(data.Path);
        using (engine)
        using (host) Assert.False(host.Fullscreen);
    });
}
