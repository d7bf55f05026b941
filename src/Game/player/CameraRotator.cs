using Engine;

namespace Dravik.Controller;

/// <summary>The swipe area "Rotator" of the display, which turns the camera rig.</summary>
public class CameraRotator : Behaviour
{
    /// <summary>Swipe turning is allowed.</summary>
    public bool isMayRotate = true;

    [NonSerialized] public DKThirdPersonCamera? ThirdPersonCamera;

    /// <summary>Finds the camera rig it turns. Called when a game scene starts.</summary>
    public void InitializeControl()
    {
        var rig = GameObject.Find("DKThirdPersonCamera");
        ThirdPersonCamera = rig == null ? null : rig.GetComponentInChildren<DKThirdPersonCamera>(true);
    }
}
