using Dravik.GameKey;
using Dravik.Manager;
using Engine;
using Game.Tests.Flow;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Puzzles;

/// <summary>The upper floor's object adjuster "HintSigns": the amber signs over the roof key and the server
/// room's log, which every load makes anew, are shown again by the load while the item lies there and its
/// mission is still to come.</summary>
public sealed class ObjectAdjusterTests : IDisposable
{
    private readonly TempFolder _data = new("dk-adjuster-tests");

    public void Dispose() => _data.Dispose();

    private const string RoofKey = "DKOffice.Floor3_Upper.ITEM3", ServerLog = "DKOffice.Floor3_Upper.ITEM4";

    private static Transform Upper(GameManager m) => m.GameFloors.First(f => f.SceneFloor!.Name == "Floor3_Upper").SceneFloor!;

    private static Transform? Item(GameManager m, string name) => Upper(m).Find("ALL_ITEM/ITEMS/" + name);

    /// <summary>Whether the item lies there and its sign shows; null when the item is gone.</summary>
    private static bool? Sign(GameManager m, string name)
    {
        var item = Item(m, name);
        if (item == null) return null;
        return item!.Find("ITEM_POINT")!.GameObject.ActiveSelf;
    }

    private static void SaveAndWait(GameSceneHost g)
    {
        g.Manager.SaveGame(null, isSaveToData: true, isEnding: false);
        g.Host.RunUntil(() => !g.Manager.isSaving, 10f, "the save ends");
        Assert.True(g.Manager.LastSaveStored);
    }

    [Fact]
    public void A_new_game_shows_every_sign_of_the_adjuster()
    {
        using var g = new GameSceneHost(untilReady: true, dataDir: _data.Path);
        var adjuster = Upper(g.Manager).Find("ALL_DOORS/HintSigns")!.GameObject.GetComponent<GameKeyManager>()!;
        Assert.Equal(DoorType.ObjectAdjuster, adjuster.doorType);
        Assert.True(Sign(g.Manager, "Key_ROOF"), "the roof key's sign");
        Assert.True(Sign(g.Manager, "Files_FILES"), "the server log's sign (the second entry runs too)");
    }

    [Fact]
    public void A_load_shows_the_signs_of_the_items_still_there_until_their_missions_are_done()
    {
        using (var g = new GameSceneHost(untilReady: true, dataDir: _data.Path))
        {
            // The roof key taken, as a pick-up takes it.
            var key = Item(g.Manager, "Key_ROOF")!;
            g.Manager.ListingGetItems(true, RoofKey, key, ListToGOStory: false);
            EngineObject.Destroy(key.GameObject);
            SaveAndWait(g);
        }
        using (var g = new GameSceneHost(untilReady: true, dataDir: _data.Path))
        {
            Assert.Null(Sign(g.Manager, "Key_ROOF"));
            Assert.True(Sign(g.Manager, "Files_FILES"), "the log still lies there, its mission to come");
            // The server room reached: the log no longer matters.
            g.Manager.gameStory.First(s => s.MissionID == "DK01_SERVER").MissionComplete = true;
            SaveAndWait(g);
        }
        using (var g = new GameSceneHost(untilReady: true, dataDir: _data.Path))
        {
            Assert.True(g.Manager.gameStory.First(s => s.MissionID == "DK01_SERVER").MissionComplete);
            Assert.Null(Sign(g.Manager, "Key_ROOF"));
            Assert.False(Sign(g.Manager, "Files_FILES"), "a sign whose mission is done stays hidden");
            Assert.DoesNotContain(ServerLog, g.Manager.GetItem);
            Assert.Equal(0, g.Engine.Log.ErrorCount);
        }
    }
}
