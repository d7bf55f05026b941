using Dravik.Controller;
using Dravik.GameKey;
using Engine.UI;

namespace Dravik.Manager;

// The message line, the query box, points and run counters, tutorials and the notices of new files.
public partial class GameManager
{
    /// <summary>Points and coins shown on the display, at most 1,000,000,000.</summary>
    public float PlayerPoint;
    [NonSerialized] public List<string> GetTutorial = new();
    [NonSerialized] public GameObject? DialogText;
    public float DialogTimeStamp;
    public float TextTimeStamp;
    [NonSerialized] public Button? cmdDialogTx;
    [NonSerialized] public Animator? NotifAnim;
    /// <summary>Message line: 0 nothing shown, 1 an ordinary message, 2 an important one.</summary>
    public int MsgShowText;
    [NonSerialized] public Text? txtTap;
    [NonSerialized] public Text? lblPlayerPoint;

    public const float MaxPlayerPoint = 1_000_000_000f;

    /// <summary>Shows a message on the one message line (or hides it with <paramref name="isShow"/> false).
    /// <paramref name="TimeShow"/> -1 takes a time from the text's length; an important message may not be
    /// replaced or hidden by ordinary calls.</summary>
    public void ShowTextDialog(string? str, bool isShow, string? SoundFX, float TimeShow, bool isTransleting, bool isImportant)
    {
        if ((isShow && string.IsNullOrEmpty(str)) || (!isImportant && MsgShowText == 2)) return;
        MsgShowText = isImportant ? 2 : isShow ? 1 : 0;
        string text = str is null ? "" : isTransleting ? (DKUtils.Translate(str, false) ?? "") : str;
        if (str is not null && TimeShow == -1 && isShow) TimeShow = ShowTimeFor(text);

        if (DialogText != null)
        {
            var image = DialogText.GetComponent<Image>();
            if (image != null) image.Color = image.Color with { A = isShow ? 0.65f : 0f };
            DialogText.SetActive(isShow);
            if (isShow) PlaceMessageLine();
            var label = DialogText.GetComponentInChildren<Text>(true);
            if (label != null)
            {
                label.Value = text;
                label.Color = label.Color with { A = 1f };
            }
        }
        TextTimeStamp = Time.Now;
        DialogTimeStamp = TimeShow;
        if (!string.IsNullOrEmpty(SoundFX))
        {
            var source = MainPlayer ? MainPlayer!.GetComponent<AudioSource>() : null;
            DKUtils.PlayClipsound(DKUtils.FindAudio(null, SoundFX), source, ContinueSound: false, Looping: false, isListing: false);
        }
        CancelInvoke("DialogTextHide");
        if (!string.IsNullOrEmpty(str) && isShow) InvokeRepeating("DialogTextHide", 0.1f, 0.1f);
        else MsgShowText = 0;
    }

    private static readonly string[] s_screensOverMessages = { "MyItemDialog", "MyStorageDialog" };

    // A message shown over one of those screens, which hold the game still: it keeps its time on the clock the
    // player reads, so that it fades there as it would in play and does not stand stale over the screen.
    private bool _lineOverScreen;
    private float _lineShownAt;
    private float _lineTickAt;

    /// <summary>
    /// The backpack and the storage box are drawn over the message line, so what they say on it (a full bag, a
    /// wrong key, a gun that cannot be changed while reloading) would stand behind them, unread. A message shown
    /// while one of them is open goes just above it and lets the pointer through to the screen's buttons it
    /// lies over (without its "tap to close" hint); one shown with neither open goes back under them and takes
    /// its tap again.
    /// </summary>
    private void PlaceMessageLine()
    {
        if (DialogText == null || DialogMenu == null) return;
        var line = DialogText.Transform;
        var layer = DialogMenu.Transform;
        if (line.Parent != layer) return;
        int above = -1;
        foreach (var name in s_screensOverMessages)
        {
            var screen = layer.Find(name);
            if (screen != null && screen.GameObject.ActiveSelf) above = Math.Max(above, screen.SiblingIndex);
        }
        if (above > line.SiblingIndex) line.SiblingIndex = above;
        else if (above < 0 && line.SiblingIndex != 0) line.SetAsFirstSibling();
        var image = DialogText.GetComponent<Image>();
        if (image != null) image.RaycastTarget = above < 0;
        // Over a screen a tap goes to the screen, so the line does not offer to close on one.
        var hint = line.Find("TapClose");
        if (hint != null) hint.GameObject.SetActive(above < 0);
        _lineOverScreen = above >= 0;
        _lineShownAt = _lineTickAt = Time.UnscaledNow;
    }

