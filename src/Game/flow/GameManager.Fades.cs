using Engine.UI;
using Dravik.NonLinkScript;

namespace Dravik.Manager;

// Screen fades with their next steps, wait steps, the events that end play and the blood screen.
public partial class GameManager
{
    private bool _failMission;
    public bool FailMission { get => _failMission; set => _failMission = value; }
    [NonSerialized] public Image? ImgFadeScreen;
    public bool isquitGame;
    public bool TheENDGame;
    [NonSerialized] public Button? cmdEnd;
    [NonSerialized] public Animator? BloodScreen;

    private Routine? _fade;
    // What the running fade goes to, so that a story that stops it can finish it at once.
    private (bool ToBright, string NextStep, int Index)? _fadeGoal;

    /// <summary>Starts a fade of 1/<paramref name="FadeSpeed"/> seconds; only the newest fade performs its next step.</summary>
    public void FadingScreen(bool isFadeToBright, string NextStep, float FadeSpeed, int Index)
    {
        if (_fade is not null) StopRoutine(_fade);
        _fade = null;
        if (ImgFadeScreen == null)
        {
            Log.Error("GameManager: the display has no 'FadeScreen'; the fade to " + NextStep + " is skipped");
            return;
        }
        var c = ImgFadeScreen.Color;
        if (isFadeToBright)
        {
            BloodScreen.OrNull()?.Transform.SetAsFirstSibling();
            ImgFadeScreen.Color = c with { A = 1f };
            if (cmdEnd) cmdEnd!.Interactable = true;
        }
        else
        {
            BloodScreenCrossFade(0, true);
            ImgFadeScreen.Color = c with { A = 0f };
        }
        ImgFadeScreen.GameObject.SetActive(true);
        _fadeGoal = (isFadeToBright, NextStep, Index);
        _fade = StartRoutine(RunFadeScreen(isFadeToBright, NextStep, FadeSpeed, Index));
    }

    /// <summary>Stops everything the manager has running (<see cref="StopAllCoroutinesInvoke"/>); a fade that was
    /// running ends as if it had run out: the screen takes its final brightness and the next step is performed.</summary>
    private void StopAllButFinishFade()
    {
        var cut = _fade is not null ? _fadeGoal : null;
        StopAllCoroutinesInvoke();
        _fadeGoal = null;
        if (cut is not { } goal) return;
        if (ImgFadeScreen != null)
        {
            ImgFadeScreen.Color = ImgFadeScreen.Color with { A = goal.ToBright ? 0f : 1f };
            if (goal.ToBright) ImgFadeScreen.GameObject.SetActive(false);
        }
        PerformFadeStep(goal.NextStep, goal.Index);
    }

    /// <summary>The fade task: alpha moves by <paramref name="TimeSpeed"/> per second towards its target.</summary>
    public IEnumerator RunFadeScreen(bool isFadeToBright, string NextStep, float TimeSpeed, int Index)
    {
        var image = ImgFadeScreen!;
        var color = image.Color;
        float target = isFadeToBright ? 0f : 1f;
        yield return Wait.Seconds(0.01f);
        while (true)
        {
            color = color with { A = MathX.MoveTowards(color.A, target, TimeSpeed * Time.Delta) };
            image.Color = color;
            if (isFadeToBright ? color.A <= target : color.A >= target) break;
            yield return Wait.Seconds(0.01f);
        }
        BloodScreenCrossFade(0, true);
        if (isFadeToBright) image.GameObject.SetActive(false);
        _fade = null;
        _fadeGoal = null;
        PerformFadeStep(NextStep, Index);
    }

