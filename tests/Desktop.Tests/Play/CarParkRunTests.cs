using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Vechile;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;

namespace Desktop.Tests.Play;

/// <summary>
/// The car park's job played by the committed input script CarParkRun.input with the desktop controls, from a
/// save taken as a new game of the car park begins, with Budi following: the zombies of the new game (the car
/// park's record) lie and stand at the deck's east end. The player walks to the ramp, whose barrier is down;
/// the power cut's story sets a zombie from the parked row on the player and sends Budi to the escape car's engine.
/// The player pushes that zombie down, goes back to the car and holds the zombies off Budi while he works, until
/// the engine runs and the car's story plays.
/// </summary>
public sealed class CarParkRunTests
{
    public static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "CarParkRun.input"));

    private static GameManager Manager => GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;

    /// <summary>A game of the car park on <paramref name="data"/>: a new one, or the saved one once saved.</summary>
    public static GameEngine Engine(string data)
    {
        var engine = ScriptedRun.NewEngine(data);
        engine.Scenes.LoadScene("CarPark");
        return engine;
    }

    /// <summary>The save the run starts from, made on <paramref name="data"/>: a new game of the car park, its
    /// zombies from the car park's record, and Budi come down from the lobby with the player, following.</summary>
    internal static void MakeSave(string data)
    {
        using var engine = Engine(data);
        using var host = new HeadlessHost(engine);
        var m = Manager;
        host.RunUntil(() => m.GameIsReady, 8f, "play has begun");
        var control = m.DkControl!;
        var go = m.PlayerLoader!.LoadCharacterAssets("SRV01", "SRV01", true, control.Transform.Position + new Vector3(-0.8f, 0, 0.8f), Vector3.Zero,
            m.GameFloors[0].SceneFloor!, 100f, 2.5f, -1, null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        var budi = go.GetComponent<NPCBehaviour>()!;
        host.RunUntil(() => budi.Me!.IsReady, 4f, "Budi is dressed");
        control.SetFollower(1, budi, null);
        budi.FollowCommand(1, control, null, myCommand.None, null);
        host.RunFrames(2);
        // The deck has no safe spot; a follower who came down the stairs with the player is saved as one.
        budi.isSafe = true;
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        host.RunUntil(() => !m.isSaving, 10f, "the save ends");
        Assert.NotNull(m.LastSaveText);
    }

    private static Player_RagdollManager Zombie(GameManager m, string id) =>
        m.AllPlayer.Select(e => e.ThePlayer).Single(b => b != null && b.isZombie && b.myID == id)!;

    private sealed class Fight
    {
        public required GameManager M;
        public required TransporterBehaviour Car;
        public required NPCBehaviour Budi;
        public required Player_RagdollManager Sleeper;
        public required List<Player_RagdollManager> Zombies;
        public bool Interrupted;
    }

    /// <summary>The run up to the sleeper by the bonnet turning on the player at the car, with the power cut's
    /// zombie on the player since the ramp.</summary>
    private static Fight PlayToTheFight(HeadlessHost host)
    {
        var m = Manager;
        host.RunUntil(() => m.GameIsReady, 8f, "the saved game is back");
        // The new game's zombies came with the save: the car park record's four, asleep at the east end.
        var zombies = m.AllPlayer.Select(e => e.ThePlayer).Where(b => b != null && b.isZombie).Select(b => b!).ToList();
        Assert.Equal(new[] { "ZCP01", "ZCP02", "ZCP03", "ZCP04" }, zombies.Select(z => z.myID).Order());
        Assert.All(zombies, z => Assert.True(z.GetComponent<EnemyBehavior>()!.isSleepy, $"{z.myID} sleeps"));
        var f = new Fight
        {
            M = m,
            Car = GameObject.Find("EscapeCar")!.GetComponent<TransporterBehaviour>()!,
            Budi = m.CheckPlayerInAllLocation("SRV01")!.GameObject.GetComponent<NPCBehaviour>()!,
            Sleeper = Zombie(m, "ZCP03"),
            Zombies = zombies,
        };
        bool working = false;
        host.AfterFrame = () =>
        {
            if (f.Budi.Commando == myCommand.DoingJob) working = true;
            else if (working && !f.Car.Done) f.Interrupted = true;
        };
        host.RunUntil(() => m.gameStory.Find(s => s.MissionID == "DK01_CARPARK")!.MissionComplete, 20f, "the ramp's talk plays");
        host.RunUntil(() => m.CheckPlayerInAllLocation("ZOFFICE01") != null, 5f, "the power cut's zombie comes");
        var cut = Zombie(m, "ZOFFICE01");
        host.RunUntil(() => Vector3.Distance(cut.Transform.Position, m.MainPlayer!.Transform.Position) < 1.2f, 5f, "it reaches the player at the ramp");
        host.RunUntil(() => f.Sleeper.AttackPlayer == f.Budi.Me, 15f, "Budi's arrival at the car wakes the sleeper by the bonnet and it goes for him");
        Assert.False(f.Sleeper.GetComponent<EnemyBehavior>()!.isSleepy);
        host.RunUntil(() => f.Sleeper.AttackPlayer == m.MainPlayer, 30f, "the zombie turns on the player");
        return f;
    }

    [Fact]
    public void The_scripted_run_holds_the_woken_zombie_off_while_Budi_gets_the_escape_car_running()
    {
        using var folder = new TempFolder("dk-carpark-run");
        MakeSave(folder.Path);
        using var engine = Engine(folder.Path);
        using var host = new HeadlessHost(engine) { Script = InputScript.Parse(Script) };
        var f = PlayToTheFight(host);
        var m = f.M;
        host.RunUntil(() => f.Car.Done, 60f, "the engine runs");
        host.AfterFrame = null;
        float health = m.MainPlayer!.Healty;
        // The others at the east end slept through it.
        Assert.All(f.Zombies.Where(z => z != f.Sleeper), z => Assert.True(z.GetComponent<EnemyBehavior>()!.isSleepy, $"{z.myID} still sleeps"));
        Assert.True(f.Budi.Me!.Healty > 80f, $"Budi keeps his health ({f.Budi.Me.Healty})");
        // Bitten off the job once, Budi went back to it and the job was filled.
        Assert.True(f.Interrupted, "the zombie's bite never took Budi off the job");
        Assert.True(health > 70f, $"the player holds the zombies off ({health})");
        host.RunUntil(() => m.CurrentGameStory is { MissionID: "VEH_CARPARK_CAR" }, 5f, "the car's story plays");
        Assert.False(m.FailMission);
    }

    /// <summary>The power cut scratches the player, and the scratch's reminder, shown on the message line the
    /// next frame, takes the place of whatever the story said in that frame. The call to keep the zombies off
    /// Budi comes after it, and stays up long enough to read, in either language.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_power_cut_the_call_to_hold_the_zombies_off_Budi_stays_readable_after_the_scratch_s_reminder(bool indonesian)
    {
        using var folder = new TempFolder("dk-carpark-call");
        MakeSave(folder.Path);
        using var engine = ScriptedRun.NewEngine(folder.Path);
        if (indonesian) IndonesianRun.ChooseIndonesian();
        engine.Scenes.LoadScene("CarPark");
        using var host = new HeadlessHost(engine) { Script = InputScript.Parse(Script) };
        var m = Manager;
        host.RunUntil(() => m.GameIsReady, 8f, "the saved game is back");
        Assert.Equal(indonesian, m.UseBahasa);
        string call = DKUtils.Translate("STORY_MSG_CARJOB", false)!;
        string reminder = DKUtils.Translate("STORY_SCRATCH", false)!;
        Assert.Equal(indonesian ? "Budi sedang menyalakan mobil itu. Jauhkan mereka darinya!" : "Budi is getting the estate car started. Keep them off him!", call);
        var line = m.DialogText!.GetComponentInChildren<Text>(true)!;
        int callFrames = 0, reminderFrames = 0;
        host.AfterFrame = () =>
        {
            if (!m.DialogText!.ActiveInHierarchy) return;
            if (line.Value == call) callFrames++;
            else if (line.Value == reminder) reminderFrames++;
        };
        host.RunUntil(() => m.gameStory.Find(s => s.MissionID == "DK01_CARPARK")!.MissionComplete, 20f, "the ramp's talk plays");
        host.RunSeconds(12f);
        host.AfterFrame = null;
        Assert.True(m.MainPlayer!.isParasiteOnBody, "the power cut scratched the player");
        Assert.True(reminderFrames > 0, "the scratch's reminder shows");
        Assert.True(callFrames >= 180, $"the call to hold them off shows for {callFrames} frames");
    }

    [Fact]
    public void Without_holding_the_zombie_off_the_player_is_bitten_down_while_the_job_runs()
    {
        using var folder = new TempFolder("dk-carpark-run-open");
        MakeSave(folder.Path);
        using var engine = Engine(folder.Path);
        // The same walk, the power cut's zombie pushed down at the ramp as before, but no aim key and no pushes
        // once the player stops by the car.
        var lines = Script.Split('\n');
        int stop = Array.FindIndex(lines, l => l.EndsWith("key D up", StringComparison.Ordinal));
        var script = string.Join("\n", lines.Where((l, i) => i < stop || (!l.Contains("key F", StringComparison.Ordinal) && !l.Contains("press V", StringComparison.Ordinal))));
        using var host = new HeadlessHost(engine) { Script = InputScript.Parse(script) };
        var f = PlayToTheFight(host);
        var player = f.M.MainPlayer!;
        host.RunUntil(() => player.Healty < 65f || f.Car.Done, 60f, "the player is bitten down or the engine runs");
        Assert.False(f.Car.Done, $"the player stood the bites ({player.Healty})");
    }
}
