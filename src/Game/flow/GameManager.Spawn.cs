/*
 * Decides, frame by frame, whether spawn points near the player may create another zombie, and
 * assembles that zombie's settings. ScanSpawnPoints filters the current floor's points by
 * distance, wait and limits and passes an index to CheckLocation, which arms a point on its first
 * visit and spawns on a later one. Both read the limits through LimitsOf, which caches what
 * SpawnLimits.Parse makes of the point's text. Waits are measured from the point's TimeStamp to
 * the game clock ThisTime, so that clock must be set before a scan runs.
 */
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Stuff;

namespace Dravik.Manager;

// Zombie spawn points: the per-frame scan over the current floor's points and one spawn attempt.
public partial class GameManager
{
    /// <summary>The spawn points of every floor, in floor order (index = floor index).</summary>
    [NonSerialized] public List<PosPlayerMotion> PointPos = new();

    /// <summary>
    /// The scan hands an index of this list to CheckLocation, which applies it to PosPoint of the
    /// current floor's PointPos entry, so both lists must hold the same points in the same order.
    /// </summary>
    private List<PosPointObject> _currentPos = new();

    /// <summary>The spawn points of the current floor.</summary>
    public List<PosPointObject> CurrentPos { get => _currentPos; set => _currentPos = value; }

    /// <summary>Parked characters waiting to be woken when the player comes within <see cref="CurDistance"/>.</summary>
    private List<Transform> _inActivePlayer = new();
    public List<Transform> InActivePlayer { get => _inActivePlayer; set => _inActivePlayer = value; }

    /// <summary>Game time in seconds a point waits after it is first armed.</summary>
    public const float SpawnArmingSeconds = 3f;

    // Parsed limits per spawn point, kept while its text stays the same; a damaged text is logged once.
    private readonly Dictionary<PosPointObject, SpawnLimits> _limits = new(ReferenceEqualityComparer.Instance);

    /// <summary>The spawn scan: run each frame after the clock advanced, while the game is ready, the player exists
    /// and no conversation runs.</summary>
    private void ScanSpawnPoints()
    {
        var player = MainPlayer;
        if (player == null) return;
        var at = player.Transform.Position;
        for (int i = 0; i < CurrentPos.Count; i++)
        {
            var point = CurrentPos[i];
            if (point.PosObject == null || Vector3.Distance(at, point.PosObject.Position) > DistanceToPosPoint) continue;
            var limits = LimitsOf(point);
            // A point without a spawn line, or with a damaged one, never spawns; the others still do.
            if (limits is null) continue;
            // An alive limit of -1 ends the scan for this frame, so points later in the list are
            // not examined either. A limit of 0 only keeps its own point from spawning.
            if (limits.Alive == -1) return;
            // With RandomTime 3 the point is passed over at 2 elapsed seconds and goes on at 3.
            if (point.RandomTime > ElapsedSeconds(point)) continue;
            // Loaded counts the spawns booked so far, so Total caps the point's whole output,
            // while Alive caps how many Players holds at one time.
            if (limits.Total - point.Loaded <= 0) continue;
            if ((point.Players?.Count ?? 0) < limits.Alive) CheckLocation(i);
        }
    }

    /// <summary>Seconds of game time since the point's time stamp (since the load when it has none).</summary>
    public double ElapsedSeconds(PosPointObject point) => (ThisTime - BaseTime(point)).TotalSeconds;

    private DateTime BaseTime(PosPointObject point)
    {
        var stamp = point.TimeStamp;
        if (string.IsNullOrEmpty(stamp) || stamp == "0") return StartTime;
        if (DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) return t;
        // Clearing the text sends later calls to the no-stamp branch above, so the warning is not
        // repeated every frame.
        point.TimeStamp = "";
        Log.Warn($"GameManager: spawn point time stamp '{stamp}' is damaged; the point counts from the load");
        return StartTime;
    }

    /// <summary>
    /// Written in the invariant culture because BaseTime parses it that way. The format keeps whole
    /// seconds, which fits a clock that moves in one-second steps.
    /// </summary>
    private string TimeText() => ThisTime.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null both for an empty text and for a damaged one. The cache is keyed by the point
    /// object itself, and a changed text no longer equals cached.Text and is parsed again.
    /// </summary>
    private SpawnLimits? LimitsOf(PosPointObject point)
    {
        var text = point.Max_Enemy_Stdby_Idle_Walk_Sleep;
        if (string.IsNullOrEmpty(text)) return null;
        if (_limits.TryGetValue(point, out var cached) && cached.Text == text) return cached.IsDamaged ? null : cached;
        var parsed = SpawnLimits.Parse(text);
        // Damaged results are stored too, so an unchanged bad text is neither parsed nor logged
        // again.
        _limits[point] = parsed;
        if (parsed.IsDamaged)
        {
            var name = point.PosObject == null ? "?" : point.PosObject.Name;
            Log.Warn($"GameManager: spawn point '{name}' has damaged limits '{text}' and is skipped");
            return null;
        }
        return parsed;
    }

