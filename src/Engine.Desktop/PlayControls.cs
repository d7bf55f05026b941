using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>What a key does in play: one of the sticks' directions, the run modifier, the fire hold,
/// a camera turn, the push burst, or a press on a display button.</summary>
public enum PlayRole
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Run,
    Fire,
    CameraLeft,
    CameraRight,
    Push,
    Button,
}

/// <summary>One line of the desktop's control table. <see cref="Buttons"/> holds paths under the display
/// root "ControllerDKThirdPerson", or from a scene's root object when they begin with "/" (the title menu's);
/// the first that is shown takes the press.</summary>
public sealed record PlayBinding(Key Key, PlayRole Role, string Meaning, params string[] Buttons);

/// <summary>
/// The desktop's second hand. A phone has two thumbs; here the keys give the movement stick, the right
/// mouse button (or the fire key) holds the aim stick forward while the mouse turns the camera, and a key
/// presses each display button as a tap would (down on key down, up and click on key up, so hold buttons
/// see a real hold). The mouse keeps working as the touch pointer on every on-screen control.
/// </summary>
public sealed partial class PlayControls : EngineSystem
{
    /// <summary>The one table of desktop controls (listed in the README).</summary>
    public static readonly PlayBinding[] Table =
    {
        new(Key.W, PlayRole.MoveForward, "walk forward"),
        new(Key.Up, PlayRole.MoveForward, "walk forward"),
        new(Key.S, PlayRole.MoveBack, "walk back"),
        new(Key.Down, PlayRole.MoveBack, "walk back"),
        new(Key.A, PlayRole.MoveLeft, "walk left"),
        new(Key.Left, PlayRole.MoveLeft, "walk left"),
        new(Key.D, PlayRole.MoveRight, "walk right"),
        new(Key.Right, PlayRole.MoveRight, "walk right"),
        new(Key.LeftShift, PlayRole.Run, "run (with a walking key)"),
        new(Key.RightShift, PlayRole.Run, "run (with a walking key)"),
        new(Key.F, PlayRole.Fire, "aim stick held forward: face the camera's way and fire (as the right mouse button)"),
        new(Key.Q, PlayRole.CameraLeft, "turn the camera left"),
        new(Key.E, PlayRole.CameraRight, "turn the camera right"),
        new(Key.V, PlayRole.Push, "push a grabbing zombie away (a burst of taps on the movement stick)"),
        new(Key.Space, PlayRole.Button, "aim (hold)", "MainCanvas/LeftButton/cmdAim"),
        new(Key.R, PlayRole.Button, "reload", "MainCanvas/RightButton/cmdReload"),
        new(Key.L, PlayRole.Button, "flashlight", "MainCanvas/RightButton/cmdLight"),
        new(Key.T, PlayRole.Button, "snap aim on or off", "MainCanvas/RightButton/cmdSnap"),
        new(Key.C, PlayRole.Button, "camera behind the player", "MainCanvas/RightButton/cmdCamera"),
        new(Key.B, PlayRole.Button, "backpack", "MainCanvas/LeftButton/cmdItem"),
        new(Key.G, PlayRole.Button, "cancel a throw", "MainCanvas/LeftButton/btnCancelThrow"),
        new(Key.O, PlayRole.Button, "orders to followers", "MainCanvas/GameButton/cmdCommand"),
        new(Key.D1, PlayRole.Button, "order 1", "MainCanvas/GameButton/cmdCommand/PlayerCommand/Order1"),
        new(Key.D2, PlayRole.Button, "order 2", "MainCanvas/GameButton/cmdCommand/PlayerCommand/Order2"),
        new(Key.D3, PlayRole.Button, "order 3", "MainCanvas/GameButton/cmdCommand/PlayerCommand/Order3"),
        new(Key.D4, PlayRole.Button, "order 4", "MainCanvas/GameButton/cmdCommand/PlayerCommand/Order4"),
        new(Key.D5, PlayRole.Button, "order 5", "MainCanvas/GameButton/cmdCommand/PlayerCommand/Order5"),
        new(Key.X, PlayRole.Button, "weapon list", "MainCanvas/ButtonMenu/WeaponButtonArea/WeaponUIElement/cmdWeapons"),
        new(Key.Z, PlayRole.Button, "ammunition", "MainCanvas/ButtonMenu/WeaponButtonArea/BulletUIElement/cmdBullet"),
        new(Key.H, PlayRole.Button, "help", "MainCanvas/ButtonMenu/cmdHow"),
        new(Key.P, PlayRole.Button, "settings", "MainCanvas/ButtonMenu/cmdSetting"),
        new(Key.M, PlayRole.Button, "big map (and back)", "MainCanvas/BigMap/cmdExitMap", "MainCanvas/Map"),
        new(Key.U, PlayRole.Button, "floor selector: up", "MainCanvas/ElevatorIndicator/cmdUp"),
        new(Key.N, PlayRole.Button, "floor selector: down", "MainCanvas/ElevatorIndicator/cmdDown"),
        new(Key.Enter, PlayRole.Button, "go to the chosen floor, use the door, the point or the item in reach, close a message; else tap the prompt over a character (a follower's give sign)",
            "MainCanvas/ElevatorIndicator/cmdGo", "Dialog/cmdKey", "Dialog/cmdPoint", "MainCanvas/ItemGrab", "MainCanvas/GivingMenu/Menu/cmdGiving",
            "Dialog/DialogText", "BloodScreen"),
        new(Key.Escape, PlayRole.Button, "back (as the phone's back button): skip a cutscene, close the open screen, else settings",
            "CinematicFrame/cmdSkip", "MainCanvas/BigMap/cmdExitMap", "Dialog/MyItemDialog/Backpack/cmdCancel", "Dialog/MyStorageDialog/cmdCloseBox",
            "SettingPanel/Panel/Button/cmdCancel", "MainCanvas/Tutorial/cmdExit", "MainCanvas/ButtonMenu/cmdSetting",
            "/MainMenu/MsgBoxFrame/MsgBox/cmdNo", "/MainMenu/MsgBoxFrame/MsgBox/cmdOK", "/MainMenu/CreditTitle/cmdExit", "/MainMenu/MainCanvas/ButtonMenu/cmdQuitGame"),
    };

