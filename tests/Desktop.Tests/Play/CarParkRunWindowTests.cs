using Dravik.Controller;
using Dravik.Manager;
using Dravik.Vechile;
using Engine;
using Engine.Desktop;
using TestSupport;

namespace Desktop.Tests.Play;

/// <summary>Window screenshots of CarParkRun.input, played as <see cref="CarParkRunTests"/> plays it: the power
/// cut's zombie coming at the player at the ramp in the dark, the floor selector up while the player passes the
/// elevator's point on the way back up the lane, the deck after the ramp's talk, the selector gone a few steps on,
/// the zombies held off west of the escape car while Budi works at its bonnet under the power bar, and the engine
/// running.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class CarParkRunWindowTests
{
    [Fact]
    public void The_car_park_run_draws_the_power_cut_s_zombie_coming_the_selector_at_the_elevator_and_not_past_it_the_deck_after_the_ramp_s_talk_the_zombie_held_off_and_the_engine_running()
    {
        WindowThread.Run(() =>
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            using var folder = new TempFolder("dk-carpark-window");
            CarParkRunTests.MakeSave(folder.Path);
            using var engine = ScriptedRun.NewEngine(folder.Path, watchMissing: false);
            using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FrameDelta = 1f / 60f };
            host.Open();
            host.Script = InputScript.Parse(CarParkRunTests.Script);
            engine.Scenes.LoadScene("CarPark");
            void DrawUntil(int frame)
            {
                while (engine.Time.FrameCount < frame - 1) host.Frame();
            }

            DrawUntil(1060);
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            var cut = m.CheckPlayerInAllLocation("ZOFFICE01")!.GameObject.Transform;
            Assert.InRange(System.Numerics.Vector3.Distance(cut.Position, m.MainPlayer!.Transform.Position), 0.5f, 2.5f);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "carpark-run-power-cut-zombie.png")));
            DrawUntil(1625);
            Assert.True(m.ElevatorIndicator!.ActiveSelf);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "carpark-selector-at-elevator.png")));
            DrawUntil(1700);
            Assert.True(m.gameStory.Find(s => s.MissionID == "DK01_CARPARK")!.MissionComplete);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "carpark-run-ramp.png")));
            DrawUntil(1730);
            Assert.False(m.ElevatorIndicator.ActiveSelf);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "carpark-selector-past-it.png")));
            DrawUntil(3300);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "carpark-run-held-off.png")));
            var car = GameObject.Find("EscapeCar")!.GetComponent<TransporterBehaviour>()!;
            for (int i = 0; i < 60 * 30 && !car.Done; i++) host.Frame();
            Assert.True(car.Done);
            DrawUntil(engine.Time.FrameCount + 30);
            Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "carpark-run-engine.png")));
        });
    }
}
