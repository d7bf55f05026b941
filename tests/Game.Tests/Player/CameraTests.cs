/*
 * Runs the camera inside a PlayerHost that each test builds for itself, so no pose, shake or
 * pointer carries over to the next. A test sets a field, a pose or a pointer, lets frames pass
 * with Seconds, Steps or Host.Step, and then reads the rig, the look point and the flags. The
 * clearance tests first take a rest pose from Settle, put colliders from Slab or a zombie on the
 * line to the player, and compare the camera with that pose.
 */
using System.Numerics;
using Dravik.Controller;
using Engine;

namespace Game.Tests.Player;

/// <summary>The third-person camera on the office's player: following, the two look modes, recentre,
/// swipe turning and the shake.</summary>
public class CameraTests
{
    [Fact]
    public void Every_camera_code_answers_false()
    {
        using var p = new PlayerHost();
        for (int code = -1; code <= 8; code++) Assert.False(p.Camera.AdjustCamera(code));
    }

    [Fact]
    public void The_rig_follows_the_player_and_the_smart_camera_looks_ahead_of_it()
    {
        using var p = new PlayerHost();
        var cam = p.Camera;
        Assert.True(cam.isMayToMove);
        p.Control.Transform.Position += new Vector3(3, 0, 2);
        // The rig has about 3.6 m to cover (3 across, 2 along) and gets three seconds to come
        // within 5 cm.
        p.Seconds(3f);
        var goal = p.Control.Transform.Position + new Vector3(0, cam.CamHeight, 0);
        Assert.True(Vector3.Distance(cam.Rig.Position, goal) < 0.05f, $"rig at {cam.Rig.Position}, goal {goal}");

        // Simple: the fixed point on the rig. Smart: 2.3 m ahead of the player, 0.94 up.
        var simple = cam.Rig.TransformPoint(new Vector3(0.02f, 2.15f, -0.07f));
        Assert.True(Vector3.Distance(cam.TargetCameraLook, simple) < 0.05f);
        cam.UseSmartCamera = true;
        p.Seconds(3f);
        var t = p.Control.Transform;
        // This point hangs on the player's own forward, so it swings as the player turns, while
        // the simple one above is fixed in the rig's axes.
        var ahead = t.Position + 2.3f * t.Forward + new Vector3(0, 0.94f, 0);
        Assert.True(Vector3.Distance(cam.TargetCameraLook, ahead) < 0.05f, $"look {cam.TargetCameraLook}, ahead {ahead}");
        // The camera looks at the eased point.
        var toLook = Vector3.Normalize(cam.TargetCameraLook - cam.Transform.Position);
        Assert.True(Vector3.Dot(toLook, cam.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void The_camera_button_brings_the_rig_behind_the_player_and_a_swipe_cancels_it()
    {
        using var p = new PlayerHost();
        var cam = p.Camera;
        p.Control.Transform.EulerAngles = new Vector3(0, 120, 0);
        var button = p.Display.Find("MainCanvas/RightButton/cmdCamera")!.GameObject.GetComponent<Engine.UI.Button>()!;
        button.Press();
        Assert.True(cam.isFastChangeAdjust);
        p.Seconds(1f);
        Assert.False(cam.isFastChangeAdjust);
        Assert.True(MathX.Angle(cam.Rig.Rotation, p.Control.Transform.Rotation) <= 0.1f);

        // No frame runs between ToggleCamera and the touch, so the 110-degree turn cannot have
        // ended by itself: the touch alone clears the flag.
        p.Control.Transform.EulerAngles = new Vector3(0, 10, 0);
        cam.ToggleCamera(true);
        var rotator = p.Display.Find("Rotator")!.GameObject.GetComponent<CameraRotator>()!;
        rotator.OnPointerDown(new Engine.UI.PointerEventData(0));
        Assert.False(cam.isFastChangeAdjust);
    }

    [Fact]
    public void A_swipe_turns_the_rig_and_eases_out_and_a_jump_of_90_pixels_stops_it()
    {
        using var p = new PlayerHost();
        var cam = p.Camera;
        cam.CamRotSpeed = 1f;
        var rotator = p.Display.Find("Rotator")!.GameObject.GetComponent<CameraRotator>()!;
        float before = cam.Rig.EulerAngles.Y;
        var hold = new Vector2(700, 560);
        p.Host.Input.SetPointer(7, hold, true);
        p.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            // Each step moves 20 pixels, 100 in all, so no single step comes near the 90 that
            // would stop the turn.
            p.Host.Input.MovePointer(7, hold - new Vector2(20 * i, 0));
            p.Host.Step();
        }
        Assert.True(rotator.isRotCamera);
        Assert.True(rotator.RotationDir); // the finger went left
        // Lifted where the last move ended, the finger adds no motion; what is left of the turn
        // dies away in the 1.5 s that follow.
        p.Host.Input.SetPointer(7, hold - new Vector2(100, 0), false);
        p.Seconds(1.5f);
        Assert.False(rotator.isRotCamera);
        // DeltaAngle takes the short way round, so a rig going from 3 to 353 degrees counts as
        // -10, not 350.
        float turned = MathX.DeltaAngle(before, cam.Rig.EulerAngles.Y);
        Assert.True(turned < -5f, $"turned {turned}");

        p.Host.Input.SetPointer(7, hold, true);
        p.Host.Step();
        p.Host.Input.MovePointer(7, hold - new Vector2(30, 0));
        p.Host.Step();
        Assert.True(rotator.isRotCamera);
        // From 30 to 130 pixels is a jump of 100 in one step, above the limit, and the flag drops
        // in that step with no easing out.
        p.Host.Input.MovePointer(7, hold - new Vector2(130, 0));
        p.Host.Step();
        Assert.False(rotator.isRotCamera);
    }

    [Fact]
    public void A_shake_lasts_twice_its_level_and_always_gives_the_offset_back()
    {
        using var p = new PlayerHost();
        var cam = p.Camera;
        cam.isMayToMove = false; // hold the rig still so only the shake moves the camera
        var rest = cam.Transform.Position;
        float fov = cam.MainCamera!.FieldOfView;
        cam.CameraNoise(0.5f);
        // Level 0.5 gives 2 x 0.5 = 1 s, with a shift across and up but none in depth.
        Assert.Equal(1f, cam.Duration);
        Assert.Equal(5f, cam.NoiseSpeed);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), cam.NoiseAmount);
        p.Seconds(0.3f);
        Assert.True(cam.isCameraShake);
        Assert.NotEqual(rest, cam.Transform.Position);
        Assert.Equal(fov, cam.MainCamera.FieldOfView, 4); // no field-of-view amplitude

        cam.CameraNoise(0.5f); // afresh: the running offset comes back first
        // Were the offset left in, the second shake would take the shifted place as its rest and
        // the camera would drift with each hit.
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1e-4f);
        p.Seconds(1.1f);
        Assert.False(cam.isCameraShake);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_bloom_text_sets_the_bloom_only_with_the_bloom_flag()
    {
        using var p = new PlayerHost();
        var bloom = p.Camera.MainCamera!.GetComponent<Bloom>()!;
        // The fields between the bars are threshold, intensity, blur size and iterations. The
        // second argument is the bloom flag; the check after it needs a starting threshold other
        // than 0.3 to mean anything.
        p.Camera.SetImageFX(true, false, "0.3|1|2.5|3");
        Assert.NotEqual(0.3f, bloom.Threshold);
        p.Camera.SetImageFX(true, true, "0.3|1|2.5|3");
        Assert.Equal((0.3f, 1f, 2.5f, 3), (bloom.Threshold, bloom.Intensity, bloom.BlurSize, bloom.BlurIterations));
    }
}

