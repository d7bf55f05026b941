/*
 * Puts stick, health and attacker state straight onto a PlayerHost, lets the controller run over
 * it with Seconds or Steps, and reads the outcome from the body, the animator's parameters and the
 * player's yaw. State has to go in before the steps run, as the controller picks it up during
 * them; IgetAttack differs and changes health within the call. GunInHand and Electrocute prepare
 * the armed and the trapped player, while CameraForward and FacingError serve the heading checks.
 * Private fields of DKPlayerControl are reached by name through reflection, so renaming one breaks
 * these tests when they run, not when they build.
 */
using System.Numerics;
using Dravik.Controller;
using Dravik.Ragdoll;
using Engine;

namespace Game.Tests.Player;

/// <summary>The player's controller in the office: sticks to motion and facing, aim and snap, defence,
/// blows, death, and the order of its physics-step pass.</summary>
public class PlayerControlTests
{
    private static Vector3 Stick(float x, float z) => new(x, 0, z);

    /// <summary>
    /// Drops the camera's pitch and brings the length back to 1. A camera looking straight down
    /// would leave a zero vector with no direction.
    /// </summary>
    private static Vector3 CameraForward(PlayerHost p)
    {
        var f = p.Camera.Transform.Forward;
        return Vector3.Normalize(new Vector3(f.X, 0, f.Z));
    }

    /// <summary>
    /// Gives the unsigned angle in degrees, so it cannot tell left from right. Only the facing is
    /// flattened here; dir is taken as given and should lie on the ground.
    /// </summary>
    private static float FacingError(PlayerHost p, Vector3 dir)
    {
        var f = p.Control.Transform.Forward;
        return MathX.Angle(new Vector3(f.X, 0, f.Z), dir);
    }

    /// <summary>
    /// Arms the player in three places that have to agree: the weapon type, the weapon item and the
    /// model. The model's name is what the death test searches for after the drop.
    /// </summary>
    private static void GunInHand(PlayerHost p, int rounds = 12)
    {
        p.Gun.weaponTipe = WeaponTipe.BarettaM9;
        p.Control.myWeaponItem = new WeaponItem("BarettaM9", WeaponTipe.BarettaM9, WeaponCategory.Handgun, 1, rounds, 12, 0.2f, 10, 10, 10, false, 1.5f, null, ItemPuchasingType.None);
        var gun = new GameObject("GunModel");
        gun.AddComponent<Rigidbody>().IsKinematic = true;
        gun.Transform.SetParent(p.Control.Transform, false);
        p.Gun.GunInHand = gun;
    }

    [Fact]
    public void The_left_stick_walks_relative_to_the_camera_and_the_player_turns_where_it_walks()
    {
        using var p = new PlayerHost();
        p.Left.InputDirection = Stick(0, 0.5f);
        p.Seconds(1.5f);
        Assert.Equal(PlayerMotion.Walk, p.Body.MyMotion);
        Assert.Equal(0.5f, p.Animator.GetFloat("Motion"), 2);
        Assert.Equal(0f, p.Animator.GetFloat("Turn"), 2);
        Assert.True(FacingError(p, CameraForward(p)) < 5f, $"facing off by {FacingError(p, CameraForward(p))}");

        // The camera turned a quarter to the right: "forward" on the stick now walks that way.
        var old = CameraForward(p);
        // If the camera looked north it now looks east, and left of east is north again: the new
        // heading should match the old forward, which the dot product at the end confirms.
        p.Camera.Rig.Rotate(new Vector3(0, 90, 0));
        p.Left.InputDirection = Stick(-1, 0); // and the stick pushed left: back along the old forward
        p.Seconds(2f);
        var want = Vector3.Normalize(-p.Camera.Transform.Right with { Y = 0 });
        Assert.True(FacingError(p, want) < 5f, $"facing off by {FacingError(p, want)}");
        Assert.Equal(PlayerMotion.Run, p.Body.MyMotion);
        Assert.Equal(1f, p.Animator.GetFloat("Motion"), 2);
        Assert.True(Vector3.Dot(want, old) > 0.9f);
    }

