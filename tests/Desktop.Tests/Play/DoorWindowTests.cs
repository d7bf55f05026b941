using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>Window screenshots of the lobby's security door: its prompt, a keypad over it, and the door
/// standing open, drawn under the same scripted walk as <see cref="DoorRunTests"/>.</summary>
[Collection(WindowCollection.Name)]
public class DoorWindowTests
{
    /// <summary>Gives the player the key, or opens a keypad over the door, at a frame.</summary>
    private sealed class Stager : Behaviour
    {
        public int KeyAt = -1, KeypadAt = -1;

        protected override void Update()
        {
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            if (Time.FrameCount == KeyAt)
                m.MainPlayer!.GetComponent<DKPlayerControl>()!.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, "KEY_SECURITY", 1, "KEY_SECURITY", 1, 0.1f, 0f,
                    ItemCategory.Item, WeaponTipe.None, "DKOffice.Floor1_Lobby.KEY1", null, reusage: false));
            if (Time.FrameCount == KeypadAt)
            {
                var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!;
                door.doorType = DoorType.NumberPanel;
                door.TheCode = "4711";
                var canvas = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;
                var panel = DigitalBehaviour.Open(door, canvas)!;
                panel.PressButton(null, "4", false, false);
                panel.PressButton(null, "7", false, false);
            }
        }
    }

    [Theory]
    [InlineData("door-prompt", 236, -1, -1)]
    [InlineData("door-keypad", 250, -1, 238)]
    [InlineData("door-open", 640, 300, -1)]
    public void The_security_door_draws_its_prompt_its_keypad_and_itself_open(string name, int frames, int keyAt, int keypadAt)
    {
        WindowThread.Run(() =>
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, name + ".png");
            File.Delete(file);
            var data = Path.Combine(Path.GetTempPath(), "dk-door-window", Guid.NewGuid().ToString("N"));
            var options = new EngineOptions { DataDirectory = data, Seed = 3, EchoLog = false };
            options.ContentRoots.Add(ContentPaths.FindShipped()!);
            using var engine = new GameEngine(options);
            engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            Dravik.GameSetup.Configure(engine);
            PlayControls.Install(engine);
            engine.Scenes.LoadScene("DKOffice");
            ScriptedRun.OpeningSeen();
            var stager = new GameObject("Stager").AddComponent<Stager>();
            stager.KeyAt = keyAt;
            stager.KeypadAt = keypadAt;
            var script = Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "DoorRun.input");
            var host = new DesktopHost(engine)
            {
                MaxFrames = frames,
                ScreenshotPath = file,
                Width = 1280,
                Height = 720,
                FrameDelta = 1f / 60f,
                Script = InputScript.Parse(File.ReadAllText(script)),
            };
            Assert.Equal(0, host.Run());
            Assert.True(File.Exists(file));
        });
    }
}
