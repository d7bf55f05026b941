using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>Window screenshots of LockerRun.input, played as <see cref="LockerRunTests"/> plays it: the open
/// locker with its button, the locker shut by Enter with no dial on the screen, and open again.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class LockerRunWindowTests
{
    [Fact]
    public void The_locker_run_draws_the_open_locker_shut_and_open_again_by_its_button()
    {
        WindowThread.Run(() =>
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            using var engine = OfficeWindow.ScriptedEngine("dk-locker-window");
            using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FrameDelta = 1f / 60f };
            host.Script = InputScript.Parse(File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "LockerRun.input")));
            engine.Scenes.LoadScene("DKOffice");
            ScriptedRun.OpeningSeen();
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            // The walk to the security room is the headless run's (LockerRunTests); the window draws from a few
            // seconds before the locker's first picture.
            var headless = new HeadlessHost(engine) { Script = host.Script };
            while (!(m.GameIsReady && m.DkControl != null)) headless.Step();
            ScriptedRun.SilenceSpawnPoints(m);
            host.PlayUndrawn(engine, 3900);
            host.Open();
            var locker = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityLocker")!.GameObject.GetComponent<GameKeyManager>()!;
            void DrawUntil(int frame)
            {
                while (engine.Time.FrameCount < frame - 1) host.Frame();
            }

            DrawUntil(4190);
            Assert.True(locker.isOpen);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "locker-run-open.png")));
            DrawUntil(4600);
            Assert.False(locker.isOpen);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "locker-run-shut.png")));
            DrawUntil(4990);
            Assert.True(locker.isOpen);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "locker-run-open-again.png")));
        });
    }
}
