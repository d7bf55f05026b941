/*
 * Runs the player's control once per physics step, from FixedUpdate into ControlStep. A talk, an
 * electric shock, death and the stun after a shock each end the pass early, so whatever stands
 * below them does not run in that state. A full pass turns the sticks into world vectors and then
 * calls MoveMotion, directly when nobody is on the attacker list and through AttackersStep
 * otherwise. The steps share the fields of the ragdoll manager in me, above all EnemyPosition,
 * isDefend and isOnRagdoll, and one pass often reads what the last one wrote. Timed states compare
 * Time.Now with a stored stamp.
 */
using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Controller;

// The pass of each physics step: health bar, offered throwable, conversation facing, electrocution,
// death, stun, the looping hint, hold weights, the camera-relative vectors, defence and bites, then
// the motion. Its order is what the rest of the controller relies on.
public partial class DKPlayerControl
{
    /// <summary>
    /// In health points: a step of 0.02 s costs 0.05, and four seconds of shock cost 10, before the
    /// 35 taken when the shock ends.
    /// </summary>
    private const float ElectricDamagePerSecond = 2.5f;

    // The body lies because its defence was lost (not because its ragdoll runs).
    private bool _downByLostDefence;

    protected override void FixedUpdate()
    {
        // The methods below use me without asking again, so nothing may run before it is set.
        if (me == null) return;
        ControlStep(Time.Delta);
    }

    /// <summary>
    /// Z of the stick goes along forward and X along right; Y is ignored. A stick at (0, 0, 1)
    /// yields the forward vector itself.
    /// </summary>
    private Vector3 StickVector(Vector3 forward, Vector3 right, Vector3 stick) => forward * stick.Z + right * stick.X;

