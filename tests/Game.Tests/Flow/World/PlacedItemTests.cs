/*
 * Checks which pickups the load puts on each floor, with what data, and how taken items and arcade
 * mode cut the number down. The first test reads what the scene's own load has placed. The others
 * empty the item groups, change the manager's state and call LoadItemData again, in that order,
 * because the load reads the taken list and the arcade flag as it runs. Placed gathers the results
 * from the ITEMS, WEAPONS and AMMO groups under each floor's ALL_ITEM.
 */
using System.Numerics;
using Dravik.Manager;
using Dravik.Weapon.Stuff;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.World;

/// <summary>The placed items of the office as the load places them.</summary>
public sealed class PlacedItemTests : IDisposable
{
    private readonly GameSceneHost _g = new();

    public void Dispose() => _g.Dispose();

    private GameManager M => _g.Manager;

    /// <summary>
    /// Yields the live items of one floor, from one group or, with an empty name, from the three.
    /// Objects without an ItemBehavior, such as throwables, are left out. The query is lazy, so
    /// each use reads the floor as it is at that moment.
    /// </summary>
    private IEnumerable<ItemBehavior> Placed(int floor, string group = "") =>
        new[] { "ITEMS", "WEAPONS", "AMMO" }.Where(g => group.Length == 0 || g == group)
            .SelectMany(g => M.GameFloors[floor].SceneFloor!.Find("ALL_ITEM/" + g)!.Children)
            .Where(c => !c.IsDestroyed && c.GameObject.GetComponent<ItemBehavior>() is not null)
            .Select(c => c.GameObject.GetComponent<ItemBehavior>()!);

    private void ClearItems()
    {
        // Every placed object goes, throwables (which carry no item component) included.
        for (int f = 0; f < M.GameFloors.Count; f++)
            foreach (var g in new[] { "ITEMS", "WEAPONS", "AMMO" })
                foreach (var c in M.GameFloors[f].SceneFloor!.Find("ALL_ITEM/" + g)!.Children.ToList()) EngineObject.Destroy(c.GameObject);
        // Destruction takes effect as a frame runs; without one, the old objects could still be
        // counted by the next load.
        _g.Host.RunFrames(1);
    }

    [Fact]
    public void Every_floor_gets_its_items_with_their_data_rules_and_exported_ids()
    {
        for (int f = 0; f < M.GameFloors.Count; f++)
        {
            var floor = M.GameFloors[f].SceneFloor!;
            var items = Placed(f).ToList();
            // The roof holds the helicopter and nothing to pick up.
            if (floor.Name == "Floor4_Roof")
            {
                Assert.Empty(items);
                continue;
            }
            Assert.Contains(items, i => i.itemInfo!.Category == ItemCategory.Consumable);
            Assert.Contains(items, i => i.itemInfo!.TypeOfItem == ItemTipe.Files);
            Assert.Contains(items, i => i.itemInfo!.TypeOfItem == ItemTipe.ExploderBarrel);
            Assert.Contains(items, i => i.itemInfo!.TypeOfItem == ItemTipe.Gun);
            Assert.Contains(items, i => i.itemInfo!.TypeOfItem == ItemTipe.Ammo);
            foreach (var (group, word) in new[] { ("ITEMS", "ITEM"), ("WEAPONS", "WEAPON"), ("AMMO", "AMMO") })
            {
                // Numbering starts afresh in each group and follows the order of its children, so
                // the first weapon of the offices is DKOffice.Floor2_Office.WEAPON1.
                int k = 0;
                foreach (var child in floor.Find("ALL_ITEM/" + group)!.Children)
                {
                    // A throwable has its data on another component, and it takes up a number like
                    // any other child, so it has to be read too.
                    var info = child.GameObject.GetComponent<ItemBehavior>()?.itemInfo ?? child.GameObject.GetComponent<Dravik.Weapon.Stuff.ThrowItemBehavior>()!.itemInfo;
                    Assert.Equal($"DKOffice.{floor.Name}.{word}{++k}", info!.UniqueID);
                }
            }
            // Heights are measured from the floor's own origin, since the floors lie at different
            // heights.
            Assert.All(items, i => Assert.InRange(i.Transform.Position.Y - floor.Position.Y, 0f, 2f));
        }
        Assert.Contains(Placed(0), i => i.itemInfo!.TypeOfItem == ItemTipe.Key && i.itemInfo.TheCode == "KEY_SECURITY");
        Assert.Contains(Placed(1), i => i.itemInfo!.TypeOfItem == ItemTipe.AccessCard && i.itemInfo.ItemID == "ACCESSCARD1");

        // A gun: the template of its type, the rounds of its line's last part, its type's name as the story rule.
        var gun = Placed(1, "WEAPONS").Single();
        Assert.Equal("Gun_SHOTGUNM87", gun.GameObject.Name);
        Assert.Equal((WeaponTipe.ShotgunM87, 4), (gun.weaponItem!.TypeOfWeapon, gun.weaponItem.BulletValue));
        Assert.Equal(new[] { "ShotgunM87" }, gun.GetRuleByStory);

        // Ammunition with index 0: the template ends in 1, the item keeps the family's own id and the index 0.
        var ammo = Placed(0, "AMMO").First();
        Assert.Equal(("HANDGUN.AMMO", 0, 15), (ammo.itemInfo!.ItemID, ammo.itemInfo.SpecificIndex, ammo.itemInfo.Value));
        Assert.Equal("Ammo_HANDGUN.AMMO", ammo.GameObject.Name);

        var memo = Placed(1).Single(i => i.itemInfo!.TypeOfItem == ItemTipe.Files);
        Assert.Equal("DOC_MEMO", memo.NextMission);
        Assert.Empty(memo.GetRuleByDoor);
    }

