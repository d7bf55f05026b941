using System.Numerics;
using System.Text;

namespace LevelGen;

/// <summary>
/// The placed items (field 1) and spawn lines (field 2) of the scenes' records in "Files/DataSceneItem",
/// written from the same positions the generator builds the floors with. The other fields of each record
/// are authored by hand and kept as they are.
/// </summary>
public static class SceneData
{
    public sealed record Floor(string Name, float Y, PlacedItem[] Items, string[] SpawnLines);

    // Spawn line: floor◊point◊limits◊shortest wait◊longest wait◊groups◊load spots◊attack ids[◊money].
    // Limits: total|alive|walkers|runners|sliders|idle|walking away|-|speed|power|danger|parasite %.
    public static readonly Floor[] Office =
    {
        new(LobbyFloor.Name, 0f, new PlacedItem[]
        {
            new("Medicin", 1, "", 1, new Vector3(-1.0f, 1.16f, 1.0f), 20f),
            new("Files", 0, "FILE_RECEPTION", 0, new Vector3(-8.5f, 0.45f, -3.5f), -15f, NextMission: "DOC_VISITORS"),
            // The security room's key, dropped behind the reception counter (not locked in the room it opens).
            new("Key", 1, Doors.SecurityKey, 1, new Vector3(1.2f, 0f, 2.25f), 35f),
            new("ExploderBarrel", 0, "", 1, new Vector3(-6.2f, 0f, 3.6f), 0f),
            new("Gun", 0, "", 1, new Vector3(7.4f, 0.75f, -6.75f), 100f, "BarettaM9", 12),
            new("Ammo", 0, "", 15, new Vector3(9.3f, 0.75f, -6.8f), 10f, "BarettaM9"),
        }, new[]
        {
            // The lobby is quiet: a few slow stragglers, long waits.
            $"{LobbyFloor.Name}◊PosPoint01◊2|1|1|0|0|1|0|0|SLOW|1|2|0◊20◊40◊LOBBY◊LoadEntrance¤RAGDOLLWALL_01",
            $"{LobbyFloor.Name}◊PosPoint02◊1|1|1|0|0|0|1|0|SLOW|1|2◊30◊60◊LOBBY◊CLIMBWALL_01",
        }),
        new(OfficeFloor.Name, 4f, new PlacedItem[]
        {
            new("Medicin", 2, "", 1, new Vector3(5.6f, 0.75f, 5.0f), 0f),
            new("AntiInfection", 1, "", 1, new Vector3(-8.3f, 0.75f, -6.0f), 35f),
            // The break room's card; the server room's is written at the server console from a blank one.
            new("AccessCard", 1, Doors.BreakCard, 1, new Vector3(8.0f, 0.78f, -5.9f), -20f),
            // At the aisle end of a desk, where a player beside the desks reaches it.
            new("Files", 0, "FILE_MEETINGMEMO", 0, new Vector3(-0.4f, 0.75f, -2.45f), 5f, NextMission: "DOC_MEMO"),
            new("ExploderBarrel", 0, "", 1, new Vector3(0.4f, 0f, 7.2f), 0f),
            new("Gun", 0, "", 1, new Vector3(5.0f, 0.8f, -5.5f), 80f, "ShotgunM87", 4),
            new("Ammo", 0, "", 6, new Vector3(9.4f, 0.78f, -6.1f), -30f, "ShotgunM87"),
            new("Ammo", 0, "", 10, new Vector3(-4.5f, 0.75f, -1.55f), 45f, "BarettaM9"),
        }, new[]
        {
            // The open-plan offices are crowded: many at once, short waits, they go for the player.
            $"{OfficeFloor.Name}◊PosPoint01◊8|4|2|2|0|2|2|0|NORMAL|1.2|3|5◊4◊9◊OFFICE◊RAGDOLLWALL_01¤LoadMeetingRoom¤CLIMBWALL_01◊DK01",
            $"{OfficeFloor.Name}◊PosPoint02◊6|3|1|1|1|1|2|0|FAST|1.1|3|0◊5◊12◊OFFICE|MIXED◊LoadMeetingRoom◊DK01◊10|25",
        }),
        new(UpperFloor.Name, 8f, new PlacedItem[]
        {
            new("Medicin", 1, "", 1, new Vector3(-9.3f, 0.75f, -5.0f), -40f),
            new("AntiInfection", 1, "", 1, new Vector3(-11.3f, 1.8f, -2.8f), 15f),
            new("Key", 1, "KEY.ROOF", 1, new Vector3(7.4f, 0f, -6.6f), 150f),
            new("Files", 0, "FILE_SERVERROOM", 0, new Vector3(0f, 0f, 6.4f), 90f, NextMission: "DOC_SERVERLOG"),
            new("ExploderBarrel", 0, "", 1, new Vector3(10.9f, 0f, -3.2f), 0f),
            new("ExploderBarrel", 0, "", 1, new Vector3(10.2f, 0f, -2.6f), 0f),
            new("Gun", 0, "", 1, new Vector3(5.4f, 0f, -7.1f), 15f, "M16", 20),
            new("Ammo", 0, "", 30, new Vector3(10.8f, 1.7f, -7.0f), 0f, "M16"),
        }, new[]
        {
            // The technical floor: fewer but stronger, some infected with parasites.
            $"{UpperFloor.Name}◊PosPoint01◊5|2|1|1|0|1|1|0|NORMAL|1.3|3.5|10◊8◊15◊MIXED◊CLIMBWALL_01¤RAGDOLLWALL_01",
            $"{UpperFloor.Name}◊PosPoint02◊4|2|0|1|1|0|2|0|FAST|1.5|4|25◊10◊20◊MIXED◊LoadStorage◊DK01",
        }),
    };

