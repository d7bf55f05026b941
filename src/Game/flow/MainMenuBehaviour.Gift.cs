using Engine.UI;

namespace Dravik.UIMenu;

// The six-hourly gift: three of the gift buttons drawn, the rewarded video of the one picked, and the gift put
// into the save's storage.
public partial class MainMenuBehaviour
{
    /// <summary>Orders draw entries by <see cref="DualLanguage.Index"/>, highest first.</summary>
    public sealed class SortIdxDualLang : IComparer<DualLanguage>
    {
        public int Compare(DualLanguage? x, DualLanguage? y) => (y?.Index ?? 0).CompareTo(x?.Index ?? 0);
    }

    /// <summary>One gift: its chance in percent, what it is, and how many.</summary>
    public readonly record struct Gift(int Chance, ItemTipe Kind, int SpecificIndex, int Amount, WeaponTipe Weapon);

    /// <summary>The gift of an identifier (compared exactly); anything else is nothing, never drawn.</summary>
    public static Gift GiftOf(string? id) => id switch
    {
        "ANTIINFECTION1" => new(3, ItemTipe.AntiInfection, 1, 1, WeaponTipe.None),
        "HANDGUN.AMMO" => new(60, ItemTipe.Ammo, 1, 125, WeaponTipe.BarettaM9),
        "MAGNUM.AMMO" => new(50, ItemTipe.Ammo, 1, 50, WeaponTipe.Magnum),
        "MEDICIN2" => new(20, ItemTipe.Medicin, 2, 5, WeaponTipe.None),
        "SHOTGUN.AMMO" => new(50, ItemTipe.Ammo, 1, 60, WeaponTipe.ShotgunM87),
        "RIFLE.AMMO" => new(60, ItemTipe.Ammo, 1, 100, WeaponTipe.M16),
        "GRENADE1" => new(40, ItemTipe.Grenade, 1, 5, WeaponTipe.None),
        _ => new(0, ItemTipe.None, 1, 1, WeaponTipe.None),
    };

    /// <summary>Whole hours from <paramref name="from"/> to <paramref name="now"/> exceed five: six or more.</summary>
    public static bool IsGiftTime(DateTime from, DateTime now)
    {
        var span = now - from;
        int hours = span.Hours + (span.Days > 0 ? 24 * span.Days : 0);
        return hours > 5;
    }

    private Transform? GiftContent => RewardItems != null ? RewardItems.Transform.Find("Content") : null;

    private void BindGiftButtons()
    {
        if (RewardItems != null)
        {
            // A tap on the panel beside the gifts asks for a pick; its close button gives the gift up for now.
            Bind(RewardItems.GetComponent<Button>(), () => CommandButton(2));
            Bind(RewardItems.Transform.Find("cmdClose").OrNull()?.GameObject.GetComponent<Button>(), () => CommandButton(7));
        }
        var content = GiftContent;
        if (content == null) return;
        foreach (var child in content.Children)
        {
            var button = child.GameObject.GetComponent<Button>();
            var id = child.Name;
            if (button != null) button.OnClick.AddListener(() => OpenRewardItem(id));
        }
    }

    /// <summary>The gift step, late in each frame: the panel shows while a gift may be offered, its time has come
    /// and a rewarded video is ready; each new showing is drawn afresh.</summary>
    protected override void LateUpdate()
    {
        CurrentTime = Time.WallNow;
        isRewardTime = IsGiftTime(RewardTime, CurrentTime);
        bool ready = adMgr != null && adMgr.rewardedInterstitialAd is not null && adMgr.RewardAdsStatus is { Status: StatusAds.Ready };
        if (adMgr != null && isRewardShow && isRewardTime && ready)
        {
            if (!isRandomDone)
            {
                isRandomDone = true;
                RandomRewards();
            }
            if (RewardItems != null) RewardItems.SetActive(true);
            return;
        }
        if (RewardItems != null) RewardItems.SetActive(false);
        isRandomDone = false;
    }

