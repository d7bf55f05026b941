namespace Dravik.Controller;

// The entries other parts call on the player that belong to follower orders, item use and throwing.
// What the player's own controls need of them is here; the rest comes with those parts.
public partial class DKPlayerControl
{
    /// <summary>Takes a throwable in hand or, with <paramref name="isThrow"/> false and none, cancels the held one.</summary>
    public void IThrowItem(bool isThrow, ItemInfo? item)
    {
        if (isThrow) return;
        onHoldTools = false;
        ThrowItem = null;
        DrawThrowLine(false);
        if (LoopMessageStr == "||STILLHOLDING")
        {
            LoopMessageStr = null;
            isMessageLoop = false;
        }
    }

    /// <summary>Shows the grab icon over a world item (with its gun record when it is a gun), or hides it;
    /// never for a barrel, and hidden during a conversation.</summary>
    public void ShowItemInfo(bool isShow, Transform? item, ItemInfo? info)
    {
        if (dkJoystick == null || (info is not null && info.TypeOfItem == ItemTipe.ExploderBarrel)) return;
        if (!isShow || item == null || (gMgr != null && gMgr!.CONVERSATIONACTIVE))
        {
            dkJoystick!.ShowGrabItemInfo(false, null, null, null, false);
            return;
        }
        var placed = item!.GameObject.GetComponent<Dravik.Weapon.Stuff.ItemBehavior>();
        dkJoystick!.ShowGrabItemInfo(true, item, info, placed == null ? null : placed!.weaponItem, false);
    }

    /// <summary>A template under <paramref name="parent"/> at the given world pose; with <paramref name="isVisible"/>
    /// it is shown. Null (logged) when there is no such template.</summary>
    public GameObject? LoadGameObject(string path, Transform? parent, Vector3 position, Vector3 rotation, bool isVisible, string? newName)
    {
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Log.Error("Prefab: '" + path + "' TIDAK ADA / SALAH PATH !!");
            return null;
        }
        var go = Instantiate(template!, position, MathX.Euler(rotation), parent);
        if (newName is not null) go.Name = newName;
        go.SetActive(isVisible);
        return go;
    }
}
