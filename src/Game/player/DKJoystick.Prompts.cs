using Dravik.GameKey;
using Engine.UI;

namespace Dravik.Controller;

// The buttons that stand over objects of the world and follow them on the screen each frame: the point
// button over a save, storage or store point, the grab icon, the door key button, a door's number panel
// and the give menu. The door key and point buttons are withdrawn once the player walks away.
public partial class DKJoystick
{
    /// <summary>Metres (ignoring height) beyond which the door key button is withdrawn.</summary>
    public const float DoorPromptReach = 2.0f;

    /// <summary>Metres (ignoring height) beyond which the point button is withdrawn.</summary>
    public const float PointPromptReach = 1.25f;

    // The point whose button was withdrawn by distance alone (not by a screen or a refusal): it may come back.
    [NonSerialized] private Transform? _withdrawnPoint;

    /// <summary>Shows the point button for a save, storage or store point (by the point's name), or hides it.</summary>
    public void ShowButtonDialog(string? buttonType, bool isOpen, Transform? point)
    {
        if (gMgr != null && gMgr.CONVERSATIONACTIVE) return;
        if (cmdPoint == null) return;
        var button = cmdPoint!;
        _withdrawnPoint = null;
        button.OnClick.RemoveAllListeners();
        ButtonPoint = point == null ? null : point.Find("KeyPoint");
        if (isOpen)
        {
            string? icon = null;
            switch ((buttonType ?? "").ToUpperInvariant())
            {
                case "SAVE_POINT":
                    button.OnClick.AddListener(() =>
                    {
                        if (gMgr != null) gMgr.SaveGame(button, isSaveToData: true, isEnding: false);
                    });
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
            var img = iconNode == null ? null : iconNode.GameObject.GetComponent<Image>();
            if (img != null && icon is not null) img.Sprite = Resources.Load<Sprite>("UIItems/Image/Icon/" + icon);
            if (ButtonPoint != null) PlaceAt(button.Transform, ButtonPoint.Position);
        }
        button.GameObject.SetActive(isOpen);
    }

    // Player to anchor on the ground plane: standing under or over the anchor counts as distance 0.
    private float FlatDistance(Transform anchor)
    {
        if (dkPlayer == null) return 0f;
        var p = dkPlayer.Transform.Position;
        var a = anchor.Position;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(a.X, a.Z));
    }

    // One step of the per-frame routine; a step whose anchor has gone ends with its own recovery.
    private void PlacePrompts()
    {
        try
        {
            if (ButtonPoint != null)
            {
                if (cmdPoint != null) PlaceAt(cmdPoint.Transform, ButtonPoint.Position);
                if (FlatDistance(ButtonPoint!) > PointPromptReach)
                {
                    // Withdrawn, but the point is remembered: a volume's far corner lies beyond the reach, and a
                    // player who walked in there and steps closer gets the button back without walking out first.
                    if (cmdPoint != null && cmdPoint.GameObject.ActiveSelf) _withdrawnPoint = ButtonPoint;
                    if (cmdPoint != null) cmdPoint.GameObject.SetActive(false);
                    ButtonPoint = null;
                }
            }
            else if (_withdrawnPoint != null)
            {
                float away = FlatDistance(_withdrawnPoint!);
                if (away <= PointPromptReach)
                {
                    ButtonPoint = _withdrawnPoint;
                    _withdrawnPoint = null;
                    if (cmdPoint != null)
                    {
                        PlaceAt(cmdPoint.Transform, ButtonPoint.Position);
                        cmdPoint.GameObject.SetActive(true);
                    }
                }
                else if (away > 2f * PointPromptReach) _withdrawnPoint = null;
            }
        }
        catch (InvalidOperationException)
        {
            ButtonPoint = null;
            _withdrawnPoint = null;
            if (cmdPoint != null) cmdPoint.GameObject.SetActive(false);
        }

        if (CurrentGrabItem != null && ItemGrab != null) PlaceAt(ItemGrab!, CurrentGrabItem.Position);

        if (CurrentDoor != null && CurrentGameKey != null) DoorKeyStep();
        else if (CurrentDoor != null && cmdKey != null) PlaceAt(cmdKey.Transform, CurrentDoor.Position);

        if (CurrentGameKey != null && MainCanvas != null)
        {
            var keyPoint = CurrentGameKey.Transform.Find("KeyPoint");
            var panel = MainCanvas.Find("ButtonNumberPanel");
            if (keyPoint != null && panel != null) PlaceAt(panel!, keyPoint.Position);
        }

        if (CurGiveNPC != null && GiveMenu != null && GiveMenu.GameObject.ActiveSelf) PlaceAt(GiveMenu!, CurGiveNPC.Position);
        KeepPromptsApart();
    }

    private void DoorKeyStep()
    {
        var door = CurrentDoor!;
        var key = CurrentGameKey!;
        var keyPoint = door.Find("KeyPoint");
        if (keyPoint == null)
        {
            if (cmdKey != null) cmdKey.GameObject.SetActive(false);
            return;
        }
        if (FlatDistance(door) > DoorPromptReach)
        {
            if (dkPlayer != null)
            {
                dkPlayer.ShowOpenGameKey(key.doorType, isShow: false, IsOpenDoor: false, key);
                dkPlayer.ShowOpenGameKey(DoorType.WoodDoor, isShow: false, IsOpenDoor: false, null);
            }
            CurrentDoor = null;
            CurrentGameKey = null;
            if (cmdKey != null) cmdKey.GameObject.SetActive(false);
            return;
        }
        if (cmdKey == null) return;
        // The keypad and the code screen sit over the key point too: while one is open the key button
        // would lie on its keys and take their presses, so it waits until the panel is closed.
        bool panelOpen = MainCanvas != null && (MainCanvas.Find("ButtonNumberPanel") != null || MainCanvas.Find("ComputerScreen") != null);
        if (panelOpen)
        {
            if (cmdKey.GameObject.ActiveSelf)
            {
                cmdKey.GameObject.SetActive(false);
                _keyHiddenByPanel = true;
            }
            return;
        }
        if (_keyHiddenByPanel)
        {
            _keyHiddenByPanel = false;
            cmdKey.GameObject.SetActive(true);
        }
        if (cmdKey.GameObject.ActiveSelf) RedressDoorKeyAtRest(key, door);
        PlaceAt(cmdKey.Transform, keyPoint.Position);
    }

    [NonSerialized] private bool _keyHiddenByPanel;

    /// <summary>A lesson that came up by itself hides the door and point buttons when it opens, and the keys walk on
    /// under it: when the player has walked up to a door or a point all the same, the lesson goes, so that what the
    /// keys and the pointer press is the button over the world and not the lesson's focused "Close".</summary>
    private void CloseStandingLesson()
    {
        if (MainCanvas == null) return;
        var lesson = MainCanvas.GetComponentInChildren<TutorialBehaviour>();
        if (lesson != null) lesson.ExitTutor();
    }
}
