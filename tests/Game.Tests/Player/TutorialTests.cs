/*
 * Covers the tutorial panel from its lesson file to what the player sees. The first tests need no
 * scene: they parse lesson text, sort names into videos and pages, and check that the shipped
 * lessons have their resources. The next ones open the panel in a running office, mostly through
 * the manager's TutorialCheck, and follow its video, pause, page and button states over frames,
 * also while the display is hidden. The last builds a small data folder of its own to show the
 * page that stands in for a missing clip.
 */
using Dravik.Controller;
using Engine;
using Engine.UI;
using Game.Tests.Content;
using Game.Tests.Data;
using Game.Tests.Flow;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Player;

public class TutorialTests
{
    /// <summary>
    /// Index is the line's place in the text after its outer white space is trimmed. So A is 0, the
    /// blank line takes 1, B is 2, the broken line takes 3 and C is 4. A reader that counted only
    /// good lessons would give 0, 1, 2.
    /// </summary>
    [Fact]
    public void The_lesson_file_keeps_line_numbers_over_blank_lines_and_skips_a_line_without_a_lesson()
    {
        const string text = "\r\n  A | Tut_One | One | Satu \r\n\r\n B|Page_Two|Two|Dua\r\n broken line \r\nC|Tut_Three|Three\r\n";
        var english = TutorialBehaviour.ReadLessons(text, bahasa: false);
        // The Bahasa field holds the caption to show in either language: the third column here,
        // the fourth with bahasa set, and the third again where the fourth is absent.
        Assert.Equal(new[] { ("A", "Tut_One", "One", 0), ("B", "Page_Two", "Two", 2), ("C", "Tut_Three", "Three", 4) },
            english.Select(l => (l.ID!, l.English!, l.Bahasa!, l.Index)));
        // Indonesian captions, and the English one where a line has none.
        Assert.Equal(new[] { "Satu", "Dua", "Three" }, TutorialBehaviour.ReadLessons(text, bahasa: true).Select(l => l.Bahasa));
        // Text of nothing but white space gives an empty list, neither null nor an exception.
        Assert.Empty(TutorialBehaviour.ReadLessons("  \r\n ", bahasa: false));
    }

    /// <summary>
    /// The part before the underscore must equal "Tut" in any case, and a name with no underscore
    /// is taken whole. That is why "TUT" passes while "Tutorial", which merely begins with it, does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("Tut_Shot", true)]
    [InlineData("tut_walk", true)]
    [InlineData("TUT", true)]
    [InlineData("Tutorial", false)]
    [InlineData("Help_Doors", false)]
    public void A_name_before_its_first_underscore_says_video_or_page(string name, bool video) =>
        Assert.Equal(video, TutorialBehaviour.IsVideoLesson(name));

    /// <summary>
    /// Guards the shipped data: renaming a lesson or dropping its resource fails here before a
    /// player meets an empty panel.
    /// </summary>
    [Fact]
    public void Every_shipped_lesson_has_its_video_or_its_page_and_a_page_to_fall_back_on()
    {
        using var content = new ShippedContent();
        var lessons = TutorialBehaviour.ReadLessons(ShippedContent.ReadData("Tutorial"), bahasa: false);
        // At least one page lesson has to exist, or the page half of the rule would go untested.
        Assert.Contains(lessons, l => !TutorialBehaviour.IsVideoLesson(l.English!));
        foreach (var name in new[] { "Tut_WalkRun", "Tut_Shot", "Tut_PushDef", "Tut_Throw", "Tut_Command" })
            Assert.Contains(lessons, l => l.English == name);
        foreach (var l in lessons)
        {
            // The page is required of video lessons too, because the panel falls back on it when a
            // clip is missing.
            Assert.True(content.Engine.Resources.Load<GameObject>("Tutorials/" + l.English) != null, "page of " + l.English);
            if (TutorialBehaviour.IsVideoLesson(l.English!))
                Assert.True(content.Engine.Resources.Load<VideoClip>("Tutorials/" + l.English) != null, "video of " + l.English);
        }
    }

    /// <summary>
    /// Follows one panel through its life: first opening, video loop, change to another video and
    /// to a page, closing, and a second request that must be ignored.
    /// </summary>
    [Fact]
    public void A_first_walk_opens_its_lesson_once_and_the_video_plays_again_after_a_pause()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.TutorialCheck("Tut_WalkRun", false);
        var panel = g.Display.Find("MainCanvas/Tutorial")!;
        var t = panel.GameObject.GetComponent<TutorialBehaviour>()!;
        Assert.Equal(("Tut_WalkRun", true), (t.Playing, t.VideoMode));
        Assert.True(t.videoPlayer!.IsPlaying);
        var list = panel.Find("Button/Content")!.Children.Select(c => c.GameObject.Name).ToList();
        // The buttons are named by number from Tuts0 on, and later lookups such as Tuts5 rely on
        // this naming.
        Assert.Equal(Enumerable.Range(0, t.Tutorials.Count).Select(i => "Tuts" + i), list);

