/*
 * Plays one long input script against a headless engine and checks the game's state at chosen
 * moments. The test builds the engine on a new temporary folder, then moves time in two ways: At
 * runs to an exact frame, and RunUntil waits for a state such as a loaded scene. The script's
 * input comes at fixed frames whatever the game is doing, so the checks must stay in frame order,
 * and a slower load or a longer stage can make a later click miss. The static properties look up
 * the manager, the HUD and the settings afresh at each use, because scenes change between checks.
 */
using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Store;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script StrangerRun.input played from the executable's start scene, the title menu, headless
/// with the desktop controls, on an empty data folder, as someone who never read a scripted run plays it: a new game,
/// the settings (Indonesian and back, the volume, the shot mode and the aim stick), the lessons in both languages, a
/// save at the lobby's radio, back to the title, an arcade stage played until the zombies win, its results, the arcade
/// shop refusing a first aid kit dearer than the coins, back to the title and the saved game loaded with the settings kept.
/// </summary>
public sealed class StrangerRunTests
{
    private static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "StrangerRun.input"));

    /// <summary>
    /// Gives null when the current scene has no such object. A manager kept from before a scene
    /// load belongs to the scene that was left, so the test assigns m again each time it re-enters
    /// the office.
    /// </summary>
    private static GameManager? Manager => GameObject.Find("GAMEMANAGER")?.GetComponent<GameManager>();

    private static Transform Hud => GameObject.Find("ControllerDKThirdPerson")!.Transform;

    /// <summary>
    /// Passes false, -1 and null throughout and takes the returned object as the settings in force
    /// at that moment; TalkRunTests calls the same method with true to store a value.
    /// </summary>
    private static JsonClassSetting Settings => DKUtils.SaveJsonSetting(false, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);

    /// <summary>
    /// The steps build on one another in a single data folder: the load at the end needs the
    /// radio's save, and the last settings check needs the choices made in the first office visit.
    /// </summary>
    [Fact]
    public void The_scripted_run_plays_the_title_menu_settings_lessons_a_save_an_arcade_stage_the_shop_and_the_load()
    {
        // A new GUID gives each run a folder with no save in it, which the New Game caption below
        // depends on.
        var data = Path.Combine(Path.GetTempPath(), "dk-stranger-run", Guid.NewGuid().ToString("N"));
        using (var engine = MenuRunTests.Engine(data))
        using (var host = new HeadlessHost(engine) { Script = InputScript.Parse(Script) })
        {
            // Turns an absolute frame into the number still to run: At(1900) straight after
            // At(1840) runs 60. The target must not lie behind the current frame, so a RunUntil
            // placed before it has to finish in time.
            void At(int frame) => host.RunFrames(frame - engine.Time.FrameCount);

            At(338);
            // The same button, cmdLoadGame, reads New Game while there is no save and Load Game
            // once the radio has stored one, as checked after the return to the title.
            Assert.Equal("New Game", GameObject.Find("MainMenu")!.Transform.Find("MainCanvas/ButtonMenu/cmdLoadGame")!.GetComponentInChildren<Text>()!.Value);
            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "DKOffice", 4f, "New Game loads the office");

            // The settings, saved in Indonesian with the volume, shot mode and aim stick changed.
            At(1840);
            var p = Manager!.GetComponent<GameIntegrater>()!;
            Assert.Equal("Control Setting", p.SettingTitle!.Value);
            At(1900);
            Assert.Null(Hud.Find("SettingPanel"));
            Assert.True(Manager!.UseBahasa);
            var saved = Settings;
            // The three values differ from one another in meaning but are compared as one tuple;
            // language 1 goes with UseBahasa being true, and 0 with it being false after the
            // switch back.
            Assert.Equal((1, 2, 1), (saved.Langu, saved.ControlSet, saved.R_Ctl));
            Assert.InRange(saved.Volume, 0.3f, 0.45f);

            At(1940);
            var lessons = Hud.Find("MainCanvas/Tutorial")!;
            Assert.Equal("PELAJARAN", lessons.Find("Back/TUTORIAL")!.GetComponent<Text>()!.Value);
            At(1980);
            Assert.Null(Hud.Find("MainCanvas/Tutorial"));
            At(2030);
            Assert.Equal("Pengaturan Opsi", p.SettingTitle!.Value);
            Assert.Empty(PanelWordsTests.WordsCut(Hud.Find("SettingPanel")!));
            At(2060);
            Assert.Equal("Pengaturan Kontrol", p.SettingTitle!.Value);
            Assert.Empty(PanelWordsTests.WordsCut(Hud.Find("SettingPanel")!));
            At(2110);
            Assert.Equal("Pengaturan Getaran", p.SettingTitle!.Value);
            At(2165);
            Assert.False(Manager!.UseBahasa);
            Assert.Equal(0, Settings.Langu);

            At(2190);
            var page = Hud.Find("MainCanvas/Tutorial")!;
            Assert.Equal("Help_Doors", page.GetComponent<TutorialBehaviour>()!.Playing);
            Assert.Equal("LESSONS", page.Find("Back/TUTORIAL")!.GetComponent<Text>()!.Value);
            At(2210);
            Assert.Null(Hud.Find("MainCanvas/Tutorial"));

            var m = Manager!;
            host.RunUntil(() => m.LastSaveStored && !m.isSaving, 12f, "the radio saves the game");
            // Position is a value type, so this copy outlives the scene and can be compared with
            // the player's place after the load.
            var savedAt = m.MainPlayer!.Transform.Position;

            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "MainMenu", 10f, "Main menu and Yes lead to the title menu");
            var menu = GameObject.Find("MainMenu")!.Transform;
            Assert.Equal("Load Game", menu.Find("MainCanvas/ButtonMenu/cmdLoadGame")!.GetComponentInChildren<Text>()!.Value);
            Assert.True(menu.Find("MainCanvas/ButtonMenu/cmdArcade")!.GetComponent<Button>()!.Interactable);

            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "ArcadeMenu", 6f, "Arcade opens the arcade menu");
            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "DKOffice", 6f, "Start loads the lobby stage");
            m = Manager!;
            host.RunUntil(() => m.GameIsReady, 10f, "the stage is in play");
            Assert.True(m.isArcade);
            host.RunUntil(() => GameObject.Find("ArcadeCountingPoint") != null, 90f, "the zombies end the run with the results panel");
            // RunUntil would accept results up to its 90 second limit, but the script clicks Next
            // at a fixed frame; a panel that came after that click would never be dismissed.
            Assert.True(engine.Time.FrameCount < 6990, $"the results at frame {engine.Time.FrameCount}, before Next is clicked");
            var results = GameObject.Find("ArcadeCountingPoint")!.Transform;
            Assert.NotEqual("", results.Find("Statistic/Stats/GetBite/Value")!.GetComponent<Text>()!.Value);

            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "ArcadeMenu", 8f, "Next leads back to the arcade menu");
            host.RunUntil(() => GameObject.Find("MARKETSTORE") != null, 8f, "Shop opens the shop");
            float coins = EngineObject.FindObjectOfType<PlayerManager>()!.MyCointMoney;
            // The upper bound keeps the run in the case being tested, a purchase the player can't
            // afford; the lower one shows that there are coins whose loss would be noticed.
            Assert.InRange(coins, 1f, 149f);
            At(7790);
            var shop = GameObject.Find("MARKETSTORE")!.GetComponent<PlayStoreItemBehaviour>()!;
            Assert.Equal(DKUtils.Translate("MONEYNOTENOUGHT", true), shop.MsgBoxFrame!.Find("MsgBox/Text")!.GetComponent<Text>()!.Value);
            Assert.True(shop.MsgBoxFrame.Find("MsgBox/cmdOK")!.GameObject.ActiveInHierarchy, "the refusal is a notice with OK");
            // The refused purchase must leave the balance exactly as it was.
            Assert.Equal(coins, EngineObject.FindObjectOfType<PlayerManager>()!.MyCointMoney);
            At(7820);
            Assert.False(shop.MsgBoxFrame.GameObject.ActiveInHierarchy, "OK closes the notice");
            At(7850);
            Assert.Null(GameObject.Find("MARKETSTORE"));

            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "MainMenu", 6f, "Back leads to the title menu");
            // The title has to be up before the script's click on Load Game, so arriving late
            // fails here with the frame number and not later as a missing scene.
            Assert.True(engine.Time.FrameCount < 8250, $"the title menu at frame {engine.Time.FrameCount}");
            host.RunUntil(() => engine.Scenes.ActiveScene.Name == "DKOffice", 12f, "Load Game, clicked once the title has faded in, loads the office");
            m = Manager!;
            host.RunUntil(() => m.GameIsReady, 10f, "the saved game is loaded");
            Assert.False(m.isArcade);
            // Allows 0.3 units of drift between the saved and the loaded position.
            Assert.True(System.Numerics.Vector3.Distance(savedAt, m.MainPlayer!.Transform.Position) < 0.3f,
                $"saved at {savedAt}, loaded at {m.MainPlayer.Transform.Position}");
            Assert.False(m.UseBahasa);
            // Language is back at 0, while shot mode 2 and aim stick 1 still hold after the arcade
            // and the load.
            Assert.Equal((0, 2, 1), (Settings.Langu, Settings.ControlSet, Settings.R_Ctl));
        }
        // Comes after the using blocks, when the host and engine have been disposed. A failed
        // assertion skips it and leaves the folder behind.
        Directory.Delete(data, true);
    }
}
