using Engine;

namespace Dravik.Controller;

/// <summary>The aiming stick on "MainCanvas"/"RIGHT_JOYSTICK".</summary>
public class DKAxisJoystick : Behaviour
{
    /// <summary>The stick's direction, -1..1 on each axis; zero at rest.</summary>
    [NonSerialized] public System.Numerics.Vector2 Direction;

    /// <summary>Finds the stick's parts and resets it. Called when a game scene starts.</summary>
    public void InitializeControl()
    {
        Direction = System.Numerics.Vector2.Zero;
    }
}
