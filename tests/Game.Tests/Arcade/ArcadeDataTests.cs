/*
 * Checks how the arcade menu reads its stage list, how the arcade data file keeps balance and kill
 * records, and what the menu takes from the story save. Menu writes the two resource texts,
 * creates the managers and initializes the page; a test then stores a save text, calls
 * LoadMainAsset and compares the fields. ArcadeData.ReadText and Parse show what was written back.
 * A stage's FloatTime is its lock value, with 0 for an open stage, while in a loaded record the
 * same field holds the zombie total.
 */
using System.Globalization;
using Dravik;
using Dravik.Manager;
using Dravik.NonLinkScript;
using Engine;
using Game.Tests.Data;

namespace Game.Tests.Arcade;

/// <summary>The arcade stage list and the arcade data file: what the menu reads, opens and writes back.</summary>
public sealed class ArcadeDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own host and Dispose ends
    /// it.
    /// </summary>
    private readonly DataHost _h = new(deviceId: "ABC123");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Pages are separated by ∞ and start with a title before ¤. A stage line has an ID, a scene, a
    /// floor with its number, and a lock value. The three BAD lines fail in different ways: a
    /// missing field, a lock that is no number, and a floor name without its parts.
    /// </summary>
    private const string Content =
        "Office¤\r\nST1|DKOffice|Floor1_Lobby_0|0\r\nST2|DKOffice|Floor2_Office_1|1\r\nBAD1|DKOffice|Floor3_Upper_2\r\nBAD2|DKOffice|Floor3_Upper_2|x\r\n" +
        "BAD3|DKOffice|Lobby|0\r\nST3|DKOffice|Floor3_Upper_2|-1\r\n∞\r\nCar park¤\r\nST4|CarPark|CarPark_P1_0|2\r\n";

    /// <summary>
    /// One block per scene, again separated by ∞. The rows name a floor, a spawn point and a list
    /// whose first number is the count that ZombieTotal adds up.
    /// </summary>
    private const string SceneItems =
        "DKOffice\r\n●\r\n\r\n●\r\nFloor1_Lobby◊PosPoint01◊4|1|1◊20\r\nFloor1_Lobby◊PosPoint02◊3|1◊20\r\nFloor2_Office◊PosPoint01◊9|1◊5\r\n●\r\n∞\r\nCarPark\r\n●\r\n●\r\n●";

    /// <summary>
    /// The order matters: both resources are written before the page reads them, and the
    /// PlayerManager that holds the balance is in the scene before LoadMainAsset is called. Tests
    /// that ignore the result call this for the setup alone.
    /// </summary>
    private ArcadeManager Menu(string content = Content)
    {
        _h.WriteResource("ArcadeContent", content);
        _h.WriteResource("DataSceneItemArcade", SceneItems);
        ArcadeManager a = null!;
        _h.LoadEmpty(() =>
        {
            new GameObject("Counters").AddComponent<PlayerManager>();
            a = new GameObject("Arcade").AddComponent<ArcadeManager>();
        });
        DKUtils.InitializeUtilities(false);
        a.InitializePage();
        return a;
    }

    /// <summary>
    /// Evaluated at each use, which in these tests comes after Menu has initialized the utilities.
    /// </summary>
    private static string Header => DKUtils.ProjectHeader;

    [Fact]
    public void The_stage_list_skips_lines_that_do_not_read_and_keeps_the_rest_with_pages_and_locks()
    {
        var a = Menu();
        Assert.Equal(2, a.maxPage);
        Assert.Equal(new[] { "ST1", "ST2", "ST3", "ST4" }, a.pageContent.Select(s => s.ID));
        Assert.Equal(new[] { 0f, 1f, -1f, 2f }, a.pageContent.Select(s => s.FloatTime));
        // Index is the zero-based page, so the three office stages share 0 and the car park has 1.
        Assert.Equal(new[] { 0, 0, 0, 1 }, a.pageContent.Select(s => s.Index));
        // The names do not match the contents: English holds the scene and floor, and Bahasa holds
        // the page title.
        Assert.Equal(("DKOffice|Floor1_Lobby_0", "Office"), (a.pageContent[0].English, a.pageContent[0].Bahasa));
        Assert.Equal("Car park", a.pageContent[3].Bahasa);
        // The two Floor1_Lobby rows start their lists with 4 and 3, which makes 7; the 9 belongs
        // to another floor. The CarPark block has no rows, so its stage gets 0.
        Assert.Equal(7f, ArcadeManager.ZombieTotal(a.pageContent[0]));
        Assert.Equal(0f, ArcadeManager.ZombieTotal(a.pageContent[3]));
    }

    [Fact]
    public void An_empty_stage_list_gives_an_empty_menu()
    {
        // Spaces and a line break alone must count as no pages, not as one page without a title.
        var a = Menu(content: "  \r\n");
        Assert.Empty(a.pageContent);
        Assert.Equal(0, a.maxPage);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12_345_678f)]
    [InlineData(15_000_000f)]
    [InlineData(1234.5f)]
    public void The_balance_reads_back_exactly_at_any_size(float coins)
    {
        Menu();
        ArcadeData.Write(coins, new[] { new ArcadeData.Record("ST1", 3) });
        // The line end is part of the search, so a longer number that merely begins with the
        // expected digits does not match. It is added to the text as well in case the balance
        // stands on the last line.
        Assert.Contains("MyCoint●" + coins.ToString("R", CultureInfo.InvariantCulture) + "\r\n", ArcadeData.ReadText() + "\r\n");
        var stored = ArcadeData.Parse(ArcadeData.ReadText())!;
        Assert.Equal(coins, stored.Coins);
        Assert.Equal(new ArcadeData.Record("ST1", 3), stored.Records.Single());
    }

    [Fact]
    public void Records_open_their_stages_and_the_menu_writes_one_per_open_stage()
    {
        var a = Menu();
        // The records cover an ID in another case, a stage that is not in the list, an unreadable
        // count and a good line for the same stage after it.
        DKUtils.SaveDataGlobal(ArcadeData.StoredName, Header + "¤\r\nMyCoint●250\r\n¤\r\nst2|4\r\nGONE|9\r\nST1|x\r\nST1|5", true, true, true);
        a.LoadMainAsset();
        Assert.Equal(250f, FindCounters().MyCointMoney);
        // ST2 has lock value 1 in the list, and its record brings it to 0.
        Assert.Equal(0f, a.pageContent[1].FloatTime);
        // The damaged line costs itself only.
        Assert.Equal(new[] { ("st2", 4), ("GONE", 9), ("ST1", 5) }, a.MyArcadeData.Select(r => (r.ID!, r.Index)));
        // The loaded ST1 record carries the stage's zombie total, 4 + 3 = 7, beside its 5 kills.
        Assert.Equal(7f, a.MyArcadeData[2].FloatTime);

        // Saving goes through the stage list rather than the loaded records: the result follows
        // the list's order and spelling, and ST3 and ST4 are left out because they are still
        // locked.
        a.SaveDataArcade();
        var stored = ArcadeData.Parse(ArcadeData.ReadText())!;
        // A record under another case opened its stage and keeps its kills; the one not in the list goes.
        Assert.Equal(new[] { new ArcadeData.Record("ST1", 5), new ArcadeData.Record("ST2", 4) }, stored.Records);
        Assert.Equal(250f, stored.Coins);
    }

    [Fact]
    public void Another_games_file_loads_nothing_and_the_authored_locks_stand()
    {
        var a = Menu();
        // A balance other than 0 and 250 shows that the refused file neither sets nor clears it.
        FindCounters().MyCointMoney = 7;
        DKUtils.SaveDataGlobal(ArcadeData.StoredName, "OTHER|1\r\n¤\r\nMyCoint●250\r\n¤\r\nST2|4", true, true, true);
        a.LoadMainAsset();
        Assert.Equal(7f, FindCounters().MyCointMoney);
        Assert.Empty(a.MyArcadeData);
        Assert.Equal(1f, a.pageContent[1].FloatTime);
    }

    /// <summary>
    /// The records are the stored lines before the run, and null means that no file exists yet.
    /// Stage IDs match regardless of case, so st1 with 4 kills is compared with the ST1 record of
    /// 12.
    /// </summary>
    [Theory]
    // A worse run leaves the record; a better one raises it; a stage without a record gets one.
    [InlineData("ST1|12\r\nST2|3", "st1", 4, "ST1|12\r\nST2|3")]
    [InlineData("ST1|12\r\nST2|3", "ST2", 8, "ST1|12\r\nST2|8")]
    [InlineData("ST1|12", "ST3", 2, "ST1|12\r\nST3|2")]
    [InlineData(null, "ST1", 2, "ST1|2")]
    public void The_results_keep_the_best_kills_and_the_balance_after_the_run(string? records, string played, int kills, string expected)
    {
        Menu();
        if (records is not null) DKUtils.SaveDataGlobal(ArcadeData.StoredName, Header + "¤\r\nMyCoint●10\r\n¤\r\n" + records, true, true, true);
        var counter = new GameObject("Results").AddComponent<ArcadeCounter>();
        // This is the whole balance after the run, so the stored 10 is replaced by 95, not added
        // to it.
        counter.MyMoney = 95;
        counter.SaveArcadeData(played, kills);
        var text = ArcadeData.ReadText()!;
        // Comparing the end of the text covers the balance, the number of records and their order,
        // and leaves the header out.
        Assert.EndsWith("MyCoint●95\r\n¤\r\n" + expected, text);
    }

    [Fact]
    public void The_menu_keeps_how_a_gun_was_obtained_and_takes_the_story_bag_level()
    {
        var a = Menu();
        var name = DKUtils.FileNameFix("GameData", true);
        // The save holds entries that must be dropped, an item of an unknown type and a weapon of
        // type None, next to ones that must be kept. The player line carries the bag level.
        GameManager.StoreSaveFile(name,
            "HEAD|1\r\n¤\r\nITEM_ON_BAG●\r\nNoSuchType◊1◊◊2◊◊◊False◊0\r\nMedicin◊1◊◊2◊◊◊False◊0\r\n¤\r\nWEAPON_ON_BAG●\r\nNone◊0◊None\r\n¤\r\nAMMO_ON_BAG●\r\n¤\r\n" +
            "ITEM_ON_BOX●\r\n¤\r\nWEAPON_ON_BOX●\r\nBarettaM9◊9◊BuyCoint\r\n¤\r\nAMMO_ON_BOX●\r\n¤\r\nPLAYER_DATA●\r\nDKOffice◊0◊Floor1_Lobby◊100◊Level3\r\n¤\r\nFILE_ON_BAG●\r\n¤\r\nTUTORIAL●\r\n");
        a.LoadMainAsset();
        Assert.Equal(LevelOf.Level3, a.BagLevel);
        // Level3 gives 15 columns and Level1 gives 5 in the next test, which fits five columns per
        // level.
        Assert.Equal(15, a.MaxColumn);
        // Single also fails if the item of unknown type was kept beside this one.
        Assert.Equal("Medicin", a.ItemsOnBag.Single().TypeOfItem.ToString());
        Assert.Empty(a.WeaponOnBag);
        Assert.Equal(ItemPuchasingType.BuyCoint, a.WeaponOnBox.Single().PurchaseType);

        a.SavePurchase(false, null);
        // The purchase type has to survive both the load and the rewrite of the story save; losing
        // it would change how the gun was obtained.
        Assert.Contains("WEAPON_ON_BOX●\r\nBarettaM9◊9◊BuyCoint", GameManager.ReadSaveFile(name, out _));
    }

    [Fact]
    public void Without_a_story_save_the_menu_bag_has_the_first_level()
    {
        var a = Menu();
        a.LoadMainAsset();
        // With no story save to read, loading must still leave a usable bag rather than one with
        // no columns.
        Assert.Equal((LevelOf.Level1, 5), (a.BagLevel, a.MaxColumn));
    }

    /// <summary>
    /// Finds the PlayerManager that Menu put in the scene, so it must be called after Menu.
    /// </summary>
    private static PlayerManager FindCounters() => Behaviour.FindObjectOfType<PlayerManager>()!;
}
