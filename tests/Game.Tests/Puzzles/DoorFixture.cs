using System.Numerics;
using Dravik.GameKey;
using Dravik.Manager;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Game.Tests.Flow.World;
using Game.Tests.Fixtures;

namespace Game.Tests.Puzzles;

/// <summary>The shipped office with the real player on the lobby, and doors of any kind built into the
/// lobby's "ALL_DOORS" the way the scenes author them (fields set before the door wakes).</summary>
public sealed class DoorFixture : IDisposable
{
    public DoorFixture()
    {
        G = new GameSceneHost();
        G.Engine.Random.Reseed(11);
        Player = TestPlayer.Create(M, new Vector3(-2f, 0, -6f));
    }

    public GameSceneHost G { get; }
    public TestPlayer Player { get; }
    public GameManager M => G.Manager;
    public HeadlessHost Host => G.Host;
    public Transform Lobby => M.GameFloors[0].SceneFloor!;

    public void Dispose() => G.Dispose();

    public string Message => M.DialogText!.GetComponentInChildren<Text>(true)!.Value;

    /// <summary>A door with one leaf under "Hinge" at <paramref name="at"/> (floor-local); sliding kinds
    /// open by 1 m sideways, turning ones by 90 degrees.</summary>
    public GameKeyManager Door(string name, DoorType kind, Vector3 at, Action<GameKeyManager>? setUp = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(Lobby.Find("ALL_DOORS"), false);
        go.Transform.LocalPosition = at;
        var hinge = new GameObject("Hinge");
        hinge.Transform.SetParent(go.Transform, false);
        var sign = new GameObject("ITEM_POINT");
        sign.Transform.SetParent(go.Transform, false);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.6f, 2f, 2.4f);
        trigger.Center = new Vector3(0, 1f, 0);
        var door = go.AddComponent<GameKeyManager>();
        door.doorType = kind;
        door.DoorObject = new Transform?[] { hinge.Transform };
        bool slides = kind is DoorType.Elevator or DoorType.ElectricAutomatic;
        door.OpenPosision = new[] { slides ? new Vector3(1f, 0, 0) : new Vector3(0, -90f, 0) };
        setUp?.Invoke(door);
        go.SetActive(true);
        return door;
    }

    public Transform Leaf(GameKeyManager door) => door.Transform.Find("Hinge")!;

    public void Open(GameKeyManager door) =>
        door.OpentheDoor(OpenIt: true, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);

    public void Close(GameKeyManager door) =>
        door.OpentheDoor(OpenIt: false, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);

    public void RunUntilOpen(GameKeyManager door, bool open, float timeout = 8f) =>
        Host.RunUntil(() => door.isOpen == open, timeout, $"{door.Name} stands {(open ? "open" : "closed")}");
}
