using Dravik.Manager;
using Engine.UI;

namespace Dravik.Controller;

/// <summary>
/// The lesson panel made from "UIItems/Prefab/Tutorial": a list of lessons from "Files/Tutorial" and a player
/// area that loops a lesson video (with a second's pause between plays) or shows a translated text page.
/// A lesson whose name begins with "TUT_" (any case) is a video "Tutorials/NAME"; any other is the page
/// template "Tutorials/NAME".
/// </summary>
public class TutorialBehaviour : Behaviour
{
    /// <summary>The lessons in file order: ID, resource name (English), caption (Bahasa), 0, line number.</summary>
    [NonSerialized] public List<DualLanguage> Tutorials = new();

    /// <summary>The lesson whose video runs.</summary>
    [NonSerialized] public DualLanguage? curselect;

    [NonSerialized] public bool VideoMode;

    /// <summary>The video ended and a replay is due a second after <see cref="timeStamp"/>.</summary>
    [NonSerialized] public bool hasCount;

    /// <summary>Game clock, seconds, when the video ended.</summary>
    [NonSerialized] public float timeStamp;

    [NonSerialized] public Engine.VideoPlayer? videoPlayer;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public GameObject? MainCanvas;
    [NonSerialized] public GameObject? Frame;
    [NonSerialized] public GameObject? TextMode;
    [NonSerialized] public GameObject? TextDesc;

    /// <summary>The resource name of the lesson shown (video or page), or null while idle.</summary>
    [NonSerialized] public string? Playing;

    private readonly VideoTexture _screen = new();

    // A lesson asked for before the panel woke (made under a hidden display, as during a conversation).
    private string? _requested;
    private bool _awake;

    // The panel was put out of sight with the display (a conversation hides it), which stops its video.
    private bool _hidden;

    protected override void Awake()
    {
        gMgr = FindObjectOfType<GameManager>();
        videoPlayer = GetComponent<Engine.VideoPlayer>();
        anim = GetComponent<Animator>();
        TextDesc = Child("TextDesc");
        if (TextDesc != null) TextDesc.SetActive(false);
        MainCanvas = Child("MainCanvas");
        TextMode = Child("TextMode");
        Frame = Child("Frame");
        if (videoPlayer != null)
        {
            videoPlayer.RenderMode = VideoRenderMode.RenderTexture;
            videoPlayer.TargetTexture = _screen;
        }
        var screen = MainCanvas == null ? null : MainCanvas.GetComponent<RawImage>();
        if (screen != null) screen.Texture = _screen;
        TranslateTexts(GameObject);
        BuildList();
        if (Frame != null) Frame.SetActive(false);
        var exit = Child("cmdExit");
        var exitButton = exit == null ? null : exit.GetComponent<Button>();
        if (exitButton != null)
        {
            exitButton.OnClick.RemoveAllListeners();
            exitButton.OnClick.AddListener(ExitTutor);
        }
        PlayTutorial(null);
        _awake = true;
        if (_requested is not null) PlaytTutorialString(_requested);
        _requested = null;
        var display = GameObject.Find("ControllerDKThirdPerson");
        if (display == null) return;
        foreach (var path in new[] { "Dialog/cmdPoint", "Dialog/cmdKey" })
        {
            var button = display.Transform.Find(path);
            if (button != null) button.GameObject.SetActive(false);
        }
    }

    protected override void OnDisable() => _hidden = true;

    // Hiding the display stopped the video, which is no end of the lesson: it plays again as the panel shows,
    // not after the second's pause that follows the video's own end.
    protected override void OnEnable()
    {
        if (!_hidden) return;
        _hidden = false;
        if (curselect is null || !VideoMode || videoPlayer == null || videoPlayer.IsPlaying) return;
        hasCount = false;
        PlayTutorial(curselect);
    }

