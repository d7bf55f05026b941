/*
 * Drives the server console and other terminals through real key presses and checks what they
 * change in cards and doors. UpToTheConsole brings the player to the console and LogOn opens its
 * panel and enters the PIN; after that the tests run the host until a wanted line or pending Enter
 * action turns up. The reload tests play in one host, save, dispose of it and start a second host
 * on the same data folder, so whatever the second one knows must come from the save.
 */
using System.Numerics;
using Dravik;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Game.Tests.Flow.World;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Puzzles;

/// <summary>The server console of the office's upper floor writing the blank card put into the socket beside
/// it, and what a terminal changes in doors surviving a save and a load.</summary>
public sealed class InjectionTests : IDisposable
{
    /// <summary>
    /// Shared by the hosts of one test so that the second can load what the first saved. xUnit
    /// creates a new instance for each test, so saves do not leak from one test into another.
    /// </summary>
    private readonly TempFolder _data = new("dk-injection-tests");

    public void Dispose() => _data.Dispose();

    private static Transform Canvas => GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;

    private static Button Key(DigitalBehaviour p, string name) => p.Transform.Find("ScreenPanel/Keyboard/Button/" + name)!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Sends each character as its own key press, so every character in the text needs a keyboard
    /// button named after it.
    /// </summary>
    private static void Press(DigitalBehaviour p, string keys)
    {
        foreach (var k in keys) p.PressButton(Key(p, k.ToString()), k.ToString(), false, false);
    }

    private static void Enter(DigitalBehaviour p) => p.PressButton(Key(p, "enter"), "enter", false, false);

    private static GameKeyManager Door(GameManager m, int floor, string name) =>
        m.GameFloors[floor].SceneFloor!.Find("ALL_DOORS/" + name)!.GameObject.GetComponent<GameKeyManager>()!;

    /// <summary>
    /// "UNGENERATECARD" is the code of a card that has not been written; it is also the code the
    /// socket accepts, and the write replaces it on the card.
    /// </summary>
    private static ItemInfo BlankCard() =>
        new(ItemTipe.AccessCard, "ACCESSCARD1", 1, "UNGENERATECARD", 1, 0, 0, ItemCategory.Item, WeaponTipe.None, "DKOffice.Floor3_Upper.ITEM11", "", false);

    /// <summary>
    /// Reads the lines from the screen's children in order, hidden ones included. A child without a
    /// text gives an empty string, so the result keeps one entry per child.
    /// </summary>
    private static string[] ScreenLines(DigitalBehaviour p)
    {
        var lines = p.Transform.Find("ScreenPanel/DOS/CodeLine")!;
        return Enumerable.Range(0, lines.ChildCount).Select(i => lines.GetChild(i).GameObject.GetComponentInChildren<Text>(true))
            .Select(t => t == null ? "" : t!.Value ?? "").ToArray();
    }

    /// <summary>The player taken up to the upper floor and standing at the console.</summary>
    private static (GameKeyManager Console, GameKeyManager Socket) UpToTheConsole(GameSceneHost g)
    {
        // The floor change comes first and gets a few frames before the doors are looked up and
        // the player is adopted, since both are then used on the new floor.
        var m = g.Manager;
        m.ChangeLocation(2, true);
        g.Host.RunFrames(5);
        var console = Door(m, 2, "ServerTerminal");
        var player = TestPlayer.Adopt(m);
        player.WalkTo(g.Host, console.Transform.Position + new Vector3(0, 0, -0.9f));
        return (console, Door(m, 2, "ServerSocket"));
    }

    private static DigitalBehaviour LogOn(GameSceneHost g, GameKeyManager console, string pin)
    {
        var p = DigitalBehaviour.Open(console, Canvas)!;
        // Opening the panel does not make it ready for input at once; keys are sent only after
        // TextWriteLine is there.
        g.Host.RunUntil(() => p.TextWriteLine != null, 3f, "the console asks for its PIN");
        Press(p, pin);
        Enter(p);
        return p;
    }

