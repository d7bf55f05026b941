/*
 * Plays cutscenes on the game scene and checks how they wait, fade in, end and are skipped, and
 * how the credits and ending screens treat their exit hint. MakePlayer prepares the stopped time
 * and black screen and returns the player; PlayCutScene sets time going, and the tests step the
 * host and read the video, the fade image and the skip button. An ended cutscene destroys its
 * player, which the tests see by comparing it with null. Tests that depend on settings save them
 * before creating the object under test.
 */
using System.Numerics;
using Dravik;
using Dravik.VideoPlayer;
using Engine;
using Engine.UI;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

public class CutsceneTests
{
    /// <summary>The cutscene player as the story runner makes it: time stopped, the HUD hidden, the fade
    /// screen black, the player from its template under the display.</summary>
    private static VideoPlayerBehaviour MakePlayer(GameSceneHost g)
    {
        var m = g.Manager;
        // Starting from a stopped clock lets the tests see that PlayCutScene itself puts the scale
        // back to 1, even for an unusable clip.
        Time.Scale = 0f;
        m.MainCanvas!.SetActive(false);
        g.FadeImage.GameObject.SetActive(true);
        g.FadeImage.Color = new Color(0, 0, 0, 1);
        var go = m.LoadGameObject("UI/VideoPlayer", m.CanvasControl!.Transform, Vector3.Zero, Vector3.Zero, "VideoPlayer", true)!;
        return go.GetComponent<VideoPlayerBehaviour>()!;
    }

    [Fact]
    public void The_opening_clip_plays_after_the_black_wait_fades_in_and_ends_by_itself()
    {
        using var g = new GameSceneHost();
        var player = MakePlayer(g);
        var video = player.videoPlayer!;
        Assert.NotNull(player.cmdSkip);
        Assert.False(player.audioListener!.Enabled); // the player's camera listens

        player.PlayCutScene(true, "DK01_OPENING", "CutScene_DKOffice_Opening", 3f);
        Assert.Equal(1f, Time.Scale);
        var clip = video.Clip!;
        Assert.InRange(clip.Length, 3, 12);
        // The last argument of PlayCutScene is the black wait of 3 s, so 2.9 s is still inside it
        // and 3.2 s is past it.
        g.Host.RunSeconds(2.9f);
        Assert.False(video.IsPlaying); // the black wait
        Assert.Equal(1f, g.FadeImage.Color.A);
        g.Host.RunSeconds(0.3f);
        Assert.True(video.IsPlaying);
        Assert.True(video.ShownFrame >= 0, "ffmpeg decodes the clip (apt-get install ffmpeg)");
        // Now 4.2 s in, about 1.2 s of the 2 s fade are gone, which leaves an alpha near 0.4.
        g.Host.RunSeconds(1f);
        Assert.InRange(g.FadeImage.Color.A, 0.3f, 0.65f); // half way through its 2 s
        g.Host.RunSeconds(1.2f);
        Assert.False(g.FadeImage.GameObject.ActiveSelf);
        Assert.True(player.PlayingVideo);
        Assert.False(player.cmdSkip!.GameObject.ActiveSelf); // never seen: no skip

        // The variable is not reassigned; the engine's null comparison turns true once the object
        // is destroyed.
        g.Host.RunUntil(() => player == null, (float)clip.Length, "the clip ended and took its player away");
        Assert.Null(g.Display.Find("VideoPlayer"));
    }

    [Theory]
    [InlineData("NoSuchClip")]
    [InlineData("../Scene/DKOffice")]
    [InlineData("")]
    public void A_missing_or_unusable_clip_ends_the_cutscene_at_once(string clip)
    {
        using var g = new GameSceneHost();
        var player = MakePlayer(g);
        player.PlayCutScene(true, "DK01_OPENING", clip, 3f);
        Assert.Equal(1f, Time.Scale);
        // A single step is enough, so the 3 s black wait is not served when there is no clip to
        // show.
        g.Host.Step();
        Assert.True(player == null);
        Assert.Null(g.Display.Find("VideoPlayer"));
    }

    [Fact]
    public void A_seen_story_offers_the_skip_button_after_two_seconds_and_skipping_ends_it()
    {
        using var g = new GameSceneHost();
        DKUtils.SaveJsonSetting(true, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, "dk01_opening", -1, -1, -1);
        var player = MakePlayer(g);
        player.PlayCutScene(true, "DK01_OPENING", "CutScene_DKOffice_Opening", 0.5f);
        // The two seconds count from the start of the video, not from the call: after the 0.5 s
        // wait, 2.3 s is 1.8 s of video and 2.7 s is 2.2 s.
        g.Host.RunSeconds(2.3f);
        Assert.False(player.cmdSkip!.GameObject.ActiveSelf);
        g.Host.RunSeconds(0.4f);
        Assert.True(player.cmdSkip.GameObject.ActiveSelf); // letter case of the list entry ignored
        Assert.True(player.videoPlayer!.IsPlaying);
        player.cmdSkip.Press();
        // Right after the press the player may be destroyed or only hidden; the next step must
        // have removed it.
        Assert.True(player == null || !player.GameObject.ActiveSelf);
        g.Host.Step();
        Assert.True(player == null);
    }

    [Theory]
    [InlineData(1, VideoPlayerBehaviour.IndonesianHint)]
    [InlineData(0, VideoPlayerBehaviour.EnglishHint)]
    public void The_credits_hint_follows_the_language_and_the_ending_hides_it(int language, string hint)
    {
        using var g = new GameSceneHost();
        // Saved before the credits are loaded, because the hint is read right after loading with
        // no frame in between.
        DKUtils.SaveJsonSetting(true, -1, language, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
        var m = g.Manager;
        var credits = m.LoadGameObject("UI/GameCredit", m.CanvasControl!.Transform, Vector3.Zero, Vector3.Zero, null, true)!;
        Assert.Equal(hint, credits.Transform.Find("txtTapExit")!.GameObject.GetComponent<Text>()!.Value);
        credits.GetComponent<VideoPlayerBehaviour>()!.BacktoMenu();
        Assert.False(credits.ActiveSelf);

        var ending = m.LoadGameObject("UI/EndGameTitle", m.CanvasControl.Transform, Vector3.Zero, Vector3.Zero, "THEEND", true)!;
        Assert.False(ending.Transform.Find("txtTapExit")!.GameObject.ActiveSelf);
        Assert.NotNull(ending.Transform.Find("cmdBack")!.GameObject.GetComponent<Button>());
    }
}
