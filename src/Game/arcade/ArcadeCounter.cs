using Dravik.Manager;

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

    /// <summary>Rewrites the arcade data file after a run: the balance <see cref="MyMoney"/> and the played
    /// stage's record, which keeps the best kills of its runs (the menu shows it as the record) and is made
    /// when the stage had none yet. The other records stay as they were.</summary>
    public void SaveArcadeData(string? arcadeID, int kills)
    {
        var records = ArcadeData.Parse(ArcadeData.ReadText(), checkHeader: false)?.Records ?? new List<ArcadeData.Record>();
        if (!string.IsNullOrWhiteSpace(arcadeID))
        {
            int at = records.FindIndex(r => string.Equals(r.ArcadeID, arcadeID.Trim(), StringComparison.OrdinalIgnoreCase));
            if (at < 0) records.Add(new ArcadeData.Record(arcadeID.Trim(), Math.Max(0, kills)));
            else records[at] = records[at] with { Kills = Math.Max(records[at].Kills, kills) };
        }
        ArcadeData.Write(MyMoney, records);
    }
}
