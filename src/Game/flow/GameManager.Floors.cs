using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Manager;

// Floors, the floor selector, elevators and passages (inside the scene and to another scene), the
// mini-map page of the current floor and the door marks.
public partial class GameManager
{
    private GameObject? _mainMap;
    public GameObject? MainMap { get => _mainMap; set => _mainMap = value; }

    [Authored] private int _currentFloorIndex;
    [Authored] private List<SceneAttribut> _gameFloors = new();

    /// <summary>Index in <see cref="GameFloors"/> of the one active floor.</summary>
    public int CurrentFloorIndex { get => _currentFloorIndex; set => _currentFloorIndex = value; }

    /// <summary>The scene's floors in file order; a floor's index is its place here.</summary>
    public List<SceneAttribut> GameFloors { get => _gameFloors; set => _gameFloors = value; }

    private float _curDistance = 35f;

    /// <summary>Radius in metres within which a parked character is woken (the floor's distance settings).</summary>
    public float CurDistance { get => _curDistance; set => _curDistance = value; }

    /// <summary>Radius in metres within which the floor's spawn points are examined.</summary>
    public float DistanceToPosPoint = 20f;

    /// <summary>The floor selector panel: "LCD"/"Text" shows the destination's index; "cmdUp", "cmdDown", "cmdGo".</summary>
    [NonSerialized] public GameObject? ElevatorIndicator;
    [NonSerialized] public Button? cmdElevGo;

    /// <summary>The destinations of the transport point last touched; null before any and after a manual selection.</summary>
    [NonSerialized] public List<BodyPartSide>? ElevatorDestination;

    /// <summary>The selector's place in <see cref="ElevatorDestination"/>; -1 after a manual selection or for an empty list.</summary>
    public int SelectedFloorIdx;

    /// <summary>The door of the elevator point last touched (a passage leaves it as it is).</summary>
    [NonSerialized] public GameKeyManager? LastDoorKey;

    /// <summary>The mini-map's door-mark pages, the scene object "DOORS_MAP".</summary>
    [NonSerialized] public GameObject? DoorsMapParent;

    /// <summary>The arrival object named by a passage from another scene, until the load places the player.</summary>
    [NonSerialized] public Transform? PassageArrival;

    /// <summary>How long the floor's name stays in the message line after a floor change, in seconds.</summary>
    public const float FloorNameSeconds = 3f;

    /// <summary>Followers within this many metres of the player go along on a floor change.</summary>
    public const float FollowAlongDistance = 2f;

    private SceneAttribut? CurrentFloor =>
        CurrentFloorIndex >= 0 && CurrentFloorIndex < GameFloors.Count ? GameFloors[CurrentFloorIndex] : null;

    /// <summary>
    /// The one entry point of the selector's events. Buttons: up (true, false, false, false, none, -1),
    /// down (false, ...), go (false, true, false, false, none, -1). The player's controller: entering a
    /// transport point (false, false, true, true, the point, -1), leaving it (false, false, true, false, none, -1).
    /// A <paramref name="SelectManual"/> of 0 or more on go changes to that floor index directly.
    /// </summary>
    public void ElevatorIndicatorButton(bool isUp, bool isGo, bool SceneChanger, bool isShowIndicator, Transform? OnDoor, int SelectManual)
    {
        if (SceneChanger)
        {
            TouchTransportPoint(isShowIndicator, OnDoor);
            return;
        }
        if (isGo)
        {
            ElevatorGo(SelectManual);
            return;
        }
        StepSelector(isUp);
    }

