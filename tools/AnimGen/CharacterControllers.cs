using System.Text;

namespace AnimGen;

/// <summary>
/// The character controllers. Every body controller has the parameters the characters' code sets,
/// locomotion in a 2D blend tree on "Turn" (x) and "Motion" (y), both get-up states (each clip ends with
/// OnGetUp), and the conversation poses chosen by "MotionSet". Zombies add the bite loop, the lying
/// and sitting load poses ("LoadPose" 1 and 2) with waking, the electric strike; the player and the
/// friendly characters add defence, push, lost guard, being bitten, getting down, and the poses of
/// points (climb, crawl, job, seat) by "PointIndex". The IK-rig controllers move the goal nodes under
/// "Inverse Kinematics".
/// </summary>
internal static class CharacterControllers
{
    private const string Clip = "Animation/Humanoid/";

    private static readonly string[] BodyParameters =
    {
        "{ name: Motion, type: Float }", "{ name: Turn, type: Float }", "{ name: Healty, type: Float, default: 100 }",
        "{ name: MotionSet, type: Int }", "{ name: LoadPose, type: Int }", "{ name: Impact, type: Int }", "{ name: PointIndex, type: Int }",
        "{ name: BiteAttack, type: Bool }", "{ name: StrikeKill, type: Bool }", "{ name: isDefend, type: Bool }", "{ name: Push, type: Bool }",
        "{ name: isGetBite, type: Bool }", "{ name: IsGetBite, type: Bool }", "{ name: EnterThePoint, type: Bool }", "{ name: isReachPoint, type: Bool }",
        "{ name: LoseDefend_FRONT, type: Bool }", "{ name: LoseDefend_REAR, type: Bool }", "{ name: WeaponMode, type: Bool }", "{ name: IsAim, type: Bool }",
        "{ name: Adjust, type: Bool }", "{ name: GetExplotion, type: Trigger }",
    };

    /// <summary>Resource path (below content/) and YAML of every controller.</summary>
    public static IEnumerable<(string Path, string Yaml)> All()
    {
        // Zombie variants: 0 walker, 1 runner, 2 slider, 3 shambling heavy, 4 twitchy fast walker.
        yield return ("Animator/ZombieAnim_0", Zombie(0, "ZombieWalk", "ZombieRun", 1f));
        yield return ("Animator/ZombieAnim_1", Zombie(1, "ZombieRun", "Run", 1.1f));
        yield return ("Animator/ZombieAnim_2", Zombie(2, "ZombieSlide", "ZombieSlide", 1f));
        yield return ("Animator/ZombieAnim_3", Zombie(3, "ZombieWalk", "ZombieRun", 0.8f));
        yield return ("Animator/ZombieAnim_4", Zombie(4, "ZombieWalk", "ZombieRun", 1.3f));
        yield return ("Animator/BossAnim", Zombie(5, "ZombieWalk", "ZombieRun", 0.85f));
        yield return ("Animator/MainCharAnim", Human("the player", strafes: true, fights: true));
        yield return ("Animator/MainCharCutSceneAnim", Human("the player in cutscenes"));
        yield return ("Animator/MaleStarring", Human("a starring actor"));
        yield return ("Animator/SupportCharAnim", Human("the friendly characters", fights: true, friend: true));
        yield return ("Animator/ZombieIK", ZombieIk());
        yield return ("Animator/PlayerIK", PlayerIk());
        yield return ("Animator/SupportIK", SupportIk());
    }

    private static string Header(string what, IEnumerable<string> parameters)
    {
        var sb = new StringBuilder();
        sb.Append("# Written by tools/AnimGen: the controller of ").Append(what).Append(".\n");
        sb.Append("parameters:\n");
        foreach (var p in parameters) sb.Append("  - ").Append(p).Append('\n');
        return sb.ToString();
    }

    /// <summary>The locomotion blend on "Turn" and "Motion". With <paramref name="strafes"/> the sides are side
    /// steps (the player aiming one way while walking another); otherwise turns on the spot.</summary>
    private static string Locomotion(string idle, string walk, string run, float speed, bool strafes = false)
    {
        var (left, right) = strafes ? ("StrafeLeft", "StrafeRight") : ("TurnLeft", "TurnRight");
        var sb = new StringBuilder();
        sb.Append("      - name: Locomotion\n");
        sb.Append("        speed: ").Append(Num.F(speed)).Append('\n');
        sb.Append("        blendTree:\n          type: FreeformCartesian2D\n          parameter: Turn\n          parameterY: Motion\n          children:\n");
        foreach (var (clip, x, y) in new[] { (idle, 0, "0"), (walk, 0, "0.5"), (run, 0, "1"), (left, -1, "0"), (right, 1, "0") })
            sb.Append("            - { clip: ").Append(Clip).Append(clip).Append(", position: [").Append(x).Append(", ").Append(y).Append("] }\n");
        return sb.ToString();
    }

