using Dravik.Manager;
using Dravik.Player;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script ZombieRun.input played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed 3 --input tests/Desktop.Tests/Play/ZombieRun.input</c> plays it: in the lobby the
/// zombies appear, hunt the player and bite, and one dies in the flooded cable by the planters.
/// </summary>
public sealed class ZombieRunTests
{
    [Fact]
    public void In_the_scripted_run_zombies_wake_hunt_bite_and_die_in_the_lobby()
    {
        using var run = new ScriptedRun("ZombieRun.input");
        var host = run.Host;
        var m = run.Manager;

        var seen = new Dictionary<EnemyTask, HashSet<string>>();
        host.AfterFrame = () =>
        {
            foreach (var e in m.AllPlayer)
            {
                var z = e.ThePlayer == null ? null : e.ThePlayer.GetComponent<EnemyBehavior>();
                if (z == null) continue;
                if (!seen.TryGetValue(z.myTask, out var names)) seen[z.myTask] = names = new HashSet<string>();
                names.Add(z.Name);
            }
        };
        host.RunFrames(25 * 60);
        host.AfterFrame = null;

        Assert.Equal(0, m.CurrentFloorIndex);
        Assert.True(seen.ContainsKey(EnemyTask.Attack), "zombies hunt the player");
        Assert.True(seen.ContainsKey(EnemyTask.BiteAttack), "a zombie bites");
        Assert.True(seen.ContainsKey(EnemyTask.Die), "a zombie dies");
        Assert.InRange(m.MainPlayer!.Healty, 1f, 99f);
        var coins = GameObject.Find("TEMP")!.Transform.Children.Where(c => c.GameObject.CompareTag("MONEYCOINT")).ToList();
        Assert.Single(coins);
        Assert.True(int.TryParse(coins[0].Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _));
    }
}
