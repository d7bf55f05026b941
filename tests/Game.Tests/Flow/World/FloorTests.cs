/*
 * Exercises the floor selector, the passages between floors, and what a floor change does to
 * followers, props, the map and the character registry. The helpers wrap the manager's one
 * selector entry point, ElevatorIndicatorButton, whose flags tell touching a point, stepping up or
 * down, and going apart. A passage is started by a call and finishes over later frames, so tests
 * start one, run the host until the floor index changes or the screen is bright, and then check.
 * The scene host and a player created in the lobby are shared by the helpers and made anew for
 * each test.
 */
using System.Numerics;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.World;

/// <summary>The floor selector and the floor change on the shipped office.</summary>
public sealed class FloorTests : IDisposable
{
    private readonly GameSceneHost _g = new();
    private readonly TestPlayer _player;

    public FloorTests()
    {
        // The host is built by its field initializer before this body runs, so the manager is
        // ready for use here. The fixed seed makes random draws after this point repeatable.
        _g.Engine.Random.Reseed(7);
        _player = TestPlayer.Create(M, new Vector3(-10.2f, 0, 1.5f));
    }

    public void Dispose() => _g.Dispose();

    private GameManager M => _g.Manager;

    private Transform Floor(int i) => M.GameFloors[i].SceneFloor!;

    private string Lcd => M.ElevatorIndicator!.Transform.Find("LCD/Text")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Stands for the player entering a point's volume: the third flag marks a touch and the fourth
    /// says entering, not leaving. The point is looked up under the given floor, which need not be
    /// the current one. The -1 means that no floor is named outright.
    /// </summary>
    private void Touch(int floor, string point) => M.ElevatorIndicatorButton(false, false, true, true, Floor(floor).Find(point), -1);

    /// <summary>
    /// Up and Down differ in the first flag alone; with the others false, the call just steps the
    /// selector.
    /// </summary>
    private void Up() => M.ElevatorIndicatorButton(true, false, false, false, null, -1);

    private void Down() => M.ElevatorIndicatorButton(false, false, false, false, null, -1);

    /// <summary>
    /// Goes to the destination the selector stands on. With a floor index in place of the -1, the
    /// same call is a manual change to that floor.
    /// </summary>
    private void Go() => M.ElevatorIndicatorButton(false, true, false, false, null, -1);

    private bool Fading => M.ImgFadeScreen!.GameObject.ActiveSelf;

    /// <summary>
    /// Both conditions are needed: the index changes while the screen is still dark, and before the
    /// passage starts the screen is bright on the old floor.
    /// </summary>
    private void RunUntilBright(int floor) =>
        _g.Host.RunUntil(() => M.CurrentFloorIndex == floor && !Fading, 8f, $"floor {floor} is reached and the screen is bright");

    [Fact]
    public void The_selector_steps_round_its_destinations_both_ways_and_a_single_one_stays()
    {
        Touch(0, "ALL_DOORS/ElevatorDoor/ElevatorPoint");
        Assert.True(M.ElevatorIndicator!.ActiveSelf);
        var seen = new List<string> { Lcd };
        Up();
        seen.Add(Lcd);
        Up();
        seen.Add(Lcd);
        Down();
        seen.Add(Lcd);
        Down();
        seen.Add(Lcd);
        // The elevator point leads to floors 1 and 2. Up from 1 gives 2, and up again wraps to 1;
        // down from 1 wraps to 2, and down again gives 1.
        Assert.Equal(new[] { "1", "2", "1", "2", "1" }, seen);

        Touch(0, "TRANSPORT/CarParkPoint");
        Up();
        Assert.Equal("0", Lcd);
        Down();
        Assert.Equal("0", Lcd);

        // Leaving the volume hides the panel; touching a point of another floor does nothing.
        M.ElevatorIndicatorButton(false, false, true, false, null, -1);
        Assert.False(M.ElevatorIndicator.ActiveSelf);
        Touch(1, "ALL_DOORS/ElevatorDoor/ElevatorPoint");
        Assert.False(M.ElevatorIndicator.ActiveSelf);
    }

