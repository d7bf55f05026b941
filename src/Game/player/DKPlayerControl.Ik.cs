/*
 * Gives the body animator its hand, foot and look goals each time it asks for IK. OnAnimatorIK
 * hands over to ConversationIk during a conversation; otherwise it decides whether the hands are
 * busy, moves the two hand targets toward the weapon's or the rest pose, and passes their first
 * children on through Goal. Weights then applies RIKwght and LIKwght, which ConversationIk eases.
 * The hold flags persist from call to call, while isFootIK, isUseAxis and isShooting are set by
 * the motion step.
 */
using Dravik.Ragdoll;

namespace Dravik.Controller;

// Inverse kinematics, once per frame when the body animator asks: hands on the weapon or the held
// throwable, free hands back to rest, feet pinned while standing with a throwable, head and upper body
// toward the look target; in conversation the hands and head follow the conversation's holds.
public partial class DKPlayerControl
{
    protected override void OnAnimatorIK(int layerIndex)
    {
        if (anim == null || me == null) return;
        float dt = Time.Delta;
        if (OnConversation || (gMgr != null && gMgr.CONVERSATIONACTIVE))
        {
            ConversationIk(dt);
            return;
        }
        var body = me!;
        var ax = anim!;
        var data = myWeapon == null ? null : myWeapon.weaponData;
        bool heavy = myWeapon != null && myWeapon.HeavyWeaponMode;
        // One of these is enough to put the hands on their targets, but pushing, being bitten or
        // defending overrides them all. With a throwable held, the right stick up and no reload
        // running, the hands are busy just while isOnThrow is set.
        bool busy = isShooting || isAim || isUseAxis || Reloading || !isDoneIK || onHoldTools;
        if (body.MyMotion == PlayerMotion.Push || isGetBite || OnConversation || body.isDefend) busy = false;
        else if (!Reloading && onHoldTools && ThrowItem != null && !RightStickDown) busy = isOnThrow;
        // Defending keeps the head on the look target although the hands are let go; a reload
        // without defending does the reverse.
        bool headHold = body.isDefend || (busy && !Reloading);

        if (busy)
        {
            HoldIKLeft = HoldIKRight = true;
            // With a throwable held, the right hand gets a goal only beside a heavy weapon. Both
            // goals are read before the targets move below, so the hands trail their targets by
            // one call.
            if (heavy || !onHoldTools) Goal(AvatarIKGoal.RightHand, FirstChild(RHandIK));
            Goal(AvatarIKGoal.LeftHand, FirstChild(LHandIK));
            if (data is not null && ShotDirection != null) ShotDirection.LocalPosition = data.RHandPos;
            Vector3 rTarget, lTarget;
            Quaternion lRot;
            float speed;
            if (onHoldTools)
            {
                // A throwable uses the rest poses and a slow approach: in a 0.02 s frame a target
                // moves 0.5 * 0.02 = 0.01 units, against 0.2 for a weapon.
                rTarget = PosRHand;
                lTarget = PosLHand;
                lRot = RotLHand;
                if (RHandIK != null) RHandIK.LocalRotation = MathX.RotateTowards(RHandIK.LocalRotation, RotRHand, 100f * dt);
                speed = 0.5f;
            }
            else
            {
                rTarget = data is null ? PosRHand : data.RHandPos;
                lTarget = data is null ? PosLHand : data.LHandPos;
                lRot = data is null ? RotLHand : MathX.Euler(data.LHandRot);
                if (RHandIK != null && ShotDirection != null)
                    RHandIK.Rotation = MathX.RotateTowards(RHandIK.Rotation, ShotDirection.Rotation, 1000f * dt);
                speed = 10f;
            }
            if (RHandIK != null) RHandIK.LocalPosition = MathX.MoveTowards(RHandIK.LocalPosition, rTarget, speed * dt);
            if (LHandIK != null)
            {
                LHandIK.LocalPosition = MathX.MoveTowards(LHandIK.LocalPosition, lTarget, speed * dt);
                LHandIK.LocalRotation = lRot;
            }
        }
        else
        {
            bool right = HoldIKRight;
            // A heavy weapon stays in the right hand while the player is idle. When neither
            // condition holds, as with a heavy weapon on a ragdoll body, the flag keeps its last
            // value.
            if (heavy && !Reloading && !body.isDefend && !body.isOnRagdoll && !isShooting && body.MyMotion != PlayerMotion.Push) right = true;
            else if (body.isDefend || body.MyMotion == PlayerMotion.Push || !heavy) right = false;
            HoldIKRight = right;
            bool left = HoldIKLeft;
            // The left hand is only ever released here, never taken; the busy branch is what sets
            // its flag.
            if (!(Reloading || body.isDefend || isShooting || body.MyMotion == PlayerMotion.Push || body.isOnRagdoll)) left = false;
            HoldIKLeft = left;
            if (right && RHandIK != null)
            {
                RHandIK.LocalPosition = MathX.MoveTowards(RHandIK.LocalPosition, PosRHand, 3f * dt);
                RHandIK.LocalRotation = MathX.Lerp(RHandIK.LocalRotation, RotRHand, 2f * dt);
                Goal(AvatarIKGoal.RightHand, FirstChild(RHandIK));
            }
            if (left && LHandIK != null)
            {
                LHandIK.LocalPosition = MathX.MoveTowards(LHandIK.LocalPosition, PosLHand, 3f * dt);
                LHandIK.LocalRotation = MathX.Lerp(LHandIK.LocalRotation, RotLHand, 2f * dt);
                Goal(AvatarIKGoal.LeftHand, FirstChild(LHandIK));
            }
        }
        Weights(ax);
        // MoveMotion sets isFootIK while a throwable is held and the stick is nearly at rest.
        if (isFootIK)
        {
            FootGoal(ax, AvatarIKGoal.RightFoot, RFootIK);
            FootGoal(ax, AvatarIKGoal.LeftFoot, LFootIK);
        }
        // Stored before the early return, so the flag also records that the head was let go;
        // ConversationIk eases HeadWght toward it.
        HoldIKHead = headHold;
        if (!headHold || EyesPoint == null) return;
        var look = FirstChild(EyesPoint);
        // The share of the turn the upper body takes: a quarter normally, all of it with a
        // throwable, 0.85 for the two weapons below, which also look at EyesPoint itself instead
        // of its first child.
        float bodyTarget = 0.25f;
        if (onHoldTools) bodyTarget = 1f;
        else if (myWeapon != null && (myWeapon.weaponTipe == WeaponTipe.GrenadeLauncher || myWeapon.weaponTipe == WeaponTipe.ShotgunM87))
        {
            bodyTarget = 0.85f;
            look = EyesPoint;
        }
        // Closes a fraction of the gap each frame: from 0.25 toward 1 at 0.02 s the step is 0.75 *
        // 0.04 = 0.03.
        BodyWght = MathX.Lerp(BodyWght, bodyTarget, 2f * dt);
        if (look != null) ax.SetLookAtPosition(look.Position);
        ax.SetLookAtWeight(1f, BodyWght, HeadWght);
    }

