namespace Dravik.Weapon.Stuff;

/// <summary>A placed pick-up (item, gun, ammunition, document, key, barrel) or, on a spawn point's walking
/// spot or load spot, a holder of the rules that gate it. The scene's item reader fills the fields; the
/// pick-up itself comes with the player's inventory.</summary>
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

    /// <summary>Every gating door must be unlocked.</summary>
    public bool RuleOpenLock;

    /// <summary>Every gating door must stand open.</summary>
    public bool RuleOpenDoor;

    // The player reaching the item is offered it (the grab icon) unless another item is already offered.
    protected override void OnTriggerEnter(Collider other)
    {
        if (string.Equals(other.GameObject.Tag, "DIEZONE", StringComparison.OrdinalIgnoreCase))
        {
            Destroy(GameObject);
            return;
        }
        if (itemInfo is null || !RulesPass()) return;
        var player = other.GameObject.GetComponent<Dravik.Controller.DKPlayerControl>();
        if (player == null || player!.itemToolsToPickup != null) return;
        player.itemToolsToPickup = Transform;
        player.ShowItemInfo(true, Transform, itemInfo);
    }

    private bool RulesPass()
    {
        foreach (var door in GetRuleByDoor)
        {
            if (door == null) return false;
            var key = door!.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>();
            if (key == null) continue;
            if (RuleOpenLock && key!.Locked) return false;
            if (RuleOpenDoor && !key!.isOpen) return false;
        }
        return true;
    }
}
