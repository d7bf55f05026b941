using Dravik.Controller;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Manager;

// The load task of a game scene, from its start to the end of the save's game section: where the game
// comes from (the save file, a passage's text or a new game), the main player "DK01", the inventory, the
// player's state, the documents and the tutorials. The world, the characters and the start of play
// follow in GameManager.LoadWorld.cs.
public partial class GameManager
{
    [NonSerialized] public GameObject? LoadingMenu;
    [NonSerialized] public Image? LoadBar;
    public bool GameisLoad;
    public DateTime StartDate;

    /// <summary>The save file was there but could not be read: it has been kept aside and a new game began.</summary>
    [NonSerialized] public bool SaveWasDamaged;

    // The load bar of one run of the task.
    private int _loadCount, _loadTotal = 1;
    private float _loadBegin, _loadMult = 1f;

    private void LoadStep()
    {
        _loadCount++;
        if (LoadBar != null) LoadBar.FillAmount = Math.Clamp(_loadBegin + (float)_loadCount / Math.Max(1, _loadTotal) * _loadMult, 0f, 1f);
    }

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
        SaveWasDamaged = false;
        SaveLinesDamaged = false;

        var lastScene = Prefs.GetString(PrefKeys.LastSaveScene).Trim();
        Prefs.DeleteKey(PrefKeys.LastSaveScene);
        bool passage = TakePassageArrival();
        if (!string.IsNullOrEmpty(StartOnLightMap)) SwitchLightMap(StartOnLightMap.Trim());
        // The last story save was made in another scene: that scene is where the game goes on. Only a plain
        // name of a shipped scene is followed; the key is gone already, so the other scene does not come back.
        if (lastScene.Length > 0 && !passage && lastScene != SceneID)
        {
            if (!lastScene.Contains('/') && !lastScene.Contains('\\') && !lastScene.Contains("..", StringComparison.Ordinal) && Engine.Scenes.Exists(lastScene))
            {
                SceneLoader.LoadSceneAsync("Scene/" + lastScene);
                yield break;
            }
            Log.Warn($"GameManager: the last save names the scene '{lastScene}', which this game does not have; it is loaded here");
        }
        if (isArcade) ARCADEID = Prefs.GetString(PrefKeys.ArcadeId);
        else
        {
            ARCADEID = "";
            Prefs.DeleteKey(PrefKeys.ArcadeId);
        }
        GameIsReady = false;
        CONVERSATIONACTIVE = false;
        LoadPosPoint();

        if (isArcade && playMgr != null)
        {
            playMgr.MyCointMoney = 0;
            PlayerPoint = 0;
            UpdatePoint(0, 0);
        }
        ReadCoins();
        // The loading screen is drawn for a few frames before the heavy work, its bar moved on a little
        // for the spawn points built.
        yield return Wait.Seconds(0.02f);
        bool quarterBar = Prefs.GetInt(PrefKeys.GameLoading) == 1;
        if (LoadBar != null) LoadBar.FillAmount = Math.Max(LoadBar.FillAmount, quarterBar ? 0.3f : 0.05f);
        yield return Wait.Seconds(0.07f);
        CreateMainPlayer();

        string? source;
        if (passage) source = SaveText.NormalizeLineEnds(Prefs.GetString(PrefKeys.SaveDataScene));
        else
        {
            source = ReadSaveFile(GameSaveFileData, out var damaged);
            if (damaged)
            {
                SaveWasDamaged = true;
                KeepDamagedSave(GameSaveFileData);
            }
            // Loaded from the file: a passage text left by an earlier session is older than it.
            Prefs.DeleteKey(PrefKeys.SaveDataScene);
        }
        _loadTotal = TotalLoadData(source);
        _loadCount = 0;
        bool quarter = Prefs.GetInt(PrefKeys.GameLoading) == 1;
        _loadBegin = quarter ? 0.25f : 0f;
        _loadMult = quarter ? 0.75f : 1f;
        var display = GameObject.Find("ControllerDKThirdPerson");
        var canvas = display != null ? display.Transform.Find("MainCanvas") : null;
        if (canvas != null) MainCanvas = canvas.GameObject;
        if (DkControl != null)
        {
            var rb = DkControl.GetComponent<Rigidbody>();
            if (rb != null) rb.IsKinematic = true;
        }

