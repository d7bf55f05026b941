/*
 * Rebuilds a scene's authored content at start-up from delimited text: the language table, this
 * scene's record and its story file. LoadAssetData drives everything and picks the record's fields
 * by index, so their order must stay the one ExportScene writes. Floors go into GameFloors first,
 * because one map page is then made per floor, and the marks after that look up their page by the
 * floor's name. Prop labels also walk GameFloors. Saved settings are mirrored last and depend on
 * none of the earlier steps.
 */
using Engine.UI;
using static SceneDataFiles;

namespace Dravik.Manager;

// The reader of the authored scene data, run once as the last step of the scene's start-up.
public partial class GameManager
{
    public string SceneName = "";
    public bool BeginingOf;
    public string StartOnLightMap = "";
    [NonSerialized] public List<GameStory> gameStory = new();
    [NonSerialized] public GameStory? CurrentGameStory;
    public string GameSaveFileData = "GameData";
    /// <summary>
    /// File with the records of all scenes; LoadAssetData takes one record from it, and ExportScene
    /// rewrites that record among the others.
    /// </summary>
    public string DataSceneItem = "DataSceneItem";
    public string DataSubtitleName = "Language";
    /// <summary>
    /// Start of the story file's name; the scene's ID follows an underscore, so scene "S1" reads
    /// "DataStory_S1".
    /// </summary>
    public string StoryData = "DataStory";

    /// <summary>Every number and date-time of data and save files.</summary>
    public readonly IFormatProvider ff = CultureInfo.InvariantCulture;

    /// <summary>Language table, floors, map pages and marks, scene name and start light map, stories,
    /// position labels of movable props, and the settings mirrored into their preference keys.</summary>
    public void LoadAssetData()
    {
        // With BeginingOf set, the floors already in the list stay and the ones read are appended
        // after them.
        if (!BeginingOf) GameFloors = new List<SceneAttribut>();
        DualBahasa.AddRange(ReadLanguage(DKUtils.GetDataFile(DataSubtitleName, isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '∞', '¤')));
        // Null without a main map or its DOORS_MAP node; floors still load then, but no pages or
        // marks are made.
        var pages = MainMap.OrNull()?.Transform.Find("DOORS_MAP");
        var record = SceneRecord(DKUtils.GetDataFile(DataSceneItem, isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '∞', '●'), SceneID);

        // Field 0 is the scene's ID, 3 the floors, 4 the marks and 6 the names; the other fields
        // are not read here. Each length check lets a shorter record skip just the sections it
        // lacks.
        if (record is not null && record.Length > 3) ReadFloors(record[3]);
        BuildMapPages(pages);
        if (record is not null && record.Length > 4 && pages != null) ReadMarks(record[4], pages);
        if (record is not null && record.Length > 6 && record[6].Length > 0)
        {
            // "Harbour◊Dusk" sets both values, while "Harbour" alone leaves StartOnLightMap as it
            // was.
            var named = record[6].Split('◊');
            SceneName = T(named[0]);
            if (named.Length > 1) StartOnLightMap = T(named[1]);
        }
        // An arcade stage is the floors and their zombies only: the story's conversations and missions stay out.
        if (!isArcade) gameStory.AddRange(ReadStories(DKUtils.GetDataFile(StoryData + "_" + SceneID, isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '∞', '¤'), p => ResolvePath(p, true)));
        FillPropLabels();
        MirrorSettings();
    }

    /// <summary>
    /// Floors are appended in line order, so a line left out moves each later floor down one index
    /// in GameFloors.
    /// </summary>
    private void ReadFloors(string field)
    {
        foreach (var line in Lines(field))
            Guarded("floor line", line, () => ReadFloorLine(line));
    }