    /// <summary>Swipe pixels per second that a camera key stands for: about as many degrees a second at the default camera speed.</summary>
    public const float CameraKeySpeed = 90f;

    /// <summary>Deflection of the aim stick held by the fire key: beyond the facing threshold, short of
    /// the one that stops the snap to a zombie.</summary>
    public const float FireDeflection = 0.7f;

    private readonly Dictionary<Key, GameObject> _held = new();
    private readonly PointerEventData _event = new(-100);

    /// <summary>Right mouse button and mouse movement in pixels this frame; set by the window host.</summary>
    public Func<(bool RightDown, Vector2 Delta)>? Mouse { get; set; }

    /// <summary>The system on this engine, added on first use.</summary>
    public static PlayControls Install(GameEngine engine) => engine.GetSystem<PlayControls>() ?? engine.AddSystem(new PlayControls());

    /// <summary>Reads the window's right mouse button and movement (on the window thread).</summary>
    public static (bool RightDown, Vector2 Delta) WindowMouse()
    {
        var d = Raylib.GetMouseDelta();
        return (Raylib.IsMouseButtonDown(MouseButton.Right), new Vector2(d.X, -d.Y));
    }

    public override void BeginFrame()
    {
        var input = Engine.Input;
        var feed = Engine.Service<StickFeed>();
        var ui = Engine.GetSystem<UISystem>();
        if (ui is not null && ui.Focus.TakesTyping)
        {
            // A terminal types with the keys; the player stands still meanwhile.
            ReleaseRouteKeys(input);
            feed.Left = feed.Right = Vector2.Zero;
            feed.RightDown = feed.LeftBurst = false;
            feed.CameraSwipe = 0f;
            feed.Frame = Engine.Time.FrameCount;
            return;
        }
        bool routed = WorkFocusRoute(input);
        Vector2 move = Vector2.Zero;
        bool run = false, fire = false, push = false;
        float swipe = 0f;
        foreach (var b in Table)
        {
            if (b.Role == PlayRole.Button)
            {
                // A key the open panel took this press is not the table's.
                if (input.GetKeyDown(b.Key) && !_routeHeld.ContainsKey(b.Key) && !PressButton(b) && b.Key == Key.Enter) PressWorldPrompt(b.Key);
                if (input.GetKeyUp(b.Key)) ReleaseButton(b.Key);
                continue;
            }
            // While a panel is open the arrows move its focus; W A S D still walk.
            if (routed && IsArrow(b.Key)) continue;
            if (!input.GetKey(b.Key)) continue;
            switch (b.Role)
            {
                case PlayRole.MoveForward: move.Y = 1f; break;
                case PlayRole.MoveBack: move.Y = -1f; break;
                case PlayRole.MoveLeft: move.X = -1f; break;
                case PlayRole.MoveRight: move.X = 1f; break;
                case PlayRole.Run: run = true; break;
                case PlayRole.Fire: fire = true; break;
                case PlayRole.CameraLeft: swipe += CameraKeySpeed * Engine.Time.UnscaledDelta; break;
                case PlayRole.CameraRight: swipe -= CameraKeySpeed * Engine.Time.UnscaledDelta; break;
                case PlayRole.Push: push |= input.GetKeyDown(b.Key); break;
            }
        }
        if (move != Vector2.Zero) move = Vector2.Normalize(move) * (run ? 1f : 0.5f);
        if (Mouse is not null)
        {
            var (right, delta) = Mouse();
            fire |= right;
            // The mouse turns the camera only while the aim is held, so the pointer stays free for the display.
            if (right) swipe -= delta.X;
        }
        feed.Left = move;
        feed.Right = fire ? new Vector2(0f, FireDeflection) : Vector2.Zero;
        feed.RightDown = fire;
        feed.LeftBurst = push;
        feed.CameraSwipe = swipe;
        feed.Frame = Engine.Time.FrameCount;
    }

    /// <summary>The shown button a binding presses now, or null.</summary>
    public static GameObject? Target(PlayBinding binding)
    {
        var root = GameObject.Find("ControllerDKThirdPerson");
        foreach (var path in binding.Buttons)
        {
            var t = path.StartsWith('/') ? GameObject.Find(path[1..])?.Transform : root?.Transform.Find(path);
            if (t != null && t!.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    /// <summary>Presses the binding's shown button; false when none is shown.</summary>
    private bool PressButton(PlayBinding b)
    {
        var go = Target(b);
        if (go == null) return false;
        _held[b.Key] = go!;
        Down(go);
        return true;
    }

    private void ReleaseButton(Key key)
    {
        if (!_held.Remove(key, out var go) || go == null) return;
        UpAndClick(go);
    }

    private void Down(GameObject go) => ExecuteEvents.Execute<IPointerDownHandler>(go, _event, static (h, e) => h.OnPointerDown(e));

    private void UpAndClick(GameObject go)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(go, _event, static (h, e) => h.OnPointerUp(e));
        if (go.ActiveInHierarchy) ExecuteEvents.Execute<IPointerClickHandler>(go, _event, static (h, e) => h.OnPointerClick(e));
    }
}
