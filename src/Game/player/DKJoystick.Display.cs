using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Controller;

// The display operations the game flow, the weapon and the player call. The inventory screens behind
// them come with the inventory; until then they open and close what exists.
public partial class DKJoystick
{
    /// <summary>The reload button: the weapon in hand reloads.</summary>
    public void ReloadWeapon()
    {
        if (dkPlayer != null && dkPlayer.onHoldTools)
        {
            if (gMgr != null) gMgr.ShowTextDialog("THROWINHAND", isShow: true, "UI/Reject", 1.5f, isTransleting: true, isImportant: false);
            return;
        }
        ClickStamp = Time.Now;
        ClikOpenWeapon = true;
        isOpenWeapon = true;
        if (DKWeapon != null) DKWeapon.ReloadWeapon();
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
        if (gMgr == null || gMgr.isArcade) return;
        var owner = gMgr.DkControl != null ? gMgr.DkControl : dkPlayer;
        if (owner == null) return;
        int unread = owner.FilesOnBag.Count(f => (int)MathF.Floor(f.FloatTime) == 0);
        Transform? badge = null;
        if (MainCanvas != null)
        {
            badge = MainCanvas.Find("LeftButton/BagNotif");
            if (badge == null) badge = MainCanvas.Find("BagNotif");
        }
        if (badge == null) return;
        badge.GameObject.SetActive(unread > 0);
        var label = badge.GameObject.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = unread.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
