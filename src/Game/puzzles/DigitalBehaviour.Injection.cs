using Dravik.Weapon.Stuff;
using Engine.UI;

namespace Dravik.GameKey;

/// <summary>
/// Code injection: a terminal linked to a device socket writes the socket's code into the blank card or
/// dongle put into it, with a progress display, records the written device for the save, unlocks its own
/// door and runs that door's follow-up. A log-on terminal shows the progress on its socket desktop; a
/// command-line terminal, which has no desktop, prints it as lines of its screen.
/// </summary>
public partial class DigitalBehaviour
{
    /// <summary>Ticks of a write with a device in the socket (0.1 s each), and of the refusal without one (0.2 s each).</summary>
    public const int InjectTicks = 50, RefuseTicks = 10;

    /// <summary>The socket this terminal writes into: the door on its first link entry, or none.</summary>
    public GameKeyManager? Socket()
    {
        if (gameKey == null || gameKey.DoorLink.Length == 0 || gameKey.DoorLink[0] is null) return null;
        var node = gameKey.DoorLink[0].TransformObject;
        return node == null ? null : node.GameObject.GetComponent<GameKeyManager>();
    }

    /// <summary>The device in the terminal's socket, or none.</summary>
    public Transform? CheckObjectExist()
    {
        var socket = Socket();
        return socket == null ? null : socket.SocketDevice();
    }

    private Transform? Desktop => WindowsDesktop == null ? null : WindowsDesktop.Find("Desktop");

    private bool IsCardSocket(GameKeyManager? socket) => socket != null && socket.doorType == DoorType.CardInjectorCode;

    // The status panel of a desktop after a log-on: whether a device sits in the socket.
    private void ShowStatus(Transform? desktop, bool connected)
    {
        StatusPanel = desktop == null ? null : desktop.Find("StatusPanel");
        if (StatusPanel == null) return;
        var text = Find<Text>(StatusPanel!, "txtStatus");
        var image = StatusPanel.GameObject.GetComponent<Image>();
        if (text != null)
        {
            text.Value = connected ? "Connected" : "Not Connect";
            text.Color = DKUtils.ConvertColorString(connected ? "green" : "red");
        }
        if (image != null) image.Color = DKUtils.ConvertColorString(connected ? "76,156,229,103" : "45,45,45,103");
    }

    // What the socket wants, on a desktop linked to one: a word on the display when it is empty, its icon
    // and the state of its port.
    private void ShowSocketWants(bool connected)
    {
        bool card = IsCardSocket(Socket());
        if (!connected) PlugMessage(card);
        if (StatusPanel == null) return;
        var image = StatusPanel.GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = Resources.Load<Sprite>("UIItems/Image/Icon/" + (card ? "AccessCard" : "USBDrive"));
        var port = Find<Text>(StatusPanel, "txtPortStatus");
        if (port != null) port.Value = card ? "Card Unformatted" : "USB Device Unformatted";
    }

    private void PlugMessage(bool card)
    {
        if (gMgr != null) gMgr.ShowTextDialog(card ? "PLUGCARD" : "PLUGDONGLE", isShow: true, SoundFX: null, TimeShow: 3.0f, isTransleting: true, isImportant: false);
    }

