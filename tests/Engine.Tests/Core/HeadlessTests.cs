/*
 * Steps the engine frame by frame from test code and checks what input does to a scene, how bad
 * input scripts are refused, and how angles become rotations. A test that needs a running engine
 * makes its own TestEngine, loads a scene, steps frames through its Host and then reads the static
 * Input, Time and GameObject. The script and angle tests call the parser and the maths directly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class HeadlessTests
{
    [Fact]
    public void Scripted_input_moves_an_object_in_a_loaded_scene()
    {
        using var t = new TestEngine();
        t.Host.LoadScene("MoverRoom");
        t.Host.Script = InputScript.Parse("""
            # hold D for 30 frames (half a second), then tap A once
            1 key D down
            31 key D up
            40 press A
            """);
        var player = GameObject.Find("Player")!;
        // D is down in frames 1 to 30, so at 3 units a second and 60 frames a second the move is
        // 30 * 3/60 = 1.5; frames 31 to 35 must add nothing.
        t.Host.RunFrames(35);
        Assert.Equal(1.5f, player.Transform.Position.X, 3);
        // Reaches frame 45, past the tap at frame 40, which counts as held for one frame and moves
        // back by 3/60 = 0.05.
        t.Host.RunFrames(10);
        Assert.Equal(1.5f - 3f / 60f, player.Transform.Position.X, 3);
    }

    [Fact]
    public void Run_until_fails_with_the_description_of_its_condition()
    {
        using var t = new TestEngine();
        t.LoadEmpty();
        var e = Assert.Throws<TimeoutException>(() => t.Host.RunUntil(() => false, 0.5f, "the door is open"));
        Assert.Contains("the door is open", e.Message);
        Assert.Equal(0.5f, Time.UnscaledNow, 1);
    }

    [Fact]
    public void Input_script_errors_name_the_line()
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("1 key D down\n2 key Banana down\n"));
        Assert.Contains("line 2", e.Message);
    }

    [Theory]
    [InlineData("99999999999 key D down")]
    [InlineData("-99999999999 press A")]
    [InlineData("1 pointer 99999999999 down 1 1")]
    [InlineData("1 pointer 0 down 1e999 1")]
    [InlineData("1 wheel NaN")]
    [InlineData("1 wheel -Infinity")]
    [InlineData("2147483647 press A")]
    public void Input_script_numbers_out_of_range_are_errors_naming_the_line(string line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("1 key D down\n" + line + "\n"));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void A_press_and_release_between_frames_reads_in_that_frame()
    {
        using var t = new TestEngine();
        t.LoadEmpty();
        // Both changes arrive before the step, so the down and the up must each be kept for that
        // frame although the key ends it released.
        t.Engine.Input.SetKey(Key.Space, true);
        t.Engine.Input.SetKey(Key.Space, false);
        t.Engine.Input.SetPointer(3, new Vector2(10, 20), true);
        t.Host.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        Assert.True(Input.GetPointer(3)!.Pressed);
        t.Engine.Input.SetPointer(3, new Vector2(15, 20), false);
        t.Host.Step();
        Assert.True(Input.GetPointer(3)!.Released);
        t.Host.Step();
        Assert.Null(Input.GetPointer(3)); // a lifted touch point leaves
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_follow_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathX.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
        // The way back is compared as a rotation, not angle by angle, because at a pitch of 90
        // several triples give the same rotation.
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.True(MathX.Angle(MathX.Euler(back), MathX.Euler(x, y, z)) < 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y_and_round_trips()
    {
        var q = MathX.Euler(30, 45, 60);
        // A quaternion product applies its right-hand factor first, so this turns about Z, then X,
        // then Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45 * MathX.Deg2Rad) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathX.Deg2Rad) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60 * MathX.Deg2Rad);
        Assert.True(MathX.Angle(q, expected) < 0.01f);
        var e = MathX.ToEuler(q);
        Assert.Equal(30f, e.X, 2);
        Assert.Equal(45f, e.Y, 2);
        Assert.Equal(60f, e.Z, 2);
    }
}
