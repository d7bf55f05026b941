using Dravik;
using Dravik.Manager;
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
        var cut = new List<string>();
        foreach (var text in root.GameObject.GetComponentsInChildren<Text>())
        {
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