    [Fact]
    public void The_console_writes_the_blank_card_in_its_socket_and_the_written_card_and_the_unlocked_console_survive_a_reload()
    {
        using (var g = new GameSceneHost(untilReady: true, dataDir: _data.Path))
        {
            var m = g.Manager;
            var (console, socket) = UpToTheConsole(g);
            Assert.True(socket.TestOpenLock("UNGENERATECARD", true, BlankCard()), "the socket takes a blank card");
            // The inserted card becomes a child of the socket's Injector, named after its item id
            // with "|Res" added. The same path finds it again after the load.
            var device = socket.Transform.Find("Injector/ACCESSCARD1|Res")!;

            var p = LogOn(g, console, "2604");
            // EventButton holds what Enter will do next, so waiting for CODEINJECTOR makes sure
            // that the following Enter starts the write.
            g.Host.RunUntil(() => p.EventButton.Any(e => e.CharGroup == "CODEINJECTOR"), 8f, "the PIN passes and the writer waits for Enter");
            Assert.Equal(1, p.CodeAuthenIdx);
            Assert.Contains(DKUtils.Translate("TERM_WRITER_READY", false), ScreenLines(p));
            // The port line has words of their own colours: its third word is green.
            var coloured = p.Transform.Find("ScreenPanel/DOS/CodeLine")!.Children.Single(c => c.Name.StartsWith("CodeContentColor", StringComparison.Ordinal));
            Assert.Equal(3, coloured.ChildCount);
            Assert.Equal(new Color(0f, 1f, 0f, 1f), coloured.GetChild(2).GameObject.GetComponent<Text>()!.Color);

            Enter(p);
            g.Host.RunUntil(() => ScreenLines(p).Contains("Progress 50 %"), 5f, "the write is half done");
            // Both the lock and the card's code are checked at 50 %, because the effects must come
            // at the end of the write and not when it starts.
            Assert.True(console.Locked, "nothing is written before the write ends");
            Assert.Equal("UNGENERATECARD", device.GameObject.GetComponent<ItemBehavior>()!.itemInfo!.TheCode);
            g.Host.RunUntil(() => ScreenLines(p).Contains("FORMAT DATA DONE!"), 5f, "the write ends");
            Assert.Contains("Progress 100 % Complete", ScreenLines(p));
            Assert.Equal("OFFICE.3", device.GameObject.GetComponent<ItemBehavior>()!.itemInfo!.TheCode);
            Assert.False(console.Locked, "the write unlocks the console");
            Assert.Equal(DKUtils.Translate("CARDCOMPLETE", false), SavePlayMessage(m));
            // This story record is what carries the card through a save: it names the prefab to
            // create, and its text holds the parent path followed by the item's values, with the
            // new code OFFICE.3 among them.
            var record = Assert.Single(m.GameObjectStory, r => r.Action == MissionEvent.LoadObject && r.TransformObject == device);
            Assert.Equal("ItemPrefab/Item/ACCESSCARD1", record.StrTransform);
            Assert.Contains("◊Floor3_Upper/ALL_DOORS/ServerSocket/Injector♠AccessCard♠ACCESSCARD1♠1♠OFFICE.3♠1♠0♠", record.PosRotParent);
            // Enter now powers the console off.
            Assert.Equal("turnoff", Assert.Single(p.EventButton).CharGroup);

            m.SaveGame(null, isSaveToData: true, isEnding: false);
            // SaveGame returns before the save is done, so the host must keep running until
            // isSaving drops; disposing earlier would leave the second host without a finished
            // save.
            g.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
            Assert.True(m.LastSaveStored);
        }
        using (var g = new GameSceneHost(untilReady: true, dataDir: _data.Path))
        {
            var m = g.Manager;
            var socket = Door(m, 2, "ServerSocket");
            var device = socket.Transform.Find("Injector/ACCESSCARD1|Res");
            Assert.True(device != null, "the written card sits in the socket after the load");
            Assert.Equal("OFFICE.3", device!.GameObject.GetComponent<ItemBehavior>()!.itemInfo!.TheCode);
            Assert.False(Door(m, 2, "ServerTerminal").Locked);
            Assert.Equal(0, g.Engine.Log.ErrorCount);
        }
    }

    private static string SavePlayMessage(GameManager m) => m.DialogText!.GetComponentInChildren<Text>(true)!.Value;

