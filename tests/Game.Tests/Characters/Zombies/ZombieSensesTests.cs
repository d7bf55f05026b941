using System.Numerics;
using Dravik.Player;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters.Zombies;

/// <summary>Hearing and sight of zombies on the office floor.</summary>
public sealed class ZombieSensesTests : IDisposable
{
    private readonly ZombieFloor _f = new(seed: 21);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_sleeper_wakes_at_a_noise_and_goes_to_it_and_a_zombie_beyond_the_radius_hears_nothing()
    {
        // The player stands well behind both of them, out of their sight.
        _f.PutPlayer(new Vector3(-8f, 0, 0.4f), 0f);
        var sleeper = _f.Zombie(new Vector3(-8f, 0, 4f), 0f, EnemyTask.Idle, sleeper: true);
        var far = _f.Zombie(new Vector3(-10.5f, 0, 3f), 0f, EnemyTask.Idle);
        Assert.True(sleeper.isSleepy);
        _f.Host.RunSeconds(1f);
        Assert.Equal(EnemyTask.Idle, sleeper.myTask);

        var noise = new Vector3(-8f, 0, 6.5f);
        _f.Noise(noise, 4f);
        float woke = _f.Until(() => sleeper.myTask == EnemyTask.Wakeup, 2.5f, "the sleeper wakes");
        Assert.False(sleeper.isSleepy);
        Assert.True(woke <= 2.1f, $"woke after {woke} s");
        _f.Until(() => sleeper.myTask == EnemyTask.GotoNoise, 2.5f, "the woken zombie heads for the noise");
        float before = Vector3.Distance(sleeper.Transform.Position, _f.World(noise));
        _f.Until(() => sleeper.myTask == EnemyTask.WaitingFewSecond, 12f, "it arrives and waits at the noise");
        Assert.True(Vector3.Distance(sleeper.Transform.Position, _f.World(noise)) < before);
        Assert.True(sleeper.me!.AttackPlayer == null, "the player behind it was not seen");

        // 4.2 m from the noise with a radius of 4: never heard.
        Assert.Equal(EnemyTask.Idle, far.myTask);
        Assert.Equal(Vector3.Zero, far.LastNoiseVector);

        // After more than 10 s at the noise it gives up and walks back into its area.
        _f.Until(() => sleeper.myTask != EnemyTask.WaitingFewSecond, 12f, "the zombie tires of the noise");
        Assert.True(sleeper.myTask is EnemyTask.GotoPos or EnemyTask.Idle, $"then {sleeper.myTask}");
    }

    [Fact]
    public void A_zombie_held_on_its_way_to_a_noise_waits_after_five_seconds_as_if_it_had_arrived()
    {
        _f.PutPlayer(new Vector3(-8f, 0, 0.4f), 0f);
        var z = _f.Zombie(new Vector3(-8f, 0, 2f), 0f, EnemyTask.Idle);
        z.WalkSpeed = 0f; // its legs give out: it makes no way
        _f.Noise(new Vector3(-8f, 0, 6.8f), 10f);
        _f.Until(() => z.myTask == EnemyTask.GotoNoise, 2.5f, "it sets off for the noise");
        float stuck = _f.Until(() => z.myTask == EnemyTask.WaitingFewSecond, 7f, "it stops trying");
        Assert.InRange(stuck, 4.5f, 6.5f);
        Assert.True(Vector3.Distance(z.Transform.Position, _f.World(new Vector3(-8f, 0, 6.8f))) > 4f, "it did not get there");
    }

    public static TheoryData<string, Vector3, Vector3, float, bool> Sights => new()
    {
        // what, zombie, player (floor-local), zombie's yaw, seen
        { "in front across the open plan", new Vector3(-9f, 0, 4.5f), new Vector3(-5f, 0, 4.5f), 90f, true },
        { "behind it", new Vector3(-7f, 0, 4.5f), new Vector3(-10.5f, 0, 4.5f), 90f, false },
        { "in front, behind the meeting room wall", new Vector3(0.5f, 0, 5f), new Vector3(4.5f, 0, 5f), 90f, false },
    };

    [Theory]
    [MemberData(nameof(Sights))]
    public void A_zombie_sees_the_player_only_in_front_and_in_line_of_sight(string what, Vector3 zombie, Vector3 player, float yaw, bool seen)
    {
        _f.PutPlayer(player, 0f);
        var z = _f.Zombie(zombie, yaw, EnemyTask.Idle);
        _f.Host.RunSeconds(2.5f);
        Assert.True(seen == (z.me!.AttackPlayer == _f.Body), $"{what}: target {z.me.AttackPlayer}, task {z.myTask}");
        Assert.Equal(seen, z.myTask is EnemyTask.Attack or EnemyTask.BiteAttack);
    }

    [Fact]
    public void A_sleeper_among_other_zombies_sleeps_on_and_wakes_when_the_player_walks_into_it()
    {
        _f.PutPlayer(new Vector3(-8f, 0, -3f), 0f);
        var sleeper = _f.Zombie(new Vector3(-8f, 0, 3f), 0f, EnemyTask.Idle, sleeper: true);
        var neighbour = _f.Zombie(new Vector3(-8.5f, 0, 3.3f), 90f, EnemyTask.Idle, sleeper: true);
        // The sensing sphere leaves the bones out: the sleeper's own, its neighbour's, the player's. It may,
        // because no bone carries a tag it answers.
        var sense = sleeper.GetComponent<SphereCollider>()!;
        Assert.True(sense.IsTrigger);
        Assert.Equal(Dravik.Ragdoll.CharacterLayers.BoneMask, sense.ExcludeLayers & Dravik.Ragdoll.CharacterLayers.BoneMask);
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
            if ((Dravik.Ragdoll.CharacterLayers.BoneMask & (1 << c.GameObject.Layer)) != 0)
                Assert.True(c.GameObject.Tag == "BodyPart", $"{c.GameObject.Name} on a bone layer is tagged {c.GameObject.Tag}");
        _f.Host.RunSeconds(1f);
        Assert.True(sleeper.isSleepy, "the neighbour's bones in its sphere did not wake it");
        Assert.True(Vector3.Distance(sleeper.Transform.Position, neighbour.Transform.Position) < 1.2f, "the neighbour stands within its sphere");

        // From behind, out of its sight: only the touch of the player's body can wake it.
        _f.PutPlayer(new Vector3(-8f, 0, 2.5f), 0f);
        _f.Until(() => !sleeper.isSleepy, 1f, "the player's body wakes the sleeper");
        Assert.True(sleeper.myTask is EnemyTask.Attack or EnemyTask.BiteAttack, $"then {sleeper.myTask}");
        Assert.True(sleeper.me!.AttackPlayer == _f.Body, "it goes for the player");
    }
}
