using Dravik;
using Dravik.Manager;
using Dravik.UIMenu;
using Engine;
using Engine.UI;
using TestSupport;

namespace Game.Tests.Flow;

/// <summary>The title menu's six-hourly gift on the shipped scene, with the local ad service driven by the test:
/// when the panel shows, which buttons it draws, and what watching (or closing) the rewarded video does to the save.</summary>
public sealed class MenuGiftTests
{
    private static readonly DateTime Now = new(2026, 12, 24, 20, 0, 0);

    private const string Bag = "ITEM_ON_BAG●\r\n¤\r\nWEAPON_ON_BAG●\r\n¤\r\nAMMO_ON_BAG●\r\nHandgun◊30\r\n¤\r\nITEM_ON_BOX●\r\nMedicin◊2◊◊1◊◊◊False◊0\r\n¤\r\n" +
                               "WEAPON_ON_BOX●\r\n¤\r\nAMMO_ON_BOX●\r\n¤\r\n";

    private static string Save(DateTime lastGift) =>
        "DKGAME|1.0.0\r\n¤\r\n" + Bag + "PLAYER_DATA●\r\nDKOffice◊0◊Floor1_Lobby◊100\r\n¤\r\nFILE_ON_BAG●\r\n¤\r\nTUTORIAL●\r\n¤\r\n" + SaveText.Clock(lastGift) +
        "\r\n∞\r\nSRV01◊line\r\n¤\r\nDONE●\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\n";

    private static string SaveName => DKUtils.FileNameFix("GameData", true);

    /// <summary>The menu with a save whose last gift was <paramref name="sinceLastGift"/> ago, run until a rewarded
    /// video is ready.</summary>
    private static MenuHost Open(TempFolder data, TimeSpan sinceLastGift)
    {
        var h = new MenuHost(data.Path, online: true, before: e =>
        {
            e.Clock.Pin(Now);
            e.LoadEmpty();
            DKUtils.InitializeUtilities(false);
            GameManager.StoreSaveFile(SaveName, Save(Now - sinceLastGift));
        });
        h.UntilMenuShows();
        var ads = h.Engine.Service<AdService>();
        h.Host.RunUntil(() => ads.Loading.Any(a => a.Kind == AdKind.Rewarded), 10f, "a rewarded video is asked for");
        ads.CompleteLoads(AdKind.Rewarded, success: true);
        var admob = EngineObject.FindObjectOfType<AdmobManager>()!;
        h.Host.RunUntil(() => admob.RewardAdsStatus.Status == StatusAds.Ready, 3f, "the rewarded video is ready");
        h.Host.RunFrames(2);
        return h;
    }

    private static List<Transform> ShownGifts() =>
        MenuHost.Part("Reward/RewardItems/Content").Children.Where(c => c.GameObject.ActiveSelf).ToList();

