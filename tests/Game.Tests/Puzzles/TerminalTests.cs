/*
 * Works the terminal, console and card-socket screens as a player would, sending key names to
 * PressButton and reading back the typed line, the screen's nodes, the door's TheCode and the
 * records in GameObjectStory. The builder methods set TheCode, CodeLine and DoorLink before Open
 * makes the panel. CodeAuthenIdx tells how far the log-on has come: 0 until the password or PIN is
 * accepted, then 1. Messages, screen changes and writes take time, so the host has to run between
 * a press and its check. The last three tests call DigitalBehaviour's static text helpers directly
 * and need no panel.
 */
using System.Numerics;
using Dravik;
using Dravik.GameKey;
using Engine;
using Engine.UI;

namespace Game.Tests.Puzzles;

/// <summary>The log-on terminal, opened from its template over the shipped display: its keyboard, the masked
/// password line, the log-on, and the desktop whose application reveals a code and hands it to a keypad.</summary>
public sealed class TerminalTests : IDisposable
{
    private readonly DoorFixture _f = new();

    public TerminalTests() => _f.Player.Transform.Position = new Vector3(-2f, 0, -5.5f);

    public void Dispose() => _f.Dispose();

    private Transform Canvas => GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;

    private GameKeyManager Keypad() => _f.Door("Cabinet", DoorType.NumberPanel, new Vector3(-4f, 0, -5f), d =>
    {
        d.TheCode = "0000";
        d.Locked = true;
    });

    /// <summary>
    /// The code is the password, a bar and a marker that is replaced once a code is made; CodeLine
    /// names the log-on screen and then the desktop, parted by ♠. With a keypad given, the link at
    /// index 1 points to it with GenerateNumber, while the link at index 0 has no target. Without
    /// one, DoorLink is left alone.
    /// </summary>
    private GameKeyManager Terminal(string code = "rose7|UNGENERATE", GameKeyManager? keypad = null) =>
        _f.Door("Desk", DoorType.Windows, new Vector3(-2f, 0, -5f), d =>
        {
            d.TheCode = code;
            d.Locked = true;
            d.CodeLine = "LogonScreen|0|0|LOGIN|USER_ANNA♠WindowsDesktop|APPS_RECEPTION";
            if (keypad != null)
                d.DoorLink = new[] { new StoryTriggerAction(0, null, null, null, true, MissionEvent.None), new StoryTriggerAction(1, keypad.Transform, "", null, true, MissionEvent.GenerateNumber) };
        });

    private DigitalBehaviour Open(GameKeyManager door) => DigitalBehaviour.Open(door, Canvas)!;

    private static Button Key(DigitalBehaviour p, string name) => p.Transform.Find("ScreenPanel/Keyboard/Button/" + name)!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Types the characters only; unlike a full log-on it does not press enter, so the caller can
    /// look at the line first.
    /// </summary>
    private static void Press(DigitalBehaviour p, string keys)
    {
        foreach (var k in keys) p.PressButton(Key(p, k.ToString()), k.ToString(), false, false);
    }

    private static Text? Find(Transform root, string path) => root.Find(path)!.GameObject.GetComponent<Text>();

    [Fact]
    public void The_keyboard_has_every_key_and_starts_on_letters()
    {
        var p = Open(Terminal());
        foreach (var name in DigitalBehaviour.KeyNames) Assert.True(p.Transform.Find("ScreenPanel/Keyboard/Button/" + name) != null, name);
        Assert.True(Key(p, "q").GameObject.ActiveSelf);
        Assert.False(Key(p, "1").GameObject.ActiveSelf);

        // The num key treats the rows differently: q is hidden and 1 takes its place, while a only
        // stops being interactable. A second press must undo both.
        p.PressButton(null, "num", false, false);
        Assert.False(Key(p, "q").GameObject.ActiveSelf);
        Assert.True(Key(p, "1").GameObject.ActiveSelf);
        Assert.False(Key(p, "a").Interactable);
        p.PressButton(null, "num", false, false);
        Assert.True(Key(p, "q").GameObject.ActiveSelf);
        Assert.True(Key(p, "a").Interactable);

        p.PressButton(null, "shift", false, false);
        Assert.True(p.isUpper);
        Assert.Equal("Z", Find(Key(p, "z").Transform, "Text")!.Value);
    }

