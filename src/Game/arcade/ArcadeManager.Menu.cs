/*
 * Runs the arcade menu from opening to the launch of a stage. Start finds the scene objects,
 * routes each button it binds through CommandButton, loads the save and turns to the first page.
 * AddContent fills the slots from pageContent, and a slot's click goes to SelectScenes, which
 * stores the choice in pageContentSelected. A video-locked choice passes on through OpenStage to
 * OpenScene, which opens it and saves. The start command accepts only an open stage, then
 * StartFade runs FadingScreen, which hands scene, floor and stage ID to LoadGame. LoadGame leaves
 * them in Prefs and sets operation, from which Update moves the loading bar.
 */
using Engine.UI;

namespace Dravik.Manager;

// The arcade stage menu: pages of eight stage slots, unlocking by a rewarded video, starting a run, the
// balance and the way back to the title. In the title scene (no "Arcade/Content") none of it runs.
public partial class ArcadeManager
{
    /// <summary>Template of a stage slot.</summary>
    public const string SlotTemplate = "UIItems/Prefab/ArcadeScene";

    /// <summary>Slots a page shows.</summary>
    public const int SlotsPerPage = 8;

    /// <summary>
    /// Parent of the slots, and the test for being in the menu at all: while it is null, Start
    /// stops early and AddContent, SelectScenes and DisableAllButton return without doing anything.
    /// </summary>
    [NonSerialized] public Transform? ArcadeContent;
    [NonSerialized] public GameObject? LoadingScreen;
    [NonSerialized] public GameObject? MainCanvas;
    [NonSerialized] public GameObject? CatalogItems;
    [NonSerialized] public Transform? DialogText;

    /// <summary>Page shown; the menu opens on the page after this start value (−1 opens the first).</summary>
    public int CurrentPage = -1;

    /// <summary>
    /// Null means nothing is chosen, and the start command then refuses. AddContent clears it on
    /// each redraw, so a choice does not outlive a page turn. It may also hold a stage that is
    /// still locked, so its lock has to be checked before a run starts.
    /// </summary>
    [NonSerialized] public DualLanguage? pageContentSelected;
    [NonSerialized] public Text? lblTitle;
    [NonSerialized] public Image? BarLoad;
    [NonSerialized] public Image? ImgFadeScreen;
    [NonSerialized] public Button? cmdStart;
    [NonSerialized] public Button? cmdStore;
    /// <summary>
    /// Set by LoadGame together with isLoadScene; Update does nothing until both are set.
    /// </summary>
    [NonSerialized] public SceneLoad? operation;
    [NonSerialized] public bool isLoadScene;
    /// <summary>
    /// Time of the last loading bar refresh, which Update uses to space refreshes more than 0.1 s
    /// apart.
    /// </summary>
    [NonSerialized] public float TimeStamp;
    [NonSerialized] public AdmobManager? admMgr;

    /// <summary>
    /// Plays the soundtrack loop and the exit and start sounds, while MenuSound plays through
    /// UIAudio on the "Arcade" child.
    /// </summary>
    private AudioSource? _ownAudio;
    /// <summary>
    /// The running fade. While it is set, StartFade ignores further calls and the start command is
    /// rejected, so one press cannot launch two scene loads.
    /// </summary>
    private Routine? _fade;

