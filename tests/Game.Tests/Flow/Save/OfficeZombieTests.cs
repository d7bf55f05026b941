using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Save;

/// <summary>The zombies a new game of the office starts with, from the shipped office record: a sleeper slumped
/// in the offices' meeting room and one in the top floor's storage room, each counted by its spawn point, lying
/// where it is when the player comes up to its floor, and the record's text as the scene export writes it.</summary>
public sealed class OfficeZombieTests
{
    private static string Field7(string file) => SceneRecordText.Field7(file, "DKOffice");

    // The lobby's points arm while the player stands by them: the export writes the time they did. A zombie on a
    // floor the game does not start on has not taken its first step yet, and the export writes the task of the
    // moment, which a new game does not read (its zombies start by walking to their destination).
    private static string Unstamped(string text) =>
        string.Join("\n", text.Split('\n').Select(l => l.Split('◊') is { Length: 6 } f ? string.Join('◊', f[0], f[1], f[2], f[3], "", Untasked(f[5])) : l));

    private static string Untasked(string zombies) =>
        string.Join('↔', zombies.Split('↔').Select(z => z.Split('♠') is { Length: > 6 } e ? string.Join('♠', e.Take(5).Append("(task)").Concat(e.Skip(6))) : z));

    private static IEnumerable<Player_RagdollManager> Members(GameManager m, Transform floor, string point) =>
        m.PointPos.Find(p => p.Floor == floor)!.PosPoint!.Find(p => p.PosObject!.Name == point)!.Players!.Where(b => b != null).Select(b => b!);

    [Fact]
    public void A_new_game_of_the_office_lays_its_sleepers_in_the_meeting_and_storage_rooms_and_the_export_writes_them_back()
    {
        using var scene = new GameSceneHost();
        var m = scene.Manager;
        var office = m.GameFloors[1].SceneFloor!;
        var upper = m.GameFloors[2].SceneFloor!;

        // Each is its point's own: the point counts it as made and has begun, so it makes no second one in its
        // place. The lobby's points, where every game begins, are untouched.
        var meeting = Assert.Single(Members(m, office, "PosPoint02"));
        var storage = Assert.Single(Members(m, upper, "PosPoint02"));
        Assert.Equal(("ZMEET01", "ZSTORE01"), (meeting.myID, storage.myID));
        foreach (var (floor, point, made) in new[] { (office, "PosPoint02", 1), (upper, "PosPoint02", 1), (office, "PosPoint01", 0), (upper, "PosPoint01", 0) })
        {
            var p = m.PointPos.Find(x => x.Floor == floor)!.PosPoint!.Find(x => x.PosObject!.Name == point)!;
            Assert.Equal(made, p.Loaded);
            Assert.Equal(made > 0, p.HasBegin);
        }
        Assert.All(m.PointPos.Find(p => p.Floor == m.GameFloors[0].SceneFloor)!.PosPoint!, p => Assert.Equal(0, p.Loaded));

        // Asleep on their floors, in the meeting room (north of its south wall, east of its west one) and in the
        // storage room (south of its north wall, east of its west one).
        Assert.All(new[] { (meeting, office), (storage, upper) }, z =>
        {
            Assert.Same(z.Item2, z.Item1.BaseFloor);
            Assert.True(z.Item1.GetComponent<EnemyBehavior>()!.isSleepy, $"{z.Item1.myID} sleeps");
        });
        var inMeeting = meeting.Transform.Position - office.Position;
        Assert.True(inMeeting.X > 2f && inMeeting.Z > 2f, $"the meeting room's sleeper lies at {inMeeting}");
        var inStorage = storage.Transform.Position - upper.Position;
        Assert.True(inStorage.X > 4f && inStorage.Z < -2f, $"the storage room's sleeper lies at {inStorage}");

        // The export writes the record back as shipped.
        var export = m.ExportScene();
        Assert.Equal(SceneRecordText.Rounded(Unstamped(Field7(ShippedContent.ReadData("DataSceneItem")))), SceneRecordText.Rounded(Unstamped(Field7(export.SceneItemText))));
    }

    [Fact]
    public void The_meeting_room_s_sleeper_lies_where_it_is_while_the_player_stands_on_its_floor()
    {
        using var scene = new GameSceneHost();
        var m = scene.Manager;
        var office = m.GameFloors[1].SceneFloor!;
        // Nobody else comes: the floor's points make no more, and the player stands still by the lift.
        foreach (var p in m.PointPos.Find(p => p.Floor == office)!.PosPoint!) p.Max_Enemy_Stdby_Idle_Walk_Sleep = "";
        m.ElevatorIndicatorButton(false, true, false, false, null, 1);
        scene.Host.RunUntil(() => m.CurrentFloorIndex == 1 && !m.ImgFadeScreen!.GameObject.ActiveSelf, 8f, "the offices are reached");
        m.MainPlayer!.GetComponent<Rigidbody>()!.IsKinematic = true;
        var sleeper = Assert.Single(m.AllPlayer.Select(e => e.ThePlayer).Where(b => b != null && b.isZombie).Select(b => b!));
        var at = sleeper.Transform.Position;
        scene.Host.RunSeconds(20f);
        var zombie = sleeper.GetComponent<EnemyBehavior>()!;
        Assert.True(zombie.isSleepy, "it sleeps on");
        Assert.Equal(EnemyTask.Idle, zombie.myTask);
        Assert.True(Vector3.Distance(at, sleeper.Transform.Position) < 0.3f, $"it moved from {at} to {sleeper.Transform.Position}");
    }
}
