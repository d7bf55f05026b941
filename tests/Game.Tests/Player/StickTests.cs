/*
 * Checks how touches become directions and signals on the two sticks, and how a hold button sorts
 * its presses. Down, Move and Up feed one pointer to the host's input and step a frame each, so a
 * gesture is a chain of these calls and its timing is counted in frames of 0.02 s. Positions are
 * worked out from the measured centre and size of the display elements, which keeps the expected
 * values free of the screen's size. The hold button tests call the pointer handlers directly
 * instead, using the host for its running engine and clock.
 */
using System.Numerics;
using Dravik.Controller;
using Engine;
using Engine.UI;

namespace Game.Tests.Player;

/// <summary>Both sticks and the hold button, touched through the real event system of the office's display.</summary>
public class StickTests
{
    /// <summary>
    /// Press, move and release must carry the same id to count as one gesture.
    /// </summary>
    private const int Finger = 5;

    /// <summary>
    /// The step is what lets the event system see the new pointer state; without it the stick would
    /// still show the old one. It also costs 0.02 s, which the timed tests reckon with.
    /// </summary>
    private static void Down(PlayerHost p, Vector2 at)
    {
        p.Host.Input.SetPointer(Finger, at, true);
        p.Host.Step();
    }

    private static void Move(PlayerHost p, Vector2 at)
    {
        p.Host.Input.MovePointer(Finger, at);
        p.Host.Step();
    }

    private static void Up(PlayerHost p, Vector2 at)
    {
        p.Host.Input.SetPointer(Finger, at, false);
        p.Host.Step();
    }

    [Fact]
    public void The_fixed_left_stick_sets_the_direction_on_press_and_never_beyond_length_one()
    {
        using var p = new PlayerHost();
        var left = p.Left;
        // Second argument 0 gives the fixed stick, centred on its area; 1 gives the floating one,
        // which goes to the touch.
        left.SetControlTypeActive(false, 0);
        var area = left.BgImg!;
        var c = PlayerHost.Centre(area);
        var s = PlayerHost.Size(area);

        // Full deflection lies at half the height, so a quarter of the height is 0.25 / 0.5 = 0.5.
        // Up on the screen becomes Z of the direction, not Y.
        Down(p, c + new Vector2(0, s.Y * 0.25f));
        Assert.Equal(0f, left.InputDirection.X, 3);
        Assert.Equal(0.5f, left.InputDirection.Z, 2);

        // The corner would be (1, 1) with length 1.414; cut to length one, each part is about
        // 0.707, hence the bound of 0.7 below.
        Move(p, c + s * 0.5f); // the corner
        Assert.Equal(1f, left.InputDirection.Length(), 3);
        Assert.True(left.InputDirection.X > 0.7f && left.InputDirection.Z > 0.7f);

        Move(p, c);
        Assert.Equal(0f, left.InputDirection.Length(), 3);

        // Released far outside the area: still zero, and the stick is back in its place.
        Move(p, c + new Vector2(400, 300));
        Up(p, c + new Vector2(400, 300));
        Assert.Equal(Vector3.Zero, left.InputDirection);
        Assert.Equal(left.LeftControlBeginPos, left.LeftControl!.AnchoredPosition);
    }

