using Dravik.Manager;
using Engine.UI;
using EngineVideoPlayer = Engine.VideoPlayer;

namespace Dravik.VideoPlayer;

/// <summary>
/// The cutscene player ("UI/VideoPlayer"): plays a story's clip "Files/&lt;MissionDesc&gt;" full screen, fades
/// the black screen away, offers the skip button for clips seen before, and at the clip's end (or on skip)
/// hands the story back to the game manager. With <see cref="EndingScreen"/> it is the ending screen
/// ("UI/EndGameTitle"), which saves the game in its ending form when created and leads back to the title;
/// with <see cref="GameCredit"/> it is the credits screen of the title menu.
/// </summary>
public class VideoPlayerBehaviour : Behaviour
{
    public bool EndingScreen;
    public bool GameCredit;
    [NonSerialized] public string GameStoryID = "";
    [NonSerialized] public EngineVideoPlayer? videoPlayer;
    [NonSerialized] public AudioListener? audioListener;
    [NonSerialized] public GameManager? Gmgr;

    /// <summary>Playback has run for 2 s: from then on the end of the clip ends the cutscene.</summary>
    [NonSerialized] public bool PlayingVideo;
    [NonSerialized] public bool isPlaying;
    [NonSerialized] public Button? cmdSkip;
    [NonSerialized] public Image? ImgFadeScreen;

    public const string EnglishHint = "Tap Twice To Exit";
    public const string IndonesianHint = "Tap Dua Kali Untuk Keluar";

    private bool _ended;

    protected override void Awake()
    {
        var frame = Transform.Find("VideoFrame");
        videoPlayer = frame == null ? null : frame.GameObject.GetComponent<EngineVideoPlayer>();
        var parent = Transform.Parent;
        var fade = parent == null ? null : parent.Find("FadeScreen");
        ImgFadeScreen = fade == null ? null : fade.GameObject.GetComponent<Image>();
        var manager = GameObject.Find("GAMEMANAGER");
        Gmgr = manager == null ? null : manager.GetComponent<GameManager>();

        var cameraObject = GameObject.Find("MainCamera");
        var camera = cameraObject == null ? null : cameraObject.GetComponentInChildren<Camera>(true);
        if (videoPlayer != null && camera != null) videoPlayer.TargetCamera = camera;

        var skip = Transform.Find("cmdSkip");
        cmdSkip = skip == null ? null : skip.GameObject.GetComponent<Button>();
        if (cmdSkip != null)
        {
            cmdSkip.OnClick.RemoveAllListeners();
            cmdSkip.OnClick.AddListener(() => SkipScene(false));
        }
        // The screens' own control back to the title (the credits are left by the title menu's double tap).
        var back = Transform.Find("cmdBack");
        var backButton = back == null ? null : back.GameObject.GetComponent<Button>();
        if (backButton != null && EndingScreen)
        {
            backButton.OnClick.RemoveAllListeners();
            backButton.OnClick.AddListener(BacktoMenu);
        }

        audioListener = GetComponent<AudioListener>();
        var rect = GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = Vector2.Zero;
        // The clip is heard through this listener only while no player (and so no game camera) listens.
        if (Gmgr != null && audioListener != null) audioListener.Enabled = Gmgr.MainPlayer == null;
        if (EndingScreen && Gmgr != null) Gmgr.SaveGame(null, true, true);
    }

