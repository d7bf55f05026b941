/*
 * Plays the game's opening up to the first thoughts and checks that the camera stands inside the
 * lobby with a free view of the player.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

public class OpeningCameraTests
{
    [Fact]
    public void The_first_thoughts_are_seen_from_inside_the_lobby_with_nothing_between_camera_and_player()
    {
        // The host must return before play is ready, or the opening would already be over.
        using var g = new GameSceneHost(untilReady: false, withOpening: true);
        var m = g.Manager;
        g.Host.RunUntil(() => m.CurrentGameStory is { MissionID: "M01_WAKE" } && m.CONVERSATIONACTIVE, 30f, "the first thoughts play");
        g.Host.RunFrames(30);
        var camera = GameObject.Find("DKThirdPersonCamera")!.Transform.Find("MainCamera")!.Position;
        var chest = m.MainPlayer!.Transform.Position + new Vector3(0, 1.3f, 0);
        // The player stands by the entrance, facing in: the camera is on the lobby's side of him.
        Assert.True(camera.Z > chest.Z + 1f, $"camera at {camera}, player at {chest}");
        var toPlayer = chest - camera;
        // The ray ends 0.4 short of the chest so that it does not strike the player himself.
        Assert.False(Physics.Raycast(camera, Vector3.Normalize(toPlayer), out var hit, toPlayer.Length() - 0.4f) && !hit.Collider!.IsTrigger,
            "a solid stands between the camera and the player");
    }
}
