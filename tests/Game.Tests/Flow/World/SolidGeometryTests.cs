using System.Numerics;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Player;
using Engine;
using Game.Tests.Characters.Friends;
using Game.Tests.Player;
using Game.Tests.Characters.Zombies;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.World;

/// <summary>
/// What holds bodies back in the shipped office: the real player walked by its stick into every locked door
/// and into the reception counter, desks and shelves stays on its side; the navigation mesh has no way through
/// a closed door and one through the same door once it is open (by its key, or as a loaded save leaves it);
/// a zombie and a follower do not pass a closed door or a desk. Positions are floor-local.
/// </summary>
public sealed class SolidGeometryTests
{
    /// <summary>The player on the named floor with no zombies about (a grab would hold the walk).</summary>
    private sealed class Walker : IDisposable
    {
        public Walker(string floorName)
        {
            P = new PlayerHost();
            var m = P.Scene.Manager;
            int index = m.GameFloors.FindIndex(f => f.SceneFloor != null && f.SceneFloor.Name == floorName);
            m.ChangeLocation(index, false);
            Floor = m.GameFloors[index].SceneFloor!;
            P.Host.RunFrames(2);
            foreach (var point in m.CurrentPos) point.Loaded = 1000;
            foreach (var entry in m.AllPlayer.ToArray())
                if (entry.ThePlayer != null && entry.ThePlayer.isZombie)
                    m.ListingPlayers(false, entry.ThePlayer, "TEST", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
        }

        public PlayerHost P { get; }
        public Transform Floor { get; }
        public Transform Player => P.Control.Transform;

        public Vector3 Local => Player.Position - Floor.Position;

        public GameKeyManager Door(string name) => Floor.Find("ALL_DOORS/" + name)!.GameObject.GetComponent<GameKeyManager>()!;

        public void Put(Vector3 local)
        {
            Player.SetParent(Floor.Find("ALL_PLAYER"), true);
            Player.Position = Floor.Position + local + new Vector3(0, 0.02f, 0);
            P.Body.BaseFloor = Floor;
            P.Steps(3);
        }

        /// <summary>Holds the stick towards <paramref name="local"/> for <paramref name="seconds"/>, as a player
        /// steering by the camera does; <paramref name="each"/> sees every step.</summary>
        public void WalkToward(Vector3 local, float seconds, Action? each = null)
        {
            var target = Floor.Position + local;
            for (float t = 0; t < seconds; t += P.Host.FrameDelta)
            {
                var d = target - Player.Position;
                d.Y = 0;
                if (d.Length() < 0.05f) break;
                d = Vector3.Normalize(d);
                var f = P.Camera.Transform.Forward;
                var r = P.Camera.Transform.Right;
                f = Vector3.Normalize(f with { Y = 0 });
                r = Vector3.Normalize(r with { Y = 0 });
                P.Left.InputDirection = new Vector3(Vector3.Dot(d, r), 0, Vector3.Dot(d, f)) * 0.6f;
                P.Steps(1);
                each?.Invoke();
            }
            P.Left.InputDirection = Vector3.Zero;
        }

        public void Dispose() => P.Dispose();
    }

    // Every locked door of the office between two rooms: a start on the hall's side and a point in the room.
    public static readonly TheoryData<string, string, Vector3, Vector3> LockedDoors = new()
    {
        { "Floor1_Lobby", "SecurityDoor", new Vector3(2.6f, 0, -4.5f), new Vector3(6f, 0, -4.5f) },
        { "Floor2_Office", "MeetingDoor", new Vector3(3.2f, 0, 0.6f), new Vector3(3.2f, 0, 3.2f) },
        { "Floor2_Office", "ManagerDoor", new Vector3(5.5f, 0, -1.6f), new Vector3(5.8f, 0, -4.3f) },
        { "Floor3_Upper", "ServerDoor", new Vector3(0, 0, 0.6f), new Vector3(0, 0, 3.2f) },
        { "Floor3_Upper", "BreakDoor", new Vector3(-5.0f, 0, -4.3f), new Vector3(-7.5f, 0, -4.3f) },
        { "Floor3_Upper", "StorageDoor", new Vector3(2.6f, 0, -6.2f), new Vector3(5.4f, 0, -6.2f) },
    };

