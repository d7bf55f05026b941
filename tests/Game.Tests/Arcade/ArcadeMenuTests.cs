/*
 * Drives the shipped arcade menu through pointer taps and simulated frames, then checks what the
 * screen shows against what the arcade file stores. OpenArcade is the common entrance: it writes a
 * story save and an arcade file into a temporary folder, waits for the title menu and taps through
 * to the arcade menu. StartLobby carries on from there into the office scene until play is ready.
 * Part and Menu look the menu up again at each call, so they work only while a scene holding an
 * ArcadeMenu object is loaded. The storage dialog tests share OpenArcade, Part, Menu and
 * StorySave.
 */
using Dravik;
using Dravik.Manager;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Arcade;

/// <summary>The shipped arcade menu reached from the title menu with the pointer: its slots, records and
/// balance, a stage started into arcade play on the office floors, and a video-locked stage.</summary>
public sealed class ArcadeMenuTests
{
    /// <summary>
    /// The story save used when a test passes none. ∞ parts the large blocks, ¤ the sections within
    /// them, ● ends a section's name and ◊ parts the fields of an entry. An empty section keeps its
    /// header, as WEAPON_ON_BAG does here.
    /// </summary>
    private const string Save =
        "DKGAME|1.0.0\r\n¤\r\nITEM_ON_BAG●\r\n¤\r\nWEAPON_ON_BAG●\r\n¤\r\nAMMO_ON_BAG●\r\nHandgun◊30\r\n¤\r\nITEM_ON_BOX●\r\nMedicin◊2◊◊1◊◊◊False◊0\r\n¤\r\n" +
        "WEAPON_ON_BOX●\r\n¤\r\nAMMO_ON_BOX●\r\n¤\r\nPLAYER_DATA●\r\nDKOffice◊0◊Floor1_Lobby◊100◊Level1\r\n¤\r\nFILE_ON_BAG●\r\n¤\r\nTUTORIAL●\r\n¤\r\n12/24/2026 08:00:00" +
        "\r\n∞\r\nSRV01◊line\r\n¤\r\nDONE●\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\n";

    /// <summary>
    /// The path is relative to the ArcadeMenu object. A missing child comes back as null and fails
    /// where the caller first uses it; a missing menu fails here.
    /// </summary>
    internal static Transform Part(string path) => GameObject.Find("ArcadeMenu")!.Transform.Find(path)!;

    /// <summary>
    /// Gives the tests the state the screen does not show, such as the bag and box lists and the ad
    /// manager.
    /// </summary>
    internal static ArcadeManager Menu => GameObject.Find("ArcadeMenu")!.GetComponent<ArcadeManager>()!;

    /// <summary>The title menu with a story save and an arcade file, then the arcade button.</summary>
    internal static MenuHost OpenArcade(TempFolder data, string records, string save = Save, bool online = false)
    {
        // Both files are written in this callback, ahead of the wait for the menu, because the
        // arcade button checked below is interactable only with a save present.
        var h = new MenuHost(data.Path, online, before: e =>
        {
            e.LoadEmpty();
            DKUtils.InitializeUtilities(false);
            GameManager.StoreSaveFile(DKUtils.FileNameFix("GameData", true), save);
            // The balance is fixed at 120 coins. The records follow as one line per stage,
            // id|kills, such as OFFICE_LOBBY|3, so a caller varies only those lines.
            DKUtils.SaveDataGlobal(ArcadeData.StoredName, DKUtils.ProjectHeader + "¤\r\nMyCoint●120\r\n¤\r\n" + records, true, true, true);
        });
        h.UntilMenuShows();
        Assert.True(MenuHost.Part("MainCanvas/ButtonMenu/cmdArcade").GetComponent<Button>()!.Interactable, "a save exists");
        h.Tap("MainCanvas/ButtonMenu/cmdArcade");
        // The scene's name changing does not show that the menu has filled its slots, so three
        // more frames run before a caller reads them.
        h.Host.RunUntil(() => h.Engine.Scenes.ActiveScene.Name == "ArcadeMenu", 10f, "the arcade menu replaces the title");
        h.Host.RunFrames(3);
        return h;
    }

