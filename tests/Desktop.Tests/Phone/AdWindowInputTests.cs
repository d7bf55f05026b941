using System.Numerics;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests.Phone;

[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class AdWindowInputTests
{
    private static unsafe void Play(uint type, int a, int b = 0)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = a;
        e.Params[1] = b;
        Raylib.PlayAutomationEvent(e);
    }

    /// <summary>Shows an interstitial when Escape is pressed, as a pause key might; counts the
    /// Escapes the game reads.</summary>
    private sealed class PauseKey : Behaviour
    {
        public Action? OnEscape;
        public int Escapes;

        protected override void Update()
        {
            if (!Input.GetKeyDown(Key.Escape)) return;
            Escapes++;
            OnEscape?.Invoke();
        }
    }

    [Fact]
    public void Escape_and_the_close_box_close_the_ad_and_reach_nothing_beneath()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession(640, 360);
            w.Engine.Service<Reachability>().Mode = ReachabilityMode.Online;
            var ads = w.Engine.Service<AdService>();
            ads.Scripted = true;
            PauseKey pause = null!;
            int clicks = 0;
            w.LoadEmpty(() =>
            {
                new GameObject("Eye").AddComponent<Camera>();
                new GameObject("EventSystem").AddComponent<EventSystem>();
                var canvas = RectTransform.Create("Hud");
                canvas.GameObject.AddComponent<Canvas>();
                // A HUD button right under the ad's close box (top right corner).
                var button = RectTransform.Create("Corner", canvas);
                button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1, 1);
                button.SizeDelta = new Vector2(120, 120);
                button.GameObject.AddComponent<Engine.UI.Image>();
                button.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
                pause = new GameObject("Pause").AddComponent<PauseKey>();
            });
            var request = new AdRequest(new[] { "game" }, null, false, new Dictionary<string, string>());
            Ad Loaded()
            {
                var ad = ads.Create(AdKind.Interstitial, "unit");
                ad.Load(request);
                ads.CompleteLoad(ad, true);
                return ad;
            }
            void Click(int x, int y)
            {
                Play(7, x, y);
                Play(6, (int)MouseButton.Left);
                w.Host.Frame();
                w.Host.Frame(); // held over it
                Play(5, (int)MouseButton.Left);
                w.Host.Frame();
            }
            w.Host.Frame();
            Click(620, 20);
            Assert.Equal(1, clicks); // the button is under the corner

            // The Escape that opens the ad does not close it too.
            var first = Loaded();
            pause.OnEscape = () => first.Show();
            Play(2, (int)KeyboardKey.Escape);
            w.Host.Frame();
            Play(1, (int)KeyboardKey.Escape);
            w.Host.Frame();
            Assert.Same(first, ads.Overlay);
            Assert.Equal(1, pause.Escapes);

            // The next Escape closes it and the game does not read it.
            pause.OnEscape = null;
            Play(2, (int)KeyboardKey.Escape);
            w.Host.Frame();
            Assert.Null(ads.Overlay);
            Play(1, (int)KeyboardKey.Escape);
            w.Run(3);
            Assert.Equal(1, pause.Escapes);

            // A click on the close box closes the ad; the button beneath gets no click.
            Loaded().Show();
            w.Host.Frame();
            Click(620, 20);
            w.Run(3);
            Assert.Null(ads.Overlay);
            Assert.Equal(1, clicks);
            Click(620, 20);
            Assert.Equal(2, clicks);
        });
    }

    [Fact]
    public void While_a_script_plays_the_window_s_escape_and_close_box_leave_the_ad_up()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession(640, 360);
            w.Engine.Service<Reachability>().Mode = ReachabilityMode.Online;
            var ads = w.Engine.Service<AdService>();
            ads.Scripted = true;
            w.LoadEmpty(() =>
            {
                new GameObject("Eye").AddComponent<Camera>();
                new GameObject("EventSystem").AddComponent<EventSystem>();
            });
            // Events still to come: the script is playing, and the window's keys and mouse are a watcher's.
            w.Host.Script = InputScript.Parse("100000 press Enter");
            var ad = ads.Create(AdKind.Interstitial, "unit");
            ad.Load(new AdRequest(new[] { "game" }, null, false, new Dictionary<string, string>()));
            ads.CompleteLoad(ad, true);
            ad.Show();
            w.Host.Frame();
            Play(2, (int)KeyboardKey.Escape);
            w.Host.Frame();
            Play(1, (int)KeyboardKey.Escape);
            w.Host.Frame();
            Play(7, 620, 20);
            Play(6, (int)MouseButton.Left);
            w.Host.Frame();
            Play(5, (int)MouseButton.Left);
            w.Run(3);
            Assert.Same(ad, ads.Overlay);

            // With no script the keys are the player's again: Escape closes it.
            w.Host.Script = null;
            Play(2, (int)KeyboardKey.Escape);
            w.Host.Frame();
            Assert.Null(ads.Overlay);
            Play(1, (int)KeyboardKey.Escape);
            w.Host.Frame();
        });
    }
}
