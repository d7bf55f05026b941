using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>The start of IndonesianRun.input and what its checks look for, shared by its test and its window pictures.</summary>
public static class IndonesianRun
{
    public const string Script = "IndonesianRun.input";

    /// <summary>Indonesian chosen in an earlier game: the settings file as its "Simpan" left it. Before the scene loads.</summary>
    public static void ChooseIndonesian()
    {
        DKUtils.InitializeUtilities(false);
        DKUtils.SaveJsonSetting(true, -1, 1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
    }

    /// <summary>Once play has begun, the lobby without zombies, as the items tour plays it.</summary>
    public static void Prepare(GameManager m, Action step)
    {
        for (int i = 0; i < 600 && !m.GameIsReady; i++) step();
        Assert.True(m.GameIsReady);
        ScriptedRun.ClearZombies(m);
    }

    /// <summary>Shown texts of the loaded scenes that are the English text of a table entry whose Indonesian differs.</summary>
    public static List<string> EnglishShown(GameManager m)
    {
        var english = m.DualBahasa.Where(e => !string.IsNullOrWhiteSpace(e.English) && e.English != e.Bahasa)
            .Select(e => e.English!.Replace('♠', '\n').Replace('~', ' ').Trim()).ToHashSet();
        return GameEngine.Current.Scenes.LoadedScenes.SelectMany(s => s.RootObjects)
            .SelectMany(r => r.GetComponentsInChildren<Text>())
            .Where(t => t.GameObject.ActiveInHierarchy && english.Contains(t.Value.Trim()))
            .Select(t => $"{t.Transform.Parent?.Name}/{t.GameObject.Name}: '{t.Value}'")
            .ToList();
    }
}

/// <summary>
/// The committed input script IndonesianRun.input played on "DKOffice" headless with the desktop controls, by a
/// player who chose Indonesian in an earlier game: the items tour to the storage chest, then the lessons and the
/// settings. At each screen the words shown are the Indonesian ones, and no text shown is the English text of the
/// language table (where the two languages differ).
/// </summary>
public sealed class IndonesianRunTests
{
    [Fact]
    public void The_items_tour_the_lessons_and_the_settings_show_Indonesian()
    {
        using var run = new ScriptedRun(IndonesianRun.Script, beforeLoad: IndonesianRun.ChooseIndonesian);
        var host = run.Host;
        var m = run.Manager;
        IndonesianRun.Prepare(m, host.Step);
        Assert.True(m.UseBahasa, "the settings file chose Indonesian");
        var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform;
        var pad = m.GameControl!;
        string Shown(Transform root, string path) => root.Find(path)!.GameObject.GetComponent<Text>()!.Value;
        string Id(string key) => DKUtils.Translate(key, false)!;

        void To(int frame, string what)
        {
            while (host.Engine.Time.FrameCount < frame) host.Step();
            var english = IndonesianRun.EnglishShown(m);
            Assert.True(english.Count == 0, $"{what}, frame {frame}: English shown:\n" + string.Join("\n", english));
        }

        To(20, "the display");
        Assert.Equal("TAS", Shown(hud, "MainCanvas/LeftButton/cmdItem/Label"));
        To(125, "the backpack's pick-up panel");
        var panel = hud.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "cmdPickupOnly" && b.GameObject.ActiveInHierarchy);
        Assert.Equal("Ambil", panel.GetComponentInChildren<Text>()!.Value);
        To(308, "the lesson on pushing");
        Assert.Equal("PELAJARAN", Shown(hud, "MainCanvas/Tutorial/Back/TUTORIAL"));
        To(1850, "the backpack");
        Assert.Equal(Id("BACKPACK"), Shown(hud, "Dialog/MyItemDialog/Backpack/Title"));
        To(1960, "the document viewer");
        Assert.Equal(Id("FILE_RECEPTION.CONTENT"), Shown(hud, "Dialog/MyItemDialog/Backpack/FileCollection/FileContent/TextContent"));
        To(2400, "the storage screen");
        Assert.True(pad.StorageDialog!.GameObject.ActiveSelf, "the storage screen is open");
        Assert.Equal("KOTAK PENYIMPANAN", Shown(hud, "Dialog/MyStorageDialog/Title"));
        To(2660, "the storage screen closed");
        Assert.False(pad.StorageDialog.GameObject.ActiveSelf);
        To(2790, "the lessons' page on doors");
        Assert.Equal(Id("TUTPAGE_DOORS_TITLE"), Shown(hud, "MainCanvas/Tutorial/TextMode/Help_Doors/TUTPAGE_DOORS_TITLE"));
        To(2880, "the settings");
        Assert.Equal("Pengaturan Opsi", m.GetComponent<GameIntegrater>()!.SettingTitle!.Value);
        Assert.Empty(PanelWordsTests.WordsCut(hud.Find("SettingPanel")!));
        To(2960, "the display after the settings");
        Assert.Null(hud.Find("SettingPanel"));
        Assert.True(m.UseBahasa);
        Assert.Empty(host.Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }
}