    private static float Side(GameKeyManager door, Vector3 world) => Vector3.Dot(world - door.Transform.Position, door.Transform.Forward);

    [Theory]
    [MemberData(nameof(LockedDoors))]
    public void A_player_without_the_key_walking_into_a_locked_door_stays_on_its_side(string floor, string name, Vector3 start, Vector3 inside)
    {
        using var w = new Walker(floor);
        var door = w.Door(name);
        w.Put(start);
        float startSide = Side(door, w.Player.Position);
        float deepest = float.MaxValue;
        w.WalkToward(inside, 5f, () => deepest = MathF.Min(deepest, Side(door, w.Player.Position) * MathF.Sign(startSide)));
        Assert.True(door.Locked, $"{name} is still locked");
        Assert.False(door.isOpen);
        Assert.True(deepest > 0.1f, $"the player reached {deepest:F2} m from {name}'s leaf (stands at {w.Local})");
        // It did walk up to the door: the leaf, not a slow start, stopped it.
        Assert.True(MathF.Abs(Side(door, w.Player.Position)) < 0.6f, $"the player stands {Side(door, w.Player.Position):F2} m from {name}");
    }

    // Furniture walked into: the player's start, where it walks to (inside the piece), and the piece's footprint
    // (floor-local x and z ranges) that it must not enter.
    public static readonly TheoryData<string, string, Vector3, Vector3, Vector4> Furniture = new()
    {
        { "Floor1_Lobby", "the reception counter's front", new Vector3(0, 0, -1f), new Vector3(0, 0, 2f), new Vector4(-2f, 2f, 0.7f, 1.3f) },
        { "Floor1_Lobby", "the reception counter's end", new Vector3(-3.2f, 0, 1.9f), new Vector3(0, 0, 1.9f), new Vector4(-2f, -1.4f, 1.2f, 2.6f) },
        { "Floor2_Office", "a desk of the open plan", new Vector3(-2.7f, 0, -2.45f), new Vector3(-4.5f, 0, -2.45f), new Vector4(-5.3f, -3.7f, -2.85f, -2.05f) },
        { "Floor2_Office", "the manager's bookshelf", new Vector3(9.5f, 0, -5f), new Vector3(11.6f, 0, -5f), new Vector4(11.15f, 11.65f, -6.2f, -3.8f) },
        { "Floor3_Upper", "a storage shelf", new Vector3(5.3f, 0, -4.5f), new Vector3(7.5f, 0, -4.5f), new Vector4(6.25f, 6.75f, -6f, -3f) },
    };