    [Fact]
    public void The_password_line_masks_its_characters_stops_at_the_password_length_and_deletes_back()
    {
        var p = Open(Terminal("ab|X"));
        // The password "ab" limits the line to two characters, so a third one replaces the last:
        // a, then ab, then ac.
        Press(p, "abc");
        Assert.Equal("ac", p.TypedLine());
        Assert.Equal(2, p.TextWriteLine!.ChildCount);
        Assert.True(p.TextWriteLine.GetChild(0).Find("PassChar")!.GameObject.ActiveSelf, "a typed character shows as the mask");
        p.PressButton(null, "del", false, false);
        Assert.Equal("a", p.TypedLine());
        // The line keeps one empty place after the typed characters until it is full. With two
        // places, "ac" has two children, "a" has its character and an empty place, and the empty
        // line has just the empty place.
        Assert.Equal(2, p.TextWriteLine.ChildCount);
        p.PressButton(null, "del", false, false);
        Assert.Equal("", p.TypedLine());
        Assert.Equal(1, p.TextWriteLine.ChildCount);
        // Deleting on an empty line must change nothing, or the last place would be lost and there
        // would be nothing to type into.
        p.PressButton(null, "del", false, false);
        Assert.Equal(1, p.TextWriteLine.ChildCount);
        Assert.Equal("2 Digit Password", Find(p.Transform, "ScreenPanel/Windows/Desktop/PassInfo")!.Value);
    }

    [Fact]
    public void A_wrong_password_is_rejected_and_the_keyboard_comes_back()
    {
        var p = Open(Terminal());
        Press(p, "rose8");
        p.PressButton(Key(p, "enter"), "enter", false, false);
        // The keys go off as soon as enter is pressed, so nothing can be typed while the answer is
        // shown; they must come back once the rejection has passed.
        Assert.False(Key(p, "a").Interactable);
        _f.Host.RunSeconds(0.6f);
        Assert.Equal("ACESS REJECT", Find(p.Transform, "ScreenPanel/Windows/Msgbox/Message/Text")!.Value);
        _f.Host.RunSeconds(3.5f);
        Assert.True(Key(p, "a").Interactable);
        Assert.Equal(0, p.CodeAuthenIdx);
        Assert.True(p.Transform.Find("ScreenPanel/Windows/Desktop/Password") != null, "the log-on screen stays for another try");
    }

    [Fact]
    public void The_right_password_opens_the_desktop_whose_application_makes_the_code_once_and_gives_it_to_the_keypad()
    {
        var keypad = Keypad();
        var door = Terminal(keypad: keypad);
        var p = Open(door);
        Press(p, "rose7");
        p.PressButton(Key(p, "enter"), "enter", false, false);
        _f.Host.RunSeconds(1.4f);
        Assert.Equal("WELCOME", Find(p.Transform, "ScreenPanel/Windows/Msgbox/Message/Text")!.Value);
        _f.Host.RunUntil(() => p.Transform.Find("ScreenPanel/Windows/Desktop/AllButton") != null, 5f, "the desktop loads");
        Assert.Equal(1, p.CodeAuthenIdx);

        var security = p.Transform.Find("ScreenPanel/Windows/Desktop/AllButton")!.GetChild(1).GameObject.GetComponent<Button>()!;
        security.OnClick.Invoke();
        // The application replaces only the second part of the door's code, turning
        // "rose7|UNGENERATE" into "rose7|" and four digits.
        string code = door.TheCode!.Split('|')[1];
        Assert.Matches("^[0-9]{4}$", code);
        Assert.Equal(code, keypad.TheCode);
        Assert.EndsWith(code, Find(p.Transform, "ScreenPanel/Windows/Desktop/Application/Body")!.Value);
        // The keypad's new code must also stand in GameObjectStory, with the keypad as the object
        // and the code in PosRotParent; the assertions above only show that the live keypad has
        // it.
        Assert.Contains(_f.M.GameObjectStory, r => r.TransformObject == keypad.Transform && r.PosRotParent == code);

        // A second click must show the code already made. A new one would no longer match what the
        // player has read or what the keypad was given.
        security.OnClick.Invoke();
        Assert.Equal(code, door.TheCode!.Split('|')[1]);
    }

