using System.Numerics;
using Dravik.GameKey;
using Dravik.Player;
using Dravik.Vechile;
using Engine;
using Game.Tests.Characters.Friends;

namespace Game.Tests.Flow.Vehicles;

/// <summary>The shipped office with its real player, and a vehicle built into the lobby's "ALL_DOORS" the way a
/// scene authors one: rotors, "PowerPoint", "SEATPOINT" with a pilot seat and a passenger seat (each with its
/// door), and a "&lt;name&gt;_WAY" of waypoints, one of them misnamed.</summary>
public sealed class VehicleFixture : IDisposable
{
    public VehicleFixture() => F = new FriendHost();

    public FriendHost F { get; }
    public HeadlessHost Host => F.P.Host;
    public Dravik.Manager.GameManager M => F.M;

    public TransporterBehaviour Vehicle { get; private set; } = null!;

    /// <summary>Builds the vehicle beside the player; <paramref name="seats"/> seats, the first the pilot's,
    /// each with a "PESSAGER" unless <paramref name="jobSpot"/> (a job spot has none).</summary>
    public TransporterBehaviour Build(TransporterBehaviour.TransportType kind, int seats = 2, bool doors = true, bool jobSpot = false,
        Action<TransporterBehaviour>? setUp = null, string name = "TestHeli")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(F.Floor.Find("ALL_DOORS"), false);
        go.Transform.Position = F.Control.Transform.Position + new Vector3(3f, 0f, 0f);
        var main = Child(go.Transform, "MainRotor");
        for (int i = 0; i < 4; i++) Child(main, i < 3 ? "Blade" + i : "Disc").GameObject.AddComponent<MeshRenderer>();
        var tail = Child(go.Transform, "RearRotor");
        for (int i = 0; i < 3; i++) Child(tail, i < 2 ? "Blade" + i : "Disc").GameObject.AddComponent<MeshRenderer>();
        Child(go.Transform, "PowerPoint").LocalPosition = new Vector3(0f, 1.5f, 0f);
        var seatPoint = Child(go.Transform, "SEATPOINT");
        for (int i = 0; i < seats; i++)
        {
            var seat = Child(seatPoint, "POINT" + (i + 1));
            seat.LocalPosition = new Vector3(i * 0.8f, 0.5f, 0f);
            Child(seat, "Pose");
            if (!jobSpot) Child(seat, "PESSAGER");
            if (!doors || jobSpot) continue;
            var hinge = Child(seat, "Hinge");
            var door = seat.GameObject.AddComponent<GameKeyManager>();
            door.doorType = DoorType.CarDoor;
            door.DoorObject = new Transform?[] { hinge };
            door.OpenPosision = new[] { new Vector3(0, -90f, 0) };
        }
        go.AddComponent<AudioSource>();
        var way = new GameObject(name + "_WAY");
        way.Transform.Position = go.Transform.Position;
        Child(way.Transform, "WP1_2").Position = go.Transform.Position + new Vector3(0f, 6f, 0f);
        Child(way.Transform, "WPX").Position = go.Transform.Position + new Vector3(0f, 50f, 0f);
        Child(way.Transform, "WP2_2").Position = go.Transform.Position + new Vector3(10f, 12f, 10f);
        var vehicle = go.AddComponent<TransporterBehaviour>();
        vehicle.transportType = kind;
        vehicle.Speed = 2f;
        setUp?.Invoke(vehicle);
        go.SetActive(true);
        Vehicle = vehicle;
        return vehicle;
    }

    public static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    public Transform Seat(int i) => Vehicle.Pessager[i].PosObject!;

    public GameKeyManager? Door(int i) => Seat(i).GameObject.GetComponent<GameKeyManager>();

    /// <summary>Somebody sits on seat <paramref name="i"/> (a node under its "PESSAGER"), and the pilot says so.</summary>
    public Transform Sit(int i)
    {
        var who = Child(Seat(i).Find("PESSAGER")!, "Sitter");
        Vehicle.PilotCommando(1, Seat(i));
        return who;
    }

    public void Leave(int i)
    {
        var p = Seat(i).Find("PESSAGER")!;
        while (p.ChildCount > 0) EngineObject.DestroyImmediate(p.GetChild(0).GameObject);
        Vehicle.PilotCommando(2, Seat(i));
    }

    public void RunUntil(TransporterBehaviour.TransportMotion motion, float timeout) =>
        Host.RunUntil(() => Vehicle.transportMotion == motion, timeout, "the vehicle reaches " + motion);

    public void Dispose() => F.Dispose();
}
