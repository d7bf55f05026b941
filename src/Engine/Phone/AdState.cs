namespace Engine;

/// <summary>Life of one ad object: it loads once, shows once (a banner stays shown until hidden), and is
/// spent after it closed.</summary>
public enum AdState
{
    New,
    Loading,
    Loaded,
    FailedToLoad,
    Showing,
    Closed,
    Destroyed,
}
