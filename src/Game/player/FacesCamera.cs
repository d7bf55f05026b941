namespace Dravik.Controller;

/// <summary>Turns a mark over a character (the player's talk sign) to look along the camera's view, so it
/// reads the right way round whichever way the character faces.</summary>
public sealed class FacesCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.Rotation = cam.Transform.Rotation;
    }
}
