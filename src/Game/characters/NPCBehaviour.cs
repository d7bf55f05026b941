using Engine;

namespace Dravik.Player;

/// <summary>The friendly character component. Its orders come with the friendly characters; a floor change
/// reads and sets these.</summary>
public class NPCBehaviour : Behaviour
{
    /// <summary>The character stands in an elevator zone.</summary>
    public bool isOnElevator { get; set; }

    /// <summary>A floor change is moving the character; its navigation requests wait.</summary>
    public bool isOnChangerFloor { get; set; }
}
