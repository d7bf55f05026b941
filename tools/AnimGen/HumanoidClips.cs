/*
 * Builds the body clips as ClipBuilder objects, from sine waves of the phase for most loops and
 * from hand-set keys for the one-shot moves. All hands the builders out one by one, and the YAML
 * is made only when ToYaml is called on them. Several clips meet in a shared pose that is repeated
 * by value: Shoot and Reload begin and end with the arms of Aim, LoseDefend begins in the guard of
 * Defend, and GetUpBack begins where Die ends. Change such poses together, or the body jumps
 * between clips. CharacterControllers puts many of these clip names into its clip paths, so a
 * rename has to be made there too.
 */
using System.Numerics;

namespace AnimGen;

/// <summary>
/// The humanoid clips. Angles follow the engine's convention on a skeleton standing with arms hanging:
/// +X on a thigh or upper arm swings it back, -X forward; +X on a calf bends the knee; -X on a forearm
/// bends the elbow; +X on the spine or head bows forward; +Y turns right; +Z on the right arm raises it
/// sideways (-Z on the left). Footstep events call PlayAudioEvent with "FOOTSTEP|WALK|R" and so on;
/// the get-up clips end with OnGetUp. GetUpBack starts lying face up (as Die ends) and stands facing the
/// feet; GetUpFront starts face down and stands facing where the head lay. The hips face the character's
/// front, so a body lying face up has its hips' forward pointing up: the state the body then asks for,
/// "GetUpFront", plays the GetUpBack clip (and "GetUpBack" the GetUpFront clip).
/// </summary>
internal static class HumanoidClips
{
    /// <summary>
    /// The root bone's name, not the right side: right-hand bones carry their own "R " inside the
    /// string.
    /// </summary>
    private const string R = ClipBuilder.Root;
    /// <summary>
    /// Root height in metres when standing; dips and crouches are set against it.
    /// </summary>
    private const float H = Skeleton.HipHeight;

    /// <summary>
    /// Serves both kinds of track: the numbers are degrees in a Rot call and metres in a Pos call.
    /// </summary>
    private static Vector3 E(float x, float y = 0f, float z = 0f) => new(x, y, z);
    /// <summary>
    /// Works in turns, not radians: k is the number of cycles over the clip and phase a head start
    /// in cycles, so Sin(0, 1, 0.25) is 1. In a loop the wave must have the same value at phases 0
    /// and 1, which a whole k ensures; otherwise the pose jumps when the clip starts over.
    /// </summary>
    private static float Sin(float u, float k = 1f, float phase = 0f) => MathF.Sin(2f * MathF.PI * (k * u + phase));
    private static float Cos(float u, float k = 1f, float phase = 0f) => MathF.Cos(2f * MathF.PI * (k * u + phase));
    /// <summary>
    /// Clamps negative values to zero and has nothing to do with the builder's Pos track. It keeps
    /// one half of a wave, so a knee bends during its half of the cycle and rests in the other
    /// instead of bending the wrong way.
    /// </summary>
    private static float Pos(float v) => MathF.Max(0f, v);

    /// <summary>
    /// An iterator: a clip is built when the caller reaches it, and enumerating again builds new
    /// ones.
    /// </summary>
    public static IEnumerable<ClipBuilder> All()
    {
        yield return Idle();
        yield return Gait("Walk", 1.0f, 1.4f, 25f, 35f, 20f, -15f, 4f, 0.015f, "WALK");
        yield return Gait("Run", 0.7f, 3.5f, 45f, 85f, 40f, -80f, 12f, 0.03f, "RUN");
        yield return Strafe("StrafeLeft", -1f);
        yield return Strafe("StrafeRight", 1f);
        yield return Turn("TurnLeft", -1f);
        yield return Turn("TurnRight", 1f);
        yield return Aim();
        yield return Shoot();
        yield return Reload();
        yield return Throw();
        yield return Push();
        yield return Defend();
        yield return GetHit();
        yield return Bite();
        yield return Grab();
        yield return GetUpBack();
        yield return GetUpFront();
        yield return Die();
        yield return Sit();
        yield return Talk();
        yield return ElectricStrike();
        yield return GetBite();
        yield return LoseDefend();
        yield return Crawl();
        yield return Climb();
    }

