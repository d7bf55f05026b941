/*
 * Opens wheel-lock and terminal panels on the player's canvas and checks their animations by
 * measuring position, scale and active state while the host runs. Each test builds its door
 * through the shared DoorFixture, opens it with DigitalBehaviour.Open, sends button names to
 * PressButton and then advances frames or seconds before it measures. The order matters, because a
 * roll or a pop-up is caught half way only when the right number of frames has run since the
 * press. The two terminal tests share Terminal for the door and Type for the log-on.
 */
using System.Numerics;
using Dravik.GameKey;
using Engine;
using Engine.UI;

namespace Game.Tests.Puzzles;

/// <summary>The shipped panels' animators: the lock's wheels roll a step per press, the terminal's screen
/// switches on and its message box pops up, holds and closes as the log-on goes.</summary>
public sealed class PanelAnimatorTests : IDisposable
{
    private readonly DoorFixture _f = new();

    /// <summary>
    /// Stands the player half a unit in front of (-2, 0, -5), where the doors of these tests are
    /// built.
    /// </summary>
    public PanelAnimatorTests() => _f.Player.Transform.Position = new Vector3(-2f, 0, -5.5f);

    public void Dispose() => _f.Dispose();

    private Transform Canvas => GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;

    /// <summary>
    /// Fails with the node's path when the animator or its controller is missing, then matches each
    /// expected parameter by name and type together, so a flag that keeps its name but is no longer
    /// a Bool is caught too.
    /// </summary>
    private static Animator Animated(Transform node, params (string Name, AnimatorParameterType Type)[] parameters)
    {
        var anim = node.GameObject.GetComponent<Animator>();
        Assert.True(anim != null && anim.HasController, node.GetPath() + " carries an animator");
        foreach (var (name, type) in parameters)
            Assert.Contains(anim!.Parameters, p => p.Name == name && p.Type == type);
        return anim!;
    }

    private static float Y(Transform node) => node.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.Y;

    private static float ScaleY(Transform node) => node.GameObject.GetComponent<RectTransform>()!.LocalScale.Y;

