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

        player.WalkTo(shipped.Host, new Vector3(point.Position.X, start.Y, point.Position.Z));
        shipped.Host.RunFrames(3);
        Assert.True(m.ElevatorIndicator!.ActiveSelf, "the selector is up at the point");

        player.WalkTo(shipped.Host, start);
        shipped.Host.RunFrames(3);
        Assert.False(m.ElevatorIndicator.ActiveSelf, "the selector went when the player walked on");
        Assert.False(m.DkControl!.isOnRespawn);
    }
}
