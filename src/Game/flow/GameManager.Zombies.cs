/*
 * Turns the zombies of each spawn point into save text and builds them again from it. Saving walks
 * the floors in PointPos and writes a line per point, with the living members packed into its last
 * field. Loading finds the point again by floor and object name, restores its counters, then hands
 * each packed entry to MakeZombie, which checks it before asking PlayerLoader for a character.
 * Writer and reader share only the order of the fields, so a change to one must be matched in the
 * other. The id set and the running count span all points of a load, so duplicates and the cap
 * hold across the whole text.
 */
using Dravik.Player;
using Dravik.Ragdoll;
using Engine.UI;

namespace Dravik.Manager;

// The zombie entries: one line per spawn point with its counters, then the live zombies of the point.
public partial class GameManager
{
    private const char ZombieSep = '↔';
    private const char ZombieField = '♠';

    /// <summary>With <paramref name="isSave"/> the text of every spawn point and its live zombies (the counters
    /// <c>Loaded</c>/<c>DeathEnemy</c> with <paramref name="isSaveLoadandDeath"/>, else the member count and 0).
    /// Otherwise reads <paramref name="StrData"/>, restores the points' counters and makes the zombies again;
    /// with a <paramref name="LoadBar"/> each zombie is a load step and the number made is returned.</summary>
    public string? ZombiePosisionStr(bool isSave, bool isSaveLoadandDeath, string? StrData, Image? LoadBar, float StartCount, float MaxCount)
    {
        return isSave ? WriteZombies(isSaveLoadandDeath) : ReadZombies(StrData, LoadBar, StartCount, MaxCount);
    }

