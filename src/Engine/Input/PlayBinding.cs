namespace Engine;

/// <summary>What a key does in play: one of the sticks' directions, the run modifier, the fire hold,
/// a camera turn, the push burst, or a press on a display button.</summary>
public enum PlayRole
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Run,
    Fire,
    CameraLeft,
    CameraRight,
    Push,
    Button,
}

/// <summary>One line of a control table. <see cref="Buttons"/> holds paths under the table's display root,
/// or from a scene's root object when they begin with "/"; the first that is shown takes the press.</summary>
public sealed record PlayBinding(Key Key, PlayRole Role, string Meaning, params string[] Buttons);

/// <summary>The keys a game gives the desktop's second hand: its bindings and the name of the root object
/// its display buttons' paths start from. The desktop layer works the keys; the game owns what they press.</summary>
public sealed record ControlTable(string DisplayRoot, IReadOnlyList<PlayBinding> Bindings);
