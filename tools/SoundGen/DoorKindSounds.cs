namespace SoundGen;

/// <summary>
/// The key-test sounds of the door kinds without sounds of their own (Sound/Door/&lt;kind&gt;Open on
/// success, &lt;kind&gt;Close on failure and when their leaves stop): a latch released, or a knock, tuned
/// per kind so a car door, a window and a lift do not sound alike. Kinds that already have a stop sound
/// get only their open sound.
/// </summary>
public static class DoorKindSounds
{
    // Kind, knock of the release (Hz), of the stop, and whether the stop is already shipped.
    private static readonly (string Kind, double OpenHz, double CloseHz, bool HasClose)[] s_kinds =
    {
        ("Elevator", 520, 90, true),
        ("ElectricAutomatic", 600, 100, true),
        ("NumberPanel", 440, 105, true),
        ("DoubleDoor", 300, 90, true),
        ("CarDoor", 230, 75, false),
        ("Windows", 380, 140, false),
        ("ObjectAdjuster", 340, 120, false),
        ("TurningKey", 700, 160, false),
        ("PassLockNumber", 480, 130, false),
        ("CPUCodeScreen", 560, 150, false),
        ("DoingJob", 400, 115, false),
        ("OnOff", 820, 180, false),
    };

    public static IEnumerable<(string Category, string Id, float Peak, Func<Noise, Clip> Make)> All()
    {
        foreach (var (kind, openHz, closeHz, hasClose) in s_kinds)
        {
            double open = openHz, close = closeHz;
            yield return ("Door", kind + "Open", 0.8f, rng => Release(rng, open));
            if (!hasClose) yield return ("Door", kind + "Close", 0.85f, rng => DoorSounds.Latch(rng, close, 0.3));
        }
    }

    /// <summary>A latch giving way: a click, then a knock that rises a little as the bolt slides free.</summary>
    private static Clip Release(Noise rng, double knockHz)
    {
        var c = DoorSounds.Latch(rng, knockHz, 0.3);
        c.Add(0.06, 0.12, t => (float)(0.35 * Dsp.Sine(t * knockHz * (1.5 + 2 * t)) * Dsp.Perc(t, 0.002, 0.03)));
        c.Declick();
        return c;
    }
}
