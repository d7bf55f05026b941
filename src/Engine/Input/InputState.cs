using System.Numerics;

namespace Engine;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    KeypadEnter,
}

/// <summary>One pointer: the mouse is id 0, touch points have their own ids. Positions are screen
/// pixels with the origin at the bottom left and y up, like the UI.</summary>
public sealed class Pointer
{
    public int Id { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsDown { get; internal set; }

    /// <summary>Went down during the last frame.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Went up during the last frame.</summary>
    public bool Released { get; internal set; }

    internal Vector2 LastPosition;
    internal bool Gone;
}

/// <summary>
/// Input of the current frame. Hosts queue raw events between frames (<see cref="SetKey"/>,
/// <see cref="SetPointer"/>, ...); at the start of a frame they are applied in order, so a press and
/// release between two frames still reads as pressed and released in that frame.
/// While a full-screen overlay holds the input (<see cref="Capture"/>), the game reads no keys, no
/// pointers, no text and no wheel: the overlay reads the window itself. Keys and pointers held when the
/// capture begins, or pressed under it, let go silently (no release, so no click) and stay ignored until
/// they are really released.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _released = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _heldKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly HashSet<int> _heldPointers = new();
    private readonly HashSet<object> _captors = new();
    private bool _wasCaptured;
    private readonly List<Pointer> _pointers = new();
    private readonly List<(int Kind, int Id, Vector2 Pos, bool Down, Key Key, string? Text, float Wheel)> _queue = new();
    private readonly System.Text.StringBuilder _typed = new();

    public IReadOnlyList<Pointer> Pointers => _pointers;
    public string TypedText { get; private set; } = "";
    public float Wheel { get; private set; }

    public bool GetKey(Key k) => _down[(int)k];
    public bool GetKeyDown(Key k) => _pressed[(int)k];
    public bool GetKeyUp(Key k) => _released[(int)k];

    public bool AnyKeyDown
    {
        get
        {
            foreach (var p in _pressed) if (p) return true;
            return false;
        }
    }

    public Pointer? GetPointer(int id)
    {
        foreach (var p in _pointers) if (p.Id == id) return p;
        return null;
    }

    /// <summary>True while an overlay holds the input.</summary>
    public bool IsCaptured => _captors.Count > 0;

    /// <summary>A full-screen overlay (an ad) takes the input from the next frame on, until
    /// <see cref="EndCapture"/> with the same <paramref name="captor"/>.</summary>
    public void Capture(object captor) => _captors.Add(captor);

    public void EndCapture(object captor) => _captors.Remove(captor);

    // ---- Raw events, queued by hosts ----
    public void SetKey(Key key, bool down) => _queue.Add((0, 0, default, down, key, null, 0));
    public void SetPointer(int id, Vector2 position, bool down) => _queue.Add((1, id, position, down, Key.None, null, 0));
    public void MovePointer(int id, Vector2 position) => _queue.Add((2, id, position, false, Key.None, null, 0));
    public void TypeText(string text) => _queue.Add((3, 0, default, false, Key.None, text, 0));
    public void AddWheel(float delta) => _queue.Add((4, 0, default, false, Key.None, null, delta));

    internal void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _typed.Clear();
        Wheel = 0;
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (p.Gone) _pointers.RemoveAt(i);
            else
            {
                p.Pressed = p.Released = false;
                p.LastPosition = p.Position;
            }
        }
        if (IsCaptured)
        {
            Withhold();
            return;
        }
        _wasCaptured = false;
        foreach (var e in _queue)
        {
            switch (e.Kind)
            {
                case 0:
                {
                    int k = (int)e.Key;
                    if (_heldKeys[k])
                    {
                        // Held since the overlay: only its real release frees it.
                        if (!e.Down) _heldKeys[k] = false;
                        break;
                    }
                    if (e.Down && !_down[k]) _pressed[k] = true;
                    if (!e.Down && _down[k]) _released[k] = true;
                    _down[k] = e.Down;
                    break;
                }
                case 1:
                case 2:
                {
                    if (_heldPointers.Contains(e.Id))
                    {
                        if (e.Kind == 1 && !e.Down) _heldPointers.Remove(e.Id);
                        // The mouse still hovers; a held touch stays unseen until it lifts.
                        if (e.Id != 0) break;
                        var mouse = GetPointer(0);
                        if (mouse is null)
                        {
                            mouse = new Pointer { Id = 0, Position = e.Pos, LastPosition = e.Pos };
                            _pointers.Add(mouse);
                        }
                        mouse.Gone = false;
                        mouse.Position = e.Pos;
                        break;
                    }
                    var p = GetPointer(e.Id);
                    if (p is null)
                    {
                        p = new Pointer { Id = e.Id, Position = e.Pos, LastPosition = e.Pos };
                        _pointers.Add(p);
                    }
                    p.Gone = false;
                    p.Position = e.Pos;
                    if (e.Kind == 1)
                    {
                        if (e.Down && !p.IsDown)
                        {
                            p.Pressed = true;
                            p.PressPosition = e.Pos;
                        }
                        if (!e.Down && p.IsDown) p.Released = true;
                        p.IsDown = e.Down;
                    }
                    break;
                }
                case 3:
                    _typed.Append(e.Text);
                    break;
                case 4:
                    Wheel += e.Wheel;
                    break;
            }
        }
        _queue.Clear();
        TypedText = _typed.ToString();
        foreach (var p in _pointers)
        {
            p.Delta = p.Position - p.LastPosition;
            // Touch points leave one frame after they are released; the mouse stays for hovering.
            if (p.Id != 0 && !p.IsDown && !p.Pressed) p.Gone = true;
            if (p.Id != 0 && p.Released) p.Gone = true;
        }
    }

    /// <summary>A frame under an overlay: the queue only tracks what is held, for after it.</summary>
    private void Withhold()
    {
        if (!_wasCaptured)
        {
            _wasCaptured = true;
            for (int k = 0; k < _down.Length; k++)
            {
                if (!_down[k]) continue;
                _heldKeys[k] = true;
                _down[k] = false;
            }
            // Every pointer vanishes, so the UI ends its presses and drags without a click.
            foreach (var p in _pointers)
                if (p.IsDown) _heldPointers.Add(p.Id);
            _pointers.Clear();
        }
        foreach (var e in _queue)
        {
            if (e.Kind == 0) _heldKeys[(int)e.Key] = e.Down;
            else if (e.Kind == 1)
            {
                if (e.Down) _heldPointers.Add(e.Id);
                else _heldPointers.Remove(e.Id);
            }
        }
        _queue.Clear();
        TypedText = "";
    }
}

/// <summary>The screen in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public float Dpi { get; set; } = 96f;
}
