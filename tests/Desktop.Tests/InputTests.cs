/*
 * Feeds events into raylib's input state through Play, runs a host frame, and reads the result
 * from the engine's input. The order matters: events go in between frames, and the next Frame
 * turns them into that frame's pressed, held and released flags.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class InputTests
{
    /// <summary>Writes straight into the window library's input state, as a recorded event would.</summary>
    private static unsafe void Play(uint type, int a, int b = 0)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = a;
        e.Params[1] = b;
        Raylib.PlayAutomationEvent(e);
    }

    [Fact]
    public void Window_keys_mouse_and_wheel_reach_the_engine_with_the_origin_at_the_bottom_left()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.LoadEmpty(() => new GameObject("Cam").AddComponent<Camera>());
            w.Host.Frame();

            Play(2, (int)KeyboardKey.W); // key down
            Play(7, 100, 50); // mouse position, top-left origin
            Play(6, (int)MouseButton.Left); // button down
            Play(8, 0, 1); // wheel
            w.Host.Frame();
            var input = w.Engine.Input;
            Assert.True(input.GetKey(Key.W) && input.GetKeyDown(Key.W));
            var mouse = input.GetPointer(0)!;
            // The window library counts y from the top and the engine from the bottom, so 50 in a
            // window 720 high, for example, reads as 670.
            Assert.Equal(new Vector2(100, w.Engine.Screen.Height - 50), mouse.Position);
            Assert.True(mouse.IsDown && mouse.Pressed);
            Assert.Equal(1f, input.Wheel);

            Play(1, (int)KeyboardKey.W); // key up
            Play(5, (int)MouseButton.Left); // button up
            w.Host.Frame();
            Assert.True(input.GetKeyUp(Key.W) && !input.GetKey(Key.W));
            Assert.True(mouse.Released && !mouse.IsDown);
            // The wheel is a per-frame amount, so without a new event it reads 0 again.
            Assert.Equal(0f, input.Wheel);
        });
    }
}
