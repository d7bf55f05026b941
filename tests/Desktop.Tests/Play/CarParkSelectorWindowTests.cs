/*
 * Plays the car park script in a real window, from a save made beforehand in a temporary folder,
 * and writes a screenshot at each of two fixed frames. The selector's active flag is checked just
 * before each picture is drawn. Both frames depend on the script's timing.
 */
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using TestSupport;

namespace Desktop.Tests.Play;

/// <summary>Window screenshots of CarParkRun.input on its way back up the lane: the floor selector up while the
/// player passes the elevator's point, and gone a few steps on.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class CarParkSelectorWindowTests
{
    [Fact]
    public void The_car_park_run_draws_the_floor_selector_at_the_elevator_and_not_past_it()
    {
        WindowThread.Run(() =>
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            using var folder = new TempFolder("dk-carpark-selector-window");
            // MakeSave disposes its own engine before returning, so the window's engine opens the
            // finished save.
            CarParkRunTests.MakeSave(folder.Path);
            using var engine = ScriptedRun.NewEngine(folder.Path, watchMissing: false);
            using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FrameDelta = 1f / 60f };
            host.Open();
            host.Script = InputScript.Parse(CarParkRunTests.Script);
            engine.Scenes.LoadScene("CarPark");
            // Stops one frame short, so the capturing call that follows draws the named frame:
            // 1224 here, then 1225. A frame already passed draws nothing.
            void DrawUntil(int frame)
            {
                while (engine.Time.FrameCount < frame - 1) host.Frame();
            }

            DrawUntil(1225);
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            Assert.True(m.ElevatorIndicator!.ActiveSelf);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "carpark-selector-at-elevator.png")));
            DrawUntil(1330);
            Assert.False(m.ElevatorIndicator.ActiveSelf);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "carpark-selector-past-it.png")));
        });
    }
}
