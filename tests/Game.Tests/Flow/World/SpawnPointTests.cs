/*
 * Checks when, where and as what zombies appear at the spawn points. Office brings a seeded game
 * to floor index 1 with a test player on it; Play then runs the clock and records zombies as the
 * points list them. Tests of timing, spots and repeatability read those records, while tests of a
 * single rule rewrite a point's limits text, use Begun to make it due and call CheckLocation
 * themselves. The limits text is split on '|': field 1 is the alive limit, 2 to 4 the walker,
 * runner and slider quotas, 5 and 6 the idle and walking quotas.
 */
using System.Globalization;
using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.World;

/// <summary>Zombie spawn points on the office floor, with the shipped characters and a seeded generator.</summary>
public sealed class SpawnPointTests
{
    /// <summary>The office floor with the player standing between its two spawn points.</summary>
    private sealed class Office : IDisposable
    {
        /// <summary>
        /// The order matters: the new game's zombies go first so the points start uncounted, the
        /// seed is set before the floor change so that later draws follow from it, and the player
        /// is placed only once the floor is current.
        /// </summary>
        public Office(int seed)
        {
            G = new GameSceneHost();
            // The points as they stand before any zombie of theirs: without the sleeper a new game lays in the
            // meeting room, one of the second point's own.
            GameSceneHost.TakeOutNewGameZombies(M);
            G.Engine.Random.Reseed(seed);
            M.ElevatorIndicatorButton(false, true, false, false, null, 1);
            G.Host.RunUntil(() => M.CurrentFloorIndex == 1, 4f, "on the offices");
            Player = TestPlayer.Create(M, M.GameFloors[1].SceneFloor!.Position + new Vector3(0.5f, 0, 1.5f));
        }

        public GameSceneHost G { get; }
        public GameManager M => G.Manager;
        public TestPlayer Player { get; }
        /// <summary>
        /// Searches only the current points, so it depends on the floor change made in the
        /// constructor, and throws if no point has the name.
        /// </summary>
        public PosPointObject Point(string name) => M.CurrentPos.First(p => p.PosObject!.Name == name);
        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Clock is in game seconds since StartTime. Spot is not reported by the game: Play works it
    /// out from where the body stands.
    /// </summary>
    private sealed record Spawn(string Point, double Clock, string Spot, int Pose, Player_RagdollManager Body);

