using Dravik.Manager;
using Engine.UI;

namespace Dravik.UIMenu;

// The menu's message box (the quit question, the gift's announcement, the privacy address) and leaving the game.
public partial class MainMenuBehaviour
{
    /// <summary>Shows <paramref name="TxtMsg"/> in the box, as a Yes/No question when <paramref name="isMsgBox"/>
    /// (Yes leaves the game, No closes the box) and with OK alone otherwise; <paramref name="isShowIt"/> false hides
    /// it. The box is made again from its template when it is gone, and its buttons are bound at every showing, so
    /// each box answers whatever was shown before it.</summary>
    public void ShowMsgBox(bool isShowIt, string? TxtMsg, bool isMsgBox)
    {
        var child = Transform.Find("MsgBoxFrame");
        var frame = child != null ? child.GameObject : null;
        if (frame == null && isShowIt)
            frame = DKUtils.LoadGameObject(ArcadeManager.MsgBoxTemplate, Transform, Vector3.Zero, Vector3.Zero, "MsgBoxFrame", true);
        MsgBoxFrame = frame;
        if (frame == null) return;
        if (!isShowIt)
        {
            frame.SetActive(false);
            return;
        }
        // Drawn over everything else of the menu.
        frame.Transform.SetAsLastSibling();
        frame.SetActive(true);
        var box = frame.Transform.Find("MsgBox");
        if (box == null) return;
        box.GameObject.SetActive(true);
        ArcadeManager.FillMsgBox(box, TxtMsg, isMsgBox, () => QuitGame(true), () => QuitGame(false), () => ShowMsgBox(false, null, false));
        ShowLabel(box, "cmdYes", "MENU_YES", "YES");
        ShowLabel(box, "cmdNo", "MENU_NO", "NO");
    }

    private static void ShowLabel(Transform box, string button, string key, string english)
    {
        var text = box.Find(button + "/Label").OrNull()?.GameObject.GetComponent<Text>();
        if (text != null) text.Value = Say(key, english);
    }

    /// <summary>True: every preference key goes and the application closes. False: the question closes (hidden,
    /// not destroyed, so the next box is the same bound one).</summary>
    public void QuitGame(bool isQuit)
    {
        if (isQuit)
        {
            Prefs.DeleteAll();
            App.Quit();
            return;
        }
        ShowMsgBox(false, null, false);
    }

    /// <summary>Opens the privacy page with the system's opener; where there is none the address is shown in the box.</summary>
    private void OpenPrivacyPage()
    {
        bool opened = GameEngine.Current.App.UrlOpener is not null && App.OpenUrl(PrivacyPolicyUrl);
        if (!opened) ShowMsgBox(true, Say("MENU_PRIVACYADDRESS", "Our privacy policy is at:") + "\r\n" + PrivacyPolicyUrl, false);
    }
}