    [Fact]
    public void A_locked_door_among_the_destination_floors_rules_refuses_go_and_a_refused_passage_gives_control_back()
    {
        var door = new GameObject("SecurityGate");
        var key = door.AddComponent<GameKeyManager>();
        key.Locked = true;
        // The gate is hung on the rules of floor 1, the destination, so it bears on any way there:
        // the elevator first and the stairs after it.
        M.GameFloors[1].RuleOfTheDoor = new[] { new PosAndDoors(door.Transform, true, Array.Empty<Transform>()) };

        Touch(0, "ALL_DOORS/ElevatorDoor/ElevatorPoint");
        Go();
        // A refusal gives no event to wait for, so time is allowed to pass before the test checks
        // that nothing has moved.
        _g.Host.RunSeconds(1.5f);
        Assert.Equal(0, M.CurrentFloorIndex);
        Assert.False(Fading, "no fade starts");

        // The stairs up lead to the same floor: the passage freezes the player for its fade ("False"), and
        // since go is refused the freeze is lifted again at once.
        Touch(0, "TRANSPORT/StairUpPoint");
        Assert.True(_player.Control.MayToMove, "a refused passage does not leave the player frozen");

        // Locked is still true here; being open is enough for the door to let the passage run.
        key.isOpen = true;
        Touch(0, "TRANSPORT/StairUpPoint");
        Assert.False(_player.Control.MayToMove, "an open door lets the passage run; the player waits for its fade");
        RunUntilBright(1);
        Assert.True(_player.Control.MayToMove);
    }

