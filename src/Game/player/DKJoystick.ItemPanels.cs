using Dravik.Manager;
using Dravik.Player;
using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Controller;

// The two prompts that deal with items: the grab icon over a world item with the pick-up panel it opens
// (also opened at once on the dialog layer for an item handed over in a conversation), and the give menu
// over a follower, whose button gives the first consumable on a tap and lists them all when held.
public partial class DKJoystick
{
    private const string PanelOnCanvas = "GetItemInfo";
    private const string PanelOnDialog = "GetItemInfoOnDialog";

    /// <summary>The item's picture name: its id, or its custom icon (of a two-part icon the second part
    /// when it names the item's code, else the first), ammunition with its index above 1 appended.</summary>
    public static string ItemPictureName(ItemInfo item) => ItemKey(item) + (item.TypeOfItem == ItemTipe.Ammo && item.SpecificIndex > 1
        ? item.SpecificIndex.ToString(CultureInfo.InvariantCulture)
        : "");

    private static string ItemKey(ItemInfo item)
    {
        if (string.IsNullOrEmpty(item.CustomIcon)) return item.ItemID ?? "";
        var parts = item.CustomIcon.Split('|');
        if (parts.Length < 2) return item.CustomIcon;
        return string.Equals(parts[1], item.TheCode, StringComparison.OrdinalIgnoreCase) ? parts[1] : parts[0];
    }

    /// <summary>The language key of the pick-up panel's name (its description is this key + ".DESC"): a file's code
    /// before its "#"; a key with a one-part icon its icon's title; else the item's id or icon as its picture is
    /// chosen, without the ammunition suffix.</summary>
    public static string PanelTextKey(ItemInfo item)
    {
        if (item.TypeOfItem == ItemTipe.Files) return (item.TheCode ?? "").Split('#')[0];
        var key = item.TypeOfItem == ItemTipe.Key && !string.IsNullOrEmpty(item.CustomIcon) && !item.CustomIcon.Contains('|')
            ? GetKeyTitle(item.CustomIcon)
            : ItemKey(item);
        return key.ToUpperInvariant() == "RUBISHSTOCK1" ? "TRUSH1" : key;
    }

    /// <summary>The picture of an item: "UIItems/Image/" + category + "/" + picture name.</summary>
    public static Sprite? ItemPicture(ItemCategory category, string name) =>
        Resources.Load<Sprite>("UIItems/Image/" + EnumText.Name(category) + "/" + name);

    /// <summary>The title part of a key's description: the text before the first "_", trimmed.</summary>
    public static string GetKeyTitle(string ItemDesc)
    {
        var parts = (ItemDesc ?? "").Trim().Split('_');
        return parts.Length > 1 ? parts[0].Trim() : (ItemDesc ?? "").Trim();
    }

