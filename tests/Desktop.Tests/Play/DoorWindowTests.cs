using Dravik.GameKey;
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>Window screenshots of the meeting room's keypad door on the offices, played as
/// <see cref="DoorCardRunTests"/> plays DoorCardRun.input up to that door: its prompt, the keypad over it
/// with the code typed, and the door standing open.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class DoorWindowTests
{
    /// <summary>Frame of DoorCardRun.input at which the player stands before the meeting door; the script is
    /// kept up to here.</summary>
    private const int AtTheDoor = 5289;

    // The camera behind the player faces the door there: the player opens the keypad, types the code and
    // OK at the keys where the keypad stands over the door.
    private const string Tail = """
        5532 press Enter
        5587 pointer 1 down 705 352
        5589 pointer 1 up 705 352
        5607 pointer 1 down 705 288
        5609 pointer 1 up 705 288
        5627 pointer 1 down 705 416
        5629 pointer 1 up 705 416
        5647 pointer 1 down 705 416
        5649 pointer 1 up 705 416
        5707 pointer 1 down 849 224
        5709 pointer 1 up 849 224
        """;

    private const int PromptFrame = 5517, KeypadFrame = 5687;

    /// <summary>The frames up to here are played without drawing; what the pictures show is drawn from
    /// well before the first of them.</summary>
    private const int DrawFrom = 5087;

    private static string Script()
    {
        var path = Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "DoorCardRun.input");
        var kept = File.ReadAllText(path).Split('\n')
            .Where(l => l.StartsWith('#') || !int.TryParse(l.Split(' ')[0], out var f) || f <= AtTheDoor);
        return string.Join("\n", kept) + "\n" + Tail + "\n";
    }

    [Fact]
    public void The_meeting_door_draws_its_prompt_its_keypad_with_the_code_and_itself_open()
    {
        WindowThread.Run(() =>
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            using var engine = OfficeWindow.ScriptedEngine("dk-door-window");
            using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FrameDelta = 1f / 60f };
            host.Open();
            var script = InputScript.Parse(Script());
            engine.Scenes.LoadScene("DKOffice");
            ScriptedRun.OpeningSeen();
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform;
            bool quiet = false;
            void Step()
            {
                script.ApplyFrame(engine.Time.FrameCount + 1, engine.Input);
                engine.Tick(1f / 60f);
                if (quiet || !m.GameIsReady) return;
                // As in the scripted run, the offices' spawn points stay asleep.
                quiet = true;
                DoorCardRunTests.QuietOfficeSpawnPoints(m);
            }
            while (engine.Time.FrameCount < DrawFrom) Step();
            host.Script = script;
            void DrawUntil(int frame)
            {
                while (engine.Time.FrameCount < frame - 1) host.Frame();
            }
            var meeting = m.GameFloors[1].SceneFloor!.Find("ALL_DOORS/MeetingDoor")!.GameObject.GetComponent<GameKeyManager>()!;

            DrawUntil(PromptFrame);
            var prompt = host.Frame(capture: true)!;
            Assert.Same(meeting, m.DkControl!.OnKey);
            Assert.True(hud.Find("Dialog/cmdKey")!.GameObject.ActiveSelf, "the door's key button is up");
            Assert.True(host.SavePng(prompt, Path.Combine(dir, "door-prompt.png")));

            DrawUntil(KeypadFrame);
            var keypad = host.Frame(capture: true)!;
            Assert.Equal("4711", hud.Find("MainCanvas/ButtonNumberPanel/Board/Panel/ScreenPanel/Text")!.GameObject.GetComponent<Text>()!.Value);
            Assert.True(host.SavePng(keypad, Path.Combine(dir, "door-keypad.png")));

            for (int i = 0; i < 900 && !meeting.isOpen; i++) host.Frame();
            Assert.True(meeting.isOpen, "the keypad's pass opened the door");
            for (int i = 0; i < 9; i++) host.Frame();
            var open = host.Frame(capture: true)!;
            Assert.Null(hud.Find("MainCanvas/ButtonNumberPanel"));
            Assert.True(host.SavePng(open, Path.Combine(dir, "door-open.png")));
        });
    }
}
