/*
 * Checks PickupItem and the capacity repair CheckItemCapacity of the HUD on a fresh ItemFloor for
 * each test. The bag is held in the player's ItemsOnBag, BulletOnBag and WeaponOnBag; storage is
 * MyItems for items and the gun's myBullet and AllWeapon for ammunition and guns. PickupItem
 * returns true when the item did not go into the bag, so a false result is the successful case.
 * World objects are checked for removal after a frame has run. The last test turns to the door and
 * mission rules that decide whether a placed item is offered.
 */
using Dravik;
using Dravik.Controller;
using Engine;
using static Game.Tests.Weapons.Items.ItemFloor;

namespace Game.Tests.Weapons.Items;

/// <summary>What a pick-up adds to the inventory, where it goes, and what becomes of the world object.</summary>
public sealed class PickupTests : IDisposable
{
    private readonly ItemFloor _f = new();

    private DKPlayerControl C => _f.C;
    private DKJoystick J => _f.J;

    private void FillBag(int entries)
    {
        // The ids start at ITEM10 and differ from each other, so the fillers take one slot each
        // and do not stack with the ITEM3 used below.
        for (int i = 0; i < entries; i++) C.ItemsOnBag.Add(Item(ItemTipe.Item, "ITEM" + (i + 10), 1, unique: "FILL" + i));
    }

    /// <summary>
    /// One value per kind of pick-up. NewKey is built in the default arm of the first switch below,
    /// while the default arm of the second one covers both refused cases.
    /// </summary>
    public enum Case { NewMedicine, CarriedMedicine, UseSingleMedicine, ItemWithWeapon, NewKey }

    // A bag of 5 slots holding 5 entries: what still goes in.
    [Theory]
    [InlineData(Case.NewMedicine, false)]
    [InlineData(Case.CarriedMedicine, true)]
    [InlineData(Case.UseSingleMedicine, true)]
    [InlineData(Case.ItemWithWeapon, true)]
    [InlineData(Case.NewKey, false)]
    public void A_full_bag_takes_only_what_stacks_or_is_used_at_once(Case kind, bool taken)
    {
        // Four fillers and the entry added below make five, which is the whole capacity of the
        // Level1 bag that ItemFloor gives by default.
        FillBag(4);
        var medicine = Item(ItemTipe.Medicin, "MEDICIN1", 1);
        var ammoStackItem = Item(ItemTipe.Item, "ITEM3", 2, WeaponTipe.M16);
        C.ItemsOnBag.Add(kind == Case.ItemWithWeapon ? ammoStackItem : medicine);
        // Confirms the starting point: an id that is not carried finds no room.
        Assert.False(J.CheckItemToBring("ITEMS", "NOTHING", ItemTipe.Medicin));
        // Below full health, so that using the medicine has a visible effect.
        _f.Z.Body.Healty = 50f;
        var before = C.ItemsOnBag.Sum(i => i.Value);
        var world = _f.WorldObject();

        var pick = kind switch
        {
            Case.NewMedicine => Item(ItemTipe.Medicin, "MEDICIN2", 1),
            Case.CarriedMedicine => Item(ItemTipe.Medicin, "MEDICIN1", 3),
            Case.UseSingleMedicine => Item(ItemTipe.Medicin, "MEDICIN2", 1),
            Case.ItemWithWeapon => Item(ItemTipe.Item, "ITEM3", 5, WeaponTipe.M16),
            _ => Item(ItemTipe.Key, "KEY1", 1),
        };
        // The result is true for a refusal, hence the negation in the next check.
        bool refused = J.PickupItem(world.Transform, pick, null, isUseIt: kind == Case.UseSingleMedicine, isOnDialog: false, isListing: true);
        _f.Host.RunFrames(1);

        Assert.Equal(!taken, refused);
        Assert.Equal(taken, world.IsDestroyed);
        // Five entries in every case: what was accepted either joined a stack or was used up at
        // once.
        Assert.Equal(5, C.ItemsOnBag.Count);
        switch (kind)
        {
            case Case.CarriedMedicine:
                // 1 carried + 3 picked up.
                Assert.Equal(4, C.ItemsOnBag.Single(i => i.ItemID == "MEDICIN1").Value);
                break;
            case Case.ItemWithWeapon:
                // 2 carried + 5 picked up; an item with a weapon type stacks by the same rule.
                Assert.Equal(7, C.ItemsOnBag.Single(i => i.ItemID == "ITEM3").Value);
                break;
            case Case.UseSingleMedicine:
                // Passed through the bag and used at once: healed, and the bag as it was.
                Assert.Equal(100f, _f.Z.Body.Healty);
                Assert.Equal(before, C.ItemsOnBag.Sum(i => i.Value));
                break;
            default:
                Assert.Equal(before, C.ItemsOnBag.Sum(i => i.Value));
                Assert.Equal(T("OVERWEIGHT"), _f.Message);
                // A refused item must not be recorded as taken, since it is still lying in the
                // world.
                Assert.DoesNotContain("TEST.ITEM", _f.M.GetItem);
                break;
        }
    }

