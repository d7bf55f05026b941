using Dravik.Manager;
using Engine;
using Engine.UI;
using Game.Tests.Content;

namespace Game.Tests.Fixtures;

/// <summary>The shipped "DKOffice" scene started headless, at 60 frames a second.</summary>
public sealed class GameSceneHost : IDisposable
{
    /// <param name="withOpening">plays the office's opening as a new game does; otherwise the office starts as a
    /// game that has seen it, so that what a test does is not interrupted by the opening's story.</param>
    public GameSceneHost(bool untilReady = true, string? dataDir = null, bool withOpening = false)
    {
        Shipped = new ShippedContent(dataDir);
        Shipped.Host.LoadScene("DKOffice");
        Manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        var marker = withOpening ? null : OpeningSeen(Manager);
        if (!untilReady) return;
        Host.RunUntil(() => Manager.GameIsReady, 5f, "play has begun");
        // From here on the test decides what the stories are.
        if (marker == null) return;
        EngineObject.DestroyImmediate(marker);
        if (Manager.DkControl != null) Manager.DkControl!.InitializeMission(new List<GameStory>());
    }

    public ShippedContent Shipped { get; }
    public HeadlessHost Host => Shipped.Host;
    public GameEngine Engine => Shipped.Engine;
    public GameManager Manager { get; }

    public Transform Display => GameObject.Find("ControllerDKThirdPerson")!.Transform;

    public Image FadeImage => Display.Find("FadeScreen")!.GameObject.GetComponent<Image>()!;

    /// <summary>Has the scene's opening cutscene (its first story, when it is one) count as seen, as a saved
    /// game that has played it would, until play begins (the scene reset of the first frame clears it again), and
    /// gives the player no missions of its own once play begins, so that a test about something else is not
    /// interrupted by the story.</summary>
    public static Component OpeningSeen(GameManager m) => m.GameObject.AddComponent<OpeningSeenMarker>();

    private sealed class OpeningSeenMarker : Behaviour
    {
        protected override void Update()
        {
            var m = GetComponent<GameManager>();
            if (m == null) return;
            if (m.gameStory.Count > 0 && m.gameStory[0].EnterMission == EnterSceneMission.CutScene) m.gameStory[0].MissionComplete = true;
            if (!m.GameIsReady) return;
            // The player's own missions (a thought at the reception, the office's arrival) would stop a run
            // about something else in a conversation: such a run starts with none.
            if (m.DkControl != null) m.DkControl!.InitializeMission(new List<GameStory>());
            Destroy(this);
        }
    }

    /// <summary>Takes out the zombies a new game lays on the floors and sets their spawn points back to unspent,
    /// as they stand in a game whose floors hold none of them: for a test about what the points make.</summary>
    public static void TakeOutNewGameZombies(GameManager m)
    {
        foreach (var floor in m.PointPos)
            foreach (var point in floor.PosPoint ?? new List<PosPointObject>())
            {
                if (point.Players is not { Count: > 0 }) continue;
                foreach (var z in point.Players.ToArray())
                {
                    if (z == null) continue;
                    m.ListingPlayers(false, z, "TEST", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: false, null, null);
                    // At once, with the dressing it may still have to finish on a floor that is switched off.
                    EngineObject.DestroyImmediate(z.GameObject);
                }
                point.Loaded = 0;
                point.HasBegin = false;
            }
    }

    public void Dispose() => Shipped.Dispose();
}
