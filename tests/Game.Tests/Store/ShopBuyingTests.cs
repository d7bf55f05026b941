/*
 * Drives the shop through its own buttons, in a running game paid with points and in the arcade
 * menu paid with coins, then checks the balance, the goods and the message box. In a game,
 * `ShopPlay` opens the shop and buys; in the menu, the private `OpenInMenu` and `Buy` do the same
 * on a `MenuHost`. The save tests run sessions one after another on one `SavePlay`, whose data
 * carries a purchase from a closed session into the next. Order matters there: a save must have
 * ended before its session is disposed, and the arcade sells only once a story save exists.
 */
using Dravik;
using Dravik.Manager;
using Dravik.Store;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Game.Tests.Flow.Save;
using Game.Tests.Fixtures;

namespace Game.Tests.Store;

/// <summary>Buying in the office's shop with the game's points.</summary>
public sealed class ShopBuyingTests
{
    /// <summary>
    /// Items and ammunition sit in separate lists, so both are summed and a caller can pass either
    /// kind of id. Weapons are not counted; an id found nowhere gives 0.
    /// </summary>
    private static int Carried(GameManager m, string id) =>
        m.DkControl!.ItemsOnBag.Where(i => i.ItemID == id).Sum(i => i.Value)
        + m.DkControl.BulletOnBag.Where(b => b.BulletID == id).Sum(b => b.BulletValue);

    /// <summary>
    /// The storage counterpart of `Carried`: stored items are in `MyItems`, but stored ammunition
    /// is held by the `WeaponBehavior` component on the same object.
    /// </summary>
    private static int Stored(GameManager m, string id)
    {
        var gun = m.DkControl!.GetComponent<WeaponBehavior>()!;
        return m.DkControl.MyItems.Where(i => i.ItemID == id).Sum(i => i.Value) + gun.myBullet.Where(b => b.BulletID == id).Sum(b => b.BulletValue);
    }

    /// <summary>
    /// Each row is shelf, id, zero-based offer, price and the amount that offer delivers. For the
    /// first row, 1399 points are refused and nothing changes; 1400 points leave 0 and add 10 to
    /// what is carried.
    /// </summary>
    [Theory]
    [InlineData(2, "MEDICIN1", 1, 1400f, 10)]
    [InlineData(1, "HANDGUN.AMMO", 0, 1000f, 100)]
    [InlineData(0, "GRENADE1", 0, 500f, 1)]
    [InlineData(2, "ANTIINFECTION1", 0, 10000f, 1)]
    public void A_balance_equal_to_the_price_buys_into_the_bag_and_one_below_is_refused(int shelf, string id, int offer, float price, int count)
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        // Room for at least 8 entries keeps the goods in the bag; with a full bag they would go to
        // storage and `Carried` would not move.
        m.DkControl!.MaxColumn = Math.Max(m.DkControl.MaxColumn, 8);
        var shop = ShopPlay.Open(g);

        m.PlayerPoint = price - 1;
        int before = Carried(m, id);
        ShopPlay.Buy(g, shop, shelf, id, offer);
        Assert.Equal(DKUtils.Translate("MONEYNOTENOUGHT", false), ShopPlay.Message(shop));
        Assert.True(ShopPlay.Box(shop, "cmdOK").GameObject.ActiveInHierarchy);
        Assert.Equal(price - 1, m.PlayerPoint);
        Assert.Equal(before, Carried(m, id));
        // The refusal has to be dismissed first, so that the closed box checked after the second
        // purchase says something about that purchase.
        ShopPlay.Box(shop, "cmdOK").Press();
        Assert.False(shop.MsgBoxFrame!.GameObject.ActiveSelf);

