using System.Collections;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Controller;

// The backpack and storage box screens: opening and closing them, their tabs, and the rows built from
// the inventory lists. Each row carries its key in the label of its child "itemID": view tag, group
// (0 item, 1 gun, 2 ammunition), identifier, kind and unique id joined by "¤"; selecting, moving and
// using read it back.
public partial class DKJoystick
{
    public const string ViewBag = "BAG";
    public const string ViewStorageBag = "STORAGE-BAG";
    public const string ViewStorageBox = "STORAGE-BOX";

    private static readonly Color TabLit = new(1f, 1f, 1f, 1f);
    private static readonly Color StorageTabDim = new(1f, 1f, 1f, 0.37f);
    private static readonly Color BagTabDim = new(1f, 1f, 1f, 0.19f);

    [NonSerialized] private Routine? _backpackTask;
    [NonSerialized] private Routine? _storageTask;

    /// <summary>Builds a row key from its five fields.</summary>
    public static string RowKey(string view, int group, string? id, ItemTipe kind, string? uniqueId) =>
        string.Join("¤", view, group.ToString(CultureInfo.InvariantCulture), id ?? "", EnumText.Name(kind), uniqueId ?? "");

    private Transform? Dialog(string path) => DialogMenu == null ? null : DialogMenu.Find(path);

    private void ShowDialog(string path, bool on) => Show(Dialog(path), on);

    private AudioSource? PlayerAudio()
    {
        var player = dkPlayer != null ? dkPlayer : gMgr != null ? gMgr.DkControl : null;
        return player == null ? null : player.GetComponent<AudioSource>();
    }

    private void PlayUi(string id) => DKUtils.PlayClipsound(DKUtils.FindAudio("UI", id), PlayerAudio(), ContinueSound: false, Looping: false, isListing: false);

    private DKPlayerControl? Owner => dkPlayer != null ? dkPlayer : gMgr != null ? gMgr.DkControl : null;

    private bool InConversation => gMgr != null && gMgr.CONVERSATIONACTIVE;

    /// <summary>Opens or closes the backpack filtered by <paramref name="cate"/>; with <paramref name="isdigital"/>
    /// opens the digital panel of the door in reach; with <paramref name="isDirectKey"/> tries that door
    /// without an item (opening with <paramref name="isOpen"/>, else closing).</summary>
    public void OpenDialog(bool isShow, ItemCategory cate, bool isDirectKey, bool isOpen, bool isdigital, bool ForceHiden)
    {
        bool keyShown = !isShow && !ForceHiden && CurrentDoor != null && CurrentGameKey != null && KeyButtonKind(CurrentGameKey.doorType) &&
                        (CurrentGameKey.Locked || CurrentGameKey.isUseClose);
        var left = MainCanvas == null ? null : MainCanvas.Find("LeftButton");
        if (left != null)
        {
            var anim = left.GameObject.GetComponent<Animator>();
            if (anim != null) anim.Enabled = false;
            var bagButton = left.Find("cmdItem");
            if (bagButton != null) Show(bagButton.Find("NotifAnimImage"), false);
        }
        bool keyWasUp = cmdKey != null && cmdKey.GameObject.ActiveSelf;
        if (cmdKey != null) cmdKey.GameObject.SetActive(keyShown);

        if (InConversation)
        {
            Time.Scale = 1f;
            if (cmdKey != null) cmdKey.GameObject.SetActive(false);
            Show(DisableFrame, false);
            Show(ItemDialog, false);
            Show(BagMenu, false);
            Show(BagLoading, false);
            return;
        }
        if (isdigital)
        {
            if (CurrentGameKey != null) OpenDoorPanel(CurrentGameKey!);
            return;
        }
        if (isDirectKey)
        {
            var player = Owner;
            if (player != null && player.OnKey != null) player.OnKey.TestOpenLock(null, isOpen, null);
            return;
        }
        if (isShow)
        {
            var player = Owner;
            if (player == null) return;
            if (player.BagLevel == LevelOf.Level0)
            {
                if (gMgr != null) gMgr.ShowTextDialog("NOTHAVEBAG", isShow: true, "UI/Reject", 2f, isTransleting: true, isImportant: false);
                // Refused before anything opened: a door's key button that asked stays up for another try.
                if (cmdKey != null) cmdKey.GameObject.SetActive(keyWasUp);
                return;
            }
            // A screen already holding the game still (the big map, the storage box) is closed first:
            // opening over it would wait for a clock that does not run.
            if (Time.Scale == 0f && StorageDialog != null && StorageDialog.GameObject.ActiveSelf) return;
            PlayUi("Ceklik");
        }
        var header = Dialog("MyItemDialog/Backpack/Header/txtBagLoad");
        var headerText = header == null ? null : header.GameObject.GetComponent<Text>();
        if (headerText != null) headerText.Value = Tr("CAPACITY") + " : " + Capacity() + " Items";
        if (isShow)
        {
            TranslateScreens();
            InitializeAllItem(BagItemList, cate, ViewBag, ItemTipe.None);
            Show(BagLoading, true);
            Show(ItemDialog, true);
            Show(DisableFrame, true);
            if (_backpackTask is not null && !_backpackTask.IsDone) StopRoutine(_backpackTask);
            _backpackTask = StartRoutine(OpenBackpack());
        }
        else
        {
            if (_backpackTask is not null && !_backpackTask.IsDone) StopRoutine(_backpackTask);
            _backpackTask = null;
            Show(DisableFrame, false);
            Show(BagLoading, false);
            Show(ItemDialog, false);
            Show(BagMenu, false);
        }
        ShowDialog("MyItemDialog/Backpack/InfoPanel", false);
        if (!isShow) Time.Scale = 1f;
    }

