/*
 * Parses the story files with SceneDataFiles.ReadStories and compares the result with the raw text
 * and the language table. The first test takes each file alone, checking that no task is lost in
 * reading and that names used by tasks lead to a text or a story of the same file. The second
 * joins both files and checks them together for the mission events they use and for the survivors'
 * missions.
 */
using Dravik;
using Game.Tests.Fixtures;

namespace Game.Tests.Content;

/// <summary>The shipped story files as the story runner reads them: every record and task read, every mission
/// with its note in both languages, every message a task shows in the language table, and the survivors' missions.</summary>
public class StoryContentTests
{
    /// <summary>
    /// The counts are exact, so adding or removing a story means changing the number here.
    /// </summary>
    [Theory]
    [InlineData("DataStory_DKOffice", 19)]
    [InlineData("DataStory_CarPark", 4)]
    public void Every_story_and_task_is_read_and_every_text_it_shows_is_in_both_languages(string file, int count)
    {
        var text = ShippedContent.ReadData(file);
        var stories = SceneDataFiles.ReadStories(text, _ => null);
        Assert.Equal(count, stories.Count);
        // Counts the non-blank tasks in field 14 of the raw records, so a task that the reader
        // skips shows up as a difference. A record with fewer than fifteen fields throws here.
        var tasksWritten = text.Split('∞').Sum(r => r.Split('●')[14].Split('¤').Count(t => t.Trim().Length > 0));
        Assert.Equal(tasksWritten, stories.Sum(s => s.AfterEnd!.Count));
        // ToDictionary throws on a repeated key, so a duplicate language entry fails this test as
        // well.
        var lang = Separated.LanguageEntries(ShippedContent.ReadData("Language")).ToDictionary(e => e[0], e => e);
        foreach (var s in stories)
        {
            Assert.True(lang.ContainsKey(s.MissionID!), $"{s.MissionID} has a note");
            // Identical texts are refused too, which catches an English line copied into the other
            // language.
            Assert.All(s.Conversation!, l => Assert.True(l.English!.Length > 0 && l.Bahasa!.Length > 0 && l.English != l.Bahasa, $"{s.MissionID}: a line in both languages"));
            foreach (var t in s.AfterEnd!.Where(t => t.GameEvent is MissionEvent.OneMessage))
                Assert.True(lang.ContainsKey(t.DestinationTag!), $"{s.MissionID}: message {t.DestinationTag}");
            foreach (var t in s.AfterEnd!.Where(t => t.GameEvent is MissionEvent.LoopMessage))
            {
                // Field 2 is the language key. When it is blank, the first two fields must match
                // those of another looping message in the file whose key is filled in.
                var fields = t.DestinationTag!.Split('|');
                // A hint with nothing to say ends one that a story of the file starts.
                if (fields[2].Trim().Length == 0)
                    Assert.Contains(stories.SelectMany(o => o.AfterEnd!), o => o.GameEvent is MissionEvent.LoopMessage
                        && o.DestinationTag!.StartsWith(fields[0] + "|" + fields[1] + "|", StringComparison.OrdinalIgnoreCase) && o.DestinationTag.Split('|')[2].Trim().Length > 0);
                else Assert.True(lang.ContainsKey(fields[2]), $"{s.MissionID}: hint {t.DestinationTag}");
            }
            // For both of these events the destination is a mission ID, so it must name a story in
            // the same file, ignoring case.
            foreach (var t in s.AfterEnd!.Where(t => t.GameEvent is MissionEvent.GotoGameStory or MissionEvent.PlayerAnimation))
                Assert.Contains(stories, n => string.Equals(n.MissionID, t.DestinationTag, StringComparison.OrdinalIgnoreCase));
        }
    }

    [Fact]
    public void The_office_story_uses_every_mission_event_the_game_acts_on_and_gives_each_survivor_a_mission()
    {
        // The separator between the two texts keeps the last office record from running into the
        // first one of the car park.
        var stories = SceneDataFiles.ReadStories(ShippedContent.ReadData("DataStory_DKOffice") + "∞" + ShippedContent.ReadData("DataStory_CarPark"), _ => null);
        var used = stories.SelectMany(s => s.AfterEnd!).Select(t => t.GameEvent).ToHashSet();
        var passive = new[] { MissionEvent.None, MissionEvent.LoadObject, MissionEvent.Lock, MissionEvent.GenerateNumber, MissionEvent.FixError, MissionEvent.UnloadCharacter, MissionEvent.PlayParticle };
        // What remains after removing the passive and the used events must be empty. An event
        // newly added to the enum therefore fails until a story uses it or it is listed as
        // passive.
        Assert.Empty(Enum.GetValues<MissionEvent>().Except(passive).Except(used));
        // The survivors are told apart by where their ID stands: SRV01 and SRV03 own their
        // stories, while SRV02 is the target of a follow task in a story of DK01.
        Assert.Contains(stories, s => s.PlayerID == "SRV01" && s.EnterMission == EnterSceneMission.ByPeopleTalk && s.AfterEnd!.Any(t => t.GameEvent == MissionEvent.FollowMainPlayer));
        Assert.Contains(stories, s => s.PlayerID == "DK01" && s.EnterMission == EnterSceneMission.PlayerOnPosition && s.AfterEnd!.Any(t => t.GameEvent == MissionEvent.FollowMainPlayer && t.DestinationTag == "SRV02"));
        Assert.Contains(stories, s => s.PlayerID == "SRV03" && s.RuleOfStory!.Contains("SRV03_HURT"));
    }
}
