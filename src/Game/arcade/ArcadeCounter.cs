using System.Globalization;
using Dravik.Manager;
using Engine.UI;

namespace Dravik.NonLinkScript;

/// <summary>The results panel of an arcade run ("UIItems/Prefab/ArcadeCountingPoint"): the run's statistics,
/// the coins won counted into the balance, and Next, which stores them and returns to the arcade menu.</summary>
public class ArcadeCounter : Behaviour
{
    /// <summary>Template of one character of the balance.</summary>
    public const string DigitTemplate = "UIItems/Prefab/pointValue";

    /// <summary>Coins before the run; after the count, the balance with the run's coins.</summary>
    public float MyMoney;

    /// <summary>Coins won in the run.</summary>
    public float GetMoney;

    private DateTime _timeGoal;

    /// <summary>The run's length as a time of day.</summary>
    public DateTime TimeGoal
    {
        get => _timeGoal;
        set => _timeGoal = value;
    }

    [NonSerialized] public AudioSource? myAudio;
    [NonSerialized] public AudioSource? MoneyAudio;
    [NonSerialized] public Transform? MoneyContent;
    [NonSerialized] public Transform? StatsContent;
    [NonSerialized] public Text? getPoint;
    [NonSerialized] public Text? getPointShadow;
    [NonSerialized] public float TempMyMoney;
    [NonSerialized] public float TempGetMoney;
    [NonSerialized] public Button? cmdNext;
    [NonSerialized] public PlayerManager? playMgr;
    [NonSerialized] public GameManager? gMgr;

    [NonSerialized] public bool Initialized;