        g.Host.RunUntil(() => !t.videoPlayer.IsPlaying, 8f, "the lesson video ends");
        // hasCount is true only in the pause between the end of a video and its replay. The replay
        // has to come within 1.5 s and clear it.
        Assert.True(t.hasCount);
        g.Host.RunUntil(() => t.videoPlayer.IsPlaying, 1.5f, "the lesson plays again");
        Assert.False(t.hasCount);

        // A name in another case, padded, finds its lesson; a page lesson shows its translated page.
        t.PlaytTutorialString("  tut_shot ");
        Assert.Equal("Tut_Shot", t.Playing);
        panel.Find("Button/Content/Tuts5")!.GameObject.GetComponent<Button>()!.Press();
        Assert.False(t.VideoMode);
        Assert.False(t.videoPlayer.IsPlaying);
        var page = panel.Find("TextMode/Help_Doors")!;
        // The text object on a page bears its translation key as its name, so the key serves both
        // to find it and to work out the expected words.
        Assert.Equal(Dravik.DKUtils.Translate("TUTPAGE_DOORS_1", false), page.Find("TUTPAGE_DOORS_1")!.GameObject.GetComponent<Text>()!.Value);

        panel.Find("cmdExit")!.GameObject.GetComponent<Button>()!.Press();
        // The closed panel leaves the display only after a frame, so the lookup below must come
        // later.
        g.Host.Step();
        Assert.Null(g.Display.Find("MainCanvas/Tutorial"));
        // The lesson counts as seen whatever the case of the name, so this differently written
        // request opens nothing.
        m.TutorialCheck("TUT_WALKRUN", false);
        Assert.Null(g.Display.Find("MainCanvas/Tutorial"));
        // The help button always plays it.
        g.Display.Find("MainCanvas/ButtonMenu/cmdHow")!.GameObject.GetComponent<Button>()!.Press();
        Assert.NotNull(g.Display.Find("MainCanvas/Tutorial"));
    }

    [Fact]
    public void A_lesson_asked_for_while_the_display_is_hidden_plays_when_it_shows()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        // A conversation hides the display; the follower's lesson comes at its end, before the display is back.
        m.MainCanvas!.SetActive(false);
        // The request comes while the canvas is inactive. It must be kept, and the checks after
        // SetActive run before any frame, so a start that came a frame late would fail.
        m.TutorialCheck("Tut_Command", false);
        m.MainCanvas.SetActive(true);
        var t = g.Display.Find("MainCanvas/Tutorial")!.GameObject.GetComponent<TutorialBehaviour>()!;
        Assert.Equal("Tut_Command", t.Playing);
        // Its video from the first frame the panel shows (the panel wakes before its player does), not an empty
        // screen for the second the loop waits before it plays again.
        Assert.True(t.videoPlayer!.IsPlaying, "the lesson's video plays as the panel shows");
        g.Host.RunFrames(2);
        Assert.True(t.videoPlayer.IsPlaying);
        Assert.False(t.hasCount);
        // The video may run in the end although an earlier attempt was refused; the log is
        // searched to catch that.
        Assert.DoesNotContain(g.Host.Engine.Log.Lines, l => l.Contains("cannot play", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike the test before, the lesson is already playing when the display goes away, so its
    /// video has to be started again on return.
    /// </summary>
    [Fact]
    public void A_lesson_left_open_through_a_conversation_plays_its_video_again_as_the_display_comes_back()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.TutorialCheck("Tut_Command", false);
        var t = g.Display.Find("MainCanvas/Tutorial")!.GameObject.GetComponent<TutorialBehaviour>()!;
        g.Host.RunFrames(30);
        Assert.True(t.videoPlayer!.IsPlaying);

        // The reception counter's thoughts hide the display, the open lesson with it, and give it back at their end.
        var talk = m.gameStory.Find(s => s.MissionID == "DK01_ARRIVE")!;
        m.RunStory(true, talk, (string?)null, false);
        Assert.True(m.CONVERSATIONACTIVE);
        Assert.False(t.GameObject.ActiveInHierarchy, "the talk hides the lesson");
        // Both conditions are needed: the story may be marked complete before the display, and the
        // lesson with it, is active again.
        g.Host.RunUntil(() => talk.MissionComplete && t.GameObject.ActiveInHierarchy, 20f, "the talk ends and the display is back");

        // Its video from the first frame the panel shows again, not an empty screen for the pause after a video's end.
        Assert.Equal("Tut_Command", t.Playing);
        Assert.True(t.videoPlayer.IsPlaying, "the lesson's video plays as the display comes back");
        // Each frame is checked singly, since a look at the end alone would miss a short drop into
        // the pause.
        for (int i = 0; i < 60; i++)
        {
            g.Host.RunFrames(1);
            Assert.True(t.videoPlayer.IsPlaying && !t.hasCount, $"frame {i + 1} after the talk: the video plays on");
        }
    }

    [Fact]
    public void While_a_lesson_video_runs_the_panels_animator_lights_that_lessons_button_and_only_it()
    {
        using var g = new GameSceneHost();
        g.Manager.TutorialCheck("Tut_WalkRun", false);
        var panel = g.Display.Find("MainCanvas/Tutorial")!;
        var t = panel.GameObject.GetComponent<TutorialBehaviour>()!;
        var anim = panel.GameObject.GetComponent<Animator>();
        Assert.True(anim != null && anim.Parameters.Any(p => p.Name == "tuts" && p.Type == AnimatorParameterType.Int), "the panel's animator has the integer \"tuts\"");
        // Reads the colour afresh at each call, because the animator changes it while the test
        // runs.
        Color Button(int line) => panel.Find("Button/Content/Tuts" + line)!.GameObject.GetComponent<Image>()!.Color;
        // Taken before any frame has run, this is the unlit colour that the later ones are
        // measured against.
        var plain = Button(t.Tutorials.Count - 1);
        var frame = panel.Find("Frame")!.GameObject.GetComponent<Image>()!;

        foreach (var lesson in t.Tutorials.Where(l => TutorialBehaviour.IsVideoLesson(l.English!)))
        {
            t.PlaytTutorialString(lesson.English);
            // The frames give the animator time to take the new value of "tuts", change state and
            // tint the button.
            g.Host.RunFrames(2);
            Assert.True(anim!.GetCurrentAnimatorStateInfo(0).IsName(lesson.English!), lesson.English);
            Assert.Equal(lesson.Index, anim.GetInteger("tuts"));
            // The equality works both ways: the playing lesson's button must be redder than plain
            // by more than 0.2, and no other button may be.
            foreach (var other in t.Tutorials)
                Assert.True((Button(other.Index).R > plain.R + 0.2f) == (other == lesson), $"{lesson.English} playing: button of {other.English}");
        }
        // The glow is a change over time, so the lowest alpha of 60 frames is kept; a single
        // sample could fall on a bright moment.
        float faintest = 1f;
        for (int i = 0; i < 60; i++)
        {
            g.Host.RunFrames(1);
            faintest = MathF.Min(faintest, frame.Color.A);
        }
        Assert.True(faintest < 0.8f, "the video's frame glows");

        // A page lesson and the pause between plays are idle: no button lit.
        panel.Find("Button/Content/Tuts5")!.GameObject.GetComponent<Button>()!.Press();
        g.Host.RunFrames(2);
        Assert.True(anim!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Idle must bring back the exact plain colour, not just one below the margin used above.
        Assert.All(t.Tutorials, l => Assert.Equal(plain, Button(l.Index)));
    }

    /// <summary>
    /// The name says video, but the content folder has only a page under it. The panel must then
    /// leave video mode and show that page.
    /// </summary>
    [Fact]
    public void A_video_lesson_without_its_clip_shows_its_page()
    {
        using var d = new DataHost();
        d.WriteResource("Tutorial", "X|Tut_NoClip|No clip|Tanpa klip\r\n");
        Directory.CreateDirectory(Path.Combine(d.ContentDir, "Tutorials"));
        // A shipped page is copied under the lesson's name, so the page lookup succeeds while the
        // clip lookup finds nothing.
        File.Copy(ShippedContent.File("Tutorials/Help_Doors.yaml"), Path.Combine(d.ContentDir, "Tutorials", "Tut_NoClip.yaml"));
        TutorialBehaviour? t = null;
        // The panel is made from its template inside the load callback, and t is set there, so it
        // can be used only after LoadEmpty returns.
        d.LoadEmpty(() =>
        {
            var template = d.Engine.Resources.Load<GameObject>("UIItems/Prefab/Tutorial")!;
            t = EngineObject.Instantiate(template).GetComponent<TutorialBehaviour>();
        });
        t!.PlaytTutorialString("Tut_NoClip");
        Assert.Equal(("Tut_NoClip", false), (t.Playing, t.VideoMode));
        Assert.NotNull(t.Transform.Find("TextMode/Tut_NoClip"));
        // Without a game manager the captions are the English ones.
        Assert.Equal("No clip", t.Tutorials.Single().Bahasa);
    }
}
