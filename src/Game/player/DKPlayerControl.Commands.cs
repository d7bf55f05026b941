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

    /// <summary>With <paramref name="isShow"/> false hides the offer of a dropped throwable.</summary>
    public void ShowItemInfo(bool isShow, Transform? item, ItemInfo? info)
    {
        if (!isShow && dkJoystick != null) dkJoystick!.ShowGrabItemInfo(false, null, null, null, false);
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
