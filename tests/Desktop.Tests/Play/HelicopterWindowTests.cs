using System.Numerics;
using Dravik.Vechile;
using Engine;

namespace Desktop.Tests.Play;

/// <summary>The roof's helicopter in the window: its rotor spun up with the power bar over it, and its flight
/// out; kept in <see cref="ShotFolder"/> to be looked at.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class HelicopterWindowTests
{
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "dk-helicopter-shots");

    [Fact]
    public void The_helicopter_spins_up_with_its_power_bar_and_flies_out()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Host.FrameDelta = 1f / 60f;
            var m = w.StartOffice();
            // The roof, a floor of its own above the upper floor.
            m.ChangeLocation(3, false);
            w.Run(90);
            var heli = GameObject.Find("Helicopter")!.GetComponent<TransporterBehaviour>()!;
            var player = m.DkControl!;
            player.GetComponent<Rigidbody>()!.IsKinematic = true;
            player.Transform.Position = heli.Transform.Position + new Vector3(0f, 0f, -6f);
            player.Transform.Rotation = MathX.Euler(0f, 0f, 0f);
            // Every seat taken, the pilot's last.
            for (int i = heli.Pessager.Count - 1; i >= 0; i--)
            {
                var seat = heli.Pessager[i].PosObject!;
                new GameObject("Sitter").Transform.SetParent(seat.Find("PESSAGER"), false);
                heli.PilotCommando(1, seat);
            }
            Directory.CreateDirectory(ShotFolder);
            // Late in the spin-up the blades have faded into the discs and the power bar still shows.
            for (int i = 0; i < 60 * 25 && heli.Motion < 0.93f; i++) w.Host.Frame();
            Assert.True(heli.Motion >= 0.93f, $"rotor power {heli.Motion}");
            var spinning = w.Run(1);
            Assert.True(w.Host.SavePng(spinning, Path.Combine(ShotFolder, "rotor-spinning.png")));
            Assert.True(heli.MainRotor!.GetChild(3).GameObject.ActiveSelf);
            Assert.True(heli.VehiclePowerRect!.GameObject.ActiveSelf);
            for (int i = 0; i < 60 * 20 && !heli.Done; i++) w.Host.Frame();
            Assert.True(heli.Done);
            // Lifting off the roof, before the flight's story at the river takes the picture over.
            w.Run(30);
            var flight = w.Run(2);
            Assert.True(w.Host.SavePng(flight, Path.Combine(ShotFolder, "flight.png")));
            Assert.True(heli.Transform.Position.Y > 8f + 3.8f + 0.8f, $"the helicopter has lifted off ({heli.Transform.Position.Y})");
        });
    }
}
