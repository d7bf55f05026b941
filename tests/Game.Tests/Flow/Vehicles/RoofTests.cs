using System.Numerics;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Vechile;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Flow.World;
using Motion = Dravik.Vechile.TransporterBehaviour.TransportMotion;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Vehicles;

/// <summary>The office's roof on the shipped scene: its door, its floor and the story's way out by helicopter.</summary>
public sealed class RoofTests : IDisposable
{
    private const int Upper = 2, Roof = 3;

    private readonly GameSceneHost _g = new();

    public void Dispose() => _g.Dispose();

    private GameManager M => _g.Manager;

    private Transform Floor(int i) => M.GameFloors[i].SceneFloor!;

    private TransporterBehaviour Heli => Floor(Roof).Find("ALL_DOORS/Helicopter")!.GameObject.GetComponent<TransporterBehaviour>()!;

    private bool Fading => M.ImgFadeScreen!.GameObject.ActiveSelf;

    /// <summary>Straight to a floor, the player where it stood on the floor before.</summary>
    private TestPlayer OnFloor(int floor, Vector3 local)
    {
        M.ElevatorIndicatorButton(false, true, false, false, null, floor);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == floor && !Fading, 8f, $"floor {floor} is reached");
        var player = TestPlayer.Adopt(M);
        player.Transform.Position = Floor(floor).Position + local;
        _g.Host.RunFrames(2);
        return player;
    }

    [Fact]
    public void The_roof_door_holds_until_the_roof_key_opens_it_and_then_takes_the_player_and_a_follower_beside_it_up_to_the_helicopter()
    {
        var player = OnFloor(Upper, new Vector3(10.95f, 0, 4.5f));
        var door = Floor(Upper).Find("ALL_DOORS/RoofDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        Assert.True(door.Locked);
        var npc = Conversation.Survivor(_g, "SRV01");
        M.DkControl!.SetFollower(1, npc, null);
        npc.FollowCommand(1, M.DkControl, null, myCommand.Free, null);
        var point = Floor(Upper).Find("TRANSPORT/RoofPoint")!;
        player.WalkTo(_g.Host, point.Position);
        _g.Host.RunFrames(5);
        Assert.True(M.ElevatorIndicator!.ActiveSelf, "standing at the roof door offers the way up");
        M.ElevatorIndicatorButton(false, true, false, false, null, -1);
        _g.Host.RunSeconds(3f);
        Assert.Equal(Upper, M.CurrentFloorIndex);

        Assert.True(door.TestOpenLock("KEY.ROOF", true, null));
        Assert.False(door.Locked);
        // The follower has come up beside the player while it waited.
        npc.Transform.Position = player.Transform.Position + new Vector3(0.8f, 0f, 0f);
        M.ElevatorIndicatorButton(false, true, false, false, null, -1);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == Roof && !Fading, 8f, "the roof is reached");
        Assert.InRange(player.Transform.Position.Y, Floor(Roof).Position.Y - 0.1f, Floor(Roof).Position.Y + 0.5f);
        Assert.Same(Floor(Roof).Find("ALL_PLAYER"), npc.Transform.Parent);
        Assert.True(Heli.GameObject.ActiveInHierarchy);
        Assert.Equal(Motion.Stop, Heli.transportMotion);
        Assert.All(Heli.Pessager, s => Assert.True(s.PosObject!.GameObject.GetComponent<GameKeyManager>()!.isOpen, "the seat doors stand open"));

        // And back down through the stair housing.
        player.WalkTo(_g.Host, Floor(Roof).Find("TRANSPORT/RoofStairDownPoint")!.Position);
        _g.Host.RunUntil(() => M.CurrentFloorIndex == Upper && !Fading, 8f, "the way down leads to the upper floor");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_the_roof_the_four_survivors_climb_into_the_seats_the_doors_shut_and_the_flight_leads_into_the_ending(bool playerBoards)
    {
        var player = OnFloor(Roof, new Vector3(9.6f, 0, 0.2f));
        var names = new[] { "SRV04", "SRV01", "SRV02", "SRV03" };
        var npcs = new List<NPCBehaviour>();
        foreach (var id in names)
        {
            var npc = Conversation.Survivor(_g, id);
            M.DkControl!.SetFollower(1, npc, null);
            npc.FollowCommand(1, M.DkControl, null, myCommand.Free, null);
            npcs.Add(npc);
        }
        // The radio talk is behind the player, and the story's own missions are back.
        M.gameStory.Find(s => s.MissionID == "SRV04_RADIO")!.MissionComplete = true;
        M.DkControl!.InitializeMission(M.gameStory.FindAll(s => s.PlayerID == "DK01"));
        // Across the roof towards the helipad: the roof's story starts on the way.
        player.WalkTo(_g.Host, Floor(Roof).Position + new Vector3(6f, 0, -1f));
        _g.Host.RunUntil(() => M.CurrentGameStory is { MissionID: "DK01_ROOF" }, 3f, "the roof's story starts");
        // The talk is seen past the stair housing with the helicopter in the middle of the picture.
        _g.Host.RunSeconds(2f);
        var camera = GameObject.Find("DKThirdPersonCamera")!.Transform.Find("MainCamera")!;
        var toHeli = Vector3.Normalize(Heli.Transform.Position + new Vector3(0, 1.2f, 0) - camera.Position);
        Assert.True(Vector3.Dot(camera.Forward, toHeli) > 0.97f, $"camera at {camera.Position} looking {camera.Forward}");
        Assert.False(Physics.Raycast(camera.Position, toHeli, out var hit, Vector3.Distance(camera.Position, Heli.Transform.Position) - 1.5f) && !hit.Collider!.IsTrigger,
            "a solid stands between the camera and the helicopter");
        _g.Host.RunUntil(() => M.gameStory.Find(s => s.MissionID == "DK01_ROOF")!.MissionComplete && !M.CONVERSATIONACTIVE, 30f, "the roof's talk ends");
        var heli = Heli;
        var body = M.MainPlayer!.GameObject;
        if (playerBoards)
        {
            // Into the cabin behind the survivors: the player is aboard, off the roof, before the departure.
            player.WalkTo(_g.Host, heli.Transform.Position);
            _g.Host.RunUntil(() => !body.ActiveSelf, 3f, "the player climbs aboard");
            Assert.True(M.gameStory.Find(s => s.MissionID == "DK01_BOARD")!.MissionComplete);
            Assert.False(heli.Done);
        }
        for (int i = 0; i < names.Length; i++)
        {
            var npc = npcs[i];
            _g.Host.RunUntil(() => npc.Commando == myCommand.SitInVehicle, 40f, $"{names[i]} climbs into seat {i + 1}");
            Assert.Same(heli.Pessager[i].PosObject!.Find("PESSAGER"), npc.Transform.Parent);
        }
        _g.Host.RunUntil(() => heli.Starting, 4f, "the pilot starts the rotor");
        _g.Host.RunUntil(() => heli.Pessager.All(s => !s.PosObject!.GameObject.GetComponent<GameKeyManager>()!.isOpen), 20f, "the seat doors shut");
        _g.Host.RunUntil(() => heli.Done, 15f, "the helicopter departs");
        Assert.False(M.FailMission);
        Assert.Equal(Motion.Go, heli.transportMotion);
        // Aboard, the player has nothing to steer: no play display over the flight.
        Assert.Equal(!playerBoards, M.MainCanvas!.ActiveSelf);
        var pad = heli.BasePosition;
        _g.Host.RunUntil(() => M.CurrentGameStory is { MissionID: "VEH_ROOF_HELICOPTER" }, 30f, "the flight's story starts over the river");
        Assert.True(heli.Transform.Position.Y > pad.Y + 6f, "the helicopter is up in the air");
        // Its talk watches it go from the roof's edge.
        _g.Host.RunSeconds(1f);
        Assert.Equal(!playerBoards, M.MainCanvas!.ActiveSelf);
        var view = GameObject.Find("DKThirdPersonCamera")!.Transform.Find("MainCamera")!;
        Assert.True(Vector3.Dot(view.Forward, Vector3.Normalize(heli.Transform.Position - view.Position)) > 0.95f, $"camera at {view.Position} looking {view.Forward}, helicopter at {heli.Transform.Position}");
        Assert.All(npcs, n => Assert.Equal(myCommand.JobDone, n.Commando));
        Assert.Equal(!playerBoards, body.ActiveSelf);
        _g.Host.RunUntil(() => M.CurrentGameStory is { MissionID: "CUT_ENDING" }, 60f, "the flight leads into the ending");
        // The hidden player's lines of the flight's talk tick from no disabled source.
        Assert.DoesNotContain(_g.Engine.Log.Lines, l => l.Contains("cannot play a disabled audio source", StringComparison.Ordinal));
        Assert.False(M.MainCanvas!.ActiveSelf, "the ending's clip plays without the play display");
        // Nobody is left standing on the roof when the ending comes: one who lingered is taken aboard by the cut.
        Assert.False(body.ActiveSelf);
        _g.Host.RunUntil(() => M.TheENDGame, 60f, "the game ends");
        Assert.False(M.FailMission);
    }
}
