/*
 * Forwards static calls to the engine that is current on the calling thread, so game code needs no
 * engine reference. The classes keep no state: each call looks up GameEngine.Current again, so
 * after MakeCurrent, Tick or a new engine the same call reaches that engine's objects. On a thread
 * without a current engine, or once it has been disposed, the lookup throws
 * InvalidOperationException.
 */
namespace Engine;

/// <summary>The current engine's clocks.</summary>
public static class Time
{
    private static EngineTime T => GameEngine.Current.Time;

    /// <summary>Scaled seconds since start (the fixed clock inside a fixed step).</summary>
    public static float Now => T.Now;

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public static float Delta => T.Delta;

    public static float FixedDelta => T.FixedDelta;
    /// <summary>
    /// Stands still while an ad holds the game, because Tick returns from a held frame before
    /// advancing this clock.
    /// </summary>
    public static float UnscaledNow => T.UnscaledNow;
    /// <summary>
    /// Zero in a held frame, otherwise the whole real delta, neither cut by MaximumDelta nor
    /// multiplied by Scale.
    /// </summary>
    public static float UnscaledDelta => T.UnscaledDelta;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static int FrameCount => T.FrameCount;

    /// <summary>
    /// Tick reads the scale once as a frame begins, so a value set in Update changes Delta from the
    /// next frame. At 0.5, a 1 s stall is first cut to the default 0.25 s and then gives 0.125 s.
    /// Negative values are stored as 0.
    /// </summary>
    public static float Scale
    {
        get => T.Scale;
        set => T.Scale = value;
    }

    /// <summary>Local wall-clock time (pinned in tests).</summary>
    public static DateTime WallNow => GameEngine.Current.Clock.Now;
}

/// <summary>The current engine's preference store.</summary>
public static class Prefs
{
    private static PreferenceStore P => GameEngine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    /// <summary>
    /// Tick also calls FlushIfDirty on the store as a frame ends, held or not.
    /// </summary>
    public static void Save() => P.Save();
}

/// <summary>The current engine's screen.</summary>
public static class Screen
{
    public static int Width => GameEngine.Current.Screen.Width;
    public static int Height => GameEngine.Current.Screen.Height;
    public static float Dpi => GameEngine.Current.Screen.Dpi;
}

/// <summary>The current engine's input.</summary>
public static class Input
{
    /// <summary>
    /// Tick calls BeginFrame on this state before the frame's FixedUpdate, Update and LateUpdate
    /// hooks run.
    /// </summary>
    private static InputState I => GameEngine.Current.Input;
    public static bool GetKey(Key k) => I.GetKey(k);
    public static bool GetKeyDown(Key k) => I.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => I.GetKeyUp(k);
    public static IReadOnlyList<Pointer> Pointers => I.Pointers;
    public static Pointer? GetPointer(int id) => I.GetPointer(id);
    public static string TypedText => I.TypedText;
    public static float Wheel => I.Wheel;
}

/// <summary>The current engine's application.</summary>
public static class App
{
    public static string Version => GameEngine.Current.App.Version;
    public static void Quit() => GameEngine.Current.App.Quit();
    public static bool OpenUrl(string url) => GameEngine.Current.App.OpenUrl(url);
    public static string DeviceUniqueIdentifier => GameEngine.Current.App.DeviceUniqueIdentifier;

    /// <summary>The private folder of persistent files.</summary>
    public static DataFolder Data => GameEngine.Current.Data;
}

/// <summary>Scene loading on the current engine.</summary>
public static class SceneLoader
{
    /// <summary>
    /// Tick applies a pending load only after LateUpdate and the deferred destroys.
    /// </summary>
    public static void LoadScene(string name) => GameEngine.Current.Scenes.LoadScene(name);
    public static SceneLoad LoadSceneAsync(string name) => GameEngine.Current.Scenes.LoadSceneAsync(name);
    public static Scene ActiveScene => GameEngine.Current.Scenes.ActiveScene;
}
