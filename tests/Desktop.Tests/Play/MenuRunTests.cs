/*
 * Drives the title menu headless through one long recorded session, then checks the key table's
 * menu paths against the real menu. The session goes from menu to office, saves, returns to the
 * menu and loads, and its stages share one engine and one data folder, so each depends on those
 * before it. Fixed frame numbers tie the checks to the script's input, while scene changes, the
 * end of the save and the load are awaited with a time limit. The engine builder here also serves
 * the window test of the menu.
 */
using Dravik.Controller;
using Dravik.Manager;
using Dravik.UIMenu;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script MenuRun.input played from the executable's start scene, the title menu, headless with
/// the desktop controls: a new game from the menu, a save at the lobby's field radio, back to the menu by the
/// display's menu button, the quit question asked with Esc and answered No, and the saved game loaded again.
/// </summary>
public sealed class MenuRunTests
{
    public static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "MenuRun.input"));

    /// <summary>The executable's start on a data folder of its own: the start scene, no scene named.</summary>
    public static GameEngine Engine(string data)
    {
        var engine = ScriptedRun.NewEngine(data);
        engine.Scenes.LoadScene(Dravik.GameSetup.StartScene);
        return engine;
    }

    /// <summary>
    /// Searched anew on every read and null where the scene has no such object, as a scene change
    /// can replace the manager.
    /// </summary>
    private static GameManager? Manager => GameObject.Find("GAMEMANAGER")?.GetComponent<GameManager>();

    private static Transform MenuPart(string path) => GameObject.Find("MainMenu")!.Transform.Find(path)!;

    [Fact]
    public void The_scripted_run_starts_a_new_game_from_the_menu_saves_goes_back_to_the_menu_and_loads_the_save()
    {
        // A fresh GUID folder guarantees there is no earlier save, which the disabled arcade
        // button and the "New Game" caption rely on.
        var data = Path.Combine(Path.GetTempPath(), "dk-menu-run", Guid.NewGuid().ToString("N"));
        using (var engine = Engine(data))
        using (var host = new HeadlessHost(engine) { Script = InputScript.Parse(Script) })
        {
            Assert.Equal("MainMenu", engine.Scenes.ActiveScene.Name);
            host.RunFrames(340);
            Assert.Equal("MainMenu", engine.Scenes.ActiveScene.Name);
            Assert.False(MenuPart("MainCanvas/ButtonMenu/cmdArcade").GetComponent<Button>()!.Interactable, "without a save the arcade button does nothing");
            Assert.Equal("New Game", MenuPart("MainCanvas/ButtonMenu/cmdLoadGame").GetComponentInChildren<Text>()!.Value);

            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "DKOffice", 4f, "New Game loads the office");
            // Runs up to absolute frame 2005 however long the scene took to load: from frame 400,
            // say, it would run 1605 frames.
            host.RunFrames(2005 - engine.Time.FrameCount);
            var m = Manager!;
            Assert.True(m.isSaving, $"the save runs (the player stands at {m.MainPlayer!.Transform.Position})");
            host.RunUntil(() => !m.isSaving, 5f, "the save ends");
            Assert.True(m.LastSaveStored);
            // Read only after the save has ended, to be compared with where the loaded game puts
            // the player.
            var savedAt = m.MainPlayer!.Transform.Position;

            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "MainMenu", 10f, "the menu button leads back to the menu");
            Assert.True(engine.Time.FrameCount < 2560, $"back on the menu at frame {engine.Time.FrameCount}");
            Assert.Equal("Load Game", MenuPart("MainCanvas/ButtonMenu/cmdLoadGame").GetComponentInChildren<Text>()!.Value);
            // Frame 2582 falls while the quit question is open; 40 frames later the second Esc
            // must have closed it.
            host.RunFrames(2582 - engine.Time.FrameCount);
            Assert.True(MenuPart("MsgBoxFrame").GameObject.ActiveInHierarchy, "Esc asks whether to quit");
            host.RunFrames(40);
            Assert.False(MenuPart("MsgBoxFrame").GameObject.ActiveInHierarchy, "Esc again answers No");
            Assert.False(engine.App.QuitRequested);

            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "DKOffice", 4f, "Load Game loads the office");
            // The office has been loaded a second time, so the manager is fetched again instead of
            // using the first visit's.
            m = Manager!;
            host.RunUntil(() => m.GameIsReady, 10f, "the saved game is loaded");
            Assert.True(System.Numerics.Vector3.Distance(savedAt, m.MainPlayer!.Transform.Position) < 0.3f,
                $"saved at {savedAt}, loaded at {m.MainPlayer.Transform.Position}");
            Assert.True(m.gameStory.Find(s => s.MissionID == "OPENING_DKOFFICE")!.MissionComplete, "the loaded game has seen its opening");
        }
        // Deleted only after the using block has disposed host and engine; a failed assertion
        // leaves the folder behind.
        Directory.Delete(data, true);
    }

    [Fact]
    public void Every_menu_path_of_the_key_table_names_a_button_of_the_title_menu()
    {
        var data = Path.Combine(Path.GetTempPath(), "dk-menu-run", Guid.NewGuid().ToString("N"));
        using (var engine = Engine(data))
        using (var host = new HeadlessHost(engine))
        {
            host.RunFrames(3);
            var paths = KeyboardControls.Table.Bindings.SelectMany(b => b.Buttons).Where(p => p.StartsWith('/')).ToList();
            Assert.NotEmpty(paths);
            var root = GameObject.Find("MainMenu")!.Transform;
            // Find works relative to the menu's root, so the leading "/MainMenu/" is cut:
            // "/MainMenu/MainCanvas/X" is looked up as "MainCanvas/X".
            Assert.All(paths, p => Assert.True(root.Find(p["/MainMenu/".Length..])?.GetComponent<Selectable>() is not null, $"the table names {p}, which the menu lacks"));
        }
        Directory.Delete(data, true);
    }
}
