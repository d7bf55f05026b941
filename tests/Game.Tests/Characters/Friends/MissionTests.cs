using System.Numerics;
using Dravik.Player;
using Engine;

namespace Game.Tests.Characters.Friends;

/// <summary>A survivor's own missions started by the player walking up to it or by a target zone, the zones
/// it notices, and the climb events with their holds.</summary>
public sealed class MissionTests : IDisposable
{
    private readonly FriendHost _f = new();
    private readonly NPCBehaviour _npc;

    public MissionTests()
    {
        _npc = _f.Survivor("SRV02", new Vector3(0, 0, 4f));
        // It stands facing the player's start spot.
        _npc.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(FriendHost.Flat(_f.Control.Transform.Position - _npc.Transform.Position)));
        _npc.FollowCommand(3, null, null, myCommand.Free, null);
    }

    public void Dispose() => _f.Dispose();

    // Conversation mode hides the playing display.
    private bool InConversation => !_f.P.Display.Find("MainCanvas")!.GameObject.ActiveSelf;

    private string FloorText => _f.M.SceneID + "." + _f.Floor.Name;

    private static GameStory Story(string id, string? scene, EnterSceneMission enter, string? desc = null, bool talk = true, bool complete = false) =>
        new(id, "SRV02", scene, false, false, enter, desc, complete,
            talk ? new List<DualLanguage> { new("TALK_" + id, "Hello", "Halo", 0, 0) } : null,
            null, null, null, null, null, null, null);

    /// <summary>Walks the player up to the survivor, facing it, from <paramref name="side"/> of it.</summary>
    private void WalkUp(Vector3 side)
    {
        var at = _npc.Transform.Position + side;
        _f.Place(at);
        _f.Control.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(FriendHost.Flat(_npc.Transform.Position - at)));
        _f.P.Steps(3);
    }

    [Fact]
    public void The_talk_mission_starts_face_to_face_after_the_survivor_turns_to_the_player()
    {
        var story = Story("M_TALK", FloorText, EnterSceneMission.ByPeopleTalk);
        _npc.InitializeMission(new List<GameStory> { story });
        // A screen between them: the survivor cannot see the player, nothing starts.
        var screen = new GameObject("Screen");
        screen.Transform.Position = _npc.Transform.Position + _npc.Transform.Forward * 0.45f + new Vector3(0, 1.2f, 0);
        screen.Transform.Rotation = _npc.Transform.Rotation;
        screen.AddComponent<BoxCollider>()!.Size = new Vector3(1.2f, 2.4f, 0.04f);
        var sign = _npc.MyPowerIndicator!.Find("Sign")!.GameObject;
        sign.SetActive(true);
        WalkUp(_npc.Transform.Forward * 0.9f);
        Assert.Null(_npc.CurrentGameStory);
        Assert.False(InConversation);
        Assert.True(sign.ActiveSelf);

        _f.Place(_npc.Transform.Position + new Vector3(4f, 0, 0));
        GameObject.Destroy(screen);
        _f.P.Steps(3);
        // Face to face: the survivor, already turned to the player, starts the mission.
        WalkUp(_npc.Transform.Forward * 0.9f);
        Assert.True(InConversation, "the player is put into conversation mode");
        Assert.Null(_npc.CurrentGameStory);
        Assert.False(_npc.MyPowerIndicator!.Find("Sign")!.GameObject.ActiveSelf, "the mission ran");
        Assert.False(_npc.isAdjustRotation);
    }

    [Fact]
    public void A_player_standing_in_the_lobbys_save_zone_still_starts_a_talk_face_to_face()
    {
        // The save point's zone reaches from the crate by the west wall 1.2 m east; the survivor stands east of it,
        // facing west, and the player walks up to it from inside the zone.
        var zone = _f.Floor.Find("SAVE_POINT")!.GameObject.GetComponent<BoxCollider>()!;
        Assert.True(zone.IsTrigger);
        var at = new Vector3(-9.6f, _npc.Transform.Position.Y, 0.5f);
        _npc.Transform.Position = at;
        _npc.Transform.Rotation = MathX.LookRotation(-Vector3.UnitX);
        _f.P.Steps(2);
        var story = Story("M_ZONE", FloorText, EnterSceneMission.ByPeopleTalk);
        _npc.InitializeMission(new List<GameStory> { story });
        WalkUp(new Vector3(-0.9f, 0, 0));
        // The zone lies between their eyes: taken for a wall, it would hide the player.
        Assert.False(_npc.CheckFaceToFace(_f.Control.Transform), "the fixture puts the save zone between the two");
        for (int i = 0; i < 75 && !InConversation; i++) _f.P.Steps(1);
        Assert.True(InConversation, $"cmd={_npc.Commando} story={_npc.CurrentGameStory?.MissionID} d={_f.Distance(_npc)}");
        _f.P.Host.RunUntil(() => !InConversation, 4f, "the talk ends");
        Assert.True(story.MissionComplete);
    }

    [Fact]
    public void A_bare_mission_starts_at_once_and_the_first_open_mission_of_the_floor_is_taken()
    {
        var done = Story("M_DONE", FloorText, EnterSceneMission.ByPeopleTalk, complete: true);
        var elsewhere = Story("M_ELSEWHERE", "DKOffice.Floor9", EnterSceneMission.ByPeopleTalk);
        var first = Story("M_FIRST", FloorText, EnterSceneMission.ByPeopleTalk, talk: false);
        var second = Story("M_SECOND", FloorText, EnterSceneMission.ByPeopleTalk);
        _npc.InitializeMission(new List<GameStory> { done, elsewhere, first, second });

        Assert.True(_npc.CheckMyMission(isRunning: false, EnterSceneMission.ByPeopleTalk, null, isCheckAll: false));
        Assert.Same(first, _npc.CurrentGameStory);
        Assert.True(_npc.CheckIsStoryPass(false), "a mission with no content is bare");
        _npc.CurrentGameStory = null;

        var sign = _npc.MyPowerIndicator!.Find("Sign")!.GameObject;
        sign.SetActive(true);
        // Walked up to with the bare mission the only open one of the floor: still face to face, the player would
        // start a talk after it in the same step, as the story runner completes the bare one at once.
        _npc.InitializeMission(new List<GameStory> { done, elsewhere, first });
        WalkUp(_npc.Transform.Forward * 0.9f);
        Assert.Null(_npc.CurrentGameStory);
        Assert.False(sign.ActiveSelf, "the mission ran");
        Assert.False(InConversation, "a bare mission needs no conversation mode");
        Assert.False(_npc.isAdjustRotation);
        Assert.True(_npc.CheckMyMission(false, EnterSceneMission.None, null, isCheckAll: true));
    }

    [Fact]
    public void A_target_zone_makes_a_survivor_out_of_sight_wait_to_talk_until_the_player_comes_face_to_face()
    {
        var story = Story("M_WAIT", FloorText, EnterSceneMission.PlayerOnPosition, desc: "tp_reception ");
        _npc.InitializeMission(new List<GameStory> { story });
        _f.Control.SetFollower(1, _npc, null);
        _npc.FollowCommand(1, _f.Control, null, myCommand.Free, null);
        // The player far off and behind the survivor: it waits with its sign up.
        _f.Place(_npc.Transform.Position - _npc.Transform.Forward * 6f);
        _f.P.Steps(2);
        var zone = new GameObject("TP_Reception") { Tag = "TargetPoint" };
        zone.Transform.Position = _npc.Transform.Position;
        zone.AddComponent<BoxCollider>()!.IsTrigger = true;
        _f.P.Steps(3);
        Assert.Equal(myCommand.StopToTalk, _npc.Commando);
        Assert.Equal(myCommand.Follow, _npc.LastCommand);
        Assert.Same(story, _npc.CurrentGameStory);
        Assert.True(_npc.MyPowerIndicator!.Find("Sign")!.GameObject.ActiveSelf);

        WalkUp(_npc.Transform.Forward * 0.9f);
        // The talk, one short line, lasts about a second: it is watched as it starts and as it ends.
        for (int i = 0; i < 75 && !InConversation; i++) _f.P.Steps(1);
        Assert.True(InConversation, $"cmd={_npc.Commando} f2f={_npc.CheckFaceToFace(_f.Control.Transform)} story={_npc.CurrentGameStory?.MissionID} d={_f.Distance(_npc)}");
        _f.P.Host.RunUntil(() => !InConversation, 4f, "the talk ends");
        Assert.True(story.MissionComplete);
        Assert.Null(_npc.CurrentGameStory);
        Assert.NotEqual(myCommand.StopToTalk, _npc.Commando);
        Assert.False(_npc.MyPowerIndicator.Find("Sign")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Elevator_zones_are_noticed_and_fire_hurts_at_most_once_a_second()
    {
        var lift = new GameObject("LiftZone") { Tag = "Respawn" };
        lift.Transform.Position = _npc.Transform.Position;
        lift.AddComponent<BoxCollider>()!.IsTrigger = true;
        _f.P.Steps(2);
        Assert.True(_npc.isOnElevator);
        lift.Transform.Position += new Vector3(0, 0, 30f);
        _f.P.Steps(2);
        Assert.False(_npc.isOnElevator);

        var fire = new GameObject("Fire") { Tag = "FIRE" };
        fire.Transform.Position = _npc.Transform.Position;
        fire.AddComponent<BoxCollider>()!.IsTrigger = true;
        _f.P.Seconds(2.5f);
        // Ticks at about 0, 1 and 2 s: 15 health, never 5 a frame.
        Assert.InRange(_npc.Me!.Healty, 80f, 90f);
    }

    /// <summary>A climb spot: four body points, the enter point and three holds a side for hands and feet.</summary>
    private Transform ClimbSpot()
    {
        var spot = new GameObject("ClimbSpot").Transform;
        Transform Group(string name) => new GameObject(name) { Transform = { Parent = spot } }.Transform;
        var body = Group("Body");
        for (int i = 0; i < 4; i++) new GameObject("Body_" + i).Transform.SetParent(body);
        Group("BODY_ENTERPOINT");
        var hand = Group("Hand");
        var foot = Group("Foot");
        for (int i = 0; i < 3; i++)
            foreach (var side in new[] { "R", "L" })
            {
                new GameObject($"Hand{side}_{i}").Transform.SetParent(hand);
                new GameObject($"Foot{side}_{i}").Transform.SetParent(foot);
            }
        return spot;
    }

    [Fact]
    public void Body_events_walk_the_climb_path_to_its_enter_point()
    {
        var spot = ClimbSpot();
        _npc.SpotPoint = spot;
        _npc.targetTransform = null;
        for (int i = 0; i < 4; i++)
        {
            _npc.SetMotionEvent("BODY_MOVE");
            Assert.Equal("Body_" + i, _npc.targetTransform!.Name);
            Assert.True(_npc.isMoveBody);
            Assert.False(_npc.isReachPoint);
        }
        _npc.SetMotionEvent("BODY_MOVE");
        Assert.True(_npc.isReachPoint);
        Assert.Same(spot.Find("BODY_ENTERPOINT"), _npc.targetTransform);
        // Holds are ignored once the body is through.
        _npc.SetMotionEvent("IK_HAND_R_START");
        Assert.Null(_npc.IKRightPosAdj);
        _npc.SetMotionEvent("body_stop");
        Assert.False(_npc.isMoveBody);
    }

    [Fact]
    public void Hand_and_foot_events_move_each_limb_hold_by_hold()
    {
        _npc.SpotPoint = ClimbSpot();
        for (int i = 0; i < 3; i++)
        {
            _npc.SetMotionEvent("IK_HAND_R_START");
            Assert.Equal("HandR_" + i, _npc.IKRightPosAdj!.Name);
        }
        Assert.True(_npc.UseIKRHand);
        // No fourth hold: the hand stays on the third.
        _npc.SetMotionEvent("IK_HAND_R_START");
        Assert.Equal("HandR_2", _npc.IKRightPosAdj!.Name);
        _npc.SetMotionEvent("IK_HAND_R_END");
        Assert.False(_npc.UseIKRHand);
        _f.P.Seconds(0.5f);
        Assert.Equal(0f, _npc.RH_IKweight);

        _npc.SetMotionEvent("IK_FOOT_RL_START");
        Assert.Equal("FootR_0", _npc.IKFootRPosAdj!.Name);
        Assert.Equal("FootL_0", _npc.IKFootLPosAdj!.Name);
        Assert.True(_npc.UseIKRFoot && _npc.UseIKLFoot);
        // Once-only start: the left foot already holds, nothing moves.
        _npc.SetMotionEvent("IK_FOOT_L_START_ONCE");
        Assert.Equal("FootL_0", _npc.IKFootLPosAdj!.Name);
        _npc.SetMotionEvent("IK_HAND_L_START_ONCE");
        Assert.Equal("HandL_0", _npc.IKLeftPosAdj!.Name);
        _npc.SetMotionEvent("IK_FOOT_RL_END");
        Assert.False(_npc.UseIKRFoot || _npc.UseIKLFoot);
        // A side that is neither changes nothing.
        _npc.SetMotionEvent("IK_HAND_X_START");
        Assert.Equal("HandL_0", _npc.IKLeftPosAdj!.Name);
    }

    [Fact]
    public void A_tap_opens_the_give_menu_only_while_the_give_button_is_up()
    {
        var give = _npc.cmdGive!.GameObject;
        give.SetActive(false);
        _npc.TapCharacter();
        Assert.False(give.ActiveSelf);
        give.SetActive(true);
        _npc.TapCharacter();
        Assert.False(give.ActiveSelf, "without a followed player the button goes");
    }
}
