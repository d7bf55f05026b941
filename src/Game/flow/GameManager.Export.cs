/*
 * Writes the running scene back into the delimited text that the loader reads. SaveAllItemPos
 * stores what ExportScene returns; ExportScene gathers one field from each exporter, puts the
 * joined record among those of the other scenes, and adds the story text. The exporters walk the
 * scene tree floor by floor through GameFloors, or the lists held in memory. Separators nest: ∞
 * between records, ● between fields, then line breaks, ◊ between parts and smaller signs inside a
 * part. The order of fields and parts is the contract with the readers, so change both sides
 * together.
 */
using System.Text;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Stuff;
using Engine.UI;
using static SceneDataFiles;

namespace Dravik.Manager;

/// <summary>The two authored files an export writes: the whole scene item file and the scene's story file.</summary>
public sealed record SceneExport(string SceneItemFile, string SceneItemText, string StoryFile, string StoryText);

// The authoring export: the running scene written back into its scene item record and its story file, in
// the formats the readers of the load routine take. It renumbers what it writes (placed items, friendly
// characters, story items), so the live scene changes with it.
public partial class GameManager
{
    /// <summary>
    /// Fixed, so the exported text does not vary with the platform's own line ending.
    /// </summary>
    private const string Line = "\r\n";

    /// <summary>Exports the running scene into the content folder's authoring files.</summary>
    public void SaveAllItemPos()
    {
        // Both texts are complete before the first write, so an exception while exporting leaves
        // both files untouched.
        var export = ExportScene();
        DKUtils.SaveDataGlobal(export.SceneItemFile, export.SceneItemText, isPersistentData: false, useUniquePass: false, isEncript: false);
        DKUtils.SaveDataGlobal(export.StoryFile, export.StoryText, isPersistentData: false, useUniquePass: false, isEncript: false);
    }

    /// <summary>The export's texts, with the live scene changed as the export changes it; writes nothing.</summary>
    public SceneExport ExportScene()
    {
        // The other scenes' records stay as they are, in the file's order.
        var records = new List<(string Id, string Text)>();
        // Read with the same separators as LoadAssetData uses. A null result counts as empty text,
        // and the file then holds this scene's record alone.
        var old = DKUtils.GetDataFile(DataSceneItem, isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '∞', '●');
        foreach (var raw in (old ?? "").Split('∞'))
        {
            var record = T(raw);
            if (record.Length == 0) continue;
            // The ID is whatever stands before the first ●; the whole record text is kept beside
            // it and written back without being interpreted.
            records.Add((T(record.Split('●')[0]), record));
        }

        // This exporter also switches every floor's object on; the loop near the end of this
        // method switches them off again.
        var items = ExportItems();
        var spawns = ExportSpawns();
        var characters = ExportCharacters();
        var marks = ExportMarks();
        var floors = string.Join(Line, GameFloors.Select(ExportFloor));

        var sb = new StringBuilder(SceneID);
        // With the scene's ID as field 0, these become fields 1 to 7. LoadAssetData reads floors
        // at 3, marks at 4 and the names at 6, so inserting a field before the last would shift
        // what it finds.
        foreach (var field in new[] { T(items), T(spawns), T(floors), T(marks), T(characters), (SceneName ?? "") + "◊" + (StartOnLightMap ?? ""), ZombiePosisionStr(true, false, null, null, 0, 0) ?? "" })
            sb.Append(Line).Append('●').Append(Line).Append(field);
        var mine = sb.ToString();
        // Letter case is ignored in the match. A known scene is replaced where it stands, which
        // keeps the file's order; a new one goes to the end.
        int at = records.FindIndex(r => string.Equals(r.Id, T(SceneID), StringComparison.OrdinalIgnoreCase));
        if (at >= 0) records[at] = (records[at].Id, mine);
        else records.Add((T(SceneID), mine));
        var sceneText = T(string.Join("∞" + Line, records.Select(r => T(r.Text) + Line)));

        var storyText = ExportStories();
        // Leaves only the current floor on, whichever floors were active before the export.
        foreach (var floor in GameFloors.Where((_, i) => i != CurrentFloorIndex))
            if (floor.SceneFloor != null) floor.SceneFloor.GameObject.SetActive(false);
        // The story file's name is built as LoadAssetData builds it, so the next load of this
        // scene picks up the exported stories.
        return new SceneExport(DataSceneItem ?? "DataSceneItem", sceneText, (StoryData ?? "DataStory") + "_" + SceneID, storyText);
    }

