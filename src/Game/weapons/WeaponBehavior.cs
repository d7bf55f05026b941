using Engine;

namespace Dravik.Weapon.Item;

/// <summary>The player's firearm, on the main player's object beside the controller and the body.</summary>
public class WeaponBehavior : Behaviour
{
}