        m.PlayerPoint = price;
        ShopPlay.Buy(g, shop, shelf, id, offer);
        Assert.Equal(0f, m.PlayerPoint);
        Assert.Equal(before + count, Carried(m, id));
        Assert.False(shop.MsgBoxFrame!.GameObject.ActiveSelf);
        Assert.Equal(DKUtils.Currency(0), shop.txtMyMoney!.Value);
        Assert.Empty(ShopPlay.Viewers(shop));
        Assert.Equal(shelf, shop.CurIndex);
        // Null for the ammunition row, because rounds go to `BulletOnBag`; the two checks below
        // then apply to items only.
        var bought = m.DkControl.ItemsOnBag.FirstOrDefault(i => i.ItemID == id);
        if (bought is not null)
        {
            Assert.Equal(0f, bought.ItemPower);
            Assert.False(bought.Reusage);
        }
    }

    [Fact]
    public void A_gun_arrives_full_and_bought_once_then_it_is_refused_as_owned()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.DkControl!.MaxColumn = Math.Max(m.DkControl.MaxColumn, 8);
        var shop = ShopPlay.Open(g);
        // The gun costs 150000, so 250000 remain. That would pay for a second one, which makes
        // ownership the only reason left for the refusal below.
        m.PlayerPoint = 400000f;
        ShopPlay.Buy(g, shop, 0, "DEAGLE", 0);
        // The gun may land in the bag or among the weapons in `AllWeapon`; searching both together
        // also proves that there is exactly one.
        var gun = Assert.Single(m.DkControl.WeaponOnBag.Concat(m.DkControl.GetComponent<WeaponBehavior>()!.AllWeapon), w => w.WeaponID == "DEAGLE");
        Assert.Equal(gun.MaxBullet, gun.BulletValue);
        Assert.Equal(ItemPuchasingType.BuyCoint, gun.PurchaseType);
        Assert.Equal(250000f, m.PlayerPoint);

        ShopPlay.Buy(g, shop, 0, "DEAGLE", 0);
        Assert.Equal(DKUtils.Translate("ITEMEXIST", false), ShopPlay.Message(shop));
        Assert.Equal(250000f, m.PlayerPoint);
    }

    [Fact]
    public void The_found_guns_show_in_game_and_cannot_be_bought_and_the_unsold_ones_cannot_be_tapped()
    {
        using var g = new GameSceneHost();
        var shop = ShopPlay.Open(g);
        ShopPlay.Wall(shop, "M16").Press();
        var viewer = Assert.Single(ShopPlay.Viewers(shop));
        Assert.Equal("IN GAME", viewer.Find("Price/Currency/Text")!.GameObject.GetComponent<Text>()!.Value);
        viewer.GameObject.GetComponent<Button>()!.Press();
        Assert.False(shop.MsgBoxFrame!.GameObject.ActiveSelf);

        ShopPlay.Wall(shop, "HKG36C").Press();
        // Looked up again because tapping another article replaces the viewers; `Single` fails if
        // the M16's viewer were still there.
        viewer = Assert.Single(ShopPlay.Viewers(shop));
        Assert.False(viewer.GameObject.GetComponent<Button>()!.Interactable);
        Assert.True(viewer.Find("Unavailable")!.GameObject.ActiveSelf);
        Assert.False(viewer.Find("Price")!.GameObject.ActiveSelf);

        // Two offers, two viewers, each asking its own price; a tap on the free area clears the table.
        ShopPlay.Wall(shop, "GRENADE1").Press();
        Assert.Equal(2, ShopPlay.Viewers(shop).Count);
        ShopPlay.Viewers(shop)[1].GameObject.GetComponent<Button>()!.Press();
        Assert.EndsWith("© " + DKUtils.Currency(5000) + " ?", ShopPlay.Message(shop));
        ShopPlay.Box(shop, "cmdNo").Press();
        shop.Transform.Find("Content")!.GameObject.GetComponent<Button>()!.Press();
        // The host runs one step between the tap and the count, so the viewers are looked for only
        // after the shop has had its turn.
        g.Host.Step();
        Assert.Empty(ShopPlay.Viewers(shop));
        Assert.False(shop.Transform.Find("Content/DescMenu")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_full_bag_sends_the_purchase_to_storage_and_without_a_bag_nothing_is_bought()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        var c = m.DkControl!;
        var shop = ShopPlay.Open(g);
        m.PlayerPoint = 5000f;
        // Filled with keys, which never stack; the bare hands hold a weapon slot that takes no room.
        c.MaxColumn = Math.Max(c.MaxColumn, 4);
        // The `- 1` leaves out the bare hands' slot: with 4 columns and that one weapon, filling
        // stops at a total of 5 entries. `k` gives every key an id of its own.
        for (int k = 0; c.ItemsOnBag.Count + c.BulletOnBag.Count + c.WeaponOnBag.Count - 1 < c.MaxColumn; k++)
            c.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, "KEY1", 1, "KEY_FILL" + k, 1, 0, 0, ItemCategory.Item, WeaponTipe.None, "fill" + k, "", false));
        // Taken before buying, since storage may already hold some; the checks compare against
        // this number and not against zero.
        int stored = Stored(m, "MEDICIN2");
        ShopPlay.Buy(g, shop, 2, "MEDICIN2", 0);
        Assert.True(stored + 1 == Stored(m, "MEDICIN2"), $"carried {Carried(m, "MEDICIN2")} max {c.MaxColumn} bag {c.ItemsOnBag.Count}+{c.BulletOnBag.Count}+{c.WeaponOnBag.Count} points {m.PlayerPoint} msg {SavePlay.Message(m)}");
        Assert.Equal(0, Carried(m, "MEDICIN2"));
        // One MEDICIN2 costs 500, so a purchase sent to storage is paid for like any other.
        Assert.Equal(4500f, m.PlayerPoint);

        // Level and column count are set together to stand for having no bag. The 4500 points left
        // would cover the price, so the unchanged balance and storage come from the missing bag.
        c.BagLevel = LevelOf.Level0;
        c.MaxColumn = 0;
        ShopPlay.Buy(g, shop, 2, "MEDICIN2", 0);
        Assert.Equal(4500f, m.PlayerPoint);
        Assert.Equal(stored + 1, Stored(m, "MEDICIN2"));
        Assert.True(shop.MsgBoxFrame!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_shop_gives_the_display_back()
    {
        using var g = new GameSceneHost();
        // Leaves without waiting for the catalogue, so closing has to work at that early moment
        // too.
        var shop = ShopPlay.Open(g, waitForCatalogue: false);
        shop.Transform.Find("StoreMenu/cmdExit")!.GameObject.GetComponent<Button>()!.Press();
        g.Host.RunFrames(2);
        Assert.Null(PlayStoreItemBehaviour.instance);
        Assert.Null(g.Display.Find("MainCanvas/MARKETSTORE"));
        Assert.True(g.Display.Find("MainCanvas/RIGHT_JOYSTICK")!.GameObject.ActiveSelf);
    }
}

