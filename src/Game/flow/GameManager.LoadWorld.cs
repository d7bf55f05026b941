using Dravik.Player;
using Dravik.Weapon.Item;

namespace Dravik.Manager;

// The load task after the game section: the current scene's world from its section of the save (light
// maps, taken items, doors, zombies, story changes), the finished stories and the followers, the scene's
// own characters, the placed items, and the start of play.
public partial class GameManager
{
    private IEnumerator LoadWorld(string? source, string? company, string? version, bool passage)
    {
        if (source is not null && !isArcade)
        {
            var sceneRead = ReadSceneSection(source);
            while (sceneRead.MoveNext()) yield return sceneRead.Current;
        }
        // An arcade stage has its own lighting, with the lamps of the normal set's colour column.
        if (isArcade && lightMapSwitcher != null) SwitchLightMap("ArcadeLight", column: 2);

        var companyRead = ReadCompanySection(company);
        while (companyRead.MoveNext()) yield return companyRead.Current;
        // The loading screen stays up a moment at least, so that a quick load does not flash it.
        yield return Wait.Seconds(0.1f);
        FinishLoad(version, fromFile: source is not null && !passage);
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
