using Dravik.Controller;
using Dravik.Ragdoll;
using Engine.UI;

namespace Dravik.Manager;

// The load task of a game scene. It reads the save (or starts a new game) and builds the world; until
// the save is in place it does the part it can: the loading bar fills, the spawn points and placed items
// are built, the player "DK01" is made at the floor's "STARTPOINT" as a new game makes it and given the
// display and the camera, a player arriving through a passage from another scene lands at its arrival
// object, the current floor is set up, the loading screen goes, and the screen fades in with
// "GAMEBEGIN", the light beams follow their setting and the ads learn that play has begun.
public partial class GameManager
{
    [NonSerialized] public GameObject? LoadingMenu;
    [NonSerialized] public Image? LoadBar;
    public bool GameisLoad;
    public DateTime StartDate;

    /// <summary>A new load task bound to this manager, not yet started.</summary>
    public IEnumerator LoadGameScene()
    {
        GameisLoad = true;
        MsgShowText = 0;
        StartDate = Time.WallNow;
        // The clock runs in whole seconds, as the save and the spawn points' time stamps write it, so that a
        // wait is met at the same tick whatever fraction of a second the session started on.
        ThisTime = new DateTime(StartDate.Ticks - StartDate.Ticks % TimeSpan.TicksPerSecond, StartDate.Kind);
        StartTime = ThisTime;
        LoadPosPoint();
        TakePassageArrival();
        float start = LoadBar == null ? 0f : LoadBar.FillAmount;
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            if (LoadBar != null) LoadBar.FillAmount = start + (1f - start) * i / steps;
            yield return Wait.Seconds(0.01f);
            if (i == steps / 2) CreateMainPlayer();
        }
        LoadItemData();
        PlacePlayerAtArrival();
        ChangeLocation(CurrentFloorIndex, false);
        Prefs.DeleteKey("GAMELOADING");
        LoadingMenu.OrNull()?.SetActive(false);
        StartStoryAfterLoad();
        if (MainCamera) MainCamera!.AdjustCamera(4);
        EnableLightShaft(Prefs.GetInt("GAME_LIGHTSHAFT") != 0, true, true);
        // Play has begun: the banner belongs to the menus.
        var ads = FindObjectOfType<AdmobManager>();
        if (ads != null) ads.SetOnGamePlay(true);
    }


    /// <summary>Reads and deletes "DATA_CHANGE_SCENE": the path of the arrival object of a passage from another
    /// scene. The current floor becomes the floor holding that object.</summary>
    private void TakePassageArrival()
    {
        PassageArrival = null;
        if (!Prefs.HasKey("DATA_CHANGE_SCENE")) return;
        var path = Prefs.GetString("DATA_CHANGE_SCENE");
        Prefs.DeleteKey("DATA_CHANGE_SCENE");
        var arrival = ResolvePath(path.Trim());
        if (arrival == null)
        {
            Log.Warn($"GameManager: the passage arrival '{path}' is not in this scene; the player starts on floor {CurrentFloorIndex}");
            return;
        }
        PassageArrival = arrival;
        int found = -1;
        for (int i = 0; i < GameFloors.Count && found < 0; i++)
        {
            var floor = GameFloors[i].SceneFloor;
            if (floor != null && arrival!.IsChildOf(floor!)) found = i;
        }
        // An arrival kept outside the floors (under the scene's root object) belongs to the floor it stands
        // on: the highest floor object not above it.
        float best = float.NegativeInfinity;
        if (found < 0)
        {
            float y = arrival!.Position.Y + 0.01f;
            for (int i = 0; i < GameFloors.Count; i++)
            {
                var floor = GameFloors[i].SceneFloor;
                if (floor == null) continue;
                float fy = floor!.Position.Y;
                if (fy <= y && fy > best)
                {
                    best = fy;
                    found = i;
                }
            }
        }
        if (found >= 0) CurrentFloorIndex = found;
    }

    /// <summary>Puts the main player, when there is one, inside the passage's arrival area on its floor.</summary>
    private void PlacePlayerAtArrival()
    {
        if (PassageArrival == null || MainPlayer == null || CurrentFloor is not { } floor) return;
        var t = MainPlayer!.Transform;
        var allPlayer = floor.SceneFloor == null ? null : floor.SceneFloor!.Find("ALL_PLAYER");
        if (allPlayer != null) t.SetParent(allPlayer);
        t.Position = RandomAtPosision(PassageArrival!, null);
        t.Rotation = MathX.Euler(0, PassageArrival.EulerAngles.Y, 0);
        MainPlayer.BaseFloor = floor.SceneFloor;
    }

    /// <summary>The main player of a new game at the current floor's start spot, bound to the display and the camera.</summary>
    private void CreateMainPlayer()
    {
        var floor = CurrentFloorIndex >= 0 && CurrentFloorIndex < GameFloors.Count ? GameFloors[CurrentFloorIndex].SceneFloor : null;
        var spot = floor ? floor!.Find("STARTPOINT") : null;
        if (!spot)
        {
            var any = GameObject.Find("STARTPOINT");
            spot = any ? any!.Transform : null;
        }
        var position = spot ? spot!.Position : Vector3.Zero;
        var rotation = spot ? spot!.EulerAngles : Vector3.Zero;
        if (!PlayerLoader)
        {
            Log.Error("GameManager: no character loader on GAMEMANAGER: the player is not made");
            return;
        }
        var player = PlayerLoader!.LoadCharacterAssets(null, "DK01", isListing: true, position, rotation, floor, 100, 2.5f, -1, null, null, 1, 1, EnemyTask.Idle,
            null, isSlep: false, null, EnemyTask.Idle, ZombieTipe.Walker, null, isParasite: false, 1, null);
        if (!player)
        {
            Log.Warn("GameManager: the player 'DK01' could not be made");
            return;
        }
        DkControl = player!.GetComponent<DKPlayerControl>();
        MainPlayer = player.GetComponent<Player_RagdollManager>();
        if (!DkControl) return;
        var control = DkControl!;
        if (MainCamera) MainCamera!.Initializing(false, control);
        if (GameControl)
        {
            GameControl!.OpenDialog(isShow: false, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
            GameControl.ShowGrabItemInfo(false, null, null, null, false);
        }
        if (!control.WeaponOnBag.Exists(w => w.WeaponID == "Hand"))
            control.WeaponOnBag.Insert(0, new WeaponItem("Hand", WeaponTipe.None, WeaponCategory.None, 0, 0, 0, 0, 0, 0, 0, false, 0, null, ItemPuchasingType.None));
        var body = player.GetComponent<Rigidbody>();
        if (body)
        {
            // With no floor under the spot the player would fall for ever: it stands where it was put.
            bool ground = Physics.Raycast(position + Vector3.UnitY * 0.5f, -Vector3.UnitY, 3f);
            if (!ground) Log.Warn("GameManager: no floor under the start spot: the player is held in place");
            body!.IsKinematic = !ground;
            body.FreezeRotation = true;
        }
        player.Transform.EulerAngles = new Vector3(0f, player.Transform.EulerAngles.Y, 0f);
        FailMission = false;
    }
}
