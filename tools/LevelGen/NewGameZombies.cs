using System.Globalization;
using System.Numerics;
using System.Text;

namespace LevelGen;

/// <summary>
/// The zombies a new game starts with (field 7 of a scene's record in "Files/DataSceneItem"), written in the
/// layout the scene export writes: a line per spawn point of every floor, in the spawn lines' order, with the
/// point's member count, "0" and an empty time stamp, then its zombies joined by "↔", each line followed by an
/// empty line. A zombie counts as made by its point, so a point whose authored zombies fill its total makes
/// no more.
/// </summary>
public static class NewGameZombies
{
    /// <summary>An authored zombie: recipe id, its spawn point, where it stands (floor-local; the floor's
    /// height is added), which way it faces, whether it sleeps until a noise wakes it, its rest pose (0
    /// standing, 1 slumped against a wall, 2 climbing over one) and kind.</summary>
    public sealed record Zombie(string Id, string Recipe, string Point, Vector3 At, float Yaw, bool Sleeper = false, int Pose = 0,
        string Kind = "Walker", float Danger = 2.5f, string Target = "");

    // The wander spot at the deck's east end, where the sleepers lie: their walk's goal is where they are.
    private const string EastEnd = "CarPark/CarPark_P1/POINT_POS/PosPoint01/PosWalk/Walk03";

    public sealed record Floor(string Name, float Y, string[] SpawnLines, Zombie[] Zombies);

    /// <summary>The car park's job: the upper deck's dead lie asleep at its east end, where the survivor working at
    /// the escape car's open bonnet has his back to them. One lies beside the bonnet and wakes as he comes to work
    /// there; three more lie by the trolley and the north wall, and sleep on unless a noise, a blow or a passing body
    /// wakes them. They are the first point's three and the second point's one: neither makes more while they live.
    /// The lower deck keeps to its spawn points.</summary>
    public static Floor[] Garage(SceneData.Floor[] floors) =>
    [
        new(CarPark.Upper, floors[0].Y, floors[0].SpawnLines,
        [
            new("ZCP01", "ZM03", "PosPoint01", new Vector3(8.1f, 0, 3.3f), -110f, Sleeper: true, Pose: 1, Target: EastEnd),
            new("ZCP02", "ZF02", "PosPoint01", new Vector3(9.2f, 0, 2.4f), -90f, Sleeper: true, Pose: 1, Target: EastEnd),
            new("ZCP03", "ZM01", "PosPoint01", new Vector3(4.7f, 0, 4.7f), -45f, Sleeper: true, Pose: 1, Target: EastEnd),
            new("ZCP04", "ZF01", "PosPoint02", new Vector3(7.0f, 0, 7.3f), 180f, Sleeper: true, Pose: 1, Target: EastEnd),
        ]),
        new(CarPark.Lower, floors[1].Y, floors[1].SpawnLines, []),
    ];

    // The meeting room's wander spot by its west wall, and the storage room's between its last two shelves.
    private const string MeetingRoom = "Floor2_Office/POINT_POS/PosPoint02/PosWalk/Walk02";
    private const string Storage = "Floor3_Upper/POINT_POS/PosPoint02/PosWalk/Walk03";

    /// <summary>The office: the dead who were caught indoors lie where they fell. On the office floor one sits
    /// slumped against the meeting room's west wall under its screen, the room the office's second point brings
    /// its zombies into; upstairs one lies against the storage room's east wall behind the shelves. Both sleep
    /// until a noise, a blow or a passing body wakes them, and each counts as one of its point's own. The lobby,
    /// where every game begins, keeps to its spawn points.</summary>
    public static Floor[] Office(SceneData.Floor[] floors) => floors.Select(f => new Floor(f.Name, f.Y, f.SpawnLines, f.Name switch
    {
        OfficeFloor.Name =>
        [
            new("ZMEET01", "ZM01", "PosPoint02", new Vector3(2.45f, 0, 6.6f), 90f, Sleeper: true, Pose: 1, Target: MeetingRoom),
        ],
        UpperFloor.Name =>
        [
            new("ZSTORE01", "ZF02", "PosPoint02", new Vector3(11.4f, 0, -2.6f), -90f, Sleeper: true, Pose: 1, Target: Storage),
        ],
        _ => [],
    })).ToArray();

    /// <summary>Replaces field 7 of the record of <paramref name="scene"/> in the scene item file text.</summary>
    public static string Apply(string file, string scene, Floor[] floors)
    {
        var records = file.Split('∞').ToList();
        int at = records.FindIndex(r => r.Split('●')[0].Trim().Equals(scene, StringComparison.OrdinalIgnoreCase));
        if (at < 0) throw new InvalidOperationException($"the scene item file has no record '{scene}'");
        var fields = records[at].Split('●').ToList();
        while (fields.Count < 8) fields.Add("\r\n");
        fields[7] = "\r\n" + Field(floors);
        records[at] = string.Join('●', fields);
        return string.Join('∞', records);
    }

    /// <summary>The zombie entry text of <paramref name="floors"/>.</summary>
    public static string Field(Floor[] floors)
    {
        var sb = new StringBuilder();
        foreach (var floor in floors)
        {
            foreach (var line in floor.SpawnLines)
            {
                var point = line.Split('◊')[1];
                var mine = floor.Zombies.Where(z => z.Point == point).ToArray();
                sb.Append(floor.Name).Append('◊').Append(point).Append('◊').Append(N(mine.Length)).Append("◊0◊◊")
                    .AppendJoin('↔', mine.Select(z => Entry(z, floor.Y))).Append("\r\n\r\n");
            }
        }
        return sb.ToString();
    }

    // id♠recipe♠point♠position♠rotation♠task♠basic task♠kind♠response♠health♠attacked♠sleeper♠destination♠target♠danger♠parasite♠pose
    private static string Entry(Zombie z, float y)
    {
        var at = z.At + new Vector3(0, y, 0);
        return string.Join('♠', z.Id, z.Recipe, z.Point, V(at), V(new Vector3(0, (z.Yaw % 360f + 360f) % 360f, 0)), "Idle", "Idle", z.Kind, N(0.6f), N(100f), "",
            z.Sleeper ? "True" : "False", V(at), z.Target, N(z.Danger), "False", N(z.Pose));
    }

    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => $"{N(v.X)}|{N(v.Y)}|{N(v.Z)}";
}
