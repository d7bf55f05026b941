/*
 * Turns the stick vectors of one step into facing, weapon state and animator values. MoveMotion
 * settles whether the player aims, derives a heading error for ApplyExtraTurnRotation, lets
 * WeaponShuter update shooting, emission and target, and finally writes the animator through
 * SetValueMotion. That order matters: turning and InversePoint use the ShotOnTarget left by the
 * previous step, while the animator values need the isShooting just decided. Transform is the
 * character's facing and BodyDirection the aiming frame, which parts from it only during a snap.
 */
using Dravik.Weapon.Stuff;
using Dravik.Ragdoll;

namespace Dravik.Controller;

// Motion, turning and aim. The controller never moves the character itself: the animator's "Motion"
// and "Turn" carry it, and the controller turns the object about its vertical axis.
public partial class DKPlayerControl
{
    // The turn gains were tuned at a 50 Hz step; the reference keeps the turn rate per second at any step.
    private const float TurnReferenceStep = 0.02f;

    private static readonly SortingPos s_sorting = new();
    /// <summary>
    /// Reused by each snap search, which clears it first, so no list is allocated per step.
    /// </summary>
    private readonly List<PlayerPositionVector> _snapCandidates = new();

    /// <summary>
    /// A weapon object whose type is None counts as empty hands.
    /// </summary>
    private bool HasWeapon => myWeapon != null && myWeapon.weaponTipe != WeaponTipe.None;
    private bool Reloading => myWeapon != null && myWeapon.OnReload;
    private bool RightStickDown => dkAxisJoystick != null && dkAxisJoystick.isButtonDown;
    private bool RightTap => dkAxisJoystick != null && dkAxisJoystick.HitButton;

