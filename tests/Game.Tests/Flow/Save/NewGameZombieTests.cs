using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Engine;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Save;

/// <summary>
/// A new game's zombies from the office's scene item record (its zombies field), on a copy of the shipped
/// file whose field holds them: each stands where its entry puts it, rests in its entry's pose, belongs to
/// its spawn point, and the point counts it as made.
/// </summary>
public sealed class NewGameZombieTests : IDisposable
{
    private readonly TempFolder _root = new("dk-newgame-zombies");

    // The animator's pose of each zombie in its first dressed frame.
    private readonly Dictionary<Dravik.Ragdoll.Player_RagdollManager, int> _firstPose = new();
    private HeadlessHost? _host;

    private static string Entry(string character, string point, Vector3 at, float yaw, EnemyTask task, EnemyTask basic, int pose, string kind = "Walker") =>
        string.Join('♠', "", character, point, $"{F(at.X)}|{F(at.Y)}|{F(at.Z)}", $"0|{F(yaw)}|0", task, basic, kind, "0.5", "100", "", "False",
            $"{F(at.X)}|{F(at.Y)}|{F(at.Z)}", "", "2", "False", pose.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The office's record with <paramref name="zombies"/> in its zombies field (field 7).</summary>
    private GameManager Start(string zombies)
    {
        var shipped = File.ReadAllText(Path.Combine(TestEngines.ShippedContent, "Files", "DataSceneItem.txt"));
        var records = shipped.Split('∞');
        int at = Array.FindIndex(records, r => r.Split('●')[0].Trim() == "DKOffice");
        var fields = records[at].Split('●');
        Assert.Equal(8, fields.Length);
        // The test's own zombies stand in place of the shipped office's.
        fields[7] = "\r\n" + zombies + "\r\n";
        records[at] = string.Join('●', fields);
        var content = _root.Sub("content");
        Directory.CreateDirectory(Path.Combine(content, "Files"));
        File.WriteAllText(Path.Combine(content, "Files", "DataSceneItem.txt"), string.Join('∞', records));
        Directory.CreateDirectory(_root.Sub("data"));
        _host = new HeadlessHost(TestEngines.Options(_root.Sub("data"), seed: 1, content, TestEngines.ShippedContent));
        _host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(_host.Engine);
        _host.LoadScene("DKOffice");
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        Game.Tests.Fixtures.GameSceneHost.OpeningSeen(m);
        _host.AfterFrame = () =>
        {
            foreach (var z in Zombies(m))
                if (z.IsReady) _firstPose.TryAdd(z, z.GetComponent<Animator>()!.GetInteger("LoadPose"));
        };
        _host.RunUntil(() => m.GameIsReady, 20f, "play has begun");
        _host.AfterFrame = null;
        return m;
    }

    private static List<Dravik.Ragdoll.Player_RagdollManager> Zombies(GameManager m) =>
        m.AllPlayer.Select(e => e.ThePlayer).Where(b => b != null && b.isZombie).Select(b => b!).ToList();

    [Fact]
    public void A_new_game_makes_the_record_s_zombies_in_their_places_and_wall_poses_and_their_points_count_them()
    {
        var lines = string.Join("\r\n\r\n",
            "Floor1_Lobby◊PosPoint01◊1◊0◊◊" + Entry("ZM03", "PosPoint01", new Vector3(-11.5f, 0, -1f), 90, EnemyTask.Idle, EnemyTask.Idle, 1),
            "Floor1_Lobby◊PosPoint02◊1◊0◊◊" + Entry("ZF02", "PosPoint02", new Vector3(11.4f, 0, -1.2f), -90, EnemyTask.Idle, EnemyTask.Idle, 2),
            "Floor2_Office◊PosPoint02◊1◊0◊◊" + Entry("ZM03", "PosPoint02", new Vector3(2f, 4f, 1f), 180, EnemyTask.Idle, EnemyTask.Idle, 0, "Runner"));
        var m = Start(lines);
        var lobby = m.GameFloors[0].SceneFloor!;
        var office = m.GameFloors[1].SceneFloor!;
        // The registry holds the current floor's: the office's zombie waits on its floor for the player.
        var zombies = Zombies(m);
        Assert.Equal(2, zombies.Count);
        var upstairs = Assert.Single(office.Find("ALL_PLAYER")!.Children.Select(c => c.GameObject.GetComponent<Dravik.Ragdoll.Player_RagdollManager>()),
            b => b != null && b.isZombie)!;

        var wall = Assert.Single(zombies, z => z.myPosID == "PosPoint01" && z.BaseFloor == lobby);
        var climb = Assert.Single(zombies, z => z.myPosID == "PosPoint02" && z.BaseFloor == lobby);
        Assert.Equal(("ZM03", "ZF02", "ZM03"), (wall.PlayerID, climb.PlayerID, upstairs.PlayerID));
        // By its wall: the navigation agent sets a body made against a wall on the walkable floor beside it.
        Assert.True(Vector3.Distance(new Vector3(-11.5f, 0, -1f), wall.Transform.Position) < 1f, $"the wall zombie stands at {wall.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(11.4f, 0, -1.2f), climb.Transform.Position) < 1f, $"the climbing zombie stands at {climb.Transform.Position}");
        Assert.Equal(ZombieTipe.Runner, upstairs.GetComponent<EnemyBehavior>()!.zombieTipe);
        // Each comes dressed in the pose of its entry; like a zombie of a spawn point it then walks its first
        // leg to its destination, and stands up for it.
        Assert.Equal((1, 2, 0), (_firstPose[wall], _firstPose[climb], upstairs.GetComponent<EnemyBehavior>()!.LoadPose));
        Assert.Equal(EnemyTask.GotoPos, wall.GetComponent<EnemyBehavior>()!.myTask);
        Assert.Equal(EnemyTask.Idle, wall.GetComponent<EnemyBehavior>()!.BasicTask);

        // Each is a member of its point, and the point counts it as made: the lobby's second point, whose
        // one zombie is this, makes no more, and the first makes only its one other.
        var points = m.PointPos.Find(p => p.Floor == lobby)!.PosPoint!;
        var p1 = points.Find(p => p.PosObject!.Name == "PosPoint01")!;
        var p2 = points.Find(p => p.PosObject!.Name == "PosPoint02")!;
        Assert.Contains(wall, p1.Players!);
        Assert.Contains(climb, p2.Players!);
        Assert.Equal((1, 1), (p1.Loaded, p2.Loaded));
        Assert.True(p1.HasBegin && p2.HasBegin);
        var upperPoint = m.PointPos.Find(p => p.Floor == office)!.PosPoint!.Find(p => p.PosObject!.Name == "PosPoint02")!;
        Assert.Contains(upstairs, upperPoint.Players!);
        // Only the current floor's zombies are on the map.
        var map = m.MainMap!.Transform;
        Assert.True(map.Find(wall.myID!) != null && map.Find(climb.myID!) != null);
        Assert.True(map.Find(upstairs.myID!) == null, "a zombie of another floor has no dot");

        foreach (var z in zombies) z.Healty = 0f;
        _host!.RunSeconds(70f);
        Assert.True(p2.Loaded == 1, $"the second point made {p2.Loaded - 1} more");
        Assert.InRange(p1.Loaded, 1, 2);
    }

    [Fact]
    public void A_damaged_entry_of_the_record_is_passed_over_and_the_rest_are_made()
    {
        var good = Entry("ZM03", "PosPoint01", new Vector3(-6f, 0, 1f), 0, EnemyTask.Idle, EnemyTask.Idle, 0);
        var lines = string.Join("\r\n\r\n",
            "Floor1_Lobby◊PosPoint01◊1◊0◊◊" + good.Replace("Walker", "Crawler") + "↔" + good,
            "Floor1_Lobby◊NoSuchPoint◊1◊0◊◊" + good,
            "Floor1_Lobby◊PosPoint02◊1◊0◊◊" + Entry("ZF02", "PosPoint02", new Vector3(8f, 0, 0.5f), 0, EnemyTask.Idle, EnemyTask.Idle, 0));
        var m = Start(lines);
        var zombies = Zombies(m);
        Assert.Equal(2, zombies.Count);
        Assert.Equal(new[] { "PosPoint01", "PosPoint02" }, zombies.Select(z => z.myPosID).Order());
    }

    public void Dispose()
    {
        _host?.Dispose();
        _root.Dispose();
    }
}