    // The write: fifty ticks of progress with a device, ten blinks of "Not Connect" without one.
    private IEnumerator CodeInjector(bool isPass)
    {
        var desktop = Desktop;
        // A device put in after the desktop loaded is connected now: the status says so while it is written.
        if (isPass && desktop != null) ShowStatus(desktop, connected: true);
        var progress = desktop == null ? null : Find<Text>(desktop!, "Text");
        var load = desktop == null ? null : Find<Image>(desktop!, "Load");
        var status = StatusPanel == null ? null : Find<Text>(StatusPanel!, "txtStatus");
        var statusImage = StatusPanel == null ? null : StatusPanel.GameObject.GetComponent<Image>();
        // A command-line screen has no desktop: the progress, or the refusal, is its newest line.
        if (progress == null && status == null)
        {
            var line = StatusLine(isPass ? "Progress 0 %" : "Not Connect", isPass ? DefaultText : Rejected);
            if (isPass) progress = line;
            else status = line;
            Scroll();
        }
        if (isPass)
        {
            Sound("UI", "DigitalAcceptKey");
            for (int i = 0; i < InjectTicks; i++)
            {
                yield return Wait.Seconds(0.1f);
                float f = i / (float)InjectTicks;
                if (progress != null) progress.Value = "Progress " + (f * 100f).ToString("G7", ff) + " %";
                if (load != null) load.FillAmount = f;
                LightStatus(f);
            }
            WriteDevice();
            if (progress != null) progress.Value = "Progress 100 % Complete";
            StartRoutine(WaitingEnter("INJECTDONE", false, true));
        }
        else
        {
            for (int i = 0; i < RefuseTicks; i++)
            {
                Sound("UI", "DigitalRejectKey");
                yield return Wait.Seconds(0.2f);
                if (statusImage != null) statusImage.FillAmount = 0f;
                if (status == null) continue;
                status.Value = "Not Connect";
                status.GameObject.SetActive(!status.GameObject.ActiveSelf);
            }
            if (status != null) status.GameObject.SetActive(true);
            PlugMessage(IsCardSocket(Socket()));
        }
        Letters();
        EnableDisableAllButton(true);
    }

    // The status panel's three lamps come on one after another as the write goes on.
    private void LightStatus(float f)
    {
        if (StatusPanel == null) return;
        string? lamp = f > 0.75f ? "img3" : f > 0.45f ? "img2" : f > 0.25f ? "img1" : null;
        var image = lamp == null ? null : Find<Image>(StatusPanel!, lamp);
        if (image != null) image.Color = image.Color with { A = 1f };
    }

    // The end of a write: "enter" now powers the terminal off; the device takes the socket's code and is
    // recorded with it, and the terminal's own door is unlocked and runs its follow-up.
    private void WriteDevice()
    {
        EventButton = new List<DoubleString> { new("enter", "turnoff", false, null) };
        Sound("UI", "Computer3Tilt");
        var socket = Socket();
        var device = CheckObjectExist();
        var item = device == null ? null : device.GameObject.GetComponent<ItemBehavior>();
        if (socket == null || device == null || item == null) return;
        var info = item.itemInfo;
        if (info is null)
        {
            Log.Warn($"terminal {(gameKey == null ? "" : gameKey.Name)}: the device in the socket carries no item; nothing is written");
            return;
        }
        var parts = (socket.TheCode ?? "").Split('|');
        info.TheCode = parts.Length > 2 ? parts[2].Trim() : "";
        var record = socket.SocketDeviceRecord(device!, info);
        if (record != null && gMgr != null) gMgr.ListingGameObjectStory(record, false);
        if (gameKey != null)
        {
            gameKey.OpentheDoor(OpenIt: true, isUseInvoke: false, isOpenLockOnly: true, WaitingTime: 0, SetToNormal: false);
            gameKey.CheckAfterDone(-1);
        }
        if (gMgr != null)
            gMgr.ShowTextDialog(IsCardSocket(socket) ? "CARDCOMPLETE" : "DONGLECOMPLETE", isShow: true, SoundFX: null, TimeShow: 3.0f, isTransleting: true, isImportant: false);
    }

    private const string FormatDone = "FORMAT DATA DONE!\nPress ENTER";

    // After the write: the desktop's message box says it is done; a command-line screen prints it.
    private IEnumerator InjectDone()
    {
        for (int i = 0; i < 2; i++) yield return Wait.Seconds(0.1f);
        if (Desktop != null)
        {
            ShowScreenMessage(FormatDone, true);
            yield break;
        }
        var green = new Color(0f, 1f, 0f, 1f);
        StatusLine("Progress 100 % Complete", green);
        foreach (var line in FormatDone.Split('\n')) StatusLine(line, green);
        Scroll();
    }
}