    /// <summary>Shows the grab icon over <paramref name="ItemObject"/> (with <paramref name="isOnDialog"/>
    /// the pick-up panel on the dialog layer at once), or hides the icon and the panel.</summary>
    public void ShowGrabItemInfo(bool isShow, Transform? ItemObject, ItemInfo? itemInfo, WeaponItem? nGun, bool isOnDialog)
    {
        if (!isShow)
        {
            CurrentGrabItem = null;
            ShowPickupItem(false, null, null, null, false);
            Show(ItemGrab, false);
            return;
        }
        if (isOnDialog)
        {
            ShowPickupItem(true, ItemObject, itemInfo, nGun, true);
            return;
        }
        if (ItemGrab == null || itemInfo is null) return;
        CurrentGrabItem = ItemObject;
        PlaceAt(ItemGrab!, ItemObject == null ? null : ItemObject.Position);
        var button = ItemGrab.GameObject.GetComponent<Button>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => ShowPickupItem(true, ItemObject, itemInfo, nGun, false));
        }
        var icon = ItemGrab.Find("Icon");
        if (icon != null)
        {
            bool gun = nGun is not null && itemInfo.TypeOfItem == ItemTipe.Gun;
            icon.LocalScale = Vector3.One * (gun ? 2f : 1f);
            var img = icon.GameObject.GetComponent<Image>();
            if (img != null) img.Sprite = ItemPicture(itemInfo.Category, ItemPictureName(itemInfo));
        }
        ItemGrab.GameObject.SetActive(true);
    }

    /// <summary>The back key while a conversation hands over an item: the item is taken, as the panel's one button
    /// does, so the panel closes and the clock the hand-over stopped goes again. Nothing when no hand-over is open.</summary>
    public void BackOnHandOver()
    {
        var panel = DialogMenu != null ? DialogMenu.Find(PanelOnDialog) : null;
        if (panel == null || !panel.GameObject.ActiveInHierarchy) return;
        var take = Part<Button>(panel!, "cmdPickupOnly");
        if (take != null && take.Interactable) take.Press();
    }

    /// <summary>Creates, fills and shows the pick-up panel (on the dialog layer with <paramref name="isOnDialog"/>),
    /// or removes it.</summary>
    public void ShowPickupItem(bool isShow, Transform? ItemObject, ItemInfo? itemInfo, WeaponItem? nGun, bool isOnDialog)
    {
        var parent = isOnDialog ? DialogMenu : MainCanvas;
        if (parent == null) return;
        var name = isOnDialog ? PanelOnDialog : PanelOnCanvas;
        var existing = parent.Find(name);
        if (!isShow)
        {
            if (existing != null) Destroy(existing.GameObject);
            return;
        }
        if (itemInfo is null) return;
        GameObject? panelObject = existing != null ? existing.GameObject : LoadGameObject("UIItems/Prefab/" + name, parent, Vector3.Zero, Vector3.Zero, true, name);
        if (panelObject == null) return;
        var panel = panelObject.Transform;
        var item = itemInfo;
        if (string.IsNullOrEmpty(item.ItemID)) item.ItemID = DKUtils.FindItemID(item.TypeOfItem, item.SpecificIndex, WeaponTipe.None);

        var only = Part<Button>(panel, "cmdPickupOnly");
        if (only != null)
        {
            SetButtonText(only!, DKUtils.Translate("PICKUP", false));
            only.OnClick.RemoveAllListeners();
            only.OnClick.AddListener(() => PickupItem(ItemObject, item, nGun, isUseIt: false, isOnDialog: isOnDialog, isListing: !isOnDialog));
        }

        var key = PanelTextKey(item);
        var picture = item.TypeOfItem == ItemTipe.Files
            ? string.IsNullOrEmpty(item.CustomIcon) ? item.ItemID ?? "" : item.CustomIcon
            : ItemPictureName(item);

        SetText(panel, "lblItemName", DKUtils.Translate(key, false));
        var desc = (DKUtils.Translate(key + ".DESC", false) ?? "").Trim();
        SetText(panel, "lblDesc", desc.Length > 0 ? desc : DKUtils.Translate("NODESC", false));
        bool file = item.TypeOfItem == ItemTipe.Files;
        var amountTitle = panel.Find("lblAmountTitle");
        if (amountTitle != null)
        {
            var own = amountTitle.GameObject.GetComponent<Text>();
            if (own != null) own.Value = file ? "Type" : DKUtils.Translate("AMOUNT", false) ?? "";
            SetText(amountTitle, "lblAmount", file ? "File" : item.Value.ToString(CultureInfo.InvariantCulture));
        }
        var icon = panel.Find("imgItem/Icon");
        if (icon != null)
        {
            var img = icon.GameObject.GetComponent<Image>();
            if (img != null) img.Sprite = ItemPicture(item.Category, picture);
            bool gun = nGun is not null && item.TypeOfItem == ItemTipe.Gun;
            icon.LocalScale = Vector3.One * (gun ? 2f : 1f);
            icon.LocalRotation = gun ? MathX.Euler(0f, 0f, 25f) : Quaternion.Identity;
        }
        if (!isOnDialog)
        {
            Show(ItemGrab, false);
            var use = Part<Button>(panel, "cmdPickupAndUse");
            if (use != null)
            {
                SetButtonText(use!, DKUtils.Translate("PICKUPANDUSE", false));
                use.OnClick.RemoveAllListeners();
                use.OnClick.AddListener(() => PickupItem(ItemObject, item, nGun, isUseIt: true, isOnDialog: false, isListing: true));
            }
        }
        panelObject.SetActive(true);
    }

    /// <summary>Shows the give menu over <paramref name="ItmObject"/> for the follower <paramref name="npc"/>,
    /// its button set to the bag's first consumable, or hides it.</summary>
    public void ShowGiveMenu(bool isShow, NPCBehaviour? npc, Transform? ItmObject)
    {
        bool shown = isShow && ItmObject != null;
        Show(GiveMenu, shown);
        var holder = GiveHandler();
        if (!shown)
        {
            if (holder != null) holder.Initialize(null, null);
            return;
        }
        PlaceAt(GiveMenu!, ItmObject!.Position);
        CurGiveNPC = ItmObject;
        var list = GiveMenu!.Find("Menu/GiveItem");
        ClearChildren(list);
        Show(list, false);
        var first = Consumables().FirstOrDefault();
        if (first is null)
        {
            if (holder != null) holder.Initialize(null, null);
            return;
        }
        SetGiveItem(npc, first);
    }

    /// <summary>With <paramref name="isShow"/> lists every carried consumable under the give button; without,
    /// makes <paramref name="_itemInfo"/> the button's item and closes the list.</summary>
    public void OpenGiveMenu(bool isShow, NPCBehaviour? npc, ItemInfo? _itemInfo)
    {
        if (GiveMenu == null) return;
        var list = GiveMenu.Find("Menu/GiveItem");
        if (!isShow)
        {
            Show(list, false);
            if (_itemInfo is not null) SetGiveItem(npc, _itemInfo);
            return;
        }
        if (list == null) return;
        ClearChildren(list);
        int i = 0;
        foreach (var item in Consumables())
        {
            var go = LoadGameObject("UIItems/Prefab/cmdGiving", list, Vector3.Zero, Vector3.Zero, true, "cmdGiving_" + item.ItemID);
            if (go == null) continue;
            // The buttons stand in a row from the list's left edge; the template fixes their width.
            if (go.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(6f + i * (rt.SizeDelta.X + 6f), 0f);
            i++;
            SetGiveImage(go.Transform, item.ItemID);
            var button = go.GetComponent<Button>();
            if (button == null) continue;
            var chosen = item;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OpenGiveMenu(false, npc, chosen));
        }
        // The list is as wide as its buttons.
        if (list is RectTransform box && i > 0) box.SizeDelta = new Vector2(6f + i * 64f, box.SizeDelta.Y);
        Show(list, true);
    }

    private IEnumerable<ItemInfo> Consumables() =>
        dkPlayer == null ? Enumerable.Empty<ItemInfo>() : dkPlayer.ItemsOnBag.Where(i => i.Category == ItemCategory.Consumable).ToList();

    private ButtonBehavior? GiveHandler()
    {
        if (GiveMenu == null) return null;
        var button = GiveMenu.Find("Menu/cmdGiving");
        return button == null ? null : button.GameObject.GetComponent<ButtonBehavior>();
    }

    // A tap gives the item shown on the button; holding the button lists the others to choose from.
    private void SetGiveItem(NPCBehaviour? npc, ItemInfo item)
    {
        var button = GiveMenu == null ? null : GiveMenu.Find("Menu/cmdGiving");
        if (button != null) SetGiveImage(button!, item.ItemID);
        var holder = GiveHandler();
        if (holder == null) return;
        var id = item.ItemID;
        holder.Initialize(() =>
        {
            if (dkPlayer != null) dkPlayer.SetFollower(11, npc, id);
        }, () => OpenGiveMenu(true, npc, item));
    }

    private static void SetGiveImage(Transform button, string? itemId)
    {
        var icon = button.Find("Icon");
        var target = icon != null ? icon! : button;
        var img = target.GameObject.GetComponent<Image>();
        if (img != null) img.Sprite = Resources.Load<Sprite>("UIItems/Image/Consumable/" + itemId);
    }

    // A prompt over a world point; a point behind the camera hides the prompt's pictures instead of
    // dropping it into the screen's corner.
    private void PlaceAt(Transform prompt, Vector3? world)
    {
        if (DKCam == null) return;
        bool behind = true;
        var s = Vector3.Zero;
        if (world is { } w)
        {
            s = DKCam.WorldToScreenPoint(w);
            behind = s.Z <= 0f;
        }
        foreach (var g in prompt.GameObject.GetComponentsInChildren<Graphic>(true)) g.Enabled = !behind;
        if (!behind) prompt.Position = new Vector3(s.X, s.Y, prompt.Position.Z);
    }

    private static void SetText(Transform root, string path, string? value)
    {
        var t = root.Find(path);
        if (t == null) return;
        var text = t.GameObject.GetComponent<Text>();
        if (text == null) text = t.GameObject.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = value ?? "";
    }

    private static void SetButtonText(Button button, string? value)
    {
        var text = button.GameObject.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = value ?? "";
    }
}
