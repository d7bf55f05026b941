/// <summary>Kind of ad. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum GoogleAdsenseType
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    RewardInterstitial = 3,
}
