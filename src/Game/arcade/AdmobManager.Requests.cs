namespace Dravik.Manager;

public partial class AdmobManager
{
    /// <summary>Loads a new ad of a kind: the banner always; the interstitial and the rewarded ad only
    /// with reachability and while that kind is not showing.</summary>
    public void RequestAdmob(GoogleAdsenseType type)
    {
        // Refused here, before the case that makes the ad's handlers: their closure is allocated on entering
        // it, and offline the interstitial is asked for every 3 s.
        if (type == GoogleAdsenseType.Interstitial && (!InternetAvailable || IntersAdsStatus.Status == StatusAds.Show || !IntersAdsStatus.MayToShow))
            return;
        float now = Time.Now;
        switch (type)
        {
            case GoogleAdsenseType.Banner:
            {
                if (bannerView is not null) bannerView.Destroy();
                var banner = Ads.Create(AdKind.Banner, BannerUnitID);
                bannerView = banner;
                banner.Load(CreateAdRequest());
                BannerAdsStatus.Status = StatusAds.Show;
                BannerAdsStatus.LastShow = now;
                banner.Loaded += () => Log.Info("HandleAdLoaded event received");
                banner.FailedToLoad += message => Log.Info("HandleFailedToReceiveAd event received with message: " + message);
                banner.Opened += () => Log.Info("HandleAdOpened event received");
                banner.Closed += () => Log.Info("HandleAdClosed event received");
                banner.Show();
                break;
            }
            case GoogleAdsenseType.Interstitial:
            {
                if (!InternetAvailable || IntersAdsStatus.Status == StatusAds.Show || !IntersAdsStatus.MayToShow) return;
                if (interstitial is not null) interstitial.Destroy();
                var ad = Ads.Create(AdKind.Interstitial, InterstitialUnitID);
                interstitial = ad;
                IntersAdsStatus.Status = StatusAds.Request;
                _intersRequestedAt = now;
                ad.Loaded += () =>
                {
                    if (ReferenceEquals(interstitial, ad)) IntersAdsStatus.Status = StatusAds.Ready;
                };
                ad.FailedToLoad += message =>
                {
                    if (!ReferenceEquals(interstitial, ad)) return;
                    IntersAdsStatus.LastShow = Time.Now;
                    IntersAdsStatus.Status = StatusAds.None;
                };
                ad.Opened += () => Log.Info("HandleInterstitialOpened event received");
                ad.Closed += () =>
                {
                    if (!ReferenceEquals(interstitial, ad)) return;
                    IntersAdsStatus.LastShow = Time.Now;
                    IntersAdsStatus.Status = StatusAds.None;
                };
                ad.Load(CreateAdRequest());
                break;
            }
            case GoogleAdsenseType.RewardInterstitial:
            {
                if (!InternetAvailable || RewardAdsStatus.Status == StatusAds.Show) return;
                RewardAdsStatus.Status = StatusAds.Request;
                _rewardRequestedAt = now;
                var ad = Ads.Create(AdKind.Rewarded, RewardedUnitID);
                ad.Loaded += () => rewardedInterstitialAd = ad;
                ad.Load(CreateAdRequest());
                break;
            }
        }
    }

