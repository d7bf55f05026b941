/*
 * Drives AdmobManager through load, show, close, retry and ping cycles on a headless engine, in
 * engine time rather than real time. The nested Ads fixture starts the engine, switches the ad
 * service to scripted and then lets InitializeUtilities create the manager. A test usually calls
 * Online to get requests pending, settles them with CompleteLoads, steps at least a frame so the
 * manager takes up the result, and then shows an ad and ends it with FinishOverlay. The assertions
 * read the manager's public status records next to the service's own view, its overlay, visible
 * banners and ad states.
 */
using Dravik;
using Dravik.Manager;
using Engine;

namespace Game.Tests.Data;

/// <summary>The ads manager over the scripted ad service: loads and shows end only when the test says.</summary>
public class AdsManagerTests
{
    private sealed class Ads : IDisposable
    {
        public readonly DataHost Host;
        public readonly AdService Service;
        public readonly AdmobManager Manager;
        public int Rewards;

        public Ads(ReachabilityMode network = ReachabilityMode.Online)
        {
            Host = new DataHost("device-424242", network);
            Service = Host.Engine.Service<AdService>();
            // Must come before InitializeUtilities: creating the manager requests the banner at
            // once, and that request has to stay pending until CompleteLoads.
            Service.Scripted = true;
            Host.LoadEmpty();
            DKUtils.InitializeUtilities(false);
            Manager = EngineObject.FindObjectOfType<AdmobManager>()!;
        }

        public Reachability Network => Host.Engine.Service<Reachability>();
        /// <summary>
        /// Engine time, which stands still while a full-screen ad covers the game, so differences
        /// between two readings leave out the time an ad was on screen.
        /// </summary>
        public float Now => Host.Engine.Time.Now;
        public void Run(float seconds) => Host.Host.RunSeconds(seconds);
        public void Frame() => Host.Host.Step();
        public void Until(Func<bool> condition, string description, float timeout = 60f) => Host.Host.RunUntil(condition, timeout, description);
        /// <summary>
        /// Counts loads asked for and not yet completed; it drops back once CompleteLoads settles
        /// them.
        /// </summary>
        public int Pending(AdKind kind) => Service.Loading.Count(a => a.Kind == kind);
        /// <summary>
        /// RewardInterstitial is the manager's type for what the service calls AdKind.Rewarded. The
        /// callback is the only thing that raises Rewards, so the counter shows how often the
        /// manager paid.
        /// </summary>
        public void ShowRewarded() => Manager.ShowAdsAdmob(GoogleAdsenseType.RewardInterstitial, false, false, true, () => Rewards++);
        public string? Toast => Host.Engine.Service<ToastService>().Text;

