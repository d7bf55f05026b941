/*
 * Drives the shop screen. Open copies the template, then InitializePlayStore finds the current
 * mode's managers, binds the fixed buttons and starts the routine that fills playStoreItem.
 * SelectMenu builds a shelf, ItemSelect looks the tapped button up by name, and MakeViewer lays
 * out each offer, whose question box leads to BuyItem; a completed purchase calls SelectMenu again
 * to redraw. isOnMenu must be set before a balance or translation is read, because Balance and Tr
 * depend on it. CurIndex is shared too: it picks the selection sound and the kind of description.
 */
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Store;

/// <summary>
/// The shop made from "UIItems/Prefab/MarketStore": four shelves of item buttons, one viewer per offer of the
/// selected item, a description panel and a question box. In a game it spends the game's points, in the
/// arcade menu the coins; both are the one coin balance of the arcade data file.
/// </summary>
public partial class PlayStoreItemBehaviour : Behaviour
{
    // One per engine thread: headless hosts run side by side, each with its own shop.
    [ThreadStatic] private static PlayStoreItemBehaviour? t_instance;

    /// <summary>The shop opened last.</summary>
    public static PlayStoreItemBehaviour? instance
    {
        get => t_instance;
        private set => t_instance = value;
    }

    /// <summary>
    /// Parent of the shelf. SetWallSelect takes its first child as the shelf shown, so nothing else
    /// may be placed ahead of it.
    /// </summary>
    [NonSerialized] public Transform? ItemContent;
    [NonSerialized] public Transform? ViewerContent;
    [NonSerialized] public Transform? MsgBoxFrame;
    [NonSerialized] public Transform? MainCanvas;
    [NonSerialized] public Text? txtMyMoney;
    [NonSerialized] public AudioSource? myAudio;
    /// <summary>
    /// Decides which balance is spent, which inventory is checked for owned weapons, who receives
    /// the goods and how texts are translated.
    /// </summary>
    [NonSerialized] public bool isOnMenu;
    /// <summary>
    /// Set only in a game, like Player, MyWeapon and GameControl; plyMgr and ArcMgr are set only in
    /// the arcade menu. Either group may also be null because its object was not found, so code
    /// tests before use.
    /// </summary>
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public DKPlayerControl? Player;
    [NonSerialized] public WeaponBehavior? MyWeapon;
    [NonSerialized] public DKJoystick? GameControl;
    [NonSerialized] public PlayerManager? plyMgr;
    [NonSerialized] public ArcadeManager? ArcMgr;
    /// <summary>
    /// Grows while the catalogue routine runs; a name that is not in it yet makes Entry return
    /// null.
    /// </summary>
    [NonSerialized] public List<PlayStoreItem> playStoreItem = new();
    /// <summary>
    /// Takes whatever SelectMenu was given, even a value outside Shelves, so check the range before
    /// indexing with it.
    /// </summary>
    [NonSerialized] public int CurIndex = -1;
    [NonSerialized] public NumberFormatInfo ff = CultureInfo.InvariantCulture.NumberFormat;

    /// <summary>
    /// The running catalogue routine. While it is set, InitializePlayStore starts no second one,
    /// which would add the items twice.
    /// </summary>
    private Routine? _task;

    /// <summary>
    /// The position is the shelf number: it must agree with the order of the buttons under
    /// StoreMenu/Panel and with the cases in Describe. Category and Sound name the clip that
    /// ItemSelect plays.
    /// </summary>
    private static readonly (string Template, string Category, string Sound)[] Shelves =
    {
        ("UIItems/StoreItems/Prefab/Weapon", "Weapon", "OpenMagMagnum"),
        ("UIItems/StoreItems/Prefab/Ammo", "UI", "ItemSelect"),
        ("UIItems/StoreItems/Prefab/Medicin", "UI", "ItemSelect"),
        ("UIItems/StoreItems/Prefab/Other", "UI", "ItemSelect"),
    };

    protected override void Awake() => instance = this;

    /// <summary>
    /// Opens the shop under <paramref name="canvas"/>: a game's store point passes true, the arcade menu's shop
    /// button false. Null when the template is missing (already logged).
    /// </summary>
    public static PlayStoreItemBehaviour? Open(Transform? canvas, bool isOnGame)
    {
        var go = DKUtils.LoadGameObject("UIItems/Prefab/MarketStore", canvas, Vector3.Zero, Vector3.Zero, "MARKETSTORE", true);
        if (go == null) return null;
        var shop = go.GetComponent<PlayStoreItemBehaviour>();
        if (shop == null) return null;
        shop.InitializePlayStore(isOnGame);
        return shop;
    }

