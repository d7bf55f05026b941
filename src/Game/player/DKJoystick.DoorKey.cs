using Dravik.GameKey;
using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Controller;

// The door key button: shown over the door in reach, labelled with the door's name plate and what a press
// does (open, close, or use a key, card or code).
public partial class DKJoystick
{
    [NonSerialized] private bool _keyUseKey, _keyIsOpen, _doorPictureShown;

    /// <summary>Shows the door key button for <paramref name="TheDoorObject"/> or hides it.
    /// <paramref name="isOpen"/>: the press opens (else closes); <paramref name="useKey"/>: the door needs a
    /// key, an item or a code.</summary>
    public void ShowOpenKey(DoorType doortype, bool isShow, bool useKey, bool isOpen, Transform? TheDoorObject)
    {
        if (!isShow)
        {
            // The door stays current: walking away or another door clears it.
            if (doortype is DoorType.NumberPanel or DoorType.Windows or DoorType.CPUCodeScreen) CloseDoorPanels();
            if (cmdKey != null) cmdKey.GameObject.SetActive(false);
            _keyHiddenByPanel = false;
            return;
        }
        if (gMgr != null && gMgr.CONVERSATIONACTIVE) return;
        CloseStandingLesson();
        // The sign of a closed lock that was current comes back when the button moves on.
        if (CurrentGameKey != null && !CurrentGameKey.isOpen)
        {
            var sign = CurrentGameKey.Transform.Find("ITEM_POINT");
            if (sign != null) sign.GameObject.SetActive(true);
        }
        var door = TheDoorObject == null ? null : TheDoorObject.GameObject.GetComponent<GameKeyManager>();
        CurrentDoor = TheDoorObject;
        CurrentGameKey = door;
        _keyUseKey = useKey;
        _keyIsOpen = isOpen;
        if (cmdKey == null) return;
        cmdKey.OnClick.RemoveAllListeners();
        cmdKey.OnClick.AddListener(PressDoorKey);
        var label = cmdKey.Transform.Find("Label");
        var text = label == null ? null : label.GameObject.GetComponent<Text>();
        if (text != null) text.Value = DoorKeyLabel(door, doortype, useKey, isOpen);
        DressDoorKey(door, TheDoorObject, isOpen);
        var keyPoint = TheDoorObject == null ? null : TheDoorObject.Find("KeyPoint");
        if (keyPoint != null) PlaceAt(cmdKey.Transform, keyPoint.Position);
        cmdKey.GameObject.SetActive(true);
    }

    /// <summary>A door that tells open from shut by its leaves is offered its button when tested, before the leaves
    /// move: once they rest, the button says what a press does now (close an open door, open a shut one).</summary>
    private void RedressDoorKeyAtRest(GameKeyManager door, Transform doorObject)
    {
        if (_keyUseKey || !DoorKeyStale(door)) return;
        if (!door.isUseClose || (door.doorType == DoorType.PassPrintDoor && door.PassAuto)) return;
        _keyIsOpen = !door.isOpen;
        var label = cmdKey!.Transform.Find("Label");
        var text = label == null ? null : label.GameObject.GetComponent<Text>();
        if (text != null) text.Value = DoorKeyLabel(door, door.doorType, _keyUseKey, _keyIsOpen);
        DressDoorKey(door, doorObject, _keyIsOpen);
    }

    /// <summary>Whether the button was dressed before the door's leaves moved: the door rests as it was ordered,
    /// and the button still offers what it now is (open over an open door, close over a shut one).</summary>
    private bool DoorKeyStale(GameKeyManager door) => door.isOpen == door.OpenOrder && _keyIsOpen == door.isOpen;

    /// <summary>The picture names of the door key button: the icon, and the key-hole when the lock has a
    /// custom picture ("A_B.C" gives the hole "Custom/KeyHole/A_B_C"). No icon without a door.</summary>
    public static (string? Icon, string? Hole) DoorKeyPictures(GameKeyManager? door, bool isOpen)
    {
        if (door == null) return (null, null);
        var d = door!;
        var kind = EnumText.Name(d.doorType);
        if (d.Locked && !string.IsNullOrWhiteSpace(d.CustomImage))
        {
            var t = d.CustomImage.Trim().Split('.');
            var f = t[0].Trim();
            var icon = "Custom/KeyHandle/" + f;
            if (t.Length == 1) return (icon, "Custom/KeyHole/" + f);
            // A name without "_" before its dot has no second part to join; it keeps its whole first part.
            var ab = f.Split('_');
            var head = ab.Length >= 2 ? ab[0] + "_" + ab[1] : f;
            return (icon, "Custom/KeyHole/" + head + "_" + t[1].Trim());
        }
        if (d.Locked) return (d.doorType is DoorType.Windows or DoorType.CPUCodeScreen ? "Keyboard_Locked" : kind + "_Locked", null);
        var w = isOpen ? "Open" : "Close";
        return d.doorType switch
        {
            DoorType.WoodDoor or DoorType.DoubleDoor or DoorType.Item or DoorType.PassPrintDoor => ("Door_" + w, null),
            DoorType.OnOff => (string.IsNullOrEmpty(d.CustomImage) ? kind + "_" : "Custom/KeyHandle/" + d.CustomImage, null),
            _ => (kind + "_" + w, null),
        };
    }

