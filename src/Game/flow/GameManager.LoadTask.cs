using System.Collections;
using Engine;

namespace Dravik.Manager;

// The load task of a game scene. It reads the save (or starts a new game) and builds the world; until
// that is in place it does the part it can: the loading bar fills, the loading screen goes, and the
// screen fades in with "GAMEBEGIN", the light beams follow their setting and the ads learn that
// play has begun.
public partial class GameManager
{
    /// <summary>A new load task bound to this manager, not yet started.</summary>
    public IEnumerator LoadGameScene()
    {
        GameisLoad = true;
        MsgShowText = 0;
        StartDate = Time.WallNow;
        ThisTime = StartDate;
        StartTime = ThisTime;
        float start = LoadBar == null ? 0f : LoadBar.FillAmount;
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            if (LoadBar != null) LoadBar.FillAmount = start + (1f - start) * i / steps;
            yield return Wait.Seconds(0.01f);
        }
        Prefs.DeleteKey("GAMELOADING");
        LoadingMenu.OrNull()?.SetActive(false);
        GameisLoad = false;
        FadingScreen(true, "GAMEBEGIN", 1f, -1);
        EnableLightShaft(Prefs.GetInt("GAME_LIGHTSHAFT") != 0, true, true);
        // Play has begun: the banner belongs to the menus.
        var ads = FindObjectOfType<AdmobManager>();
        if (ads != null) ads.SetOnGamePlay(true);
    }
}
