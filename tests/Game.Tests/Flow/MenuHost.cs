using Dravik.Manager;
using Dravik.UIMenu;
using Engine;
using Engine.UI;
using Game.Tests.Content;
using Game.Tests.Player;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>The shipped title scene "MainMenu" started headless on a data folder of its own (or a given one), with
/// taps of the pointer on its buttons, as a player's.</summary>
public sealed class MenuHost : IDisposable
{
    /// <param name="before">runs on the engine before the menu loads (a pinned wall clock, a stored save).</param>
    public MenuHost(string? dataDir = null, bool online = false, Action<GameEngine>? before = null)
    {
        Shipped = new ShippedContent(dataDir);
        before?.Invoke(Engine);
        if (online)
        {
            // The ad service is a local stand-in: "online" touches no network. Its loads end when the test says.
            Engine.Service<Reachability>().Mode = ReachabilityMode.Online;
            Engine.Service<AdService>().Scripted = true;
        }
        Host.LoadScene("MainMenu");
    }

    public ShippedContent Shipped { get; }
    public HeadlessHost Host => Shipped.Host;
    public GameEngine Engine => Shipped.Engine;

    public static MainMenuBehaviour Menu => GameObject.Find("MainMenu")!.GetComponent<MainMenuBehaviour>()!;

    public static Transform Part(string path) => GameObject.Find("MainMenu")!.Transform.Find(path)!;

    public static string Label(string button) => Part("MainCanvas/ButtonMenu/" + button).GetComponentInChildren<Text>(true)!.Value;

    /// <summary>Runs until the menu shows: the opening has played and the screen has cleared.</summary>
    public void UntilMenuShows() =>
        Host.RunUntil(() => !Part("FadeScreen").GameObject.ActiveSelf && !Part("Opening").GameObject.ActiveSelf, 10f, "the menu shows");

    /// <summary>A tap of the pointer on the centre of a shown element.</summary>
    public void Tap(Transform t)
    {
        var at = PlayerHost.Centre(t);
        Host.Input.SetPointer(1, at, true);
        Host.RunFrames(1);
        Host.Input.SetPointer(1, at, false);
        Host.RunFrames(1);
    }

    public void Tap(string path) => Tap(Part(path));

    /// <summary>A tap on the game button, then the game scene until play begins (the opening of a new game counts
    /// as seen, so no story holds the start).</summary>
    public GameManager EnterGame(string scene = "DKOffice")
    {
        Tap("MainCanvas/ButtonMenu/cmdLoadGame");
        Host.RunUntil(() => Engine.Scenes.ActiveScene.Name == scene, 10f, $"the scene {scene} replaces the menu");
        var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        GameSceneHost.OpeningSeen(manager);
        Host.RunUntil(() => manager.GameIsReady, 10f, "play has begun");
        return manager;
    }

    public void Dispose() => Shipped.Dispose();
}
