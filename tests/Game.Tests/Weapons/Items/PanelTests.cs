/*
 * Drives the HUD's item panels through their own buttons, as a player would. ShowGrabItemInfo
 * shows the grab icon, the icon's button opens the pick-up panel, and the panel's button performs
 * the pick-up and removes the panel. With isOnDialog set, the panel is built under the dialog
 * canvas instead. The give menu is opened by SetFollower, and its button tells a tap from a hold
 * by the time between pointer down and pointer up, so the steps run between those two calls decide
 * what happens.
 */
using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.Player;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.UI;
using Game.Tests.Characters.Friends;

namespace Game.Tests.Weapons.Items;

/// <summary>The grab icon and pick-up panel over a medicine of the lobby, and the give menu over a follower.</summary>
public sealed class PanelTests : IDisposable
{
    private readonly FriendHost _f = new();

    public void Dispose() => _f.Dispose();

    private DKJoystick Hud => _f.P.Left;

    private Transform Canvas => _f.P.Display.Find("MainCanvas")!;

    private static string TextOf(Transform t, string path) => t.Find(path)!.GameObject.GetComponentInChildren<Text>(true)!.Value;

    /// <summary>
    /// Takes the first item of the type in hierarchy order, inactive ones included, and throws if
    /// there is none. The document test below depends on that first document being FILE_RECEPTION.
    /// </summary>
    private ItemBehavior Placed(ItemTipe type) => _f.Floor.GameObject.GetComponentsInChildren<ItemBehavior>(true).First(i => i.itemInfo is { } info && info.TypeOfItem == type);

