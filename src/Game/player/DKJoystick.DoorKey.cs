using Dravik.GameKey;
using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Controller;

// The door key button: shown over the door in reach, labelled with the door's name plate and what a press
// does (open, close, or use a key, card or code).
public partial class DKJoystick
{
    [NonSerialized] private bool _keyUseKey, _keyIsOpen;

    /// <summary>Shows the door key button for <paramref name="TheDoorObject"/> or hides it.
    /// <paramref name="isOpen"/>: the press opens (else closes); <paramref name="useKey"/>: the door needs a
    /// key, an item or a code.</summary>
    public void ShowOpenKey(DoorType doortype, bool isShow, bool useKey, bool isOpen, Transform? TheDoorObject)
    {
        var door = TheDoorObject == null ? null : TheDoorObject!.GameObject.GetComponent<GameKeyManager>();
        if (!isShow)
        {
            if (doortype is DoorType.NumberPanel or DoorType.Windows or DoorType.CPUCodeScreen) CloseDoorPanels();
            CurrentDoor = null;
            CurrentGameKey = null;
            if (cmdKey != null) cmdKey!.GameObject.SetActive(false);
            return;
        }
        CurrentDoor = TheDoorObject;
        CurrentGameKey = door;
        _keyUseKey = useKey;
        _keyIsOpen = isOpen;
        if (cmdKey == null) return;
        cmdKey!.OnClick.RemoveAllListeners();
        cmdKey.OnClick.AddListener(PressDoorKey);
        var label = cmdKey.Transform.Find("Label");
        var text = label == null ? null : label!.GameObject.GetComponent<Text>();
        if (text != null) text!.Value = DoorKeyLabel(door, doortype, useKey, isOpen);
        // The key-hole and handle pictures are not drawn yet: the label alone says what a press does.
        foreach (var part in new[] { "Icon", "Frame" })
        {
            var node = cmdKey.Transform.Find(part);
            if (node != null) node!.GameObject.SetActive(false);
        }
        cmdKey.GameObject.SetActive(true);
    }

    private static string DoorKeyLabel(GameKeyManager? door, DoorType kind, bool useKey, bool isOpen)
    {
        string action = IsDigital(kind) ? "USEPANEL" : useKey ? "USEKEY" : isOpen ? "OPENDOOR" : "CLOSEDOOR";
        string text = DKUtils.Translate(action, false) ?? action;
        if (door != null && !string.IsNullOrEmpty(door!.NamePlate))
            text = (DKUtils.Translate(door.NamePlate, false) ?? door.NamePlate) + "\n" + text;
        return text;
    }

    private static bool IsDigital(DoorType kind) =>
        kind is DoorType.NumberPanel or DoorType.TurningKey or DoorType.PassLockNumber;

    /// <summary>A press of the door key button: the digital panel of a code door, a key or card from the
    /// bag for a door that needs one, else the door opened or closed by hand.</summary>
    public void PressDoorKey()
    {
        var door = CurrentGameKey;
        if (door == null) return;
        if (IsDigital(door!.doorType))
        {
            OpenDoorPanel(door);
            return;
        }
        if (_keyUseKey && _keyIsOpen)
        {
            var item = KeyFor(door);
            door.TestOpenLock(item == null ? null : item.TheCode, true, item);
            return;
        }
        door.TestOpenLock(null, _keyIsOpen, null);
    }

    // Until the backpack lets the player pick the item, the bag is searched for the key or card that fits
    // the lock; without one the lock is tried with nothing and refuses with its message.
    private ItemInfo? KeyFor(GameKeyManager door)
    {
        if (dkPlayer == null || string.IsNullOrEmpty(door.TheCode)) return null;
        ItemInfo? best = null;
        foreach (var item in dkPlayer!.ItemsOnBag)
        {
            if (string.IsNullOrEmpty(item.TheCode)) continue;
            if (door.doorType != DoorType.PassPrintDoor)
            {
                if (item.TheCode == door.TheCode) return item;
                continue;
            }
            var card = item.TheCode!.Split('.');
            var wanted = door.TheCode!.Split('.');
            if (card.Length < 2 || card.Length != wanted.Length) continue;
            if (!string.Equals(card[0].Trim(), wanted[0].Trim(), StringComparison.OrdinalIgnoreCase)) continue;
            best = item;
            if (DigitalBehaviour.Level(item.TheCode) >= DigitalBehaviour.Level(door.TheCode)) return item;
        }
        return best;
    }

    private void OpenDoorPanel(GameKeyManager door)
    {
        if (MainCanvas == null) return;
        var existing = MainCanvas!.Find(DigitalBehaviour.PanelName(door.doorType));
        if (existing != null) return;
        DigitalBehaviour.Open(door, MainCanvas!);
    }

    private void CloseDoorPanels()
    {
        if (MainCanvas == null) return;
        foreach (var name in new[] { "ComputerScreen", "ButtonNumberPanel" })
        {
            var panel = MainCanvas!.Find(name);
            if (panel == null) continue;
            var digital = panel!.GameObject.GetComponent<DigitalBehaviour>();
            if (digital != null) digital!.InitializePanel(false, CurrentGameKey, false);
            Destroy(panel.GameObject);
        }
    }
}
