/*
 * Drives the title menu through MenuHost, from the save found at start to the game scene and back.
 * Tests that need a particular save or stored key write it into a temporary folder with a first
 * engine, close that, and open the menu on the same folder. Buttons are tapped only after
 * UntilMenuShows has run the menu past its opening and fade. Going round trip, EnterGame returns
 * the manager of the newly loaded game, which replaces the one from the scene before.
 */
using Dravik;
using Dravik.Manager;
using Dravik.UIMenu;
using Engine;
using Engine.UI;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>The title menu on the shipped "MainMenu" scene: what the save probe makes of the save, entering a new
/// and a saved game, coming back from a game, the quit question and the six-hourly gift.</summary>
public sealed class MainMenuTests
{
    /// <summary>
    /// The infinity sign splits a save into three parts and the currency sign splits a part into
    /// sections. Head holds the first part up to the player section, so that each save can add its
    /// own player line, which starts with the scene's name.
    /// </summary>
    private const string Head = "DKGAME|1.0.0\r\n¤\r\nITEM_ON_BAG●\r\n¤\r\nWEAPON_ON_BAG●\r\n¤\r\nAMMO_ON_BAG●\r\nHandgun◊30\r\n¤\r\nITEM_ON_BOX●\r\n¤\r\nWEAPON_ON_BOX●\r\n¤\r\n" +
                                "AMMO_ON_BOX●\r\n¤\r\n";

    /// <summary>A save whose player line names <paramref name="scene"/>; with <paramref name="company"/> its company
    /// section holds the finished-story block, as every save but the ending's does.</summary>
    private static string Save(string scene, bool company = true, string giftTime = "") =>
        Head + $"PLAYER_DATA●\r\n{scene}◊0◊Floor1_Lobby◊100\r\n¤\r\nFILE_ON_BAG●\r\n¤\r\nTUTORIAL●\r\n¤\r\n{giftTime}\r\n∞\r\n" +
        (company ? "SRV01◊line\r\n¤\r\nDONE●\r\n" : "") + "\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\n";

    /// <summary>
    /// Writes the save with an engine of its own, disposed on return, so the menu later reads it
    /// from the folder as a fresh start would. Null stores nothing, while an empty string stores an
    /// empty save; the two are separate cases.
    /// </summary>
    private static void Store(string data, string? text)
    {
        using var writer = new Game.Tests.Fixtures.ShippedContent(data);
        writer.Engine.LoadEmpty();
        if (text is not null) GameManager.StoreSaveFile(DKUtils.FileNameFix("GameData", true), text);
    }

    /// <summary>
    /// Existence, label and scene are separate results. The ending's save exists but names no
    /// scene, so the button says New Game. A save naming an unusable scene still says Load Game,
    /// but SceneID stays empty and the office is loaded: "../Scene/CarPark" is refused whole and
    /// not shortened to CarPark.
    /// </summary>
    [Theory]
    [InlineData("no save", null, false, "New Game", "", "DKOffice")]
    [InlineData("an empty save", "", false, "New Game", "", "DKOffice")]
    [InlineData("a save in the car park", "CarPark", true, "Load Game", "CarPark", "CarPark")]
    [InlineData("a save in the office", "DKOffice", true, "Load Game", "DKOffice", "DKOffice")]
    [InlineData("a save written at the game's end", "ending", true, "New Game", "", "DKOffice")]
    [InlineData("a save naming a scene that does not ship", "Basement", true, "Load Game", "", "DKOffice")]
    [InlineData("a save naming a path", "../Scene/CarPark", true, "Load Game", "", "DKOffice")]
    [InlineData("a save naming the menu itself", "MainMenu", true, "Load Game", "", "DKOffice")]
    public void The_save_probe_labels_the_game_button_and_the_game_goes_on_in_a_shipped_scene(string what, string? saved, bool exists, string label,
        string sceneId, string loads)
    {
        using var data = new TempFolder("dk-menu-tests");
        // The ending form has an empty player section and an empty middle part; any other text is
        // taken as a scene name and put into a full save.
        string? text = saved switch
        {
            null => null,
            "" => "",
            "ending" => Head + "PLAYER_DATA●\r\n¤\r\nFILE_ON_BAG●\r\n¤\r\nTUTORIAL●\r\n¤\r\n\r\n∞\r\n\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\n",
            _ => Save(saved),
        };
        Store(data.Path, text);
        using var h = new MenuHost(data.Path);
        var menu = MenuHost.Menu;
        Assert.True(exists == menu.isGameDataExist, what);
        Assert.Equal(label, MenuHost.Label("cmdLoadGame"));
        Assert.Equal(sceneId, menu.SceneID);
        Assert.True((label == "Load Game") == MenuHost.Part("MainCanvas/ButtonMenu/cmdArcade").GetComponent<Button>()!.Interactable, "the arcade needs a save to play on");

        h.UntilMenuShows();
        h.Tap("MainCanvas/ButtonMenu/cmdLoadGame");
        h.Host.RunUntil(() => menu.isLoadScene, 4f, "the fade ends in the load");
        // The pending load already names its scene while the menu is still active, so the loading
        // screen can be checked before the change.
        Assert.Equal(loads, menu.operation!.SceneName);
        Assert.True(MenuHost.Part("Loading").GameObject.ActiveSelf, "the loading screen shows");
        Assert.False(MenuHost.Part("MainCanvas").GameObject.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("GAMELOADING"));
        Assert.Equal(DKUtils.Translate("STORYTEXT", true), MenuHost.Part("Loading/MessageText").GetComponent<Text>()!.Value);
        // The menu's part of the bar ends at a quarter; the game scene goes on from there.
        Assert.InRange(menu.BarLoad!.FillAmount, 0f, 0.25f);
        h.Host.RunUntil(() => h.Engine.Scenes.ActiveScene.Name == loads, 5f, "the scene replaces the menu");
    }

