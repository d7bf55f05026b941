/*
 * Starts a new game in each of two scenes, waits up to 10 seconds for play to begin, then runs 3
 * more and fails if the player's height has changed by 0.3 or more, up or down.
 */
using Engine;
using Game.Tests.Content;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.World;

public class SceneStartFootingTests
{
    [Theory]
    [InlineData("DKOffice")]
    [InlineData("CarPark")]
    public void A_new_game_started_in_a_scene_stands_on_its_floor(string scene)
    {
        using var s = new ShippedContent();
        s.Host.LoadScene(scene);
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<Dravik.Manager.GameManager>()!;
        s.Host.RunUntil(() => m.GameIsReady && m.MainPlayer, 10f, "play has begun");
        var start = m.MainPlayer!.Transform.Position;
        s.Host.RunSeconds(3f);
        var now = m.MainPlayer!.Transform.Position;
        Assert.True(MathF.Abs(now.Y - start.Y) < 0.3f, $"the player left its floor: from {start} to {now}");
    }
}
