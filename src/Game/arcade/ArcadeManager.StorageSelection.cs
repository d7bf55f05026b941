using Dravik.Controller;
using Engine.UI;

namespace Dravik.Manager;

// A press on a row of the arcade storage dialog: the row is marked, a box row shows its details, and the
// amount chooser and the move button are bound to the row until the next selection.
public partial class ArcadeManager
{
    // The dialog's amount chooser, under the names the dialog has always used.
    private readonly HeldAmount _amount = new();
    public int CurrentValue { get => _amount.Current; set => _amount.Current = value; }
    public int MaxCountValueItem { get => _amount.Most; set => _amount.Most = value; }
    public int AutoValueStamp { get => _amount.Stamp; set => _amount.Stamp = value; }
    public bool isAutoValueDown { get => _amount.IsHeld; set => _amount.IsHeld = value; }
    public bool AutoValueToUP { get => _amount.Up; set => _amount.Up = value; }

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
        if (group is < 0 or > 2) return;
        bool bag = f[0] is DKJoystick.ViewBag or DKJoystick.ViewStorageBag;
        var weaponDesc = panel == null ? null : panel.Find("txtItemDesc/WeaponDesc");
        var row = RowDetails.Read(f, group, bag ? ItemsOnBag : ItemsOnBox, bag ? WeaponOnBag : WeaponOnBox, bag ? BulletOnBag : BulletOnBox, weaponDesc, onMenu: true);
        if (row is not { } details) return;
        if (detail != null)
        {
            var text = detail.Find("Text").OrNull()?.GameObject.GetComponent<Text>();
            if (text != null) text.Value = "";
            detail.GameObject.SetActive(false);
        }
        ShowTextDialog(null, isShow: false, null, -1, isTransleting: true, isImportant: false);

        int count = details.Count;
        CurrentValue = MaxCountValueItem = count;
        HeldAmount.Bind(cmdUp, up: true, count, IncDecrAmount);
        HeldAmount.Bind(cmdDown, up: false, count, IncDecrAmount);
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
            details.ShowOn(panel, f[2].Replace("\t", "").Trim(), group, onMenu: true);
            panel.GameObject.SetActive(true);
        }
        if (cmdMoveItem != null) cmdMoveItem.GameObject.SetActive(true);
        if (CatalogItems != null) CatalogItems.SetActive(true);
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

    /// <summary>Press (<paramref name="isDown"/>) of an amount button steps once within 1 and
    /// <paramref name="MaxAmount"/>; its release ends the repeat.</summary>
    public void IncDecrAmount(bool isIncrease, int MaxAmount, bool isDown) => _amount.Press(isIncrease, MaxAmount, isDown, txtAmount);

    // A held amount button waits two frames after its first step, then steps every frame.
    protected override void LateUpdate() => _amount.Frame(txtAmount);
}