    /// <summary>
    /// The level goes by the push: 0.2 gives Idle, 0.5 Walk and 1 Run, at health 40 as at 100. In
    /// these cases health shows in the animator's Healty, 40 / 100 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, PlayerMotion.Run)]
    [InlineData(40f, 0.5f, PlayerMotion.Walk)]
    [InlineData(40f, 1f, PlayerMotion.Run)]
    [InlineData(100f, 0.2f, PlayerMotion.Idle)]
    public void The_motion_level_follows_the_stick_and_a_hurt_player_runs_at_a_lower_level(float health, float deflection, PlayerMotion motion)
    {
        using var p = new PlayerHost();
        p.Body.Healty = health;
        p.Left.InputDirection = Stick(0, deflection);
        p.Seconds(1f);
        Assert.Equal(motion, p.Body.MyMotion);
        // The animator still gets the stick's length: the running clip is limited by "Healty", not by "Motion".
        if (deflection > 0.25f) Assert.Equal(deflection, p.Animator.GetFloat("Motion"), 2);
        Assert.Equal(health / 100f, p.Animator.GetFloat("Healty"), 2);
    }

    [Fact]
    public void With_a_gun_the_player_faces_the_aim_and_strafes_and_a_short_aim_does_not_turn_it()
    {
        using var p = new PlayerHost();
        GunInHand(p);
        var fwd = CameraForward(p);
        p.Right.InputDirection = Vector3.Normalize(Stick(-1, 1)) * 0.6f; // forward-left
        p.Left.InputDirection = Stick(1, 0) * 0.6f; // walking right
        p.Seconds(1.5f);
        Assert.True(p.Control.isUseAxis);
        var aimDir = Vector3.Normalize(fwd * 0.6f * 0.7071f - Vector3.Normalize(p.Camera.Transform.Right with { Y = 0 }) * 0.6f * 0.7071f);
        Assert.True(FacingError(p, aimDir) < 6f, $"facing off the aim by {FacingError(p, aimDir)}");
        // Walking right while facing forward-left: half sideways, half back in the body's axes.
        Assert.True(p.Animator.GetFloat("Turn") > 0.3f, $"turn {p.Animator.GetFloat("Turn")}");
        // The walk lies 135 degrees to the right of the facing: 0.6 x cos 135 = -0.42 along the
        // body and 0.6 x sin 135 = 0.42 across, so the 0.3 limits leave a margin.
        Assert.True(p.Animator.GetFloat("Motion") < -0.3f, $"motion {p.Animator.GetFloat("Motion")}");
        Assert.True(p.Animator.GetBool("WeaponMode") || p.Control.myWeaponItem is not null);

        // Same direction, shorter push: 0.4 still sets isUseAxis but is too little to steer the
        // body, while 0.6 was enough, so the turning limit lies between the two.
        p.Right.InputDirection = Vector3.Normalize(Stick(-1, 1)) * 0.4f;
        p.Seconds(2f);
        var walk = Vector3.Normalize(p.Camera.Transform.Right with { Y = 0 });
        Assert.True(p.Control.isUseAxis);
        Assert.True(FacingError(p, walk) < 6f, $"a short aim still faces the walk: off by {FacingError(p, walk)}");
    }

    [Fact]
    public void Bare_hands_do_not_aim_but_face_the_stick_while_held_by_an_attacker()
    {
        using var p = new PlayerHost();
        p.Right.InputDirection = Stick(1, 0) * 0.9f;
        p.Seconds(1f);
        Assert.False(p.Control.isUseAxis);
        var right = Vector3.Normalize(p.Camera.Transform.Right with { Y = 0 });
        Assert.True(FacingError(p, right) > 30f);
        var z = p.Zombie(p.Control.Transform.Position + right * 0.6f, listed: false);
        // The right stick has been held over since the start. What changes is the zombie and this
        // entry in EnemyPosition, after which the same push turns the player; the entry counts
        // though its hold flag is false.
        p.Body.EnemyPosition.Add(new PlayerPositionVector("Z", z, PositionOnVector.Right, false, 0.6f));
        p.Seconds(1.5f);
        Assert.True(FacingError(p, right) < 6f, $"off by {FacingError(p, right)}");
    }