    [Theory]
    [InlineData(LevelOf.Level0, 0)]
    [InlineData(LevelOf.Level1, 5)]
    [InlineData(LevelOf.Level3, 15)]
    public void Capacity_follows_the_bag_level_and_no_bag_refuses_all_but_documents(LevelOf level, int slots)
    {
        C.BagLevel = level;
        C.MaxColumn = DKUtils.InitBagLevel(level);
        Assert.Equal(slots, C.MaxColumn);
        int taken = 0;
        // Twenty attempts exceed the largest capacity tested, 15, so every row also meets
        // refusals.
        for (int i = 0; i < 20; i++)
            if (!J.PickupItem(null, Item(ItemTipe.Key, "KEY1", 1, unique: "K" + i), null, isUseIt: false, isOnDialog: false, isListing: false)) taken++;
        // Keys never stack: each is an entry of its own, one slot each.
        Assert.Equal(slots, taken);
        // Having no bag at all has its own message, different from the one for a full bag.
        if (level == LevelOf.Level0) Assert.Equal(T("NOTHAVEBAG"), _f.Message);

        // The bag is full at this point, but documents go to FilesOnBag and need no slot. The id
        // is the part of the code before #, here DOC_MEMO.
        var doc = new ItemInfo(ItemTipe.Files, "FILES", 0, "DOC_MEMO#page one", 1, 0, 0, ItemCategory.Files, WeaponTipe.None, "DOC.1", "memo", false);
        Assert.False(J.PickupItem(null, doc, null, isUseIt: false, isOnDialog: false, isListing: false));
        Assert.Equal("DOC_MEMO", C.FilesOnBag.Single().ID);

        // The same document again (another copy of it lying elsewhere) adds nothing and stays in the world.
        var copy = _f.WorldObject("Memo");
        Assert.True(J.PickupItem(copy.Transform, doc, null, isUseIt: false, isOnDialog: false, isListing: true));
        _f.Host.RunFrames(1);
        Assert.Single(C.FilesOnBag);
        Assert.False(copy.IsDestroyed);
    }

    [Fact]
    public void A_bigger_backpack_raises_the_capacity_and_a_smaller_one_keeps_it()
    {
        var bag = _f.WorldObject("Bag");
        var big = Item(ItemTipe.Backpack, "BACKPACK", 1);
        // For a backpack this index carries the level: 3 gives Level3 with 15 slots.
        big.SpecificIndex = 3;
        Assert.False(J.PickupItem(bag.Transform, big, null, isUseIt: false, isOnDialog: false, isListing: true));
        Assert.Equal((LevelOf.Level3, 15), (C.BagLevel, C.MaxColumn));
        Assert.StartsWith(T("HAVEABAG") + " 15", _f.Message);
        var small = Item(ItemTipe.Backpack, "BACKPACK", 1);
        small.SpecificIndex = 2;
        // A level 2 bag is below the one worn, so both level and capacity must stay; lowering them
        // would leave carried items without a slot.
        J.PickupItem(null, small, null, isUseIt: false, isOnDialog: false, isListing: false);
        Assert.Equal((LevelOf.Level3, 15), (C.BagLevel, C.MaxColumn));
        _f.Host.RunFrames(1);
        Assert.True(bag.IsDestroyed);
    }