    protected override void OnEnable()
    {
        if (!EndingScreen && !GameCredit) return;
        var settings = DKUtils.SaveJsonSetting(false, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
        var hint = Transform.Find("txtTapExit");
        var text = hint == null ? null : hint.GameObject.GetComponent<Text>();
        if (text == null) return;
        if (EndingScreen) text.GameObject.SetActive(false);
        else text.Value = settings.Langu == 1 ? IndonesianHint : EnglishHint;
    }

    /// <summary>With <paramref name="isPLAY"/> loads the clip "Files/<paramref name="VideoFileName"/>" for the
    /// story <paramref name="StoryID"/> and starts it after <paramref name="WaitingTime"/> seconds of game time;
    /// without, stops and removes the player without continuing the story.</summary>
    public void PlayCutScene(bool isPLAY, string? StoryID, string? VideoFileName, float WaitingTime)
    {
        if (!isPLAY)
        {
            if (videoPlayer != null) videoPlayer.Stop();
            if (cmdSkip != null) cmdSkip.Interactable = false;
            PlayingVideo = false;
            _ended = true;
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        var clip = LoadClip(VideoFileName);
        GameStoryID = StoryID ?? "";
        if (videoPlayer != null)
        {
            videoPlayer.RenderMode = VideoRenderMode.CameraNearPlane;
            videoPlayer.TargetCameraAlpha = 1f;
            videoPlayer.IsLooping = false;
            videoPlayer.Clip = clip;
            if (clip is not null) videoPlayer.Frame = 0;
        }
        // The story runner stopped time for the cutscene; the waits here run in game time.
        Time.Scale = 1f;
        if (clip is null || videoPlayer == null)
        {
            // No clip (or nothing to show it on): the story goes on as after a skip.
            SkipScene(false);
            return;
        }
        StartRoutine(RunCutSceneVideo(WaitingTime));
    }

    /// <summary>The clip "Files/&lt;name&gt;", or null when the name is unusable or the clip is missing or damaged.</summary>
    private VideoClip? LoadClip(string? name)
    {
        var file = (name ?? "").Trim();
        // The name comes from a story file: only a plain resource name below "Files/" is loaded.
        if (file.Length == 0 || file.Contains('\\') || file.Contains("..", StringComparison.Ordinal) || file.StartsWith('/') || Path.IsPathRooted(file))
        {
            if (file.Length > 0) Log.Warn($"Cutscene: '{file}' is not a clip name; the story goes on without it");
            return null;
        }
        try
        {
            var clip = Engine.Resources.Load<VideoClip>("Files/" + file);
            if (clip is null) Log.Warn($"Cutscene: no clip 'Files/{file}'; the story goes on without it");
            return clip;
        }
        catch (Exception e) when (e is InvalidDataException or ContentException or IOException)
        {
            Log.Warn($"Cutscene: the clip 'Files/{file}' cannot be played ({e.Message}); the story goes on without it");
            return null;
        }
    }

    /// <summary>Black for <paramref name="WaitingTime"/> seconds, then the clip with the fade and the skip check.</summary>
    public IEnumerator RunCutSceneVideo(float WaitingTime)
    {
        if (WaitingTime > 0f) yield return Wait.Seconds(WaitingTime);
        if (_ended || videoPlayer == null) yield break;
        videoPlayer.Play();
        StartRoutine(RunFadeScreen());
        StartRoutine(CheckVideoWasPlayBefore());
    }

    /// <summary>Shows the skip button 2 s into playback for a story seen before, and from then on watches for the end.</summary>
    public IEnumerator CheckVideoWasPlayBefore()
    {
        yield return Wait.Seconds(2f);
        if (GameStoryID.Length > 0 && cmdSkip != null)
        {
            var seen = DKUtils.SaveJsonSetting(false, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1).CutSceneList;
            bool wasSeen = seen is not null && seen.Exists(s => string.Equals(s, GameStoryID, StringComparison.OrdinalIgnoreCase));
            cmdSkip.GameObject.SetActive(wasSeen);
        }
        PlayingVideo = true;
    }

    /// <summary>Clears the black fade screen over 2 s from opaque.</summary>
    public IEnumerator RunFadeScreen()
    {
        if (ImgFadeScreen == null) yield break;
        var colour = ImgFadeScreen.Color;
        while (true)
        {
            if (ImgFadeScreen == null) yield break;
            colour = colour with { A = MathF.Max(0f, colour.A - 0.5f * Time.Delta) };
            ImgFadeScreen.Color = colour;
            if (colour.A <= 0f)
            {
                ImgFadeScreen.GameObject.SetActive(false);
                yield break;
            }
            yield return Wait.Seconds(0.01f);
        }
    }

    protected override void Update()
    {
        if (EndingScreen || GameCredit || videoPlayer == null) return;
        isPlaying = videoPlayer.IsPlaying;
        if (PlayingVideo && !isPlaying) SkipScene(false);
    }

    /// <summary>Ends the cutscene and continues the story (the argument has no effect).</summary>
    public void SkipScene(bool OnEnding)
    {
        if (_ended) return;
        _ended = true;
        PlayingVideo = false;
        if (videoPlayer != null) videoPlayer.Stop();
        if (cmdSkip != null) cmdSkip.Interactable = false;
        GameObject.SetActive(false);
        if (Gmgr != null) Gmgr.RunStory(false, null, GameStoryID, true);
        Destroy(GameObject);
    }

    /// <summary>The ending screen loads the title scene; the credits screen hides itself.</summary>
    public void BacktoMenu()
    {
        if (EndingScreen)
        {
            if (Gmgr != null) Engine.Scenes.LoadSceneAsync("Scene/MainMenu");
        }
        else if (GameCredit)
        {
            GameObject.SetActive(false);
        }
    }
}
