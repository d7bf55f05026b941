using Dravik;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Engine.UI;
using Game.Tests.Fixtures;
using TestSupport;

namespace Game.Tests.Flow.Save;

/// <summary>A save whose backpack (five slots) holds eighteen: stacks of one medicine, two cards of one number,
/// two keys, two handgun stacks and seven guns. The load files the surplus into the storage box, says how many
/// stacks went, and loses nothing; a second save and load keeps it all.</summary>
public sealed class OverfullBagLoadTests : IDisposable
{
    private readonly TempFolder _data = new("dk-overfull-load");

    public void Dispose() => _data.Dispose();

    private static readonly WeaponTipe[] Guns =
        [WeaponTipe.BarettaM9, WeaponTipe.M16, WeaponTipe.ShotgunM87, WeaponTipe.Magnum, WeaponTipe.AK47, WeaponTipe.Deagle, WeaponTipe.MP5KA4];

    private static ItemInfo Item(ItemTipe type, string code, int count, string unique, bool reuse = false) =>
        new(type, DKUtils.FindItemID(type, 1, WeaponTipe.None), 1, code, count, 0, 0, DKUtils.ItemCategoryFromType(type), WeaponTipe.None, unique, "", reuse);

    private static void Fill(GameManager m)
    {
        var c = m.DkControl!;
        var gun = c.GetComponent<WeaponBehavior>()!;
        c.BagLevel = LevelOf.Level1;
        c.ItemsOnBag.AddRange(
        [
            Item(ItemTipe.Medicin, "", 2, "MED.A"), Item(ItemTipe.Medicin, "", 5, "MED.B"), Item(ItemTipe.Medicin, "", 3, "MED.C"),
            Item(ItemTipe.AntiInfection, "", 1, "ANTI.A", reuse: true),
            Item(ItemTipe.AccessCard, "OFFICE.1", 1, "CARD.A"), Item(ItemTipe.AccessCard, "OFFICE.3", 1, "CARD.B"),
            Item(ItemTipe.Key, "KEY_SECURITY", 1, "KEY.A"), Item(ItemTipe.Key, "KEY_ROOF", 1, "KEY.B"),
        ]);
        c.BulletOnBag.AddRange(
        [
            new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 24), new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 10),
            new BulletItem("SHOTGUN.AMMO", WeaponCategory.Shotgun, 0, 8),
        ]);
        foreach (var t in Guns)
        {
            WeaponItem? w = null;
            DKUtils.SetWeaponItem(t, ref w, 5);
            c.WeaponOnBag.Add(w!);
        }
        // The box already holds a stack of the medicine, a card of the same number and handgun rounds.
        c.MyItems.Add(Item(ItemTipe.Medicin, "", 4, "MED.BOX"));
        c.MyItems.Add(Item(ItemTipe.AccessCard, "OFFICE.2", 1, "CARD.BOX"));
        gun.myBullet.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 30));
    }

    /// <summary>What the player owns, bag and box together: units of each kind of item (each card by its code,
    /// each key by itself), rounds of each family, guns by type.</summary>
    private static List<string> Owned(GameManager m)
    {
        var c = m.DkControl!;
        var gun = c.GetComponent<WeaponBehavior>()!;
        var items = c.ItemsOnBag.Concat(c.MyItems)
            .GroupBy(i => $"{i.TypeOfItem} {i.TheCode} {(i.TypeOfItem == ItemTipe.Key ? i.UniqueID : "")} reusable {i.Reusage}")
            .Select(g => g.Key + " x" + g.Sum(i => i.Value));
        var ammo = c.BulletOnBag.Concat(gun.myBullet).GroupBy(b => b.CateOfWeapon).Select(g => $"rounds {g.Key} x{g.Sum(b => b.BulletValue)}");
        var guns = c.WeaponOnBag.Concat(gun.AllWeapon).Where(w => w.WeaponID != "Hand").Select(w => $"gun {w.TypeOfWeapon} {w.BulletValue}");
        return items.Concat(ammo).Concat(guns).Order().ToList();
    }

    private static int Slots(GameManager m) => m.DkControl!.ItemsOnBag.Count + m.DkControl.BulletOnBag.Count + m.DkControl.WeaponOnBag.Count - 1;

    private static string Message(GameManager m) => m.DialogText!.GetComponentInChildren<Text>(true)!.Value;

    private static void Save(GameSceneHost g)
    {
        g.Manager.SaveGame(null, isSaveToData: true, isEnding: false);
        g.Host.RunUntil(() => !g.Manager.isSaving, 10f, "the save ends");
        Assert.True(g.Manager.LastSaveStored);
    }

    [Fact]
    public void The_load_moves_each_surplus_stack_to_the_box_counts_what_moved_and_loses_nothing()
    {
        List<string> owned;
        using (var g = new GameSceneHost(dataDir: _data.Path))
        {
            Fill(g.Manager);
            owned = Owned(g.Manager);
            Save(g);
        }

        List<string?> bag;
        using (var g = new GameSceneHost(dataDir: _data.Path))
        {
            var m = g.Manager;
            var c = m.DkControl!;
            // Eight item stacks, three of rounds, then two guns of seven: the bag holds its five slots.
            Assert.Equal("13 " + DKUtils.Translate("MOVINGITEM", false), Message(m));
            Assert.Equal(5, c.MaxColumn);
            Assert.Equal(5, Slots(m));
            Assert.Empty(c.ItemsOnBag);
            Assert.Empty(c.BulletOnBag);
            Assert.Equal(5, c.WeaponOnBag.Count(w => w.WeaponID != "Hand"));
            Assert.Equal(owned, Owned(m));
            // Each card keeps its own entry and code in the box.
            Assert.Equal(new[] { "OFFICE.1", "OFFICE.2", "OFFICE.3" }, c.MyItems.Where(i => i.TypeOfItem == ItemTipe.AccessCard).Select(i => i.TheCode).Order());
            bag = c.WeaponOnBag.Select(w => w.WeaponID).ToList();
            Save(g);
        }

        using (var g = new GameSceneHost(dataDir: _data.Path))
        {
            var m = g.Manager;
            Assert.DoesNotContain(DKUtils.Translate("MOVINGITEM", false)!, Message(m));
            Assert.Equal(owned, Owned(m));
            Assert.Equal(bag, m.DkControl!.WeaponOnBag.Select(w => w.WeaponID));
        }
    }
}
