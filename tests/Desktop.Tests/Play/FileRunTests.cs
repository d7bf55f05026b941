using Dravik;
using Dravik.Manager;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script FileRun.input played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed 3 --input tests/Desktop.Tests/Play/FileRun.input</c> plays it: the player walks to
/// the reception note on the waiting area's table, takes it through the pick-up panel and reads it.
/// </summary>
public sealed class FileRunTests
{
    [Fact]
    public void In_the_scripted_run_the_player_takes_the_reception_note_and_reads_it()
    {
        using var run = new ScriptedRun("FileRun.input");
        var host = run.Host;
        var m = run.Manager;
        var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform;
        var folder = m.GameFloors[0].SceneFloor!.Find("ALL_ITEM/ITEMS/Files_FILES")!;
        var grab = hud.Find("MainCanvas/ItemGrab")!;

        host.RunUntil(() => m.GameIsReady && m.DkControl != null, 5f, "play has begun");
        Assert.True(host.Engine.Time.FrameCount < 500, "the player is given the bag before the script opens it");
        // What picking up a backpack gives: the note is read in the backpack's Files tab.
        m.DkControl!.BagLevel = LevelOf.Level1;
        m.DkControl.MaxColumn = DKUtils.InitBagLevel(LevelOf.Level1);

        host.RunFrames(470 - host.Engine.Time.FrameCount);
        Assert.True(grab.GameObject.ActiveSelf, "the folder's grab icon is up");
        Assert.DoesNotContain(m.DkControl!.FilesOnBag, f => f.ID == "FILE_RECEPTION");

        host.RunFrames(50);
        Assert.NotNull(hud.Find("MainCanvas/GetItemInfo"));
        host.RunFrames(40);
        var note = Assert.Single(m.DkControl.FilesOnBag, f => f.ID == "FILE_RECEPTION");
        Assert.Equal(0f, note.FloatTime);
        Assert.True(folder == null, "the folder left the table");
        Assert.Contains("DKOffice.Floor1_Lobby.ITEM2", m.GetItem);

        host.RunFrames(130);
        var viewer = hud.Find("Dialog/MyItemDialog/Backpack/FileCollection/FileContent")!;
        Assert.True(viewer.GameObject.ActiveInHierarchy, "the note is open");
        Assert.Equal(1f, note.FloatTime);
        Assert.Equal(DKUtils.Translate("FILE_RECEPTION.CONTENT", false), viewer.Find("TextContent")!.GameObject.GetComponent<Text>()!.Value);

        host.RunFrames(100);
        Assert.False(hud.Find("Dialog/MyItemDialog")!.GameObject.ActiveSelf, "Escape left the backpack");
    }
}
