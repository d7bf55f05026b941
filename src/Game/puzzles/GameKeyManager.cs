using Engine;

namespace Dravik.GameKey;

/// <summary>One door, lock, elevator door, vehicle seat door or device socket.</summary>
public class GameKeyManager : Behaviour
{
    /// <summary>The door's code.</summary>
    public string? TheCode;
}