    private void ControlStep(float dt)
    {
        var body = me!;
        // Health bar: eases toward health by the step's time, the same at any moment of play.
        if (myHealtySlider != null)
            myHealtySlider.Value = MathF.Min(1f, MathX.Lerp(myHealtySlider.Value, body.Healty / 100f, 5f * dt));

        if (itemToolsToPickup != null)
        {
            var p = itemToolsToPickup.Position;
            var mine = Transform.Position;
            // The item's height is replaced by the player's, so only the flat distance counts and
            // an item on a shelf is still offered.
            if (Vector3.Distance(new Vector3(p.X, mine.Y, p.Z), mine) > 1.5f || body.isDie)
            {
                itemToolsToPickup = null;
                ShowItemInfo(false, null, null);
            }
        }
        else if (!ReferenceEquals(itemToolsToPickup, null))
        {
            // Reached when the item compares equal to null while the field still holds a
            // reference, as with a destroyed object. Clearing the field makes this run once and
            // takes the stale offer off the display.
            itemToolsToPickup = null;
            ShowItemInfo(false, null, null);
        }

        if ((gMgr != null && gMgr.CONVERSATIONACTIVE) || OnConversation)
        {
            ConversationStep(dt);
            return;
        }

        UpdateShotCapsule(dt);
        OfferHeldDoorKey();

        // Comes before the death check, so a player whose health runs out during the shock stays
        // in it until it ends and dies in a later pass.
        if (isStrikeKill)
        {
            ElectricStep(dt);
            return;
        }

        if (body.Healty <= 0f || body.isDie)
        {
            DeathStep();
            return;
        }

        if (AfterCorslet)
        {
            // The 3 seconds count from the end of the shock. The pass that clears the flag still
            // returns, so control comes back one step later.
            if (Time.Now - TimeAfterElec >= 3f) AfterCorslet = false;
            SetAnim("Healty", 0.25f);
            SetAnim("Motion", 0f);
            return;
        }

        if (isMessageLoop && LoopMessageStr is not null)
        {
            if (Time.Now - msgLoopTime > 20f)
            {
                msgLoopTime = Time.Now;
                // The third field is the text. A hint with fewer than three fields shows nothing,
                // though its timer restarts all the same.
                var fields = LoopMessageStr.Trim().Split('|');
                if (fields.Length > 2 && gMgr != null) gMgr.ShowTextDialog(fields[2], isShow: true, SoundFX: null, TimeShow: -1, isTransleting: true, isImportant: false);
            }
            // This one hint ends by itself as soon as the player no longer holds the throwable;
            // others run until SetFollower stops or replaces them.
            if (LoopMessageStr == "||STILLHOLDING" && !onHoldTools)
            {
                LoopMessageStr = null;
                isMessageLoop = false;
            }
        }

        // At 3 per second a weight goes from 0 to 1 in a third of a second, so hands and head
        // glide to their targets and do not jump.
        LIKwght = MathX.MoveTowards(LIKwght, HoldIKLeft ? 1f : 0f, 3f * dt);
        RIKwght = MathX.MoveTowards(RIKwght, HoldIKRight ? 1f : 0f, 3f * dt);
        HeadWght = MathX.MoveTowards(HeadWght, HoldIKHead ? 1f : 0f, 3f * dt);

        Vector3 move = Vector3.Zero, aim = Vector3.Zero;
        if (DKCam != null)
        {
            var f = DKCam.Transform.Forward;
            // Flattened and normalised again, so looking up or down does not slow the player.
            // Without a camera both vectors stay zero.
            var forward = MathX.SafeNormalize(new Vector3(f.X, 0f, f.Z));
            var right = DKCam.Transform.Right;
            if (dkJoystick != null) move = StickVector(forward, right, dkJoystick.InputDirection);
            if (dkAxisJoystick != null) aim = StickVector(forward, right, dkAxisJoystick.InputDirection);
            if (ThrowItem != null && onHoldTools)
            {
                if (lRender != null) lRender.Enabled = true;
                float deflection = dkAxisJoystick == null ? 0f : dkAxisJoystick.InputDirection.Length();
                // Small deflections are ignored, so letting the stick spring back keeps the chosen
                // power: after 0.8, a reading of 0.2 leaves it at 0.8.
                if (deflection >= 0.35f) ThrowPower = deflection;
            }
        }
        // Kept for code 12 of SetFollower, which copies it into LastMotion.
        _lastMove = move;

        // Shows the defence decided in an earlier pass; this pass decides it anew further down.
        SetArmBool("isDefend", body.isDefend);
        SetAnimBool("isDefend", body.isDefend);
        bool stickDown = dkAxisJoystick != null && dkAxisJoystick.isButtonDown;
        // A press with the stick near its centre counts as fire, while a press pushed beyond 0.25
        // counts as aiming.
        isFireButtonDown = aim.Length() <= 0.25f && stickDown;

        if (body.EnemyPosition.Count == 0)
        {
            body.isDefend = false;
            isGetBite = false;
            // Only the fall of a lost defence is ended here; a body in a real ragdoll keeps its state.
            if (_downByLostDefence && body.isOnRagdoll && Time.Now - TimeLoseDefend > 2f)
            {
                body.isOnRagdoll = false;
                _downByLostDefence = false;
            }
            SetAnimBool("LoseDefend_FRONT", false);
            SetAnimBool("LoseDefend_REAR", false);
            MoveMotion(move, aim, false);
        }
        else if (!AttackersStep(body, move, aim))
        {
            return;
        }
        SetAnimBool("isGetBite", isGetBite);
        SetArmBool("isGetBite", isGetBite);
    }