    private void TouchTransportPoint(bool isShowIndicator, Transform? point)
    {
        GameKeyManager? door = null;
        if (point != null && point.Parent != null) door = point.Parent.GameObject.GetComponent<GameKeyManager>();
        bool show = isShowIndicator && (door == null || door.CheckPassDoor(false));
        if (!show)
        {
            ShowSelector(false);
            return;
        }
        var floor = CurrentFloor;
        if (floor?.Transport is null || point == null) return;
        var entry = floor.Transport.FirstOrDefault(t => t.TransformPoint != null && t.TransformPoint == point);
        if (entry is null) return;

        ElevatorDestination = entry.DestinationPoint ?? new List<BodyPartSide>();
        SelectedFloorIdx = ElevatorDestination.Count > 0 ? 0 : -1;
        if (entry.IsElev)
        {
            if (door != null) door.OpentheDoor(OpenIt: true, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 2f, SetToNormal: false);
            if (cmdElevGo != null) cmdElevGo.Interactable = true;
            LastDoorKey = door;
            ShowSelectedIndex();
            // A point without destinations has nothing to choose: the panel stays hidden.
            ShowSelector(ElevatorDestination.Count > 0);
            return;
        }
        if (ElevatorDestination.Count == 0) return;
        var control = PlayerControl();
        if (control != null) control.MayToMove = MoveFlag(ElevatorDestination[0].PartName);
        bool started = ElevatorGo(-1);
        // A refused passage must not leave the player frozen: nothing else would give control back.
        if (!started && control != null) control.MayToMove = true;
    }

    /// <summary>"True"/"False" in any case with blanks around; empty or anything else counts as true.</summary>
    private static bool MoveFlag(string? text)
    {
        var t = (text ?? "").Trim();
        return !t.Equals("False", StringComparison.OrdinalIgnoreCase);
    }

    private void StepSelector(bool isUp)
    {
        if (ElevatorDestination is null || ElevatorDestination.Count == 0) return;
        int n = ElevatorDestination.Count;
        int at = SelectedFloorIdx < 0 ? 0 : SelectedFloorIdx;
        SelectedFloorIdx = isUp ? (at + 1) % n : (at - 1 + n) % n;
        ShowSelectedIndex();
    }

    private void ShowSelectedIndex()
    {
        if (ElevatorIndicator == null) return;
        var label = ElevatorIndicator.Transform.Find("LCD/Text");
        var text = label == null ? null : label.GameObject.GetComponent<Text>();
        if (text == null) return;
        text.Value = ElevatorDestination is not null && SelectedFloorIdx >= 0 && SelectedFloorIdx < ElevatorDestination.Count
            ? ElevatorDestination[SelectedFloorIdx].Index.ToString(CultureInfo.InvariantCulture)
            : "";
    }

    private void ShowSelector(bool show)
    {
        if (ElevatorIndicator != null) ElevatorIndicator.SetActive(show);
    }

    /// <summary>The go step; true when the fade towards the change started.</summary>
    private bool ElevatorGo(int SelectManual)
    {
        if (SelectManual >= 0)
        {
            LastDoorKey = null;
            SelectedFloorIdx = -1;
            ElevatorDestination = null;
            FadingScreen(false, "CHANGELOCATION", 1f, SelectManual);
            return true;
        }
        var d = SelectedDestination();
        if (d is null) return false;
        if (d.Index >= 0 && d.Index < GameFloors.Count)
        {
            foreach (var rule in GameFloors[d.Index].RuleOfTheDoor ?? Array.Empty<PosAndDoors>())
            {
                var key = rule.PosObject == null ? null : rule.PosObject.GameObject.GetComponent<GameKeyManager>();
                if (key != null && key.Locked && !key.isOpen) return false;
            }
        }
        var floor = CurrentFloor;
        if (floor is not null && d.PartObject != null && d.PartObject == floor.SceneFloor) return false;
        float speed = 1f;
        if (LastDoorKey != null && LastDoorKey.doorType == DoorType.Elevator)
        {
            if (!LastDoorKey.CheckPassDoor(false)) return false;
            LastDoorKey.OpentheDoor(OpenIt: false, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0f, SetToNormal: false);
            speed = 0.5f;
        }
        FadingScreen(false, "CHANGELOCATION", speed, d.Index);
        if (cmdElevGo != null) cmdElevGo.Interactable = false;
        return true;
    }

    private BodyPartSide? SelectedDestination() =>
        ElevatorDestination is not null && SelectedFloorIdx >= 0 && SelectedFloorIdx < ElevatorDestination.Count
            ? ElevatorDestination[SelectedFloorIdx]
            : null;

    private DKPlayerControl? PlayerControl()
    {
        if (DkControl != null) return DkControl;
        return MainPlayer != null ? MainPlayer.GetComponent<DKPlayerControl>() : null;
    }

