namespace Dravik.Manager;

/// <summary>
/// The one ads manager of the process, made from the template "ItemPrefab/AdmobManager" and kept across
/// scene loads. It keeps a reachability flag by pinging <see cref="pingDNS"/> in turn, keeps a banner on
/// the menus, keeps an interstitial and a rewarded ad loaded, shows them on request and runs the caller's
/// reward action when a rewarded ad pays out. Times are engine-clock seconds of game time.
/// </summary>
public partial class AdmobManager : Behaviour
{
    public Ad? interstitial;

    /// <summary>The last rewarded ad that loaded and has not been shown yet.</summary>
    public Ad? rewardedInterstitialAd;

    public Ad? bannerView;

    /// <summary>A game scene runs: no banner and no rewarded-ad checks.</summary>
    public bool isOnGamePlay;

    /// <summary>Result of the last reachability test.</summary>
    public bool InternetAvailable;

    public AdmobShowClass BannerAdsStatus = null!;
    public AdmobShowClass IntersAdsStatus = null!;
    public AdmobShowClass RewardAdsStatus = null!;

    public float timeStamp;
    public float timeStampInters;
    public float timeStampReward;

    public ShowToast ToastMsg = null!;

    /// <summary>Application identifier given to the ad service (a setting of the template).</summary>
    public string AppID = "dk-zombie-office";

    /// <summary>Ad unit identifiers: banner, interstitial, rewarded (settings of the template).</summary>
    public string BannerUnitID = "dk-banner";
    public string InterstitialUnitID = "dk-interstitial";
    public string RewardedUnitID = "dk-rewarded";

    public float pingTimeStamp;

    /// <summary>The five addresses pinged in turn (settings of the template).</summary>
    public string[] pingDNS = { "1.1.1.1", "8.8.8.8", "9.9.9.9", "208.67.222.222", "8.8.4.4" };

    public int pingIdx;
    public PendingPing? ping;
    public float pingStartTime;

    /// <summary>What a paid-out rewarded ad runs.</summary>
    public Action? RewardAction;

    // When the pending request of each kind was made: its patience runs from here. (Measured from the
    // last show, a request made long after the last show would be dropped in the check that made it.)
    private float _intersRequestedAt;
    private float _rewardRequestedAt;

    private AdService Ads => Engine.Service<AdService>();
    private Reachability Network => Engine.Service<Reachability>();

    protected override void Awake()
    {
        Ads.Initialize(AppID);
        DKUtils.InitializeAdmob(this);
        ToastMsg = new ShowToast();
        RequestAdmob(GoogleAdsenseType.RewardInterstitial);
        BannerAdsCheck(true);
        InterstitialCheck(true);
    }

    protected override void Update()
    {
        InternetCheck();
        if (!isOnGamePlay) BannerAdsCheck(false);
        InterstitialCheck(false);
        if (!isOnGamePlay) RewardAdsCheck(false);
    }

    /// <summary>The menus call it with false, the game scene's loader with true. Entering a game removes
    /// the banner (checked every 0.1 s) and stops the banner and rewarded checks.</summary>
    public void SetOnGamePlay(bool isOnGame)
    {
        isOnGamePlay = isOnGame;
        BannerAdsStatus.MayToShow = !isOnGame;
        if (isOnGame) StartRoutine(BannerTeardown());
    }

    private System.Collections.IEnumerator BannerTeardown()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            if (bannerView is null) yield break;
            ResetAdmob(GoogleAdsenseType.Banner);
        }
    }

    /// <summary>A fresh request for every load.</summary>
    public static AdRequest CreateAdRequest() =>
        new(new[] { "game" }, "male", false, new Dictionary<string, string> { ["color_bg"] = "9B30FF" });

    public string? AdsUnitID(GoogleAdsenseType type) => type switch
    {
        GoogleAdsenseType.Banner => BannerUnitID,
        GoogleAdsenseType.Interstitial => InterstitialUnitID,
        GoogleAdsenseType.RewardInterstitial => RewardedUnitID,
        _ => null,
    };

    /// <summary>Requests a rewarded ad.</summary>
    public void InitializeAdmobInstance() => RequestAdmob(GoogleAdsenseType.RewardInterstitial);
}
