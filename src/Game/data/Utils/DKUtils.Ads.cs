using Dravik.Manager;

namespace Dravik;

public static partial class DKUtils
{
    /// <summary>Gives the ads manager of the running scenes its three timing records.</summary>
    public static void InitializeAdmob()
    {
        var admob = EngineObject.FindObjectOfType<AdmobManager>();
        if (admob != null) InitializeAdmob(admob);
    }

    /// <summary>The three timing records, last shown 1000 s before now: banner (refresh 180 s),
    /// interstitial (gap and patience 360 s, counts as showing for 40 s), rewarded (patience 30 s,
    /// showing for 25 s).</summary>
    internal static void InitializeAdmob(AdmobManager admob)
    {
        float last = Time.Now - 1000f;
        admob.BannerAdsStatus = new AdmobShowClass(GoogleAdsenseType.Banner, StatusAds.None, true, last, 180, 0);
        admob.IntersAdsStatus = new AdmobShowClass(GoogleAdsenseType.Interstitial, StatusAds.None, true, last, 360, 40);
        admob.RewardAdsStatus = new AdmobShowClass(GoogleAdsenseType.RewardInterstitial, StatusAds.None, true, last, 30, 25);
    }

    /// <summary>Forwards to <see cref="AdmobManager.ShowAdsAdmob"/> when an ads manager exists.</summary>
    public static void ShowAdmob(GoogleAdsenseType adsType, bool DependsOnTime, bool isDestroy, bool MayToShow, Action? rewardAction)
    {
        var admob = EngineObject.FindObjectOfType<AdmobManager>();
        if (admob != null) admob.ShowAdsAdmob(adsType, DependsOnTime, isDestroy, MayToShow, rewardAction);
    }
}