    [Fact]
    public void Without_a_card_in_the_socket_the_write_blinks_not_connected_writes_nothing_and_can_be_tried_again()
    {
        using var g = new GameSceneHost(untilReady: true, dataDir: _data.Path);
        var m = g.Manager;
        var (console, socket) = UpToTheConsole(g);
        var p = LogOn(g, console, "2604");
        g.Host.RunUntil(() => p.EventButton.Any(e => e.CharGroup == "CODEINJECTOR"), 8f, "the writer waits for Enter");

        Enter(p);
        g.Host.RunUntil(() => ScreenLines(p).Contains("Not Connect"), 2f, "the write finds no card");
        // Lets the blinking refusal finish, since the keys come back only after it and the second
        // Enter below depends on them.
        g.Host.RunSeconds(2.5f);
        Assert.True(Key(p, "enter").Interactable, "the keys come back after the refusal");
        Assert.True(console.Locked);
        // A failed write must leave no record, or a later load would create a card that was never
        // put in.
        Assert.DoesNotContain(m.GameObjectStory, r => r.Action == MissionEvent.LoadObject);
        Assert.Equal(DKUtils.Translate("PLUGCARD", false), SavePlayMessage(m));

        // The card goes in and Enter is pressed again: now it is written.
        Assert.True(socket.TestOpenLock("UNGENERATECARD", true, BlankCard()));
        Enter(p);
        g.Host.RunUntil(() => !console.Locked, 8f, "the second try writes the card");
        Assert.Equal("OFFICE.3", socket.Transform.Find("Injector/ACCESSCARD1|Res")!.GameObject.GetComponent<ItemBehavior>()!.itemInfo!.TheCode);
    }

    [Fact]
    public void Codes_a_terminal_wrote_into_its_door_and_a_linked_door_survive_a_reload()
    {
        using (var g = new GameSceneHost(untilReady: true, dataDir: _data.Path))
        {
            var m = g.Manager;
            var reception = Door(m, 0, "ReceptionTerminal");
            var p = DigitalBehaviour.Open(reception, Canvas)!;
            // Calls the terminal's change step directly instead of working through its screens.
            // One call changes two doors: the linked SecurityLocker gets "907" as its code, and
            // the terminal keeps it after the bar in its own, "melati88|907".
            p.ListingDoorChange(reception, MissionEvent.GenerateNumber, "907", 1);
            Assert.Equal("907", Door(m, 0, "SecurityLocker").TheCode);
            m.SaveGame(null, isSaveToData: true, isEnding: false);
            g.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
        }
        using (var g = new GameSceneHost(untilReady: true, dataDir: _data.Path))
        {
            var m = g.Manager;
            Assert.Equal("melati88|907", Door(m, 0, "ReceptionTerminal").TheCode);
            Assert.Equal("907", Door(m, 0, "SecurityLocker").TheCode);
            // Trying the lock as well as comparing the text shows that the restored code is the
            // one the locker really checks.
            Assert.True(Door(m, 0, "SecurityLocker").TestOpenLock("907", true, null), "the locker opens with the code it was given");
        }
    }

    [Fact]
    public void Walking_up_to_the_console_after_arriving_on_the_top_floor_runs_its_story_step()
    {
        using var g = new GameSceneHost(untilReady: true, dataDir: _data.Path);
        var m = g.Manager;
        // With all other steps marked complete, the console's step is the only one left to run and
        // cannot be held up by an earlier one. The missions are then set up again from this
        // changed list before the player walks up.
        foreach (var story in m.gameStory.Where(s => s.MissionID != "TERM_SERVER_CONSOLE")) story.MissionComplete = true;
        var step = m.gameStory.Single(s => s.MissionID == "TERM_SERVER_CONSOLE");
        m.DkControl!.InitializeMission(m.gameStory.FindAll(s => s.PlayerID == "DK01"));
        UpToTheConsole(g);
        g.Host.RunUntil(() => step.MissionComplete, 30f, "the console's story step runs to its end");
        Assert.Equal(DKUtils.Translate("STORY_MSG_CONSOLE", false), SavePlayMessage(m));
    }

    /// <summary>
    /// Each entry is a colour, the mark and a word number counted from 0. In the second list the
    /// commas inside "0,255,0,255" stay part of the colour for word 1, while "white▪x" has no valid
    /// number and "blue" has none at all, so both are dropped.
    /// </summary>
    [Theory]
    [InlineData("red▪0,green▪2", new[] { 0, 2 })]
    [InlineData("0,255,0,255▪1,white▪x,blue", new[] { 1 })]
    public void Word_colours_are_read_by_word_number_and_a_colour_of_numbers_keeps_its_commas(string list, int[] words)
    {
        var colours = DigitalBehaviour.WordColours(list);
        Assert.Equal(words, colours.Keys.OrderBy(k => k));
        if (words.Contains(1)) Assert.Equal(DKUtils.ConvertColorString("0,255,0,255"), colours[1]);
    }
}