    /// <summary>Each frame while the game stands still: the message over a screen fades as the timed call would
    /// fade it, every 0.1 s of the player's clock.</summary>
    private void FadeMessageOverScreen()
    {
        if (!_lineOverScreen || Time.Scale > 0f || DialogText == null || !DialogText.ActiveSelf) return;
        if (Time.UnscaledNow - _lineTickAt < 0.1f) return;
        _lineTickAt = Time.UnscaledNow;
        DialogTextHide();
    }

    /// <summary>Seconds a message of this length stays before fading.</summary>
    public static float ShowTimeFor(string text) => text.Length switch
    {
        < 25 => 1f,
        < 50 => 2f,
        < 65 => 3f,
        _ => 5f,
    };

    /// <summary>Every 0.1 s: fades the message line out after its time, then hides it.</summary>
    public void DialogTextHide()
    {
        if (DialogText == null)
        {
            CancelInvoke("DialogTextHide");
            return;
        }
        var image = DialogText.GetComponent<Image>();
        var label = DialogText.GetComponentInChildren<Text>(true);
        if (image == null || image.Color.A <= 0f)
        {
            MsgShowText = 0;
            DialogText.SetActive(false);
            CancelInvoke("DialogTextHide");
            return;
        }
        DialogText.SetActive(true);
        float shownFor = _lineOverScreen ? Time.UnscaledNow - _lineShownAt : Time.Now - TextTimeStamp;
        if (shownFor > DialogTimeStamp)
        {
            float step = 3f * Time.FixedDelta;
            image.Color = image.Color with { A = MathX.MoveTowards(image.Color.A, 0f, step) };
            if (label != null) label.Color = label.Color with { A = MathX.MoveTowards(label.Color.A, 0f, step) };
        }
    }

    /// <summary>Shows a Yes/No question with its actions (a missing action closes the box), or closes it.</summary>
    public void ShowQueryBox(bool isShowIt, string? TxtMsg, Action? OKEvent, Action? NoEvent)
    {
        if (CanvasControl == null) return;
        var box = CanvasControl.Transform.Find("MsgBoxFrame").OrNull()?.GameObject.OrNull()
                  ?? LoadGameObject("UIItems/Prefab/MsgBoxFrame", CanvasControl.Transform, Vector3.Zero, Vector3.Zero, "MsgBoxFrame", true);
        if (box == null) return;
        if (!isShowIt)
        {
            Destroy(box);
            return;
        }
        box.SetActive(true);
        var msgBox = box.Transform.Find("MsgBox");
        if (msgBox == null) return;
        msgBox.GameObject.SetActive(true);
        var text = msgBox.Find("Text").OrNull()?.GameObject.GetComponent<Text>();
        if (text != null) text.Value = TxtMsg ?? "";
        void Close() => ShowQueryBox(false, null, null, null);
        var yes = msgBox.Find("cmdYes").OrNull()?.GameObject;
        var no = msgBox.Find("cmdNo").OrNull()?.GameObject;
        var ok = msgBox.Find("cmdOK").OrNull()?.GameObject;
        if (yes.OrNull()?.GetComponent<Button>().OrNull() is { } yb)
        {
            yb.OnClick.RemoveAllListeners();
            yb.OnClick.AddListener(OKEvent ?? Close);
        }
        if (no.OrNull()?.GetComponent<Button>().OrNull() is { } nb)
        {
            nb.OnClick.RemoveAllListeners();
            nb.OnClick.AddListener(NoEvent ?? Close);
        }
        ok.OrNull()?.SetActive(false);
        yes.OrNull()?.SetActive(true);
        no.OrNull()?.SetActive(true);
    }

    /// <summary>Adds coins (type 0) or counts a kill (1), a shot on target (4), a shot off target (5) or a bite (6).</summary>
    public void UpdatePoint(float GetCoint, int CoutingType)
    {
        switch (CoutingType)
        {
            case 0:
                if (GetCoint > 0) PlayerPoint += GetCoint;
                PlayerPoint = MathF.Min(PlayerPoint, MaxPlayerPoint);
                if (lblPlayerPoint != null) lblPlayerPoint.Value = DKUtils.Currency(PlayerPoint);
                if (isArcade && playMgr != null)
                {
                    playMgr.GetCoint += GetCoint;
                    if (GetCoint > 0) playMgr.PickupMoney += 1;
                }
                break;
            case 1:
                if (playMgr != null) playMgr.Kill += 1;
                if (isArcade && playMgr != null && ArcadeFloorCleared(playMgr.Kill)) HitMe(isPlayerDeath: false, isMain: false, isEnd: true, 0);
                break;
            case 4:
                if (playMgr != null) playMgr.ShotOnTarget += 1;
                break;
            case 5:
                if (playMgr != null) playMgr.ShotOfTarget += 1;
                break;
            case 6:
                if (playMgr != null) playMgr.GetBite += 1;
                break;
        }
    }

