/*
 * Checks the office's talks in two ways: first as data, with texts, speakers, photos and sounds,
 * then by playing each one in the running scene. Both tests take their stories from Read, which
 * parses the shipped data again on each call, so what playing does to a story cannot reach the
 * other test.
 */
using Dravik;
using Dravik.Manager;
using Engine;
using Game.Tests.Content;
using static Game.Tests.Flow.Conversation;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>The conversations of the office's story: every record of "Files/DataStory_DKOffice" that talks.</summary>
public class OfficeConversationTests
{
    /// <summary>
    /// Records without lines of talk are dropped here. The callback answers null to whatever the
    /// reader asks of it.
    /// </summary>
    private static List<GameStory> Read() =>
        SceneDataFiles.ReadStories(ShippedContent.ReadData("DataStory_DKOffice"), _ => null).Where(s => s.Conversation!.Count > 0).ToList();

    [Fact]
    public void Every_conversation_reads_whole_with_both_languages_known_speakers_and_shipped_sounds()
    {
        var stories = Read();
        // The fixed count keeps the loop below from passing on a list that has lost stories; it
        // has to follow the data when a talk is added or removed.
        Assert.Equal(14, stories.Count);
        Assert.Equal(stories.Count, stories.Select(s => s.MissionID).Distinct().Count());
        var speakers = new[] { "DK01", "SRV01", "SRV02", "SRV03", "SRV04" };
        foreach (var s in stories)
        {
            Assert.NotEmpty(s.Conversation!);
            foreach (var line in s.Conversation!)
            {
                Assert.Contains(line.ID, speakers);
                Assert.True(File.Exists(ShippedContent.File("UIItems/Image/FileData/" + line.ID + ".png")), line.ID + " has a photo");
                foreach (var text in new[] { line.English, line.Bahasa })
                {
                    Assert.False(string.IsNullOrWhiteSpace(TrackText.Shown(text)), $"{s.MissionID}: a line in both languages");
                    // Each * in the shown text is a pause, and field 1 lists their seconds parted
                    // by commas, so two pauses need two values. Lines without a pause are left out
                    // because Split gives one entry even for an empty text.
                    int pauses = TrackText.Shown(text).Count(c => c == '*');
                    // Every pause of a line has its seconds written, so both languages hold alike.
                    if (pauses > 0) Assert.Equal(pauses, TrackText.Field(text, 1).Split(',').Length);
                }
                Assert.Equal(TrackText.Shown(line.English).Count(c => c == '*'), TrackText.Shown(line.Bahasa).Count(c => c == '*'));
                // Both ends are allowed, so with two items the index may be 0, 1 or 2, one value
                // more than a plain list index.
                Assert.InRange(line.Index, 0, s.ItemOnConvers!.Count);
            }
            // The clip's English field is used as its folder under Sound and its ID as the file
            // name.
            foreach (var clip in s.AudioTrack!)
                Assert.True(File.Exists(ShippedContent.File("Sound/" + clip.English + "/" + clip.ID + ".wav")), clip.ID + " is shipped");
            foreach (var ik in s.IKSetting!) Assert.Contains(ik.ID, speakers);
        }
    }

    [Fact]
    public void Every_conversation_plays_to_its_end_on_the_office_floors()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        foreach (var id in new[] { "SRV01", "SRV02", "SRV03", "SRV04" }) Survivor(g, id);
        // Each conversation on its own: the stories its tasks go on to (a cutscene, the next talk) stay out.
        m.gameStory.Clear();
        var label = Label(g);
        bool indonesian = false;
        // The language switches after each story, so one talk is played in one language only,
        // while the list as a whole covers both.
        foreach (var story in Read())
        {
            m.UseBahasa = indonesian;
            Play(g, story);
            // Collects the label's text frame by frame, because a line may stand there complete
            // for a short time only.
            var typed = new HashSet<string>();
            float start = Time.Now;
            while (Playing(g, story))
            {
                Assert.True(Time.Now - start < 40f, story.MissionID + " ends");
                g.Host.RunFrames(1);
                if (Time.Scale == 0f) Time.Scale = 1f; // the player takes a handed-over item at once
                typed.Add(label.Value);
            }
            // The pause marks are taken out first, since the label is expected to show the line
            // without them.
            foreach (var line in story.Conversation!)
                Assert.Contains(TrackText.Shown(indonesian ? line.Bahasa : line.English).Replace("*", ""), typed);
            Assert.Equal(1f, Time.Scale);
            g.Host.RunFrames(2);
            indonesian = !indonesian;
        }
    }
}