    /// <summary>
    /// One key at phase 0 is enough to set the height. Callers can ignore the result because Pos
    /// changes the builder they passed in.
    /// </summary>
    private static ClipBuilder Standing(ClipBuilder c) => c.Pos(R, (0f, E(0, H, 0)));

    private static ClipBuilder Idle()
    {
        var c = new ClipBuilder("Idle", 2f, loop: true);
        Standing(c);
        c.Rot("Spine1", u => E(1.5f * Sin(u)));
        // The yaw runs only half a cycle, yet the loop still closes: it is 0 at both ends and 3
        // degrees in the middle. The nod runs a quarter cycle ahead of the breathing in the spine.
        c.Rot("Head", u => E(2f * Sin(u, 1, 0.25f), 3f * Sin(u, 0.5f)));
        c.Rot("R UpperArm", u => E(2f * Sin(u), 0, 6f + 1.5f * Sin(u)));
        c.Rot("L UpperArm", u => E(2f * Sin(u), 0, -6f - 1.5f * Sin(u)));
        c.Rot("R Forearm", u => E(-10f));
        c.Rot("L Forearm", u => E(-10f));
        return c;
    }

    /// <summary>A walking or running cycle: right foot down at the start, left at half; travel along +Z.</summary>
    private static ClipBuilder Gait(string name, float length, float speed, float thigh, float knee, float arm, float elbow, float lean, float bob, string kind)
    {
        var c = new ClipBuilder(name, length, loop: true);
        // Travel is speed times length, so Walk covers 1.4 m a loop and Run 3.5 * 0.7 = 2.45 m.
        // Linear keys keep that pace even. The height is H at phases 0, 0.5 and 1 and lowest, H -
        // 2 * bob, at 0.25 and 0.75: 3 cm down for Walk.
        c.PosLinear(R, u => E(0, H - bob + bob * Cos(u, 2), speed * length * u));
        c.Rot("Pelvis", u => E(0, -5f * Cos(u)));
        c.Rot("Spine", u => E(lean));
        c.Rot("Spine1", u => E(0, 6f * Cos(u)));
        // At phase 0 the cosine is 1, so the right thigh is fully forward (-25 degrees in Walk)
        // and the left fully back, which matches the right footstep event at 0. Half a loop later
        // they have changed places.
        c.Rot("R Thigh", u => E(-thigh * Cos(u)));
        c.Rot("L Thigh", u => E(thigh * Cos(u)));
        // The right knee bends only in the second half, while its thigh swings forward again: in
        // Walk it peaks at 5 + 35 = 40 degrees at phase 0.75. The left knee does the same in the
        // first half.
        c.Rot("R Calf", u => E(5f + knee * Pos(-Sin(u))));
        c.Rot("L Calf", u => E(5f + knee * Pos(Sin(u))));
        c.Rot("R Foot", u => E(-8f * Cos(u)));
        c.Rot("L Foot", u => E(8f * Cos(u)));
        // The sign is opposite to the thigh's, so each arm swings against the leg on its own side.
        c.Rot("R UpperArm", u => E(arm * Cos(u), 0, 5f));
        c.Rot("L UpperArm", u => E(-arm * Cos(u), 0, -5f));
        c.Rot("R Forearm", u => E(elbow));
        c.Rot("L Forearm", u => E(elbow));
        c.Event(0f, "PlayAudioEvent", $"FOOTSTEP|{kind}|R");
        c.Event(0.5f, "PlayAudioEvent", $"FOOTSTEP|{kind}|L");
        return c;
    }