    /// <summary>Draws which gift buttons show: each draws a value above 0 by its chance, and the three highest show
    /// (where fewer drew one, the likeliest of the others).</summary>
    public void RandomRewards()
    {
        var content = GiftContent;
        if (content == null) return;
        var entries = new List<DualLanguage>();
        var children = content.Children.ToList();
        for (int i = 0; i < children.Count; i++)
        {
            var id = children[i].Name.ToUpperInvariant();
            var chance = GiftOf(id).Chance;
            float r = Rand.Range(0f, 100f);
            int value = r >= 100f - chance ? Rand.Range(1, 100) : 0;
            entries.Add(new DualLanguage(id, i.ToString(CultureInfo.InvariantCulture), null, chance, value));
        }
        // Gifts that drew nothing fill the places left, the likelier first: in the order they came the rare
        // first button would fill them in nearly every other draw.
        var byDraw = new SortIdxDualLang();
        entries.Sort((a, b) => byDraw.Compare(a, b) is var c && c != 0 ? c : b.FloatTime.CompareTo(a.FloatTime));
        foreach (var child in children) child.GameObject.SetActive(false);
        foreach (var entry in entries.Take(3))
            children[int.Parse(entry.English!, CultureInfo.InvariantCulture)].GameObject.SetActive(true);
        if (RewardItems != null) RewardItems.SetActive(true);
    }

    /// <summary>Hides the panel and asks for the rewarded video; watched to its end, it grants <paramref name="ItemID"/>.</summary>
    public void OpenRewardItem(string ItemID)
    {
        if (RewardItems != null) RewardItems.SetActive(false);
        DKUtils.ShowAdmob(GoogleAdsenseType.RewardInterstitial, DependsOnTime: false, isDestroy: false, MayToShow: true, () => GetMyReward(ItemID));
    }

    /// <summary>Puts the gift into the save's bag (a matching entry) or storage, writes it with the time of the
    /// gift, and says so.</summary>
    public void GetMyReward(string ItemID)
    {
        HideGift();
        if (arcMgr == null) return;
        var gift = GiftOf(ItemID);
        switch (DKUtils.FindGroupFromType(gift.Kind).ToUpperInvariant())
        {
            case "ITEMS":
            {
                bool Same(ItemInfo i) => string.Equals(i.ItemID, ItemID, StringComparison.OrdinalIgnoreCase);
                var entry = arcMgr.ItemsOnBag.Find(Same) ?? arcMgr.ItemsOnBox.Find(Same);
                if (entry is not null) entry.Value += gift.Amount;
                else
                    arcMgr.ItemsOnBox.Add(new ItemInfo(gift.Kind, ItemID, gift.SpecificIndex, null, gift.Amount, 0f, 0f, DKUtils.ItemCategoryFromType(gift.Kind),
                        WeaponTipe.None, null, null, reusage: false));
                break;
            }
            case "AMMO":
            {
                bool Same(BulletItem b) => string.Equals(b.BulletID, ItemID, StringComparison.OrdinalIgnoreCase);
                var entry = arcMgr.BulletOnBag.Find(Same) ?? arcMgr.BulletOnBox.Find(Same);
                if (entry is not null) entry.BulletValue += gift.Amount;
                else arcMgr.BulletOnBox.Add(new BulletItem(ItemID, DKUtils.CategoryOfWeapon(gift.Weapon), 0f, gift.Amount));
                break;
            }
        }
        var now = Time.WallNow;
        RewardTime = now;
        arcMgr.SavePurchase(false, SaveText.Clock(now));
        if (RewardItems != null) RewardItems.SetActive(false);
        ShowMsgBox(true, DKUtils.Translate("YOUGETREWARDITEM", true) + "\r\n '" + DKUtils.Translate(ItemID, true) + "' " +
            gift.Amount.ToString(CultureInfo.InvariantCulture) + "X\r\n" + DKUtils.Translate("ACCUMULATIONREWARD", true), false);
    }
}
