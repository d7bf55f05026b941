using Dravik;
using Dravik.Manager;
using Engine;
using TestSupport;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script OverfullBagRun.input played on "DKOffice" from a save whose backpack holds more than
/// its capacity: the load files the surplus into the storage box (the storage screen's lists built once, not
/// after every key moved), says how many moved, and the backpack opened by key (B, closed with Escape) shows what is left.
/// </summary>
public sealed class OverfullBagRunTests
{
    private const int Keys = 12;

    public static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "OverfullBagRun.input"));

    private static GameManager Manager => GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;

    /// <summary>A save on <paramref name="data"/> with the first backpack (five slots) and twelve keys in it.</summary>
    internal static void MakeSave(string data)
    {
        using var engine = SaveRunTests.Engine(data, openingSeen: true);
        using var host = new HeadlessHost(engine);
        var m = Manager;
        host.RunUntil(() => m.GameIsReady, 8f, "play has begun");
        var control = m.DkControl!;
        control.BagLevel = LevelOf.Level1;
        for (int i = 0; i < Keys; i++)
            control.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, DKUtils.FindItemID(ItemTipe.Key, 1, WeaponTipe.None), 1, "KEY.TEST" + i, 1, 0.1f, 0f,
                ItemCategory.Item, WeaponTipe.None, "DKOffice.Floor1_Lobby.TESTKEY" + i, null, reusage: false));
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        host.RunUntil(() => !m.isSaving, 10f, "the save ends");
        Assert.True(m.LastSaveStored);
    }

    [Fact]
    public void The_load_moves_the_surplus_to_the_box_once_and_the_backpack_shows_what_fits()
    {
        using var folder = new TempFolder("dk-overfull-run");
        var data = folder.Path;
        MakeSave(data);
        using var engine = SaveRunTests.Engine(data);
        using var host = new HeadlessHost(engine) { Script = InputScript.Parse(Script) };
        var m = Manager;
        host.RunFrames(20);
        Assert.False(m.GameControl!.ItemDialog!.GameObject.ActiveSelf);
        host.RunUntil(() => m.GameIsReady, 8f, "the saved game is back");
        var control = m.DkControl!;
        Assert.Equal(5, control.MaxColumn);
        Assert.Equal(5, control.ItemsOnBag.Count);
        Assert.Equal(Keys - 5, control.MyItems.Count(i => i.TypeOfItem == ItemTipe.Key));
        Assert.Equal(2, m.GameControl.ItemListBuilds);
        var message = m.DialogText!.GetComponentInChildren<Engine.UI.Text>(true)!.Value;
        Assert.Equal((Keys - 5) + " " + DKUtils.Translate("MOVINGITEM", false), message);

        host.RunFrames(260 - engine.Time.FrameCount);
        Assert.True(m.GameControl.ItemDialog.GameObject.ActiveSelf, "B opens the backpack");
        Assert.Equal(5, m.GameControl.BagItemList!.ChildCount);
        host.RunFrames(345 - engine.Time.FrameCount);
        Assert.False(m.GameControl.ItemDialog.GameObject.ActiveSelf, "Escape closes it");
    }
}
