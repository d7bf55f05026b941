using Dravik.Controller;
using Dravik.Manager;
using Engine;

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
}