    /// <summary>
    /// Moves the game to floor <paramref name="DestinationScene"/>. With <paramref name="isLoadGame"/> true
    /// (a live change, after the fade to dark) the player and the followers next to it are moved and the
    /// screen fades in again; false (the end of a load) sets the floor up around a player already in place.
    /// A destination in another scene starts that scene's background load instead.
    /// </summary>
    public void ChangeLocation(int DestinationScene, bool isLoadGame)
    {
        var player = MainPlayer;
        bool keepPose = ElevatorDestination is null && SelectedFloorIdx == -1;
        var keptLocal = Vector3.Zero;
        float keptYaw = 0f;
        if (keepPose && player != null)
        {
            keptLocal = player.Transform.LocalPosition;
            keptYaw = player.Transform.LocalEulerAngles.Y;
        }
        PreparePlayerChangeFloor();

        var chosen = SelectedDestination();
        if (chosen is not null && chosen.PartObject == null && chosen.PartName is not null)
        {
            LeaveScene(chosen.PartName);
            return;
        }
        if (DestinationScene < 0 || DestinationScene >= GameFloors.Count)
        {
            Log.Error($"GameManager: floor {DestinationScene} does not exist; the floor change is skipped");
            FadingScreen(true, "NONE", 1f, -1);
            var control = PlayerControl();
            if (control != null) control.MayToMove = true;
            return;
        }

        CurrentFloorIndex = DestinationScene;
        var floor = GameFloors[DestinationScene];
        ChangeMap();
        var playerControl = PlayerControl();
        if (playerControl != null)
        {
            playerControl.isOnRespawn = false;
            playerControl.RespawnTransform = null;
        }
        var area = (floor.AreaSetting ?? "").Split('|');
        PlayEnvSound(true);
        ApplyFloorBloom(area);
        CurrentPos = DestinationScene < PointPos.Count && PointPos[DestinationScene].PosPoint is { } points ? points : new List<PosPointObject>();
        ApplyFloorFog(area);

        if (isLoadGame)
        {
            // The player no longer stands at the point it left from (whose floor is now put away without a
            // leaving contact): its selector would send the player on with the old floor's destinations.
            ShowSelector(false);
            if (player != null) MovePlayerToFloor(player!, floor, chosen, keepPose, keptLocal, keptYaw);
            FadingScreen(true, "NONE", 1f, -1);
        }

        if (player != null) player.EnemyPosition = new List<PlayerPositionVector>();
        if (playerControl != null) playerControl.MayToMove = true;
        SoundOnGame = new List<Transform>();
        ChangeFloorPlayer(CurrentFloorIndex);

        var name = DKUtils.Translate(floor.FloorName, false);
        ShowTextDialog(string.IsNullOrEmpty(name) ? floor.FloorName : name, isShow: true, SoundFX: null, FloorNameSeconds, isTransleting: false, isImportant: false);
        RestoreLooseProps(floor);
    }

    private void LeaveScene(string partName)
    {
        int slash = partName.IndexOf('/');
        var scene = (slash >= 0 ? partName[..slash] : partName).Trim();
        // The scene's name comes from authored data; only a plain name of a shipped scene is loaded.
        if (scene.Length == 0 || scene.Contains('\\') || scene.Contains("..", StringComparison.Ordinal) || !Engine.Scenes.Exists(scene))
        {
            Log.Error($"GameManager: '{partName}' names no scene; the passage is refused");
            FadingScreen(true, "NONE", 1f, -1);
            var control = PlayerControl();
            if (control != null) control.MayToMove = true;
            return;
        }
        SceneLoader.LoadSceneAsync("Scene/" + scene);
        Prefs.SetString(PrefKeys.DataChangeScene, partName);
        // The passage save keeps the game for the other scene; the load above activates after this frame,
        // and the passage save stores its text within this one.
        SaveGame(null, false, false);
    }

    private void ApplyFloorBloom(string[] area)
    {
        if (!MainCamera || area.Length < 5) return;
        // A light-map set with its own area settings (the emergency lighting) keeps its bloom across floors.
        if (LightMapKeepsBloom()) return;
        MainCamera!.SetImageFX(true, true, string.Join('|', area[1], area[2], area[3], area[4]));
    }

    private bool LightMapKeepsBloom()
    {
        if (lightMapSwitcher == null) return false;
        var name = (StartOnLightMap ?? "").ToUpperInvariant();
        var set = lightMapSwitcher.sceneLightMap.FirstOrDefault(m => (m.LightName ?? "").ToUpperInvariant() == name);
        return set is not null && (set.AreaSetting ?? "").ToUpperInvariant() != "DEFAULT";
    }

