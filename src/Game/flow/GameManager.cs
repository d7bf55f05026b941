namespace Dravik.Manager;

/// <summary>
/// The central component of every game scene, on the scene object "GAMEMANAGER". Its work and the
/// fields of each concern live in the partial files beside this one (start-up, fades, messages, floors,
/// the character registry, spawn points, noise, language, paths, scene data, the load task).
/// </summary>
public partial class GameManager : Behaviour
{
}