    [Fact]
    public void The_shop_button_opens_the_shop_on_the_menu_a_second_later_with_the_coins()
    {
        // Using declarations are disposed in reverse order, so the host closes before the folder
        // it saves into is disposed. Keep the folder first.
        using var data = new TempFolder("dk-arcade-shop");
        using var h = OpenArcade(data, "OFFICE_LOBBY|3");
        var button = Part("LowerPanel/Content/cmdStore").GetComponent<Button>()!;
        Assert.True(button.Interactable);
        h.Tap(Part("LowerPanel/Content/cmdStore"));
        Assert.False(button.Interactable);
        // The two looks fall about 0.5 s and 1.5 s after the tap, on either side of the one-second
        // wait, so the exact frame does not matter. The button is off during the wait, which keeps
        // a second tap from asking for the shop again.
        h.Host.RunSeconds(0.5f);
        Assert.Null(GameObject.Find("ArcadeMenu")!.Transform.Find("MainCanvas/MARKETSTORE"));
        h.Host.RunSeconds(1f);
        Assert.NotNull(GameObject.Find("ArcadeMenu")!.Transform.Find("MainCanvas/MARKETSTORE"));
        Assert.True(button.Interactable);
    }

    [Fact]
    public void A_stage_chosen_in_the_menu_starts_arcade_play_on_its_floor()
    {
        using var data = new TempFolder("dk-arcade-menu");
        using var h = OpenArcade(data, "OFFICE_LOBBY|3\r\nGONE|8");
        var slots = Part("Arcade/Content").Children.ToList();
        Assert.Equal(8, slots.Count);
        // The order matters beyond this check, since the tests pick stages by index: 0 is the
        // lobby, 1 the video-locked floor, 3 the first car park level and 5 the stage that waits
        // for an update. The last two slots are fillers.
        Assert.Equal(new[] { "OFFICE_LOBBY", "OFFICE_FLOOR2", "OFFICE_UPPER", "CARPARK_P1", "CARPARK_P2", "ROOFTOP", "NoName", "NoName" }, slots.Select(s => s.Name));
        Assert.Equal("120", Part("Arcade/lblCoint/lblCointMoney").GetComponent<Text>()!.Value);
        Assert.Equal("Office Outbreak", Part("Arcade/Title/lblTitle").GetComponent<Text>()!.Value);
        // The lobby's arcade spawns hold six zombies: three kills are half of them.
        Assert.True(slots[0].Find("Info")!.GameObject.ActiveSelf);
        Assert.Equal("Kill Record:\r\n3 Zombies (50 %)", slots[0].Find("Info/Panel/lblInfo")!.GetComponent<Text>()!.Value);
        Assert.Equal("Watch Video", slots[1].Find("Watch/Footer/Text")!.GetComponent<Text>()!.Value);
        Assert.Equal("Waiting For Update", slots[5].Find("Watch/Footer/Text")!.GetComponent<Text>()!.Value);
        // The menu rewrote the file at once: the record of a stage it does not list is gone.
        Assert.Equal(new[] { new ArcadeData.Record("OFFICE_LOBBY", 3) }, ArcadeData.Parse(ArcadeData.ReadText())!.Records);

        // Start without a choice is refused; the waiting stage cannot be started either.
        h.Tap(Part("LowerPanel/Content/cmdStart"));
        h.Tap(slots[5]);
        h.Tap(Part("LowerPanel/Content/cmdStart"));
        // A refused start is checked by nothing happening, so thirty frames pass to give a wrongly
        // started scene time to show itself.
        h.Host.RunFrames(30);
        Assert.Equal("ArcadeMenu", h.Engine.Scenes.ActiveScene.Name);

        h.Tap(slots[0]);
        Assert.True(slots[0].GetChild(3).GameObject.ActiveSelf, "the slot shows it is chosen");
        h.Tap(Part("LowerPanel/Content/cmdStart"));
        h.Host.RunUntil(() => h.Engine.Scenes.ActiveScene.Name == "DKOffice", 10f, "the stage's scene loads");
        var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        GameSceneHost.OpeningSeen(manager);
        h.Host.RunUntil(() => manager.GameIsReady, 15f, "play has begun");
        Assert.True(manager.isArcade);
        Assert.Equal("DataSceneItemArcade", manager.DataSceneItem);
        Assert.Equal("OFFICE_LOBBY", manager.ARCADEID);
        Assert.Equal(0, manager.CurrentFloorIndex);
        // Entries of PointPos may have no floor, hence the null test before the name is read.
        var lobby = manager.PointPos.First(p => p.Floor != null && p.Floor.Name == "Floor1_Lobby");
        Assert.Equal("4|2|1|0|0|1|0|0|SLOW|1|2|0", lobby.PosPoint![0].Max_Enemy_Stdby_Idle_Walk_Sleep);
        // The stage is lit by the arcade set, its lamp panels glowing by the normal colour column.
        Assert.Equal("ArcadeLight", manager.StartOnLightMap);
        // Lighting and LightingValue run in parallel: a light's index in the first is the index of
        // its intensity in the second. Entry 0 is the value of MainLight; the lamp's index is
        // looked up.
        var set = manager.lightMapSwitcher!.sceneLightMap.Single(s => s.LightName == "ArcadeLight");
        Assert.Equal(set.LightingValue[0], GameObject.Find("MainLight")!.GetComponent<Light>()!.Intensity);
        var lamp = GameObject.Find("Floor1_Lobby")!.Transform.Find("GEOMETRY/LIGHTS/Lamp01/Light")!.GetComponent<Light>()!;
        Assert.Equal(set.LightingValue[set.Lighting.ToList().IndexOf(lamp)], lamp.Intensity);
        var materials = manager.lightMapSwitcher.LightMaterial;
        // MatList and StrMatName are parallel lists as well. 800 / 255 is about 3.137, well over
        // 1, so an emission colour clamped to 1 would fail here.
        Assert.Equal(800f / 255f, materials.MatList[materials.StrMatName.IndexOf("Lamp")].EmissionColor.R, 3);
    }

