/*
 * Drives the settings panel and then the lesson panel in a window by pressing their buttons from
 * code, saving a PNG of each page in a screenshots folder beside the test binaries. All of it runs
 * in one callback on the window thread and in one session, so each step starts from the panel
 * state the step before it left. The pictures are checked only for not being blank; the language
 * switch and the video's progress have assertions of their own.
 */
using Dravik.Controller;
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>Window pictures of the settings panel's three pages (in English, then the options page in
/// Indonesian after saving it) and of the lesson panel with a video lesson and a text lesson.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class SettingsWindowTests
{
    [Fact]
    public void The_settings_pages_and_the_lessons_draw()
    {
        WindowThread.Run(() =>
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            using var w = new WindowSession();
            var m = w.StartOffice();
            var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform;
            var p = m.GetComponent<GameIntegrater>()!;
            // Four frames run after the last press before the picture is judged; exactly 20
            // distinct colours still fails as blank.
            void Shot(string name)
            {
                var frame = w.Run(4);
                Assert.True(Pixels.DistinctColours(frame) > 20, name + " is not blank");
                Assert.True(w.Host.SavePng(frame, Path.Combine(dir, name + ".png")));
            }

            hud.Find("MainCanvas/ButtonMenu/cmdSetting")!.GameObject.GetComponent<Button>()!.Press();
            Shot("settings-options");
            p.cmdVibraSett!.Press();
            Shot("settings-vibration");
            p.cmdOptionSett!.Press();
            p.cmdCtlSett!.Press();
            Shot("settings-controls");
            p.cmdCtrlBackToMenu!.Press();
            // The switch is proved by saving, letting two frames pass and reading the title from
            // the panel opened again.
            p.optIndo!.IsOn = true;
            p.cmdExitSave!.Press();
            w.Run(2);
            hud.Find("MainCanvas/ButtonMenu/cmdSetting")!.GameObject.GetComponent<Button>()!.Press();
            Assert.Equal("Pengaturan Opsi", p.SettingTitle!.Value);
            Shot("settings-options-indonesian");
            p.cmdCancel!.Press();
            w.Run(2);

            m.TutorialCheck("Tut_WalkRun", true);
            var lesson = hud.Find("MainCanvas/Tutorial")!.GameObject.GetComponent<TutorialBehaviour>()!;
            // Stops at shown frame 60 or after 300 host frames, so a stalled video fails the
            // assertion below instead of hanging the test.
            for (int i = 0; i < 300 && lesson.videoPlayer!.ShownFrame < 60; i++) w.Host.Frame();
            Assert.True(lesson.videoPlayer!.ShownFrame >= 60, "the lesson video shows its frames");
            Shot("lesson-video");
            hud.Find("MainCanvas/Tutorial/Button/Content/Tuts5")!.GameObject.GetComponent<Button>()!.Press();
            Shot("lesson-page");
        });
    }
}
