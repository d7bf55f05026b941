using System.Numerics;

namespace AnimGen;

/// <summary>
/// The clips the character controllers need beyond the shared humanoid set: the zombie's stance, walk and
/// bite reach, the sleeper's lying pose and waking, a knock to the floor, desk work, two conversation
/// poses, and the clips of the inverse-kinematics rigs (which move the goal nodes, not bones).
/// </summary>
internal static class CharacterClips
{
    private const string R = ClipBuilder.Root;
    private const float H = Skeleton.HipHeight;

    private static Vector3 E(float x, float y = 0f, float z = 0f) => new(x, y, z);
    private static float Sin(float u, float k = 1f, float phase = 0f) => MathF.Sin(2f * MathF.PI * (k * u + phase));
    private static float Cos(float u, float k = 1f, float phase = 0f) => MathF.Cos(2f * MathF.PI * (k * u + phase));
    private static float Pos(float v) => MathF.Max(0f, v);

    public static IEnumerable<ClipBuilder> All()
    {
        yield return ZombieIdle();
        yield return ZombieWalk("ZombieWalk", 1.4f, 0.55f, 18f);
        yield return ZombieWalk("ZombieRun", 0.8f, 2.4f, 38f);
        yield return ZombieSlide();
        yield return Lying();
        yield return WakeUp();
        yield return GetDown();
        yield return Job();
        yield return TalkPoint();
        yield return TalkShrug();
        yield return IkRest();
        yield return IkReach("IK_BiteReach", 0.45f);
        yield return IkReach("IK_WaitReach", 0.25f);
        yield return IkGuard();
        yield return IkAim();
        yield return IkShot();
        yield return IkReload();
        yield return IkThrow();
        yield return IkKnock();
    }

    private static ClipBuilder ZombieIdle()
    {
        var c = new ClipBuilder("ZombieIdle", 3f, loop: true);
        c.Pos(R, (0f, E(0, H - 0.03f, 0)));
        c.Rot("Spine", u => E(12f + 2f * Sin(u)));
        c.Rot("Spine1", u => E(6f, 4f * Sin(u, 1, 0.2f)));
        c.Rot("Head", u => E(18f + 4f * Sin(u, 2), 10f * Sin(u), 12f));
        c.Rot("R UpperArm", u => E(-15f + 5f * Sin(u), 0, 10f));
        c.Rot("L UpperArm", u => E(-10f + 5f * Sin(u, 1, 0.5f), 0, -12f));
        c.Rot("R Forearm", u => E(-25f));
        c.Rot("L Forearm", u => E(-15f));
        c.Rot("R Calf", u => E(8f));
        c.Rot("L Calf", u => E(8f));
        return c;
    }

    /// <summary>A dragging gait with the arms reaching forward; travel along +Z at <paramref name="speed"/> m/s.</summary>
    private static ClipBuilder ZombieWalk(string name, float length, float speed, float thigh)
    {
        var c = new ClipBuilder(name, length, loop: true);
        bool run = speed > 1f;
        c.PosLinear(R, u => E(0.03f * Sin(u), H - 0.04f + 0.02f * Cos(u, 2), speed * length * u));
        c.Rot("Pelvis", u => E(0, -8f * Cos(u), 4f * Sin(u)));
        c.Rot("Spine", u => E(run ? 22f : 14f));
        c.Rot("Spine1", u => E(4f, 8f * Cos(u)));
        c.Rot("Head", u => E(15f, 0, 10f * Sin(u)));
        c.Rot("R Thigh", u => E(-thigh * Cos(u)));
        c.Rot("L Thigh", u => E(thigh * Cos(u)));
        c.Rot("R Calf", u => E(8f + (run ? 70f : 30f) * Pos(-Sin(u))));
        c.Rot("L Calf", u => E(8f + (run ? 70f : 30f) * Pos(Sin(u))));
        c.Rot("R UpperArm", u => E(-75f + 8f * Sin(u), 0, 8f));
        c.Rot("L UpperArm", u => E(-70f - 8f * Sin(u), 0, -8f));
        c.Rot("R Forearm", u => E(-15f));
        c.Rot("L Forearm", u => E(-25f));
        string kind = run ? "RUN" : "WALK";
        c.Event(0f, "PlayAudioEvent", $"FOOTSTEP|{kind}|R");
        c.Event(0.5f, "PlayAudioEvent", $"FOOTSTEP|{kind}|L");
        return c;
    }

