using Dravik;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script SaveRun.input played on "DKOffice" with the desktop controls: the player opens the
/// security room, walks to the lobby's save point (the field radio on the west wall) and saves; a second start of the game on the same data folder
/// loads the save and the player stands where it saved, with its key and the door open. Headless, and in the
/// window with screenshots of the save's progress panel and of the loaded game.
/// </summary>
public sealed class SaveRunTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Gives the player the security room's key at a frame, as picking it up would.</summary>
    public sealed class KeyGiver : Behaviour
    {
        public int At = 450;

        protected override void Update()
        {
            if (Time.FrameCount != At) return;
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            m.MainPlayer!.GetComponent<DKPlayerControl>()!.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, DKUtils.FindItemID(ItemTipe.Key, 1, WeaponTipe.None), 1,
                "KEY_SECURITY", 1, 0.1f, 0f, DKUtils.ItemCategoryFromType(ItemTipe.Key), WeaponTipe.None, "DKOffice.Floor1_Lobby.KEY1", null, reusage: false));
        }
    }

    public static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "SaveRun.input"));

    /// <summary>A game on <paramref name="data"/>; with <paramref name="openingSeen"/> a new game that has seen the
    /// opening (a saved game knows that from its save).</summary>
    public static GameEngine Engine(string data, bool openingSeen = false)
    {
        var engine = ScriptedRun.NewEngine(data);
        engine.Scenes.LoadScene("DKOffice");
        if (openingSeen) ScriptedRun.OpeningSeen();
        return engine;
    }

    private static GameManager Manager => GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;

    [Fact]
    public void The_scripted_run_saves_at_the_save_point_and_the_next_start_goes_on_from_there()
    {
        var data = Path.Combine(Path.GetTempPath(), "dk-save-run", Guid.NewGuid().ToString("N"));
        System.Numerics.Vector3 savedAt;
        using (var engine = Engine(data, openingSeen: true))
        {
            new GameObject("KeyGiver").AddComponent<KeyGiver>();
            using var host = new HeadlessHost(engine) { Script = InputScript.Parse(Script) };
            var m = Manager;
            host.RunFrames(1467);
            var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!;
            Assert.False(door.Locked, "the key opened the security door");
            Assert.True(m.GameControl!.cmdPoint!.GameObject.ActiveInHierarchy, $"the save point's button shows (the player stands at {m.MainPlayer!.Transform.Position}; key button {m.GameControl.cmdKey?.GameObject.ActiveInHierarchy})");
            host.RunFrames(15);
            Assert.True(m.isSaving, $"the save runs (the player stands at {m.MainPlayer!.Transform.Position})");
            Assert.True(m.SaveMenu!.ActiveSelf);
            host.RunUntil(() => !m.isSaving, 10f, "the save ends");
            output.WriteLine($"the save ended at frame {engine.Time.FrameCount}");
            Assert.True(m.LastSaveStored);
            savedAt = m.MainPlayer!.Transform.Position;
        }
        using (var engine = Engine(data))
        {
            using var host = new HeadlessHost(engine);
            var m = Manager;
            host.RunUntil(() => m.GameIsReady, 10f, "the saved game is loaded");
            Assert.True(System.Numerics.Vector3.Distance(savedAt, m.MainPlayer!.Transform.Position) < 0.3f, $"saved at {savedAt}, loaded at {m.MainPlayer.Transform.Position}");
            // The key was used up on its door, which the save keeps unlocked.
            Assert.DoesNotContain(m.DkControl!.ItemsOnBag, i => i.TheCode == "KEY_SECURITY");
            var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!;
            Assert.False(door.Locked);
        }
        Directory.Delete(data, true);
    }
}

/// <summary>The scripted save run in the window: the save's progress panel, the game once saved, and the next
/// start of the game on the same data folder with the save loaded.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class SaveWindowTests
{
    private static string Shot(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name + ".png");
        File.Delete(file);
        return file;
    }

    private static void RunWindow(string data, IReadOnlyDictionary<int, string> shots, bool scripted)
    {
        using var engine = SaveRunTests.Engine(data, openingSeen: scripted);
        if (scripted) new GameObject("KeyGiver").AddComponent<SaveRunTests.KeyGiver>();
        using var host = new DesktopHost(engine)
        {
            Width = 1280,
            Height = 720,
            FrameDelta = 1f / 60f,
            Script = scripted ? InputScript.Parse(SaveRunTests.Script) : null,
        };
        host.RunWithShots(engine, shots);
        foreach (var shot in shots.Values) Assert.True(File.Exists(shot));
    }

    [Fact]
    public void The_save_run_draws_its_progress_then_saves_and_the_next_start_draws_the_loaded_game()
    {
        WindowThread.Run(() =>
        {
            var data = Path.Combine(Path.GetTempPath(), "dk-save-window", Guid.NewGuid().ToString("N"));
            // One play of the save run: its progress panel while it saves, then the game once saved.
            RunWindow(data, new Dictionary<int, string> { [1507] = Shot("save-progress"), [1627] = Shot("save-done") }, scripted: true);
            var saveName = Directory.GetFiles(data, "*.dkdata").Select(Path.GetFileName).ToList();
            Assert.True(saveName.Count >= 2, "the save file is beside the device identity: " + string.Join(", ", saveName));
            RunWindow(data, new Dictionary<int, string> { [150] = Shot("save-loaded") }, scripted: false);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        });
    }
}
