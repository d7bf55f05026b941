using System.Numerics;
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Desktop.Tests.Play;

/// <summary>A scripted run plays in the window as headless whatever size the window would have: the first
/// stretch of SaveRun.input (the walk to the backpack by the street door, Enter on its grab icon, a tap on
/// "Pick up" at the pixels of the 1280 x 720 display, the walk east) played in a window that opens on the
/// whole screen a former start left remembered, and in one a window manager resizes under the script, gives at
/// set frames the headless run's position, health, backpack and open panels.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class ScriptSizeWindowTests
{
    private const int Frames = 200;

    private static readonly int[] s_checked = { 60, 120, 140, 200 };

    private static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "SaveRun.input"));

    private static readonly Lazy<Dictionary<int, State>> s_headless = new(() =>
    {
        var states = new Dictionary<int, State>();
        using var run = new ScriptedRun("SaveRun.input");
        for (int frame = 1; frame <= Frames; frame++)
        {
            run.Host.Step();
            if (s_checked.Contains(frame)) states[frame] = State.Of(run.Manager);
        }
        return states;
    });

    [Theory]
    [InlineData("remembered whole screen")]
    [InlineData("resized under the script")]
    public void The_scripted_run_plays_as_headless_in_a_window_of_another_size(string window)
    {
        var headless = s_headless.Value;
        Assert.NotEqual(0, (int)headless[200].Bag);
        var seen = new Dictionary<int, State>();
        (int, int) size = default;
        bool wholeScreen = true;
        WindowThread.Run(() =>
        {
            var engine = OfficeWindow.ScriptedEngine("dk-script-size");
            try
            {
                if (window == "remembered whole screen")
                {
                    var prefs = new PreferenceStore(engine.Data, DesktopHost.WindowPrefsFile);
                    prefs.SetInt(DesktopHost.FullscreenKey, 1);
                    prefs.Save();
                }
                using var host = new DesktopHost(engine) { FrameDelta = 1f / 60f, Script = InputScript.Parse(Script) };
                host.Open();
                engine.Scenes.LoadScene("DKOffice");
                ScriptedRun.OpeningSeen();
                for (int frame = 1; frame <= Frames; frame++)
                {
                    // As a window manager does when it tiles or fits a window, or a player's drag of its corner.
                    if (window == "resized under the script" && frame == 20) Raylib.SetWindowSize(1024, 640);
                    host.Frame();
                    if (s_checked.Contains(frame)) seen[frame] = State.Of(GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!);
                }
                size = (engine.Screen.Width, engine.Screen.Height);
                wholeScreen = host.Fullscreen;
            }
            finally
            {
                engine.Dispose();
            }
            // The player's remembered choice is left for the next start.
            if (window == "remembered whole screen")
                Assert.Equal(1, new PreferenceStore(engine.Data, DesktopHost.WindowPrefsFile).GetInt(DesktopHost.FullscreenKey));
        });
        foreach (var frame in s_checked) headless[frame].AssertSame(seen[frame], $"{window} ({size.Item1} x {size.Item2}), frame {frame}");
        Assert.Equal((1280, 720), size);
        Assert.False(wholeScreen);
    }

    private sealed record State(Vector3 Position, float Health, LevelOf Bag, string Panels)
    {
        public static State Of(GameManager m)
        {
            var p = m.DkControl!;
            // What is open on the display: its top-level parts and the dialogs under "Dialog".
            var display = m.CanvasControl!.Transform;
            var open = display.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToList();
            var dialog = display.Find("Dialog");
            if (dialog != null) open.AddRange(dialog.Children.Where(c => c.GameObject.ActiveSelf).Select(c => "Dialog/" + c.GameObject.Name));
            return new State(p.Transform.Position, m.MainPlayer!.Healty, p.BagLevel, string.Join(", ", open));
        }

        public void AssertSame(State window, string where)
        {
            Assert.True(Vector3.Distance(Position, window.Position) < 0.05f, $"{where}: window at {window.Position}, headless at {Position}");
            Assert.True(MathF.Abs(Health - window.Health) < 0.5f, $"{where}: window health {window.Health}, headless {Health}");
            Assert.True(Bag == window.Bag, $"{where}: window backpack {window.Bag}, headless {Bag}");
            Assert.True(Panels == window.Panels, $"{where}: window shows [{window.Panels}], headless [{Panels}]");
        }
    }
}
