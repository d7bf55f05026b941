/*
 * Opens the three lock panels, keypad, number wheels and dial, on doors built by the fixture, and
 * works them through PressButton or by turning the dial. A keypad result first shows in
 * CurrentCount as Pass or Denied and blinks for a while, and the door changes only when that blink
 * ends or the panel goes away. A closed panel is destroyed, so the tests detect it by comparing
 * the panel with null after running the host.
 */
using System.Numerics;
using Dravik.GameKey;
using Engine;
using Engine.UI;

namespace Game.Tests.Puzzles;

/// <summary>The keypad, the wheels and the dial, opened from their templates over the shipped display.</summary>
public sealed class LockPanelTests : IDisposable
{
    private readonly DoorFixture _f = new();

    /// <summary>
    /// Puts the player beside the spot where the doors are built, because a panel closes when the
    /// player leaves its door.
    /// </summary>
    public LockPanelTests() => _f.Player.Transform.Position = new Vector3(-2f, 0, -5.5f);

    public void Dispose() => _f.Dispose();

    private Transform Canvas => GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;

    private DigitalBehaviour Panel(GameKeyManager door) => DigitalBehaviour.Open(door, Canvas)!;

    private static string Shown(DigitalBehaviour p) => p.Transform.Find("Board/Panel/ScreenPanel/Text")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Presses keys by their text alone; the keypad accepts a null button.
    /// </summary>
    private static void Type(DigitalBehaviour p, string keys)
    {
        foreach (var k in keys) p.PressButton(null, k.ToString(), false, false);
    }

    private GameKeyManager Keypad(string? code, Action<GameKeyManager>? more = null) =>
        _f.Door("Meeting", DoorType.NumberPanel, new Vector3(-2f, 0, -5f), d =>
        {
            d.TheCode = code;
            d.Locked = true;
            more?.Invoke(d);
        });

    [Fact]
    public void The_right_code_blinks_a_pass_then_opens_the_door_and_closes_the_keypad()
    {
        var door = Keypad("4711");
        var panel = Panel(door);
        // One digit too many: the entry stops at the length of the code, so the 9 is dropped and
        // "4711" remains.
        Type(panel, "47119");
        Assert.Equal("4711", Shown(panel));
        // "100" submits the entry. The digit pressed afterwards changes nothing, as input is
        // closed while the result blinks.
        panel.PressButton(null, "100", false, false);
        Assert.Equal(DigitalBehaviour.Pass, panel.CurrentCount);
        panel.PressButton(null, "1", false, false);
        Assert.Equal(DigitalBehaviour.Pass, panel.CurrentCount);

        // At 2.6 seconds the keypad must still be there, and it has to be gone within another 1.5.
        _f.Host.RunSeconds(2.6f);
        Assert.True(panel != null, "the result blinks for five ticks first");
        _f.Host.RunUntil(() => panel == null, 1.5f, "the keypad closes");
        Assert.False(door.Locked);
        _f.RunUntilOpen(door, true);
    }

    [Fact]
    public void A_wrong_code_blinks_denied_leaves_the_door_locked_and_clears_for_another_try()
    {
        var door = Keypad("4711");
        var panel = Panel(door);
        // "99" deletes the last digit. On an empty entry it does nothing, and below it turns
        // "4712" into "471".
        panel.PressButton(null, "99", false, false);
        Assert.Equal("", Shown(panel));
        Type(panel, "4712");
        panel.PressButton(null, "99", false, false);
        Assert.Equal("471", Shown(panel));
        panel.PressButton(null, "100", false, false);
        Assert.Equal(DigitalBehaviour.Denied, panel.CurrentCount);
        // Long enough for the denied blink to end. Unlike a pass, it leaves the panel open with an
        // empty entry.
        _f.Host.RunSeconds(3.6f);
        Assert.True(panel != null);
        Assert.Equal("", Shown(panel));
        Assert.True(door.Locked);
        Assert.False(door.OpenOrder);
    }

