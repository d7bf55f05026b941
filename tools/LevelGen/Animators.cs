namespace LevelGen;

/// <summary>
/// The animation controllers of the placed objects whose makers leave them without one.
/// </summary>
public static class Animators
{
    /// <summary>The rotors' controller on the roof's helicopter: its "RotorSpeed" is the rotor power the vehicle drives.</summary>
    public static void OnHelicopter(Node roof) =>
        roof.Child("ALL_DOORS")!.Child(Helicopter.Name)!.With("Animator", ("RuntimeAnimatorController", "Animator/Helicopter"));
}