    [Fact]
    public void The_gift_is_offered_at_six_hours_and_not_at_five_hours_fifty_nine()
    {
        using var data = new TempFolder("dk-menu-gift");
        using (var early = Open(data, new TimeSpan(5, 59, 0)))
        {
            Assert.True(MenuHost.Menu.isRewardShow, "a save exists");
            Assert.False(MenuHost.Part("Reward/RewardItems").GameObject.ActiveSelf, "not yet at 5:59");
        }
        using var due = Open(data, new TimeSpan(6, 0, 0));
        Assert.True(MenuHost.Part("Reward/RewardItems").GameObject.ActiveSelf, "offered at 6:00");
        Assert.Equal(3, ShownGifts().Count);
        // A tap beside the gifts asks for a pick.
        due.Tap("Reward/RewardItems/Title");
        Assert.Equal(DKUtils.Translate("SELECTREWARDITEM", true), MenuHost.Part("MsgBoxFrame/MsgBox/Text").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Each_draw_shows_three_gifts_and_the_rare_one_seldom()
    {
        using var data = new TempFolder("dk-menu-gift");
        using var h = Open(data, TimeSpan.FromDays(2));
        var menu = MenuHost.Menu;
        var shown = new Dictionary<string, int>();
        for (int i = 0; i < 400; i++)
        {
            menu.RandomRewards();
            var gifts = ShownGifts();
            Assert.Equal(3, gifts.Count);
            foreach (var g in gifts) shown[g.Name] = shown.GetValueOrDefault(g.Name) + 1;
        }
        // Three in a hundred draws give it a value; it does not fill the places of the gifts that drew none.
        Assert.True(shown.GetValueOrDefault("ANTIINFECTION1") <= 40, string.Join(", ", shown.Select(p => $"{p.Key} {p.Value}")));
        Assert.True(shown["HANDGUN.AMMO"] > 150 && shown["RIFLE.AMMO"] > 150, string.Join(", ", shown.Select(p => $"{p.Key} {p.Value}")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_video_puts_the_gift_into_the_save_and_a_video_closed_early_gives_nothing(bool watched)
    {
        using var data = new TempFolder("dk-menu-gift");
        using var h = Open(data, TimeSpan.FromDays(1));
        var before = GameManager.ReadSaveFile(SaveName, out _);
        var gift = ShownGifts()[0];
        var id = gift.Name;
        h.Tap(gift);
        var ads = h.Engine.Service<AdService>();
        Assert.True(ads.Overlay is { Kind: AdKind.Rewarded }, "the rewarded video plays");
        Assert.False(MenuHost.Part("Reward/RewardItems").GameObject.ActiveSelf, "the panel goes while it plays");
        ads.FinishOverlay(watched);
        h.Host.RunFrames(3);

        var after = GameManager.ReadSaveFile(SaveName, out _)!;
        var box = MenuHost.Part("MsgBoxFrame");
        if (!watched)
        {
            Assert.Equal(before, after);
            Assert.False(box.GameObject.ActiveSelf, "nothing is announced");
            return;
        }
        var blocks = after.Split('∞')[0].Split('¤').Select(b => b.Trim()).ToArray();
        var expected = MainMenuBehaviour.GiftOf(id);
        if (expected.Kind == ItemTipe.Ammo)
        {
            var category = EnumText.Name(DKUtils.CategoryOfWeapon(expected.Weapon));
            // The bag's pistol rounds take the pistol gift; any other ammunition goes into the box.
            string block = id == "HANDGUN.AMMO" ? blocks[3] : blocks[6];
            int amount = expected.Amount + (id == "HANDGUN.AMMO" ? 30 : 0);
            Assert.Contains($"{category}◊{amount}", block);
        }
        else
        {
            Assert.Contains($"{EnumText.Name(expected.Kind)}◊{expected.SpecificIndex}◊◊{expected.Amount}◊", blocks[4]);
        }
        Assert.Equal(SaveText.Clock(h.Engine.Clock.Now), blocks[10], StringComparer.Ordinal);
        // The rest of the save is as it was.
        Assert.Equal(before!.Split('∞')[1..], after.Split('∞')[1..]);
        Assert.True(box.GameObject.ActiveSelf, "the gift is announced");
        var message = box.Find("MsgBox/Text")!.GetComponent<Text>()!.Value;
        Assert.Contains(DKUtils.Translate(id, true)!, message);
        Assert.Contains($"{expected.Amount}X", message);
        // Offered again only six hours later.
        Assert.False(MainMenuBehaviour.IsGiftTime(MenuHost.Menu.RewardTime, h.Engine.Clock.Now));
    }

    /// <summary>The announcement tells the player where to look: pistol rounds join the rounds the bag already
    /// holds, rifle rounds (none in the bag) go into the storage box.</summary>
    [Theory]
    [InlineData("HANDGUN.AMMO", 3, "BACKPACK")]
    [InlineData("RIFLE.AMMO", 6, "STORAGEBOX")]
    public void The_gift_s_announcement_names_the_place_the_gift_went_to(string id, int block, string place)
    {
        using var data = new TempFolder("dk-menu-gift");
        using var h = Open(data, TimeSpan.FromDays(1));
        MenuHost.Menu.GetMyReward(id);
        h.Host.RunFrames(3);
        var gift = MainMenuBehaviour.GiftOf(id);
        var blocks = GameManager.ReadSaveFile(SaveName, out _)!.Split('∞')[0].Split('¤').Select(b => b.Trim()).ToArray();
        Assert.Contains($"{EnumText.Name(DKUtils.CategoryOfWeapon(gift.Weapon))}◊", blocks[block]);
        var message = MenuHost.Part("MsgBoxFrame/MsgBox/Text").GetComponent<Text>()!.Value;
        Assert.Contains(DKUtils.Translate(place, true)!, message, StringComparison.OrdinalIgnoreCase);
    }
}