    /// <summary>Binds the shop to a game (true) or to the arcade menu (false); called once, right after creation.</summary>
    public void InitializePlayStore(bool isOnGame)
    {
        txtMyMoney = TextAt(Transform, "StoreMenu/PlayerPoint/lblPoint");
        if (isOnGame)
        {
            gMgr = FindObjectOfType<GameManager>();
            Player = FindObjectOfType<DKPlayerControl>();
            if (Player != null) MyWeapon = Player.GetComponent<WeaponBehavior>();
            var controller = GameObject.Find("ControllerDKThirdPerson");
            MainCanvas = controller == null ? null : controller.Transform.Find("MainCanvas");
            var stick = MainCanvas == null ? null : MainCanvas.Find("LEFT_JOYSTICK");
            // The stick under the main canvas is preferred; a search of the whole scene serves
            // only when the canvas or the stick is not found.
            GameControl = stick == null ? FindObjectOfType<DKJoystick>() : stick.GameObject.GetComponent<DKJoystick>();
            isOnMenu = false;
        }
        else
        {
            plyMgr = FindObjectOfType<PlayerManager>();
            ArcMgr = FindObjectOfType<ArcadeManager>();
            isOnMenu = true;
        }
        // Needs txtMyMoney, the mode flag and the managers, so it has to follow the block above.
        ShowBalance();
        myAudio = GetComponent<AudioSource>();
        ItemContent = Transform.Find("Content/StoreWall");
        ViewerContent = Transform.Find("Content/OnTable");
        MsgBoxFrame = Transform.Find("MsgBoxFrame");
        // The background of the content area acts as a button too: both arguments null tell
        // ItemSelect to deselect.
        Bind(Transform.Find("Content"), () => ItemSelect(null, null));
        Bind(Transform.Find("StoreMenu/cmdExit"), ExitStore);
        var panel = Transform.Find("StoreMenu/Panel");
        if (panel != null)
            for (int i = 0; i < panel.ChildCount; i++)
            {
                // A copy for each pass. The lambda would otherwise share the loop variable, and
                // after the loop each button would ask for shelf ChildCount.
                int index = i;
                Bind(panel.GetChild(i), () => SelectMenu(index));
            }
        TranslateLabels();
        if (_task == null) _task = StartRoutine(InitilializeStoreData());
    }

    /// <summary>The balance of the current mode.</summary>
    public float Balance
    {
        get
        {
            // A missing manager reads as 0, so ItemAndMoneyCheck then refuses anything with a
            // price above zero.
            if (isOnMenu) return plyMgr == null ? 0f : plyMgr.MyCointMoney;
            return gMgr == null ? 0f : gMgr.PlayerPoint;
        }
    }

    private void ShowBalance()
    {
        if (txtMyMoney != null) txtMyMoney.Value = DKUtils.Currency(Balance);
    }

    /// <summary>
    /// A key with no translation is shown as it stands, and a null key gives an empty text, so
    /// callers never get null.
    /// </summary>
    private string Tr(string? key) => DKUtils.Translate(key, isOnMenu) ?? key ?? "";

    private void Sound(string category, string id) => DKUtils.PlayClipsound(DKUtils.FindAudio(category, id), myAudio, ContinueSound: false, Looping: false, isListing: false);

    private void TranslateLabels()
    {
        (string Path, string Key)[] labels =
        {
            ("StoreMenu/Title", "STORE"), ("StoreMenu/cmdExit/Label", "EXIT"),
            ("StoreMenu/Panel/cmdWeapon/Label", "STORE_WEAPON"), ("StoreMenu/Panel/cmdAmmo/Label", "STORE_AMMO"),
            ("StoreMenu/Panel/cmdMedicin/Label", "STORE_MEDICIN"), ("StoreMenu/Panel/cmdOther/Label", "STORE_OTHER"),
            ("MsgBoxFrame/MsgBox/cmdYes/Label", "YES"), ("MsgBoxFrame/MsgBox/cmdNo/Label", "NO"),
        };
        foreach (var (path, key) in labels)
        {
            var text = TextAt(Transform, path);
            if (text != null) text.Value = Tr(key);
        }
    }

