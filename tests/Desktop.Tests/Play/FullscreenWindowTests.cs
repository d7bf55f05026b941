/*
 * Plays one input script for 330 frames twice, first headless and then in a real window, and
 * compares where the player ends up. The headless run has to come first, because its final
 * position is the reference that the window run reads. The window run also samples the fullscreen
 * state around the switches and looks for the setting in the window preferences file.
 */
using Dravik.Controller;
using System.Numerics;
using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>The committed script FullscreenRun.input played in the window, as <c>--input</c> plays it, and
/// headless: F11 switches the whole screen and back and the walk goes on the same.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class FullscreenWindowTests
{
    private static readonly string Script = Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "FullscreenRun.input");

    [Fact]
    public void F11_switches_the_whole_screen_in_the_walk_and_the_walk_plays_as_headless()
    {
        Vector3 headless;
        using (var run = new ScriptedRun("FullscreenRun.input", withOpening: false))
        {
            run.Host.RunFrames(330);
            headless = run.Manager.DkControl!.Transform.Position;
        }
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            Dravik.GameSetup.Configure(w.Engine);
            PlayControls.Install(w.Engine, KeyboardControls.Table);
            w.Host.Script = InputScript.Parse(File.ReadAllText(Script));
            w.Engine.Scenes.LoadScene("DKOffice");
            ScriptedRun.OpeningSeen();
            var seen = new List<(int Frame, bool Fullscreen)>();
            for (int frame = 1; frame <= 330; frame++)
            {
                w.Host.Frame();
                // Sampled on both sides of a switch: still windowed after frame 119, fullscreen
                // after 120, fullscreen up to 159 and windowed again after 160.
                if (frame is 119 or 120 or 159 or 160 or 170 or 330) seen.Add((frame, w.Host.Fullscreen));
            }
            Assert.Equal(new[] { (119, false), (120, true), (159, true), (160, false), (170, true), (330, true) }, seen);
            Assert.Equal(Raylib_cs.Raylib.GetMonitorHeight(Raylib_cs.Raylib.GetCurrentMonitor()), w.Engine.Screen.Height);
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            Assert.True(Vector3.Distance(headless, m.DkControl!.Transform.Position) < 0.05f, $"window {m.DkControl.Transform.Position}, headless {headless}");
            // Read while the session is still open, so the setting has to be on disk before the
            // window closes.
            Assert.Contains("\"Fullscreen\"", File.ReadAllText(Path.Combine(w.DataDir, DesktopHost.WindowPrefsFile)));
        });
    }
}
