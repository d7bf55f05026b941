using Engine;

namespace Dravik.Manager;

/// <summary>The character loader on "GAMEMANAGER". It builds and dresses characters over several frames
/// in its own tasks, which a scene reset stops so that no half-built character survives a restart.</summary>
public class GameIntegrater : Behaviour
{
}
