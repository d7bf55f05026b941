using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.LightMap;
using Dravik.Manager;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace CutsceneGen;

/// <summary>
/// Renders the DKOffice story's cutscene clips from the office scene itself: the game starts in a window
/// (run it under xvfb-run), the world is held still, and each clip moves the camera along its own path over
/// one floor in one of the scene's lighting states, with the display's fade screen for fades. Frames are
/// rendered at 640x360 and encoded by ffmpeg at 320x180, 24 frames a second, VP9, into
/// content/Files/&lt;name&gt;.webm with the "&lt;name&gt;.webm.json" description the engine reads.
/// Usage: dotnet run --project tools/CutsceneGen [-- --stills DIR]; --stills also writes one PNG per clip.
/// </summary>
public static class Program
{
    public const int RenderWidth = 640, RenderHeight = 360, Width = 320, Height = 180, FrameRate = 24;

    /// <summary>The clips: the story names them by their file name (its mission description).</summary>
    public static readonly Clip[] Clips =
    {
        new("CutScene_DKOffice_Opening", 7f, 0, Opening),
        new("CutScene_DKOffice_PowerCut", 5f, 1, PowerCut),
        new("CutScene_DKOffice_Ending", 6f, 2, Ending),
    };

    public sealed record Clip(string Name, float Seconds, int Floor, Action<Director, float> Direct);

    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        int stillsAt = Array.IndexOf(args, "--stills");
        string? stills = stillsAt >= 0 && stillsAt + 1 < args.Length ? args[stillsAt + 1] : null;
        var content = ContentPaths.FindShipped();
        if (content is null)
        {
            Console.Error.WriteLine("CutsceneGen: content folder not found (run inside the repository)");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "cutscenegen-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var engine = new GameEngine(new EngineOptions { Seed = 7, DataDirectory = data });
        engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        GameSetup.Configure(engine);
        engine.Scenes.LoadScene("DKOffice");
        var host = new DesktopHost(engine) { Width = RenderWidth, Height = RenderHeight, FrameDelta = 1f / FrameRate, Title = "CutsceneGen" };
        try
        {
            host.Open();
            var director = Director.Start(host);
            foreach (var clip in Clips)
            {
                var file = Path.Combine(content, "Files", clip.Name + ".webm");
                int frames = Render(host, director, clip, file, stills);
                File.WriteAllText(file + ".json",
                    $"{{\"width\":{Width},\"height\":{Height},\"frameRate\":{FrameRate},\"frameCount\":{frames}}}\n");
                Console.WriteLine($"wrote {file} ({new FileInfo(file).Length / 1024} KB, {frames} frames)");
            }
        }
        finally
        {
            host.Close();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    private static int Render(DesktopHost host, Director director, Clip clip, string file, string? stills)
    {
        int count = (int)MathF.Round(clip.Seconds * FrameRate);
        director.Prepare(clip.Floor);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "-y", "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{RenderWidth}x{RenderHeight}",
                     "-r", FrameRate.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0", "-vf", $"scale={Width}:{Height}:flags=area",
                     "-c:v", "libvpx-vp9", "-b:v", "0", "-crf", "40", "-deadline", "good", "-pix_fmt", "yuv420p", "-an",
                     // The same bytes on every run: no random container ids, no version stamp, one encoder thread.
                     "-fflags", "+bitexact", "-flags", "+bitexact", "-threads", "1", file,
                 })
            info.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start (apt-get install ffmpeg)");
        var stdin = ffmpeg.StandardInput.BaseStream;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)FrameRate;
            clip.Direct(director, t / clip.Seconds);
            var frame = host.Frame(capture: true)!;
            if (frame.Width != RenderWidth || frame.Height != RenderHeight)
                throw new InvalidOperationException($"the window is {frame.Width}x{frame.Height}, not {RenderWidth}x{RenderHeight}");
            stdin.Write(frame.Rgba);
            if (stills is not null && i == count * 2 / 5) host.SavePng(frame, Path.Combine(stills, clip.Name + ".png"));
        }
        stdin.Close();
        ffmpeg.WaitForExit();
        if (ffmpeg.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed on {file}");
        return count;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static float Part(float u, float from, float to) => Math.Clamp((u - from) / (to - from), 0f, 1f);

    /// <summary>The lobby at night in its emergency lighting: a slow push in over the reception from the
    /// entrance, then round the survivor; the office's name over the first shot.</summary>
    private static void Opening(Director d, float u)
    {
        if (u == 0f) d.Lights(Lighting.Emergency);
        var p = d.PlayerPosition + new Vector3(0, 1.3f, 0);
        if (u < 0.5f)
        {
            // From behind the reception, over the counter, towards the survivor at the entrance.
            float s = Smooth(u / 0.5f);
            d.Camera(Vector3.Lerp(new Vector3(2.4f, 2.9f, 3.7f), new Vector3(1.0f, 2.1f, -0.6f), s),
                Vector3.Lerp(new Vector3(0f, 1.0f, -3f), p, s));
        }
        else
        {
            // Round the survivor's front, the entrance behind.
            float s = Smooth((u - 0.5f) / 0.5f);
            float angle = (35f - 70f * s) * MathF.PI / 180f;
            float radius = 3.4f - 0.9f * s;
            d.Camera(p + new Vector3(MathF.Sin(angle) * radius, 0.5f - 0.3f * s, MathF.Cos(angle) * radius), p);
        }
        d.Title("DK OFFICE", Part(u, 0.06f, 0.16f) * (1f - Part(u, 0.38f, 0.46f)));
        d.Fade(1f - Part(u, 0f, 0.1f) + Part(u, 0.93f, 1f));
    }

    /// <summary>The office floor: the lamps flicker and the power goes.</summary>
    private static void PowerCut(Director d, float u)
    {
        if (u == 0f) d.Lights(Lighting.Normal);
        float t = u * 5f;
        if (t >= 2f)
        {
            // Flicker: off, on, off, on, then out.
            int step = (int)((t - 2f) / 0.12f);
            bool on = step < 5 && step % 2 == 1;
            d.Lights(on ? Lighting.Normal : Lighting.PowerCut);
        }
        var o = d.FloorOrigin;
        float s = Smooth(u);
        d.Camera(o + Vector3.Lerp(new Vector3(-10.2f, 2.5f, -6.3f), new Vector3(-7.5f, 2.2f, -5.2f), s),
            o + Vector3.Lerp(new Vector3(3f, 1.0f, 2f), new Vector3(-1f, 1.0f, 5f), s));
        d.Title("", 0f);
        d.Fade(1f - Part(u, 0f, 0.12f) + Part(u, 0.9f, 1f));
    }

    /// <summary>Morning on the upper floor: the lights are back, the camera rises to the server room's door,
    /// open now that the story is over, and in, and the picture fades out.</summary>
    private static void Ending(Director d, float u)
    {
        if (u == 0f)
        {
            d.Lights(Lighting.Normal);
            d.OpenDoor("ServerDoor");
        }
        var o = d.FloorOrigin;
        float s = Smooth(u);
        d.Camera(o + Vector3.Lerp(new Vector3(5f, 2.8f, -6.2f), new Vector3(0.3f, 1.6f, 0.4f), s),
            o + Vector3.Lerp(new Vector3(0f, 1.2f, 2f), new Vector3(0f, 1.3f, 6f), s));
        d.Title("DK OFFICE", Part(u, 0.55f, 0.68f) * (1f - Part(u, 0.85f, 0.95f)));
        d.Fade(1f - Part(u, 0f, 0.1f) + Part(u, 0.8f, 1f));
    }
}

