using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Controller;

// The weapon button of the display: the weapon in hand with its rounds, the sliding list of carried
// weapons (a tap arms a toggle that fires a quarter of a second later; a second tap within 0.2 s cancels
// it), dimming during a reload and the reload button.
public partial class DKJoystick
{
    private const float RowSpacing = 80f;

    // Rows stand one under another in the list; the list slides sideways to open and close.
    private const float RowHeight = 70f;

    /// <summary>The picture of a weapon type, "UIItems/Image/Weapon/" + its member name.</summary>
    public static Sprite? WeaponPicture(WeaponTipe type) => Resources.Load<Sprite>("UIItems/Image/Weapon/" + type);

    private static string Count(int values, int max) =>
        values.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);

    private List<WeaponItem> Bag => dkPlayer != null ? dkPlayer.WeaponOnBag : gMgr != null && gMgr.DkControl != null ? gMgr.DkControl.WeaponOnBag : new List<WeaponItem>();

    private WeaponBehavior? Weapon
    {
        get
        {
            if (DKWeapon == null && dkPlayer != null) DKWeapon = dkPlayer.GetComponent<WeaponBehavior>();
            return DKWeapon;
        }
    }

    private void ToggleWeaponList() => OpenCloseWeaponSelect(true, !isOpenWeapon);

    /// <summary>With <paramref name="useClick"/> the click rule; otherwise (false, false) closes the list and
    /// (false, true) opens it, each a quarter of a second later.</summary>
    public void OpenCloseWeaponSelect(bool useClick, bool isOpen)
    {
        if (useClick)
        {
            if (ClickStamp > 0f && Time.Now - ClickStamp <= 0.2f)
            {
                ClickStamp = 0f;
                ClikOpenWeapon = false;
                isOpenWeapon = false;
            }
            else
            {
                ClikOpenWeapon = true;
                ClickStamp = Time.Now;
            }
            return;
        }
        isOpenWeapon = !isOpen;
        ClikOpenWeapon = !isOpen;
        ClickStamp = isOpen ? 0f : Time.Now;
    }

    /// <summary>The list's timing each frame: the armed toggle after 0.25 s, then the slide.</summary>
    public void WeaponListStep()
    {
        if (ClikOpenWeapon && ClickStamp > 0f && Time.Now - ClickStamp > 0.25f)
        {
            ClickStamp = 0f;
            isDoneScrollWeapon = false;
            ClikOpenWeapon = false;
            isOpenWeapon = !isOpenWeapon;
            if (WeaponItemPanel != null) WeaponItemPanel.GameObject.SetActive(true);
        }
        if (isDoneScrollWeapon || WeaponScrollPanel == null) return;
        if (isOpenWeapon) LerpToTargetPosition(0f, true);
        else LerpToTargetPosition(RowSpacing * WeaponScrollPanel.ChildCount - RowSpacing, false);
    }

    /// <summary>One step of the list's slide toward <paramref name="pos"/>.</summary>
    public void LerpToTargetPosition(float pos, bool openClose)
    {
        if (WeaponScrollPanel == null) return;
        var content = WeaponScrollPanel!;
        float x = content.AnchoredPosition.X;
        float r = openClose ? 5f : 25f;
        x += (pos - x) * MathF.Min(1f, r * Time.Delta);
        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
        if (openClose) isDoneScrollWeapon = MathF.Floor(x) <= 0f;
        else if (pos - 40f <= MathF.Floor(x))
        {
            isDoneScrollWeapon = true;
            if (WeaponItemPanel != null) WeaponItemPanel.GameObject.SetActive(false);
        }
        else isDoneScrollWeapon = false;
    }

    /// <summary>Rebuilds the list from the bag and dresses the weapon button for the weapon in hand.</summary>
    public void InitializeWeapon(WeaponTipe onHand)
    {
        if (WeaponScrollPanel != null)
            foreach (var row in WeaponScrollPanel.Children.ToList())
            {
                row.SetParent(null, false);
                Destroy(row.GameObject);
            }
        foreach (var w in Bag) AddWeaponUI(w.TypeOfWeapon, w.BulletValue, w.MaxBullet);
        var tipe = Weapon != null ? Weapon.weaponTipe : WeaponTipe.None;
        var held = Bag.FirstOrDefault(w => w.TypeOfWeapon == tipe);
        ChangeImage(tipe, held is null ? 0 : held.MaxBullet);
    }

    public void AddWeaponItem(WeaponTipe sTypeWeapon, int Values, int Max) => AddWeaponUI(sTypeWeapon, Values, Max);

    /// <summary>Appends one row to the list.</summary>
    public void AddWeaponUI(WeaponTipe sTypeWeapon, int Values, int Max)
    {
        if (WeaponScrollPanel == null) return;
        var row = LoadGameObject("UIItems/Prefab/WeaponItem", BagItemList, Vector3.Zero, Vector3.Zero, false, null);
        if (row == null) return;
        row.Transform.SetParent(WeaponScrollPanel, false);
        int index = WeaponScrollPanel.ChildCount - 1;
        row.Name = "WeaponItem" + index.ToString(CultureInfo.InvariantCulture);
        if (row.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(2f, -2f - RowHeight * index);
        var button = row.GetComponentInChildren<Button>(true);
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        var count = button.Transform.Find("imgCount");
        if (count != null)
        {
            count.GameObject.SetActive(sTypeWeapon != WeaponTipe.None);
            var text = count.GameObject.GetComponentInChildren<Text>(true);
            if (text != null) text.Value = Count(Values, Max);
        }
        button.OnClick.AddListener(() => SelectWeapon(index, sTypeWeapon, Max));
        var bg = button.Transform.Find("BGImg");
        var image = bg == null ? null : bg.GameObject.GetComponentInChildren<Image>(true);
        if (image != null) image.Sprite = WeaponPicture(sTypeWeapon);
    }

    /// <summary>Shows the weapon button only when the bag holds more than bare hands.</summary>
    public void InitializeWeaponButton()
    {
        if (cmdWeapon != null) cmdWeapon.GameObject.SetActive(Bag.Count > 1);
    }

    /// <summary>A row's click: the weapon becomes the one in hand.</summary>
    public void SelectWeapon(int _itemIndex, WeaponTipe sTypeWeapon, int Max)
    {
        if (WeaponScrollPanel == null || WeaponScrollPanel.ChildCount == 0) return;
        ChangeImage(sTypeWeapon, Max);
        SelectEffect(_itemIndex, sTypeWeapon);
        OpenCloseWeaponSelect(true, false);
        if (Weapon != null) Weapon.UsingWeapon();
        var voice = dkPlayer != null ? dkPlayer.GetComponent<AudioSource>() : null;
        DKUtils.PlayClipsound(DKUtils.FindAudio("UI", "SelectWeapon"), voice, ContinueSound: false, Looping: false, isListing: false);
    }

    /// <summary>Highlights the row at <paramref name="_itemIndex"/> (alpha 0.75) against the others (0.25).</summary>
    public void SelectEffect(int _itemIndex, WeaponTipe sTypeWeapon)
    {
        if (WeaponScrollPanel == null) return;
        int i = 0;
        foreach (var row in WeaponScrollPanel.Children)
        {
            var button = row.GameObject.GetComponentInChildren<Button>(true);
            var image = button == null ? null : button.GameObject.GetComponent<Image>();
            if (image != null)
            {
                var c = image.Color;
                image.Color = new Color(c.R, c.G, c.B, i == _itemIndex ? 0.75f : 0.25f);
            }
            i++;
        }
    }

    private Text? ButtonCount()
    {
        var t = cmdWeapon == null ? null : cmdWeapon.Transform.Find("BGImage/imgCount");
        return t == null ? null : t.GameObject.GetComponentInChildren<Text>(true);
    }

    /// <summary>Makes <paramref name="sTypeWeapon"/> the weapon in hand and dresses the weapon button.</summary>
    public void ChangeImage(WeaponTipe sTypeWeapon, int MaxBullet)
    {
        if (Weapon != null) Weapon.weaponTipe = sTypeWeapon;
        bool real = sTypeWeapon != WeaponTipe.None;
        if (cmdSnap != null) cmdSnap.Interactable = real;
        if (cmdAim != null) cmdAim.Interactable = real;
        if (cmdReload != null) cmdReload.GameObject.SetActive(real);
        if (cmdWeapon == null) return;
        var entry = Bag.FirstOrDefault(w => w.TypeOfWeapon == sTypeWeapon);
        var count = cmdWeapon.Transform.Find("BGImage/imgCount");
        var text = ButtonCount();
        var picture = sTypeWeapon;
        if (entry is null)
        {
            if (text != null) text.Value = "0";
            if (count != null) count.GameObject.SetActive(false);
            picture = WeaponTipe.None;
        }
        else if (real)
        {
            if (text != null) text.Value = Count(entry.BulletValue, entry.MaxBullet);
            if (count != null) count.GameObject.SetActive(true);
        }
        else if (count != null) count.GameObject.SetActive(false);
        var bg = cmdWeapon.Transform.Find("BGImage");
        var image = bg == null ? null : bg.GameObject.GetComponent<Image>();
        if (image != null)
        {
            var sprite = WeaponPicture(picture);
            if (sprite != null) image.Sprite = sprite;
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, 1f);
        }
        _handsShown = !real;
        _weaponShown = sTypeWeapon;
        WriteWeaponLabel();
    }

    /// <summary>The weapon button's label: the bare-hands word, or the name of the gun in hand.</summary>
    private void WriteWeaponLabel()
    {
        if (cmdWeapon == null) return;
        var label = cmdWeapon.Transform.Find("Label");
        var labelText = label == null ? null : label.GameObject.GetComponent<Text>();
        if (labelText != null) labelText.Value = _handsShown ? Tr(HandsKey) : WeaponName(_weaponShown);
    }

    /// <summary>The name of a gun as the player reads it, the one the shop and the backpack give it (the language
    /// table's entry of its identifier); the type's own name where the table has none.</summary>
    public static string WeaponName(WeaponTipe type)
    {
        var text = DKUtils.Translate(type.ToString().ToUpperInvariant(), false);
        return string.IsNullOrEmpty(text) ? type.ToString() : text;
    }

    private void UpdateWeaponCount(WeaponTipe sTypeWeapon, int MaxBullet)
    {
        var bag = Bag;
        int at = bag.FindIndex(w => w.TypeOfWeapon == sTypeWeapon);
        if (at < 0) return;
        var entry = bag[at];
        var value = Count(entry.BulletValue, entry.MaxBullet);
        var text = ButtonCount();
        if (text != null) text.Value = value;
        if (WeaponScrollPanel == null || at >= WeaponScrollPanel.ChildCount) return;
        var row = WeaponScrollPanel.GetChild(at).GameObject.GetComponentInChildren<Button>(true);
        var rowCount = row == null ? null : row.Transform.Find("imgCount/txtCount");
        var rowText = rowCount == null ? null : rowCount.GameObject.GetComponent<Text>();
        if (rowText != null) rowText.Value = value;
    }

    /// <summary>Dims the weapon button during a reload and restores it afterwards.</summary>
    public void EnableDisableWeaponSelected(bool isEnable)
    {
        if (cmdWeapon == null) return;
        cmdWeapon.Interactable = isEnable;
        var own = cmdWeapon.GameObject.GetComponent<Image>();
        if (own != null) own.Color = isEnable ? new Color(1f, 1f, 1f, 0.375f) : new Color(0.31f, 0.31f, 0.31f, 0.375f);
        var bg = cmdWeapon.Transform.Find("BGImage");
        var image = bg == null ? null : bg.GameObject.GetComponent<Image>();
        if (image != null) image.Color = isEnable ? new Color(1f, 1f, 1f, 1f) : new Color(0.47f, 0.47f, 0.47f, 0.47f);
        var text = ButtonCount();
        if (text != null) text.Color = isEnable ? new Color(1f, 1f, 1f, 1f) : new Color(1f, 1f, 1f, 0.36f);
    }
}
