namespace Dravik.Controller;

// The document viewer's entry point, opened by a tap on a row of the Files or Missions list.
public partial class DKJoystick
{
    /// <summary>Opens the viewer for the document whose identifier is <paramref name="_itemID"/>; until the
    /// viewer is in, the document is only marked read.</summary>
    public void ViewFile(string? _itemID)
    {
        var player = dkPlayer != null ? dkPlayer : gMgr != null ? gMgr!.DkControl : null;
        if (player == null || _itemID is null) return;
        var entry = player!.FilesOnBag.FirstOrDefault(e => string.Equals(e.ID, _itemID.Trim(), StringComparison.OrdinalIgnoreCase));
        if (entry is not null && entry.FloatTime < 1f) entry.FloatTime = 1f;
    }
}
