using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Moves the window's input into the engine's queue once per frame: keys through
/// <see cref="KeyTable"/>, typed characters, the wheel, the mouse as pointer 0 (left button) and
/// touch points as pointers 1 and up. Positions are turned to the engine's bottom-left, y-up pixels.</summary>
internal sealed class DesktopInput
{
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly HashSet<int> _seen = new();

    private readonly HashSet<Key> _heldBack = new();

    /// <summary>Set for a frame whose Enter belongs to the window (Alt+Enter): its press and its release
    /// stay out of the game.</summary>
    public bool HoldBackEnter { get; set; }

    public void Feed(InputState input)
    {
        foreach (var (key, rl) in KeyTable.Entries)
        {
            // Pressed and released are read separately so a tap inside one frame still counts.
            if (Raylib.IsKeyPressed(rl))
            {
                if (HoldBackEnter && key is Key.Enter or Key.KeypadEnter) _heldBack.Add(key);
                else input.SetKey(key, true);
            }
            if (Raylib.IsKeyReleased(rl) && !_heldBack.Remove(key)) input.SetKey(key, false);
        }
        HoldBackEnter = false;

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (c is >= 32 and <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) input.TypeText(char.ConvertFromUtf32(c));

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddWheel(wheel);

        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(0, new Vector2(mouse.X, height - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left));

        // Desktop windows report no real touches (the first touch mirrors the mouse); this serves
        // touch screens where the platform layer delivers them.
        _seen.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i) + 1;
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vector2(p.X, height - p.Y);
            _seen.Add(id);
            _touches[id] = pos;
            input.SetPointer(id, pos, true);
        }
        if (_touches.Count > _seen.Count)
        {
            foreach (var (id, pos) in _touches.ToArray())
            {
                if (_seen.Contains(id)) continue;
                input.SetPointer(id, pos, false);
                _touches.Remove(id);
            }
        }
    }
}
