/*
 * Checks that a full-screen ad freezes the game's callbacks, waits, clocks and sound, that a
 * banner does not, and that the game's own audio pause is kept apart from the ad's hold. Make
 * starts an engine with a counting behaviour and a looping sound, and sets the ad service to
 * scripted, so that a test itself completes the load and finishes the overlay. The tests then take
 * snapshots of the counters and clocks, run the host, and compare.
 */
using System.Collections;

namespace Engine.Tests.Phone;

/// <summary>A full-screen ad covers the game as a phone's ad covers a paused app: none of the game's code runs
/// and none of its clocks moves until the ad closes; then the game goes on from where it stood.</summary>
public class AdHoldTests
{
    /// <summary>Counts every kind of game work a frame can do.</summary>
    private sealed class Game : Behaviour
    {
        public int Updates, FixedUpdates, LateUpdates, TimedCalls, ScaledWaits, RealtimeWaits;

        /// <summary>
        /// Called by Make after the first step, so the timers and routines start on an object that
        /// has already been started. The repeating call finds its method by name: renaming Timed
        /// means changing the string too.
        /// </summary>
        public void Begin()
        {
            InvokeRepeating("Timed", 0.1f, 0.1f);
            StartRoutine(Scaled());
            StartRoutine(Realtime());
        }

