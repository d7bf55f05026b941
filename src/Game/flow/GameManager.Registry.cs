using Dravik.Controller;
using Dravik.Ragdoll;
using Engine.UI;

namespace Dravik.Manager;

// The registry of live characters with their ids, spawn-point membership and mini-map dots; finding a
// character by id, random points in a footprint, the taken placed items and item records on objects.
public partial class GameManager
{
    [NonSerialized] public GameIntegrater? PlayerLoader;
    [NonSerialized] public DKPlayerControl? DkControl;

    private List<PlayerPositionVector> _allPlayer = new();

    /// <summary>The live characters, at most one entry per body.</summary>
    public List<PlayerPositionVector> AllPlayer { get => _allPlayer; set => _allPlayer = value; }

    private Player_RagdollManager? _mainPlayer;

    /// <summary>The main player's body ("DK01").</summary>
    public Player_RagdollManager? MainPlayer { get => _mainPlayer; set => _mainPlayer = value; }

    /// <summary>Unique ids of the placed items already taken; the scene's item reader skips them, the save keeps them.</summary>
    [NonSerialized] public List<string> GetItem = new();

    /// <summary>Mini-map units per metre.</summary>
    public const float MapUnitsPerMetre = 10f;

    /// <summary>
    /// Registers (<paramref name="isListing"/> true, returns the id) or unregisters (false, returns null) a
    /// character: its id (a new one with <paramref name="MakeID"/>), its spawn point's member list
    /// (<paramref name="isOnPos"/>; leaving counts a death), its registry entry (<paramref name="isOnPlayerList"/>)
    /// and its map dot (<paramref name="isOnMap"/>, drawn at <paramref name="newPos"/>/<paramref name="newRot"/>
    /// when both are given). <paramref name="From"/> names the caller and changes nothing.
    /// </summary>
    public string? ListingPlayers(bool isListing, Player_RagdollManager? WhoIs, string? From, bool MakeID, bool isOnMap, bool isOnPlayerList,
        bool isOnPos, bool isDestroyObject, Vector3? newPos, Vector3? newRot)
    {
        if (WhoIs == null) return null;
        return isListing
            ? Register(WhoIs!, MakeID, isOnMap, isOnPlayerList, isOnPos, newPos, newRot)
            : Unregister(WhoIs!, isOnMap, isOnPlayerList, isOnPos, isDestroyObject);
    }

    private string? Register(Player_RagdollManager body, bool makeId, bool isOnMap, bool isOnPlayerList, bool isOnPos, Vector3? newPos, Vector3? newRot)
    {
        if (MainCanvas == null)
        {
            var display = GameObject.Find("ControllerDKThirdPerson");
            var canvas = display == null ? null : display.Transform.Find("MainCanvas");
            if (canvas != null) MainCanvas = canvas.GameObject;
        }
        var colour = DotColour(body.myRole);
        var id = makeId ? MakeAutoNumber(3, body.myRole) : body.myID;
        body.myID = id;

        if (isOnPos && id is not null)
        {
            var point = SpawnPointOf(body);
            if (point?.Players is not null && !point.Players.Contains(body)) point.Players.Add(body);
        }
        if (isOnPlayerList && EntryOf(body) is null)
            AllPlayer.Add(new PlayerPositionVector(id, body, PositionOnVector.Front, false, 0f));

        var floor = CurrentFloor?.SceneFloor;
        if (isOnMap && MainMap != null && (body.BaseFloor == null || body.BaseFloor == floor)) DrawDot(body, id, colour, floor, newPos, newRot);

        if (id is not null) body.GameObject.Name = id;
        return id;
    }

    private void DrawDot(Player_RagdollManager body, string? id, Color colour, Transform? floor, Vector3? newPos, Vector3? newRot)
    {
        RemoveDot(DotOf(body.myID));
        var dot = LoadGameObject("UIItems/Map/Player", MainMap!.Transform, Vector3.Zero, Vector3.Zero, id, true);
        if (dot == null) return;
        var point = dot.Transform.Find("Point");
        var image = point == null ? null : point.GameObject.GetComponent<Image>();
        if (image != null) image.Color = colour;
        if (!string.IsNullOrEmpty(id)) dot.Name = id;
        if (newPos is { } pos && newRot is { } rot && dot.Transform is RectTransform rect)
        {
            var origin = floor == null ? Vector3.Zero : floor.Position;
            rect.AnchoredPosition = MapPosition(pos, origin);
            rect.LocalRotation = MathX.Euler(0, 0, -rot.Y);
        }
    }

    /// <summary>Where a world position is drawn on the mini-map of a floor whose object stands at <paramref name="floorOrigin"/>.</summary>
    public static Vector2 MapPosition(Vector3 world, Vector3 floorOrigin) =>
        new((world.X - floorOrigin.X) * MapUnitsPerMetre, (world.Z - floorOrigin.Z) * MapUnitsPerMetre);

    private static Color DotColour(CharacterRole role) => role switch
    {
        CharacterRole.MainPlayer => new Color(0, 1, 0, 1),
        CharacterRole.SupportCharacter => new Color(0.5f, 0.5f, 0.5f, 1),
        _ => new Color(1, 0, 0, 1),
    };

