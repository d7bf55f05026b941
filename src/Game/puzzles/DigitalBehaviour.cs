using Dravik.Manager;
using Engine.UI;

namespace Dravik.GameKey;

/// <summary>
/// The on-screen panel through which the player works the digital lock of one door: a keypad, a
/// combination dial or three number wheels. The display's door key button creates it under its canvas,
/// named after its kind, so a second press while it stands does nothing.
/// </summary>
public partial class DigitalBehaviour : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IMoveHandler
{
    /// <summary>A screen-script record, or a notch of the dial.</summary>
    public sealed record TrioString(string? ID, string? Content, string? Desc, int Idx);

    public const string Pass = "PASS !";
    public const string Denied = "DENIED !";

    /// <summary>Metres from the door at which the panel closes by itself.</summary>
    public const float WalkAwayDistance = 1.65f;

    public DoorType doorType;
    public GameKeyManager? gameKey { get; set; }

    [NonSerialized] public Transform? MainCanvas;
    [NonSerialized] public Transform? Panel;
    [NonSerialized] public Transform? KeyboardButton;
    [NonSerialized] public RectTransform? TurningKey;
    [NonSerialized] public Camera? DKCam;
    [NonSerialized] public AudioSource? myAudio;
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public int CodeAuthenIdx = -1;
    [NonSerialized] public int Intcount;
    [NonSerialized] public string? CurrentCount;
    [NonSerialized] public bool isUpper;
    [NonSerialized] public bool isShutDown;
    [NonSerialized] public float timeStamp = float.NegativeInfinity;
    [NonSerialized] public float BeginTouchDegree, BeginTouchRotation;
    [NonSerialized] public List<TrioString> CodeList = new();
    [NonSerialized] public string KODE = "";
    [NonSerialized] private readonly IFormatProvider ff = CultureInfo.InvariantCulture;

    /// <summary>The panel template and object name of a door kind.</summary>
    public static string PanelName(DoorType kind) => kind switch
    {
        DoorType.NumberPanel => "ButtonNumberPanel",
        DoorType.TurningKey => "TurningKey",
        DoorType.PassLockNumber => "PassLockNumber",
        _ => "ComputerScreen",
    };

    /// <summary>Creates the door's panel under the display canvas and sets it up; none when the template
    /// is missing (logged).</summary>
    public static DigitalBehaviour? Open(GameKeyManager door, Transform canvas)
    {
        string name = PanelName(door.doorType);
        var copy = DKUtils.CopyTemplate("UIItems/Prefab/" + name, canvas, Vector3.Zero, Quaternion.Identity, TemplatePose.AsTemplate, rename: name,
            missingLine: $"no panel template \"UIItems/Prefab/{name}\" for door {door.Name}");
        if (copy == null) return null;
        var panel = copy.GetComponent<DigitalBehaviour>();
        if (panel == null) panel = copy.AddComponent<DigitalBehaviour>();
        panel.InitializePanel(true, door, true);
        return panel;
    }

    /// <summary>The level of a pass-card code "group.level", or -1 when it has none.</summary>
    public static int Level(string? code)
    {
        var parts = (code ?? "").Split('.');
        return parts.Length > 1 && int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : -1;
    }

    private Text? T(string path)
    {
        var node = Transform.Find(path);
        return node == null ? null : node.GameObject.GetComponent<Text>();
    }

    private void Sound(string category, string name) =>
        DKUtils.PlayClipsound(DKUtils.FindAudio(category, name), myAudio, ContinueSound: false, Looping: false, isListing: false);