    [Fact]
    public void The_grab_icon_opens_the_pick_up_panel_which_takes_the_medicine_into_the_bag()
    {
        // The medicine needs a free slot, otherwise the pick-up would be refused and the panel
        // test would fail for the wrong reason.
        _f.Control.BagLevel = LevelOf.Level1;
        _f.Control.MaxColumn = 5;
        var medicine = Placed(ItemTipe.Medicin);
        // Kept apart from the component, which is destroyed by the pick-up while its record is
        // still needed for the checks.
        var info = medicine.itemInfo!;
        Hud.ShowGrabItemInfo(true, medicine.Transform, info, null, false);
        var grab = Canvas.Find("ItemGrab")!;
        Assert.True(grab.GameObject.ActiveSelf);
        Assert.Same(medicine.Transform, Hud.CurrentGrabItem);
        Assert.NotNull(grab.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite);

        grab.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        var panel = Canvas.Find("GetItemInfo")!;
        // Opening the panel hides the icon, so the two are not shown together.
        Assert.False(grab.GameObject.ActiveSelf);
        Assert.Equal(DKUtils.Translate("PICKUP", false), TextOf(panel, "cmdPickupOnly"));
        Assert.Equal(DKUtils.Translate("PICKUPANDUSE", false), TextOf(panel, "cmdPickupAndUse"));
        Assert.Equal(DKUtils.Translate("AMOUNT", false), panel.Find("lblAmountTitle")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("1", TextOf(panel, "lblAmountTitle/lblAmount"));
        Assert.Equal(DKUtils.Translate(info.ItemID, false), TextOf(panel, "lblItemName"));
        Assert.NotEqual("", TextOf(panel, "lblDesc"));

        panel.Find("cmdPickupOnly")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        _f.P.Steps(1);
        Assert.Contains(_f.Control.ItemsOnBag, i => i.ItemID == info.ItemID && i.Value == 1);
        Assert.True(medicine == null, "the medicine left the floor");
        // The panel is removed, not just hidden: Find would still return an inactive child.
        Assert.True(Canvas.Find("GetItemInfo") == null);
        // A taken item is remembered by its unique id in the manager's GetItem list.
        Assert.Contains(info.UniqueID, _f.M.GetItem);

        // The hiding call carries no item and must also leave no grab target behind.
        Hud.ShowGrabItemInfo(false, null, null, null, false);
        Assert.Null(Hud.CurrentGrabItem);
    }

    [Fact]
    public void A_document_panel_names_its_kind_and_the_dialog_panel_is_made_once()
    {
        var file = Placed(ItemTipe.Files);
        Hud.ShowGrabItemInfo(true, null, file.itemInfo!, null, isOnDialog: true);
        // The second call must not leave a second panel; the step lets a pending removal finish
        // before the panels are counted.
        Hud.ShowGrabItemInfo(true, null, file.itemInfo!, null, isOnDialog: true);
        _f.P.Steps(1);
        var dialog = _f.P.Display.Find("Dialog")!;
        var panels = dialog.Children.Where(c => c.Name == "GetItemInfoOnDialog").ToList();
        var panel = Assert.Single(panels);
        // A document has no amount worth showing, so the same two labels carry its kind instead.
        Assert.Equal("Type", panel.Find("lblAmountTitle")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("File", TextOf(panel, "lblAmountTitle/lblAmount"));
        Assert.Equal(DKUtils.Translate("FILE_RECEPTION", false), TextOf(panel, "lblItemName"));
        Hud.ShowPickupItem(false, null, null, null, isOnDialog: true);
        _f.P.Steps(1);
        Assert.True(dialog.Find("GetItemInfoOnDialog") == null);
    }

    /// <summary>
    /// An id that starts with MEDICIN becomes a medicine and any other id an anti-infection drug,
    /// so this helper must not be used for other kinds of item.
    /// </summary>
    private static ItemInfo Consumable(string id, int count) =>
        new(id.StartsWith("MEDICIN", StringComparison.Ordinal) ? ItemTipe.Medicin : ItemTipe.AntiInfection, id, 1, null, count, 0f, 0f,
            ItemCategory.Consumable, WeaponTipe.None, null, null, false);

    [Fact]
    public void The_give_menu_gives_the_first_medicine_on_a_tap_and_lists_the_others_when_held()
    {
        var npc = _f.Follower("SRV01", new Vector3(1.2f, 0, 0));
        // The key comes first in the bag on purpose: the menu must pass over it and offer
        // MEDICIN1, the first consumable.
        _f.Control.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, "KEY1", 1, "K", 1, 0f, 0f, ItemCategory.Item, WeaponTipe.None, null, null, false));
        _f.Control.ItemsOnBag.Add(Consumable("MEDICIN1", 2));
        _f.Control.ItemsOnBag.Add(Consumable("ANTIINFECTION1", 1));
        // Low enough to show both gifts: the medicine raises 40 to 70, and the drug later raises
        // 70 to 100.
        npc.Me!.Healty = 40f;

        _f.Control.SetFollower(8, npc, null);
        var menu = Canvas.Find("GivingMenu")!;
        Assert.True(menu.GameObject.ActiveSelf);
        Assert.NotNull(Hud.CurGiveNPC);
        var give = menu.Find("Menu/cmdGiving")!;
        var hold = give.GameObject.GetComponent<ButtonBehavior>()!;
        Assert.Same(Resources.Load<Sprite>("UIItems/Image/Consumable/MEDICIN1"), give.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite);

        // A tap: released before the hold time.
        hold.OnPointerDown(new PointerEventData(0));
        // Five steps stay below the hold time, so the release counts as a tap.
        _f.P.Steps(5);
        hold.OnPointerUp(new PointerEventData(0));
        Assert.Equal(70f, npc.Me.Healty);
        Assert.Equal(1, _f.Control.ItemsOnBag.Single(i => i.ItemID == "MEDICIN1").Value);
        Assert.False(menu.GameObject.ActiveSelf, "the menu closes after giving");

        // Held: the list of consumables; choosing the drug makes it the button's item, and a tap gives it.
        _f.Control.SetFollower(8, npc, null);
        hold.OnPointerDown(new PointerEventData(0));
        // 1.3 seconds pass the hold time, and the list opens while the button is still down.
        _f.P.Seconds(1.3f);
        var list = menu.Find("Menu/GiveItem")!;
        Assert.True(list.GameObject.ActiveSelf);
        // The two entries are the remaining MEDICIN1 and the ANTIINFECTION1; the key is left out.
        // Counting by name prefix ignores any other child of the list.
        Assert.Equal(2, list.Children.Count(c => c.Name.StartsWith("cmdGiving", StringComparison.Ordinal)));
        hold.OnPointerUp(new PointerEventData(0));
        // Choosing an entry only changes what the button will give and closes the list; giving
        // waits for the next tap.
        list.Find("cmdGiving_ANTIINFECTION1")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(list.GameObject.ActiveSelf);
        Assert.Same(Resources.Load<Sprite>("UIItems/Image/Consumable/ANTIINFECTION1"), give.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite);
        hold.OnPointerDown(new PointerEventData(0));
        hold.OnPointerUp(new PointerEventData(0));
        Assert.Equal(100f, npc.Me.Healty);
        // The last piece was given, so the entry leaves the bag instead of staying with a count of
        // 0.
        Assert.DoesNotContain(_f.Control.ItemsOnBag, i => i.ItemID == "ANTIINFECTION1");
    }
}