    /// <summary>Dragging itself along the floor on its arms (the "Slider" gait).</summary>
    private static ClipBuilder ZombieSlide()
    {
        var c = new ClipBuilder("ZombieSlide", 1.6f, loop: true);
        c.PosLinear(R, u => E(0, 0.22f, 0.7f * u));
        c.RotLinear(R, u => E(85f));
        c.Rot("Head", u => E(-55f));
        foreach (var (side, phase) in new[] { ("R", 0f), ("L", 0.5f) })
        {
            c.Rot($"{side} UpperArm", u => E(-150f + 30f * Cos(u, 1, phase)));
            c.Rot($"{side} Forearm", u => E(-20f - 30f * Pos(Sin(u, 1, phase))));
            c.Rot($"{side} Thigh", u => E(5f));
            c.Rot($"{side} Calf", u => E(10f + 10f * Sin(u, 1, phase)));
        }
        return c;
    }

    /// <summary>Lying on the back, barely moving (a sleeper before it wakes).</summary>
    private static ClipBuilder Lying()
    {
        var c = new ClipBuilder("Lying", 4f, loop: true);
        c.Pos(R, (0f, E(0, 0.14f, 0)));
        c.Rot(R, u => E(-90f));
        c.Rot("Spine1", u => E(1.5f * Sin(u)));
        c.Rot("Head", u => E(0, 25f));
        c.Rot("R UpperArm", u => E(0f, 0, 25f));
        c.Rot("L UpperArm", u => E(0f, 0, -30f));
        c.Rot("R Thigh", u => E(-10f));
        c.Rot("R Calf", u => E(20f));
        return c;
    }

    /// <summary>A sleeper rising from its back, jerkier and slower than getting up.</summary>
    private static ClipBuilder WakeUp()
    {
        var c = new ClipBuilder("WakeUp", 2.6f, loop: false);
        c.Pos(R, (0f, E(0, 0.14f, 0)), (0.35f, E(0, 0.18f, 0)), (0.6f, E(0, 0.4f, 0.1f)), (0.85f, E(0, 0.7f, 0.1f)), (1f, E(0, H - 0.03f, 0.1f)));
        c.Rot(R, (0f, E(-90f)), (0.2f, E(-85f)), (0.35f, E(-30f)), (0.6f, E(30f)), (0.85f, E(15f)), (1f, E(0f)));
        c.Rot("Head", (0f, E(0, 25f)), (0.2f, E(-20f, -10f)), (0.5f, E(20f)), (1f, E(18f, 0, 12f)));
        foreach (var side in new[] { "R", "L" })
        {
            c.Rot($"{side} Thigh", (0f, E(0f)), (0.35f, E(-70f)), (0.6f, E(-120f)), (0.85f, E(-60f)), (1f, E(0f)));
            c.Rot($"{side} Calf", (0f, E(0f)), (0.35f, E(20f)), (0.6f, E(125f)), (0.85f, E(70f)), (1f, E(8f)));
        }
        c.Rot("R UpperArm", (0f, E(0f, 0, 25f)), (0.35f, E(40f, 0, 20f)), (0.6f, E(-60f)), (1f, E(-15f, 0, 10f)));
        c.Rot("L UpperArm", (0f, E(0f, 0, -30f)), (0.35f, E(40f, 0, -20f)), (0.6f, E(-60f)), (1f, E(-10f, 0, -12f)));
        return c;
    }

    /// <summary>Knocked down to a crouch and back up (a hit that does not floor the character).</summary>
    private static ClipBuilder GetDown()
    {
        var c = new ClipBuilder("GetDown", 1.4f, loop: false);
        c.Pos(R, (0f, E(0, H, 0)), (0.3f, E(0, 0.55f, -0.1f)), (0.7f, E(0, 0.55f, -0.1f)), (1f, E(0, H, -0.1f)));
        foreach (var side in new[] { "R", "L" })
        {
            c.Rot($"{side} Thigh", (0f, E(0f)), (0.3f, E(-95f)), (0.7f, E(-95f)), (1f, E(0f)));
            c.Rot($"{side} Calf", (0f, E(0f)), (0.3f, E(125f)), (0.7f, E(125f)), (1f, E(0f)));
            c.Rot($"{side} UpperArm", (0f, E(0f)), (0.3f, E(-120f)), (0.7f, E(-120f)), (1f, E(0f)));
            c.Rot($"{side} Forearm", (0f, E(0f)), (0.3f, E(-110f)), (0.7f, E(-110f)), (1f, E(-10f)));
        }
        c.Rot("Spine", (0f, E(0f)), (0.3f, E(35f)), (0.7f, E(35f)), (1f, E(0f)));
        c.Rot("Head", (0f, E(0f)), (0.3f, E(30f)), (0.7f, E(30f)), (1f, E(0f)));
        return c;
    }

