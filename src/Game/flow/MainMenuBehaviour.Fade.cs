namespace Dravik.UIMenu;

// The fade of the title and what follows it: the menu shown, or a game or the arcade menu loaded in the
// background.
public partial class MainMenuBehaviour
{
    /// <summary>Clears the screen from black (about 2 s), then the gift may be offered. Called at start when the
    /// title has shown before in this process, and at the end of the opening.</summary>
    public void FadeOut() => StartFade(true, "STARTGAME");

    private Routine? _fade;

    /// <summary>Starts a fade in place of the one running, so that only the newest performs its step.</summary>
    private void StartFade(bool isToBright, string GameToEnter)
    {
        if (_fade is not null) StopRoutine(_fade);
        _fade = StartRoutine(FadingScreen(isToBright, GameToEnter));
    }

    /// <summary>The fade task: the overlay's alpha moves by 0.5 a second of frame time towards clear
    /// (<paramref name="isToBright"/>) or black, then the step <paramref name="GameToEnter"/> (any case) runs.</summary>
    public IEnumerator FadingScreen(bool isToBright, string GameToEnter)
    {
        if (ImgFadeScreen != null)
        {
            var image = ImgFadeScreen;
            var colour = image.Color with { A = isToBright ? 1f : 0f };
            image.Color = colour;
            image.GameObject.SetActive(true);
            while (true)
            {
                yield return Wait.Seconds(0.01f);
                if (image == null) yield break;
                colour = colour with { A = colour.A + (isToBright ? -0.5f : 0.5f) * Time.Delta };
                image.Color = colour;
                if (isToBright && colour.A <= 0f)
                {
                    image.GameObject.SetActive(false);
                    break;
                }
                if (!isToBright && colour.A >= 1f) break;
            }
        }
        switch (GameToEnter.ToUpperInvariant())
        {
            case "STARTGAME":
                isRewardShow = isGameDataExist;
                break;
            case "LOADGAME":
                if (RewardItems != null) RewardItems.SetActive(false);
                DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: true, isDestroy: false, MayToShow: true, null);
                if (WaitingScreen != null)
                {
                    WaitingScreen.SetActive(true);
                    var message = WaitingScreen.Transform.Find("MessageText").OrNull()?.GameObject.GetComponent<Engine.UI.Text>();
                    if (message != null) message.Value = DKUtils.Translate("STORYTEXT", true) ?? "";
                }
                if (MainMenuBG != null) MainMenuBG.SetActive(false);
                if (MainCanvas != null) MainCanvas.SetActive(false);
                LoadGame(isNewGame, SceneID);
                if (ImgFadeScreen != null) ImgFadeScreen.GameObject.SetActive(false);
                break;
            case "ARCADE":
                if (RewardItems != null) RewardItems.SetActive(false);
                DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: true, isDestroy: false, MayToShow: true, null);
                SceneLoader.LoadSceneAsync("Scene/" + ArcadeScene);
                break;
        }
        _fade = null;
        StopAllRoutines();
    }

    /// <summary>Starts loading the game scene in the background: "DKOffice" for a new game or no saved scene,
    /// else the saved one. The game scene reads "GAMELOADING" to go on with the bar from a quarter.</summary>
    public void LoadGame(bool isNewGame, string SceneID)
    {
        if (cmdLoadGame != null) cmdLoadGame.Interactable = false;
        if (BarLoad != null) BarLoad.GameObject.SetActive(true);
        if (canvasScaler != null) canvasScaler.MatchWidthOrHeight = 0f;
        Prefs.SetInt(PrefKeys.GameLoading, 1);
        Prefs.DeleteKey(PrefKeys.ArcadeId);
        var scene = isNewGame || string.IsNullOrEmpty(SceneID) ? FirstScene : SceneID;
        operation = SceneLoader.LoadSceneAsync("Scene/" + scene);
        isLoadScene = true;
    }
}