    /// <summary>The step's motion from the camera-relative movement and aim vectors.</summary>
    public void MoveMotion(Vector3 move, Vector3 AxisXY, bool isBited)
    {
        // The body must already be set: unlike the animator code, this step does not check for
        // null.
        var body = me!;
        float dt = Time.Delta;
        var aim = AxisXY;
        // Aiming needs something in the hands. The fire button or a tap counts as aiming even with
        // the stick inside its 0.25 dead zone.
        isUseAxis = (aim.Length() > 0.25f || isFireButtonDown || RightTap) && (HasWeapon || onHoldTools);
        isMoving = move.Length() > 0.25f;

        bool aimFlag;
        if (onHoldTools && !AimingAdjust && move.Length() > 0.25f)
        {
            // Remembers the aim direction and the time, so that the branch below can go on facing
            // that way after the stick is let go.
            if (isUseAxis && RightStickDown)
            {
                adjustPosCam = false;
                LastTurn = aim;
                AimingIdleBefore = true;
                MotionSmoothTime = Time.Now;
                aimFlag = true;
            }
            else
            {
                aimFlag = false;
            }
        }
        else if (AimingIdleBefore || AimingAdjust)
        {
            aimFlag = false;
            if (move.Length() > 0.25f)
            {
                adjustPosCam = false;
                // For two seconds after the stamp a moving player keeps the remembered aim.
                // Stamped at 10.0, moving at 11.5 still faces LastTurn; at 12.0 both flags drop
                // and the live sticks rule again.
                if (Time.Now - MotionSmoothTime >= 2f)
                {
                    AimingIdleBefore = false;
                    AimingAdjust = false;
                }
                else
                {
                    isUseAxis = true;
                    aim = LastTurn;
                    aimFlag = true;
                }
            }
        }
        else
        {
            AimingIdleBefore = false;
            aimFlag = false;
        }

        // While adjustPosCam is set, the last motion replaces the stick for up to half a second
        // after the stamp; stopping ends that at once.
        if (!isMoving) adjustPosCam = false;
        else if (adjustPosCam)
        {
            if (Time.Now - MotionSmoothTime <= 0.5f) move = LastMotion;
            else adjustPosCam = false;
        }

        SetAnimBool("IsAim", aimFlag);

        float len = move.Length();
        // The level only selects MyMotion. At a full stick, 20 health gives 0.5 + 20 / 50 * 0.25 =
        // 0.6, still a Run, while 0 health gives 0.5, a Walk.
        float level = len <= 0.25f ? 0f : len < 0.75f ? 0.5f : body.Healty <= 50f ? 0.5f + body.Healty / 50f * 0.25f : 1f;
        if (body.isDefend) body.MyMotion = body.isOnRagdoll ? PlayerMotion.OnRagdoll : PlayerMotion.Defending;
        else body.MyMotion = level > 0.5f ? PlayerMotion.Run : level > 0.25f ? PlayerMotion.Walk : PlayerMotion.Idle;

        // Taken before WeaponShuter runs and before an empty hand clears onHoldTools; the final
        // shot mode is settled after both.
        bool shotCandidate = body.isDefend || Reloading || (HasWeapon && !onHoldTools);
        var local = InversePoint(move);
        float turnValue = local.X, motionValue = local.Z;

        // The aim stick steers only beyond 0.55, and then only when aiming with something in hand
        // or when EnemyPosition has entries. A weaker push leaves the turn to the movement.
        Vector3 source = (isUseAxis && aim.Length() > 0.55f && (HasWeapon || onHoldTools)) ||
                         (!isUseAxis && body.EnemyPosition.Count > 0 && aim.Length() > 0.55f)
            ? aim
            : move;
        var s = InversePoint(source);
        // The angle from straight ahead, in radians and positive to the right: a local (1, 0, 1)
        // gives about 0.785. A vector of almost no length counts as no error, so rounding noise
        // cannot turn a standing player.
        float heading = s.LengthSquared() < 1e-12f ? 0f : MathF.Atan2(s.X, s.Z);
        ApplyExtraTurnRotation(heading);

        // IThrowItem empties ThrowItem on a throw but leaves this flag set. It has to drop before
        // WeaponShuter, which would otherwise take its throwable branch.
        if (onHoldTools && ThrowItem == null) onHoldTools = false;
        WeaponShuter();
        // Set after the turn, so the running gain in ApplyExtraTurnRotation follows the previous
        // step.
        isRunning = len >= 0.6f;
        if (!isUseAxis)
        {
            // Without aiming, the object itself turns toward the movement, so the animator gets
            // the whole stick length as forward motion and no sidestep.
            motionValue = len;
            turnValue = 0f;
        }
        isFootIK = len < 0.25f && onHoldTools;

        bool shotMode = shotCandidate && myWeaponItem is not null;
        // Outside shooting and aiming, only a reload keeps the weapon pose.
        if (!isShooting && !isAim) shotMode = Reloading;
        // Scales the time step of the Motion damping: 1.25 makes it react faster near enemies or
        // when bitten, 0.25 lets it settle slowly once the stick is released.
        float smoothing = isBited || body.EnemyPosition.Count > 0 ? 1.25f : len == 0f ? 0.25f : 1f;
        SetValueMotion(shotMode, smoothing, motionValue, turnValue);
        // Set after the animator values are written, so it affects later readers such as the IK
        // pass until the next step recomputes it.
        if (Reloading) isUseAxis = true;
    }

    /// <summary>Writes the animator values of the step.</summary>
    public void SetValueMotion(bool ShotMode, float MotionSmooth, float motionValue, float TurnValue)
    {
        float dt = Time.Delta;
        if (!MayToMove)
        {
            // Held (a floor selector, a conversation): the stick lets go and the character stands; a turn
            // value of 1 here would side-step or spin it while it is meant to wait.
            if (dkJoystick != null) dkJoystick.UpPointer(false);
            TurnValue = 0f;
            motionValue = 0f;
        }
        // A throwable being aimed takes precedence with -1. A weapon's own hand mode applies only
        // in shot mode or during a reload, and needs weapon data; otherwise the value is 0.
        int handMode;
        if (onHoldTools && isUseAxis) handMode = -1;
        else if (!HasWeapon) handMode = 0;
        else if ((ShotMode || Reloading) && myWeapon!.weaponData is not null) handMode = myWeapon.weaponData.HandMode;
        else handMode = 0;
        SetArmInt("HandMode", handMode);
        SetAnimBool("WeaponMode", ShotMode);
        SetAnimDamped("Motion", motionValue, 0.1f, dt * MotionSmooth);
        SetAnimDamped("Turn", TurnValue, 0.1f, dt);
        SetAnimDamped("Healty", me == null ? 1f : me.Healty / 100f, 0.1f, dt);
    }