    /// <summary>One spawn attempt at spawn point <paramref name="Idx"/> of the current floor.</summary>
    public void CheckLocation(int Idx)
    {
        // Total and Alive are compared in ScanSpawnPoints and not again here, so another caller
        // has to check them first.
        var floor = CurrentFloor?.SceneFloor;
        if (floor == null) return;
        var list = PointPos.Find(p => p.Floor != null && p.Floor == floor);
        if (list?.PosPoint is null || Idx < 0 || Idx >= list.PosPoint.Count) return;
        var point = list.PosPoint[Idx];
        if (point.PosLoad is null || point.PosLoad.Count == 0) return;

        // The spot is drawn before arming: when its rules refuse, the point stays unchanged and
        // the next scan can draw a different spot.
        var spot = point.PosLoad[Rand.Range(0, point.PosLoad.Count)];
        if (spot == null || !LoadSpotAllows(spot!)) return;

        // The first visit only starts the wait. Armed at 12:00:00, the point is held by the scan
        // until 12:00:03; by then RandomTime is 3 instead of 0, so this branch is skipped and the
        // attempt goes on.
        if (point.Loaded == 0 && point.RandomTime == 0f)
        {
            point.HasBegin = false;
            point.RandomTime = SpawnArmingSeconds;
            point.TimeStamp = TimeText();
            return;
        }
        // For a caller that bypasses the scan, this holds back an armed point whose wait is still
        // running.
        if (point.RandomTime <= ElapsedSeconds(point)) point.HasBegin = true;
        if (!point.HasBegin) return;
        var limits = LimitsOf(point);
        if (limits is null) return;

        var standbyHolder = point.PosObject == null ? null : point.PosObject.Find("PosStandby");
        if (standbyHolder == null || standbyHolder.ChildCount == 0) return;
        var standby = standbyHolder.GetChild(Rand.Range(0, standbyHolder.ChildCount));

        // The limits are quotas per kind and per task, so the point's present members are counted
        // both ways before the new one is chosen.
        int walkers = 0, runners = 0, sliders = 0, idle = 0, walkingAway = 0;
        foreach (var member in point.Players ?? new List<Player_RagdollManager>())
        {
            if (member == null) continue;
            var zombie = member.GetComponent<EnemyBehavior>();
            if (zombie == null) continue;
            switch (zombie.zombieTipe)
            {
                case ZombieTipe.Walker: walkers++; break;
                case ZombieTipe.Runner: runners++; break;
                case ZombieTipe.Slider: sliders++; break;
            }
            if (zombie.BasicTask == EnemyTask.Idle) idle++;
            else if (zombie.BasicTask == EnemyTask.WalkingAway) walkingAway++;
        }
        // Quotas fill in the order walker, runner, slider. With limits of 2 walkers and 1 runner,
        // and 2 walkers present, 2 < 2 fails and 0 < 1 holds, giving a runner. Once all are full,
        // a walker is made.
        var kind = walkers < limits.Walkers ? ZombieTipe.Walker
            : runners < limits.Runners ? ZombieTipe.Runner
            : sliders < limits.Sliders ? ZombieTipe.Slider
            : ZombieTipe.Walker;
        var basicTask = idle < limits.Idle ? EnemyTask.Idle
            : walkingAway < limits.WalkingAway ? EnemyTask.WalkingAway
            : EnemyTask.Idle;
        var currentTask = basicTask == EnemyTask.WalkingAway ? EnemyTask.WalkingAway : EnemyTask.GotoPos;
        var destination = RandomAtPosision(standby, null);

        // Count, stamp and next wait are booked before the loader is checked, so a missing loader
        // uses up the attempt and its error stops once Loaded reaches Total.
        point.Loaded++;
        point.TimeStamp = TimeText();
        point.RandomTime = Rand.Range(point.MinRandom, point.MaxRandom);

        var position = spot.Position;
        var rotation = spot.EulerAngles;
        int pose = LoadPoseOf(spot.Name);
        if (pose == 2) position = RandomAtPosision(spot, "z");
        // The draw is a whole number from 0 to 99, so 25 succeeds on 0 to 24, 100 on every draw
        // and 0 on none. Without a chance nothing is drawn.
        bool parasite = limits.ParasiteChance is { } chance && chance > Rand.Range(0, 100);
        string? attack = point.DefaultAttack is { Count: > 0 } attacks ? attacks[Rand.Range(0, attacks.Count)] : null;
        float response = Rand.Range(0.1f, 1f);

        // The first '#' separates the group from the money: "ABC#50" gives group "ABC" and money
        // "50". Without a '#', money stays null.
        var group = (point.ChrtrGroup ?? "").Trim();
        string? money = null;
        int hash = group.IndexOf('#');
        if (hash >= 0)
        {
            money = group[(hash + 1)..].Trim();
            group = group[..hash];
        }
        if (PlayerLoader == null)
        {
            Log.Error("GameManager: no character loader on GAMEMANAGER; the spawn point cannot create its zombie");
            return;
        }
        PlayerLoader.LoadCharacterAssets(null, null, true, position, rotation, floor, 100f, limits.Danger, pose, group, attack, response,
            limits.Speed, currentTask, standby, false, point.PosObject == null ? null : point.PosObject.Name, basicTask, kind, destination,
            parasite, limits.Power, money);
    }

