using Dravik.Controller;
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>PanelKeysRun.input played in the window: the pick-up panel with the keyboard's focus frame on
/// "Pick up", then on "Pick up and use", written as screenshots under the test output's "screenshots" folder.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class PanelKeysWindowTests
{
    [Fact]
    public void The_focus_frame_is_drawn_round_the_focused_button_of_the_pick_up_panel()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            Dravik.GameSetup.Configure(w.Engine);
            PlayControls.Install(w.Engine, KeyboardControls.Table);
            var file = Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "PanelKeysRun.input");
            w.Host.Script = InputScript.Parse(File.ReadAllText(file));
            w.Engine.Scenes.LoadScene("DKOffice");
            ScriptedRun.OpeningSeen();
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            var route = w.Engine.System<UISystem>().Focus;
            foreach (var (frame, button) in new[] { (120, "cmdPickupOnly"), (145, "cmdPickupAndUse") })
            {
                while (w.Engine.Time.FrameCount < frame - 1) w.Host.Frame();
                var shot = w.Host.Frame(capture: true)!;
                Assert.True(w.Host.SavePng(shot, Path.Combine(dir, $"panel-keys-{button}.png")));
                var focused = route.Focused!;
                Assert.Equal(button, focused.Name);
                // The frame's line just outside the button's top edge, at its middle (window rows count from the top).
                var b = RectTransformUtility.ScreenBounds((RectTransform)focused.Transform, null);
                var c = shot.Pixel((int)b.Center.X, shot.Height - (int)(b.YMax + UISystem.FocusFrameWidth * 0.5f) - 1);
                Assert.True(c.R > 0.8f && c.G > 0.7f && c.B < 0.45f, $"the focus frame's colour above {button}: {c}");
            }
        });
    }
}
