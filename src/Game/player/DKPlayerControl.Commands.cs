using System.Numerics;
using Engine;

namespace Dravik.Controller;

// The entries other parts call on the player that belong to follower orders, item use and throwing.
// What the player's own controls need of them is here; the rest comes with those parts.
public partial class DKPlayerControl
{
    /// <summary>The single entry through which story, camera, weapon and settings code change the player:
    /// 3 leaves conversation mode; 12 keeps the walk steady across a camera recentre; 17 starts and 18
    /// stops a looping hint (fields 0 and 1 compared without regard to case).</summary>
    public void SetFollower(int command, string? text, GameObject? target)
    {
        switch (command)
        {
            case 3:
                OnConversation = false;
                ShotOnTarget = null;
                break;
            case 13:
                // The weapon in hand sets the snap cone: a narrower one for two-handed guns.
                if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var degrees))
                    SnapDegree = degrees;
                break;
            case 14:
                if (cmdSnap != null)
                {
                    cmdSnap!.SetIsOnWithoutNotify(true);
                    SnappingShot();
                }
                break;
            case 12:
                LastMotion = _lastMove;
                MotionSmoothTime = Time.Now;
                adjustPosCam = true;
                break;
            case 17:
                if (string.IsNullOrEmpty(text)) break;
                LoopMessageStr = text;
                isMessageLoop = true;
                msgLoopTime = -100f;
                break;
            case 18:
                if (text is null || LoopMessageStr is null) break;
                var a = LoopMessageStr.Split('|');
                var b = text.Split('|');
                if (a.Length > 1 && b.Length > 1 &&
                    string.Equals(a[0], b[0], StringComparison.OrdinalIgnoreCase) && string.Equals(a[1], b[1], StringComparison.OrdinalIgnoreCase))
                {
                    LoopMessageStr = null;
                    isMessageLoop = false;
                }
                break;
        }
    }

    /// <summary>An order button of the display (the orders come with the followers).</summary>
    public void MyCommand(int command)
    {
        if (command == 6 && cmdCommand != null)
        {
            var orders = cmdCommand!.Transform.Find("PlayerCommand");
            if (orders != null) orders!.GameObject.SetActive(!orders.GameObject.ActiveSelf);
        }
    }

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
