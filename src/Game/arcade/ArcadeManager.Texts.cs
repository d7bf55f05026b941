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
        var label = box.Find("Text").OrNull()?.GameObject.GetComponent<Text>();
        if (label != null) label.Value = TxtMsg ?? "";
        void Close() => ShowQueryBox(false, null, false, null, null);
        Button? Bind(string name, bool shown, Action? action)
        {
            var button = box.Find(name).OrNull()?.GameObject.GetComponent<Button>();
            if (button == null) return null;
            button.GameObject.SetActive(shown);
            if (!shown) return button;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(action ?? Close);
            return button;
        }
        Bind("cmdYes", isMsgBox, OKEvent);
        Bind("cmdNo", isMsgBox, NoEvent);
        Bind("cmdOK", !isMsgBox, null);
    }
}
