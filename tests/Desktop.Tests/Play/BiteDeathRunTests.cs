using System.Numerics;
using Dravik.Player;
using Engine;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script BiteDeathRun.input played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed 3 --input tests/Desktop.Tests/Play/BiteDeathRun.input</c> plays it: the lobby's zombies
/// bite the standing player to death, and the game begins again.
/// </summary>
public sealed class BiteDeathRunTests
{
    private static Transform Display => GameObject.Find("ControllerDKThirdPerson")!.Transform;

    [Fact]
    public void In_the_scripted_run_bites_kill_the_player_and_ten_seconds_later_the_game_begins_again()
    {
        using var run = new ScriptedRun("BiteDeathRun.input");
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady && m.MainPlayer != null, 5f, "play begins");
        var dead = m.MainPlayer!;
        float died = float.NaN, restarted = float.NaN;
        int bites = 0;
        float last = dead.Healty;
        bool biting = false, offered = false;
        host.AfterFrame = () =>
        {
            if (dead.Healty < last) bites++;
            last = dead.Healty;
            foreach (var e in m.AllPlayer)
                if (e.ThePlayer != null && e.ThePlayer.GetComponent<EnemyBehavior>() is { myTask: EnemyTask.BiteAttack }) biting = true;
            if (!dead.isDie && Display.Find("MainCanvas/ItemGrab")!.GameObject.ActiveInHierarchy) offered = true;
            if (float.IsNaN(died) && m.FailMission) died = Time.Now;
            if (!float.IsNaN(died) && float.IsNaN(restarted) && m.LoadingMenu != null && m.LoadingMenu.ActiveSelf) restarted = Time.Now;
        };
        // The script walks again at frame 5400, after the new game's opening.
        host.RunUntil(() => host.Engine.Time.FrameCount >= 5390, 120f, "the frame before the walk");
        Assert.True(biting, "zombies bite");
        Assert.True(bites >= 10, $"{bites} bites");
        Assert.True(offered, "the reception's pick-up was offered beside the player");
        Assert.False(float.IsNaN(died), "the player died");
        Assert.InRange(restarted - died, 9.8f, 10.4f);

        host.AfterFrame = null;
        var player = m.MainPlayer!;
        Assert.True(player != dead);
        Assert.False(player.isDie);
        Assert.True(m.GameIsReady && m.MainCanvas!.ActiveSelf && !m.CONVERSATIONACTIVE, "play is back after the opening");
        var at = player.Transform.Position;
        host.RunFrames(120);
        Assert.True(Vector3.Distance(at with { Y = 0 }, player.Transform.Position with { Y = 0 }) > 0.5f, "the walking key walks the player again");
    }

    [Fact]
    public void Enter_under_the_blood_screen_opens_no_panel()
    {
        using var run = new ScriptedRun("BiteDeathRun.input");
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.FailMission, 90f, "the player dies");
        host.RunSeconds(2f);
        // The blood screen is in front; Enter presses it as a tap does, which begins the game again at once.
        host.Input.SetKey(Key.Enter, true);
        host.RunFrames(1);
        Assert.Null(Display.Find("MainCanvas/GetItemInfo"));
        Assert.Null(Display.Find("Dialog/GetItemInfoOnDialog"));
        host.Input.SetKey(Key.Enter, false);
        host.RunFrames(2);
        Assert.Null(Display.Find("MainCanvas/GetItemInfo"));
        Assert.Null(Display.Find("Dialog/GetItemInfoOnDialog"));
        Assert.False(Display.Find("MainCanvas/ItemGrab")!.GameObject.ActiveInHierarchy);
        Assert.True(m.LoadingMenu != null && m.LoadingMenu.ActiveSelf, "the tap on the blood screen begins the game again");
    }
}
