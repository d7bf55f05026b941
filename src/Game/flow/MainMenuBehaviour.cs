using Dravik.Manager;
using Engine.UI;

namespace Dravik.UIMenu;

/// <summary>
/// The title menu, on the root object of the "MainMenu" scene's interface. It starts the utilities, probes
/// the save to label its game button and learn the saved scene, makes sure the settings file exists, plays the
/// menu music and answers the menu's buttons: a new or saved game (a fade to black, then the scene loaded in
/// the background under a loading bar), credits, the privacy page and the quit question. While a save exists
/// it offers a gift every six hours through a rewarded video. Every way out of a game comes back here.
/// </summary>
public partial class MainMenuBehaviour : Behaviour
{
    /// <summary>The privacy policy's address (http or https), a setting of the scene.</summary>
    public string PrivacyPolicyUrl = "https://dravik.example/privacy";

    [NonSerialized] public Image? BarLoad;
    [NonSerialized] public Image? ImgFadeScreen;

    /// <summary>Engine seconds of the last refresh of the loading bar.</summary>
    [NonSerialized] public float TimeStamp;

    /// <summary>Engine seconds of the last tap on the credits' exit; 0 = none since they opened.</summary>
    [NonSerialized] public float ClickTimeStamp;

    [NonSerialized] public SceneLoad? operation;
    [NonSerialized] public GameObject? MainMenuBG;
    [NonSerialized] public GameObject? MainCanvas;
    [NonSerialized] public GameObject? WaitingScreen;
    [NonSerialized] public GameObject? RewardItems;
    [NonSerialized] public GameObject? MsgBoxFrame;
    [NonSerialized] public Animator? animOpening;
    [NonSerialized] public Animator? CreditTitle;
    [NonSerialized] public Button? cmdExitCredit;
    [NonSerialized] public Button? cmdLoadGame;
    [NonSerialized] public AudioSource? myAudio;
    [NonSerialized] public Text? lblVersion;
    [NonSerialized] public CanvasScaler? canvasScaler;
    [NonSerialized] public AdmobManager? adMgr;
    [NonSerialized] public ArcadeManager? arcMgr;

    /// <summary>No save exists (or it was written at the game's end): the game button starts a new game.</summary>
    [NonSerialized] public bool isNewGame = true;

    /// <summary>The shipped scene the save names; empty for none (the game starts in "DKOffice").</summary>
    [NonSerialized] public string SceneID = "";

    [NonSerialized] public bool isLoadScene;
    [NonSerialized] public bool isGameDataExist;
    [NonSerialized] public bool isRandomDone;
    [NonSerialized] public bool isRewardShow;
    [NonSerialized] public bool isRewardTime;

    /// <summary>Local time of the last gift; a day back until the save says otherwise.</summary>
    [NonSerialized] public DateTime RewardTime;

    [NonSerialized] public DateTime CurrentTime;
    [NonSerialized] public IFormatProvider ff = CultureInfo.InvariantCulture;

    /// <summary>The scene a new game starts in.</summary>
    public const string FirstScene = "DKOffice";

    protected override void Awake()
    {
        RewardTime = Time.WallNow.AddDays(-1);
        CurrentTime = Time.WallNow;
        // A game left paused (a settings panel, a story) must not stop the menu's fades.
        Time.Scale = 1f;
        LookUpChildren();
        BindStartButtons();

        var title = GameEngine.Current.Service<TitleRun>();
        if (title.Shown)
        {
            FadeOut();
        }
        else
        {
            // The first showing of the process: the opening plays, and no key of an earlier run stays.
            title.Shown = true;
            if (animOpening != null) animOpening.GameObject.SetActive(true);
            Prefs.DeleteAll();
            if (animOpening == null) FadeOut();
        }
        DKUtils.InitializeUtilities(false);
        CommandButton(8);
        ProbeSave();
        adMgr = FindObjectOfType<AdmobManager>();
        if (arcMgr != null) arcMgr.LoadMainAsset();
        BindGiftButtons();
        MakeSettingsFile();
        if (BarLoad != null) BarLoad.FillAmount = 0f;
        if (adMgr != null) adMgr.SetOnGamePlay(false);
        BindMenuButtons();
        ShowTexts();
    }

