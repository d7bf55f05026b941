namespace Dravik.Controller;

// The backpack's capacity: MaxColumn slots, counted over item stacks, ammunition stacks and guns with the
// bare hand taken off.
public partial class DKJoystick
{
    /// <summary>Whether one more entry of this kind fits the backpack: an entry that would only stack on one
    /// already carried needs no free slot.</summary>
    public bool CheckItemToBring(string? GroupType, string? ItemID, ItemTipe typeItem)
    {
        if (typeItem == ItemTipe.Files) return true;
        var player = dkPlayer != null ? dkPlayer : gMgr != null ? gMgr!.DkControl : null;
        if (player == null) return false;
        int n = player!.ItemsOnBag.Count + player.BulletOnBag.Count + player.WeaponOnBag.Count;
        switch ((GroupType ?? "").ToUpperInvariant())
        {
            case "ITEMS":
                if (typeItem is not (ItemTipe.Item or ItemTipe.Key) && player.ItemsOnBag.Any(i => i.ItemID == ItemID)) n--;
                break;
            case "WEAPONS":
                break;
            case "AMMO":
                if (player.BulletOnBag.Any(b => b.BulletID == ItemID)) n--;
                break;
            default:
                n--;
                break;
        }
        return player.MaxColumn >= n;
    }
}
