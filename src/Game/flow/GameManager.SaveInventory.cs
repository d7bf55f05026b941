using Dravik.Weapon.Item;

namespace Dravik.Manager;

// The inventory section of the save, written and read back: the six lists of the bag and the storage box,
// one keyed block each, an item, weapon or ammunition line an entry.
public partial class GameManager
{
    /// <summary>The six lists of the bag and the storage box; at the game's end without its keys and cards.</summary>
    private void WriteInventory(SaveWriter w, bool isEnding, ref int count)
    {
        var control = DkControl;
        var weapon = control != null ? control.GetComponent<WeaponBehavior>() : null;
        var bagItems = control != null ? new List<ItemInfo>(control.ItemsOnBag) : new List<ItemInfo>();
        var boxItems = control != null ? new List<ItemInfo>(control.MyItems) : new List<ItemInfo>();
        // The arcade run held back the story's plain items, keys and cards; they go back into the written
        // lists (copies: a second save must not add them twice to the live bag).
        if (isArcade && playMgr != null)
        {
            bagItems.AddRange(playMgr.ItemsOnBag);
            boxItems.AddRange(playMgr.ItemsOnBox);
        }
        var lists = new (string Key, IEnumerable Entries)[]
        {
            (SaveText.ItemOnBag, bagItems), (SaveText.WeaponOnBag, control != null ? control.WeaponOnBag : new List<WeaponItem>()),
            (SaveText.AmmoOnBag, control != null ? control.BulletOnBag : new List<BulletItem>()), (SaveText.ItemOnBox, boxItems),
            (SaveText.WeaponOnBox, weapon != null ? weapon.AllWeapon : new List<WeaponItem>()),
            (SaveText.AmmoOnBox, weapon != null ? weapon.myBullet : new List<BulletItem>()),
        };
        for (int b = 0; b < lists.Length; b++)
        {
            w.Key(lists[b].Key);
            foreach (var entry in lists[b].Entries)
            {
                count++;
                switch (entry)
                {
                    case ItemInfo item when isEnding && item.TypeOfItem is ItemTipe.Key or ItemTipe.AccessCard:
                        break;
                    case ItemInfo item:
                        w.Line(SaveText.ItemLine(item));
                        break;
                    case WeaponItem gun:
                        w.Line(SaveText.WeaponLine(gun));
                        break;
                    case BulletItem ammo:
                        w.Line(SaveText.AmmoLine(ammo));
                        break;
                }
            }
            w.TrimEnd();
            if (b < lists.Length - 1 || !isArcade) w.EndBlock();
        }
    }

    /// <summary>Reads one of the six inventory blocks (<paramref name="key"/> one of its keys) into the bag or the
    /// box, a load step a line.</summary>
    private void ReadInventoryBlock(string key, string content)
    {
        var control = DkControl;
        var weapon = control != null ? control.GetComponent<WeaponBehavior>() : null;
        var lines = content.Split('\n').Select(l => l.Trim()).ToList();
        switch (key)
        {
            case SaveText.ItemOnBag or SaveText.ItemOnBox:
                foreach (var line in lines)
                {
                    if (line.Length > 0 && control != null)
                    {
                        var item = SaveText.ReadItem(line);
                        if (item is null) DamagedLine("an item line", line);
                        else if (!(isArcade && item.Category is ItemCategory.Using or ItemCategory.Item))
                            LoadInto(control.ItemsOnBag, control.MyItems, key == SaveText.ItemOnBag, line)?.Add(item);
                    }
                    LoadStep();
                }
                break;
            case SaveText.WeaponOnBag or SaveText.WeaponOnBox:
                foreach (var line in lines)
                {
                    if (line.Length > 0 && !line.StartsWith("None", StringComparison.Ordinal))
                    {
                        var gun = SaveText.ReadWeapon(line);
                        if (gun is null) DamagedLine("a weapon line", line);
                        else if (control != null && weapon != null) LoadInto(control.WeaponOnBag, weapon.AllWeapon, key == SaveText.WeaponOnBag, line)?.Add(gun);
                    }
                    LoadStep();
                }
                break;
            case SaveText.AmmoOnBag or SaveText.AmmoOnBox:
                foreach (var line in lines)
                {
                    if (line.Length > 0)
                    {
                        var ammo = SaveText.ReadAmmo(line);
                        if (ammo is null) DamagedLine("an ammunition line", line);
                        else if (control != null && weapon != null) LoadInto(control.BulletOnBag, weapon.myBullet, key == SaveText.AmmoOnBag, line)?.Add(ammo);
                    }
                    LoadStep();
                }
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
}