    protected override void Start()
    {
        if (canvasScaler != null) canvasScaler.MatchWidthOrHeight = 1f;
        TimeStamp = Time.Now;
        DKUtils.PlayClipsound(DKUtils.FindAudio("SoundTrack", "Annihilate_Loop"), myAudio, ContinueSound: false, Looping: true, isListing: false);
    }

    private void LookUpChildren()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        myAudio = GetComponent<AudioSource>();
        arcMgr = FindObjectOfType<ArcadeManager>();
        GameObject? Child(string path) => Transform.Find(path).OrNull()?.GameObject;
        MainMenuBG = Child("MainMenuBG");
        MainCanvas = Child("MainCanvas");
        cmdLoadGame = Child("MainCanvas/ButtonMenu/cmdLoadGame").OrNull()?.GetComponent<Button>();
        WaitingScreen = Child("Loading");
        BarLoad = Child("Loading/LoadBarBG/LoadBar").OrNull()?.GetComponent<Image>();
        lblVersion = Child("lblVersion").OrNull()?.GetComponent<Text>();
        if (lblVersion != null) lblVersion.Value = "v." + App.Version;
        RewardItems = Child("Reward/RewardItems");
        if (RewardItems != null) RewardItems.SetActive(false);
        animOpening = Child("Opening").OrNull()?.GetComponent<Animator>();
        CreditTitle = Child("CreditTitle").OrNull()?.GetComponent<Animator>();
        cmdExitCredit = Child("CreditTitle/cmdExit").OrNull()?.GetComponent<Button>();
        ImgFadeScreen = Child("FadeScreen").OrNull()?.GetComponent<Image>();
        if (ImgFadeScreen != null) ImgFadeScreen.GameObject.SetActive(true);
        MsgBoxFrame = Child("MsgBoxFrame");
        if (MsgBoxFrame == null)
        {
            MsgBoxFrame = DKUtils.LoadGameObject(ArcadeManager.MsgBoxTemplate, Transform, Vector3.Zero, Vector3.Zero, "MsgBoxFrame", true);
            if (MsgBoxFrame != null) MsgBoxFrame.SetActive(false);
        }
    }

    private Button? MenuButton(string name) => Transform.Find("MainCanvas/ButtonMenu/" + name).OrNull()?.GameObject.GetComponent<Button>();

    private static void Bind(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private void BindStartButtons()
    {
        Bind(MenuButton("cmdCredit"), () => CommandButton(3));
        Bind(cmdExitCredit, () => CommandButton(4));
        Bind(MenuButton("cmdPrivacy"), () => CommandButton(6));
        var arcade = MenuButton("cmdArcade");
        if (arcade != null) arcade.Interactable = false;
    }

    private void BindMenuButtons()
    {
        // The arcade works on the story save's inventory: without a save there is nothing to play it with.
        var arcade = MenuButton("cmdArcade");
        if (arcade != null) arcade.Interactable = !isNewGame && GameEngine.Current.Scenes.Exists(ArcadeScene);
        Bind(arcade, () => CommandButton(1));
        Bind(cmdLoadGame, () => CommandButton(0));
        Bind(MenuButton("cmdQuitGame"), () => CommandButton(5));
    }

    /// <summary>The arcade menu's scene.</summary>
    public const string ArcadeScene = "ArcadeMenu";

    /// <summary>The settings file with its defaults when there is none; the master volume from it.</summary>
    private static void MakeSettingsFile()
    {
        try
        {
            if (!App.Data.Exists(DKUtils.SettingFileName))
                DKUtils.SaveJsonSetting(true, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("The settings file could not be written (" + e.Message + "); the defaults hold for this run");
        }
        AudioListener.Volume = DKUtils.SaveJsonSetting(false, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1).Volume;
    }

    /// <summary>Performs a menu command by its code; see the cases.</summary>
    public void CommandButton(int ButtonCommand)
    {
        switch (ButtonCommand)
        {
            case 0:
                HideGift();
                DKUtils.StopSound(myAudio);
                PlayMenuSound("SFX/SynthExplode");
                StartFade(false, "LoadGame");
                break;
            case 1:
                HideGift();
                PlayMenuSound("SFX/SynthExplode");
                StartFade(false, "Arcade");
                break;
            case 2:
                if (RewardItems != null && RewardItems.ActiveSelf)
                {
                    if (arcMgr != null) arcMgr.ShowQueryBox(true, DKUtils.Translate("SELECTREWARDITEM", true), false, null, null);
                }
                else HideGift();
                break;
            case 3:
                HideGift();
                ClickTimeStamp = 0f;
                if (CreditTitle != null)
                {
                    CreditTitle.GameObject.SetActive(true);
                    CreditTitle.Play("CreditTitle", 0, 0f);
                    CreditTitle.Rebind();
                }
                break;
            case 4:
                if (ClickTimeStamp > 0f && Time.Now - ClickTimeStamp <= 0.5f && CreditTitle != null) CreditTitle.GameObject.SetActive(false);
                ClickTimeStamp = Time.Now;
                break;
            case 5:
                HideGift();
                ShowMsgBox(true, Say("MENU_QUITQUESTION", "QUIT GAME ?"), true);
                break;
            case 6:
                OpenPrivacyPage();
                break;
            case 7:
                isRewardShow = false;
                break;
            case 8:
                ReadGiftTime();
                break;
        }
    }

    private void PlayMenuSound(string id) =>
        DKUtils.PlayClipsound(DKUtils.FindAudio(null, id), myAudio, ContinueSound: false, Looping: false, isListing: false);

    private void HideGift()
    {
        isRewardShow = false;
        if (RewardItems != null) RewardItems.SetActive(false);
    }

    /// <summary>The text of a menu key in the player's language; <paramref name="english"/> while no table answers.</summary>
    private static string Say(string key, string english)
    {
        var text = DKUtils.Translate(key, true);
        return string.IsNullOrEmpty(text) ? english : text;
    }

    /// <summary>The labels of the menu in the player's language.</summary>
    private void ShowTexts()
    {
        void Label(string path, string key, string english)
        {
            var text = Transform.Find(path).OrNull()?.GameObject.GetComponentInChildren<Text>(true);
            if (text != null) text.Value = Say(key, english);
        }
        Label("MainCanvas/ButtonMenu/cmdLoadGame", isNewGame ? "MENU_NEWGAME" : "MENU_LOADGAME", isNewGame ? "New Game" : "Load Game");
        Label("MainCanvas/ButtonMenu/cmdArcade", "MENU_ARCADE", "Arcade");
        Label("MainCanvas/ButtonMenu/cmdCredit", "MENU_CREDITS", "Credits");
        Label("MainCanvas/ButtonMenu/cmdQuitGame", "MENU_QUIT", "Quit");
        Label("MainCanvas/ButtonMenu/cmdPrivacy", "MENU_PRIVACY", "Privacy");
        Label("Reward/RewardItems/Title", "MENU_GIFTTITLE", "A gift for you: pick one, then watch a short video");
        var content = GiftContent;
        if (content == null) return;
        foreach (var gift in content.Children)
        {
            var name = gift.Find("Label").OrNull()?.GameObject.GetComponent<Text>();
            if (name != null) name.Value = Say(gift.Name, gift.Name);
        }
    }

    /// <summary>The loading bar: a quarter at most; the game scene's own bar goes on from there.</summary>
    protected override void Update()
    {
        if (!isLoadScene || operation is null || Time.Now - TimeStamp <= 0.1f) return;
        if (BarLoad != null) BarLoad.FillAmount = Math.Clamp(operation.Progress / 0.9f, 0f, 1f) * 0.25f;
        TimeStamp = Time.Now;
    }

    protected override void OnApplicationQuit() => Prefs.DeleteAll();
}

/// <summary>Per process (per engine): whether the title has been shown yet, so only its first showing plays the
/// opening and clears the preference keys.</summary>
public sealed class TitleRun
{
    public bool Shown;
}