    [Fact]
    public void A_pressed_right_stick_snaps_to_the_nearest_standing_zombie_within_20_m()
    {
        using var p = new PlayerHost();
        GunInHand(p);
        p.Display.Find("MainCanvas/RightButton/cmdSnap")!.GameObject.GetComponent<Engine.UI.Toggle>()!.IsOn = true;
        var at = p.Control.Transform.Position;
        var fwd = CameraForward(p);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        // Each of the four zombies rules out a wrong pick: this one stands in range but is farther
        // than 8 m, the one 3 m ahead is nearest but its IsHold is cleared, and the one at 25 m is
        // out of reach.
        p.Zombie(at + side * 12f);
        var near = p.Zombie(at - side * 8f);
        var lying = p.Zombie(at + fwd * 3f);
        p.Scene.Manager.AllPlayer.First(e => e.ThePlayer == lying).IsHold = false;
        p.Zombie(at - fwd * 25f);
        // Pressed without being dragged: InputDirection stays zero, so no aim turns the player and
        // the turn comes from the snap.
        p.Right.isButtonDown = true;
        p.Seconds(1f);
        var toNear = Vector3.Normalize(near.Transform.Position - at);
        Assert.True(FacingError(p, toNear) < 3f, $"off the 8 m zombie by {FacingError(p, toNear)}");
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void No_snap_with_three_attackers_or_in_the_manual_shot_mode(int attackers, int controlType)
    {
        using var p = new PlayerHost();
        GunInHand(p);
        p.Display.Find("MainCanvas/RightButton/cmdSnap")!.GameObject.GetComponent<Engine.UI.Toggle>()!.IsOn = true;
        var at = p.Control.Transform.Position;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, CameraForward(p)));
        var z = p.Zombie(at + side * 8f);
        // The entries share one zombie, as their number is what matters. They hold nothing and sit
        // 5 m off, so no grab or bite disturbs the yaw.
        for (int i = 0; i < attackers; i++) p.Body.EnemyPosition.Add(new PlayerPositionVector("Z" + i, z, PositionOnVector.Rear, false, 5f));
        typeof(DKPlayerControl).GetField("ControlType", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(p.Control, controlType);
        float yaw = p.Yaw;
        p.Right.isButtonDown = true;
        p.Seconds(0.5f);
        Assert.True(Math.Abs(MathX.DeltaAngle(yaw, p.Yaw)) < 2f, $"turned from {yaw} to {p.Yaw}");
    }

    [Fact]
    public void A_frontal_grab_is_held_off_while_the_aim_stick_is_dragged_and_a_burst_on_the_left_stick_pushes()
    {
        using var p = new PlayerHost();
        var at = p.Control.Transform.Position;
        var z = p.Zombie(at + p.Control.Transform.Forward * 0.6f, listed: false);
        p.Body.EnemyPosition.Add(new PlayerPositionVector("Z", z, PositionOnVector.Front, true, 1f));
        p.Right.InputDirection = Stick(0, 0.3f);
        p.Left.InputDirection = Stick(0, 0.5f); // walking: a hold at 1 m does not bite
        p.Steps(3);
        Assert.True(p.Body.isDefend);
        Assert.True(p.Animator.GetBool("isDefend"));
        Assert.False(p.Animator.GetBool("Push"));
        // With the defence already up, the left stick's burst becomes a push in the next step.
        // Letting go of the aim stick further down has to drop both the defence and the aim flag
        // within two steps.
        p.Left.HitButton = true;
        p.Steps(1);
        Assert.True(p.Animator.GetBool("Push"));

        p.Right.InputDirection = Vector3.Zero;
        p.Left.HitButton = false;
        p.Steps(2);
        Assert.False(p.Body.isDefend);
        Assert.False(p.Control.isUseAxis);
    }

