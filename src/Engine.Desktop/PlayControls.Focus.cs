using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// The keys of an open panel. While the UI's <see cref="FocusRoute"/> has stops (a pick-up panel, a
/// question, a backpack, a keypad: whatever the pointer could press that no key of the table presses),
/// Tab and Shift+Tab step the focus frame through them, the arrows move it (or turn the focused dial or
/// slider), Enter and the keypad's Enter press the focused control as a tap would (down on key down, up
/// and click on key up), and a control's own shortcut (a keypad's digits, a question's "No" on Escape)
/// presses it. Without stops these keys keep the table's meaning, so Enter still uses what is in reach
/// and closes a message. The route is worked here, before the table, at any time scale.
/// </summary>
public sealed partial class PlayControls
{
    private readonly Dictionary<Key, GameObject> _routeHeld = new();
    private readonly HashSet<GameObject> _keyed = new(ReferenceEqualityComparer.Instance);
    private GameObject? _keyedRoot;
    private int _keyedRootSought = int.MinValue;

    private static readonly (Key Key, MoveDirection Direction)[] s_arrows =
    {
        (Key.Left, MoveDirection.Left), (Key.Right, MoveDirection.Right), (Key.Up, MoveDirection.Up), (Key.Down, MoveDirection.Down),
    };

    private static bool IsArrow(Key key) => key is Key.Left or Key.Right or Key.Up or Key.Down;

    /// <summary>True for a display button a key of <see cref="Table"/> presses (those are no stops of the route).</summary>
    public bool HasOwnKey(GameObject go)
    {
        RefreshKeyed();
        return _keyed.Contains(go);
    }

    /// <summary>Refreshes the route and gives it this frame's keys; true when a panel has stops.</summary>
    private bool WorkFocusRoute(InputState input)
    {
        var ui = Engine.GetSystem<UISystem>();
        if (ui is null) return false;
        var route = ui.Focus;
        route.HasOwnKey ??= HasOwnKey;
        ReleaseRouteKeys(input);
        route.Refresh();
        if (!route.IsActive) return false;

        if (input.GetKeyDown(Key.Tab)) route.Next(backwards: input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        foreach (var (key, direction) in s_arrows)
            if (input.GetKeyDown(key)) route.Move(direction);
        foreach (var stop in route.Stops)
            if (stop.Shortcut != Key.None && input.GetKeyDown(stop.Shortcut)) PressStop(stop.Shortcut, stop.Object);
        // A control whose shortcut is Enter is the panel's own answer to Enter; otherwise Enter presses the focus.
        foreach (var key in s_submitKeys)
            if (input.GetKeyDown(key) && !_routeHeld.ContainsKey(key) && route.Focused is { } focused) PressStop(key, focused);
        return true;
    }

    private static readonly Key[] s_submitKeys = { Key.Enter, Key.KeypadEnter };

    /// <summary>Taps the prompt over a character nearest the middle of the screen (a follower's give sign),
    /// as the pointer would; for the use key when nothing of the table is in reach.</summary>
    private void PressWorldPrompt(Key key)
    {
        var ui = Engine.GetSystem<UISystem>();
        var prompt = ui is null ? null : ui.Focus.NearestWorldStop(new System.Numerics.Vector2(Engine.Screen.Width, Engine.Screen.Height) * 0.5f);
        if (prompt is not null) PressStop(key, prompt);
    }

    private void PressStop(Key key, GameObject go)
    {
        if (_routeHeld.ContainsKey(key)) return;
        _routeHeld[key] = go;
        Down(go);
    }

    /// <summary>Lets go of the controls pressed by keys released this frame (the click goes with it).</summary>
    private void ReleaseRouteKeys(InputState input)
    {
        if (_routeHeld.Count == 0) return;
        foreach (var key in s_allKeys)
        {
            if (!input.GetKeyUp(key) || !_routeHeld.Remove(key, out var go)) continue;
            if (go) UpAndClick(go);
        }
    }

    private static readonly Key[] s_allKeys = Enum.GetValues<Key>();

    /// <summary>The display buttons of the table, found again when the display is made anew.</summary>
    private void RefreshKeyed()
    {
        if (_keyedRoot is not null && _keyedRoot) return;
        int frame = Engine.Time.FrameCount;
        if (_keyedRootSought == frame) return;
        _keyedRootSought = frame;
        _keyed.Clear();
        _keyedRoot = GameObject.Find(Table.DisplayRoot);
        if (_keyedRoot is null) return;
        foreach (var b in Table.Bindings)
        {
            foreach (var path in b.Buttons)
            {
                var t = _keyedRoot.Transform.Find(path);
                if (t is not null) _keyed.Add(t.GameObject);
            }
        }
    }
}
