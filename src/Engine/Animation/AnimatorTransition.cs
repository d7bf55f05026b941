namespace Engine;

/// <summary>
/// A transition to the state <see cref="To"/>. It fires when every condition holds and, with
/// <see cref="HasExitTime"/>, once the source state's normalised time has reached <see cref="ExitTime"/>
/// (below 1 on a looped state: at that fraction of any loop). A transition with no condition needs an
/// exit time. The cross-fade lasts <see cref="Duration"/>, in seconds when <see cref="FixedDuration"/>,
/// else as a fraction of the source state's length; the target starts at normalised time <see cref="Offset"/>.
/// </summary>
public sealed class AnimatorTransition
{
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;
    public float ExitTime = 1f;
    public float Duration = 0.25f;
    public bool FixedDuration = true;
    public float Offset;

    /// <summary>Any-state transitions only: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf;

    internal int Target = -1;
    internal bool UsesTrigger;
}