    // The body asks for "GetUpFront" when its hips' forward points up: on these skeletons that is lying
    // on the back, so that state plays the clip that rises from the back (and the other way round).
    private static string GetUps(string scripts = "") =>
        $"      - {{ name: GetUpFront, clip: {Clip}GetUpBack, transitions: [{{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.25 }}]{scripts} }}\n" +
        $"      - {{ name: GetUpBack, clip: {Clip}GetUpFront, transitions: [{{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.25 }}]{scripts} }}\n";

    private static string Pose(string state, string clip, string enter, string leave, string scripts = "") =>
        $"      - {{ name: {state}, clip: {Clip}{clip}, transitions: [{{ to: Locomotion, duration: 0.25, conditions: [{leave}] }}]{scripts} }}\n" + enter;

    // The state scripts the game runs in a state: the melee rules (kind and window) and the motion writer.
    // They are the controller's own content, so a state's script travels with the state.
    private static string Melee(string kind, float time = 0f) =>
        $", behaviours: [{{ type: ImpactState, impactTipe: {kind}, AttackTime: {Num.F(time)} }}]";

    private static string Motion(string fields) => $", behaviours: [{{ type: PlayerMotionState, {fields} }}]";

    // The game's melee script goes on the controllers of the characters that fight; the cutscene and
    // starring controllers only play.
    private static string MeleeIf(bool fights, string kind, float time = 0f) => fights ? Melee(kind, time) : "";

    private static string Conversation()
    {
        var sb = new StringBuilder();
        foreach (var (state, clip, n) in new[] { ("Talk", "Talk", 1), ("TalkPoint", "TalkPoint", 2), ("TalkShrug", "TalkShrug", 3), ("Seated", "Sit", 4), ("Working", "Job", 5) })
            sb.Append($"      - {{ name: {state}, clip: {Clip}{clip}, transitions: [{{ to: Locomotion, duration: 0.3, conditions: [{{ parameter: MotionSet, mode: NotEqual, threshold: {n} }}] }}] }}\n");
        return sb.ToString();
    }

    private static string ConversationAny()
    {
        var sb = new StringBuilder();
        foreach (var (state, n) in new[] { ("Talk", 1), ("TalkPoint", 2), ("TalkShrug", 3), ("Seated", 4), ("Working", 5) })
            sb.Append($"      - {{ to: {state}, duration: 0.3, conditions: [{{ parameter: MotionSet, mode: Equals, threshold: {n} }}] }}\n");
        return sb.ToString();
    }

    private static string Zombie(int variant, string walk, string run, float speed)
    {
        var sb = new StringBuilder(Header(variant == 5 ? "the zombie boss" : $"zombie variant {variant}", BodyParameters));
        sb.Append("layers:\n  - name: Base\n    ikPass: true\n    states:\n");
        sb.Append(Locomotion("ZombieIdle", walk, run, speed));
        sb.Append(GetUps());
        // The bite lands at the start of each loop; its window closes half-way through.
        sb.Append($"      - {{ name: Bite, clip: {Clip}Bite, transitions: [{{ to: Locomotion, duration: 0.2, conditions: [{{ parameter: BiteAttack, mode: IfNot }}] }}]{Melee("Attacking", 0.5f)} }}\n");
        sb.Append($"      - {{ name: ElectricStrike, clip: {Clip}ElectricStrike, transitions: [{{ to: Locomotion, duration: 0.2, conditions: [{{ parameter: StrikeKill, mode: IfNot }}] }}] }}\n");
        sb.Append($"      - {{ name: Lying, clip: {Clip}Lying, transitions: [{{ to: WakeUp, duration: 0.2, conditions: [{{ parameter: LoadPose, mode: NotEqual, threshold: 1 }}] }}] }}\n");
        // A zombie's wake-up stands it and ends its load pose; its sitting pose lets go once the pose is reset.
        // The boss is never made in a load pose.
        bool loads = variant != 5;
        sb.Append($"      - {{ name: WakeUp, clip: {Clip}WakeUp, transitions: [{{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.3 }}]{(loads ? Motion("isZStand: true") : "")} }}\n");
        sb.Append($"      - {{ name: SitDown, clip: {Clip}Sit, transitions: [{{ to: Locomotion, duration: 0.4, conditions: [{{ parameter: LoadPose, mode: NotEqual, threshold: 2 }}] }}]{(loads ? Motion("isZLoader: true") : "")} }}\n");
        sb.Append($"      - {{ name: Pushed, clip: {Clip}GetHit, transitions: [{{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }}] }}\n");
        sb.Append("    anyState:\n");
        sb.Append("      - { to: Bite, duration: 0.2, conditions: [{ parameter: BiteAttack, mode: If }] }\n");
        sb.Append("      - { to: ElectricStrike, duration: 0.1, conditions: [{ parameter: StrikeKill, mode: If }] }\n");
        sb.Append("      - { to: Lying, duration: 0, conditions: [{ parameter: LoadPose, mode: Equals, threshold: 1 }] }\n");
        sb.Append("      - { to: SitDown, duration: 0, conditions: [{ parameter: LoadPose, mode: Equals, threshold: 2 }] }\n");
        sb.Append("      - { to: Pushed, duration: 0.1, conditions: [{ parameter: GetExplotion, mode: If }] }\n");
        return sb.ToString();
    }

