using Dravik.Controller;
using Engine.UI;

namespace Dravik.Manager;

// The storage dialog of the arcade menu: the storage box and the backpack of the story save side by side, as
// the game's storage screen shows them. This part opens it, colours its tabs and fills its two grids; the
// selection and the moves are in ArcadeManager.StorageSelection.cs and ArcadeManager.StorageMove.cs.
public partial class ArcadeManager
{
    /// <summary>Template of a row of both grids.</summary>
    public const string StorageRowTemplate = "UIItems/Prefab/MyItemBagOnBox";

    private static readonly Color StorageTabLit = new(1f, 1f, 1f, 1f);
    private static readonly Color StorageTabDim = new(1f, 1f, 1f, 0.37f);

    /// <summary>The storage dialog moved something since it opened: closing it saves the inventory.</summary>
    [NonSerialized] public bool hasMoving;

    [NonSerialized] public GameObject? StorageDialog;
    [NonSerialized] public Transform? StorageItem;
    [NonSerialized] public Transform? StorageItemList;
    [NonSerialized] public Transform? StorageBagItemList;
    [NonSerialized] public Button? cmdAllCate, cmdTabItem, cmdTabWeapon, cmdTabAmmo;
    [NonSerialized] public Button? cmdUp, cmdDown, cmdMoveItem;
    [NonSerialized] public Text? txtAmount;

