/*
 * Runs the desktop host in a real window and checks what comes out: a pixel, the order of overlay
 * calls, a PNG, exit codes, refused calls and a count of heap compactions. Drawing goes through
 * WindowThread.Run, since an open window throws InvalidOperationException on calls from other
 * threads. A WindowSession supplies the engine and host, Run(n) drives it for n frames, and
 * disposing it closes the window. The key table check at the end compares plain lists and needs no
 * window.
 */
using Engine;
using Engine.Desktop;
using Raylib_cs;
using TestSupport;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class HostTests
{
    /// <summary>
    /// Journals its load and unload and paints a fixed square, so one shared list and one pixel
    /// show the order in which the host called several of them.
    /// </summary>
    private sealed class Square : IDesktopOverlay
    {
        public Square(int order, Raylib_cs.Color color, List<string> journal, string name)
        {
            Order = order;
            _color = color;
            _journal = journal;
            _name = name;
        }

        private readonly Raylib_cs.Color _color;
        private readonly List<string> _journal;
        private readonly string _name;

        public int Order { get; }
        public void Load(GameEngine engine) => _journal.Add(_name + ".Load");
        public void Draw(GameEngine engine) => Raylib.DrawRectangle(600, 320, 80, 80, _color);
        public void Unload() => _journal.Add(_name + ".Unload");
    }

    [Fact]
    public void Overlays_draw_over_the_scene_in_order_loading_once_and_unloading_on_close()
    {
        WindowThread.Run(() =>
        {
            var journal = new List<string>();
            Engine.Color centre;
            using (var w = new WindowSession())
            {
                w.Engine.Scenes.LoadScene("TestRoom");
                // Registered out of order: the higher Order draws last, on top.
                w.Host.Overlays.Add(new Square(10, new Raylib_cs.Color(0, 0, 255, 255), journal, "Top"));
                w.Host.Overlays.Add(new Square(0, new Raylib_cs.Color(255, 0, 0, 255), journal, "Under"));
                // Both squares span x 600 to 679 and y 320 to 399, so (640, 360) lies in both and
                // shows the colour drawn last.
                centre = w.Run(3).Pixel(640, 360);
                Assert.Equal(new[] { "Under.Load", "Top.Load" }, journal);
            }
            Assert.Equal(Engine.Color.Blue, centre);
            Assert.Equal(new[] { "Under.Load", "Top.Load", "Under.Unload", "Top.Unload" }, journal);
        });
    }

    [Fact]
    public void Run_writes_a_png_of_the_last_frame_and_reports_a_path_it_cannot_write()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Host.Close();
            w.Engine.Scenes.LoadScene("RenderCheck");
            // Nothing in this test makes the shots folder, so reading the file back also shows
            // that the host made it.
            var png = Path.Combine(w.DataDir, "shots", "check.png");
            w.Host.MaxFrames = 5;
            w.Host.ScreenshotPath = png;
            Assert.Equal(0, w.Host.Run());
            var bytes = File.ReadAllBytes(png);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            Assert.Equal(5, w.Engine.Time.FrameCount);

            // A regular file stands where a folder is needed, so the path below it cannot be
            // written and Run must return 1 instead of throwing.
            File.WriteAllText(Path.Combine(w.DataDir, "blocker"), "");
            w.Host.ScreenshotPath = Path.Combine(w.DataDir, "blocker", "shot.png");
            Assert.Equal(1, w.Host.Run());
        });
    }

    [Fact]
    public void The_window_refuses_calls_from_another_thread_and_goes_on_drawing_on_its_own()
    {
        WindowSession? session = null;
        WindowThread.Run(() =>
        {
            session = new WindowSession();
            session.Engine.Scenes.LoadScene("TestRoom");
            session.Run(2);
        });
        var w = session!;
        try
        {
            // From the test's own thread: turned away before any of it reaches the window library.
            var refused = Assert.Throws<InvalidOperationException>(() => w.Host.Frame());
            Assert.Contains("belongs to thread", refused.Message);
            Assert.Throws<InvalidOperationException>(() => w.Host.Redraw());
            Assert.Throws<InvalidOperationException>(w.Host.Close);
            using var data = new TempFolder("dk-window-tests");
            using var engine = new GameEngine(TestEngines.Options(data.Path, null, TestEngines.ShippedContent));
            using var other = new DesktopHost(engine);
            Assert.Throws<InvalidOperationException>(other.Open);
            Assert.False(other.IsOpen);
            WindowThread.Run(() =>
            {
                Assert.True(w.Host.IsOpen);
                Assert.NotNull(w.Run(2));
            });
        }
        finally
        {
            // Disposal closes the window, so it too must run on the window's thread, even after a
            // failed assertion.
            WindowThread.Run(w.Dispose);
        }
    }
}

public class KeyTableTests
{
    [Fact]
    public void The_heap_is_compacted_once_the_first_frames_after_the_window_opens_and_after_each_load_are_drawn()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.LoadEmpty(() => new GameObject("Cam").AddComponent<Camera>());
            int frames = DesktopHost.FramesBeforeCompacting;
            // Stops one frame short of the threshold: no compaction yet, and the next single frame
            // must bring the first.
            w.Run(frames - 1);
            Assert.Equal(0, w.Host.Compactions);
            int collections = GC.CollectionCount(GC.MaxGeneration);
            w.Run(1);
            Assert.Equal(1, w.Host.Compactions);
            Assert.True(GC.CollectionCount(GC.MaxGeneration) > collections, "no full collection was made");
            w.Run(2 * frames);
            Assert.Equal(1, w.Host.Compactions);

            // A load in the middle of a frame, as the game's own are, under a loading screen that stays a while:
            // its frames are not counted.
            new GameObject("Loader").AddComponent<LoadOnFirstFrame>();
            w.Run(2);
            var cover = new GameObject("Cover");
            cover.AddComponent<Engine.UI.ScreenCover>();
            w.Run(frames + 10);
            Assert.Equal(1, w.Host.Compactions);
            // The cover stayed up for ten frames more than the threshold. Counting begins once it
            // is hidden, so a full threshold of frames is needed for the second compaction.
            cover.SetActive(false);
            w.Run(frames);
            Assert.Equal(2, w.Host.Compactions);
        });
    }

    private sealed class LoadOnFirstFrame : Behaviour
    {
        protected override void Update()
        {
            // Turned off before the load so that no later Update can ask for it again.
            Enabled = false;
            Engine.Scenes.LoadScene("TestRoom");
        }
    }

    [Fact]
    public void Every_engine_key_has_exactly_one_window_key()
    {
        var mapped = KeyTable.Entries.Select(e => e.Key).ToList();
        var expected = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        // Comparing sorted lists catches a missing key, a key listed twice and an entry for None;
        // the distinct count below catches two engine keys sharing one window key.
        Assert.Equal(expected.OrderBy(k => k), mapped.OrderBy(k => k));
        Assert.Equal(mapped.Count, KeyTable.Entries.Select(e => e.Raylib).Distinct().Count());
        // Counts cannot see two entries swapped, so two pairs are checked by name.
        Assert.Contains((Key.D0, KeyboardKey.Zero), KeyTable.Entries);
        Assert.Contains((Key.KeypadEnter, KeyboardKey.KpEnter), KeyTable.Entries);
    }
}