    /// <summary>Drops the ad of a kind; failures of the service are ignored.</summary>
    public void ResetAdmob(GoogleAdsenseType type)
    {
        try
        {
            switch (type)
            {
                case GoogleAdsenseType.RewardInterstitial:
                    RewardAdsStatus.Status = StatusAds.None;
                    break;
                case GoogleAdsenseType.Interstitial:
                    IntersAdsStatus.Status = StatusAds.None;
                    interstitial?.Destroy();
                    break;
                case GoogleAdsenseType.Banner:
                    BannerAdsStatus.Status = StatusAds.None;
                    bannerView?.Destroy();
                    bannerView = null;
                    break;
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Warn($"Ads: reset of {type} failed: {e.Message}");
        }
    }

    /// <summary>
    /// Shows or destroys an ad. Rewarded: shows the held ad and keeps <paramref name="rewardAction"/> for
    /// its payout, or tells the player that no video is ready. Interstitial: shows a loaded one when its
    /// record may show and, with <paramref name="DependsOnTime"/>, 360 s have passed since the last.
    /// Banner: shows or requests it, or with <paramref name="isDestroy"/> removes it. The
    /// <paramref name="MayToShow"/> argument has no effect. A failure of the service resets that kind.
    /// </summary>
    public void ShowAdsAdmob(GoogleAdsenseType AdsType, bool DependsOnTime, bool isDestroy, bool MayToShow, Action? rewardAction)
    {
        float now = Time.Now;
        try
        {
            switch (AdsType)
            {
                case GoogleAdsenseType.RewardInterstitial:
                    ShowRewarded(now, rewardAction);
                    break;
                case GoogleAdsenseType.Interstitial:
                    ShowInterstitial(now, DependsOnTime, isDestroy);
                    break;
                case GoogleAdsenseType.Banner:
                    ShowBanner(isDestroy);
                    break;
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Warn($"Ads: {AdsType} failed: {e.Message}");
            ResetAdmob(AdsType);
        }
    }

    // The rewarded video when one is held; an ad found spent throws on to the caller, which resets the kind.
    private void ShowRewarded(float now, Action? rewardAction)
    {
        if (rewardedInterstitialAd is { } rewarded)
        {
            try
            {
                rewarded.Show();
            }
            catch (InvalidOperationException e)
            {
                // An ad that is no longer loaded is spent: let go, and the kind is reset.
                if (!rewarded.IsLoaded())
                {
                    rewardedInterstitialAd = null;
                    throw;
                }
                // Refused while still loaded (another full-screen ad covers the window): the
                // ad stays held for the next request, and nothing of this one is kept.
                Log.Warn($"Ads: the rewarded video could not be shown now: {e.Message}");
                ToastMsg.ShowMsg("Video is not ready yet !\nPlease Try Again in few seconds");
                return;
            }
            RewardAction = rewardAction;
            RewardAdsStatus.LastShow = now;
            // A shown ad is spent: it is let go so that nobody offers it again. Its reward
            // arrives at the start of a later frame, so attaching the handler now is in time.
            rewardedInterstitialAd = null;
            rewarded.RewardEarned += _ => EarnRewardInterstitial();
            RewardAdsStatus.Status = StatusAds.Show;
        }
        else
        {
            ToastMsg.ShowMsg("Video is not ready yet !\nPlease Try Again in few seconds");
        }
    }

    // The interstitial when its pause since the last one is over; with isDestroy it is dropped instead.
    private void ShowInterstitial(float now, bool DependsOnTime, bool isDestroy)
    {
        if (isDestroy)
        {
            // Dropped as a reset drops it, so that the next check asks for a new one; with
            // its status left as it was, none would ever be asked for again.
            ResetAdmob(GoogleAdsenseType.Interstitial);
        }
        else if (interstitial is not null && IntersAdsStatus.MayToShow &&
                 (!DependsOnTime || now - IntersAdsStatus.LastShow >= IntersAdsStatus.GoogleAdsDuration) && interstitial.IsLoaded())
        {
            interstitial.Show();
            IntersAdsStatus.Status = StatusAds.Show;
            IntersAdsStatus.LastShow = now;
        }
    }

    // The banner shown (asked for when none is held), or hidden and dropped with isDestroy.
    private void ShowBanner(bool isDestroy)
    {
        if (isDestroy)
        {
            BannerAdsStatus.MayToShow = false;
            try
            {
                bannerView?.Hide();
                bannerView?.Destroy();
            }
            catch (InvalidOperationException)
            {
            }
            bannerView = null;
            BannerAdsStatus.Status = StatusAds.None;
        }
        else if (bannerView is not null)
        {
            BannerAdsStatus.MayToShow = true;
            bannerView.Show();
        }
        else
        {
            RequestAdmob(GoogleAdsenseType.Banner);
        }
    }

    /// <summary>The earned-reward callback of a shown rewarded ad.</summary>
    public void EarnRewardInterstitial()
    {
        RewardAction?.Invoke();
        RequestAdmob(GoogleAdsenseType.RewardInterstitial);
    }
}
