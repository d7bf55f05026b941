using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Player;

namespace Game.Tests.Fixtures;

/// <summary>
/// The office floor of "DKOffice" with the real player "DK01" on it, stepped by the headless host at 50
/// frames a second on its own clock, the gameplay generator seeded. Its spawn points are spent so that only
/// the zombies a test makes walk there; they are made by the character loader from the zombie group
/// "OFFICE", as the spawn points make them. Positions are floor-local (the floor stands 4 m up).
/// </summary>
public sealed class ZombieFloor : IDisposable
{
    public ZombieFloor(int seed = 11)
    {
        P = new PlayerHost();
        P.Engine.Random.Reseed(seed);
        OfficeIndex = M.GameFloors.FindIndex(f => f.SceneFloor != null && f.SceneFloor.Name == "Floor2_Office");
        M.ChangeLocation(OfficeIndex, false);
        Floor = M.GameFloors[OfficeIndex].SceneFloor!;
        Host.RunFrames(2);
        foreach (var point in M.CurrentPos) point.Loaded = 1000;
        foreach (var entry in M.AllPlayer.ToArray())
            if (entry.ThePlayer != null && entry.ThePlayer.isZombie)
                M.ListingPlayers(false, entry.ThePlayer, "TEST", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
        PutPlayer(new Vector3(-6f, 0, 6f), 180f);
        Host.RunFrames(2);
    }

    public PlayerHost P { get; }
    public HeadlessHost Host => P.Host;
    public GameManager M => P.Scene.Manager;
    public Player_RagdollManager Body => P.Body;
    public int OfficeIndex { get; }
    public Transform Floor { get; }

    public Vector3 World(Vector3 local) => Floor.Position + local;

    public Vector3 Local(Transform t) => t.Position - Floor.Position;

    /// <summary>Stands the player at a floor-local point, facing <paramref name="yaw"/> degrees.</summary>
    public void PutPlayer(Vector3 local, float yaw = 0f)
    {
        var t = Body.Transform;
        t.SetParent(Floor.Find("ALL_PLAYER"), true);
        t.Position = World(local) + new Vector3(0, 0.02f, 0);
        t.Rotation = MathX.Euler(0, yaw, 0);
        Body.BaseFloor = Floor;
    }

    /// <summary>A zombie made by the character loader at a floor-local point, facing <paramref name="yaw"/>, once dressed.</summary>
    /// <param name="pose">the load pose a spawn spot gives: 1 slumped against a wall, 2 climbing one.</param>
    public EnemyBehavior Zombie(Vector3 local, float yaw, EnemyTask task, bool sleeper = false, ZombieTipe tipe = ZombieTipe.Walker, int dieTime = 1, string? money = null,
        int pose = 0)
    {
        var go = M.PlayerLoader!.LoadCharacterAssets(null, null, true, World(local), new Vector3(0, yaw, 0), Floor, 100f, 3f, pose, "OFFICE", null, 0.5f, dieTime,
            task, null, sleeper, "PosPoint01", task == EnemyTask.WalkingAway ? EnemyTask.WalkingAway : EnemyTask.Idle, tipe, null, false, 1f, money);
        Assert.NotNull(go);
        var body = go!.GetComponent<Player_RagdollManager>()!;
        Host.RunUntil(() => body.IsReady, 3f, "the zombie is dressed");
        var zombie = go.GetComponent<EnemyBehavior>()!;
        zombie.myTask = task;
        go.Transform.Position = World(local);
        go.Transform.Rotation = MathX.Euler(0, yaw, 0);
        return zombie;
    }

    /// <summary>A shot's noise at a floor-local point, heard within <paramref name="radius"/> metres.</summary>
    public void Noise(Vector3 local, float radius) => M.SomeOneMakeSound(World(local), radius, false, 2f);

    /// <summary>Runs until <paramref name="condition"/> holds; the seconds it took.</summary>
    public float Until(Func<bool> condition, float timeout, string what)
    {
        float start = Time.Now;
        Host.RunUntil(condition, timeout, what);
        return Time.Now - start;
    }

    public void Dispose() => P.Dispose();
}