    /// <summary>Side steps; <paramref name="side"/> +1 to the right (+X), -1 to the left.</summary>
    private static ClipBuilder Strafe(string name, float side)
    {
        var c = new ClipBuilder(name, 1f, loop: true);
        c.PosLinear(R, u => E(side * 1.2f * u, H - 0.01f + 0.01f * Cos(u, 2), 0));
        // Both thighs get the same angle and lean to one side together, with side mirroring the
        // swing. The steps come from the knees, which bend in turn: the right reaches 24 degrees
        // at phase 0.25, the left at 0.75.
        c.Rot("R Thigh", u => E(0, 0, side * 12f * Sin(u)));
        c.Rot("L Thigh", u => E(0, 0, side * 12f * Sin(u)));
        c.Rot("R Calf", u => E(4f + 20f * Pos(Sin(u))));
        c.Rot("L Calf", u => E(4f + 20f * Pos(-Sin(u))));
        c.Rot("R UpperArm", u => E(0, 0, 6f));
        c.Rot("L UpperArm", u => E(0, 0, -6f));
        c.Event(0.25f, "PlayAudioEvent", "FOOTSTEP|WALK|R");
        c.Event(0.75f, "PlayAudioEvent", "FOOTSTEP|WALK|L");
        return c;
    }

    /// <summary>Turning on the spot by 90° a loop; <paramref name="side"/> +1 to the right.</summary>
    private static ClipBuilder Turn(string name, float side)
    {
        var c = new ClipBuilder(name, 1f, loop: true);
        c.PosLinear(R, u => E(0, H, 0));
        // Yaw grows evenly from 0 to 90 degrees either way; smooth keys could make the turning
        // speed waver. It does not return to 0, because the root's curve carries the turn as
        // motion, like the travel in Gait.
        c.RotLinear(R, u => E(0, side * 90f * u));
        c.Rot("R Thigh", u => E(-10f * Pos(Sin(u))));
        c.Rot("L Thigh", u => E(-10f * Pos(-Sin(u))));
        c.Rot("R Calf", u => E(3f + 20f * Pos(Sin(u))));
        c.Rot("L Calf", u => E(3f + 20f * Pos(-Sin(u))));
        c.Event(0.25f, "PlayAudioEvent", "FOOTSTEP|WALK|R");
        c.Event(0.75f, "PlayAudioEvent", "FOOTSTEP|WALK|L");
        return c;
    }

    /// <summary>
    /// Two equal keys hold each bone still for the whole clip. A positive lift raises both upper
    /// arms: 10 gives -95 on the right and -80 on the left. Shoot and Reload repeat the values for
    /// lift 0, so a change here must be made there as well.
    /// </summary>
    private static void AimArms(ClipBuilder c, float lift = 0f)
    {
        c.Rot("R UpperArm", (0f, E(-85f - lift, -8f)), (1f, E(-85f - lift, -8f)));
        c.Rot("R Forearm", (0f, E(-5f)), (1f, E(-5f)));
        c.Rot("L UpperArm", (0f, E(-70f - lift, 40f)), (1f, E(-70f - lift, 40f)));
        c.Rot("L Forearm", (0f, E(-40f)), (1f, E(-40f)));
    }

    private static ClipBuilder Aim()
    {
        var c = new ClipBuilder("Aim", 1f, loop: true);
        AimArms(c);
        c.Rot("Spine1", u => E(3f + 0.8f * Sin(u)));
        c.Rot("Head", u => E(6f));
        return c;
    }

    private static ClipBuilder Shoot()
    {
        var c = new ClipBuilder("Shoot", 0.3f, loop: false);
        // The recoil peaks at phase 0.2, 0.06 s into the clip, with the right arm 12 degrees
        // higher, and then eases back to the exact aiming pose, so shots can follow each other
        // without a jump.
        c.Rot("R UpperArm", (0f, E(-85f, -8f)), (0.2f, E(-97f, -8f)), (1f, E(-85f, -8f)));
        c.Rot("R Forearm", (0f, E(-5f)), (0.2f, E(-15f)), (1f, E(-5f)));
        c.Rot("L UpperArm", (0f, E(-70f, 40f)), (0.2f, E(-80f, 40f)), (1f, E(-70f, 40f)));
        c.Rot("L Forearm", (0f, E(-40f)), (1f, E(-40f)));
        c.Rot("Spine1", (0f, E(3f)), (0.2f, E(-2f)), (1f, E(3f)));
        return c;
    }

