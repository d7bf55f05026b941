using System.Numerics;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Ragdoll;
using Engine;

namespace Game.Tests.Fixtures;

/// <summary>
/// Stands in for the main player until the player's controller exists: the body "DK01" with a controller
/// component for the fields the floors read, a kinematic capsule for the trigger volumes, and what the
/// controller does on them (entering a "RESPAWN" volume touches the transport point, leaving it hides the
/// selector). It walks by moving its transform a step each frame.
/// </summary>
public sealed class TestPlayer
{
    public const float WalkSpeed = 2.5f;

    private TestPlayer(GameObject go)
    {
        Object = go;
        Body = go.GetComponent<Player_RagdollManager>()!;
        Control = go.GetComponent<DKPlayerControl>()!;
    }

    public GameObject Object { get; }
    public Player_RagdollManager Body { get; }
    public DKPlayerControl Control { get; }
    public Transform Transform => Object.Transform;

    /// <summary>Creates the player on the manager's current floor at <paramref name="position"/> (world).</summary>
    /// <remarks>The load task makes the real "DK01" now; when it is there it is taken as it is (moved and walked by
    /// its transform; its controller reacts to the transport points).</remarks>
    public static TestPlayer Create(GameManager manager, Vector3 position)
    {
        if (manager.MainPlayer != null)
        {
            var real = Adopt(manager);
            var current = manager.GameFloors[manager.CurrentFloorIndex].SceneFloor!;
            real.Transform.SetParent(current.Find("ALL_PLAYER"), false);
            real.Transform.Position = position;
            real.Body.BaseFloor = current;
            return real;
        }
        var floor = manager.GameFloors[manager.CurrentFloorIndex].SceneFloor!;
        var go = new GameObject("DK01");
        go.Transform.SetParent(floor.Find("ALL_PLAYER"), false);
        go.Transform.Position = position;
        var body = go.AddComponent<Player_RagdollManager>();
        body.myID = "DK01";
        body.PlayerID = "DK01";
        body.myRole = CharacterRole.MainPlayer;
        body.BaseFloor = floor;
        var control = go.AddComponent<DKPlayerControl>();
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        // As tall as the player, so it stands on a solid slab at the floor's height.
        capsule.Height = 1.8f;
        capsule.Radius = 0.28f;
        go.AddComponent<TransportToucher>();
        manager.MainPlayer = body;
        manager.DkControl = control;
        return new TestPlayer(go);
    }

    /// <summary>The manager's own main player, as the load task made and placed it.</summary>
    public static TestPlayer Adopt(GameManager manager)
    {
        // The real controller reacts to transport points itself; a second toucher would touch them twice.
        var go = manager.MainPlayer!.GameObject;
        var rb = go.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
        return new TestPlayer(go);
    }

    /// <summary>Walks straight to <paramref name="target"/> (world, at the player's height), a step per frame, until
    /// it is there or the game holds it (a passage's fade); fails after <paramref name="timeout"/> seconds.</summary>
    public void WalkTo(HeadlessHost host, Vector3 target, float timeout = 20f)
    {
        // A floor change hands the body back to physics; this stand-in walks by its transform.
        Object.GetComponent<Rigidbody>()!.IsKinematic = true;
        float t = 0;
        while (t < timeout)
        {
            var at = Transform.Position;
            var goal = new Vector3(target.X, at.Y, target.Z);
            if (Vector3.Distance(at, goal) < 0.05f) return;
            if (!Control.MayToMove) return;
            var step = Vector3.Normalize(goal - at) * MathF.Min(WalkSpeed * host.FrameDelta, Vector3.Distance(at, goal));
            Transform.Position = at + step;
            host.RunFrames(1);
            t += host.FrameDelta;
        }
        throw new Xunit.Sdk.XunitException($"the player did not reach {target} in {timeout} s (stands at {Transform.Position})");
    }
}

/// <summary>What the player's controller does with transport points.</summary>
public sealed class TransportToucher : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!string.Equals(other.GameObject.Tag, "RESPAWN", StringComparison.OrdinalIgnoreCase)) return;
        Manager()?.ElevatorIndicatorButton(false, false, true, true, other.Transform, -1);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!string.Equals(other.GameObject.Tag, "RESPAWN", StringComparison.OrdinalIgnoreCase)) return;
        Manager()?.ElevatorIndicatorButton(false, false, true, false, null, -1);
    }

    private static GameManager? Manager()
    {
        var go = GameObject.Find("GAMEMANAGER");
        return go == null ? null : go.GetComponent<GameManager>();
    }
}