    public static readonly Floor[] Garage =
    {
        new(CarPark.Upper, 0f, new PlacedItem[]
        {
            new("Medicin", 1, "", 1, new Vector3(8.5f, 1.0f, 4.0f), 10f),
            new("Files", 0, "FILE_PARKING", 0, new Vector3(-9.0f, 0f, 3.8f), -60f, NextMission: "DOC_PARKING"),
            new("ExploderBarrel", 0, "", 1, new Vector3(-9.8f, 0f, 1.2f), 0f),
            new("Ammo", 0, "", 12, new Vector3(3.0f, 0.9f, 2.5f), 25f, "BarettaM9"),
        }, new[]
        {
            $"{CarPark.Upper}◊PosPoint01◊3|2|2|0|0|2|0|0|SLOW|1|2.5◊12◊25◊LOBBY|MIXED◊LoadRamp¤RAGDOLLWALL_01",
            $"{CarPark.Upper}◊PosPoint02◊2|1|1|0|0|0|1|0|NORMAL|1|2.5◊15◊30◊LOBBY◊CLIMBWALL_01",
        }),
        new(CarPark.Lower, -4f, new PlacedItem[]
        {
            new("Medicin", 2, "", 1, new Vector3(-9.0f, 0f, 4.3f), 0f),
            new("AntiInfection", 1, "", 1, new Vector3(8.5f, 1.0f, 4.0f), 40f),
            new("ExploderBarrel", 0, "", 1, new Vector3(10.8f, 0f, 4.6f), 0f),
            new("Gun", 0, "", 1, new Vector3(3.2f, 0.9f, 2.5f), -70f, "Deagle", 7),
            new("Ammo", 0, "", 6, new Vector3(-3.5f, 0f, 6.6f), 0f, "ShotgunM87"),
        }, new[]
        {
            // The lower deck is dark and packed.
            $"{CarPark.Lower}◊PosPoint01◊8|4|2|1|1|1|3|0|NORMAL|1.2|3|15◊4◊10◊MIXED◊LoadRamp¤RAGDOLLWALL_01¤CLIMBWALL_01◊DK01",
            $"{CarPark.Lower}◊PosPoint02◊5|3|1|2|0|2|1|0|FAST|1.2|3◊6◊12◊MIXED|OFFICE◊CLIMBWALL_01◊◊5|20",
        }),
    };

    /// <summary>Replaces fields 1 and 2 of the record of <paramref name="scene"/> in the scene item file text.</summary>
    public static string Apply(string file, string scene, Floor[] floors)
    {
        var records = file.Split('∞').ToList();
        int at = records.FindIndex(r => r.Split('●')[0].Trim().Equals(scene, StringComparison.OrdinalIgnoreCase));
        if (at < 0) throw new InvalidOperationException($"the scene item file has no record '{scene}' (write its floors by hand first)");
        var fields = records[at].Split('●');
        if (fields.Length < 3) throw new InvalidOperationException($"the record '{scene}' has fewer than three fields");
        var items = floors.SelectMany(f => Items.Lines(scene, f.Name, f.Y, f.Items.Concat(FloorPickups.Extra(f.Name)).Concat(Terminals.Items(f.Name))));
        var spawns = floors.SelectMany(f => f.SpawnLines);
        fields[1] = Field(items);
        fields[2] = Field(spawns);
        records[at] = string.Join('●', fields);
        return string.Join('∞', records);
    }

    private static string Field(IEnumerable<string> lines)
    {
        var sb = new StringBuilder("\r\n");
        foreach (var l in lines) sb.Append(l).Append("\r\n");
        return sb.ToString();
    }
}