    /// <summary>The lobby stage chosen and started from the shown menu, until play begins.</summary>
    private static GameManager StartLobby(MenuHost h)
    {
        // Taps the first slot, so it must be called while the menu is shown and the lobby stage is
        // open. Once the scene has changed, Part and Menu find nothing until the run returns to
        // the menu.
        h.Tap(Part("Arcade/Content").GetChild(0));
        h.Tap(Part("LowerPanel/Content/cmdStart"));
        h.Host.RunUntil(() => h.Engine.Scenes.ActiveScene.Name == "DKOffice", 10f, "the stage's scene loads");
        var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        GameSceneHost.OpeningSeen(manager);
        h.Host.RunUntil(() => manager.GameIsReady, 15f, "play has begun");
        return manager;
    }

    /// <summary>
    /// The one flag decides both the ending and the language. True kills three zombies, ends by
    /// death and reads the English panel; false kills all six, ends by clearing the floor and reads
    /// the Indonesian one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_ended_by_death_or_by_clearing_the_floor_counts_its_coins_and_kills_into_the_menu(bool dies)
    {
        using var data = new TempFolder("dk-arcade-run");
        using var h = OpenArcade(data, "OFFICE_LOBBY|1");
        var manager = StartLobby(h);
        // Coins picked up and kills, as the pick-ups and the zombies report them.
        manager.UpdatePoint(25, 0);
        // The two pick-ups, 25 and 20, add 45 coins to the balance, while the panel's PickupMoney
        // shows how many were picked up, hence the 2 expected below.
        manager.UpdatePoint(20, 0);
        // Each call reports one kill. Six empty the lobby, which ends the run without further
        // help; three leave it unfinished, so the dying run needs its health set to zero.
        for (int i = 0; i < (dies ? 3 : 6); i++) manager.UpdatePoint(0, 1);
        // The cleared run is played in Indonesian: the panel speaks the game's language.
        manager.UseBahasa = !dies;
        if (dies) manager.MainPlayer!.Healty = 0f;
        h.Host.RunUntil(() => GameObject.Find("ArcadeCountingPoint") != null, 10f, "the results panel shows");
        var panel = GameObject.Find("ArcadeCountingPoint")!.Transform;
        var next = panel.Find("cmdNext")!.GetComponent<Button>()!;
        Assert.False(next.Interactable, "Next waits for the count");
        Assert.Equal(dies ? "3" : "6", panel.Find("Statistic/Stats/KillZombies/Value")!.GetComponent<Text>()!.Value);
        Assert.Equal("2", panel.Find("Statistic/Stats/PickupMoney/Value")!.GetComponent<Text>()!.Value);
        string Label(string path) => panel.Find(path)!.GetComponent<Text>()!.Value;
        Assert.Equal(dies ? new[] { "RESULTS", "Zombies killed", "Bites taken", "Next" } : new[] { "HASIL", "Zombie dibunuh", "Gigitan diterima", "Lanjut" },
            new[] { Label("Title"), Label("Statistic/Stats/KillZombies/Label"), Label("Statistic/Stats/GetBite/Label"), Label("cmdNext/Label") });
        // The balance may be read only once the count is over, which Next shows by becoming
        // interactable. Each digit is a Text of its own, joined in child order, and the first
        // child is left out of the number.
        h.Host.RunUntil(() => next.Interactable, 10f, "the coins are counted");
        // The balance's digits show 120 + 45.
        Assert.Equal("165", string.Concat(panel.Find("MyMoney/Point")!.Children.Skip(1).Select(c => c.GetComponent<Text>()!.Value)));

        h.Tap(panel.Find("cmdNext")!);
        h.Host.RunUntil(() => h.Engine.Scenes.ActiveScene.Name == "ArcadeMenu", 10f, "Next returns to the arcade menu");
        h.Host.RunFrames(3);
        Assert.Equal("165", Part("Arcade/lblCoint/lblCointMoney").GetComponent<Text>()!.Value);
        // Only the start is compared because the percentage after it depends on the kills: three
        // of six gives 50 %.
        Assert.StartsWith("Kill Record:\r\n" + (dies ? "3" : "6") + " Zombies", Part("Arcade/Content").GetChild(0).Find("Info/Panel/lblInfo")!.GetComponent<Text>()!.Value);
        var stored = ArcadeData.Parse(ArcadeData.ReadText())!;
        // Coins add up, 120 + 45 = 165, but kills do not: the file began with one kill for the
        // lobby and ends with 3 or 6, not 4 or 7, so the run's count replaces the record.
        Assert.Equal((165f, dies ? 3 : 6), (stored.Coins!.Value, stored.Records.Single(r => r.ArcadeID == "OFFICE_LOBBY").Kills));
    }

