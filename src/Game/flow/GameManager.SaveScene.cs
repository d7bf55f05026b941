/*
 * Turns the state of the running scene into one text section and later replays that section on the
 * freshly loaded scene. On saving, SceneSections builds the section from GetItem, AllOpenDoors,
 * the zombies and GameObjectStory, then merges it with the sections of scenes saved earlier. On
 * loading, ReadSceneSection runs as a coroutine and hands each keyed block to ReadSceneBlock,
 * which refills those same lists while it changes the scene, so the next save writes the restored
 * state again. SceneLoadSteps walks the same blocks without touching the scene, to size the load
 * bar. LoadItemData leaves out the ids in GetItem, so the items block has to be read before items
 * are placed.
 */
using Dravik.GameKey;
using Dravik.Weapon.Stuff;

namespace Dravik.Manager;

// The scene sections of the save, written and read back: one a scene visited, its name first, then its
// light map, the items taken, the doors' states, the zombies and the story's changes to the scene.
// The sections start at the save's third section; only the current scene's is read.
public partial class GameManager
{
    /// <summary>This scene's section (light map, items taken, open doors, zombies, story objects) among the
    /// other scenes' sections of the older text.</summary>
    private string SceneSections(string? merged, ref int count, ref int oldSections)
    {
        var s = new SaveWriter();
        s.Text(SceneID).EndBlock().Key(SaveText.CurrentLightmap).Text(StartOnLightMap ?? "").EndBlock().Key(SaveText.GetItem);
        foreach (var id in GetItem)
        {
            count++;
            s.Line(id);
        }
        s.TrimEnd().BlockMark().Key(SaveText.OpenDoor);
        // The ID already holds "floor|door" and the group holds the flags, so joining them gives
        // the line that RestoreDoor splits, as in "Floor1|DoorA|False|True|False|False".
        foreach (var door in AllOpenDoors)
        {
            count++;
            s.Line(door.ID + "|" + door.CharGroup);
        }
        s.BlockMark().Key(SaveText.ItemPos).BlockMark().Key(SaveText.PosPoint);
        s.Text(ZombiePosisionStr(true, true, null, null, 0, 0)).EndBlock().Key(SaveText.ObjectOnStory);
        // PosRotParent can itself hold a field mark: ReplayStoryLine appends one for a loaded
        // object, whose line then has five fields where others have four. The lines are joined
        // rather than ended one by one, so no line break follows the last.
        var storyLines = new List<string>();
        foreach (var r in GameObjectStory)
        {
            count++;
            storyLines.Add(string.Join(SaveText.Field, EnumText.Name(r.Action), SaveText.Bool(r.isActive), r.StrTransform ?? "", r.PosRotParent ?? ""));
        }
        s.Text(string.Join(SaveText.Eol, storyLines));
        var section = s.ToString().Trim();

        // Each record pairs a scene's name with the full text of its section, so other scenes'
        // sections pass through unparsed apart from the name in their first block.
        var records = new List<DoubleString>();
        var old = GetDataSplit(merged, SaveText.Section, 2, '-', 0, null, false, false);
        if (old is not null)
        {
            foreach (var piece in old.Split(SaveText.Section))
            {
                // The counter rises for blank pieces too, and once more below for each record
                // kept. With old sections A and B, saving B adds 2 + 2 = 4, while saving a new
                // scene C adds 2 + 3 = 5.
                oldSections++;
                if (piece.Trim().Length == 0) continue;
                records.Add(new DoubleString(piece.Split(SaveText.Block)[0].Trim(), piece.Trim(), false, null));
            }
        }
        // An existing section of this scene is replaced where it stands, which keeps the order of
        // the scenes; a first save of the scene goes to the end.
        var mine = records.Find(r => r.ID == SceneID);
        if (mine is not null) mine.CharGroup = section;
        else records.Add(new DoubleString(SceneID, section, false, null));
        oldSections += records.Count;
        return string.Join(SaveText.Eol + SaveText.Section + SaveText.Eol, records.Select(r => r.CharGroup));
    }


