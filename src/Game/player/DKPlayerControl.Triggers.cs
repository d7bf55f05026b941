using Dravik.GameKey;
using Dravik.Manager;
using Dravik.NonLinkScript;
using Dravik.Weapon.Stuff;

namespace Dravik.Controller;

// The zones and points the floors lay out for the player's trigger volume (recognised by tag or by
// name), and the door-reach call through which a door tells the player it stands at it.
public partial class DKPlayerControl
{
    /// <summary>Metres within which a touched coin is taken.</summary>
    public const float CoinReach = 1.5f;

    [NonSerialized] private Transform? lastmoney;
    [NonSerialized] private float TimeOntrigStay = float.NegativeInfinity;

    /// <summary>An electric trap holds the player.</summary>
    public bool IsElectrocuted => isStrikeKill;

    /// <summary>Game clock of the last electrocution.</summary>
    public float LastElectrocution => StrikeKillTime;

    private static readonly string[] PointNames = { "SAVE_POINT", "STORAGE_POINT", "STORE_POINT" };

    private GameManager? Manager()
    {
        if (gMgr != null) return gMgr;
        var go = GameObject.Find("GAMEMANAGER");
        return go == null ? null : go.GetComponent<GameManager>();
    }

    private void LeaveTransport()
    {
        RespawnTransform = null;
        isOnRespawn = false;
    }

    // The body capsule and the shot capsule both touch a zone; a zone counts once while either is in it.
    [NonSerialized] private readonly Dictionary<Collider, int> _touching = new();

    protected override void OnTriggerEnter(Collider other)
    {
        _touching.TryGetValue(other, out var n);
        _touching[other] = n + 1;
        if (n == 0) Entered(other);
    }

    private void Entered(Collider other)
    {
        var manager = Manager();
        if (manager != null && manager.CONVERSATIONACTIVE) return;
        var obj = other.GameObject;
        string tag = DKUtils.Upper(obj.Tag);

        if (tag == "STRIKEKILLER")
        {
            Electrocute(other.Transform);
            return;
        }
        if (obj.Tag == "BodyPart") return;
        if (LevelLayers.IsWall(obj.Layer)) return;
        if (dkJoystick == null) return;

        var throwable = obj.GetComponent<ThrowItemBehavior>();
        var blast = obj.GetComponent<ExploderBehaviour>();
        if (throwable != null && !isUseAxis && !onHoldTools && !(blast != null && blast.isExploting))
        {
            throwable.Enabled = true;
            itemToolsToPickup = throwable.Transform;
            if (throwable.isGetting) ShowItemInfo(true, throwable.Transform, throwable.itemInfo);
        }

        switch (tag)
        {
            case "MONEYCOINT":
                TakeCoin(other.Transform, manager);
                break;
            case "DIEZONE":
                if (me != null) me.Healty = 0f;
                break;
            case "TARGETPOINT":
                LeaveTransport();
                TargetPoint(other.Transform, manager);
                break;
            case "RESPAWN":
                isOnRespawn = true;
                RespawnTransform = other.Transform;
                if (manager != null) manager.ElevatorIndicatorButton(isUp: false, isGo: false, SceneChanger: true, isShowIndicator: true, other.Transform, -1);
                break;
            case "FINISH":
                LeaveTransport();
                if (manager != null && manager.isArcade) manager.HitMe(isPlayerDeath: false, isMain: false, isEnd: true, 0);
                break;
            case "FIRE":
                IgetAttack(true, null, PositionOnVector.Front, false, 0f, 5f);
                break;
        }

        foreach (var point in PointNames)
        {
            if (!string.Equals(obj.Name, point, StringComparison.OrdinalIgnoreCase)) continue;
            LeaveTransport();
            dkJoystick.ShowButtonDialog(point, true, other.Transform);
            break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!string.Equals(other.GameObject.Tag, "FIRE", StringComparison.OrdinalIgnoreCase)) return;
        if (Time.Now - TimeOntrigStay <= 1f) return;
        TimeOntrigStay = Time.Now;
        IgetAttack(true, null, PositionOnVector.Front, false, 0f, 5f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_touching.TryGetValue(other, out var n)) n = 1;
        if (n > 1)
        {
            _touching[other] = n - 1;
            return;
        }
        _touching.Remove(other);
        if (dkJoystick == null) return;
        var tag = other.GameObject.Tag;
        if (tag == "Respawn")
        {
            LeaveTransport();
            var manager = Manager();
            if (manager != null) manager.ElevatorIndicatorButton(isUp: false, isGo: false, SceneChanger: true, isShowIndicator: false, null, -1);
        }
        else if (tag == "DieZone" && me != null) me.Healty = 0f;
    }

