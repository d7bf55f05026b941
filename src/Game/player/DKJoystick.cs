/*
 * Turns a drag on the stick, or the desktop's key feed while no finger is down, into one movement
 * vector, and wires the display's buttons to their actions. Set-up takes two calls of
 * InitializeControl: one looks up the nodes and binds the buttons, the other attaches the player,
 * without whom Update does nothing. Pointer events and FeedFromKeys both write InputDirection,
 * then go through Highlight or UpPointer to keep the marks, arrow and knobs in step with it. A
 * lookup that finds nothing leaves its field null, so each must be tested before use. Update ends
 * by placing the world prompts.
 */
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Controller;

/// <summary>
/// The movement stick on "MainCanvas"/"LEFT_JOYSTICK" and the controller of the play display. The stick
/// turns drags into <see cref="InputDirection"/> and a burst of quick presses into <see cref="HitButton"/>;
/// at scene start it finds the display's elements and binds its buttons; each frame it keeps the prompts
/// over their objects. The inventory screens are its other half.
/// </summary>
public partial class DKJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Set by BindPlayer. While it is null Update returns at once, so neither the key feed nor the
    /// prompts run, and FlatDistance answers 0.
    /// </summary>
    [NonSerialized] public DKPlayerControl? dkPlayer;

    /// <summary>Stick output: x right, y 0, z forward, length at most 1; zero when released.</summary>
    public Vector3 InputDirection { get; set; }

    /// <summary>True after a burst of quick presses (the fourth within 0.175 s of each other).</summary>
    public bool HitButton { get; set; }

    /// <summary>
    /// The same rectangle as LeftControl; OnDrag measures the finger against it, so in floating
    /// mode the measure moves along with the stick.
    /// </summary>
    [NonSerialized] public RectTransform? BgImg;
    /// <summary>
    /// The knob inside the touch rectangle. FingerControl is its twin on the fixed picture and
    /// copies its position in PlaceKnob and UpPointer.
    /// </summary>
    [NonSerialized] public RectTransform? FingerPoint;
    [NonSerialized] public RectTransform? FingerControl;
    [NonSerialized] public ScrollRect? WeaponRectPanel;
    [NonSerialized] public RectTransform? LeftControl;
    [NonSerialized] public RectTransform? WeaponScrollPanel;
    /// <summary>
    /// A helper rectangle: a floating press moves it under the finger, and its anchored position
    /// then tells where the stick must go.
    /// </summary>
    [NonSerialized] public RectTransform? Pointer;
    [NonSerialized] public RectTransform? MyMap;
    [NonSerialized] public RectTransform? ArrowCursor;
    [NonSerialized] public Transform? WeaponItemPanel;
    [NonSerialized] public Transform? BulletItem;
    [NonSerialized] public Transform? ItemDialog;
    [NonSerialized] public Transform? BagMenu;
    [NonSerialized] public Transform? BagMissionList;
    [NonSerialized] public Transform? StorageDialog;
    [NonSerialized] public Transform? StorageItem;
    [NonSerialized] public Transform? BagItemList;
    [NonSerialized] public Transform? BagFileList;
    [NonSerialized] public Transform? StorageItemList;
    [NonSerialized] public Transform? StorageBagItemList;
    [NonSerialized] public Transform? DialogMenu;
    [NonSerialized] public Transform? CurrentStorageBox;
    [NonSerialized] public bool isOpenWeapon;
    [NonSerialized] public bool isOpenBullet;
    [NonSerialized] public bool isDoneScrollWeapon;
    [NonSerialized] public bool ClikOpenWeapon;
    /// <summary>
    /// True while a walk or run mark is lit; Update turns the arrow only during that time.
    /// </summary>
    [NonSerialized] public bool DownCursor;
    /// <summary>
    /// True for the floating stick, which jumps to the finger, false for the fixed one. Set it
    /// through SetControlTypeActive, which also switches the pictures that belong to each mode.
    /// </summary>
    [NonSerialized] public bool isActiveControl;
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public Image? LControlImage;
    [NonSerialized] public Transform? MainCanvas;
    [NonSerialized] public Transform? DummyControl;
    [NonSerialized] public Transform? ItemGrab;
    [NonSerialized] public Transform? GiveMenu;
    [NonSerialized] public Transform? DisableFrame;
    /// <summary>
    /// The "KeyPoint" child of the point whose button is shown, not the point itself. PlacePrompts
    /// clears it when the player is too far away and sets it again from _withdrawnPoint on the way
    /// back.
    /// </summary>
    [NonSerialized] public Transform? ButtonPoint;
    [NonSerialized] public float ClickStamp;
    /// <summary>
    /// Time of the last finger press or key burst. It starts at -10 so that a press right at time 0
    /// is not taken for the second of a burst.
    /// </summary>
    [NonSerialized] public float TimeStampCursor = -10f;
    [NonSerialized] public float timeStampText;
    [NonSerialized] public float TextTimeShow;
    [NonSerialized] public string? UseItemID;
    [NonSerialized] public Text? txtAmount;
    /// <summary>
    /// Quick presses counted after the first one, so it stands at 2 when the third press of a burst
    /// has landed.
    /// </summary>
    [NonSerialized] public int HitCount;

    // The storage screen's amount chooser, under the names the screen has always used.
    private readonly HeldAmount _amount = new();
    /// <summary>
    /// This and the four properties below hold nothing themselves: they read and write _amount, so
    /// a change through either is seen by both.
    /// </summary>
    public int CurrentValue { get => _amount.Current; set => _amount.Current = value; }
    public int MaxCountValueItem { get => _amount.Most; set => _amount.Most = value; }
    public int AutoValueStamp { get => _amount.Stamp; set => _amount.Stamp = value; }
    public bool isAutoValueDown { get => _amount.IsHeld; set => _amount.IsHeld = value; }
    public bool AutoValueToUP { get => _amount.Up; set => _amount.Up = value; }

    [NonSerialized] public WeaponBehavior? DKWeapon;
    [NonSerialized] public Transform? BagLoading;
    [NonSerialized] public Transform? BagNotif;
    [NonSerialized] public Transform? CurrentGrabItem;
    /// <summary>
    /// The door whose key button is up. KeepPromptsApart shifts the key button only while this is
    /// set, because only then has the button been placed afresh in the same frame.
    /// </summary>
    [NonSerialized] public Transform? CurrentDoor;
    [NonSerialized] public Transform? CurGiveNPC;
    [NonSerialized] public Transform? CircleBG;
    [NonSerialized] public Transform? CircleBGlow;
    /// <summary>
    /// Together with CurrentDoor it sends PlacePrompts into DoorKeyStep, which checks the reach and
    /// open panels; with a door alone the key button just follows the door. DoorKeyStep clears both
    /// together when the player walks off.
    /// </summary>
    [NonSerialized] public GameKeyManager? CurrentGameKey;
    /// <summary>
    /// Where the stick rests, recorded at set-up before a floating press can move it;
    /// UpPointer(false) puts the stick back here.
    /// </summary>
    [NonSerialized] public Vector2 LeftControlBeginPos;
    /// <summary>
    /// Screen point of the last drag, toward which Update turns the arrow.
    /// </summary>
    [NonSerialized] public Vector2 PedPos;
    [NonSerialized] public Camera? DKCam;
    [NonSerialized] public Toggle? cmdSnap;
    [NonSerialized] public Button? cmdAim;
    [NonSerialized] public Button? cmdBag;
    [NonSerialized] public Button? cmdReload;
    [NonSerialized] public Button? cmdWeapon;
    [NonSerialized] public Button? cmdAllCate, cmdTabItem, cmdTabWeapon, cmdTabAmmo;
    [NonSerialized] public Button? cmdKey;
    [NonSerialized] public Button? cmdUseItem;
    [NonSerialized] public Button? cmdMoveItem;
    [NonSerialized] public Button? cmdPoint;
    [NonSerialized] public Button? cmdTabItems, cmdTabFiles, cmdTabMission;
    [NonSerialized] public Button? cmdUp, cmdDown;
    [NonSerialized] public IFormatProvider ff = CultureInfo.InvariantCulture;

    /// <summary>Back-reference kept by older callers: the player bound to the stick.</summary>
    public DKPlayerControl? PlayerControl => dkPlayer;

    // The keyboard feed drives the stick only while no finger holds it.
    private bool _fedByKeys;
    private bool _fingerDown;

    private static readonly Color MarkOn = new(0f, 1f, 1f, 0.7f);
    private static readonly Color MarkOff = new(0.572f, 0.572f, 0.572f, 0.27f);

    /// <summary>With (true, none): the display set-up at scene start. With (false, player): binds the player.</summary>
    public void InitializeControl(bool isInit, DKPlayerControl? playerControl)
    {
        // The set-up call ignores playerControl and the binding call does no lookups, so the
        // display has to be set up first: binding works on the fields that set-up fills.
        if (!isInit)
        {
            BindPlayer(playerControl);
            return;
        }
        MainCanvas = Transform.Parent;
        var displayRoot = MainCanvas == null ? null : MainCanvas.Parent;
        var gm = GameObject.Find("GAMEMANAGER");
        gMgr = gm == null ? null : gm.GetComponent<GameManager>();
        // Without the canvas or its parent no button is bound and the element fields stay null;
        // the null checks elsewhere then turn the later calls into no-ops.
        if (MainCanvas == null || displayRoot == null) return;
        var canvas = MainCanvas!;
        FindStick(canvas);
        var (bullet, how) = FindButtons(canvas);
        var camRig = GameObject.Find("DKThirdPersonCamera");
        DKCam = camRig == null ? null : camRig.GetComponentInChildren<Camera>(true);
        DisableFrame = displayRoot.Find("DisableFrame");
        // Has to come after FindStick, which finds LeftControl.
        if (LeftControl != null) LeftControlBeginPos = LeftControl.AnchoredPosition;
        DialogMenu = displayRoot.Find("Dialog");
        if (DialogMenu != null) FindDialogs(DialogMenu!);
        BindButtons(canvas, bullet, how);
        // Hidden only after FindDialogs has found it and while no point is near; ShowButtonDialog
        // and PlacePrompts bring it back.
        if (cmdPoint != null) cmdPoint.GameObject.SetActive(false);
        if (cmdMoveItem != null) cmdMoveItem.GameObject.SetActive(false);
    }

    private void BindPlayer(DKPlayerControl? playerControl)
    {
        // The mode is read first because ChangeAlpaControl below picks the picture to switch off
        // by isActiveControl. A null player is allowed: it clears DKWeapon, releases the stick and
        // leaves Update idle.
        SetControlTypeActive(true, 0);
        dkPlayer = playerControl;
        DKWeapon = playerControl == null ? null : playerControl.GetComponent<WeaponBehavior>();
        InputDirection = Vector3.Zero;
        UpPointer(false);
        ChangeAlpaControl(UpDown: false, isSetWalkRun: false, isRun: false);
        // The language table and the settings are read after the display's set-up: by now both are.
        TranslateDisplay();
    }

    /// <summary>The component of the object at the path (not of its children), or none.</summary>
    private static T? OwnPart<T>(Transform root, string path) where T : Component
    {
        var t = root.Find(path);
        return t == null ? null : t.GameObject.GetComponent<T>();
    }

    /// <summary>The movement stick's parts, the mini-map and the aim pointer.</summary>
    private void FindStick(Transform canvas)
    {
        // Paths are relative to the canvas and must match the template's node names exactly; a
        // renamed node shows up only as a null field, not as an error.
        ItemGrab = canvas.Find("ItemGrab");
        LeftControl = canvas.Find("LEFT_JOYSTICK/LEFT_VirtualController") as RectTransform;
        BgImg = LeftControl;
        LControlImage = LeftControl == null ? null : LeftControl.GameObject.GetComponent<Image>();
        DummyControl = canvas.Find("LEFT_JOYSTICK/LEFT_VirtualController_DUMMY");
        if (LeftControl != null) FingerPoint = LeftControl.Find("JoyStickFingerPoint") as RectTransform;
        if (DummyControl != null)
        {
            FingerControl = DummyControl.Find("JoyStickFingerPoint") as RectTransform;
            CircleBG = DummyControl.Find("CircleBG");
            CircleBGlow = DummyControl.Find("CircleBGGlow");
            // The arrow is taken by position, as the glow's first child, so another node put
            // before it would be turned in its place.
            if (CircleBGlow != null && CircleBGlow.ChildCount > 0) ArrowCursor = CircleBGlow.GetChild(0) as RectTransform;
        }
        MyMap = canvas.Find("Map/MyMap") as RectTransform;
        Pointer = canvas.Find("Pointer_Left") as RectTransform;
    }

    /// <summary>The display's buttons and the weapon and ammunition lists they open; gives the ammunition and
    /// help buttons, which keep no field of their own.</summary>
    private (Button? Bullet, Button? How) FindButtons(Transform canvas)
    {
        cmdBag = OwnPart<Button>(canvas, "LeftButton/cmdItem");
        BagNotif = canvas.Find("LeftButton/cmdItem/Notification");
        cmdAim = OwnPart<Button>(canvas, "LeftButton/cmdAim");
        cmdReload = OwnPart<Button>(canvas, "RightButton/cmdReload");
        cmdSnap = OwnPart<Toggle>(canvas, "RightButton/cmdSnap");
        cmdWeapon = OwnPart<Button>(canvas, "ButtonMenu/WeaponButtonArea/WeaponUIElement/cmdWeapons");
        if (cmdWeapon != null)
        {
            WeaponItemPanel = cmdWeapon.Transform.Find("WeaponItem");
            // The scroll view is the panel's first child and the scrolled content the view's first
            // child. Both counts are checked before the child is taken, and a missing level leaves
            // the fields null.
            if (WeaponItemPanel != null && WeaponItemPanel.ChildCount > 0)
            {
                var view = WeaponItemPanel.GetChild(0);
                WeaponRectPanel = view.GameObject.GetComponent<ScrollRect>();
                if (view.ChildCount > 0) WeaponScrollPanel = view.GetChild(0) as RectTransform;
            }
        }
        var bullet = OwnPart<Button>(canvas, "ButtonMenu/WeaponButtonArea/BulletUIElement/cmdBullet");
        if (bullet != null) BulletItem = bullet.Transform.Find("BulletItem");
        var how = OwnPart<Button>(canvas, "ButtonMenu/cmdHow");
        GiveMenu = canvas.Find("GivingMenu");
        // Starts hidden; PlacePrompts moves it only while it is active and CurGiveNPC is set.
        if (GiveMenu != null) GiveMenu.GameObject.SetActive(false);
        return (bullet, how);
    }

    /// <summary>The backpack and storage dialogs' parts, with their tabs, closing and use buttons bound.</summary>
    private void FindDialogs(Transform dialog)
    {
        ItemDialog = dialog.Find("MyItemDialog");
        BagMenu = dialog.Find("MyItemDialog/Backpack");
        BagLoading = dialog.Find("MyItemDialog/Loading");
        cmdTabItems = OwnPart<Button>(dialog, "MyItemDialog/Backpack/BagButton/cmdItems");
        cmdTabFiles = OwnPart<Button>(dialog, "MyItemDialog/Backpack/BagButton/cmdFiles");
        cmdTabMission = OwnPart<Button>(dialog, "MyItemDialog/Backpack/BagButton/cmdMission");
        cmdUseItem = OwnPart<Button>(dialog, "MyItemDialog/Backpack/InfoPanel/cmdUse");
        BagItemList = dialog.Find("MyItemDialog/Backpack/ItemCollection/ItemList");
        BagFileList = dialog.Find("MyItemDialog/Backpack/FileCollection/FileList");
        BagMissionList = dialog.Find("MyItemDialog/Backpack/MissionCollection/FileList");
        StorageDialog = dialog.Find("MyStorageDialog");
        StorageItem = dialog.Find("MyStorageDialog/StorageItem");
        StorageItemList = dialog.Find("MyStorageDialog/StorageItem/ItemCollection/ItemList");
        cmdAllCate = OwnPart<Button>(dialog, "MyStorageDialog/StorageItem/TabItem/cmdAllCate");
        cmdTabItem = OwnPart<Button>(dialog, "MyStorageDialog/StorageItem/TabItem/cmdTabItem");
        cmdTabWeapon = OwnPart<Button>(dialog, "MyStorageDialog/StorageItem/TabItem/cmdTabWeapon");
        cmdTabAmmo = OwnPart<Button>(dialog, "MyStorageDialog/StorageItem/TabItem/cmdTabAmmo");
        StorageBagItemList = dialog.Find("MyStorageDialog/BagItem/ItemCollection/ItemList");
        cmdUp = OwnPart<Button>(dialog, "MyStorageDialog/MoveItem/ItemAmount/cmdUp");
        cmdDown = OwnPart<Button>(dialog, "MyStorageDialog/MoveItem/ItemAmount/cmdDown");
        txtAmount = OwnPart<Text>(dialog, "MyStorageDialog/MoveItem/ItemAmount/txtAmount");
        cmdMoveItem = OwnPart<Button>(dialog, "MyStorageDialog/MoveItem/ArrowDirection/cmdMoveItem");
        cmdKey = OwnPart<Button>(dialog, "cmdKey");
        cmdPoint = OwnPart<Button>(dialog, "cmdPoint");

        var close = OwnPart<Button>(dialog, "MyStorageDialog/cmdCloseBox");
        if (close != null) close.OnClick.AddListener(() => OpenItemDialog(null, false));
        // One handler serves all these buttons and tells them apart by number: 0 to 3 are the
        // storage tabs, 6 to 8 the backpack tabs, and 9 is shared by the exits of the file and
        // mission pages. BindButtons uses 4 and 5 for the map, so a number changed here has to
        // change in SelectedTabDialogItem too.
        Bind(cmdAllCate, () => SelectedTabDialogItem(0));
        Bind(cmdTabItem, () => SelectedTabDialogItem(1));
        Bind(cmdTabWeapon, () => SelectedTabDialogItem(2));
        Bind(cmdTabAmmo, () => SelectedTabDialogItem(3));
        Bind(cmdTabItems, () => SelectedTabDialogItem(6));
        Bind(cmdTabFiles, () => SelectedTabDialogItem(7));
        Bind(cmdTabMission, () => SelectedTabDialogItem(8));
        Bind(OwnPart<Button>(dialog, "MyItemDialog/Backpack/FileCollection/FileContent/cmdExitFiles"), () => SelectedTabDialogItem(9));
        Bind(OwnPart<Button>(dialog, "MyItemDialog/Backpack/MissionCollection/FileContent/cmdExitFiles"), () => SelectedTabDialogItem(9));
        Bind(OwnPart<Button>(dialog, "MyItemDialog/Backpack/cmdCancel"), () => OpenDialog(isShow: false, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false));
        Bind(cmdUseItem, UseMyItem);
    }

    /// <summary>The display's own buttons: the maps, the weapon and ammunition lists, reload, the backpack, help.</summary>
    private void BindButtons(Transform canvas, Button? bullet, Button? how)
    {
        Bind(OwnPart<Button>(canvas, "BigMap/cmdExitMap"), () => SelectedTabDialogItem(5));
        Bind(OwnPart<Button>(canvas, "Map"), () => SelectedTabDialogItem(4));
        Bind(cmdWeapon, ToggleWeaponList);
        Bind(bullet, () =>
        {
            // The flag flips on each press and the list follows it, so code that hides the list by
            // other means must also reset the flag, or the next press would appear to do nothing.
            isOpenBullet = !isOpenBullet;
            if (BulletItem != null) BulletItem.GameObject.SetActive(isOpenBullet);
        });
        Bind(cmdReload, ReloadWeapon);
        Bind(cmdBag, () => OpenDialog(isShow: true, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false));
        Bind(how, () =>
        {
            if (gMgr != null) gMgr.TutorialCheck("Tut_WalkRun", true);
        });
    }

    private static void Bind(Button? button, Action action)
    {
        // Absent buttons are passed over. Earlier listeners are dropped first, so a second set-up
        // does not make one press act twice; for the same reason a button bound here keeps one
        // action only.
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>Floating (true) or fixed stick; with <paramref name="getIt"/> from the settings' "L_Ctl".</summary>
    public void SetControlTypeActive(bool getIt, int isAct)
    {
        // With getIt the isAct argument is ignored and the saved setting decides; without it, any
        // isAct but 0 means floating.
        isActiveControl = getIt ? PlayerSettings.Read().L_Ctl == 1 : isAct != 0;
        if (isActiveControl)
        {
            // The floating stick stays unseen until a press: the fixed picture and its knob go off
            // here, and OnPointerDown switches the touch rectangle's own picture on.
            Show(CircleBG, false);
            Show(CircleBGlow, false);
            Show(FingerControl, false);
            SetImage(DummyControl, false);
            if (LControlImage != null) LControlImage.Enabled = false;
        }
        else
        {
            Show(CircleBG, true);
            Show(CircleBGlow, true);
            Show(FingerControl, true);
            SetImage(DummyControl, true);
        }
    }

    private static void Show(Transform? t, bool on)
    {
        if (t != null) t.GameObject.SetActive(on);
    }

    private static void SetImage(Transform? t, bool on)
    {
        if (t == null) return;
        var img = t.GameObject.GetComponent<Image>();
        if (img != null) img.Enabled = on;
    }

    /// <summary>
    /// Without the drag threshold even a small movement reaches OnDrag, so slight tilts of the
    /// stick are not swallowed.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        _fingerDown = true;
        // The finger takes over from the keys: FeedFromKeys stands back until release, and with
        // this flag cleared it will not release the stick on the keys' behalf afterwards.
        _fedByKeys = false;
        ChangeAlpaControl(UpDown: true, isSetWalkRun: false, isRun: false);
        // Must run before TimeStampCursor is renewed at the end of this method, as it measures the
        // gap from the previous press.
        CountPress();
        if (isActiveControl)
        {
            if (Pointer != null && LeftControl != null)
            {
                // Anchors and pivot at the lower left make the anchored position count from the
                // parent's corner. Half the stick's size is then taken off to centre it on the
                // finger: with a 200 by 200 stick and the finger at (300, 250), the stick goes to
                // (200, 150).
                Pointer.AnchorMin = Pointer.AnchorMax = Pointer.Pivot = Vector2.Zero;
                Pointer.Position = new Vector3(eventData.Position, Pointer.Position.Z);
                var size = LeftControl.Rect.Size;
                LeftControl.AnchoredPosition = Pointer.AnchoredPosition - size * 0.5f;
            }
            Show(FingerPoint, true);
            // Comes after ChangeAlpaControl above, which switches this picture off in floating
            // mode even for a press.
            if (LControlImage != null) LControlImage.Enabled = true;
        }
        else
        {
            // On the fixed stick the press itself may lie off centre, so it gives a direction at
            // once. The floating stick is centred under the finger and has none until the finger
            // moves.
            OnDrag(eventData);
        }
        TimeStampCursor = Time.Now;
    }

    // A press within 0.175 s of the one before counts toward the burst; the fourth sets the signal.
    private void CountPress()
    {
        // Presses at 1.00, 1.10, 1.20 and 1.30 s: the first returns here, the next two bring
        // HitCount to 1 and 2, and the fourth reaches 3, sets HitButton and starts the count
        // again. A fifth at 1.40 s clears the signal. A slower press leaves the count as it is;
        // Update clears it after 0.35 s without a press.
        if (Time.Now - TimeStampCursor > 0.175f) return;
        HitCount++;
        if (HitCount > 2)
        {
            HitCount = 0;
            HitButton = true;
        }
        else
        {
            HitButton = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (BgImg == null) return;
        var rect = BgImg!;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var size = rect.Rect.Size;
        // A rectangle not laid out yet has no size, and the divisions below would give infinite or
        // undefined directions.
        if (size.X <= 0 || size.Y <= 0) return;
        // Moves the zero point from the pivot's edge to the middle, for a pivot of 0 or 1 on each
        // axis. On a 200 wide stick, a point 150 from the left is local 150 with pivot 0, giving
        // 1.5 - 1 = 0.5, and local -50 with pivot 1, giving -0.5 + 1 = 0.5.
        float s = rect.Pivot.X == 1f ? 1f : -1f, t = rect.Pivot.Y == 1f ? 1f : -1f;
        var dir = new Vector3(2f * local.X / size.X + s, 0f, 2f * local.Y / size.Y + t);
        // Only the excess is cut: a corner drag of (1, 1) becomes about (0.71, 0.71), while a
        // shorter tilt keeps its length, by which Highlight tells walk from run.
        if (dir.Length() > 1f) dir = Vector3.Normalize(dir);
        InputDirection = dir;
        PedPos = eventData.Position;
        // The knob travels a third of the stick's size at full tilt, about 67 on a 200 wide stick,
        // and FeedFromKeys uses the same scale.
        PlaceKnob(new Vector2(dir.X * size.X / 3f, dir.Z * size.Y / 3f));
        Highlight();
    }

    private void Highlight()
    {
        // A length above 0.25 lights "Walk" and from 0.75 on "Run". At 0.25 or less the marks go
        // out, but InputDirection is kept, since UpPointer(true) changes the look alone.
        float len = InputDirection.Length();
        if (len > 0.25f && len < 0.75f) ChangeAlpaControl(UpDown: false, isSetWalkRun: true, isRun: false);
        else if (len >= 0.75f) ChangeAlpaControl(UpDown: false, isSetWalkRun: true, isRun: true);
        else UpPointer(true);
    }

    private void PlaceKnob(Vector2 p)
    {
        if (FingerPoint != null) FingerPoint.AnchoredPosition = p;
        if (FingerControl != null) FingerControl.AnchoredPosition = FingerPoint != null ? FingerPoint.AnchoredPosition : p;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _fingerDown = false;
        UpPointer(false);
        ChangeAlpaControl(UpDown: false, isSetWalkRun: false, isRun: false);
    }

    /// <summary>
    /// A disabled stick gets no more updates, so the direction is zeroed here; otherwise the last
    /// one would stay readable as if still held.
    /// </summary>
    protected override void OnDisable() => UpPointer(false);

    /// <summary>Press or release look, or with <paramref name="isSetWalkRun"/> the walk or run highlight.</summary>
    public void ChangeAlpaControl(bool UpDown, bool isSetWalkRun, bool isRun)
    {
        // In this mode UpDown is not read, and setting DownCursor starts the arrow turning in
        // Update.
        if (isSetWalkRun)
        {
            Show(ArrowCursor, true);
            DownCursor = true;
            SetMark(isRun ? "Run" : "Walk", MarkOn);
            SetMark(isRun ? "Walk" : "Run", MarkOff);
            return;
        }
        if (isActiveControl)
        {
            // Off for press and release alike; OnPointerDown switches the picture on again after
            // this call.
            if (LControlImage != null) LControlImage.Enabled = false;
        }
        else
        {
            Show(CircleBGlow, UpDown);
        }
    }

    private Image? Mark(string name)
    {
        if (DummyControl == null) return null;
        var t = DummyControl.Find(name);
        return t == null ? null : t.GameObject.GetComponent<Image>();
    }

    private void SetMark(string name, Color c)
    {
        var img = Mark(name);
        if (img != null) img.Color = c;
    }

    /// <summary>Dims the marks and stops the arrow; unless <paramref name="isSetColorOnly"/> also releases the stick.</summary>
    public void UpPointer(bool isSetColorOnly)
    {
        // Both marks go grey: a faint tint left on "Run" after a walk reads as running on a released stick.
        SetMark("Run", MarkOff);
        SetMark("Walk", MarkOff);
        Show(ArrowCursor, false);
        DownCursor = false;
        // The full release drops the direction and sends stick and knob home; the look-only form
        // leaves all three alone, as Highlight needs in the middle of a drag.
        if (!isSetColorOnly)
        {
            Show(FingerPoint, false);
            InputDirection = Vector3.Zero;
            if (LeftControl != null) LeftControl.AnchoredPosition = LeftControlBeginPos;
            if (FingerPoint != null) FingerPoint.AnchoredPosition = Vector2.Zero;
        }
        // Runs last so that the fixed picture's knob copies the position just reset, and returns
        // to the centre with it.
        if (FingerControl != null && FingerPoint != null) FingerControl.AnchoredPosition = FingerPoint.AnchoredPosition;
    }

    /// <summary>The arrow's angle in degrees for a screen point: up the screen turns toward the thumb.</summary>
    public float GetAngleRotation(Vector2 touchPos)
    {
        var a = ArrowCursor == null ? Vector3.Zero : ArrowCursor.Position;
        // The depth part has no bearing on the result, because scaling to unit length keeps the
        // ratio of x to y that Atan2 reads.
        var v = new Vector3(touchPos.X - a.X, touchPos.Y - a.Y, -a.Z);
        v = MathX.SafeNormalize(v);
        // The 90 taken off makes straight up the arrow's zero: up gives 90 - 90 = 0, right 0 - 90
        // = -90 and left 180 - 90 = 90 degrees.
        return MathF.Atan2(v.Y, v.X) * 57.29578f - 90f;
    }

    /// <summary>Releases the stick and shows or hides the on-screen controls.</summary>
    public void EnableMainCanvas(bool isEnable)
    {
        InputDirection = Vector3.Zero;
        UpPointer(false);
        // Only the first child is switched, not the object carrying this component, so hiding the
        // controls does not by itself stop Update and the prompts.
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(isEnable);
        if (MainCanvas == null) return;
        // Names the canvas does not have are passed over, as Show ignores null.
        foreach (var name in new[] { "RIGHT_JOYSTICK", "GameButton", "LeftButton", "RightButton", "Map", "PowerBar", "PlayerPoint" })
            Show(MainCanvas.Find(name), isEnable);
    }

    /// <summary>A display element from a template under <paramref name="parent"/>; with <paramref name="isRect"/>
    /// its anchored position is (x, z) of <paramref name="position"/>.</summary>
    public GameObject? LoadGameObject(string path, Transform? parent, Vector3 position, Vector3 rotation, bool isRect, string? newName) =>
        DKUtils.CopyTemplate(path, parent, position, MathX.Euler(rotation), isRect ? TemplatePose.Anchored : TemplatePose.World, parentAfter: true, rename: newName);

    protected override void Update()
    {
        if (dkPlayer == null) return;
        // The keys are read before the burst's age is checked, so a burst fed in this frame has a
        // new time stamp and is not wiped below.
        FeedFromKeys();
        WeaponListStep();
        // HitButton stays readable for up to 0.35 s after the last press, unless another quick
        // press clears it sooner.
        if (Time.Now - TimeStampCursor >= 0.35f)
        {
            HitButton = false;
            HitCount = 0;
        }
        if (DownCursor && ArrowCursor != null)
        {
            // Each frame covers a share of the remaining turn, 10 times the frame time: at 0.02 s
            // a fifth of it, so the arrow eases toward the thumb instead of jumping.
            var goal = MathX.Euler(0f, 0f, GetAngleRotation(PedPos));
            ArrowCursor.Rotation = MathX.Lerp(ArrowCursor.Rotation, goal, 10f * Time.Delta);
        }
        PlacePrompts();
    }

    // The desktop's keys stand in for the thumb while it is off the stick.
    private void FeedFromKeys()
    {
        if (_fingerDown || !Engine.TryGetService<StickFeed>(out var feed) || feed is null) return;
        // A feed not written in this frame counts as no keys at all, so a feed that stops being
        // refreshed releases the stick instead of holding its last direction.
        bool fresh = feed.Frame == Time.FrameCount;
        if (fresh && feed.LeftBurst)
        {
            HitButton = true;
            HitCount = 0;
            // Stamped as if pressed now, which gives the key burst the same 0.35 s of life as a
            // finger's.
            TimeStampCursor = Time.Now;
        }
        var move = fresh ? new Vector3(feed.Left.X, 0f, feed.Left.Y) : Vector3.Zero;
        // The vector is used as it comes, so the limit of length 1 on InputDirection rests on the
        // feed here, not on a cut like the one in OnDrag.
        if (move != Vector3.Zero)
        {
            _fedByKeys = true;
            InputDirection = move;
            if (BgImg != null)
            {
                var size = BgImg.Rect.Size;
                PlaceKnob(new Vector2(move.X * size.X / 3f, move.Z * size.Y / 3f));
            }
            Show(FingerPoint, true);
            Highlight();
        }
        else if (_fedByKeys)
        {
            // Released once, in the first frame without keys; later idle frames leave
            // InputDirection untouched.
            _fedByKeys = false;
            UpPointer(false);
        }
    }
}