    [Theory]
    [MemberData(nameof(Furniture))]
    public void A_player_walking_into_a_counter_a_desk_or_a_shelf_stays_out_of_it(string floor, string what, Vector3 start, Vector3 into, Vector4 footprint)
    {
        using var w = new Walker(floor);
        if (floor == "Floor2_Office" && what.Contains("bookshelf")) w.Door("ManagerDoor").OpentheDoor(OpenIt: true, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        w.Put(start);
        bool inside = false;
        w.WalkToward(into, 4f, () =>
        {
            var p = w.Local;
            inside |= p.X > footprint.X && p.X < footprint.Y && p.Z > footprint.Z && p.Z < footprint.W;
        });
        Assert.False(inside, $"the player walked into {what} (stands at {w.Local})");
        Assert.True(Vector3.Distance(w.Local with { Y = 0 }, start) > 0.5f, $"the player walked up to {what} (stands at {w.Local})");
    }

    [Fact]
    public void A_player_walking_out_of_the_entrance_stays_on_the_pavement_and_one_falling_out_of_the_building_dies()
    {
        using var w = new Walker("Floor1_Lobby");
        w.Put(new Vector3(0, 0, -6.5f));
        float lowest = float.MaxValue, southmost = float.MaxValue;
        w.WalkToward(new Vector3(0, 0, -14f), 4f, () =>
        {
            lowest = MathF.Min(lowest, w.Local.Y);
            southmost = MathF.Min(southmost, w.Local.Z);
        });
        Assert.True(southmost < -8.6f, $"the player stepped out of the door (reached z {southmost})");
        Assert.True(southmost > -10.6f && lowest > -0.5f, $"the player left the pavement (z {southmost}, y {lowest})");

        // Through any other gap: the fall ends in the kill zone below, as a death.
        w.Put(new Vector3(0, -6f, -20f));
        w.P.Host.RunUntil(() => w.P.Body.Healty <= 0f, 6f, "the falling player dies");
    }

    [Fact]
    public void A_door_a_loaded_save_leaves_open_lets_the_player_through_and_one_saved_shut_holds_it()
    {
        using var w = new Walker("Floor1_Lobby");
        var door = w.Door("SecurityDoor");
        // As the scene loader restores it: unlocked, open, opened once.
        door.ResetTheDoor(1, ResLocked: false, ResOpen: true, ResError: false, doorHasOpen: true);
        w.Put(new Vector3(2.6f, 0, -4.5f));
        w.WalkToward(new Vector3(6f, 0, -4.5f), 5f);
        Assert.True(w.Local.X > 5f, $"the player walked through the open door (stands at {w.Local})");

        // Saved shut again: the leaf is back across the doorway.
        door.ResetTheDoor(1, ResLocked: true, ResOpen: false, ResError: false, doorHasOpen: true);
        w.P.Steps(2);
        w.WalkToward(new Vector3(2.6f, 0, -4.5f), 5f);
        Assert.True(w.Local.X > 4.1f, $"the player stayed in the room behind the shut door (stands at {w.Local})");
    }

    public static readonly TheoryData<string, string, Vector3, Vector3> Doorways = new()
    {
        { "Floor1_Lobby", "SecurityDoor", new Vector3(2.6f, 0, -4.5f), new Vector3(6f, 0, -4.5f) },
        { "Floor1_Lobby", "StairDoor", new Vector3(9.5f, 0, 0.8f), new Vector3(9.2f, 0, 3.2f) },
        { "Floor2_Office", "MeetingDoor", new Vector3(3.2f, 0, 0.6f), new Vector3(3.2f, 0, 3.2f) },
        { "Floor2_Office", "ManagerDoor", new Vector3(5.5f, 0, -1.6f), new Vector3(5.8f, 0, -4.3f) },
        { "Floor2_Office", "StairDoor", new Vector3(9.5f, 0, 0.8f), new Vector3(9.2f, 0, 3.2f) },
        // (The server room has no floor for agents inside its door: the racks' obstacle fills it.)
        { "Floor3_Upper", "BreakDoor", new Vector3(-5.0f, 0, -4.3f), new Vector3(-7.5f, 0, -4.3f) },
        { "Floor3_Upper", "StorageDoor", new Vector3(2.6f, 0, -6.2f), new Vector3(5.4f, 0, -6.2f) },
        { "Floor3_Upper", "StairDoor", new Vector3(9.5f, 0, 0.8f), new Vector3(9.2f, 0, 3.2f) },
    };

    [Theory]
    [MemberData(nameof(Doorways))]
    public void The_navigation_mesh_has_no_way_through_a_closed_door_and_one_once_it_is_open(string floor, string name, Vector3 outside, Vector3 inside)
    {
        using var w = new Walker(floor);
        var door = w.Door(name);
        // Shut (the stairwell doors stand open in the scene), as a player or the reset leaves a door.
        door.OpentheDoor(OpenIt: false, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        w.P.Steps(1);
        var from = w.Floor.Position + outside;
        var to = w.Floor.Position + inside;
        var path = new NavMeshPath();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.NotEqual(NavMeshPathStatus.Complete, path.Status);

        // Opened as a key or a card opens it: the leaves swing (or slide) away and the way is there.
        door.Locked = false;
        door.OpentheDoor(OpenIt: true, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        w.P.Host.RunUntil(() => door.isOpen, 8f, $"{name} stands open");
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
    }

    [Fact]
    public void A_zombie_called_by_a_noise_beyond_a_closed_door_stays_in_its_room_and_one_beyond_a_desk_walks_round_it()
    {
        using var f = new ZombieFloor(seed: 5);
        // The player is out of sight, in the manager's office. Locked in the meeting room, the zombie hears a
        // shot in the hall outside.
        f.PutPlayer(new Vector3(10.5f, 0, -6.5f), 0f);
        var shut = f.Zombie(new Vector3(3.2f, 0, 3.6f), 180f, EnemyTask.Idle);
        f.Noise(new Vector3(3.2f, 0, 0.2f), 20f);
        float nearest = float.MaxValue;
        for (int i = 0; i < 15 * 50; i++)
        {
            f.Host.RunFrames(1);
            nearest = MathF.Min(nearest, f.Local(shut.Transform).Z);
        }
        Assert.True(nearest > 2.1f, $"the zombie came through the meeting room's closed door (to z {nearest:F2})");

        // In the manager's office (its door open), the player stands beyond the desk: the zombie that sees it
        // chases round the desk, never through it, to the player.
        f.Floor.Find("ALL_DOORS/ManagerDoor")!.GameObject.GetComponent<GameKeyManager>()!
            .OpentheDoor(OpenIt: true, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        f.PutPlayer(new Vector3(10.5f, 0, -7.0f), 0f);
        var free = f.Zombie(new Vector3(6.5f, 0, -4.6f), 120f, EnemyTask.Idle);
        bool inDesk = false;
        float closest = float.MaxValue;
        for (int i = 0; i < 20 * 50; i++)
        {
            f.Host.RunFrames(1);
            var p = f.Local(free.Transform);
            inDesk |= p.X > 7.4f && p.X < 9.6f && p.Z > -6.5f && p.Z < -5.5f;
            closest = MathF.Min(closest, Vector3.Distance(p with { Y = 0 }, new Vector3(10.5f, 0, -7.0f)));
        }
        Assert.False(inDesk, "the zombie walked through the manager's desk");
        Assert.True(closest < 1.5f, $"the zombie came round the desk to the player (to {closest:F2} m; stands at {f.Local(free.Transform)})");
    }

    [Fact]
    public void A_follower_stays_out_of_a_room_behind_a_closed_door_and_follows_in_once_it_is_open()
    {
        using var f = new FriendHost();
        var floor = f.Floor;
        // No zombie about: one holding the follower would stop it wherever it stands.
        foreach (var point in f.M.CurrentPos) point.Loaded = 1000;
        foreach (var entry in f.M.AllPlayer.ToArray())
            if (entry.ThePlayer != null && entry.ThePlayer.isZombie)
                f.M.ListingPlayers(false, entry.ThePlayer, "TEST", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
        var door = floor.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        f.Place(floor.Position + new Vector3(2.6f, 0, -4.5f));
        var npc = f.Follower("SRV01", new Vector3(-2f, 0, 0));
        f.P.Seconds(1f);
        // The player is deep in the security room (as if it had gone in and the door had shut behind it), farther
        // than the follower's distance from the door.
        f.Place(floor.Position + new Vector3(8.5f, 0, -5.6f));
        // The room lies east of x 4 and south of z -2; the follower goes as near as the hall lets it.
        bool InRoom() => npc.Transform.Position.X - floor.Position.X > 4.1f && npc.Transform.Position.Z - floor.Position.Z < -2.1f;
        bool entered = false;
        for (int i = 0; i < 20 * 50; i++)
        {
            f.P.Steps(1);
            entered |= InRoom();
        }
        Assert.False(entered, $"the follower came through the closed security door (stands at {npc.Transform.Position - floor.Position})");

        door.ResetTheDoor(1, ResLocked: false, ResOpen: true, ResError: false, doorHasOpen: true);
        f.P.Host.RunUntil(InRoom, 25f, "the follower comes into the room through the open door");
    }
}
