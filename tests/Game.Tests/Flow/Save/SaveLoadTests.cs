/*
 * Covers the save file from writing to reading: the refusals at the save point, the layout of the
 * text, a full load, damaged files, damaged lines, the load bar's count and a passage between
 * scenes. Most tests save or plant a file in one engine, dispose it, and start another from the
 * same SavePlay, so the loaded state can come only from the data folder and the stored
 * preferences. The helpers at the end drive the passage, and SaveGameFile stores a prepared text
 * under the game's own save name.
 */
using System.Globalization;
using System.Numerics;
using Dravik;
using Dravik.Manager;
using Dravik.Ragdoll;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Game.Tests.Flow.World;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Save;

/// <summary>The save at a save point and its load by a new engine on the same data folder.</summary>
public sealed class SaveLoadTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so engines share
    /// this data within one test but not between tests.
    /// </summary>
    private readonly SavePlay _play = new();

    public void Dispose() => _play.Dispose();

    private static void Press(GameManager m) => m.GameControl!.cmdPoint!.Press();

    /// <summary>The game clock of a save's player record.</summary>
    private static DateTime SavedClock(string text)
    {
        // The player record lies in the first section. Blocks that yield no key fail the pattern
        // and are skipped; the clock is field 11 of the record's first line, counted from zero.
        var block = text.Split(SaveText.Section)[0].Split(SaveText.Block).Select(SaveText.Keyed).First(k => k is { Key: "PLAYER_DATA" })!.Value;
        Assert.True(SaveText.TryClock(SaveText.Lines(block.Content).First().Split(SaveText.Field)[11], out var clock));
        return clock;
    }

    private string SaveFile => Path.Combine(_play.Data.Path, SavePlay.SaveName + DKUtils.PersistentExtension);

    [Fact]
    public void A_save_at_the_save_point_is_refused_while_unsafe_and_a_new_engine_loads_every_piece_of_the_play()
    {
        List<string> before;
        string text;
        DateTime savedClock;
        string followerName;
        using (var g = _play.Start())
        {
            var m = g.Manager;
            var npc = SavePlay.PlayToSavePoint(g);
            followerName = npc.Me!.MyName!;

            // Infected: refused, nothing written.
            m.MainPlayer!.isParasiteOnBody = true;
            // The refusals come before the first accepted save, so the later check that no file
            // exists covers both of them.
            Press(m);
            Assert.Equal(DKUtils.Translate("PARASITE_ON_BODY_SAVE", false), SavePlay.Message(m));
            m.MainPlayer.isParasiteOnBody = false;

            // A follower out of its safe spot: refused, naming it.
            var safeAt = npc.Transform.Position;
            // Standing 1.5 units beside the player takes the follower out of its safe spot; the
            // flag is updated by running frames, hence the wait before the press.
            npc.Transform.Position = m.MainPlayer.Transform.Position + new Vector3(1.5f, 0, 0);
            g.Host.RunUntil(() => !npc.isSafe, 2f, "the follower is out of safety");
            Press(m);
            Assert.Contains("'" + followerName + "'", SavePlay.Message(m));
            // Gives a save that had started in spite of the refusal 30 frames to show itself in
            // the flag or on disk.
            g.Host.RunFrames(30);
            Assert.False(m.isSaving);
            Assert.False(File.Exists(SaveFile), "a refused save writes nothing");

            npc.Transform.Position = safeAt;
            g.Host.RunUntil(() => npc.isSafe, 2f, "the follower is safe again");
            Press(m);
            Assert.True(m.isSaving);
            Assert.False(m.GameControl!.cmdPoint!.GameObject.ActiveSelf, "the button goes while saving");
            Assert.True(m.SaveMenu!.ActiveSelf);
            Assert.False(m.MainCanvas!.ActiveSelf);
            g.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
            Assert.True(m.LastSaveStored);
            Assert.False(m.SaveMenu.ActiveSelf);
            Assert.True(m.MainCanvas.ActiveSelf);
            var bar = m.SaveMenu.Transform.Find("ProcessBar")!.GameObject.GetComponent<Image>()!;
            Assert.Equal(1f, bar.FillAmount, 3);
            Assert.Equal("DKOffice", Prefs.GetString("LastSaveScene"));
            // The digest is taken after the save and before this engine is disposed, to be
            // compared with the digest of the loaded game.
            before = SavePlay.Digest(m);
            text = SavePlay.ReadSave()!;
            Assert.Equal(m.LastSaveText, text);
            // The clock runs on before the save is read back and after the load: compared on its own, against the
            // time the save wrote, since a minute turning on the way would set the digests apart.
            savedClock = SavedClock(text);
            // Drops only the clock line; the clock is compared through savedClock, within a
            // tolerance.
            before = before.Where(l => !l.StartsWith("clock ", StringComparison.Ordinal)).ToList();
            Assert.Equal(0, g.Engine.Log.ErrorCount);
        }

        using (var g = _play.Start())
        {
            AssertSaveText(text, followerName);
            var m = g.Manager;
            var after = SavePlay.Digest(m).Where(l => !l.StartsWith("clock ", StringComparison.Ordinal)).ToList();
            var clockBack = m.ThisTime - savedClock;
            // The loaded clock may lie up to one minute before the saved time or three minutes
            // after it, as it runs on while the new engine gets ready.
            Assert.True(clockBack >= TimeSpan.FromMinutes(-1) && clockBack <= TimeSpan.FromMinutes(3), $"the loaded clock {m.ThisTime} is the saved {savedClock}");
            // The comparison is by order, while the message lists only lines found on one side; a
            // pure change of order fails with both lists empty.
            Assert.True(before.SequenceEqual(after), "before: " + string.Join(" | ", before.Except(after)) + "\nafter: " + string.Join(" | ", after.Except(before)));
            Assert.False(m.SaveWasDamaged);
            // The live zombies stand where the save wrote them: the lobby's two, and the sleepers of the meeting
            // and storage rooms a new game lays upstairs.
            var saved = ZombieEntries(text);
            // Two in the lobby and two upstairs make four; a changed count means that the save or
            // the scene's population has changed.
            Assert.Equal(4, saved.Count);
            foreach (var (id, at, health) in saved)
            {
                // Single requires exactly one body with the saved id, so a zombie that was lost
                // and one that was loaded twice both fail.
                var body = m.PointPos.SelectMany(p => p.PosPoint!).SelectMany(p => p.Players ?? new()).Single(b => b != null && b.myID == id);
                // The zombies are live and may shift a little before the check, so up to 0.75
                // units is accepted.
                Assert.True(Vector3.Distance(body.Transform.Position, at) < 0.75f, $"{id} stands at {body.Transform.Position}, saved at {at}");
                Assert.Equal(health, body.Healty, 1);
            }
            Assert.Equal(0, g.Engine.Log.ErrorCount);
        }
    }

    /// <summary>The save text read with the format's own separators, independently of the game's reader.</summary>
    private static void AssertSaveText(string text, string followerName)
    {
        // Three sections: the player's own state, the company with the finished stories, and one
        // section for the single scene visited.
        var sections = text.Split('∞').Select(s => s.Trim()).ToArray();
        Assert.Equal(3, sections.Length);
        var blocks = sections[0].Split('¤').Select(b => b.Trim()).ToArray();
        // The header, nine keyed blocks and an empty last one, left by the separator that closes
        // the section, make eleven.
        Assert.Equal(11, blocks.Length);
        Assert.Equal(DKUtils.ProjectHeader.Trim(), blocks[0]);
        Assert.Equal(new[] { "ITEM_ON_BAG", "WEAPON_ON_BAG", "AMMO_ON_BAG", "ITEM_ON_BOX", "WEAPON_ON_BOX", "AMMO_ON_BOX", "PLAYER_DATA", "FILE_ON_BAG", "TUTORIAL" },
            blocks[1..10].Select(b => b.Split('●')[0]));
        // Takes what follows the block's key and drops empty lines; trimming also removes the
        // carriage return that splitting on the line feed leaves.
        string[] Lines(int block) => blocks[block].Split('●')[1].Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();
        Assert.Equal(new[] { "Medicin◊1◊◊2◊DKOffice.Floor1_Lobby.ITEM1◊◊False◊0", "Key◊1◊KEY_SECURITY◊1◊DKOffice.Floor1_Lobby.KEY1◊◊False◊0" }, Lines(1));
        // The first entry is the one of type None, which is saved in the bag ahead of the real
        // guns.
        Assert.Equal(new[] { "None◊0◊None", "BarettaM9◊9◊GetOnGame" }, Lines(2));
        Assert.Equal(new[] { "Handgun◊24" }, Lines(3));
        Assert.Equal(new[] { "AntiInfection◊1◊◊1◊◊◊True◊0" }, Lines(4));
        Assert.Equal(new[] { "M16◊30◊GetOnGame" }, Lines(5));
        Assert.Equal(new[] { "LongRifle◊60" }, Lines(6));
        var player = Lines(7).Single().Split('◊');
        Assert.Equal(15, player.Length);
        Assert.Equal(("DKOffice", "2", "Floor3_Upper", "Level2"), (player[0], player[1], player[2], player[4]));
        // Either value is accepted here; only the form of the field is checked.
        Assert.Contains(player[14], new[] { "True", "False" });
        Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$", player[11]);
        // The opening's mission entry, then the document.
        Assert.Equal(new[] { "OPENING_DKOFFICE◊text◊DK01◊2◊0", "DOC_VISITORS◊◊DK01◊0◊1" }, Lines(8));
        Assert.Equal(new[] { "Tut_WalkRun" }, Lines(9));
        Assert.Equal("", blocks[10]);

        // The first block holds the follower as seven fields: its floor comes first, its health of
        // 80 is the fourth and its order StayHere is the last.
        var company = sections[1].Split('¤').Select(b => b.Trim()).ToArray();
        var follower = company[0].Split('◊');
        Assert.Equal(7, follower.Length);
        Assert.Equal(("Floor3_Upper", "80", "StayHere"), (follower[0], follower[3], follower[6]));
        Assert.NotEqual("", followerName);
        Assert.Single(company[1].Split((char)10));

        // A scene section starts with the bare scene name, which has no key, and then holds its
        // keyed blocks in a fixed order.
        var scene = sections[2].Split('¤').Select(b => b.Trim()).ToArray();
        Assert.Equal("DKOffice", scene[0]);
        Assert.Equal(new[] { "CURRENT_LIGHTMAP", "GET_ITEM", "OPEN_DOOR", "ITEM_POS", "POS_POINT", "OBJECT_ON_STORY" }, scene[1..].Select(b => b.Split('●')[0]));
        Assert.Equal("DKOfficeLight", scene[1].Split('●')[1].Trim());
        Assert.Equal("DKOffice.Floor1_Lobby.ITEM1", scene[2].Split('●')[1].Trim());
        // A door record uses | between its fields: floor, door name and four flags.
        Assert.Contains("Floor1_Lobby|SecurityDoor|False|True|False|True", scene[3].Split('●')[1].Split('\n').Select(l => l.Trim()));
        Assert.Equal("", scene[4].Split('●')[1].Trim());
        // One line per spawn point of the scene, each with six fields.
        var points = scene[5].Split('●')[1].Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).Select(l => l.Split('◊')).ToList();
        Assert.All(points, p => Assert.Equal(6, p.Length));
        var lobbyPoint = points.First(p => p[0] == "Floor1_Lobby");
        Assert.Equal("50", lobbyPoint[2]);
        // 0x2194 is the code of ↔, so the sixth field splits into the lobby's two zombies; the
        // next check wants 17 fields parted by ♠ in each.
        Assert.Equal(2, lobbyPoint[5].Split((char)0x2194).Length);
        Assert.All(lobbyPoint[5].Split('↔'), e => Assert.Equal(17, e.Split('♠').Length));
    }

    /// <summary>
    /// Reads id, position and health of the zombies in the first scene section. It uses plain
    /// splitting, so a mistake in the game's own reader cannot hide itself here.
    /// </summary>
    private static List<(string Id, Vector3 At, float Health)> ZombieEntries(string text)
    {
        var scene = text.Split('∞')[2].Split('¤').First(b => b.Trim().StartsWith("POS_POINT", StringComparison.Ordinal));
        var list = new List<(string, Vector3, float)>();
        foreach (var line in scene.Split('●')[1].Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0))
        {
            var f = line.Split('◊');
            // A spawn point without live zombies has an empty sixth field; splitting that would
            // give one empty entry, and reading its position would fail.
            if (f[5].Trim().Length == 0) continue;
            foreach (var e in f[5].Split('↔'))
            {
                var z = e.Split('♠');
                // The fourth field of an entry is the position as x|y|z and the tenth is the
                // health; both are read in the invariant culture, whatever the machine's settings.
                var v = z[3].Split('|').Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();
                list.Add((z[0], new Vector3(v[0], v[1], v[2]), float.Parse(z[9], CultureInfo.InvariantCulture)));
            }
        }
        return list;
    }

    [Theory]
    [InlineData("noise")]
    [InlineData("truncated")]
    [InlineData("no save text")]
    public void A_save_that_does_not_read_is_kept_aside_the_player_is_told_and_a_new_game_begins(string damage)
    {
        byte[] damaged;
        using (var g = _play.Start())
        {
            var m = g.Manager;
            // The medicine is in the good save, so an empty bag after the next start shows that
            // nothing of the damaged file was loaded.
            m.DkControl!.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 3, 0, 0, ItemCategory.Using, WeaponTipe.None, "", "", false));
            m.SaveGame(null, isSaveToData: true, isEnding: false);
            g.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
            var good = File.ReadAllBytes(SaveFile);
            // Three stages at which reading can fail: bytes that are no cipher text, a cipher text
            // cut in half, and one that is enciphered properly but holds just a word instead of a
            // save.
            damaged = damage switch
            {
                "noise" => System.Text.Encoding.ASCII.GetBytes("not a cipher text at all ¤∞"),
                "truncated" => good[..(good.Length / 2)],
                _ => System.Text.Encoding.UTF8.GetBytes(Dravik.Encripter.Cipher.Encrypt("hello", DKUtils.DeviceUniqueID)!),
            };
            File.WriteAllBytes(SaveFile, damaged);
        }
        using (var g = _play.Start())
        {
            var m = g.Manager;
            Assert.True(m.SaveWasDamaged);
            Assert.Equal(DKUtils.Translate("SAVE_DAMAGED", false), SavePlay.Message(m));
            Assert.Empty(m.DkControl!.ItemsOnBag);
            // The damaged file keeps its bytes under the save's name with .damaged-1 before the
            // extension.
            var aside = Path.Combine(_play.Data.Path, SavePlay.SaveName + ".damaged-1" + DKUtils.PersistentExtension);
            Assert.Equal(damaged, File.ReadAllBytes(aside));

            // The next save writes a new file and leaves the damaged one as it is.
            m.SaveGame(null, isSaveToData: true, isEnding: false);
            g.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
            Assert.True(m.LastSaveStored);
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.NotNull(SavePlay.ReadSave());
        }
    }

    [Fact]
    public void A_save_of_another_version_with_damaged_lines_loads_what_it_can()
    {
        using (var g = _play.Start())
        {
            var m = g.Manager;
            var header = DKUtils.ProjectHeader;
            // Nearly all blocks mix readable lines with broken ones: an unknown kind, a count that
            // is no number, a missing door. The version differs and the box blocks are absent, so
            // the load must go line by line and not reject the whole text.
            var text = header.Split('|')[0] + "|0.0.1\r\n¤\r\nITEM_ON_BAG●\r\nMedicin◊1◊◊2◊◊◊False◊0\r\nNoSuchKind◊1◊◊2◊◊◊False◊0\r\nMedicin◊x◊◊2◊◊◊False◊0\r\n¤\r\n" +
                       "WEAPON_ON_BAG●\r\nBarettaM9◊7◊GetOnGame\r\nLaserGun◊1◊None\r\n¤\r\nAMMO_ON_BAG●\r\nHandgun◊12\r\nHandgun◊lots\r\n¤\r\nPLAYER_DATA●\r\nbroken\r\n¤\r\n" +
                       "TUTORIAL●\r\nTut_WalkRun\r\nTUT_WALKRUN\r\n¤\r\n\r\n∞\r\n¤\r\nDK01◊NOSUCHMISSION◊DKOffice\r\n\r\n∞\r\n" +
                       "DKOffice\r\n¤\r\nOPEN_DOOR●\r\nFloor1_Lobby|SecurityDoor|False|True|False\r\nFloor1_Lobby|NoDoor|False|True|False\r\nbad\r\n¤\r\n" +
                       "POS_POINT●\r\nFloor1_Lobby◊NoPoint◊1◊0◊0◊\r\n¤\r\nOBJECT_ON_STORY●\r\nNoSuchEvent◊True◊X◊\r\nActiveObject◊True◊Nowhere/At/All◊";
            SaveGameFile.Write(text);
        }
        using (var g = _play.Start())
        {
            var m = g.Manager;
            var c = m.DkControl!;
            Assert.False(m.SaveWasDamaged);
            // The damaged player line leaves the bag at its first level, which holds nothing: the medicine is
            // filed into storage for the bag's capacity, as are the gun and the rounds, not lost.
            Assert.Equal("MEDICIN1", Assert.Single(c.ItemsOnBag.Concat(c.MyItems)).ItemID);
            var gun = c.GetComponent<Dravik.Weapon.Item.WeaponBehavior>()!;
            // Bag and box are joined because the gun may be filed in either: the None entry and
            // the pistol remain, and the unknown LaserGun is left out.
            Assert.Equal(new[] { WeaponTipe.None, WeaponTipe.BarettaM9 }, c.WeaponOnBag.Concat(gun.AllWeapon).Select(w => w.TypeOfWeapon));
            Assert.Equal(12, Assert.Single(c.BulletOnBag.Concat(gun.myBullet)).BulletValue);
            // The text names the tutorial twice in different letter case, and it is kept once, in
            // the first spelling.
            Assert.Equal(new[] { "Tut_WalkRun" }, m.GetTutorial);
            var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>()!;
            // The door's record has five fields where a current save writes six, and it is still
            // applied.
            Assert.False(door.Locked);
            Assert.Single(m.AllOpenDoors, d => d.ID == "Floor1_Lobby|SecurityDoor");
            Assert.True(m.GameIsReady);
            // Lines that cannot be read are passed over without an error in the engine's log.
            Assert.Equal(0, g.Engine.Log.ErrorCount);
        }
    }

    /// <summary>
    /// An empty text still counts one step, and a save with all its blocks empty counts 12. The
    /// third text adds up to 18: its two FILE_ON_BAG lines and the section of the scene named Other
    /// add nothing.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("H|1\r\n¤\r\nITEM_ON_BAG●\r\n¤\r\nWEAPON_ON_BAG●\r\n¤\r\nAMMO_ON_BAG●\r\n¤\r\nITEM_ON_BOX●\r\n¤\r\nWEAPON_ON_BOX●\r\n¤\r\nAMMO_ON_BOX●\r\n¤\r\nPLAYER_DATA●\r\n¤\r\nFILE_ON_BAG●\r\n¤\r\nTUTORIAL●\r\n¤\r\n\r\n∞\r\n¤\r\n∞\r\nDKOffice\r\n¤\r\nCURRENT_LIGHTMAP●\r\n\r\n¤\r\nGET_ITEM●\r\n¤\r\nOPEN_DOOR●\r\n¤\r\nITEM_POS●\r\n¤\r\nPOS_POINT●\r\n\r\n¤\r\nOBJECT_ON_STORY●\r\n", 12)]
    // 3 bag items, 2 guns, the player, a light map, 2 taken items (3), a door (2), ITEM_POS (1), 3 zombies, 2 story changes.
    [InlineData("H|1\r\n¤\r\nITEM_ON_BAG●\r\na\r\nb\r\nc\r\n¤\r\nWEAPON_ON_BAG●\r\nx\r\ny\r\n¤\r\nPLAYER_DATA●\r\np\r\n¤\r\nFILE_ON_BAG●\r\nf1\r\nf2\r\n∞\r\n∞\r\nOther\r\n¤\r\nGET_ITEM●\r\nq\r\n∞\r\n" +
                "DKOffice\r\n¤\r\nCURRENT_LIGHTMAP●\r\nL\r\n¤\r\nGET_ITEM●\r\ni1\r\ni2\r\n¤\r\nOPEN_DOOR●\r\nd\r\n¤\r\nITEM_POS●\r\n¤\r\nPOS_POINT●\r\nF◊P◊1◊0◊0◊a♠b↔c\r\n\r\nF◊Q◊0◊0◊0◊\r\n\r\nF◊R◊0◊0◊0◊e\r\n¤\r\nOBJECT_ON_STORY●\r\ns1\r\ns2", 3 + 2 + 1 + 1 + 3 + 2 + 1 + 3 + 2)]
    public void The_load_bar_counts_a_step_per_saved_record_of_the_game_and_of_this_scene(string text, int steps)
    {
        // Counting needs only the manager, so the test does not wait for play to begin.
        using var g = new GameSceneHost(untilReady: false);
        Assert.Equal(steps, g.Manager.TotalLoadData(text));
    }

    [Fact]
    public void A_passage_carries_the_game_to_the_car_park_and_back_and_the_world_of_each_scene_stays()
    {
        using var g = _play.Start();
        var m = g.Manager;
        var key = new ItemInfo(ItemTipe.Key, DKUtils.FindItemID(ItemTipe.Key, 1, WeaponTipe.None), 1, "KEY_SECURITY", 1, 0, 0, ItemCategory.Item, WeaponTipe.None, "DKOffice.Floor1_Lobby.KEY1", "", false);
        // A player with a backpack (a bag of the first level holds nothing, and a load files its surplus away).
        m.DkControl!.BagLevel = LevelOf.Level2;
        m.DkControl.SetFollower(6, null, null);
        m.DkControl.ItemsOnBag.Add(key);
        m.ListingGetItems(true, "DKOffice.Floor1_Lobby.ITEM1", null, false);
        var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>()!;
        door.OpentheDoor(OpenIt: true, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        // The door has to be fully open before leaving, since the state at the moment of passage
        // is what the return must restore.
        g.Host.RunUntil(() => door.isOpen, 8f, "the door is open");

        var player = TestPlayer.Adopt(m);
        player.WalkTo(g.Host, m.GameFloors[0].SceneFloor!.Find("TRANSPORT/CarParkPoint")!.Position);
        // Two frames let the game notice the player at the passage before the button is pressed.
        g.Host.RunFrames(2);
        Go(m);
        var carPark = Arrive(g, "CarPark");
        Assert.Contains(carPark.DkControl!.ItemsOnBag, i => i.TheCode == "KEY_SECURITY");
        // The passage hands its text over through this preference and not through the save file,
        // which must not exist yet.
        Assert.NotEqual("", Prefs.GetString("SAVE_DATA_SCENE"));
        Assert.False(File.Exists(SaveFile), "a passage leaves the save file alone");
        // This item has an empty code, which is the second entry in the list of codes checked
        // after the return.
        carPark.DkControl.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 1, 0, 0, ItemCategory.Using, WeaponTipe.None, "CarPark.X.ITEM1", "", false));
        carPark.ListingGetItems(true, "CarPark.CarPark_P1.ITEM1", null, false);

        var back = TestPlayer.Adopt(carPark);
        back.WalkTo(g.Host, carPark.GameFloors[carPark.CurrentFloorIndex].SceneFloor!.Find("TRANSPORT/LobbyPoint")!.Position);
        g.Host.RunFrames(2);
        Go(carPark);
        var office = Arrive(g, "DKOffice");
        // The key from the office comes first and the medicine from the car park second, so the
        // bag kept its content and order over both passages.
        Assert.Equal(new[] { "KEY_SECURITY", "" }, office.DkControl!.ItemsOnBag.Select(i => i.TheCode));
        // The item taken in the car park is missing here on purpose: each scene gets back only its
        // own list, while the other stays in the text.
        Assert.Equal(new[] { "DKOffice.Floor1_Lobby.ITEM1" }, office.GetItem);
        // The office was loaded anew, so the door must be looked up again; the earlier variable
        // belongs to the scene that was left.
        var door2 = office.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>()!;
        Assert.False(door2.Locked);
        g.Host.RunUntil(() => door2.isOpen, 8f, "the door stands open again");
        AssertInsideArrival(office);

        // A save here keeps the car park's world too: its section comes from the passage's text.
        office.SaveGame(null, isSaveToData: true, isEnding: false);
        g.Host.RunUntil(() => !office.isSaving, 10f, "the save ends");
        var text = SavePlay.ReadSave()!;
        // Skips the player and company sections; what remains is one section per scene, each named
        // by its first block, with the current scene in front.
        var scenes = text.Split('∞').Skip(2).Select(s => s.Split('¤')[0].Trim()).ToList();
        Assert.Equal(new[] { "DKOffice", "CarPark" }, scenes);
        Assert.Contains("CarPark.CarPark_P1.ITEM1", text);
    }

    private static void AssertInsideArrival(GameManager m)
    {
        // Height is set to zero on both sides, so only the distance over the floor counts and the
        // player's own height does not matter.
        var arrival = GameObject.Find("DKOffice")!.Transform.Find("ArrivalCarPark")!;
        Assert.True(Vector3.Distance(arrival.Position with { Y = 0 }, m.MainPlayer!.Transform.Position with { Y = 0 }) < 1.5f);
    }

    private static void Go(GameManager m) =>
        m.ElevatorIndicator!.Transform.Find("cmdGo")!.GameObject.GetComponent<Button>()!.Press();

    /// <summary>
    /// Waits in two stages and returns the new scene's manager. The first ends once the named scene
    /// is active and its manager reports a load in progress; the second ends when play is ready and
    /// the fade screen is gone. Callers must use the returned manager, as the one they pressed Go
    /// on belongs to the old scene.
    /// </summary>
    private static GameManager Arrive(GameSceneHost g, string scene)
    {
        GameManager? next = null;
        g.Host.RunUntil(() =>
        {
            if (g.Engine.Scenes.ActiveScene.Name != scene) return false;
            var go = GameObject.Find("GAMEMANAGER");
            // While the scenes change the manager object can be absent; next is then null and the
            // wait goes on.
            next = go == null ? null : go.GetComponent<GameManager>();
            return next is not null && next.GameisLoad;
        }, 10f, $"{scene} loads");
        g.Host.RunUntil(() => next!.GameIsReady && !next.ImgFadeScreen!.GameObject.ActiveSelf, 10f, $"play begins in {scene}");
        return next!;
    }
}

/// <summary>Writes a save text as the game stores it.</summary>
internal static class SaveGameFile
{
    /// <summary>
    /// Takes plain text and leaves the enciphering to the game. The call is static and goes to the
    /// calling thread's engine, so the thread must have its engine running before it writes.
    /// </summary>
    public static void Write(string text) => GameManager.StoreSaveFile(SavePlay.SaveName, text);
}
