/*
 * Plays short conversation stories on the office scene and checks what the player sees: the typed
 * label, the speaker's name and photo, the dialog box, the skip button and the moment the story
 * counts as complete. Each test makes its own GameSceneHost, builds a story with Story and Entry,
 * hands it to Play, then steps frames through g.Host and reads the scene back. Play starts the
 * conversation without running a frame, so checks right after it see the state at the start. The
 * item test also sets Time.Scale, which is static, by hand.
 */
using Dravik;
using Engine;
using Engine.UI;
using static Game.Tests.Flow.Conversation;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

public class ConversationTests
{
    /// <summary>
    /// Each row gives the raw line, the label texts in order and the stands longer than 0.1 s. A
    /// star marks a pause and is not typed; the part after the bar holds the pause seconds. In the
    /// last row that part contains no number, so the pause after "Hi" lasts 1 s, and the closing
    /// hold is the second 1 s.
    /// </summary>
    public static TheoryData<string, string[], float[]> Lines => new()
    {
        // Five letters and a closing pause of 2.5 s: no hold of a second after it.
        { "Hello*|2.5", new[] { "H", "He", "Hel", "Hell", "Hello" }, new[] { 2.5f } },
        // Without a closing pause the whole line stays a second.
        { "Hello", new[] { "H", "He", "Hel", "Hell", "Hello" }, new[] { 1f } },
        // Three pauses and one value: the second and third last a second each.
        { "A*B*C*|0.5", new[] { "A", "AB", "ABC" }, new[] { 0.5f, 1f, 1f } },
        // A pause inside a line holds what is typed so far, then typing and the hold go on.
        { "Hi*there|, ", new[] { "H", "Hi", "Hit", "Hith", "Hithe", "Hither", "Hithere" }, new[] { 1f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_typed_a_letter_a_frame_with_its_pauses_and_its_hold(string text, string[] typed, float[] holds)
    {
        using var g = new GameSceneHost();
        // Both languages get the same text, so the language setting cannot change the result.
        var story = Story("Talk_Typing", lines: new() { Entry("DK01", text, text) });
        Play(g, story);
        Assert.True(Playing(g, story));
        Assert.Equal("", Label(g).Value);

        // Timeline looks at the label after each frame and closes a segment when the text changes,
        // so a one-frame letter still gets its own entry.
        var timeline = Timeline(g, story);
        Assert.Equal(typed, timeline.Select(s => s.Text).Where(t => t.Length > 0));
        // The label must be cleared by the time the story completes, even if that last empty
        // segment lasts no time at all.
        Assert.Equal("", timeline[^1].Text);
        // Each letter shows in the frame after the one before; the long stands are the pauses and the hold.
        var stands = timeline.Where(s => s.Text.Length > 0 && s.Seconds > 0.1f).Select(s => s.Seconds).ToArray();
        Assert.Equal(holds.Length, stands.Length);
        // Stands are measured in whole frames, so they may run slightly over the wanted time but
        // not under it. For "Hello*|2.5" a hold added after the pause would give about 3.5 s and
        // fail.
        for (int i = 0; i < holds.Length; i++) Assert.InRange(stands[i], holds[i], holds[i] + 0.05f);
        // The remaining texts must stay under 0.02 s, so one that stood for, say, 0.05 s fails
        // here instead of slipping between the two filters.
        Assert.All(timeline.Where(s => s.Text.Length > 0 && s.Seconds <= 0.1f), s => Assert.True(s.Seconds < 0.02f, s.Text));
        Assert.True(story.MissionComplete);
        Assert.False(Box(g).ActiveSelf);
    }

    [Fact]
    public void The_speaker_is_named_once_per_turn_in_the_chosen_language_and_an_unknown_one_shows_the_stand_in_photo()
    {
        using var g = new GameSceneHost();
        // Set before Play, so the first line is already typed from the Bahasa text.
        g.Manager.UseBahasa = true;
        var photo = g.Display.Find("Dialog/Conversation/Photo")!.GameObject.GetComponent<Image>()!;
        var story = Story("Talk_Speakers", lines: new()
        {
            Entry("DK01", "Hello.", "Halo."),
            Entry("NOBODY", "Who is there?", "Siapa di sana?"),
            // No Indonesian text: the English one is shown, the game is not held.
            Entry("NOBODY", "Me.", ""),
        });
        Play(g, story);
        g.Host.RunUntil(() => Label(g).Value == "Halo.", 2f, "the first line is typed in Indonesian");
        Assert.Equal(g.Manager.MainPlayer!.MyName, Name(g));
        // Assert.Same compares references, so this relies on repeated loads of one path giving the
        // same sprite object.
        Assert.Same(Resources.Load<Sprite>("UIItems/Image/FileData/DK01"), photo.Sprite);
        Assert.True(Box(g).ActiveSelf);

        g.Host.RunUntil(() => Label(g).Value == "Siapa di sana?", 3f, "the second line is typed");
        Assert.Equal("", Name(g));
        Assert.Same(Resources.Load<Sprite>("UIItems/Image/FileData/Unphoto"), photo.Sprite);
        g.Host.RunUntil(() => Label(g).Value == "Me.", 3f, "the line without Indonesian is shown in English");
        g.Host.RunUntil(() => story.MissionComplete, 3f, "the conversation ends");
    }

    [Fact]
    public void A_handed_over_item_stops_time_until_it_is_taken_and_a_missing_item_or_panel_holds_nothing()
    {
        using var g = new GameSceneHost();
        var dialog = g.Display.Find("Dialog")!;
        // The display opens its pick-up panel on the dialog layer; a stand-in where the shipped display has none yet.
        bool shippedPanel = Resources.Load<GameObject>("UIItems/Prefab/GetItemInfoOnDialog") != null;
        var card = new ItemInfo(ItemTipe.Key, "ACCESSCARD1", 1, "", 1, 0f, 0f, ItemCategory.Item, WeaponTipe.None, "", "", false);
        // Index 1 ties the first line to the card; the second line keeps the default index 0 and
        // hands nothing over.
        var story = Story("Talk_Item", items: new() { card }, lines: new()
        {
            Entry("DK01", "Take it.", "Ambil.", index: 1),
            Entry("DK01", "Go.", "Pergi."),
        });
        GameObject? standIn = null;
        if (!shippedPanel)
        {
            standIn = new GameObject("GetItemInfoOnDialog");
            standIn.Transform.SetParent(dialog, false);
        }
        Play(g, story);
        g.Host.RunUntil(() => Time.Scale == 0f, 3f, "time stops after the line");
        Assert.False(Box(g).ActiveSelf);
        Assert.True(dialog.Find("GetItemInfoOnDialog")!.GameObject.ActiveInHierarchy);
        // With the time scale at 0 the frames still run, but the second line must not begin: the
        // label stays empty and the story stays open.
        g.Host.RunFrames(120);
        Assert.Equal("", Label(g).Value);
        Assert.True(Playing(g, story));

        // Taking the item sets the time scale back to 1; the next line starts.
        Time.Scale = 1f;
        if (standIn != null) standIn.SetActive(false);
        g.Host.RunFrames(3);
        // Only the first letter is checked, because how much of "Go." is typed after three frames
        // depends on the frame in which typing resumes.
        Assert.StartsWith("G", Label(g).Value);
        g.Host.RunUntil(() => story.MissionComplete, 3f, "the conversation ends");

        // With no panel to take it from, or a line naming an item the story lacks, time goes on.
        if (!shippedPanel)
        {
            var again = Story("Talk_NoPanel", items: new() { card }, lines: new()
            {
                Entry("DK01", "Take it.", "Ambil.", index: 1),
                Entry("DK01", "And this.", "Dan ini.", index: 5),
            });
            Play(g, again);
            g.Host.RunUntil(() => again.MissionComplete, 5f, "the conversation ends without a panel");
            Assert.Equal(1f, Time.Scale);
        }
    }

    /// <summary>
    /// The first row meets all three conditions; each of the others breaks exactly one: not seen,
    /// carrying an item, or not skippable.
    /// </summary>
    [Theory]
    [InlineData("Talk_Seen", true, 0, true)]
    [InlineData("Talk_Unseen", true, 0, false)]
    [InlineData("Talk_Seen", true, 1, false)]
    [InlineData("Talk_Seen", false, 0, false)]
    public void The_skip_button_shows_after_two_seconds_only_for_a_seen_skippable_story_without_items(string id, bool canSkip, int items, bool offered)
    {
        using var g = new GameSceneHost();
        // Seen stories are kept in the settings file; the test ignores letter case.
        DKUtils.SaveJsonSetting(true, -1f, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, "TALK_SEEN", -1f, -1f, -1);
        var list = Enumerable.Range(0, items).Select(_ => new ItemInfo(ItemTipe.Key, "ACCESSCARD1", 1, "", 1, 0f, 0f, ItemCategory.Item, WeaponTipe.None, "", "", false)).ToList();
        // The 6 s pause keeps the line open past the 5.2 s (1.9 + 0.3 + 3) that the longest path
        // watches, so a missing button cannot be put down to an ended story.
        var story = Story(id, canSkip: canSkip, items: list,
            lines: new() { Entry("DK01", "A long look around.*|6", "Melihat-lihat lama.*|6") });
        Play(g, story);
        // The checks at 1.9 s and 2.2 s bracket the two-second mark.
        g.Host.RunSeconds(1.9f);
        Assert.False(Skip(g).ActiveSelf);
        g.Host.RunSeconds(0.3f);
        Assert.Equal(offered, Skip(g).ActiveSelf);
        if (!offered)
        {
            g.Host.RunSeconds(3f);
            Assert.False(Skip(g).ActiveSelf);
            return;
        }

        // Skipping mid-line ends the conversation at once.
        Assert.NotEqual("", Label(g).Value);
        // Press does its work inside the call, so the checks below need no frame in between.
        Skip(g).GetComponent<Button>()!.Press();
        Assert.True(story.MissionComplete);
        Assert.False(Skip(g).ActiveSelf);
        Assert.False(Box(g).ActiveSelf);
        Assert.Null(Talker(g).CurrentGameStory);
        string left = Label(g).Value;
        g.Host.RunFrames(30);
        Assert.Equal(left, Label(g).Value);
    }

    [Fact]
    public void A_failed_mission_ends_the_typing_and_leaves_the_closing_to_the_failure()
    {
        using var g = new GameSceneHost();
        var story = Story("Talk_Fail", lines: new() { Entry("DK01", "A long line that is cut short.", "Kalimat panjang yang terpotong.") });
        Play(g, story);
        // Five frames type only a small part of the 30 letters, so the failure lands in mid-line.
        g.Host.RunFrames(5);
        g.Manager.FailMission = true;
        // These two frames let the typing notice the flag before the label is read as the
        // reference.
        g.Host.RunFrames(2);
        string left = Label(g).Value;
        // At a letter a frame, 60 frames would finish the line if typing still ran.
        g.Host.RunFrames(60);
        Assert.Equal(left, Label(g).Value);
        Assert.False(story.MissionComplete);
        Assert.Same(story, Talker(g).CurrentGameStory);
    }

    [Fact]
    public void A_conversation_started_over_another_replaces_it()
    {
        using var g = new GameSceneHost();
        var first = Story("Talk_First", lines: new() { Entry("DK01", "First line here.", "Kalimat pertama.") });
        var second = Story("Talk_Second", lines: new() { Entry("DK01", "Second.", "Kedua.") });
        Play(g, first);
        g.Host.RunFrames(5);
        Play(g, second);
        // Both conversations write to the same label, so letters still coming from the first would
        // spoil this exact match.
        g.Host.RunUntil(() => Label(g).Value == "Second.", 1f, "the second conversation types its own line");
        g.Host.RunUntil(() => second.MissionComplete, 3f, "the second conversation ends");
        // A replaced story is dropped, not finished: its completion flag stays unset.
        Assert.False(first.MissionComplete);
    }

    [Fact]
    public void A_story_without_lines_or_tracks_ends_inside_the_start()
    {
        using var g = new GameSceneHost();
        var story = Story("Talk_Empty");
        Play(g, story);
        // No frame has run since Play, so the completion happened within the call itself.
        Assert.True(story.MissionComplete);
        Assert.False(Skip(g).ActiveSelf);
        Assert.Null(Talker(g).CurrentGameStory);
    }
}
