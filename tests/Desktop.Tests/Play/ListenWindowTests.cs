using Dravik.GameKey;
using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>Window screenshots of ListenRun.input, played as <see cref="ListenRunTests"/> plays it: the thrown
/// bottle on the lobby's floor, and the player at the stairwell's double door, shut and open again.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class ListenWindowTests
{
    [Fact]
    public void The_listening_walk_draws_the_thrown_bottle_and_the_stairwell_door_shut_and_open()
    {
        WindowThread.Run(() =>
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            using var engine = OfficeWindow.ScriptedEngine("dk-listen-window");
            using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FrameDelta = 1f / 60f };
            host.Open();
            host.Script = InputScript.Parse(File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "ListenRun.input")));
            engine.Scenes.LoadScene("DKOffice");
            ScriptedRun.OpeningSeen();
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/StairDoor")!.GameObject.GetComponent<GameKeyManager>()!;
            void DrawUntil(int frame)
            {
                while (engine.Time.FrameCount < frame - 1) host.Frame();
            }

            // As the headless run: the lobby's zombies out before the walk to the door.
            DrawUntil(600);
            ScriptedRun.ClearZombies(m);
            DrawUntil(800);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "listen-bottle.png")));
            DrawUntil(1480);
            Assert.False(door.OpenOrder);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "listen-door-shut.png")));
            DrawUntil(1700);
            Assert.True(door.isOpen);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "listen-door-open.png")));
        });
    }
}