    /// <summary>Defence, losing it, and bites; false when the pass ends here (not bitten).</summary>
    private bool AttackersStep(Player_RagdollManager body, Vector3 move, Vector3 aim)
    {
        // If one of the three caught exceptions occurs, the attacker list is emptied and the pass
        // goes on, with isGetBite as it stood.
        try
        {
            // Undoes the throw line that ControlStep may have switched on moments ago: under
            // attack there is no throw preview.
            if (lRender != null) lRender.Enabled = false;
            ShotOnTarget = null;
            var list = body.EnemyPosition;
            bool tapped = dkAxisJoystick != null && dkAxisJoystick.HitButton;
            if (list.Any(e => e.EnemyPosition == PositionOnVector.Front))
            {
                bool pressing = aim.Length() > 0.2f || isFireButtonDown || tapped;
                if (pressing)
                {
                    if (myWeapon != null && myWeapon.isBulletEmission) myWeapon.SetParticleEmission(false, false);
                    // Attackers that no longer exist are dropped first, so pressing against an
                    // empty list does not start a defence.
                    list.RemoveAll(e => e.ThePlayer == null);
                    if (list.Count > 0) body.isDefend = true;
                    if (!AutoDefend) SetAnimBool("Push", dkJoystick != null && dkJoystick.HitButton);
                }
                else
                {
                    body.isDefend = false;
                }
                isUseAxis = body.isDefend;
            }
            else
            {
                // Defence needs somebody in front. A player attacked only from behind or the side
                // cannot defend, whatever is pressed.
                body.isDefend = false;
                isUseAxis = aim.Length() >= 0.25f;
            }
            SetArmBool("isShot", false);

            // An attacker whose own isDefend is set breaks the player's defence. One at the rear
            // can do so too, but only while another in front keeps the player defending.
            var strong = list.FirstOrDefault(e => e.ThePlayer != null && e.ThePlayer.isDefend);
            if (strong is not null && body.isDefend && (strong.EnemyPosition == PositionOnVector.Rear || strong.EnemyPosition == PositionOnVector.Front))
            {
                body.isOnRagdoll = true;
                // Tells this fall from a real ragdoll, so that ControlStep lifts isOnRagdoll after
                // 2 seconds for this one alone.
                _downByLostDefence = true;
                TimeLoseDefend = Time.Now;
                body.MyMotion = PlayerMotion.OnRagdoll;
                SetAnimBool(strong.EnemyPosition == PositionOnVector.Rear ? "LoseDefend_REAR" : "LoseDefend_FRONT", true);
                body.EnemyPosition = new List<PlayerPositionVector>();
                // The local must follow the new list, or the bite loop below would still read the
                // attackers just dropped.
                list = body.EnemyPosition;
                IgetAttack(true, null, PositionOnVector.Front, false, 0f, 5f);
            }

            // A loop: a predicate reading the move would be a fresh closure every frame.
            bool standing = move.Length() <= 0.1f, bitten = false;
            // A hold with Value 0.5 bites even a running player; one with 0.9 bites only while the
            // move vector is 0.1 or shorter.
            foreach (var e in list)
                if (e.IsHold && (e.Value <= 0.65f || standing)) bitten = true;
            MoveMotion(move, aim, bitten);
            if (bitten)
            {
                isGetBite = true;
                SetAnimBool("isDefend", body.isDefend);
                // While the player is bitten, attackers that are not in their bite task leave the
                // list.
                list.RemoveAll(e => e.ThePlayer == null || !IsBiting(e.ThePlayer!));
                return true;
            }
            isGetBite = false;
            // Cleared here because the caller returns on false and skips its own isGetBite lines.
            SetArmBool("isGetBite", false);
            SetAnimBool("isGetBite", false);
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            body.EnemyPosition = new List<PlayerPositionVector>();
            return true;
        }
    }

    private static bool IsBiting(Player_RagdollManager attacker)
    {
        var zombie = attacker.GetComponent<EnemyBehavior>();
        return zombie != null && zombie.myTask == EnemyTask.BiteAttack;
    }