    [Fact]
    public void The_physical_keyboard_types_as_the_on_screen_keys_and_walks_nobody()
    {
        var p = Open(Terminal());
        var ui = _f.G.Engine.GetSystem<UISystem>()!;
        Assert.True(ui.Focus.TakesTyping);
        // The four letters, one Backspace and "e7" go rose, ros, rose7. Backspace is held for a
        // single frame and then released, so it is meant to delete one character only.
        _f.G.Engine.Input.TypeText("rose");
        _f.Host.RunFrames(1);
        _f.G.Engine.Input.SetKey(Engine.Key.Backspace, true);
        _f.Host.RunFrames(1);
        _f.G.Engine.Input.SetKey(Engine.Key.Backspace, false);
        _f.G.Engine.Input.TypeText("e7");
        _f.Host.RunFrames(2);
        Assert.Equal("rose7", p.TypedLine());
        p.PressButton(null, "key", false, false);
        _f.Host.RunSeconds(0.8f);
        // The variable still holds a reference, so this relies on the engine's own equality, which
        // treats a destroyed object as null.
        Assert.True(p == null);
        Assert.False(ui.Focus.TakesTyping);
    }

    private GameKeyManager Console() => _f.Door("Console", DoorType.CPUCodeScreen, new Vector3(-2f, 0, -5f), d =>
    {
        d.TheCode = "1234|UNGENERATE";
        d.Locked = true;
        d.CodeLine = "SERVER_LOGIN|INPUT|0|AUTHENPASS♠SERVER_CODE|SETCODE|1";
    });

    [Theory]
    [InlineData("1234", true)]
    [InlineData("1235", false)]
    public void The_console_asks_for_its_pin_and_on_the_right_one_shows_a_code_it_keeps_and_opens_the_door(string pin, bool right)
    {
        var door = Console();
        var p = Open(door);
        // The console runs its script before it asks for anything. TextWriteLine is null until
        // then, so typing has to wait for it.
        _f.Host.RunUntil(() => p.TextWriteLine != null, 3f, "the console asks for the PIN");
        Assert.True(Key(p, "1").GameObject.ActiveSelf, "the PIN is typed on the digits");
        Assert.True(p.Transform.Find("ScreenPanel/DOS")!.GameObject.ActiveSelf);
        Press(p, pin);
        p.PressButton(Key(p, "enter"), "enter", false, false);
        _f.Host.RunSeconds(6f);
        // A wrong PIN must leave everything as it was: the index, the lock and the marker in the
        // second part of the code.
        if (!right)
        {
            Assert.Equal(0, p.CodeAuthenIdx);
            Assert.True(door.Locked);
            Assert.Equal("UNGENERATE", door.TheCode!.Split('|')[1]);
            return;
        }
        Assert.Equal(1, p.CodeAuthenIdx);
        // The PIN stays in the first part and only the marker gives way to four digits. The record
        // checked below holds the whole code with its bar, whereas the keypad's record in the
        // desktop test holds the digits alone.
        Assert.Matches("^1234\\|[0-9]{4}$", door.TheCode);
        Assert.False(door.Locked);
        Assert.Contains(_f.M.GameObjectStory, r => r.TransformObject == door.Transform && r.PosRotParent == door.TheCode);
    }