    /// <summary>Seated at a desk, typing; loops.</summary>
    private static ClipBuilder Job()
    {
        var c = new ClipBuilder("Job", 1.5f, loop: true);
        c.Pos(R, (0f, E(0, 0.5f, 0)));
        c.Rot("Spine", u => E(12f));
        c.Rot("Head", u => E(12f + 3f * Sin(u), 8f * Sin(u, 0.5f)));
        c.Rot("R Thigh", u => E(-90f, 0, 3f));
        c.Rot("L Thigh", u => E(-90f, 0, -3f));
        c.Rot("R Calf", u => E(90f));
        c.Rot("L Calf", u => E(90f));
        c.Rot("R UpperArm", u => E(-35f, 0, 10f));
        c.Rot("L UpperArm", u => E(-35f, 0, -10f));
        c.Rot("R Forearm", u => E(-70f + 6f * Sin(u, 4)));
        c.Rot("L Forearm", u => E(-70f + 6f * Sin(u, 4, 0.5f)));
        return c;
    }

    /// <summary>Conversation pose 2: pointing ahead while talking.</summary>
    private static ClipBuilder TalkPoint()
    {
        var c = new ClipBuilder("TalkPoint", 2f, loop: true);
        c.Pos(R, (0f, E(0, H, 0)));
        c.Rot("R UpperArm", u => E(-80f + 5f * Sin(u), 10f));
        c.Rot("R Forearm", u => E(-10f));
        c.Rot("L UpperArm", u => E(0f, 0, -6f));
        c.Rot("Head", u => E(3f * Sin(u, 2), 10f));
        c.Rot("Spine1", u => E(0, 10f));
        return c;
    }

    /// <summary>Conversation pose 3: shrugging, hands open.</summary>
    private static ClipBuilder TalkShrug()
    {
        var c = new ClipBuilder("TalkShrug", 2f, loop: true);
        c.Pos(R, (0f, E(0, H, 0)));
        c.Rot("R Clavicle", u => E(0, 0, -8f * Pos(Sin(u))));
        c.Rot("L Clavicle", u => E(0, 0, 8f * Pos(Sin(u))));
        c.Rot("R UpperArm", u => E(-20f, 0, 20f));
        c.Rot("L UpperArm", u => E(-20f, 0, -20f));
        c.Rot("R Forearm", u => E(-90f, -30f));
        c.Rot("L Forearm", u => E(-90f, 30f));
        c.Rot("Head", u => E(-5f, 0, 8f * Sin(u)));
        return c;
    }

    // ---- Inverse-kinematics rigs: the goal children of the target nodes move, in the rig's own space ----

    private static ClipBuilder IkRest()
    {
        var c = new ClipBuilder("IK_Rest", 1f, loop: true);
        c.Pos("R_HandIK/R_HandGoal", (0f, Vector3.Zero));
        c.Pos("L_HandIK/L_HandGoal", (0f, Vector3.Zero));
        c.Pos("EyesPoint/EyesGoal", (0f, Vector3.Zero));
        return c;
    }

    /// <summary>Both hands reach <paramref name="reach"/> metres forward and the gaze drops to the victim.</summary>
    private static ClipBuilder IkReach(string name, float reach)
    {
        var c = new ClipBuilder(name, 1f, loop: true);
        c.PosLinear("R_HandIK/R_HandGoal", u => E(-0.05f, 0.05f * Sin(u), reach));
        c.PosLinear("L_HandIK/L_HandGoal", u => E(0.05f, 0.05f * Sin(u, 1, 0.5f), reach));
        c.PosLinear("EyesPoint/EyesGoal", u => E(0, -0.2f, 0.5f));
        return c;
    }