    private bool _setUp;

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        playMgr = FindObjectOfType<PlayerManager>();
        gMgr = FindObjectOfType<GameManager>();
        MoneyContent = Transform.Find("MyMoney/Point");
        StatsContent = Transform.Find("Statistic/Stats");
        var last = Transform.ChildCount > 0 ? Transform.GetChild(Transform.ChildCount - 1) : null;
        getPoint = last.OrNull()?.Find("pointValue").OrNull()?.GameObject.GetComponent<Text>();
        getPointShadow = last.OrNull()?.Find("pointValueShadow").OrNull()?.GameObject.GetComponent<Text>();
        myAudio = GetComponent<AudioSource>();
        MoneyAudio = Transform.Find("MyMoney").OrNull()?.GameObject.GetComponent<AudioSource>();
        cmdNext = Transform.Find("cmdNext").OrNull()?.GameObject.GetComponent<Button>();
        if (cmdNext != null)
        {
            cmdNext.OnClick.RemoveAllListeners();
            cmdNext.OnClick.AddListener(ExitArcade);
            cmdNext.Interactable = false;
        }
    }

    // The panel's own words, in the game's language; a key the table lacks keeps the template's English.
    private static readonly (string Path, string Key)[] s_labels =
    {
        ("Title", "ARCADE_RESULTS"), ("Statistic/Stats/PickupMoney/Label", "ARCADE_PICKUPMONEY"), ("Statistic/Stats/KillZombies/Label", "ARCADE_KILLZOMBIES"),
        ("Statistic/Stats/PickupItems/Label", "ARCADE_PICKUPITEMS"), ("Statistic/Stats/BulletOnTarget/Label", "ARCADE_BULLETONTARGET"),
        ("Statistic/Stats/BulletMiss/Label", "ARCADE_BULLETMISS"), ("Statistic/Stats/GetBite/Label", "ARCADE_GETBITE"), ("Statistic/Stats/Time/Label", "ARCADE_TIME"),
        ("cmdNext/Label", "ARCADE_NEXT"),
    };

    private void TranslateLabels()
    {
        foreach (var (path, key) in s_labels)
        {
            var label = Transform.Find(path).OrNull()?.GameObject.GetComponent<Text>();
            var text = DKUtils.Translate(key, false);
            if (label != null && !string.IsNullOrEmpty(text)) label.Value = text;
        }
    }

    /// <summary>Shows the run's counters and, with coins won, starts counting them into the balance.</summary>
    public void InitialArcade()
    {
        SetUp();
        Initialized = true;
        TranslateLabels();
        TempMyMoney = MyMoney;
        TempGetMoney = GetMoney;
        MakeMoneyView(false, false);
        void Row(string name, string value)
        {
            var label = StatsContent.OrNull()?.Find(name + "/Value").OrNull()?.GameObject.GetComponent<Text>();
            if (label != null) label.Value = value;
        }
        if (playMgr != null)
        {
            Row("PickupMoney", playMgr.PickupMoney.ToString(CultureInfo.InvariantCulture));
            Row("KillZombies", playMgr.Kill.ToString(CultureInfo.InvariantCulture));
            Row("PickupItems", playMgr.PickupItems.ToString(CultureInfo.InvariantCulture));
            Row("BulletOnTarget", playMgr.ShotOnTarget.ToString(CultureInfo.InvariantCulture));
            Row("BulletMiss", playMgr.ShotOfTarget.ToString(CultureInfo.InvariantCulture));
            Row("GetBite", playMgr.GetBite.ToString(CultureInfo.InvariantCulture));
        }
        if (gMgr != null && gMgr.MainPlayer != null)
            DKUtils.PlayClipsound(DKUtils.FindAudio("SFX", "SynthExplode"), gMgr.MainPlayer.GetComponent<AudioSource>(), ContinueSound: false, Looping: false,
                isListing: false);
        Row("Time", TimeGoal.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
        if (GetMoney > 0) StartRoutine(StartCounting());
        else if (cmdNext != null) cmdNext.Interactable = true;
    }

    /// <summary>Waits while the panel settles, then counts.</summary>
    public IEnumerator StartCounting()
    {
        yield return Wait.Seconds(2f);
        RunArcadeFunction(1);
    }

    /// <summary>1 counts the coins; any other value plays the panel's thump.</summary>
    public void RunArcadeFunction(int isCounting)
    {
        if (isCounting == 1) StartRoutine(CountingMoney());
        else DKUtils.PlayClipsound(DKUtils.FindAudio("SFX", "Bomb18"), myAudio, ContinueSound: false, Looping: false, isListing: false);
    }

    /// <summary>Twenty ticks move a twentieth of the win each into the balance; the rest lands at the end.</summary>
    public IEnumerator CountingMoney()
    {
        float step = MathF.Floor(TempGetMoney / 20f);
        yield return Wait.Seconds(0.05f);
        for (int i = 0; i < 20; i++)
        {
            TempGetMoney -= step;
            TempMyMoney += step;
            var text = DKUtils.Currency(TempGetMoney);
            if (getPoint != null) getPoint.Value = text;
            if (getPointShadow != null) getPointShadow.Value = text;
            DKUtils.PlayClipsound(DKUtils.FindAudio("UI", "CPUText"), MoneyAudio, ContinueSound: false, Looping: false, isListing: false);
            MakeMoneyView(true, false);
            yield return Wait.Seconds(i < 19 ? 0.05f : 0.5f);
        }
        if (getPoint != null) getPoint.GameObject.SetActive(false);
        if (getPointShadow != null) getPointShadow.GameObject.SetActive(false);
        MakeMoneyView(true, true);
        MyMoney += GetMoney;
        if (playMgr != null) playMgr.MyCointMoney = MyMoney;
        if (cmdNext != null) cmdNext.Interactable = true;
    }

    /// <summary>Draws the balance's characters (<paramref name="isCounting"/> false) or rewrites its digits
    /// during the count, drawing them again when the value has grown a digit.</summary>
    public void MakeMoneyView(bool isCounting, bool isLast)
    {
        if (MoneyContent == null) return;
        if (!isCounting)
        {
            DrawDigits(DKUtils.Currency(TempMyMoney));
            var text = DKUtils.Currency(TempGetMoney);
            if (getPoint != null) getPoint.Value = text;
            if (getPointShadow != null) getPointShadow.Value = text;
            return;
        }
        float value = isLast ? MyMoney + GetMoney : TempMyMoney;
        var digits = Math.Round((double)value).ToString("0", CultureInfo.InvariantCulture);
        for (int i = 0; i < digits.Length; i++)
        {
            var cell = MoneyContent.Find(i.ToString(CultureInfo.InvariantCulture));
            if (cell == null)
            {
                DrawDigits(DKUtils.Currency(value));
                cell = MoneyContent.Find(i.ToString(CultureInfo.InvariantCulture));
                if (cell == null) return;
            }
            var label = cell.GameObject.GetComponent<Text>();
            if (label != null) label.Value = digits[i].ToString();
        }
    }

    private void DrawDigits(string shown)
    {
        if (MoneyContent == null) return;
        for (int i = MoneyContent.ChildCount - 1; i >= 1; i--) DestroyImmediate(MoneyContent.GetChild(i).GameObject);
        int n = 0;
        foreach (var ch in shown)
        {
            bool dot = !char.IsDigit(ch);
            var made = LoadGameObject(DigitTemplate, MoneyContent, dot ? "Dot" : n.ToString(CultureInfo.InvariantCulture), dot ? new Vector2(40, 152) : null);
            if (made == null) return;
            var label = made.GetComponent<Text>();
            if (label != null) label.Value = ch.ToString();
            if (!dot) n++;
        }
    }

    /// <summary>Next: stores the balance and the run's kills, then returns to the arcade menu.</summary>
    public void ExitArcade()
    {
        SaveArcadeData(gMgr != null ? gMgr.ARCADEID : Prefs.GetString(PrefKeys.ArcadeId), playMgr != null ? playMgr.Kill : 0);
        if (cmdNext != null) cmdNext.Interactable = false;
        Prefs.DeleteKey(PrefKeys.LastSaveScene);
        Prefs.SetInt(PrefKeys.GameLoading, 0);
        SceneLoader.LoadSceneAsync("Scene/ArcadeMenu");
    }

    /// <summary>A template's object under <paramref name="ParentObject"/> at zero position, sized when a size is given.</summary>
    public GameObject? LoadGameObject(string templatePath, Transform? ParentObject, string Rename, Vector2? ItemScale = null)
    {
        var made = DKUtils.LoadGameObject(templatePath, ParentObject, Vector3.Zero, Vector3.Zero, Rename, true);
        if (made != null && ItemScale is { } size && size != Vector2.Zero && made.Transform is RectTransform rect) rect.SizeDelta = size;
        return made;
    }

    /// <summary>Rewrites the arcade data file after a run: the balance <see cref="MyMoney"/> and the played
    /// stage's record, which keeps the best kills of its runs (the menu shows it as the record) and is made
    /// when the stage had none yet. The other records stay as they were.</summary>
    public void SaveArcadeData(string? arcadeID, int kills)
    {
        var records = ArcadeData.Parse(ArcadeData.ReadText(), checkHeader: false)?.Records ?? new List<ArcadeData.Record>();
        if (!string.IsNullOrWhiteSpace(arcadeID))
        {
            int at = records.FindIndex(r => string.Equals(r.ArcadeID, arcadeID.Trim(), StringComparison.OrdinalIgnoreCase));
            if (at < 0) records.Add(new ArcadeData.Record(arcadeID.Trim(), Math.Max(0, kills)));
            else records[at] = records[at] with { Kills = Math.Max(records[at].Kills, kills) };
        }
        ArcadeData.Write(MyMoney, records);
    }
}
