namespace Engine;

/// <summary>
/// One banner, interstitial or rewarded ad of the <see cref="AdService"/> stand-in. Load it once, show
/// it once; showing an ad that is not loaded, already shown or destroyed throws
/// <see cref="InvalidOperationException"/>, as a real service reports misuse. Events are raised at the
/// start of a frame on the game thread.
/// </summary>
public sealed class Ad
{
    private readonly AdService _service;

    internal Ad(AdService service, AdKind kind, string unitId)
    {
        _service = service;
        Kind = kind;
        UnitId = unitId;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public AdState State { get; internal set; } = AdState.New;

    /// <summary>The load error, when <see cref="State"/> is <see cref="AdState.FailedToLoad"/>.</summary>
    public string? Error { get; internal set; }

    public AdRequest? Request { get; private set; }

    /// <summary>A banner asked to be visible; it is drawn while loaded and visible.</summary>
    public bool Visible { get; internal set; }

    /// <summary>Unscaled seconds this ad has been showing (full-screen ads).</summary>
    public float ShownFor { get; internal set; }

    /// <summary>Seconds a full-screen ad runs before it ends by itself (rewarded: and pays out).</summary>
    public float Length { get; internal set; }

    internal float LoadRemaining;
    internal bool ScriptedOutcome;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdReward>? RewardEarned;

    public bool IsLoaded() => State == AdState.Loaded || (Kind == AdKind.Banner && State == AdState.Showing);

    public void Load(AdRequest request)
    {
        if (State == AdState.Destroyed) throw new InvalidOperationException($"{Kind} ad {UnitId} was destroyed");
        if (State is not (AdState.New or AdState.FailedToLoad))
            throw new InvalidOperationException($"{Kind} ad {UnitId} is already {State}");
        Request = request;
        _service.BeginLoad(this);
    }

    /// <summary>Shows the ad: a banner becomes visible (again after <see cref="Hide"/>); a full-screen ad
    /// covers the window until it ends.</summary>
    public void Show()
    {
        if (Kind == AdKind.Banner)
        {
            if (State == AdState.Destroyed) throw new InvalidOperationException($"Banner {UnitId} was destroyed");
            Visible = true;
            return;
        }
        if (State != AdState.Loaded)
            throw new InvalidOperationException($"{Kind} ad {UnitId} cannot be shown: it is {State}");
        _service.BeginShow(this);
    }

    public void Hide()
    {
        if (Kind == AdKind.Banner) Visible = false;
    }

    public void Destroy() => _service.Destroy(this);

    internal void RaiseLoaded() => Loaded?.Invoke();
    internal void RaiseFailed(string error) => FailedToLoad?.Invoke(error);
    internal void RaiseOpened() => Opened?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();
    internal void RaiseReward(AdReward reward) => RewardEarned?.Invoke(reward);
}