    private void SetUpStorageDialog()
    {
        var dialog = Transform.Find("CatalogItems/MyStorageDialog");
        StorageDialog = dialog.OrNull()?.GameObject;
        if (dialog == null) return;
        StorageItem = dialog.Find("StorageItem");
        StorageItemList = dialog.Find("StorageItem/ItemCollection/ItemList");
        StorageBagItemList = dialog.Find("BagItem/ItemCollection/ItemList");
        Button? Tab(string name, int tab)
        {
            var button = dialog.Find("StorageItem/TabItem/" + name).OrNull()?.GameObject.GetComponent<Button>();
            if (button == null) return null;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => SelectedTabDialogItem(tab));
            return button;
        }
        cmdAllCate = Tab("cmdAllCate", 0);
        cmdTabItem = Tab("cmdTabItem", 1);
        cmdTabWeapon = Tab("cmdTabWeapon", 2);
        cmdTabAmmo = Tab("cmdTabAmmo", 3);
        cmdUp = dialog.Find("MoveItem/ItemAmount/cmdUp").OrNull()?.GameObject.GetComponent<Button>();
        cmdDown = dialog.Find("MoveItem/ItemAmount/cmdDown").OrNull()?.GameObject.GetComponent<Button>();
        cmdMoveItem = dialog.Find("MoveItem/ArrowDirection/cmdMoveItem").OrNull()?.GameObject.GetComponent<Button>();
        txtAmount = dialog.Find("MoveItem/ItemAmount/txtAmount").OrNull()?.GameObject.GetComponent<Text>();
        TranslateStorageDialog(dialog);
    }

    private Transform? StoragePart(string path) => StorageDialog == null ? null : StorageDialog.Transform.Find(path);

    private static void ShowPart(Transform? part, bool on)
    {
        if (part != null) part.GameObject.SetActive(on);
    }

    // The chooser of the amount is the common parent of the two amount buttons.
    private void ShowAmountChooser(bool on) => ShowPart(StoragePart("MoveItem/ItemAmount"), on);

    /// <summary>Opens or refreshes the storage dialog on a tab: 0 everything, 1 items, 2 weapons, 3 ammunition;
    /// any other value keeps the box grid and its tabs as they are.</summary>
    public void SelectedTabDialogItem(int Sel)
    {
        if (Sel is >= 0 and <= 3)
        {
            var tabs = new[] { cmdAllCate, cmdTabItem, cmdTabWeapon, cmdTabAmmo };
            for (int i = 0; i < tabs.Length; i++) ColourStorageTab(tabs[i], i == Sel ? StorageTabLit : StorageTabDim);
            var kind = Sel switch { 1 => ItemTipe.Unknow, 2 => ItemTipe.Gun, 3 => ItemTipe.Ammo, _ => ItemTipe.None };
            InitializeAllItem(StorageItemList, ItemCategory.AllCategory, DKJoystick.ViewStorageBox, kind);
        }
        ShowCapacity();
        MenuSound("UI", "ItemSelect");
        ShowAmountChooser(false);
        InitializeAllItem(StorageBagItemList, ItemCategory.AllCategory, DKJoystick.ViewStorageBag, ItemTipe.None);
        if (CatalogItems != null) CatalogItems.SetActive(true);
    }

    private void ShowCapacity()
    {
        var label = StoragePart("BagItem/BagInfoPanel/txtCapacity").OrNull()?.GameObject.GetComponent<Text>();
        if (label != null) label.Value = MenuWord("CAPACITY") + " :" + MaxColumn.ToString(CultureInfo.InvariantCulture) + " Item(s)";
    }

    private static void ColourStorageTab(Button? tab, Color colour)
    {
        if (tab == null) return;
        var image = tab.GameObject.GetComponent<Image>();
        if (image != null) image.Color = colour;
        var label = tab.GameObject.GetComponentInChildren<Text>(true);
        if (label != null) label.Color = colour;
    }

    /// <summary>Rebuilds the rows of one grid from the bag's lists (<paramref name="From"/> "BAG" or "STORAGE-BAG") or
    /// the box's: items, then ammunition, then guns, as <paramref name="itemTipe"/> allows. Stacks of nothing get no
    /// row and leave their list.</summary>
    public void InitializeAllItem(Transform? gridLayout, ItemCategory itemCate, string From, ItemTipe itemTipe)
    {
        bool bag = From is DKJoystick.ViewBag or DKJoystick.ViewStorageBag;
        var items = bag ? ItemsOnBag : ItemsOnBox;
        var guns = bag ? WeaponOnBag : WeaponOnBox;
        var ammo = bag ? BulletOnBag : BulletOnBox;
        if (gridLayout == null) return;
        foreach (var row in gridLayout.Children.ToList())
        {
            // Detached at once, so that a grid rebuilt in the same frame holds only its new rows.
            row.SetParent(null, false);
            Destroy(row.GameObject);
        }
        string template = From is DKJoystick.ViewStorageBag or DKJoystick.ViewStorageBox ? StorageRowTemplate : "UIItems/Prefab/MyItem";
        bool all = itemCate == ItemCategory.AllCategory;
        bool showItems = itemTipe is ItemTipe.None or ItemTipe.Unknow;
        bool showAmmo = all && itemTipe is ItemTipe.None or ItemTipe.Ammo;
        bool showGuns = all && itemTipe is ItemTipe.None or ItemTipe.Gun;
        if (showItems)
        {
            foreach (var item in items.Where(i => i.Value >= 1 && (all || i.Category == itemCate)).ToList())
                AddStorageRow(gridLayout, template, item, From, 0);
            items.RemoveAll(i => i.Value < 1 && (all || i.Category == itemCate));
        }
        if (showAmmo)
        {
            ammo.RemoveAll(b => b.BulletValue < 1);
            foreach (var b in ammo)
            {
                var w = DKUtils.WeaponTipeFromCategory(b.CateOfWeapon);
                AddStorageRow(gridLayout, template, new ItemInfo(ItemTipe.Ammo, DKUtils.FindItemID(ItemTipe.Ammo, 0, w), 0, "", b.BulletValue, 0, 0,
                    ItemCategory.Weapon, w, null, null, reusage: false), From, 2);
            }
        }
        if (showGuns)
        {
            foreach (var g in guns.Where(g => g.TypeOfWeapon != WeaponTipe.None))
            {
                AddStorageRow(gridLayout, template, new ItemInfo(ItemTipe.Gun, DKUtils.FindItemID(ItemTipe.Gun, 0, g.TypeOfWeapon), 0, "", 1, 0, 0,
                    ItemCategory.Weapon, g.TypeOfWeapon, null, null, reusage: false), From, 1);
            }
        }
    }

    private void AddStorageRow(Transform grid, string template, ItemInfo info, string from, int group)
    {
        var row = DKUtils.LoadGameObject(template, grid, Vector3.Zero, Vector3.Zero, null, false);
        if (row == null) return;
        SetItemAttributView(info, row.Transform, from, group);
    }

    /// <summary>Labels one row: its count badge (consumables, stuff, grenades and ammunition), its icon, its key in
    /// "itemID" and the press that selects it.</summary>
    public void SetItemAttributView(ItemInfo itemInfo, Transform? NewItem, string From, int ItemGroup)
    {
        if (NewItem == null) return;
        var count = NewItem.Find("imgCount");
        if (count != null)
        {
            var label = count.GameObject.GetComponentInChildren<Text>(true);
            if (label != null) label.Value = itemInfo.Value.ToString(CultureInfo.InvariantCulture);
            count.GameObject.SetActive(itemInfo.Category is ItemCategory.Consumable or ItemCategory.Stuff ||
                                       (itemInfo.Category == ItemCategory.Weapon && itemInfo.TypeOfItem is ItemTipe.Grenade or ItemTipe.Ammo));
        }
        string key = DKJoystick.RowKey(From, ItemGroup, itemInfo.ItemID, itemInfo.TypeOfItem, itemInfo.UniqueID);
        var button = NewItem.GameObject.GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(() => SelectMyItem(key));
        var logo = NewItem.Find("imgLogo");
        if (logo != null)
        {
            var image = logo.GameObject.GetComponent<Image>();
            if (image != null) image.Sprite = Resources.Load<Sprite>("UIItems/Image/" + EnumText.Name(itemInfo.Category) + "/" + DKJoystick.RowIconName(itemInfo));
            logo.GameObject.SetActive(true);
        }
        var id = NewItem.Find("itemID").OrNull()?.GameObject.GetComponent<Text>();
        if (id != null) id.Value = key;
        ShowPart(NewItem.Find("imgSelect"), false);
    }

    // A menu text of a key; the key itself when the table has no text for it.
    private string MenuWord(string key)
    {
        var text = GetKeyWord(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    private void TranslateStorageDialog(Transform dialog)
    {
        (string Path, string Key)[] labels =
        {
            ("Title", "STORAGEBOX"), ("StorageItem/TabItem/cmdAllCate/Label", "TAB_ALL"), ("StorageItem/TabItem/cmdTabItem/Label", "ITEMS"),
            ("StorageItem/TabItem/cmdTabWeapon/Label", "TAB_WEAPONS"), ("StorageItem/TabItem/cmdTabAmmo/Label", "TAB_AMMO"),
            ("StorageItem/Header", "INSTORAGE"), ("BagItem/Header", "INBACKPACK"), ("MoveItem/ArrowDirection/cmdMoveItem/Label", "MOVEITEM"),
            ("StorageItem/InfoPanel/txtItemDesc/WeaponDesc/lblPower", "GAUGE_POWER"), ("StorageItem/InfoPanel/txtItemDesc/WeaponDesc/lblAmmo", "GAUGE_AMMO"),
            ("StorageItem/InfoPanel/txtItemDesc/WeaponDesc/lblReload", "GAUGE_RELOAD"), ("StorageItem/InfoPanel/txtItemDesc/WeaponDesc/lblSpeed", "GAUGE_SPEED"),
            ("StorageItem/InfoPanel/txtItemDesc/WeaponDesc/lblNoise", "GAUGE_NOISE"),
        };
        void Label(Transform? part, string key)
        {
            var text = part.OrNull()?.GameObject.GetComponent<Text>();
            if (text != null) text.Value = MenuWord(key);
        }
        foreach (var (path, key) in labels) Label(dialog.Find(path), key);
        Label(Transform.Find("CatalogItems/cmdExitItems/Label"), "CLOSE");
    }
}