    /// <summary>
    /// Invariant culture, because a decimal comma from the system's language would not match the
    /// format the data files use.
    /// </summary>
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => N(v.X) + "|" + N(v.Y) + "|" + N(v.Z);

    private static string V(Vector2 v) => N(v.X) + "|" + N(v.Y);

    /// <summary>Euler angles read back from a rotation come out a few millionths off (345 as 344.99997), and
    /// a little further off on each export; a thousandth of a degree is far below what an author places by,
    /// and it makes an export of an exported scene give the same text.</summary>
    private static string Angles(Vector3 v) => V(new Vector3(Degrees(v.X), Degrees(v.Y), Degrees(v.Z)));

    /// <summary>
    /// 344.99997 becomes 345; 359.9998 rounds to 360 and wraps to 0; -0.0001 rounds to negative
    /// zero, which the last line turns into plain 0 so that no "-0" is written. Negative angles are
    /// not wrapped: -90 stays -90.
    /// </summary>
    private static float Degrees(float a)
    {
        var r = MathF.Round(a, 3);
        if (r >= 360f) r -= 360f;
        return r == 0f ? 0f : r;
    }

    /// <summary>
    /// Turns a node into the path text that the loader later resolves; the path comes back through
    /// the ref argument, and a null path becomes empty text so the part keeps its place.
    /// </summary>
    private string PathOf(Transform? node)
    {
        string? path = null;
        GetSetLinktToObjet(false, ref path, node, false);
        return path ?? "";
    }

    /// <summary>
    /// The node under ALL_ITEM that holds the items, and the word used for it in their unique IDs.
    /// </summary>
    private static readonly (string Group, string Word)[] s_itemGroups = { ("ITEMS", "ITEM"), ("WEAPONS", "WEAPON"), ("AMMO", "AMMO") };

    private string ExportItems()
    {
        var sb = new StringBuilder();
        foreach (var floor in GameFloors)
        {
            if (floor.SceneFloor == null) continue;
            var floorObject = floor.SceneFloor!;
            floorObject.GameObject.SetActive(true);
            foreach (var (groupName, word) in s_itemGroups)
            {
                var group = floorObject.Find("ALL_ITEM/" + groupName);
                if (group == null) continue;
                var children = group.Children.ToArray();
                // The number in an ID is the child's place in its group, counting children that
                // carry no item too. The third child of ITEMS on floor "F1" of scene "S1" gets
                // "S1.F1.ITEM3"; inserting a child before it renumbers it at the next export.
                for (int k = 0; k < children.Length; k++)
                {
                    var child = children[k];
                    var placed = child.GameObject.GetComponent<ItemBehavior>();
                    var info = placed != null ? placed.itemInfo : null;
                    if (placed == null || info is null)
                    {
                        var throwable = child.GameObject.GetComponent<ThrowItemBehavior>();
                        info = throwable != null ? throwable.itemInfo : null;
                        // Clearing this marks the item as a throwable, so the door, rule, story
                        // and bullet parts below fall back to their empty or false values.
                        placed = null;
                    }
                    if (info is null) continue;
                    info.UniqueID = SceneID + "." + floorObject.Name + "." + word + N(k + 1);
                    var code = T(info.TheCode);
                    // A code such as "a.b.07" gives "07"; a code without a dot gives the ItemID
                    // instead.
                    var suffix = code.Contains('.') ? code.Split('.')[^1] : info.ItemID;
                    // Renamed before the parts are collected, because the new object name is
                    // itself written as part 9.
                    child.GameObject.Name = EnumText.Name(info.TypeOfItem) + "_" + suffix;
                    // A missing door is written as an empty entry and not dropped, so the others
                    // keep their positions.
                    var doors = placed == null ? "" : string.Join("ɸ", placed.GetRuleByDoor.Select(d => d == null ? "" : PathOf(d)));
                    bool ruleLock = placed != null && placed.RuleOpenLock;
                    bool ruleDoor = placed != null && placed.RuleOpenDoor;
                    // Fifteen parts, 0 to 14, are common to all items. What follows depends on the
                    // type in part 2: ammo adds its weapon, a gun its weapon and bullet count, and
                    // other items their story rules and next mission, if they have either.
                    var parts = new List<string>
                    {
                        floorObject.Name, info.UniqueID, EnumText.Name(info.TypeOfItem), N(info.SpecificIndex), info.TheCode ?? "", N(info.Value),
                        V(child.Position), Angles(child.EulerAngles), info.CustomIcon ?? "", child.GameObject.Name, doors,
                        ruleLock ? "True" : "False", ruleDoor ? "True" : "False", info.CustomIcon ?? "", info.Reusage ? "True" : "False",
                    };
                    if (info.TypeOfItem == ItemTipe.Ammo)
                    {
                        parts.Add(EnumText.Name(info.Weapon));
                    }
                    else if (info.TypeOfItem == ItemTipe.Gun)
                    {
                        parts.Add(EnumText.Name(info.Weapon));
                        // Zero when the gun has no placed item component or no weapon data.
                        parts.Add(N(placed != null && placed.weaponItem is { } gun ? gun.BulletValue : 0));
                    }
                    else if (placed != null && (placed.GetRuleByStory.Length > 0 || !string.IsNullOrEmpty(placed.NextMission)))
                    {
                        // The story gating and the next mission are read back from these parts: dropping them
                        // would lose them on every export.
                        parts.Add(string.Join("ɸ", placed.GetRuleByStory));
                        // The story rules are added before this even when empty, so the next
                        // mission, when present, is always part 16.
                        if (!string.IsNullOrEmpty(placed.NextMission)) parts.Add(placed.NextMission!);
                    }
                    sb.Append(string.Join("◊", parts)).Append(Line);
                }
            }
        }
        return sb.ToString();
    }