    // Name plate, icon and key-hole frame. A picture that is not drawn keeps the one the button had; the
    // icon shows only once it has a picture.
    private void DressDoorKey(GameKeyManager? door, Transform? doorObject, bool isOpen)
    {
        var root = cmdKey!.Transform;
        var plate = root.Find("NamePlate");
        Show(plate, false);
        var keyPoint = doorObject == null ? null : doorObject.Find("KeyPoint");
        if (door != null && !string.IsNullOrEmpty(door.NamePlate) && keyPoint != null && keyPoint.ChildCount > 0 && plate != null)
        {
            Show(plate, true);
            var plateText = plate.GameObject.GetComponentInChildren<Text>(true);
            if (plateText != null) plateText.Value = DKUtils.Translate(door.NamePlate, false) ?? "";
        }
        var (icon, hole) = DoorKeyPictures(door, isOpen);
        var iconNode = root.Find("Icon");
        if (iconNode != null)
        {
            // Sized only where the button gives the icon a size of its own (not stretched over the button).
            if (iconNode is RectTransform rt && rt.AnchorMin == rt.AnchorMax) rt.SizeDelta = hole is not null ? new Vector2(46f, 60f) : new Vector2(60f, 60f);
            var img = iconNode.GameObject.GetComponent<Image>();
            var picture = icon is null ? null : Resources.Load<Sprite>("UIItems/Image/Door/" + icon);
            if (img != null && picture is not null)
            {
                img.Sprite = picture;
                _doorPictureShown = true;
            }
            // The template's stand-in picture is never shown; the last door picture is kept until another comes.
            iconNode.GameObject.SetActive(_doorPictureShown);
        }
        var frame = root.Find("Frame");
        if (frame == null) return;
        if (hole is null || !_doorPictureShown)
        {
            frame.GameObject.SetActive(false);
            return;
        }
        var big = frame.Find("BigIcon");
        var bigImg = big == null ? null : big.GameObject.GetComponent<Image>();
        if (bigImg != null)
            bigImg.Sprite = Resources.Load<Sprite>("UIItems/Image/Door/" + hole) ?? (icon is null ? null : Resources.Load<Sprite>("UIItems/Image/Door/" + icon));
        frame.GameObject.SetActive(true);
    }

    private static string DoorKeyLabel(GameKeyManager? door, DoorType kind, bool useKey, bool isOpen)
    {
        string action = IsCodePanel(kind) && useKey && isOpen ? "USEPANEL" : useKey ? "USEKEY" : isOpen ? "OPENDOOR" : "CLOSEDOOR";
        string text = DKUtils.Translate(action, false) ?? action;
        if (door != null && !string.IsNullOrEmpty(door.NamePlate))
            text = (DKUtils.Translate(door.NamePlate, false) ?? door.NamePlate) + "\n" + text;
        return text;
    }

    private static bool IsDigital(DoorType kind) =>
        kind is DoorType.NumberPanel or DoorType.TurningKey or DoorType.PassLockNumber;

    private static bool IsTerminal(DoorType kind) => kind is DoorType.Windows or DoorType.CPUCodeScreen;

    private static bool IsCodePanel(DoorType kind) => IsDigital(kind) || IsTerminal(kind);

    /// <summary>A press of the door key button: the digital panel of a code door, the backpack to choose a key
    /// or card for a door that needs one, else the door opened or closed by hand.</summary>
    public void PressDoorKey()
    {
        var door = CurrentGameKey;
        if (door == null) return;
        // A door that tells open from shut by its leaves is offered its button again when the press is tested,
        // before the leaves have moved; a button left saying "close" over a door since shut opens it.
        bool open = DoorKeyStale(door) ? !door.isOpen : _keyIsOpen;
        // A code door's panel is only for finding its code: once unlocked the door is worked by hand, and a
        // keypad or terminal, which cannot be shut again, only has its open panels closed.
        if (IsCodePanel(door.doorType) && _keyUseKey && open)
        {
            OpenDoorPanel(door);
            return;
        }
        if (!open && door.doorType is DoorType.NumberPanel or DoorType.Windows or DoorType.CPUCodeScreen)
        {
            CloseDoorPanels();
            return;
        }
        if (_keyUseKey && open)
        {
            // The player chooses the key, card or device in the backpack, shown on the category the lock takes;
            // its use button tries it on the lock (a wrong one gets the lock's refusal and the backpack stays).
            OpenDialog(true, KeyCategory(door.doorType), isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
            return;
        }
        door.TestOpenLock(null, open, null);
    }

    /// <summary>The backpack category a lock's key is chosen from: card readers, sockets and item locks take an
    /// item, every other lock a key.</summary>
    public static ItemCategory KeyCategory(DoorType kind) =>
        kind is DoorType.Item or DoorType.USBInjectorCode or DoorType.CardInjectorCode or DoorType.PassPrintDoor ? ItemCategory.Item : ItemCategory.Using;

    private void OpenDoorPanel(GameKeyManager door)
    {
        if (MainCanvas == null) return;
        var existing = MainCanvas.Find(DigitalBehaviour.PanelName(door.doorType));
        if (existing != null) return;
        DigitalBehaviour.Open(door, MainCanvas!);
    }

    private void CloseDoorPanels()
    {
        if (MainCanvas == null) return;
        foreach (var name in new[] { "ComputerScreen", "ButtonNumberPanel" })
        {
            var panel = MainCanvas.Find(name);
            if (panel == null) continue;
            var digital = panel.GameObject.GetComponent<DigitalBehaviour>();
            if (digital != null) digital.InitializePanel(false, CurrentGameKey, false);
            Destroy(panel.GameObject);
        }
    }
}
