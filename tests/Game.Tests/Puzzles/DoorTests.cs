/*
 * Checks a door's state after orders, keys, cards, resets and follow-up actions, using doors that
 * DoorFixture builds into the lobby. Field values are passed as a set-up callback because they
 * must be in place before the door wakes. An order sets OpenOrder at once, while isOpen changes
 * only after the host has run long enough for the leaf to arrive, so tests check the order first
 * and then run time. Saved state is read from the manager's AllOpenDoors, whose entries are keyed
 * by floor and door name, such as "Floor1_Lobby|D".
 */
using System.Numerics;
using Dravik.GameKey;
using Dravik.Weapon.Item;
using Engine;

namespace Game.Tests.Puzzles;

/// <summary>Opening and closing, refusals, keys and cards, door records and follow-ups on the shipped lobby.</summary>
public sealed class DoorTests : IDisposable
{
    private readonly DoorFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(DoorType.WoodDoor)]
    [InlineData(DoorType.DoubleDoor)]
    [InlineData(DoorType.PanelDoor)]
    [InlineData(DoorType.LockerDoor)]
    [InlineData(DoorType.CarDoor)]
    [InlineData(DoorType.Handle)]
    [InlineData(DoorType.Elevator)]
    [InlineData(DoorType.ElectricAutomatic)]
    [InlineData(DoorType.PassPrintDoor)]
    [InlineData(DoorType.NumberPanel)]
    public void Every_kind_swings_or_slides_open_and_back_shut(DoorType kind)
    {
        var door = _f.Door("D", kind, new Vector3(-6f, 0, -6f));
        var leaf = _f.Leaf(door);
        // Must name the same kinds as the fixture's Door method, which picks a 1 m shift or a -90
        // degree turn by this very test; a kind listed in one place only would be checked on the
        // wrong axis.
        bool slides = kind is DoorType.Elevator or DoorType.ElectricAutomatic;

        _f.Open(door);
        // The order is taken at once but the leaf still has to travel, so isOpen stays false until
        // time has run.
        Assert.True(door.OpenOrder);
        Assert.False(door.isOpen);
        _f.RunUntilOpen(door, true);
        if (slides) Assert.Equal(1f, leaf.LocalPosition.X, 2);
        else Assert.Equal(-90f, NormalAngle(leaf.LocalEulerAngles.Y), 0);
        Assert.True(door.hasOpen);

        _f.Close(door);
        _f.RunUntilOpen(door, false);
        if (slides) Assert.Equal(0f, leaf.LocalPosition.X, 2);
        else Assert.Equal(0f, NormalAngle(leaf.LocalEulerAngles.Y), 0);
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180, since the engine may
    /// report a -90 degree turn as 270. For 270: 270 + 540 = 810, 810 % 360 = 90, 90 - 180 = -90.
    /// An angle of 0 or 360 gives 0.
    /// </summary>
    private static float NormalAngle(float a) => ((a + 540f) % 360f) - 180f;

    [Fact]
    public void A_second_open_order_is_ignored_while_opening_and_a_close_order_turns_the_leaf_back()
    {
        var door = _f.Door("D", DoorType.WoodDoor, new Vector3(-6f, 0, -6f));
        var leaf = _f.Leaf(door);
        _f.Open(door);
        _f.Host.RunSeconds(1.5f);
        float halfway = NormalAngle(leaf.LocalEulerAngles.Y);
        // The wide range only makes sure that the leaf is in mid-swing; the checks below compare
        // against this measured angle and not against a fixed one.
        Assert.InRange(halfway, -60f, -10f);
        _f.Open(door);
        _f.Host.RunSeconds(0.2f);
        // Opening runs towards -90, so a smaller angle means further open. A restarted swing would
        // have put the leaf back near 0.
        Assert.True(NormalAngle(leaf.LocalEulerAngles.Y) < halfway, "the running opening goes on");

        _f.Close(door);
        Assert.False(door.OpenOrder);
        _f.Host.RunSeconds(0.5f);
        // The 4 degrees allow for the 0.2 seconds the leaf went on opening after the measurement.
        // From -45, say, the leaf must now stand above -49; one that jumped to fully open before
        // closing would be near -90 and fail.
        Assert.True(NormalAngle(leaf.LocalEulerAngles.Y) > halfway - 4f, "the leaf turns back from where it stood");
        _f.RunUntilOpen(door, false);
        Assert.False(door.isOpen);
    }

    [Fact]
    public void A_door_whose_prerequisite_was_never_opened_refuses_an_open_order_and_its_cover_refuses_too()
    {
        var first = _f.Door("First", DoorType.WoodDoor, new Vector3(-6f, 0, -6f));
        var cover = _f.Door("Cover", DoorType.Item, new Vector3(-6f, 0, -3f), d => d.Locked = true);
        var second = _f.Door("Second", DoorType.WoodDoor, new Vector3(-3f, 0, -3f), d => d.DoorOpen = new GameKeyManager?[] { first });
        var covered = _f.Door("Covered", DoorType.WoodDoor, new Vector3(-3f, 0, -6f), d => d.CoverCase = cover);

        _f.Open(second);
        _f.Open(covered);
        Assert.False(second.OpenOrder);
        Assert.False(covered.OpenOrder);
        _f.Host.RunSeconds(0.5f);
        Assert.False(second.isOpen);

        // No time runs between these two orders, so the first door is not yet open when the second
        // accepts. Having been given its open order is enough for a prerequisite; its leaf need
        // not have arrived.
        _f.Open(first);
        _f.Open(second);
        Assert.True(second.OpenOrder);
        // Clearing the cover's lock is enough for the covered door to pass; the cover itself is
        // never opened here.
        cover.Locked = false;
        Assert.True(covered.CheckPassDoor(false));
    }

    [Fact]
    public void An_unlock_alone_leaves_the_leaves_and_the_offer_to_open_as_they_were()
    {
        // Only the code is set, yet the door wakes locked: a wood door with a code needs no
        // separate Locked flag.
        var door = _f.Door("D", DoorType.WoodDoor, new Vector3(-6f, 0, -6f), d => d.TheCode = "KEY_X");
        Assert.True(door.Locked);
        door.OpentheDoor(OpenIt: true, isUseInvoke: false, isOpenLockOnly: true, WaitingTime: 0, SetToNormal: false);
        Assert.False(door.Locked);
        Assert.True(door.hasOpen);
        Assert.False(door.isOpen);
        Assert.False(door.OpenOrder);
        Assert.False(door.Transform.Find("ITEM_POINT")!.GameObject.ActiveSelf);
        // The four flags are locked, open, error and has-been-opened, in the order in which
        // ResetTheDoor takes them. The last one is True although the leaf never moved, because an
        // unlock already counts as opened, and that also keeps the sign hidden.
        Assert.Contains(_f.M.AllOpenDoors, d => d.ID == "Floor1_Lobby|D" && d.CharGroup == "False|False|False|True");
    }

    [Theory]
    [InlineData("KEY_A", true, null)]
    [InlineData("KEY_B", false, "KEYNOTMATCH")]
    [InlineData("key_a", false, "KEYNOTMATCH")]
    [InlineData("", false, "KEYNOTMATCH")]
    public void A_key_opens_only_the_lock_of_its_own_code(string key, bool opens, string? message)
    {
        // The key must equal the door's code exactly, including its case, so "key_a" fails against
        // "KEY_A" just as an empty key does. A match unlocks the door and orders it open in the
        // same call, before any frame runs.
        var door = _f.Door("D", DoorType.WoodDoor, new Vector3(-6f, 0, -6f), d => d.TheCode = "KEY_A");
        bool result = door.TestOpenLock(key, true, null);
        Assert.Equal(opens, result);
        Assert.Equal(!opens, door.Locked);
        Assert.Equal(opens, door.OpenOrder);
        if (message is not null) Assert.Equal(Dravik.DKUtils.Translate(message, false), _f.Message);
    }

    /// <summary>
    /// A card code is a group, a dot and a level. Against "OFFICE.2" the group must match and the
    /// level must be 2 or more, so "OFFICE.3" passes and "OFFICE.1" is told that it needs a higher
    /// level. Spaces and case are ignored, unlike with keys, so " office . 5" passes. Another
    /// group, a level that is not a number or a missing level gets the plain rejection.
    /// </summary>
    [Theory]
    [InlineData("OFFICE.2", true, null)]
    [InlineData("OFFICE.3", true, null)]
    [InlineData(" office . 5", true, null)]
    [InlineData("OFFICE.1", false, "CARDNEEDHIGHLEVEL")]
    [InlineData("LAB.3", false, "ACCESSREJECT")]
    [InlineData("OFFICE.two", false, "ACCESSREJECT")]
    [InlineData("OFFICE", false, "ACCESSREJECT")]
    public void A_card_of_the_doors_group_and_a_level_as_high_opens_the_card_door(string card, bool opens, string? message)
    {
        var door = _f.Door("D", DoorType.PassPrintDoor, new Vector3(-6f, 0, -6f), d =>
        {
            d.TheCode = "OFFICE.2";
            d.Locked = true;
        });
        Assert.Equal(opens, door.TestOpenLock(card, true, null));
        Assert.Equal(!opens, door.Locked);
        if (message is not null) Assert.Equal(Dravik.DKUtils.Translate(message, false), _f.Message);
    }

    [Fact]
    public void A_self_closing_card_door_shuts_two_seconds_after_opening_locks_itself_and_is_always_saved_locked()
    {
        var door = _f.Door("D", DoorType.PassPrintDoor, new Vector3(-6f, 0, -6f), d =>
        {
            d.TheCode = "OFFICE.2";
            d.Locked = true;
            d.PassAuto = true;
        });
        Assert.True(door.TestOpenLock("OFFICE.2", true, null));
        _f.RunUntilOpen(door, true);
        Assert.False(door.Locked);
        // The door is unlocked at this moment, yet its record says locked. A save made while it
        // stands open therefore brings it back locked.
        Assert.StartsWith("True|True", _f.M.AllOpenDoors.Single(d => d.ID == "Floor1_Lobby|D").CharGroup, StringComparison.Ordinal);
        // Stops just short of the two seconds, so a door that shuts too early fails here; the run
        // below then waits for the closing itself.
        _f.Host.RunSeconds(1.8f);
        Assert.True(door.isOpen, "it stands open for two seconds");
        _f.RunUntilOpen(door, false);
        Assert.True(door.Locked);
    }

    [Fact]
    public void A_right_code_on_a_broken_reader_locks_it_and_says_so()
    {
        var door = _f.Door("D", DoorType.PassPrintDoor, new Vector3(-6f, 0, -6f), d =>
        {
            d.TheCode = "OFFICE.2";
            d.Locked = true;
            d.OnError = true;
        });
        // The reader's error outranks a matching code: the call returns false and the message is
        // about the fault, not about the card.
        Assert.False(door.TestOpenLock("OFFICE.2", true, null));
        Assert.True(door.Locked);
        Assert.Equal(Dravik.DKUtils.Translate("DOORONERROR", false), _f.Message);
    }

    [Fact]
    public void A_door_record_holds_its_floor_name_and_four_flags_and_restores_the_door_from_them()
    {
        var door = _f.Door("D", DoorType.WoodDoor, new Vector3(-6f, 0, -6f), d =>
        {
            d.TheCode = "KEY_A";
            d.Locked = true;
        });
        var lift = _f.Door("Lift", DoorType.Elevator, new Vector3(-6f, 0, -3f));
        Assert.True(door.TestOpenLock("KEY_A", true, null));
        _f.RunUntilOpen(door, true);
        var line = _f.M.AllOpenDoors.Single(d => d.ID == "Floor1_Lobby|D");
        // Keep the text now, because the reset below rewrites CharGroup on this same record
        // object.
        var saved = line.CharGroup!;
        Assert.Equal("False|True|False|True", saved);

        // Back to the scene values, then the saved state as the loader hands it over.
        door.ResetTheDoor(0, ResLocked: false, ResOpen: false, ResError: false, doorHasOpen: false);
        // ResLocked was passed as false and the door is locked all the same: with 0 as the first
        // argument the door returns to the values it was built with and the flags do not decide
        // its state.
        Assert.True(door.Locked);
        Assert.False(door.hasOpen);
        Assert.False(door.isOpen);
        Assert.Equal("True|False|False|False", line.CharGroup);
        // "False|True|False|True" becomes not locked, open, no error, has been opened, which is
        // the argument order of ResetTheDoor.
        var flags = saved.Split('|').Select(bool.Parse).ToArray();
        door.ResetTheDoor(1, flags[0], flags[1], flags[2], flags[3]);
        // No frames run between the restore and these checks, so a loaded door stands at its end
        // position at once and does not swing there.
        Assert.True(door.isOpen);
        Assert.False(door.Locked);
        Assert.Equal(-90f, NormalAngle(_f.Leaf(door).LocalEulerAngles.Y), 1);

        // Passes the open flag as true, as a record of an open lift would; this kind does not
        // honour it.
        lift.ResetTheDoor(1, ResLocked: false, ResOpen: true, ResError: false, doorHasOpen: true);
        Assert.False(lift.isOpen, "a lift door saved open comes back shut");

        // A locked door never opened shows its sign after loading; once opened it stays hidden.
        door.ResetTheDoor(1, ResLocked: true, ResOpen: false, ResError: false, doorHasOpen: false);
        Assert.True(door.Transform.Find("ITEM_POINT")!.GameObject.ActiveSelf);
        door.ResetTheDoor(1, ResLocked: true, ResOpen: false, ResError: false, doorHasOpen: true);
        Assert.False(door.Transform.Find("ITEM_POINT")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Follow_ups_run_once_when_the_door_opens_showing_objects_and_opening_the_door_of_the_same_room()
    {
        var inner = _f.Door("Inner", DoorType.WoodDoor, new Vector3(-3f, 0, -6f), d => d.Locked = true);
        var lamp = new GameObject("AlarmLamp");
        lamp.Transform.SetParent(_f.Lobby, false);
        lamp.SetActive(false);
        var outer = _f.Door("Outer", DoorType.WoodDoor, new Vector3(-6f, 0, -6f), d =>
        {
            d.afterDone = AfterDone.Open;
            // The two actions cover both sorts of target: a plain object to be shown, and a door.
            // For the door, Unlock does more than clear the lock, since a door in the same room is
            // also ordered open, as checked below.
            d.AfterDoneObject = new[]
            {
                new StoryTriggerAction(-1, lamp.Transform, null, null, false, MissionEvent.ActiveObject),
                new StoryTriggerAction(-1, inner.Transform, null, null, false, MissionEvent.Unlock),
            };
        });

        _f.Open(outer);
        _f.RunUntilOpen(outer, true);
        Assert.True(lamp.ActiveSelf);
        Assert.Contains(_f.M.GameObjectStory, r => r.TransformObject == lamp.Transform && r.isActive);
        Assert.True(inner.OpenOrder, "the locked door of the same room is opened");
        Assert.False(inner.Locked);
        Assert.True(outer.HasCallAfter);

        // Hide the lamp by hand and go through a full close and open. The lamp staying dark shows
        // that HasCallAfter stops the actions from running a second time.
        lamp.SetActive(false);
        _f.Close(outer);
        _f.RunUntilOpen(outer, false);
        _f.Open(outer);
        _f.RunUntilOpen(outer, true);
        Assert.False(lamp.ActiveSelf);
    }

    [Fact]
    public void A_door_with_a_document_to_complete_marks_it_when_its_condition_holds()
    {
        var door = _f.Door("D", DoorType.WoodDoor, new Vector3(-6f, 0, -6f), d =>
        {
            d.TheCode = "KEY_A";
            d.fileComplete = "DOC_MEETINGMEMO";
            d.afterDoor = AfterDone.Unlocked;
        });
        // The bag already holds the note of the opening, seen before play began.
        var memo = new DualLanguage("DOC_MEETINGMEMO", "DK01", null, 0f, 0);
        _f.Player.Control.FilesOnBag.Add(memo);
        // The door is still locked, so its Unlocked condition does not hold and the document stays
        // at 0. The same check made as part of a successful TestOpenLock then raises it to 2.
        door.CheckAfterDoor();
        Assert.Equal(0f, memo.FloatTime);
        Assert.True(door.TestOpenLock("KEY_A", true, null));
        Assert.Equal(2f, memo.FloatTime);
    }
}
