using Dravik.Store;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The shop on "DKOffice" with the desktop controls: a shelf chosen with the pointer takes the keyboard's frame, so
/// that Enter afterwards answers the shelf shown (the frame stayed on the weapons' button, and Enter went back there).
/// </summary>
public sealed class ShopFocusTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_shelf_chosen_with_the_pointer_has_the_focus_frame_and_Enter_keeps_it(int shelf)
    {
        using var run = new ScriptedRun(null);
        var host = run.Host;
        host.RunUntil(() => run.Manager.GameIsReady, 5f, "play has begun");
        run.Manager.GameControl!.OpenStore(true, null, true);
        var shop = PlayStoreItemBehaviour.instance!;
        host.RunUntil(() => shop.CurIndex == 0, 4f, "the catalogue is built");
        host.RunFrames(3);
        var route = host.Engine.System<UISystem>().Focus;
        var panel = shop.Transform.Find("StoreMenu/Panel")!;
        Assert.Same(panel.GetChild(0).GameObject, route.Focused);

        panel.GetChild(shelf).GameObject.GetComponent<Button>()!.Press();
        host.RunFrames(2);
        Assert.Equal(shelf, shop.CurIndex);
        Assert.Same(panel.GetChild(shelf).GameObject, route.Focused);

        host.Input.SetKey(Key.Enter, true);
        host.Step();
        host.Input.SetKey(Key.Enter, false);
        host.RunFrames(2);
        Assert.Equal(shelf, shop.CurIndex);
    }
}
