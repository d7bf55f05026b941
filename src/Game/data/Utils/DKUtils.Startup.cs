using Dravik.Manager;

namespace Dravik;

public static partial class DKUtils
{
    /// <summary>Resource path of the ads manager's template.</summary>
    public const string AdmobTemplate = "ItemPrefab/AdmobManager";

    /// <summary>
    /// Start-up of the utilities. The first call of the process finds the game manager, reads the device
    /// identity from the DeviceInfo file (making and writing a new one when none can be read) and builds
    /// the default weapon table. Every call makes sure the ads manager exists, asks it for the banner and
    /// lets banner and interstitial show. <paramref name="InitOnGame"/> tells a game scene's call from a
    /// menu's; no step depends on it. A new identity whose DeviceInfo file cannot be written is kept
    /// for this run (see <see cref="MakeIdenticNumber"/>).
    /// </summary>
    public static void InitializeUtilities(bool InitOnGame)
    {
        var state = State;
        if (!state.HasInit)
        {
            var holder = GameObject.Find("GAMEMANAGER");
            state.gMgr = holder == null ? null : holder.GetComponent<GameManager>();
            state.DeviceFileName = FileNameFix("DeviceInfo", false);
            var id = GetDataFile(state.DeviceFileName, isPersistentData: true, useUniquePass: false, GetDataPart: true, 0, "UniqueID", 1, '∞', '¤');
            if (string.IsNullOrEmpty(id)) id = MakeIdenticNumber();
            state.DeviceUniqueID = id.Trim();
            state.DefaultWeapon = BuildDefaultWeapons();
            state.HasInit = true;
        }

        var admob = EngineObject.FindObjectOfType<AdmobManager>();
        if (admob == null)
        {
            var made = CopyTemplate(AdmobTemplate, null, Vector3.Zero, Quaternion.Identity, rename: "AdmobManager",
                missingLine: $"The ads manager's template '{AdmobTemplate}' is missing: no ads");
            if (made == null) return;
            EngineObject.DontDestroyOnLoad(made);
            admob = made.GetComponent<AdmobManager>();
            if (admob == null)
            {
                Log.Error($"The template '{AdmobTemplate}' carries no AdmobManager: no ads");
                return;
            }
        }
        admob.ShowAdsAdmob(GoogleAdsenseType.Banner, DependsOnTime: false, isDestroy: false, MayToShow: true, null);
        admob.BannerAdsStatus.MayToShow = true;
        admob.IntersAdsStatus.MayToShow = true;
    }
}
