/*
 * Tests the backpack, the storage box and the big map through the display's own methods. Each test
 * fills the player's lists (items, guns, ammunition, files) or the box's, opens a screen, then
 * selects or moves rows by their key and compares both sides. For stacks, CurrentValue holds the
 * amount and must be set before MoveItem, by hand or through SelectMyItem. Open screens stop play
 * by setting Time.Scale to 0, so the checks on that value run through the whole class.
 */
using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;

namespace Game.Tests.Weapons;

/// <summary>The backpack and storage screens on "DKOffice" with its player: rows built from the lists,
/// moves between bag and box in both directions, using an item, the document tabs, and the cases that
/// must never leave the screens stuck.</summary>
public sealed class InventoryScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so bags, boxes and screens start
    /// fresh.
    /// </summary>
    private readonly WeaponHost _w = new();

    public InventoryScreenTests()
    {
        // The level and the column count are set as a pair, the second worked out from the first,
        // so that the bag has known room.
        Control.BagLevel = LevelOf.Level2;
        Control.MaxColumn = DKUtils.InitBagLevel(LevelOf.Level2);
        Time.Scale = 1f;
    }

    public void Dispose()
    {
        // Time.Scale is static: a test that ends with a screen open would otherwise leave the next
        // one standing still.
        Time.Scale = 1f;
        _w.Dispose();
    }

    private DKPlayerControl Control => _w.Control;
    private DKJoystick Hud => _w.P.Left;
    private HeadlessHost Host => _w.Host;
    private Transform Dialog => _w.P.Display.Find("Dialog")!;

    /// <summary>
    /// Builds a stack of the given count with no code or weapon; the unique id matters for things
    /// that must not merge, such as keys.
    /// </summary>
    private static ItemInfo Item(ItemTipe kind, string id, int count, string? unique = null) =>
        new(kind, id, 1, "", count, 0, 0, DKUtils.ItemCategoryFromType(kind), WeaponTipe.None, unique, null, reusage: false);

    /// <summary>
    /// Reads the key that each row carries in its itemID text: screen, list number, id, kind and
    /// unique id, parted by "¤". List 0 is items, 1 guns and 2 ammunition. The unique id may be
    /// empty, which leaves a trailing "¤".
    /// </summary>
    private static List<string> Keys(Transform? list) =>
        list!.Children.Select(r => r.Find("itemID")!.GameObject.GetComponent<Text>()!.Value).ToList();

    /// <summary>
    /// Opens the storage screen for a box, or for none when given null, and waits long enough for a
    /// lid to swing first.
    /// </summary>
    private void OpenBox(Transform? box)
    {
        Hud.OpenItemDialog(box, true);
        Host.RunSeconds(1.2f);
        Assert.True(Hud.StorageDialog!.GameObject.ActiveSelf, "the storage screen is open");
    }

    [Fact]
    public void The_backpack_lists_items_then_ammunition_then_guns_and_holds_play_still_once_open()
    {
        Control.ItemsOnBag.Add(Item(ItemTipe.Medicin, "MEDICIN1", 2));
        // A stack of zero is added on purpose: opening the backpack must drop it from the bag
        // itself, not merely leave out its row.
        Control.ItemsOnBag.Add(Item(ItemTipe.Medicin, "MEDICIN2", 0));
        _w.Ammo(WeaponCategory.LongRifle, 40).BulletID = "RIFLE.AMMO";
        _w.Carry(WeaponTipe.M16, 10);

        Hud.OpenDialog(isShow: true, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
        // The order is items, ammunition, guns, although the list numbers in the keys run 0, 2, 1.
        Assert.Equal(new[] { "BAG¤0¤MEDICIN1¤Medicin¤", "BAG¤2¤RIFLE.AMMO¤Ammo¤", "BAG¤1¤M16¤Gun¤" }, Keys(Hud.BagItemList));
        Assert.DoesNotContain(Control.ItemsOnBag, i => i.ItemID == "MEDICIN2");
        var icon = Hud.BagItemList!.GetChild(0).Find("imgLogo")!.GameObject.GetComponent<Image>()!;
        Assert.NotNull(icon.Sprite);

        // The menu replaces the loading view after a delay, and play stops by then.
        Host.RunSeconds(0.5f);
        Assert.True(Hud.BagMenu!.GameObject.ActiveSelf);
        Assert.False(Hud.BagLoading!.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.Scale);

        Hud.OpenDialog(isShow: false, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
        Assert.False(Hud.ItemDialog!.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Items_guns_and_ammunition_move_into_the_box_and_back()
    {
        Control.ItemsOnBag.Add(Item(ItemTipe.Medicin, "MEDICIN1", 5));
        var gun = _w.Equip(WeaponTipe.M16, 12);
        _w.Ammo(WeaponCategory.LongRifle, 40).BulletID = "RIFLE.AMMO";
        OpenBox(null);
        // These two lists on the player's gun object are the box's side of the exchange; the bag's
        // side is on Control.
        var boxGuns = _w.Gun.AllWeapon;
        var boxAmmo = _w.Gun.myBullet;

        // 3 of 5 medicines into the box: the stack splits.
        Hud.CurrentValue = 3;
        Hud.MoveItem(false, "STORAGE-BAG¤0¤MEDICIN1¤Medicin¤");
        Assert.Equal(2, Control.ItemsOnBag.Single(i => i.ItemID == "MEDICIN1").Value);
        Assert.Equal(3, Control.MyItems.Single(i => i.ItemID == "MEDICIN1").Value);
        // The gun in hand goes whole: hands empty, the selector no longer lists it.
        Hud.MoveItem(false, "STORAGE-BAG¤1¤M16¤Gun¤");
        Assert.DoesNotContain(Control.WeaponOnBag, g => g.WeaponID == "M16");
        // CurrentValue is still 3 from the medicine, yet the gun arrives with its 12 rounds: the
        // amount does not apply to guns.
        Assert.Equal(12, boxGuns.Single(g => g.WeaponID == "M16").BulletValue);
        Assert.Equal(WeaponTipe.None, _w.Gun.weaponTipe);
        Assert.True(gun.WeaponObject == null);
        // Selector rows are matched by their picture, so the rifle's sprite must be gone from
        // them.
        Assert.DoesNotContain(Hud.WeaponScrollPanel!.Children, r => r.GameObject.GetComponentsInChildren<Image>(true).Any(i => i.Sprite == DKJoystick.WeaponPicture(WeaponTipe.M16)));
        // Equal to the whole stack, so the bag's entry has to vanish and not stay at zero.
        Hud.CurrentValue = 40;
        Hud.MoveItem(false, "STORAGE-BAG¤2¤RIFLE.AMMO¤Ammo¤");
        Assert.Empty(Control.BulletOnBag);
        Assert.Equal(40, boxAmmo.Single().BulletValue);
        Assert.Contains("STORAGE-BOX¤1¤M16¤Gun¤", Keys(Hud.StorageItemList));
        Assert.Contains("STORAGE-BAG¤0¤MEDICIN1¤Medicin¤", Keys(Hud.StorageBagItemList));

        // And back: the bag's stack grows, the box's empties and leaves the list.
        Hud.CurrentValue = 3;
        Hud.MoveItem(true, "STORAGE-BOX¤0¤MEDICIN1¤Medicin¤");
        // The 2 left behind and the 3 returned make one stack of 5 again.
        Assert.Equal(5, Control.ItemsOnBag.Single(i => i.ItemID == "MEDICIN1").Value);
        Assert.Empty(Control.MyItems);
        Hud.MoveItem(true, "STORAGE-BOX¤1¤M16¤Gun¤");
        Assert.Equal(12, Control.WeaponOnBag.Single(g => g.WeaponID == "M16").BulletValue);
        Assert.Empty(boxGuns);
        // Taking 15 of the box's 40 splits the stack and leaves 25 there.
        Hud.CurrentValue = 15;
        Hud.MoveItem(true, "STORAGE-BOX¤2¤RIFLE.AMMO¤Ammo¤");
        Assert.Equal(15, Control.BulletOnBag.Single().BulletValue);
        Assert.Equal(25, boxAmmo.Single().BulletValue);
    }

    [Fact]
    public void Moves_that_cannot_be_made_change_nothing()
    {
        // Overrides the constructor's size: with two columns, the two kinds added below fill the
        // bag.
        Control.MaxColumn = 2;
        Control.MyItems.Add(Item(ItemTipe.Medicin, "MEDICIN2", 4));
        Control.MyItems.Add(Item(ItemTipe.Key, "KEY1", 1, "DKOffice.Floor1_Lobby.KEY1"));
        Control.ItemsOnBag.Add(Item(ItemTipe.Medicin, "MEDICIN1", 1));
        Control.ItemsOnBag.Add(Item(ItemTipe.AntiInfection, "ANTIINFECTION1", 1));
        OpenBox(null);

        // A full bag refuses a new kind; an amount above the count and a stale key do nothing.
        Hud.CurrentValue = 1;
        Hud.MoveItem(true, "STORAGE-BOX¤0¤MEDICIN2¤Medicin¤");
        Hud.MoveItem(true, "STORAGE-BOX¤0¤KEY1¤Key¤DKOffice.Floor1_Lobby.KEY1");
        // Nine is more than the single MEDICIN1 held, so the move must be refused whole and not
        // cut down to one.
        Hud.CurrentValue = 9;
        Hud.MoveItem(false, "STORAGE-BAG¤0¤MEDICIN1¤Medicin¤");
        Hud.MoveItem(false, "STORAGE-BAG¤0¤NOTHING¤Medicin¤");
        Assert.Equal(new[] { "MEDICIN1", "ANTIINFECTION1" }, Control.ItemsOnBag.Select(i => i.ItemID));
        Assert.Equal(4, Control.MyItems[0].Value);
        // Read after all four attempts, so the later two must not have replaced the message of the
        // full bag.
        Assert.Equal(Dravik.DKUtils.Translate("OVERWEIGHT", false), _w.P.Scene.Manager.DialogText!.GetComponentInChildren<Text>(true)!.Value);
    }

    [Fact]
    public void A_card_moved_between_bag_and_box_keeps_its_own_entry_and_code_beside_cards_of_its_number()
    {
        // The cards share one item id and differ in code and unique id, so looking them up by item
        // id alone would find the wrong one.
        static ItemInfo Card(string code, string unique) =>
            new(ItemTipe.AccessCard, DKUtils.FindItemID(ItemTipe.AccessCard, 1, WeaponTipe.None), 1, code, 1, 0, 0, ItemCategory.Item, WeaponTipe.None, unique, "", reusage: false);
        var id = DKUtils.FindItemID(ItemTipe.AccessCard, 1, WeaponTipe.None);
        Control.ItemsOnBag.Add(Card("OFFICE.1", "CARD.A"));
        Control.ItemsOnBag.Add(Card("OFFICE.3", "CARD.B"));
        Control.MyItems.Add(Card("OFFICE.2", "CARD.BOX"));
        OpenBox(null);
        Hud.CurrentValue = 1;

        // The second card's row moves that card, and it lies in the box beside the box's own.
        Hud.MoveItem(false, $"STORAGE-BAG¤0¤{id}¤AccessCard¤CARD.B");
        // CARD.B is second in the bag; a move that took the first match would leave OFFICE.3 here
        // instead.
        Assert.Equal(new[] { "OFFICE.1" }, Control.ItemsOnBag.Select(i => i.TheCode));
        // Sorted before comparing, so the place a card takes in the list is left open.
        Assert.Equal(new[] { "OFFICE.2", "OFFICE.3" }, Control.MyItems.Select(i => i.TheCode).Order());
        // A count of 1 on both shows that they were not merged into a stack of two.
        Assert.All(Control.MyItems, c => Assert.Equal(1, c.Value));

        // And back into the bag beside the first card, the box's own card staying.
        Hud.MoveItem(true, $"STORAGE-BOX¤0¤{id}¤AccessCard¤CARD.B");
        Assert.Equal(new[] { "OFFICE.1", "OFFICE.3" }, Control.ItemsOnBag.Select(i => i.TheCode).Order());
        Assert.Equal(new[] { "OFFICE.2" }, Control.MyItems.Select(i => i.TheCode));
    }

    [Fact]
    public void Stacks_keep_to_the_cap_and_a_second_gun_of_a_kind_keeps_its_rounds()
    {
        // Two short of the cap, so of the 5 in the box 2 fit and 3 must stay behind.
        Control.ItemsOnBag.Add(Item(ItemTipe.Medicin, "MEDICIN1", DKJoystick.StackCap - 2));
        Control.MyItems.Add(Item(ItemTipe.Medicin, "MEDICIN1", 5));
        _w.Carry(WeaponTipe.BarettaM9, 9);
        WeaponItem? boxed = null;
        // SetWeaponItem fills the variable by reference, here with a Beretta holding 3 rounds to
        // lie in the box.
        DKUtils.SetWeaponItem(WeaponTipe.BarettaM9, ref boxed, 3);
        _w.Gun.AllWeapon.Add(boxed!);
        OpenBox(null);

        Hud.CurrentValue = 5;
        Hud.MoveItem(true, "STORAGE-BOX¤0¤MEDICIN1¤Medicin¤");
        Assert.Equal(DKJoystick.StackCap, Control.ItemsOnBag.Single().Value);
        Assert.Equal(3, Control.MyItems.Single().Value);

        // The box already holds a Beretta: the moved one is not kept, its 9 rounds are.
        Hud.MoveItem(false, "STORAGE-BAG¤1¤BARETTAM9¤Gun¤");
        Assert.DoesNotContain(Control.WeaponOnBag, g => g.TypeOfWeapon == WeaponTipe.BarettaM9);
        Assert.Single(_w.Gun.AllWeapon);
        // The 9 come from the moved gun and are filed as handgun ammunition; the 3 in the boxed
        // gun are not counted in.
        Assert.Equal(9, _w.Gun.myBullet.Single(b => b.BulletID == "HANDGUN.AMMO").BulletValue);
    }

    [Fact]
    public void Rounds_filed_under_a_guns_name_are_still_listed_and_moved_by_their_family()
    {
        // The entry is stored under "M16" while its row's key says RIFLE.AMMO, so the lookup has
        // to go by weapon family and not by the stored id.
        _w.Ammo(WeaponCategory.LongRifle, 500).BulletID = "M16";
        OpenBox(null);
        Assert.Contains("STORAGE-BAG¤2¤RIFLE.AMMO¤Ammo¤", Keys(Hud.StorageBagItemList));
        Hud.SelectMyItem("STORAGE-BAG¤2¤RIFLE.AMMO¤Ammo¤", false);
        // Selecting a row sets the amount to the full stack, which is why the next move needs no
        // amount of its own.
        Assert.Equal(500, Hud.CurrentValue);
        Hud.MoveItem(false, "STORAGE-BAG¤2¤RIFLE.AMMO¤Ammo¤");
        Assert.Empty(Control.BulletOnBag);
        // The box receives the rounds under the family's id and not under the gun's name.
        Assert.Equal(("RIFLE.AMMO", 500), (_w.Gun.myBullet.Single().BulletID, _w.Gun.myBullet.Single().BulletValue));
    }

    [Fact]
    public void A_held_amount_button_steps_at_once_then_every_frame_from_the_third_even_with_play_still()
    {
        Control.MyItems.Add(Item(ItemTipe.Medicin, "MEDICIN1", 5));
        OpenBox(null);
        // Scaled time stands still here, so a repeat that counted it would never fire.
        Assert.Equal(0f, Time.Scale);
        Hud.SelectMyItem("STORAGE-BOX¤0¤MEDICIN1¤Medicin¤", false);
        Assert.Equal(5, Hud.CurrentValue);
        Assert.True(Hud.cmdUp!.Transform.Parent!.GameObject.ActiveSelf, "a stack of 5 offers the amount chooser");
        var down = Hud.cmdDown!.GameObject.GetComponent<ButtonBehavior>()!;
        // The press itself takes the first unit, from 5 to 4, before any frame runs.
        down.OnPointerDownEvent!();
        Assert.Equal(4, Hud.CurrentValue);
        var seen = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            Host.RunFrames(1);
            seen.Add(Hud.CurrentValue);
        }
        down.OnPointerUpEvent!();
        Host.RunFrames(3);
        // Two frames pass at 4, the third begins the repeat with 3, then 2 and 1 follow; the sixth
        // stays at 1, the lowest amount.
        Assert.Equal(new[] { 4, 4, 3, 2, 1, 1 }, seen);
        Assert.Equal(1, Hud.CurrentValue);
        Assert.Equal("1", Hud.txtAmount!.Value);

        // A gun moves whole: no amount chooser.
        WeaponItem? boxed = null;
        DKUtils.SetWeaponItem(WeaponTipe.M16, ref boxed, 3);
        _w.Gun.AllWeapon.Add(boxed!);
        // Selecting the gun also resets the amount left from the medicine to 0.
        Hud.SelectMyItem("STORAGE-BOX¤1¤M16¤Gun¤", false);
        Assert.False(Hud.cmdUp.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(0, Hud.CurrentValue);
    }

    [Fact]
    public void Medicine_used_from_the_backpack_heals_takes_one_unit_and_closes_the_screen()
    {
        _w.P.Body.Healty = 50f;
        Control.ItemsOnBag.Add(Item(ItemTipe.Medicin, "MEDICIN1", 2));
        Hud.OpenDialog(isShow: true, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
        Host.RunSeconds(0.5f);
        // Selection comes first: it fills the info panel and decides whether the use button can be
        // pressed.
        Hud.SelectMyItem("BAG¤0¤MEDICIN1¤Medicin¤", false);
        var panel = Dialog.Find("MyItemDialog/Backpack/InfoPanel")!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(DKUtils.Translate("MEDICIN1", false), panel.Find("txtItemTitle")!.GameObject.GetComponent<Text>()!.Value);
        Assert.True(Hud.cmdUseItem!.Interactable);

        Hud.cmdUseItem.OnClick.Invoke();
        // MEDICIN1 gives 30 points: 50 becomes 80.
        Assert.Equal(80f, _w.P.Body.Healty);
        Assert.Equal(1, Control.ItemsOnBag.Single().Value);
        Assert.False(Hud.ItemDialog!.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_files_and_missions_tabs_list_their_entries_newest_first()
    {
        // The opening, seen before play began, left its note among the missions: the lists hold only these entries.
        Control.FilesOnBag.Clear();
        Control.FilesOnBag.Add(new DualLanguage("DOC_VISITORS", "FILES", "DOC_VISITORS#x", 0f, 0));
        // The mission lies between the two files, so a tab has to pick out its own entries as well
        // as turn their order round.
        Control.FilesOnBag.Add(new DualLanguage("MISSION_ONE", "DK01", "text", 1f, 2));
        Control.FilesOnBag.Add(new DualLanguage("DOC_MEMO", "FILES", "DOC_MEMO", 1f, 1));
        Hud.OpenDialog(isShow: true, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
        Host.RunSeconds(0.5f);

        // Tabs go by number: 7 shows the files and 8 the missions, and choosing one hides the
        // other's list.
        Hud.SelectedTabDialogItem(7);
        Assert.True(Hud.BagFileList!.Parent!.GameObject.ActiveSelf);
        Assert.False(Hud.BagItemList!.Parent!.GameObject.ActiveSelf);
        // DOC_MEMO was added last and is expected first.
        Assert.Equal(new[] { "DOC_MEMO", "DOC_VISITORS" }, Hud.BagFileList.Children.Select(r => r.Name));
        Assert.True(Hud.BagFileList.Find("DOC_VISITORS")!.Find("imgNew")!.GameObject.ActiveSelf);
        Assert.False(Hud.BagFileList.Find("DOC_MEMO")!.Find("imgNew")!.GameObject.ActiveSelf);

        Hud.SelectedTabDialogItem(8);
        Assert.True(Hud.BagMissionList!.Parent!.GameObject.ActiveSelf);
        Assert.False(Hud.BagFileList.Parent!.GameObject.ActiveSelf);
        Assert.Equal(new[] { "MISSION_ONE" }, Hud.BagMissionList.Children.Select(r => r.Name));
    }

    [Fact]
    public void A_box_without_an_animator_and_a_still_game_never_leave_the_screens_stuck()
    {
        // No box (or one that cannot animate): the screen opens at once.
        var plain = new GameObject("STORAGE_POINT").Transform;
        // This bare object has no Animator, so there is no lid to wait for and the checks follow
        // without running a frame.
        Hud.OpenItemDialog(plain, true);
        Assert.True(Hud.StorageDialog!.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Hud.OpenItemDialog(null, false);
        Assert.False(Hud.StorageDialog.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);

        // The game already stands still (the big map): the backpack still finishes opening.
        Hud.SelectedTabDialogItem(4);
        Assert.Equal(0f, Time.Scale);
        Hud.SelectedTabDialogItem(5);
        // Closing the map set play going again, so the scale is put back to 0 by hand before the
        // backpack opens.
        Time.Scale = 0f;
        Hud.OpenDialog(isShow: true, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
        // The wait is counted in frames because scaled time does not advance; an opening that
        // relied on it would hang on the loading view.
        Host.RunFrames(40);
        Assert.True(Hud.BagMenu!.GameObject.ActiveSelf);
        Assert.False(Hud.BagLoading!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_big_map_shows_the_mini_map_twice_the_size_in_a_scroll_view_and_gives_it_back()
    {
        var map = Hud.MyMap!;
        // The parent and the child count are noted before opening, because the map object itself
        // is moved under BigMap and must come back unchanged.
        var small = map.Parent!;
        var dots = map.ChildCount;
        Hud.SelectedTabDialogItem(4);
        var big = Hud.MainCanvas!.Find("BigMap")!;
        Assert.True(big.GameObject.ActiveSelf);
        Assert.Same(big, map.Parent);
        Assert.Equal(1, map.SiblingIndex);
        // Centred pivot, no offset and double scale: the map sits in the middle at twice its size.
        Assert.Equal((new Vector2(0.5f), Vector2.Zero, new Vector3(2f)), (map.Pivot, map.AnchoredPosition, map.LocalScale));
        Assert.Same(map, big.GameObject.GetComponent<ScrollRect>()!.Content);
        // The small frame's mask is off while its map is away, and closing must turn it on again.
        Assert.False(small.GameObject.GetComponent<RectMask>()!.Enabled);
        Assert.Equal(0f, Time.Scale);

        Hud.SelectedTabDialogItem(5);
        Assert.Same(small, map.Parent);
        Assert.Equal((new Vector2(0f, 1f), Vector3.One), (map.Pivot, map.LocalScale));
        // The scroll view has to let go of the map, or it would still hold content that now
        // belongs to the small frame.
        Assert.Null(big.GameObject.GetComponent<ScrollRect>()!.Content);
        Assert.True(small.GameObject.GetComponent<RectMask>()!.Enabled);
        Assert.False(big.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(dots, map.ChildCount);
    }

    [Fact]
    public void The_lobby_storage_box_opens_its_lid_and_then_its_screen()
    {
        var floor = _w.P.Scene.Manager.GameFloors[0].SceneFloor!;
        var box = floor.Find("STORAGE_POINT")!;
        var lid = box.Find("Lid")!;
        // Stands the player one unit in front of the box, near enough for the point button to
        // appear within the next frames.
        Control.Transform.Position = box.Position + box.Forward * 1.0f;
        Host.RunFrames(10);
        Assert.True(Hud.cmdPoint!.GameObject.ActiveSelf, "the point button is offered at the box");

        Hud.cmdPoint.OnClick.Invoke();
        // The screen waits for the lid: still closed after 0.5 s, open by 1.2 s in total.
        Host.RunSeconds(0.5f);
        Assert.False(Hud.StorageDialog!.GameObject.ActiveSelf);
        Host.RunSeconds(0.7f);
        Assert.True(Hud.StorageDialog.GameObject.ActiveSelf);
        // Euler angles are read here as 0 to 360, so 200 to 330 is a lid swung back by 30 to 160
        // degrees.
        Assert.InRange(lid.LocalEulerAngles.X, 200f, 330f);
        Assert.Same(box, Hud.CurrentStorageBox);

        Hud.OpenItemDialog(null, false);
        Host.RunSeconds(1f);
        // The remainder folds the angle to within 180 degrees of zero, so a lid resting at 359
        // reads as 1 and counts as shut.
        Assert.InRange(MathF.Abs(MathF.IEEERemainder(lid.LocalEulerAngles.X, 360f)), 0f, 2f);
    }
}