    /// <summary>
    /// The order matters: the objects and labels are looked up first, because LoadMainAsset writes
    /// the balance into lblCointMoney and CommandButton(3) draws into ArcadeContent. Objects that
    /// are not found stay null and are skipped where they are used.
    /// </summary>
    protected override void Start()
    {
        if (FindObjectOfType<Dravik.UIMenu.MainMenuBehaviour>() == null) DKUtils.InitializeUtilities(false);
        GameSaveFileData = DKUtils.FileNameFix("GameData", true);
        playMgr = FindObjectOfType<PlayerManager>();
        _ownAudio = GetComponent<AudioSource>();
        ArcadeContent = Transform.Find("Arcade/Content");
        DialogText = Transform.Find("DialogMenu/DialogText");
        if (ArcadeContent == null) return;
        // In the menu no run is being played.
        Prefs.DeleteKey(PrefKeys.ArcadeId);

        // OrNull comes before each "?." so that a failed lookup ends the chain with null instead
        // of reaching a member call.
        GameObject? Child(string path) => Transform.Find(path).OrNull()?.GameObject;
        UIAudio = Child("Arcade").OrNull()?.GetComponent<AudioSource>();
        MainCanvas = Child("MainCanvas");
        CatalogItems = Child("CatalogItems");
        LoadingScreen = Child("LoadingScreen");
        BarLoad = Child("LoadingScreen/LoadBarBG/LoadBar").OrNull()?.GetComponent<Image>();
        if (BarLoad != null) BarLoad.FillAmount = 0f;
        if (LoadingScreen != null) LoadingScreen.SetActive(false);
        SetUpStorageDialog();

        // Binds a button to a CommandButton number, or returns null when the button is missing.
        // Old listeners are removed first, so that one click runs one command.
        Button? Bound(string path, int command)
        {
            var button = Child(path).OrNull()?.GetComponent<Button>();
            if (button == null) return null;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => CommandButton(command));
            return button;
        }
        Bound("LowerPanel/Content/cmdExit", 0);
        cmdStore = Bound("LowerPanel/Content/cmdStore", 1);
        cmdStart = Bound("LowerPanel/Content/cmdStart", 2);
        Bound("Arcade/Title/cmdNext", 3);
        Bound("Arcade/Title/cmdPrev", 4);
        Bound("LowerPanel/Content/cmdItems", 5);
        Bound("CatalogItems/cmdExitItems", 6);
        lblTitle = Child("Arcade/Title/lblTitle").OrNull()?.GetComponent<Text>();
        lblCointMoney = Child("Arcade/lblCoint/lblCointMoney").OrNull()?.GetComponent<Text>();
        admMgr = FindObjectOfType<AdmobManager>();
        if (admMgr != null) admMgr.SetOnGamePlay(false);
        ImgFadeScreen = Child("FadeScreen").OrNull()?.GetComponent<Image>();
        if (ImgFadeScreen != null) ImgFadeScreen.GameObject.SetActive(false);
        InitializePage();
        if (playMgr != null) playMgr.Initialize();
        TimeStamp = Time.Now;
        DKUtils.PlayClipsound(DKUtils.FindAudio("SoundTrack", "ReadyToAction_Loop"), _ownAudio, ContinueSound: false, Looping: true, isListing: false);
        if (CatalogItems != null) CatalogItems.SetActive(false);
        ShowMenuTexts();

