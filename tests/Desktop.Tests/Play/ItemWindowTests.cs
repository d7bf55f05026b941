using System.Numerics;
using Dravik;
using Dravik.Controller;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>A throw drawn in the window in the lobby: the arc while the bottle is aimed, then the bottle in
/// flight, each written as a screenshot under the test output's "screenshots" folder.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class ItemWindowTests
{
    [Fact]
    public void The_throw_arc_and_a_bottle_in_flight_draw_in_the_window()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var m = w.StartOffice();
            var c = m.DkControl!;
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            // Inside the street door, facing the reception: a bottle from the bag into the hand.
            c.MaxColumn = 10;
            c.BagLevel = LevelOf.Level2;
            var bottle = new ItemInfo(ItemTipe.Trush, "TRUSH1", 1, "", 1, 0f, 0f, ItemCategory.Stuff, WeaponTipe.None, "WINDOW.BOTTLE", null, false);
            c.ItemsOnBag.Add(bottle);
            Assert.True(c.UseItem(bottle, null, false));
            var held = c.HeldThrowable!;
            w.Run(10);

            var right = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/RIGHT_JOYSTICK")!.GameObject.GetComponent<DKAxisJoystick>()!;
            var line = c.GetComponent<LineRenderer>()!;
            right.isButtonDown = true;
            right.InputDirection = new Vector3(0.15f, 0f, 0.9f);
            FrameCapture? arc = null;
            for (int i = 0; i < 60 && arc is null; i++)
            {
                var f = w.Host.Frame(capture: line.Enabled && line.Positions.Count > 4 && !held.isThrow);
                if (f is not null) arc = f;
            }
            Assert.NotNull(arc);
            Assert.True(w.Host.SavePng(arc!, Path.Combine(dir, "items-throw-arc.png")));

            for (int i = 0; i < 90 && !held.isThrow; i++) w.Host.Frame();
            right.isButtonDown = false;
            right.InputDirection = Vector3.Zero;
            Assert.True(held.isThrow);
            var flight = w.Run(12);
            Assert.True(held.Transform.Position.Y > 0.3f, $"the bottle is still in the air at {held.Transform.Position}");
            Assert.True(w.Host.SavePng(flight, Path.Combine(dir, "items-bottle-in-flight.png")));
        });
    }
}
