/*
 * Loads the office scene in its constructor and hands a test the engine, the game manager and
 * parts of the display, until Dispose closes the content beneath them.
 */
using Dravik.Manager;
using Engine;
using Engine.UI;
using Game.Tests.Content;

namespace Game.Tests.Flow;

/// <summary>The shipped "DKOffice" scene started headless, at 60 frames a second.</summary>
public sealed class GameSceneHost : IDisposable
{
    public GameSceneHost(bool untilReady = true, string? dataDir = null)
    {
        Shipped = new ShippedContent(dataDir);
        Shipped.Host.LoadScene("DKOffice");
        Manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        // With untilReady false the manager is handed out before play is known to have begun.
        if (untilReady) Host.RunUntil(() => Manager.GameIsReady, 5f, "play has begun");
    }

    public ShippedContent Shipped { get; }
    public HeadlessHost Host => Shipped.Host;
    public GameEngine Engine => Shipped.Engine;
    public GameManager Manager { get; }

    /// <summary>
    /// Looked up anew on each read, whereas Manager stays the one found at construction.
    /// </summary>
    public Transform Display => GameObject.Find("ControllerDKThirdPerson")!.Transform;

    public Image FadeImage => Display.Find("FadeScreen")!.GameObject.GetComponent<Image>()!;

    public void Dispose() => Shipped.Dispose();
}
