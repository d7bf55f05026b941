using System.Numerics;
using Dravik.Ragdoll;
using Engine;
using Engine.UI;

namespace Dravik.Manager;

// The registry of live characters: ids, spawn-point membership, registry entries and map dots.
public partial class GameManager
{
    /// <summary>Registers (<paramref name="isListing"/>) a character and returns its id, or unregisters it
    /// and returns null. Each flag adds or removes one kind of membership; a failing step is skipped.</summary>
    public string? ListingPlayers(bool isListing, Player_RagdollManager? WhoIs, string? From, bool MakeID, bool isOnMap, bool isOnPlayerList, bool isOnPos,
        bool isDestroyObject, Vector3? newPos = null, Vector3? newRot = null)
    {
        if (WhoIs == null) return null;
        return isListing ? Register(WhoIs, MakeID, isOnMap, isOnPlayerList, isOnPos, newPos, newRot) : Unregister(WhoIs, isOnMap, isOnPlayerList, isOnPos, isDestroyObject);
    }

    private string? Register(Player_RagdollManager body, bool makeID, bool isOnMap, bool isOnPlayerList, bool isOnPos, Vector3? newPos, Vector3? newRot)
    {
        if (MainCanvas == null)
        {
            var display = GameObject.Find("ControllerDKThirdPerson");
            var canvas = display == null ? null : display.Transform.Find("MainCanvas");
            if (canvas != null) MainCanvas = canvas.GameObject;
        }
        var colour = body.myRole switch
        {
            CharacterRole.MainPlayer => new Color(0, 1, 0, 1),
            CharacterRole.SupportCharacter => new Color(0.5f, 0.5f, 0.5f, 1),
            _ => new Color(1, 0, 0, 1),
        };
        var id = makeID ? MakeAutoNumber(3, body.myRole) : body.myID;
        body.myID = id;
        if (isOnPos && id != null && body.myPosID != null)
        {
            var point = SpawnPointOf(body);
            if (point != null)
            {
                point.Players ??= new List<Player_RagdollManager>();
                if (!point.Players.Contains(body)) point.Players.Add(body);
            }
        }
        if (isOnPlayerList && !AllPlayer.Any(e => e.ThePlayer == body))
            AllPlayer.Add(new PlayerPositionVector(id, body, PositionOnVector.Front, false, 0f));
        if (isOnMap && MainMap != null && OnCurrentFloor(body))
        {
            try
            {
                var old = MainMap.Transform.Find(body.myID ?? "");
                if (old != null) Destroy(old.GameObject);
                var dot = LoadGameObject("UIItems/Map/Player", MainMap.Transform, Vector3.Zero, Vector3.Zero, id, false);
                if (dot != null)
                {
                    var point = dot.Transform.Find("Point");
                    var image = point == null ? null : point.GameObject.GetComponent<Image>();
                    if (image != null) image.Color = colour;
                    dot.Name = id ?? "";
                    if (newPos is { } p && newRot is { } r && dot.Transform is RectTransform rect)
                    {
                        var origin = FloorOrigin();
                        rect.AnchoredPosition = new Vector2((p.X - origin.X) * 10f, (p.Z - origin.Z) * 10f);
                        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -r.Y * MathF.PI / 180f);
                    }
                }
            }
            catch (Exception e) when (e is InvalidOperationException or ContentException)
            {
                Log.Warn("GameManager: no map dot for " + id + ": " + e.Message);
            }
        }
        body.GameObject.Name = id ?? "";
        return id;
    }

    private string? Unregister(Player_RagdollManager body, bool isOnMap, bool isOnPlayerList, bool isOnPos, bool isDestroyObject)
    {
        var entry = AllPlayer.FirstOrDefault(e => e.ThePlayer == body);
        var dot = MainMap == null || body.myID == null ? null : MainMap.Transform.Find(body.myID);
        if (isOnPos && body.myPosID != null)
        {
            var point = SpawnPointOf(body);
            if (point != null)
            {
                point.DeathEnemy++;
                point.Players?.Remove(body);
            }
        }
        if (isOnMap && dot != null) Destroy(dot.GameObject);
        if (isOnPlayerList && entry != null) AllPlayer.Remove(entry);
        if (isDestroyObject && body != null) Destroy(body.GameObject);
        return null;
    }

    private PosPointObject? SpawnPointOf(Player_RagdollManager body)
    {
        var floor = PointPos.FirstOrDefault(p => p.Floor == body.BaseFloor);
        return floor?.PosPoint?.FirstOrDefault(p => p.PosObject != null && p.PosObject.Name == body.myPosID);
    }

    private bool OnCurrentFloor(Player_RagdollManager body)
    {
        if (body.BaseFloor == null) return true;
        return CurrentFloorIndex >= 0 && CurrentFloorIndex < GameFloors.Count && GameFloors[CurrentFloorIndex].SceneFloor == body.BaseFloor;
    }

    private Vector3 FloorOrigin()
    {
        if (CurrentFloorIndex < 0 || CurrentFloorIndex >= GameFloors.Count) return Vector3.Zero;
        var floor = GameFloors[CurrentFloorIndex].SceneFloor;
        return floor == null ? Vector3.Zero : floor.Position;
    }
}
