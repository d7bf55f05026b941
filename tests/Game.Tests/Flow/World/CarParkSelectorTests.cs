/*
 * Walks a player over the car park's transport points in the shipped content and checks when the
 * floor selector appears. Both tests load the scene into a host of their own, run it until the
 * manager reports ready and adopt the scene's player. From there walking does the work: neither
 * test calls the selector itself, so its state follows from where the player stands once the
 * frames have run.
 */
using System.Numerics;
using Dravik.Manager;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.World;

/// <summary>The floor selector on the car park's upper deck: up while the player stands at a transport point, gone
/// once the player walks on.</summary>
public sealed class CarParkSelectorTests
{
    [Theory]
    [InlineData("TRANSPORT/LobbyPoint")]
    [InlineData("ALL_DOORS/ElevatorDoor/ElevatorPoint")]
    public void The_floor_selector_shows_at_a_transport_point_and_goes_when_the_player_walks_on(string pointPath)
    {
        using var shipped = new ShippedContent();
        shipped.Host.LoadScene("CarPark");
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        shipped.Host.RunUntil(() => m.GameIsReady, 10f, "play has begun");
        var deck = m.GameFloors[0].SceneFloor!;
        var point = deck.Find(pointPath)!;
        var player = TestPlayer.Adopt(m);
        var start = player.Transform.Position;

        // The target takes X and Z from the point but keeps the player's starting height, so the
        // walk is level whatever height the point sits at.
        player.WalkTo(shipped.Host, new Vector3(point.Position.X, start.Y, point.Position.Z));
        shipped.Host.RunFrames(3);
        Assert.True(m.ElevatorIndicator!.ActiveSelf, "the selector is up at the point");

        player.WalkTo(shipped.Host, start);
        shipped.Host.RunFrames(3);
        Assert.False(m.ElevatorIndicator.ActiveSelf, "the selector went when the player walked on");
        Assert.False(m.DkControl!.isOnRespawn);
    }
    [Fact]
    public void The_floor_selector_stays_up_while_the_player_walks_on_from_the_landing_into_the_elevator_car()
    {
        using var shipped = new ShippedContent();
        shipped.Host.LoadScene("CarPark");
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        shipped.Host.RunUntil(() => m.GameIsReady, 10f, "play has begun");
        var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/ElevatorDoor")!;
        var point = door.Find("ElevatorPoint")!;
        var player = TestPlayer.Adopt(m);
        float y = player.Transform.Position.Y;

        player.WalkTo(shipped.Host, new Vector3(point.Position.X, y, point.Position.Z));
        // Sixty frames here, against three elsewhere, give the elevator doors time to open before
        // the player walks through them.
        shipped.Host.RunFrames(60);
        Assert.True(m.ElevatorIndicator!.ActiveSelf, "the selector is up at the landing");

        // Through the opened doors to the middle of the car.
        var inside = door.TransformPoint(new Vector3(0, 0, 1.2f));
        player.WalkTo(shipped.Host, new Vector3(inside.X, y, inside.Z));
        shipped.Host.RunFrames(3);
        // The walk aims at 1.2 on the door's local Z axis. Being past 0.6 proves that the doors
        // did not stop the player; without that, the next check would say nothing about the car.
        Assert.True(door.InverseTransformPoint(player.Transform.Position).Z > 0.6f, $"the player is in the car at {player.Transform.Position}");
        Assert.True(m.ElevatorIndicator.ActiveSelf, "the selector stays up inside the car");
        Assert.True(m.DkControl!.isOnRespawn);
    }
}
