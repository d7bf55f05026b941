using System.Numerics;
using Dravik;
using Dravik.Manager;
using Game.Tests.Fixtures;
using Game.Tests.Flow.Save;
using static Game.Tests.Flow.Conversation;

namespace Game.Tests.Characters;

/// <summary>A survivor's name as the player sees it, on the shipped office: in the language chosen at the time.</summary>
public class ShownNameTests
{
    [Fact]
    public void A_survivors_name_in_the_talk_and_the_save_refusal_follows_the_language_and_its_stored_name_stays()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        var npc = Survivor(g, "SRV01");
        var body = npc.Me!;
        foreach (var (bahasa, shown) in new[] { (false, "Budi"), (true, "Pak Budi"), (false, "Budi") })
        {
            m.UseBahasa = bahasa;
            var story = Story("Talk_Name_" + shown, lines: new() { Entry("SRV01", "Over here.", "Di sini.") });
            Play(g, story);
            g.Host.RunUntil(() => Label(g).Value.Length > 0, 2f, "the line starts");
            Assert.Equal(shown, Name(g));
            g.Host.RunUntil(() => story.MissionComplete, 6f, "the talk ends");
        }
        Assert.Equal("Budi", body.MyName);

        // A following survivor out of safety names himself in the refusal, in Indonesian too.
        m.UseBahasa = true;
        m.DkControl!.SetFollower(1, npc, null);
        npc.FollowCommand(1, m.DkControl, null, myCommand.Free, null);
        npc.Transform.Position = m.MainPlayer!.Transform.Position + new Vector3(1.5f, 0, 0);
        g.Host.RunUntil(() => !npc.isSafe, 2f, "the follower is out of safety");
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        Assert.Contains("'Pak Budi'", SavePlay.Message(m));

        // A name the language table lacks shows as it stands.
        body.MyName = "Rudi";
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        Assert.Contains("'Rudi'", SavePlay.Message(m));
    }
}