    /// <summary>A direction in the aiming frame's axes while aiming at a target, else in the character's.</summary>
    public Vector3 InversePoint(Vector3 MotionVector)
    {
        // During a snap the character faces the target while BodyDirection follows the stick, so
        // the aiming frame keeps the sticks' meaning steady.
        var frame = isUseAxis && ShotOnTarget != null && BodyDirection != null ? BodyDirection! : Transform;
        return frame.InverseTransformDirection(MotionVector);
    }

    /// <summary>Turns the character by a heading error in radians; true when an automatic snap turned it.</summary>
    public bool ApplyExtraTurnRotation(float TurnAmount)
    {
        float dt = Time.Delta;
        float k = Sensitivy * (isUseAxis ? 15000f : isRunning ? 20000f : 15000f);
        // With a Sensitivy of 1 the gain is 15000 * 0.02 = 300, and the running 400 is capped at
        // 360. At 300, an error of 1.57 over 0.02 s turns about 9.4 degrees.
        float s = MathF.Min(360f, k * TurnReferenceStep);
        bool snapOn = cmdSnap != null && cmdSnap.IsOn;
        if (ShotOnTarget != null)
        {
            // Once a target is found after an automatic snap, turning pauses until one second has
            // passed since the last snapped step.
            if (isAutoSnap && Time.Now - AutoSnapTimeStamp <= 1f) return false;
            isAutoSnap = false;
            if (snapOn && BodyDirection != null)
            {
                var goal = YawTo(ShotOnTarget.Position);
                // The lock holds only while shooting and while the aiming frame is within
                // SnapDegree of the target. The stick still turns that frame at half rate, so
                // steering far enough away breaks the lock and returns to the normal turn.
                if (MathX.Angle(BodyDirection.Rotation, goal) <= SnapDegree && isShooting)
                {
                    Transform.Rotation = MathX.Lerp(Transform.Rotation, goal, k * dt);
                    BodyDirection.Rotate(new Vector3(0f, s * TurnAmount * 0.5f * dt, 0f));
                    return false;
                }
            }
            NormalTurn(s, TurnAmount, dt);
            return false;
        }
        // Without a target, a half-pushed aim stick looks for a zombie to face. A push of 0.75 or
        // more, a held throwable or three enemies in EnemyPosition leave the turn to the player.
        if (RightStickDown && snapOn && dkAxisJoystick!.InputDirection.Length() < 0.75f && ThrowItem == null &&
            me != null && me.EnemyPosition.Count < 3 && ControlType < 2 && gMgr != null)
        {
            _snapCandidates.Clear();
            foreach (var e in gMgr.AllPlayer)
                if (e.Value <= 20f && e.IsHold && e.ThePlayer != null && e.ThePlayer.isZombie) _snapCandidates.Add(e);
            if (_snapCandidates.Count > 0)
            {
                // The order given by s_sorting decides which zombie is faced, as only the first
                // entry is used.
                _snapCandidates.Sort(s_sorting);
                var goal = YawTo(_snapCandidates[0].ThePlayer!.Transform.Position);
                Transform.Rotation = MathX.Lerp(Transform.Rotation, goal, 10f * dt);
                if (BodyDirection != null) BodyDirection.Rotate(new Vector3(0f, s * TurnAmount * 0.5f * dt, 0f));
                // Renewed on each snapped step, so the one-second pause above counts from the last
                // of them.
                AutoSnapTimeStamp = Time.Now;
                isAutoSnap = true;
                return true;
            }
        }
        NormalTurn(s, TurnAmount, dt);
        return false;
    }

