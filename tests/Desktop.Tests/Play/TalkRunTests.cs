using Dravik;
using Dravik.Manager;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script TalkRun.input played on "DKOffice" headless with the desktop controls: the
/// player walks to the reception counter, the arrival's conversation plays, and a tap on the skip button
/// ends it; the player walks on.
/// </summary>
public sealed class TalkRunTests
{
    [Fact]
    public void In_the_scripted_run_the_player_skips_the_seen_conversation_at_the_counter_and_walks_on()
    {
        using var run = new ScriptedRun("TalkRun.input");
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        // The scene's own stories stay out of the way; this run plays the arrival from the conversations' file.
        m.gameStory.Clear();
        var text = File.ReadAllText(Path.Combine(ContentPaths.FindShipped()!, "Files", "DataStory_DKOffice.txt"));
        var story = SceneDataFiles.ReadStories(text, _ => null).Single(s => s.MissionID == "DK01_ARRIVE");
        DKUtils.SaveJsonSetting(true, -1f, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, "DK01_ARRIVE", -1f, -1f, -1);

        var player = m.MainPlayer!.Transform;
        var zone = m.GameFloors[0].SceneFloor!.Find("TARGETPOINTS/TP_Reception")!;
        host.RunUntil(() => player.Position.Z > zone.Position.Z - 0.5f, 5f, "the player reaches the counter");
        int startFrame = Time.FrameCount;
        Assert.InRange(startFrame, 200, 330);
        m.CurrentGameStory = story;
        m.CONVERSATIONACTIVE = true;
        m.ConversationRunning(true);

        var skip = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("CinematicFrame/cmdSkip")!.GameObject;
        var label = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("Dialog/Conversation/lblText")!.GameObject.GetComponent<Text>()!;
        host.RunFrames(startFrame + 100 - Time.FrameCount);
        Assert.False(skip.ActiveSelf);
        Assert.StartsWith("Nobody at the desk.", label.Value);
        host.RunFrames(418 - Time.FrameCount);
        Assert.True(skip.ActiveSelf, "the skip button shows for a seen story");
        Assert.False(story.MissionComplete);

        host.RunFrames(424 - Time.FrameCount);
        Assert.True(story.MissionComplete, "the tap skipped the conversation");
        Assert.False(skip.ActiveSelf);
        Assert.False(m.CONVERSATIONACTIVE);
        Assert.Null(m.AnimManager!.CurrentGameStory);

        var before = player.Position;
        host.RunFrames(560 - Time.FrameCount);
        Assert.True(player.Position.X - before.X > 0.5f, $"the player walks on ({player.Position.X - before.X:F2} m)");
    }
}