    /// <summary>The current scene's section of a save text, or null.</summary>
    private string? CurrentSceneSection(string text) => GetDataSplit(text, SaveText.Section, 2, SaveText.Block, 0, SceneID, false, false);

    /// <summary>Reads the current scene's section of <paramref name="source"/>, a block every 0.1 s.</summary>
    private IEnumerator ReadSceneSection(string source)
    {
        var section = CurrentSceneSection(source);
        // With no section for this scene the coroutine ends at once and the scene stays as it was
        // loaded.
        if (section is null) yield break;
        foreach (var block in section.Split(SaveText.Block))
        {
            // A block without a key, such as the leading scene name, costs neither a wait nor a
            // load step.
            if (SaveText.Keyed(block) is not { } keyed) continue;
            yield return Wait.Seconds(0.1f);
            ReadSceneBlock(keyed.Key, keyed.Content);
        }
    }

    /// <summary>The load steps a scene section gives the load bar, as its reader takes them.</summary>
    private static int SceneLoadSteps(string section)
    {
        int total = 0;
        foreach (var block in section.Split(SaveText.Block))
        {
            if (SaveText.Keyed(block) is not { } keyed) continue;
            switch (keyed.Key)
            {
                case SaveText.CurrentLightmap:
                    total += 1;
                    break;
                case SaveText.GetItem or SaveText.OpenDoor or SaveText.ItemPos:
                    // Blank lines count because the readers of items and doors also step on them:
                    // "a\nb" gives 2, and empty content still splits into one piece and gives 1.
                    total += keyed.Content.Split('\n').Length;
                    break;
                case SaveText.PosPoint:
                    total += CountZombies(keyed.Content);
                    break;
                case SaveText.ObjectOnStory:
                    var content = keyed.Content.Trim();
                    if (content.Length > 0) total += content.Split('\n').Length;
                    break;
            }
        }
        return total;
    }

    /// <summary>
    /// Applies one block to the scene. The calls must follow the order of the section, since the
    /// door block resets doors and the story block may name objects that have to exist by then. A
    /// key with no case here changes nothing.
    /// </summary>
    private void ReadSceneBlock(string key, string content)
    {
        switch (key)
        {
            case SaveText.CurrentLightmap:
                LoadStep();
                var name = content.Trim();
                // The switch runs only when the saved name differs from the light map the scene
                // started on; null and empty count as the same name.
                if (name != (StartOnLightMap ?? "") && lightMapSwitcher != null) SwitchLightMap(name);
                break;
            case SaveText.GetItem:
                foreach (var raw in content.Split('\n'))
                {
                    var id = raw.Trim();
                    // Ids already listed are not added twice, so reading a save over a filled list
                    // does not lengthen the next one.
                    if (id.Length > 0 && !GetItem.Contains(id)) GetItem.Add(id);
                    LoadStep();
                }
                break;
            case SaveText.OpenDoor:
                foreach (var raw in content.Split('\n'))
                {
                    var line = raw.Trim();
                    if (line.Length > 0) RestoreDoor(line);
                    LoadStep();
                }
                // This second pass must come after the saved lines: it resets every door that has
                // an "ITEM_POINT" child, with all flags false, whether or not the save named that
                // door. The children are copied to an array first, so a reset that changes the
                // hierarchy cannot disturb the loop.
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
            case SaveText.PosPoint:
                // The counter and the ids start afresh before the zombies are rebuilt, even when
                // the block is empty.
                _zombiesMade = 0;
                _zombieIds.Clear();
                if (content.Trim().Length > 0)
                {
                    ZombiePosisionStr(false, false, content, LoadBar, _loadCount, _loadTotal);
                    // The call above gets _loadCount by value, so the field has to be advanced
                    // here by the number of zombies in the block.
                    _loadCount += CountZombies(content);
                }
                LoadStep();
                break;
            case SaveText.ObjectOnStory:
                foreach (var line in SaveText.Lines(content)) ReplayStoryLine(line);
                LoadStep();
                break;
        }
    }

