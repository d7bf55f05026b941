using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>The office played headless with the window's focus pause between frames, the focus given and
/// taken as a window manager would: the game stands still while the window is not focused, as it does
/// under the settings panel, and goes on as before when the focus returns.</summary>
public sealed class FocusPauseTests
{
    [Fact]
    public void Losing_the_focus_stands_the_game_still_and_the_focus_back_gives_it_back_as_it_was()
    {
        using var run = new ScriptedRun(null);
        var host = run.Host;
        var focus = new FocusPause();
        void Frames(int n, bool focused, bool replaying = false)
        {
            for (int i = 0; i < n; i++)
            {
                focus.Update(host.Engine.Time, focused, replaying);
                host.Step();
            }
        }
        host.RunUntil(() => run.Manager.GameIsReady, 60f, "the office is ready");
        Frames(30, focused: true);
        var player = run.Manager.MainPlayer!.Transform;

        // Walking forward when another window takes the focus: nothing moves, no game time passes.
        host.Input.SetKey(Key.W, true);
        Frames(20, focused: true);
        Frames(1, focused: false);
        Assert.True(focus.Paused);
        Assert.Equal(0f, Time.Scale);
        var at = player.Position;
        float now = Time.Now;
        Frames(120, focused: false);
        Assert.Equal(now, Time.Now);
        Assert.Equal(at, player.Position);

        Frames(1, focused: true);
        Assert.False(focus.Paused);
        Assert.Equal(1f, Time.Scale);
        Frames(60, focused: true);
        Assert.True(System.Numerics.Vector3.Distance(at, player.Position) > 0.5f, "the player walks on");
        host.Input.SetKey(Key.W, false);

        // Under the settings panel the game already stands still: the focus coming back leaves it so,
        // and the panel's Cancel gives the time back.
        host.Input.SetKey(Key.P, true);
        Frames(1, focused: true);
        host.Input.SetKey(Key.P, false);
        Frames(10, focused: true);
        Assert.Equal(0f, Time.Scale);
        Frames(30, focused: false);
        Frames(5, focused: true);
        Assert.Equal(0f, Time.Scale);
        host.Input.SetKey(Key.Escape, true);
        Frames(1, focused: true);
        host.Input.SetKey(Key.Escape, false);
        Frames(10, focused: true);
        Assert.Equal(1f, Time.Scale);

        // A script with events to come plays as recorded, focused or not.
        Frames(60, focused: false, replaying: true);
        Assert.False(focus.Paused);
        Assert.Equal(1f, Time.Scale);
    }
}