    private void ApplyFloorFog(string[] area)
    {
        var settings = Engine.RenderSettings;
        if (area.Length > 0 && SceneDataFiles.TryFinite(area[0], out var end))
            settings.FogEndDistance = end;
        if (area.Length <= 5) return;
        try
        {
            settings.FogColor = DKUtils.ConvertColorString(area[5]);
        }
        catch (FormatException e)
        {
            Log.Warn("GameManager: the floor's fog colour is damaged: " + e.Message);
        }
    }

    private void MovePlayerToFloor(Player_RagdollManager player, SceneAttribut floor, BodyPartSide? chosen, bool keepPose, Vector3 keptLocal, float keptYaw)
    {
        var body = player.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var allPlayer = floor.SceneFloor == null ? null : floor.SceneFloor.Find("ALL_PLAYER");
        if (allPlayer != null) player.Transform.SetParent(allPlayer);

        Transform? arrival = null;
        if (!keepPose && chosen is not null) arrival = chosen.PartObject;
        if (arrival == null && floor.SceneFloor != null) arrival = floor.SceneFloor.Find("STARTPOINT");
        var before = player.Transform.Position;
        if (keepPose)
        {
            player.Transform.LocalPosition = keptLocal;
            player.Transform.LocalRotation = MathX.Euler(0, keptYaw, 0);
        }
        else if (arrival != null)
        {
            player.Transform.Position = RandomAtPosision(arrival, null);
            player.Transform.Rotation = MathX.Euler(0, arrival.EulerAngles.Y, 0);
            MoveFollowers(player, floor, arrival, before, allPlayer);
        }
        if (body != null) body.IsKinematic = false;
        // Left to ease after the player, the rig would cross the floors between and come to rest in the shaft
        // or the stairwell. An arrival at a transport's spot (the elevator's ride, a stairwell) starts with the
        // camera behind the player; a change that keeps the player's place and heading keeps the view's too.
        if (MainCamera)
        {
            if (ElevatorDestination is not null && SelectedFloorIdx >= 0) MainCamera!.AdjustCamera(3);
            else MainCamera!.PlaceAtPlayer();
        }
    }

    private void MoveFollowers(Player_RagdollManager player, SceneAttribut floor, Transform arrival, Vector3 before, Transform? allPlayer)
    {
        var control = PlayerControl();
        if (control == null) return;
        PassThroughUntilApart.PartAll(player);
        var taken = new List<Vector3> { player.Transform.Position };
        foreach (var follower in control.Follower.ToArray())
        {
            if (follower == null) continue;
            var t = follower.Transform;
            if (!follower.isOnElevator && Vector3.Distance(t.Position, before) > FollowAlongDistance) continue;
            follower.isOnChangerFloor = true;
            var agent = follower.GetComponent<NavMeshAgent>();
            if (agent != null) agent.Enabled = false;
            t.Position = FreeSpotAt(arrival, taken);
            taken.Add(t.Position);
            t.Rotation = player.Transform.Rotation;
            if (allPlayer != null) t.SetParent(allPlayer);
            var body = follower.GetComponent<Player_RagdollManager>();
            if (body != null) body.BaseFloor = floor.SceneFloor;
            follower.isOnChangerFloor = false;
            follower.isOnElevator = false;
            PassThroughUntilApart.SetDown(player, follower);
        }
    }