    /// <param name="fights">The controller carries the melee scripts (the player and the friendly characters in play).</param>
    /// <param name="friend">The friendly characters' controller: standing up again frees the character, and
    /// the end of a climb into a seat takes the seat.</param>
    private static string Human(string what, bool strafes = false, bool fights = false, bool friend = false)
    {
        var sb = new StringBuilder(Header(what, BodyParameters));
        sb.Append("layers:\n  - name: Base\n    ikPass: true\n    states:\n");
        sb.Append(Locomotion("Idle", "Walk", "Run", 1f, strafes));
        sb.Append(GetUps(friend ? Motion("SetCommand: Free, MotionOnExit: Idle") : ""));
        sb.Append(Pose("Defend", "Defend", "", "{ parameter: isDefend, mode: IfNot }", MeleeIf(fights, "Defending")));
        sb.Append($"      - {{ name: Push, clip: {Clip}Push, transitions: [{{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }}]{MeleeIf(fights, "Push")} }}\n");
        sb.Append($"      - {{ name: LoseDefendFront, clip: {Clip}LoseDefend, transitions: [{{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }}]{MeleeIf(fights, "LoseDefend")} }}\n");
        sb.Append($"      - {{ name: LoseDefendRear, clip: {Clip}GetHit, transitions: [{{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }}]{MeleeIf(fights, "LoseDefend")} }}\n");
        // The bite state's script clears "isGetBite" as it plays. The player's control sets that flag at every
        // physics step from its own bite rule and clears it when the bite ends, so on the player the script
        // would only drop the pose between steps (and the flag would read as not bitten while bitten).
        sb.Append(Pose("GetBite", "GetBite", "", "{ parameter: isGetBite, mode: IfNot }, { parameter: IsGetBite, mode: IfNot }", MeleeIf(fights && friend, "GetBite")));
        // A friendly character is laid down half-way through its get-down clip.
        sb.Append($"      - {{ name: GetDown, clip: {Clip}GetDown, transitions: [{{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }}]{MeleeIf(fights, "GetDown", 0.5f)} }}\n");
        sb.Append($"      - {{ name: Hit, clip: {Clip}GetHit, transitions: [{{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }}] }}\n");
        foreach (var (state, clip, n) in new[] { ("PointSit", "Sit", 0), ("PointJob", "Job", 1), ("PointClimb", "Climb", 2), ("PointCrawl", "Crawl", 3) })
            sb.Append($"      - {{ name: {state}, clip: {Clip}{clip}, transitions: [{{ to: Locomotion, duration: 0.3, conditions: [{{ parameter: EnterThePoint, mode: IfNot }}] }}] }}\n");
        sb.Append(Boarding(friend));
        sb.Append(Conversation());
        sb.Append("    anyState:\n");
        sb.Append("      - { to: Defend, duration: 0.15, conditions: [{ parameter: isDefend, mode: If }] }\n");
        sb.Append("      - { to: Push, duration: 0.1, conditions: [{ parameter: Push, mode: If }] }\n");
        sb.Append("      - { to: LoseDefendFront, duration: 0.1, conditions: [{ parameter: LoseDefend_FRONT, mode: If }] }\n");
        sb.Append("      - { to: LoseDefendRear, duration: 0.1, conditions: [{ parameter: LoseDefend_REAR, mode: If }] }\n");
        // A defence holds over a bite from behind: were both any-state rules open at once, the body would
        // cross between the two every frame, and each new entry into the defence would start its push
        // delay over, so a defender bitten from behind would never push.
        sb.Append("      - { to: GetBite, duration: 0.15, conditions: [{ parameter: isGetBite, mode: If }, { parameter: isDefend, mode: IfNot }] }\n");
        sb.Append("      - { to: GetBite, duration: 0.15, conditions: [{ parameter: IsGetBite, mode: If }, { parameter: isDefend, mode: IfNot }] }\n");
        sb.Append("      - { to: GetDown, duration: 0.1, conditions: [{ parameter: Impact, mode: Equals, threshold: 2 }] }\n");
        sb.Append("      - { to: Hit, duration: 0.1, conditions: [{ parameter: GetExplotion, mode: If }] }\n");
        foreach (var (state, n) in new[] { ("PointSit", 0), ("PointJob", 1), ("PointClimb", 2), ("PointCrawl", 3) })
            sb.Append($"      - {{ to: {state}, duration: 0.3, conditions: [{{ parameter: EnterThePoint, mode: If }}, {{ parameter: PointIndex, mode: Equals, threshold: {n} }}] }}\n");
        sb.Append(BoardingAny());
        sb.Append(ConversationAny());
        return sb.ToString();
    }