    [Fact]
    public void A_defence_is_lost_to_a_strong_attacker_at_the_rear_and_the_player_gets_up_after_two_seconds()
    {
        using var p = new PlayerHost();
        var at = p.Control.Transform.Position;
        var front = p.Zombie(at + p.Control.Transform.Forward * 0.6f, listed: false);
        var rear = p.Zombie(at - p.Control.Transform.Forward * 0.6f, listed: false);
        rear.isDefend = true; // it has held its victim long enough
        p.Body.EnemyPosition.Add(new PlayerPositionVector("R", rear, PositionOnVector.Rear, true, 1f));
        p.Body.EnemyPosition.Add(new PlayerPositionVector("F", front, PositionOnVector.Front, true, 1f));
        p.Right.InputDirection = Stick(0, 0.3f);
        p.Steps(1); // holding off the front one, the strong one at the rear throws the player
        // Being thrown costs 5 of the 100 health and empties the list, so neither zombie keeps its
        // hold. The animator flag is named for the side of the strong attacker, hence REAR
        // although the player was defending to the front.
        Assert.Equal(95f, p.Body.Healty, 3);
        Assert.Empty(p.Body.EnemyPosition);
        Assert.True(p.Body.isOnRagdoll);
        Assert.True(p.Animator.GetBool("LoseDefend_REAR"));
        Assert.False(p.Animator.GetBool("LoseDefend_FRONT"));
        p.Steps(1);
        Assert.False(p.Animator.GetBool("LoseDefend_REAR"));
        Assert.True(p.Body.isOnRagdoll);
        p.Seconds(2.1f);
        Assert.False(p.Body.isOnRagdoll);
    }

    /// <summary>
    /// Walking, 0.6 bites and 0.7 does not, so the reach lies between them; at 0.7 a bite comes
    /// only once the stick is at rest.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false, true)] // close: a bite even while walking
    [InlineData(0.7f, false, false)]
    [InlineData(0.7f, true, true)] // standing still
    public void A_holding_zombie_bites_when_close_or_when_the_player_stands(float distance, bool still, bool bites)
    {
        using var p = new PlayerHost();
        var z = p.Zombie(p.Control.Transform.Position - p.Control.Transform.Forward * distance, listed: false);
        z.GetComponent<Dravik.Player.EnemyBehavior>()!.myTask = EnemyTask.BiteAttack;
        p.Body.EnemyPosition.Add(new PlayerPositionVector("Z", z, PositionOnVector.Rear, true, distance));
        p.Left.InputDirection = still ? Vector3.Zero : Stick(0, 0.5f);
        p.Steps(2);
        Assert.Equal(bites, p.Animator.GetBool("isGetBite"));
    }

    /// <summary>
    /// The reach lies between 1.9 and 2.1 m. At 1.5 m a defence takes the whole blow from the front
    /// and none of it from the rear, where the full danger of 12 is lost.
    /// </summary>
    [Theory]
    [InlineData(1.9f, PositionOnVector.Rear, false, 12f)]
    [InlineData(2.1f, PositionOnVector.Rear, false, 0f)]
    [InlineData(1.5f, PositionOnVector.Front, true, 0f)]
    [InlineData(1.5f, PositionOnVector.Rear, true, 12f)]
    public void A_blow_lands_within_reach_unless_a_defence_blocks_it_from_the_front(float distance, PositionOnVector side, bool defending, float lost)
    {
        using var p = new PlayerHost();
        Prefs.SetInt("GAME_VIBRA", 1);
        Prefs.SetInt("GAME_VIBRA_ATTACK", 1);
        var blood = p.Display.Find("BloodScreen")!.GameObject;
        blood.SetActive(false);
        var z = p.Zombie(p.Control.Transform.Position + new Vector3(distance, 0, 0), danger: 12f, listed: false);
        p.Body.isDefend = defending;
        var vib = p.Engine.Service<VibrationService>();
        int before = vib.Count;
        // No step is needed, as the blow is settled inside the call. The arguments run: heartbeat,
        // attacker, side, explosion, its power, and a plain loss of health, where -1 means none.
        p.Control.IgetAttack(false, z, side, false, 0, -1);
        Assert.Equal(100f - lost, p.Body.Healty, 3);
        Assert.Equal(lost > 0, blood.ActiveSelf);
        Assert.Equal(lost > 0 ? before + 1 : before, vib.Count);
    }

