/*
 * Checks that a full-screen ad keeps taps, keys, text and wheel from the game under it, both while
 * it shows and across its opening and closing. Each test builds a Hud, whose button counts clicks,
 * then calls ShowAd to put a scripted interstitial on top. Input is fed before each host step and
 * read back after it, because the step is what turns raw input into the state the game sees. The
 * test itself ends the ad with FinishOverlay, so the frame of closing is exact.
 */
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Phone;

/// <summary>A full-screen ad over a HUD button at the middle of a 1280×720 screen.</summary>
public class AdOverlayInputTests
{
    private sealed class Hud : IDisposable
    {
        public readonly TestEngine T = UIKit.Start();
        public readonly AdService Ads;
        public int Clicks;

        public Hud()
        {
            T.Engine.Service<Reachability>().Mode = ReachabilityMode.Online;
            Ads = T.Engine.Service<AdService>();
            // In scripted mode a load waits for CompleteLoad and a shown ad stays up until
            // FinishOverlay, so no timer can close it mid-test.
            Ads.Scripted = true;
            var canvas = UIKit.Canvas();
            var button = UIKit.Widget<Button>(canvas.Transform, "Fire", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 300));
            button.OnClick.AddListener(() => Clicks++);
            T.Host.RunFrames(1);
        }

        public void ShowAd()
        {
            var ad = Ads.Create(AdKind.Interstitial, "unit");
            ad.Load(new AdRequest(new[] { "game" }, null, false, new Dictionary<string, string>()));
            Ads.CompleteLoad(ad, true);
            // A frame runs between completing the load and showing the ad, since load results are
            // delivered from a frame.
            T.Host.Step();
            ad.Show();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Taps_keys_and_text_under_a_showing_ad_reach_nothing_beneath()
    {
        using var hud = new Hud();
        var input = hud.T.Engine.Input;
        UIKit.Tap(hud.T, 640, 360);
        Assert.Equal(1, hud.Clicks); // the button is there

        hud.ShowAd();
        var seen = new List<string>();
        for (int frame = 0; frame < 2; frame++)
        {
            // Frame 0 presses and frame 1 releases, so both the down and the up edge of each
            // pointer and of the key fall under the ad.
            UIKit.Pointer(hud.T, 0, 640, 360, frame == 0);
            UIKit.Pointer(hud.T, 1, 650, 370, frame == 0);
            input.SetKey(Key.Escape, frame == 0);
            input.TypeText("x");
            input.AddWheel(1f);
            hud.T.Host.Step();
            // Leaks are gathered by kind and asserted once after the loop, so a failure lists what
            // got through.
            if (input.GetKeyDown(Key.Escape) || input.GetKeyUp(Key.Escape)) seen.Add("escape");
            if (input.Pointers.Count > 0) seen.Add("pointer");
            if (input.TypedText.Length > 0 || input.Wheel != 0) seen.Add("text or wheel");
        }

        Assert.Empty(seen);
        Assert.Equal(1, hud.Clicks);
        Assert.NotNull(hud.Ads.Overlay);
        hud.Ads.FinishOverlay(watchedToEnd: true);
        UIKit.Tap(hud.T, 640, 360);
        Assert.Equal(2, hud.Clicks);
    }

    [Fact]
    public void What_is_held_when_the_ad_opens_or_closes_is_let_go_without_a_click()
    {
        using var hud = new Hud();
        var input = hud.T.Engine.Input;
        input.SetKey(Key.W, true);
        UIKit.Pointer(hud.T, 0, 640, 360, true);
        hud.T.Host.Step();
        Assert.True(input.GetKey(Key.W));

        hud.ShowAd();
        UIKit.Pointer(hud.T, 0, 640, 360, true);
        hud.T.Host.Step();
        Assert.False(input.GetKey(Key.W), "a key held under the ad reads as up");
        // W goes up while the ad covers the game; the loop below checks that this release is not
        // reported late, after the ad has closed.
        input.SetKey(Key.W, false);
        UIKit.Pointer(hud.T, 0, 640, 360, false);
        hud.T.Host.Step();
        UIKit.Pointer(hud.T, 0, 640, 360, true); // the press that closes the ad
        hud.T.Host.Step();
        hud.Ads.FinishOverlay(watchedToEnd: false);

        // Frames 0 and 1 still hold the pointer and frame 2 lets go. None may read as down or
        // released, or the press that closed the ad would click the button beneath.
        for (int frame = 0; frame < 3; frame++)
        {
            UIKit.Pointer(hud.T, 0, 640, 360, frame < 2); // still held, then let go over the button
            hud.T.Host.Step();
            Assert.False(input.GetPointer(0) is { IsDown: true } || input.GetPointer(0) is { Released: true }, $"frame {frame}");
            Assert.False(input.GetKey(Key.W) || input.GetKeyUp(Key.W));
        }
        Assert.Equal(0, hud.Clicks);
        // The pointer's position is still tracked although its press is withheld.
        Assert.Equal(new System.Numerics.Vector2(640, 360), input.GetPointer(0)!.Position);
        UIKit.Tap(hud.T, 640, 360);
        Assert.Equal(1, hud.Clicks);
    }
}
