namespace Dravik.Controller;

// The effect objects the controller makes from templates.
public partial class DKPlayerControl
{
    /// <summary>A template under <paramref name="parent"/>, placed at <paramref name="position"/> and turned by
    /// <paramref name="rotation"/> (Euler degrees) in the parent's space; hidden unless <paramref name="isVisible"/>.
    /// Null (logged) when there is no such template.</summary>
    public GameObject? LoadGameObject(string path, Transform? parent, Vector3 position, Vector3 rotation, bool isVisible, string? newName) =>
        DKUtils.CopyTemplate(path, parent, position, MathX.Euler(rotation), TemplatePose.Local, rename: newName, active: isVisible);
}