    [Fact]
    public void A_parasite_infects_with_the_players_own_level_and_an_explosion_hurts_by_its_power()
    {
        using var p = new PlayerHost();
        var z = p.Zombie(p.Control.Transform.Position + new Vector3(1, 0, 0), danger: 5f, parasite: true, listed: false);
        p.Control.IgetAttack(false, z, PositionOnVector.Rear, false, 0, -1);
        Assert.True(p.Body.isParasiteOnBody);
        Assert.Equal(p.Body.DangerousLevel, p.Body.ParasiteLevel);

        float h = p.Body.Healty;
        p.Control.IgetAttack(false, null, PositionOnVector.Front, true, 40f, -1);
        Assert.Equal(h - 40f, p.Body.Healty, 3);
        p.Control.IgetAttack(true, null, PositionOnVector.Front, false, 0, -1); // a heartbeat: flash only
        Assert.Equal(h - 40f, p.Body.Healty, 3);
    }

    [Fact]
    public void Death_comes_once_with_the_gun_dropped_and_one_long_vibration()
    {
        using var p = new PlayerHost();
        GunInHand(p);
        Prefs.SetInt("GAME_VIBRA", 1);
        Prefs.SetInt("GAME_VIBRA_DIE", 1);
        var vib = p.Engine.Service<VibrationService>();
        var m = p.Scene.Manager;
        m.GameisLoad = true; // the manager turns the report away while it loads
        p.Body.Healty = 3f;
        p.Control.IgetAttack(true, null, PositionOnVector.Front, false, 0, 5);
        // 3 - 5 = -2: the call lets health go below zero, and the death handling in the following
        // steps brings it back to exactly 0.
        Assert.Equal(-2f, p.Body.Healty, 3);
        // Counted after the blow, so a vibration from it is left out and the single one found at
        // the end, ten steps later, belongs to the death.
        int before = vib.Count;
        p.Steps(5);
        Assert.True(p.Body.isDie);
        Assert.Equal(0f, p.Body.Healty);
        Assert.False(m.FailMission);
        var gun = p.Gun.GunInHand;
        Assert.Null(gun);
        Assert.Equal("TEMP", GameObject.Find("GunModel")!.Transform.Parent!.Name);
        Assert.False(GameObject.Find("GunModel")!.GetComponent<Rigidbody>()!.IsKinematic);
        // The player has been dead for some steps by now, so the report must be repeated until the
        // manager takes it; one sent once would be lost during loading.
        m.GameisLoad = false;
        p.Steps(5);
        Assert.True(m.FailMission);
        Assert.Equal(before + 1, vib.Count);
    }

