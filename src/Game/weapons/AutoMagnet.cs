namespace Dravik.Weapon.Item;

/// <summary>A coin drop; a scene reset destroys every one.</summary>
public class AutoMagnet : Behaviour
{
}