    // Climbing into a vehicle seat (point index 4): the climb clip walks the body up the seat's path, and
    // when it reaches the end ("isReachPoint") the body sits down in "PointSeated", whose state script gives
    // the seat order. The climb is not entered again from the seat while the end stays reached.
    private static string Boarding(bool friend) =>
        $"      - {{ name: PointBoard, clip: {Clip}Climb, transitions: [{{ to: PointSeated, duration: 0.3, conditions: [{{ parameter: isReachPoint, mode: If }}] }}, {{ to: Locomotion, duration: 0.3, conditions: [{{ parameter: EnterThePoint, mode: IfNot }}] }}] }}\n" +
        $"      - {{ name: PointSeated, clip: {Clip}Sit, transitions: [{{ to: Locomotion, duration: 0.3, conditions: [{{ parameter: EnterThePoint, mode: IfNot }}] }}]{(friend ? Motion("isMotionAdjuster: true") : "")} }}\n";

    private static string BoardingAny() =>
        "      - { to: PointBoard, duration: 0.3, conditions: [{ parameter: EnterThePoint, mode: If }, { parameter: PointIndex, mode: Equals, threshold: 4 }, { parameter: isReachPoint, mode: IfNot }] }\n";

    private static string IkLayer(string states, string any) =>
        "layers:\n  - name: Rig\n    states:\n" + states + (any.Length > 0 ? "    anyState:\n" + any : "");

    private static string ZombieIk() =>
        Header("the zombies' inverse-kinematics rig", new[] { "{ name: BiteAttack, type: Bool }", "{ name: WaitingAttack, type: Bool }" }) +
        IkLayer(
            $"      - {{ name: Rest, clip: {Clip}IK_Rest }}\n" +
            $"      - {{ name: Bite, clip: {Clip}IK_BiteReach, transitions: [{{ to: Rest, duration: 0.2, conditions: [{{ parameter: BiteAttack, mode: IfNot }}] }}] }}\n" +
            $"      - {{ name: Waiting, clip: {Clip}IK_WaitReach, transitions: [{{ to: Rest, duration: 0.2, conditions: [{{ parameter: WaitingAttack, mode: IfNot }}] }}] }}\n",
            "      - { to: Bite, duration: 0.2, conditions: [{ parameter: BiteAttack, mode: If }] }\n" +
            "      - { to: Waiting, duration: 0.2, conditions: [{ parameter: WaitingAttack, mode: If }, { parameter: BiteAttack, mode: IfNot }] }\n");

    // The arm layer: a held throwable aimed with the stick ("HandMode" -1 and "isShot") plays the throw,
    // whose state lets the item go; a trigger pulled on a gun that ran dry clicks once in "Shot" and then
    // holds the dry "Empty" pose; a defence that ends with a loaded gun in hand swings it ("Knock"), whose
    // state switches the gun's hit box.
    // The arm script of a state: what the gun or the held item does there, and the phase it does it at.
    private static string Arm(string kind, float time) =>
        $", behaviours: [{{ type: GunState, stateTipe: {kind}, FireTimeEvery: {Num.F(time)} }}]";