    /// <summary>Plays <paramref name="seconds"/> and records every zombie the moment its point lists it.</summary>
    private static List<Spawn> Play(Office o, float seconds, Dictionary<string, double>? armedAt = null)
    {
        var spawns = new List<Spawn>();
        var known = new HashSet<Player_RagdollManager>();
        // The callback looks at the points after every frame, so a zombie is recorded before it
        // has walked far from its load spot.
        o.G.Host.AfterFrame = () =>
        {
            // The zombies hunt the player now: kept alive, or its death would restart the scene mid-count.
            o.Player.Body.Healty = 100f;
            foreach (var p in o.M.CurrentPos)
            {
                // The arming wait starts at the first frame where a point has a wait set but has
                // loaded nothing. ContainsKey keeps that first time and stops later frames from
                // overwriting it.
                if (armedAt is not null && p.RandomTime > 0 && !armedAt.ContainsKey(p.PosObject!.Name) && p.Loaded == 0)
                    armedAt[p.PosObject.Name] = (o.M.ThisTime - o.M.StartTime).TotalSeconds;
                foreach (var z in p.Players!)
                {
                    // Add returns false for a body already seen, so a zombie gives one record
                    // however many frames it stays listed.
                    if (!known.Add(z)) continue;
                    // The nearest spot is measured on the ground plane, so a height difference
                    // between body and spot cannot pick the wrong one.
                    var spot = p.PosLoad!.OrderBy(s => Vector3.Distance(Flat(s.Position), Flat(z.Transform.Position))).First();
                    spawns.Add(new Spawn(p.PosObject!.Name, (o.M.ThisTime - o.M.StartTime).TotalSeconds, spot.Name, z.GetComponent<EnemyBehavior>()!.LoadPose, z));
                }
            }
        };
        o.G.Host.RunSeconds(seconds);
        // Cleared so that frames run later by a test neither add records nor refill the player's
        // health.
        o.G.Host.AfterFrame = null;
        return spawns;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void A_minute_on_the_offices_fills_each_point_to_its_alive_limit_after_the_arming_wait_with_waits_between_its_bounds()
    {
        using var o = new Office(seed: 2);
        var armed = new Dictionary<string, double>();
        var spawns = Play(o, 60f, armed);

        foreach (var name in new[] { "PosPoint01", "PosPoint02" })
        {
            var point = o.Point(name);
            var f = point.Max_Enemy_Stdby_Idle_Walk_Sleep!.Split('|').Select(s => s.Trim()).ToArray();
            int alive = int.Parse(f[1], CultureInfo.InvariantCulture);
            var mine = spawns.Where(s => s.Point == name).OrderBy(s => s.Clock).ToList();
            Assert.Equal(alive, mine.Count);
            Assert.Equal(alive, point.Loaded);
            // The lookup in armed also fails the test if the point was never seen arming.
            Assert.True(mine[0].Clock - armed[name] >= GameManager.SpawnArmingSeconds, $"{name}: the first zombie waits for the arming");
            for (int i = 1; i < mine.Count; i++)
            {
                // The clock moves in whole seconds, so a wait of w is met at the first second not below it.
                double gap = mine[i].Clock - mine[i - 1].Clock;
                // For example, a wait of 4.3 is met at second 5, a gap above the wait itself; the
                // extra second on the upper bound allows for that.
                Assert.InRange(gap, point.MinRandom, point.MaxRandom + 1);
            }
            // Kinds and basic tasks fill their quotas in order.
            o.G.Host.RunFrames(30);
            var zombies = point.Players!.Select(z => z.GetComponent<EnemyBehavior>()!).ToList();
            Assert.Equal(int.Parse(f[2], CultureInfo.InvariantCulture), zombies.Count(z => z.zombieTipe == ZombieTipe.Walker));
            Assert.Equal(int.Parse(f[3], CultureInfo.InvariantCulture), zombies.Count(z => z.zombieTipe == ZombieTipe.Runner));
            Assert.Equal(int.Parse(f[5], CultureInfo.InvariantCulture), zombies.Count(z => z.BasicTask == EnemyTask.Idle));
            Assert.Equal(int.Parse(f[6], CultureInfo.InvariantCulture), zombies.Count(z => z.BasicTask == EnemyTask.WalkingAway));
        }
        // Each zombie stands at a load spot of its point, in the pose the spot's name gives.
        Assert.All(spawns, s => Assert.Equal(GameManager.LoadPoseOf(s.Spot), s.Pose));
        // Without this the check above would also pass if no zombie had used a spot whose name
        // gives a pose.
        Assert.Contains(spawns, s => s.Pose != 0);
    }

    [Fact]
    public void The_same_seed_plays_the_same_spawns()
    {
        // Builds a fresh Office per call, so two runs share nothing but the seed. Point, clock,
        // spot and player ID all go into the text, and a difference in any of them shows.
        string Digest(int seed)
        {
            using var o = new Office(seed);
            return string.Join(";", Play(o, 30f).Select(s => $"{s.Point}@{s.Clock}:{s.Spot}:{s.Body.PlayerID}"));
        }
        var first = Digest(5);
        // Two runs without spawns would compare equal, so an empty digest has to fail first.
        Assert.NotEmpty(first);
        Assert.Equal(first, Digest(5));
    }

    /// <summary>
    /// With quotas 2|1|0, two walkers leave the runner quota open, so a runner comes. Once the
    /// runner is there too, every quota is met and the kind falls back to walker. With 0|0|1 the
    /// slider quota is the first one open.
    /// </summary>
    [Theory]
    [InlineData("12|6|2|1|0|9|9|0", new[] { "Walker", "Walker" }, "Runner")]
    [InlineData("12|6|2|1|0|9|9|0", new[] { "Walker", "Walker", "Runner" }, "Walker")]
    [InlineData("12|6|0|0|1|9|9|0", new string[0], "Slider")]
    public void The_kind_is_the_first_quota_not_yet_met(string limits, string[] members, string expected)
    {
        using var o = new Office(seed: 3);
        var point = o.Point("PosPoint01");
        o.Point("PosPoint02").Max_Enemy_Stdby_Idle_Walk_Sleep = "";
        point.Max_Enemy_Stdby_Idle_Walk_Sleep = limits;
        foreach (var kind in members) point.Players!.Add(FakeMember(o, Enum.Parse<ZombieTipe>(kind)));
        Begun(o, point);

        o.M.CheckLocation(o.M.CurrentPos.IndexOf(point));
        o.G.Host.RunFrames(30);
        // If nothing spawned, Last would return a fake member, whose kind differs from the
        // expected one in both cases that have members, or throw on the empty list in the third.
        var made = point.Players!.Last().GetComponent<EnemyBehavior>()!;
        Assert.Equal(Enum.Parse<ZombieTipe>(expected), made.zombieTipe);
    }

    /// <summary>
    /// Gives only the role and kind needed for counting quotas. It does not raise the point's
    /// Loaded, which Begun sets.
    /// </summary>
    private static Player_RagdollManager FakeMember(Office o, ZombieTipe kind)
    {
        var go = new GameObject("member");
        var body = go.AddComponent<Player_RagdollManager>();
        body.myRole = CharacterRole.Zombie;
        go.AddComponent<EnemyBehavior>().zombieTipe = kind;
        return body;
    }

    /// <summary>A point past its arming whose wait has run out.</summary>
    private static void Begun(Office o, PosPointObject point)
    {
        // Raises a count of 0 to 1, which marks the arming as over, and leaves a higher count
        // alone.
        point.Loaded = Math.Max(point.Loaded, 1);
        point.RandomTime = 1f;
        point.TimeStamp = o.M.ThisTime.AddSeconds(-5).ToString(CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_wait_counts_the_whole_time_since_the_last_spawn_so_a_long_wait_runs_out()
    {
        using var o = new Office(seed: 4);
        o.Point("PosPoint02").Max_Enemy_Stdby_Idle_Walk_Sleep = "";
        var point = o.Point("PosPoint01");
        point.Loaded = 1;
        point.RandomTime = 70f;
        // More than a minute back on purpose: reading only the seconds part of the elapsed time
        // would give 5 instead of 65. Three seconds on it is about 68, still short of 70; three
        // more make 71 and the second zombie comes.
        point.TimeStamp = o.M.ThisTime.AddSeconds(-65).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(65.0, o.M.ElapsedSeconds(point), 3);
        o.G.Host.RunSeconds(3f);
        Assert.Equal(1, point.Loaded);
        o.G.Host.RunSeconds(3f);
        Assert.Equal(2, point.Loaded);
    }

    [Fact]
    public void Parasites_follow_their_chance_and_a_short_limits_text_spawns_plain_zombies()
    {
        using var o = new Office(seed: 8);
        o.Point("PosPoint02").Max_Enemy_Stdby_Idle_Walk_Sleep = "";
        var point = o.Point("PosPoint01");
        // The last field of the twelve-field texts is the parasite chance, so 100 and 0 make the
        // outcome certain. The alive limit of 20 leaves room for three spawns per text.
        foreach (var (text, parasite) in new[] { ("20|20|9|0|0|9|0|0|NORMAL|1.5|4|100", true), ("20|20|9|0|0|9|0|0|NORMAL|1.5|4|0", false), ("20|20|9|0|0|9|0|0|FAST", false) })
        {
            point.Max_Enemy_Stdby_Idle_Walk_Sleep = text;
            for (int i = 0; i < 3; i++)
            {
                // Repeated before each call, so a wait drawn after the previous spawn cannot hold
                // this one back.
                Begun(o, point);
                o.M.CheckLocation(o.M.CurrentPos.IndexOf(point));
                o.G.Host.RunFrames(20);
                var made = point.Players!.Last();
                Assert.Equal(parasite, made.GetComponent<EnemyBehavior>()!.IamParasite);
                // Field 10 is the danger level. A text that ends before it gets 2.5.
                Assert.Equal(text.Split('|').Length > 10 ? 4f : 2.5f, made.DangerousLevel);
            }
        }
        var limits = GameManager.SpawnLimits.Parse("3|2|1|0|0|1|0|0|FAST");
        // A missing chance parses to null, which stays distinct from a written 0.
        Assert.Equal((2, 1f, 2.5f, (float?)null), (limits.Speed, limits.Power, limits.Danger, limits.ParasiteChance));
    }

    /// <summary>
    /// The word before the underscore decides, ignoring case and surrounding spaces. Exactly one
    /// underscore is needed: none, or a second one, gives pose 0.
    /// </summary>
    [Theory]
    [InlineData("CLIMBWALL_01", 2)]
    [InlineData("climbwall_left", 2)]
    [InlineData(" RagdollWall _3", 1)]
    [InlineData("CLIMBWALL_01_B", 0)]
    [InlineData("CLIMBWALL", 0)]
    [InlineData("LoadEntrance", 0)]
    public void The_load_spots_name_gives_the_pose(string name, int pose) => Assert.Equal(pose, GameManager.LoadPoseOf(name));

    [Fact]
    public void A_damaged_limits_text_skips_its_point_with_a_log_line_and_alive_minus_one_ends_the_scan()
    {
        using var o = new Office(seed: 9);
        o.Point("PosPoint01").Max_Enemy_Stdby_Idle_Walk_Sleep = "8|four|2|2|0|2|2|0";
        o.G.Host.RunSeconds(12f);
        Assert.Equal(0, o.Point("PosPoint01").Loaded);
        Assert.True(o.Point("PosPoint02").Loaded > 0, "the next point still spawns");
        // Exactly one line is expected over the whole 12 seconds, so the message must not repeat
        // with each scan.
        Assert.Single(o.G.Engine.Log.Lines, l => l.Contains("PosPoint01") && l.Contains("damaged limits"));

        using var stop = new Office(seed: 9);
        stop.Point("PosPoint01").Max_Enemy_Stdby_Idle_Walk_Sleep = "8|-1|2|2|0|2|2|0";
        // The same 12 seconds and seed let the second point spawn above, so its zero here comes
        // from the -1 and not from too short a run.
        stop.G.Host.RunSeconds(12f);
        Assert.Equal(0, stop.Point("PosPoint02").Loaded);
    }

    [Fact]
    public void A_point_out_of_reach_or_behind_an_unfinished_story_does_not_spawn()
    {
        using var o = new Office(seed: 10);
        // By the west wall, clear of the broken window's kill zone: the game goes on while the points wait.
        o.Player.Transform.Position = o.M.GameFloors[1].SceneFloor!.Position + new Vector3(-11f, 0, -3.5f);
        o.M.DistanceToPosPoint = 5f;
        o.G.Host.RunSeconds(8f);
        Assert.True(o.M.GameIsReady && !o.Player.Body.isDie, "the game goes on out of the points' reach");
        // A zero count only means something while the game is running, hence the check just before
        // it.
        Assert.All(o.M.CurrentPos, p => Assert.Equal(0, p.Loaded));

        o.Player.Transform.Position = o.M.GameFloors[1].SceneFloor!.Position + new Vector3(0.5f, 0, 1.5f);
        o.M.DistanceToPosPoint = 20f;
        // The spots carry this ID in lower case, so the rule has to match it without regard to
        // case.
        var story = o.M.gameStory.First(s => s.MissionID == "DK01_MANAGER");
        foreach (var spot in o.M.CurrentPos.SelectMany(p => p.PosLoad!).Distinct())
            spot.GameObject.AddComponent<Dravik.Weapon.Stuff.ItemBehavior>().GetRuleByStory = new[] { "dk01_manager" };
        o.G.Host.RunSeconds(8f);
        Assert.All(o.M.CurrentPos, p => Assert.Equal(0, p.Loaded));
        story.MissionComplete = true;
        o.G.Host.RunSeconds(6f);
        Assert.All(o.M.CurrentPos, p => Assert.True(p.Loaded > 0, $"{p.PosObject!.Name} spawns once the story is done"));
    }

    [Fact]
    public void A_game_begun_again_after_a_death_lays_the_new_games_sleepers_again_each_counted_by_its_point()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.ElevatorIndicatorButton(false, true, false, false, null, 1);
        g.Host.RunUntil(() => m.CurrentFloorIndex == 1, 4f, "on the offices");
        // Kept so the wait below can tell the new player from this one.
        var dead = m.MainPlayer!;
        var window = m.GameFloors[1].SceneFloor!.Find("HAZARDS/KillZoneWindow")!.Position;
        dead.Transform.Position = window with { Y = m.GameFloors[1].SceneFloor!.Position.Y + 0.02f };
        g.Host.RunUntil(() => dead.isDie && m.FailMission, 10f, "the player falls out of the window");
        // No save: the game begun again is a new game, its opening seen.
        GameSceneHost.OpeningSeen(m);
        g.Host.RunUntil(() => m.GameIsReady && m.MainPlayer != null && m.MainPlayer != dead, 30f, "play is back");

        foreach (var (floor, id) in new[] { (1, "ZMEET01"), (2, "ZSTORE01") })
        {
            // Looked up by floor in PointPos, because the two sleepers lie on different floors.
            var point = m.PointPos.Find(p => p.Floor == m.GameFloors[floor].SceneFloor)!.PosPoint!.Find(p => p.PosObject!.Name == "PosPoint02")!;
            // Its point counts it and may go on making more at once (it has begun): each one counted is there.
            Assert.Contains(point.Players!, z => z.myID == id);
            // A sleeper listed but not counted, or counted twice, would make these two numbers
            // differ.
            Assert.Equal(point.Loaded, point.Players!.Count);
        }
        Assert.DoesNotContain(g.Engine.Log.Lines, l => l.Contains("saved twice"));
    }
}