    /// <summary>Sets the panel up for <paramref name="NewGameKey"/>, or without <paramref name="isInit"/>
    /// stops its tasks and its result blink.</summary>
    public void InitializePanel(bool isInit, GameKeyManager? NewGameKey, bool isAutoStart)
    {
        if (!isInit)
        {
            FinishPendingPass();
            StopAllRoutines();
            CancelInvoke(nameof(TimerDoorPanel));
            return;
        }
        CurrentCount = null;
        gameKey = NewGameKey;
        var manager = GameObject.Find("GAMEMANAGER");
        gMgr = manager == null ? null : manager.GetComponent<GameManager>();
        if (gMgr != null) gMgr.ShowTextDialog(null, isShow: false, SoundFX: null, TimeShow: -1, isTransleting: false, isImportant: true);
        var cam = GameObject.Find("DKThirdPersonCamera");
        DKCam = cam == null ? null : cam.GetComponentInChildren<Camera>();
        myAudio = GetComponent<AudioSource>();
        var controller = GameObject.Find("ControllerDKThirdPerson");
        MainCanvas = controller == null ? null : controller.Transform.Find("MainCanvas");
        Panel = Transform;
        if (gameKey == null) return;
        doorType = gameKey.doorType;

        switch (doorType)
        {
            case DoorType.PassLockNumber:
                KODE = (gameKey.TheCode ?? "").Split('|')[0].Trim();
                isUpper = false;
                BindWheel("ButtonPanelDown/cmdDown_R", "Number_R");
                BindWheel("ButtonPanelDown/cmdDown_C", "Number_C");
                BindWheel("ButtonPanelDown/cmdDown_L", "Number_L");
                BindWheel("cmdClose", "cmdExit");
                PressButton(null, "Number_R", true, false);
                PressButton(null, "Number_C", true, false);
                PressButton(null, "Number_L", true, false);
                break;
            case DoorType.TurningKey:
                CodeList = new List<TrioString>();
                for (int i = 0; i < 10; i++) CodeList.Add(new TrioString((i * 36).ToString(ff), i.ToString(ff), null, i * 36));
                TurningKey = Transform.Find("MainKey/TurningLock") as RectTransform;
                break;
            case DoorType.NumberPanel:
                KeyboardButton = Transform.Find("Board/Panel/NumberPanel");
                if (KeyboardButton != null)
                {
                    for (int i = 0; i <= 9; i++) BindKey("btn" + i.ToString(ff), i.ToString(ff));
                    BindKey("btnOK", "100");
                    BindKey("btnEsc", "99");
                }
                PlaceOverKeyPoint();
                break;
            default:
                OpenTerminal(isAutoStart);
                break;
        }
    }