    private static string PlayerIk() =>
        Header("the player's arm layer", new[] { "{ name: HandMode, type: Int }", "{ name: isShot, type: Bool }", "{ name: isDefend, type: Bool }", "{ name: isGetBite, type: Bool }", "{ name: isReload, type: Bool }", "{ name: BulletReady, type: Bool }", "{ name: RndShot, type: Int }" }) +
        IkLayer(
            $"      - {{ name: Rest, clip: {Clip}IK_Rest, transitions: [{{ to: Reload, duration: 0.15, conditions: [{{ parameter: isReload, mode: If }}] }}, {{ to: Throw, duration: 0.1, conditions: [{{ parameter: HandMode, mode: Less, threshold: 0 }}, {{ parameter: isShot, mode: If }}] }}, {{ to: Aim, duration: 0.2, conditions: [{{ parameter: HandMode, mode: Greater, threshold: 0 }}] }}] }}\n" +
            $"      - {{ name: Aim, clip: {Clip}IK_Aim, transitions: [{{ to: Reload, duration: 0.15, conditions: [{{ parameter: isReload, mode: If }}] }}, {{ to: Shot, duration: 0.05, conditions: [{{ parameter: isShot, mode: If }}, {{ parameter: isReload, mode: IfNot }}] }}, {{ to: Rest, duration: 0.2, conditions: [{{ parameter: HandMode, mode: Equals, threshold: 0 }}] }}]{Arm("Idler", 0f)} }}\n" +
            $"      - {{ name: Shot, clip: {Clip}IK_Shot, transitions: [{{ to: Reload, duration: 0.15, conditions: [{{ parameter: isReload, mode: If }}] }}, {{ to: Empty, hasExitTime: true, exitTime: 1, duration: 0.1, conditions: [{{ parameter: BulletReady, mode: IfNot }}, {{ parameter: isShot, mode: If }}] }}, {{ to: Aim, duration: 0.1, conditions: [{{ parameter: isShot, mode: IfNot }}] }}]{Arm("WeaponShuter", 0.3f)} }}\n" +
            $"      - {{ name: Empty, clip: {Clip}IK_Aim, transitions: [{{ to: Reload, duration: 0.15, conditions: [{{ parameter: isReload, mode: If }}] }}, {{ to: Aim, duration: 0.1, conditions: [{{ parameter: isShot, mode: IfNot }}] }}, {{ to: Aim, duration: 0.1, conditions: [{{ parameter: BulletReady, mode: If }}] }}]{Arm("WeaponEmpty", 0f)} }}\n" +
            $"      - {{ name: Reload, clip: {Clip}IK_Reload, transitions: [{{ to: Aim, hasExitTime: true, exitTime: 1, duration: 0.15 }}]{Arm("Reloader", 0f)} }}\n" +
            $"      - {{ name: Throw, clip: {Clip}IK_Throw, transitions: [{{ to: Rest, hasExitTime: true, exitTime: 1, duration: 0.15 }}]{Arm("Thrower", 0.45f)} }}\n" +
            $"      - {{ name: Knock, clip: {Clip}IK_Knock, transitions: [{{ to: Rest, hasExitTime: true, exitTime: 1, duration: 0.15 }}]{Arm("StickKnock", 0.35f)} }}\n" +
            $"      - {{ name: Guard, clip: {Clip}IK_Guard, transitions: [{{ to: Knock, duration: 0.1, conditions: [{{ parameter: isDefend, mode: IfNot }}, {{ parameter: isGetBite, mode: IfNot }}, {{ parameter: BulletReady, mode: If }}] }}, {{ to: Rest, duration: 0.2, conditions: [{{ parameter: isDefend, mode: IfNot }}, {{ parameter: isGetBite, mode: IfNot }}] }}] }}\n",
            "      - { to: Guard, duration: 0.15, conditions: [{ parameter: isDefend, mode: If }] }\n" +
            "      - { to: Guard, duration: 0.15, conditions: [{ parameter: isGetBite, mode: If }] }\n");

    private static string SupportIk() =>
        Header("the friendly characters' inverse-kinematics rig", new[] { "{ name: Defend, type: Bool }", "{ name: IsGetBite, type: Bool }", "{ name: EnterThePoint, type: Bool }", "{ name: PointIndex, type: Int }" }) +
        IkLayer(
            $"      - {{ name: Rest, clip: {Clip}IK_Rest }}\n" +
            $"      - {{ name: Guard, clip: {Clip}IK_Guard, transitions: [{{ to: Rest, duration: 0.2, conditions: [{{ parameter: Defend, mode: IfNot }}, {{ parameter: IsGetBite, mode: IfNot }}] }}] }}\n",
            "      - { to: Guard, duration: 0.15, conditions: [{ parameter: Defend, mode: If }] }\n" +
            "      - { to: Guard, duration: 0.15, conditions: [{ parameter: IsGetBite, mode: If }] }\n");
}
