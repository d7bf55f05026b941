using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Weapon.Item;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>Window screenshots of the scripted ride ElevatorRun.input: the lobby's elevator
/// doors open with the survivors gathering, the player with both survivors on the offices, and the meeting
/// room door's prompt.</summary>
[Collection(WindowCollection.Name)]
public class ElevatorWindowTests
{
    /// <summary>Makes the two survivors followers and puts the office card in the bag once play has begun,
    /// as the scripted run's set-up does.</summary>
    private sealed class Stager : Behaviour
    {
        private bool _done;

        protected override void Update()
        {
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            if (_done || !m.GameIsReady || m.DkControl == null) return;
            _done = true;
            var control = m.DkControl!;
            foreach (var (id, x) in new[] { ("SRV01", 1.5f), ("SRV02", -1.5f) })
            {
                var go = m.PlayerLoader!.LoadCharacterAssets(id, null, true, control.Transform.Position + new Vector3(x, 0, 0), Vector3.Zero, m.GameFloors[0].SceneFloor,
                    100f, 2.5f, -1, null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
                var npc = go.GetComponent<NPCBehaviour>()!;
                control.SetFollower(1, npc, null);
                npc.FollowCommand(1, control, null, myCommand.None, null);
            }
            control.ItemsOnBag.Add(new ItemInfo(ItemTipe.Item, "ACCESSCARD", 1, "OFFICE.2", 1, 0.1f, 0f, ItemCategory.Item, WeaponTipe.None, null, null, reusage: false));
        }
    }

    // For the look at the followers upstairs the player stops a few steps past the pillar, once they were
    // told to stay, and the camera swings round to them and the lift behind them.
    private static string Script(string path, bool lookBack)
    {
        var text = File.ReadAllText(path);
        if (!lookBack) return text;
        var kept = text.Split('\n').Where(l => l.StartsWith('#') || !int.TryParse(l.Split(' ')[0], out var f) || f <= 1462);
        return string.Join("\n", kept) + "\n1840 key A up\n1850 key Q down\n2065 key Q up\n";
    }

    [Theory]
    [InlineData("elevator-doors", 1060, false)]
    [InlineData("followers-upstairs", 2130, true)]
    [InlineData("door-prompt-keypad", 2285, false)]
    public void The_ride_draws_the_lift_doors_the_followers_upstairs_and_a_door_prompt(string name, int frames, bool lookBack)
    {
        WindowThread.Run(() =>
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, name + ".png");
            File.Delete(file);
            var data = Path.Combine(Path.GetTempPath(), "dk-elevator-window", Guid.NewGuid().ToString("N"));
            var options = new EngineOptions { DataDirectory = data, Seed = 3, EchoLog = false };
            options.ContentRoots.Add(ContentPaths.FindShipped()!);
            using var engine = new GameEngine(options);
            engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            Dravik.GameSetup.Configure(engine);
            PlayControls.Install(engine);
            engine.Scenes.LoadScene("DKOffice");
            new GameObject("Stager").AddComponent<Stager>();
            var script = Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "ElevatorRun.input");
            var host = new DesktopHost(engine)
            {
                MaxFrames = frames,
                ScreenshotPath = file,
                Width = 1280,
                Height = 720,
                FrameDelta = 1f / 60f,
                Script = InputScript.Parse(Script(script, lookBack)),
            };
            Assert.Equal(0, host.Run());
            Assert.True(File.Exists(file));
        });
    }
}
