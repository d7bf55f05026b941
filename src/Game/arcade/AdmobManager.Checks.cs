namespace Dravik.Manager;

public partial class AdmobManager
{
    /// <summary>The reachability cycle: every 20 s while reachable, every 5 s while not, a ping of the
    /// current address; an answer of 0 ms or more means reachable. A ping unanswered after 2 s moves to
    /// the next address while the cycle is at most 10 s old, and is given up after that.</summary>
    public void InternetCheck()
    {
        float now = Time.Now;
        float interval = InternetAvailable ? 20f : 5f;
        if (now - pingTimeStamp >= interval)
        {
            pingTimeStamp = now;
            if (Network.State == NetworkReachability.NotReachable)
            {
                InternetAvailable = false;
                return;
            }
            ping?.Abandon();
            if (pingIdx >= pingDNS.Length || pingIdx < 0) pingIdx = 0;
            ping = Network.Ping(pingDNS[pingIdx]);
            pingStartTime = now;
        }
        if (ping is null) return;
        if (ping.IsDone)
        {
            InternetAvailable = ping.Time >= 0;
            ping = null;
            return;
        }
        if (now - pingStartTime < 2f) return;
        ping.Abandon();
        if (now - pingTimeStamp <= 10f)
        {
            pingIdx = pingIdx + 1 >= pingDNS.Length ? 0 : pingIdx + 1;
            ping = Network.Ping(pingDNS[pingIdx]);
            pingStartTime = now;
        }
        else
        {
            ping = null;
        }
    }

    /// <summary>At most once a second: removes the banner while it may not show, else requests one when
    /// there is none or 180 s have passed since the last.</summary>
    public void BannerAdsCheck(bool isFirstTime)
    {
        float now = Time.Now;
        if (!isFirstTime && now - timeStamp < 1f) return;
        if (!BannerAdsStatus.MayToShow)
        {
            if (bannerView is null)
            {
                BannerAdsStatus.Status = StatusAds.None;
                return;
            }
            ShowAdsAdmob(GoogleAdsenseType.Banner, DependsOnTime: false, isDestroy: true, MayToShow: false, null);
        }
        else if (BannerAdsStatus.Status == StatusAds.None || now - BannerAdsStatus.LastShow >= BannerAdsStatus.GoogleAdsDuration)
        {
            RequestAdmob(GoogleAdsenseType.Banner);
        }
        timeStamp = now;
    }

    /// <summary>At most every 3 s: keeps an interstitial requested, marks a loaded one ready, and drops
    /// one that has shown for 40 s (then requests the next) or a request pending for 360 s.</summary>
    public void InterstitialCheck(bool isFirstTime)
    {
        float now = Time.Now;
        if (!isFirstTime && now - timeStampInters < 3f) return;
        var r = IntersAdsStatus;
        if ((r.Status == StatusAds.None || interstitial is null || isFirstTime) && r.MayToShow)
            RequestAdmob(GoogleAdsenseType.Interstitial);
        if (r.Status == StatusAds.Request && interstitial is not null && interstitial.IsLoaded())
            r.Status = StatusAds.Ready;
        if (r.Status == StatusAds.Show && now - r.LastShow >= r.ViewLength)
        {
            ResetAdmob(GoogleAdsenseType.Interstitial);
            RequestAdmob(GoogleAdsenseType.Interstitial);
        }
        else if (r.Status == StatusAds.Request && now - _intersRequestedAt >= r.GoogleAdsDuration)
        {
            ResetAdmob(GoogleAdsenseType.Interstitial);
        }
        timeStampInters = now;
    }

    /// <summary>At most once a second: marks a held rewarded ad ready, keeps one requested, and resets a
    /// show after 25 s or a request still without an ad after 30 s.</summary>
    public void RewardAdsCheck(bool isFirstTime)
    {
        float now = Time.Now;
        if (!isFirstTime && now - timeStampReward < 1f) return;
        var r = RewardAdsStatus;
        if (r.Status == StatusAds.Request && rewardedInterstitialAd is not null) r.Status = StatusAds.Ready;
        else if (r.Status == StatusAds.None || isFirstTime) RequestAdmob(GoogleAdsenseType.RewardInterstitial);
        if ((r.Status == StatusAds.Show && now - r.LastShow >= r.ViewLength) ||
            (r.Status == StatusAds.Request && rewardedInterstitialAd is null && now - _rewardRequestedAt >= r.GoogleAdsDuration))
            ResetAdmob(GoogleAdsenseType.RewardInterstitial);
        timeStampReward = now;
    }
}
