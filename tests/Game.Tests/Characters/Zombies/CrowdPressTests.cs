using System.Numerics;
using Dravik.Player;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters.Zombies;

/// <summary>A crowd of zombies pressing the player from every side on the office floor: their capsules follow
/// their animation and cannot give way, so the player is squeezed between them.</summary>
public sealed class CrowdPressTests : IDisposable
{
    private readonly ZombieFloor _f = new(seed: 5);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_player_pressed_by_a_crowd_is_pushed_aside_never_thrown_across_the_floor()
    {
        var stand = new Vector3(-1f, 0, 4.5f);
        _f.PutPlayer(stand, 0f);
        var zombies = new List<EnemyBehavior>();
        for (int i = 0; i < 20; i++)
        {
            // Ten in a ring close round the player at it, ten more coming from farther off.
            float angle = i * MathF.Tau / 10f;
            float ring = i < 10 ? 1.1f : 2.4f;
            var at = stand + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * ring;
            var z = _f.Zombie(at, 270f - angle * 180f / MathF.PI, EnemyTask.Idle);
            z.me!.AttackPlayer = _f.Body;
            z.myTask = EnemyTask.Attack;
            zombies.Add(z);
        }
        var player = _f.Body.Transform;
        float worst = 0f;
        string worstWhen = "";
        for (int frame = 0; frame < 50 * 40; frame++)
        {
            // Kept alive and where it stands, so that the crowd goes on pressing it the whole run.
            _f.Body.Healty = 100f;
            if (Vector3.Distance(_f.Local(player), stand) > 0.5f) _f.PutPlayer(stand, player.EulerAngles.Y);
            var before = player.Position;
            _f.Host.RunFrames(1);
            float step = Vector3.Distance(before, player.Position);
            if (step <= worst) continue;
            worst = step;
            worstWhen = $"at {Time.Now:F2} s from {before} to {player.Position}";
        }
        Assert.True(worst < 1f, $"the player moved {worst:F2} m in one frame {worstWhen}");
        Assert.Equal(_f.OfficeIndex, _f.M.CurrentFloorIndex);
    }
}
