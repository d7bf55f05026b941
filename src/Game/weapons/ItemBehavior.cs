using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Manager;

namespace Dravik.Weapon.Stuff;

/// <summary>A placed pick-up (item, gun, ammunition, document, key, barrel) or, on a spawn point's walking
/// spot or load spot, a holder of the rules that gate it. The scene's item reader fills the fields; touching
/// it offers it to the player while its doors and story steps allow.</summary>
public class ItemBehavior : Behaviour
{
    /// <summary>The item this object stands for.</summary>
    [NonSerialized] public ItemInfo? itemInfo;

    /// <summary>The gun of a gun template, with the rounds it holds.</summary>
    [NonSerialized] public WeaponItem? weaponItem;

    /// <summary>Doors that hold the pick-up (or the spawn) back; an entry may be missing.</summary>
    [NonSerialized] public Transform?[] GetRuleByDoor = Array.Empty<Transform?>();

    /// <summary>Mission ids that must be complete first.</summary>
    [NonSerialized] public string[] GetRuleByStory = Array.Empty<string>();

    /// <summary>A file or mission id announced when the item is taken.</summary>
    [NonSerialized] public string? NextMission;

    /// <summary>A display piece: never completed, never offered.</summary>
    public bool isPostPlayer;

    /// <summary>Every gating door must be unlocked.</summary>
    public bool RuleOpenLock;

    /// <summary>Every gating door must stand open.</summary>
    public bool RuleOpenDoor;

    // The scene's item reader fills the record after the object is made, so the record is completed on the
    // first frame rather than at creation.
    protected override void Start() => Normalise();

    /// <summary>Completes the record: the kind's identifier, a gun's stats (a placed gun is one gun), the category.</summary>
    public void Normalise()
    {
        if (isPostPlayer || itemInfo is null) return;
        if (itemInfo.TypeOfItem != ItemTipe.Item)
            itemInfo.ItemID = DKUtils.FindItemID(itemInfo.TypeOfItem, itemInfo.SpecificIndex, itemInfo.Weapon);
        if (itemInfo.TypeOfItem == ItemTipe.Gun)
        {
            itemInfo.Value = 1;
            weaponItem ??= new WeaponItem(null, itemInfo.Weapon, DKUtils.CategoryOfWeapon(itemInfo.Weapon), 0, 0, 0, 0, 0, 0, 0, false, 0, null, ItemPuchasingType.None);
            weaponItem.WeaponID = itemInfo.ItemID;
            var gun = weaponItem;
            DKUtils.SetWeaponItem(itemInfo.Weapon, ref gun, -1);
            weaponItem = gun;
        }
        itemInfo.Category = DKUtils.ItemCategoryFromType(itemInfo.TypeOfItem);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        try
        {
            if (string.Equals(other.GameObject.Tag, "DIEZONE", StringComparison.OrdinalIgnoreCase))
            {
                Destroy(GameObject);
                return;
            }
        }
        catch (InvalidOperationException)
        {
            // A collider destroyed in the same step has no tag to read.
        }
        if (isPostPlayer) return;
        // Only the player takes items: zombies and props walking over one do not weigh its rules.
        var player = other.GameObject.GetComponent<DKPlayerControl>();
        if (player == null || !IsPassAway()) return;
        if (player.itemToolsToPickup == null) player.IThrowItem(false, this);
    }

    /// <summary>True when the rule doors and the rule missions let the item be taken now.</summary>
    public bool IsPassAway()
    {
        foreach (var node in GetRuleByDoor)
        {
            if (node == null) return false;
            var door = node.GameObject.GetComponent<GameKeyManager>();
            if (door == null) continue;
            if (RuleOpenLock && door.Locked) return false;
            if (RuleOpenDoor && !door.isOpen) return false;
        }
        if (GetRuleByStory is null || GetRuleByStory.Length == 0) return true;
        var gm = GameObject.Find("GAMEMANAGER");
        var manager = gm == null ? null : gm.GetComponent<GameManager>();
        if (manager == null) return true;
        foreach (var raw in GetRuleByStory)
        {
            var key = (raw ?? "").AsSpan().Trim();
            if (key.Length == 0) continue;
            // A mission that does not exist holds nothing back; one that exists must be complete.
            var story = FindMission(manager.gameStory, key);
            if (story is not null && !story.MissionComplete) return false;
        }
        return true;
    }

    /// <summary>The first mission whose trimmed id is <paramref name="key"/>, in any case; compared in place,
    /// since the rules are weighed on every touch.</summary>
    private static GameStory? FindMission(List<GameStory> stories, ReadOnlySpan<char> key)
    {
        for (int i = 0; i < stories.Count; i++)
        {
            var id = (stories[i].MissionID ?? "").AsSpan().Trim();
            if (id.Equals(key, StringComparison.OrdinalIgnoreCase)) return stories[i];
        }
        return null;
    }
}