        private IEnumerator Scaled()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                ScaledWaits++;
            }
        }

        private IEnumerator Realtime()
        {
            while (true)
            {
                yield return Wait.Realtime(0.1f);
                RealtimeWaits++;
            }
        }

        private void Timed() => TimedCalls++;

        protected override void Update() => Updates++;
        protected override void FixedUpdate() => FixedUpdates++;
        protected override void LateUpdate() => LateUpdates++;

        /// <summary>
        /// The tests pick counters by position, so the order matters: 3, 4 and 5 are the timed
        /// calls, scaled waits and realtime waits. A new array is built on each read, which makes
        /// it a snapshot that later frames leave alone.
        /// </summary>
        public int[] Counts => new[] { Updates, FixedUpdates, LateUpdates, TimedCalls, ScaledWaits, RealtimeWaits };
    }

    /// <summary>
    /// Being a record, it compares by value, so a single assertion covers all four clocks.
    /// </summary>
    private sealed record Clocks(float Now, float FixedNow, float UnscaledNow, int Frame)
    {
        public static Clocks Read() => new(Time.Now, GameEngine.Current.Time.FixedNow, Time.UnscaledNow, Time.FrameCount);
    }

    private static readonly AdRequest Request = new(new[] { "game" }, null, false, new Dictionary<string, string>());

    /// <summary>
    /// The caller owns the engine returned and has to dispose it. By then the game has run ten
    /// frames of 0.05 s, so the counters and clocks are already moving when an ad comes.
    /// </summary>
    private static (TestEngine T, AdService Ads, Game G, AudioSource Sound) Make()
    {
        var t = new TestEngine();
        t.Engine.Service<Reachability>().Mode = ReachabilityMode.Online;
        t.Host.FrameDelta = 0.05f;
        t.LoadEmpty();
        var g = new GameObject("Game").AddComponent<Game>();
        var sound = g.GameObject.AddComponent<AudioSource>();
        // At 100 s the clip is longer than any run here, so the sound's time does not wrap round
        // and can be compared by subtraction.
        sound.Clip = AudioClip.Silent("Hum", 100f);
        sound.Loop = true;
        t.Host.Step(); // Start
        g.Begin();
        sound.Play();
        t.Host.RunFrames(10);
        var ads = t.Engine.Service<AdService>();
        ads.Scripted = true;
        return (t, ads, g, sound);
    }

    [Theory]
    [InlineData(AdKind.Interstitial, true)]
    [InlineData(AdKind.Rewarded, true)]
    [InlineData(AdKind.Rewarded, false)]
    public void The_game_stands_while_a_full_screen_ad_shows_and_goes_on_after_it(AdKind kind, bool watched)
    {
        var (t, ads, g, sound) = Make();
        using var _ = t;
        var events = new List<string>();
        var ad = ads.Create(kind, "unit");
        ad.Opened += () => events.Add($"opened at {Time.FrameCount}");
        ad.Closed += () => events.Add($"closed at {Time.FrameCount}, {g.Updates} updates");
        ad.RewardEarned += _ => events.Add("reward");
        ad.Load(Request);
        t.Host.Step();
        ads.CompleteLoad(ad, true);
        t.Host.Step();
        ad.Show();

        // Taken after Show with no step between, so the frame number is the one in which the ad
        // opened.
        var counts = g.Counts;
        var clocks = Clocks.Read();
        float soundAt = sound.Time;
        double realAt = Time.RealtimeSinceStartup;
        t.Host.RunSeconds(30f); // far past the ad's length and every wait and timed call
        Assert.Same(ad, ads.Overlay);
        Assert.True(t.Engine.Time.Held);
        // At 0.05 s a frame, 30 s would have brought 600 updates, had the game been running.
        Assert.Equal(counts, g.Counts);
        Assert.Equal(clocks, Clocks.Read());
        Assert.Equal(soundAt, sound.Time);
        Assert.True(t.Engine.System<AudioSystem>().Held);
        Assert.False(t.Engine.System<AudioSystem>().Paused); // the game's own pause is left alone
        Assert.Equal(30.0, Time.RealtimeSinceStartup - realAt, 1); // the ad itself counts real time
        Assert.Equal(new[] { $"opened at {clocks.Frame}" }, events);

        ads.FinishOverlay(watched);
        t.Host.Step();
        // The close arrives in an ordinary frame: the game's first one after the ad.
        Assert.False(t.Engine.Time.Held);
        Assert.False(t.Engine.System<AudioSystem>().Held);
        var expected = new List<string> { $"opened at {clocks.Frame}" };
        // A reward needs both a rewarded ad and one watched to its end, and it has to arrive
        // before the close.
        if (watched && kind == AdKind.Rewarded) expected.Add("reward");
        // The close comes after the frame count has moved on but before the game's Update in that
        // frame, so the handler still sees the old number of updates.
        expected.Add($"closed at {clocks.Frame + 1}, {counts[0]} updates");
        Assert.Equal(expected, events);
        Assert.Equal(clocks.Frame + 1, Time.FrameCount);
        Assert.Equal(clocks.Now + 0.05f, Time.Now, 4);
        Assert.Equal(clocks.UnscaledNow + 0.05f, Time.UnscaledNow, 4);
        Assert.Equal(counts[0] + 1, g.Updates);

        // Nothing catches up: one frame of game time, not the ad's 30 s, passed for every wait and timer.
        t.Host.RunFrames(20);
        // The closing frame and 20 more make 21 updates, and 21 × 0.05 s = 1.05 s on the clocks.
        Assert.Equal(counts[0] + 21, g.Updates);
        Assert.Equal(clocks.Now + 1.05f, Time.Now, 3);
        // A range, because where the ad cut into a fixed step or a 0.1 s period shifts the count
        // by one or so. About ten periods fit in 1.05 s; catching up on the ad's 30 s would add
        // some 300.
        Assert.InRange(g.FixedUpdates - counts[1], 51, 54);
        foreach (int i in new[] { 3, 4, 5 }) Assert.InRange(g.Counts[i] - counts[i], 9, 11);
        Assert.Equal(soundAt + 1.05f, sound.Time, 3);
    }

    /// <summary>
    /// The same measurements as for a full-screen ad, with the opposite result: 20 frames bring 20
    /// updates and 1 s of game time.
    /// </summary>
    [Fact]
    public void A_banner_holds_nothing()
    {
        var (t, ads, g, _) = Make();
        using var __ = t;
        var banner = ads.Create(AdKind.Banner, "unit");
        banner.Load(Request);
        t.Host.Step();
        ads.CompleteLoad(banner, true);
        banner.Show();
        t.Host.Step();
        // Makes sure the banner is really showing, as a hidden one would pass the rest without
        // proving anything.
        Assert.Single(ads.VisibleBanners);
        var counts = g.Counts;
        var clocks = Clocks.Read();
        t.Host.RunFrames(20);
        Assert.False(t.Engine.Time.Held);
        Assert.Equal(clocks.Frame + 20, Time.FrameCount);
        Assert.Equal(clocks.Now + 1f, Time.Now, 3);
        Assert.Equal(counts[0] + 20, g.Updates);
        Assert.All(new[] { 3, 4, 5 }, i => Assert.InRange(g.Counts[i] - counts[i], 9, 11));
    }

    /// <summary>
    /// Held belongs to the ad and Paused to the game. Closing the ad must clear the first and leave
    /// the second as the game set it.
    /// </summary>
    [Fact]
    public void The_game_pause_set_under_an_ad_outlasts_it()
    {
        var (t, ads, _, sound) = Make();
        using var __ = t;
        var ad = ads.Create(AdKind.Interstitial, "unit");
        ad.Load(Request);
        t.Host.Step();
        ads.CompleteLoad(ad, true);
        t.Host.Step();
        ad.Show();
        t.Host.RunFrames(3);
        var audio = t.Engine.System<AudioSystem>();
        audio.Paused = true; // a pause menu opened by a callback of the ad
        ads.FinishOverlay(true);
        t.Host.RunFrames(3);
        Assert.False(audio.Held);
        Assert.True(audio.Paused);
        // Read once the hold is gone, so the pause alone accounts for the sound standing still
        // over the next three frames.
        float at = sound.Time;
        t.Host.RunFrames(3);
        Assert.Equal(at, sound.Time);
    }
}