    [Fact]
    public void A_car_park_stage_plays_under_the_car_park_s_arcade_lighting()
    {
        using var data = new TempFolder("dk-arcade-carpark");
        // The CARPARK_P1|0 record matters although it holds no kills: a watched video adds such a
        // record when it opens a stage, as the video test shows.
        using var h = OpenArcade(data, "OFFICE_LOBBY|0\r\nCARPARK_P1|0", StorySave);
        h.Tap(Part("Arcade/Content").GetChild(3));
        h.Tap(Part("LowerPanel/Content/cmdStart"));
        h.Host.RunUntil(() => h.Engine.Scenes.ActiveScene.Name == "CarPark", 10f, "the car park stage loads");
        var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        h.Host.RunUntil(() => manager.GameIsReady, 15f, "play has begun");
        Assert.True(manager.isArcade);
        Assert.Equal("ArcadeLight", manager.StartOnLightMap);
        var lamp = GameObject.Find("CarPark")!.Transform.Find("CarPark_P1/GEOMETRY/LIGHTS/Lamp01/Light")!.GetComponent<Light>()!;
        Assert.Equal((1f, 0.78f, 0.5f), (lamp.Color.R, lamp.Color.G, lamp.Color.B));
    }

    /// <summary>A story save as the game writes it: a pistol and rounds in the bag with a medicine and a key, a rifle
    /// and its rounds in the storage box, the second bag level.</summary>
    internal const string StorySave =
        "DKGAME|1.0.0\r\n¤\r\nITEM_ON_BAG●\r\nMedicin◊2◊◊1◊◊◊False◊0\r\nKey◊0◊K1◊1◊U7◊Key_Lobby◊False◊0\r\n¤\r\nWEAPON_ON_BAG●\r\nBarettaM9◊12◊GetOnGame\r\n¤\r\n" +
        "AMMO_ON_BAG●\r\nHandgun◊240\r\n¤\r\nITEM_ON_BOX●\r\n¤\r\nWEAPON_ON_BOX●\r\nM16◊30◊BuyCoint\r\n¤\r\nAMMO_ON_BOX●\r\nLongRifle◊90\r\n¤\r\n" +
        "PLAYER_DATA●\r\nDKOffice◊1◊Floor2_Office◊64◊Level2◊BarettaM9◊3|0|4◊0|90|0◊False◊True◊0◊12/24/2026 08:10:00◊0◊◊False\r\n¤\r\n" +
        "FILE_ON_BAG●\r\n¤\r\nTUTORIAL●\r\n¤\r\n12/24/2026 08:00:00\r\n∞\r\n¤\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\n";