    // 2 x old against the cap was the old rule: a stack could pass it and the next pick-up cut it back.
    [Theory]
    [InlineData(60_000_000, 1, 60_000_001)]
    [InlineData(49_999_999, 60_000_000, 99_999_999)]
    [InlineData(99_999_998, 5, 99_999_999)]
    [InlineData(99_999_999, int.MaxValue, 99_999_999)]
    public void Stacks_never_pass_the_cap(int old, int n, int expected)
    {
        // The same numbers are run for items and for ammunition. 49,999,999 + 60,000,000 is
        // 109,999,999 and is cut to 99,999,999. In the last row the sum does not fit an int; added
        // as int it would turn negative and slip under the cap.
        C.ItemsOnBag.Add(Item(ItemTipe.Medicin, "MEDICIN1", old));
        C.BulletOnBag.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, old));
        J.PickupItem(null, Item(ItemTipe.Medicin, "MEDICIN1", n), null, isUseIt: false, isOnDialog: false, isListing: false);
        J.PickupItem(null, Item(ItemTipe.Ammo, "HANDGUN.AMMO", n, WeaponTipe.BarettaM9), null, isUseIt: false, isOnDialog: false, isListing: false);
        Assert.Equal(expected, C.ItemsOnBag.Single().Value);
        Assert.Equal(expected, C.BulletOnBag.Single().BulletValue);
    }

    [Fact]
    public void A_gun_owned_already_becomes_rounds_under_the_ammunition_id_and_a_new_gun_goes_into_the_hand()
    {
        WeaponItem? m16 = null;
        DKUtils.SetWeaponItem(WeaponTipe.M16, ref m16, 20);
        var gun = Item(ItemTipe.Gun, "M16", 1, WeaponTipe.M16);
        var first = _f.WorldObject("Gun1");
        // The first M16 comes with its record, so the bag entry keeps that record's 20 rounds and
        // the gun is put into the hand.
        Assert.False(J.PickupItem(first.Transform, gun, m16, isUseIt: false, isOnDialog: false, isListing: true));
        Assert.Contains(C.WeaponOnBag, w => w.TypeOfWeapon == WeaponTipe.M16 && w.BulletValue == 20);
        Assert.Equal(WeaponTipe.M16, _f.Gun.weaponTipe);

        var second = _f.WorldObject("Gun2");
        // The same record is passed again, but the type is now in the bag, so rounds are added
        // instead of a second gun. The different unique id lets the last check tell this pick-up
        // from the first.
        Assert.False(J.PickupItem(second.Transform, Item(ItemTipe.Gun, "M16", 1, WeaponTipe.M16, "TEST.GUN2"), m16, isUseIt: false, isOnDialog: false, isListing: true));
        var rounds = C.BulletOnBag.Single();
        // Filed under the id the screens and the reload know, so it can be selected, moved and used.
        Assert.Equal(("RIFLE.AMMO", WeaponCategory.LongRifle, 500), (rounds.BulletID, rounds.CateOfWeapon, rounds.BulletValue));
        _f.Host.RunFrames(1);
        Assert.True(second.IsDestroyed);
        Assert.Contains("TEST.GUN2", _f.M.GetItem);
    }

    [Fact]
    public void A_gun_handed_over_to_a_full_bag_goes_to_storage_without_a_selector_row_and_a_gun_without_record_still_counts()
    {
        FillBag(5);
        // Time stands still during the conversation; the hand-over itself must set it running
        // again, even when the gun does not fit.
        Time.Scale = 0f;
        // A conversation's hand-over with no gun record: the gun still arrives, in storage.
        Assert.True(J.PickupItem(null, Item(ItemTipe.Gun, "DEAGLE", 1, WeaponTipe.Deagle), null, isUseIt: false, isOnDialog: true, isListing: false));
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(T("OVERWEIGHTTOBOX"), _f.Message);
        // Without a record a new entry is made with 0 rounds, so the gun is not lost.
        var stored = _f.Gun.AllWeapon.Single();
        Assert.Equal((WeaponTipe.Deagle, 0), (stored.TypeOfWeapon, stored.BulletValue));
        Assert.DoesNotContain(C.WeaponOnBag, w => w.TypeOfWeapon == WeaponTipe.Deagle);
        // A gun sent to storage must not be put into the hand as well.
        Assert.Equal(WeaponTipe.None, _f.Gun.weaponTipe);
        Assert.True(J.WeaponScrollPanel == null || J.WeaponScrollPanel.ChildCount <= 1);
    }

    [Fact]
    public void A_pick_up_and_use_that_cannot_be_used_leaves_bag_and_world_as_they_were()
    {
        // Holding a bottle already: a second throwable cannot go into the hand.
        C.ItemsOnBag.Add(Item(ItemTipe.Trush, "TRUSH1", 2));
        // Using the first bottle puts it into the hand and sets onHoldTools, the state that blocks
        // the next throwable.
        Assert.True(C.UseItem(C.ItemsOnBag[0], null, false));
        Assert.True(C.onHoldTools);
        // The bottle's entry and four fillers make five, so TRUSH2 has no slot to stay in and
        // could only have been used at once.
        FillBag(4);
        var can = _f.WorldObject("Can");
        Assert.True(J.PickupItem(can.Transform, Item(ItemTipe.Trush, "TRUSH2", 1), null, isUseIt: true, isOnDialog: false, isListing: true));
        _f.Host.RunFrames(1);
        Assert.False(can.IsDestroyed);
        Assert.DoesNotContain(C.ItemsOnBag, i => i.ItemID == "TRUSH2");
        // Still the five entries from before: the failed use left nothing behind and took nothing
        // away.
        Assert.Equal(5, C.ItemsOnBag.Count);
    }

    [Fact]
    public void After_a_load_an_overfull_bag_moves_items_then_ammunition_then_guns_to_storage()
    {
        // Four stacks stand against one slot, so three must move: both items first, then the first
        // ammunition stack. RIFLE.AMMO then fits, and the guns are not reached.
        C.MaxColumn = 1;
        C.ItemsOnBag.Add(Item(ItemTipe.Medicin, "MEDICIN1", 3));
        C.ItemsOnBag.Add(Item(ItemTipe.Key, "KEY1", 1, unique: "K1"));
        C.BulletOnBag.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 30));
        C.BulletOnBag.Add(new BulletItem("RIFLE.AMMO", WeaponCategory.LongRifle, 0, 60));
        J.CheckItemCapacity();
        Assert.Empty(C.ItemsOnBag);
        // Sorted before comparing, because the order within storage is not what is tested.
        Assert.Equal(new[] { "KEY1", "MEDICIN1" }, C.MyItems.Select(i => i.ItemID).Order());
        Assert.Equal(3, C.MyItems.Single(i => i.ItemID == "MEDICIN1").Value);
        Assert.Single(C.BulletOnBag);
        Assert.Equal("HANDGUN.AMMO", _f.Gun.myBullet.Single().BulletID);
        Assert.Equal("3 " + T("MOVINGITEM"), _f.Message);
    }

    // Building both storage lists after every move made a long repair cost the square of its length.
    [Fact]
    public void The_capacity_repair_builds_the_storage_lists_once_with_every_moved_stack()
    {
        C.MaxColumn = 2;
        // Twelve entries against two slots make ten moves.
        FillBag(12);
        // The counter has already been raised by earlier builds, so only the difference counts:
        // one build for the storage list and one for the bag list beside it.
        int before = J.ItemListBuilds;
        J.CheckItemCapacity();
        // The child counts below are read after a frame, so that rows already being removed are
        // not included.
        _f.Host.RunFrames(1);

        Assert.Equal(2, J.ItemListBuilds - before);
        Assert.Equal(2, C.ItemsOnBag.Count);
        Assert.Equal(10, C.MyItems.Count);
        Assert.Equal(10, J.StorageItemList!.ChildCount);
        Assert.Equal(2, J.StorageBagItemList!.ChildCount);
        Assert.Equal("10 " + T("MOVINGITEM"), _f.Message);
    }

    // An empty stack in a saved bag leaves it (as building the lists drops it) and is not counted as moved.
    [Fact]
    public void The_capacity_repair_drops_an_empty_stack_as_it_goes()
    {
        // Of three entries the empty ITEM10 is dropped and ITEM11 is moved, which leaves ITEM12 in
        // the single slot. Counting the empty one would make the message say 2.
        C.MaxColumn = 1;
        C.ItemsOnBag.Add(Item(ItemTipe.Item, "ITEM10", 0, unique: "EMPTY"));
        C.ItemsOnBag.Add(Item(ItemTipe.Item, "ITEM11", 1, unique: "B"));
        C.ItemsOnBag.Add(Item(ItemTipe.Item, "ITEM12", 1, unique: "C"));
        J.CheckItemCapacity();

        Assert.Equal("ITEM12", C.ItemsOnBag.Single().ItemID);
        Assert.Equal("ITEM11", C.MyItems.Single().ItemID);
        Assert.Equal("1 " + T("MOVINGITEM"), _f.Message);
    }

    // A box stack at the cap takes what it can hold; the rest of the bag's stack goes in as its own entry.
    [Fact]
    public void The_capacity_repair_moves_a_stack_whole_beside_a_full_box_stack()
    {
        // With no slots at all, every stack in the bag has to go.
        C.MaxColumn = 0;
        C.MyItems.Add(Item(ItemTipe.Medicin, "MEDICIN1", DKJoystick.StackCap - 9));
        _f.Gun.myBullet.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, DKJoystick.StackCap));
        // The box stack is 9 short of the cap, so 9 of these 20 fill it and the other 11 become a
        // second entry. The ammunition stack in the box has no room, so all 5 rounds become their
        // own entry.
        C.ItemsOnBag.Add(Item(ItemTipe.Medicin, "MEDICIN1", 20));
        C.BulletOnBag.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 5));
        J.CheckItemCapacity();

        Assert.Empty(C.ItemsOnBag);
        Assert.Empty(C.BulletOnBag);
        Assert.Equal(new[] { DKJoystick.StackCap, 11 }, C.MyItems.Select(i => i.Value));
        Assert.Equal(new[] { DKJoystick.StackCap, 5 }, _f.Gun.myBullet.Select(b => b.BulletValue));
        // The message counts the stacks that left the bag, one of items and one of ammunition,
        // however they were split in the box.
        Assert.Equal("2 " + T("MOVINGITEM"), _f.Message);
    }

    [Fact]
    public void A_placed_item_is_offered_only_while_its_doors_and_missions_allow()
    {
        // A door of the real scene, locked at the start, so the rules are tested against its own
        // GameKeyManager.
        var door = _f.Z.Floor.Find("ALL_DOORS/ManagerDoor")!;
        var lockable = door.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>()!;
        var gate = _f.WorldObject("Gated").AddComponent<Dravik.Weapon.Stuff.ItemBehavior>();
        gate.GetRuleByDoor = new Transform?[] { door };
        // Without a rule flag the doors impose nothing.
        Assert.True(gate.IsPassAway());
        // This flag asks for the door to be unlocked; it may still be closed.
        gate.RuleOpenLock = true;
        Assert.True(lockable.Locked);
        Assert.False(gate.IsPassAway());
        lockable.Locked = false;
        Assert.True(gate.IsPassAway());
        // This flag asks for more: the door is unlocked by now but has not been opened, so the
        // item is held back again.
        gate.RuleOpenDoor = true;
        Assert.False(gate.IsPassAway());
        // A rule door removed from the scene holds the item back for good.
        gate.GetRuleByDoor = new Transform?[] { null };
        Assert.False(gate.IsPassAway());

        // An empty door list lifts the door rules although both flags are still set, which leaves
        // the missions alone to decide.
        gate.GetRuleByDoor = Array.Empty<Transform?>();
        var story = _f.M.gameStory.First(s => !string.IsNullOrEmpty(s.MissionID));
        story.MissionComplete = false;
        // Written in lower case with spaces around it, to show that mission ids are trimmed and
        // matched in any case.
        gate.GetRuleByStory = new[] { " " + story.MissionID!.ToLowerInvariant() + " " };
        Assert.False(gate.IsPassAway());
        story.MissionComplete = true;
        Assert.True(gate.IsPassAway());
        // A mission id that the story does not know holds nothing back, unlike a missing door.
        gate.GetRuleByStory = new[] { "NO_SUCH_MISSION" };
        Assert.True(gate.IsPassAway());
    }

    public void Dispose() => _f.Dispose();
}
