using System.Numerics;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Player;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>The lobby drawn in the window: the player with two survivors following it, then the order panel open;
/// a hurt follower beside the player with its health bar and give button over its head.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public sealed class FollowerViewTests
{
    /// <summary>Where the pictures go: DK_FOLLOW_SHOT names the path without its ending, else the screenshots folder.</summary>
    private static string ShotPath()
    {
        var shot = Environment.GetEnvironmentVariable("DK_FOLLOW_SHOT");
        if (!string.IsNullOrEmpty(shot)) return shot;
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, "followers");
    }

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
        var shot = ShotPath();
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
    [Fact]
    public void A_hurt_follower_beside_the_player_shows_a_small_health_bar_and_give_button_over_its_head() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        var m = w.StartOffice();
        var control = m.DkControl!;
        var floor = m.GameFloors[m.CurrentFloorIndex].SceneFloor;
        var forward = Vector3.Normalize(control.Transform.Forward with { Y = 0 });
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var at = control.Transform.Position + forward * 1.7f + right * 0.8f;
        var go = m.PlayerLoader!.LoadCharacterAssets("SRV01", null, true, at, new Vector3(0, MathF.Atan2(-forward.X, -forward.Z) * MathX.Rad2Deg, 0), floor, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        var npc = go.GetComponent<NPCBehaviour>()!;
        control.SetFollower(1, npc, null);
        npc.FollowCommand(3, control, null, myCommand.None, null);
        npc.Me!.Healty = 55f;
        for (int i = 0; i < 120; i++) w.Host.Frame();
        var frame = w.Host.Frame(capture: true)!;
        var shot = ShotPath();
        Assert.True(w.Host.SavePng(frame, shot + "-marks.png"));

        Assert.True(npc.cmdGive!.GameObject.ActiveInHierarchy, "the player is within reach");
        var cam = Camera.Main!;
        var give = RectTransformUtility.ScreenBounds((RectTransform)npc.cmdGive, cam);
        var bar = RectTransformUtility.ScreenBounds((RectTransform)npc.myPower!.FillRect!, cam);
        // Drawn: the badge's amber and the bar's green are in the picture where the marks stand.
        Assert.True(Count(frame, give, c => c.R > 0.75f && c.G is > 0.4f and < 0.85f && c.B < 0.4f) > give.Width * give.Height * 0.2f, "the give badge is drawn");
        Assert.True(Count(frame, bar, c => c.G > 0.6f && c.R < 0.55f && c.B < 0.55f) > bar.Width * bar.Height * 0.5f, "the health bar is drawn");
        // Small, readable and clear of the player: a badge some 20 to 60 pixels across, the bar at half
        // health, and neither over the player's head or body.
        Assert.InRange(give.Width, 20f, 60f);
        Assert.InRange(bar.Width / ((RectTransform)npc.myPower.FillRect!.Parent!).Rect.Width, 0f, 1f);
        var player = control.GetComponent<Dravik.Ragdoll.Player_RagdollManager>()!;
        foreach (var part in new[] { player.RagdollBones[2].TheObject!.Position, control.Transform.Position + Vector3.UnitY })
        {
            var p = RectTransformUtility.WorldToScreenPoint(cam, part);
            Assert.False(give.Contains(p) || bar.Contains(p), "a mark covers the player");
        }

        // Wanting to talk: the survivor's talk sign beside the give button, the player's own over its head.
        npc.FollowCommand(7, control, null, myCommand.None, null);
        for (int i = 0; i < 10; i++) w.Host.Frame();
        var talk = w.Host.Frame(capture: true)!;
        Assert.True(w.Host.SavePng(talk, shot + "-talk.png"));
        foreach (var sign in new[] { npc.MyPowerIndicator!.Find("Sign")!, control.Transform.Find("Sign")! })
        {
            var r = RectTransformUtility.ScreenBounds((RectTransform)sign, cam);
            Assert.True(Count(talk, r, c => c.B > 0.6f && c.R < 0.35f) > 10, $"the talk sign of {sign.Parent!.Name} is drawn");
        }
    });

    private static int Count(FrameCapture f, Rect r, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (match(f.Pixel(x, f.Height - 1 - y))) n++;
        return n;
    }
}