    private string ExportSpawns()
    {
        var sb = new StringBuilder();
        foreach (var floor in GameFloors)
        {
            // Lists are matched to floors by the floor object and not by index; the null check
            // keeps a list without a floor from matching a floor without an object.
            var list = PointPos.Find(p => p.Floor != null && p.Floor == floor.SceneFloor);
            if (list?.PosPoint is null || floor.SceneFloor == null) continue;
            foreach (var point in list.PosPoint)
            {
                if (point.PosObject == null) continue;
                // The reader joins a ninth part to the group with "#": it is split again to come back the same.
                var group = point.ChrtrGroup ?? "";
                // Cut at the first "#" only: "A#B#C" writes "A" as part 5 and "B#C" as part 8, and
                // joining them with "#" gives the group back. A group without "#" writes eight
                // parts.
                var hash = group.IndexOf('#');
                var parts = new List<string>
                {
                    floor.SceneFloor.Name, point.PosObject.Name, point.Max_Enemy_Stdby_Idle_Walk_Sleep ?? "", N(point.MinRandom), N(point.MaxRandom),
                    hash >= 0 ? group[..hash] : group,
                    string.Join("¤", (point.PosLoad ?? new List<Transform>()).Where(t => t != null).Select(t => t.Name)),
                    string.Join("¤", point.DefaultAttack ?? new List<string>()),
                };
                if (hash >= 0) parts.Add(group[(hash + 1)..]);
                sb.Append(string.Join("◊", parts)).Append(Line);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Only children with an NPCBehaviour are written. Their IDs and base floor are also set on the
    /// live character, taken from the object's name and the floor it stands under.
    /// </summary>
    private string ExportCharacters()
    {
        var sb = new StringBuilder();
        foreach (var floor in GameFloors)
        {
            var players = floor.SceneFloor == null ? null : floor.SceneFloor.Find("ALL_PLAYER");
            if (players == null) continue;
            foreach (var child in players.Children)
            {
                if (child.GameObject.GetComponent<NPCBehaviour>() == null) continue;
                var body = child.GameObject.GetComponent<Player_RagdollManager>();
                // Written for a character that has no ragdoll manager to ask for its health.
                float health = 100f;
                if (body != null)
                {
                    body.PlayerID = child.Name;
                    body.myID = child.Name;
                    body.BaseFloor = floor.SceneFloor;
                    health = body.Healty;
                }
                // Part 2 is not read back; it names the character for the author.
                var name = body != null && !string.IsNullOrEmpty(body.MyName) ? body.MyName! : SceneID + "." + floor.SceneFloor!.Name;
                sb.Append(Line).Append(string.Join("◊", floor.SceneFloor!.Name, child.Name, name, N(health), V(child.Position), Angles(child.EulerAngles)));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads the marks from the live map pages, so positions and sizes changed while running are
    /// what gets exported. Without the map or a floor's page there is nothing to write for it.
    /// </summary>
    private string ExportMarks()
    {
        var sb = new StringBuilder();
        var pages = MainMap.OrNull()?.Transform.Find("DOORS_MAP");
        if (pages == null) return "";
        foreach (var floor in GameFloors)
        {
            if (floor.SceneFloor == null) continue;
            var page = pages.Find(floor.SceneFloor.Name + "_MAP");
            if (page == null) continue;
            foreach (var mark in page.Children)
            {
                if (mark is not RectTransform rect) continue;
                var angles = rect.LocalEulerAngles;
                // Same order as ReadMarkLine takes: size, upper anchor, lower anchor, pivot,
                // position, then the X and Z angles, of which it applies the second.
                var parts = new List<string>
                {
                    floor.SceneFloor.Name, mark.Name, V(rect.SizeDelta), V(rect.AnchorMax), V(rect.AnchorMin), V(rect.Pivot), V(rect.AnchoredPosition),
                    N(Degrees(angles.X)) + "|" + N(Degrees(angles.Z)),
                };
                var label = mark.GameObject.GetComponent<MapMarkLabel>();
                if (label != null)
                {
                    var text = mark.GameObject.GetComponentInChildren<Text>(true);
                    // The size shown now wins over the stored one; the key comes from the
                    // component, since the text on screen is already translated.
                    parts.Add(N(text != null ? text.FontSize : label.FontSize));
                    // A missing key adds no part, because the loader takes the mere presence of
                    // part 9 as a key to translate and otherwise shows "ROOM".
                    if (label.Key is not null) parts.Add(label.Key);
                }
                sb.Append(string.Join("◊", parts)).Append(Line);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The reverse of ReadFloorLine, with the same nesting of ♠, ɸ, ↔ and |. Null lists become
    /// empty parts, so the line has six parts in every case.
    /// </summary>
    private string ExportFloor(SceneAttribut floor)
    {
        var transports = (floor.Transport ?? new List<TransformToTransform>()).Select(t =>
            PathOf(t.TransformPoint) + "ɸ" + (t.IsElev ? "True" : "False") + "ɸ" +
            string.Join("↔", (t.DestinationPoint ?? new List<BodyPartSide>()).Select(d => PathOf(d.PartObject) + "|" + N(d.Index) + "|" + (d.PartName ?? ""))));
        var sets = (floor.RuleOfTheDoor ?? Array.Empty<PosAndDoors>()).Select(s => PathOf(s.PosObject) + "|" + (s.isActive ? "True" : "False"));
        // The object's name comes first because the loader finds the floor by it; FloorStrName,
        // where the loader stored that name, stands in when the object is gone.
        var name = floor.SceneFloor != null ? floor.SceneFloor.Name : floor.FloorStrName ?? "";
        return string.Join("◊", name, floor.FloorName ?? "", floor.AreaSetting ?? "", string.Join("♠", transports), string.Join("ɸ", sets), floor.StrData ?? "");
    }

    private string ExportStories()
    {
        // Counts the children placed in each group over all floors, so that the numbers of story
        // items can start after them.
        int weapons = 0, ammo = 0, items = 0;
        foreach (var floor in GameFloors)
        {
            if (floor.SceneFloor == null) continue;
            int Count(string group)
            {
                var g = floor.SceneFloor.Find("ALL_ITEM/" + group);
                return g != null ? g.ChildCount : 0;
            }
            weapons += Count("WEAPONS");
            ammo += Count("AMMO");
            items += Count("ITEMS");
        }
        // Declared outside the story loop, so numbering runs on from one story to the next and no
        // two counted items in a group share a number.
        var counted = new Dictionary<string, int> { ["WEAPONS"] = 0, ["AMMO"] = 0, ["ITEMS"] = 0 };
        var totals = new Dictionary<string, int> { ["WEAPONS"] = weapons, ["AMMO"] = ammo, ["ITEMS"] = items };
        // Entries of a list end with ¤ and not with the line break alone, since a spoken entry
        // spans several lines.
        const string Join = "¤\r\n";
        var records = new List<string>();
        foreach (var story in gameStory)
        {
            // A null list gives an empty field, which keeps the number of fields in a record
            // constant.
            string Tracks(List<DualLanguage>? list, Func<DualLanguage, string> entry) => string.Join(Join, (list ?? new List<DualLanguage>()).Select(entry));
            string Spoken(DualLanguage d) => d.ID + "◊" + Line + d.English + "◊" + Line + d.Bahasa + "◊" + Line + N(d.FloatTime) + "◊" + N(d.Index);
            var doorRules = string.Join(Join, (story.RuleOfTheDoor ?? new List<RuleOfTheDoor>()).Select(r => PathOf(r.DoorRule) + "◊" + EnumText.Name(r.DoorDone)));
            var storyRules = string.Join(Join, story.RuleOfStory ?? new List<string>());
            var storyItems = new List<string>();
            foreach (var item in story.ItemOnConvers ?? new List<ItemInfo>())
            {
                // ID, category and weight are set on the live item from its type, replacing
                // whatever they held; the weight is written as a fixed "0" below.
                item.ItemID = DKUtils.FindItemID(item.TypeOfItem, item.SpecificIndex, item.Weapon);
                item.Category = DKUtils.ItemCategoryFromType(item.TypeOfItem);
                item.Weight = 0f;
                var group = DKUtils.FindGroupFromType(item.TypeOfItem);
                if (counted.ContainsKey(group))
                {
                    counted[group]++;
                    // With 3 and 4 children in ITEMS on two floors the total is 7, so the first
                    // story item of that group in scene "S1" gets "S1.ITEMS8" and the next
                    // "S1.ITEMS9".
                    item.UniqueID = story.SceneID + "." + group + N(counted[group] + totals[group]);
                }
                else
                {
                    // Items of another group get no ID, which is written as an empty part.
                    item.UniqueID = null;
                }
                storyItems.Add(string.Join("◊", EnumText.Name(item.TypeOfItem), item.ItemID, N(item.SpecificIndex), item.TheCode ?? "", N(item.Value), "0",
                    EnumText.Name(item.Category), item.UniqueID ?? "", item.CustomIcon ?? "", EnumText.Name(item.Weapon)));
            }
            var tasks = string.Join(Join, (story.AfterEnd ?? new List<InteractionTask>()).Select(t =>
                EnumText.Name(t.GameEvent) + "◊" + (t.DestinationTag ?? "") + "◊" + string.Join("♠", (t.PlayerInterAction ?? Array.Empty<string>()).Select(T))));
            // The seven single values become fields 0 to 6 on one line; the eight lists after them
            // become fields 7 to 14.
            var sb = new StringBuilder(string.Join("●", story.PlayerID ?? "", story.MissionID ?? "", story.SceneID ?? "", story.UseFade ? "True" : "False",
                story.CanSkip ? "True" : "False", EnumText.Name(story.EnterMission), story.MissionDesc ?? ""));
            // The tracks differ in their parts: spoken and IK entries hold five parts spread over
            // lines, audio entries five on one line, and camera entries four, without the index.
            foreach (var field in new[]
            {
                Tracks(story.Conversation, Spoken), Tracks(story.IKSetting, Spoken),
                Tracks(story.CameraSetting, d => string.Join("◊", d.ID, d.English, d.Bahasa, N(d.FloatTime))),
                Tracks(story.AudioTrack, d => string.Join("◊", d.ID, d.English, d.Bahasa, N(d.FloatTime), N(d.Index))),
                doorRules, storyRules, string.Join(Join, storyItems), tasks,
            })
                sb.Append('●').Append(Line).Append(field);
            records.Add(sb.ToString());
        }
        // ∞ stands only between stories, so there is no empty record after the last one.
        return T(string.Join(Line + "∞" + Line, records));
    }
}
