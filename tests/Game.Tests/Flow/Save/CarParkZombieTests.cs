using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Save;

/// <summary>The zombies a new game of the car park starts with, from the shipped car park record: the
/// sleepers by the escape car's job, their spawn points counting them, and the record's text as the scene
/// export writes it.</summary>
public sealed class CarParkZombieTests
{
    private static string Field7(string file) => SceneRecordText.Field7(file, "CarPark");

    /// <summary>A new game of the car park, played until it has begun.</summary>
    private static GameManager StartCarPark(ShippedContent shipped)
    {
        shipped.Host.LoadScene("CarPark");
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        shipped.Host.RunUntil(() => m.GameIsReady, 10f, "play has begun");
        return m;
    }

    private static List<Player_RagdollManager> Zombies(GameManager m) =>
        m.AllPlayer.Select(e => e.ThePlayer).Where(b => b != null && b.isZombie).Select(b => b!).ToList();

    [Fact]
    public void A_new_game_of_the_car_park_lays_the_record_s_sleepers_by_the_escape_car_and_the_export_writes_them_back()
    {
        using var shipped = new ShippedContent();
        var m = StartCarPark(shipped);
        var upper = m.GameFloors[0].SceneFloor!;

        var zombies = Zombies(m);
        Assert.Equal(new[] { "ZCP01", "ZCP02", "ZCP03", "ZCP04" }, zombies.Select(z => z.myID).Order());
        Assert.All(zombies, z =>
        {
            Assert.Same(upper, z.BaseFloor);
            Assert.True(z.GetComponent<EnemyBehavior>()!.isSleepy, $"{z.myID} sleeps");
        });
        // One lies beside the worker's place at the car's open bonnet.
        var job = upper.Find("ALL_DOORS/EscapeCar/SEATPOINT/POINT1")!.Position;
        Assert.Contains(zombies, z => Vector3.Distance(z.Transform.Position, job) < 1.5f);

        // Each point counts its zombies as made: the first is spent, the second has its one at a time.
        var points = m.PointPos.Find(p => p.Floor == upper)!.PosPoint!;
        var p1 = points.Find(p => p.PosObject!.Name == "PosPoint01")!;
        var p2 = points.Find(p => p.PosObject!.Name == "PosPoint02")!;
        Assert.Equal((3, 1), (p1.Loaded, p2.Loaded));
        Assert.Equal((3, 1), (p1.Players!.Count, p2.Players!.Count));

        // Left alone they lie where they are, and no more come.
        m.MainPlayer!.GetComponent<Rigidbody>()!.IsKinematic = true;
        var before = zombies.ToDictionary(z => z.myID!, z => z.Transform.Position);
        shipped.Host.RunSeconds(30f);
        Assert.Equal(4, Zombies(m).Count);
        Assert.All(zombies, z => Assert.True(Vector3.Distance(before[z.myID!], z.Transform.Position) < 0.3f, $"{z.myID} moved to {z.Transform.Position}"));

        // The record holds what the export writes of this scene.
        var export = m.ExportScene();
        Assert.Equal(SceneRecordText.Rounded(Field7(ShippedContent.ReadData("DataSceneItem"))), SceneRecordText.Rounded(Field7(export.SceneItemText)));
    }

    [Fact]
    public void A_car_park_begun_again_after_a_death_lays_its_sleepers_again_each_counted_by_its_point()
    {
        using var shipped = new ShippedContent();
        var m = StartCarPark(shipped);
        var dead = m.MainPlayer!;
        dead.Healty = 0f;
        shipped.Host.RunUntil(() => dead.isDie && m.FailMission, 10f, "the player dies");
        // No save: the game begun again is a new game of this scene.
        shipped.Host.RunUntil(() => m.GameIsReady && m.MainPlayer != null && m.MainPlayer != dead, 30f, "play is back");

        var upper = m.GameFloors[0].SceneFloor!;
        Assert.Equal(new[] { "ZCP01", "ZCP02", "ZCP03", "ZCP04" }, Zombies(m).Select(z => z.myID).Order());
        foreach (var point in m.PointPos.Find(p => p.Floor == upper)!.PosPoint!)
            Assert.Equal(point.Loaded, point.Players!.Count);
        Assert.DoesNotContain(shipped.Host.Engine.Log.Lines, l => l.Contains("saved twice"));
    }
}