    [Fact]
    public void A_stage_gives_the_player_the_story_bag_s_guns_and_rounds_and_keeps_the_box_in_storage()
    {
        using var data = new TempFolder("dk-arcade-bag");
        using var h = OpenArcade(data, "OFFICE_LOBBY|0", StorySave);
        var manager = StartLobby(h);
        var player = manager.DkControl!;
        var weapon = player.GetComponent<Dravik.Weapon.Item.WeaponBehavior>()!;
        // The list begins with the entry "Hand", which the save does not name. The pistol follows,
        // its id in capitals although the save writes BarettaM9.
        Assert.Equal(new[] { "Hand", "BARETTAM9" }, player.WeaponOnBag.Select(w => w.WeaponID ?? ""));
        Assert.Equal(240, player.BulletOnBag.Single().BulletValue);
        // What the save keeps in the box goes to the weapon component's own lists, apart from the
        // guns and rounds the player carries.
        Assert.Equal(new[] { WeaponTipe.M16 }, weapon.AllWeapon.Select(w => w.TypeOfWeapon));
        Assert.Equal(90, weapon.myBullet.Single().BulletValue);
        // The key is a story thing: it waits for the story game, held by the run's counters.
        Assert.Equal(new[] { "MEDICIN2" }, player.ItemsOnBag.Select(i => i.ItemID ?? ""));
        // The save leaves the player on Floor2_Office, yet the stage begins at floor index 0 with
        // a health of 100, so the story's place does not carry over.
        Assert.Equal(100f, manager.MainPlayer!.Healty);
        Assert.Equal(0, manager.CurrentFloorIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_locked_stage_opens_after_a_watched_video_and_stays_shut_after_a_refused_one(bool watched)
    {
        using var data = new TempFolder("dk-arcade-video");
        using var h = OpenArcade(data, "OFFICE_LOBBY|0", online: true);
        var ads = h.Engine.Service<AdService>();
        // The test plays the ad service by hand, and the order counts: wait for the request,
        // complete the load, then wait until the menu's manager holds the video. Tapping the stage
        // earlier would leave nothing to play.
        h.Host.RunUntil(() => ads.Loading.Any(a => a.Kind == AdKind.Rewarded), 10f, "a rewarded video is asked for");
        ads.CompleteLoads(AdKind.Rewarded, success: true);
        h.Host.RunUntil(() => Menu.admMgr != null && Menu.admMgr.rewardedInterstitialAd is not null, 5f, "a rewarded video is ready");

        h.Tap(Part("Arcade/Content").GetChild(1));
        Assert.True(Part("MsgBoxFrame/MsgBox").GameObject.ActiveSelf, "selecting a locked stage asks about the video");
        h.Tap(Part("MsgBoxFrame/MsgBox/cmdYes"));
        Assert.True(ads.Overlay is { Kind: AdKind.Rewarded }, "the rewarded video plays");
        // True ends the video as watched and false as refused. The five frames after it let the
        // menu act on the result.
        ads.FinishOverlay(watched);
        h.Host.RunFrames(5);

        var stage = Menu.pageContent.First(s => s.ID == "OFFICE_FLOOR2");
        // Read back from the file and not from the menu, so the check covers an unlock that lasts
        // beyond this visit.
        var records = ArcadeData.Parse(ArcadeData.ReadText())!.Records.Select(r => r.ArcadeID).ToList();
        // FloatTime is 0 for the opened stage and 1 while it stays locked; the Watch cover on the
        // slot must agree with it.
        Assert.Equal(watched ? 0f : 1f, stage.FloatTime);
        Assert.Equal(watched, records.Contains("OFFICE_FLOOR2"));
        Assert.Equal(!watched, Part("Arcade/Content").GetChild(1).Find("Watch")!.GameObject.ActiveSelf);
    }
}