    protected override void Start()
    {
        DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: true, isDestroy: false, MayToShow: true, rewardAction: null);
    }

    protected override void LateUpdate()
    {
        if (curselect is null || !VideoMode || videoPlayer == null || videoPlayer.IsPlaying) return;
        if (!hasCount)
        {
            hasCount = true;
            timeStamp = Time.Now;
            PlayTutorial(null);
            return;
        }
        if (Time.Now - timeStamp < 1f) return;
        hasCount = false;
        PlayTutorial(curselect);
    }

    /// <summary>Plays the lesson whose resource name equals <paramref name="Tutstr"/> (trimmed, any case); nothing
    /// when no lesson has it.</summary>
    public void PlaytTutorialString(string? Tutstr)
    {
        if (string.IsNullOrWhiteSpace(Tutstr)) return;
        if (!_awake)
        {
            _requested = Tutstr;
            return;
        }
        var wanted = Tutstr.Trim();
        var lesson = Tutorials.Find(t => string.Equals(t.English, wanted, StringComparison.OrdinalIgnoreCase));
        if (lesson is not null) PlayTutorial(lesson);
    }

    /// <summary>Shows a lesson, or the idle panel for null.</summary>
    public void PlayTutorial(DualLanguage? TutSelect)
    {
        if (TutSelect is null)
        {
            Show(TextDesc, false);
            if (anim != null)
            {
                anim.CrossFade("Idle", 0f);
                anim.SetInteger("tuts", -1);
            }
            if (videoPlayer != null) videoPlayer.Stop();
            return;
        }
        var name = TutSelect.English ?? "";
        var clip = IsVideoLesson(name) ? Resources.Load<VideoClip>("Tutorials/" + name) : null;
        if (IsVideoLesson(name) && clip != null && videoPlayer != null)
        {
            PlayVideo(TutSelect, name, clip);
            return;
        }
        // A video lesson whose clip is missing shows its page instead of a blank screen.
        ShowPage(name);
    }

    /// <summary>Sets the caption line: the translation of <paramref name="ID"/>, or hides it for an empty one.</summary>
    public void ShowText(string? ID)
    {
        var line = TextDesc == null ? null : TextDesc.GetComponentInChildren<Text>(true);
        if (string.IsNullOrEmpty(ID))
        {
            Show(TextDesc, false);
            if (line != null) line.Value = "";
            return;
        }
        Show(TextDesc, true);
        if (line != null) line.Value = gMgr == null ? ID : DKUtils.Translate(ID, false) ?? ID;
    }

    /// <summary>Closes the panel, as its exit button does.</summary>
    public void ExitTutor()
    {
        if (videoPlayer != null) videoPlayer.Stop();
        Destroy(GameObject);
    }

    /// <summary>Places a copy of a template under <paramref name="ParentObject"/>; null (with the usual log line)
    /// when the template does not exist.</summary>
    public GameObject? LoadGameObject(string Prefab, Transform? ParentObject, Vector3 Posision, Vector3 Rotation, string? Rename, bool isRect) =>
        DKUtils.LoadGameObject(Prefab, ParentObject, Posision, Rotation, Rename, isRect);

    /// <summary>"TUT" before the first "_" (the whole name when it has none), in any case.</summary>
    public static bool IsVideoLesson(string name)
    {
        int cut = name.IndexOf('_', StringComparison.Ordinal);
        var head = cut < 0 ? name : name[..cut];
        return string.Equals(head.Trim(), "TUT", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The lessons of a "Tutorial" text: one a non-blank line "ID|name|English|Indonesian"; blank lines keep
    /// their numbers. A line without a name is skipped and told to <paramref name="warn"/>.</summary>
    public static List<DualLanguage> ReadLessons(string? text, bool bahasa, Action<string>? warn = null)
    {
        var lessons = new List<DualLanguage>();
        if (string.IsNullOrWhiteSpace(text)) return lessons;
        var lines = text.Trim().Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            var f = line.Split('|').Select(x => x.Trim()).ToArray();
            if (f.Length < 2 || f[1].Length == 0)
            {
                warn?.Invoke($"Tutorial: line {i + 1} names no lesson: '{line}'");
                continue;
            }
            // A line without the chosen language's caption shows the other one, then the name.
            var english = f.Length > 2 && f[2].Length > 0 ? f[2] : f[1];
            var indonesian = f.Length > 3 && f[3].Length > 0 ? f[3] : english;
            lessons.Add(new DualLanguage(f[0], f[1], bahasa ? indonesian : english, 0f, i));
        }
        return lessons;
    }

    private void BuildList()
    {
        Tutorials = new List<DualLanguage>();
        var content = Transform.Find("Button/Content");
        if (content != null)
            foreach (var child in content.Children.ToList()) DestroyImmediate(child.GameObject);
        var text = DKUtils.GetDataFile("Tutorial", isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '\n', '|');
        foreach (var lesson in ReadLessons(text, gMgr != null && gMgr.UseBahasa, Log.Warn))
        {
            var button = content == null ? null : LoadGameObject("UIItems/Prefab/cmdTuts", content, Vector3.Zero, Vector3.Zero, "Tuts" + lesson.Index, true);
            if (button != null)
            {
                var label = button.GetComponentInChildren<Text>(true);
                if (label != null) label.Value = lesson.Bahasa ?? "";
                var press = button.GetComponent<Button>();
                if (press != null) press.OnClick.AddListener(() => PlayTutorial(lesson));
            }
            Tutorials.Add(lesson);
        }
    }

    /// <summary>After the language changed while the panel stood open: its texts, the shown page and the lessons'
    /// captions in the language now chosen.</summary>
    public void Retranslate()
    {
        TranslateTexts(GameObject);
        var text = DKUtils.GetDataFile("Tutorial", isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '\n', '|');
        var content = Transform.Find("Button/Content");
        foreach (var lesson in ReadLessons(text, gMgr != null && gMgr.UseBahasa))
        {
            var kept = Tutorials.Find(t => t.Index == lesson.Index);
            if (kept != null) kept.Bahasa = lesson.Bahasa;
            var button = content == null ? null : content.Find("Tuts" + lesson.Index);
            var label = button == null ? null : button.GameObject.GetComponentInChildren<Text>(true);
            if (label != null) label.Value = lesson.Bahasa ?? "";
        }
    }

    private void PlayVideo(DualLanguage lesson, string name, VideoClip clip)
    {
        Show(MainCanvas, true);
        Show(Frame, true);
        Show(TextMode, false);
        curselect = lesson;
        Playing = name;
        videoPlayer!.Clip = clip;
        videoPlayer.Frame = 0;
        videoPlayer.TargetCameraAlpha = 1f;
        VideoMode = true;
        if (anim != null)
        {
            anim.CrossFade(name, 0f);
            anim.SetInteger("tuts", lesson.Index);
        }
        videoPlayer.Play();
    }

    private void ShowPage(string name)
    {
        VideoMode = false;
        hasCount = false;
        curselect = null;
        if (videoPlayer != null) videoPlayer.Stop();
        Show(Frame, false);
        Show(MainCanvas, false);
        Show(TextDesc, false);
        Show(TextMode, true);
        if (anim != null)
        {
            anim.CrossFade("Idle", 0f);
            anim.SetInteger("tuts", -1);
        }
        if (TextMode == null) return;
        foreach (var child in TextMode.Transform.Children.ToList()) DestroyImmediate(child.GameObject);
        var page = LoadGameObject("Tutorials/" + name, TextMode.Transform, Vector3.Zero, Vector3.Zero, name, true);
        Playing = name;
        if (page != null) TranslateTexts(page);
    }

    // Texts whose node is named by a language key show its translation; others keep their authored words.
    private static void TranslateTexts(GameObject root)
    {
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            var translated = DKUtils.Translate(text.GameObject.Name, false);
            if (!string.IsNullOrEmpty(translated)) text.Value = translated;
        }
    }

    private GameObject? Child(string name)
    {
        var t = Transform.Find(name);
        return t == null ? null : t.GameObject;
    }

    private static void Show(GameObject? node, bool on)
    {
        if (node != null) node.SetActive(on);
    }
}
