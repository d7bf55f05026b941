/*
 * Stages a meeting on the office floor and judges the picture drawn of it. The player is moved to
 * the floor and five zombies are loaded ahead of it, then 100 frames give them time to begin their
 * attack. One more frame is captured, and the checks combine game state, projected positions and
 * the number of colours in the picture.
 */
using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Engine;

namespace Desktop.Tests.Play;

/// <summary>The office floor drawn in the window with the player facing a group of zombies coming at it.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public sealed class ZombieViewTests
{
    [Fact]
    public void The_player_facing_zombies_on_the_office_floor_draws_them_in_view() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        var m = w.StartOffice();
        int office = m.GameFloors.FindIndex(f => f.SceneFloor != null && f.SceneFloor.Name == "Floor2_Office");
        m.ChangeLocation(office, false);
        w.Run(3);
        var floor = m.GameFloors[office].SceneFloor!;
        foreach (var point in m.CurrentPos) point.Loaded = 1000;
        var player = m.MainPlayer!;
        player.Transform.SetParent(floor.Find("ALL_PLAYER"), true);
        // The player looks along +Z from z = 0.8 on the floor. The zombies start at z = 4.2 to
        // 6.8, so 3.4 to 6 m ahead, and are turned 180 degrees to face it.
        player.Transform.Position = floor.Position + new Vector3(-4f, 0.02f, 0.8f);
        player.Transform.Rotation = MathX.Euler(0, 0, 0);
        player.BaseFloor = floor;

        var zombies = new List<EnemyBehavior>();
        foreach (var at in new[] { new Vector3(-4.6f, 0, 4.6f), new Vector3(-2.6f, 0, 5.4f), new Vector3(-5.8f, 0, 6.2f), new Vector3(-3.4f, 0, 6.8f), new Vector3(-6.6f, 0, 4.2f) })
        {
            var go = m.PlayerLoader!.LoadCharacterAssets(null, null, true, floor.Position + at, new Vector3(0, 180, 0), floor, 100f, 1f, 0, "OFFICE", null, 0.5f, 1,
                EnemyTask.Idle, null, false, "PosPoint01", EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
            zombies.Add(go!.GetComponent<EnemyBehavior>()!);
        }
        for (int i = 0; i < 100; i++)
        {
            // Health is refilled before each frame, so bites cannot add up and kill the player
            // before the picture is taken.
            player.Healty = 100f;
            w.Host.Frame();
        }
        var frame = w.Host.Frame(capture: true)!;
        Assert.Contains(zombies, z => z.myTask is EnemyTask.Attack or EnemyTask.BiteAttack);
        var shot = Environment.GetEnvironmentVariable("DK_ZOMBIE_SHOT");
        if (!string.IsNullOrEmpty(shot)) Assert.True(w.Host.SavePng(frame, shot));
        // The zombies stand in the middle of the picture, between the player and the far wall.
        int inView = zombies.Count(z =>
        {
            // The point tested is 1 m above the zombie's position. Z must be positive because a
            // point behind the camera can also project to coordinates inside the window.
            var s = Camera.Main!.WorldToScreenPoint(z.Transform.Position + Vector3.UnitY);
            return s.Z > 0 && s.X >= 0 && s.X < w.Engine.Screen.Width && s.Y >= 0 && s.Y < w.Engine.Screen.Height;
        });
        Assert.True(inView >= 3, $"{inView} zombies in view");
        Assert.True(Pixels.DistinctColours(frame) > 200);
    });
}
