using System.Numerics;
using Dravik.Impact;
using Dravik.Player;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters.Zombies;

/// <summary>Minutes of zombies at the player on the office floor, the player by turns standing, aiming at them,
/// walking and running off: no zombie holds on in its bite for longer than its cycle without hurting.</summary>
public sealed class BiteSoakTests : IDisposable
{
    private readonly ZombieFloor _f = new(seed: 21);

    public void Dispose() => _f.Dispose();

    /// <summary>Seconds a zombie may bite without a bite landing: a frontal defence turns its bites away until its
    /// hold breaks through (3.5 s, then 1 s strong), with a loop of the bite on top.</summary>
    private const float LongestBiteWithoutHarm = 6f;

    private sealed class Watch
    {
        public required EnemyBehavior Zombie;
        public required ImpactState Bite;
        public bool WasDone;
        public float Since = float.NaN;
        public int Landed;
    }

    [Fact]
    public void Over_minutes_of_play_no_zombie_bites_on_and_on_without_harm()
    {
        _f.PutPlayer(new Vector3(-4f, 0, 4.5f), 270f);
        // One zombie made standing close by, and two made slumped against and climbing a wall farther off, as
        // the spawn points' wall spots make them: the near one gets its hold first, so the two that come after
        // do not keep it from the player the whole run.
        var made = new[]
        {
            _f.Zombie(new Vector3(-6.5f, 0, 4.5f), 90f, EnemyTask.Idle),
            _f.Zombie(new Vector3(-10f, 0, 1.5f), 90f, EnemyTask.Idle, pose: 1),
            _f.Zombie(new Vector3(1f, 0, 1.5f), 270f, EnemyTask.Idle, pose: 2),
        };
        var watches = made.Select(z =>
        {
            z.me!.AttackPlayer = _f.Body;
            z.myTask = EnemyTask.Attack;
            return new Watch { Zombie = z, Bite = z.GetComponent<Animator>()!.GetBehaviour<ImpactState>()! };
        }).ToList();

        float worst = 0f;
        string worstWhen = "";
        bool wasDown = false;
        for (int frame = 0; frame < 50 * 180; frame++)
        {
            Drive((int)(Time.Now / 6f) % 5);
            _f.Host.RunFrames(1);
            // The player is kept alive so that the zombies go on at it for the whole run.
            if (_f.Body.Healty < 30f) _f.Body.Healty = 100f;
            bool down = _f.Body.isOnRagdoll;
            bool lostDefence = down && !wasDown;
            wasDown = down;
            foreach (var w in watches)
            {
                bool landed = w.Bite.hasDone && !w.WasDone;
                w.WasDone = w.Bite.hasDone;
                if (landed) w.Landed++;
                if (w.Zombie.myTask != EnemyTask.BiteAttack || landed || lostDefence)
                {
                    w.Since = w.Zombie.myTask == EnemyTask.BiteAttack ? Time.Now : float.NaN;
                    continue;
                }
                if (float.IsNaN(w.Since)) w.Since = Time.Now;
                float held = Time.Now - w.Since;
                if (held > worst)
                {
                    worst = held;
                    worstWhen = $"{w.Zombie.Name} at {Time.Now:F1} s, doing {(int)(Time.Now / 6f) % 5}";
                }
            }
        }
        _f.P.Left.InputDirection = _f.P.Right.InputDirection = Vector3.Zero;
        Assert.True(worst <= LongestBiteWithoutHarm, $"a zombie bit for {worst:F1} s without harm ({worstWhen})");
        Assert.True(watches.All(w => w.Landed >= 5), string.Join(", ", watches.Select(w => $"{w.Zombie.Name} landed {w.Landed} bites")));
    }

    /// <summary>0 stands, 1 aims at the stick's full reach with it pressed, 2 walks, 3 defends (the stick dragged
    /// a little), 4 runs off.</summary>
    private void Drive(int doing)
    {
        _f.P.Left.InputDirection = doing switch
        {
            2 => new Vector3(0.4f, 0, 0.4f),
            4 => new Vector3(-0.2f, 0, 1f),
            _ => Vector3.Zero,
        };
        _f.P.Right.InputDirection = doing switch
        {
            1 => new Vector3(0, 0, 0.7f),
            3 => new Vector3(0, 0, 0.3f),
            _ => Vector3.Zero,
        };
        _f.P.Right.isButtonDown = doing == 1;
    }
}