/// <summary>The camera keeps a clear line to the player: solid geometry behind the player pulls it in, a thin
/// wall included; characters and trigger volumes do not.</summary>
public class CameraClearanceTests
{
    /// <summary>
    /// Waits until the camera has eased to rest in the open; the pose returned is the baseline for
    /// the clearance checks.
    /// </summary>
    private static (Vector3 Place, Vector3 Aim) Settle(PlayerHost p)
    {
        // The open lobby west of the counter, facing north: nothing stands behind the player.
        p.Control.Transform.Position = new Vector3(-6f, 0f, 0f);
        p.Control.Transform.EulerAngles = Vector3.Zero;
        p.Seconds(3f);
        return (p.Camera.Transform.Position, p.Camera.Transform.Forward);
    }

    private static GameObject Slab(Vector3 at, Vector3 size, bool trigger = false, int layer = Layers.Default)
    {
        var go = new GameObject("Slab") { Layer = layer };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    [Fact]
    public void A_thin_wall_behind_the_player_pulls_the_camera_in_on_the_players_side_and_it_eases_back_once_it_goes()
    {
        using var p = new PlayerHost();
        var cam = p.Camera;
        var (rest, forward) = Settle(p);
        var look = cam.TargetCameraLook;
        var middle = (rest + look) / 2f;
        var wall = Slab(middle, new Vector3(3f, 4f, 0.04f));
        // Two steps are enough because pulling in is near immediate; only the way back is eased.
        p.Steps(2);

        var at = cam.Transform.Position;
        // Facing north, the player has the larger Z. The wall's half thickness is 0.02 m, so 0.15
        // past its middle leaves at least 0.13 m clear of its face.
        Assert.True(at.Z > middle.Z + 0.15f, $"the camera at {at} stands on the player's side of the wall at z {middle.Z}");
        Assert.False(Physics.Raycast(at, look - at, Vector3.Distance(at, look), DKThirdPersonCamera.SolidLayers, QueryTriggerInteraction.Ignore),
            "the line to the player is clear");
        // Pulled in along its line: the aim, and with it the walking directions, stay as in the open.
        Assert.True(Vector3.Dot(forward, cam.Transform.Forward) > 0.9999f);

        EngineObject.Destroy(wall);
        p.Steps(3);
        float pulled = Vector3.Distance(cam.Transform.Position, rest);
        Assert.True(pulled > 0.3f, $"the camera eases back rather than jumping ({pulled:F2} m from its rest place)");
        p.Seconds(4f);
        Assert.True(Vector3.Distance(cam.Transform.LocalPosition, cam.CamBasePos) < 0.05f, $"back at {cam.Transform.LocalPosition} in the rig, rest {cam.CamBasePos}");
    }

    [Fact]
    public void Characters_and_trigger_volumes_behind_the_player_leave_the_camera_where_it_is()
    {
        using var p = new PlayerHost();
        var cam = p.Camera;
        var (rest, _) = Settle(p);
        var look = cam.TargetCameraLook;
        // Set at the same midpoint as the thin wall and 0.5 m thick, so the trigger flag is what
        // spares the camera.
        Slab((rest + look) / 2f, new Vector3(2f, 4f, 0.5f), trigger: true);
        // A metre behind the player, where the line passes at head height.
        var zombie = p.Zombie(new Vector3(look.X, 0f, look.Z - 1f), listed: false);
        var capsule = zombie.GameObject.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.3f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var rb = zombie.GameObject.AddComponent<Rigidbody>();
        // Kinematic, so the body neither falls nor gets pushed off the line during the ten steps.
        rb.IsKinematic = true;
        p.Steps(10);
        Assert.True(Vector3.Distance(cam.Transform.Position, rest) < 0.01f, $"the camera at {cam.Transform.Position}, rest {rest}");
    }
}
