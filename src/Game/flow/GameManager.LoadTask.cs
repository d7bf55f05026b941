using System.Collections;
using System.Numerics;
using Dravik.Controller;
using Dravik.Ragdoll;
using Engine;

namespace Dravik.Manager;

// The load task of a game scene. It reads the save (or starts a new game) and builds the world; until
// that is in place it does the part it can: the loading bar fills, the player "DK01" is made at the
// floor's "STARTPOINT" as a new game makes it and given the display and the camera, the loading screen
// goes, and the screen fades in with "GAMEBEGIN", the light beams follow their setting and the ads
// learn that play has begun.
public partial class GameManager
{
    /// <summary>A new load task bound to this manager, not yet started.</summary>
    public IEnumerator LoadGameScene()
    {
        GameisLoad = true;
        MsgShowText = 0;
        StartDate = Time.WallNow;
        ThisTime = StartDate;
        StartTime = ThisTime;
        float start = LoadBar is null ? 0f : LoadBar.FillAmount;
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            if (LoadBar is not null) LoadBar.FillAmount = start + (1f - start) * i / steps;
            yield return Wait.Seconds(0.01f);
            if (i == steps / 2) CreateMainPlayer();
        }
        Prefs.DeleteKey("GAMELOADING");
        LoadingMenu?.SetActive(false);
        GameisLoad = false;
        FadingScreen(true, "GAMEBEGIN", 1f, -1);
        if (MainCamera) MainCamera!.AdjustCamera(4);
        EnableLightShaft(Prefs.GetInt("GAME_LIGHTSHAFT") != 0, true, true);
        // Play has begun: the banner belongs to the menus.
        var ads = FindObjectOfType<AdmobManager>();
        if (ads is not null) ads.SetOnGamePlay(true);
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
        var player = PlayerLoader!.LoadCharacterAssets(null, "DK01", true, position, rotation, floor, 100, 2.5f, -1, null, null, 1, 1, EnemyTask.Idle,
            null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1, null);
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
            GameControl!.OpenDialog(false, ItemCategory.AllCategory, false, true, false, false);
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
