using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A source of pointer targets outside the canvases (taps on 3D colliders, given by the physics
/// service). Asked only when no UI graphic takes the point; the event system then sends the same
/// pointer events to the object it returns. Register with <see cref="UISystem.AddRaycaster"/>.
/// </summary>
public interface IPointerRaycaster
{
    /// <summary>Higher is asked first.</summary>
    int Priority { get; }

    bool Raycast(Vector2 screenPosition, out RaycastResult result);
}
