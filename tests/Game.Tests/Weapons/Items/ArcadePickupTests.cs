/*
 * Runs one ArcadeManager through a chain of purchases and then through the bag's capacity check,
 * in a single fact whose steps build on each other. PickupItem files what it takes in the box
 * lists for items, bullets and weapons, and those lists are read back after the calls.
 * CheckItemToBring is asked afterwards and looks at the bag lists and MaxColumn instead, so the
 * bag is cleared and resized before that part.
 */
using Dravik;
using Dravik.Manager;
using Engine;
using Game.Tests.Data;
using static Game.Tests.Weapons.Items.ItemFloor;

namespace Game.Tests.Weapons.Items;

/// <summary>The arcade menu's pick-up: everything goes to storage, stacks as in story mode, owned guns become rounds.</summary>
public sealed class ArcadePickupTests : IDisposable
{
    private readonly DataHost _h = new();

    [Fact]
    public void Purchases_go_to_storage_stack_and_an_owned_gun_becomes_rounds()
    {
        ArcadeManager a = null!;
        _h.LoadEmpty(() => a = new GameObject("ArcadeManager").AddComponent<ArcadeManager>());
        // Zero columns leave no room in the bag, so whatever is accepted below must have gone to
        // the box.
        a.MaxColumn = 0;
        Assert.True(a.PickupItem(null, Item(ItemTipe.Medicin, "MEDICIN1", 2), null, isUseIt: true, isOnDialog: false, isListing: false));
        // 2 + 99,999,999 would be 100,000,001; the stack is cut to 99,999,999.
        Assert.True(a.PickupItem(null, Item(ItemTipe.Medicin, "MEDICIN1", 99_999_999), null, isUseIt: false, isOnDialog: false, isListing: false));
        Assert.Equal(99_999_999, a.ItemsOnBox.Single().Value);
        a.PickupItem(null, Item(ItemTipe.Key, "KEY1", 1), null, isUseIt: false, isOnDialog: false, isListing: false);
        a.PickupItem(null, Item(ItemTipe.Key, "KEY1", 1), null, isUseIt: false, isOnDialog: false, isListing: false);
        Assert.Equal(2, a.ItemsOnBox.Count(i => i.ItemID == "KEY1"));

        // The gun counts as owned because it is in the bag, not the box. Its record holds 30
        // rounds, yet the box gains 500, so the amount does not come from the record.
        WeaponItem? m16 = null;
        DKUtils.SetWeaponItem(WeaponTipe.M16, ref m16, 30);
        a.WeaponOnBag.Add(m16!);
        a.PickupItem(null, Item(ItemTipe.Gun, "M16", 1, WeaponTipe.M16), m16, isUseIt: false, isOnDialog: true, isListing: false);
        Assert.Empty(a.WeaponOnBox);
        Assert.Equal(("RIFLE.AMMO", 500), (a.BulletOnBox.Single().BulletID, a.BulletOnBox.Single().BulletValue));
        a.PickupItem(null, Item(ItemTipe.Gun, "DEAGLE", 1, WeaponTipe.Deagle), null, isUseIt: false, isOnDialog: false, isListing: false);
        Assert.Equal(WeaponTipe.Deagle, a.WeaponOnBox.Single().TypeOfWeapon);

        // The arcade bag: one more entry must fit, unless it stacks.
        a.WeaponOnBag.Clear();
        // With one column the empty bag takes MEDICIN1. Once that fills the slot, a second
        // MEDICIN1 still stacks, while MEDICIN2 and KEY1 would need an entry of their own.
        a.MaxColumn = 1;
        Assert.True(a.CheckItemToBring("ITEMS", "MEDICIN1", ItemTipe.Medicin));
        a.ItemsOnBag.Add(Item(ItemTipe.Medicin, "MEDICIN1", 1));
        Assert.True(a.CheckItemToBring("ITEMS", "MEDICIN1", ItemTipe.Medicin));
        Assert.False(a.CheckItemToBring("ITEMS", "MEDICIN2", ItemTipe.Medicin));
        Assert.False(a.CheckItemToBring("ITEMS", "KEY1", ItemTipe.Key));
        // Documents pass although the only slot is taken, because they use none.
        Assert.True(a.CheckItemToBring("ITEMS", "FILES", ItemTipe.Files));
    }

    public void Dispose() => _h.Dispose();
}
