using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.World;

/// <summary>The building played headless: the elevator up, zombies on the top floor, the stairs down, the
/// passage to the car park and back.</summary>
public sealed class BuildingTourTests
{
    private static Transform Floor(GameManager m, int index) => m.GameFloors[index].SceneFloor!;

    private static Vector3 At(GameManager m, int floor, string path) => Floor(m, floor).Find(path)!.Position;

    private static Text Lcd(GameManager m) => m.ElevatorIndicator!.Transform.Find("LCD/Text")!.GameObject.GetComponent<Text>()!;

    private static Button SelectorButton(GameManager m, string name) => m.ElevatorIndicator!.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    private static void RunUntilOnFloor(GameSceneHost g, int floor) =>
        g.Host.RunUntil(() => g.Manager.CurrentFloorIndex == floor && !g.Manager.ImgFadeScreen!.GameObject.ActiveSelf, 8f, $"the game is on floor {floor} and the screen is bright");

    /// <summary>Inside the footprint of <paramref name="area"/> (its x and z scale), at its height.</summary>
    private static void AssertInside(Transform area, Vector3 p)
    {
        var local = area.InverseTransformPoint(p);
        Assert.True(MathF.Abs(local.X) <= 0.5001f && MathF.Abs(local.Z) <= 0.5001f, $"{p} lies inside {area.GetPath()}");
        Assert.Equal(area.Position.Y, p.Y, 3);
    }

    [Fact]
    public void The_player_rides_the_elevator_to_the_top_meets_its_zombies_and_walks_down_the_stairs()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        // The tour counts what the points make as the player comes: without the sleepers a new game lays there.
        GameSceneHost.TakeOutNewGameZombies(m);
        g.Engine.Random.Reseed(13);
        var player = TestPlayer.Create(m, new Vector3(-10.2f, 0, 1.5f));
        var peakAlive = new Dictionary<PosPointObject, int>();
        // Zombies walk off once they appear: where each one appeared is kept from its first frame, from the start of the ride.
        var appeared = new Dictionary<Dravik.Ragdoll.Player_RagdollManager, Vector3>();
        g.Host.AfterFrame = () =>
        {
            // The top floor's zombies bite while the player stands among them; the tour is about where they
            // come from, so the player is kept from dying of it (a death would begin the game again).
            if (player.Body != null && !player.Body.isDie && player.Body.Healty < 50f) player.Body.Healty = 100f;
            foreach (var p in m.CurrentPos)
            {
                peakAlive[p] = Math.Max(peakAlive.GetValueOrDefault(p), p.Players!.Count);
                foreach (var z in p.Players!)
                    if (z != null && !appeared.ContainsKey(z)) appeared[z] = z.Transform.Position;
            }
        };

        // Into the elevator: the selector shows the first destination, the offices (1); up gives the top floor (2).
        player.WalkTo(g.Host, At(m, 0, "ALL_DOORS/ElevatorDoor/ElevatorPoint"));
        g.Host.RunFrames(2);
        Assert.True(m.ElevatorIndicator!.ActiveSelf, "the floor selector is shown");
        Assert.Equal("1", Lcd(m).Value);
        SelectorButton(m, "cmdUp").Press();
        Assert.Equal("2", Lcd(m).Value);
        SelectorButton(m, "cmdGo").Press();
        Assert.False(m.cmdElevGo!.Interactable, "go is spent until the next elevator point");
        RunUntilOnFloor(g, 2);

        var top = Floor(m, 2);
        Assert.Same(top.Find("ALL_PLAYER"), player.Transform.Parent);
        AssertInside(top.Find("STARTPOINT/ArrivalElevator")!, player.Transform.Position);
        Assert.True(top.GameObject.ActiveSelf);
        Assert.False(Floor(m, 0).GameObject.ActiveSelf || Floor(m, 1).GameObject.ActiveSelf, "only the top floor is active");
        Assert.Same(m.PointPos[2].PosPoint, m.CurrentPos);

        // Zombies come to the top floor's spawn points while the player stands among them, within their limits.
        player.WalkTo(g.Host, top.Position + new Vector3(2f, 0, -1f));
        g.Host.RunSeconds(45f);
        g.Host.AfterFrame = null;
        int spawned = 0;
        foreach (var point in m.CurrentPos)
        {
            var limits = point.Max_Enemy_Stdby_Idle_Walk_Sleep!.Split('|').Select(s => int.Parse(s.Trim(), System.Globalization.CultureInfo.InvariantCulture)).Take(2).ToArray();
            Assert.InRange(point.Loaded, 0, limits[0]);
            Assert.InRange(peakAlive.GetValueOrDefault(point), 0, limits[1]);
            foreach (var zombie in point.Players!)
            {
                spawned++;
                Assert.Same(top.Find("ALL_PLAYER"), zombie.Transform.Parent);
                Assert.Same(top, zombie.BaseFloor);
                Assert.Equal(point.PosObject!.Name, zombie.myPosID);
                Assert.StartsWith("Zombie.", zombie.myID);
                Assert.Contains(m.AllPlayer, e => e.ThePlayer == zombie);
                Assert.True(m.MainMap!.Transform.Find(zombie.myID!) is not null, $"{zombie.myID} has a map dot");
                // It appeared at one of its point's load spots (a climbing zombie anywhere along the wall).
                Assert.Contains(point.PosLoad!, spot => Vector3.Distance(Flat(spot.Position), Flat(appeared[zombie])) <= 0.5f * spot.LossyScale.X + 0.01f);
            }
        }
        Assert.True(spawned >= 2, $"zombies appeared on the top floor ({spawned})");

