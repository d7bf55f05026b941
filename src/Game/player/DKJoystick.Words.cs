using Engine.UI;

namespace Dravik.Controller;

// The display's fixed button words. The template carries the English ones on generic "Label" nodes, so
// each is named here with its language key; labels the game writes itself (the door key, the weapon,
// the counts) are dressed where they change.
public partial class DKJoystick
{
    /// <summary>The fixed labels of the display, as paths below "ControllerDKThirdPerson", with their keys.</summary>
    public static readonly (string Path, string Key)[] DisplayLabels =
    {
        ("MainCanvas/LEFT_JOYSTICK/LEFT_VirtualController_DUMMY/Walk/Label", "HUD_WALK"),
        ("MainCanvas/LEFT_JOYSTICK/LEFT_VirtualController_DUMMY/Run/Label", "HUD_RUN"),
        ("MainCanvas/LeftButton/cmdItem/Label", "HUD_BAG"),
        ("MainCanvas/LeftButton/cmdAim/Label", "HUD_AIM"),
        ("MainCanvas/LeftButton/btnCancelThrow/Label", "HUD_CANCEL"),
        ("MainCanvas/RightButton/cmdCamera/Label", "HUD_CAM"),
        ("MainCanvas/RightButton/cmdSnap/Label", "HUD_SNAP"),
        ("MainCanvas/RightButton/cmdLight/Label", "HUD_LIGHT"),
        ("MainCanvas/RightButton/cmdReload/Label", "HUD_RELOAD"),
        ("MainCanvas/GameButton/cmdCommand/Label", "HUD_ORDER"),
        ("MainCanvas/GameButton/cmdCommand/PlayerCommand/Order1/Label", "HUD_FOLLOW"),
        ("MainCanvas/GameButton/cmdCommand/PlayerCommand/Order2/Label", "HUD_CLOSE"),
        ("MainCanvas/GameButton/cmdCommand/PlayerCommand/Order3/Label", "HUD_STAY"),
        ("MainCanvas/GameButton/cmdCommand/PlayerCommand/Order4/Label", "HUD_SAFE"),
        ("MainCanvas/GameButton/cmdCommand/PlayerCommand/Order5/Label", "HUD_TALK"),
        ("MainCanvas/ButtonMenu/cmdSetting/Label", "HUD_MENU"),
        ("MainCanvas/ButtonMenu/WeaponButtonArea/BulletUIElement/cmdBullet/Label", "HUD_AMMO"),
        ("MainCanvas/ItemGrab/Label", "HUD_TAKE"),
        ("MainCanvas/GivingMenu/Menu/cmdGiving/Label", "HUD_GIVE"),
        ("MainCanvas/BigMap/cmdExitMap/Label", "CLOSE"),
        ("MainCanvas/ElevatorIndicator/cmdUp/Label", "HUD_UP"),
        ("MainCanvas/ElevatorIndicator/cmdDown/Label", "HUD_DOWN"),
        ("MainCanvas/ElevatorIndicator/cmdGo/Label", "HUD_GO"),
        ("Dialog/cmdPoint/Label", "HUD_POINT"),
        ("CinematicFrame/cmdSkip/Label", "HUD_SKIP"),
    };

    /// <summary>The word of the bare-hands entry on the weapon button.</summary>
    public const string HandsKey = "HUD_HANDS";

    // The weapon button shows the bare-hands word, or the name of the gun in hand.
    private bool _handsShown = true;
    private WeaponTipe _weaponShown;

    /// <summary>Writes the display's fixed labels in the player's language: when the player is bound and after the language
    /// changes in the settings. A key without a text keeps the words the label has.</summary>
    public void TranslateDisplay()
    {
        var root = MainCanvas == null ? null : MainCanvas.Parent;
        if (root == null) return;
        foreach (var (path, key) in DisplayLabels)
        {
            var t = root.Find(path);
            var text = t == null ? null : t.GameObject.GetComponent<Text>();
            var words = DKUtils.Translate(key, false);
            if (text != null && !string.IsNullOrEmpty(words)) text.Value = words;
        }
        // The screens and the message line's close hint were written in the language they opened in.
        TranslateScreens();
        if (gMgr != null && gMgr.txtTap != null) gMgr.txtTap.Value = DKUtils.Translate("TAPCLOSE", false) ?? "";
        WriteWeaponLabel();
    }
}