    private string? Unregister(Player_RagdollManager body, bool isOnMap, bool isOnPlayerList, bool isOnPos, bool isDestroyObject)
    {
        var entry = EntryOf(body);
        var dot = DotOf(body.myID);
        if (isOnPos)
        {
            var point = SpawnPointOf(body);
            if (point is not null)
            {
                point.DeathEnemy++;
                point.Players?.Remove(body);
            }
        }
        try
        {
            if (isOnMap) RemoveDot(dot);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            Log.Warn("GameManager: a map dot could not be removed: " + e.Message);
        }
        if (isOnPlayerList && entry is not null) AllPlayer.Remove(entry);
        try
        {
            if (isDestroyObject && body) Destroy(body.GameObject);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            Log.Warn("GameManager: a character could not be removed: " + e.Message);
        }
        return null;
    }

    /// <summary>The registry entry of <paramref name="body"/>, or none. A loop: every body asks each
    /// frame, and a capturing predicate was garbage each time.</summary>
    internal PlayerPositionVector? EntryOf(Player_RagdollManager body)
    {
        foreach (var e in AllPlayer)
            if (e.ThePlayer == body) return e;
        return null;
    }

    private GameObject? DotOf(string? id)
    {
        if (MainMap == null || string.IsNullOrEmpty(id)) return null;
        var dot = MainMap.Transform.Find(id);
        return dot == null ? null : dot.GameObject;
    }

    private static void RemoveDot(GameObject? dot)
    {
        if (dot == null) return;
        // Destruction lands at the end of the frame; the old name would still be found until then.
        dot.Name = "";
        Destroy(dot);
    }

    /// <summary>The spawn point named by the body's <c>myPosID</c> among the spawn points of the body's floor.</summary>
    private PosPointObject? SpawnPointOf(Player_RagdollManager body)
    {
        if (body.myPosID is null || body.BaseFloor == null) return null;
        var list = PointPos.Find(p => p.Floor != null && p.Floor == body.BaseFloor);
        return list?.PosPoint?.Find(p => p.PosObject != null && p.PosObject.Name == body.myPosID);
    }

    /// <summary>The character object named <paramref name="MyID"/> under any floor's "ALL_PLAYER", in floor order.</summary>
    public Transform? CheckPlayerInAllLocation(string? MyID)
    {
        if (MyID is null) return null;
        var id = MyID.Trim();
        foreach (var floor in GameFloors)
        {
            if (floor.SceneFloor == null) continue;
            var players = floor.SceneFloor.Find("ALL_PLAYER");
            var found = players == null ? null : players.Find(id);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A random point of the object's footprint (its world scale on x and z) at its own height;
    /// <paramref name="UnuseAxis"/> "x" or "z" (any case) keeps that axis at the centre.</summary>
    public Vector3 RandomAtPosision(Transform DestObject, string? UnuseAxis)
    {
        var scale = DestObject.LossyScale;
        var p = DestObject.Position;
        var axis = UnuseAxis?.ToUpperInvariant();
        float rx = axis == "X" ? 0f : Rand.Range(-0.5f * scale.X, 0.5f * scale.X);
        float rz = axis == "Z" ? 0f : Rand.Range(-0.5f * scale.Z, 0.5f * scale.Z);
        var d = DestObject.InverseTransformDirection(new Vector3(rx, p.Y, rz));
        return new Vector3(p.X - d.X, p.Y, p.Z + d.Z);
    }

    /// <summary>Lists a taken placed item (<paramref name="isListing"/> true; ids compared trimmed and upper-cased)
    /// and, with <paramref name="ListToGOStory"/>, records the object's removal so that a load removes it again;
    /// with false forgets the id.</summary>
    public void ListingGetItems(bool isListing, string? UniqueID, Transform? ItemObject, bool ListToGOStory)
    {
        var key = (UniqueID ?? "").Trim().ToUpperInvariant();
        int at = GetItem.FindIndex(g => (g ?? "").Trim().ToUpperInvariant() == key);
        if (!isListing)
        {
            if (at >= 0) GetItem.RemoveAt(at);
            return;
        }
        if (at < 0 && !string.IsNullOrEmpty(UniqueID)) GetItem.Add(UniqueID);
        if (ListToGOStory && ItemObject != null)
            ListingGameObjectStory(new StoryTriggerAction(ItemObject.GameObject.InstanceId, ItemObject, null, null, true, MissionEvent.DestroyObject), false);
    }

    /// <summary>Gives the item object a copy of <paramref name="newInfo"/> (power 0), or with
    /// <paramref name="isSetFiles"/> marks the player's file of that id done.</summary>
    public void SetItemInfoToBehaviour(Transform? itmBehvrObject, ItemInfo newInfo, bool isSetFiles)
    {
        var copy = new ItemInfo(newInfo.TypeOfItem, newInfo.ItemID, newInfo.SpecificIndex, newInfo.TheCode, newInfo.Value, newInfo.Weight, 0f,
            newInfo.Category, newInfo.Weapon, newInfo.UniqueID, newInfo.CustomIcon, newInfo.Reusage);
        if (!isSetFiles)
        {
            var item = itmBehvrObject == null ? null : itmBehvrObject.GameObject.GetComponent<Dravik.Weapon.Stuff.ItemBehavior>();
            if (item != null) item.itemInfo = copy;
            return;
        }
        var control = PlayerControl();
        if (control == null || string.IsNullOrEmpty(newInfo.ItemID)) return;
        var id = newInfo.ItemID.ToUpperInvariant();
        var file = control.FilesOnBag.Find(f => (f.ID ?? "").ToUpperInvariant() == id);
        if (file is not null) file.FloatTime = 2;
    }
}