    [Fact]
    public void A_new_game_then_a_save_then_the_menu_twice_over_goes_back_into_the_same_save()
    {
        using var data = new TempFolder("dk-menu-tests");
        using var h = new MenuHost(data.Path);
        Assert.True(h.Engine.App.Version.Length > 0);
        Assert.Equal("v." + h.Engine.App.Version, MenuHost.Part("lblVersion").GetComponent<Text>()!.Value);
        h.UntilMenuShows();
        Assert.Equal("New Game", MenuHost.Label("cmdLoadGame"));
        Assert.True(h.Engine.Data.Exists(DKUtils.SettingFileName), "the settings file is made at the first start");

        var m = h.EnterGame();
        // The offset moves the player about 1.8 units from the start, well over the 0.3 allowed
        // below, so a load that ignored the saved position would fail.
        var spot = m.MainPlayer!.Transform.Position + new System.Numerics.Vector3(1.5f, 0f, 1f);
        // The first round saves a new game, the second a game that was itself loaded, so a loss in
        // loading or saving again would show in round two.
        for (int round = 1; round <= 2; round++)
        {
            m.MainPlayer!.Transform.Position = spot;
            m.SaveGame(null, isSaveToData: true, isEnding: false);
            // Saving goes on over several frames; quitting before isSaving falls could leave the
            // save unfinished.
            h.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
            Assert.True(m.LastSaveStored);

            // Quit to the menu as the settings' menu command asks: the question, then Yes.
            m.HitMe(isPlayerDeath: false, isMain: false, isEnd: false, isQuitGame: 1);
            m.CanvasControl!.Transform.Find("MsgBoxFrame/MsgBox/cmdYes")!.GetComponent<Button>()!.OnClick.Invoke();
            h.Host.RunUntil(() => h.Engine.Scenes.ActiveScene.Name == "MainMenu", 6f, $"round {round}: the title scene replaces the game");
            // Back from a game: no opening, the keys of this run are kept.
            Assert.False(MenuHost.Part("Opening").GameObject.ActiveSelf, "no opening when coming back");
            h.UntilMenuShows();
            Assert.Equal("Load Game", MenuHost.Label("cmdLoadGame"));
            Assert.Equal("DKOffice", MenuHost.Menu.SceneID);

            // The old manager went with its scene, so m must be replaced before the next round
            // uses it.
            m = h.EnterGame();
            Assert.True(System.Numerics.Vector3.Distance(spot, m.MainPlayer!.Transform.Position) < 0.3f,
                $"round {round}: saved at {spot}, loaded at {m.MainPlayer.Transform.Position}");
        }
    }

