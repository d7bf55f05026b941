using Dravik;
using Dravik.Manager;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The lessons panel of "DKOffice" left open on the page on doors while the settings (P, over the panel) change the
/// language: once the settings are saved the panel's title, its lessons' captions and the page read in the language
/// chosen (they stayed in the language the panel opened in).
/// </summary>
public sealed class LessonWordsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_open_lessons_panel_reads_the_language_chosen_in_the_settings(bool toIndonesian)
    {
        using var run = new ScriptedRun(null, beforeLoad: toIndonesian ? null : IndonesianRun.ChooseIndonesian);
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        Assert.Equal(!toIndonesian, m.UseBahasa);
        void Press(Key key)
        {
            host.Input.SetKey(key, true);
            host.Step();
            host.Input.SetKey(key, false);
            host.RunFrames(20);
        }

        Press(Key.H);
        var lessons = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/Tutorial")!;
        var doors = lessons.Find("Button/Content/Tuts5")!;
        doors.GameObject.GetComponent<Button>()!.Press();
        host.RunFrames(3);
        string Shown(string path) => lessons.Find(path)!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal(DKUtils.Translate("TUTPAGE_DOORS_TITLE", false), Shown("TextMode/Help_Doors/TUTPAGE_DOORS_TITLE"));

        Press(Key.P);
        var settings = m.GetComponent<GameIntegrater>()!;
        settings.optEnglish!.IsOn = !toIndonesian;
        settings.optIndo!.IsOn = toIndonesian;
        settings.MenuSettingCommand(0);
        host.RunFrames(3);
        Assert.Equal(toIndonesian, m.UseBahasa);
        Assert.Same(lessons, GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/Tutorial"));
        var words = m.DualBahasa.First(e => e.ID == "TUTPAGE_DOORS_TITLE");
        Assert.Equal(toIndonesian ? "PELAJARAN" : "LESSONS", Shown("Back/TUTORIAL"));
        Assert.Equal(toIndonesian ? "Pintu dan kunci" : "Doors and locks", doors.GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(toIndonesian ? words.Bahasa : words.English, Shown("TextMode/Help_Doors/TUTPAGE_DOORS_TITLE"));
        Assert.Equal(DKUtils.Translate("TUTPAGE_DOORS_1", false), Shown("TextMode/Help_Doors/TUTPAGE_DOORS_1"));
    }
}