    [Fact]
    public void An_elevator_door_that_will_not_pass_holds_the_next_passage_and_an_open_one_closes_behind()
    {
        // The scene's own elevator door.
        var door = Floor(0).Find("ALL_DOORS/ElevatorDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        Assert.Equal(DoorType.Elevator, door.doorType);

        Touch(0, "ALL_DOORS/ElevatorDoor/ElevatorPoint");
        // The lift's door opens after its chime, two seconds on.
        _g.Host.RunUntil(() => door.isOpen, 3f, "touching the point opens the elevator door");
        // The manager remembers the elevator door as the last one used. The rest of the test rests
        // on this, because the stairs taken later have no part in that door.
        Assert.Same(door, M.LastDoorKey);
        M.ElevatorIndicatorButton(false, false, true, false, null, -1);

        // Closed and locked, the remembered door now refuses a passage that starts at the stairs,
        // and the player must get control back.
        door.isOpen = false;
        door.Locked = true;
        Touch(0, "TRANSPORT/StairUpPoint");
        _g.Host.RunSeconds(1.2f);
        Assert.Equal(0, M.CurrentFloorIndex);
        Assert.True(_player.Control.MayToMove);

        door.Locked = false;
        door.isOpen = true;
        Touch(0, "TRANSPORT/StairUpPoint");
        // The leaves slide shut in under half a second.
        _g.Host.RunUntil(() => !door.isOpen, 0.6f, "the elevator door used last closes");
        // The slower fade: half speed, two seconds to dark.
        _g.Host.RunSeconds(1.0f);
        // At most 0.6 s for the door and 1.0 s more have gone by, 1.6 s in all. That is short of
        // the 2 s to full darkness, so the floor must not have changed yet.
        Assert.Equal(0, M.CurrentFloorIndex);
        RunUntilBright(1);
    }

    [Fact]
    public void A_floor_change_takes_the_followers_next_to_the_player_and_in_the_elevator_and_leaves_the_others()
    {
        _player.Transform.Position = new Vector3(-10.2f, 0, 4f);
        // The three followers mark the edges of the rule: near stands exactly 2 m away and comes
        // along, far stands 2.01 m away and stays. Riding is about 6.2 m away and comes because it
        // is flagged as in the elevator.
        var near = Follower("Near", _player.Transform.Position + new Vector3(2f, 0, 0));
        var far = Follower("Far", _player.Transform.Position + new Vector3(0, 0, -2.01f));
        var riding = Follower("Riding", _player.Transform.Position + new Vector3(-1.5f, 0, -6f));
        riding.isOnElevator = true;
        _player.Control.Follower.AddRange(new[] { near, far, riding });

        Touch(0, "ALL_DOORS/ElevatorDoor/ElevatorPoint");
        // The selector opens on floor 1, so one step up makes floor 2 the destination.
        Up();
        Go();
        RunUntilBright(2);

        var top = Floor(2);
        var arrival = top.Find("STARTPOINT/ArrivalElevator")!;
        foreach (var moved in new[] { near, riding })
        {
            Assert.Same(top.Find("ALL_PLAYER"), moved.Transform.Parent);
            Assert.Same(top, moved.GetComponent<Player_RagdollManager>()!.BaseFloor);
            Assert.False(moved.isOnChangerFloor || moved.isOnElevator);
            // In the marker's local space its footprint runs from -0.5 to 0.5 on X and Z, whatever
            // its size or turn. The extra 0.0001 allows for rounding.
            var local = arrival.InverseTransformPoint(moved.Transform.Position);
            Assert.True(MathF.Abs(local.X) <= 0.5001f && MathF.Abs(local.Z) <= 0.5001f, $"{moved.Name} stands in the arrival area");
            Assert.Equal(_player.Transform.EulerAngles.Y, moved.Transform.EulerAngles.Y, 2);
        }
        // Set down clear of each other and of the player, not in one another's bodies.
        var standing = new[] { _player.Transform.Position, near.Transform.Position, riding.Transform.Position };
        // Compares each pair once, three pairs for three bodies, by distance on the ground alone.
        for (int i = 0; i < standing.Length; i++)
            for (int j = i + 1; j < standing.Length; j++)
                Assert.True(Vector3.Distance(standing[i] with { Y = 0 }, standing[j] with { Y = 0 }) >= 0.75f, $"bodies {i} and {j} stand apart");
        Assert.Same(Floor(0).Find("ALL_PLAYER"), far.Transform.Parent);
        Assert.Equal(0f, far.Transform.Position.Y, 3);
        Assert.Equal(arrival.EulerAngles.Y, _player.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Builds a bare follower on the lobby floor. The world position is set after parenting, so the
    /// given spot holds whatever the parent's own pose is, and role and floor are filled in before
    /// the NPC component is added. The caller still has to put it in the player's follower list.
    /// </summary>
    private NPCBehaviour Follower(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Floor(0).Find("ALL_PLAYER"), false);
        go.Transform.Position = at;
        var body = go.AddComponent<Player_RagdollManager>();
        body.myRole = CharacterRole.SupportCharacter;
        body.BaseFloor = Floor(0);
        return go.AddComponent<NPCBehaviour>();
    }

    [Fact]
    public void A_manual_change_keeps_the_players_local_pose_shows_the_floor_name_for_three_seconds_and_puts_loose_props_back()
    {
        var prop = Floor(1).Find("ALL_RIGID/PaperBox01")!;
        // The resting pose is noted before the first visit, as the later check compares the prop
        // with where the scene put it.
        var start = prop.Position;
        var startYaw = prop.EulerAngles.Y;
        _player.Transform.LocalPosition = new Vector3(3f, 0, -2f);
        _player.Transform.LocalRotation = MathX.Euler(0, 40f, 0);

        M.ElevatorIndicatorButton(false, true, false, false, null, 1);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == 1, 4f, "the manual change happens");
        // Knock the prop about after the change; the next arrival on this floor puts it back.
        prop.Position = start + new Vector3(1.5f, 0.3f, -0.7f);
        prop.EulerAngles = new Vector3(20f, 100f, 0);

        Assert.Same(Floor(1).Find("ALL_PLAYER"), _player.Transform.Parent);
        // The run stops in the frame in which the index changes, so the player has had no time to
        // walk off the pose carried over.
        Assert.Equal(new Vector3(3f, 0, -2f), _player.Transform.LocalPosition);
        Assert.Equal(40f, _player.Transform.LocalEulerAngles.Y, 2);
        var line = M.DialogText!.GetComponentInChildren<Text>(true)!;
        Assert.True(M.DialogText.ActiveSelf);
        Assert.Equal("Floor 2 - Offices", line.Value);
        _g.Host.RunSeconds(2.8f);
        Assert.True(M.DialogText.ActiveSelf, "still shown before 3 s");
        Assert.Equal(1f, line.Color.A, 3);
        // After its 3 s the line fades out, which takes about a second.
        _g.Host.RunSeconds(0.5f);
        Assert.True(line.Color.A < 1f, "fading after 3 s");
        _g.Host.RunSeconds(1.5f);
        // The waits add up to 4.8 s since the change: 2.8 s fully shown, 3.3 s already fading, and
        // now past the 3 s of display and the second or so of fade.
        Assert.False(M.DialogText.ActiveSelf, "gone once faded");

        // The prop is put back on arrival, so the player has to leave the floor and come again for
        // it to happen.
        M.ElevatorIndicatorButton(false, true, false, false, null, 0);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == 0 && !Fading, 6f, "back in the lobby");
        M.ElevatorIndicatorButton(false, true, false, false, null, 1);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == 1, 6f, "on the offices again");
        Assert.True(Vector3.Distance(start, prop.Position) < 0.01f, $"the prop is back at {start} (at {prop.Position})");
        Assert.Equal(startYaw, prop.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_map_shows_the_current_floors_page_and_picture_and_door_marks_turn_green_or_red()
    {
        // Each floor's page bears the floor's name with _MAP added, and the door marks below it
        // bear the names of the doors.
        var pages = M.MainMap!.Transform.Find("DOORS_MAP")!;
        Assert.True(pages.Find("Floor1_Lobby_MAP")!.GameObject.ActiveSelf);
        Assert.False(pages.Find("Floor2_Office_MAP")!.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(240, 160), ((RectTransform)M.MainMap.Transform).SizeDelta);
        Assert.NotNull(M.MainMap.GetComponent<Image>()!.Sprite);

        M.ElevatorIndicatorButton(false, true, false, false, null, 2);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == 2, 4f, "on the top floor");
        Assert.True(pages.Find("Floor3_Upper_MAP")!.GameObject.ActiveSelf);
        Assert.False(pages.Find("Floor1_Lobby_MAP")!.GameObject.ActiveSelf);

        var mark = pages.Find("Floor3_Upper_MAP/ElevatorDoor")!.GameObject;
        M.OpenDoorsMap(true, "ElevatorDoor", "Floor3_Upper");
        Assert.Equal(new Color(0, 1, 0, 1), mark.GetComponent<Image>()!.Color);
        M.OpenDoorsMap(false, "ElevatorDoor", "Floor3_Upper");
        Assert.Equal(new Color(1, 0, 0, 1), mark.GetComponent<Image>()!.Color);
        // A door without a mark must be passed over quietly. No check follows, since an exception
        // here would fail the test.
        M.OpenDoorsMap(true, "NoSuchDoor", "Floor3_Upper");
    }