    private static ClipBuilder IkGuard()
    {
        var c = new ClipBuilder("IK_Guard", 1f, loop: true);
        c.Pos("R_HandIK/R_HandGoal", (0f, E(-0.1f, 0.35f, 0.2f)));
        c.Pos("L_HandIK/L_HandGoal", (0f, E(0.1f, 0.35f, 0.2f)));
        return c;
    }

    private static ClipBuilder IkAim()
    {
        var c = new ClipBuilder("IK_Aim", 1f, loop: true);
        c.Pos("R_HandIK/R_HandGoal", (0f, E(0f, 0.25f, 0.35f)));
        c.Pos("L_HandIK/L_HandGoal", (0f, E(0.05f, 0.22f, 0.3f)));
        c.Pos("EyesPoint/EyesGoal", (0f, E(0, 0, 2f)));
        return c;
    }

    // ---- The player's arm states with a weapon: recoil, reload, throw and melee swing ----

    /// <summary>One shot a loop: both hands kick up and back at a third of the loop and settle.</summary>
    private static ClipBuilder IkShot()
    {
        var c = new ClipBuilder("IK_Shot", 0.35f, loop: true);
        c.Pos("R_HandIK/R_HandGoal", (0f, E(0f, 0.25f, 0.35f)), (0.3f, E(0f, 0.25f, 0.35f)), (0.4f, E(0f, 0.3f, 0.27f)), (1f, E(0f, 0.25f, 0.35f)));
        c.Pos("L_HandIK/L_HandGoal", (0f, E(0.05f, 0.22f, 0.3f)), (0.3f, E(0.05f, 0.22f, 0.3f)), (0.4f, E(0.05f, 0.26f, 0.24f)), (1f, E(0.05f, 0.22f, 0.3f)));
        c.Pos("EyesPoint/EyesGoal", (0f, E(0, 0, 2f)));
        return c;
    }

    /// <summary>The left hand drops to the belt for a fresh magazine, brings it up to the gun and slaps it home.</summary>
    private static ClipBuilder IkReload()
    {
        var c = new ClipBuilder("IK_Reload", 1.6f, loop: false);
        c.Pos("R_HandIK/R_HandGoal", (0f, E(0f, 0.1f, 0.2f)), (0.5f, E(0.02f, 0.05f, 0.15f)), (1f, E(0f, 0.1f, 0.2f)));
        c.Pos("L_HandIK/L_HandGoal", (0f, E(0.05f, 0.1f, 0.2f)), (0.25f, E(0.15f, -0.3f, 0f)), (0.55f, E(0.05f, 0.0f, 0.15f)), (0.8f, E(0.02f, 0.05f, 0.2f)), (1f, E(0.05f, 0.1f, 0.2f)));
        c.Pos("EyesPoint/EyesGoal", (0f, E(0, -0.5f, 0.8f)));
        return c;
    }

    /// <summary>The right hand draws back over the shoulder and swings forward to let go just before the middle.</summary>
    private static ClipBuilder IkThrow()
    {
        var c = new ClipBuilder("IK_Throw", 0.9f, loop: false);
        c.Pos("R_HandIK/R_HandGoal", (0f, E(0f, 0.3f, 0f)), (0.35f, E(0.05f, 0.5f, -0.35f)), (0.5f, E(0f, 0.45f, 0.4f)), (1f, E(0f, 0.1f, 0.25f)));
        c.Pos("EyesPoint/EyesGoal", (0f, E(0, 0.3f, 2f)));
        return c;
    }

    /// <summary>A melee swing: the right hand raised high, brought down across the body.</summary>
    private static ClipBuilder IkKnock()
    {
        var c = new ClipBuilder("IK_Knock", 0.7f, loop: false);
        c.Pos("R_HandIK/R_HandGoal", (0f, E(0f, 0.5f, 0.05f)), (0.35f, E(0.1f, 0.55f, 0.1f)), (0.6f, E(-0.25f, 0.05f, 0.45f)), (1f, E(0f, 0.2f, 0.25f)));
        c.Pos("L_HandIK/L_HandGoal", (0f, E(0.05f, 0.15f, 0.2f)));
        return c;
    }
}
