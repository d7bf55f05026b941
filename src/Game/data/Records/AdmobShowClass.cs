/// <summary>The timing record of one kind of ad. Times are engine-clock seconds.</summary>
public class AdmobShowClass
{
    public GoogleAdsenseType AdmobType;
    public StatusAds Status;
    public bool MayToShow;
    /// <summary>
    /// A point on the engine clock, unlike the two lengths below it.
    /// </summary>
    public float LastShow;
    public float GoogleAdsDuration;
    public float ViewLength;

    /// <summary>
    /// Stores the six values unchanged and derives none: Status and MayToShow are independent here,
    /// so code that changes one must set the other itself.
    /// </summary>
    public AdmobShowClass(GoogleAdsenseType admobType, StatusAds status, bool mayToShow, float lastShow, float googleAdsDuration, float viewLength)
    {
        AdmobType = admobType;
        Status = status;
        MayToShow = mayToShow;
        LastShow = lastShow;
        GoogleAdsDuration = googleAdsDuration;
        ViewLength = viewLength;
    }
}
