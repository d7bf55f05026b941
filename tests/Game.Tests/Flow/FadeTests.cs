/*
 * Checks screen fades, deaths and quit questions against the running office scene. A test builds
 * its own GameSceneHost, calls FadingScreen, HitMe or Waitingtime on the manager, advances game
 * time through the host and reads flags, images and buttons back. A fade carries the name of the
 * step to perform when it ends, and a death waits on a timer before its restart. Time passes only
 * as the host runs frames, so limits are in game seconds and the order of calls and runs decides
 * the outcome.
 */
using Engine;
using Engine.UI;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

public class FadeTests
{
    /// <summary>
    /// The length is 1 / speed, so speed 0.5 must take 2 seconds. A fade can only end on a frame,
    /// so the upper limit grows with the frame length: for 1 second at 25 fps it is 1 + 2.5 / 25 +
    /// 0.05 = 1.15 seconds, at 60 fps about 1.09.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 2f, 60)]
    [InlineData(2.5f, 0.4f, 60)]
    [InlineData(1f, 1f, 25)]
    public void A_fade_lasts_one_over_its_speed_whatever_the_frame_rate(float speed, float seconds, int fps)
    {
        using var g = new GameSceneHost();
        g.Host.FrameDelta = 1f / fps;
        var m = g.Manager;
        m.FadingScreen(false, "NONE", speed, -1);
        float start = Time.Now;
        g.Host.RunUntil(() => g.FadeImage.Color.A >= 1f, seconds + 1f, "the screen is dark");
        Assert.InRange(Time.Now - start, seconds - 0.05f, seconds + 2.5f / fps + 0.05f);
        Assert.True(g.FadeImage.GameObject.ActiveSelf); // a fade to dark leaves the image up
        m.FadingScreen(true, "NONE", speed, -1);
        // No frame has run since the call, so FadingScreen itself must set the image fully dark.
        Assert.Equal(1f, g.FadeImage.Color.A);
        g.Host.RunUntil(() => !g.FadeImage.GameObject.ActiveSelf, seconds + 1f, "the screen is bright and the image gone");
    }