    private static ClipBuilder Reload()
    {
        var c = new ClipBuilder("Reload", 1.5f, loop: false);
        c.Rot("R UpperArm", (0f, E(-85f, -8f)), (0.2f, E(-55f, -20f)), (0.8f, E(-55f, -20f)), (1f, E(-85f, -8f)));
        c.Rot("R Forearm", (0f, E(-5f)), (0.2f, E(-40f)), (0.8f, E(-40f)), (1f, E(-5f)));
        // The left hand leaves the weapon, stays low from phase 0.3 to 0.5 (0.45 s to 0.75 s), and
        // comes back by way of 0.75 while the right arm still holds the weapon drawn in until 0.8.
        c.Rot("L UpperArm", (0f, E(-70f, 40f)), (0.3f, E(10f, 0, -5f)), (0.5f, E(10f, 0, -5f)), (0.75f, E(-60f, 45f)), (1f, E(-70f, 40f)));
        c.Rot("L Forearm", (0f, E(-40f)), (0.3f, E(-70f)), (0.5f, E(-70f)), (0.75f, E(-50f)), (1f, E(-40f)));
        c.Rot("Head", (0f, E(6f)), (0.4f, E(18f)), (1f, E(6f)));
        return c;
    }

    private static ClipBuilder Throw()
    {
        var c = new ClipBuilder("Throw", 1f, loop: false);
        // Wind-up to phase 0.35, then the arm whips from 50 degrees back to 140 forward within 0.2
        // s. The left arm and the spine's turn go the opposite way to balance it. The clip ends
        // with the arm still forward, so the return to rest is left to whatever blends in next.
        c.Rot("R UpperArm", (0f, E(0f, 0, 5f)), (0.35f, E(50f, 0, 20f)), (0.55f, E(-140f)), (1f, E(-40f)));
        c.Rot("R Forearm", (0f, E(0f)), (0.35f, E(-100f)), (0.6f, E(-20f)), (1f, E(-10f)));
        c.Rot("L UpperArm", (0f, E(0f)), (0.35f, E(-60f)), (0.6f, E(20f)), (1f, E(0f)));
        c.Rot("Spine1", (0f, E(0f)), (0.35f, E(-10f, 20f)), (0.6f, E(20f, -15f)), (1f, E(5f)));
        return c;
    }

    private static ClipBuilder Push()
    {
        var c = new ClipBuilder("Push", 0.6f, loop: false);
        // The yaw is mirrored so that the two arms stay symmetrical about the body.
        foreach (var (side, yaw) in new[] { ("R", -15f), ("L", 15f) })
        {
            c.Rot($"{side} UpperArm", (0f, E(0f)), (0.3f, E(-60f, yaw)), (0.5f, E(-85f, yaw)), (1f, E(-80f, yaw)));
            // The elbows stay bent until phase 0.3 and straighten by 0.5, so the shove itself
            // falls between 0.18 s and 0.3 s.
            c.Rot($"{side} Forearm", (0f, E(-100f)), (0.3f, E(-100f)), (0.5f, E(-10f)), (1f, E(-10f)));
        }
        c.Rot("Spine1", (0f, E(0f)), (0.3f, E(10f)), (1f, E(15f)));
        return c;
    }

    private static ClipBuilder Defend()
    {
        var c = new ClipBuilder("Defend", 1f, loop: true);
        // At phase 0 the sine is 0, which leaves exactly -100 degrees: the value LoseDefend starts
        // from. The 2 degree sway only keeps the held guard from looking frozen.
        c.Rot("R UpperArm", u => E(-100f + 2f * Sin(u), -30f));
        c.Rot("L UpperArm", u => E(-100f + 2f * Sin(u), 30f));
        c.Rot("R Forearm", u => E(-110f));
        c.Rot("L Forearm", u => E(-110f));
        c.Rot("Spine1", u => E(10f));
        c.Rot("Head", u => E(10f));
        return c;
    }

    private static ClipBuilder GetHit()
    {
        var c = new ClipBuilder("GetHit", 0.5f, loop: false);
        // The root ends 0.2 m behind its start and does not come back, so the hit moves the
        // character backwards. The upper body snaps back faster, by phase 0.15, and recovers over
        // the rest of the clip.
        c.Pos(R, (0f, E(0, H, 0)), (0.3f, E(0, H - 0.03f, -0.15f)), (1f, E(0, H, -0.2f)));
        c.Rot("Spine1", (0f, E(0f)), (0.15f, E(-18f)), (1f, E(0f)));
        c.Rot("Head", (0f, E(0f)), (0.15f, E(-25f)), (1f, E(0f)));
        c.Rot("R UpperArm", (0f, E(0f)), (0.15f, E(0f, 0, 20f)), (1f, E(0f)));
        c.Rot("L UpperArm", (0f, E(0f)), (0.15f, E(0f, 0, -20f)), (1f, E(0f)));
        return c;
    }

