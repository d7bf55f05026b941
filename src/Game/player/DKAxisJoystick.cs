/*
 * Turns a finger or the per-frame StickFeed into shared state that other code can read:
 * InputDirection, isButtonDown and HitButton. InitializeControl has to come first, since it looks
 * up the visual parts, records the stick's resting place and picks a layout through
 * ChangeControlAxis; parts it did not find stay null and are skipped. A touch then runs
 * OnPointerDown, OnDrag and OnPointerUp, while Update expires the quick-tap count and lets the
 * feed press the stick through FeedFromKeys. Both inputs let go through UpPointer, and _fedByKeys
 * records which of them holds the stick.
 */
using Engine.UI;

namespace Dravik.Controller;

/// <summary>The aiming stick on "MainCanvas"/"RIGHT_JOYSTICK": an aim direction, a pressed state and a
/// quick-tap signal. Fixed or floating; in the static shot mode it only presses, as a fire button.</summary>
public class DKAxisJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Layouts of the stick.</summary>
    public enum ControlTipical
    {
        GetFromData = 0,
        TrashThrow = 1,
        ThrowGrenade = 2,
        StaticShot = 3,
        SemiAuto = 4,
        Manual = 5,
        Hiden = 6,
    }

    /// <summary>Aim direction: x right, y 0, z up the screen; length at most 1; zero when released.</summary>
    public Vector3 InputDirection { get; set; }

    [NonSerialized] public bool isButtonDown;
    /// <summary>
    /// True once HitCount passes 1, which takes three presses with gaps of at most 0.25 s: presses
    /// at 0, 0.2 and 0.4 s give counts 0, 1 and 2. Update clears it one second after the last
    /// press.
    /// </summary>
    [NonSerialized] public bool HitButton;
    [NonSerialized] public int HitCount;
    /// <summary>
    /// Time of the last press. The start value of -10 keeps a first press at time 0 from counting
    /// as a quick repeat.
    /// </summary>
    [NonSerialized] public float TimeStampCursor = -10f;
    /// <summary>
    /// True for the floating stick, which moves to the finger on each press; false for the fixed
    /// one.
    /// </summary>
    [NonSerialized] public bool isActiveControl;
    /// <summary>
    /// While true, OnDrag returns at once and the key feed gives a zero direction, so the stick
    /// reports only presses.
    /// </summary>
    [NonSerialized] public bool isStaticControl;
    /// <summary>
    /// 0 semi-automatic, 1 static shot, 2 manual. The two throw layouts leave the previous value in
    /// place.
    /// </summary>
    [NonSerialized] public int ControlType;
    [NonSerialized] public Vector2 RightControlBeginPos;

    [NonSerialized] public RectTransform? RightControl;
    [NonSerialized] public Image? RightControlImage;
    [NonSerialized] public RectTransform? FingerPoint;
    [NonSerialized] public RectTransform? DummyControl;
    [NonSerialized] public Image? DummyImage;
    [NonSerialized] public RectTransform? FingerControl;
    [NonSerialized] public Image? FingerGlow;
    [NonSerialized] public Image? PointerLogo;
    [NonSerialized] public GameObject? Arrow;
    [NonSerialized] public GameObject? CircleBG;
    [NonSerialized] public GameObject? CircleBGGlow;
    [NonSerialized] public RectTransform? PointerRight;
    [NonSerialized] public Image? Sensor;

    // The keyboard and mouse feed is merged in only while no finger holds the stick.
    private bool _fedByKeys;

    /// <summary>Finds the stick's parts, applies the settings' layout and releases the stick.</summary>
    public void InitializeControl()
    {
        var root = GameObject.Find("ControllerDKThirdPerson");
        var canvas = root == null ? null : root.Transform.Find("MainCanvas");
        if (canvas != null)
        {
            RightControl = canvas.Find("RIGHT_JOYSTICK/RIGHT_VirtualController") as RectTransform;
            DummyControl = canvas.Find("RIGHT_JOYSTICK/RIGHT_VirtualController_DUMMY") as RectTransform;
            PointerRight = canvas.Find("Pointer_Right") as RectTransform;
        }
        if (RightControl != null)
        {
            RightControlImage = RightControl.GameObject.GetComponent<Image>();
            FingerPoint = RightControl.Find("JoyStickFingerPoint") as RectTransform;
        }
        if (DummyControl != null)
        {
            DummyImage = DummyControl.GameObject.GetComponent<Image>();
            FingerControl = DummyControl.Find("JoyStickFingerPoint") as RectTransform;
            CircleBG = Child(DummyControl, "CircleBG");
            CircleBGGlow = Child(DummyControl, "CircleBGGlow");
        }
        if (FingerControl != null)
        {
            FingerGlow = FingerControl.GameObject.GetComponent<Image>();
            var logo = FingerControl.Find("Logo");
            PointerLogo = logo == null ? null : logo.GameObject.GetComponent<Image>();
            Arrow = Child(FingerControl, "Arrow");
        }
        Sensor = GetComponent<Image>();
        if (FingerGlow != null) FingerGlow.Enabled = false;
        // The position read here is the home that UpPointer restores, so it must be taken before
        // the UpPointer call below and while the stick is at rest.
        if (RightControl != null) RightControlBeginPos = RightControl.AnchoredPosition;
        InputDirection = Vector3.Zero;
        // The layout comes before ChangeAlpaControl, which depends on the isActiveControl and
        // ControlType values set here.
        ChangeControlAxis(ControlTipical.GetFromData, -1);
        ChangeAlpaControl(false);
        UpPointer();
    }

    /// <summary>
    /// Gives null when the child is missing, so a part absent from the scene only loses its visual
    /// effect.
    /// </summary>
    private static GameObject? Child(Transform parent, string name)
    {
        var t = parent.Find(name);
        return t == null ? null : t.GameObject;
    }

    /// <summary>Applies a layout; <paramref name="isAct"/> −1 keeps the floating state, 0 fixed, 1 floating.</summary>
    public void ChangeControlAxis(ControlTipical tipical, int isAct)
    {
        if (isAct != -1) isActiveControl = isAct != 0;
        if (tipical == ControlTipical.GetFromData)
        {
            // The saved settings override isAct here. A ControlSet other than 1 or 2 becomes
            // SemiAuto, whose case below also resets ControlType to 0.
            var s = PlayerSettings.Read();
            isActiveControl = s.R_Ctl == 1;
            ControlType = s.ControlSet;
            tipical = s.ControlSet switch { 1 => ControlTipical.StaticShot, 2 => ControlTipical.Manual, _ => ControlTipical.SemiAuto };
        }
        string? icon = null;
        bool arrow = true, ring = true;
        float size = 140f;
        switch (tipical)
        {
            case ControlTipical.TrashThrow:
                isStaticControl = false;
                icon = "Stuff/TRUSH1";
                break;
            case ControlTipical.ThrowGrenade:
                isStaticControl = false;
                icon = "Weapon/GRENADE1";
                break;
            case ControlTipical.StaticShot:
                ControlType = 1;
                isStaticControl = true;
                icon = "TargetIcon";
                arrow = false;
                ring = false;
                size = 185f;
                break;
            case ControlTipical.SemiAuto:
                ControlType = 0;
                isStaticControl = false;
                icon = "TargetIcon";
                ring = false;
                break;
            case ControlTipical.Manual:
                ControlType = 2;
                isStaticControl = false;
                icon = "TargetIcon";
                break;
        }
        if (PointerLogo != null)
        {
            // A layout whose icon is not shipped keeps the knob's authored mark.
            var sprite = icon is null ? null : Resources.Load<Sprite>("UIItems/Image/" + icon);
            if (sprite is not null) PointerLogo.Sprite = sprite;
        }
        if (Arrow != null) Arrow.SetActive(arrow);
        if (CircleBG != null) CircleBG.SetActive(ring);
        if (RightControlImage != null) RightControlImage.Enabled = ring;
        if (FingerControl != null) FingerControl.SizeDelta = new Vector2(size, size);
        // Must follow the ring and image settings above, because the floating stick hides those
        // parts whatever the layout chose; only the sensor stays on to catch the touch.
        if (isActiveControl)
        {
            if (CircleBG != null) CircleBG.SetActive(false);
            if (CircleBGGlow != null) CircleBGGlow.SetActive(false);
            if (FingerControl != null) FingerControl.GameObject.SetActive(false);
            if (DummyImage != null) DummyImage.Enabled = false;
            if (RightControlImage != null) RightControlImage.Enabled = false;
            if (Sensor != null) Sensor.Enabled = true;
        }
        else
        {
            // The fixed stick still needs a surface that takes the touch: a clear one.
            if (Sensor != null) Sensor.Color = Sensor.Color with { A = 0f };
            if (FingerControl != null) FingerControl.GameObject.SetActive(true);
        }
    }

    /// <summary>The pressed (true) or released look.</summary>
    public void ChangeAlpaControl(bool UpDown)
    {
        if (FingerGlow != null) FingerGlow.Enabled = UpDown;
        if (isActiveControl)
        {
            if (RightControlImage != null) RightControlImage.Enabled = false;
        }
        else if (CircleBGGlow != null)
        {
            // The static shot layout, ControlType 1, never lights the ring glow, even while
            // pressed.
            CircleBGGlow.SetActive(UpDown && ControlType != 1);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        // Compared with the previous press before the stamp is renewed. A gap between 0.25 and 1 s
        // adds nothing but keeps the count so far.
        if (Time.Now - TimeStampCursor <= 0.25f)
        {
            HitCount++;
            HitButton = HitCount > 1;
            if (HitCount > 100) HitCount = 0;
        }
        TimeStampCursor = Time.Now;
        ChangeAlpaControl(true);
        isButtonDown = true;
        // The finger takes the stick over from the keys; with this cleared, FeedFromKeys neither
        // steers nor releases it until the finger lifts.
        _fedByKeys = false;
        if (FingerPoint != null) FingerPoint.GameObject.SetActive(true);
        if (!isActiveControl)
        {
            // A fixed stick aims from the very point of the press. The floating one below is moved
            // under the finger instead, and its direction stays zero until the first drag.
            OnDrag(eventData);
            return;
        }
        var sensor = Transform as RectTransform;
        if (PointerRight == null || RightControl == null || sensor == null) return;
        // With anchors and pivot at zero, the AnchoredPosition read below is measured from the
        // parent's lower left corner, so this helper converts the screen point into canvas units.
        // The anchors must be set before the position.
        PointerRight.AnchorMin = PointerRight.AnchorMax = PointerRight.Pivot = Vector2.Zero;
        PointerRight.Position = new Vector3(eventData.Position, PointerRight.Position.Z);
        var canvas = PointerRight.Parent as RectTransform;
        float canvasWidth = canvas == null ? Screen.Width : canvas.Rect.Width;
        var size = RightControl.Rect.Size;
        // Subtracting the canvas width measures X from the right edge, and subtracting the
        // sensor's offset makes the result relative to it. Half the size centres a stick whose
        // pivot is at its right and bottom edges: finger at 1700, canvas 1920, stick 200 wide,
        // sensor at -20 gives 1700 - 1920 + 100 + 20 = -100.
        RightControl.AnchoredPosition = new Vector2(
            PointerRight.AnchoredPosition.X - canvasWidth + size.X * 0.5f - sensor.AnchoredPosition.X,
            PointerRight.AnchoredPosition.Y - size.Y * 0.5f - sensor.AnchoredPosition.Y);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (isStaticControl || RightControl == null) return;
        isButtonDown = true;
        var rect = RightControl!;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var size = rect.Rect.Size;
        // A rectangle without area would divide by zero below; the last direction is kept instead.
        if (size.X <= 0 || size.Y <= 0) return;
        // Local coordinates start at the pivot, so this shift makes the middle of the rectangle
        // read zero. It holds for pivots of 0 or 1: with pivot 1 and width 200, a local X of -50
        // gives 1 - 0.5 = 0.5.
        float sx = rect.Pivot.X == 1f ? 1f : -1f, sy = rect.Pivot.Y == 1f ? 1f : -1f;
        var dir = new Vector3(sx + 2f * local.X / size.X, 0f, sy + 2f * local.Y / size.Y);
        // Only longer vectors are shortened, so a small tilt inside the circle keeps its strength.
        if (dir.Length() > 1f) dir = Vector3.Normalize(dir);
        InputDirection = dir;
        // The knob travels at most a third of the stick's size from the centre: 50 units for a
        // size of 150.
        PlaceKnob(new Vector2(dir.X * size.X / 3f, dir.Z * size.Y / 3f));
    }

    public void OnPointerUp(PointerEventData eventData) => UpPointer();

    /// <summary>
    /// Disabling the stick in mid-press would otherwise leave isButtonDown and the last direction
    /// set.
    /// </summary>
    protected override void OnDisable() => UpPointer();

    /// <summary>Releases the stick: knob home, not pressed, zero direction, stick back in place.</summary>
    public void UpPointer()
    {
        isButtonDown = false;
        InputDirection = Vector3.Zero;
        _fedByKeys = false;
        // Undoes the move a floating press made; for a fixed stick it changes nothing.
        if (RightControl != null) RightControl.AnchoredPosition = RightControlBeginPos;
        ChangeAlpaControl(false);
        PlaceKnob(Vector2.Zero);
        if (FingerPoint != null) FingerPoint.GameObject.SetActive(false);
    }

    private void PlaceKnob(Vector2 p)
    {
        if (FingerPoint != null) FingerPoint.AnchoredPosition = p;
        if (FingerControl != null) FingerControl.AnchoredPosition = p;
    }

    protected override void Update()
    {
        if (Time.Now - TimeStampCursor >= 1f)
        {
            HitButton = false;
            HitCount = 0;
        }
        FeedFromKeys();
    }

    // The desktop's second hand: the fire key or the right mouse button holds the stick as a finger would.
    private void FeedFromKeys()
    {
        if (!Engine.TryGetService<StickFeed>(out var feed) || feed is null) return;
        // The feed counts only in the frame it was written, so an old reading is treated as the
        // key being up and releases a stick held by keys.
        bool fresh = feed.Frame == Time.FrameCount;
        bool down = fresh && feed.RightDown;
        // Keys may start a press only on a free stick, or go on with one they already hold; a
        // finger's press is left alone.
        if (down && (!isButtonDown || _fedByKeys))
        {
            // Runs once per key press, not every frame of the hold, so that holding the key does
            // not raise HitCount.
            if (!_fedByKeys)
            {
                if (Time.Now - TimeStampCursor <= 0.25f)
                {
                    HitCount++;
                    HitButton = HitCount > 1;
                }
                TimeStampCursor = Time.Now;
                ChangeAlpaControl(true);
            }
            _fedByKeys = true;
            isButtonDown = true;
            var d = isStaticControl ? Vector3.Zero : new Vector3(feed.Right.X, 0f, feed.Right.Y);
            InputDirection = d;
            if (RightControl != null)
            {
                var size = RightControl.Rect.Size;
                PlaceKnob(new Vector2(d.X * size.X / 3f, d.Z * size.Y / 3f));
            }
        }
        else if (!down && _fedByKeys)
        {
            // UpPointer clears _fedByKeys, so this release happens once and does not repeat each
            // idle frame.
            UpPointer();
        }
    }
}