        string? company = null, version = null;
        if (string.IsNullOrWhiteSpace(source))
        {
            source = null;
            CurrentPos = PointPos.Find(p => p.Floor == CurrentFloor?.SceneFloor)?.PosPoint ?? new List<PosPointObject>();
            var zombies = DKUtils.GetDataFile(DataSceneItem, isPersistentData: false, useUniquePass: false, GetDataPart: true, 0, SceneID, 7, '∞', '●');
            if (!string.IsNullOrEmpty(zombies)) ZombiePosisionStr(false, true, zombies, null, 0, 0);
            // A new game has no saved records: making the player is its one step.
            LoadStep();
        }
        else
        {
            var sections = source.Split(SaveText.Section);
            company = sections.Length > 1 ? sections[1].Trim() : null;
            version = SaveText.Version(source);
            foreach (var block in sections[0].Split(SaveText.Block))
            {
                if (SaveText.Keyed(block) is not { } keyed) continue;
                yield return Wait.Seconds(0.01f);
                ReadGameBlock(keyed.Key, keyed.Content.Trim(), passage);
            }
        }
        var world = LoadWorld(source, company, version, passage);
        while (world.MoveNext()) yield return world.Current;
    }

    /// <summary>Reads one keyed block of the game section into the player, the bag, the box and the lists.</summary>
    private void ReadGameBlock(string key, string content, bool passage)
    {
        var control = DkControl;
        var weapon = control != null ? control.GetComponent<WeaponBehavior>() : null;
        var lines = content.Split('\n').Select(l => l.Trim()).ToList();
        switch (key)
        {
            case "ITEM_ON_BAG" or "ITEM_ON_BOX":
                foreach (var line in lines)
                {
                    if (line.Length > 0 && control != null)
                    {
                        var item = SaveText.ReadItem(line);
                        if (item is null) DamagedLine("an item line", line);
                        else if (!(isArcade && item.Category is ItemCategory.Using or ItemCategory.Item))
                            LoadInto(control.ItemsOnBag, control.MyItems, key == "ITEM_ON_BAG", line)?.Add(item);
                    }
                    LoadStep();
                }
                break;
            case "WEAPON_ON_BAG" or "WEAPON_ON_BOX":
                foreach (var line in lines)
                {
                    if (line.Length > 0 && !line.StartsWith("None", StringComparison.Ordinal))
                    {
                        var gun = SaveText.ReadWeapon(line);
                        if (gun is null) DamagedLine("a weapon line", line);
                        else if (control != null && weapon != null) LoadInto(control.WeaponOnBag, weapon.AllWeapon, key == "WEAPON_ON_BAG", line)?.Add(gun);
                    }
                    LoadStep();
                }
                break;
            case "AMMO_ON_BAG" or "AMMO_ON_BOX":
                foreach (var line in lines)
                {
                    if (line.Length > 0)
                    {
                        var ammo = SaveText.ReadAmmo(line);
                        if (ammo is null) DamagedLine("an ammunition line", line);
                        else if (control != null && weapon != null) LoadInto(control.BulletOnBag, weapon.myBullet, key == "AMMO_ON_BAG", line)?.Add(ammo);
                    }
                    LoadStep();
                }
                break;
            case "TUTORIAL":
                foreach (var line in lines)
                {
                    if (line.Length > 0 && !GetTutorial.Exists(t => string.Equals(t.Trim(), line, StringComparison.OrdinalIgnoreCase))) GetTutorial.Add(line);
                    LoadStep();
                }
                break;
            case "FILE_ON_BAG":
                if (control == null) break;
                if (isArcade) control.FilesOnBag = new List<DualLanguage>();
                else if (content.Length > 0)
                {
                    var files = new List<DualLanguage>();
                    foreach (var line in lines.Where(l => l.Length > 0))
                    {
                        var file = SaveText.ReadFile(line);
                        if (file is null) DamagedLine("a document line", line);
                        else files.Add(file);
                    }
                    control.FilesOnBag = files;
                }
                break;
            case "PLAYER_DATA":
                if (content.Length == 0) break;
                ReadPlayerLine(content, passage);
                LoadStep();
                break;
        }
    }

    /// <summary>The most entries a load puts in a bag list (as many as the biggest bag holds) and in a storage list.</summary>
    public const int MaxLoadedBagEntries = 25, MaxLoadedBoxEntries = 500;

    /// <summary>Where a saved entry goes: its bag list while that holds fewer than <see cref="MaxLoadedBagEntries"/>
    /// (more go to storage, as the bag's capacity would send them), its storage list while that holds fewer than
    /// <see cref="MaxLoadedBoxEntries"/>; beyond that nowhere, and the save counts as partly damaged.</summary>
    private List<T>? LoadInto<T>(List<T> bag, List<T> box, bool toBag, string line)
    {
        if (toBag && bag.Count < MaxLoadedBagEntries) return bag;
        if (box.Count < MaxLoadedBoxEntries) return box;
        DamagedLine("an entry beyond the storage's " + MaxLoadedBoxEntries.ToString(CultureInfo.InvariantCulture), line);
        return null;
    }

    private void ReadPlayerLine(string content, bool passage)
    {
        var f = content.Split(SaveText.Field).Select(x => x.Trim()).ToArray();
        if (f.Length < 13)
        {
            DamagedLine("the player's line", content);
            return;
        }
        var control = DkControl;
        var body = MainPlayer;
        var weapon = control != null ? control.GetComponent<WeaponBehavior>() : null;
        if (body != null) body.Healty = isArcade ? 100f : SavedHealth(f[3], "the player");
        EnumText.TryParse<LevelOf>(f[4], out var bag);
        bool hasWeapon = EnumText.TryParse<WeaponTipe>(f[5], out var inHand);
        var bagButton = MainCanvas != null ? MainCanvas.Transform.Find("LeftButton/cmdItem") : null;
        // A bag bigger than the first shows its button; the first keeps the display as it is drawn.
        if (bagButton != null && bag != LevelOf.Level0) bagButton.GameObject.SetActive(true);
        var snap = MainCanvas != null ? MainCanvas.Transform.Find("RightButton/cmdSnap").OrNull()?.GameObject.GetComponent<Toggle>() : null;
        if (snap != null && SaveText.TryBool(f[9], out var snapOn)) snap.IsOn = snapOn;
        bool light = f.Length >= 15 && SaveText.TryBool(f[14], out var l) && l;
        var spot = body != null ? body.Transform.Find("Spotlight") : null;
        if (spot != null) spot.GameObject.SetActive(light);

        if (passage)
        {
            // A passage lands at its arrival spot on that spot's floor; the line names the scene left behind.
        }
        else if (f[0] == SceneID && !isArcade)
        {
            int floor = SaveText.TryInt(f[1], out var fi) ? fi : 0;
            Prefs.SetString(PrefKeys.LastSaveScene, SceneID);
            if (floor < 0 || floor >= GameFloors.Count)
            {
                Log.Warn($"GameManager: the saved floor {floor} is not a floor of this scene; the game goes on at floor 0");
                PlaceAtStart(0);
            }
            else
            {
                CurrentFloorIndex = floor;
                var t = body != null ? body.Transform : null;
                var allPlayer = GameFloors[floor].SceneFloor != null ? GameFloors[floor].SceneFloor!.Find("ALL_PLAYER") : null;
                bool placed = SaveText.TryVec(f[6], out var pos) && InsideBuilding(pos);
                if (t != null && !placed)
                {
                    Log.Warn($"GameManager: the saved place '{f[6]}' of the player is not inside the building; the game goes on at the floor's start");
                    PlaceAtStart(floor);
                }
                else if (t != null)
                {
                    if (allPlayer != null) t.SetParent(allPlayer);
                    t.Position = pos;
                    float yaw = SaveText.TryVec(f[7], out var rot) ? rot.Y % 360f : 0f;
                    t.Rotation = MathX.Euler(0, yaw, 0);
                    body!.BaseFloor = GameFloors[floor].SceneFloor;
                }
            }
        }
        else PlaceAtStart(isArcade ? Prefs.GetInt(PrefKeys.ArcadeFloor) : 0);

        bool cameraFlag = SaveText.TryBool(f[8], out var cf) && cf;
        Prefs.SetInt(PrefKeys.CameraMode, cameraFlag ? 1 : 0);
        if (MainCamera != null) MainCamera.AdjustCamera(cameraFlag ? 1 : 2);
        if (SaveText.TryClock(f[11], out var clock))
        {
            ThisTime = clock;
            StartTime = clock;
        }
        if (f.Length >= 14 && !isArcade && f[13].Length > 0) PlayingOSTMusic(true, f[13]);
        if (control != null)
        {
            control.BagLevel = bag;
            if (weapon != null && hasWeapon) weapon.weaponTipe = inHand;
            control.SetFollower(4, null, null);
            control.SetFollower(6, null, null);
        }
        if (!cameraFlag && MainCamera != null && SaveText.TryFloat(f[10], out var camYaw))
        {
            var rig = MainCamera.Rig;
            var e = rig.EulerAngles;
            rig.Rotation = MathX.Euler(e.X, camYaw % 360f, e.Z);
        }
    }

    /// <summary>The main player at a floor's "STARTPOINT" (floor 0 when the index is not a floor).</summary>
    private void PlaceAtStart(int floor)
    {
        if (floor < 0 || floor >= GameFloors.Count) floor = 0;
        if (GameFloors.Count == 0) return;
        CurrentFloorIndex = floor;
        var node = GameFloors[floor].SceneFloor;
        var body = MainPlayer;
        if (node == null || body == null) return;
        var allPlayer = node.Find("ALL_PLAYER");
        if (allPlayer != null) body.Transform.SetParent(allPlayer);
        var start = node.Find("STARTPOINT");
        if (start != null)
        {
            body.Transform.Position = start.Position;
            body.Transform.Rotation = start.Rotation;
        }
        body.BaseFloor = node;
    }

    /// <summary>Points (story) or coins (arcade) from the arcade data file, when it is this game's.</summary>
    private void ReadCoins()
    {
        var text = DKUtils.GetDataFile(DKUtils.FileNameFix("ArcadeGameData", true), isPersistentData: true, useUniquePass: true, GetDataPart: false, -1, null, -1,
            '∞', '¤');
        if (text is null) return;
        var pieces = text.Trim().Split(SaveText.Block);
        if (pieces.Length < 2 || pieces[0].Split('|')[0].Trim() != DKUtils.ProjectHeader.Split('|')[0].Trim()) return;
        foreach (var raw in pieces[1].Split('\n'))
        {
            var p = raw.Trim().Split(SaveText.Key);
            if (p.Length < 2 || p[0].Trim() != "MyCoint") continue;
            if (!TryReadCoins(p[1], out var coins))
            {
                Log.Warn($"GameManager: the coins '{p[1].Trim()}' of the arcade data are no number of coins; the balance stays as it is");
                continue;
            }
            if (isArcade)
            {
                if (playMgr != null) playMgr.MyCointMoney = coins;
            }
            else
            {
                PlayerPoint = coins;
                UpdatePoint(0, 0);
            }
        }
    }

    /// <summary>Reads and deletes "DATA_CHANGE_SCENE": the path of the arrival object of a passage from another
    /// scene. The current floor becomes the floor holding that object. True when a passage is pending.</summary>
    private bool TakePassageArrival()
    {
        PassageArrival = null;
        if (!Prefs.HasKey(PrefKeys.DataChangeScene)) return false;
        var path = Prefs.GetString(PrefKeys.DataChangeScene);
        Prefs.DeleteKey(PrefKeys.DataChangeScene);
        if (path.Trim().Length == 0) return false;
        var arrival = ResolvePath(path.Trim());
        if (arrival == null)
        {
            Log.Warn($"GameManager: the passage arrival '{path}' is not in this scene; the player starts on floor {CurrentFloorIndex}");
            return true;
        }
        PassageArrival = arrival;
        int found = -1;
        for (int i = 0; i < GameFloors.Count && found < 0; i++)
        {
            var floor = GameFloors[i].SceneFloor;
            if (floor != null && arrival.IsChildOf(floor!)) found = i;
        }
        // An arrival kept outside the floors (under the scene's root object) belongs to the floor it stands
        // on: the highest floor object not above it.
        float best = float.NegativeInfinity;
        if (found < 0)
        {
            float y = arrival.Position.Y + 0.01f;
            for (int i = 0; i < GameFloors.Count; i++)
            {
                var floor = GameFloors[i].SceneFloor;
                if (floor == null) continue;
                float fy = floor.Position.Y;
                if (fy <= y && fy > best)
                {
                    best = fy;
                    found = i;
                }
            }
        }
        if (found >= 0) CurrentFloorIndex = found;
        return true;
    }

    /// <summary>Puts the main player, when there is one, inside the passage's arrival area on its floor.</summary>
    private void PlacePlayerAtArrival()
    {
        if (PassageArrival == null || MainPlayer == null || CurrentFloor is not { } floor) return;
        var t = MainPlayer.Transform;
        var allPlayer = floor.SceneFloor == null ? null : floor.SceneFloor.Find("ALL_PLAYER");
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
        var weapon = player.GetComponent<WeaponBehavior>();
        if (weapon != null) weapon.LoadHandData();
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
        player.Transform.EulerAngles = new Vector3(0f, player.Transform.EulerAngles.Y, 0f);
    }
}
