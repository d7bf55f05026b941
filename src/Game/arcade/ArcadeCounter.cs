namespace Dravik.NonLinkScript;

/// <summary>The results panel of an arcade run ("UIItems/Prefab/ArcadeCountingPoint").</summary>
public class ArcadeCounter : Behaviour
{
    /// <summary>Coins before the run.</summary>
    public float MyMoney;

    /// <summary>Coins won in the run.</summary>
    public float GetMoney;

    private DateTime _timeGoal;

    /// <summary>The run's length as a time of day.</summary>
    public DateTime TimeGoal
    {
        get => _timeGoal;
        set => _timeGoal = value;
    }

    [NonSerialized] public bool Initialized;

    /// <summary>Shows the run's counters.</summary>
    public void InitialArcade()
    {
        Initialized = true;
    }
}