    [Fact]
    public void The_floating_left_stick_moves_under_the_thumb_and_waits_for_a_drag()
    {
        using var p = new PlayerHost();
        var left = p.Left;
        left.SetControlTypeActive(false, 1);
        var touch = PlayerHost.Centre(left.Transform) + new Vector2(60, 40);
        Down(p, touch);
        // The stick has just been centred under the finger, so a press alone has no offset and
        // gives no direction.
        Assert.Equal(Vector3.Zero, left.InputDirection);
        Assert.Equal(touch.X, PlayerHost.Centre(left.LeftControl!).X, 0);
        // The offset counts from the first touch: a quarter of the stick's width is half of its
        // radius, so X is 0.5.
        Move(p, touch + new Vector2(PlayerHost.Size(left.LeftControl!).X * 0.25f, 0));
        Assert.Equal(0.5f, left.InputDirection.X, 2);
        Up(p, touch);
        Assert.Equal(Vector3.Zero, left.InputDirection);
        Assert.Equal(left.LeftControlBeginPos, left.LeftControl!.AnchoredPosition);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void A_burst_of_quick_presses_on_the_left_stick_gives_the_push_signal_on_the_fourth(int presses, bool signal)
    {
        using var p = new PlayerHost();
        var left = p.Left;
        var c = PlayerHost.Centre(left.BgImg!);
        for (int i = 0; i < presses; i++)
        {
            Down(p, c);
            Up(p, c);
            // With the frames of the press and the release this makes 5 frames from one press to
            // the next, 5 x 0.02 = 0.1 s.
            p.Steps(3); // 0.1 s between presses
        }
        Assert.Equal(signal, left.HitButton);
        // The signal and the count lapse by themselves, so an unfinished burst of three is
        // forgotten as well.
        p.Seconds(0.4f);
        Assert.False(left.HitButton);
        Assert.Equal(0, left.HitCount);
    }

    [Fact]
    public void The_right_stick_in_the_static_mode_presses_without_a_direction()
    {
        using var p = new PlayerHost();
        var right = p.Right;
        // In this mode a drag still counts as holding the button, but its offset is dropped; the
        // same stick in Manual below gives full length.
        right.ChangeControlAxis(DKAxisJoystick.ControlTipical.StaticShot, 0);
        var c = PlayerHost.Centre(right.RightControl!);
        Down(p, c + new Vector2(40, 40));
        Move(p, c + new Vector2(80, 80));
        Assert.True(right.isButtonDown);
        Assert.Equal(Vector3.Zero, right.InputDirection);
        Up(p, c);
        Assert.False(right.isButtonDown);

        right.ChangeControlAxis(DKAxisJoystick.ControlTipical.Manual, 0);
        Down(p, c);
        Move(p, c + PlayerHost.Size(right.RightControl!) * 0.5f);
        Assert.Equal(1f, right.InputDirection.Length(), 3);
        Up(p, c);
        Assert.Equal(Vector3.Zero, right.InputDirection);
    }

    [Theory]
    [InlineData(10, true)] // taps 0.2 s apart
    [InlineData(15, false)] // 0.3 s apart
    public void The_third_quick_tap_on_the_right_stick_sets_its_tap_signal(int framesApart, bool signal)
    {
        using var p = new PlayerHost();
        var right = p.Right;
        var c = PlayerHost.Centre(right.RightControl!);
        for (int i = 0; i < 3; i++)
        {
            Down(p, c);
            Up(p, c);
            // Down and Up use one frame each, so 10 frames apart means 8 idle ones. None follow
            // the last tap, because the signal is read right after it.
            if (i < 2) p.Steps(framesApart - 2);
        }
        Assert.Equal(signal, right.HitButton);
        p.Seconds(1.05f);
        Assert.False(right.HitButton);
    }

    /// <summary>
    /// The long press fires while the button is still held, about 1 s after the press. The release
    /// after it must not add a tap, which the exact list of one entry proves.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "tap")]
    [InlineData(1.2f, "long")]
    public void A_hold_button_tells_a_tap_from_a_long_press(float held, string expected)
    {
        using var p = new PlayerHost();
        var go = new GameObject("Hold");
        var button = go.AddComponent<ButtonBehavior>();
        button.buttonType = ButtonBehavior.ButtonType.HolderButton;
        var fired = new List<string>();
        float longAt = -1;
        button.Initialize(() => fired.Add("tap"), () =>
        {
            fired.Add("long");
            longAt = Time.Now;
        });
        float start = Time.Now;
        button.OnPointerDown(new PointerEventData(0));
        p.Seconds(held);
        button.OnPointerUp(new PointerEventData(0));
        p.Seconds(0.3f);
        Assert.Equal(new[] { expected }, fired);
        if (expected == "long") Assert.InRange(longAt - start, 1.0f, 1.15f);
    }

    /// <summary>
    /// With null for the second action, the given one must not run on either press or release, so
    /// the count stays 0.
    /// </summary>
    [Fact]
    public void A_toggle_hold_button_with_one_action_does_nothing_on_release()
    {
        using var p = new PlayerHost();
        var go = new GameObject("T");
        var button = go.AddComponent<ButtonBehavior>();
        button.buttonType = ButtonBehavior.ButtonType.Toggle;
        int calls = 0;
        button.Initialize(() => calls++, null);
        button.OnPointerDown(new PointerEventData(0));
        button.OnPointerUp(new PointerEventData(0));
        Assert.Equal(0, calls);
    }
}
