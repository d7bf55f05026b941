using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's desktop manners: its title and icon, fullscreen on F11 or Alt+Enter
/// (remembered in the window's own preference file), a pause while another window has the focus, and a
/// close asked for from another thread (a signal) that ends the loop as the close button does.</summary>
public sealed partial class DesktopHost
{
    public const string GameTitle = "Dravik: Office Outbreak";

    /// <summary>The window's icon, drawn by tools/SpriteGen.</summary>
    public const string IconPath = "UIItems/Image/Window/Icon";

    /// <summary>The window's preferences, kept apart from the game's (which the title menu clears).</summary>
    public const string WindowPrefsFile = "window.json";

    public const string FullscreenKey = "Fullscreen";

    private readonly FocusPause _focusPause = new();
    private PreferenceStore? _windowPrefs;
    private volatile bool _closeAsked;

    /// <summary>Ends <see cref="Run"/> after the frame under way, through the quit step the close button
    /// takes. Safe from any thread.</summary>
    public void RequestClose() => _closeAsked = true;

    /// <summary>True while the window covers the screen (borderless: the desktop keeps its video mode).</summary>
    public bool Fullscreen => IsOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>True while the game stands still because the window lost the focus.</summary>
    public bool PausedForFocus => _focusPause.Paused;

    private PreferenceStore WindowPrefs => _windowPrefs ??= new PreferenceStore(_engine.Data, WindowPrefsFile);

    /// <summary>Switches between the window and the whole screen, and remembers the choice for the next start.</summary>
    public void ToggleFullscreen()
    {
        if (!IsOpen) throw new InvalidOperationException("the window is not open");
        OnWindowThread("Switching the whole screen");
        Raylib.ToggleBorderlessWindowed();
        _wholeScreenAsked = Fullscreen;
        WindowPrefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        WindowPrefs.Save();
        UpdateScreen();
    }

    /// <summary>Right after the window opens: the icon, and the whole screen when the last start left it so
    /// (not for a script about to play, which keeps the window's size).</summary>
    private void DressWindow()
    {
        _wholeScreenAsked = false;
        SetIcon();
        if (WindowPrefs.GetInt(FullscreenKey) == 1 && !Fullscreen && !Replaying) Raylib.ToggleBorderlessWindowed();
    }

    private unsafe void SetIcon()
    {
        var file = _engine.Resources.Resolve(IconPath, ".png");
        if (file is null)
        {
            _engine.Log.Warn($"Window icon '{IconPath}' not found");
            return;
        }
        PngImage png;
        try
        {
            png = PngReader.Decode(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _engine.Log.Warn($"Window icon '{file}': {e.Message}");
            return;
        }
        fixed (byte* data = png.Rgba)
        {
            // The window library copies the pixels.
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = data, Width = png.Width, Height = png.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>The window's own keys, read before the game's: Alt+Enter switches fullscreen (its Enter is
    /// kept from the game); and the pause while the focus is elsewhere. A script with events
    /// still to come plays as recorded: the real keyboard and the focus are left out, and the window keeps
    /// its size.</summary>
    private void WindowKeysAndFocus()
    {
        bool replaying = Replaying;
        if (!replaying)
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            bool altEnter = alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
            _input.HoldBackEnter = altEnter;
            if (altEnter) ToggleFullscreen();
        }
        else HoldScriptSize();
        _focusPause.Update(_engine.Time, Raylib.IsWindowFocused(), replaying);
    }

    /// <summary>After the frame's tick: F11 as the game's input had it, from the keyboard or a script.</summary>
    private void WindowKeysAfterTick()
    {
        if (_engine.Input.GetKeyDown(Key.F11)) ToggleFullscreen();
    }

    // True while the whole screen is one asked for in this window (F11, Alt+Enter), not one remembered from an earlier start.
    private bool _wholeScreenAsked;

    /// <summary>While a script plays, the window stays at the size it opened at (<see cref="Width"/> ×
    /// <see cref="Height"/>, the screen the headless host plays on): the display is laid out for the window's
    /// size, so in a whole screen remembered from an earlier start, or at a size a window manager or a drag
    /// gave it, the script's pointer positions would land on other buttons and the run would go another way.
    /// Only the script's own F11 changes it. The remembered choice is kept for the next start.</summary>
    private void HoldScriptSize()
    {
        if (_wholeScreenAsked) return;
        if (Fullscreen) Raylib.ToggleBorderlessWindowed();
        if (Raylib.GetScreenWidth() != Width || Raylib.GetScreenHeight() != Height) Raylib.SetWindowSize(Width, Height);
    }
}

/// <summary>
/// Stands the game still while its window is not focused, as the settings panel does (time scale 0), and
/// gives the time scale back when the focus returns, unless the game changed it meanwhile. Only a loss of
/// the focus pauses: a window that never had it (under a virtual display without a window manager) plays.
/// Never while a script has events to come.
/// </summary>
public sealed class FocusPause
{
    private bool _hadFocus;
    private float _scaleBefore = 1f;

    public bool Paused { get; private set; }

    public void Update(EngineTime time, bool focused, bool replaying)
    {
        if (replaying)
        {
            if (Paused) Resume(time);
        }
        else if (!focused && _hadFocus && !Paused && time.Scale > 0f)
        {
            _scaleBefore = time.Scale;
            time.Scale = 0f;
            Paused = true;
        }
        else if (focused && Paused) Resume(time);
        _hadFocus = focused;
    }

    private void Resume(EngineTime time)
    {
        // A scale the game set meanwhile is the game's; only the pause's own zero is undone.
        if (time.Scale == 0f) time.Scale = _scaleBefore;
        Paused = false;
    }
}