    [Fact]
    public void A_keypad_without_a_code_takes_no_digits_and_never_passes()
    {
        // With no code there is no length to fill, so digits are not taken, and submitting the
        // empty entry is denied instead of matching the missing code.
        var panel = Panel(Keypad(null));
        Type(panel, "12");
        Assert.Equal("", Shown(panel));
        panel.PressButton(null, "100", false, false);
        Assert.Equal(DigitalBehaviour.Denied, panel.CurrentCount);
    }

    [Fact]
    public void The_right_code_at_a_door_whose_prerequisite_is_closed_is_denied_rather_than_reported_as_passed()
    {
        var first = _f.Door("First", DoorType.WoodDoor, new Vector3(-6f, 0, -6f));
        // The prerequisite is never ordered open, so the door would refuse to open. The keypad
        // finds this out before it shows a result, and a correct code gets Denied.
        var door = Keypad("4711", d => d.DoorOpen = new GameKeyManager?[] { first });
        var panel = Panel(door);
        Type(panel, "4711");
        panel.PressButton(null, "100", false, false);
        Assert.Equal(DigitalBehaviour.Denied, panel.CurrentCount);
        _f.Host.RunSeconds(3.6f);
        Assert.True(panel != null);
        Assert.True(door.Locked);
    }

    [Fact]
    public void Walking_away_from_the_door_closes_its_panel()
    {
        var panel = Panel(Keypad("4711"));
        _f.Host.RunSeconds(0.2f);
        Assert.True(panel != null);
        _f.Player.Transform.Position = new Vector3(-2f, 0, -3.3f);
        _f.Host.RunSeconds(0.2f);
        Assert.True(panel == null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_passed_code_opens_the_door_even_when_the_keypad_goes_during_its_blink(bool walkAway)
    {
        var door = Keypad("4711");
        var panel = Panel(door);
        Type(panel, "4711");
        panel.PressButton(null, "100", false, false);
        // Stops in the middle of the blink, when the code is accepted but the door has not been
        // unlocked yet.
        _f.Host.RunSeconds(1.2f);
        Assert.Equal(DigitalBehaviour.Pass, panel.CurrentCount);
        if (walkAway) _f.Player.Transform.Position = new Vector3(-2f, 0, -3.3f);
        else
        {
            // As the display does when it hides the door key button.
            panel.InitializePanel(false, door, false);
            EngineObject.Destroy(panel.GameObject);
        }
        // Far too short for the blink to run out, so the unlocking checked below is done by the
        // panel's closing and not by its timer.
        _f.Host.RunSeconds(0.2f);
        Assert.True(panel == null);
        Assert.False(door.Locked);
        Assert.True(door.OpenOrder, "the accepted code still opens the door");
        _f.RunUntilOpen(door, true);
    }

    [Fact]
    public void A_denied_code_stays_locked_when_the_player_walks_away_during_its_blink()
    {
        var door = Keypad("4711");
        var panel = Panel(door);
        Type(panel, "1234");
        panel.PressButton(null, "100", false, false);
        _f.Host.RunSeconds(1.2f);
        _f.Player.Transform.Position = new Vector3(-2f, 0, -3.3f);
        // Runs past the time the blink would have ended, so neither the closing nor a late tick
        // may open the door.
        _f.Host.RunSeconds(3f);
        Assert.True(panel == null);
        Assert.True(door.Locked);
        Assert.False(door.OpenOrder);
    }

    [Fact]
    public void The_wheels_record_each_turn_and_open_the_lock_when_they_show_the_answer()
    {
        // The stored digits are one short of the answer; they count as a leading zero-padded set.
        var door = _f.Door("Safe", DoorType.PassLockNumber, new Vector3(-2f, 0, -5f), d =>
        {
            d.TheCode = "20|210";
            d.Locked = true;
        });
        // The text before the bar is what the wheels show and the text after it is the answer. The
        // short "20" is filled up with a zero at its end, giving "200" and not "020", and the
        // door's code is rewritten to match.
        var panel = Panel(door);
        Assert.Equal("200", panel.KODE);
        Assert.Equal("200|210", door.TheCode);
        Assert.Equal("0", panel.Transform.Find("Number/Number_R/NumRoll/Text")!.GameObject.GetComponent<Text>()!.Value);

        // Number_C is the middle wheel, so one turn takes 200 to 210, the answer. Were the next
        // press not ignored, it would give 220.
        panel.PressButton(null, "Number_C", false, false);
        Assert.Equal("210|210", door.TheCode);
        Assert.True(panel.isUpper, "solved: the wheels take no more turns");
        panel.PressButton(null, "Number_C", false, false);
        Assert.Equal("210", panel.KODE);
        // The turned wheels are also kept as a story record holding the door's full code text.
        Assert.Contains(_f.M.GameObjectStory, r => r.Action == MissionEvent.GenerateNumber && r.PosRotParent == "210|210");

        _f.Host.RunUntil(() => panel == null, 1f, "the wheels close");
        Assert.False(door.Locked);
        _f.RunUntilOpen(door, true);
    }

    [Fact]
    public void A_wheel_at_nine_rolls_to_zero()
    {
        var door = _f.Door("Safe", DoorType.PassLockNumber, new Vector3(-2f, 0, -5f), d =>
        {
            d.TheCode = "009|123";
            d.Locked = true;
        });
        var panel = Panel(door);
        // Only the right wheel moves: 9 goes to 0 with no carry into the middle digit, so 009
        // becomes 000 and not 010. The neighbours shown are 9 below and 1 above.
        panel.PressButton(null, "Number_R", false, false);
        Assert.Equal("000", panel.KODE);
        var roll = panel.Transform.Find("Number/Number_R/NumRoll")!;
        Assert.Equal("9", roll.Find("Text_Down")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("1", roll.Find("Text_Up")!.GameObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Notches lie 36 degrees apart, one per digit. 39 is 3 degrees from notch 1 and is pulled to
    /// 36; 50 is 14 degrees off and stays free with digit -1. The reach also works across the full
    /// turn: 357 is 3 degrees from 0 and is caught, while 356 is 4 degrees off and is not.
    /// </summary>
    [Theory]
    [InlineData(39f, true, 36f, 1)]
    [InlineData(50f, false, 50f, -1)]
    [InlineData(357f, true, 0f, 0)]
    [InlineData(356f, false, 356f, -1)]
    public void The_dial_catches_a_notch_within_its_reach_and_turns_free_between(float angle, bool caught, float rests, int digit)
    {
        var door = _f.Door("Dial", DoorType.TurningKey, new Vector3(-2f, 0, -5f), d =>
        {
            d.TheCode = "372";
            d.Locked = true;
        });
        var panel = Panel(door);
        panel.TurningKey!.LocalEulerAngles = new Vector3(0, 0, angle);
        panel.SnapDial();
        Assert.Equal(caught, panel.isUpper);
        Assert.Equal(digit, panel.CodeAuthenIdx);
        // Adding 360 before the remainder makes a rest at 360 or at a slightly negative angle
        // comparable with the expected value.
        Assert.Equal(rests, (panel.TurningKey.LocalEulerAngles.Z + 360f) % 360f, 1);
    }

    [Fact]
    public void Holding_the_dial_on_each_digit_of_the_code_opens_the_lock()
    {
        var door = _f.Door("Dial", DoorType.TurningKey, new Vector3(-2f, 0, -5f), d =>
        {
            d.TheCode = "37";
            d.Locked = true;
        });
        var panel = Panel(door);
        // Notch 2 is not the first digit of "37", so holding it adds nothing. Notch 3 (108
        // degrees) and then notch 7 (252 degrees) build up the code.
        foreach (var (notch, expect) in new[] { (2, ""), (3, "3"), (7, "37") })
        {
            panel.TurningKey!.LocalEulerAngles = new Vector3(0, 0, notch * 36f);
            panel.SnapDial();
            // A digit counts only after the dial has rested on its notch for a moment, so time
            // must run after each snap.
            _f.Host.RunSeconds(0.6f);
            // The last digit can close the panel within this wait, and a destroyed panel has no
            // KODE to compare.
            if (panel == null) break;
            Assert.Equal(expect, panel.KODE);
        }
        _f.Host.RunUntil(() => panel == null, 1f, "the dial closes");
        Assert.False(door.Locked);
    }
}
