/*
 * Plays a conversation that hands over an item and checks that the stopped clock runs again.
 * HandOver builds the story, Play starts it, and each test first waits for Time.Scale to reach 0,
 * since leaving earlier would prove nothing. One test then takes the item with the back key, the
 * other leaves by restart or scene load.
 */
using Dravik.Manager;
using Engine;
using static Game.Tests.Flow.Conversation;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>The clock a conversation's item hand-over stops: the back key takes the item and sets it going, and
/// a restart or a new scene never inherits it stopped.</summary>
public sealed class ClockTests
{
    private static GameStory HandOver(out ItemInfo card)
    {
        card = new ItemInfo(ItemTipe.Key, "ACCESSCARD1", 1, "CARD_TEST", 1, 0f, 0f, ItemCategory.Item, WeaponTipe.None, "", "", false);
        return Story("Talk_Back", items: new() { card }, lines: new()
        {
            Entry("DK01", "Take it.", "Ambil.", index: 1),
            Entry("DK01", "Go.", "Pergi."),
        });
    }

    [Fact]
    public void The_back_key_takes_the_handed_over_item_and_the_conversation_goes_on()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        var story = HandOver(out _);
        Play(g, story);
        g.Host.RunUntil(() => Time.Scale == 0f, 3f, "the hand-over stops the clock");
        var panel = g.Display.Find("Dialog/GetItemInfoOnDialog");
        Assert.True(panel != null && panel.GameObject.ActiveInHierarchy, "the hand-over panel is open");

        // The key is held for one frame and then released, so the game sees a single press.
        g.Engine.Input.SetKey(Key.Escape, true);
        g.Host.RunFrames(1);
        g.Engine.Input.SetKey(Key.Escape, false);
        g.Host.RunFrames(2);
        Assert.Equal(1f, Time.Scale);
        // Find also returns inactive children, so null means the panel is gone and not merely
        // hidden.
        Assert.Null(g.Display.Find("Dialog/GetItemInfoOnDialog"));
        var c = m.DkControl!;
        // The item may land in either list, so both are searched for its code.
        Assert.Contains(c.ItemsOnBag.Concat(c.MyItems), i => i.TheCode == "CARD_TEST");
        g.Host.RunUntil(() => story.MissionComplete, 5f, "the conversation ends");
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("scene load")]
    public void A_restart_or_a_scene_load_sets_a_stopped_clock_going(string how)
    {
        using var g = new GameSceneHost();
        var story = HandOver(out _);
        Play(g, story);
        g.Host.RunUntil(() => Time.Scale == 0f, 3f, "the hand-over stops the clock");
        if (how == "restart") g.Manager.RestartGame();
        else g.Host.LoadScene("DKOffice");
        // The manager is looked up again because the one in g belongs to the scene that was left.
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        g.Host.RunUntil(() => m.GameIsReady, 10f, "play begins again");
        Assert.Equal(1f, Time.Scale);
    }
}
