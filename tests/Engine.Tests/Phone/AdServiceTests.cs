/*
 * Follows ads through load, show, close and reward by journaling their callbacks. Make gives each
 * test its own engine, ad service and event list, and Watch creates an ad whose events all append
 * to that list. Load and Show only start something: the callbacks arrive from later host frames,
 * so the tests run frames before they read the journal. Timed tests let the service's own delays
 * elapse, while the scripted one completes loads and ends the overlay by hand.
 */
namespace Engine.Tests.Phone;

public class AdServiceTests
{
    private static (TestEngine Host, AdService Ads, List<string> Events) Make()
    {
        var host = new TestEngine();
        host.Engine.Service<Reachability>().Mode = ReachabilityMode.Online;
        return (host, host.Engine.Service<AdService>(), new List<string>());
    }

    /// <summary>
    /// Ads watched with the same list share one journal and entries carry no ad name, so a test
    /// with two ads must tell them apart by order or count.
    /// </summary>
    private static Ad Watch(AdService ads, AdKind kind, List<string> events)
    {
        var ad = ads.Create(kind, "unit-" + kind);
        ad.Loaded += () => events.Add("loaded");
        ad.FailedToLoad += e => events.Add("failed: " + e);
        ad.Opened += () => events.Add("opened");
        ad.Closed += () => events.Add("closed");
        ad.RewardEarned += r => events.Add("reward " + r.Type);
        return ad;
    }

    private static readonly AdRequest Request = new(new[] { "game" }, null, false, new Dictionary<string, string>());

    [Fact]
    public void Ads_load_after_the_delay_and_call_back_from_a_frame()
    {
        var (host, ads, events) = Make();
        using var _ = host;
        var ad = Watch(ads, AdKind.Interstitial, events);
        ad.Load(Request);
        // Nothing at 1.4 s and a callback by 1.6 s puts the load delay between the two.
        host.Host.RunSeconds(1.4f);
        Assert.Empty(events);
        host.Host.RunSeconds(0.2f);
        Assert.Equal(new[] { "loaded" }, events);
        Assert.True(ad.IsLoaded());

        ad.Show();
        // Show takes the overlay at once, but Opened is raised only from the next frame.
        Assert.Equal(new[] { "loaded" }, events);
        Assert.Same(ad, ads.Overlay);
        host.Host.Step();
        Assert.Equal(new[] { "loaded", "opened" }, events);
        host.Host.RunSeconds(ads.InterstitialLength + 0.1f);
        Assert.Null(ads.Overlay);
        Assert.Equal(new[] { "loaded", "opened", "closed" }, events);
        // An interstitial is good for one showing: once closed it can be neither shown nor loaded
        // again.
        Assert.Throws<InvalidOperationException>(() => ad.Show());
        Assert.Throws<InvalidOperationException>(() => ad.Load(Request));
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_it_ran_to_its_end()
    {
        var (host, ads, events) = Make();
        using var _ = host;
        var early = Watch(ads, AdKind.Rewarded, events);
        early.Load(Request);
        host.Host.RunSeconds(2);
        early.Show();
        // Closed at half its length, so the ad ends without a reward.
        host.Host.RunSeconds(ads.RewardedLength / 2);
        ads.CloseOverlay();
        host.Host.Step();
        Assert.DoesNotContain(events, e => e.StartsWith("reward", StringComparison.Ordinal));

        var full = Watch(ads, AdKind.Rewarded, events);
        full.Load(Request);
        host.Host.RunSeconds(2);
        full.Show();
        host.Host.RunSeconds(ads.RewardedLength + 0.1f);
        Assert.Equal(1, events.Count(e => e == "reward Reward"));
        Assert.Equal("closed", events[^1]);
    }

    [Fact]
    public void Loads_fail_offline_and_a_destroyed_ad_never_calls_back()
    {
        var (host, ads, events) = Make();
        using var _ = host;
        // Two separate switches make a load fail with the same message: the service's own flag
        // here, and the reachability mode further down.
        ads.Offline = true;
        var ad = Watch(ads, AdKind.Banner, events);
        ad.Load(Request);
        host.Host.RunSeconds(2);
        Assert.Equal(new[] { "failed: Network unavailable" }, events);
        Assert.Throws<InvalidOperationException>(() => Watch(ads, AdKind.Interstitial, events).Show());

        ads.Offline = false;
        host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        // The same banner may load again after a failure.
        ad.Load(Request);
        host.Host.RunSeconds(2);
        Assert.Equal("failed: Network unavailable", events[^1]);

        host.Engine.Service<Reachability>().Mode = ReachabilityMode.Online;
        var gone = Watch(ads, AdKind.Interstitial, events);
        gone.Load(Request);
        gone.Destroy();
        host.Host.RunSeconds(2);
        // The two entries are the banner's failures; the destroyed ad added none, although its
        // load had time to finish.
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void Scripted_loads_and_shows_wait_for_the_test()
    {
        var (host, ads, events) = Make();
        using var _ = host;
        ads.Scripted = true;
        var banner = Watch(ads, AdKind.Banner, events);
        banner.Load(Request);
        // A banner may be shown before it has loaded. The request is kept, and the banner becomes
        // visible once its load completes.
        banner.Show();
        var rewarded = Watch(ads, AdKind.Rewarded, events);
        rewarded.Load(Request);
        host.Host.RunSeconds(60);
        Assert.Empty(events);
        Assert.Empty(ads.VisibleBanners);

        // Returns how many waiting loads it completed: one, as the rewarded ad is of another kind.
        Assert.Equal(1, ads.CompleteLoads(AdKind.Banner, true));
        ads.CompleteLoad(rewarded, true);
        host.Host.Step();
        Assert.Equal(new[] { "loaded", "loaded" }, events);
        Assert.Same(banner, ads.VisibleBanners.Single());

        rewarded.Show();
        // Long past any timed length, the scripted overlay is still up.
        host.Host.RunSeconds(600);
        Assert.Same(rewarded, ads.Overlay);
        ads.FinishOverlay(watchedToEnd: true);
        host.Host.Step();
        // The reward comes before the close.
        Assert.Equal(new[] { "loaded", "loaded", "opened", "reward Reward", "closed" }, events);
        Assert.Throws<InvalidOperationException>(() => ads.FinishOverlay(true));
        Assert.Throws<InvalidOperationException>(() => ads.CompleteLoad(rewarded, true));
    }
}
