namespace Dravik;

/// <summary>Orders registry entries by <see cref="PlayerPositionVector.PlayerID"/> with the current
/// culture's comparison (the process runs in the invariant culture).</summary>
public class SortingID : IComparer<PlayerPositionVector>
{
    public int Compare(PlayerPositionVector? x, PlayerPositionVector? y) =>
        string.Compare(x?.PlayerID, y?.PlayerID, CultureInfo.CurrentCulture, CompareOptions.None);
}