    /// <summary>
    /// Realigns the aiming frame with the character, which removes the offset a snap has built up.
    /// </summary>
    private void NormalTurn(float s, float turnAmount, float dt)
    {
        Transform.Rotate(new Vector3(0f, s * turnAmount * dt, 0f));
        if (BodyDirection != null) BodyDirection.Rotation = Transform.Rotation;
    }

    /// <summary>
    /// Ignores height: a target 3 to the right and 3 ahead in world axes gives a yaw of 45 degrees.
    /// </summary>
    private Quaternion YawTo(Vector3 target)
    {
        var d = target - Transform.Position;
        return MathX.Euler(0f, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0f);
    }

    /// <summary>Throw-arc buttons, the wall probe, the shooting state, the bullet emission and the aim button.</summary>
    public void WeaponShuter()
    {
        var body = me!;
        if (onHoldTools)
        {
            if (lRender != null)
            {
                lRender.StartWidth = 0.1f;
                lRender.EndWidth = 0.005f;
            }
            ShowButton(cmdCancelThrow, true);
            ShowButton(cmdAim, false);
            // When aiming without the stick held down, the arc drawn last is left as it is.
            if (!isUseAxis) DrawThrowLine(false);
            else if (RightStickDown) DrawThrowLine(true);
            SetArmBool("isShot", isUseAxis && !AimingAdjust);
            return;
        }
        if (lRender != null) lRender.StartWidth = lRender.EndWidth = 0.01f;
        ShowButton(cmdCancelThrow, false);

        bool heavy = myWeapon != null && myWeapon.HeavyWeaponMode;
        var origin = Transform.Position + new Vector3(0f, heavy ? 1.15f : 1.35f, 0f) + Transform.Forward * (heavy ? 0.35f : 0.25f);
        var dir = ShotDirection != null ? ShotDirection.Forward : Transform.Forward;
        // The first solid thing ahead decides: a zombie or a desk between the gun and a wall is no wall. Zone
        // volumes and the player's own colliders are passed through.
        if (Physics.Raycast(origin, dir, out var ahead, 1.6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, Transform) &&
            ahead.Collider != null && LevelLayers.IsWall(ahead.Collider.GameObject.Layer))
        {
            // Clearing the flag rearms the stamp, so wallHitStamp records the first step on which
            // the wall is gone and is not renewed while the way stays clear.
            iswallstampCount = false;
            if (HasWeapon && ShotCollider != null) ShotCollider.Enabled = true;
        }
        else if (!iswallstampCount)
        {
            wallHitStamp = Time.Now;
            iswallstampCount = true;
        }

        if (myWeaponItem is null)
        {
            isShooting = false;
            SetArmBool("isShot", false);
            return;
        }
        if (body.isDefend || body.MyMotion == PlayerMotion.Push)
        {
            StopEmission();
            isShooting = false;
            SetArmBool("isShot", false);
            return;
        }
        // A first answer that the emission code below relies on; aiming turns it off again further
        // down.
        isShooting = HasWeapon && !Reloading && isUseAxis && !body.isDefend;
        if (isUseAxis && myWeapon != null && myWeapon.BulletParticle != null && !isAim)
        {
            if (Reloading)
            {
                StopEmission();
            }
            else if (myWeaponItem.BulletValue <= 0)
            {
                // An empty magazine clears the line and the target and stops the bullets, then
                // returns before the aim button and the target are refreshed.
                if (lRender != null)
                {
                    lRender.PositionCount = 0;
                    lRender.Enabled = false;
                }
                if (!AimingAdjust) SetArmBool("isShot", isShooting);
                ShotOnTarget = null;
                StopEmission();
                return;
            }
            else
            {
                myWeapon.BulletParticle.StartRotation = Transform.EulerAngles.Y + 180f;
                // Started only when not already running, since this is reached on each step of
                // sustained fire.
                if (!myWeapon.isBulletEmission && myWeaponItem.ShotBulletRifle) myWeapon.SetParticleEmission(true, false);
            }
        }
        else
        {
            StopEmission();
            ShotOnTarget = null;
        }
        // Eases the barrel direction back to straight ahead once firing stops.
        if (!isShooting && ShotDirection != null)
            ShotDirection.LocalRotation = MathX.RotateTowards(ShotDirection.LocalRotation, Quaternion.Identity, 150f * Time.Delta);
        if (HasWeapon)
        {
            ShowButton(cmdAim, true);
            // With a gun in hand, the weapon's own target replaces the null that may have been set
            // just above.
            ShotOnTarget = myWeapon!.ShotOnTarget;
            if (isAim || AimingAdjust) isShooting = false;
        }
        else
        {
            isShooting = false;
            ShowButton(cmdAim, false);
        }
        SetArmBool("isShot", isShooting);
    }