    /// <summary>Shows shelf <paramref name="IndexItem"/>; -1 shows none.</summary>
    public void SelectMenu(int IndexItem)
    {
        // Old shelf and viewers go first, also for -1 or an unknown number, which therefore leaves
        // the wall empty.
        ClearContent(false);
        Show(Transform.Find("Content/DescMenu"), false);
        CurIndex = IndexItem;
        if (IndexItem < 0 || IndexItem >= Shelves.Length || ItemContent == null) return;
        FocusShelfButton(IndexItem);
        var shelf = LoadGameObject(Shelves[IndexItem].Template, ItemContent, 0, 0, 0, 0, 0, 0, true, null);
        if (shelf == null) return;
        foreach (var child in shelf.Transform.Children.ToList())
        {
            var name = child.GameObject.Name;
            var entry = Entry(name);
            var button = child.GameObject.GetComponent<Button>();
            if (button != null)
            {
                // Null while the entry is still being built. The button works later all the same,
                // because ItemSelect looks the entry up again by the button's name at the time of
                // the click.
                var item = entry == null ? null : entry.ThisItemInfo;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => ItemSelect(button, item));
            }
            // Only the ammo and medicine shelves get the tag on the wall; on the others an
            // unavailable item is marked in its viewer once selected.
            if ((IndexItem == 1 || IndexItem == 2) && entry != null && !entry.Available)
            {
                var tag = child.Find("PriceBG");
                if (tag != null)
                {
                    var text = tag.GameObject.GetComponentInChildren<Text>(true);
                    if (text != null) text.Value = "Unavailable";
                    tag.GameObject.SetActive(true);
                }
            }
        }
    }

    // The keyboard's frame marks the shelf shown, whether it was chosen with the keys or the pointer: left on
    // another shelf's button, Enter would switch to that shelf.
    private void FocusShelfButton(int index)
    {
        var panel = Transform.Find("StoreMenu/Panel");
        var ui = Engine.GetSystem<UISystem>();
        if (panel == null || ui == null || index >= panel.ChildCount) return;
        ui.Focus.Focus(panel.GetChild(index).GameObject);
    }

    /// <summary>
    /// Links a shelf button to the catalogue: the object's name must equal the item id, apart from
    /// case and outer spaces. The first match wins, and null means no such entry.
    /// </summary>
    private PlayStoreItem? Entry(string? name)
    {
        var key = (name ?? "").Trim();
        return playStoreItem.FirstOrDefault(p => string.Equals((p.ItemID ?? "").Trim(), key, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Selects the item of a wall button; with both null (a tap on the free area) deselects.</summary>
    public void ItemSelect(Button? button, ItemInfo? itemInfo)
    {
        if (button == null && itemInfo is null)
        {
            // Clears only the viewers; the shelf stays, and SetWallSelect(null) puts its normal
            // pictures back.
            ClearContent(true);
            Show(Transform.Find("Content/DescMenu"), false);
            SetWallSelect(null);
            return;
        }
        // A button whose entry is not built yet (or that names none) has nothing to show.
        var name = button == null ? itemInfo!.ItemID : button.GameObject.Name;
        var entry = Entry(name);
        if (entry == null) return;
        // Comes after the entry check, so a tap on a button without an entry leaves the current
        // selection untouched.
        ClearContent(true);
        if (CurIndex >= 0 && CurIndex < Shelves.Length) Sound(Shelves[CurIndex].Category, Shelves[CurIndex].Sound);
        var item = entry.ThisItemInfo;
        var trimmed = (name ?? "").Trim();
        bool gun = item.TypeOfItem == ItemTipe.Gun;
        if (ViewerContent != null)
        {
            if (ViewerContent is RectTransform rect) rect.AnchoredPosition = gun ? new Vector2(0, -80) : new Vector2(190, 65);
        }
        var desc = Transform.Find("Content/DescMenu/Desc");
        // The list is copied because destroying lines may change the collection being walked.
        // Describe adds the new lines further down.
        if (desc != null) foreach (var line in desc.Children.ToList()) Destroy(line.GameObject);

        // An entry without offers still gets one viewer, made from its own type and price. Its
        // null Part tells BuyItem to sell one piece at CointPrice. GRENADE1, with two offers, gets
        // two viewers.
        var viewers = entry.ItemPart.Count == 0
            ? new List<(ItemPuchasingType Type, float Price, string? Key, StoreItemPart? Part)> { (entry.PurchaseType, entry.CointPrice, entry.ItemID, null) }
            : entry.ItemPart.Select(p => (Type: p.PurchaseType, Price: p.PurchasePrice, Key: p.PartID, Part: (StoreItemPart?)p)).ToList();
        foreach (var v in viewers) MakeViewer(entry, trimmed, gun, v.Type, v.Price, v.Key, v.Part);

        SetWallSelect(trimmed);
        var header = TextAt(Transform, "Content/DescMenu/Header/lblName");
        if (header != null) header.Value = Tr(item.ItemID);
        Show(Transform.Find("Content/DescMenu"), true);
        if (desc != null) Describe(desc!, item);
    }

    private void MakeViewer(PlayStoreItem entry, string name, bool gun, ItemPuchasingType type, float price, string? key, StoreItemPart? part)
    {
        var template = gun ? "UIItems/StoreItems/Prefab/PartViewer" : "UIItems/StoreItems/Prefab/PartViewerITEM";
        var viewer = LoadGameObject(template, ViewerContent, 0, 0, 0, 0, 0, 0, true, null);
        if (viewer == null) return;
        var t = viewer.Transform;
        var image = viewer.GetComponent<Image>();
        // The larger view has its own picture under OnTable; without one, the wall picture of the
        // same name is used.
        if (image != null)
            image.Sprite = Resources.Load<Sprite>("UIItems/StoreItems/OnTable/" + name) ?? Resources.Load<Sprite>("UIItems/StoreItems/OnWall/" + name);
        var priceNode = t.Find("Price");
        if (priceNode != null)
        {
            var priceImage = priceNode.GameObject.GetComponent<Image>();
            if (priceImage != null) priceImage.Enabled = type != ItemPuchasingType.BuyCoint;
            priceNode.GameObject.SetActive(true);
        }
        // Put together now and held by the click handler, so the text and the price in it stay as
        // they were when the item was selected.
        var question = Tr("BUYTHIS") + "\n" + Tr(key) + "\n" + Tr("PRICE") + ": " + "©" + " " + DKUtils.Currency(price) + " ?";
        var button = viewer.GetComponent<Button>();
        if (button != null)
        {
            // A GetOnGame item is not for sale here, so no question is bound to its viewer.
            if (type != ItemPuchasingType.GetOnGame)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => ShowMsgBox(true, question, true, () => BuyItem(entry, part), null));
            }
            // Set apart from the listener: an unavailable item may have a question bound, but its
            // button does not react.
            button.Interactable = entry.Available;
        }
        if (entry.Available)
        {
            var text = TextAt(t, "Price/Currency/Text");
            if (text != null)
            {
                text.Value = type == ItemPuchasingType.GetOnGame ? "IN GAME" : DKUtils.Currency(price);
                text.Color = entry.PurchaseType == ItemPuchasingType.BuyCoint ? Color.White : DKUtils.ConvertColorString("Yellow");
            }
            var coin = t.Find("Price/Currency");
            if (coin != null)
            {
                var coinImage = coin.GameObject.GetComponent<Image>();
                // The coin is drawn only for BuyCoint. If its sprite cannot be loaded the image is
                // turned off, so the price stands alone.
                if (type == ItemPuchasingType.BuyCoint && coinImage != null)
                {
                    var sprite = Resources.Load<Sprite>("UIItems/StoreItems/Coint");
                    if (sprite != null) coinImage.Sprite = sprite;
                    else coinImage.Enabled = false;
                }
                else if (coinImage != null) coinImage.Enabled = false;
            }
            var count = t.Find("Count");
            // Offers show their quantity, such as 200 for a box of rifle ammo; an entry sold alone
            // hides the counter when its Value is 1.
            if (part != null)
            {
                var countText = TextAt(t, "Count/Text");
                if (countText != null) countText.Value = part.ItemCount.ToString(CultureInfo.InvariantCulture);
            }
            else if (count != null && entry.ThisItemInfo.Value == 1) count.GameObject.SetActive(false);
            Show(t.Find("Unavailable"), false);
        }
        else
        {
            // Reverses the SetActive(true) made above for the price node, so an unavailable item
            // shows its mark and no price.
            Show(priceNode, false);
            Show(t.Find("Unavailable"), true);
        }
    }

    private void Describe(Transform desc, ItemInfo item)
    {
        // Chosen by shelf, not by item type, so a grenade on the weapon shelf is described with
        // bars. Shelf 3 has no case and gets no lines.
        switch (CurIndex)
        {
            case 0:
                // An empty row that SetWeaponItem fills with the weapon's stats through ref; it
                // serves the bars only and is then dropped.
                WeaponItem? row = new WeaponItem(null, item.Weapon, WeaponCategory.None, 0, 0, 0, 0, 0, 0, 0, false, 0, null, ItemPuchasingType.None);
                DKUtils.SetWeaponItem(item.Weapon, ref row, -1);
                foreach (var (label, value, reverse) in WeaponBars(item, row!))
                    DescLine(desc, label.ToUpperInvariant(), null, value, SetColorValue(value, reverse));
                break;
            case 1:
                DescLine(desc, Tr("COMPATIBLEGUN").ToUpperInvariant() + " :", DKUtils.ConvertColorString("yellow"), null, null);
                foreach (var gunName in DKUtils.CategoryWeaponBullet(item.ItemID)) DescLine(desc, Tr(gunName), null, null, null);
                break;
            case 2:
                // Power is taken as a percentage: 50 fills half the bar.
                DescLine(desc, "Healty", null, DKUtils.FindItemPower(item.ItemID) / 100f, DKUtils.ConvertColorString("green"));
                DescLine(desc, "*" + Tr(item.ItemID + ".DESC"), DKUtils.ConvertColorString("yellow"), null, null);
                break;
        }
    }

    /// <summary>The five bars of the weapon shelf; a grenade's are fixed whatever its stat row.</summary>
    public static (string Label, float Value, bool Reverse)[] WeaponBars(ItemInfo item, WeaponItem row)
    {
        bool grenade = item.TypeOfItem == ItemTipe.Grenade;
        // Each stat becomes a share of a full bar. Reload and shot speed are turned round, as
        // lower is better: a ReloadTime of 0 gives 1, 3.5 gives 0.5 and 7 gives 0, while a
        // RifleSpeed of 0.25 gives 0.8. Nothing is clamped here, so a ReloadTime above 7 gives a
        // negative share. The flag on Noise Radius reverses only the colour, not the length.
        return new[]
        {
            ("Power", grenade ? 1.0f : row.KillingLevel / 100f, false),
            ("Ammunition", grenade ? 0.1f : row.MaxBullet / 100f, false),
            ("Reload Time", grenade ? 0.9f : (row.ReloadTime - 7f) / -7f, false),
            ("Shot Speed", grenade ? 0.0f : (row.RifleSpeed - 1.25f) / -1.25f, false),
            ("Noise Radius", grenade ? 1.0f : row.SoundRadius / 35f, true),
        };
    }

    private void DescLine(Transform desc, string text, Color? color, float? fill, Color? barColor)
    {
        var line = LoadGameObject("UIItems/StoreItems/Prefab/lblDesc", desc, 0, 0, 0, 0, 0, 0, false, null);
        if (line == null) return;
        var label = line.GetComponent<Text>();
        if (label != null)
        {
            label.Value = text;
            if (color.HasValue) label.Color = color.Value;
        }
        // A null fill means a line of text only. For the rest the template must hold the bar as
        // the first child of its first child.
        if (fill is null || line.Transform.ChildCount == 0) return;
        var holder = line.Transform.GetChild(0);
        if (holder.ChildCount > 0)
        {
            var bar = holder.GetChild(0).GameObject.GetComponent<Image>();
            if (bar != null)
            {
                bar.FillAmount = fill.Value;
                if (barColor.HasValue) bar.Color = barColor.Value;
            }
        }
        holder.GameObject.SetActive(true);
    }

    /// <summary>The bar colour: green when full, red when empty; the red part jumps at half.</summary>
    public static Color SetColorValue(float Val, bool isReverse)
    {
        // A SoundRadius of 7 fills 0.2 of its bar; reversed, v is 0.8, which colours it mostly
        // green.
        var v = isReverse ? 1f - Val : Val;
        // At 0.5 red is 0.125, while at 0.4 it is already 1.0; exactly half counts as the green
        // side.
        var red = v < 0.5f ? (1f - v) * 0.25f + 0.85f : (1f - v) * 0.25f;
        return new Color(red, v, 0f, 1f);
    }

    /// <summary>Draws the wall pictures, that of <paramref name="BtnName"/> as selected.</summary>
    public void SetWallSelect(string? BtnName)
    {
        if (ItemContent == null || ItemContent.ChildCount == 0) return;
        foreach (var child in ItemContent.GetChild(0).Children)
        {
            var name = child.GameObject.Name.Trim();
            // Selected pictures carry the suffix "_S". With a null name no button matches, so all
            // return to their plain picture.
            if (BtnName != null && string.Equals(BtnName.Trim(), name, StringComparison.OrdinalIgnoreCase)) name += "_S";
            var image = child.GameObject.GetComponent<Image>();
            var sprite = Resources.Load<Sprite>("UIItems/StoreItems/OnWall/" + name);
            // Where no sprite of that name exists, the button keeps the picture it has.
            if (image != null && sprite != null) image.Sprite = sprite;
        }
    }

    /// <summary>Removes the viewers, and the shelf too unless <paramref name="isViewerOnly"/>.</summary>
    public void ClearContent(bool isViewerOnly)
    {
        // Copied with ToList because DestroyNow takes each child out of the parent, which would
        // disturb a walk over the live children.
        if (!isViewerOnly && ItemContent != null)
            foreach (var child in ItemContent.Children.ToList()) DestroyNow(child.GameObject);
        if (ViewerContent != null)
            foreach (var child in ViewerContent.Children.ToList()) DestroyNow(child.GameObject);
    }

    // Gone at once, so a rebuilt shelf is the first child straight away.
    private static void DestroyNow(GameObject go)
    {
        go.Transform.SetParent(null, false);
        Destroy(go);
    }

    /// <summary>Shows a question (<paramref name="isMsgBox"/>) or a notice, or hides the box.</summary>
    public void ShowMsgBox(bool isShowIt, string? TxtMsg, bool isMsgBox, Action? OKEvent, Action? NoEvent)
    {
        if (MsgBoxFrame == null) return;
        MsgBoxFrame.GameObject.SetActive(isShowIt);
        if (!isShowIt) return;
        Show(MsgBoxFrame.Find("MsgBox"), true);
        var text = TextAt(MsgBoxFrame, "MsgBox/Text");
        if (text != null) text.Value = TxtMsg ?? "";
        // Default for a button that was given no action, and the one action of the OK button.
        Action close = () => ShowMsgBox(false, null, false, null, null);
        var yes = MsgBoxFrame.Find("MsgBox/cmdYes");
        var no = MsgBoxFrame.Find("MsgBox/cmdNo");
        var ok = MsgBoxFrame.Find("MsgBox/cmdOK");
        if (isMsgBox)
        {
            // Bind replaces the earlier listeners, so the answer to a former question cannot fire.
            // Yes does not close the box by itself: the given action has to hide it or show a
            // notice in it, as BuyItem does when a sale succeeds or the money is short.
            Bind(yes, OKEvent ?? close);
            Bind(no, NoEvent ?? close);
            Show(ok, false);
            Show(yes, true);
            Show(no, true);
        }
        else
        {
            // A notice has only OK; OKEvent and NoEvent are ignored here.
            Show(yes, false);
            Show(no, false);
            Bind(ok, close);
            Show(ok, true);
        }
    }

    /// <summary>The shop's template loader: placed under <paramref name="ParentObject"/>, anchored when <paramref name="isRect"/>.</summary>
    public GameObject? LoadGameObject(string path, Transform? ParentObject, float px, float py, float pz, float rx, float ry, float rz, bool isRect, string? Rename) =>
        DKUtils.CopyTemplate(path, ParentObject, new Vector3(px, py, pz), Quaternion.CreateFromYawPitchRoll(ry * MathF.PI / 180f, rx * MathF.PI / 180f, rz * MathF.PI / 180f),
            isRect ? TemplatePose.LocalAnchored : TemplatePose.Local, rename: Rename, missingLine: "\"" + path + "\" does not exist");

    /// <summary>Leaves the shop; every purchase was applied when it was made, so nothing is saved here.</summary>
    public void ExitStore()
    {
        // In a game the controls are told that the store is closed; the arcade menu has no such
        // step.
        if (!isOnMenu && GameControl != null) GameControl.OpenStore(false, null, false);
        // Cleared only if it still points here, so closing an older shop does not drop the
        // reference to a newer one.
        if (instance == this) instance = null;
        Destroy(GameObject);
    }

    /// <summary>
    /// Null when the root, the path or the Text component is missing; callers test for it, so a
    /// template lacking a label merely goes without that text.
    /// </summary>
    private static Text? TextAt(Transform? root, string path)
    {
        var t = root == null ? null : root.Find(path);
        return t == null ? null : t.GameObject.GetComponent<Text>();
    }

    private static void Show(Transform? t, bool on)
    {
        if (t != null) t.GameObject.SetActive(on);
    }

    /// <summary>
    /// Replaces the listeners rather than adding one, so binding the same button again, as
    /// ShowMsgBox does for each question, leaves a single action. A missing node or button is
    /// passed over.
    /// </summary>
    private static void Bind(Transform? t, Action action)
    {
        var button = t == null ? null : t.GameObject.GetComponent<Button>();
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