    /// <summary>
    /// The second part of the code is what the socket accepts and the last part is what it writes:
    /// a card coded UNGENERATECARD comes out as LAB.2. The link loads the card's prefab at this
    /// socket.
    /// </summary>
    private GameKeyManager CardSocket() => _f.Door("Sock", DoorType.CardInjectorCode, new Vector3(-3.5f, 0, -5f), d =>
    {
        d.TheCode = "ACCESSCARD|UNGENERATECARD|LAB.2";
        d.Locked = true;
        d.DoorLink = new[] { new StoryTriggerAction(0, null, "ItemPrefab/Item/ACCESSCARD1", "0|0|0|0|0|0◊Floor1_Lobby/ALL_DOORS/Sock", true, MissionEvent.LoadObject) };
    });

    [Fact]
    public void A_socket_desktop_says_what_the_socket_wants_and_shows_the_write_on_its_bar_and_lamps()
    {
        var socket = CardSocket();
        var door = _f.Door("Writer", DoorType.Windows, new Vector3(-2f, 0, -5f), d =>
        {
            d.TheCode = "rose7";
            d.Locked = true;
            d.CodeLine = "LogonScreen|0|0|LOGIN|USER_ANNA♠CODEINJECTOR";
            d.DoorLink = new[] { new StoryTriggerAction(0, socket.Transform, null, null, true, MissionEvent.None) };
        });
        var p = Open(door);
        Press(p, "rose7");
        p.PressButton(Key(p, "enter"), "enter", false, false);
        _f.Host.RunUntil(() => p.Transform.Find("ScreenPanel/Windows/Desktop/StatusPanel") != null, 5f, "the socket desktop loads");
        var desktop = p.Transform.Find("ScreenPanel/Windows/Desktop")!;
        var status = Find(desktop, "StatusPanel/txtStatus")!;
        Assert.Equal("Not Connect", status.Value);
        Assert.Equal(DKUtils.ConvertColorString("red"), status.Color);
        Assert.Equal("Card Unformatted", Find(desktop, "StatusPanel/txtPortStatus")!.Value);
        // The status panel pictures the device the socket takes.
        var picture = desktop.Find("StatusPanel")!.GameObject.GetComponent<Image>()!.Sprite;
        Assert.True(picture != null && picture.Name.EndsWith("AccessCard", StringComparison.Ordinal), "the status shows the access card");
        Assert.Equal(DKUtils.Translate("PLUGCARD", false), _f.Message);
        Assert.True(Key(p, "a").Interactable, "a socket desktop takes Enter from the keys");

        // The blank card has to be in the socket before enter is pressed, since enter is what
        // starts the write.
        Assert.True(socket.TestOpenLock("UNGENERATECARD", true, new ItemInfo(ItemTipe.AccessCard, "ACCESSCARD1", 1, "UNGENERATECARD", 1, 0, 0, ItemCategory.Item, WeaponTipe.None, "", "", false)));
        p.PressButton(Key(p, "enter"), "enter", false, false);
        // Waits for the exact text, so the progress must pass through 50 on some frame; the bar
        // and the lamps are then read at that same moment.
        _f.Host.RunUntil(() => Find(desktop, "Text")!.Value == "Progress 50 %", 5f, "the write is half done");
        Assert.Equal(0.5f, desktop.Find("Load")!.GameObject.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal("Connected", status.Value);
        Assert.Equal(1f, desktop.Find("StatusPanel/img2")!.GameObject.GetComponent<Image>()!.Color.A);
        Assert.True(desktop.Find("StatusPanel/img3")!.GameObject.GetComponent<Image>()!.Color.A < 1f, "the last lamp waits for the last quarter");
        _f.Host.RunUntil(() => Find(p.Transform, "ScreenPanel/Windows/Msgbox/Message/Text")!.Value == "FORMAT DATA DONE!\nPress ENTER", 5f, "the write ends");
        Assert.Equal("Progress 100 % Complete", Find(desktop, "Text")!.Value);
        Assert.False(door.Locked);
        var device = socket.SocketDevice()!;
        Assert.Equal("LAB.2", device.GameObject.GetComponent<Dravik.Weapon.Stuff.ItemBehavior>()!.itemInfo!.TheCode);
    }

    [Fact]
    public void The_restart_key_event_blanks_the_console_and_leaves_its_keys_off()
    {
        var p = Open(Console());
        _f.Host.RunUntil(() => p.TextWriteLine != null, 3f, "the console asks for the PIN");
        // Ties the INITGEN event to the alt key by hand, so the test does not depend on a script
        // having done so. After the press, CodeAuthenIdx is -1, which is neither the PIN screen
        // nor the one after it.
        p.AddToEvent("alt", "INITGEN");
        p.PressButton(Key(p, "alt"), "alt", false, false);
        _f.Host.RunSeconds(1.5f);
        Assert.Equal(0, p.Transform.Find("ScreenPanel/DOS/CodeLine")!.ChildCount);
        Assert.Equal(-1, p.CodeAuthenIdx);
        Assert.False(Key(p, "1").Interactable);
        Assert.True(p != null, "the console stays open, blank");
    }

    [Fact]
    public void A_script_longer_than_the_screen_keeps_its_newest_line_in_view()
    {
        var door = Console();
        var p = Open(door);
        // The console's own script is stopped first, or its lines would mix with the thirty
        // written here and upset the count. The new script is then listed under the name LONG, and
        // CodeLine and the index are set to match before its routine starts.
        p.StopAllRoutines();
        string lines = string.Join("\n", Enumerable.Range(1, 30).Select(i => "Line " + i + "|||0.01"));
        p.CodeList.Add(new DigitalBehaviour.TrioString("LONG", lines, "", -1));
        door.CodeLine = "LONG";
        p.CodeAuthenIdx = 0;
        p.StartRoutine(p.InitializeCPUCodeScreen("LONG"));
        _f.Host.RunSeconds(1.5f);
        var column = (RectTransform)p.Transform.Find("ScreenPanel/DOS/CodeLine")!;
        var window = (RectTransform)column.Parent!;
        Assert.Equal(30, column.ChildCount);
        Assert.True(column.Size.Y > window.Size.Y);
        // The column is moved up by exactly what does not fit, which puts its last line at the
        // window's lower edge: a column of 600 in a window of 400 would stand at 200.
        Assert.Equal(column.Size.Y - window.Size.Y, column.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// Parts are counted from 0, so 1 replaces the middle one. A code without a bar is replaced
    /// whole, whatever the index, and an index past the last part leaves the code unchanged.
    /// </summary>
    [Theory]
    [InlineData("1|2|3", "X", 1, "1|X|3")]
    [InlineData("abc", "X", 2, "X")]
    [InlineData("1|2|3", "X", 3, "1|2|3")]
    public void A_part_of_a_code_is_replaced(string code, string put, int at, string expected) =>
        Assert.Equal(expected, DigitalBehaviour.InsertStringOnSplitter(code, put, at, '|'));

    /// <summary>
    /// A pair reads target.source, both counted from 0: "0.2" puts c, part 2 of the source, in
    /// place of x. In the second row "x.1" is no number, 9 is no part of the target and 7 is no
    /// part of the source; each is skipped without stopping the rest.
    /// </summary>
    [Theory]
    [InlineData("0.2", "c|y|z")]
    [InlineData("0.2|x.1|9.0|1.7", "c|y|z")]
    public void Part_mappings_copy_parts_and_skip_bad_pairs(string mapping, string expected) =>
        Assert.Equal(expected, DigitalBehaviour.MapParts("x|y|z", new[] { "a", "b", "c" }, mapping, "Cabinet"));

    /// <summary>
    /// Records end at ∞ and their fields are parted by ¤. The blank identifier and the two-field B
    /// are dropped, as is the line break left after the last ∞, while C is kept although its middle
    /// field spans several lines.
    /// </summary>
    [Fact]
    public void Screen_text_keeps_only_records_of_three_fields_with_an_identifier() =>
        Assert.Equal(new[] { "A", "C" }, DigitalBehaviour.ReadScreenText("A¤x¤y∞ ¤x¤y∞B¤x∞C¤\nl1\n¤d∞\r\n").Select(r => r.ID));
}
