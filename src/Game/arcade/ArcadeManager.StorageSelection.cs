using Dravik.Controller;
using Engine.UI;

namespace Dravik.Manager;

// A press on a row of the arcade storage dialog: the row is marked, a box row shows its details, and the
// amount chooser and the move button are bound to the row until the next selection.
public partial class ArcadeManager
{
    /// <summary>The amount a move takes.</summary>
    [NonSerialized] public int CurrentValue;

    /// <summary>The most a held amount button counts up to.</summary>
    [NonSerialized] public int MaxCountValueItem;

    /// <summary>Frames an amount button has been held; 0 while none is.</summary>
    [NonSerialized] public int AutoValueStamp;

    [NonSerialized] public bool isAutoValueDown;
    [NonSerialized] public bool AutoValueToUP;

    /// <summary>Selects the row of the row key <paramref name="_itemID"/> and prepares its move. A key whose entry has
    /// gone since its row was made stops after marking the row.</summary>
    public void SelectMyItem(string? _itemID)
    {
        var f = (_itemID ?? "").Split('¤');
        if (f.Length < 4) return;
        int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int group);
        MenuSound("UI", "ItemSelect");
        var panel = StoragePart("StorageItem/InfoPanel");
        var detail = panel == null ? null : panel.Find("txtItemDetail");
        bool fromBox = f[0] == DKJoystick.ViewStorageBox;
        switch (f[0])
        {
            case DKJoystick.ViewStorageBox:
                UnSelectItem(StorageItemList, _itemID, false);
                UnSelectItem(StorageBagItemList, null, false);
                ShowPart(panel, true);
                break;
            case DKJoystick.ViewStorageBag:
                UnSelectItem(StorageItemList, null, false);
                UnSelectItem(StorageBagItemList, _itemID, false);
                ShowPart(panel, false);
                detail = StoragePart("BagItem/BagInfoPanel/txtItemDetail");
                break;
        }
        bool bag = f[0] is DKJoystick.ViewBag or DKJoystick.ViewStorageBag;
        var items = bag ? ItemsOnBag : ItemsOnBox;
        var guns = bag ? WeaponOnBag : WeaponOnBox;
        var ammo = bag ? BulletOnBag : BulletOnBox;

        string id = f[2].Replace("\t", "").Trim();
        string titleKey = id, iconName = id, iconFolder = EnumText.Name(ItemCategory.Weapon), amountLine, desc = "";
        int count = 0;
        var weaponDesc = panel == null ? null : panel.Find("txtItemDesc/WeaponDesc");
        switch (group)
        {
            case 2:
            {
                ShowPart(weaponDesc, false);
                var stack = DKJoystick.FindAmmo(ammo, f[2]);
                if (stack is null) return;
                count = stack.BulletValue;
                amountLine = MenuWord("AMOUNT") + ": " + count.ToString(CultureInfo.InvariantCulture);
                break;
            }
            case 1:
            {
                var gun = guns.FirstOrDefault(g => g.WeaponID == f[2]);
                if (gun is null) return;
                string b = MenuWord("BULLET");
                amountLine = b + ": " + gun.BulletValue.ToString(CultureInfo.InvariantCulture) + "/ MAX " + b + " " + gun.MaxBullet.ToString(CultureInfo.InvariantCulture);
                SetGauge(weaponDesc, "lblPower", gun.KillingLevel / 100f, false);
                SetGauge(weaponDesc, "lblAmmo", gun.MaxBullet / 100f, false);
                SetGauge(weaponDesc, "lblReload", (7f - gun.ReloadTime) / 7f, false);
                SetGauge(weaponDesc, "lblSpeed", (1.25f - gun.RifleSpeed) / 1.25f, false);
                SetGauge(weaponDesc, "lblNoise", gun.SoundRadius / 35f, true);
                ShowPart(weaponDesc, true);
                break;
            }
            case 0:
            {
                string unique = f.Length > 4 ? f[4].Trim() : "";
                var item = unique.Length > 0 ? items.FirstOrDefault(i => i.ItemID == id && i.UniqueID == unique) : items.FirstOrDefault(i => i.ItemID == f[2]);
                if (item is null) return;
                count = item.Value;
                amountLine = MenuWord("AMOUNT") + ": " + count.ToString(CultureInfo.InvariantCulture);
                iconFolder = EnumText.Name(item.Category);
                ShowPart(weaponDesc, false);
                (titleKey, iconName) = DKJoystick.TitleAndIcon(item);
                desc = StorageDescription(item);
                break;
            }
            default:
                return;
        }
        if (detail != null)
        {
            var text = detail.Find("Text").OrNull()?.GameObject.GetComponent<Text>();
            if (text != null) text.Value = "";
            detail.GameObject.SetActive(false);
        }
        ShowTextDialog(null, isShow: false, null, -1, isTransleting: true, isImportant: false);

