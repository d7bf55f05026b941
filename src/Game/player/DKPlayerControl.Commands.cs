namespace Dravik.Controller;

// The effect objects the controller makes from templates.
public partial class DKPlayerControl
{
    /// <summary>A template under <paramref name="parent"/>, placed at <paramref name="position"/> and turned by
    /// <paramref name="rotation"/> (Euler degrees) in the parent's space; hidden unless <paramref name="isVisible"/>.
    /// Null (logged) when there is no such template.</summary>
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
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathX.Euler(rotation);
        go.SetActive(isVisible);
        return go;
    }
}
