using Dravik.Manager;

namespace Dravik;

/// <summary>
/// The static utility class every subsystem calls: the file layer, the device identity, the item and
/// weapon tables, the settings file, sounds, translation, texts and ads. Its state lives in the current
/// engine's <see cref="DKUtilsState"/>.
/// </summary>
public static partial class DKUtils
{
    private static DKUtilsState State => GameEngine.Current.Service<DKUtilsState>();
    private static DataSettings Settings => GameEngine.Current.Service<DataSettings>();

    /// <summary>The pass phrase: password of the DeviceInfo file and of files read or written without the
    /// device identity.</summary>
    public static string ProjectDecryptCode => Settings.PassPhrase;

    /// <summary>The header line of the game's files: identification text, "|", version, "\r\n".</summary>
    public static string ProjectHeader => State.ProjectHeader ??= Settings.IdentificationText + "|" + App.Version + "\r\n";

    /// <summary>The 6-character device identity; null until <see cref="InitializeUtilities"/> has run.</summary>
    public static string? DeviceUniqueID
    {
        get => State.DeviceUniqueID;
        internal set => State.DeviceUniqueID = value;
    }

    /// <summary>Derived name of the DeviceInfo file; null until first made.</summary>
    public static string? DeviceFileName
    {
        get => State.DeviceFileName;
        internal set => State.DeviceFileName = value;
    }

    /// <summary>The game scene's manager as far as the utilities know it (sound registry, translation).</summary>
    public static GameManager? gMgr
    {
        get => State.gMgr;
        set => State.gMgr = value;
    }

    public static List<WeaponItem> DefaultWeapon
    {
        get => State.DefaultWeapon;
        set => State.DefaultWeapon = value;
    }

    /// <summary>Set once <see cref="InitializeUtilities"/> has done its once-per-process part.</summary>
    public static bool HasInit => State.HasInit;

    /// <summary>The 26 lower-case letters in order.</summary>
    public static readonly IReadOnlyList<string> strAbj =
        Enumerable.Range('a', 26).Select(c => ((char)c).ToString()).ToArray();
}