    /// <summary>
    /// Counts the pieces of each line's sixth field, split at '↔': "a↔b↔c" adds 3. A line with
    /// fewer than six fields, or with a blank sixth, adds none.
    /// </summary>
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
        // The sixth part is optional: when it is missing or unreadable the door counts as never
        // opened.
        bool hasOpen = f.Length > 5 && SaveText.TryBool(f[5], out var h) && h;
        var floor = GameFloors.Find(g => g.SceneFloor != null && g.SceneFloor.Name == f[0]);
        var door = floor?.SceneFloor != null ? floor.SceneFloor.Find("ALL_DOORS/" + f[1]) : null;
        var key = door != null ? door.GameObject.GetComponent<GameKeyManager>() : null;
        // A door that is not found returns before AllOpenDoors is touched, so its line is not
        // recorded here.
        if (key == null)
        {
            Log.Warn($"GameManager: the saved door '{f[0]}/{f[1]}' is not in this scene");
            return;
        }
        key.ResetTheDoor(1, ResLocked: locked, ResOpen: open, ResError: error, doorHasOpen: hasOpen);
        // The door keeps its saved line: a door that only closes again records nothing new by itself.
        var id = f[0] + "|" + f[1];
        // Parts three to six become the flags and anything beyond them is dropped. A five-part
        // line such as "Floor1|DoorA|False|True|False" yields three flags and is padded to
        // "False|True|False|False", so the next save writes the six-part form.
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
        // The fourth field of a GenerateNumber line is not read as a place; it goes into the
        // record as it stands. For other actions, parts 1 to 3 are the position and 4 to 6 the
        // rotation, each staying zero when missing or unreadable.
        if (action != MissionEvent.GenerateNumber)
        {
            if (parts.Length >= 3 && SaveText.TryVec(string.Join('|', parts[0], parts[1], parts[2]), out var p)) position = p;
            if (parts.Length >= 6 && SaveText.TryVec(string.Join('|', parts[3], parts[4], parts[5]), out var r)) rotation = r;
        }
        Transform? node = null;
        // Only LoadObject changes the scene in this switch. The other cases settle which node the
        // record points at, and ListingGameObjectStory receives the result; a return here means
        // the line is not recorded again.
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
                // The fifth field is split at '♠': the first piece is the parent's path and the
                // rest describe the item. The object's name comes from the last part of its path,
                // so "ItemPrefab/Item/KEY" is loaded as "KEY|Res".
                var extra = f.Length > 4 ? f[4] : "";
                var extraParts = extra.Split('♠');
                var parent = extra.Length == 0 ? null : ResolvePath(extraParts[0]);
                var made = LoadGameObject(path, parent, position, rotation, path.Split('/')[^1] + "|Res", false);
                if (made == null) return;
                // The saved numbers are relative to the parent, so they are set as local values
                // once the object hangs under it.
                made.Transform.LocalPosition = position;
                made.Transform.LocalRotation = MathX.Euler(rotation.X, rotation.Y, rotation.Z);
                made.SetActive(active);
                // The record has no field of its own for the parent and item pieces, so they are
                // appended behind a field mark; SceneSections then writes them out as the fifth
                // field again.
                posRot = posRot + SaveText.Field + extra;
                if (extraParts.Length > 1) SetPlacedInfo(made!, extraParts);
                node = made.Transform;
                break;
            }
            case MissionEvent.LoadCharacter:
                // No node is looked up for a character; the record is made with instance id 0 and
                // a null node.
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

    /// <summary>
    /// Takes the whole '♠' list, so p[0] is the parent's path and the item's values start at p[1].
    /// Fewer than 12 pieces, or an object without ItemBehavior, leave the item as its template made
    /// it. A number, flag or enum that cannot be parsed keeps the value already in the info, while
    /// the text pieces are always overwritten, even by empty ones.
    /// </summary>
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

}
