/*
 * Finds labels whose wrapping cuts a word, by comparing the words on each laid-out line with the
 * words of the label's full text. Both test classes share that check: one walks pages of the
 * settings panel during play, the other the arcade menu and each item of its shop. The language is
 * stored before the labels are read, and frames are run after each page or item is chosen. Cuts
 * are gathered in a list and asserted at the end, so one failure names them all.
 */
using Dravik;
using Dravik.Manager;
using Engine.Desktop;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The settings panel's labels on "DKOffice", in English and in Indonesian: a label that does not fit its line
/// wraps between words, never inside one (a toggle that read "Semi-otoma" over "tis" in Indonesian).
/// </summary>
public sealed class PanelWordsTests
{
    /// <summary>The lines of each shown label of <paramref name="root"/> that are not whole words of its text.</summary>
    public static List<string> WordsCut(Transform root)
    {
        // "Semi-otomatis" laid out as "Semi-otoma" and "tis" gives two entries, as neither piece
        // is in the label's set of words.
        var cut = new List<string>();
        foreach (var text in root.GameObject.GetComponentsInChildren<Text>())
        {
            // Hidden labels, empty ones and those not set to wrap have no wrapping to check.
            if (!text.GameObject.ActiveInHierarchy || text.HorizontalOverflow != HorizontalWrapMode.Wrap || text.Value.Length == 0) continue;
            var words = text.Value.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries).ToHashSet();
            foreach (var line in text.Layout.Lines)
                foreach (var word in line.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (!words.Contains(word)) cut.Add($"{text.GameObject.Name}: '{text.Value}' breaks into '{line.Text}'");
        }
        return cut;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_label_of_the_settings_pages_wraps_between_words(bool indonesian)
    {
        using var run = new ScriptedRun(null);
        run.Host.RunUntil(() => run.Manager.GameIsReady, 5f, "play has begun");
        // The third argument selects the language: 1 for Indonesian, 0 for English. The manager is
        // already running, so its own flag is set to match.
        DKUtils.SaveJsonSetting(true, -1, indonesian ? 1 : 0, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
        run.Manager.UseBahasa = indonesian;
        var p = run.Manager.GetComponent<GameIntegrater>()!;
        p.MenuSettingCommand(1);
        var panel = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("SettingPanel")!;
        var cut = new List<string>();
        foreach (int page in new[] { 5, 4, 8 })
        {
            p.MenuSettingCommand(page);
            run.Host.RunFrames(2);
            cut.AddRange(WordsCut(panel));
        }
        Assert.Empty(cut);
    }
}

public sealed class ArcadeWordsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_label_of_the_arcade_menu_and_its_shop_wraps_between_words(bool indonesian)
    {
        // A new folder for each case keeps the stored language and save of one from reaching the
        // other.
        var data = Path.Combine(Path.GetTempPath(), "dk-arcade-words", Guid.NewGuid().ToString("N"));
        using (var engine = ScriptedRun.NewEngine(data))
        using (var host = new HeadlessHost(engine))
        {
            DKUtils.InitializeUtilities(false);
            DKUtils.SaveJsonSetting(true, -1, indonesian ? 1 : 0, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
            // The setting and the save are both stored before the menu scene is loaded.
            GameManager.StoreSaveFile(DKUtils.FileNameFix("GameData", true), ArcadeRunTests.Save);
            engine.Scenes.LoadScene("ArcadeMenu");
            host.RunFrames(30);
            var menu = GameObject.Find("ArcadeMenu")!.Transform;
            var cut = PanelWordsTests.WordsCut(menu);
            menu.Find("LowerPanel/Content/cmdStore")!.GetComponent<Button>()!.Press();
            host.RunUntil(() => GameObject.Find("MARKETSTORE") != null, 5f, "the shop opens");
            host.RunFrames(200);
            var shop = GameObject.Find("MARKETSTORE")!.GetComponent<Dravik.Store.PlayStoreItemBehaviour>()!;
            for (int shelf = 0; shelf < 4; shelf++)
            {
                shop.SelectMenu(shelf);
                host.RunFrames(2);
                // Fetched again for each shelf, after the selection has had two frames to take
                // effect.
                var wall = shop.ItemContent!.GetChild(0);
                for (int i = 0; i < wall.ChildCount; i++)
                {
                    var item = wall.GetChild(i).GetComponent<Button>();
                    if (item == null) continue;
                    item.Press();
                    host.RunFrames(2);
                    // The whole shop is read after each item, so one cut label can be added many
                    // times; Distinct folds the repeats in the assert.
                    cut.AddRange(PanelWordsTests.WordsCut(shop.Transform));
                }
            }
            Assert.Empty(cut.Distinct());
        }
        // Comes after the using block, so the host and engine are disposed before their data
        // folder is deleted.
        Directory.Delete(data, true);
    }
}
