using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Dravik.Weapon.Stuff;

namespace Dravik.Manager;

// The load task after the game section: the current scene's world from its section of the save (light
// maps, taken items, doors, zombies, story changes), the finished stories and the followers, the scene's
// own characters, the placed items, and the start of play.
public partial class GameManager
{
    private IEnumerator LoadWorld(string? source, string? company, string? version, bool passage)
    {
        var sceneSection = source is null || isArcade ? null : GetDataSplit(source, SaveText.Section, 2, SaveText.Block, 0, SceneID, false, false);
        if (sceneSection is not null)
        {
            foreach (var block in sceneSection.Split(SaveText.Block))
            {
                var p = block.Trim().Split(SaveText.Key);
                if (p.Length != 2) continue;
                yield return Wait.Seconds(0.1f);
                ReadSceneBlock(p[0].Trim().ToUpperInvariant(), p[1]);
            }
        }
        // An arcade stage has its own lighting, with the lamps of the normal set's colour column.
        if (isArcade && lightMapSwitcher != null) SwitchLightMap("ArcadeLight", column: 2);

        var blocks = string.IsNullOrWhiteSpace(company) ? Array.Empty<string>() : company.Split(SaveText.Block);
        var followerBlock = blocks.Length > 0 ? blocks[0].Trim() : "";
        var storyBlock = blocks.Length > 1 ? blocks[1].Trim() : "";
        foreach (var line in SaveText.Lines(storyBlock))
        {
            var f = line.Split(SaveText.Field).Select(x => x.Trim()).ToArray();
            if (f.Length < 3) continue;
            var story = gameStory.Find(s => Same(s.PlayerID?.Trim(), f[0]) && Same(s.MissionID, f[1]) && Same(s.SceneID, f[2]));
            if (story is not null) story.MissionComplete = true;
        }
        if (!isArcade && followerBlock.Length > 0)
        {
            var followers = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in SaveText.Lines(followerBlock))
            {
                if (line.StartsWith("//", StringComparison.Ordinal)) continue;
                // One character follows once: a line saved twice brings back one follower.
                var fields = line.Split(SaveText.Field);
                var id = fields.Length > 1 ? fields[1].Trim() : line;
                if (!followers.Add(id))
                {
                    Log.Warn($"GameManager: the follower '{id}' is saved twice; it comes back once");
                    continue;
                }
                var follower = MakeFollower(line);
                if (follower == null) continue;
                // The body dresses over a few frames; the order waits for it, as an order given to any
                // character does.
                var body = follower.GetComponent<Player_RagdollManager>();
                for (int i = 0; i < 120 && body != null && !body.IsReady; i++) yield return null;
                GiveFollowerBack(follower!, line);
            }
        }
        // The loading screen stays up a moment at least, so that a quick load does not flash it.
        yield return Wait.Seconds(0.1f);
        FinishLoad(version, fromFile: source is not null && !passage);
    }

    private static bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private void ReadSceneBlock(string key, string content)
    {
        switch (key)
        {
            case "CURRENT_LIGHTMAP":
                LoadStep();
                var name = content.Trim();
                if (name != (StartOnLightMap ?? "") && lightMapSwitcher != null) SwitchLightMap(name);
                break;
            case "GET_ITEM":
                foreach (var raw in content.Split('\n'))
                {
                    var id = raw.Trim();
                    if (id.Length > 0 && !GetItem.Contains(id)) GetItem.Add(id);
                    LoadStep();
                }
                break;
            case "OPEN_DOOR":
                foreach (var raw in content.Split('\n'))
                {
                    var line = raw.Trim();
                    if (line.Length > 0) RestoreDoor(line);
                    LoadStep();
                }
                foreach (var floor in GameFloors)
                {
                    var doors = floor.SceneFloor != null ? floor.SceneFloor.Find("ALL_DOORS") : null;
                    if (doors == null) continue;
                    foreach (var door in doors.Children.ToArray())
                    {
                        var keyMgr = door.GameObject.GetComponent<GameKeyManager>();
                        if (keyMgr != null && door.Find("ITEM_POINT") != null) keyMgr.ResetTheDoor(2, ResLocked: false, ResOpen: false, ResError: false, doorHasOpen: false);
                    }
                }
                break;
            case "POS_POINT":
                _zombiesMade = 0;
                _zombieIds.Clear();
                if (content.Trim().Length > 0)
                {
                    ZombiePosisionStr(false, false, content, LoadBar, _loadCount, _loadTotal);
                    _loadCount += CountZombies(content);
                }
                LoadStep();
                break;
            case "OBJECT_ON_STORY":
                foreach (var line in SaveText.Lines(content)) ReplayStoryLine(line);
                LoadStep();
                break;
        }
    }

    private static int CountZombies(string content)
    {
        int n = 0;
        foreach (var line in SaveText.Lines(content))
        {
            var f = line.Split(SaveText.Field);
            if (f.Length > 5 && f[5].Trim().Length > 0) n += f[5].Split('↔').Length;
        }
        return n;
    }

    /// <summary>A door line "floor|door|locked|open|error[|has-opened]" puts that door back as it was saved and keeps its line for the next save.</summary>
    private void RestoreDoor(string line)
    {
        var f = line.Split('|').Select(x => x.Trim()).ToArray();
        if (f.Length < 5 || !SaveText.TryBool(f[2], out var locked) || !SaveText.TryBool(f[3], out var open) || !SaveText.TryBool(f[4], out var error))
        {
            DamagedLine("a door line", line);
            return;
        }
        bool hasOpen = f.Length > 5 && SaveText.TryBool(f[5], out var h) && h;
        var floor = GameFloors.Find(g => g.SceneFloor != null && g.SceneFloor.Name == f[0]);
        var door = floor?.SceneFloor != null ? floor.SceneFloor.Find("ALL_DOORS/" + f[1]) : null;
        var key = door != null ? door.GameObject.GetComponent<GameKeyManager>() : null;
        if (key == null)
        {
            Log.Warn($"GameManager: the saved door '{f[0]}/{f[1]}' is not in this scene");
            return;
        }
        key.ResetTheDoor(1, ResLocked: locked, ResOpen: open, ResError: error, doorHasOpen: hasOpen);
        // The door keeps its saved line: a door that only closes again records nothing new by itself.
        var id = f[0] + "|" + f[1];
        var flags = string.Join('|', f.Skip(2).Take(4));
        if (f.Length == 5) flags += "|False";
        var entry = AllOpenDoors.Find(d => string.Equals(d.ID, id, StringComparison.OrdinalIgnoreCase));
        if (entry is null) AllOpenDoors.Add(new DoubleString(id, flags, false, null));
        else entry.CharGroup = flags;
    }

    /// <summary>Replays one saved story change on the scene and records it again.</summary>
    private void ReplayStoryLine(string line)
    {
        var f = line.Split(SaveText.Field).Select(x => x.Trim()).ToArray();
        if (f.Length < 3 || !EnumText.TryParse<MissionEvent>(f[0], out var action))
        {
            DamagedLine("a story change", line);
            return;
        }
        SaveText.TryBool(f[1], out var active);
        var path = f[2];
        var posRot = f.Length > 3 ? f[3] : "";
        var parts = posRot.Length == 0 ? Array.Empty<string>() : posRot.Split('|');
        var position = Vector3.Zero;
        var rotation = Vector3.Zero;
        if (action != MissionEvent.GenerateNumber)
        {
            if (parts.Length >= 3 && SaveText.TryVec(string.Join('|', parts[0], parts[1], parts[2]), out var p)) position = p;
            if (parts.Length >= 6 && SaveText.TryVec(string.Join('|', parts[3], parts[4], parts[5]), out var r)) rotation = r;
        }
        Transform? node = null;
        switch (action)
        {
            case MissionEvent.ActiveObject or MissionEvent.UnactiveObject or MissionEvent.GenerateNumber or MissionEvent.MoveTransform:
                node = ResolvePath(path);
                if (node == null)
                {
                    Log.Warn($"GameManager: the saved story change names '{path}', which is not in the scene");
                    return;
                }
                break;
            case MissionEvent.LoadObject:
            {
                var extra = f.Length > 4 ? f[4] : "";
                var extraParts = extra.Split('♠');
                var parent = extra.Length == 0 ? null : ResolvePath(extraParts[0]);
                var made = LoadGameObject(path, parent, position, rotation, path.Split('/')[^1] + "|Res", false);
                if (made == null) return;
                made.Transform.LocalPosition = position;
                made.Transform.LocalRotation = MathX.Euler(rotation.X, rotation.Y, rotation.Z);
                made.SetActive(active);
                posRot = posRot + SaveText.Field + extra;
                if (extraParts.Length > 1) SetPlacedInfo(made!, extraParts);
                node = made.Transform;
                break;
            }
            case MissionEvent.LoadCharacter:
                break;
            case MissionEvent.DestroyObject:
                // A destroyed scene object stays destroyed: it goes again, and its record is kept for the next
                // save even when the object is not in this scene any more.
                node = ResolvePath(path);
                break;
            default:
                return;
        }
        var record = new StoryTriggerAction(node != null ? node.GameObject.InstanceId : 0, node, path, posRot, active, action);
        ListingGameObjectStory(record, false);
    }

    private static void SetPlacedInfo(GameObject made, string[] p)
    {
        var item = made.GetComponent<ItemBehavior>();
        if (item == null || p.Length < 12) return;
        try
        {
            var info = item.itemInfo ?? new ItemInfo(ItemTipe.Item, null, 0, null, 0, 0, 0, ItemCategory.Item, WeaponTipe.None, null, null, false);
            if (EnumText.TryParse<ItemTipe>(p[1], out var kind)) info.TypeOfItem = kind;
            info.ItemID = p[2].Trim();
            if (SaveText.TryInt(p[3], out var index)) info.SpecificIndex = index;
            info.TheCode = p[4].Trim();
            if (SaveText.TryInt(p[5], out var value)) info.Value = value;
            if (EnumText.TryParse<ItemCategory>(p[7], out var cat)) info.Category = cat;
            if (EnumText.TryParse<WeaponTipe>(p[8], out var w)) info.Weapon = w;
            info.UniqueID = p[9].Trim();
            info.CustomIcon = p[10].Trim();
            if (SaveText.TryBool(p[11], out var reuse)) info.Reusage = reuse;
            item.itemInfo = info;
        }
        catch (IndexOutOfRangeException)
        {
        }
    }

    private GameObject? MakeFollower(string line)
    {
        var f = line.Split(SaveText.Field).Select(x => x.Trim()).ToArray();
        if (f.Length < 7 || !PlayerLoader)
        {
            DamagedLine("a follower's line", line);
            return null;
        }
        if (!SaveText.TryVec(f[4], out var position) || !InsideBuilding(position))
        {
            // A friend is never left behind for a damaged number: it comes back beside the player.
            Log.Warn($"GameManager: the saved place '{f[4]}' of the follower '{f[1]}' is not inside the building; it comes back beside the player");
            position = MainPlayer != null ? MainPlayer.Transform.Position + new Vector3(0.8f, 0f, 0f) : Vector3.Zero;
        }
        float yaw = SaveText.TryVec(f[5], out var rot) ? rot.Y % 360f : 0f;
        float health = SavedHealth(f[3], "the follower '" + f[1] + "'");
        var floor = GameFloors.Find(g => g.SceneFloor != null && Same(g.SceneFloor.Name, f[0]))?.SceneFloor;
        if (floor == null) floor = CurrentFloor?.SceneFloor;
        var go = PlayerLoader!.LoadCharacterAssets(f[1], null, isListing: true, position, new Vector3(0, yaw, 0), floor, health, 2.5f, -1, null, null, 1, 1,
            EnemyTask.Idle, null, isSlep: false, null, EnemyTask.Idle, ZombieTipe.Walker, null, isParasite: false, 1, null);
        if (go == null) DamagedLine("the follower '" + f[1] + "'", line);
        return go;
    }

    private void GiveFollowerBack(GameObject go, string line)
    {
        var f = line.Split(SaveText.Field).Select(x => x.Trim()).ToArray();
        var npc = go.GetComponent<NPCBehaviour>();
        var body = go.GetComponent<Player_RagdollManager>();
        if (npc == null || DkControl == null) return;
        EnumText.TryParse<myCommand>(f[6], out var order);
        npc.FollowingPlayer = DkControl;
        var id = body != null ? body.myID : null;
        npc.myGameMission = gameStory.Where(s => s.PlayerID == id).ToList();
        npc.FollowCommand(0, DkControl, null, order, null);
        if (body != null) body.IsReady = true;
        DkControl.SetFollower(1, npc, null);
    }

    /// <summary>The scene's own characters (scene item data, field 5) whose stories are not all done and who are not here yet.</summary>
    private void LoadAuthoredCharacters()
    {
        var text = DKUtils.GetDataFile(DataSceneItem, isPersistentData: false, useUniquePass: false, GetDataPart: true, 0, SceneID, 5, '∞', '●');
        if (string.IsNullOrEmpty(text) || !PlayerLoader) return;
        foreach (var line in SaveText.Lines(text))
        {
            var f = line.Split(SaveText.Field);
            if (f.Length < 6) continue;
            var id = f[1].Trim();
            var stories = id.Length == 0 ? new List<GameStory>() : gameStory.Where(s => Same((s.PlayerID ?? "").Trim(), id)).ToList();
            if (!stories.Exists(s => !s.MissionComplete)) continue;
            if (AllPlayer.Exists(e => e.ThePlayer != null && Same(e.ThePlayer.myID?.Trim(), id))) continue;
            var floor = GameFloors.Find(g => g.SceneFloor != null && g.SceneFloor.Name == f[0]);
            if (floor?.SceneFloor == null || !SaveText.TryVec(f[4], out var position)) continue;
            float yaw = SaveText.TryVec(f[5], out var rot) ? rot.Y : 0f;
            float health = SaveText.TryFloat(f[3], out var h) ? h : 100f;
            var go = PlayerLoader!.LoadCharacterAssets(null, id, isListing: true, position, new Vector3(0, yaw, 0), floor.SceneFloor, health, 2.5f, -1, null, null, 1,
                1, EnemyTask.Idle, null, isSlep: false, null, EnemyTask.Idle, ZombieTipe.Walker, null, isParasite: false, 1, null);
            var npc = go != null ? go.GetComponent<NPCBehaviour>() : null;
            if (npc != null) npc.myGameMission = gameStory.Where(s => s.PlayerID == id).ToList();
        }
    }

    private void FinishLoad(string? version, bool fromFile)
    {
        if (GameControl != null) GameControl.UpdateCount(true, WeaponTipe.None, 0);
        if (!isArcade) LoadAuthoredCharacters();
        LoadItemData();
        // A bag saved fuller than its level allows (a save of another version, an edited level) files the
        // surplus into storage rather than losing it or leaving the bag over its capacity.
        if (GameControl != null) GameControl.CheckItemCapacity();
        PlacePlayerAtArrival();
        ChangeLocation(CurrentFloorIndex, false);
        Prefs.DeleteKey(PrefKeys.GameLoading);
        var control = DkControl;
        // The player's own stories are handed over by the story runner when it starts them: handed over here,
        // a story spot would stop the player for a story that nothing runs yet.
        FailMission = false;
        if (control != null)
        {
            var rb = control.GetComponent<Rigidbody>();
            if (rb != null)
            {
                // With no floor under the player it would fall for ever: it stands where it was put.
                var at = control.Transform.Position;
                bool ground = Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, 3f);
                if (!ground) Log.Warn("GameManager: no floor under the player: the player is held in place");
                rb.IsKinematic = !ground;
                rb.FreezeRotation = true;
            }
            control.Transform.EulerAngles = new Vector3(0f, control.Transform.EulerAngles.Y, 0f);
        }
        var weapon = control != null ? control.GetComponent<WeaponBehavior>() : null;
        if (GameControl != null)
        {
            GameControl.MapLabelActive(false);
            // Run for bare hands too: it hides RELOAD and the count that the display was drawn with.
            if (control != null) GameControl.InitializeWeapon(WeaponTipe.None);
        }
        // The body starts with bare hands; only a saved gun in hand has to be taken up.
        if (weapon != null && weapon.weaponTipe != WeaponTipe.None) weapon.UsingWeapon();
        if (MainCanvas != null) MainCanvas.SetActive(true);
        int shafts = Prefs.GetInt(PrefKeys.LightShafts);
        if (MainCamera) MainCamera!.AdjustCamera(4);
        // With bare hands only, this hides the weapon button the display was drawn with.
        if (GameControl != null && control != null) GameControl.InitializeWeaponButton();
        if (version != App.Version) CheckVersionMiss();
        if (LoadBar != null) LoadBar.FillAmount = 1f;
        LoadingMenu.OrNull()?.SetActive(false);

        // The player gets its missions; an unfinished opening cutscene plays, else the game fades in.
        StartStoryAfterLoad();
        EnableLightShaft(shafts != 0, true, true);
        if (SaveWasDamaged) ShowTextDialog("SAVE_DAMAGED", isShow: true, "UI/Reject", 6f, isTransleting: true, isImportant: false);
        else if (SaveLinesDamaged)
        {
            // The next save writes what was read: the file as it was is kept beside it.
            if (fromFile) KeepCopyOfSave(GameSaveFileData);
            ShowTextDialog("SAVE_PARTLY_DAMAGED", isShow: true, "UI/Reject", 6f, isTransleting: true, isImportant: true);
        }
        // Play has begun: the banner belongs to the menus.
        var ads = FindObjectOfType<AdmobManager>();
        if (ads != null) ads.SetOnGamePlay(true);
    }

    /// <summary>Changes the light-map set. The switcher's sets come with the light maps; until they are in,
    /// the name is kept so that the next save writes it back.</summary>
    private void SwitchLightMap(string name, int column = -1)
    {
        if (lightMapSwitcher == null) return;
        StartOnLightMap = name;
        lightMapSwitcher.SetToLightMap(name, column, false);
    }
}
