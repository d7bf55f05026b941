using System.Numerics;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Player;
using Engine;

namespace Desktop.Tests.Play;

/// <summary>The lobby drawn in the window: the player with two survivors following it, then the order panel open.</summary>
[Collection(WindowCollection.Name)]
public sealed class FollowerViewTests
{
    [Fact]
    public void Two_followers_walk_behind_the_player_and_the_order_panel_shows_its_icons() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        var m = w.StartOffice();
        var control = m.DkControl!;
        var floor = m.GameFloors[m.CurrentFloorIndex].SceneFloor;
        var followers = new List<NPCBehaviour>();
        foreach (var (id, at) in new[] { ("SRV01", new Vector3(1.5f, 0, -1.5f)), ("SRV03", new Vector3(-1.5f, 0, -1.5f)) })
        {
            var go = m.PlayerLoader!.LoadCharacterAssets(id, null, true, control.Transform.Position + at, Vector3.Zero, floor, 100f, 2.5f, -1, null, null, 1f, 1,
                EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
            var npc = go.GetComponent<NPCBehaviour>()!;
            control.SetFollower(1, npc, null);
            npc.FollowCommand(1, control, null, myCommand.None, null);
            followers.Add(npc);
        }
        // The player walks ahead (held in place by the test, step by step); the followers come after it.
        var body = control.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        var start = control.Transform.Position;
        for (int i = 1; i <= 120; i++)
        {
            control.Transform.Position = start + new Vector3(0, 0, 0.03f * i);
            w.Host.Frame();
        }
        // The player turns round to face them and the camera button brings the play camera behind it.
        control.Transform.Rotation = MathX.Euler(0, 180, 0);
        w.Host.Frame();
        var cam = GameObject.Find("DKThirdPersonCamera")!.GetComponentInChildren<DKThirdPersonCamera>(true)!;
        cam.cmdCamera!.OnClick.Invoke();
        for (int i = 0; i < 90; i++) w.Host.Frame();
        var frame = w.Host.Frame(capture: true)!;
        var shot = Environment.GetEnvironmentVariable("DK_FOLLOW_SHOT");
        if (string.IsNullOrEmpty(shot))
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            shot = Path.Combine(dir, "followers");
        }
        Assert.True(w.Host.SavePng(frame, shot + "-following.png"));
        Assert.All(followers, f => Assert.Equal(myCommand.Follow, f.Commando));
        Assert.All(followers, f => Assert.InRange(Vector3.Distance(f.Transform.Position, control.Transform.Position), 1f, 4.5f));
        int inView = followers.Count(f =>
        {
            var s = Camera.Main!.WorldToScreenPoint(f.Transform.Position + Vector3.UnitY);
            return s.Z > 0 && s.X >= 0 && s.X < w.Engine.Screen.Width && s.Y >= 0 && s.Y < w.Engine.Screen.Height;
        });
        Assert.Equal(2, inView);

        control.MyCommand(6);
        for (int i = 0; i < 5; i++) w.Host.Frame();
        var panel = w.Host.Frame(capture: true)!;
        Assert.True(w.Host.SavePng(panel, shot + "-panel.png"));
        Assert.True(Pixels.DistinctColours(panel) > 200);
    });
}
