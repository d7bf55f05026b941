using Dravik.GameKey;
using Dravik.Weapon.Stuff;
using static SceneDataFiles;

namespace Dravik.Manager;

// The load routine's readers of the scene's spawn points (field 2 of the scene record) and placed items
// (field 1): spawn points from the floors' "POINT_POS" with their spawn lines, and the authored items,
// guns and ammunition placed under the floors' "ALL_ITEM" groups.
public partial class GameManager
{
    /// <summary>Rebuilds <see cref="PointPos"/>: one list per floor of the points under its "POINT_POS"
    /// (its "POSLOAD" holds the load spots), then applies the scene's spawn lines.</summary>
    public void LoadPosPoint()
    {
        PointPos = new List<PosPlayerMotion>();
        _limits.Clear();
        foreach (var floor in GameFloors)
        {
            var points = new List<PosPointObject>();
            var holder = floor.SceneFloor == null ? null : floor.SceneFloor.Find("POINT_POS");
            if (holder != null)
            {
                foreach (var child in holder.Children)
                {
                    if (child.Name.ToUpperInvariant() == "POSLOAD")
                    {
                        child.GameObject.SetActive(false);
                        continue;
                    }
                    points.Add(new PosPointObject(child, 0, 0, null, null, false, new(), WalkingSpots(child), new(), new(), null, 0, 0, 0));
                    child.GameObject.SetActive(false);
                }
            }
            PointPos.Add(new PosPlayerMotion(floor.SceneFloor, points));
        }
        var record = SceneRecord(DKUtils.GetDataFile(DataSceneItem, isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '∞', '●'), SceneID);
        if (record is null || record.Length < 3) return;
        foreach (var line in Lines(record[2]))
            Guarded("spawn line", line, () => ApplySpawnLine(line));
    }

    private static List<PosAndDoors> WalkingSpots(Transform point)
    {
        var spots = new List<PosAndDoors>();
        var walk = point.Find("PosWalk");
        if (walk == null) return spots;
        foreach (var spot in walk.Children)
        {
            var renderer = spot.GameObject.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Enabled = false;
            var gate = spot.GameObject.GetComponent<ItemBehavior>();
            var doors = gate == null ? Array.Empty<Transform>() : gate.GetRuleByDoor.Where(d => d != null).Select(d => d!).ToArray();
            spots.Add(new PosAndDoors(spot, false, doors));
        }
        return spots;
    }

    private object? ApplySpawnLine(string line)
    {
        var raw = line.Split('◊');
        if (raw.Length < 7) throw new FormatException($"{raw.Length} parts, 7 to 9 expected");
        var p = raw.Select(T).ToArray();
        var floorList = PointPos.Find(f => f.Floor != null && string.Equals(f.Floor.Name, p[0], StringComparison.OrdinalIgnoreCase));
        var point = floorList?.PosPoint?.Find(x => x.PosObject != null && x.PosObject.Name == p[1]);
        if (point is null) return null;
        var pointPos = floorList!.Floor!.Find("POINT_POS");
        var loadHolder = pointPos == null ? null : pointPos.Find("POSLOAD");
        float min = Float(p[3]), max = Float(p[4]);
        point.Max_Enemy_Stdby_Idle_Walk_Sleep = raw[2];
        point.ChrtrGroup = p.Length >= 9 ? p[5] + "#" + p[8] : p[5];
        point.MinRandom = min;
        point.MaxRandom = max;
        point.PosLoad ??= new List<Transform>();
        foreach (var name in p[6].Split('¤').Select(T).Where(n => n.Length > 0))
        {
            var spot = loadHolder == null ? null : loadHolder.Find(name);
            if (spot != null) point.PosLoad.Add(spot!);
        }
        if (p.Length >= 8)
        {
            point.DefaultAttack ??= new List<string>();
            point.DefaultAttack.AddRange(p[7].Split('¤').Select(T).Where(n => n.Length > 0));
        }
        return line;
    }

    /// <summary>Places the scene's authored items, leaving out those already taken (<see cref="GetItem"/>).
    /// In arcade mode a floor gets at most 1 to 3 of them, each by a coin toss; barrels always.</summary>
    public void LoadItemData()
    {
        int cap = Rand.Range(1, 4);
        var record = SceneRecord(DKUtils.GetDataFile(DataSceneItem, isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '∞', '●'), SceneID);
        if (record is not null && record.Length >= 2)
        {
            foreach (var line in Lines(record[1]))
                Guarded("item line", line, () => PlaceItem(line, cap));
        }
        ReapplyObjectAdjusters();
    }