    /// <summary>One line; null when it is left out.</summary>
    private object? ReadFloorLine(string line)
    {
        var p = Parts(line, '◊');
        // The six parts are object name, floor name, area setting, transports, door sets and the
        // floor's data string, as ExportFloor writes them.
        if (p.Length < 6) return null;
        // Transports nest three separators: ♠ between transports, ɸ between point, elevator flag
        // and destinations, ↔ between destinations. "AɸTrueɸB|0|Hall↔C|1|" is one elevator at A
        // leading to B, named "Hall", and to C, whose empty name becomes null.
        var transports = new List<TransformToTransform>();
        foreach (var tr in p[3].Split('♠').Select(T).Where(x => x.Length > 0))
        {
            var tp = Parts(tr, 'ɸ');
            var point = ResolvePath(tp[0]);
            bool elevator = Flag(tp[1]);
            var destinations = new List<BodyPartSide>();
            foreach (var d in tp[2].Split('↔').Select(T).Where(x => x.Length > 0))
            {
                var dp = Parts(d, '|');
                destinations.Add(new BodyPartSide(BodyParts.None, ResolvePath(dp[0]), Int(dp[1]), dp[2].Length == 0 ? null : dp[2]));
            }
            transports.Add(new TransformToTransform(point, elevator, destinations));
        }
        var sets = new List<PosAndDoors>();
        foreach (var ds in p[4].Split('ɸ').Select(T).Where(x => x.Length > 0))
        {
            var dp = Parts(ds, '|');
            // The flag is optional here: a path without a second part reads as not active.
            sets.Add(new PosAndDoors(ResolvePath(dp[0]), dp.Length > 1 && Flag(dp[1]), Array.Empty<Transform>()));
        }
        var floorObject = GameObject.Find(p[0]);
        if (floorObject == null) return null;
        floorObject.Transform.Find("ALL_PLATFORM").OrNull()?.GameObject.SetActive(true);
        floorObject.Transform.Find("ALL_COVER").OrNull()?.GameObject.SetActive(true);
        // Added only after every path and number has been read, so a line that fails on the way
        // leaves no half-filled floor in the list.
        GameFloors.Add(new SceneAttribut(p[1], floorObject.Name, floorObject.Transform, p[2], transports, sets.ToArray(), p[5]));
        return line;
    }

    private void BuildMapPages(Transform? pages)
    {
        if (pages == null) return;
        // The children are copied first because the loop removes them. They must be gone at once:
        // a leftover page with the same name could be found by ReadMarkLine instead of the new
        // one.
        foreach (var c in pages.Children.ToArray()) DestroyImmediate(c.GameObject);
        foreach (var floor in GameFloors)
        {
            if (floor.SceneFloor == null) continue;
            // The page is named after the floor's object, not its display name; ReadMarkLine and
            // ExportMarks find it by that same "_MAP" name.
            var page = LoadGameObject("UIItems/Map/FLOORPARENT", pages, Vector3.Zero, Vector3.Zero, floor.SceneFloor.Name + "_MAP", true);
            if (page.OrNull()?.Transform is RectTransform rect) rect.AnchoredPosition = Vector2.Zero;
            var obstacles = floor.SceneFloor.Transform.Find("ALL_NAVSTACLE");
            if (obstacles == null) continue;
            foreach (var o in obstacles.Children)
            {
                var r = o.GameObject.GetComponent<MeshRenderer>();
                // Only the renderer is turned off, and only on direct children; the obstacle
                // objects themselves stay active.
                if (r != null) r.Enabled = false;
            }
        }
    }

    private void ReadMarks(string field, Transform pages)
    {
        foreach (var line in Lines(field))
            Guarded("map mark", line, () => ReadMarkLine(line, pages));
    }

