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

    /// <summary>With <paramref name="isShow"/> false closes the backpack and storage screens and sets the time scale to 1.</summary>
    public void OpenDialog(bool isShow, ItemCategory cate, bool isDirectKey, bool isOpen, bool isdigital, bool ForceHiden)
    {
        if (isShow) return;
        var left = MainCanvas == null ? null : MainCanvas!.Find("LeftButton");
        if (left != null)
        {
            var anim = left!.GameObject.GetComponent<Animator>();
            if (anim != null) anim!.Enabled = false;
            var notif = left.Find("NotifImage");
            if (notif != null) notif!.GameObject.SetActive(false);
        }
        var root = MainCanvas == null ? null : MainCanvas!.Parent;
        if (root != null)
        {
            foreach (var path in new[] { "Dialog/cmdKey", "Dialog/Backpack", "Dialog/MyItemDialog" })
            {
                var t = root!.Find(path);
                if (t != null) t!.GameObject.SetActive(false);
            }
        }
        Time.Scale = 1f;
    }

    /// <summary>Opens the storage box screen for a box, or with <paramref name="isOpen"/> false closes it.</summary>
    public void OpenItemDialog(Transform? BoxObject, bool isOpen)
    {
        CurrentStorageBox = isOpen ? BoxObject : null;
        if (StorageDialog != null) StorageDialog!.GameObject.SetActive(isOpen);
        EnableMainCanvas(!isOpen);
    }

    /// <summary>Screen commands: 4 opens and 5 closes the big map; the tabs come with the inventory screens.</summary>
    public void SelectedTabDialogItem(int Sel)
    {
        if (MainCanvas == null) return;
        var big = MainCanvas!.Find("BigMap");
        if (big == null) return;
        if (Sel == 4) big!.GameObject.SetActive(true);
        else if (Sel == 5) big!.GameObject.SetActive(false);
    }

    /// <summary>Uses the selected backpack row (comes with the inventory screens).</summary>
    public void UseMyItem()
    {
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

    /// <summary>With <paramref name="isShow"/> false hides the save, storage or store point button.</summary>
    public void ShowButtonDialog(Transform? point, bool isShow, string? type)
    {
        if (isShow)
        {
            // The save point's button saves there; the storage and store points' buttons come with their screens.
            if (type != "SAVE_POINT" || cmdPoint == null || gMgr == null) return;
            ButtonPoint = point;
            var button = cmdPoint!;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => gMgr!.SaveGame(button, isSaveToData: true, isEnding: false));
            button.GameObject.SetActive(true);
            return;
        }
        ButtonPoint = null;
        if (cmdPoint != null) cmdPoint!.GameObject.SetActive(false);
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