        /// <summary>
        /// Needs the fixture's online mode. The ping comes first because interstitial and rewarded
        /// ads are requested only once InternetAvailable is set; offline, the first wait would time
        /// out.
        /// </summary>
        public void Online()
        {
            Until(() => Manager.InternetAvailable, "the first ping answered");
            Until(() => Pending(AdKind.Interstitial) > 0 && Pending(AdKind.Rewarded) > 0, "interstitial and rewarded ads requested");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Creation_makes_the_timing_records_and_requests_the_banner_only()
    {
        // Offline shows that the banner does not depend on the ping: after 30 s it has been asked
        // for, while the interstitial is still null and no rewarded load is pending.
        using var ads = new Ads(ReachabilityMode.Offline);
        var m = ads.Manager;
        Assert.Equal((GoogleAdsenseType.Banner, 180f, 0f), (m.BannerAdsStatus.AdmobType, m.BannerAdsStatus.GoogleAdsDuration, m.BannerAdsStatus.ViewLength));
        Assert.Equal((360f, 40f), (m.IntersAdsStatus.GoogleAdsDuration, m.IntersAdsStatus.ViewLength));
        Assert.Equal((30f, 25f), (m.RewardAdsStatus.GoogleAdsDuration, m.RewardAdsStatus.ViewLength));
        Assert.Equal(-1000f, m.RewardAdsStatus.LastShow, 3);
        Assert.True(ads.Service.Initialized);
        Assert.True(EngineObject.FindObjectOfType<AdmobManager>()!.GameObject.Scene == ads.Host.Engine.Scenes.PersistentScene);

        ads.Run(30);
        Assert.False(m.InternetAvailable);
        Assert.Null(m.interstitial);
        Assert.Equal(0, ads.Pending(AdKind.Rewarded));
        Assert.Equal(StatusAds.Show, m.BannerAdsStatus.Status);
        Assert.NotNull(m.bannerView);
        // The banner's status is already Show while its load is pending; it becomes visible only
        // after the load succeeds and a frame has run.
        ads.Service.CompleteLoads(AdKind.Banner, true);
        ads.Frame();
        Assert.Single(ads.Service.VisibleBanners);
    }

    [Fact]
    public void The_banner_is_refreshed_every_180_seconds_on_menus()
    {
        using var ads = new Ads(ReachabilityMode.Offline);
        var first = ads.Manager.bannerView!;
        // 170 s is short of the 180 s duration, so the same banner stays. The next 12 s bring the
        // total to 182 s, past the limit, and the old banner must be destroyed, not just replaced.
        ads.Run(170);
        Assert.Same(first, ads.Manager.bannerView);
        ads.Run(12);
        Assert.NotSame(first, ads.Manager.bannerView);
        Assert.Equal(AdState.Destroyed, first.State);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_watched_to_the_end_and_shows_once()
    {
        using var ads = new Ads();
        // Asked before any load has finished, so the player gets a toast and no ad.
        ads.ShowRewarded();
        Assert.Equal("Video is not ready yet !\nPlease Try Again in few seconds", ads.Toast);
        ads.Online();

        ads.Service.CompleteLoads(AdKind.Rewarded, true);
        ads.Until(() => ads.Manager.RewardAdsStatus.Status == StatusAds.Ready, "the rewarded ad is ready", 2f);
        // Kept here because the manager drops its reference as soon as the ad is shown; the test
        // needs the object to prove that a second Show on it throws.
        var held = ads.Manager.rewardedInterstitialAd!;
        ads.ShowRewarded();
        Assert.Same(held, ads.Service.Overlay);
        Assert.Equal(StatusAds.Show, ads.Manager.RewardAdsStatus.Status);
        Assert.Null(ads.Manager.rewardedInterstitialAd);
        Assert.Throws<InvalidOperationException>(() => held.Show());

        ads.Service.FinishOverlay(watchedToEnd: false);
        ads.Run(1);
        Assert.Equal(0, ads.Rewards);
        // The shown ad is spent and no new one has been requested yet, so this request opens
        // nothing.
        ads.ShowRewarded();
        Assert.Null(ads.Service.Overlay);

        // 25 s after the show the kind is reset and a new ad is asked for.
        ads.Until(() => ads.Manager.RewardAdsStatus.Status != StatusAds.Show, "the show is over", 30f);
        // LastShow is stamped at the show and the view length is 25 s; the 2 s above that leave
        // room for the manager's periodic checks.
        Assert.InRange(ads.Now - ads.Manager.RewardAdsStatus.LastShow, 25f, 27f);
        ads.Until(() => ads.Pending(AdKind.Rewarded) > 0, "a new rewarded ad is requested", 5f);
        ads.Service.CompleteLoads(AdKind.Rewarded, true);
        ads.Until(() => ads.Manager.RewardAdsStatus.Status == StatusAds.Ready, "the next rewarded ad is ready", 3f);
        ads.ShowRewarded();
        ads.Service.FinishOverlay(watchedToEnd: true);
        // FinishOverlay does not pay by itself: the reward arrives in the next frame. Five more
        // seconds then prove that it is not paid twice.
        Assert.Equal(0, ads.Rewards);
        ads.Frame();
        Assert.Equal(1, ads.Rewards);
        ads.Run(5);
        Assert.Equal(1, ads.Rewards);
    }

    [Fact]
    public void A_rewarded_show_the_service_refuses_keeps_the_loaded_ad_and_pays_once_later()
    {
        using var ads = new Ads();
        ads.Online();
        ads.Service.CompleteLoads(AdKind.Rewarded, true);
        ads.Service.CompleteLoads(AdKind.Interstitial, true);
        ads.Until(() => ads.Manager.RewardAdsStatus.Status == StatusAds.Ready, "the rewarded ad is ready", 2f);
        var held = ads.Manager.rewardedInterstitialAd!;

        // An interstitial covers the window: the service refuses to show a second full-screen ad.
        ads.Manager.ShowAdsAdmob(GoogleAdsenseType.Interstitial, false, false, true, null);
        Assert.Equal(AdKind.Interstitial, ads.Service.Overlay?.Kind);
        ads.ShowRewarded();
        Assert.Equal(AdKind.Interstitial, ads.Service.Overlay?.Kind);
        Assert.Same(held, ads.Manager.rewardedInterstitialAd);
        Assert.Equal(AdState.Loaded, held.State);
        // Had the refused show set the status to Show, the ad still in hand could not be offered
        // again below.
        Assert.NotEqual(StatusAds.Show, ads.Manager.RewardAdsStatus.Status);

        // The interstitial has to close first. The same rewarded object then shows, which proves
        // that the refusal did not use it up, and the single reward proves that the refused
        // request left no second callback behind.
        ads.Service.FinishOverlay(true);
        ads.Run(1);
        ads.ShowRewarded();
        Assert.Same(held, ads.Service.Overlay);
        ads.Service.FinishOverlay(watchedToEnd: true);
        ads.Run(1);
        Assert.Equal(1, ads.Rewards);
    }

    [Fact]
    public void An_interstitial_destroyed_on_request_is_asked_for_again()
    {
        using var ads = new Ads();
        var r = ads.Manager.IntersAdsStatus;
        ads.Online();
        ads.Service.CompleteLoads(AdKind.Interstitial, true);
        ads.Frame();
        Assert.Equal(StatusAds.Ready, r.Status);
        var first = ads.Manager.interstitial!;

        // The third argument asks for the ad to be destroyed, not shown. Without a new request
        // afterwards the manager would be left holding a dead ad, so the test goes on until a
        // different one is on screen.
        ads.Manager.ShowAdsAdmob(GoogleAdsenseType.Interstitial, false, true, true, null);
        Assert.Equal(AdState.Destroyed, first.State);
        ads.Until(() => ads.Pending(AdKind.Interstitial) > 0, "a new interstitial is asked for", 4f);
        ads.Service.CompleteLoads(AdKind.Interstitial, true);
        ads.Frame();
        ads.Manager.ShowAdsAdmob(GoogleAdsenseType.Interstitial, false, false, true, null);
        Assert.NotNull(ads.Service.Overlay);
        Assert.NotSame(first, ads.Service.Overlay);
    }

    [Fact]
    public void Interstitials_keep_their_gap_when_asked_to_and_fall_back_on_failure()
    {
        using var ads = new Ads();
        var r = ads.Manager.IntersAdsStatus;
        ads.Online();
        ads.Service.CompleteLoads(AdKind.Interstitial, false);
        ads.Frame();
        Assert.Equal(StatusAds.None, r.Status);
        // A failed load stamps LastShow as a show would, so the 360 s gap of timed requests counts
        // from the failure. The new request below ignores that gap and comes within 4 s.
        Assert.Equal(ads.Now, r.LastShow, 2);

        ads.Until(() => ads.Pending(AdKind.Interstitial) > 0, "the interstitial is asked for again", 4f);
        ads.Service.CompleteLoads(AdKind.Interstitial, true);
        ads.Frame();
        Assert.Equal(StatusAds.Ready, r.Status);
        // Within 360 s of the failed load a timed request waits; an untimed one shows.
        ads.Manager.ShowAdsAdmob(GoogleAdsenseType.Interstitial, true, false, true, null);
        Assert.Null(ads.Service.Overlay);
        ads.Manager.ShowAdsAdmob(GoogleAdsenseType.Interstitial, false, false, true, null);
        Assert.Equal(AdKind.Interstitial, ads.Service.Overlay?.Kind);
        Assert.Equal(StatusAds.Show, r.Status);

        ads.Service.FinishOverlay(true);
        ads.Frame();
        Assert.Equal(StatusAds.None, r.Status);
        ads.Until(() => r.Status == StatusAds.Request, "the next interstitial is requested", 4f);
        ads.Service.CompleteLoads(AdKind.Interstitial, true);
        ads.Frame();
        ads.Manager.ShowAdsAdmob(GoogleAdsenseType.Interstitial, false, false, true, null);
        // Left on screen, a shown interstitial holds the game under it, its own 40 s of showing too: it stays
        // until the viewer closes it, and the game goes on from where it stood.
        var shown = ads.Service.Overlay!;
        float shownAt = ads.Now;
        // 45 s is more than the interstitial's 40 s view length, so a view timer that kept running
        // would have ended the show by now.
        ads.Run(45f);
        Assert.Same(shown, ads.Service.Overlay);
        Assert.Equal((StatusAds.Show, shownAt), (r.Status, ads.Now));
        ads.Service.FinishOverlay(false);
        ads.Frame();
        Assert.Equal(StatusAds.None, r.Status);
        Assert.InRange(r.LastShow - shownAt, 0f, 0.1f); // the close is stamped one frame on, not 45 s
        ads.Until(() => r.Status == StatusAds.Request, "the next interstitial is requested", 4f);
        Assert.NotSame(shown, ads.Manager.interstitial);
    }

    [Fact]
    public void A_pending_request_waits_its_patience_from_the_moment_it_was_made()
    {
        using var ads = new Ads();
        // The load is never completed, so the request stays pending and only the manager's own
        // limit can end it.
        ads.Online();
        var asked = ads.Manager.interstitial!;
        float askedAt = ads.Now;
        ads.Run(350);
        Assert.Same(asked, ads.Manager.interstitial);
        Assert.Equal(StatusAds.Request, ads.Manager.IntersAdsStatus.Status);
        // After the first 350 s, 10 s remain of the 360 s duration. The 15 s timeout covers that,
        // and the range allows up to 4 s for the check to notice.
        ads.Until(() => asked.State == AdState.Destroyed, "the request is given up", 15f);
        Assert.InRange(ads.Now - askedAt, 360f, 364f);
    }

    [Fact]
    public void Entering_a_game_removes_the_banner_and_stops_banner_and_rewarded_checks()
    {
        using var ads = new Ads();
        ads.Online();
        var banner = ads.Manager.bannerView!;
        ads.Manager.SetOnGamePlay(true);
        // Removal is not immediate: the banner survives the first 0.05 s and is gone by 0.15 s in
        // total.
        ads.Run(0.05f);
        Assert.Same(banner, ads.Manager.bannerView);
        ads.Run(0.1f);
        Assert.Null(ads.Manager.bannerView);
        Assert.Equal(AdState.Destroyed, banner.State);

        // The two stamps show which checks still run. Over 200 s in a game the rewarded stamp must
        // not move, while the interstitial stamp must advance by more than 190 s.
        float rewardCheck = ads.Manager.timeStampReward, interCheck = ads.Manager.timeStampInters;
        ads.Run(200);
        Assert.Null(ads.Manager.bannerView);
        Assert.Equal(rewardCheck, ads.Manager.timeStampReward);
        Assert.True(ads.Manager.timeStampInters > interCheck + 190);

        ads.Manager.SetOnGamePlay(false);
        ads.Run(1.5f);
        Assert.NotNull(ads.Manager.bannerView);
    }

    [Fact]
    public void Unanswered_pings_move_on_every_2_seconds_and_give_up_after_10_keeping_the_flag()
    {
        using var ads = new Ads();
        ads.Until(() => ads.Manager.InternetAvailable, "the first ping answered");
        // Silenced only after one answered ping, so InternetAvailable is already true and the test
        // can show that silence alone does not clear it.
        foreach (var address in ads.Manager.pingDNS) ads.Network.Unanswered.Add(address);
        var moves = new List<(float Time, int Index)>();
        int last = ads.Manager.pingIdx;
        // Runs after each frame and records a move only when pingIdx changes. The assignment
        // inside the tuple also updates last, so one move is not recorded again in the next frame.
        ads.Host.Host.AfterFrame = () =>
        {
            if (ads.Manager.pingIdx != last) moves.Add((ads.Now - ads.Manager.pingTimeStamp, last = ads.Manager.pingIdx));
        };
        // ping may also be null between cycles, so at least one move must have been seen before
        // null counts as giving up.
        ads.Until(() => moves.Count > 0 && ads.Manager.ping is null, "the cycle gives up", 30f);
        Assert.Equal(new[] { 1, 2, 3, 4 }, moves.Select(m => m.Index));
        // Times are measured from pingTimeStamp, which stays put for the whole cycle, so the moves
        // fall at 2, 4, 6 and 8 s, each at most 0.05 s late.
        for (int i = 0; i < moves.Count; i++) Assert.InRange(moves[i].Time, 2f * (i + 1), 2f * (i + 1) + 0.05f);
        Assert.True(ads.Manager.InternetAvailable);

        // Lost reachability, unlike unanswered pings, does clear the flag, at the manager's next
        // look within 21 s.
        ads.Network.Mode = ReachabilityMode.Offline;
        ads.Until(() => !ads.Manager.InternetAvailable, "no reachability is seen", 21f);
    }
}