    private bool _arcadeRunEnded;

    /// <summary>Whether the run's kills reach every zombie the spawn points of the stage's floor may create.</summary>
    private bool ArcadeFloorCleared(int kills)
    {
        int total = 0;
        foreach (var point in CurrentPos)
        {
            var limits = (point.Max_Enemy_Stdby_Idle_Walk_Sleep ?? "").Split('|');
            if (SaveText.TryInt(limits[0], out var n) && n > 0) total += n;
        }
        return total > 0 && kills >= total;
    }

    /// <summary>Plays the tutorial of <paramref name="tutor"/> the first time the key is met (or always).</summary>
    public void TutorialCheck(string? tutor, bool alwayPlay)
    {
        if (tutor is null) return;
        bool known = GetTutorial.Any(t => string.Equals(t.ToUpperInvariant(), tutor.ToUpperInvariant(), StringComparison.Ordinal));
        if (!known) GetTutorial.Add(tutor);
        else if (!alwayPlay) return;
        var panel = LoadGameObject("UIItems/Prefab/Tutorial", MainCanvas.OrNull()?.Transform, Vector3.Zero, Vector3.Zero, "Tutorial", true);
        panel.OrNull()?.GetComponent<TutorialBehaviour>().OrNull()?.PlaytTutorialString(tutor);
    }

    /// <summary>Adds a file or mission note to the player's files when new, with a notice when unread.</summary>
    public void AddFilesAndNotif(string NotifID, string playerID, bool isUseAnim, int fileRead)
    {
        if (DkControl == null) return;
        var key = NotifID.ToUpperInvariant();
        if (DkControl.FilesOnBag.Any(f => f.ID is not null && f.ID.ToUpperInvariant() == key)) return;
        DkControl.FilesOnBag.Add(new DualLanguage(NotifID, playerID, "text", fileRead < 0 ? 0 : fileRead, 2));
        GameControl.OrNull()?.UpdateCount(true, WeaponTipe.None, 0);
        if (fileRead > 0) return;
        if (NotifAnim != null)
        {
            NotifAnim.Enabled = true;
            NotifAnim.SetBool("IsNotif", true);
        }
        var source = CanvasControl == null ? null : CanvasControl.GetComponent<AudioSource>();
        DKUtils.PlayClipsound(DKUtils.FindAudio("UI", "Notify"), source, ContinueSound: false, Looping: false, isListing: false);
    }

    /// <summary>Rebuilds the mission notes of completed stories after a save of another version was loaded.</summary>
    public void CheckVersionMiss()
    {
        var done = new List<string>();
        try
        {
            foreach (var floor in GameFloors)
            {
                var doors = floor.SceneFloor!.Transform.Find("ALL_DOORS")!;
                foreach (var child in doors.Children)
                {
                    var key = child.GameObject.GetComponent<GameKeyManager>();
                    if (key == null || string.IsNullOrEmpty(key.fileComplete)) continue;
                    if ((key.afterDoor == AfterDone.Unlocked && !key.Locked) || (key.afterDoor == AfterDone.Open && key.isOpen))
                        done.Add(key.fileComplete);
                }
            }
            foreach (var story in gameStory.Where(s => s.MissionComplete))
            {
                foreach (var task in (story.AfterEnd ?? new List<InteractionTask>()).Where(t => t.GameEvent == MissionEvent.FileComplete))
                {
                    if (!string.IsNullOrEmpty(task.DestinationTag)) done.Add(task.DestinationTag);
                    if (task.PlayerInterAction is not null) done.AddRange(task.PlayerInterAction);
                }
            }
        }
        catch (NullReferenceException)
        {
            // What was collected before the damaged floor still counts.
        }
        var doneKeys = new HashSet<string>(done.Select(d => d.Trim().ToUpperInvariant()));
        try
        {
            foreach (var story in gameStory)
            {
                if (story.MissionID is null || string.IsNullOrEmpty(DKUtils.Translate(story.MissionID, false)) || !story.MissionComplete) continue;
                var id = story.MissionID.Trim().ToUpperInvariant();
                int state = doneKeys.Contains(id) ? 2 : 0;
                var entry = DkControl.OrNull()?.FilesOnBag.FirstOrDefault(f => f.ID is not null && f.ID.Trim().ToUpperInvariant() == id);
                if (entry is null) AddFilesAndNotif(story.MissionID, story.PlayerID ?? "", false, state);
                else entry.FloatTime = state;
            }
        }
        catch (NullReferenceException)
        {
        }
        GameControl.OrNull()?.UpdateCount(true, WeaponTipe.None, 0);
    }
}