    [Fact]
    public void The_ending_screens_back_button_lands_on_the_menu_which_starts_the_office_anew()
    {
        using var data = new TempFolder("dk-menu-tests");
        using var h = new MenuHost(data.Path);
        h.UntilMenuShows();
        var m = h.EnterGame();
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        h.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
        // The key is shown to be there first; its absence after the ending then proves that the
        // ending's save removed it.
        Assert.Equal("DKOffice", h.Engine.Prefs.GetString("LastSaveScene"));

        // The story's end: its screen saves the ending form; its button leads back.
        var ending = m.LoadGameObject("UI/EndGameTitle", m.CanvasControl!.Transform, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, "THEEND", true)!;
        // The test does not call SaveGame here: creating the end screen starts the save, and its
        // button is tapped only once that is done.
        h.Host.RunUntil(() => !m.isSaving, 10f, "the ending save ends");
        h.Tap(ending.Transform.Find("cmdBack")!);
        h.Host.RunUntil(() => h.Engine.Scenes.ActiveScene.Name == "MainMenu", 4f, "the title scene replaces the game");
        h.UntilMenuShows();
        // The save still exists after the ending, so New Game comes from what it holds and not
        // from a missing file.
        Assert.True(MenuHost.Menu.isGameDataExist);
        Assert.Equal("New Game", MenuHost.Label("cmdLoadGame"));
        Assert.False(h.Engine.Prefs.HasKey("LastSaveScene"), "the ending save names no scene to go on in");
        m = h.EnterGame();
        Assert.Equal("DKOffice", h.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_first_start_plays_the_opening_and_clears_the_keys_of_an_earlier_run()
    {
        using var data = new TempFolder("dk-menu-tests");
        // The block closes the earlier engine before the menu opens on the same folder; the key
        // has to reach the disk through Save to be found by the next start.
        using (var before = new Game.Tests.Fixtures.ShippedContent(data.Path))
        {
            before.Engine.Prefs.SetString("LastSaveScene", "CarPark");
            before.Engine.Prefs.Save();
        }
        using var h = new MenuHost(data.Path);
        Assert.True(MenuHost.Part("Opening").GameObject.ActiveSelf, "the opening plays");
        Assert.False(h.Engine.Prefs.HasKey("LastSaveScene"));
        h.Host.RunSeconds(2f);
        Assert.True(MenuHost.Part("FadeScreen").GameObject.ActiveSelf, "the menu stays dark while the opening plays");
        h.UntilMenuShows();
        Assert.False(MenuHost.Menu.isRewardShow, "without a save no gift is offered");
    }

    [Fact]
    public void Two_quit_questions_in_a_row_both_answer()
    {
        using var h = new MenuHost();
        h.UntilMenuShows();
        // The second pass shows that a box closed with No can be opened and answered again.
        for (int i = 0; i < 2; i++)
        {
            h.Tap("MainCanvas/ButtonMenu/cmdQuitGame");
            Assert.True(MenuHost.Part("MsgBoxFrame").GameObject.ActiveInHierarchy, $"question {i + 1} shows");
            Assert.Equal("QUIT GAME ?", MenuHost.Part("MsgBoxFrame/MsgBox/Text").GetComponent<Text>()!.Value);
            h.Tap("MsgBoxFrame/MsgBox/cmdNo");
            Assert.False(MenuHost.Part("MsgBoxFrame").GameObject.ActiveInHierarchy, $"No closes question {i + 1}");
        }
        // A message in between (the privacy address, as there is no opener here) and the question still answers Yes.
        h.Tap("MainCanvas/ButtonMenu/cmdPrivacy");
        Assert.Contains("https://", MenuHost.Part("MsgBoxFrame/MsgBox/Text").GetComponent<Text>()!.Value);
        h.Tap("MsgBoxFrame/MsgBox/cmdOK");
        Assert.False(MenuHost.Part("MsgBoxFrame").GameObject.ActiveInHierarchy);
        // Puts at least one key in the store, so the empty list below shows that Yes clears the
        // keys as well as quitting.
        h.Engine.Prefs.SetInt("GAMELOADING", 1);
        h.Tap("MainCanvas/ButtonMenu/cmdQuitGame");
        h.Tap("MsgBoxFrame/MsgBox/cmdYes");
        Assert.True(h.Engine.App.QuitRequested, "Yes closes the game");
        Assert.Empty(h.Engine.Prefs.Keys);
    }

    [Fact]
    public void The_credits_close_on_a_double_tap_and_never_on_the_first()
    {
        using var h = new MenuHost();
        h.UntilMenuShows();
        h.Tap("MainCanvas/ButtonMenu/cmdCredit");
        Assert.True(MenuHost.Part("CreditTitle").GameObject.ActiveSelf);
        h.Host.RunSeconds(1f);
        h.Tap("CreditTitle/cmdExit");
        h.Host.RunSeconds(0.6f);
        h.Tap("CreditTitle/cmdExit");
        Assert.True(MenuHost.Part("CreditTitle").GameObject.ActiveSelf, "taps 0.6 s apart leave the credits open");
        // This tap follows the second one directly, so those two make the pair; the late second
        // tap counts as the first of a new one.
        h.Tap("CreditTitle/cmdExit");
        Assert.False(MenuHost.Part("CreditTitle").GameObject.ActiveSelf, "a double tap closes them");
    }

    /// <summary>
    /// With the last gift at 08:00, 13:59 is too early and 14:00 exactly is enough. Minus one hour
    /// puts the present at 07:00, before the last gift, as after a clock set back, and gives
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 59, false)]
    [InlineData(6, 0, true)]
    [InlineData(30, 0, true)]
    [InlineData(-1, 0, false)]
    public void A_gift_is_due_after_six_whole_hours(int hours, int minutes, bool due)
    {
        var last = new DateTime(2026, 12, 1, 8, 0, 0);
        Assert.Equal(due, MainMenuBehaviour.IsGiftTime(last, last.AddHours(hours).AddMinutes(minutes)));
    }
}
