using Dravik;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The panels of the game worked from the keyboard on the office scene, headless with the desktop controls:
/// every control of every shipped panel template has a key or a place on the focus route, a question is
/// answered yes and no, and the floor selector is worked by its keys.
/// </summary>
public sealed class PanelKeysTests : IDisposable
{
    private readonly ScriptedRun _run = new("PanelKeysRun.input");

    public PanelKeysTests()
    {
        Host.Script = null;
        Host.RunUntil(() => Manager.GameIsReady, 5f, "play has begun");
    }

    private HeadlessHost Host => _run.Host;
    private GameManager Manager => _run.Manager;
    private FocusRoute Route => Host.Engine.System<UISystem>().Focus;
    private PlayControls Controls => Host.Engine.GetSystem<PlayControls>()!;
    private Transform Display => GameObject.Find("ControllerDKThirdPerson")!.Transform;

    public void Dispose() => _run.Dispose();

    private void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x is not null; x = x.Parent) names.Insert(0, x.Name);
        return string.Join("/", names);
    }

    // ---- Every panel template ----

    /// <summary>Components a pointer works that are no controls of a panel: the sticks and the camera's swipe
    /// area (worked by the walking, aim and camera keys of the table), lists (their rows are stops, and the
    /// focus scrolls the row it moves onto into view), and the hold handler beside a button (pressed with it).</summary>
    private static bool WorkedOtherwise(Component c) =>
        c is DKJoystick or DKAxisJoystick or CameraRotator or ScrollRect
        || (c is ButtonBehavior && c.GetComponent<Selectable>() is not null)
        || (c is DigitalBehaviour d && d.doorType != DoorType.TurningKey);

    private static bool IsControl(Component c) =>
        c is Selectable or IPointerDownHandler or IPointerClickHandler or IDragHandler;

    private static IEnumerable<GameObject> Controlled(Transform root)
    {
        var all = new List<Transform> { root };
        for (int i = 0; i < all.Count; i++)
            for (int k = 0; k < all[i].ChildCount; k++) all.Add(all[i].GetChild(k));
        foreach (var t in all)
        {
            // Controls on world objects (a follower's tap area) are no panel's.
            if (t is not RectTransform) continue;
            var go = t.GameObject;
            var controls = go.GetComponents<Component>().Where(IsControl).ToList();
            if (controls.Count > 0 && !controls.All(WorkedOtherwise)) yield return go;
        }
    }

    /// <summary>Shows <paramref name="go"/> as the game would (its inactive ancestors and itself active, the
    /// control interactable), runs a frame and tells whether the route stops on it; then puts it back.</summary>
    private bool OnTheRoute(GameObject go)
    {
        var activated = new List<GameObject>();
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.ActiveSelf) continue;
            t.GameObject.SetActive(true);
            activated.Add(t.GameObject);
        }
        // A button the code enables later is checked as enabled; a slider authored fixed is a gauge.
        var selectable = go.GetComponent<Selectable>() is { } s and not Slider ? s : null;
        bool wasInteractable = selectable is null || selectable.Interactable;
        if (selectable is not null) selectable.Interactable = true;
        Host.Step();
        bool on = Route.Contains(go) || Route.WorldStops.Any(w => ReferenceEquals(w.Object, go));
        if (selectable is not null && selectable) selectable.Interactable = wasInteractable;
        foreach (var a in activated)
            if (a) a.SetActive(false);
        return on;
    }

    private void CheckControls(Transform root, string template, List<string> missing, List<string> reached)
    {
        foreach (var go in Controlled(root).ToList())
        {
            if (!go)
            {
                missing.Add($"{template}: a control went away while its panel was checked");
                continue;
            }
            var selectable = go.GetComponent<Selectable>();
            if (selectable is Slider { Interactable: false }) continue;
            var shortcut = selectable is null ? Key.None : selectable.Shortcut;
            if (Controls.HasOwnKey(go) || shortcut != Key.None || OnTheRoute(go)) reached.Add(template + ": " + go.Name);
            else missing.Add($"{template}: {PathOf(go.Transform)} has no key and is no stop of the focus route");
        }
    }

    private GameKeyManager DoorOfKind(DoorType kind) =>
        Manager.GameFloors.SelectMany(f => f.SceneFloor!.GameObject.GetComponentsInChildren<GameKeyManager>(true)).First(d => d.doorType == kind);

    [Fact]
    public void Every_control_of_every_shipped_panel_template_has_a_key_or_a_place_on_the_focus_route()
    {
        var content = ContentPaths.FindShipped()!;
        var missing = new List<string>();
        var reached = new List<string>();
        var mainCanvas = Display.Find("MainCanvas")!;
        var dialog = Display.Find("Dialog")!;
        // The ending screen saves the game when it is made (its progress bar covers the screen a while): it comes last.
        foreach (var file in Directory.GetFiles(content, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal).OrderBy(f => f.EndsWith("EndGameTitle.yaml", StringComparison.Ordinal)))
        {
            var rel = Path.GetRelativePath(content, file).Replace('\\', '/')[..^".yaml".Length];
            if (rel.Split('/')[0] is "Scene" or "Animation" or "Animator") continue;
            var template = Host.Engine.Resources.Load<GameObject>(rel);
            if (template is null || !template.GetComponentsInChildren<Component>(true).Any(c => IsControl(c) && c.Transform is RectTransform)) continue;
            if (rel == "GAME_SCENE_ATTRIBUT/ControllerDKThirdPerson")
            {
                // The display is the scene's own; its buttons are checked where they stand.
                CheckControls(Display, rel, missing, reached);
                continue;
            }
            // A lock panel is opened by its door, as the door's button does; any other panel under the dialog layer.
            var copy = template.GetComponent<DigitalBehaviour>() is { } lockPanel
                ? OpenLockPanel(DoorOfKind(DoorFor(template.Name)), mainCanvas)
                : template.GetComponentInChildren<Canvas>(true) is { RenderMode: RenderMode.WorldSpace }
                    ? EngineObject.Instantiate(template) // a character, at the origin in the camera's view
                    : EngineObject.Instantiate(template, dialog, false);
            Host.Step();
            CheckControls(copy.Transform, rel, missing, reached);
            EngineObject.Destroy(copy);
            Host.Step();
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // The panels named by the issue are among those walked.
        foreach (var expected in new[] { "GetItemInfo: cmdPickupOnly", "GetItemInfo: cmdPickupAndUse", "MsgBoxFrame: cmdYes", "MsgBoxFrame: cmdNo", "ButtonNumberPanel: btn7", "TurningKey: TurningKey", "PassLockNumber: cmdDown_R", "MyItem: MyItem(Clone)", "cmdGiving: cmdGiving(Clone)", "WeaponItem: cmdWeapons", "ControllerDKThirdPerson: cmdUse", "ControllerDKThirdPerson: cmdMoveItem" })
            Assert.True(reached.Any(r => r.EndsWith(expected, StringComparison.Ordinal)), expected + " not among " + string.Join("; ", reached));
    }

    /// <summary>A lock panel of a door far from the player, held open (it shuts when the player walks away).</summary>
    private static GameObject OpenLockPanel(GameKeyManager door, Transform canvas)
    {
        var panel = DigitalBehaviour.Open(door, canvas)!;
        panel.isShutDown = true;
        return panel.GameObject;
    }

    private static DoorType DoorFor(string panel) =>
        Enum.GetValues<DoorType>().First(k => DigitalBehaviour.PanelName(k) == panel);

    // ---- A question ----

    [Fact]
    public void A_question_is_answered_yes_and_no_with_the_keys_and_takes_the_route_from_the_screen_under_it()
    {
        int yes = 0, no = 0;
        Assert.False(Route.IsActive, "in plain play no panel takes the keys");

        // Over the open backpack: only the question's buttons are stops.
        Manager.DkControl!.BagLevel = LevelOf.Level2;
        Manager.DkControl.MaxColumn = DKUtils.InitBagLevel(LevelOf.Level2);
        Press(Key.B);
        Host.RunFrames(30);
        var pad = Display.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
        Assert.True(pad.BagMenu!.GameObject.ActiveInHierarchy, "B opened the backpack");
        Assert.True(Route.IsActive, "the backpack's tabs are stops");
        Manager.ShowQueryBox(true, "QUESTION", () => yes++, () => no++);
        Host.Step();
        Assert.Equal(new[] { "cmdYes", "cmdNo" }, Route.Stops.Select(s => s.Object.Name));
        Assert.Equal("cmdYes", Route.Focused!.Name);

        Press(Key.Enter);
        Assert.Equal((1, 0), (yes, no));
        Press(Key.Right);
        Assert.Equal("cmdNo", Route.Focused!.Name);
        Press(Key.Enter);
        Assert.Equal((1, 1), (yes, no));
        Press(Key.Tab);
        Assert.Equal("cmdYes", Route.Focused!.Name);
        Press(Key.Escape);
        Assert.Equal((1, 2), (yes, no));
        Assert.True(pad.BagMenu.GameObject.ActiveInHierarchy, "Escape answered the question and left the backpack open");

        // The game's own quit question, without an answer of the caller's for "No": Escape closes it.
        Manager.ShowQueryBox(false, null, null, null);
        Host.Step();
        Manager.HitMe(isPlayerDeath: false, isMain: false, isEnd: false, isQuitGame: 1);
        Host.Step();
        Assert.NotNull(Display.Find("MsgBoxFrame"));
        Press(Key.Escape);
        Assert.Null(Display.Find("MsgBoxFrame"));
        Assert.True(pad.BagMenu.GameObject.ActiveInHierarchy);
        Press(Key.Escape);
        Assert.False(pad.ItemDialog!.GameObject.ActiveSelf, "the next Escape is the table's again: it closes the backpack");
    }

    // ---- The floor selector ----

    [Fact]
    public void The_floor_selector_is_worked_by_its_keys_and_leaves_the_arrows_walking()
    {
        var player = Manager.DkControl!;
        var point = Manager.GameFloors[0].SceneFloor!.Find("ALL_DOORS/ElevatorDoor/ElevatorPoint")!;
        player.Transform.Position = point.Position;
        Host.RunFrames(3);
        var selector = Manager.ElevatorIndicator!;
        var lcd = selector.Transform.Find("LCD/Text")!.GameObject.GetComponent<Text>()!;
        Assert.True(selector.ActiveInHierarchy, "the floor selector is shown");
        Assert.False(Route.IsActive, "the selector's buttons have keys of their own");
        Assert.Equal("1", lcd.Value);
        Press(Key.U);
        Assert.Equal("2", lcd.Value);
        Press(Key.N);
        Assert.Equal("1", lcd.Value);
        Press(Key.Enter);
        Host.RunUntil(() => Manager.CurrentFloorIndex == 1 && !Manager.ImgFadeScreen!.GameObject.ActiveSelf, 8f, "the elevator took the player to the offices");
    }

    // ---- Door lock panels ----

    private void PressFor(Key key, int frames)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.RunFrames(frames);
    }

    [Fact]
    public void The_code_dial_is_turned_with_the_arrows_and_opens_on_its_code()
    {
        var locker = Manager.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityLocker")!.GameObject.GetComponent<GameKeyManager>()!;
        Manager.DkControl!.Transform.Position = locker.Transform.Position + new System.Numerics.Vector3(-0.8f, 0, 0);
        Host.RunFrames(10);
        Press(Key.Enter);
        Host.Step();
        var dial = Display.Find("MainCanvas/TurningKey");
        Assert.True(dial is not null, "Enter on the locker's key button opened its dial");
        Assert.Same(dial!.GameObject, Route.Focused);
        // 5: five notches to the left, resting on the last; 1: four back to the right; 8: three more to the right.
        foreach (var (key, notches) in new[] { (Key.Left, 5), (Key.Right, 4), (Key.Right, 3) })
        {
            for (int i = 0; i < notches - 1; i++) PressFor(key, 4);
            PressFor(key, 50);
        }
        Host.RunUntil(() => !locker.Locked, 3f, "the locker is unlocked");
        Assert.Null(Display.Find("MainCanvas/TurningKey"));
    }

    [Fact]
    public void A_keypad_takes_its_digits_and_backspace_from_the_keys()
    {
        var door = Manager.GameFloors.SelectMany(f => f.SceneFloor!.GameObject.GetComponentsInChildren<GameKeyManager>(true)).First(d => d.doorType == DoorType.NumberPanel);
        var pad = OpenLockPanel(door, Display.Find("MainCanvas")!);
        var screen = pad.Transform.Find("Board/Panel/ScreenPanel/Text")!.GameObject.GetComponent<Text>()!;
        Host.Step();
        Assert.True(Route.IsActive);
        foreach (var k in new[] { Key.D4, Key.D7, Key.D1, Key.Backspace, Key.D2 }) Press(k);
        Assert.Equal("472", screen.Value);
    }

    // ---- A prompt over a character ----

    [Fact]
    public void Enter_taps_the_sign_over_a_character_when_nothing_else_is_in_reach()
    {
        var template = Host.Engine.Resources.Load<GameObject>("Characters/Model/SRV01")!;
        var survivor = EngineObject.Instantiate(template);
        Host.RunFrames(3);
        var sign = survivor.Transform.Find("MyPowerIndicator/cmdGive")!.GameObject;
        sign.SetActive(true);
        Host.Step();
        Assert.Contains(Route.WorldStops, s => ReferenceEquals(s.Object, sign));
        Assert.False(Route.IsActive, "a sign in the world is no panel: the arrows still walk");
        // The floor's name on the message line is the table's first: Enter closes it.
        Assert.True(Manager.DialogText!.ActiveSelf);
        Press(Key.Enter);
        Assert.False(Manager.DialogText.ActiveSelf);
        Assert.True(sign.ActiveSelf);
        // Then, tapped by a player it does not follow, the sign goes (a follower would open the give menu).
        Press(Key.Enter);
        Assert.False(sign.ActiveSelf, "Enter tapped the sign");
    }
}
