/*
 * Drives the shop screen for other tests by pressing the buttons a player would. Open brings the
 * shop up through the joystick's store call, and the remaining helpers look up its buttons and
 * texts by their place or name in the hierarchy. Buy chains them into one purchase and steps the
 * host after each press.
 */
using Dravik.Store;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Game.Tests.Fixtures;

namespace Game.Tests.Store;

/// <summary>Opens the shop in the office as the store point's button does, and works its screen.</summary>
public static class ShopPlay
{
    public static PlayStoreItemBehaviour Open(GameSceneHost g, bool waitForCatalogue = true)
    {
        var joystick = g.Manager.GameControl!;
        joystick.OpenStore(true, null, true);
        var shop = PlayStoreItemBehaviour.instance!;
        Assert.NotNull(shop);
        Assert.Equal("MARKETSTORE", shop.GameObject.Name);
        // Skipping the wait hands back a shop whose list may still be growing.
        if (waitForCatalogue) g.Host.RunUntil(() => shop.CurIndex == 0, 4f, "the catalogue is built");
        return shop;
    }

    /// <summary>
    /// Looks under the first child of the content, so the shelf holding the id has to be showing
    /// already.
    /// </summary>
    public static Button Wall(PlayStoreItemBehaviour shop, string id) =>
        shop.ItemContent!.GetChild(0).Find(id)!.GameObject.GetComponent<Button>()!;

    public static List<Transform> Viewers(PlayStoreItemBehaviour shop) => shop.ViewerContent!.Children.ToList();

    public static string Message(PlayStoreItemBehaviour shop) =>
        shop.MsgBoxFrame!.Find("MsgBox/Text")!.GameObject.GetComponent<Text>()!.Value;

    public static Button Box(PlayStoreItemBehaviour shop, string name) =>
        shop.MsgBoxFrame!.Find("MsgBox/" + name)!.GameObject.GetComponent<Button>()!;

    /// <summary>Shelf, item, offer (its place on the table), Yes: as a player taps them.</summary>
    public static void Buy(GameSceneHost g, PlayStoreItemBehaviour shop, int shelf, string id, int offer)
    {
        // The shelf is a child position in the panel, counted from zero.
        shop.Transform.Find("StoreMenu/Panel")!.GetChild(shelf).GameObject.GetComponent<Button>()!.Press();
        g.Host.Step();
        Wall(shop, id).Press();
        g.Host.Step();
        // The offers are looked up after the item's press and step, because they belong to the
        // chosen item.
        Viewers(shop)[offer].GameObject.GetComponent<Button>()!.Press();
        g.Host.Step();
        Box(shop, "cmdYes").Press();
        g.Host.Step();
    }
}
