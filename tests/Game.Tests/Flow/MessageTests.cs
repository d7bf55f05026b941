/*
 * Drives the manager's on-screen feedback: the message line, the query box, points with their
 * counters, and tutorials and notices that come once. Each test builds its own GameSceneHost,
 * calls the manager directly and then advances the scene through the host, so no state passes from
 * one test to the next. Timed effects are read only after the host has run the frames or seconds
 * they need.
 */
using Engine;
using Engine.UI;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

public class MessageTests
{
    private static string Shown(GameSceneHost g) => g.Manager.DialogText!.GetComponentInChildren<Text>(true)!.Value;

    /// <summary>
    /// The rows sit on the edges of the length steps: 24 characters give 1 s but 25 give 2 s, and
    /// 64 give 3 s but 65 give 5 s. Another step lies between 25 and 64, which these rows do not
    /// locate.
    /// </summary>
    [Theory]
    [InlineData(24, 1f)]
    [InlineData(25, 2f)]
    [InlineData(64, 3f)]
    [InlineData(65, 5f)]
    public void A_message_stays_by_its_length_then_fades_and_hides(int length, float seconds)
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        // With -1 as the time, the length of the text decides how long it stays.
        m.ShowTextDialog(new string('x', length), true, null, -1, false, false);
        Assert.Equal(seconds, m.DialogTimeStamp);
        Assert.Equal(1, m.MsgShowText);
        // Stops 0.1 s short of the limit, for 24 characters at 0.9 s, where the line must still
        // have its full 0.65 alpha because the fade has not begun.
        g.Host.RunSeconds(seconds - 0.1f);
        Assert.True(m.DialogText!.ActiveSelf);
        Assert.Equal(0.65f, m.DialogText.GetComponent<Image>()!.Color.A, 3);
        g.Host.RunUntil(() => !m.DialogText.ActiveSelf, 3f, "the message line is hidden");
        Assert.Equal(0, m.MsgShowText);
        // A call left pending could hide a later message too early.
        Assert.False(m.IsInvoking("DialogTextHide"));
    }

    [Fact]
    public void An_important_message_is_not_replaced_or_hidden_by_ordinary_calls()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.ShowTextDialog("Important", true, null, 10, false, true);
        m.ShowTextDialog("Ordinary", true, null, -1, false, false);
        m.ShowTextDialog(null, false, null, -1, false, false);
        Assert.Equal(("Important", 2), (Shown(g), m.MsgShowText));
        m.ShowTextDialog("", true, null, -1, false, true); // an empty text does nothing at all
        Assert.Equal("Important", Shown(g));

        // A tap on the line hides it, important or not.
        m.DialogText!.GetComponent<Button>()!.Press();
        Assert.False(m.DialogText.ActiveSelf);
        Assert.Equal(0, m.MsgShowText);
        // Back at state 0, an ordinary message is accepted again. The fifth argument makes the
        // text a key to translate, where the calls above show theirs as given.
        m.ShowTextDialog("TAPCLOSE", true, "UI/Reject", -1, true, false);
        Assert.Equal(Dravik.DKUtils.Translate("TAPCLOSE", false), Shown(g));
    }

    [Fact]
    public void The_query_box_runs_the_callers_actions_and_closes_without_one()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        int yes = 0;
        m.ShowQueryBox(true, "Sure?", () => yes++, null);
        var box = g.Display.Find("MsgBoxFrame")!;
        Assert.Equal("Sure?", box.Find("MsgBox/Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.False(box.Find("MsgBox/cmdOK")!.GameObject.ActiveSelf);
        box.Find("MsgBox/cmdYes")!.GameObject.GetComponent<Button>()!.Press();
        box.Find("MsgBox/cmdYes")!.GameObject.GetComponent<Button>()!.Press();
        Assert.Equal(2, yes); // an action given by the caller does not close the box by itself
        // The caller gave null for this button, so its press closes the box; the step after it
        // lets the removal take effect before the lookup.
        box.Find("MsgBox/cmdNo")!.GameObject.GetComponent<Button>()!.Press();
        g.Host.Step();
        Assert.Null(g.Display.Find("MsgBoxFrame"));
    }

    /// <summary>
    /// In the first row 999,999,800 + 500 passes the cap and is cut to 1,000,000,000. A negative
    /// amount never lowers the points in these rows, but in arcade it still goes into the run's
    /// coins: 100 stays 100 while the coins fall to -50.
    /// </summary>
    [Theory]
    [InlineData(false, 999_999_800f, 500f, 1_000_000_000f, 0f)]
    [InlineData(false, 100f, -50f, 100f, 0f)]
    [InlineData(true, 100f, -50f, 100f, -50f)]
    [InlineData(true, 100f, 20f, 120f, 20f)]
    public void Points_are_capped_and_arcade_coins_count_for_the_run(bool arcade, float before, float add, float after, float runCoins)
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.isArcade = arcade;
        m.PlayerPoint = before;
        m.UpdatePoint(add, 0);
        Assert.Equal(after, m.PlayerPoint);
        Assert.Equal(runCoins, m.playMgr!.GetCoint);
        Assert.Equal(add > 0 && arcade ? 1 : 0, m.playMgr.PickupMoney);
        Assert.Equal(Dravik.DKUtils.Currency(after), m.lblPlayerPoint!.Value);
        // With zero points added, the second argument alone moves the counters.
        m.UpdatePoint(0, 1);
        m.UpdatePoint(0, 6);
        m.UpdatePoint(0, 3);
        Assert.Equal((1, 1), (m.playMgr.Kill, m.playMgr.GetBite));
    }

    [Fact]
    public void Tutorials_and_file_notices_come_once_per_key_in_any_case()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.TutorialCheck("Tut_Command", false);
        m.TutorialCheck("TUT_COMMAND", false);
        Assert.Single(m.GetTutorial);

        m.DkControl = new GameObject("DK01").AddComponent<Dravik.Controller.DKPlayerControl>();
        m.AddFilesAndNotif("DK01_ARRIVE", "DK01", false, -1);
        m.AddFilesAndNotif("dk01_arrive", "DK01", false, -1);
        var entry = Assert.Single(m.DkControl.FilesOnBag);
        // The entry keeps the first call's spelling, so the second call neither adds an entry nor
        // rewrites this one.
        Assert.Equal(("DK01_ARRIVE", "DK01", "text", 0f, 2), (entry.ID, entry.English, entry.Bahasa, entry.FloatTime, entry.Index));
        Assert.True(m.NotifAnim!.Enabled);
        Assert.True(m.NotifAnim.GetBool("IsNotif"));
        // The bag button glows while the notice runs.
        var glow = m.NotifAnim.Transform.Find("cmdItem/NotifAnimImage")!;
        g.Host.RunSeconds(0.5f);
        Assert.True(glow.GameObject.ActiveSelf, "the bag button's glow shows");
        m.NotifAnim.SetBool("IsNotif", false);
        g.Host.RunSeconds(0.5f);
        Assert.False(glow.GameObject.ActiveSelf, "the glow goes with the notice");
    }
}
