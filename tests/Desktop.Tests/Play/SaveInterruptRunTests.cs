using Dravik;
using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>Starts a story at a frame, as its trigger does when the player walks in.</summary>
public sealed class StoryAt : Behaviour
{
    public int At;
    public GameStory? Story;
    public string? MissionID;

    protected override void Update()
    {
        if (Time.FrameCount != At) return;
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        if (Story is not null && !m.gameStory.Contains(Story)) m.gameStory.Add(Story);
        var story = Story ?? m.gameStory.Find(s => s.MissionID == MissionID)!;
        m.RunStory(true, story, (string?)null, false);
    }

    /// <summary>A talk at the counter that hands over an access card after its first line.</summary>
    public static GameStory HandOver() =>
        new("TALK_CARD", "DK01", "DKOffice.Floor1_Lobby", false, false, EnterSceneMission.PlayerOnPosition, "TP_Reception", false,
            new List<DualLanguage> { new("DK01", "Someone left a card here.", "Ada yang meninggalkan kartu di sini.", 0f, 1), new("DK01", "Might open something.", "Mungkin bisa membuka sesuatu.", 0f, 0) },
            new(), new(), new(), new(), new(),
            new List<ItemInfo> { new(ItemTipe.AccessCard, "ACCESSCARD1", 1, "CARD_COUNTER", 1, 0f, 0f, ItemCategory.Item, WeaponTipe.None, "", "", false) }, new());
}

/// <summary>
/// The scripted save run (SaveRun.input) with the arrival's story starting ten frames after the save button is
/// pressed, as its trigger would: the save is stored, its panel closes and the story plays; the next start loads
/// the save. And HandOverRun.input: Esc takes the item a conversation hands over. Headless, and in the window.
/// </summary>
public sealed class SaveInterruptRunTests
{
    private static GameManager Manager => GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;

    [Fact]
    public void A_story_that_starts_during_the_scripted_save_leaves_the_save_stored_and_its_panel_closed()
    {
        var data = Path.Combine(Path.GetTempPath(), "dk-save-cut", Guid.NewGuid().ToString("N"));
        System.Numerics.Vector3 savedAt;
        using (var engine = SaveRunTests.Engine(data, openingSeen: true))
        {
            new GameObject("KeyGiver").AddComponent<SaveRunTests.KeyGiver>();
            var story = new GameObject("StoryAt").AddComponent<StoryAt>();
            story.At = 1488;
            story.MissionID = "DK01_ARRIVE";
            using var host = new HeadlessHost(engine) { Script = InputScript.Parse(SaveRunTests.Script) };
            var m = Manager;
            host.RunFrames(1485);
            Assert.True(m.isSaving, "the save runs");
            Assert.True(m.SaveMenu!.ActiveSelf);
            savedAt = m.MainPlayer!.Transform.Position;
            host.RunFrames(5);
            Assert.True(m.CONVERSATIONACTIVE, "the arrival's story plays");
            Assert.False(m.isSaving, "the save has ended");
            Assert.False(m.SaveMenu.ActiveSelf, "its panel is closed");
            Assert.True(m.LastSaveStored);
            host.RunUntil(() => !m.CONVERSATIONACTIVE, 20f, "the story ends");
            Assert.True(m.MainCanvas!.ActiveSelf, "play goes on with its display");
            Assert.False(m.SaveMenu.ActiveSelf);
        }
        using (var engine = SaveRunTests.Engine(data))
        {
            using var host = new HeadlessHost(engine);
            var m = Manager;
            host.RunUntil(() => m.GameIsReady, 10f, "the saved game is loaded");
            Assert.True(System.Numerics.Vector3.Distance(savedAt, m.MainPlayer!.Transform.Position) < 0.3f, $"saved at {savedAt}, loaded at {m.MainPlayer.Transform.Position}");
            // The key was used up on its door, which the save keeps unlocked.
            Assert.DoesNotContain(m.DkControl!.ItemsOnBag, i => i.TheCode == "KEY_SECURITY");
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void In_the_scripted_run_Esc_takes_the_card_a_conversation_hands_over_and_the_talk_goes_on()
    {
        using var run = new ScriptedRun("HandOverRun.input");
        var host = run.Host;
        var m = run.Manager;
        var story = StoryAt.HandOver();
        var at = new GameObject("StoryAt").AddComponent<StoryAt>();
        at.At = 300;
        at.Story = story;
        host.RunFrames(459);
        Assert.Equal(0f, Time.Scale);
        var dialog = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("Dialog")!;
        Assert.True(dialog.Find("GetItemInfoOnDialog") != null, "the card's panel is open");
        host.RunFrames(4);
        Assert.Equal(1f, Time.Scale);
        Assert.Null(dialog.Find("GetItemInfoOnDialog"));
        Assert.Contains(m.DkControl!.ItemsOnBag.Concat(m.DkControl.MyItems), i => i.TheCode == "CARD_COUNTER");
        Assert.False(m.MainCanvas!.ActiveInHierarchy, "the play display, with its settings button, is not there to take the back key too");
        host.RunUntil(() => story.MissionComplete, 10f, "the talk ends");
        var before = m.MainPlayer!.Transform.Position;
        host.RunFrames(630 - Time.FrameCount);
        Assert.True(m.MainPlayer.Transform.Position.X - before.X > 0.5f, "the player walks on");
    }
}

/// <summary>The two runs above in the window, with screenshots: the story over the game just saved, and the
/// card's panel before and after Esc.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class SaveInterruptWindowTests
{
    private static string Shot(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name + ".png");
        File.Delete(file);
        return file;
    }

    private static void Run(string script, Action setup, IReadOnlyDictionary<int, string> shots)
    {
        var data = Path.Combine(Path.GetTempPath(), "dk-save-cut-window", Guid.NewGuid().ToString("N"));
        using (var engine = SaveRunTests.Engine(data, openingSeen: true))
        {
            setup();
            using var host = new DesktopHost(engine)
            {
                Width = 1280,
                Height = 720,
                FrameDelta = 1f / 60f,
                Script = InputScript.Parse(File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", script))),
            };
            host.RunWithShots(engine, shots);
            foreach (var shot in shots.Values) Assert.True(File.Exists(shot));
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void The_cut_save_and_the_card_taken_with_Esc_draw()
    {
        WindowThread.Run(() =>
        {
            void SaveThenStory()
            {
                new GameObject("KeyGiver").AddComponent<SaveRunTests.KeyGiver>();
                var s = new GameObject("StoryAt").AddComponent<StoryAt>();
                s.At = 1488;
                s.MissionID = "DK01_ARRIVE";
            }
            Run("SaveRun.input", SaveThenStory, new Dictionary<int, string> { [1557] = Shot("save-cut-by-story") });
            void Card()
            {
                // Without the player's own missions (the opening run's marker clears them) the counter is quiet.
                var s = new GameObject("StoryAt").AddComponent<StoryAt>();
                s.At = 300;
                s.Story = StoryAt.HandOver();
            }
            // One play of the hand-over: the card's panel open, then after Esc.
            Run("HandOverRun.input", Card, new Dictionary<int, string> { [455] = Shot("handover-open"), [470] = Shot("handover-taken") });
        });
    }
}