    private string WriteZombies(bool withCounters)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var list in PointPos)
        {
            if (list.PosPoint is null) continue;
            // A missing floor or point object is written as an empty name, so the later fields
            // keep their positions.
            var floorName = list.Floor != null ? list.Floor.Name : "";
            foreach (var point in list.PosPoint)
            {
                var entries = new List<string>();
                foreach (var member in point.Players ?? new List<Player_RagdollManager>())
                {
                    // The dead are left out here; with counters on, only DeathEnemy carries them
                    // into the save.
                    if (member == null || member.isDie) continue;
                    var entry = ZombieEntry(member!);
                    if (entry is not null) entries.Add(entry);
                }
                // The member count still includes the dead: three members with one dead give 3
                // here but at most two entries. Read back, any number above 0 marks the point as
                // begun.
                int first = withCounters ? point.Loaded : point.Players?.Count ?? 0;
                int second = withCounters ? point.DeathEnemy : 0;
                sb.Append(floorName).Append(SaveText.Field)
                    .Append(point.PosObject != null ? point.PosObject.Name : "").Append(SaveText.Field)
                    .Append(SaveText.Num(first)).Append(SaveText.Field)
                    .Append(SaveText.Num(second)).Append(SaveText.Field)
                    .Append(point.TimeStamp ?? "").Append(SaveText.Field)
                    .Append(string.Join(ZombieSep, entries)).Append("\r\n\r\n");
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Gives null for a body without EnemyBehavior, and the caller then leaves it out.
    /// </summary>
    private string? ZombieEntry(Player_RagdollManager body)
    {
        var zombie = body.GetComponent<EnemyBehavior>();
        if (zombie == null) return null;
        EnemyTask cur = default, basic = default;
        ZombieTipe kind = default;
        float health = 0, response = 0;
        Transform? target = null;
        Vector3 destination = Vector3.Zero;
        bool sleeper = false;
        // Called with false to read: the ref locals come back holding health, response, target,
        // destination and sleeper state.
        zombie.GetSetPlayerAttribut(false, ref cur, ref basic, ref kind, ref health, ref response, ref target, ref destination, ref sleeper, null, 0, 0, 0, 0,
            isParasiteZombie: false, null, null);
        string? targetPath = null;
        if (target != null) GetSetLinktToObjet(false, ref targetPath, target, false);
        var t = body.Transform;
        var attacked = body.AttackPlayer != null ? body.AttackPlayer.GameObject.Name : "";
        // MakeZombie reads these by index, 0 for myID up to 16 for LoadPose. It requires the first
        // 14 and treats the rest as optional, so a new field belongs at the end.
        return string.Join(ZombieField,
            body.myID ?? "", body.PlayerID ?? "", body.myPosID ?? "", SaveText.Vec(t.Position), SaveText.Vec(t.EulerAngles),
            EnumText.Name(zombie.myTask), EnumText.Name(zombie.BasicTask), EnumText.Name(zombie.zombieTipe), SaveText.Num(response),
            SaveText.Num(health), attacked, SaveText.Bool(sleeper), SaveText.Vec(destination), targetPath ?? "", SaveText.Num(body.DangerousLevel),
            SaveText.Bool(zombie.IamParasite), SaveText.Num(zombie.LoadPose));
    }

    private string? ReadZombies(string? text, Image? bar, float count, float total)
    {
        int made = 0;
        if (string.IsNullOrEmpty(text)) return bar != null ? "0" : "0";
        foreach (var raw in text.Trim().Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var f = line.Split(SaveText.Field);
            // Five fields carry names, counters and time stamp; the sixth, the zombies, may be
            // absent.
            if (f.Length < 5)
            {
                Log.Warn($"GameManager: zombie line skipped (too few fields): '{line}'");
                continue;
            }
            var list = PointPos.Find(p => p.Floor != null && p.Floor.Name == f[0].Trim());
            var point = list?.PosPoint?.Find(p => p.PosObject != null && p.PosObject.Name == f[1].Trim());
            // A point without spawn limits never spawns, but it is written like the others: the points after
            // it still hold their zombies, so its line is passed over rather than ending the reading.
            if (point is null || string.IsNullOrEmpty(point.Max_Enemy_Stdby_Idle_Walk_Sleep))
            {
                if (point is null) Log.Warn($"GameManager: zombie line names no spawn point of this scene: '{f[0].Trim()}/{f[1].Trim()}'");
                continue;
            }
            // Counters count up from 0: a negative one is no count, and reads as none yet.
            if (SaveText.TryInt(f[2], out var loaded)) point.Loaded = Math.Max(0, loaded);
            if (SaveText.TryInt(f[3], out var dead)) point.DeathEnemy = Math.Max(0, dead);
            point.TimeStamp = f[4];
            // Set only, never cleared here, so a point already begun stays so when its saved count
            // is 0.
            if (loaded > 0) point.HasBegin = true;
            var limits = point.Max_Enemy_Stdby_Idle_Walk_Sleep.Split('|');
            // The ninth part of the limits picks the speed: " fast " gives 2. With fewer than nine
            // parts it is 1, while an unknown word gives 0.
            int speed = limits.Length < 9 ? 1 : limits[8].Trim().ToUpperInvariant() switch { "SLOW" => 0, "NORMAL" => 1, "FAST" => 2, _ => 0 };
            // Comes after the counters, so a point with no living zombies still gets them back.
            if (f.Length < 6 || f[5].Trim().Length == 0) continue;
            var floorNode = GameFloors.FirstOrDefault(g => g.SceneFloor != null && g.SceneFloor.Name == f[0].Trim())?.SceneFloor;
            foreach (var entry in f[5].Split(ZombieSep))
            {
                if (!MakeZombie(entry.Trim(), floorNode, speed)) continue;
                // With count 10 and total 40 the first zombie sets the bar to 11/40, or 0.275. The
                // caller's own count does not move, so the returned number is what tells it how
                // far to advance.
                if (bar != null)
                {
                    count += 1;
                    bar.FillAmount = total > 0 ? count / total : 1f;
                    made++;
                }
            }
        }
        return SaveText.Num(made);
    }

    // The zombies one reading has made, and their ids: an entry saved twice makes one zombie.
    private int _zombiesMade;
    private readonly HashSet<string> _zombieIds = new(StringComparer.Ordinal);

    private bool MakeZombie(string entry, Transform? floor, int speed)
    {
        var z = entry.Split(ZombieField);
        // Everything is checked before the id is recorded, so a damaged entry does not block a
        // good one with the same id.
        if (z.Length < 14 || !SaveText.TryVec(z[3], out var position) || !SaveText.TryVec(z[4], out var rotation) ||
            !EnumText.TryParse<EnemyTask>(z[5], out var task) || !EnumText.TryParse<EnemyTask>(z[6], out var basic) ||
            !EnumText.TryParse<ZombieTipe>(z[7], out var kind) || !SaveText.TryFloat(z[8], out var response) || !SaveText.TryFloat(z[9], out var health) ||
            !SaveText.TryBool(z[11], out var sleeper) || health <= 0f || !InsideBuilding(position))
        {
            DamagedLine("a zombie entry", entry);
            return false;
        }
        // The same id twice is one zombie (an entry without an id is told apart by its whole text).
        if (!_zombieIds.Add(z[0].Length > 0 ? "id:" + z[0] : "entry:" + entry))
        {
            Log.Warn($"GameManager: the zombie '{z[0]}' is saved twice; it is made once");
            return false;
        }
        if (_zombiesMade >= MaxLoadedZombies)
        {
            // The increment lifts the counter past the limit on the first surplus zombie, so the
            // warning appears once and later ones are dropped silently.
            if (_zombiesMade++ == MaxLoadedZombies)
                Log.Warn($"GameManager: the save holds more than {MaxLoadedZombies} zombies; the rest are not made");
            return false;
        }
        // Counted before loading, so an entry the loader fails to make still uses a place under
        // the limit.
        _zombiesMade++;
        // An unreadable destination, or one outside the building, costs only the destination; a
        // bad position rejects the zombie.
        Vector3? destination = SaveText.TryVec(z[12], out var d) && InsideBuilding(d) ? d : null;
        var targetPath = z[13].Trim();
        var target = targetPath.Length == 0 ? null : ResolvePath(targetPath);
        // Entries that end after the target path get danger 5, no parasite and pose -1.
        float danger = z.Length > 14 && SaveText.TryFloat(z[14], out var dv) ? dv : 5f;
        bool parasite = z.Length > 15 && SaveText.TryBool(z[15], out var pv) && pv;
        int pose = z.Length > 16 && SaveText.TryInt(z[16], out var lp) ? lp : -1;
        var attack = z[10].Trim();
        if (!PlayerLoader) return false;
        var go = PlayerLoader!.LoadCharacterAssets(z[1].Trim(), z[0], isListing: true, position, rotation, floor, health, danger, pose, null,
            attack.Length == 0 ? null : attack, response, speed, task, target, sleeper, z[2], basic, kind, destination, parasite, 1f, null);
        return go != null;
    }
}