    private static ClipBuilder Bite()
    {
        var c = new ClipBuilder("Bite", 1f, loop: true);
        c.Rot("Spine", u => E(20f));
        c.Rot("Spine1", u => E(10f + 8f * Sin(u)));
        // Two head strokes a loop, between -5 and 35 degrees, over one slower rock of the spine.
        // The arms sway half a cycle apart so that they do not move as one.
        c.Rot("Head", u => E(15f + 20f * Sin(u, 2)));
        c.Rot("R UpperArm", u => E(-75f + 5f * Sin(u), -20f));
        c.Rot("L UpperArm", u => E(-75f + 5f * Sin(u, 1, 0.5f), 20f));
        c.Rot("R Forearm", u => E(-30f));
        c.Rot("L Forearm", u => E(-30f));
        return c;
    }

    private static ClipBuilder Grab()
    {
        var c = new ClipBuilder("Grab", 0.8f, loop: false);
        // The arms are up by phase 0.4 (0.32 s) and settle 5 degrees lower. The clip ends still
        // reaching, not at rest.
        c.Rot("R UpperArm", (0f, E(0f)), (0.4f, E(-85f, -15f)), (1f, E(-80f, -15f)));
        c.Rot("L UpperArm", (0f, E(0f)), (0.4f, E(-85f, 15f)), (1f, E(-80f, 15f)));
        c.Rot("R Forearm", (0f, E(0f)), (1f, E(-20f)));
        c.Rot("L Forearm", (0f, E(0f)), (1f, E(-20f)));
        c.Rot("Spine1", (0f, E(0f)), (0.5f, E(15f)), (1f, E(12f)));
        return c;
    }

    /// <summary>From lying on the back (as Die ends) to standing.</summary>
    private static ClipBuilder GetUpBack()
    {
        var c = new ClipBuilder("GetUpBack", 2f, loop: false);
        // Height and pitch have to be read together: flat on the back at 0.14 m and -90 degrees,
        // sitting up at phase 0.3, squatting at 0.55 with the trunk tipped 25 degrees forward over
        // the feet, then rising. The first key repeats the last of Die, and the body ends 0.1 m
        // ahead of its start.
        c.Pos(R, (0f, E(0, 0.14f, 0)), (0.3f, E(0, 0.15f, 0)), (0.55f, E(0, 0.32f, 0.1f)), (0.8f, E(0, 0.62f, 0.1f)), (1f, E(0, H, 0.1f)));
        c.Rot(R, (0f, E(-90f)), (0.3f, E(-20f)), (0.55f, E(25f)), (0.8f, E(12f)), (1f, E(0f)));
        foreach (var side in new[] { "R", "L" })
        {
            // The thigh and knee fold most at phase 0.55, at -125 and 130 degrees, to bring the
            // feet under the low hips before they rise.
            c.Rot($"{side} Thigh", (0f, E(0f)), (0.3f, E(-70f)), (0.55f, E(-125f)), (0.8f, E(-60f)), (1f, E(0f)));
            c.Rot($"{side} Calf", (0f, E(0f)), (0.3f, E(10f)), (0.55f, E(130f)), (0.8f, E(75f)), (1f, E(0f)));
        }
        c.Rot("R UpperArm", (0f, E(0f, 0, 20f)), (0.3f, E(40f, 0, 15f)), (0.55f, E(-40f)), (1f, E(0f)));
        c.Rot("L UpperArm", (0f, E(0f, 0, -20f)), (0.3f, E(40f, 0, -15f)), (0.55f, E(-40f)), (1f, E(0f)));
        // Fires at phase 1, the same point at which the get-up states in CharacterControllers
        // leave for Locomotion.
        c.Event(1f, "OnGetUp");
        return c;
    }

