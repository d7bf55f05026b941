using Dravik.Manager;
using Engine;
using Engine.UI;

namespace Dravik.Controller;

/// <summary>
/// The movement stick on "MainCanvas"/"LEFT_JOYSTICK" and the controller of the play display: weapon
/// list, pick-up prompt, backpack screens and the badges of new files. Its stick handling comes with
/// the player's controls; the display operations the game flow calls are here.
/// </summary>
public class DKJoystick : Behaviour
{
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public DKPlayerControl? PlayerControl;
    [NonSerialized] public Transform? DisplayRoot;
    [NonSerialized] public Transform? MainCanvas;

    /// <summary>Finds the display parts and the game manager. Called with (true, none) when a game scene starts.</summary>
    public void InitializeControl(bool isInit, DKPlayerControl? playerControl)
    {
        PlayerControl = playerControl;
        MainCanvas = Transform.Parent;
        DisplayRoot = MainCanvas.OrNull()?.Parent;
        gMgr = GameObject.Find("GAMEMANAGER").OrNull()?.GetComponent<GameManager>();
    }

    /// <summary>With (false, false) closes the weapon selector list.</summary>
    public void OpenCloseWeaponSelect(bool useClick, bool isOpen)
    {
        MainCanvas.OrNull()?.Find("WeaponSelect").OrNull()?.GameObject.SetActive(isOpen);
    }

    /// <summary>With <paramref name="isShow"/> false hides the pick-up prompt.</summary>
    public void ShowGrabItemInfo(bool isShow, Transform? ItemObject, ItemInfo? itemInfo, WeaponItem? nGun, bool isOnDialog)
    {
        if (!isShow) MainCanvas.OrNull()?.Find("GrabItemInfo").OrNull()?.GameObject.SetActive(false);
    }

    /// <summary>With <paramref name="isShow"/> false closes the backpack and storage screens and sets the time scale to 1.</summary>
    public void OpenDialog(bool isShow, ItemCategory cate, bool isDirectKey, bool isOpen, bool isdigital, bool ForceHiden)
    {
        if (isShow) return;
        var left = MainCanvas.OrNull()?.Find("LeftButton");
        var anim = left.OrNull()?.GameObject.GetComponent<Animator>();
        if (anim != null) anim.Enabled = false;
        left.OrNull()?.Find("NotifImage").OrNull()?.GameObject.SetActive(false);
        DisplayRoot.OrNull()?.Find("Dialog/cmdKey").OrNull()?.GameObject.SetActive(false);
        DisplayRoot.OrNull()?.Find("Dialog/Backpack").OrNull()?.GameObject.SetActive(false);
        Time.Scale = 1f;
    }

    /// <summary>With (true, None, 0) refreshes the badges of the player's files in story scenes: "BagNotif"
    /// counts the entries still unread (hidden at 0).</summary>
    public void UpdateCount(bool isUpdateBag, WeaponTipe sTypeWeapon, int MaxBullet)
    {
        if (!isUpdateBag || gMgr == null || gMgr.isArcade) return;
        var files = gMgr.DkControl.OrNull()?.FilesOnBag ?? PlayerControl.OrNull()?.FilesOnBag;
        if (files is null) return;
        int unread = files.Count(f => (int)MathF.Floor(f.FloatTime) == 0);
        var badge = MainCanvas.OrNull()?.Find("LeftButton/BagNotif").OrNull() ?? MainCanvas.OrNull()?.Find("BagNotif");
        if (badge == null) return;
        badge.GameObject.SetActive(unread > 0);
        var label = badge.GameObject.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = unread.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows or hides the room labels of the current floor's page of the door map.</summary>
    public void MapLabelActive(bool isActive)
    {
        if (gMgr == null || gMgr!.DoorsMapParent == null) return;
        var floors = gMgr.GameFloors;
        if (gMgr.CurrentFloorIndex < 0 || gMgr.CurrentFloorIndex >= floors.Count) return;
        var floor = floors[gMgr.CurrentFloorIndex].SceneFloor;
        if (floor == null) return;
        var page = gMgr.DoorsMapParent.Transform.Find(floor!.Name + "_MAP");
        if (page == null) return;
        foreach (var mark in page!.Children)
            if (mark.Name == "LABEL") mark.GameObject.SetActive(isActive);
    }
}