    private void BindKey(string name, string key)
    {
        var node = KeyboardButton!.Find(name);
        var button = node == null ? null : node.GameObject.GetComponent<Button>();
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => PressButton(button, key, false, false));
    }

    private void BindWheel(string path, string key)
    {
        var node = Transform.Find(path);
        var button = node == null ? null : node.GameObject.GetComponent<Button>();
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => PressButton(button, key, false, false));
    }

    /// <summary>Keeps the keypad over the door's "KeyPoint"; behind the camera it goes to the screen origin.</summary>
    public void PlaceOverKeyPoint()
    {
        if (gameKey == null || DKCam == null) return;
        var point = gameKey.Transform.Find("KeyPoint");
        if (point == null) point = gameKey.Transform;
        var s = DKCam.WorldToScreenPoint(point.Position);
        Transform.Position = s.Z < 0f ? Vector3.Zero : new Vector3(s.X, s.Y, Transform.Position.Z);
    }

    /// <summary>One key of the panel; <paramref name="btn"/> is none for a press made by code,
    /// <paramref name="StartCode"/> a set-up press that shows the state without changing it.</summary>
    public void PressButton(Button? btn, string myKeyButton, bool StartCode, bool isNumbOnly)
    {
        if (btn != null) PressFeedback(btn!);
        if (doorType == DoorType.NumberPanel) Keypad(myKeyButton);
        else if (doorType == DoorType.PassLockNumber) Wheels(myKeyButton, StartCode);
        else if (doorType is not (DoorType.TurningKey)) TerminalKey(btn, myKeyButton);
    }

    private static void PressFeedback(Button btn)
    {
        var anim = btn.GameObject.GetComponent<Animator>();
        var select = btn.Transform.Find("Select");
        if (anim == null || select == null) return;
        select.GameObject.SetActive(false);
        anim.Enabled = true;
        anim.CrossFade("ButtonPanelPress", 0f);
    }

    private Text? KeypadText => T("Board/Panel/ScreenPanel/Text");

    // A door without a code takes no digits and never passes.
    private string DoorCode => gameKey == null ? "" : gameKey.TheCode ?? "";

    private void Keypad(string key)
    {
        var display = KeypadText;
        string shown = display == null ? "" : display.Value ?? "";
        if (!IsInvoking(nameof(TimerDoorPanel)))
        {
            if (key == "99")
            {
                if (shown.Length > 0) shown = shown[..^1];
            }
            else if (key == "100")
            {
                Intcount = 0;
                InvokeRepeating(nameof(TimerDoorPanel), 1.0f, 0.5f);
                // A right code on a door whose prerequisites fail is refused here, so the keypad never
                // reports a pass that the door would not follow.
                bool right = DoorCode.Length > 0 && DoorCode == shown;
                if (right && !gameKey!.CheckPassDoor(false))
                {
                    right = false;
                    gameKey.ShowDescript(false);
                }
                CurrentCount = right ? Pass : Denied;
            }
            else
            {
                Intcount = 0;
                CurrentCount = null;
                if (shown.Length < DoorCode.Length) shown += key;
            }
            if (display != null) display.Value = shown;
        }
        Sound("UI", "Type Xylocarillon");
    }

    /// <summary>The keypad's result blink: five ticks, then the door opens on a pass and the panel goes,
    /// or the display is cleared for another try.</summary>
    public void TimerDoorPanel()
    {
        if (MainCanvas == null || (MainCanvas.Find("ComputerScreen") == null && MainCanvas.Find("ButtonNumberPanel") == null))
        {
            CancelInvoke(nameof(TimerDoorPanel));
            if (CurrentCount == Pass && gameKey != null) OpenDoor();
            Intcount = 0;
            CurrentCount = null;
            return;
        }
        var text = KeypadText;
        Intcount++;
        if (text != null)
        {
            text.Color = CurrentCount == Denied ? new Color(1f, 0.27f, 0.27f, 1f) : new Color(0f, 1f, 0f, 1f);
            text.Value = CurrentCount ?? "";
            bool hidden = !text.GameObject.ActiveSelf;
            text.GameObject.SetActive(hidden);
            if (hidden) Sound("UI", CurrentCount == Pass ? "DigitalAccept" : "DigitalReject");
        }
        if (Intcount < 5) return;
        if (text != null) text.GameObject.SetActive(true);
        bool passed = CurrentCount == Pass && gameKey != null;
        if (passed)
        {
            Sound("Door", "Unlocked");
            OpenDoor();
            Destroy(GameObject);
        }
        if (text != null)
        {
            text.Color = new Color(0f, 1f, 0f, 1f);
            text.Value = "";
        }
        CancelInvoke(nameof(TimerDoorPanel));
        Intcount = 0;
    }

    /// <summary>A code the keypad has already accepted opens its door even when the panel goes during the
    /// blink (the player stepped away, or the key button was hidden): the pass is never lost.</summary>
    private void FinishPendingPass()
    {
        if (CurrentCount != Pass || gameKey == null || !IsInvoking(nameof(TimerDoorPanel))) return;
        CancelInvoke(nameof(TimerDoorPanel));
        Intcount = 0;
        CurrentCount = null;
        Sound("Door", "Unlocked");
        OpenDoor();
    }

    private void OpenDoor() =>
        gameKey!.OpentheDoor(OpenIt: true, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);

    private string Answer => (gameKey == null ? "" : (gameKey.TheCode ?? "").Trim()).Split('|') is var p && p.Length > 1 ? p[1] : "";

    private void Wheels(string key, bool StartCode)
    {
        if (isUpper) return;
        int at = key == "Number_L" ? 0 : key == "Number_C" ? 1 : 2;
        string answer = Answer;
        switch (key.ToUpperInvariant())
        {
            case "CMDEXIT":
                StartRoutine(TurnOffScreen(0));
                return;
            case "CMDENTER":
            {
                if (gameKey == null) return;
                Transform? door = gameKey.Transform;
                var record = new StoryTriggerAction(gameKey.GameObject.InstanceId, door, GameKeyManager.PathOf(door), KODE + "|" + answer, true, MissionEvent.GenerateNumber);
                if (gMgr != null) gMgr.ListingGameObjectStory(record, false);
                gameKey.TheCode = KODE + "|" + answer;
                if (KODE.Trim() == answer)
                {
                    isUpper = true;
                    Sound("Door", "PenelDoorOpen");
                    Solved();
                    StartRoutine(WaitingEnter("OPENLOCKNUMBER", false, true));
                }
                else Sound("UI", "UIButton2");
                return;
            }
            case "NUMBER_L":
            case "NUMBER_C":
            case "NUMBER_R":
            {
                // Stored digits shorter than the answer are padded, so a short entry never reads past its end.
                if (KODE.Length < answer.Length) KODE = KODE.PadRight(answer.Length, '0');
                int c = at < KODE.Length && char.IsDigit(KODE[at]) ? KODE[at] - '0' : 0;
                var wheel = Transform.Find("Number/" + key);
                ShowRoll(wheel, "NumRollDummy", c);
                int n = StartCode ? c : (c + 1) % 10;
                var digits = new char[answer.Length];
                for (int i = 0; i < answer.Length; i++) digits[i] = i == at ? (char)('0' + n) : i < KODE.Length ? KODE[i] : '0';
                KODE = new string(digits);
                ShowRoll(wheel, "NumRoll", n);
                PressButton(null, "cmdEnter", false, false);
                if (!StartCode && wheel != null)
                {
                    var anim = wheel.GameObject.GetComponent<Animator>();
                    if (anim != null)
                    {
                        anim.SetBool("Run", true);
                        Sound("UI", "TakeWeapon");
                    }
                }
                return;
            }
        }
    }

    private void ShowRoll(Transform? wheel, string roll, int digit)
    {
        var node = wheel == null ? null : wheel.Find(roll);
        if (node == null) return;
        void Set(string name, int d)
        {
            var t = node.Find(name);
            var text = t == null ? null : t.GameObject.GetComponent<Text>();
            if (text != null) text.Value = (((d % 10) + 10) % 10).ToString(ff);
        }
        Set("Text", digit);
        Set("Text_Up", digit + 1);
        Set("Text_Down", digit - 1);
    }

    private void Solved()
    {
        string text = (DKUtils.Translate("SUCCESOPEN", false) ?? "SUCCESOPEN") + " " + KODE;
        if (gMgr != null) gMgr.ShowTextDialog(text, isShow: true, SoundFX: null, TimeShow: 3.0f, isTransleting: false, isImportant: true);
    }

    /// <summary>The closing step of the dial and the wheels: the panel shuts and the door tests the code.</summary>
    public IEnumerator WaitingEnter(string TipeScreen, bool isPass, bool isResetKeyboard)
    {
        if (string.IsNullOrEmpty(TipeScreen)) yield break;
        yield return Wait.Seconds(0.6f);
        if (IsTerminal)
        {
            var step = ScreenStep(TipeScreen, isPass, isResetKeyboard);
            while (step.MoveNext()) yield return step.Current;
            yield break;
        }
        var door = gameKey;
        string code = TipeScreen == "OPENLOCKNUMBER" ? KODE + "|" + Answer : KODE;
        if (TipeScreen is "OPENTURNINGKEY" or "OPENLOCKNUMBER")
        {
            InitializePanel(false, door, false);
            Destroy(GameObject);
            if (door != null) door.TestOpenLock(code, true, null);
        }
    }

    /// <summary>Shuts the panel after <paramref name="DelayTime"/> seconds.</summary>
    public IEnumerator TurnOffScreen(float DelayTime)
    {
        if (DelayTime > 0) yield return Wait.Seconds(DelayTime);
        InitializePanel(false, gameKey, false);
        Destroy(GameObject);
    }

    /// <summary>The dial angle of a screen point, in degrees.</summary>
    public float GetAngleRotation(Vector2 touchPos)
    {
        if (TurningKey == null) return 0f;
        var p = TurningKey.Position;
        var v = Vector3.Normalize(new Vector3(touchPos.X - p.X, touchPos.Y - p.Y, -p.Z));
        return MathF.Atan2(v.Y, v.X) * 57.29578f - 90f;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (doorType != DoorType.TurningKey || TurningKey == null) return;
        CodeAuthenIdx = -1;
        BeginTouchRotation = TurningKey.EulerAngles.Z;
        BeginTouchDegree = GetAngleRotation(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (doorType != DoorType.TurningKey || TurningKey == null) return;
        if (Time.Now - timeStamp <= 0.15f) return;
        TurningKey.EulerAngles = new Vector3(0f, 0f, GetAngleRotation(eventData.Position) - BeginTouchDegree + BeginTouchRotation);
        SnapDial();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }

    /// <summary>The dial takes the arrow keys: it is the one part of a lock panel that is dragged, not pressed.</summary>
    public bool Adjustable => doorType == DoorType.TurningKey && TurningKey != null;

    /// <summary>Left and right turn the dial one notch, as a drag that comes to rest on the next notch
    /// would; the digit counts once the dial has rested there, as after a drag.</summary>
    public bool OnMove(MoveDirection direction)
    {
        if (!Adjustable || direction is not (MoveDirection.Left or MoveDirection.Right)) return false;
        CodeAuthenIdx = -1;
        float z = TurningKey!.LocalEulerAngles.Z + (direction == MoveDirection.Left ? 36f : -36f);
        TurningKey.LocalEulerAngles = new Vector3(0f, 0f, z);
        SnapDial();
        return true;
    }

    /// <summary>Catches the dial on a notch within 3.6 degrees either side; between notches it turns free.</summary>
    public void SnapDial()
    {
        if (TurningKey == null) return;
        float z = TurningKey.LocalEulerAngles.Z % 360f;
        if (z < 0) z += 360f;
        float q = z / 36f;
        int i = (int)MathF.Floor(q);
        float f = q - i;
        if (f > 0.1f && f < 0.9f)
        {
            isUpper = false;
            return;
        }
        if (f >= 0.9f) i++;
        if (i >= 10) i = 0;
        timeStamp = Time.Now;
        isUpper = true;
        CodeAuthenIdx = int.Parse(CodeList.Count > i ? CodeList[i].Content ?? "0" : i.ToString(ff), NumberStyles.Integer, ff);
        TurningKey.LocalEulerAngles = new Vector3(0f, 0f, i * 36f);
    }

    protected override void FixedUpdate()
    {
        if (gameKey == null || gMgr == null || gMgr.MainPlayer == null)
        {
            if (!isShutDown)
            {
                isShutDown = true;
                Destroy(GameObject);
            }
            return;
        }
        if (!isShutDown && Vector3.Distance(gMgr.MainPlayer.Transform.Position, gameKey.Transform.Position) >= WalkAwayDistance)
        {
            isShutDown = true;
            FinishPendingPass();
            Destroy(GameObject);
            return;
        }
        if (doorType == DoorType.NumberPanel) PlaceOverKeyPoint();
        if (doorType != DoorType.TurningKey || !isUpper || CodeAuthenIdx < 0 || Time.Now - timeStamp <= 0.5f) return;
        string code = gameKey.TheCode ?? "";
        if (KODE == code) return;
        isUpper = false;
        string candidate = KODE + CodeAuthenIdx.ToString(ff);
        if (code.StartsWith(candidate, StringComparison.Ordinal))
        {
            KODE = candidate;
            CodeAuthenIdx = -1;
            Sound("Door", "LockTrigger");
        }
        if (KODE == code && code.Length > 0)
        {
            Sound("Door", "HandleOpen");
            Solved();
            StartRoutine(WaitingEnter("OPENTURNINGKEY", false, true));
        }
    }
}