/// <summary>What a clip may change: the camera, the lights, the fade and a title, over a still world.</summary>
public sealed class Director
{
    private readonly GameManager _manager;
    private readonly Transform _camera;
    private readonly Image? _fade;
    private readonly Text? _title;
    private string _lights = "";
    private Vector3 _player;
    private int _floor;

    private Director(GameManager manager, Transform camera, Image? fade, Text? title)
    {
        _manager = manager;
        _camera = camera;
        _fade = fade;
        _title = title;
    }

    public Vector3 PlayerPosition => _player;

    /// <summary>Position of the floor the current clip plays on.</summary>
    public Vector3 FloorOrigin { get; private set; }

    /// <summary>Starts the game, waits for play and its fade-in, then holds the world still and hides the HUD.</summary>
    public static Director Start(DesktopHost host)
    {
        var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        manager.GameObject.AddComponent<OpeningSeen>();
        for (int i = 0; i < 60 * 20 && !manager.GameIsReady; i++) host.Frame();
        if (!manager.GameIsReady) throw new InvalidOperationException("the office did not become ready");
        for (int i = 0; i < 60; i++) host.Frame();
        Time.Scale = 0f;
        var display = GameObject.Find("ControllerDKThirdPerson")!.Transform;
        foreach (var name in new[] { "MainCanvas", "Dialog" })
        {
            var part = display.Find(name);
            if (part != null) part.GameObject.SetActive(false);
        }
        var cameraNode = GameObject.Find("DKThirdPersonCamera")!.Transform.Find("MainCamera")!;
        var follow = cameraNode.GameObject.GetComponent<DKThirdPersonCamera>();
        if (follow != null) follow.Enabled = false;
        var fade = display.Find("FadeScreen")!.GameObject.GetComponent<Image>();
        var card = manager.LoadGameObject("UIItems/Prefab/Loading", display, Vector3.Zero, Vector3.Zero, "CutsceneTitle", true)!;
        card.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        card.Transform.Find("LoadBarBG")!.GameObject.SetActive(false);
        var title = card.Transform.Find("MessageText")!.GameObject.GetComponent<Text>()!;
        title.FontSize = 44;
        var at = title.GetComponent<RectTransform>();
        if (at != null) at.AnchoredPosition = new Vector2(0, 220);
        var director = new Director(manager, cameraNode, fade, title)
        {
            _player = manager.MainPlayer != null ? manager.MainPlayer.Transform.Position : Vector3.Zero,
        };
        return director;
    }