        // Counted before LoadMainAsset, so the comparison at the end sees just the records added
        // from here on. When a MainMenuBehaviour is present nothing is loaded in between, the
        // counts are equal and the file is not written.
        int noted = MyArcadeData.Count;
        if (FindObjectOfType<Dravik.UIMenu.MainMenuBehaviour>() == null)
        {
            LoadMainAsset();
            // "Next page" from the start value −1 gives page 0, so the first page is drawn by the
            // same path as a button press, sound included.
            CommandButton(3);
        }
        // Records of stages no longer listed go, and every open stage gets its record, at once.
        if (MyArcadeData.Count > noted) SaveDataArcade();
    }

    protected override void Update()
    {
        if (!isLoadScene || operation is null || Time.Now - TimeStamp <= 0.1f) return;
        // Progress is scaled so that 0.9 counts as complete, then mapped to the first quarter of
        // the bar: a progress of 0.45 gives 0.5 × 0.25 = 0.125, and 0.9 or more gives 0.25.
        if (BarLoad != null) BarLoad.FillAmount = Math.Clamp(operation.Progress / 0.9f, 0f, 1f) * 0.25f;
        TimeStamp = Time.Now;
    }

    /// <summary>Opens the shop a second after its button, bound to the arcade menu's coins.</summary>
    private System.Collections.IEnumerator OpenStore()
    {
        yield return Wait.Seconds(1f);
        Dravik.Store.PlayStoreItemBehaviour.Open(MainCanvas == null ? null : MainCanvas.Transform, isOnGame: false);
        if (cmdStore != null) cmdStore.Interactable = true;
    }

    /// <summary>The menu's buttons: 0 exit, 1 shop, 2 start, 3 next page, 4 previous page, 5 storage, 6 close storage.</summary>
    public void CommandButton(int comand)
    {
        switch (comand)
        {
            case 0:
                DKUtils.PlayClipsound(DKUtils.FindAudio("SFX", "SynthExplode"), _ownAudio, ContinueSound: false, Looping: false, isListing: false);
                StartFade("EXIT");
                break;
            case 1:
                // Disabled until OpenStore has opened the shop, so that further clicks during the
                // one-second wait cannot start a second opening.
                if (cmdStore != null) cmdStore.Interactable = false;
                StartRoutine(OpenStore());
                break;
            case 2:
                // The lock is truncated to a whole number and only 0 may start, so 1 (video) and
                // −1 (waiting for an update) are both rejected, as is a press during a fade.
                if (pageContentSelected is null || (int)pageContentSelected.FloatTime != 0 || _fade is not null)
                {
                    MenuSound("UI", "Reject");
                    break;
                }
                DisableAllButton();
                DKUtils.PlayClipsound(DKUtils.FindAudio("SFX", "SynthExplode"), _ownAudio, ContinueSound: false, Looping: false, isListing: false);
                StartFade("ARCADE");
                break;
            case 3 or 4:
                // wanted is the page asked for and page is that number held within the list. With
                // 3 pages and page 2 shown, "next" wants 3 but gets 2: the page is redrawn, which
                // clears the selection, and no sound plays. An empty list gives Math.Min(−1, …),
                // which the next check lifts to 0.
                int wanted = comand == 3 ? CurrentPage + 1 : CurrentPage - 1;
                int page = comand == 3 ? Math.Min(maxPage - 1, wanted) : Math.Max(0, wanted);
                if (page < 0) page = 0;
                AddContent(page);
                if (page != CurrentPage && page == wanted) MenuSound("UI", "NewCodeLine");
                CurrentPage = page;
                break;
            case 5:
                DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: true, isDestroy: false, MayToShow: true, null);
                // Cleared on opening so that closing the storage saves only when something was
                // moved in this visit.
                hasMoving = false;
                SelectedTabDialogItem(0);
                break;
            case 6:
                if (hasMoving) SavePurchase(true, null);
                hasMoving = false;
                if (CatalogItems != null) CatalogItems.SetActive(false);
                break;
            case 7:
                HideMessageAtNextTick();
                break;
        }
    }

    /// <summary>Draws page <paramref name="pageSelect"/> into the eight slots.</summary>
    public void AddContent(int pageSelect)
    {
        if (ArcadeContent == null) return;
        // ToList takes a copy first, because destroying children while walking the live collection
        // could disturb the loop.
        foreach (var child in ArcadeContent.Children.ToList()) Destroy(child.GameObject);
        var stages = pageContent.Where(s => s.Index == pageSelect).Take(SlotsPerPage).ToList();
        for (int n = 0; n < SlotsPerPage; n++)
        {
            // Slots past the end of the page's stages get null: they are still created, but drawn
            // dark and with a button that does not respond.
            var stage = n < stages.Count ? stages[n] : null;
            var slot = DKUtils.LoadGameObject(SlotTemplate, ArcadeContent, Vector3.Zero, Vector3.Zero, stage is null ? "NoName" : stage.ID ?? "NoName", true);
            if (slot == null) break;
            DrawSlot(slot, stage);
            var button = slot.GetComponent<Button>();
            if (button != null)
            {
                // A copy for the click handler: the loop variable is shared by all passes, so a
                // handler capturing n would see its final value, 8, instead of its own slot
                // number.
                int index = n;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => SelectScenes(index, stage));
                button.Interactable = stage is not null;
            }
        }
        if (lblTitle != null) lblTitle.Value = stages.Count > 0 ? stages[0].Bahasa ?? "" : "";
        pageContentSelected = null;
    }

    /// <summary>
    /// Sets a slot's look from the stage's lock and its kill record. It is used for new slots and
    /// again by OpenScene on a slot already shown, so the open case has to switch off the video
    /// parts that the locked look left visible.
    /// </summary>
    private void DrawSlot(GameObject slot, DualLanguage? stage)
    {
        var t = slot.Transform;
        Image? ImageAt(string path) => t.Find(path).OrNull()?.GameObject.GetComponent<Image>();
        var frame = new Color(1f, 1f, 1f, stage is null ? 0.1f : 0.4f);
        // An empty slot borrows lock −1 and so shares the dark look; the stage null checks in that
        // case keep the "Waiting For Update" footer for real stages.
        int lockState = stage is null ? -1 : (int)stage.FloatTime;
        // The record is matched by stage ID, ignoring case and spaces around the record's ID. Its
        // Index holds the kills and its FloatTime the stage's zombie total.
        var record = stage is null ? null : MyArcadeData.Find(r => string.Equals((r.ID ?? "").Trim(), stage.ID, StringComparison.OrdinalIgnoreCase));
        var view = ImageAt("View");
        if (stage is not null && view != null)
        {
            var picture = Resources.Load<Sprite>("UIItems/Image/Arcade/" + stage.ID);
            if (picture != null) view.Sprite = picture;
        }
        var watch = t.Find("Watch");
        var icon = t.Find("Watch/watchIcon");
        var info = t.Find("Info");
        if (info != null) info.GameObject.SetActive(false);
        string footer = "";
        // A lock other than 1, 0 or −1 matches no case: the slot keeps the template's look with an
        // empty footer, and the start command still rejects it.
        switch (lockState)
        {
            case 1:
                footer = MenuText("ARCADE_WATCHVIDEO", "Watch Video");
                if (view != null) view.Color = Color.White;
                break;
            case 0:
                if (watch != null) watch.GameObject.SetActive(false);
                if (record is not null && record.Index >= 1 && info != null)
                {
                    info.GameObject.SetActive(true);
                    float total = record.FloatTime;
                    // 30 kills of 120 fill a quarter of the bar and read 25 %. The percentage is
                    // rounded down, so 119 of 120 shows 99 %, and 150 of 120 is held at a full bar
                    // and 100 %. A total of 0 would divide by zero, so it counts as complete.
                    float share = total > 0 ? record.Index / total : 1f;
                    int percent = Math.Min(100, total > 0 ? (int)Math.Floor(record.Index / total * 100f) : 100);
                    var bar = ImageAt("Info/Panel/BarBG/Bar");
                    if (bar != null) bar.FillAmount = Math.Clamp(share, 0f, 1f);
                    var label = t.Find("Info/Panel/lblInfo").OrNull()?.GameObject.GetComponent<Text>();
                    if (label != null) label.Value = MenuText("ARCADE_KILLRECORD", "Kill Record:") + "\r\n" + record.Index + " " + MenuText("ARCADE_ZOMBIES", "Zombies") + " (" + percent + " %)";
                }
                if (icon != null) icon.GameObject.SetActive(false);
                if (view != null) view.Color = Color.White;
                break;
            case -1:
                frame = new Color(1f, 1f, 1f, 0.1f);
                if (view != null) view.Color = Color.Black;
                if (stage is not null) footer = MenuText("ARCADE_WAITUPDATE", "Waiting For Update");
                if (icon != null) icon.GameObject.SetActive(false);
                if (stage is null && watch != null) watch.GameObject.SetActive(false);
                break;
        }
        var frameImage = slot.GetComponent<Image>();
        if (frameImage != null) frameImage.Color = frame;
        var footerText = t.Find("Watch/Footer/Text").OrNull()?.GameObject.GetComponent<Text>();
        if (footerText != null) footerText.Value = footer;
        var marker = t.Find("Selected");
        if (marker != null) marker.GameObject.SetActive(false);
    }

    /// <summary>Selects the stage of slot <paramref name="sceneSelect"/>; a video-locked one asks about the video.</summary>
    public void SelectScenes(int sceneSelect, DualLanguage? sel)
    {
        if (sel is null || ArcadeContent == null) return;
        int k = 0;
        foreach (var child in ArcadeContent.Children)
        {
            var marker = child.Find("Selected");
            if (marker != null) marker.GameObject.SetActive(k == sceneSelect);
            k++;
        }
        pageContentSelected = sel;
        MenuSound("UI", "SelectWeapon");
        // Only lock 1 leads on to OpenStage, and OpenStage comes back here only for lock 0, so the
        // two calls cannot loop.
        if ((int)sel.FloatTime == 1) OpenStage(0, sceneSelect, sel);
    }

    /// <summary>The unlock dialogue: <paramref name="sel"/> 0 asks, 1 plays the rewarded video.</summary>
    public void OpenStage(int sel, int sceneSelect, DualLanguage? stage)
    {
        if (stage is null) return;
        if (sel == 0)
        {
            // The lock is read again here, since a caller may pass a stage that is already open;
            // that one is simply selected. Lock −1 does nothing.
            if ((int)stage.FloatTime == 1)
                ShowQueryBox(true, (DKUtils.Translate("WATCHVIDFOROPEN", true) ?? "") + " ?", true, () => OpenStage(1, sceneSelect, stage), null);
            else if ((int)stage.FloatTime == 0) SelectScenes(sceneSelect, stage);
            return;
        }
        // Closes the question before either the video or the "no video" message appears.
        ShowQueryBox(false, null, false, null, null);
        // The stage opens only through the callback handed to ShowAdmob. Without a loaded ad, or
        // without an ad manager, it stays locked and the player gets a message.
        if (admMgr != null && admMgr.rewardedInterstitialAd is not null)
            DKUtils.ShowAdmob(GoogleAdsenseType.RewardInterstitial, DependsOnTime: false, isDestroy: false, MayToShow: true, () => OpenScene(sceneSelect, stage));
        else ShowMenuMessage(DKUtils.Translate("VIDEONOTEXIST", true));
    }

    /// <summary>The earned reward of a video: the stage opens, is selected and gets its record in the file.</summary>
    public void OpenScene(int SelIndex, DualLanguage? sceneSelected)
    {
        if (sceneSelected is null) return;
        sceneSelected.FloatTime = 0;
        // The entry in pageContent is the one the menu draws from, so its lock must change even if
        // the caller passed another instance. Scene, floor and page title are compared as well as
        // the ID, so an entry that shares only the ID is not opened.
        var stage = pageContent.Find(s => s.ID == sceneSelected.ID && s.English == sceneSelected.English && s.Bahasa == sceneSelected.Bahasa);
        if (stage is null) return;
        stage.FloatTime = 0;
        // The page may have been turned since the question was asked, so the slot is redrawn only
        // if the stage's page is still the one shown and the index is still valid.
        if (stage.Index == CurrentPage && ArcadeContent != null && SelIndex >= 0 && SelIndex < ArcadeContent.ChildCount)
        {
            var slot = ArcadeContent.GetChild(SelIndex).GameObject;
            DrawSlot(slot, stage);
        }
        // Comes after the lock is set to 0; with lock 1 still in place this call would ask about
        // the video again.
        SelectScenes(SelIndex, stage);
        SaveDataArcade();
    }

    /// <summary>Every slot's button stops answering.</summary>
    public void DisableAllButton()
    {
        if (ArcadeContent == null) return;
        foreach (var child in ArcadeContent.Children)
        {
            var button = child.GameObject.GetComponent<Button>();
            if (button != null) button.Interactable = false;
        }
    }

    private void StartFade(string GameToEnter)
    {
        if (_fade is not null) return;
        _fade = StartRoutine(FadingScreen(GameToEnter));
    }

    /// <summary>Fades to black (about 2 s), then leaves for the title ("EXIT") or starts the selected stage ("ARCADE").</summary>
    public IEnumerator FadingScreen(string GameToEnter)
    {
        // Without a fade image the routine goes straight on to the ad and the scene change.
        if (ImgFadeScreen != null)
        {
            var image = ImgFadeScreen;
            var colour = image.Color with { A = 0f };
            image.Color = colour;
            image.GameObject.SetActive(true);
            while (colour.A < 1f)
            {
                yield return Wait.Seconds(0.01f);
                // The image can be destroyed during the wait, so it is checked again before its
                // colour is set.
                if (image == null) break;
                // Adding 0.5 per second takes alpha from 0 to 1 in about 2 s at any frame rate,
                // and the cap makes the loop end at exactly 1.
                colour = colour with { A = Math.Min(1f, colour.A + 0.5f * Time.Delta) };
                image.Color = colour;
            }
        }
        DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: true, isDestroy: false, MayToShow: true, null);
        switch (GameToEnter.ToUpperInvariant())
        {
            case "EXIT":
                SceneLoader.LoadSceneAsync("Scene/MainMenu");
                break;
            case "ARCADE" when pageContentSelected is not null:
                // English holds "SceneID|floor". For "Mall|Floor1_Lobby_2" the scene is "Mall" and
                // FloorIndex returns 2; a missing floor field, or one without a number after its
                // last "_", gives floor 0.
                var p = (pageContentSelected.English ?? "").Split('|');
                var floor = p.Length > 1 ? ArcadeData.FloorIndex(p[1].Trim()) ?? 0 : 0;
                LoadGame(p[0].Trim(), floor, pageContentSelected.ID ?? "");
                break;
        }
        StopAllRoutines();
    }

    /// <summary>Writes the run's preference keys and loads the stage's scene.</summary>
    public void LoadGame(string SceneID, int floorIndex, string ARCADEID)
    {
        if (LoadingScreen != null)
        {
            var message = LoadingScreen.Transform.Find("MessageText").OrNull()?.GameObject.GetComponent<Text>();
            if (message != null) message.Value = DKUtils.Translate("ARCADETEXT", true) ?? "";
            LoadingScreen.SetActive(true);
        }
        if (cmdStart != null) cmdStart.Interactable = false;
        if (BarLoad != null) BarLoad.GameObject.SetActive(true);
        // The keys are written before the load is requested, so they are in place when the new
        // scene starts. ArcadeId is the key that Start deletes whenever the menu opens.
        Prefs.DeleteKey(PrefKeys.LastSaveScene);
        Prefs.SetInt(PrefKeys.ArcadeFloor, floorIndex);
        Prefs.SetInt(PrefKeys.GameLoading, 1);
        Prefs.SetString(PrefKeys.ArcadeId, ARCADEID);
        if (!GameEngine.Current.Scenes.Exists(SceneID))
        {
            Log.Warn($"ArcadeManager: the stage names the scene '{SceneID}', which this game does not have");
            return;
        }
        operation = SceneLoader.LoadSceneAsync("Scene/" + SceneID);
        isLoadScene = true;
        // The image is fully black after the fade, so it is switched off once the load has begun.
        if (ImgFadeScreen != null) ImgFadeScreen.GameObject.SetActive(false);
    }

    // A key's text, or the English fallback when the table lacks it.
    private string MenuText(string key, string fallback)
    {
        var text = GetKeyWord(key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    /// <summary>
    /// Labels that are not in the scene are skipped, so the layout can leave some out.
    /// </summary>
    private void ShowMenuTexts()
    {
        void Label(string path, string key, string fallback)
        {
            var label = Transform.Find(path).OrNull()?.GameObject.GetComponent<Text>();
            if (label != null) label.Value = MenuText(key, fallback);
        }
        Label("LowerPanel/Content/cmdStart/Label", "ARCADE_START", "Start");
        Label("LowerPanel/Content/cmdExit/Label", "ARCADE_BACK", "Back");
        Label("LowerPanel/Content/cmdStore/Label", "ARCADE_SHOP", "Shop");
        Label("LowerPanel/Content/cmdItems/Label", "ARCADE_STORAGE", "Storage");
        Label("Arcade/lblCoint/Label", "ARCADE_COINS", "Coins");
    }

    /// <summary>The message line with a text as it is; none hides it.</summary>
    public void ShowMenuMessage(string? text) =>
        ShowTextDialog(text, isShow: !string.IsNullOrEmpty(text), null, -1, isTransleting: false, isImportant: false);
}
