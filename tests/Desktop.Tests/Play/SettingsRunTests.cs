using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script SettingsRun.input played on "DKOffice" with the desktop controls: the settings
/// panel opened with P, the language switched and the camera speed raised by pointer, saved; the lessons opened
/// with H are then in Indonesian. In the window, pictures of the three settings pages and of a video and a
/// text lesson.
/// </summary>
public sealed class SettingsRunTests
{
    [Fact]
    public void The_scripted_run_switches_the_language_and_the_camera_speed_and_the_lessons_follow_at_once()
    {
        using var run = new ScriptedRun("SettingsRun.input");
        var m = run.Manager;
        var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform;
        run.Host.RunUntil(() => Time.FrameCount >= 62, 5f, "the P key was pressed");
        Assert.NotNull(hud.Find("SettingPanel"));
        Assert.Equal(0f, Time.Scale);
        run.Host.RunUntil(() => Time.FrameCount >= 160, 5f, "the save button was clicked");
        Assert.Null(hud.Find("SettingPanel"));
        Assert.Equal(1f, Time.Scale);
        Assert.True(m.UseBahasa);
        var cam = EngineObject.FindObjectOfType<DKThirdPersonCamera>()!;
        Assert.InRange(cam.CamRotSpeed, 2.4f, 3f);
        var saved = DKUtils.SaveJsonSetting(false, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
        Assert.Equal(1, saved.Langu);
        Assert.Equal(cam.CamRotSpeed, saved.camSpeed, 3);

        run.Host.RunUntil(() => Time.FrameCount >= 220, 5f, "the help key was pressed");
        var lessons = hud.Find("MainCanvas/Tutorial")!;
        Assert.Equal("Tut_WalkRun", lessons.GameObject.GetComponent<TutorialBehaviour>()!.Playing);
        Assert.Equal("Berjalan dan berlari", lessons.Find("Button/Content/Tuts0")!.GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("PELAJARAN", lessons.Find("Back/TUTORIAL")!.GameObject.GetComponent<Text>()!.Value);
    }
}
