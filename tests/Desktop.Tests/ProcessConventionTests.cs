using TestSupport;

namespace Desktop.Tests;

/// <summary>The game as a whole process: a signal ends it through its quit step, a window start keeps
/// the native libraries' noise off the console. With the window tests, since a child's window on the
/// same display could take the focus from theirs.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class ProcessConventionTests
{
    [Theory]
    [InlineData(2, "SIGINT", true)]
    [InlineData(15, "SIGTERM", true)]
    [InlineData(15, "SIGTERM", false)]
    public async Task A_signal_runs_the_quit_step_and_exits_0(int signal, string name, bool headless)
    {
        using var root = new TempFolder("dk-signal-tests");
        var data = root.Sub("data");
        var logs = root.Sub("logs");
        var args = new List<string> { "--scene", "DKOffice", "--data-dir", data, "--log-dir", logs, "--network", "offline" };
        if (headless) args.Insert(0, "--headless");
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Assert.Fail("run under xvfb-run -a");
        using var game = new ChildGame(ChildGame.Built, args);
        // The office in play keeps its settings in the preferences; its quit step (the game manager's) clears them.
        var prefs = Path.Combine(data, "prefs.json");
        for (int i = 0; i < 1200 && !(File.Exists(prefs) && File.ReadAllText(prefs).Contains("GAME_PARTICLE", StringComparison.Ordinal)); i++)
        {
            Assert.False(game.Process.HasExited, game.Errors);
            await Task.Delay(100);
        }
        Assert.Contains("GAME_PARTICLE", File.ReadAllText(prefs));
        game.Signal(signal);
        Assert.True(await game.Exit() == 0, $"exit {game.Process.ExitCode}\n{game.Errors}");
        Assert.Equal("{}", File.ReadAllText(prefs).Trim());
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(logs)));
        Assert.Contains($"{name} received: quitting as the window's close button does", log);
    }

    [Fact]
    public async Task A_window_start_keeps_the_console_to_what_a_player_needs()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Assert.Fail("run under xvfb-run -a");
        using var root = new TempFolder("dk-console-tests");
        using var game = new ChildGame(ChildGame.Built, new[] { "--scene", "DKOffice", "--frames", "60", "--data-dir", root.Sub("data"), "--log-dir", root.Sub("logs"), "--network", "offline" });
        Assert.True(await game.Exit() == 0, game.Errors);
        Assert.Equal("", game.Output);
        // This machine has no sound card: one warning says so; the sound library's ALSA lines and the window
        // library's font and audio lines are in the log file only.
        var errors = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(errors, l => Assert.StartsWith("[Warning] Audio: no sound device", l));
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(root.Sub("logs"))));
        if (errors.Length > 0) Assert.Contains("raylib: AUDIO: Failed to initialize playback device", log);
        Assert.Contains("raylib: FONT: ", log);
    }
}
