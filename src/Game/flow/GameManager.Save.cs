using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Manager;

// The save routine: who may save, the save text built record by record under a progress bar, and where
// it is kept (the save file, or the passage key for the next scene).
public partial class GameManager
{
    /// <summary>The last save's text is stored (false after a failed write, and until a save has stored its text).</summary>
    [NonSerialized] public bool LastSaveStored;

    /// <summary>A save task is running.</summary>
    [NonSerialized] public bool isSaving;

    /// <summary>Saves the game: at a save point (<paramref name="cmdSaveGame"/> its button, to the file), at the end of an
    /// arcade run, at the end of the story (<paramref name="isEnding"/>), or for a passage to another scene
    /// (<paramref name="isSaveToData"/> false: the text goes to "SAVE_DATA_SCENE"). Refused while the player carries a
    /// parasite (story mode) or while a follower is not somewhere safe; the ending save skips both checks.</summary>
    public void SaveGame(Button? cmdSaveGame, bool isSaveToData, bool isEnding)
    {
        var control = DkControl;
        if (!isEnding)
        {
            if (MainPlayer != null && MainPlayer.isParasiteOnBody && !isArcade)
            {
                ShowTextDialog("PARASITE_ON_BODY_SAVE", isShow: true, null, -1, isTransleting: true, isImportant: false);
                return;
            }
            if (control != null)
            {
                foreach (var follower in control.Follower)
                {
                    if (follower == null || follower.isSafe) continue;
                    var body = follower.GetComponent<Player_RagdollManager>();
                    var text = (DKUtils.Translate("CANTSAVENPCNOTSAFE", false) ?? "").Replace("PLAYER_NAME", " '" + (body != null ? body.ShownName() : "") + "' ",
                        StringComparison.Ordinal);
                    ShowTextDialog(text, isShow: true, null, 2f, isTransleting: false, isImportant: false);
                    return;
                }
            }
        }
        // One save at a time: an earlier one still showing its progress ends here (its text is stored
        // already). The manager's other tasks (a fade, the wait before the next story) go on.
        EndSaveNow();
        if (cmdSaveGame != null) cmdSaveGame.GameObject.SetActive(false);
        if (isSaveToData && !isEnding && !isArcade && control != null)
            DKUtils.PlayClipsound(DKUtils.FindAudio("UI", "Computer3Tilt"), control.GetComponent<AudioSource>(), ContinueSound: false, Looping: false, isListing: false);
        var bar = SaveBar();
        if (bar != null) bar.FillAmount = 0;
        if (MainCanvas != null) MainCanvas.SetActive(false);
        if (isSaveToData && !isArcade && SaveMenu != null) SaveMenu.SetActive(true);

        var weapon = control != null ? control.GetComponent<WeaponBehavior>() : null;
        int total = 1 + GetTutorial.Count + gameStory.Count + GetItem.Count + AllOpenDoors.Count + GameObjectStory.Count;
        if (control != null)
            total += control.WeaponOnBag.Count + control.ItemsOnBag.Count + control.BulletOnBag.Count + control.MyItems.Count + control.FilesOnBag.Count +
                     control.Follower.Count;
        if (weapon != null) total += weapon.AllWeapon.Count + weapon.myBullet.Count;
        GameSaveFileData = USE_ENCRIPT ? DKUtils.FileNameFix("GameData", true) : "GameData";
        ShowTextDialog(null, isShow: false, null, -1, isTransleting: true, isImportant: false);
        var task = SaveGameProccess(isSaveToData, total, isEnding);
        if (isSaveToData)
        {
            _saveRoutine = StartRoutine(task);
            return;
        }
        // The other scene is already loading and takes over at the end of this frame: the passage text is
        // built and stored now, without the paced waits, so that scene reads this game and not an older one.
        while (task.MoveNext())
        {
        }
    }

    private Image? SaveBar() => SaveMenu == null ? null : SaveMenu.Transform.Find("ProcessBar").OrNull()?.GameObject.GetComponent<Image>();

    /// <summary>Shows the save's progress on the bar of <see cref="SaveMenu"/> and its label.</summary>
    public void ProcessOfSave(int ValueProcess, int TotalVal)
    {
        var bar = SaveBar();
        if (bar == null) return;
        bar.FillAmount = TotalVal == 0 ? 1f : Math.Clamp((float)ValueProcess / TotalVal, 0f, 1f);
        var first = bar.Transform.ChildCount > 0 ? bar.Transform.GetChild(0) : null;
        var label = first != null && first.ChildCount > 0 ? first.GetChild(0).GameObject.GetComponent<Text>() : null;
        if (label != null) label.Value = (bar.FillAmount * 100f).ToString("F2", CultureInfo.CurrentCulture) + " % Complete";
    }

    // The save being shown: its routine, and what its end shows (stored or not, and whether the end sound plays).
    private Routine? _saveRoutine;
    private bool _saveShowsEnd;
    private int _saveSteps, _saveTotal;

