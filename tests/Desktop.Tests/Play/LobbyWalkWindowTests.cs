/*
 * Plays a recorded input script on the office scene in a real window and judges three captured
 * frames as pictures. Each capture must show the player near the middle, mostly facing the
 * camera's way outside the aiming stretch, with enough bright samples around. The position noted
 * at frame 20 is compared with the last one, so a walk that stalls fails even if its pictures look
 * right.
 */
using System.Numerics;
using Dravik.Controller;
using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>The committed lobby walk played in the window, as <c>--input</c> plays it.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class LobbyWalkWindowTests
{
    [Fact]
    public void The_lobby_walk_plays_in_the_window_and_the_player_stays_in_view_of_a_lit_lobby()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            Dravik.GameSetup.Configure(w.Engine);
            PlayControls.Install(w.Engine, KeyboardControls.Table);
            var file = Path.Combine(ContentPaths.FindShipped()!, "..", "tests", "input", "lobby-walk.txt");
            w.Host.Script = InputScript.Parse(File.ReadAllText(file));
            w.Engine.Scenes.LoadScene("DKOffice");
            ScriptedRun.OpeningSeen();
            GameManager? manager = null;
            Vector3 start = default;
            for (int frame = 1; frame <= 470; frame++)
            {
                var shot = frame is 198 or 340 or 460 ? w.Host.Frame(capture: true) : w.Host.Frame();
                // The lookup repeats each frame until the manager turns up; it has to succeed by
                // frame 20, where the manager is first dereferenced.
                if (manager == null)
                {
                    var gm = GameObject.Find("GAMEMANAGER");
                    manager = gm == null ? null : gm.GetComponent<GameManager>();
                }
                if (frame == 20) start = manager!.DkControl!.Transform.Position;
                if (shot is null) continue;
                // The player stands in the middle of the picture, from behind, and the lobby around is lit.
                var player = manager!.DkControl!.Transform;
                var (x, y) = w.ScreenOf(player.Position + Vector3.UnitY);
                Assert.InRange(x, 440, 840);
                Assert.InRange(y, 200, 620);
                // The camera's forward is flattened but not normalised again, so a steeply pitched
                // camera lowers the value even when both face the same way.
                float facing = Vector3.Dot(player.Forward, w.Engine.Scenes.ActiveScene.RootObjects.First(r => r.Name == "DKThirdPersonCamera").GetComponentInChildren<Camera>()!.Transform.Forward with { Y = 0 });
                // While the walk aims (frames 400-490) the player turns to the nearest zombie, wherever it is.
                if (frame is < 400 or > 490) Assert.True(facing > 0.3f, $"frame {frame}: the player faces the camera's way by {facing:F2} at {player.Position}");
                // The grid takes 20 rows of 35 columns, 700 samples, so more than 100 lit means
                // over a seventh of the area.
                int lit = 0;
                for (int py = 150; py < 550; py += 20)
                    for (int px = 300; px < 1000; px += 20)
                        if (shot.Pixel(px, py).R + shot.Pixel(px, py).G + shot.Pixel(px, py).B > 0.6f) lit++;
                Assert.True(lit > 100, $"frame {frame}: only {lit} lit samples");
            }
            // Height is dropped from both ends, so only ground distance counts.
            float moved = Vector3.Distance(start with { Y = 0 }, manager!.DkControl!.Transform.Position with { Y = 0 });
            Assert.True(moved > 6f, $"the player moved {moved} m");
        });
    }
}
