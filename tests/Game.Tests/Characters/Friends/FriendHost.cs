using System.Numerics;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Player;

namespace Game.Tests.Characters.Friends;

/// <summary>"DKOffice" with its player and survivors made by the scene's own loader beside it.</summary>
public sealed class FriendHost : IDisposable
{
    public FriendHost() => P = new PlayerHost();

    public PlayerHost P { get; }
    public GameManager M => P.Scene.Manager;
    public DKPlayerControl Control => P.Control;
    public Transform Floor => M.GameFloors[M.CurrentFloorIndex].SceneFloor!;

    /// <summary>A survivor from the character table at an offset from the player, ready to take orders.</summary>
    public NPCBehaviour Survivor(string id, Vector3 offset)
    {
        var at = Control.Transform.Position + offset;
        var go = M.PlayerLoader!.LoadCharacterAssets(id, null, true, at, Vector3.Zero, Floor, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
        Assert.NotNull(go);
        var body = go!.GetComponent<Player_RagdollManager>()!;
        P.Host.RunUntil(() => body.IsReady, 2f, id + " is ready");
        return go.GetComponent<NPCBehaviour>()!;
    }

    /// <summary>Survivor as a follower of the player with order <paramref name="order"/>.</summary>
    public NPCBehaviour Follower(string id, Vector3 offset, int order = 1)
    {
        var npc = Survivor(id, offset);
        Control.SetFollower(1, npc, null);
        npc.FollowCommand(order, Control, null, myCommand.None, null);
        return npc;
    }

    public float Distance(NPCBehaviour npc) => Flat(npc.Transform.Position - Control.Transform.Position).Length();

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Holds the player where the test puts it.</summary>
    public void Place(Vector3 position)
    {
        var rb = Control.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        Control.Transform.Position = position;
    }

    public void Dispose() => P.Dispose();
}