    /// <summary>A load spot's story and door rules (an item component on the spot holds them).</summary>
    private bool LoadSpotAllows(Transform spot)
    {
        var rules = spot.GameObject.GetComponent<ItemBehavior>();
        if (rules == null) return true;
        foreach (var id in rules.GetRuleByStory)
        {
            var key = (id ?? "").ToUpperInvariant();
            var story = gameStory.Find(s => (s.MissionID ?? "").ToUpperInvariant() == key);
            // An id that matches no story does not block the spot; a known, unfinished story does.
            if (story is not null && !story.MissionComplete) return false;
        }
        foreach (var doorNode in rules.GetRuleByDoor)
        {
            var door = doorNode == null ? null : doorNode.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>();
            if (door == null) continue;
            // Each door found must pass whichever of the two rules is switched on; a missing door
            // is passed over.
            if (rules.RuleOpenLock && door.Locked) return false;
            if (rules.RuleOpenDoor && !door.isOpen) return false;
        }
        return true;
    }

    /// <summary>The pose a zombie appears in, from its load spot's name: "RAGDOLLWALL_x" 1, "CLIMBWALL_x" 2
    /// (kind word in any case, exactly one "_"), anything else 0.</summary>
    public static int LoadPoseOf(string? spotName)
    {
        // "ClimbWall_3" gives two parts and pose 2, while "CLIMBWALL_3_B" gives three parts and
        // pose 0.
        var parts = (spotName ?? "").Split('_');
        if (parts.Length != 2) return 0;
        return parts[0].Trim().ToUpperInvariant() switch
        {
            "RAGDOLLWALL" => 1,
            "CLIMBWALL" => 2,
            _ => 0,
        };
    }

    /// <summary>A spawn point's limits text: "total|alive|walkers|runners|sliders|idle|walking away|-|speed|power|danger|parasite %".</summary>
    internal sealed class SpawnLimits
    {
        public string Text = "";
        public bool IsDamaged;
        public int Total, Alive, Walkers, Runners, Sliders, Idle, WalkingAway;
        /// <summary>
        /// These initial values stand when the text ends before the matching field.
        /// </summary>
        public int Speed = 1;
        public float Power = 1f;
        public float Danger = 2.5f;
        public float? ParasiteChance;

        /// <summary>
        /// "10|4|2|1|1|1|2" is the shortest accepted form. "10|4|2|1|1|1|2|-|FAST|1.5|2|25" adds
        /// Speed 2, Power 1.5, Danger 2 and ParasiteChance 25; the eighth field is not read.
        /// </summary>
        public static SpawnLimits Parse(string text)
        {
            var l = new SpawnLimits { Text = text };
            var f = text.Split('|').Select(s => s.Trim()).ToArray();
            if (f.Length < 7)
            {
                l.IsDamaged = true;
                return l;
            }
            var counts = new int[7];
            for (int i = 0; i < 7; i++)
            {
                // A leading sign is accepted, which the alive limit of -1 depends on.
                if (!int.TryParse(f[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out counts[i]))
                {
                    l.IsDamaged = true;
                    return l;
                }
            }
            (l.Total, l.Alive, l.Walkers, l.Runners, l.Sliders, l.Idle, l.WalkingAway) = (counts[0], counts[1], counts[2], counts[3], counts[4], counts[5], counts[6]);
            var speed = f.Length > 8 && f[8].Length > 0 ? f[8].ToUpperInvariant() : "NORMAL";
            l.Speed = speed switch { "NORMAL" => 1, "FAST" => 2, _ => 0 };
            // A failed parse may overwrite the default through the out argument; that does no harm
            // because LimitsOf withholds a damaged result.
            if (f.Length >= 10 && !TryFloat(f[9], out l.Power)) l.IsDamaged = true;
            if (f.Length >= 11 && f[10].Length > 0 && !TryFloat(f[10], out l.Danger)) l.IsDamaged = true;
            if (f.Length >= 12 && f[11].Length > 0)
            {
                if (TryFloat(f[11], out var chance)) l.ParasiteChance = chance;
                else l.IsDamaged = true;
            }
            return l;
        }

        private static bool TryFloat(string s, out float v) => SceneDataFiles.TryFinite(s, out v);
    }
}
