using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop's second hand. A phone has two thumbs; here the keys give the movement stick, the right
/// mouse button (or the fire key) holds the aim stick forward while the mouse turns the camera, and a key
/// presses each display button as a tap would (down on key down, up and click on key up, so hold buttons
/// see a real hold). The mouse keeps working as the touch pointer on every on-screen control. The game
/// hands over its table of keys (<see cref="ControlTable"/>): which buttons exist is its business.
/// </summary>
public sealed partial class PlayControls : EngineSystem
{
    /// <summary>The game's keys, handed over at <see cref="Install"/>.</summary>
    public ControlTable Table { get; }

    private PlayControls(ControlTable table) => Table = table;

    /// <summary>Swipe pixels per second that a camera key stands for: about as many degrees a second at the default camera speed.</summary>
    public const float CameraKeySpeed = 90f;

    /// <summary>Deflection of the aim stick held by the fire key: beyond the facing threshold, short of
    /// the one that stops the snap to a zombie.</summary>
    public const float FireDeflection = 0.7f;

    private readonly Dictionary<Key, GameObject> _held = new();
    private readonly PointerEventData _event = new(-100);

    /// <summary>Right mouse button and mouse movement in pixels this frame; set by the window host.</summary>
    public Func<(bool RightDown, Vector2 Delta)>? Mouse { get; set; }

    /// <summary>The system on this engine, added on first use with the game's table.</summary>
    public static PlayControls Install(GameEngine engine, ControlTable table) => engine.GetSystem<PlayControls>() ?? engine.AddSystem(new PlayControls(table));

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
        foreach (var b in Table.Bindings)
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
    public GameObject? Target(PlayBinding binding)
    {
        var root = GameObject.Find(Table.DisplayRoot);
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
