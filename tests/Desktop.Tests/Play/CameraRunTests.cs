using System.Numerics;
using Dravik.Controller;
using Dravik.Ragdoll;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script CameraRun.input played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed 3 --input tests/Desktop.Tests/Play/CameraRun.input</c> plays it: a walk along the
/// lobby's street wall, the elevator ride and the offices' outer wall, where the camera's place behind the
/// player lies outside the building.
/// </summary>
public sealed class CameraRunTests
{
    [Fact]
    public void In_the_scripted_walk_the_camera_keeps_a_clear_line_to_the_player_on_both_floors()
    {
        using var run = new ScriptedRun("CameraRun.input");
        var host = run.Host;
        var m = run.Manager;
        var cam = GameObject.Find("DKThirdPersonCamera")!.GetComponentInChildren<DKThirdPersonCamera>()!;
        var samples = new int[2];
        var cuts = new List<string>();
        float? arrivalFacing = null;
        host.AfterFrame = () =>
        {
            int frame = host.Engine.Time.FrameCount;
            if (frame % 5 != 0 || m.MainPlayer == null || m.CurrentFloorIndex > 1) return;
            var body = m.MainPlayer.GetComponent<Player_RagdollManager>()!;
            var chest = body.BodyPart[1].Position;
            var eye = cam.Transform.Position;
            samples[m.CurrentFloorIndex]++;
            if (m.CurrentFloorIndex == 1 && arrivalFacing is null)
                arrivalFacing = Vector3.Dot(Flat(cam.Transform.Forward), Flat(m.MainPlayer.Transform.Forward));
            if (Physics.Raycast(eye, chest - eye, out var hit, Vector3.Distance(eye, chest), DKThirdPersonCamera.SolidLayers, QueryTriggerInteraction.Ignore))
                cuts.Add($"frame {frame}: camera {eye}, chest {chest}, cut by {hit.Collider!.GameObject.Name}");
        };
        host.RunFrames(2600);
        host.AfterFrame = null;

        Assert.Equal(1, m.CurrentFloorIndex);
        // Off the elevator the camera looks the way the player faces, from behind it.
        Assert.True(arrivalFacing > 0.95f, $"camera and player facing agree by {arrivalFacing} after the ride");
        Assert.True(samples[0] > 180 && samples[1] > 200, $"samples on the lobby {samples[0]}, on the offices {samples[1]}");
        int all = samples[0] + samples[1];
        Assert.True(cuts.Count * 50 <= all, $"{cuts.Count} of {all} samples cut:\n" + string.Join("\n", cuts));
    }

    /// <summary>ShopRun's walk into the break room, the top floor's south-west corner room, south to its vending
    /// machine: walking towards the camera, the player faces it, and the rig keeps its heading, so the camera stands
    /// in front of the player, pressed in by the room's south wall, inside the room and with a clear line to the
    /// player. The camera button (C) there turns it behind the player, pressed in by the room's north wall.</summary>
    [Fact]
    public void At_the_vending_machine_the_camera_stays_in_the_room_and_the_camera_button_puts_it_behind_the_player()
    {
        var data = Path.Combine(Path.GetTempPath(), "dk-corner-camera", Guid.NewGuid().ToString("N"));
        using var engine = SaveRunTests.Engine(data, openingSeen: true);
        using var host = new HeadlessHost(engine) { Script = InputScript.Parse(ShopRunTests.Script + "\n11335 press C\n") };
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<Dravik.Manager.GameManager>()!;
        var cam = GameObject.Find("DKThirdPersonCamera")!.GetComponentInChildren<DKThirdPersonCamera>()!;
        var cuts = new List<string>();
        Vector3 Local(Vector3 p) => p - m.GameFloors[m.CurrentFloorIndex].SceneFloor!.Position;
        host.AfterFrame = () =>
        {
            int frame = engine.Time.FrameCount;
            if (frame < 11100 || frame % 5 != 0) return;
            var eye = cam.Transform.Position;
            var c = Local(eye);
            // Once the player is well inside the break room (west of its door in the east wall) the camera stays inside too.
            var p = Local(m.MainPlayer!.Transform.Position);
            if (p.X < -7f && (c.X > -6.0f || c.X < -11.7f || c.Z > -2.0f || c.Z < -7.7f)) cuts.Add($"frame {frame}: camera {c} outside the room");
            var chest = m.MainPlayer.GetComponent<Player_RagdollManager>()!.BodyPart[1].Position;
            if (p.X < -7f && Physics.Raycast(eye, chest - eye, out var hit, Vector3.Distance(eye, chest), DKThirdPersonCamera.SolidLayers, QueryTriggerInteraction.Ignore))
                cuts.Add($"frame {frame}: camera {c}, cut by {hit.Collider!.GameObject.Name}");
        };
        while (engine.Time.FrameCount < 11330) host.Step();
        var player = m.MainPlayer!.Transform;
        Assert.True(Local(player.Position).X < -7f && Local(player.Position).Z < -5.5f, $"the player stands by the vending machine ({Local(player.Position)})");
        float Behind() => Vector3.Dot(Flat(cam.Transform.Position - player.Position), -Flat(player.Forward));
        // Walking south towards the camera: it is in front, between the player and the wall.
        Assert.True(Behind() < 0f, $"the camera is in front of the player ({Behind()})");
        while (engine.Time.FrameCount < 11400) host.Step();
        Assert.True(Behind() > 0.9f, $"after C the camera is behind the player ({Behind()})");
        Assert.True(Local(cam.Transform.Position).Z > Local(player.Position).Z, "the camera is further from the south wall than the player");
        Assert.True(cuts.Count == 0, string.Join("\n", cuts));
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
}
