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
}