        CurrentValue = MaxCountValueItem = count;
        int max = count;
        BindAmount(cmdUp, up: true, max);
        BindAmount(cmdDown, up: false, max);
        if (cmdMoveItem != null)
        {
            cmdMoveItem.OnClick.RemoveAllListeners();
            cmdMoveItem.OnClick.AddListener(() => MoveItem(fromBox, _itemID));
        }
        if (txtAmount != null) txtAmount.Value = count.ToString(CultureInfo.InvariantCulture);
        ShowAmountChooser(group != 1 && count > 1);
        var arrow = cmdMoveItem == null ? null : cmdMoveItem.Transform.Find("imgArrow").OrNull()?.GameObject.GetComponent<Image>();
        if (arrow != null)
            arrow.Sprite = Resources.Load<Sprite>(f[0] == DKJoystick.ViewStorageBag ? "UIItems/Image/Icon/LeftButton" : "UIItems/Image/Icon/RightButton");
        if (fromBox && panel != null)
        {
            var title = (DKUtils.Translate(titleKey.Trim(), true) ?? "").Trim();
            if (title.Length == 0) title = (DKUtils.Translate(id, true) ?? "").Trim();
            if (string.IsNullOrEmpty(desc)) desc = (DKUtils.Translate(id + ".DESC", true) ?? "").Trim();
            if (string.IsNullOrEmpty(desc)) desc = group == 1 ? "" : MenuWord("NODESC");
            var icon = panel.Find("imgItem/imgIcon").OrNull()?.GameObject.GetComponent<Image>();
            if (icon != null) icon.Sprite = Resources.Load<Sprite>("UIItems/Image/" + iconFolder + "/" + iconName);
            SetPanelText(panel, "txtItemTitle", title.Length == 0 ? id : title);
            SetPanelText(panel, "txtItemWeight", amountLine);
            SetPanelText(panel, "txtItemDesc", desc);
            panel.GameObject.SetActive(true);
        }
        if (cmdMoveItem != null) cmdMoveItem.GameObject.SetActive(true);
        if (CatalogItems != null) CatalogItems.SetActive(true);
    }

    private static void SetPanelText(Transform panel, string name, string value)
    {
        var text = panel.Find(name).OrNull()?.GameObject.GetComponent<Text>();
        if (text != null) text.Value = value;
    }

    // The description of an item of the box, in the menu's language.
    private string StorageDescription(ItemInfo item)
    {
        switch (item.TypeOfItem)
        {
            case ItemTipe.Item:
            {
                var parts = (item.CustomIcon ?? "").Split('|');
                var chosen = parts.Length < 2 ? item.CustomIcon ?? ""
                    : string.Equals(parts[1].Trim(), (item.TheCode ?? "").Trim(), StringComparison.OrdinalIgnoreCase) ? parts[1] : parts[0];
                return DKUtils.Translate(chosen.Trim() + ".DESC", true) ?? "";
            }
            case ItemTipe.AccessCard:
            {
                var code = (item.TheCode ?? "").Split('.');
                return code.Length == 2 ? MenuWord("IDCARD") + " Level " + code[1] : MenuWord("UNGENERATECARD.DESC");
            }
            default:
                return DKUtils.Translate(item.ItemID + ".DESC", true) ?? "";
        }
    }

    private static void SetGauge(Transform? weaponDesc, string name, float fill, bool reverse)
    {
        var image = weaponDesc == null ? null : weaponDesc.Find(name + "/ValuesBG/Value").OrNull()?.GameObject.GetComponent<Image>();
        if (image == null) return;
        image.FillAmount = fill;
        image.Color = SetColorValue(fill, reverse);
    }

    /// <summary>The colour of a stat bar: green when full, red below half; <paramref name="isReverse"/> for a bar
    /// where more is worse.</summary>
    public static Color SetColorValue(float Val, bool isReverse) => DKJoystick.SetColorValue(Val, isReverse);

    /// <summary>Marks in <paramref name="ItemList"/> the rows whose key is <paramref name="_itemID"/> and unmarks the
    /// rest; <paramref name="isDeleteFiles"/> has no meaning here, the dialog holds no documents.</summary>
    public void UnSelectItem(Transform? ItemList, string? _itemID, bool isDeleteFiles)
    {
        if (ItemList == null) return;
        foreach (var row in ItemList.Children)
        {
            var text = row.Find("itemID").OrNull()?.GameObject.GetComponent<Text>();
            ShowPart(row.Find("imgSelect"), _itemID is not null && text != null && text.Value == _itemID);
        }
    }

    private void BindAmount(Button? button, bool up, int max)
    {
        if (button == null) return;
        var behaviour = button.GameObject.GetComponent<ButtonBehavior>();
        if (behaviour == null) behaviour = button.GameObject.AddComponent<ButtonBehavior>();
        behaviour.buttonType = ButtonBehavior.ButtonType.Button;
        behaviour.Initialize(() => IncDecrAmount(up, max, true), () => IncDecrAmount(up, max, false));
    }

    /// <summary>Press (<paramref name="isDown"/>) of an amount button steps once within 1 and
    /// <paramref name="MaxAmount"/>; its release ends the repeat.</summary>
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

    // A held amount button waits two frames after its first step, then steps every frame.
    protected override void LateUpdate()
    {
        if (!isAutoValueDown) return;
        AutoValueStamp++;
        if (AutoValueStamp is 2 or 3) return;
        StepAmount(AutoValueToUP, MaxCountValueItem);
    }
}
