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

        string id = f[2].Replace("\t", "").Trim();
        string titleKey = id, iconName = id, iconFolder = EnumText.Name(ItemCategory.Weapon), amountLine = "", desc = "";
        int count = 0;
        var weaponDesc = panel == null ? null : panel.Find("txtItemDesc/WeaponDesc");
        switch (group)
        {
            case 2:
            {
                Show(weaponDesc, false);
                var stack = FindAmmo(ammo, f[2]);
                if (stack is null) return;
                count = stack.BulletValue;
                amountLine = Tr("AMOUNT") + ": " + count.ToString(CultureInfo.InvariantCulture);
                break;
            }
            case 1:
            {
                var gun = guns.FirstOrDefault(g => g.WeaponID == f[2]);
                if (gun is null) return;
                string b = Tr("BULLET");
                amountLine = b + ": " + gun.BulletValue.ToString(CultureInfo.InvariantCulture) + "/ MAX " + b + " " + gun.MaxBullet.ToString(CultureInfo.InvariantCulture);
                SetGauge(weaponDesc, "lblPower", gun.KillingLevel / 100f, false);
                SetGauge(weaponDesc, "lblAmmo", gun.MaxBullet / 100f, false);
                SetGauge(weaponDesc, "lblReload", 1f - gun.ReloadTime / 7f, false);
                SetGauge(weaponDesc, "lblSpeed", 1f - gun.RifleSpeed / 1.25f, false);
                SetGauge(weaponDesc, "lblNoise", gun.SoundRadius / 35f, true);
                Show(weaponDesc, true);
                break;
            }
            case 0:
            {
                string unique = f.Length > 4 ? f[4].Trim() : "";
                var item = unique.Length > 0 ? items.FirstOrDefault(i => i.ItemID == id && i.UniqueID == unique) : items.FirstOrDefault(i => i.ItemID == f[2]);
                if (item is null) return;
                count = item.Value;
                amountLine = Tr("AMOUNT") + ": " + count.ToString(CultureInfo.InvariantCulture);
                iconFolder = EnumText.Name(item.Category);
                Show(weaponDesc, false);
                (titleKey, iconName) = TitleAndIcon(item);
                desc = ItemDescription(item);
                break;
            }
        }
        if (detail != null)
        {
            var text = detail.Find("Text");
            var label = text == null ? null : text.GameObject.GetComponent<Text>();
            if (label != null) label.Value = "";
            detail.GameObject.SetActive(false);
        }
        if (gMgr != null) gMgr.ShowTextDialog(null, isShow: false, null, -1, isTransleting: true, isImportant: false);

        CurrentValue = MaxCountValueItem = count;
        int max = count;
        BindAmount(cmdUp, up: true, max);
        BindAmount(cmdDown, up: false, max);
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
            var title = Tr2(titleKey.Trim());
            if (string.IsNullOrEmpty(title)) title = Tr2(id.Trim());
            if (string.IsNullOrEmpty(desc)) desc = (DKUtils.Translate(id + ".DESC", false) ?? "").Trim();
            if (string.IsNullOrEmpty(desc)) desc = group == 1 ? "" : Tr("NODESC");
            var icon = panel.Find("imgItem/imgIcon");
            var iconImage = icon == null ? null : icon.GameObject.GetComponent<Image>();
            if (iconImage != null) iconImage.Sprite = Resources.Load<Sprite>("UIItems/Image/" + iconFolder + "/" + iconName);
            SetText(panel, "txtItemTitle", string.IsNullOrEmpty(title) ? id : title);
            SetText(panel, "txtItemWeight", amountLine);
            SetText(panel, "txtItemDesc", desc);
            UseItemID = _itemID;
            if (cmdUseItem != null) cmdUseItem.Interactable = true;
            panel.GameObject.SetActive(true);
        }
        if (cmdMoveItem != null) cmdMoveItem.GameObject.SetActive(true);
    }

    private static string? Tr2(string key) => DKUtils.Translate(key, false);

    private void BindAmount(Button? button, bool up, int max)
    {
        if (button == null) return;
        var behaviour = button.GameObject.GetComponent<ButtonBehavior>();
        if (behaviour == null) behaviour = button.GameObject.AddComponent<ButtonBehavior>();
        behaviour.buttonType = ButtonBehavior.ButtonType.Button;
        behaviour.Initialize(() => IncDecrAmount(up, max, true), () => IncDecrAmount(up, max, false));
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

    private static string ItemDescription(ItemInfo item)
    {
        switch (item.TypeOfItem)
        {
            case ItemTipe.Item:
            {
                var icon = item.CustomIcon ?? "";
                var parts = icon.Split('|');
                if (parts.Length < 2) return DKUtils.Translate(icon + ".DESC", false) ?? "";
                var chosen = string.Equals(parts[1].Trim(), (item.TheCode ?? "").Trim(), StringComparison.OrdinalIgnoreCase) ? parts[1] : parts[0];
                return DKUtils.Translate(chosen.Trim() + ".DESC", false) ?? "";
            }
            case ItemTipe.AccessCard:
            {
                var code = (item.TheCode ?? "").Split('.');
                return code.Length == 2 ? Tr("IDCARD") + " Level " + code[1] : Tr("UNGENERATECARD.DESC");
            }
            default:
                return DKUtils.Translate(item.ItemID + ".DESC", false) ?? "";
        }
    }

    private void SetGauge(Transform? weaponDesc, string name, float fill, bool reverse)
    {
        if (weaponDesc == null) return;
        var t = weaponDesc.Find(name + "/ValuesBG/Value");
        var image = t == null ? null : t.GameObject.GetComponent<Image>();
        if (image == null) return;
        image.FillAmount = fill;
        image.Color = SetColorValue(fill, reverse);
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
    public void IncDecrAmount(bool isIncrease, int MaxAmount, bool isDown)
    {
        if (!isDown)
        {
            AutoValueStamp = 0;
            isAutoValueDown = false;
            return;
        }
        AutoValueToUP = isIncrease;
        isAutoValueDown = true;
        AutoValueStamp++;
        StepAmount(isIncrease, MaxAmount);
    }

    private void StepAmount(bool up, int max)
    {
        if (up)
        {
            if (CurrentValue < max) CurrentValue++;
        }
        else if (CurrentValue > 1)
        {
            CurrentValue--;
        }
        if (txtAmount != null) txtAmount.Value = CurrentValue.ToString(CultureInfo.InvariantCulture);
    }

    // A held amount button waits two frames after its first step, then steps every frame; frames go on
    // while the screen holds the game still.
    protected override void LateUpdate()
    {
        if (!isAutoValueDown) return;
        if (AutoValueStamp is 1 or 2)
        {
            AutoValueStamp++;
            return;
        }
        AutoValueStamp++;
        StepAmount(AutoValueToUP, MaxCountValueItem);
    }

    /// <summary>The gauge colour of a fill: green when full, red below half.</summary>
    public static Color SetColorValue(float Val, bool isReverse)
    {
        float v = isReverse ? 1f - Val : Val;
        float red = (1f - v) * 0.25f + (v < 0.5f ? 0.85f : 0f);
        return new Color(red, v, 0f, 1f);
    }
}
