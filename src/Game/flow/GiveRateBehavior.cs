using Dravik.Manager;
using Engine.UI;

namespace Dravik.UIMenu;

/// <summary>
/// The rate prompt of the title menu: a star bar filled by dragging across it; letting go closes the prompt,
/// remembers that the player has rated and opens the game's store page.
/// </summary>
public class GiveRateBehavior : Behaviour, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The game's page in the store.</summary>
    public string StorePageUrl = "https://dravik.example/store";

    [NonSerialized] public RectTransform? thisRect;
    [NonSerialized] public Text? txt;
    [NonSerialized] public Image? imgStar;

    protected override void Awake()
    {
        thisRect = Transform as RectTransform;
        txt = GameObject.GetComponentInChildren<Text>(true);
        var rate = Transform.Find("Rate");
        imgStar = rate == null ? null : rate.GameObject.GetComponent<Image>();
    }

    protected override void Start()
    {
        var caption = DKUtils.Translate("RATE_US", true);
        if (txt != null && !string.IsNullOrEmpty(caption)) txt.Value = caption!;
    }

    /// <summary>The star level for a point <paramref name="x"/> right of the pivot on a bar <paramref name="width"/> wide:
    /// never below 0.6, and full past a quarter of the width.</summary>
    public static float StarLevel(float x, float width)
    {
        float v = x > width / 4f ? 0.5f : x < -width / 4f ? -0.5f : x / (width / 2f) * 0.5f;
        return MathF.Max(v + 0.5f, 0.6f);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (thisRect == null || imgStar == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(thisRect!, eventData.Position, eventData.PressEventCamera, out var local)) return;
        imgStar.FillAmount = StarLevel(local.X, thisRect.Rect.Width);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Destroy(GameObject);
        try
        {
            DKUtils.SaveDataGlobal(DKUtils.FileNameFix("GIVEMERATE", true), "TRUE", isPersistentData: true, useUniquePass: true, isEncript: true);
        }
        catch (IOException e)
        {
            // The answer is only a courtesy: a full or locked disk must not keep the store page shut.
            Log.Warn("The rating answer was not stored: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warn("The rating answer was not stored: " + e.Message);
        }
        // Where the platform cannot open a page the address is shown, as with the privacy policy.
        bool opened = GameEngine.Current.App.UrlOpener is not null && App.OpenUrl(StorePageUrl);
        if (opened) return;
        var menu = FindObjectOfType<MainMenuBehaviour>();
        if (menu != null) menu.ShowMsgBox(true, (DKUtils.Translate("RATE_ADDRESS", true) ?? "RATE_ADDRESS") + "\r\n" + StorePageUrl, false);
    }
}