/// <summary>A purchase in a game is kept by the game's save and found after a new start.</summary>
public sealed class ShopSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so the saved data is shared by the
    /// sessions inside one test but not between tests.
    /// </summary>
    private readonly SavePlay _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void Ammunition_and_medicine_bought_are_in_the_backpack_after_a_save_and_a_new_start()
    {
        // The block ends this session before the second `Start`, so what is found there can only
        // have come through the save.
        using (var g = _play.Start())
        {
            var m = g.Manager;
            m.DkControl!.BagLevel = LevelOf.Level2;
            m.DkControl.MaxColumn = DKUtils.InitBagLevel(LevelOf.Level2);
            var shop = ShopPlay.Open(g);
            m.PlayerPoint = 2000f;
            ShopPlay.Buy(g, shop, 1, "SHOTGUN.AMMO", 1);
            ShopPlay.Buy(g, shop, 2, "MEDICIN1", 0);
            // The two purchases cost 650 together, out of 2000.
            Assert.Equal(1350f, m.PlayerPoint);
            // Nothing is written by the purchase itself.
            Assert.Null(SavePlay.ReadSave());
            m.SaveGame(null, isSaveToData: true, isEnding: false);
            // Saving goes on after `SaveGame` returns, so the host must keep running until
            // `isSaving` drops; only then does `LastSaveStored` tell the outcome.
            g.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
            Assert.True(m.LastSaveStored);
        }
        using (var g = _play.Start())
        {
            var m = g.Manager;
            var c = m.DkControl!;
            Assert.Equal(250, c.BulletOnBag.Where(b => b.BulletID == "SHOTGUN.AMMO").Sum(b => b.BulletValue));
            Assert.Equal(1, c.ItemsOnBag.Where(i => i.ItemID == "MEDICIN1").Sum(i => i.Value));
            Assert.Equal(1350f, m.PlayerPoint);
        }
    }
}

