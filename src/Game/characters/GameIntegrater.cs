using System.Numerics;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;

namespace Dravik.Manager;

/// <summary>The character loader on "GAMEMANAGER". It builds and dresses characters over several frames
/// in its own tasks, which a scene reset stops so that no half-built character survives a restart.</summary>
public class GameIntegrater : Behaviour
{
    /// <summary>
    /// Creates a character under <paramref name="BaseFloor"/>'s "ALL_PLAYER" at <paramref name="Position"/> and
    /// the Euler <paramref name="Rotation"/> and returns its object at once; with <paramref name="isListing"/> it
    /// is registered (a new id when <paramref name="myID"/> is empty). Until the character tables and their
    /// templates are in, every character is a plain zombie stand-in: a body, a zombie component with the
    /// given tasks and kind, and a simple figure to see it by.
    /// </summary>
    public GameObject? LoadCharacterAssets(string? LoadID, string? myID, bool isListing, Vector3 Position, Vector3 Rotation, Transform? BaseFloor,
        float Healty, float Killing, int LoadPose, string? PeopleGroup, string? DefAttack, float myRespon, int TimeToDie, EnemyTask SetCurTask,
        Transform? TrgtTrans, bool isSlep, string? MyPosID, EnemyTask BasicTask, ZombieTipe zTipe, Vector3? Destination, bool isParasite,
        float powerMult, string? GetMoney)
    {
        var parent = BaseFloor == null ? null : BaseFloor!.Find("ALL_PLAYER");
        var go = new GameObject(string.IsNullOrEmpty(myID) ? "Zombie" : myID!);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = Position;
        go.Transform.EulerAngles = Rotation;
        var figure = new GameObject("Figure");
        figure.Transform.SetParent(go.Transform, false);
        figure.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        figure.Transform.LocalScale = new Vector3(0.5f, 0.9f, 0.5f);
        var look = figure.AddComponent<MeshRenderer>();
        look.Shape = PrimitiveShape.Cylinder;
        look.Color = new Color(0.35f, 0.45f, 0.3f, 1f);

        var body = go.AddComponent<Player_RagdollManager>();
        body.myRole = CharacterRole.Zombie;
        body.isZombie = true;
        body.myID = myID;
        body.BaseFloor = BaseFloor;
        body.myPosID = MyPosID;
        body.Healty = Healty;
        body.DangerousLevel = Killing;
        var zombie = go.AddComponent<EnemyBehavior>();
        zombie.myTask = SetCurTask;
        zombie.BasicTask = BasicTask;
        zombie.zombieTipe = zTipe;
        zombie.LoadPose = LoadPose;
        zombie.IamParasite = isParasite;

        var manager = GetComponent<GameManager>();
        if (isListing && manager != null)
            manager!.ListingPlayers(true, body, "NEW PLAYER", MakeID: string.IsNullOrEmpty(myID), isOnMap: true, isOnPlayerList: true, isOnPos: true,
                isDestroyObject: false, Position, Rotation);
        return go;
    }
}