    /// <summary>From lying on the front to standing.</summary>
    private static ClipBuilder GetUpFront()
    {
        var c = new ClipBuilder("GetUpFront", 2f, loop: false);
        // The pitch starts at +90, face down, where GetUpBack starts at -90. The hips rise as the
        // trunk comes up, and there is no travel along the ground.
        c.Pos(R, (0f, E(0, 0.12f, 0)), (0.3f, E(0, 0.35f, 0)), (0.6f, E(0, 0.55f, 0)), (1f, E(0, H, 0)));
        c.Rot(R, (0f, E(90f)), (0.3f, E(60f)), (0.6f, E(30f)), (1f, E(0f)));
        foreach (var side in new[] { "R", "L" })
        {
            c.Rot($"{side} Thigh", (0f, E(0f)), (0.3f, E(-40f)), (0.6f, E(-95f)), (1f, E(0f)));
            c.Rot($"{side} Calf", (0f, E(0f)), (0.3f, E(95f)), (0.6f, E(105f)), (1f, E(0f)));
            // The arms start in front of the chest and push a little further while the hips lift,
            // then fall to the sides once the legs carry the body.
            c.Rot($"{side} UpperArm", (0f, E(-60f)), (0.3f, E(-70f)), (0.6f, E(-20f)), (1f, E(0f)));
        }
        c.Event(1f, "OnGetUp");
        return c;
    }

    /// <summary>Falls on the back and lies still (where GetUpBack starts).</summary>
    private static ClipBuilder Die()
    {
        var c = new ClipBuilder("Die", 1.2f, loop: false);
        // A small dip and backward lean come first, then the fall. The last keys of the root, legs
        // and upper arms are the first keys of GetUpBack; keep them equal.
        c.Pos(R, (0f, E(0, H, 0)), (0.3f, E(0, H - 0.08f, -0.05f)), (1f, E(0, 0.14f, 0)));
        c.Rot(R, (0f, E(0f)), (0.3f, E(-10f)), (1f, E(-90f)));
        foreach (var side in new[] { "R", "L" })
        {
            // The knees give way to 60 degrees at phase 0.4 and straighten again, so the body ends
            // stretched out on the ground.
            c.Rot($"{side} Thigh", (0f, E(0f)), (0.4f, E(-40f)), (1f, E(0f)));
            c.Rot($"{side} Calf", (0f, E(0f)), (0.4f, E(60f)), (1f, E(0f)));
        }
        c.Rot("R UpperArm", (0f, E(0f)), (0.6f, E(-30f, 0, 40f)), (1f, E(0f, 0, 20f)));
        c.Rot("L UpperArm", (0f, E(0f)), (0.6f, E(-30f, 0, -40f)), (1f, E(0f, 0, -20f)));
        c.Rot("Head", (0f, E(0f)), (0.5f, E(15f)), (1f, E(0f, 20f)));
        return c;
    }

    private static ClipBuilder Sit()
    {
        var c = new ClipBuilder("Sit", 2f, loop: true);
        // The hips stay 0.5 m above the character's origin, so a seat has to suit that height.
        // CharacterControllers plays this one clip for load poses, seats and conversation alike.
        c.Pos(R, (0f, E(0, 0.5f, 0)), (1f, E(0, 0.5f, 0)));
        c.Rot("Spine1", u => E(-3f + 1.5f * Sin(u)));
        c.Rot("R Thigh", u => E(-90f, 0, 3f));
        c.Rot("L Thigh", u => E(-90f, 0, -3f));
        // The knee's 90 degrees cancel the thigh's -90, so the shins hang straight down.
        c.Rot("R Calf", u => E(90f));
        c.Rot("L Calf", u => E(90f));
        c.Rot("R UpperArm", u => E(-20f));
        c.Rot("L UpperArm", u => E(-20f));
        c.Rot("R Forearm", u => E(-60f));
        c.Rot("L Forearm", u => E(-60f));
        return c;
    }

