using Dravik.Controller;
using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

public static class OfficeWindow
{
    /// <summary>Opens "DKOffice" in the window session as the game starts it (offline ads) and draws frames
    /// until play has begun with the player made.</summary>
    public static GameManager StartOffice(this WindowSession w)
    {
        w.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(w.Engine);
        w.Engine.Scenes.LoadScene("DKOffice");
        ScriptedRun.OpeningSeen();
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        for (int i = 0; i < 600 && !(m.GameIsReady && m.DkControl != null && m.MainPlayer != null); i++) w.Host.Frame();
        Assert.True(m.GameIsReady);
        return m;
    }

    /// <summary>An engine for a window picture of a scripted walk on the shipped game: its own data folder
    /// under the temporary folder, seed 3 as the scripted runs play, offline ads, the game's set-up and
    /// the desktop controls. The caller loads the scene.</summary>
    public static GameEngine ScriptedEngine(string tag)
    {
        var data = Path.Combine(Path.GetTempPath(), tag, Guid.NewGuid().ToString("N"));
        return ScriptedRun.NewEngine(data, watchMissing: false);
    }

    /// <summary>Frames the window draws before the first picture of a walk whose earlier frames are played
    /// without drawing (<see cref="RunWithShots"/>): more than the few a picture takes from the frames before it
    /// (the glow, the caches of meshes and textures).</summary>
    public const int DrawnAhead = 150;

    /// <summary>Plays the window as <see cref="DesktopHost.Run"/> does up to the last frame named in
    /// <paramref name="shots"/>, writing the picture of each named frame to its file: one play of a walk for
    /// several of its pictures, each the picture a run stopped at that frame would leave. The frames until
    /// <see cref="DrawnAhead"/> before the first picture are played without drawing (<see cref="PlayUndrawn"/>),
    /// the window opening after them. Then the game is told it quits and the window closes, as at the end of a
    /// run.</summary>
    public static void RunWithShots(this DesktopHost host, GameEngine engine, IReadOnlyDictionary<int, string> shots)
    {
        foreach (var file in shots.Values) File.Delete(file);
        int last = shots.Keys.Max();
        int undrawn = Math.Max(0, shots.Keys.Min() - DrawnAhead);
        host.PlayUndrawn(engine, undrawn);
        host.Open();
        for (int frame = undrawn + 1; frame <= last; frame++)
        {
            Assert.False(host.CloseRequested || engine.App.QuitRequested, $"the run ended at frame {frame}, before its picture at frame {last}");
            bool shot = shots.TryGetValue(frame, out var file);
            var picture = host.Frame(capture: shot);
            if (shot) Assert.True(host.SavePng(picture!, file!), $"the picture of frame {frame} is written to {file}");
        }
        engine.NotifyQuit();
        host.Close();
    }

    /// <summary>Plays the engine's frames up to <paramref name="frame"/> with the window's script but without
    /// drawing them, as the headless host plays them (frame for frame the world the window plays:
    /// <see cref="ReplayWindowTests"/>), for a long walk whose pictures all come late in it. The window, made
    /// but not yet opened, opens after them and draws on from there.</summary>
    public static void PlayUndrawn(this DesktopHost host, GameEngine engine, int frame)
    {
        Assert.False(host.IsOpen, "the walk is played without drawing only before the window opens");
        // Not disposed: it would dispose the engine, which the window goes on with.
        var headless = new HeadlessHost(engine) { FrameDelta = host.FrameDelta ?? 1f / 60f, Script = host.Script };
        while (engine.Time.FrameCount < frame && !engine.App.QuitRequested) headless.Step();
        Assert.Equal(frame, engine.Time.FrameCount);
    }
}
