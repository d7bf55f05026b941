/*
 * Draws a bright, empty scene in a real window and samples captured pixels to see what the ads
 * cover. The test drives the ad service by hand: it loads an ad, reports the load as complete and
 * shows it, then captures a frame. The bright background is what tells view and ad apart.
 */
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Phone;

[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class PhoneWindowTests
{
    [Fact]
    public void A_full_screen_ad_and_a_banner_are_drawn_over_the_view()
    {
        WindowThread.Run(() =>
        {
            Assert.True(DesktopHost.DisplayAvailable(), "run under xvfb-run -a");
            var dir = Directory.CreateTempSubdirectory("dk-desktop").FullName;
            var options = new EngineOptions { DataDirectory = dir, EchoLog = false };
            if (ContentPaths.FindShipped() is { } shipped) options.ContentRoots.Add(shipped);
            using var engine = new GameEngine(options);
            engine.Service<Reachability>().Mode = ReachabilityMode.Online;
            var ads = engine.Service<AdService>();
            ads.Scripted = true;
            engine.RenderSettings.BackgroundColor = new Color(0.9f, 0.9f, 0.9f);
            engine.Scenes.Register("Bright", _ => new GameObject("Eye").AddComponent<Camera>());
            engine.Scenes.LoadScene("Bright");
            var request = new AdRequest(new[] { "game" }, null, false, new Dictionary<string, string>());
            var banner = ads.Create(AdKind.Banner, "banner-unit");
            banner.Load(request);
            // The banner is shown while still loading, so this also covers a banner that must
            // appear once its load completes.
            banner.Show();
            ads.CompleteLoad(banner, true);
            using var host = new DesktopHost(engine) { Width = 320, Height = 180 };
            host.Open();
            var plain = host.Frame(capture: true)!;
            Assert.True(plain.Pixel(160, 40).R > 0.8f, "the view is bright");
            // Row 175 of 180 lies in the strip along the bottom edge, while row 40 above is clear
            // of it.
            Assert.True(plain.Pixel(160, 175).R < 0.3f, "the banner strip is dark");

            var rewarded = ads.Create(AdKind.Rewarded, "reward-unit");
            rewarded.Load(request);
            ads.CompleteLoad(rewarded, true);
            rewarded.Show();
            var covered = host.Frame(capture: true)!;
            Assert.True(covered.Pixel(160, 40).R < 0.2f, "the ad covers the view");
            ads.FinishOverlay(watchedToEnd: false);
            // With the overlay finished the same pixel must be bright again, so the ad leaves
            // nothing behind.
            Assert.True(host.Frame(capture: true)!.Pixel(160, 40).R > 0.8f);
            host.Close();
            Directory.Delete(dir, true);
        });
    }
}