    /// <summary>A coin counts once, and only when it lies within reach; a coin whose name is no number is
    /// taken away without points.</summary>
    private void TakeCoin(Transform coin, GameManager? manager)
    {
        if (Vector3.Distance(coin.Position, Transform.Position) > CoinReach || coin == lastmoney) return;
        DKUtils.PlayClipsound(DKUtils.FindAudio("UI", "GetCoint"), MainAudio, ContinueSound: false, Looping: false, isListing: false);
        bool counted = float.TryParse(coin.Name, NumberStyles.Float, CultureInfo.InvariantCulture, out var value);
        coin.Name = "MONEY";
        lastmoney = coin;
        Destroy(coin.GameObject);
        if (counted && manager != null) manager.UpdatePoint(value, 0);
    }

    private void Electrocute(Transform zone)
    {
        LeaveTransport();
        if (Time.Now - StrikeKillTime < 3f && StrikeKillTime > 0f) return;
        var point = zone.Find("Point");
        if (point == null) point = zone;
        var toPlayer = Transform.Position - point.Position;
        float heading = MathF.Atan2(toPlayer.X, toPlayer.Z) * 57.29578f;
        var rotation = new Vector3(0f, heading, 0f);
        StrikeKillTime = Time.Now;
        isStrikeKill = true;
        wallHitStamp = Rand.Range(2.5f, 4f);

        string spark = Name + "_ELC";
        if (ParticleTemp == null)
        {
            var all = GameObject.Find("ALL_PARTICLES");
            ParticleTemp = all == null ? null : all.Transform;
        }
        if (ParticleTemp == null || ParticleTemp.Find(spark) != null) return;
        var arc = LoadGameObject("Particles/LightningElectricSmall", ParticleTemp, point.Position, rotation, true, spark);
        var life = arc == null ? null : arc.GetComponent<AutoLifeParticles>();
        if (life != null && me != null) life.LookTransform = me;
        // The fourth and fifth key bones are the feet.
        if (me == null || me.BodyPart.Count < 5) return;
        for (int i = 3; i <= 4; i++)
        {
            var foot = LoadGameObject("Particles/LightningElecFoot", me.BodyPart[i], me.BodyPart[i].Position, me.BodyPart[i].EulerAngles, true, Name + "_FOOT_ELC");
            if (foot != null)
            {
                foot.Transform.LocalPosition = Vector3.Zero;
                foot.Transform.LocalRotation = Quaternion.Identity;
            }
        }
    }

    private void TargetPoint(Transform zone, GameManager? manager)
    {
        // Before play has begun a story would not start, and the player would be left unable to move.
        if (manager == null || myGameMission.Count == 0 || !manager.GameIsReady) return;
        var floors = manager.GameFloors;
        if (manager.CurrentFloorIndex < 0 || manager.CurrentFloorIndex >= floors.Count || floors[manager.CurrentFloorIndex].SceneFloor == null) return;
        string key = manager.SceneID + "." + floors[manager.CurrentFloorIndex].SceneFloor!.Name;
        var story = myGameMission.Find(s => s.EnterMission == EnterSceneMission.PlayerOnPosition
            && string.Equals(s.MissionDesc, zone.Name, StringComparison.OrdinalIgnoreCase)
            && s.SceneID == key && !s.MissionComplete);
        if (story is null) return;
        MayToMove = false;
        manager.RunStory(true, story, trigger: null, false);
    }

    /// <summary>A door tells the player it stands at it (or no longer): the lock in reach is kept and its
    /// key button shown or hidden; while aiming the button is never shown.</summary>
    public void ShowOpenGameKey(DoorType doorType, bool isShow, bool IsOpenDoor, GameKeyManager? GameKey)
    {
        OnKey = GameKey;
        if (dkJoystick == null) return;
        var door = GameKey == null ? null : GameKey.Transform;
        if (isUseAxis && !Reloading)
        {
            _keyOfferHeld = isShow && GameKey != null;
            if (!isShow) dkJoystick.ShowOpenKey(doorType, isShow: false, useKey: false, isOpen: false, door);
            return;
        }
        _keyOfferHeld = false;
        if (OnKey == null) return;
        bool useKey = !string.IsNullOrEmpty(OnKey.TheCode) && OnKey.Locked;
        dkJoystick.ShowOpenKey(doorType, isShow, useKey, IsOpenDoor, door);
    }

    // A door reached while aiming shows no key button; its offer waits for the aim to end, and is made then
    // if the player still stands in the door's reach, so that nobody has to walk out and back in for it.
    [NonSerialized] private bool _keyOfferHeld;

    private void OfferHeldDoorKey()
    {
        if (!_keyOfferHeld || (isUseAxis && !Reloading)) return;
        _keyOfferHeld = false;
        var door = OnKey;
        if (door != null && Touches(door.GameObject)) door.OfferAgain(this);
    }

    private bool Touches(GameObject zone)
    {
        foreach (var c in _touching.Keys)
            if (c != null && c.GameObject == zone) return true;
        return false;
    }
}