    private static ClipBuilder Talk()
    {
        var c = new ClipBuilder("Talk", 2f, loop: true);
        Standing(c);
        c.Rot("R UpperArm", u => E(-20f + 10f * Sin(u), 0, 8f));
        // The right forearm gestures twice a loop, the left once and 0.3 of a cycle ahead, so the
        // hands do not mirror each other. The cycles are whole, so the loop closes.
        c.Rot("R Forearm", u => E(-60f + 25f * Sin(u, 2)));
        c.Rot("R Hand", u => E(0, 20f * Sin(u)));
        c.Rot("L UpperArm", u => E(-10f, 0, -6f));
        c.Rot("L Forearm", u => E(-40f + 15f * Sin(u, 1, 0.3f)));
        c.Rot("Head", u => E(5f * Sin(u, 2), 10f * Sin(u)));
        return c;
    }

    /// <summary>Shaking on the spot (an electric trap); loops while the shock lasts.</summary>
    private static ClipBuilder ElectricStrike()
    {
        // With 12 samples the shakes that run three times a loop get four keys each, and their
        // peaks and troughs fall exactly on keys: the first peak is at phase 1/12. Change the
        // sample count and the cycle count together, or the shaking loses strength.
        var c = new ClipBuilder("ElectricStrike", 0.4f, loop: true, samples: 12);
        Standing(c);
        c.Rot("Spine1", u => E(-8f + 6f * Sin(u, 3), 4f * Sin(u, 2)));
        c.Rot("Head", u => E(-20f + 10f * Sin(u, 3, 0.25f), 8f * Sin(u, 2, 0.5f)));
        c.Rot("R UpperArm", u => E(-20f + 15f * Sin(u, 3), 0, 45f + 10f * Sin(u, 2)));
        c.Rot("L UpperArm", u => E(-20f + 15f * Sin(u, 3, 0.5f), 0, -45f - 10f * Sin(u, 2)));
        c.Rot("R Forearm", u => E(-60f + 20f * Sin(u, 3)));
        c.Rot("L Forearm", u => E(-60f + 20f * Sin(u, 3, 0.5f)));
        c.Rot("R Calf", u => E(8f + 6f * Sin(u, 3)));
        c.Rot("L Calf", u => E(8f + 6f * Sin(u, 3, 0.5f)));
        return c;
    }

    /// <summary>Held and bitten: leaning away and pushing at the attacker; loops.</summary>
    private static ClipBuilder GetBite()
    {
        var c = new ClipBuilder("GetBite", 1f, loop: true);
        Standing(c);
        c.Rot("Spine1", u => E(-12f + 4f * Sin(u), 10f * Sin(u, 2)));
        c.Rot("Head", u => E(-15f, 25f + 10f * Sin(u, 2)));
        // The two arms struggle half a cycle apart: when the right is at -55 degrees, the left is
        // at -85.
        c.Rot("R UpperArm", u => E(-70f + 15f * Sin(u, 2), -20f));
        c.Rot("L UpperArm", u => E(-70f + 15f * Sin(u, 2, 0.5f), 20f));
        c.Rot("R Forearm", u => E(-70f + 30f * Sin(u, 2)));
        c.Rot("L Forearm", u => E(-70f + 30f * Sin(u, 2, 0.5f)));
        return c;
    }

    /// <summary>A guard broken: staggers back with the arms thrown open.</summary>
    private static ClipBuilder LoseDefend()
    {
        var c = new ClipBuilder("LoseDefend", 0.8f, loop: false);
        // The stagger carries the root 0.35 m back for good, most of it by phase 0.4, when the
        // right leg steps back and the left knee gives.
        c.Pos(R, (0f, E(0, H, 0)), (0.4f, E(0, H - 0.05f, -0.25f)), (1f, E(0, H, -0.35f)));
        // The first keys of the arms and spine are the guard of Defend at phase 0, so the break
        // starts without a jump.
        c.Rot("R UpperArm", (0f, E(-100f, -30f)), (0.3f, E(-40f, 0, 50f)), (1f, E(0f)));
        c.Rot("L UpperArm", (0f, E(-100f, 30f)), (0.3f, E(-40f, 0, -50f)), (1f, E(0f)));
        c.Rot("R Forearm", (0f, E(-110f)), (0.3f, E(-20f)), (1f, E(-10f)));
        c.Rot("L Forearm", (0f, E(-110f)), (0.3f, E(-20f)), (1f, E(-10f)));
        c.Rot("Spine1", (0f, E(10f)), (0.3f, E(-15f)), (1f, E(0f)));
        c.Rot("R Thigh", (0f, E(0f)), (0.4f, E(20f)), (1f, E(0f)));
        c.Rot("L Calf", (0f, E(0f)), (0.4f, E(25f)), (1f, E(0f)));
        return c;
    }

