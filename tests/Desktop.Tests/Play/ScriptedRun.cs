using Dravik.Controller;
using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>
/// A committed input script of this folder played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed N --input tests/Desktop.Tests/Play/NAME</c> plays it, on a data folder of its own
/// that goes with it.
/// </summary>
public sealed class ScriptedRun : IDisposable
{
    private readonly string _data;

    /// <param name="scriptName">The script of this folder; null for a run the test drives itself.</param>
    /// <param name="beforeLoad">Run on the new engine before the scene loads (a settings file of an earlier game).</param>
    public ScriptedRun(string? scriptName, int seed = 3, bool withOpening = false, bool withMissions = false, Action? beforeLoad = null)
    {
        _data = Path.Combine(Path.GetTempPath(), "dk-scripted-run", Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { DataDirectory = _data, Seed = seed, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content not found"));
        Host = new HeadlessHost(options);
        MissingContentCheck.Watch(Host.Engine);
        Host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(Host.Engine);
        PlayControls.Install(Host.Engine, KeyboardControls.Table);
        if (scriptName is not null)
            Host.Script = InputScript.Parse(File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", scriptName)));
        beforeLoad?.Invoke();
        Host.LoadScene("DKOffice");
        Manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        if (!withOpening) OpeningSeen(withMissions);
    }

    /// <summary>An engine on the shipped game for a run that loads its own scene or save: the data folder
    /// <paramref name="data"/>, seed 3 as the scripted runs play, offline ads, the game's set-up and the desktop
    /// controls; headless runs also fail on a missing-content line (<paramref name="watchMissing"/>).</summary>
    public static GameEngine NewEngine(string data, bool watchMissing = true)
    {
        var options = new EngineOptions { DataDirectory = data, Seed = 3, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content not found"));
        var engine = new GameEngine(options);
        if (watchMissing) MissingContentCheck.Watch(engine);
        engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(engine);
        PlayControls.Install(engine, KeyboardControls.Table);
        return engine;
    }

    /// <summary>Takes every zombie of the scene out and keeps the spawn points from filling again: for a run
    /// about what the player does alone.</summary>
    public static void ClearZombies(GameManager m)
    {
        foreach (var point in m.CurrentPos) point.Loaded = 1000;
        foreach (var entry in m.AllPlayer.ToArray())
            if (entry.ThePlayer != null && entry.ThePlayer.isZombie)
                m.ListingPlayers(false, entry.ThePlayer, "TEST", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
    }

    /// <summary>Keeps every spawn point of the given floors (all when none is named) from making zombies: for a
    /// run about the terminals or doors, not the fights.</summary>
    public static void SilenceSpawnPoints(GameManager m, Transform? floorOnly = null)
    {
        foreach (var floor in m.PointPos)
        {
            if (floorOnly != null && floor.Floor != floorOnly) continue;
            foreach (var point in floor.PosPoint ?? new List<PosPointObject>())
                point.Max_Enemy_Stdby_Idle_Walk_Sleep = "";
        }
    }

    /// <summary>Has the scene's opening cutscene (its first story, when it is one) count as seen, as a saved game
    /// that has played it would, until play begins (the scene reset of the first frame clears it again), and gives
    /// the player no missions of its own once play begins (unless <paramref name="withMissions"/>), so that a run
    /// about something else is not interrupted by the story.</summary>
    public static void OpeningSeen(bool withMissions = false)
    {
        var gm = GameObject.Find("GAMEMANAGER");
        if (gm != null) gm.AddComponent<OpeningSeenMarker>().KeepMissions = withMissions;
    }

    private sealed class OpeningSeenMarker : Behaviour
    {
        public bool KeepMissions;

        protected override void Update()
        {
            var m = GetComponent<GameManager>();
            if (m == null) return;
            if (m.gameStory.Count > 0 && m.gameStory[0].EnterMission == EnterSceneMission.CutScene) m.gameStory[0].MissionComplete = true;
            if (!m.GameIsReady) return;
            // The player's own missions (a thought at the reception, the office's arrival) would stop a run
            // about something else in a conversation: such a run starts with none.
            if (!KeepMissions && m.DkControl != null) m.DkControl!.InitializeMission(new List<GameStory>());
            Destroy(this);
        }
    }

    public HeadlessHost Host { get; }
    public GameManager Manager { get; }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