    // Bodies dropped onto one another push each other about (the player out of the arrival, through a
    // door): a few draws look for a place clear of those already set down, else the last draw stands.
    private Vector3 FreeSpotAt(Transform arrival, List<Vector3> taken)
    {
        var at = RandomAtPosision(arrival, null);
        for (int i = 0; i < 12 && taken.Any(p => Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(at.X, 0, at.Z)) < 0.75f); i++)
            at = RandomAtPosision(arrival, null);
        return at;
    }

    private static void RestoreLooseProps(SceneAttribut floor)
    {
        var rigid = floor.SceneFloor == null ? null : floor.SceneFloor.Find("ALL_RIGID");
        if (rigid == null) return;
        foreach (var prop in rigid.Children)
        {
            var body = prop.GameObject.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.Drag = 10000f;
                body.IsKinematic = true;
            }
            var descNode = prop.Find("Desc");
            var desc = descNode == null ? null : descNode.GameObject.GetComponent<TextMesh>();
            if (desc != null && TryReadPose(desc.Text, out var position, out var euler))
            {
                prop.Position = position;
                prop.EulerAngles = euler;
            }
            if (body != null)
            {
                body.Drag = 0f;
                body.IsKinematic = false;
            }
        }
    }

    /// <summary>"x|y|z◊rx|ry|rz" in the invariant culture, as the scene start records a prop's pose.</summary>
    internal static bool TryReadPose(string? text, out Vector3 position, out Vector3 euler)
    {
        position = euler = Vector3.Zero;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var halves = text.Split('◊');
        return halves.Length == 2 && TryVector(halves[0], out position) && TryVector(halves[1], out euler);
    }

    private static bool TryVector(string text, out Vector3 v)
    {
        v = Vector3.Zero;
        var p = text.Trim().Split('|');
        if (p.Length != 3) return false;
        var f = new float[3];
        for (int i = 0; i < 3; i++)
            if (!SceneDataFiles.TryFinite(p[i], out f[i])) return false;
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    /// <summary>First step of every floor change: a running reload completes, and every zombie attacking the
    /// player or a friend lets go and goes back to its spot.</summary>
    public void PreparePlayerChangeFloor()
    {
        // A reload cut off by the fade would leave the gun empty and its button dimmed on the new floor.
        var control = PlayerControl();
        var weapon = control != null ? control.GetComponent<WeaponBehavior>() : null;
        if (weapon != null && weapon.OnReload) weapon.Realoaded();
        foreach (var entry in AllPlayer)
        {
            var body = entry.ThePlayer;
            if (body == null || body.isZombie) continue;
            foreach (var attacker in body.EnemyPosition)
            {
                var zombieBody = attacker.ThePlayer;
                if (zombieBody == null) continue;
                var zombie = zombieBody.GetComponent<EnemyBehavior>();
                if (zombie == null) continue;
                zombieBody.AttackPlayer = null;
                zombie.myTask = EnemyTask.GotoPos;
            }
            body.EnemyPosition = new List<PlayerPositionVector>();
        }
    }

    /// <summary>After the floor index changed: the spawned characters of every floor leave the registry and
    /// the map, only the current floor stays active, its spawned characters come back with dots at their
    /// places, friends show on the map only on their own floor, and the floor's ambience emitters start.</summary>
    public void ChangeFloorPlayer(int SceneFloorIndex)
    {
        DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: true, isDestroy: false, MayToShow: true, rewardAction: null);
        if (GameControl != null) GameControl.MapLabelActive(false);
        var floor = SceneFloorIndex >= 0 && SceneFloorIndex < GameFloors.Count ? GameFloors[SceneFloorIndex] : null;
        if (floor is null) return;
        ReadDistances(floor.StrData);

        for (int a = 0; a < GameFloors.Count; a++)
        {
            foreach (var body in SpawnedOn(a))
                ListingPlayers(false, body, "AUTO REMOVE CHAGE FLOOR", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: false, isDestroyObject: false, null, null);
            var node = GameFloors[a].SceneFloor;
            if (node != null) node.GameObject.SetActive(a == CurrentFloorIndex);
        }
        foreach (var body in SpawnedOn(CurrentFloorIndex))
            ListingPlayers(true, body, "AUTO ADD CHANGE FLOOR", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: false, isDestroyObject: false,
                body.Transform.Position, body.Transform.EulerAngles);

        var current = GameFloors[CurrentFloorIndex];
        foreach (var entry in AllPlayer.ToArray())
        {
            var body = entry.ThePlayer;
            if (body == null || body.myRole != CharacterRole.SupportCharacter) continue;
            try
            {
                var baseName = body.BaseFloor == null ? "" : body.BaseFloor.Name;
                bool sameFloor = string.Equals((current.FloorStrName ?? "").ToUpperInvariant(), baseName.ToUpperInvariant(), StringComparison.Ordinal);
                ListingPlayers(sameFloor, body, sameFloor ? "AUTO ADD IN SAME FLOOR" : "AUTO REMOVE NPC DIFFRENT FLOOR",
                    MakeID: false, isOnMap: true, isOnPlayerList: false, isOnPos: false, isDestroyObject: false, null, null);
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
            {
                Log.Warn("GameManager: a friend's map dot could not be redrawn: " + e.Message);
            }
        }
        var env = current.SceneFloor == null ? null : current.SceneFloor.Find("ENVIRONTMENT_AUDIO");
        if (env != null)
            foreach (var c in env.Children) c.GameObject.SetActive(true);
    }

    /// <summary>The live members of every spawn point of floor <paramref name="floorIndex"/>, as a copy.</summary>
    private List<Player_RagdollManager> SpawnedOn(int floorIndex)
    {
        var list = new List<Player_RagdollManager>();
        if (floorIndex < 0 || floorIndex >= PointPos.Count || PointPos[floorIndex].PosPoint is not { } points) return list;
        foreach (var point in points)
            foreach (var body in point.Players ?? new List<Player_RagdollManager>())
                if (body != null) list.Add(body);
        return list;
    }

    private void ReadDistances(string? strData)
    {
        var p = (strData ?? "").Split('|');
        if (p.Length > 0 && SceneDataFiles.TryFinite(p[0], out var wake)) CurDistance = wake;
        if (p.Length > 1 && SceneDataFiles.TryFinite(p[1], out var spawn)) DistanceToPosPoint = spawn;
    }

    /// <summary>Shows the current floor's page of the mini-map, sized by the floor's map size (10 units a metre),
    /// with its picture "UIItems/Map/&lt;SceneID&gt;.&lt;floor object&gt;"; without a picture the map is hidden.</summary>
    public void ChangeMap()
    {
        var floor = CurrentFloor;
        if (floor is null || MainMap == null) return;
        var floorName = floor.SceneFloor == null ? "" : floor.SceneFloor.Name;
        var map = MainMap.Transform;
        var pages = map.Find("DOORS_MAP");
        if (pages != null)
        {
            var wanted = floorName.ToUpperInvariant() + "_MAP";
            foreach (var page in pages.Children) page.GameObject.SetActive(page.Name.ToUpperInvariant() == wanted);
        }
        var area = (floor.AreaSetting ?? "").Split('|');
        float w = 0, h = 0;
        if (area.Length > 10
            && SceneDataFiles.TryFinite(area[9], out var mw)
            && SceneDataFiles.TryFinite(area[10], out var mh))
        {
            w = mw * 10f;
            h = mh * 10f;
            if (map is RectTransform rect) rect.SizeDelta = new Vector2(w, h);
            var cover = map.Find("COVER");
            if (cover != null)
            {
                SizeStrip(cover!, "Cvr_L", new Vector2(100, h));
                SizeStrip(cover, "Cvr_R", new Vector2(100, h));
                SizeStrip(cover, "Cvr_U", new Vector2(w + 200, 100));
                SizeStrip(cover, "Cvr_D", new Vector2(w + 200, 100));
            }
        }
        var sprite = Resources.Load<Sprite>("UIItems/Map/" + SceneID + "." + floorName);
        var panel = MainCanvas == null ? null : MainCanvas.Transform.Find("Map");
        if (sprite is null)
        {
            if (panel != null) panel.GameObject.SetActive(false);
            return;
        }
        if (panel != null) panel.GameObject.SetActive(true);
        var image = MainMap.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    private static void SizeStrip(Transform cover, string name, Vector2 size)
    {
        if (cover.Find(name) is RectTransform strip) strip.SizeDelta = size;
    }

    /// <summary>Colours the door mark <paramref name="DoorKey"/> on the page of <paramref name="ParentFloor"/>:
    /// green when open, red otherwise. Called by a door when it opens or is reset.</summary>
    public void OpenDoorsMap(bool isOpenIt, string? DoorKey, string? ParentFloor)
    {
        if (DoorsMapParent == null || string.IsNullOrEmpty(DoorKey)) return;
        var page = DoorsMapParent.Transform.Find((ParentFloor ?? "") + "_MAP");
        var mark = page == null ? null : page.Find(DoorKey);
        var image = mark == null ? null : mark.GameObject.GetComponent<Image>();
        if (image == null) return;
        image.Color = isOpenIt ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1);
    }
}
