using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Controller;

// The display operations the game flow, the weapon and the player call. The inventory screens behind
// them come with the inventory; until then they open and close what exists.
public partial class DKJoystick
{
    /// <summary>With <paramref name="isShow"/> false hides the pick-up prompt.</summary>
    public void ShowGrabItemInfo(bool isShow, Transform? ItemObject, ItemInfo? itemInfo, WeaponItem? nGun, bool isOnDialog)
    {
        if (isShow || MainCanvas == null) return;
        var info = MainCanvas!.Find("GrabItemInfo");
        if (info != null) info!.GameObject.SetActive(false);
    }

    /// <summary>The reload button: the weapon in hand reloads.</summary>
    public void ReloadWeapon()
    {
        if (dkPlayer != null && dkPlayer!.onHoldTools)
        {
            if (gMgr != null) gMgr!.ShowTextDialog("THROWINHAND", isShow: true, "UI/Reject", 1.5f, isTransleting: true, isImportant: false);
            return;
        }
        ClickStamp = Time.Now;
        ClikOpenWeapon = true;
        isOpenWeapon = true;
        if (DKWeapon != null) DKWeapon!.ReloadWeapon();
    }

    /// <summary>Shows the save, storage or store point button for <paramref name="point"/> (bound to what the
    /// point offers), or with <paramref name="isShow"/> false hides it.</summary>
    public void ShowButtonDialog(Transform? point, bool isShow, string? type)
    {
        if (gMgr != null && gMgr!.CONVERSATIONACTIVE) return;
        if (cmdPoint == null)
        {
            if (!isShow) ButtonPoint = null;
            return;
        }
        var button = cmdPoint!;
        button.OnClick.RemoveAllListeners();
        ButtonPoint = point == null ? null : point!.Find("KeyPoint");
        if (isShow)
        {
            string icon = "";
            switch ((type ?? "").ToUpperInvariant())
            {
                case "SAVE_POINT":
                    if (gMgr != null) button.OnClick.AddListener(() => gMgr!.SaveGame(button.Transform, true, false));
                    icon = "SAVEPOINT";
                    break;
                case "STORAGE_POINT":
                    button.OnClick.AddListener(() => OpenItemDialog(point, true));
                    icon = "STORAGEPOINT";
                    break;
                case "STORE_POINT":
                    button.OnClick.AddListener(() => OpenStore(true, point, false));
                    icon = "STOREPOINT";
                    break;
            }
            var iconNode = button.Transform.Find("Icon");
            var image = iconNode == null ? null : iconNode!.GameObject.GetComponent<Image>();
            if (image != null && icon.Length > 0) image!.Sprite = Resources.Load<Sprite>("UIItems/Image/Icon/" + icon);
        }
        else
        {
            ButtonPoint = null;
        }
        button.GameObject.SetActive(isShow);
    }

    /// <summary>With (true, None, 0) refreshes the badges of the player's files in story scenes: "BagNotif"
    /// counts the entries still unread (hidden at 0).</summary>
    public void UpdateCount(bool isUpdateBag, WeaponTipe sTypeWeapon, int MaxBullet)
    {
        if (!isUpdateBag)
        {
            UpdateWeaponCount(sTypeWeapon, MaxBullet);
            return;
        }
        if (gMgr == null || gMgr!.isArcade) return;
        var owner = gMgr.DkControl != null ? gMgr.DkControl : dkPlayer;
        if (owner == null) return;
        int unread = owner!.FilesOnBag.Count(f => (int)MathF.Floor(f.FloatTime) == 0);
        Transform? badge = null;
        if (MainCanvas != null)
        {
            badge = MainCanvas!.Find("LeftButton/BagNotif");
            if (badge == null) badge = MainCanvas.Find("BagNotif");
        }
        if (badge == null) return;
        badge!.GameObject.SetActive(unread > 0);
        var label = badge.GameObject.GetComponentInChildren<Text>(true);
        if (label != null) label!.Value = unread.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