    /// <summary>One line; null when it is left out.</summary>
    private object? ReadMarkLine(string line, Transform pages)
    {
        var p = Parts(line, '◊');
        // Eight parts are required; part 8, the font size, and part 9, the text key, are optional
        // and used by labels only.
        if (p.Length < 8) return null;
        var size = Pair(p[2]);
        var anchorMax = Pair(p[3]);
        var anchorMin = Pair(p[4]);
        var pivot = Pair(p[5]);
        var position = Pair(p[6]);
        // The pair holds the X and Z angles, and only Z is applied: "0|90" turns the mark by 90
        // degrees in the map's plane.
        var angle = Pair(p[7]).Y;
        string template = p[1] switch
        {
            "SAVEPOINT" or "STOREPOINT" or "STORAGEPOINT" => "MapIcon",
            "LABEL" => "LABEL",
            _ => "Door",
        };
        var page = pages.Find(p[0] + "_MAP");
        if (page == null) return null;
        // The mark keeps the authored kind as its object name; ExportMarks writes that name back,
        // and the next load chooses the template by it.
        var mark = LoadGameObject("UIItems/Map/" + template, page, Vector3.Zero, Vector3.Zero, p[1], true);
        if (mark == null) return null;
        if (template == "LABEL")
        {
            var text = mark.GetComponentInChildren<Text>(true);
            if (text != null)
            {
                // Without a key the label shows "ROOM"; a key whose translation comes back null
                // shows an empty text.
                text.Value = p.Length >= 10 ? DKUtils.Translate(p[9], false) ?? "" : "ROOM";
                text.FontSize = p.Length >= 9 ? Int(p[8]) : 12;
            }
            // Keeps the untranslated key beside the shown text, so that an export can write the
            // key and not the text in the current language.
            var label = mark.AddComponent<MapMarkLabel>();
            label.Key = p.Length >= 10 ? p[9] : null;
            label.FontSize = p.Length >= 9 ? Int(p[8]) : 12;
        }
        else if (template == "MapIcon")
        {
            var icon = mark.Transform.Find("Icon").OrNull()?.GameObject.GetComponent<Image>();
            if (icon != null) icon.Sprite = Resources.Load<Sprite>("UIItems/Image/Icon/" + p[1].ToUpperInvariant());
        }
        // Position and size are measured against the anchors and pivot, so these values only make
        // sense when they are restored together.
        if (mark.Transform is RectTransform rect)
        {
            rect.AnchorMax = anchorMax;
            rect.AnchorMin = anchorMin;
            rect.Pivot = pivot;
            rect.AnchoredPosition = position;
            rect.SizeDelta = size;
            rect.LocalRotation = MathX.Euler(0, 0, angle);
        }
        return line;
    }

    /// <summary>
    /// Writes position and angles with a decimal point whatever the system's language: a prop at
    /// (1.5, 0, -2) turned 90 about Y gets "1.5|0|-2◊0|90|0". Props without a "Desc" text are
    /// passed over.
    /// </summary>
    private void FillPropLabels()
    {
        foreach (var floor in GameFloors)
        {
            var rigid = floor.SceneFloor.OrNull()?.Transform.Find("ALL_RIGID");
            if (rigid == null) continue;
            foreach (var prop in rigid.Children)
            {
                var desc = prop.Find("Desc").OrNull()?.GameObject.GetComponent<TextMesh>();
                if (desc == null) continue;
                var pos = prop.Position;
                var rot = prop.EulerAngles;
                desc.Text = string.Create(CultureInfo.InvariantCulture, $"{pos.X}|{pos.Y}|{pos.Z}◊{rot.X}|{rot.Y}|{rot.Z}");
            }
        }
    }

    private void MirrorSettings()
    {
        try
        {
            // Called before any key is written, so a failure inside it leaves all the keys alone.
            var s = DKUtils.SaveJsonSetting(false, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
            Prefs.SetInt(PrefKeys.Particles, s.Parti);
            Prefs.SetInt(PrefKeys.LightShafts, s.LightFX);
            Prefs.SetInt(PrefKeys.Vibration, s.Vbr);
            Prefs.SetInt(PrefKeys.VibrateOnZombieAttack, s.Vbr_ZombieAttack);
            Prefs.SetInt(PrefKeys.VibrateOnShot, s.Vbr_Shoot);
            Prefs.SetInt(PrefKeys.VibrateOnDeath, s.Vbr_Die);
            Prefs.SetInt(PrefKeys.VibrateOnExplosion, s.Vbr_Explo);
            Prefs.SetInt(PrefKeys.VibrateOnNotice, s.Vbr_Notif);
            Prefs.SetInt(PrefKeys.CameraMode, s.CamMode);
            AudioListener.Volume = s.Volume;
            // Zero turns the flag off and any other number turns it on; the camera mode below is
            // read the same way.
            UseBahasa = s.Langu != 0;
            if (MainCamera) MainCamera!.UseSmartCamera = s.CamMode != 0;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or NullReferenceException)
        {
            // A settings file that cannot be read leaves the keys as they are.
        }
    }
}