    [Fact]
    public void Items_already_taken_are_not_placed_again()
    {
        ClearItems();
        M.GetItem.Add("DKOffice.Floor2_Office.WEAPON1");
        M.GetItem.Add("DKOffice.Floor1_Lobby.ITEM1");
        M.LoadItemData();
        Assert.Empty(Placed(1, "WEAPONS"));
        Assert.DoesNotContain(Placed(0), i => i.itemInfo!.UniqueID == "DKOffice.Floor1_Lobby.ITEM1");
        // ITEM2 keeps its number although ITEM1 was left out. If the ids moved up to fill the gap,
        // the taken list would match the wrong items.
        Assert.Contains(Placed(0), i => i.itemInfo!.UniqueID == "DKOffice.Floor1_Lobby.ITEM2");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void In_arcade_mode_a_floor_gets_at_most_three_items_by_coin_toss_and_every_barrel(int seed)
    {
        // These counts come from the normal load and must be taken before the groups are cleared.
        // Barrels are counted apart, as the arcade cap does not touch them.
        int lines = Placed(1).Count(i => i.itemInfo!.TypeOfItem != ItemTipe.ExploderBarrel);
        int barrels = Placed(1).Count(i => i.itemInfo!.TypeOfItem == ItemTipe.ExploderBarrel);
        ClearItems();
        M.isArcade = true;
        _g.Engine.Random.Reseed(seed);
        M.LoadItemData();
        for (int f = 0; f < M.GameFloors.Count; f++)
            Assert.InRange(Placed(f).Count(i => i.itemInfo!.TypeOfItem != ItemTipe.ExploderBarrel), 0, 3);
        // The cap alone would also hold on a floor with few items, so this shows that the arcade
        // load really left some out.
        Assert.True(Placed(1).Count(i => i.itemInfo!.TypeOfItem != ItemTipe.ExploderBarrel) < lines);
        Assert.Equal(barrels, Placed(1).Count(i => i.itemInfo!.TypeOfItem == ItemTipe.ExploderBarrel));

        // Objects already in a floor's groups count against the cap: a full floor gets only its barrels.
        ClearItems();
        var items = M.GameFloors[1].SceneFloor!.Find("ALL_ITEM/ITEMS")!;
        for (int i = 0; i < 3; i++) new GameObject("Crate" + i).Transform.SetParent(items, false);
        M.LoadItemData();
        // Taking the real items away leaves the three crates. A throwable placed in spite of the
        // full floor would show here as a fourth, since Placed does not see it.
        Assert.Equal(3, items.ChildCount - Placed(1, "ITEMS").Count(i => i != null));
        Assert.Equal(0, Placed(1).Count(i => i != null && i.itemInfo!.TypeOfItem != ItemTipe.ExploderBarrel));
    }
}
