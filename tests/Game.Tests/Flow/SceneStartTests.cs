/*
 * Runs the office scene headless and checks its life cycle: the first frames from loading screen
 * to play, a restart, the game clock and the quit. Each test builds its own GameSceneHost and
 * releases it at the end. Game time moves when a test steps the host, so the order of steps and
 * asserts is part of what is checked. What the tests read is the manager's public state and the
 * preferences, between one step and the next.
 */
using Dravik.Manager;
using Engine;
using Engine.UI;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

public class SceneStartTests
{
    [Fact]
    public void The_office_starts_shows_its_loading_screen_and_fades_in_to_play()
    {
        // With untilReady false the scene is handed over before play has begun, so the test can
        // watch the loading itself.
        using var g = new GameSceneHost(untilReady: false);
        var m = g.Manager;

        // Start-up: the required objects come from their templates, the display parts are found.
        foreach (var name in GameManager.RequiredSceneObjects) Assert.NotNull(GameObject.Find(name));
        Assert.NotNull(m.CanvasControl);
        Assert.NotNull(m.DialogText);
        Assert.NotNull(m.MainMap);
        Assert.NotNull(m.ImgFadeScreen);
        Assert.NotNull(m.GameControl);
        Assert.NotNull(m.MainCamera);
        Assert.False(m.ElevatorIndicator!.ActiveSelf);
        Assert.Equal(new[] { "Floor1_Lobby", "Floor2_Office", "Floor3_Upper", "Floor4_Roof" }, m.GameFloors.Select(f => f.FloorStrName));
        Assert.Equal(19, m.gameStory.Count);
        Assert.Equal("DK Office", m.SceneName);
        Assert.Equal("DKOfficeLight", m.StartOnLightMap);
        Assert.Equal((60, 20), (Prefs.GetInt("MaxParticle"), Prefs.GetInt("MaxSound")));
        Assert.True(Prefs.HasKey("GAME_VIBRA_NOTIF"));
        Assert.Equal(4, m.MainMap!.Transform.Find("DOORS_MAP")!.ChildCount);

        // First frame: the reset shows the loading screen, then the load task fades in.
        g.Host.Step();
        Assert.True(m.LoadingMenu!.ActiveSelf);
        var message = m.LoadingMenu.Transform.Find("MessageText")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(Dravik.DKUtils.Translate("STORYTEXT", false), message.Value);
        // Without this line the comparison above would also pass if the translation and the shown
        // text were both empty.
        Assert.NotEqual("", message.Value);
        Assert.False(m.GameIsReady);
        // The window does not draw the office behind the loading screen, and draws it again once it is gone.
        Assert.Equal(1, g.Engine.Live<ScreenCover>().Count);
        g.Host.RunUntil(() => !m.LoadingMenu.ActiveSelf, 2f, "the loading screen is gone");
        Assert.Equal(0, g.Engine.Live<ScreenCover>().Count);
        Assert.Equal(1f, m.LoadBar!.FillAmount, 3);
        // The loading screen goes first while the fade image still covers the view; the image is
        // off once GameIsReady is set.
        Assert.True(g.FadeImage.GameObject.ActiveSelf);
        g.Host.RunUntil(() => m.GameIsReady, 2f, "play has begun");
        Assert.False(g.FadeImage.GameObject.ActiveSelf);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_restart_puts_the_scene_back_to_its_authored_state()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        var temp = GameObject.Find("TEMP")!;
        // From here each kind of state a restart has to clear is made dirty: a child of TEMP, a
        // map dot, a finished mission, a picked-up item, a noise with its timer, and an open
        // dialog.
        new GameObject("Leftover").Transform.SetParent(temp.Transform);
        new GameObject("Dot").Transform.SetParent(m.MainMap!.Transform);
        m.gameStory[0].MissionComplete = true;
        m.GetItem.Add("DKOffice.Floor1_Lobby.ITEM1");
        m.SomeOneMakeSound(new System.Numerics.Vector3(1, 0, 1), 5f, false, 3f);
        m.ShowTextDialog("A message", true, null, -1, false, true);

        m.RestartGame();
        g.Host.Step();
        Assert.Equal(0, temp.Transform.ChildCount);
        // The roof's helicopter puts its own dot back on the map at once.
        Assert.Equal(new[] { "DOORS_MAP", "COVER", "Helicopter" }, m.MainMap.Transform.Children.Select(c => c.Name));
        Assert.False(m.gameStory[0].MissionComplete);
        Assert.Empty(m.GetItem);
        Assert.False(m.isSoundNoiseExist);
        // The pending call must go as well as the flag: left over, it would fire in the middle of
        // the new run.
        Assert.False(m.IsInvoking("SoundToSilentTime"));
        Assert.False(m.DialogText!.ActiveSelf);
        Assert.False(m.GameIsReady);
        Assert.True(m.LoadingMenu!.ActiveSelf);
        g.Host.RunUntil(() => m.GameIsReady, 4f, "play has begun again");
    }

    [Fact]
    public void The_game_clock_ticks_in_whole_seconds_only_while_play_runs()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.MainPlayer = null;
        var start = m.ThisTime;
        g.Host.RunSeconds(3f);
        Assert.Equal(start, m.ThisTime); // no main player: the clock stands

        m.MainPlayer = new GameObject("DK01").AddComponent<Dravik.Ragdoll.Player_RagdollManager>();
        // Raised above the 1.7 s frame below, so that the long frame is not cut short before it
        // reaches the clock.
        g.Engine.Time.MaximumDelta = 2f;
        g.Host.FrameDelta = 1.7f;
        g.Host.Step(); // 1.7 s after the last tick: exactly one second, and the count restarts here
        Assert.Equal(start.AddSeconds(1), m.ThisTime);
        g.Host.FrameDelta = 0.5f;
        // Only 0.5 s since the last tick, so nothing happens; the next half second makes it 1.0
        // and ticks. Had the 0.7 s left from the long frame been kept, this step would already
        // have ticked.
        g.Host.Step();
        Assert.Equal(start.AddSeconds(1), m.ThisTime);
        g.Host.Step();
        Assert.Equal(start.AddSeconds(2), m.ThisTime);
        m.CONVERSATIONACTIVE = true;
        // Four frames of 0.5 s are enough for two ticks, so an unchanged time shows that the
        // conversation holds the clock.
        g.Host.RunFrames(4);
        Assert.Equal(start.AddSeconds(2), m.ThisTime);
    }

    [Fact]
    public void Quitting_the_application_deletes_every_preference_key()
    {
        using var g = new GameSceneHost();
        Prefs.SetInt("GAMELOADING", 1);
        Prefs.SetString("DATA_CHANGE_SCENE", "Somewhere/Spot");
        // The quit must empty the whole store: the two keys set here and those present since the
        // start, such as MaxParticle.
        g.Engine.NotifyQuit();
        Assert.Empty(g.Engine.Prefs.Keys);
    }
}