    /// <summary>On hands and knees, forward at 0.5 m/s; loops.</summary>
    private static ClipBuilder Crawl()
    {
        var c = new ClipBuilder("Crawl", 1.2f, loop: true);
        // 0.6 m over the 1.2 s loop gives the 0.5 m/s; change the length and the travel together
        // to keep the speed.
        c.PosLinear(R, u => E(0, 0.5f + 0.02f * Cos(u, 2), 0.6f * u));
        c.RotLinear(R, u => E(80f));
        // Left and right run half a loop apart. The arm's extra half cycle and its opposite sign
        // cancel out, so the hand and knee of one side move together: at phase 0 both right limbs
        // are at -95 degrees and both left ones at -65.
        foreach (var (side, phase) in new[] { ("R", 0f), ("L", 0.5f) })
        {
            // The -80 undoes the trunk's 80 degree pitch, so thighs and upper arms swing around
            // the vertical.
            c.Rot($"{side} Thigh", u => E(-80f - 15f * Cos(u, 1, phase)));
            c.Rot($"{side} Calf", u => E(90f));
            c.Rot($"{side} UpperArm", u => E(-80f + 15f * Cos(u, 1, phase + 0.5f)));
            c.Rot($"{side} Forearm", u => E(-5f));
        }
        c.Rot("Head", u => E(-60f));
        // On a crawl spot the body moves on to the next path point at each step.
        c.Event(0f, "SetMotionEvent", "BODY_MOVE");
        c.Event(0.5f, "SetMotionEvent", "BODY_MOVE");
        return c;
    }

    /// <summary>Climbing a ladder or a wall in place: hands and feet in turn; loops.</summary>
    private static ClipBuilder Climb()
    {
        var c = new ClipBuilder("Climb", 1.2f, loop: true);
        // The root stays put; the climb comes from the BODY_MOVE events, not from root motion.
        c.Pos(R, (0f, E(0, H, 0)), (1f, E(0, H, 0)));
        // The arm and thigh of one side go up together: the right ones are highest at phase 0.5,
        // at -175 and -70 degrees, and the left ones at 0. The elbow bends further while its arm
        // is on the way up.
        foreach (var (side, phase) in new[] { ("R", 0f), ("L", 0.5f) })
        {
            c.Rot($"{side} UpperArm", u => E(-150f + 25f * Cos(u, 1, phase)));
            c.Rot($"{side} Forearm", u => E(-30f - 30f * Pos(Sin(u, 1, phase))));
            c.Rot($"{side} Thigh", u => E(-40f - 30f * Cos(u, 1, phase + 0.5f)));
            c.Rot($"{side} Calf", u => E(60f + 30f * Pos(Sin(u, 1, phase + 0.5f))));
        }
        c.Rot("Head", u => E(-20f));
        // A survivor on a climb spot: the body moves up a point twice a loop, the hands and feet take the
        // next holds in turn (both from the first holds when none is held yet).
        c.Event(0f, "SetMotionEvent", "BODY_MOVE");
        // Events that share a phase keep this order in the YAML, so the body's move is listed
        // before the holds taken at the same moment.
        c.Event(0f, "SetMotionEvent", "IK_HAND_RL_START_ONCE");
        c.Event(0f, "SetMotionEvent", "IK_FOOT_RL_START_ONCE");
        c.Event(0.25f, "SetMotionEvent", "IK_HAND_R_START");
        c.Event(0.5f, "SetMotionEvent", "BODY_MOVE");
        c.Event(0.5f, "SetMotionEvent", "IK_FOOT_R_START");
        c.Event(0.75f, "SetMotionEvent", "IK_HAND_L_START");
        c.Event(0.75f, "SetMotionEvent", "IK_FOOT_L_START");
        return c;
    }
}
