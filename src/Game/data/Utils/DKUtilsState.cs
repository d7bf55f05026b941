using Dravik.Manager;

namespace Dravik;

/// <summary>The statics of <see cref="DKUtils"/>, kept per engine so that every test engine starts as a
/// fresh process would. The executable has one engine, so "once per engine" is "once per process".</summary>
public sealed class DKUtilsState
{
    public string? DeviceUniqueID;
    public string? DeviceFileName;
    public GameManager? gMgr;
    public List<WeaponItem> DefaultWeapon = new();
    public bool HasInit;
    public string? ProjectHeader;

    /// <summary>The audio source each node of the sound registry was listed for: an object may carry
    /// several sources, and the cap must watch the one that plays the listed sound.</summary>
    public readonly Dictionary<Engine.Transform, Engine.AudioSource> ListedSources = new();

    /// <summary>Scratch list of the sound registry's clean-up, kept so a clean-up makes no garbage.</summary>
    public readonly List<Engine.Transform> GoneSources = new();
}