    private static bool KeyButtonKind(DoorType kind) => kind is not (DoorType.NumberPanel or DoorType.PanelDoor or DoorType.Windows or
        DoorType.USBInjectorCode or DoorType.CardInjectorCode or DoorType.TurningKey or DoorType.PassLockNumber or DoorType.CPUCodeScreen);

    private string Capacity()
    {
        var player = Owner;
        return (player == null ? 0 : player.MaxColumn).ToString(CultureInfo.InvariantCulture);
    }

    private static string Tr(string key)
    {
        var text = DKUtils.Translate(key, false);
        return string.IsNullOrEmpty(text) ? key : text!;
    }

    /// <summary>Finishes opening the backpack: after a short loading look the screen shows and play holds still.</summary>
    public IEnumerator OpenBackpack()
    {
        // Counted on the unscaled clock: opened while the game already stands still, a scaled wait would never end.
        yield return Wait.Realtime(0.35f);
        Show(BagLoading, false);
        Show(BagMenu, true);
        DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: true, isDestroy: false, MayToShow: true, null);
        Time.Scale = 0f;
        _backpackTask = null;
    }

    /// <summary>Tab commands: 0-3 the storage tabs (all, items, weapons, ammunition), 4 and 5 the big map
    /// open and closed, 6-8 the backpack tabs (items, files, missions), 9 leaving an opened document.</summary>
    public void SelectedTabDialogItem(int Sel)
    {
        switch (Sel)
        {
            case >= 0 and <= 3:
            {
                var tabs = new[] { cmdAllCate, cmdTabItem, cmdTabWeapon, cmdTabAmmo };
                for (int i = 0; i < tabs.Length; i++) ColourTab(tabs[i], i == Sel ? TabLit : StorageTabDim, withImage: true);
                FocusTab(tabs[Sel]);
                var kind = Sel switch { 1 => ItemTipe.Unknow, 2 => ItemTipe.Gun, 3 => ItemTipe.Ammo, _ => ItemTipe.None };
                InitializeAllItem(StorageItemList, ItemCategory.AllCategory, ViewStorageBox, kind);
                break;
            }
            case 4:
                OpenBigMap(true);
                break;
            case 5:
                OpenBigMap(false);
                break;
            case 6:
                ShowDialog("MyItemDialog/Backpack/InfoPanel", true);
                ShowBagCollections(items: true, files: false, missions: false);
                ColourBagTabs(cmdTabItems);
                FocusTab(cmdTabItems);
                return;
            case 7:
                HideFileContents();
                ShowDialog("MyItemDialog/Backpack/InfoPanel", false);
                ShowBagCollections(items: false, files: true, missions: false);
                ColourBagTabs(cmdTabFiles);
                FocusTab(cmdTabFiles);
                return;
            case 8:
                HideFileContents();
                ShowDialog("MyItemDialog/Backpack/InfoPanel", false);
                ShowBagCollections(items: false, files: false, missions: true);
                ColourBagTabs(cmdTabMission);
                FocusTab(cmdTabMission);
                return;
            case 9:
                UpdateCount(true, WeaponTipe.None, 0);
                HideFileContents();
                return;
        }
        PlayUi("ItemSelect");
        if (cmdUp != null && cmdUp.Transform.Parent != null) cmdUp.Transform.Parent.GameObject.SetActive(false);
        InitializeAllItem(StorageBagItemList, ItemCategory.AllCategory, ViewStorageBag, ItemTipe.None);
    }

    private void OpenBigMap(bool open)
    {
        if (MainCanvas == null) return;
        var big = MainCanvas.Find("BigMap");
        if (big == null) return;
        var small = MainCanvas.Find("Map");
        var mask = small == null ? null : small.GameObject.GetComponent<RectMask>();
        if (mask != null) mask.Enabled = !open;
        var scroll = big.GameObject.GetComponent<ScrollRect>();
        if (MyMap != null && small != null)
        {
            // The mini-map itself is shown twice the size in the big map, where it can be dragged about.
            var map = MyMap!;
            map.SetParent(open ? big : small, false);
            if (open) map.SiblingIndex = 1;
            var corner = open ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 1f);
            map.AnchorMin = map.AnchorMax = map.Pivot = corner;
            map.AnchoredPosition = Vector2.Zero;
            map.LocalScale = open ? new Vector3(2f) : Vector3.One;
        }
        if (scroll != null) scroll.Content = open ? MyMap : null;
        // A keypad beside a door leaves the display live, and the canvas draws it after the map: brought to the
        // front, the map covers the keypad (and its keys) until it is closed, and the keypad is there again.
        if (open) big.SetAsLastSibling();
        big.GameObject.SetActive(open);
        Time.Scale = open ? 0f : 1f;
        Show(DialogMenu, !open);
        MapLabelActive(open);
    }

    private void ShowBagCollections(bool items, bool files, bool missions)
    {
        if (BagItemList != null && BagItemList.Parent != null) BagItemList.Parent.GameObject.SetActive(items);
        if (BagFileList != null && BagFileList.Parent != null) BagFileList.Parent.GameObject.SetActive(files);
        if (BagMissionList != null && BagMissionList.Parent != null) BagMissionList.Parent.GameObject.SetActive(missions);
    }

    private void HideFileContents()
    {
        ShowDialog("MyItemDialog/Backpack/FileCollection/FileContent", false);
        ShowDialog("MyItemDialog/Backpack/MissionCollection/FileContent", false);
    }

    private void ColourBagTabs(Button? lit)
    {
        foreach (var tab in new[] { cmdTabItems, cmdTabFiles, cmdTabMission })
            ColourTab(tab, tab == lit ? TabLit : BagTabDim, withImage: false);
    }

    private static void ColourTab(Button? tab, Color colour, bool withImage)
    {
        if (tab == null) return;
        if (withImage)
        {
            var image = tab.GameObject.GetComponent<Image>();
            if (image != null) image.Color = colour;
        }
        var label = tab.GameObject.GetComponentInChildren<Text>(true);
        if (label != null) label.Color = colour;
    }

    /// <summary>How many times a list of item rows has been built (each build makes every row anew).</summary>
    [NonSerialized] public int ItemListBuilds;

    /// <summary>Rebuilds one list of rows for the view <paramref name="From"/>: items (only of
    /// <paramref name="itemCate"/> unless it is AllCategory), then ammunition, then guns, as
    /// <paramref name="itemTipe"/> allows; empty stacks get no row and leave their list.</summary>
    public void InitializeAllItem(Transform? gridLayout, ItemCategory itemCate, string From, ItemTipe itemTipe)
    {
        ItemListBuilds++;
        ShowDialog("MyItemDialog/Backpack/InfoPanel", false);
        if (cmdUseItem != null) cmdUseItem.Interactable = false;
        ClearRows(gridLayout);
        SelectedTabDialogItem(6);
        ShowDialog("MyItemDialog/Backpack/InfoPanel/imgItem", false);
        var player = Owner;
        if (player == null || gridLayout == null) return;

        bool bagLists = From is ViewBag or ViewStorageBag;
        var items = bagLists ? player.ItemsOnBag : player.MyItems;
        var guns = bagLists ? player.WeaponOnBag : Weapon != null ? Weapon.AllWeapon : new List<WeaponItem>();
        var ammo = bagLists ? player.BulletOnBag : Weapon != null ? Weapon.myBullet : new List<BulletItem>();
        string template = From is ViewStorageBag or ViewStorageBox ? "UIItems/Prefab/MyItemBagOnBox" : "UIItems/Prefab/MyItem";

        bool all = itemCate == ItemCategory.AllCategory;
        bool showItems = itemTipe is ItemTipe.None or ItemTipe.Unknow;
        bool showAmmo = all && itemTipe is ItemTipe.None or ItemTipe.Ammo;
        bool showGuns = all && itemTipe is ItemTipe.None or ItemTipe.Gun;

        if (showItems)
        {
            var walked = all ? items : items.Where(i => i.Category == itemCate).ToList();
            var empty = new List<ItemInfo>();
            foreach (var item in walked)
            {
                if (item.Value < 1)
                {
                    empty.Add(item);
                    continue;
                }
                AddRow(gridLayout!, template, item, From, 0);
            }
            foreach (var e in empty) walked.Remove(e);
        }
        if (From == ViewBag && (gMgr == null || !gMgr.isArcade)) InitializeFileLists();
        if (showAmmo)
        {
            ammo.RemoveAll(b => b.BulletValue < 1);
            foreach (var b in ammo)
            {
                var weapon = DKUtils.WeaponTipeFromCategory(b.CateOfWeapon);
                var info = new ItemInfo(ItemTipe.Ammo, DKUtils.FindItemID(ItemTipe.Ammo, 0, weapon), 0, "", b.BulletValue, 0, 0, ItemCategory.Weapon, weapon, null, null, reusage: false);
                AddRow(gridLayout!, template, info, From, 2);
            }
        }
        if (showGuns)
        {
            foreach (var g in guns)
            {
                if (g.TypeOfWeapon == WeaponTipe.None) continue;
                var info = new ItemInfo(ItemTipe.Gun, DKUtils.FindItemID(ItemTipe.Gun, 0, g.TypeOfWeapon), 0, "", 1, 0, 0, ItemCategory.Weapon, g.TypeOfWeapon, null, null, reusage: false);
                AddRow(gridLayout!, template, info, From, 1);
            }
        }
    }

    private static void ClearRows(Transform? list)
    {
        if (list == null) return;
        foreach (var row in list.Children.ToList())
        {
            // Detached at once, so a list rebuilt in the same frame holds only its new rows.
            row.SetParent(null, false);
            Destroy(row.GameObject);
        }
    }

    private void AddRow(Transform list, string template, ItemInfo info, string view, int group)
    {
        var row = LoadGameObject(template, list, Vector3.Zero, Vector3.Zero, false, null);
        if (row == null) return;
        row.Transform.SetParent(list, false);
        row.Transform.LocalPosition = Vector3.Zero;
        SetItemAttributView(info, row.Transform, view, group, false);
    }

    /// <summary>Labels one row: count badge, icon, the row key in "itemID", and the tap that selects it.
    /// Document rows (<paramref name="isFiles"/>) are labelled by the document list.</summary>
    public void SetItemAttributView(ItemInfo itemInfo, Transform? NewItem, string From, int ItemGroup, bool isFiles)
    {
        if (NewItem == null) return;
        if (isFiles)
        {
            SetFileAttributView(NewItem!, itemInfo);
            return;
        }
        var row = NewItem!;
        var count = row.Find("imgCount");
        if (count != null)
        {
            var label = count.GameObject.GetComponentInChildren<Text>(true);
            if (label != null) label.Value = itemInfo.Value.ToString(CultureInfo.InvariantCulture);
            bool counted = itemInfo.Category is ItemCategory.Consumable or ItemCategory.Stuff ||
                           (itemInfo.Category == ItemCategory.Weapon && itemInfo.TypeOfItem is ItemTipe.Ammo or ItemTipe.Grenade);
            count.GameObject.SetActive(counted);
        }
        string key = RowKey(From, ItemGroup, itemInfo.ItemID, itemInfo.TypeOfItem, itemInfo.UniqueID);
        var id = row.Find("itemID");
        var idText = id == null ? null : id.GameObject.GetComponent<Text>();
        if (idText != null) idText.Value = key;
        var logo = row.Find("imgLogo");
        if (logo != null)
        {
            var image = logo.GameObject.GetComponent<Image>();
            if (image != null) image.Sprite = Resources.Load<Sprite>("UIItems/Image/" + EnumText.Name(itemInfo.Category) + "/" + RowIconName(itemInfo));
            logo.GameObject.SetActive(true);
        }
        Show(row.Find("imgSelect"), false);
        var button = row.GameObject.GetComponent<Button>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => SelectMyItem(key, false));
        }
    }

    /// <summary>The icon name of a row: the custom icon, or of a two-part one the second part when it is
    /// the item's code exactly; the identifier without a custom icon.</summary>
    public static string RowIconName(ItemInfo item)
    {
        if (string.IsNullOrEmpty(item.CustomIcon)) return item.ItemID ?? "";
        var parts = item.CustomIcon.Split('|');
        if (parts.Length < 2) return item.CustomIcon;
        return parts[1] == item.TheCode ? parts[1] : parts[0];
    }

    /// <summary>Shows (question or notice) or removes the message box of these screens.</summary>
    public void ShowMsgBox(bool isShowIt, string? TxtMsg, bool isMsgBox, Action? OKEvent, Action? NoEvent)
    {
        if (DialogMenu == null) return;
        var frame = DialogMenu.Find("MsgBoxFrame");
        if (!isShowIt)
        {
            if (frame != null) Destroy(frame.GameObject);
            return;
        }
        if (frame == null)
        {
            var made = LoadGameObject("UIItems/Prefab/MsgBoxFrame", DialogMenu, Vector3.Zero, Vector3.Zero, true, "MsgBoxFrame");
            if (made == null) return;
            made.Transform.SetParent(DialogMenu, false);
            frame = made.Transform;
        }
        var box = frame!;
        box.GameObject.SetActive(true);
        box.SetAsLastSibling();
        Show(box.Find("MsgBox"), true);
        var text = box.Find("MsgBox/Text");
        var label = text == null ? null : text.GameObject.GetComponent<Text>();
        if (label != null) label.Value = TxtMsg ?? "";
        Button? B(string name)
        {
            var t = box.Find("MsgBox/" + name);
            return t == null ? null : t.GameObject.GetComponent<Button>();
        }
        var yes = B("cmdYes");
        var no = B("cmdNo");
        var ok = B("cmdOK");
        Action close = () => ShowMsgBox(false, null, false, null, null);
        if (isMsgBox)
        {
            Bind(yes, OKEvent ?? close);
            Bind(no, NoEvent ?? close);
            if (ok != null) ok.GameObject.SetActive(false);
            if (yes != null) yes.GameObject.SetActive(true);
            if (no != null) no.GameObject.SetActive(true);
        }
        else
        {
            if (yes != null) yes.GameObject.SetActive(false);
            if (no != null) no.GameObject.SetActive(false);
            Bind(ok, close);
            if (ok != null) ok.GameObject.SetActive(true);
        }
    }

    /// <summary>Opens the storage screen for the box <paramref name="BoxObject"/>, or with <paramref name="isOpen"/>
    /// false closes it.</summary>
    public void OpenItemDialog(Transform? BoxObject, bool isOpen)
    {
        if (cmdPoint != null) cmdPoint.GameObject.SetActive(false);
        if (InConversation) return;
        if (isOpen) EnableMainCanvas(false);
        else
        {
            InitializeWeapon(WeaponTipe.None);
            EnableMainCanvas(true);
        }
        var capacity = Dialog("MyStorageDialog/BagItem/BagInfoPanel/txtCapacity");
        var capacityText = capacity == null ? null : capacity.GameObject.GetComponent<Text>();
        if (capacityText != null) capacityText.Value = "Bag Capacity :" + Capacity() + " Item(s)";
        if (isOpen) TranslateScreens();
        SelectedTabDialogItem(0);
        if (isOpen)
        {
            DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: true, isDestroy: false, MayToShow: true, null);
            var animator = BoxObject == null ? null : BoxObject.GameObject.GetComponent<Animator>();
            if (animator == null)
            {
                // A box that cannot play its opening still opens its screen, at once: the display is
                // already off, and without the screen there would be no way back to play.
                if (BoxObject != null) CurrentStorageBox = BoxObject;
                ShowStorage();
                return;
            }
            animator.Enabled = true;
            CurrentStorageBox = BoxObject;
            animator.SetBool("isOpen", true);
            if (_storageTask is not null && !_storageTask.IsDone) StopRoutine(_storageTask);
            _storageTask = StartRoutine(OpenItemDialogDelay());
            return;
        }
        if (_storageTask is not null && !_storageTask.IsDone) StopRoutine(_storageTask);
        _storageTask = null;
        if (CurrentStorageBox != null)
        {
            var animator = CurrentStorageBox.GameObject.GetComponent<Animator>();
            if (animator != null) animator.SetBool("isOpen", false);
        }
        Show(DisableFrame, false);
        Show(StorageDialog, false);
        Time.Scale = 1f;
    }

    /// <summary>Waits while the box opens, then shows the storage screen and holds play still.</summary>
    public IEnumerator OpenItemDialogDelay()
    {
        // Unscaled: a box opened while play already stands still must not wait for ever.
        yield return Wait.Realtime(1.0f);
        _storageTask = null;
        ShowStorage();
    }

    private void ShowStorage()
    {
        Show(DisableFrame, true);
        Show(StorageDialog, true);
        Time.Scale = 0f;
    }

    /// <summary>The store point button: the first tap arms it, the next opens the shop.</summary>
    public void OpenStore(bool isOpen, Transform? trigger, bool isPressButton)
    {
        if (InConversation) return;
        if (!isPressButton)
        {
            if (isOpen)
            {
                Bind(cmdPoint, () => OpenStore(true, null, true));
                if (cmdPoint != null) cmdPoint.GameObject.SetActive(true);
                return;
            }
            if (cmdPoint != null) cmdPoint.GameObject.SetActive(false);
            ButtonPoint = null;
            EnableMainCanvas(true);
            return;
        }
        if (cmdPoint != null) cmdPoint.GameObject.SetActive(false);
        EnableMainCanvas(false);
        if (Dravik.Store.PlayStoreItemBehaviour.Open(MainCanvas, true) == null) EnableMainCanvas(true);
    }

    // The keyboard's frame marks the tab shown, whether it was chosen with the keys or the pointer (left on another
    // tab, Enter would switch back to it). A tab not yet on screen (the screen opening) leaves the focus as it is.
    private void FocusTab(Button? tab)
    {
        var ui = Engine.GetSystem<UISystem>();
        if (tab != null && ui != null) ui.Focus.Focus(tab.GameObject);
    }

    // The fixed labels of both screens, in the player's language.
    private void TranslateScreens()
    {
        (string Path, string Key)[] labels =
        {
            ("MyItemDialog/Backpack/Title", "BACKPACK"),
            ("MyItemDialog/Backpack/BagButton/cmdItems/Label", "ITEMS"),
            ("MyItemDialog/Backpack/BagButton/cmdFiles/Label", "FILES"),
            ("MyItemDialog/Backpack/BagButton/cmdMission/Label", "MISSIONS"),
            ("MyItemDialog/Backpack/InfoPanel/cmdUse/Label", "USEITEM"),
            ("MyItemDialog/Backpack/cmdCancel/Label", "CLOSE"),
            ("MyItemDialog/Backpack/FileCollection/FileContent/cmdExitFiles/Label", "BACK"),
            ("MyItemDialog/Backpack/MissionCollection/FileContent/cmdExitFiles/Label", "BACK"),
            ("MyItemDialog/Loading/Label", "LOADING"),
            ("MyStorageDialog/Title", "STORAGEBOX"),
            ("MyStorageDialog/StorageItem/TabItem/cmdAllCate/Label", "TAB_ALL"),
            ("MyStorageDialog/StorageItem/TabItem/cmdTabItem/Label", "ITEMS"),
            ("MyStorageDialog/StorageItem/TabItem/cmdTabWeapon/Label", "TAB_WEAPONS"),
            ("MyStorageDialog/StorageItem/TabItem/cmdTabAmmo/Label", "TAB_AMMO"),
            ("MyStorageDialog/StorageItem/Header", "INSTORAGE"),
            ("MyStorageDialog/BagItem/Header", "INBACKPACK"),
            ("MyStorageDialog/MoveItem/ArrowDirection/cmdMoveItem/Label", "MOVEITEM"),
            ("MyStorageDialog/cmdCloseBox/Label", "CLOSE"),
        };
        var gauges = new[] { ("lblPower", "GAUGE_POWER"), ("lblAmmo", "GAUGE_AMMO"), ("lblReload", "GAUGE_RELOAD"), ("lblSpeed", "GAUGE_SPEED"), ("lblNoise", "GAUGE_NOISE") };
        foreach (var panel in new[] { "MyItemDialog/Backpack/InfoPanel", "MyStorageDialog/StorageItem/InfoPanel" })
            labels = labels.Concat(gauges.Select(g => (panel + "/txtItemDesc/WeaponDesc/" + g.Item1, g.Item2))).ToArray();
        foreach (var (path, key) in labels)
        {
            var t = Dialog(path);
            var text = t == null ? null : t.GameObject.GetComponent<Text>();
            if (text != null) text.Value = Tr(key);
        }
    }
}
