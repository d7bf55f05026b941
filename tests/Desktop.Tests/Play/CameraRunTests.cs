using System.Numerics;
using Dravik.Controller;
using Dravik.Ragdoll;
using Engine;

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

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
}