    [Fact]
    public void The_step_ends_early_in_conversation_and_electrocution_comes_before_death_and_stun_after()
    {
        using var p = new PlayerHost();
        var m = p.Scene.Manager;
        float yaw = p.Yaw;
        m.CONVERSATIONACTIVE = true;
        p.Left.InputDirection = Stick(1, 0);
        p.Seconds(0.5f);
        Assert.True(Math.Abs(MathX.DeltaAngle(yaw, p.Yaw)) < 0.5f);
        Assert.Equal(0f, p.Animator.GetFloat("Motion"), 3);
        m.CONVERSATIONACTIVE = false;
        p.Left.InputDirection = Vector3.Zero;

        // A trap of 1 s: 2.5 health a second while it runs, 35 at its end, then 3 s of stun.
        Electrocute(p.Control, 1f);
        // Back to full so the loss can be read off: 1 s x 2.5 + 35 = 37.5, which leaves 62.5
        // within 0.2.
        p.Body.Healty = 100f;
        p.Seconds(0.5f);
        Assert.True(p.Animator.GetBool("StrikeKill"));
        p.Seconds(0.6f);
        Assert.False(p.Animator.GetBool("StrikeKill"));
        Assert.InRange(p.Body.Healty, 100f - 35f - 2.5f - 0.2f, 100f - 35f - 2.5f + 0.2f);
        p.Left.InputDirection = Stick(0, 1);
        // The trap ended about 1 s in, so the stun lasts to about 4 s. This check falls at 2.1 s,
        // inside it, and the next at 4.3 s, after it.
        p.Seconds(1f);
        Assert.Equal(0f, p.Animator.GetFloat("Motion"), 3); // stunned
        p.Seconds(2.2f);
        Assert.True(p.Animator.GetFloat("Motion") > 0.5f);

        // Dead while a trap runs: the trap first, the death the step after it ends.
        Electrocute(p.Control, 0.5f);
        p.Body.Healty = 0f;
        p.Seconds(0.3f);
        Assert.False(p.Body.isDie);
        p.Seconds(0.4f);
        Assert.True(p.Body.isDie);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void A_trap_hurts_and_the_player_turns_by_the_second_whatever_the_physics_step(float step)
    {
        using var p = new PlayerHost();
        // Halving the step doubles the number of passes. A loss counted per pass would then double
        // as well, from 2.5 to 5 in the first second, and miss the range.
        p.Engine.Time.FixedDelta = step;
        Electrocute(p.Control, 2f);
        p.Seconds(1f);
        Assert.InRange(p.Body.Healty, 100f - 2.5f - 0.1f, 100f - 2.5f + 0.1f);
        // 1 + 1.2 s goes past the 2 s trap, and 3.2 s more past the 3 s stun; before that the
        // stick would go unheeded.
        p.Seconds(1.2f);
        p.Seconds(3.2f); // the stun
        float yaw = p.Yaw;
        p.Left.InputDirection = Stick(1, 0) * 0.5f;
        p.Seconds(0.1f);
        // About 150 degrees a second per radian of heading error (a quarter turn: about 24 degrees in 0.1 s).
        float turned = MathX.DeltaAngle(yaw, p.Yaw);
        // A quarter turn is 1.571 radians, and 1.571 x 150 x 0.1 is about 24; the rate falls as
        // the error shrinks, so slightly less is expected. At double the rate the turn would leave
        // the range.
        Assert.InRange(turned, 15f, 30f);
    }

    [Fact]
    public void The_health_bar_eases_by_frame_time_from_the_first_second()
    {
        using var p = new PlayerHost();
        var bar = p.Display.Find("MainCanvas/PowerBar/Power")!.GameObject.GetComponent<Engine.UI.Slider>()!;
        bar.Value = 1f;
        p.Body.Healty = 50f;
        p.Seconds(1f);
        // The goal is 50 / 100 = 0.5. The bar starts at 1 and has to cover all but a fiftieth of
        // the way in a second, without passing below.
        Assert.InRange(bar.Value, 0.5f, 0.51f);
    }

    /// <summary>
    /// Puts the controller in the state of a running trap that began now and lasts the given
    /// seconds. The length goes into wallHitStamp, a field that also holds the wall probe's time
    /// stamp and, in conversation, the start time, so setting it for one use overwrites the others.
    /// </summary>
    private static void Electrocute(DKPlayerControl c, float seconds)
    {
        var t = typeof(DKPlayerControl);
        const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        t.GetField("isStrikeKill", f)!.SetValue(c, true);
        t.GetField("wallHitStamp", f)!.SetValue(c, seconds);
        t.GetField("StrikeKillTime", f)!.SetValue(c, Time.Now);
    }

    [Fact]
    public void Aiming_a_gun_brings_both_hands_to_the_weapons_pose_and_letting_go_frees_them()
    {
        using var p = new PlayerHost();
        GunInHand(p);
        var data = new Dravik.Weapon.Item.WeaponBehavior.WeaponData { HandMode = 1, RHandPos = new Vector3(0.1f, 1.4f, 0.5f), LHandPos = new Vector3(-0.05f, 1.35f, 0.7f) };
        p.Gun.weaponData = data;
        var rHand = p.Control.Transform.Find("Inverse Kinematics/R_HandIK")!;
        var lHand = p.Control.Transform.Find("Inverse Kinematics/L_HandIK")!;
        p.Right.InputDirection = Stick(0, 0.6f);
        p.Seconds(1f);
        Assert.True(Vector3.Distance(rHand.LocalPosition, data.RHandPos) < 0.01f, $"right hand at {rHand.LocalPosition}");
        Assert.True(Vector3.Distance(lHand.LocalPosition, data.LHandPos) < 0.01f);
        // ShotDirection takes the right hand's pose exactly, while the hands only ease to theirs,
        // hence the tolerance there and none here.
        Assert.Equal(data.RHandPos, p.Control.Transform.Find("Direction/ShotDirection")!.LocalPosition);
        Assert.True(p.Control.RIKwght > 0.9f && p.Control.LIKwght > 0.9f);
        Assert.Equal(1, p.Control.Transform.Find("Inverse Kinematics")!.GameObject.GetComponent<Animator>()!.GetInteger("HandMode"));

        p.Right.InputDirection = Vector3.Zero;
        p.Seconds(2f);
        Assert.True(p.Control.RIKwght < 0.05f, $"weight {p.Control.RIKwght}");
    }

    [Fact]
    public void Set_up_mends_zero_and_negative_settings_and_writes_them_back()
    {
        using var p = new PlayerHost();
        Dravik.DKUtils.SaveJsonSetting(true, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, 0f, 0f, -3);
        var m = p.Scene.Manager;
        // The settings are mended when a controller is set up, so a restart has to make a new one;
        // the wait ends once DkControl is no longer the old.
        m.RestartGame();
        p.Host.RunUntil(() => m.GameIsReady && m.DkControl != null && m.DkControl != p.Control, 6f, "a new player is in play");
        var control = m.DkControl!;
        Assert.Equal(0.5f, control.Sensitivy);
        var s = Dravik.DKUtils.SaveJsonSetting(false, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
        Assert.Equal((0.5f, 1f, 0), (s.sensitivy, s.camSpeed, s.ControlSet));
        Assert.Equal(1f, p.Camera.CamRotSpeed);
    }

    [Fact]
    public void With_the_snap_on_a_shot_at_a_target_inside_the_cone_turns_onto_it()
    {
        using var p = new PlayerHost();
        GunInHand(p);
        p.Display.Find("MainCanvas/RightButton/cmdSnap")!.GameObject.GetComponent<Engine.UI.Toggle>()!.IsOn = true;
        var t = p.Control.Transform;
        var target = new GameObject("Target").Transform;
        // 12 degrees to the right of where the player faces, 6 m away: inside the 15.5-degree cone.
        var dir = Vector3.Transform(t.Forward with { Y = 0 }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 12f * MathF.PI / 180f));
        target.Position = t.Position + Vector3.Normalize(dir) * 6f;
        p.Gun.ShotOnTarget = target;
        p.Right.InputDirection = Stick(0, 0.6f);
        // The stick aims along the camera's forward. Ten steps on, the facing must be within 2
        // degrees of the target, so the stick's own direction, about 12 degrees off, has to have
        // given way.
        p.Steps(10);
        var to = Vector3.Normalize(target.Position - t.Position);
        Assert.True(FacingError(p, to with { Y = 0 }) < 2f, $"off the target by {FacingError(p, to with { Y = 0 })}");
    }

    [Fact]
    public void In_conversation_the_player_turns_to_its_partner_for_three_seconds_and_a_grab_on_the_partner_ends_it()
    {
        using var p = new PlayerHost();
        var t = p.Control.Transform;
        var partner = p.Zombie(t.Position + new Vector3(3, 0, 0), listed: false); // any body will do as a partner
        partner.myRole = CharacterRole.SupportCharacter;
        partner.Transform.EulerAngles = new Vector3(0, 90, 0); // facing away from the player
        const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        typeof(DKPlayerControl).GetField("ShotOnTarget", f)!.SetValue(p.Control, partner.Transform);
        typeof(DKPlayerControl).GetField("wallHitStamp", f)!.SetValue(p.Control, Time.Now);
        var m = p.Scene.Manager;
        m.CONVERSATIONACTIVE = true;
        float yaw = p.Yaw;
        p.Seconds(0.5f);
        float turned = MathX.DeltaAngle(yaw, p.Yaw);
        Assert.InRange(turned, 40f, 52f); // at most 100 degrees a second, toward the partner (to the right)
        Assert.True(p.Animator.GetBool("Adjust"));
        p.Seconds(3f);
        Assert.False(p.Animator.GetBool("Adjust"));

        // The grab is entered on the partner's list, not the player's, and its hold flag is true;
        // the controller ends the talk within two steps.
        partner.EnemyPosition.Add(new PlayerPositionVector("Z", partner, PositionOnVector.Front, true, 0.5f));
        p.Steps(2);
        Assert.False(m.CONVERSATIONACTIVE);
    }

    /// <summary>The gun pushed into something ahead: a lobby wall counts, a pillar or a zombie before the wall
    /// does not. The probe's miss after a wall stamps the clock; a wall never seen leaves the first stamp.</summary>
    [Theory]
    [InlineData("the reception's sign wall", -2.5f, 3.2f, 0f, false, true)]
    [InlineData("the west outer wall", -10.6f, -1.5f, -90f, false, true)]
    [InlineData("a marble pillar", -5f, -5.2f, 0f, false, false)]
    [InlineData("a zombie before the sign wall", -2.5f, 3.2f, 0f, true, false)]
    public void A_gun_pushed_into_a_wall_is_felt_by_the_wall_probe(string what, float x, float z, float yaw, bool zombieBetween, bool wall)
    {
        using var p = new PlayerHost();
        GunInHand(p);
        const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        // True while the probe has no wall and the stamp stands; false while it feels one.
        bool Counting() => (bool)typeof(DKPlayerControl).GetField("iswallstampCount", f)!.GetValue(p.Control)!;
        float Stamp() => (float)typeof(DKPlayerControl).GetField("wallHitStamp", f)!.GetValue(p.Control)!;
        var t = p.Control.Transform;
        float y = t.Position.Y;
        void StandAt(float px, float pz, float facing)
        {
            t.Position = new Vector3(px, y, pz);
            t.Rotation = MathX.Euler(0, facing, 0);
            p.Steps(5);
        }

        StandAt(-6f, -1f, 0f); // in the open
        Assert.True(Counting());
        float open = Stamp();
        if (zombieBetween)
        {
            var zombie = new GameObject("Blocker") { Layer = CharacterLayers.Body };
            // 0.7 m further along Z is straight ahead only at yaw 0, which the zombie case uses.
            // The body takes the probe's hit before the wall behind it.
            zombie.Transform.Position = new Vector3(x, y, z + 0.7f);
            var capsule = zombie.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.25f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
        }
        StandAt(x, z, yaw);
        Assert.True(Counting() != wall, $"{what}: the probe took it for {(wall ? "no " : "")}wall");
        // Time has to pass here, so that a stamp taken on leaving the wall is clearly later than
        // the first.
        p.Seconds(0.5f);
        StandAt(-6f, -1f, 0f);
        Assert.True(Counting());
        // With a wall, the flag went false and the return to the open stamped again. With a pillar
        // or a zombie the flag stayed true, so the miss changed nothing and both stamps are equal.
        Assert.Equal(wall, Stamp() > open);
    }
}
