using System.Numerics;
using Dravik.Controller;
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>The desktop's key table on the office scene, headless: every display button has a key, and
/// scripted keys walk, run, aim and turn the camera as the two thumbs would.</summary>
public sealed class PlayControlsTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dk-play-tests", Guid.NewGuid().ToString("N"));

    public PlayControlsTests()
    {
        var options = new EngineOptions { DataDirectory = _data, Seed = 1, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content not found"));
        _host = new HeadlessHost(options);
        _host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(_host.Engine);
        PlayControls.Install(_host.Engine, KeyboardControls.Table);
        _host.LoadScene("DKOffice");
        ScriptedRun.OpeningSeen();
        var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        _host.RunUntil(() => manager.GameIsReady, 5f, "play has begun");
        Manager = manager;
    }

    private GameManager Manager { get; }

    private Transform Display => GameObject.Find("ControllerDKThirdPerson")!.Transform;

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var x = t; x != root; x = x.Parent!) names.Insert(0, x.Name);
        return string.Join("/", names);
    }

    [Fact]
    public void Every_button_of_the_play_display_is_reachable_by_a_key()
    {
        var display = Display;
        var keyed = KeyboardControls.Table.Bindings.Where(b => b.Role == PlayRole.Button).SelectMany(b => b.Buttons).ToHashSet();
        var canvas = display.Find("MainCanvas")!;
        var buttons = canvas.GameObject.GetComponentsInChildren<Selectable>(true)
            .Where(s => s is Button or Toggle)
            .Select(s => PathOf(s.Transform, display))
            // The weapon list's rows are made from the bag at run time and taken by the focus route while the
            // list is open, as the backpack's rows are.
            .Where(p => !p.Contains("/WeaponList/Content/", StringComparison.Ordinal))
            .ToList();
        // Outside the canvas: the world prompts, the message line, the cutscene's skip and the death screen.
        // (The panels' own buttons, the backpack's and the storage box's among them, are worked by the
        // focus route: PanelKeysTests.)
        buttons.AddRange(new[] { "Dialog/cmdKey", "Dialog/cmdPoint", "Dialog/DialogText", "CinematicFrame/cmdSkip", "BloodScreen" });
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(keyed.Contains(b), $"no key presses {b}"));
        // And each key of the table names a button the display has, or one of the panels made on it at run time
        // (the title menu's, from a scene root, are checked on the menu: MenuRunTests).
        var madePanels = new Dictionary<string, string> { ["SettingPanel/"] = "UIItems/Prefab/SettingPanelDialog", ["MainCanvas/Tutorial/"] = "UIItems/Prefab/Tutorial" };
        bool Exists(string p)
        {
            var made = madePanels.FirstOrDefault(kv => p.StartsWith(kv.Key, StringComparison.Ordinal));
            if (made.Key is null) return display.Find(p) is not null;
            return Resources.Load<GameObject>(made.Value)!.Transform.Find(p[made.Key.Length..]) is not null;
        }
        Assert.All(keyed.Where(p => !p.StartsWith('/')), p => Assert.True(Exists(p), $"the table names {p}, which the display lacks"));
        Assert.Equal(KeyboardControls.Table.Bindings.Count, KeyboardControls.Table.Bindings.Select(b => b.Key).Distinct().Count());
    }

    [Fact]
    public void A_key_presses_a_display_button_and_holds_a_hold_button()
    {
        var cam = GameObject.Find("DKThirdPersonCamera")!.GetComponentInChildren<DKThirdPersonCamera>(true)!;
        var input = _host.Input;
        input.SetKey(Key.C, true);
        _host.Step();
        input.SetKey(Key.C, false);
        _host.Step();
        Assert.True(cam.isFastChangeAdjust || MathX.Angle(cam.Rig.Rotation, Manager.DkControl!.Transform.Rotation) <= 0.1f);

        var aim = Display.Find("MainCanvas/LeftButton/cmdAim")!.GameObject.GetComponent<ButtonBehavior>()!;
        var gun = Manager.DkControl!.GetComponent<Dravik.Weapon.Item.WeaponBehavior>()!;
        input.SetKey(Key.Space, true);
        _host.RunFrames(10);
        Assert.True(gun.isAim);
        input.SetKey(Key.Space, false);
        _host.Step();
        Assert.False(gun.isAim);
        _ = aim;

        // Esc: what the phone's back button opens, and it closes an open screen first.
        var bigMap = Display.Find("MainCanvas/BigMap")!.GameObject;
        bigMap.SetActive(true);
        input.SetKey(Key.Escape, true);
        _host.Step();
        input.SetKey(Key.Escape, false);
        _host.Step();
        Assert.False(bigMap.ActiveSelf);
    }

    [Fact]
    public void Scripted_keys_walk_the_player_and_the_right_mouse_stand_in_aims()
    {
        var player = Manager.DkControl!;
        var left = Display.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
        var right = Display.Find("MainCanvas/RIGHT_JOYSTICK")!.GameObject.GetComponent<DKAxisJoystick>()!;
        var start = player.Transform.Position;
        int f = _host.Engine.Time.FrameCount;
        _host.Script = InputScript.Parse($"""
            {f + 1} key W down
            {f + 90} key LeftShift down
            {f + 150} key LeftShift up
            {f + 150} key W up
            {f + 160} key F down
            {f + 200} key F up
            """);
        _host.RunFrames(60);
        Assert.Equal(0.5f, left.InputDirection.Length(), 3);
        Assert.Equal(PlayerMotion.Walk, player.GetComponent<Dravik.Ragdoll.Player_RagdollManager>()!.MyMotion);
        _host.RunFrames(60);
        Assert.Equal(1f, left.InputDirection.Length(), 3);
        _host.RunFrames(45);
        Assert.Equal(Vector3.Zero, left.InputDirection);
        Assert.True(right.isButtonDown);
        // The default shot mode is static: the stick is a fire button and keeps no direction.
        Assert.True(right.isStaticControl);
        Assert.Equal(Vector3.Zero, right.InputDirection);
        float moved = Vector3.Distance(start with { Y = 0 }, player.Transform.Position with { Y = 0 });
        Assert.True(moved > 2f, $"the player moved {moved} m");
        _host.RunFrames(45);
        Assert.False(right.isButtonDown);

        // In the manual mode the key holds the stick forward, as a thumb pushing up would.
        right.ChangeControlAxis(DKAxisJoystick.ControlTipical.Manual, 0);
        _host.Input.SetKey(Key.F, true);
        _host.RunFrames(2);
        Assert.Equal(PlayControls.FireDeflection, right.InputDirection.Z, 3);
        _host.Input.SetKey(Key.F, false);
        _host.RunFrames(2);
        Assert.Equal(Vector3.Zero, right.InputDirection);
    }

    [Fact]
    public void The_camera_keys_turn_the_rig_as_a_swipe_does()
    {
        var cam = GameObject.Find("DKThirdPersonCamera")!.GetComponentInChildren<DKThirdPersonCamera>(true)!;
        float yaw = cam.Rig.EulerAngles.Y;
        _host.Input.SetKey(Key.E, true);
        _host.RunFrames(60);
        _host.Input.SetKey(Key.E, false);
        _host.RunFrames(90);
        float right = MathX.DeltaAngle(yaw, cam.Rig.EulerAngles.Y);
        Assert.True(right > 10f, $"turned {right}");
        _host.Input.SetKey(Key.Q, true);
        _host.RunFrames(60);
        _host.Input.SetKey(Key.Q, false);
        _host.RunFrames(90);
        Assert.True(MathX.DeltaAngle(yaw, cam.Rig.EulerAngles.Y) < right - 10f);
    }

    [Fact]
    public void The_committed_lobby_walk_walks_turns_the_camera_runs_and_aims()
    {
        var file = Path.Combine(ContentPaths.FindShipped()!, "..", "tests", "input", "lobby-walk.txt");
        var player = Manager.DkControl!;
        var body = player.GetComponent<Dravik.Ragdoll.Player_RagdollManager>()!;
        var cam = GameObject.Find("DKThirdPersonCamera")!.GetComponentInChildren<DKThirdPersonCamera>(true)!;
        var right = Display.Find("MainCanvas/RIGHT_JOYSTICK")!.GameObject.GetComponent<DKAxisJoystick>()!;
        var gun = player.GetComponent<Dravik.Weapon.Item.WeaponBehavior>()!;
        var start = player.Transform.Position;
        float camYaw = cam.Rig.EulerAngles.Y, maxTurn = 0f;
        bool ran = false, aimed = false;
        // The script counts frames from the start of a run, as --input does; this host has run the start already.
        _host.Script = Shift(File.ReadAllText(file), _host.Engine.Time.FrameCount);
        for (int i = 0; i < 640; i++)
        {
            _host.Step();
            ran |= body.MyMotion == PlayerMotion.Run;
            aimed |= right.isButtonDown && gun.isAim;
            maxTurn = MathF.Max(maxTurn, MathF.Abs(MathX.DeltaAngle(camYaw, cam.Rig.EulerAngles.Y)));
        }
        float moved = Vector3.Distance(start with { Y = 0 }, player.Transform.Position with { Y = 0 });
        Assert.True(moved > 6f, $"the player moved {moved} m");
        Assert.True(maxTurn > 20f, $"the camera turned {maxTurn} degrees");
        Assert.True(ran);
        Assert.True(aimed);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    private static InputScript Shift(string text, int offset)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n').Select(l =>
        {
            var t = l.Trim();
            if (t.Length == 0 || t.StartsWith('#')) return t;
            int sp = t.IndexOf(' ');
            int f = int.Parse(t[..sp], System.Globalization.CultureInfo.InvariantCulture) + offset;
            return f.ToString(System.Globalization.CultureInfo.InvariantCulture) + t[sp..];
        });
        return InputScript.Parse(string.Join("\n", lines));
    }
}
