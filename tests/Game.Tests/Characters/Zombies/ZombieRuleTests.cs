/*
 * Checks the zombie rules that are plain calculations, calling static methods of EnemyBehavior and
 * ImpactState with fixed inputs. Luck is passed in as an argument rather than drawn inside, so
 * results are exact and no floor or engine host is needed. Each row of a theory is one worked
 * case.
 */
using System.Numerics;
using Dravik.Impact;
using Dravik.Player;

namespace Game.Tests.Characters.Zombies;

/// <summary>The zombies' fixed rules: sides, kill chance, corpse times, coins, defence delay and bite loops.</summary>
public sealed class ZombieRuleTests
{
    /// <summary>
    /// Positive x is right and positive z is front. Folding sends diagonals to Front or Rear, never
    /// to a side: (0.3, 0.2) is RightFront and becomes Front, while (0.3, 0.05) is plain Right
    /// either way. The exact centre counts as Rear.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, PositionOnVector.Rear, PositionOnVector.Rear)]
    [InlineData(0.3f, 0.05f, PositionOnVector.Right, PositionOnVector.Right)]
    [InlineData(-0.3f, 0.05f, PositionOnVector.Left, PositionOnVector.Left)]
    [InlineData(0.3f, 0.2f, PositionOnVector.RightFront, PositionOnVector.Front)]
    [InlineData(-0.25f, 0.1f, PositionOnVector.LeftFront, PositionOnVector.Front)]
    [InlineData(0.1f, 0.5f, PositionOnVector.Front, PositionOnVector.Front)]
    [InlineData(0.25f, -0.1f, PositionOnVector.RightBack, PositionOnVector.Rear)]
    [InlineData(-0.4f, -1f, PositionOnVector.LeftBack, PositionOnVector.Rear)]
    public void A_point_lies_on_one_of_eight_sides_folded_to_four(float x, float z, PositionOnVector eight, PositionOnVector four)
    {
        Assert.Equal(eight, EnemyBehavior.PosOn(new Vector3(x, 0, z), false));
        Assert.Equal(four, EnemyBehavior.PosOn(new Vector3(x, 0, z), true));
    }

    [Theory]
    [InlineData(50f, 51, 39, 10, 51f, 12.5f)]
    [InlineData(60f, 51, 29, 20, 61f, 15f)]
    public void A_mid_strength_hit_kills_outright_hits_harder_or_glances_off_in_fixed_shares(float level, int kills, int harder, int glances, float harderLevel, float glanceLevel)
    {
        // Runs through the 100 possible rolls once each, so the counts are exact percentages. At
        // level 50, 51 rolls give 100, 39 give 51 (level plus one) and 10 give 12.5 (a quarter);
        // the shares add up to 100, leaving no other outcome.
        var results = Enumerable.Range(0, 100).Select(d => EnemyBehavior.KillChance(level, d)).ToList();
        Assert.Equal(kills, results.Count(r => r == 100f));
        Assert.Equal(harder, results.Count(r => r == harderLevel));
        Assert.Equal(glances, results.Count(r => r == glanceLevel));
    }

    /// <summary>
    /// 49.9 and 60.1 sit just outside the band, whose ends 50 and 60 do belong to it.
    /// </summary>
    [Theory]
    [InlineData(49.9f)]
    [InlineData(60.1f)]
    [InlineData(100f)]
    public void Levels_outside_fifty_to_sixty_are_never_changed(float level)
    {
        for (int d = 0; d < 100; d++) Assert.Equal(level, EnemyBehavior.KillChance(level, d));
    }

    /// <summary>
    /// A bigger crowd shortens the stay: class 0 drops from 25 s with 3 alive to 5 s with 20. A
    /// boss of that class gets 20 s instead of 25.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false, 25f)]
    [InlineData(0, 20, false, 5f)]
    [InlineData(1, 6, false, 10f)]
    [InlineData(1, 14, false, 6f)]
    [InlineData(2, 30, false, 1f)]
    [InlineData(7, 3, false, 4f)]
    [InlineData(0, 3, true, 20f)]
    public void A_corpse_lies_by_its_class_and_the_crowd(int dieTime, int alive, bool boss, float seconds) =>
        Assert.Equal(seconds, EnemyBehavior.CorpseSeconds(dieTime, alive, boss));

    /// <summary>
    /// The roll r selects a tier and pick an entry within it, so both must be fixed to expect one
    /// value.
    /// </summary>
    [Theory]
    [InlineData(false, false, 50f, 0, 40)]
    [InlineData(false, false, 99f, 2, 200)]
    [InlineData(true, false, 10f, 1, 40)]
    [InlineData(true, false, 98.5f, 0, 60)]
    [InlineData(true, true, 99f, 2, 2000)]
    public void A_zombie_carries_a_coin_by_mode_and_luck_and_a_boss_always_2000(bool arcade, bool boss, float r, int pick, int value) =>
        Assert.Equal(value, EnemyBehavior.CoinValue(arcade, boss, r, pick));

    /// <summary>
    /// At level 5 with one attacker a woman waits twice as long as a man, 2.667 s against 1.333.
    /// Level 15 brings a man's delay to zero, and three attackers do so even at level 0.
    /// </summary>
    [Theory]
    [InlineData(PlayerGender.Male, 5f, 1, 1.333f)]
    [InlineData(PlayerGender.Female, 5f, 1, 2.667f)]
    [InlineData(PlayerGender.Male, 15f, 1, 0f)]
    [InlineData(PlayerGender.Male, 30f, 0, 0f)]
    [InlineData(PlayerGender.Female, 0f, 3, 0f)]
    public void A_defender_pushes_sooner_the_stronger_it_is_and_at_once_when_surrounded(PlayerGender gender, float level, int attackers, float delay) =>
        Assert.Equal(delay, ImpactState.DefendDelay(gender, level, attackers), 3);

    /// <summary>
    /// Whole loops are dropped, so 2.25 gives 0.25, but exactly 1 stays 1 and does not wrap to 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1f, 1f)]
    [InlineData(2.25f, 0.25f)]
    public void The_bite_loop_phase_of_a_normalised_time(float time, float phase) =>
        Assert.Equal(phase, ImpactState.LoopPhase(time), 4);
}