    /// <summary>The placed items are made anew by every load, after the doors were reset: each object
    /// adjuster's entry ("item id|mission id") runs again while its item still lies in the world, and none
    /// of a door's entries from the first whose mission is complete on.</summary>
    private void ReapplyObjectAdjusters()
    {
        foreach (var floor in GameFloors)
        {
            var doors = floor.SceneFloor == null ? null : floor.SceneFloor.Find("ALL_DOORS");
            if (doors == null) continue;
            foreach (var child in doors.Children)
            {
                var door = child.GameObject.GetComponent<GameKeyManager>();
                if (door == null || door.doorType != DoorType.ObjectAdjuster) continue;
                for (int i = 0; i < door.AfterDoneObject.Length; i++)
                {
                    var entry = door.AfterDoneObject[i];
                    if (entry is null || string.IsNullOrEmpty(entry.StrTransform) || string.IsNullOrEmpty(entry.PosRotParent)) continue;
                    var parts = entry.PosRotParent.Trim().Split('|').Select(T).ToArray();
                    if (parts.Length == 2 && gameStory.Exists(s => Same(s.MissionID, parts[1]) && s.MissionComplete)) break;
                    if (GetItem.Exists(id => Same(id, parts[0]))) continue;
                    // A run of one entry closes the door's follow-up like a full run: the next entry is a
                    // re-application of its own, so the guard is opened for it.
                    door.HasCallAfter = false;
                    door.CheckAfterDone(i);
                }
            }
        }
    }

    private object? PlaceItem(string line, int arcadeCap)
    {
        var p = Parts(line, '◊');
        if (p.Length < 15) throw new FormatException($"{p.Length} parts, 15 to 17 expected");
        if (p[0].Length == 0) return null;
        var floor = GameFloors.Find(f => f.SceneFloor != null && f.SceneFloor.Name == p[0]);
        if (floor is null || GetItem.Contains(p[1])) return null;
        var position = Vector(p[6]);
        var rotation = Vector(p[7]);
        var type = EnumText.Parse<ItemTipe>(p[2]);
        var weapon = type is ItemTipe.Ammo or ItemTipe.Gun ? EnumText.Parse<WeaponTipe>(p.Length > 15 ? p[15] : "") : WeaponTipe.None;
        var category = DKUtils.ItemCategoryFromType(type);
        int index = Int(p[3]);
        string? icon = category == ItemCategory.Item && p[8].Length > 0 ? T(p[8].Split('|')[0]) : null;
        var itemId = icon ?? DKUtils.FindItemID(type, index, weapon);

        string template;
        string group;
        if (type == ItemTipe.Gun)
        {
            template = "ItemPrefab/Weapon/" + EnumText.Name(weapon);
            group = "ALL_ITEM/WEAPONS";
        }
        else if (type == ItemTipe.Ammo)
        {
            // The index names the template only: the item keeps the ammunition's own id ("RIFLE.AMMO"), the
            // one the bag stacks and the guns match by.
            template = "ItemPrefab/" + EnumText.Name(category) + "/" + itemId + (index != 0 ? index : 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            group = "ALL_ITEM/AMMO";
        }
        else
        {
            template = icon is not null ? "ItemPrefab/Item/" + icon : "ItemPrefab/" + EnumText.Name(category) + "/" + itemId;
            group = "ALL_ITEM/ITEMS";
        }
        var parent = floor.SceneFloor!.Find(group);
        if (isArcade && type != ItemTipe.ExploderBarrel)
        {
            if (PlacedCount(floor.SceneFloor!) >= arcadeCap || !(Rand.Range(0f, 100f) > 50f)) return null;
        }
        var placed = LoadGameObject(template, parent, position, rotation, p[9], false);
        var info = new ItemInfo(type, itemId, index, p[4], Int(p[5]), 0f, 0f, category, weapon, p[1], icon, Flag(p[14]));
        var item = placed == null ? null : placed.GetComponent<ItemBehavior>();
        if (item == null)
        {
            // A throwable keeps its own record; it only learns which placed item it is, so taking it is remembered.
            var throwable = placed == null ? null : placed.GetComponent<ThrowItemBehavior>();
            if (throwable != null && throwable.itemInfo is not null) throwable.itemInfo.UniqueID = p[1];
            return line;
        }

        item.GetRuleByDoor = p[10].Length == 0 ? Array.Empty<Transform?>() : p[10].Split('ɸ').Select(path => ResolvePath(T(path))).ToArray();
        info.CustomIcon = p[13];
        item.RuleOpenLock = Flag(p[11]);
        item.RuleOpenDoor = Flag(p[12]);
        item.itemInfo = info;
        item.GetRuleByStory = p.Length >= 16 && p[15].Length > 0 ? p[15].Split('ɸ').Select(T).ToArray() : Array.Empty<string>();
        if (type == ItemTipe.Gun)
        {
            var gun = item.weaponItem;
            DKUtils.SetWeaponItem(weapon, ref gun, -1);
            item.weaponItem = gun;
            if (gun is not null) gun.BulletValue = Int(p[^1]);
        }
        else if (p.Length >= 17)
        {
            item.NextMission = p[16];
        }
        return line;
    }

    private static int PlacedCount(Transform floor)
    {
        int n = 0;
        foreach (var group in new[] { "ALL_ITEM/WEAPONS", "ALL_ITEM/AMMO", "ALL_ITEM/ITEMS" })
        {
            var g = floor.Find(group);
            if (g == null) continue;
            foreach (var c in g.Children)
                if (!c.IsDestroyed) n++;
        }
        return n;
    }
}
