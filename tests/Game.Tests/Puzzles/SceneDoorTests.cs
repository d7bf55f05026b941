/*
 * Checks the doors that stand in the office floors and the car park against tables of kind, lock
 * state and accepted keys. Door finds one by floor and name, TestOpenLock gives the lock's answer
 * at once, and the fixture's RunUntilOpen then advances the host until the door has opened or
 * shut. xUnit makes a new instance, and with it a new DoorFixture, for each test and each table
 * row, so a door unlocked in one row is locked again in the next. CarParkDoorTests works apart
 * from this, loading its own scene through ShippedContent.
 */
using System.Numerics;
using Dravik;
using Dravik.GameKey;
using Dravik.Player;
using Engine;
using Game.Tests.Content;
using Game.Tests.Flow;
using Game.Tests.Flow.World;
using Game.Tests.Fixtures;

namespace Game.Tests.Puzzles;

/// <summary>The doors the shipped scenes place: one of every kind the game uses in the office, the car park's,
/// each with its button's point, its sign and its name plate, and each opened by its own key, card or code.</summary>
public sealed class SceneDoorTests : IDisposable
{
    private readonly DoorFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A floor name without a match makes First throw, and a wrong door name fails on the null
    /// transform, so a renamed door shows up as an exception and not as a failed assertion.
    /// </summary>
    private GameKeyManager Door(string floor, string name) =>
        _f.M.GameFloors.First(f => f.SceneFloor!.Name == floor).SceneFloor!.Find("ALL_DOORS/" + name)!.GameObject.GetComponent<GameKeyManager>()!;

    /// <summary>
    /// Each row gives the floor, the door's name under ALL_DOORS, its kind and whether it starts
    /// locked. The rows are written by hand, so a door added to a floor is not checked by the
    /// theory until a row names it.
    /// </summary>
    public static readonly TheoryData<string, string, DoorType, bool> OfficeDoors = new()
    {
        { "Floor1_Lobby", "SecurityDoor", DoorType.WoodDoor, true },
        { "Floor1_Lobby", "SecurityLocker", DoorType.TurningKey, true },
        { "Floor1_Lobby", "StairDoor", DoorType.DoubleDoor, false },
        { "Floor1_Lobby", "ElevatorDoor", DoorType.Elevator, false },
        { "Floor2_Office", "MeetingDoor", DoorType.NumberPanel, true },
        { "Floor2_Office", "ManagerDoor", DoorType.PassPrintDoor, true },
        { "Floor2_Office", "StairDoor", DoorType.ElectricAutomatic, false },
        { "Floor2_Office", "ElevatorDoor", DoorType.Elevator, false },
        { "Floor3_Upper", "ServerDoor", DoorType.PassPrintDoor, true },
        { "Floor3_Upper", "BreakDoor", DoorType.PassPrintDoor, true },
        { "Floor3_Upper", "StorageDoor", DoorType.PassLockNumber, true },
        { "Floor3_Upper", "StairDoor", DoorType.WoodDoor, false },
        { "Floor3_Upper", "ServerSocket", DoorType.CardInjectorCode, true },
        { "Floor3_Upper", "ElevatorDoor", DoorType.Elevator, false },
    };

    [Theory]
    [MemberData(nameof(OfficeDoors))]
    public void Every_office_door_has_its_kind_its_button_point_its_sign_and_a_name_plate(string floor, string name, DoorType kind, bool locked)
    {
        var door = Door(floor, name);
        Assert.Equal(kind, door.doorType);
        Assert.Equal(locked, door.Locked);
        Assert.True(door.RecordableName());
        var point = door.Transform.Find("KeyPoint");
        Assert.NotNull(point);
        Assert.True(point!.ChildCount > 0, "the name plate needs an anchor under the key point");
        Assert.NotNull(door.Transform.Find("ITEM_POINT"));
        // The plate must have text and must differ from its own key, so a key that comes back
        // untranslated fails.
        var plate = DKUtils.Translate(door.NamePlate, false);
        Assert.False(string.IsNullOrEmpty(plate));
        Assert.NotEqual(door.NamePlate, plate);
        Assert.NotNull(door.GetComponent<BoxCollider>());
    }