    /// <summary>The save task. Its first step builds the whole text from the game as it is at that moment and
    /// stores it; the rest only shows the progress record by record, so that whatever stops the manager's
    /// tasks later (a story starting, a conversation ending, the player's death) cannot lose the save.</summary>
    public IEnumerator SaveGameProccess(bool isSaveToData, int TotalLoad, bool isEnding)
    {
        isSaving = true;
        LastSaveStored = false;
        _saveShowsEnd = isSaveToData && !isEnding && !isArcade;
        _saveSteps = 0;
        _saveTotal = TotalLoad;
        var source = CanvasControl != null ? CanvasControl.GetComponent<AudioSource>() : null;
        if (source != null && !source.IsPlaying && GameObject.Find("AUDIO_OBJECT") == null && !isEnding && !isArcade)
            DKUtils.PlayClipsound(DKUtils.FindAudio("SoundTrack", "Save Sound"), source, ContinueSound: false, Looping: false, isListing: false);
        if (MainPlayer != null)
        {
            MainPlayer.EnemyPosition = new List<PlayerPositionVector>();
            MainPlayer.isDefend = false;
        }
        var whole = BuildSaveText(isEnding, out var records, out var oldSections, out var mayStore);
        LastSaveStored = StoreSaveText(whole, isSaveToData, isEnding, mayStore);
        LastSaveText = whole;

        yield return Wait.Seconds(1f);
        for (int i = 0; i < records; i++)
        {
            yield return Wait.Seconds(0.005f);
            ProcessOfSave(++_saveSteps, TotalLoad);
        }
        for (int i = 0; i < oldSections; i++) yield return Wait.Seconds(0.01f);
        yield return Wait.Seconds(0.15f);
        _saveRoutine = null;
        FinishSave();
    }

    /// <summary>Ends a save's progress display at once, as its own end would: the panel closes, the display comes
    /// back, and the player hears or reads how it went. Nothing when no save is showing.</summary>
    private void EndSaveNow()
    {
        if (_saveRoutine is { IsDone: false } running) StopRoutine(running);
        _saveRoutine = null;
        FinishSave();
    }

    private void FinishSave()
    {
        if (!isSaving) return;
        isSaving = false;
        ProcessOfSave(_saveSteps + 1, _saveTotal);
        if (SaveMenu != null) SaveMenu.SetActive(false);
        if (MainCanvas != null) MainCanvas.SetActive(true);
        if (!LastSaveStored)
        {
            ShowTextDialog("SAVE_FAILED", isShow: true, "UI/Reject", -1, isTransleting: true, isImportant: false);
            return;
        }
        if (_saveShowsEnd && MainPlayer != null)
            DKUtils.PlayClipsound(DKUtils.FindAudio("UI", "ComputerBip"), MainPlayer.GetComponent<AudioSource>(), ContinueSound: false, Looping: false, isListing: false);
    }

    /// <summary>The whole save text of the game as it is now. <paramref name="records"/> is the number of records
    /// the progress bar shows, <paramref name="oldSections"/> the scene sections taken over from the older text;
    /// <paramref name="mayStore"/> is false when the file on disk does not read and could not be kept aside.</summary>
    private string BuildSaveText(bool isEnding, out int records, out int oldSections, out bool mayStore)
    {
        var oldFile = ReadSaveFile(GameSaveFileData, out var damaged);
        // A file that does not read is never written over: it goes aside first, and when it cannot be
        // moved this save is not stored.
        mayStore = !damaged || KeepDamagedSave(GameSaveFileData) is not null;
        oldSections = 0;
        int count = 0;
        var w = new SaveWriter();
        w.Text(DKUtils.ProjectHeader).BlockMark();
        WriteInventory(w, isEnding, ref count);
        if (isArcade)
        {
            CarryStoryBlocks(w, oldFile);
            records = count;
            return w.ToString();
        }
        WritePlayerBlocks(w, isEnding, oldFile, ref count);
        string company = "", scenes = "";
        if (!isEnding)
        {
            // The other scenes' sections and finished stories come from the latest text of this game: a
            // passage's text when one was made since the file was loaded (it holds the scenes visited since),
            // else the file.
            var passage = Prefs.GetString(PrefKeys.SaveDataScene);
            var merged = string.IsNullOrWhiteSpace(passage) ? oldFile : passage;
            company = CompanySection(merged, ref count);
            scenes = SceneSections(merged, ref count, ref oldSections);
        }
        w.SectionMark().Text(company).EndSection().Text(scenes);
        records = count;
        return w.ToString();
    }

