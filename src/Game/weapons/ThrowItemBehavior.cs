namespace Dravik.Weapon.Stuff;

/// <summary>A throwable item: attached to the hand, then launched along the arc the player aimed. Its
/// flight and its effect come with the weapons.</summary>
public class ThrowItemBehavior : Behaviour
{
    /// <summary>May be picked up.</summary>
    public bool isGetting = true;

    [NonSerialized] public ItemInfo? itemInfo;

    /// <summary>Attaches the throwable to a hand node.</summary>
    public void GetItem(Transform? parentItem)
    {
        Transform.SetParent(parentItem, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Launches the throwable with the given direction and power.</summary>
    public void ThrowingItem(Vector3 Direction, float power, Transform? OwnerOfItem)
    {
        Transform.SetParent(null, true);
    }
}
