using Engine.UI;

namespace Dravik.Manager;

// The menu's language table and its query box: what the arcade menu and the title menu show their texts
// and questions with.
public partial class ArcadeManager
{
    /// <summary>Resource path of the query box's template.</summary>
    public const string MsgBoxTemplate = "UIItems/Prefab/MsgBoxFrame";

    protected override void Awake()
    {
        var settings = DKUtils.SaveJsonSetting(false, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
        UseBahasa = settings.Langu != 0;
        LoadDualLanguage();
    }

    /// <summary>Appends the entries of "Files/Language" (key, English, Indonesian) to <see cref="DualBahasa"/>.</summary>
    public void LoadDualLanguage()
    {
        var text = DKUtils.GetDataFile("Language", isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '∞', '¤');
        DualBahasa.AddRange(SceneDataFiles.ReadLanguage(text));
    }

    /// <summary>With <paramref name="isShowIt"/> shows <paramref name="TxtMsg"/> in the box "MsgBoxFrame" under this
    /// object (made from its template when there is none): a question with Yes and No when <paramref name="isMsgBox"/>,
    /// whose absent events close the box, else a message with OK. Without <paramref name="isShowIt"/> the box goes.</summary>
    public void ShowQueryBox(bool isShowIt, string? TxtMsg, bool isMsgBox, Action? OKEvent, Action? NoEvent)
    {
        var found = Transform.Find("MsgBoxFrame");
        if (!isShowIt)
        {
            if (found != null) Destroy(found.GameObject);
            return;
        }
        var frame = found != null ? found.GameObject : DKUtils.LoadGameObject(MsgBoxTemplate, Transform, Vector3.Zero, Vector3.Zero, "MsgBoxFrame", true);
        if (frame == null) return;
        frame.SetActive(true);
        var box = frame.Transform.Find("MsgBox");
        if (box == null) return;
        box.GameObject.SetActive(true);
        void Close() => ShowQueryBox(false, null, false, null, null);
        FillMsgBox(box, TxtMsg, isMsgBox, OKEvent ?? Close, NoEvent ?? Close, Close);
    }

    /// <summary>Writes <paramref name="text"/> into a message box made from <see cref="MsgBoxTemplate"/> and binds its
    /// buttons: Yes and No for a question, else OK.</summary>
    internal static void FillMsgBox(Transform box, string? text, bool isQuestion, Action yes, Action no, Action ok)
    {
        var label = box.Find("Text").OrNull()?.GameObject.GetComponent<Text>();
        if (label != null) label.Value = text ?? "";
        void Bind(string name, bool shown, Action action)
        {
            var button = box.Find(name).OrNull()?.GameObject.GetComponent<Button>();
            if (button == null) return;
            button.GameObject.SetActive(shown);
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(action);
        }
        Bind("cmdYes", isQuestion, yes);
        Bind("cmdNo", isQuestion, no);
        Bind("cmdOK", !isQuestion, ok);
    }

    /// <summary>When the shown message came up (s).</summary>
    [NonSerialized] public float TextTimeStamp;

    /// <summary>How long the shown message stays before it fades (s).</summary>
    [NonSerialized] public float DialogTimeStamp;

    /// <summary>Shows (<paramref name="isShow"/>) or hides the message line. <paramref name="str"/> is a key of the
    /// language table when <paramref name="isTransleting"/>, else the text; a <paramref name="TimeShow"/> of −1 keeps
    /// it by its length. <paramref name="SoundFX"/> names a sound under "Sound/". <paramref name="isImportant"/> has no
    /// effect in the menus.</summary>
    public void ShowTextDialog(string? str, bool isShow, string? SoundFX, float TimeShow, bool isTransleting, bool isImportant)
    {
        if (DialogText == null) return;
        var text = isTransleting ? DKUtils.Translate(str, true) : str;
        if (str is not null && TimeShow == -1 && isShow) TimeShow = ShownFor((text ?? "").Length);
        var line = DialogText.GameObject;
        var background = line.GetComponent<Image>();
        if (background != null) background.Color = background.Color with { A = isShow ? 0.65f : 0f };
        line.SetActive(isShow);
        TextTimeStamp = Time.Now;
        DialogTimeStamp = TimeShow;
        var label = DialogText.Find("Text").OrNull()?.GameObject.GetComponent<Text>();
        if (label != null)
        {
            label.Value = text ?? "";
            label.Color = label.Color with { A = 1f };
        }
        if (SoundFX is not null) MenuSound(null, SoundFX);
        var button = line.GetComponent<Button>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => CommandButton(7));
        }
        CancelInvoke(nameof(DialogTextHide));
        if (text is not null && isShow) InvokeRepeating(nameof(DialogTextHide), 0.1f, 0.1f);
    }

    /// <summary>Seconds a message of <paramref name="length"/> characters stays before it fades.</summary>
    public static float ShownFor(int length) => length < 25 ? 1f : length < 50 ? 2f : length <= 64 ? 3f : 5f;

    /// <summary>The message line's hide tick, every 0.1 s while a message shows: once its time is up the line
    /// fades, and a line faded out is hidden.</summary>
    public void DialogTextHide()
    {
        if (DialogText == null)
        {
            CancelInvoke(nameof(DialogTextHide));
            return;
        }
        var background = DialogText.GameObject.GetComponent<Image>();
        if (background == null || background.Color.A <= 0f)
        {
            DialogText.GameObject.SetActive(false);
            CancelInvoke(nameof(DialogTextHide));
            return;
        }
        if (Time.Now - TextTimeStamp <= DialogTimeStamp) return;
        float step = 3f * Time.FixedDelta;
        background.Color = background.Color with { A = Math.Max(0f, background.Color.A - step) };
        var label = DialogText.Find("Text").OrNull()?.GameObject.GetComponent<Text>();
        if (label != null) label.Color = label.Color with { A = Math.Max(0f, label.Color.A - step) };
    }

    // A tap on the message line: its next hide tick takes it away.
    private void HideMessageAtNextTick()
    {
        if (DialogText == null) return;
        var background = DialogText.GameObject.GetComponent<Image>();
        if (background != null) background.Color = background.Color with { A = 0f };
    }
}