/// <summary>Buying in the arcade menu with the coins: saved at once, or refused when there is no story save to keep it.</summary>
public sealed class ShopArcadeTests : IDisposable
{
    private readonly SavePlay _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Reuses the menu's `PlayerManager` as the wallet, or adds one, and sets the coins before
    /// opening. `CurIndex` reaching 0 marks the catalogue as built; before that there are no
    /// shelves for `Buy` to press.
    /// </summary>
    private static PlayStoreItemBehaviour OpenInMenu(MenuHost h, float coins)
    {
        var root = GameObject.Find("MainMenu")!;
        var wallet = root.GetComponent<PlayerManager>() ?? root.AddComponent<PlayerManager>();
        wallet.MyCointMoney = coins;
        var shop = PlayStoreItemBehaviour.Open(root.Transform, isOnGame: false)!;
        h.Host.RunUntil(() => shop.CurIndex == 0, 4f, "the catalogue is built");
        return shop;
    }

    /// <summary>
    /// Taps shelf, article, offer and then "yes", with a step after the shelf so that its wall is
    /// filled. It checks no result: the caller reads the balance or the message, and the article
    /// must be one that asks for confirmation.
    /// </summary>
    private static void Buy(MenuHost h, PlayStoreItemBehaviour shop, int shelf, string id, int offer)
    {
        shop.Transform.Find("StoreMenu/Panel")!.GetChild(shelf).GameObject.GetComponent<Button>()!.Press();
        h.Host.Step();
        ShopPlay.Wall(shop, id).Press();
        ShopPlay.Viewers(shop)[offer].GameObject.GetComponent<Button>()!.Press();
        ShopPlay.Box(shop, "cmdYes").Press();
        h.Host.Step();
    }

    /// <summary>
    /// No game is started on this data first, so no save exists. The 5000 coins are more than the
    /// price, which leaves the missing save as the reason for the refusal.
    /// </summary>
    [Fact]
    public void Without_a_story_save_nothing_is_sold_and_no_coin_is_taken()
    {
        using var h = new MenuHost(_play.Data.Path);
        h.UntilMenuShows();
        var shop = OpenInMenu(h, 5000f);
        Buy(h, shop, 2, "MEDICIN1", 0);
        Assert.Equal(DKUtils.Translate("NOSTORYSAVE", true), ShopPlay.Message(shop));
        Assert.Equal(5000f, shop.plyMgr!.MyCointMoney);
        Assert.Empty(shop.ArcMgr!.ItemsOnBox);
        Assert.Null(SavePlay.ReadSave());
    }

    [Fact]
    public void A_purchase_in_the_arcade_menu_is_written_at_once_and_found_after_a_new_start()
    {
        // This first session only writes the story save, without which the menu would refuse to
        // sell.
        using (var g = _play.Start())
        {
            g.Manager.SaveGame(null, isSaveToData: true, isEnding: false);
            g.Host.RunUntil(() => !g.Manager.isSaving, 10f, "the save ends");
        }
        using (var h = new MenuHost(_play.Data.Path))
        {
            h.UntilMenuShows();
            var shop = OpenInMenu(h, 5000f);
            Buy(h, shop, 1, "HANDGUN.AMMO", 0);
            Buy(h, shop, 2, "MEDICIN1", 1);
            // 1000 for the ammunition and 1400 for the ten medicines, taken from 5000.
            Assert.Equal(2600f, shop.plyMgr!.MyCointMoney);
            // Read straight from the file while the menu is still open and without any call to
            // save, which shows that buying wrote it. Each expected text begins at its section's
            // heading, so the purchase must be the first entry there.
            var saved = GameManager.ReadSaveFile(SavePlay.SaveName, out _);
            Assert.Contains("ITEM_ON_BOX●\r\nMedicin◊1◊◊10◊", saved);
            Assert.Contains("AMMO_ON_BOX●\r\nHandgun◊100", saved);
        }
        using (var g = _play.Start())
        {
            var c = g.Manager.DkControl!;
            var gun = c.GetComponent<WeaponBehavior>()!;
            // Bag and storage are added up, as the test asks only that the goods arrive, not
            // where.
            Assert.Equal(10, c.ItemsOnBag.Concat(c.MyItems).Where(i => i.ItemID == "MEDICIN1").Sum(i => i.Value));
            Assert.Equal(100, c.BulletOnBag.Concat(gun.myBullet).Where(b => b.BulletID == "HANDGUN.AMMO").Sum(b => b.BulletValue));
        }
    }
}