    [Fact]
    public void A_passage_whose_arrival_is_missing_and_whose_text_names_no_scene_fades_back_and_frees_the_player()
    {
        var stairs = M.GameFloors[0].Transport!.First(t => t.TransformPoint!.Name == "StairUpPoint");
        // With its arrival object gone the passage has no spot to lead to, and the destination's
        // text is then tried as the name of a scene.
        stairs.DestinationPoint![0].PartObject = null;
        Touch(0, "TRANSPORT/StairUpPoint");
        _g.Host.RunUntil(() => _g.Engine.Log.Contains("names no scene"), 4f, "the passage is refused");
        _g.Host.RunUntil(() => !Fading, 4f, "the screen is bright again");
        Assert.Equal("DKOffice", _g.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, M.CurrentFloorIndex);
        Assert.True(_player.Control.MayToMove);
        // The key would be left behind by a change of scene that had begun, so its absence shows
        // that the refusal came first.
        Assert.False(Prefs.HasKey("DATA_CHANGE_SCENE"));
    }

    [Fact]
    public void A_floor_change_registers_the_new_floors_spawned_zombies_with_dots_and_shows_friends_only_on_their_floor()
    {
        var point = M.PointPos[1].PosPoint![0];
        var zombie = new GameObject("z");
        zombie.Transform.SetParent(Floor(1).Find("ALL_PLAYER"), false);
        zombie.Transform.Position = Floor(1).Position + new Vector3(2f, 0, 1f);
        var body = zombie.AddComponent<Player_RagdollManager>();
        body.myRole = CharacterRole.Zombie;
        body.myID = "Zombie.042";
        body.BaseFloor = Floor(1);
        // The zombie goes into the spawn point's list by hand and is not registered, so its later
        // entry in AllPlayer must come from the floor change.
        point.Players!.Add(body);

        var friend = new GameObject("f").AddComponent<Player_RagdollManager>();
        friend.myRole = CharacterRole.SupportCharacter;
        friend.BaseFloor = Floor(1);
        var friendId = M.ListingPlayers(true, friend, "TEST", true, isOnMap: true, isOnPlayerList: true, isOnPos: false, isDestroyObject: false, null, null)!;
        // The friend stands on floor 1 while the player is in the lobby: it is registered and has
        // its id, but gets no dot yet.
        Assert.Null(M.MainMap!.Transform.Find(friendId));

        M.ElevatorIndicatorButton(false, true, false, false, null, 1);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == 1, 4f, "on the offices");
        _g.Host.RunFrames(1);
        Assert.Contains(M.AllPlayer, e => e.ThePlayer == body);
        var dot = (RectTransform)M.MainMap.Transform.Find("Zombie.042")!;
        // The zombie stands 2 m along X and 1 m along Z from its floor's origin; at 10 map units a
        // metre that makes (20, 10).
        Assert.Equal(new Vector2(20f, 10f), dot.AnchoredPosition);
        Assert.NotNull(M.MainMap.Transform.Find(friendId));

        M.ElevatorIndicatorButton(false, true, false, false, null, 0);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == 0, 4f, "back in the lobby");
        _g.Host.RunFrames(1);
        Assert.DoesNotContain(M.AllPlayer, e => e.ThePlayer == body);
        // Leaving the floor takes the zombie out of the registry but not out of its spawn point,
        // so a return can register it again. The friend keeps its registry entry and loses just
        // the dot.
        Assert.Contains(body, point.Players);
        Assert.Null(M.MainMap.Transform.Find("Zombie.042"));
        Assert.Null(M.MainMap.Transform.Find(friendId));
        Assert.Contains(M.AllPlayer, e => e.ThePlayer == friend);
    }
}