    [Fact]
    public void A_wheel_rolls_its_old_digits_down_a_row_once_per_press_and_not_when_the_panel_opens()
    {
        var door = _f.Door("Safe", DoorType.PassLockNumber, new Vector3(-2f, 0, -5f), d =>
        {
            // The part before the bar holds the digits standing on the wheels, the part after it
            // stays as it is: four presses of Number_L turn 000|372 into 400|372.
            d.TheCode = "000|372";
            d.Locked = true;
        });
        var panel = DigitalBehaviour.Open(door, Canvas)!;
        var wheel = panel.Transform.Find("Number/Number_L")!;
        foreach (var name in new[] { "Number_L", "Number_C", "Number_R" })
            Animated(panel.Transform.Find("Number/" + name)!, ("Run", AnimatorParameterType.Bool));
        var anim = wheel.GameObject.GetComponent<Animator>()!;
        var dummy = wheel.Find("NumRollDummy")!;
        var roll = wheel.Find("NumRoll")!;
        _f.Host.RunFrames(3);
        Assert.False(dummy.GameObject.ActiveSelf, "opening shows the stored digits without a roll");
        Assert.True(roll.GameObject.ActiveSelf);

        for (int press = 1; press <= 2; press++)
        {
            panel.PressButton(null, "Number_L", false, false);
            _f.Host.RunFrames(4);
            Assert.False(anim.GetBool("Run"), "the roll takes its press");
            Assert.True(dummy.GameObject.ActiveSelf && !roll.GameObject.ActiveSelf, "the old digits roll");
            float y = Y(dummy);
            // The range leaves out 0, the resting place, so a roll that has not begun fails here
            // as well as one that has run too far.
            Assert.InRange(y, -47f, -1f);
            _f.Host.RunFrames(2);
            Assert.True(Y(dummy) < y, "they roll down, bringing the digit above to the middle");
            _f.Host.RunSeconds(0.3f);
            Assert.True(roll.GameObject.ActiveSelf && !dummy.GameObject.ActiveSelf, "the new digits stand after the roll");
            // The dummy must be back at 0 when it is hidden, since the next pass of the loop
            // measures its roll from there.
            Assert.Equal(0f, Y(dummy));
            Assert.Equal(press.ToString(), roll.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        }

        // A second press during a roll starts it again from the digits shown by then, and it ends on the last.
        panel.PressButton(null, "Number_L", false, false);
        // Six frames take the third roll well down. Two frames after the fourth press the dummy
        // must be at least one unit higher than that and still below 0, which only a roll begun
        // anew from the top gives.
        _f.Host.RunFrames(6);
        float rolled = Y(dummy);
        panel.PressButton(null, "Number_L", false, false);
        _f.Host.RunFrames(2);
        Assert.InRange(Y(dummy), rolled + 1f, -0.1f);
        // The dummy carries the digit from before the latest press, here 3, while the roll ends on
        // 4: a press that interrupts a roll still counts.
        Assert.Equal("3", dummy.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        _f.Host.RunSeconds(0.3f);
        Assert.True(roll.GameObject.ActiveSelf && !dummy.GameObject.ActiveSelf);
        Assert.Equal("4", roll.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("400|372", door.TheCode);
    }

    private GameKeyManager Terminal() => _f.Door("Desk", DoorType.Windows, new Vector3(-2f, 0, -5f), d =>
    {
        d.TheCode = "rose7|UNGENERATE";
        d.Locked = true;
        d.CodeLine = "LogonScreen|0|0|LOGIN|USER_ANNA♠WindowsDesktop|APPS_RECEPTION";
    });

    /// <summary>
    /// Presses one on-screen key per character and then enter, so "rose7" becomes r, o, s, e, 7,
    /// enter. Every character must be the name of a button under Keyboard/Button, or the lookup
    /// throws.
    /// </summary>
    private static void Type(DigitalBehaviour p, string keys)
    {
        foreach (var k in keys.Select(c => c.ToString()).Append("enter"))
            p.PressButton(p.Transform.Find("ScreenPanel/Keyboard/Button/" + k)!.GameObject.GetComponent<Button>(), k, false, false);
    }

    [Fact]
    public void The_terminal_screen_switches_on_and_a_rejected_log_on_pops_its_box_up_then_closes_it()
    {
        var p = DigitalBehaviour.Open(Terminal(), Canvas)!;
        var windows = p.Transform.Find("ScreenPanel/Windows")!;
        Animated(windows, ("MsgboxShow", AnimatorParameterType.Bool), ("isShowOff", AnimatorParameterType.Bool), ("IsEnd", AnimatorParameterType.Bool));
        var box = windows.Find("Msgbox")!;
        _f.Host.RunFrames(2);
        // Two frames in, the screen must be between closed and full size; the upper bound fails a
        // screen that appears at once, the lower one a screen that has not started.
        Assert.InRange(ScaleY(windows), 0.01f, 0.6f);
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(1f, ScaleY(windows));
        Assert.False(box.GameObject.ActiveSelf);

        Type(p, "rose8");
        _f.Host.RunUntil(() => box.GameObject.ActiveSelf, 1.5f, "the box pops up");
        Assert.InRange(ScaleY(box), 0.1f, 0.7f);
        _f.Host.RunSeconds(0.3f);
        Assert.Equal(1f, ScaleY(box));
        // The rejection blinks for 2.4 s, then the box shrinks away.
        _f.Host.RunUntil(() => ScaleY(box) < 1f, 3.5f, "the box closes");
        Assert.True(box.GameObject.ActiveSelf, "it shrinks before it goes");
        _f.Host.RunSeconds(0.3f);
        Assert.False(box.GameObject.ActiveSelf);
        // The box is a child of the screen, so its closing is checked not to have shrunk the
        // screen along with it.
        Assert.Equal(1f, ScaleY(windows));
    }

    [Fact]
    public void The_welcome_breathes_until_the_log_on_screen_closes_and_the_desktop_switches_on_without_it()
    {
        var p = DigitalBehaviour.Open(Terminal(), Canvas)!;
        var windows = p.Transform.Find("ScreenPanel/Windows")!;
        var box = windows.Find("Msgbox")!;
        _f.Host.RunSeconds(0.5f);
        Type(p, "rose7");
        _f.Host.RunUntil(() => box.GameObject.ActiveSelf, 1.5f, "the welcome pops up");
        // The peak of the breathing may fall on any frame, so the largest scale of 60 frames is
        // kept. A box resting at its settled scale of 1 would not pass 1.02.
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            _f.Host.RunFrames(1);
            widest = MathF.Max(widest, ScaleY(box));
        }
        Assert.True(widest > 1.02f, $"the welcome, which ends the log-on, breathes (widest {widest})");

        _f.Host.RunUntil(() => ScaleY(windows) < 0.5f, 2f, "the log-on screen closes");
        // The log-on screen has to shrink before the desktop is looked for; AllButton turning up
        // under Desktop is the sign that the new screen has been built.
        _f.Host.RunUntil(() => p.Transform.Find("ScreenPanel/Windows/Desktop/AllButton") != null, 3f, "the desktop loads");
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(1f, ScaleY(windows));
        Assert.False(box.GameObject.ActiveSelf, "the desktop opens without the box");
        var anim = windows.GameObject.GetComponent<Animator>()!;
        Assert.False(anim.GetBool("IsEnd") || anim.GetBool("MsgboxShow"), "the next message starts plain");
    }
}