        // Down the stairs: a walk-through passage. The player may not move during the fade, then lands at the
        // stairs' arrival on the offices.
        var topZombies = m.CurrentPos.SelectMany(p => p.Players!).ToList();
        player.WalkTo(g.Host, At(m, 2, "TRANSPORT/StairDownPoint"));
        Assert.False(player.Control.MayToMove, "the stairs fade holds the player");
        RunUntilOnFloor(g, 1);
        Assert.True(player.Control.MayToMove);
        AssertInside(Floor(m, 1).Find("STARTPOINT/ArrivalStairs")!, player.Transform.Position);
        Assert.DoesNotContain(m.AllPlayer, e => topZombies.Contains(e.ThePlayer!));
        Assert.All(topZombies, z => Assert.Contains(z, m.PointPos[2].PosPoint!.SelectMany(p => p.Players!)));
        g.Host.RunFrames(2);
        Assert.All(topZombies, z => Assert.True(m.MainMap!.Transform.Find(z.myID!) is null, $"{z.myID} lost its dot on another floor"));

        player.WalkTo(g.Host, At(m, 1, "TRANSPORT/StairDownPoint"));
        RunUntilOnFloor(g, 0);
        AssertInside(Floor(m, 0).Find("STARTPOINT/ArrivalStairs")!, player.Transform.Position);
        Assert.Same(Floor(m, 0).Find("ALL_PLAYER"), player.Transform.Parent);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void The_roller_door_leads_to_the_car_park_and_its_door_back_to_the_lobby()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        var player = TestPlayer.Create(m, new Vector3(8.5f, 0, 0.3f));

        player.WalkTo(g.Host, At(m, 0, "TRANSPORT/CarParkPoint"));
        g.Host.RunFrames(2);
        Assert.Equal("0", Lcd(m).Value);
        SelectorButton(m, "cmdUp").Press();
        Assert.Equal("0", Lcd(m).Value);
        SelectorButton(m, "cmdGo").Press();

        var carPark = ArriveIn(g, "CarPark", out var player2);
        Assert.False(Prefs.HasKey("DATA_CHANGE_SCENE"), "the arrival key is read once");
        var p1 = carPark.GameFloors[carPark.CurrentFloorIndex];
        Assert.Equal("CarPark_P1", p1.FloorStrName);
        Assert.Same(p1.SceneFloor!.Find("ALL_PLAYER"), player2.Transform.Parent);
        AssertInside(p1.SceneFloor!.Find("STARTPOINT/ArrivalLobby")!, player2.Transform.Position);
        Assert.False(carPark.GameFloors[1].SceneFloor!.GameObject.ActiveSelf, "the lower deck is off");
        Assert.Equal(2, carPark.PointPos.Count);
        Assert.True(p1.SceneFloor!.Find("ALL_ITEM/ITEMS")!.ChildCount > 0, "the deck's items are placed");

        player2.WalkTo(g.Host, p1.SceneFloor!.Find("TRANSPORT/LobbyPoint")!.Position);
        g.Host.RunFrames(2);
        SelectorButton(carPark, "cmdGo").Press();

        var office = ArriveIn(g, "DKOffice", out var player3);
        Assert.Equal(0, office.CurrentFloorIndex);
        var lobby = office.GameFloors[0].SceneFloor!;
        Assert.Same(lobby.Find("ALL_PLAYER"), player3.Transform.Parent);
        AssertInside(GameObject.Find("DKOffice")!.Transform.Find("ArrivalCarPark")!, player3.Transform.Position);
    }

    /// <summary>Waits for the passage's scene to load and play to begin; its load task makes the player and
    /// places it at the passage's arrival.</summary>
    private static GameManager ArriveIn(GameSceneHost g, string scene, out TestPlayer player)
    {
        GameManager? next = null;
        g.Host.RunUntil(() =>
        {
            if (g.Engine.Scenes.ActiveScene.Name != scene) return false;
            var go = GameObject.Find("GAMEMANAGER");
            next = go == null ? null : go.GetComponent<GameManager>();
            return next is not null && next.GameisLoad;
        }, 10f, $"{scene} loads");
        g.Host.RunUntil(() => next!.GameIsReady && !next.ImgFadeScreen!.GameObject.ActiveSelf, 10f, $"play begins in {scene}");
        player = TestPlayer.Adopt(next!);
        return next!;
    }
}