    private void PerformFadeStep(string nextStep, int index)
    {
        switch (nextStep)
        {
            case "GAMEBEGIN":
                PlayBegins();
                break;
            case "CHANGELOCATION":
                ChangeLocation(index, true);
                break;
            case "FADETOSTORY":
                SetAnimationAttribut(true, true);
                FadingScreen(true, "NONE", 0.5f, -1);
                break;
            case "QUITTOMENU":
                DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: true, isDestroy: false, MayToShow: true, null);
                Engine.Scenes.LoadSceneAsync(isArcade ? "Scene/ArcadeMenu" : "Scene/MainMenu");
                break;
            case "QUITGAME":
                Prefs.DeleteAll();
                App.Quit();
                break;
            case "ENDOFARCADE":
                EndOfArcade();
                break;
        }
    }

    private void EndOfArcade()
    {
        CONVERSATIONACTIVE = true;
        var panel = LoadGameObject("UIItems/Prefab/ArcadeCountingPoint", CanvasControl.OrNull()?.Transform, System.Numerics.Vector3.Zero,
            System.Numerics.Vector3.Zero, "ArcadeCountingPoint", true);
        var counter = panel.OrNull()?.GetComponent<ArcadeCounter>();
        if (counter != null)
        {
            // The time of day of the result is the run's length (modulo a day).
            var now = Time.WallNow;
            counter.TimeGoal = now - StartDate.TimeOfDay;
            if (playMgr != null) playMgr.InitializeCounting(counter);
        }
        SaveGame(null, true, false);
        DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: true, isDestroy: false, MayToShow: true, null);
    }

    /// <summary>The wait task: performs <paramref name="NextStep"/> after a delay or once the floor animation ends.</summary>
    public IEnumerator Waitingtime(string NextStep, float TimeToWait)
    {
        switch (NextStep)
        {
            case "LOADGAMESCENE":
                if (GameisLoad) yield break;
                GameisLoad = true;
                yield return Wait.Seconds(TimeToWait);
                RestartGame();
                yield break;
            case "WAITING_TO_ANIMATION":
                while (true)
                {
                    yield return Wait.Seconds(0.1f);
                    var floor = CurrentFloorIndex >= 0 && CurrentFloorIndex < GameFloors.Count ? GameFloors[CurrentFloorIndex].SceneFloor : null;
                    var anim = floor == null ? null : floor.GetComponent<Animator>();
                    if (anim == null || !anim.Enabled) break;
                }
                CheckAfterMission();
                yield break;
            case "RUNSTORY":
                yield return Wait.Seconds(TimeToWait);
                RunStory(true, CurrentGameStory, trigger: null, false);
                yield break;
            default:
                yield return Wait.Seconds(TimeToWait);
                yield break;
        }
    }

    /// <summary>The events that end play: the quit questions (1, 2), the end of an arcade run, a death or a failed mission.</summary>
    public void HitMe(bool isPlayerDeath, bool isMain, bool isEnd, int isQuitGame)
    {
        if (isQuitGame >= 1)
        {
            bool toMenu = isQuitGame == 1;
            ShowQueryBox(true, (DKUtils.Translate(toMenu ? "QUITTOMENU" : "QUITGAME", false) ?? ""), () => QuitGame(!toMenu), null);
            return;
        }
        // In an arcade stage the player's death ends the run as its clearing does: the results count what was won.
        if (isEnd || (isArcade && isMain && isPlayerDeath))
        {
            if (_arcadeRunEnded) return;
            _arcadeRunEnded = true;
            FadingScreen(false, "ENDOFARCADE", 2.5f, -1);
            return;
        }
        if (!isMain || GameisLoad) return;
        Prefs.DeleteKey(PrefKeys.SaveDataScene);
        Prefs.DeleteKey(PrefKeys.DataChangeScene);
        FailMission = true;
        PlayingOSTMusic(false, null);
        DialogMenu.OrNull()?.Transform.Find("cmdKey").OrNull()?.GameObject.SetActive(false);
        DialogMenu.OrNull()?.Transform.Find("cmdPoint").OrNull()?.GameObject.SetActive(false);
        if (GameControl != null)
        {
            GameControl.OpenCloseWeaponSelect(false, false);
            GameControl.ShowGrabItemInfo(false, null, null, null, false);
            GameControl.OpenDialog(isShow: false, ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
        }
        GameIsReady = false;
        if (!isquitGame)
        {
            StopAllCoroutinesInvoke();
            StartRoutine(Waitingtime("LOADGAMESCENE", 10f));
            BloodScreen.OrNull()?.Transform.SetAsLastSibling();
            MainCanvas.OrNull()?.SetActive(false);
            ImgFadeScreen.OrNull()?.Transform.SetAsLastSibling();
        }
        BloodScreenCrossFade(isPlayerDeath ? 1 : 2, false);
    }

    /// <summary>
    /// A tap on the blood screen restarts at once, but only while it shows a death or a failed mission. The same
    /// object is the flash of every hurt, and it stays up (clear) after one: without this a tap or Enter in the
    /// middle of play, after a bite, threw the game away and began it again.
    /// </summary>
    private void BloodScreenTapped()
    {
        if (!FailMission) return;
        RestartGame();
    }

    /// <summary>Leaves the game scene: to the application's end, or to the menu.</summary>
    public void QuitGame(bool isQuitGame)
    {
        isquitGame = true;
        DKUtils.PlayClipsound(DKUtils.FindAudio(null, "SFX/SynthExplode"), audioSource, ContinueSound: false, Looping: false, isListing: false);
        var settings = CanvasControl.OrNull()?.Transform.Find("SettingPanel");
        if (settings != null) Destroy(settings.GameObject);
        ShowQueryBox(false, null, null, null);
        FadingScreen(false, isQuitGame ? "QUITGAME" : "QUITTOMENU", 1f, -1);
    }

    /// <summary>With <paramref name="isStarting"/> hides the blood screen; otherwise shows the screen of code 1 (death) or 2 (failed mission).</summary>
    public void BloodScreenCrossFade(int Dying, bool isStarting)
    {
        string text = "";
        if (Dying is 1 or 2)
        {
            isRestartDie = true;
            text = (DKUtils.Translate(Dying == 1 ? "ISDEATH" : "MISSIONFAIL", false) ?? "");
            var source = DkControl == null ? null : DkControl.GetComponent<AudioSource>();
            DKUtils.PlayClipsound(DKUtils.FindAudio("SFX", "DieScreen"), source, ContinueSound: false, Looping: false, isListing: false);
        }
        if (BloodScreen == null) return;
        var label = BloodScreen.Transform.Find("Text").OrNull()?.GameObject.GetComponent<Text>();
        if (label != null) label.Value = text;
        if (isStarting)
        {
            BloodScreen.SetInteger("EndType", Dying);
            BloodScreen.GameObject.SetActive(false);
            return;
        }
        BloodScreen.GameObject.SetActive(true);
        BloodScreen.SetInteger("EndType", Dying);
        BloodScreen.CrossFade(Dying == 1 ? "DieScreen" : "MissionFailed", 0f);
    }
}
