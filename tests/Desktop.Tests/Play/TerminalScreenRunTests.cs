/*
 * Follows the reception terminal's screen through a scripted log-on by sampling the vertical scale
 * of its windows and message box, which is how their opening, closing and breathing show. Fixed
 * frame counts line the checks up with the script's keys, and RunUntil waits out the animations in
 * between, so the checks depend on both the script's timing and the animations' lengths.
 */
using Dravik.GameKey;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script TerminalScreenRun.input played headless on a new game of "DKOffice": the reception
/// terminal's screen switches on, a wrong password's box pops up and closes, and after the right one the
/// welcome breathes until the log-on screen closes and the desktop switches on.
/// </summary>
public sealed class TerminalScreenRunTests
{
    [Fact]
    public void In_the_scripted_run_the_terminal_screen_switches_on_and_its_boxes_pop_up_and_close_as_the_log_on_goes()
    {
        using var run = new ScriptedRun("TerminalScreenRun.input", withOpening: true);
        var host = run.Host;
        var canvas = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;
        float ScaleY(Transform node) => node.GameObject.GetComponent<RectTransform>()!.LocalScale.Y;

        // Stops while the screen is still switching on, so the scale checked below lies between
        // closed and full size.
        host.RunFrames(2126);
        var screen = canvas.Find("ComputerScreen");
        Assert.True(screen != null, "Enter on the terminal's key button opens its screen");
        var panel = screen!.GameObject.GetComponent<DigitalBehaviour>()!;
        var windows = screen.Find("ScreenPanel/Windows")!;
        var box = windows.Find("Msgbox")!;
        var text = box.Find("Message/Text")!.GameObject.GetComponent<Text>()!;
        Assert.InRange(ScaleY(windows), 0.01f, 0.9f);

        host.RunUntil(() => box.GameObject.ActiveSelf, 2f, "the wrong password's box pops up");
        Assert.Equal("ACESS REJECT", text.Value);
        Assert.True(ScaleY(box) < 1f, "it pops up from small");
        host.RunUntil(() => !box.GameObject.ActiveSelf, 4f, "the box closes");
        // The script clears the wrong password at a fixed frame, so the box has to be gone by
        // then.
        Assert.True(host.Engine.Time.FrameCount < 2460, "closed before the player clears the line");

        // Here the right password is typed but not yet entered, hence the index still at 0.
        host.RunFrames(2551 - host.Engine.Time.FrameCount);
        Assert.Equal(0, panel.CodeAuthenIdx);
        Assert.Equal("melati88", panel.TypedLine());
        host.RunUntil(() => box.GameObject.ActiveSelf, 2f, "the welcome pops up");
        Assert.Equal("WELCOME", text.Value);
        float widest = 0f;
        // The scale swings, so a single frame could catch it at a low point; the largest of 80
        // frames shows that it goes beyond full size.
        for (int i = 0; i < 80; i++)
        {
            host.RunFrames(1);
            widest = MathF.Max(widest, ScaleY(box));
        }
        Assert.True(widest > 1.02f, "the welcome breathes");
        host.RunUntil(() => ScaleY(windows) < 0.5f, 3f, "the log-on screen closes");
        host.RunUntil(() => windows.Find("Desktop/AllButton") != null, 3f, "the desktop loads");
        host.RunFrames(2850 - host.Engine.Time.FrameCount);
        // The exact comparison needs the switch-on animation to have ended at precisely 1.
        Assert.Equal(1f, ScaleY(windows));
        Assert.False(box.GameObject.ActiveSelf, "the desktop shows without a box");

        host.RunFrames(20);
        Assert.EndsWith("518", windows.Find("Desktop/Application/Body")!.GameObject.GetComponent<Text>()!.Value);
        host.RunFrames(100);
        Assert.True(canvas.Find("ComputerScreen") == null, "Escape powers the terminal off");
    }
}
