using System.Numerics;
using Dravik.Manager;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Content;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters;

/// <summary>The shipped "RagdollCheck" room (a floor, lights, a character loader) with its own director
/// switched off, so a test makes the characters it needs through the loader.</summary>
public sealed class CharacterRoom : IDisposable
{
    public CharacterRoom()
    {
        Content = new ShippedContent();
        Content.Host.LoadScene("RagdollCheck");
        var loader = GameObject.Find("Loader")!;
        loader.GetComponent<KnockDownCheck>()!.Enabled = false;
        Loader = loader.GetComponent<GameIntegrater>()!;
    }

    public ShippedContent Content { get; }
    public HeadlessHost Host => Content.Host;
    public GameIntegrater Loader { get; }

    public Player_RagdollManager Make(string id, Vector3 position, float yaw = 0f, bool isParasite = false)
    {
        var go = Loader.LoadCharacterAssets(id, null, false, position, new Vector3(0, yaw, 0), null, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, isParasite, 1f, null);
        Assert.NotNull(go);
        return go!.GetComponent<Player_RagdollManager>()!;
    }

    /// <summary>Makes a character and runs until it is dressed and has played a few frames.</summary>
    public Player_RagdollManager MakeReady(string id, Vector3 position, float yaw = 0f)
    {
        var body = Make(id, position, yaw);
        Host.RunUntil(() => body.IsReady, 2f, id + " is dressed");
        Host.RunFrames(5);
        return body;
    }

    public IEnumerable<string> Log => Content.Engine.Log.Lines;

    public void Dispose() => Content.Dispose();
}
