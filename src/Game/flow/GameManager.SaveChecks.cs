namespace Dravik.Manager;

// What a load accepts from a save text: places inside the building, bodies alive, a bound on the zombies one
// load makes; and what it tells the player when part of the save had to be left out.
public partial class GameManager
{
    /// <summary>The most zombies one load brings back (the office's spawn points together allow about thirty).</summary>
    public const int MaxLoadedZombies = 100;

    /// <summary>Part of the save could not be read and was left out (the rest is loaded); a copy of the file is kept aside.</summary>
    [NonSerialized] public bool SaveLinesDamaged;

    private Bounds? _building;

    /// <summary>The box around every collider of the scene's floors, a little wider: no saved character stands
    /// outside it.</summary>
    public Bounds BuildingBounds
    {
        get
        {
            if (_building is { } known) return known;
            Bounds? box = null;
            foreach (var floor in GameFloors)
            {
                if (floor.SceneFloor == null) continue;
                foreach (var c in floor.SceneFloor.GetComponentsInChildren<Collider>(true))
                {
                    var b = c.Bounds;
                    if (!float.IsFinite(b.Min.X + b.Min.Y + b.Min.Z + b.Max.X + b.Max.Y + b.Max.Z)) continue;
                    box = box is { } had ? had.Encapsulate(b) : b;
                }
            }
            var margin = new Vector3(2f, 2f, 2f);
            var found = box is { } all ? new Bounds(all.Min - margin, all.Max + margin) : new Bounds(new Vector3(-1000f), new Vector3(1000f));
            _building = found;
            return found;
        }
    }

    /// <summary>A finite place inside <see cref="BuildingBounds"/>.</summary>
    public bool InsideBuilding(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && BuildingBounds.Contains(p);

    /// <summary>A saved health a body can live with: above 0 and at most 100. Anything else is a damaged value
    /// (a body is never saved dead): it loads as full health, said in the log.</summary>
    private static float SavedHealth(string field, string who)
    {
        if (SaveText.TryFloat(field, out var h) && h > 0f && h <= 100f) return h;
        Log.Warn($"GameManager: the saved health '{field}' of {who} is not a living body's; {who} starts with full health");
        return 100f;
    }

    /// <summary>Notes a line of the save that could not be read: the player is told once the game is loaded.</summary>
    private void DamagedLine(string what, string line)
    {
        SaveLinesDamaged = true;
        Log.Warn($"GameManager: {what} of the save could not be read and is left out: '{line}'");
    }

    /// <summary>Keeps a copy of the save file aside ("name.damaged-N"), leaving the file itself in place.</summary>
    private static void KeepCopyOfSave(string name)
    {
        var file = name + DKUtils.PersistentExtension;
        try
        {
            if (!App.Data.Exists(file)) return;
            var raw = File.ReadAllBytes(App.Data.FullPath(file));
            for (int n = 1; n < 1000; n++)
            {
                var aside = name + ".damaged-" + n.ToString(CultureInfo.InvariantCulture) + DKUtils.PersistentExtension;
                if (App.Data.Exists(aside))
                {
                    // A restart loads the same file again: one copy of it is enough.
                    if (File.ReadAllBytes(App.Data.FullPath(aside)).AsSpan().SequenceEqual(raw)) return;
                    continue;
                }
                AtomicFile.WriteAllBytes(App.Data.FullPath(aside), raw);
                Log.Warn($"GameManager: part of the save '{file}' could not be read; a copy of it is kept as '{aside}'");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"GameManager: a copy of the partly damaged save '{file}' could not be kept: {e.Message}");
        }
    }
}