    /// <summary>
    /// The hand targets jump straight to their poses here, and the weights are eased instead, so
    /// the hands blend in and out without the targets sliding.
    /// </summary>
    private void ConversationIk(float dt)
    {
        var ax = anim!;
        if (RHandIK != null)
        {
            RHandIK.LocalPosition = PosRHand;
            RHandIK.LocalRotation = RotRHand;
        }
        if (LHandIK != null)
        {
            LHandIK.LocalPosition = PosLHand;
            LHandIK.LocalRotation = RotLHand;
        }
        RIKwght = MathX.Lerp(RIKwght, HoldIKRight ? 1f : 0f, 5f * dt);
        // The hands reach for the targets' first children, which a conversation's IK track moves.
        Goal(AvatarIKGoal.RightHand, FirstChild(RHandIK));
        LIKwght = MathX.Lerp(LIKwght, HoldIKLeft ? 1f : 0f, 5f * dt);
        Goal(AvatarIKGoal.LeftHand, FirstChild(LHandIK));
        Weights(ax);
        // Moves at a constant rate, so a full change from 0 to 1 takes half a second, unlike the
        // hand weights, which slow down as they get near.
        HeadWght = MathX.MoveTowards(HeadWght, HoldIKHead ? 1f : 0f, 2f * dt);
        if (EyesPoint != null) ax.SetLookAtPosition(EyesPoint.Position);
        ax.SetLookAtWeight(HeadWght, BodyWght, HeadWght);
    }

    /// <summary>
    /// A target without children serves as its own goal.
    /// </summary>
    private static Transform? FirstChild(Transform? t) => t == null ? null : t.ChildCount > 0 ? t.GetChild(0) : t;

    /// <summary>
    /// A missing target leaves the animator's goal untouched; the weight is set separately by
    /// Weights.
    /// </summary>
    private void Goal(AvatarIKGoal goal, Transform? target)
    {
        if (target == null || anim == null) return;
        anim.SetIKPosition(goal, target.Position);
        anim.SetIKRotation(goal, target.Rotation);
    }

    private void Weights(Animator ax)
    {
        ax.SetIKPositionWeight(AvatarIKGoal.RightHand, RIKwght);
        ax.SetIKRotationWeight(AvatarIKGoal.RightHand, RIKwght);
        ax.SetIKPositionWeight(AvatarIKGoal.LeftHand, LIKwght);
        ax.SetIKRotationWeight(AvatarIKGoal.LeftHand, LIKwght);
    }

    /// <summary>
    /// Pins the position at full weight and leaves the foot's rotation to the animation.
    /// </summary>
    private static void FootGoal(Animator ax, AvatarIKGoal goal, Transform? target)
    {
        if (target == null) return;
        ax.SetIKPosition(goal, target.Position);
        ax.SetIKPositionWeight(goal, 1f);
    }
}
