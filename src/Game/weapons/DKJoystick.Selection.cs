using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Controller;

// A tap on a row of the backpack or storage screens: the row is marked, the details panel shows the
// item, the amount chooser is set for a move and the move and use buttons are bound to the row.
public partial class DKJoystick
{
    /// <summary>Selects the row of the row key <paramref name="_itemID"/>; with <paramref name="isFiles"/> opens the
    /// document of that identifier instead.</summary>
    public void SelectMyItem(string? _itemID, bool isFiles)
    {
        if (isFiles)
        {
            ViewFile(_itemID ?? "");
            return;
        }
        var f = (_itemID ?? "").Split('¤');
        if (f.Length < 4) return;
        int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int group);
        PlayUi("ItemSelect");
        string view = f[0];
        bool storagePanel = view is ViewStorageBox or ViewStorageBag;
        var panel = Dialog(storagePanel ? "MyStorageDialog/StorageItem/InfoPanel" : "MyItemDialog/Backpack/InfoPanel");
        var detail = panel == null ? null : panel.Find("txtItemDetail");
        bool fill = false, arrow = true;
        switch (view)
        {
            case ViewStorageBox:
                UnSelectItem(StorageItemList, _itemID, false);
                UnSelectItem(StorageBagItemList, null, false);
                Show(panel, true);
                fill = true;
                break;
            case ViewStorageBag:
                UnSelectItem(StorageItemList, null, false);
                UnSelectItem(StorageBagItemList, _itemID, false);
                Show(panel, false);
                detail = Dialog("MyStorageDialog/BagItem/BagInfoPanel/txtItemDetail");
                break;
            case ViewBag:
                UnSelectItem(BagItemList, _itemID, false);
                ShowDialog("MyItemDialog/Backpack/InfoPanel/imgItem", true);
                Show(panel, false);
                fill = true;
                arrow = false;
                break;
        }
        var player = Owner;
        if (player == null) return;
        bool bagLists = view is ViewBag or ViewStorageBag;
        var items = bagLists ? player.ItemsOnBag : player.MyItems;
        var guns = bagLists ? player.WeaponOnBag : Weapon != null ? Weapon.AllWeapon : new List<WeaponItem>();
        var ammo = bagLists ? player.BulletOnBag : Weapon != null ? Weapon.myBullet : new List<BulletItem>();
        var weaponDesc = panel == null ? null : panel.Find("txtItemDesc/WeaponDesc");
        if (RowDetails.Read(f, group, items, guns, ammo, weaponDesc, onMenu: false) is not { } details) return;
        if (detail != null)
        {
            var text = detail.Find("Text");
            var label = text == null ? null : text.GameObject.GetComponent<Text>();
            if (label != null) label.Value = "";
            detail.GameObject.SetActive(false);
        }
        if (gMgr != null) gMgr.ShowTextDialog(null, isShow: false, null, -1, isTransleting: true, isImportant: false);

        int count = details.Count;
        CurrentValue = MaxCountValueItem = count;
        HeldAmount.Bind(cmdUp, up: true, count, IncDecrAmount);
        HeldAmount.Bind(cmdDown, up: false, count, IncDecrAmount);
        Bind(cmdMoveItem, () => MoveItem(view == ViewStorageBox, _itemID));
        if (txtAmount != null) txtAmount.Value = count.ToString(CultureInfo.InvariantCulture);
        if (cmdUp != null && cmdUp.Transform.Parent != null) cmdUp.Transform.Parent.GameObject.SetActive(group != 1 && count > 1);
        if (arrow && cmdMoveItem != null)
        {
            var img = cmdMoveItem.Transform.Find("imgArrow");
            var image = img == null ? null : img.GameObject.GetComponent<Image>();
            if (image != null) image.Sprite = Resources.Load<Sprite>(view == ViewStorageBag ? "UIItems/Image/Icon/LeftButton" : "UIItems/Image/Icon/RightButton");
        }
        if (fill && panel != null)
        {
            details.ShowOn(panel, f[2].Replace("\t", "").Trim(), group, onMenu: false);
            UseItemID = _itemID;
            if (cmdUseItem != null) cmdUseItem.Interactable = true;
            panel.GameObject.SetActive(true);
        }
        if (cmdMoveItem != null) cmdMoveItem.GameObject.SetActive(true);
    }

    // The title key and the icon name of an item row's details.
    internal static (string Title, string Icon) TitleAndIcon(ItemInfo item)
    {
        var id = item.ItemID ?? "";
        if (string.IsNullOrEmpty(item.CustomIcon)) return (id, id);
        var parts = item.CustomIcon.Split('|');
        if (parts.Length < 2)
            return (item.TypeOfItem == ItemTipe.Key ? GetKeyTitle(item.CustomIcon) : item.CustomIcon, item.CustomIcon);
        var chosen = string.Equals(parts[1], item.TheCode, StringComparison.OrdinalIgnoreCase) ? parts[1] : parts[0];
        return (chosen, chosen);
    }

    /// <summary>Marks in <paramref name="ItemList"/> the row whose key is <paramref name="_itemID"/> and unmarks
    /// the rest; with <paramref name="isDeleteFiles"/> deletes the document of that identifier.</summary>
    public void UnSelectItem(Transform? ItemList, string? _itemID, bool isDeleteFiles)
    {
        if (isDeleteFiles)
        {
            DeleteFile(ItemList, _itemID);
            return;
        }
        if (ItemList == null) return;
        foreach (var row in ItemList.Children)
        {
            var id = row.Find("itemID");
            var text = id == null ? null : id.GameObject.GetComponent<Text>();
            bool mine = _itemID is not null && text != null && text.Value == _itemID;
            Show(row.Find("imgSelect"), mine);
        }
    }

    /// <summary>Press (<paramref name="isDown"/>) or release of an amount button: a press steps once.</summary>
    public void IncDecrAmount(bool isIncrease, int MaxAmount, bool isDown) => _amount.Press(isIncrease, MaxAmount, isDown, txtAmount);

    // A held amount button waits two frames after its first step, then steps every frame; frames go on
    // while the screen holds the game still.
    protected override void LateUpdate() => _amount.Frame(txtAmount);

    /// <summary>The gauge colour of a fill: green when full, red below half.</summary>
    public static Color SetColorValue(float Val, bool isReverse)
    {
        float v = isReverse ? 1f - Val : Val;
        float red = (1f - v) * 0.25f + (v < 0.5f ? 0.85f : 0f);
        return new Color(red, v, 0f, 1f);
    }
}
