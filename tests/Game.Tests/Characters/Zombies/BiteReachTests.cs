using System.Numerics;
using Dravik.Player;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters.Zombies;

/// <summary>A zombie that hunts the player gets to its bite and its bites take health, whatever the player does
/// and whatever pose the zombie was made in.</summary>
public sealed class BiteReachTests : IDisposable
{
    private readonly ZombieFloor _f = new(seed: 33);

    public void Dispose() => _f.Dispose();

    private float Gap(EnemyBehavior z) => Vector3.Distance(z.Transform.Position with { Y = 0 }, _f.Body.Transform.Position with { Y = 0 });

    public enum Doing
    {
        Idle,
        Walking,
        Aiming,
    }

    [Theory]
    [InlineData(Doing.Idle, 0)]
    [InlineData(Doing.Walking, 0)]
    [InlineData(Doing.Aiming, 0)]
    [InlineData(Doing.Idle, 1)]
    [InlineData(Doing.Idle, 2)]
    [InlineData(Doing.Aiming, 2)]
    public void A_hunting_zombie_reaches_the_player_and_its_bites_take_health(Doing doing, int pose)
    {
        // The player faces the zombie 5 m off across the open office floor.
        _f.PutPlayer(new Vector3(-4f, 0, 4.5f), 270f);
        var z = _f.Zombie(new Vector3(-9f, 0, 4.5f), 90f, EnemyTask.Idle, pose: pose);
        z.me!.AttackPlayer = _f.Body;
        z.myTask = EnemyTask.Attack;
        switch (doing)
        {
            case Doing.Walking:
                _f.P.Left.InputDirection = new Vector3(0, 0, 0.3f);
                break;
            case Doing.Aiming:
                _f.P.Right.InputDirection = new Vector3(0, 0, 0.6f);
                _f.P.Right.isButtonDown = true;
                break;
        }

        _f.Until(() => z.myTask == EnemyTask.BiteAttack && Gap(z) <= 0.85f, 15f, "the zombie gets within its bite");
        float health = _f.Body.Healty;
        // Its bites come within a few seconds (an aiming player that faces it holds the front off until its
        // hold breaks through the defence).
        _f.Until(() => _f.Body.Healty < health, 8f, "a bite takes health");
        _f.Until(() => _f.Body.Healty < health - 8f, 12f, "the bites go on taking health");
    }
}
