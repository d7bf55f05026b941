namespace Engine;

/// <summary>
/// The mobile ad service stand-in. Ads load after <see cref="LoadDelay"/> seconds of real time, fail
/// when the service is offline (its own switch or no reachability) or by chance, and full-screen ads
/// show as an in-window overlay (<see cref="Overlay"/>) that the desktop UI draws. A rewarded ad pays
/// out only when it ran to its end; closing it early pays nothing. While a full-screen ad shows, the
/// game reads no input (<see cref="InputState.Capture"/>). In <see cref="Scripted"/> mode loads
/// and overlays wait for the test to end them. Every callback arrives at the start of a frame.
/// </summary>
public sealed class AdService : IPhoneTick
{
    private readonly GameEngine _engine;
    private readonly PhoneSystem _phone;
    private readonly List<Ad> _loading = new();
    private readonly List<Ad> _banners = new();

    public AdService()
    {
        _engine = GameEngine.Current;
        _phone = PhoneSystem.Of(_engine);
        _phone.Add(this);
    }

    /// <summary>Loads and overlays end only through <see cref="CompleteLoad"/> and <see cref="FinishOverlay"/>.</summary>
    public bool Scripted { get; set; }

    /// <summary>Seconds of real time a load takes.</summary>
    public float LoadDelay { get; set; } = 1.5f;

    /// <summary>Every load fails with "Network unavailable".</summary>
    public bool Offline { get; set; }

    /// <summary>Chance (0 to 1) that a load fails with "No fill"; drawn from the cosmetic generator.</summary>
    public float FailChance { get; set; }

    public float InterstitialLength { get; set; } = 5f;
    public float RewardedLength { get; set; } = 15f;

    public string? AppId { get; private set; }
    public bool Initialized { get; private set; }

    /// <summary>The full-screen ad now covering the window, or null.</summary>
    public Ad? Overlay { get; private set; }

    /// <summary>Loaded banners that are visible (drawn at the bottom of the window).</summary>
    public IEnumerable<Ad> VisibleBanners => _banners.Where(b => b.Visible && b.IsLoaded());

    /// <summary>Ads whose load has not ended.</summary>
    public IReadOnlyList<Ad> Loading => _loading;

    public void Initialize(string appId)
    {
        AppId = appId;
        Initialized = true;
        _engine.Log.Info($"Ads: initialised for {appId}");
    }

    public Ad Create(AdKind kind, string unitId)
    {
        var ad = new Ad(this, kind, unitId);
        if (kind == AdKind.Banner) _banners.Add(ad);
        return ad;
    }

    // ---- Test control (scripted mode) ----

    /// <summary>Ends the load of <paramref name="ad"/>: loaded, or failed with <paramref name="error"/>.</summary>
    public void CompleteLoad(Ad ad, bool success, string error = "No fill")
    {
        if (!_loading.Remove(ad)) throw new InvalidOperationException($"{ad.Kind} ad {ad.UnitId} is not loading");
        EndLoad(ad, success ? null : error);
    }

    /// <summary>Ends every pending load of a kind; returns how many ended.</summary>
    public int CompleteLoads(AdKind kind, bool success, string error = "No fill")
    {
        var ads = _loading.Where(a => a.Kind == kind).ToList();
        foreach (var ad in ads) CompleteLoad(ad, success, error);
        return ads.Count;
    }

    /// <summary>Ends the overlay. A rewarded ad pays out only when <paramref name="watchedToEnd"/>.</summary>
    public void FinishOverlay(bool watchedToEnd)
    {
        var ad = Overlay ?? throw new InvalidOperationException("No ad is showing");
        Overlay = null;
        _engine.Input.EndCapture(ad);
        ad.State = AdState.Closed;
        if (watchedToEnd && ad.Kind == AdKind.Rewarded)
        {
            var reward = new AdReward("Reward", 1);
            _phone.Post(() => ad.RaiseReward(reward));
        }
        _phone.Post(ad.RaiseClosed);
        _engine.Log.Info($"Ads: {ad.Kind} closed{(watchedToEnd ? " after being watched" : " early")}");
    }

    /// <summary>The viewer closes the overlay (the close button of the window).</summary>
    public void CloseOverlay()
    {
        if (Overlay is { } ad) FinishOverlay(ad.ShownFor >= ad.Length);
    }

    // ---- Ads' own calls ----

    internal void BeginLoad(Ad ad)
    {
        ad.State = AdState.Loading;
        ad.Error = null;
        ad.LoadRemaining = LoadDelay;
        _loading.Add(ad);
    }

    internal void BeginShow(Ad ad)
    {
        if (Overlay is not null) throw new InvalidOperationException($"Another ad ({Overlay.Kind}) is showing");
        ad.State = AdState.Showing;
        ad.ShownFor = 0;
        ad.Length = ad.Kind == AdKind.Rewarded ? RewardedLength : InterstitialLength;
        Overlay = ad;
        // The ad covers the window: taps and keys are the ad's alone until it closes.
        _engine.Input.Capture(ad);
        _phone.Post(ad.RaiseOpened);
        _engine.Log.Info($"Ads: showing {ad.Kind} {ad.UnitId}");
    }

    internal void Destroy(Ad ad)
    {
        _loading.Remove(ad);
        _banners.Remove(ad);
        if (ReferenceEquals(Overlay, ad)) Overlay = null;
        _engine.Input.EndCapture(ad);
        ad.State = AdState.Destroyed;
        ad.Visible = false;
    }

    private void EndLoad(Ad ad, string? error)
    {
        if (error is null)
        {
            ad.State = ad.Kind == AdKind.Banner ? AdState.Showing : AdState.Loaded;
            _phone.Post(ad.RaiseLoaded);
        }
        else
        {
            ad.State = AdState.FailedToLoad;
            ad.Error = error;
            _phone.Post(() => ad.RaiseFailed(error));
        }
    }

    void IPhoneTick.Tick(float unscaledDelta)
    {
        if (!Scripted)
        {
            for (int i = _loading.Count - 1; i >= 0; i--)
            {
                var ad = _loading[i];
                ad.LoadRemaining -= unscaledDelta;
                if (ad.LoadRemaining > 0) continue;
                _loading.RemoveAt(i);
                bool offline = Offline || _engine.Service<Reachability>().State == NetworkReachability.NotReachable;
                string? error = offline ? "Network unavailable" : _engine.CosmeticRandom.Value < FailChance ? "No fill" : null;
                EndLoad(ad, error);
            }
        }
        if (Overlay is { } shown)
        {
            shown.ShownFor += unscaledDelta;
            if (!Scripted && shown.ShownFor >= shown.Length) FinishOverlay(true);
        }
    }
}