    /// <summary>
    /// Each row gives the floor, the door, what is offered, whether it opens and the key of the
    /// expected message; a null message is not checked. The cards show two kinds of refusal:
    /// OFFICE.1 at the manager's door, which takes OFFICE.2, is told it needs a higher level, while
    /// LAB.3 at the break room's OFFICE.1 door is rejected outright.
    /// </summary>
    public static readonly TheoryData<string, string, string, bool, string?> Locks = new()
    {
        { "Floor1_Lobby", "SecurityDoor", "KEY_SECURITY", true, null },
        { "Floor1_Lobby", "SecurityDoor", "KEY_CARPARK", false, "KEYNOTMATCH" },
        { "Floor2_Office", "MeetingDoor", "4711", true, null },
        { "Floor2_Office", "MeetingDoor", "4712", false, "KEYNOTMATCH" },
        { "Floor3_Upper", "BreakDoor", "OFFICE.1", true, null },
        { "Floor3_Upper", "BreakDoor", "LAB.3", false, "ACCESSREJECT" },
        { "Floor2_Office", "ManagerDoor", "OFFICE.1", false, "CARDNEEDHIGHLEVEL" },
        { "Floor2_Office", "ManagerDoor", "OFFICE.2", true, null },
        { "Floor3_Upper", "ServerDoor", "OFFICE.2", false, "CARDNEEDHIGHLEVEL" },
        { "Floor3_Upper", "ServerDoor", "OFFICE.3", true, null },
        { "Floor1_Lobby", "SecurityLocker", "518", true, null },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Each_lock_takes_its_own_key_card_or_code_and_refuses_others(string floor, string name, string code, bool opens, string? message)
    {
        var door = Door(floor, name);
        Assert.Equal(opens, door.TestOpenLock(code, true, null));
        // Every door in the table starts locked, so Locked must be the opposite of the answer: the
        // right key unlocks, and a wrong one must leave the lock as it was.
        Assert.Equal(!opens, door.Locked);
        if (message != null) Assert.Equal(DKUtils.Translate(message, false), _f.Message);
        if (opens) _f.RunUntilOpen(door, true);
    }

    [Fact]
    public void Every_card_door_of_the_office_has_its_card_lying_on_one_of_the_floors()
    {
        // The fields of a row are split at the ◊ sign: field 1 holds the place, field 2 the item's
        // kind and field 4 the card's code. Rows with fewer than five fields are passed over, and
        // only places beginning with "DKOffice." count, so a card lying in another scene does not
        // help.
        var cards = File.ReadAllLines(Path.Combine(Engine.ContentPaths.FindShipped()!, "Files", "DataSceneItem.txt"))
            .Select(l => l.Split('◊'))
            .Where(f => f.Length > 4 && f[1].StartsWith("DKOffice.", StringComparison.Ordinal) && f[2] == "AccessCard")
            .Select(f => f[4])
            .ToHashSet();
        var all = _f.M.GameFloors.SelectMany(f => f.SceneFloor!.Find("ALL_DOORS")!.Children)
            .Select(t => t.GameObject.GetComponent<GameKeyManager>())
            .Where(d => d != null)
            .ToList();
        // A card socket writes the code after the last "|" of its own into the blank card put in.
        foreach (var socket in all.Where(d => d!.doorType == DoorType.CardInjectorCode))
            cards.Add(socket!.TheCode!.Split('|')[^1]);
        // The count guards the loop below, which would pass without checking anything if the list
        // were empty. The three are the manager's, the server room's and the break room's doors.
        var doors = all.Where(d => d!.doorType == DoorType.PassPrintDoor && d.Locked).ToList();
        Assert.Equal(3, doors.Count);
        // The code is compared as exact text, so a card of another level does not count as the
        // door's own.
        foreach (var door in doors) Assert.True(cards.Contains(door!.TheCode!), $"{door.Name} opens with {door.TheCode}, which no floor holds");
    }

    [Fact]
    public void The_wheel_lock_answers_with_its_three_numbers_and_the_socket_takes_only_a_blank_card()
    {
        var storage = Door("Floor3_Upper", "StorageDoor");
        Assert.Equal("372", storage.TheCode!.Split('|')[1]);
        var socket = Door("Floor3_Upper", "ServerSocket");
        // A finished card is refused even though OFFICE.3 opens the server room's door; the socket
        // wants the blank card's code.
        Assert.False(socket.TestOpenLock("OFFICE.3", true, null));
        Assert.True(socket.TestOpenLock("UNGENERATECARD", true, null));
    }

    [Theory]
    [InlineData("Floor1_Lobby", "StairDoor")]
    [InlineData("Floor2_Office", "StairDoor")]
    [InlineData("Floor3_Upper", "StairDoor")]
    public void A_plain_door_opens_without_a_key_ignores_a_second_order_while_moving_and_closes(string floor, string name)
    {
        var door = Door(floor, name);
        // The stairwell doors stand open in the scene: shut first.
        door.OpentheDoor(OpenIt: false, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        _f.Host.RunFrames(1);
        // An unlocked door refuses any key held out to it and opens only when the code is null.
        Assert.False(door.TestOpenLock("SOMEKEY", true, null));
        Assert.True(door.TestOpenLock(null, true, null));
        _f.Host.RunFrames(10);
        // Position and angles are added into one vector so that the same check sees a leaf that
        // slides and a leaf that swings, as the three stair doors are of different kinds.
        var moving = door.DoorObject[0]!.LocalPosition + door.DoorObject[0]!.LocalEulerAngles;
        // The second order, given while the leaf still moves, is accepted but must leave OpenOrder
        // true; if it worked as a toggle, the door would turn back and RunUntilOpen would fail.
        Assert.True(door.TestOpenLock(null, true, null));
        Assert.True(door.OpenOrder);
        _f.RunUntilOpen(door, true);
        Assert.NotEqual(moving, door.DoorObject[0]!.LocalPosition + door.DoorObject[0]!.LocalEulerAngles);
        Assert.True(door.TestOpenLock(null, false, null));
        _f.RunUntilOpen(door, false);
    }

    [Fact]
    public void The_elevator_door_slides_open_for_a_player_or_a_follower_and_shuts_when_they_leave()
    {
        var door = Door("Floor1_Lobby", "ElevatorDoor");
        var left = door.DoorObject[0]!;
        var shut = left.LocalPosition;
        // Nobody calls TestOpenLock in this test: standing 0.9 units in front of the door is what
        // opens it, and walking away is what shuts it.
        var front = door.Transform.Position + new Vector3(0, 0, -0.9f);
        _f.Player.Transform.Position = front;
        _f.Host.RunFrames(3);
        _f.RunUntilOpen(door, true, 3f);
        Assert.True(Vector3.Distance(left.LocalPosition, shut) > 0.6f, "the left leaf slid into the wall");
        _f.Player.Transform.Position = front + new Vector3(6f, 0, -4f);
        _f.RunUntilOpen(door, false, 3f);
        Assert.True(Vector3.Distance(left.LocalPosition, shut) < 0.01f);

        // A survivor walking up alone opens it too; by its prerequisite a door never opened keeps it shut.
        var npcObject = _f.M.PlayerLoader!.LoadCharacterAssets("SRV01", null, true, front + new Vector3(4f, 0, 0), Vector3.Zero, _f.Lobby, 100f, 2.5f, -1,
            null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        var npc = npcObject.GetComponent<NPCBehaviour>()!;
        _f.Host.RunFrames(3);
        var gate = Door("Floor1_Lobby", "SecurityDoor");
        // DoorOpen names the doors that must have been opened before this one reacts. The security
        // door's hasOpen is still false, so a whole second in front of the elevator must not open
        // it.
        door.DoorOpen = new GameKeyManager?[] { gate };
        npc.Transform.Position = front;
        _f.Host.RunSeconds(1f);
        Assert.False(door.OpenOrder, "the prerequisite was never opened");
        // The follower steps away and comes back after hasOpen is set, so that the door meets a
        // fresh approach under the new state.
        npc.Transform.Position = front + new Vector3(4f, 0, 0);
        _f.Host.RunFrames(3);
        gate.hasOpen = true;
        npc.Transform.Position = front;
        _f.RunUntilOpen(door, true, 3f);
    }

    [Fact]
    public void A_door_whose_name_has_a_bar_keeps_no_record_and_says_why()
    {
        var clean = Door("Floor1_Lobby", "StairDoor");
        var barred = _f.Door("Vault|Res", DoorType.WoodDoor, new Vector3(-6f, 0, -6f));
        Assert.False(barred.RecordableName());
        Assert.True(_f.G.Engine.Log.Contains("Vault|Res"));
        // The list is emptied first so that Assert.Single counts only what the two calls below
        // add: nothing for the barred door and one record for the clean one. A record's ID is
        // floor and door joined by a bar, as in "Floor1_Lobby|StairDoor", so a bar inside the name
        // would read as a further part.
        _f.M.AllOpenDoors.Clear();
        barred.ListingToGameDoor();
        clean.ListingToGameDoor();
        var record = Assert.Single(_f.M.AllOpenDoors);
        Assert.Equal("Floor1_Lobby|StairDoor", record.ID);
    }
}

/// <summary>The car park's doors.</summary>
public sealed class CarParkDoorTests : IDisposable
{
    private readonly ShippedContent _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void Both_decks_have_their_elevator_doors_and_a_door_to_the_stairs_and_no_door_name_has_a_bar()
    {
        _c.Host.LoadScene("CarPark");
        _c.Host.RunFrames(5);
        var root = GameObject.Find("CarPark")!.Transform;
        // Lists the complete set of door kinds for each deck, so an extra door fails the test just
        // as a missing one does.
        var expected = new Dictionary<string, DoorType[]>
        {
            ["CarPark_P1"] = new[] { DoorType.Elevator, DoorType.WoodDoor },
            ["CarPark_P2"] = new[] { DoorType.Elevator, DoorType.ElectricAutomatic },
        };
        foreach (var (deck, kinds) in expected)
        {
            var doors = root.Find(deck + "/ALL_DOORS")!.Children.Select(c => c.GameObject.GetComponent<GameKeyManager>()).Where(d => d != null).ToList();
            // Both sides are sorted because the order of the children under ALL_DOORS does not
            // matter; repeated kinds still count, since whole sequences are compared.
            Assert.Equal(kinds.OrderBy(k => k), doors.Select(d => d!.doorType).OrderBy(k => k));
            Assert.All(doors, d =>
            {
                Assert.True(d!.RecordableName());
                Assert.NotNull(d.Transform.Find("KeyPoint"));
                Assert.NotNull(d.Transform.Find("ITEM_POINT"));
            });
        }
    }
}
