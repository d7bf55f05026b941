using Dravik.Controller;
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
        StartLoadClock();
        var lastScene = Prefs.GetString(PrefKeys.LastSaveScene).Trim();
        Prefs.DeleteKey(PrefKeys.LastSaveScene);
        bool passage = TakePassageArrival();
        if (!string.IsNullOrEmpty(StartOnLightMap)) SwitchLightMap(StartOnLightMap.Trim());
        if (GoesOnInLastScene(lastScene, passage)) yield break;
        PrepareLoad();
        // The loading screen is drawn for a few frames before the heavy work, its bar moved on a little
        // for the spawn points built.
        yield return Wait.Seconds(0.02f);
        bool quarterBar = Prefs.GetInt(PrefKeys.GameLoading) == 1;
        if (LoadBar != null) LoadBar.FillAmount = Math.Max(LoadBar.FillAmount, quarterBar ? 0.3f : 0.05f);
        yield return Wait.Seconds(0.07f);
        CreateMainPlayer();

        var source = TakeLoadSource(passage);
        StartLoadBar(source);
        string? company = null, version = null;
        if (string.IsNullOrWhiteSpace(source))
        {
            source = null;
            StartNewGameWorld();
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

    private void StartLoadClock()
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
    }

    /// <summary>True when the last story save was made in another scene and that scene is being loaded instead:
    /// that scene is where the game goes on. Only a plain name of a shipped scene is followed; the key is gone
    /// already, so the other scene does not come back.</summary>
    private bool GoesOnInLastScene(string lastScene, bool passage)
    {
        if (lastScene.Length == 0 || passage || lastScene == SceneID) return false;
        if (!lastScene.Contains('/') && !lastScene.Contains('\\') && !lastScene.Contains("..", StringComparison.Ordinal) && Engine.Scenes.Exists(lastScene))
        {
            SceneLoader.LoadSceneAsync("Scene/" + lastScene);
            return true;
        }
        Log.Warn($"GameManager: the last save names the scene '{lastScene}', which this game does not have; it is loaded here");
        return false;
    }

    // The run's arcade id, the spawn points, and the points or coins before anything is read.
    private void PrepareLoad()
    {
        if (isArcade) ARCADEID = Prefs.GetString(PrefKeys.ArcadeId);
        else
        {
            ARCADEID = "";
            Prefs.DeleteKey(PrefKeys.ArcadeId);
        }
        GameIsReady = false;
        CONVERSATIONACTIVE = false;
        // The zombies made so far belong to the game being replaced: a game begun again after a death lays the
        // new game's zombies again rather than taking them for ones it has made.
        _zombiesMade = 0;
        _zombieIds.Clear();
        LoadPosPoint();

        if (isArcade && playMgr != null)
        {
            playMgr.MyCointMoney = 0;
            PlayerPoint = 0;
            UpdatePoint(0, 0);
        }
        ReadCoins();
    }

    /// <summary>The save text the game comes from: a passage's text, else the save file (a damaged one is kept
    /// aside); null for a new game.</summary>
    private string? TakeLoadSource(bool passage)
    {
        if (passage) return SaveText.NormalizeLineEnds(Prefs.GetString(PrefKeys.SaveDataScene));
        var source = ReadSaveFile(GameSaveFileData, out var damaged);
        if (damaged)
        {
            SaveWasDamaged = true;
            KeepDamagedSave(GameSaveFileData);
        }
        // Loaded from the file: a passage text left by an earlier session is older than it.
        Prefs.DeleteKey(PrefKeys.SaveDataScene);
        return source;
    }

    // The load bar's steps for the source, the display, and the player held still while the world loads.
    private void StartLoadBar(string? source)
    {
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
    }

    /// <summary>A new game: the current floor's spawn points, and the zombies the scene's item data places
    /// (field 7).</summary>
    private void StartNewGameWorld()
    {
        CurrentPos = PointPos.Find(p => p.Floor == CurrentFloor?.SceneFloor)?.PosPoint ?? new List<PosPointObject>();
        var zombies = DKUtils.GetDataFile(DataSceneItem, isPersistentData: false, useUniquePass: false, GetDataPart: true, 0, SceneID, 7, '∞', '●');
        if (!string.IsNullOrEmpty(zombies)) ZombiePosisionStr(false, true, zombies, null, 0, 0);
        // A new game has no saved records: making the player is its one step.
        LoadStep();
    }

    /// <summary>Reads one keyed block of the game section into the player, the bag, the box and the lists; each
    /// section's reader lies beside its writer.</summary>
    private void ReadGameBlock(string key, string content, bool passage)
    {
        switch (key)
        {
            case SaveText.ItemOnBag or SaveText.ItemOnBox or SaveText.WeaponOnBag or SaveText.WeaponOnBox or SaveText.AmmoOnBag or SaveText.AmmoOnBox:
                ReadInventoryBlock(key, content);
                break;
            case SaveText.Tutorial:
                ReadTutorialBlock(content);
                break;
            case SaveText.FileOnBag:
                ReadFileBlock(content);
                break;
            case SaveText.PlayerData:
                ReadPlayerBlock(content, passage);
                break;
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