    /// <summary>Stores a save text in the file (<paramref name="isSaveToData"/>) or in the passage key. False when it
    /// could not be written; the older file is then what stays.</summary>
    private bool StoreSaveText(string whole, bool isSaveToData, bool isEnding, bool mayStore)
    {
        if (!isSaveToData)
        {
            Prefs.SetString(PrefKeys.SaveDataScene, whole);
            return true;
        }
        if (!mayStore) return false;
        try
        {
            if (isArcade) Prefs.DeleteKey(PrefKeys.LastSaveScene);
            else
            {
                // The game's end has no scene to come back to: the title starts a new game then.
                if (isEnding) Prefs.DeleteKey(PrefKeys.LastSaveScene);
                else Prefs.SetString(PrefKeys.LastSaveScene, SceneID);
                SaveArcadeData(PlayerPoint);
            }
            StoreSaveFile(GameSaveFileData, whole);
            // The world of every scene is in the file now; an older passage text would only bring back
            // what this save replaced.
            Prefs.DeleteKey(PrefKeys.SaveDataScene);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("GameManager: the save could not be written: " + e.Message);
            return false;
        }
    }

    /// <summary>The text the last save built (for the tools that look at it).</summary>
    [NonSerialized] public string? LastSaveText;

    /// <summary>Rewrites the coin line of the arcade data file, keeping its stage records.</summary>
    public void SaveArcadeData(float MyMoney)
    {
        var name = DKUtils.FileNameFix("ArcadeGameData", true);
        var old = DKUtils.GetDataFile(name, isPersistentData: true, useUniquePass: true, GetDataPart: false, -1, null, -1, '∞', '¤');
        var pieces = old?.Split(SaveText.Block);
        var stages = pieces is { Length: >= 3 } ? pieces[2].Trim() : "";
        // Written in the invariant form: a machine whose number format changes must still read its coins.
        var text = DKUtils.ProjectHeader + "¤\r\nMyCoint●" + MyMoney.ToString(CultureInfo.InvariantCulture) + "\r\n¤\r\n" + stages;
        DKUtils.SaveDataGlobal(name, text, isPersistentData: true, useUniquePass: true, isEncript: true);
    }

    /// <summary>The most points or coins a balance holds.</summary>
    public const float MaxCoins = 1_000_000_000f;

    /// <summary>The coins of an arcade data file's "MyCoint" value: the invariant form first, then the machine's own,
    /// then a decimal comma (older files were written in the machine's number format). Only a finite number is a
    /// balance; it is held within 0 and <see cref="MaxCoins"/>.</summary>
    public static bool TryReadCoins(string value, out float coins)
    {
        var v = value.Trim();
        bool read = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out coins) ||
                    float.TryParse(v, NumberStyles.Float, CultureInfo.CurrentCulture, out coins) ||
                    (v.Count(ch => ch == ',') == 1 && !v.Contains('.') &&
                     float.TryParse(v.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out coins));
        if (!read || !float.IsFinite(coins))
        {
            coins = 0;
            return false;
        }
        coins = Math.Clamp(coins, 0f, MaxCoins);
        return true;
    }

    // ---- the save file ----

    /// <summary>The deciphered save text, or null. <paramref name="damaged"/> says a file is there that does not
    /// decipher or is no save text.</summary>
    public static string? ReadSaveFile(string name, out bool damaged)
    {
        damaged = false;
        bool exists;
        try
        {
            exists = App.Data.Exists(name + DKUtils.PersistentExtension);
        }
        catch (ArgumentException)
        {
            return null;
        }
        if (!exists) return null;
        var text = DKUtils.GetDataFile(name, isPersistentData: true, useUniquePass: true, GetDataPart: false, -1, null, -1, '∞', '¤');
        if (SaveText.LooksLikeSave(text)) return SaveText.NormalizeLineEnds(text!);
        damaged = true;
        return null;
    }

    /// <summary>Writes the save text, enciphered, replacing the old file only once the new one is complete.</summary>
    public static void StoreSaveFile(string name, string text) =>
        DKUtils.SaveDataGlobal(name, text, isPersistentData: true, useUniquePass: true, isEncript: true);

    /// <summary>Moves a save that cannot be read aside ("name.damaged-N"), so no later save writes over it.
    /// Returns the name it was kept under, or null when it could not be moved.</summary>
    public static string? KeepDamagedSave(string name)
    {
        var file = name + DKUtils.PersistentExtension;
        try
        {
            var raw = File.ReadAllBytes(App.Data.FullPath(file));
            for (int n = 1; n < 1000; n++)
            {
                var aside = name + ".damaged-" + n.ToString(CultureInfo.InvariantCulture) + DKUtils.PersistentExtension;
                if (App.Data.Exists(aside)) continue;
                AtomicFile.WriteAllBytes(App.Data.FullPath(aside), raw);
                App.Data.Delete(file);
                Log.Warn($"GameManager: the save '{file}' could not be read; it is kept as '{aside}' and a new game begins");
                return aside;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"GameManager: the damaged save '{file}' could not be kept aside: {e.Message}");
        }
        return null;
    }
}