    /// <summary>Shows only floor <paramref name="floor"/>.</summary>
    public void Prepare(int floor)
    {
        var floors = _manager.GameFloors;
        for (int i = 0; i < floors.Count; i++)
            if (floors[i].SceneFloor != null) floors[i].SceneFloor!.GameObject.SetActive(i == floor);
        FloorOrigin = floors[floor].SceneFloor!.Position;
        _floor = floor;
        _lights = "";
    }

    /// <summary>Stands the leaves of the doors named <paramref name="name"/> on the shown floor in their open
    /// pose, as the doors' own motion would leave them (the world is held still, so they cannot swing there
    /// themselves). Every door of the name: the office keeps two in the server room's doorway.</summary>
    public void OpenDoor(string name)
    {
        var doors = _manager.GameFloors[_floor].SceneFloor!.Find("ALL_DOORS");
        int opened = 0;
        if (doors != null)
        {
            for (int c = 0; c < doors.ChildCount; c++)
            {
                var door = doors.GetChild(c);
                var keys = door.Name == name ? door.GameObject.GetComponent<GameKeyManager>() : null;
                if (keys == null) continue;
                for (int i = 0; i < keys.DoorObject.Length && i < keys.OpenPosision.Length; i++)
                {
                    // The leaf by its name under this door: the scene's references to the leaves go by path,
                    // and a path reaches the first of two doors of one name only.
                    var named = keys.DoorObject[i];
                    var leaf = named == null ? null : door.Find(named.Name);
                    if (leaf == null) continue;
                    if (keys.SliderDoor) leaf.LocalPosition = keys.OpenPosision[i];
                    else leaf.LocalEulerAngles = keys.OpenPosision[i];
                }
                opened++;
            }
        }
        if (opened == 0) throw new InvalidOperationException($"no door {name} on the shown floor");
    }

    public void Camera(Vector3 position, Vector3 target)
    {
        _camera.Position = position;
        var look = target - position;
        if (look.LengthSquared() > 1e-6f) _camera.Rotation = MathX.LookRotation(Vector3.Normalize(look));
    }

    /// <summary>Switches the scene's lighting set (only on a change).</summary>
    public void Lights(string set)
    {
        if (set == _lights) return;
        _lights = set;
        var switcher = GameObject.Find("LIGHTMAP_SWITCHER")!.GetComponent<LightMapSwitcher>()!;
        switcher.SetToLightMap(set, -1, isToBaked: false);
    }

    /// <summary>0 clear .. 1 black.</summary>
    public void Fade(float amount)
    {
        if (_fade == null) return;
        amount = Math.Clamp(amount, 0f, 1f);
        _fade.GameObject.SetActive(amount > 0f);
        _fade.Color = new Color(0, 0, 0, amount);
    }

    public void Title(string text, float alpha)
    {
        if (_title == null) return;
        _title.Value = text;
        _title.Color = new Color(0.85f, 0.78f, 0.6f, Math.Clamp(alpha, 0f, 1f));
    }
}

/// <summary>Has the story's opening cutscene count as seen until play begins. Otherwise the opening clip
/// (one of this tool's outputs) plays while the world is set up, its decoder paced by the machine's load, and
/// the shots would depend on how far it got.</summary>
public sealed class OpeningSeen : Behaviour
{
    protected override void Update()
    {
        var m = GetComponent<GameManager>();
        if (m == null) return;
        if (m.gameStory.Count > 0 && m.gameStory[0].EnterMission == EnterSceneMission.CutScene) m.gameStory[0].MissionComplete = true;
        if (m.GameIsReady) Destroy(this);
    }
}

/// <summary>The office's lighting sets, as tools/LevelGen names them.</summary>
public static class Lighting
{
    public const string PowerCut = "DKOfficePowerCut";
    public const string Emergency = "DKOfficeEmergency";
    public const string Normal = "DKOfficeLight";
}