    [Fact]
    public void Only_the_newest_fade_performs_its_next_step()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.GameIsReady = false;
        m.FadingScreen(true, "GAMEBEGIN", 1f, -1);
        g.Host.RunSeconds(0.5f);
        m.FadingScreen(false, "NONE", 1f, -1);
        Assert.Equal(0f, g.FadeImage.Color.A); // the new fade to dark starts from clear
        g.Host.RunSeconds(2f);
        // The first fade would have ended after 1 second and 2.5 have passed since it began, so
        // the flag still being false shows that its GAMEBEGIN step was dropped.
        Assert.False(m.GameIsReady);
        m.FadingScreen(true, "GAMEBEGIN", 2.5f, -1);
        // At speed 2.5 the fade takes 0.4 seconds; 0.6 leaves room for the step after it.
        g.Host.RunSeconds(0.6f);
        Assert.True(m.GameIsReady);
    }

    [Fact]
    public void A_death_shows_the_blood_screen_and_restarts_after_ten_seconds()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.HitMe(true, true, false, 0);
        var blood = g.Display.Find("BloodScreen")!;
        Assert.True(blood.GameObject.ActiveSelf);
        Assert.Equal(Dravik.DKUtils.Translate("ISDEATH", false), blood.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(1, m.BloodScreen!.GetInteger("EndType"));
        Assert.True(m.FailMission);
        Assert.True(m.GameisLoad);
        Assert.True(m.isRestartDie);
        Assert.False(m.MainCanvas!.ActiveSelf);

        m.HitMe(false, true, false, 0); // ignored while a restart is pending
        // A second hit that got through would have set 2, the value of a failed mission without a
        // death.
        Assert.Equal(1, m.BloodScreen.GetInteger("EndType"));

        // With the wait below, this places the restart between 9.5 and 10.5 seconds after the
        // death.
        g.Host.RunSeconds(9.5f);
        Assert.False(m.LoadingMenu!.ActiveSelf);
        g.Host.RunUntil(() => m.LoadingMenu.ActiveSelf, 1f, "the restart shows the loading screen");
        Assert.False(blood.GameObject.ActiveSelf);
        Assert.False(m.FailMission);
    }

    [Fact]
    public void A_tap_on_the_blood_screen_restarts_at_once_but_not_before_the_fade_to_bright()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.HitMe(false, true, false, 0);
        Assert.Equal(2, m.BloodScreen!.GetInteger("EndType"));
        Assert.Equal(Dravik.DKUtils.Translate("MISSIONFAIL", false), g.Display.Find("BloodScreen/Text")!.GameObject.GetComponent<Text>()!.Value);
        m.cmdEnd!.Press();
        Assert.True(m.LoadingMenu!.ActiveSelf);
        Assert.False(m.cmdEnd.Interactable);
        // The office's opening has its clip: the restarted scene plays on from it as seen, straight to the fade.
        GameSceneHost.OpeningSeen(m);

        // Until the next fade to bright enables it again, a tap does nothing.
        g.Host.RunFrames(3);
        float fill = m.LoadBar!.FillAmount;
        Assert.True(fill > 0f);
        // The object is switched on by hand, so that the button's Interactable flag is what has to
        // stop the press.
        m.cmdEnd.GameObject.SetActive(true);
        m.cmdEnd.Press();
        Assert.Equal(fill, m.LoadBar.FillAmount); // no restart: the bar would start again from empty
        g.Host.RunUntil(() => m.cmdEnd.Interactable, 2f, "the fade to bright enables the blood screen's button");
    }

    [Fact]
    public void A_death_during_a_quit_shows_its_screen_and_starts_no_restart()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        // The flag must be set before the hit: HitMe then still shows the blood screen but leaves
        // GameisLoad false, which is true after the same hit in normal play.
        m.isquitGame = true;
        m.HitMe(true, true, false, 0);
        Assert.True(m.BloodScreen!.GameObject.ActiveSelf);
        Assert.False(m.GameisLoad);
    }

    [Fact]
    public void Quitting_the_game_asks_then_deletes_every_key_and_closes_the_application()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        // A key is stored first, so that the empty key list at the end proves a deletion.
        Prefs.SetString("DATA_CHANGE_SCENE", "x");
        // The last argument picks the question: 2 closes the application, 1 leads to the title
        // scene.
        m.HitMe(false, false, false, 2);
        var box = g.Display.Find("MsgBoxFrame/MsgBox")!;
        Assert.Equal(Dravik.DKUtils.Translate("QUITGAME", false), box.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        box.Find("cmdYes")!.GameObject.GetComponent<Button>()!.Press();
        Assert.True(m.isquitGame);
        g.Host.RunUntil(() => g.Engine.App.QuitRequested, 3f, "the application is asked to quit");
        Assert.Empty(g.Engine.Prefs.Keys);
    }

    [Fact]
    public void Quitting_to_the_menu_loads_the_title_scene_of_a_story_scene()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        // The title scene is registered as one bare object, so the scene change is tested without
        // running the menu.
        g.Engine.Scenes.Register("MainMenu", _ => new GameObject("Title"));
        m.HitMe(false, false, false, 1);
        g.Display.Find("MsgBoxFrame/MsgBox/cmdYes")!.GameObject.GetComponent<Button>()!.Press();
        g.Host.RunUntil(() => g.Engine.Scenes.ActiveScene.Name == "MainMenu", 4f, "the title scene is loaded");
    }

    [Fact]
    public void The_wait_steps_follow_their_tables()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.GameisLoad = true;
        var r = m.StartRoutine(m.Waitingtime("LOADGAMESCENE", 10f));
        // No frame has run since the start, so the routine must give up in its first step instead
        // of waiting its 10 seconds.
        Assert.True(r.IsDone); // a restart is already pending: nothing
        m.GameisLoad = false;
        var other = m.StartRoutine(m.Waitingtime("SOMETHING", 0.5f));
        g.Host.RunSeconds(0.6f);
        Assert.True(other.IsDone);
    }
}
