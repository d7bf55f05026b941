/*
 * Checks that pressing a shelf or tab button from code, in place of a pointer click, moves the UI
 * system's focus to that same button. Each case starts its own headless run without an input
 * script, waits for play to begin, opens its screen and compares the focused object by identity
 * before and after the press. The shop cases go on to send an Enter key and expect the chosen
 * shelf to stay current.
 */
using Dravik.Store;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The shop, the backpack and the storage screen on "DKOffice" with the desktop controls: a shelf or tab chosen with
/// the pointer takes the keyboard's frame, so that Enter afterwards answers the one shown (the frame stayed on the
/// first, and Enter went back there).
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
        // Focus starts on child 0, so the cases begin at shelf 1: with 0 the check after the press
        // would pass without any move.
        Assert.Same(panel.GetChild(0).GameObject, route.Focused);

        panel.GetChild(shelf).GameObject.GetComponent<Button>()!.Press();
        host.RunFrames(2);
        Assert.Equal(shelf, shop.CurIndex);
        Assert.Same(panel.GetChild(shelf).GameObject, route.Focused);

        // Held for one step and then released; for shelf 2, CurIndex must still be 2 two frames
        // later.
        host.Input.SetKey(Key.Enter, true);
        host.Step();
        host.Input.SetKey(Key.Enter, false);
        host.RunFrames(2);
        Assert.Equal(shelf, shop.CurIndex);
    }

    [Theory]
    [InlineData(false, "MyItemDialog/Backpack/BagButton/cmdFiles")]
    [InlineData(false, "MyItemDialog/Backpack/BagButton/cmdMission")]
    [InlineData(true, "MyStorageDialog/StorageItem/TabItem/cmdTabWeapon")]
    [InlineData(true, "MyStorageDialog/StorageItem/TabItem/cmdTabAmmo")]
    public void A_tab_of_the_backpack_or_the_storage_screen_chosen_with_the_pointer_has_the_focus_frame(bool storage, string tab)
    {
        using var run = new ScriptedRun(null);
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady && m.DkControl != null, 5f, "play has begun");
        var pad = m.GameControl!;
        m.DkControl!.BagLevel = LevelOf.Level2;
        m.DkControl.MaxColumn = 10;
        // Both screens are reached under DialogMenu, which is why the tab paths start from there.
        if (storage) pad.OpenItemDialog(m.GameFloors[0].SceneFloor!.Find("STORAGE_POINT")!, true);
        else pad.OpenDialog(isShow: true, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
        host.RunFrames(80);
        var route = host.Engine.System<UISystem>().Focus;
        var button = pad.DialogMenu!.Find(tab)!.GameObject;
        // Without this, a tab that already had the focus would pass the last check with the press
        // doing nothing.
        Assert.NotSame(button, route.Focused);
        button.GetComponent<Button>()!.Press();
        host.RunFrames(2);
        Assert.Same(button, route.Focused);
    }
}
