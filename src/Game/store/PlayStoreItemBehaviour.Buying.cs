using Dravik.Manager;

namespace Dravik.Store;

/// <summary>Buying: the refusals, the hand-over of the goods to the pick-up rules and the charge.</summary>
public partial class PlayStoreItemBehaviour
{
    /// <summary>The Yes of a buy question; <paramref name="itemPart"/> is the chosen offer, or null for an entry sold alone.</summary>
    public void BuyItem(PlayStoreItem playStoreItem, StoreItemPart? itemPart)
    {
        if (!isOnMenu && (Player == null || Player.MaxColumn == 0))
        {
            if (gMgr != null) gMgr.ShowTextDialog("NOTHAVEBAG", isShow: true, "UI/Reject", 3f, isTransleting: true, isImportant: false);
            return;
        }
        // The arcade keeps its goods in the story save's inventory blocks: with no story save there is nowhere
        // to keep them, so nothing is sold rather than coins taken for goods that vanish on the next start.
        if (isOnMenu && GameManager.ReadSaveFile(DKUtils.FileNameFix("GameData", true), out _) is null)
        {
            ShowMsgBox(true, Tr("NOSTORYSAVE"), false, null, null);
            Sound("UI", "Reject");
            return;
        }
        var kind = playStoreItem.ThisItemInfo.TypeOfItem;
        var loud = kind == ItemTipe.Gun || kind == ItemTipe.Ammo || kind == ItemTipe.Grenade;
        float price = itemPart == null ? playStoreItem.CointPrice : itemPart.PurchasePrice;
        int count = itemPart == null ? 1 : itemPart.ItemCount;
        var type = itemPart == null ? playStoreItem.PurchaseType : itemPart.PurchaseType;
        if (!ItemAndMoneyCheck(playStoreItem.ItemID, price)) return;
        PurchasingItem(new StoreItemPart(playStoreItem.ItemID, type, price, count), playStoreItem);
        ShowMsgBox(false, null, false, null, null);
        if (loud) Sound("Weapon", "Kokang");
        else Sound("UI", "TakeItem");
    }

    /// <summary>True when the purchase may go on; on false the player has already been told why.</summary>
    public bool ItemAndMoneyCheck(string? ItemID, float Price)
    {
        string? reason = null;
        bool Owns(IEnumerable<WeaponItem>? list) =>
            list != null && list.Any(w => string.Equals(w.WeaponID, ItemID, StringComparison.OrdinalIgnoreCase));
        if (Owns(BagWeapons()) || Owns(StoredWeapons())) reason = "ITEMEXIST";
        else if (Price > Balance) reason = "MONEYNOTENOUGHT";
        if (reason == null) return true;
        ShowMsgBox(true, Tr(reason), false, null, null);
        Sound("UI", "Reject");
        return false;
    }

    private IEnumerable<WeaponItem>? BagWeapons()
    {
        if (isOnMenu) return ArcMgr == null ? null : ArcMgr.WeaponOnBag;
        return Player == null ? null : Player.WeaponOnBag;
    }

    private IEnumerable<WeaponItem>? StoredWeapons()
    {
        if (isOnMenu) return ArcMgr == null ? null : ArcMgr.WeaponOnBox;
        return MyWeapon == null ? null : MyWeapon.AllWeapon;
    }

    /// <summary>Carries a purchase out: the goods go to the pick-up rules, the price off the balance.</summary>
    public void PurchasingItem(StoreItemPart ItemToBuy, PlayStoreItem playStoreItem)
    {
        var balance = Balance;
        var src = playStoreItem.ThisItemInfo;
        var item = new ItemInfo(src.TypeOfItem, src.ItemID, src.SpecificIndex, src.TheCode, ItemToBuy.ItemCount, 0f, 0f,
            src.Category, src.Weapon, src.UniqueID, src.CustomIcon, false);
        WeaponItem? gun = null;
        if (src.TypeOfItem == ItemTipe.Gun && src.Weapon != WeaponTipe.None)
        {
            DKUtils.SetWeaponItem(src.Weapon, ref gun, -1);
            gun!.BulletValue = gun.MaxBullet;
            gun.PurchaseType = ItemPuchasingType.BuyCoint;
        }
        if (isOnMenu)
        {
            if (ArcMgr != null) ArcMgr.PickupItem(null, item, gun, isUseIt: false, isOnDialog: true, isListing: false);
            if (plyMgr != null) plyMgr.MyCointMoney -= ItemToBuy.PurchasePrice;
        }
        else
        {
            if (GameControl != null) GameControl.PickupItem(null, item, gun, isUseIt: false, isOnDialog: true, isListing: false);
            if (gMgr != null)
            {
                gMgr.PlayerPoint = balance - ItemToBuy.PurchasePrice;
                gMgr.UpdatePoint(0, 0);
            }
        }
        ShowBalance();
        if (isOnMenu && ArcMgr != null) ArcMgr.SavePurchase(true, null);
        SelectMenu(CurIndex);
    }
}
