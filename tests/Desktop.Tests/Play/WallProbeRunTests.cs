using System.Numerics;
using Dravik.Controller;
using Engine;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script WallProbeRun.input played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed 3 --input tests/Desktop.Tests/Play/WallProbeRun.input</c> plays it (with the lobby's
/// zombies taken out): pressed against the street wall, the player's way ahead is a wall to the gun's wall
/// probe, and leaving it is stamped; pressed against a marble pillar, nothing is.
/// </summary>
public sealed class WallProbeRunTests
{
    private const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;

    private static bool Counting(DKPlayerControl c) => (bool)typeof(DKPlayerControl).GetField("iswallstampCount", Private)!.GetValue(c)!;

    private static float Stamp(DKPlayerControl c) => (float)typeof(DKPlayerControl).GetField("wallHitStamp", Private)!.GetValue(c)!;

    [Fact]
    public void Against_the_street_wall_the_probe_feels_a_wall_and_against_a_pillar_it_does_not()
    {
        using var run = new ScriptedRun("WallProbeRun.input");
        var host = run.Host;
        // The spawn points fill from frame 256: emptied before, the lobby stays without zombies.
        host.RunFrames(100);
        ScriptedRun.ClearZombies(run.Manager);
        var player = run.Manager.DkControl!;
        var lobby = run.Manager.GameFloors[0].SceneFloor!;
        Assert.True(Counting(player));
        float open = Stamp(player);

        // Walked south into the street wall and held there.
        host.RunFrames(140);
        Assert.True(player.Transform.Position.Z < -7.2f, $"the player stands at {player.Transform.Position}, short of the street wall");
        Assert.False(Counting(player), "the street wall ahead is a wall to the probe");
        Assert.Equal(open, Stamp(player));

        // Turned away north: the first miss is stamped.
        host.RunFrames(60);
        Assert.True(Counting(player));
        float left = Stamp(player);
        Assert.InRange(left, 4.2f, 5f);

        // Pressed against the pillar: something solid is ahead, but no wall.
        host.RunFrames(260);
        var pillar = lobby.Find("GEOMETRY/Furniture/Pillars/Pillar1")!;
        var gap = new Vector2(pillar.Position.X - player.Transform.Position.X, pillar.Position.Z - player.Transform.Position.Z);
        Assert.True(gap.Length() < 0.7f && gap.Y > 0.5f, $"the player stands at {player.Transform.Position}, not against the pillar at {pillar.Position}");
        Assert.True(Counting(player), "a pillar is no wall");
        Assert.Equal(left, Stamp(player));
    }
}
