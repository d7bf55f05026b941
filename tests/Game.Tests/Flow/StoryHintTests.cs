/*
 * Checks when a looping hint starts, repeats and ends. Each test adds stories without lines, whose
 * LoopMessage tasks run inside RunStory, so the hint state can be read right after the call.
 * DkControl.LoopMessageStr holds the running hint's whole tag, and a later tag with the same
 * leading keys but no text ends it.
 */
using Dravik;
using Dravik.Manager;
using Engine.UI;

namespace Game.Tests.Flow;

/// <summary>The office's looping hints, as the shipped stories start and end them: Sari's call for medicine
/// shows from her first talk until she is seen to, however the player got her the medicine.</summary>
public sealed class StoryHintTests
{
    /// <summary>
    /// Copies the LoopMessage tags of a shipped story into the fixture's task form, so the test
    /// runs the shipped wording without that story's own conversation or preconditions. Single
    /// throws if the id is missing or doubled.
    /// </summary>
    private static string[] LoopTasks(GameManager m, string missionId) =>
        m.gameStory.Single(s => s.MissionID == missionId).AfterEnd!
            .Where(t => t.GameEvent == MissionEvent.LoopMessage)
            .Select(t => "LoopMessage◊" + t.DestinationTag)
            .ToArray();

    /// <summary>
    /// Null while the dialog is hidden, so a closed dialog and a different message both count as
    /// the hint not being shown.
    /// </summary>
    private static string? Shown(GameManager m) =>
        m.DialogText!.ActiveSelf ? m.DialogText.GetComponentInChildren<Text>(true)!.Value : null;

    [Fact]
    public void Saris_medicine_hint_repeats_after_her_first_talk_and_ends_with_her_second()
    {
        using var f = new StoryFixture();
        var m = f.M;
        var control = m.DkControl!;
        var hint = DKUtils.Translate("STORY_HINT_HEAL", false);

        var hurt = f.Add("E_HURT", EnterSceneMission.PlayerOnPosition, 0, tasks: LoopTasks(m, "SRV03_HURT"));
        m.RunStory(true, hurt, (string?)null, false);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(hint, Shown(m));
        f.Host.RunSeconds(21f);
        Assert.Equal(hint, Shown(m));

        // Her second talk, with the first aid kit still lying in the break room.
        var healedTasks = LoopTasks(m, "SRV03_HEALED");
        // Reports a shipped story without an end task here, before it turns up as a hint that goes
        // on.
        Assert.NotEmpty(healedTasks);
        var healed = f.Add("E_HEALED", EnterSceneMission.PlayerOnPosition, 0, tasks: healedTasks);
        m.RunStory(true, healed, (string?)null, false);
        Assert.Null(control.LoopMessageStr);
        // Looks once a second for 50 s, more than twice the 21 s wait above, so a further repeat
        // would be caught.
        for (int i = 0; i < 50; i++)
        {
            f.Host.RunSeconds(1f);
            Assert.NotEqual(hint, Shown(m));
        }
    }

    [Fact]
    public void A_hint_with_nothing_to_say_ends_only_a_hint_of_its_own_owner_keys()
    {
        using var f = new StoryFixture();
        var m = f.M;
        var control = m.DkControl!;
        // The tag is made of two owner keys and a text key. ITEM8 with an empty text does not
        // match the running ITEM9 hint and leaves it alone; the last story matches although its
        // letters are lower case and its text is a blank.
        var start = f.Add("E_START", EnterSceneMission.PlayerOnPosition, 0, tasks: "LoopMessage◊GETITEM|SOMEWHERE.ITEM9|STORY_HINT_RECEPTION");
        m.RunStory(true, start, (string?)null, false);
        var other = f.Add("E_OTHER", EnterSceneMission.PlayerOnPosition, 0, tasks: "LoopMessage◊GETITEM|SOMEWHERE.ITEM8|");
        m.RunStory(true, other, (string?)null, false);
        Assert.Equal("GETITEM|SOMEWHERE.ITEM9|STORY_HINT_RECEPTION", control.LoopMessageStr);
        var own = f.Add("E_OWN", EnterSceneMission.PlayerOnPosition, 0, tasks: "LoopMessage◊getitem|somewhere.item9| ");
        m.RunStory(true, own, (string?)null, false);
        Assert.Null(control.LoopMessageStr);
        Assert.False(control.isMessageLoop);
    }
}
