/*
 * Checks how PlayerManager fills its bag and box lists from a stored save and what its Reset
 * clears. The save has to be written under the name from FileNameFix before Initialize runs, since
 * Initialize reads it and appends the rows it accepts. InitializeUtilities comes first in both
 * tests, and the component is created inside a loaded scene.
 */
using Dravik;
using Dravik.Manager;
using Engine;

namespace Game.Tests.Data;

public class RunCounterTests
{
    /// <summary>
    /// Sections are parted by ¤, a section's key from its rows by ●, and fields by ◊. A row reads
    /// type, index, code, value, unique ID, custom icon, reusage. Mixed in are rows that must be
    /// skipped: other item types, the misspelt Keyy, the value "one", a section with two ● marks,
    /// and text after ∞.
    /// </summary>
    private const string Save = """
        HEADER|1.0
        ¤
        ITEM_ON_BAG●
        Medicin◊1◊◊2◊S.F.ITEM.1◊◊False◊0
        Key◊3◊4711◊1◊S.F.ITEM.2◊KeyRed◊False
        Item◊5◊◊1◊S.F.ITEM.3◊Badge◊True
        Item◊6◊◊one◊S.F.ITEM.4◊◊False
        Keyy◊1◊◊1◊◊◊False

        ¤
        ITEM_ON_BOX●
        AccessCard◊2◊LVL3◊1◊S.F.ITEM.5◊◊False
        Gun◊0◊◊1◊◊◊False
        ¤
        item_on_bag●Item◊9◊◊1◊◊◊False
        ¤
        ITEM_ON_BAG●x●y
        ∞
        scene section ITEM_ON_BAG●Item◊1◊◊1◊◊◊False
        """;

    [Fact]
    public void Stored_items_keys_and_cards_are_copied_from_the_save()
    {
        using var host = new DataHost("device-777777");
        DKUtils.InitializeUtilities(false);
        DKUtils.SaveDataGlobal(DKUtils.FileNameFix("GameData", true), Save, true, true, true);
        PlayerManager counters = null!;
        host.LoadEmpty(() => counters = new GameObject("Counters").AddComponent<PlayerManager>());
        counters.Initialize();

        Assert.Equal(DKUtils.FileNameFix("GameData", true), counters.GameSaveFileData);
        // Two of the five bag rows survive. The key keeps KEY3 although it has an icon, whereas
        // the plain item takes its icon text, Badge, as identifier in place of ITEM5.
        Assert.Equal(new[] { "KEY3", "Badge" }, counters.ItemsOnBag.Select(i => i.ItemID));
        var key = counters.ItemsOnBag[0];
        Assert.Equal((ItemTipe.Key, 3, "4711", 1, "S.F.ITEM.2", "KeyRed", false, ItemCategory.Using),
            (key.TypeOfItem, key.SpecificIndex, key.TheCode, key.Value, key.UniqueID, key.CustomIcon, key.Reusage, key.Category));
        Assert.True(counters.ItemsOnBag[1].Reusage);
        // Only the exact key "ITEM_ON_BAG" fills the bag; the other spelling counts as the box.
        Assert.Equal(new[] { "ACCESSCARD2", "ITEM9" }, counters.ItemsOnBox.Select(i => i.ItemID));
        Assert.Equal(ItemCategory.Item, counters.ItemsOnBox[0].Category);

        // Initialize does not empty the lists, so a second call doubles each from 2 entries to 4.
        counters.Initialize();
        Assert.Equal((4, 4), (counters.ItemsOnBag.Count, counters.ItemsOnBox.Count));
    }

    [Fact]
    public void Reset_zeroes_the_counters_and_keeps_the_lists()
    {
        using var host = new DataHost("device-777777");
        DKUtils.InitializeUtilities(false);
        PlayerManager counters = null!;
        host.LoadEmpty(() => counters = new GameObject("Counters").AddComponent<PlayerManager>());
        counters.Initialize();
        Assert.Empty(counters.ItemsOnBag);
        // Put in by hand, because no save was written here and Reset needs a non-empty list to
        // prove that it leaves it alone.
        counters.ItemsOnBox.Add(new ItemInfo(ItemTipe.Key, "KEY", 0, "", 1, 0, 0, ItemCategory.Using, WeaponTipe.None, "", "", false));
        (counters.MyCointMoney, counters.GetCoint, counters.PickupMoney, counters.Kill) = (500, 20, 2, 9);
        (counters.PickupItems, counters.ShotOnTarget, counters.ShotOfTarget, counters.GetBite) = (1, 30, 4, 2);
        var name = counters.GameSaveFileData;
        counters.Reset();
        Assert.Equal((0f, 0f, 0, 0, 0, 0, 0, 0), (counters.MyCointMoney, counters.GetCoint, counters.PickupMoney, counters.Kill,
            counters.PickupItems, counters.ShotOnTarget, counters.ShotOfTarget, counters.GetBite));
        Assert.Single(counters.ItemsOnBox);
        Assert.Equal(name, counters.GameSaveFileData);
    }
}