    private void ConversationStep(float dt)
    {
        // Talking cancels a shock, so it does not resume after the talk.
        isStrikeKill = false;
        SetAnimBool("StrikeKill", false);
        isAim = false;
        isShooting = false;
        SetArmInt("HandMode", 0);
        SetArmBool("isShot", false);
        SetArmBool("isDefend", false);
        SetArmBool("isGetBite", false);
        SetArmBool("isReload", false);
        if (ShotOnTarget == null)
        {
            SetAnimBool("Adjust", false);
            return;
        }
        var partner = ShotOnTarget.GameObject.GetComponent<Player_RagdollManager>();
        if (partner != null && partner.EnemyPosition.Count > 0)
        {
            // An attacked partner breaks off the talk. Both flags must be cleared, since
            // ControlStep stays in conversation while either is set.
            SetFollower(3, null, null);
            if (gMgr != null) gMgr.CONVERSATIONACTIVE = false;
            OnConversation = false;
            return;
        }
        var to = ShotOnTarget.Position - Transform.Position;
        // Yaw only, so the player does not tilt toward a partner higher up. A partner straight
        // along +Z gives 0 degrees, one along +X gives 90.
        var goal = MathX.Euler(0f, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0f);
        // Compares the two rotations, not the direction to the partner: face to face they differ
        // by 180 degrees, hence the window around it.
        float angle = MathX.Angle(Transform.Rotation, ShotOnTarget.Rotation);
        // Ends the turn after 3 seconds even if the partner never faces the player. At 100 degrees
        // per second a half turn takes 1.8 seconds, so the time is enough.
        if (Time.Now - wallHitStamp >= 3f) angle = 180f;
        if (angle < 175f || angle > 185f)
        {
            SetAnimBool("Adjust", true);
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, goal, 100f * dt);
        }
        else
        {
            SetAnimBool("Adjust", false);
        }
    }

    private void UpdateShotCapsule(float dt)
    {
        if (ShotCollider == null || me == null) return;
        bool stickDown = dkAxisJoystick != null && dkAxisJoystick.isButtonDown;
        // Attackers, a zombie closing in or an empty magazine pull the capsule back even while the
        // player aims. With no weapon item the ammunition check does not apply.
        bool inUse = (isShooting || isUseAxis || stickDown) && me.EnemyPosition.Count == 0 && !ZombieClosingIn(me) &&
                     !(myWeaponItem is not null && myWeaponItem.BulletValue == 0);
        var c = ShotCollider.Center;
        float z = c.Z;
        // Extends from 0 to 0.49 in about 0.2 seconds. A heavy weapon eases to 0.25 when not in
        // use; otherwise the capsule snaps back to 0 at once.
        if (inUse) z = MathX.MoveTowards(z, 0.49f, 2.5f * dt);
        else if (myWeapon != null && myWeapon.HeavyWeaponMode) z = MathX.MoveTowards(z, 0.25f, 2.5f * dt);
        else z = 0f;
        ShotCollider.Center = new Vector3(0f, 0.6f, z);
    }

    /// <summary>Metres (flat) within which a zombie hunting the player makes the shot capsule give way.</summary>
    public const float ShotCapsuleGiveWay = 1.6f;

    /// <summary>
    /// A zombie hunting the player stands within <see cref="ShotCapsuleGiveWay"/>. The capsule keeps the gun out of
    /// walls, but it is solid to bodies as well: pushed out ahead of an aiming player it met a chaser at about
    /// 1.1 m, short of the 0.8 m a bite needs, and the chaser shoved the player along instead of getting on the
    /// attacker list, which is what normally pulls the capsule in.
    /// </summary>
    private bool ZombieClosingIn(Player_RagdollManager body)
    {
        if (gMgr == null) return false;
        var all = gMgr.AllPlayer;
        var at = Transform.Position;
        for (int i = 0; i < all.Count; i++)
        {
            var z = all[i].ThePlayer;
            // Only living zombies whose target is this very player count; one passing by after
            // somebody else does not move the capsule.
            if (z == null || !z.isZombie || z.isDie || z.AttackPlayer != body) continue;
            var d = z.Transform.Position - at;
            // Compares squares, 2.56 here: a zombie 1 m away in X and 1.2 m in Z gives 2.44 and is
            // inside.
            if (d.X * d.X + d.Z * d.Z <= ShotCapsuleGiveWay * ShotCapsuleGiveWay) return true;
        }
        return false;
    }

    private void ElectricStep(float dt)
    {
        var body = me!;
        // Set during the shock, but it takes effect after it: ControlStep reaches the stun only
        // when isStrikeKill is false.
        AfterCorslet = true;
        if (Time.Now - StrikeKillTime < wallHitStamp)
        {
            if (lRender != null) lRender.Enabled = false;
            isShooting = false;
            HoldIKLeft = HoldIKRight = false;
            SetArmBool("isDefend", false);
            SetArmBool("isGetBite", false);
            SetAnimBool("isGetBite", false);
            // Set to zero outright, because the easing in ControlStep is not reached during a
            // shock.
            LIKwght = RIKwght = 0f;
            SetValueMotion(false, 100f, 0f, 0f);
            SetArmBool("isShot", false);
            SetArmInt("HandMode", 0);
            SetAnimBool("StrikeKill", true);
            // By the second, so the trap hurts the same whatever the physics step.
            body.Healty -= ElectricDamagePerSecond * dt;
            // Starts the sound only when the source is silent, so it is not restarted at each
            // step.
            if (MainAudio != null && !MainAudio.IsPlaying)
                DKUtils.PlayClipsound(DKUtils.FindAudio("SFX", "HVElectric"), MainAudio, ContinueSound: false, Looping: false, isListing: true);
            if (VibrationOn(PrefKeys.VibrateOnExplosion)) Vibrate(100);
            return;
        }
        // From here on runs once per shock, since clearing the flag keeps ControlStep from coming
        // back.
        isStrikeKill = false;
        SetAnimBool("StrikeKill", false);
        if (MainAudio != null) DKUtils.PlayClipsound(DKUtils.FindAudio("Explotion", "Explosion_Fast"), MainAudio, ContinueSound: false, Looping: false, isListing: false);
        TimeAfterElec = Time.Now;
        var chest = body.BodyPart.Count > 0 ? body.BodyPart[0] : null;
        LoadGameObject("Particles/Explosion_Electric", chest, Vector3.Zero, Vector3.Zero, true, "ELCEXP");
        // Health 30 becomes -5, and the next pass takes the death branch, which stands ahead of
        // the stun.
        body.Healty -= 35f;
        StrikeKillTime = Time.Now;
        IgetAttack(true, null, PositionOnVector.Front, true, 0f, -1f);
    }

    // ---- animator helpers: a missing animator or parameter is not an error of the step ----

    private void SetAnim(string name, float v)
    {
        if (anim != null && anim.HasParameter(name)) anim.SetFloat(name, v);
    }

    private void SetAnimDamped(string name, float v, float damp, float dt)
    {
        if (anim != null && anim.HasParameter(name)) anim.SetFloat(name, v, damp, dt);
    }

    private void SetAnimBool(string name, bool v)
    {
        if (anim != null && anim.HasParameter(name)) anim.SetBool(name, v);
    }

    private void SetArmBool(string name, bool v)
    {
        // The arms have an animator of their own, so states such as isDefend and isGetBite must be
        // written to both to keep body and arms together.
        if (IKanim != null && IKanim.HasParameter(name)) IKanim.SetBool(name, v);
    }

    private void SetArmInt(string name, int v)
    {
        if (IKanim != null && IKanim.HasParameter(name)) IKanim.SetInteger(name, v);
    }

    /// <summary>
    /// Both the general switch and the one for this kind of event must be 1.
    /// </summary>
    private static bool VibrationOn(string kind) => Prefs.GetInt(PrefKeys.Vibration) == 1 && Prefs.GetInt(kind) == 1;

    /// <summary>
    /// The service takes seconds, so 100 milliseconds are passed as 0.1.
    /// </summary>
    private void Vibrate(int milliseconds) => Engine.Service<VibrationService>().Vibrate(milliseconds / 1000f);
}
