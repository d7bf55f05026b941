using Dravik.Weapon.Item;
using System.Runtime.CompilerServices;
using Engine.UI;

namespace Dravik.Controller;

/// <summary>What the details panel of a backpack or storage row shows: the amount, its line, the title key,
/// the icon and the description of the entry the row key names. Shared by the play display's screens and the
/// arcade menu's storage dialog, which differ only in the table their words come from.</summary>
internal readonly record struct RowDetails(int Count, string AmountLine, string TitleKey, string IconName, string IconFolder, string Description)
{
    /// <summary>The details of the row key's fields <paramref name="f"/> (group 0 an item, 1 a gun, 2 ammunition)
    /// among the lists; a gun's gauges are set on <paramref name="weaponDesc"/>, which only a gun shows. Null when
    /// the row's entry has gone since the row was made; blank details for a group that is none of the three.
    /// <paramref name="onMenu"/> picks the table the words come from: the arcade menu's, else the game scene's.</summary>
    public static RowDetails? Read(string[] f, int group, List<ItemInfo> items, List<WeaponItem> guns, List<BulletItem> ammo, Transform? weaponDesc,
        bool onMenu)
    {
        string id = f[2].Replace("\t", "").Trim();
        string weaponFolder = EnumText.Name(ItemCategory.Weapon);
        switch (group)
        {
            case 2:
            {
                Show(weaponDesc, false);
                var stack = DKJoystick.FindAmmo(ammo, f[2]);
                if (stack is null) return null;
                int count = stack.BulletValue;
                return new RowDetails(count, Word("AMOUNT", onMenu) + ": " + count.ToString(CultureInfo.InvariantCulture), id, id, weaponFolder, "");
            }
            case 1:
            {
                var gun = guns.FirstOrDefault(g => g.WeaponID == f[2]);
                if (gun is null) return null;
                string b = Word("BULLET", onMenu);
                var amountLine = b + ": " + gun.BulletValue.ToString(CultureInfo.InvariantCulture) + "/ MAX " + b + " " +
                                 gun.MaxBullet.ToString(CultureInfo.InvariantCulture);
                SetGauge(weaponDesc, "lblPower", gun.KillingLevel / 100f, false);
                SetGauge(weaponDesc, "lblAmmo", gun.MaxBullet / 100f, false);
                SetGauge(weaponDesc, "lblReload", 1f - gun.ReloadTime / 7f, false);
                SetGauge(weaponDesc, "lblSpeed", 1f - gun.RifleSpeed / 1.25f, false);
                SetGauge(weaponDesc, "lblNoise", gun.SoundRadius / 35f, true);
                Show(weaponDesc, true);
                return new RowDetails(0, amountLine, id, id, weaponFolder, "");
            }
            case 0:
            {
                string unique = f.Length > 4 ? f[4].Trim() : "";
                var item = unique.Length > 0 ? items.FirstOrDefault(i => i.ItemID == id && i.UniqueID == unique) : items.FirstOrDefault(i => i.ItemID == f[2]);
                if (item is null) return null;
                Show(weaponDesc, false);
                var (titleKey, iconName) = DKJoystick.TitleAndIcon(item);
                return new RowDetails(item.Value, Word("AMOUNT", onMenu) + ": " + item.Value.ToString(CultureInfo.InvariantCulture), titleKey, iconName,
                    EnumText.Name(item.Category), ItemDescription(item, onMenu));
            }
            default:
                return new RowDetails(0, "", id, id, weaponFolder, "");
        }
    }

    /// <summary>Fills the details <paramref name="panel"/> of the row of identifier <paramref name="id"/>: title, icon,
    /// amount line and description (a gun's may stay empty; anything else says it has none).</summary>
    public void ShowOn(Transform panel, string id, int group, bool onMenu)
    {
        var title = (DKUtils.Translate(TitleKey.Trim(), onMenu) ?? "").Trim();
        if (title.Length == 0) title = (DKUtils.Translate(id, onMenu) ?? "").Trim();
        var desc = Description;
        if (string.IsNullOrEmpty(desc)) desc = (DKUtils.Translate(id + ".DESC", onMenu) ?? "").Trim();
        if (string.IsNullOrEmpty(desc)) desc = group == 1 ? "" : Word("NODESC", onMenu);
        var icon = panel.Find("imgItem/imgIcon").OrNull()?.GameObject.GetComponent<Image>();
        if (icon != null) icon.Sprite = Resources.Load<Sprite>("UIItems/Image/" + IconFolder + "/" + IconName);
        SetText(panel, "txtItemTitle", title.Length == 0 ? id : title);
        SetText(panel, "txtItemWeight", AmountLine);
        SetText(panel, "txtItemDesc", desc);
        LayGauges(panel, desc);
    }

    // The panels' sizes as their templates made them, before a gun's description grew one.
    private static readonly ConditionalWeakTable<RectTransform, StrongBox<Vector2>> s_panelSizes = new();

    /// <summary>A gun's description stands above its gauges, which fill the description's box: the gauges move down
    /// by the description's lines, and the panel grows by what would then fall below it (a description with no
    /// lines, any other row, puts both back).</summary>
    private static void LayGauges(Transform panel, string desc)
    {
        if (panel is not RectTransform frame || panel.Find("txtItemDesc") is not RectTransform box || box.Find("WeaponDesc") is not RectTransform gauges) return;
        var size = s_panelSizes.GetValue(frame, f => new StrongBox<Vector2>(f.SizeDelta)).Value;
        var text = box.GameObject.GetComponent<Text>();
        float drop = text == null || desc.Length == 0 ? 0f : text.PreferredSize.Y + 6f;
        // Room the template leaves between the box and the panel's lower edge, in the panel's own units.
        var boxRect = box.Rect;
        float boxBottom = box.LocalPosition.Y + boxRect.Y;
        float room = boxBottom - frame.Rect.Y;
        frame.SizeDelta = size + new Vector2(0f, MathF.Max(0f, drop - room));
        gauges.AnchoredPosition = new Vector2(0f, -drop);
    }

    // The description of an item in the screen's language.
    private static string ItemDescription(ItemInfo item, bool onMenu)
    {
        switch (item.TypeOfItem)
        {
            case ItemTipe.Item:
            {
                var parts = (item.CustomIcon ?? "").Split('|');
                var chosen = parts.Length < 2 ? item.CustomIcon ?? ""
                    : string.Equals(parts[1].Trim(), (item.TheCode ?? "").Trim(), StringComparison.OrdinalIgnoreCase) ? parts[1] : parts[0];
                return DKUtils.Translate(chosen.Trim() + ".DESC", onMenu) ?? "";
            }
            case ItemTipe.AccessCard:
            {
                var code = (item.TheCode ?? "").Split('.');
                return code.Length == 2 ? Word("IDCARD", onMenu) + " Level " + code[1] : Word("UNGENERATECARD.DESC", onMenu);
            }
            default:
                return DKUtils.Translate(item.ItemID + ".DESC", onMenu) ?? "";
        }
    }

    // A word of the screen's table; the key itself when the table has no text for it.
    private static string Word(string key, bool onMenu)
    {
        var text = DKUtils.Translate(key, onMenu);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    private static void SetGauge(Transform? weaponDesc, string name, float fill, bool reverse)
    {
        var image = weaponDesc == null ? null : weaponDesc.Find(name + "/ValuesBG/Value").OrNull()?.GameObject.GetComponent<Image>();
        if (image == null) return;
        image.FillAmount = fill;
        image.Color = DKJoystick.SetColorValue(fill, reverse);
    }

    private static void Show(Transform? t, bool on)
    {
        if (t != null) t.GameObject.SetActive(on);
    }

    private static void SetText(Transform panel, string name, string value)
    {
        var t = panel.Find(name);
        if (t == null) return;
        var text = t.GameObject.GetComponent<Text>();
        if (text == null) text = t.GameObject.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = value;
    }
}