    /// <summary>
    /// Acts only while bullets are being emitted, so callers may repeat it on each step.
    /// </summary>
    private void StopEmission()
    {
        if (myWeapon != null && myWeapon.isBulletEmission) myWeapon.SetParticleEmission(false, false);
    }

    /// <summary>
    /// Touches the object only when its state differs, as WeaponShuter calls this on each step.
    /// </summary>
    private static void ShowButton(Engine.UI.Button? b, bool on)
    {
        if (b != null && b.GameObject.ActiveSelf != on) b.GameObject.SetActive(on);
    }

    /// <summary>Draws the throw arc, ending where it first meets an obstacle; false or no throwable clears it.</summary>
    public void DrawThrowLine(bool isDraw)
    {
        if (lRender == null) return;
        var line = lRender!;
        if (!isDraw || ThrowItem == null)
        {
            line.PositionCount = 0;
            line.Enabled = false;
            return;
        }
        // The same launch the throw itself uses, a power of 0 counting as 1.
        var velocity = ThrowItemBehavior.LaunchVelocity(Transform.Forward, ThrowPower == 0f ? 1f : ThrowPower);
        // Starts at the throwable's present position, so the arc follows the hand.
        var points = ProjectileEquation.GetTrajectory(ThrowItem.Transform.Position, velocity, 10f, 0.1f);
        var arc = new List<Vector3>();
        // Draws at most 501 points. Fewer than two trajectory points leave the arc empty, and the
        // line is then switched off below.
        for (int i = 1; i < points.Count && i - 1 <= 500; i++)
        {
            var a = points[i - 1];
            var seg = points[i] - a;
            // Adds the start of the segment before testing it, so the line stops at the last point
            // ahead of an obstacle, not at the hit itself.
            arc.Add(a);
            // Trigger volumes (pick-ups, zones) stop nothing in flight, so they do not end the arc either.
            if (Physics.Raycast(a, MathX.SafeNormalize(seg), out var hit, seg.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) && hit.Collider != null &&
                hit.Collider.GameObject != GameObject && !hit.Collider.Transform.IsChildOf(Transform))
                break;
        }
        line.Positions.Clear();
        line.Positions.AddRange(arc);
        line.Enabled = arc.Count > 0;
    }

    /// <summary>Shows the snap toggle's state and says so in the message line.</summary>
    public void SnappingShot()
    {
        if (cmdSnap == null) return;
        // Only displays the state; ApplyExtraTurnRotation reads the toggle itself on each step.
        bool on = cmdSnap.IsOn;
        var img = cmdSnap.GameObject.GetComponent<Engine.UI.Image>();
        if (img != null) img.Color = on ? new Color(0.6f, 1f, 0.478f, 1f) : new Color(1f, 1f, 1f, 0.25f);
        if (gMgr != null) gMgr.ShowTextDialog(on ? "SNAPSHOTACTIVE" : "SNAPSHOTUNACTIVE", isShow: true, SoundFX: null, TimeShow: 0.15f, isTransleting: true, isImportant: false);
    }

    /// <summary>True hides the shot detector; false puts the shot capsule back at its rest.</summary>
    public void EnableDisableAxisJoystick(bool isDisableAddTarget)
    {
        if (isDisableAddTarget)
        {
            if (MyShootDetector != null) MyShootDetector.GameObject.SetActive(false);
        }
        else if (ShotCollider != null)
        {
            // The same centre that Effect sets when a throwable is taken into the hand.
            ShotCollider.Center = new Vector3(0f, 0.6f, 0f);
        }
    }
}
