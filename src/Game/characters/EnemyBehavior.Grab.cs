/*
 * Drives a zombie's physical contact with its prey. Entering a trigger can give it a target by
 * setting me.AttackPlayer and myTask; HoldPlayer then works on that target, keeping the zombie's
 * entry in the victim's attacker list current and moving the two hand nodes in world space.
 * OnAnimatorIK reads the same task, target and hand nodes to choose where the head looks and to
 * pass the hand goals to the animator. The trigger handler also deals with death zones, electric
 * traps, fire and being knocked off a transport.
 */
using Dravik.Manager;
using Dravik.NonLinkScript;
using Dravik.Ragdoll;
using Dravik.Weapon.Stuff;

namespace Dravik.Player;

// The zombie against its prey and its surroundings: one grab step while it bites, the look and hand
// targets of its rig, and what happens when something enters its trigger volume.
public partial class EnemyBehavior
{
    /// <summary>One grab step: stand on the target's attacker list with the side held, turn to it and put
    /// both hands on a grab point. <paramref name="DirectBite"/> bites regardless of the animation's window.</summary>
    public void HoldPlayer(bool DirectBite)
    {
        bool bite = DirectBite || iBite;
        var target = me == null ? null : me.AttackPlayer;
        if (target == null || target.isDie)
        {
            myTask = EnemyTask.WalkingAway;
            return;
        }
        // The zombie's position is taken in the target's local space, so the side is relative to
        // the way the victim faces: Front means the zombie stands before the victim, wherever the
        // zombie itself is looking.
        var local = target.Transform.InverseTransformPoint(Transform.Position);
        var side8 = PosOn(local, false);
        var side4 = PosOn(local, true);
        // A target on ragdoll only makes the hands let go; the task and any entry in the attacker
        // list stay as they are.
        if (target.isOnRagdoll)
        {
            HoldIKLeft = HoldIKRight = false;
            return;
        }
        var entry = EntryOn(target);
        // An existing entry is updated in place, and GetAttack is called only while none is found,
        // so repeated steps do not announce the same attacker again.
        if (entry != null)
        {
            // Defending stops a bite from the front only. With bite true and isDefend true, side4
            // Front gives IsHold false, while Rear still gives true.
            entry.IsHold = bite && (side4 != PositionOnVector.Front || !target.isDefend);
            entry.Value = Vector3.Distance(Transform.Position, target.Transform.Position);
            if (side4 != LastHoldPos)
            {
                entry.EnemyPosition = side4;
                LastHoldPos = side4;
            }
        }
        else
        {
            target.GetAttack(false, me, side4, true, bite);
            isHoldPlayer = true;
            LastHoldPos = side4;
        }
        PositionOnVector group;
        BodyParts part;
        if (target.MyMotion == PlayerMotion.OnTransport)
        {
            // On a transport the group is Right whatever the side, and the finer side picks only
            // the elbow: Front and the three right-hand sides give RightElbow, all others
            // LeftElbow.
            group = PositionOnVector.Right;
            part = side8 is PositionOnVector.Front or PositionOnVector.Right or PositionOnVector.RightFront or PositionOnVector.RightBack
                ? BodyParts.RightElbow : BodyParts.LeftElbow;
        }
        else if (side4 == PositionOnVector.Front)
        {
            group = PositionOnVector.Front;
            part = BodyParts.RightShoulder;
        }
        else
        {
            // Left and right count as Rear here, since only an exact Front uses the front group.
            group = PositionOnVector.Rear;
            part = BodyParts.LeftShoulder;
        }
        var d = target.Transform.Position - Transform.Position;
        // Dropping the height keeps the turn level, so a target on a step does not tilt the
        // zombie. The length check then avoids normalising a near-zero vector when both stand on
        // the same spot.
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.Lerp(Transform.Rotation, MathX.LookRotation(Vector3.Normalize(d)), 2f * Time.Delta);
        var grab = GrabPoint(target, group, part);
        // Without a grab point the zombie has already turned, but its hands stay where they are
        // and the agent is not stopped by this step.
        if (grab == null) return;
        // Hands travel at 25 units per second, so a 0.02 s step moves each at most 0.5 units.
        float step = 25f * Time.Delta;
        MoveHand(RHandIK, grab, step);
        MoveHand(LHandIK, grab, step);
        StopAgent();
    }

    private static void MoveHand(Transform? hand, Transform grab, float step)
    {
        if (hand == null) return;
        hand.Position = MathX.MoveTowards(hand.Position, grab.Position, step);
        // Rotation snaps to the grab point at once, while position approaches it gradually.
        hand.Rotation = grab.Rotation;
    }

    /// <summary>This zombie's entry in the target's attacker list, or none.</summary>
    private PlayerPositionVector? EntryOn(Player_RagdollManager target)
    {
        var list = target.EnemyPosition;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ThePlayer == me) return list[i];
        return null;
    }

    /// <summary>The node of grab point <paramref name="part"/> in the target's group <paramref name="group"/>, or none.</summary>
    private static Transform? GrabPoint(Player_RagdollManager target, PositionOnVector group, BodyParts part)
    {
        // The first match wins, so the order of the list decides between duplicates.
        foreach (var item in target.ListBodyIKPart)
        {
            if (item.Position != group || item.PartSideItem == null) continue;
            foreach (var side in item.PartSideItem)
                if (side.BodyPart == part) return side.PartObject;
        }
        return null;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (anim == null || me == null) return;
        // The look point is the first child of EyesPoint; without one, nothing is moved and a
        // fixed fallback position is used below.
        var look = EyesPoint == null || EyesPoint.ChildCount == 0 ? null : EyesPoint.GetChild(0);
        float bodyWeight = 0f;
        // During a conversation the task is ignored: the look point gets no new destination,
        // HoldIKHead keeps its last value and the body weight is 0, but look and hand goals are
        // still sent.
        if (gMgr == null || !gMgr.CONVERSATIONACTIVE)
        {
            Vector3? dest = null;
            switch (myTask)
            {
                case EnemyTask.Wakeup:
                    dest = Transform.Position + Transform.Forward * 0.25f + Vector3.UnitY * 1.8f;
                    HoldIKHead = true;
                    bodyWeight = 0.55f;
                    break;
                case EnemyTask.LookingTarget:
                    dest = NavMeshVectDest;
                    HoldIKHead = true;
                    bodyWeight = 0.55f;
                    break;
                case EnemyTask.WaitingToAttack:
                    // No destination is set here, so the look point is not steered; the hands
                    // return to their rest pose instead.
                    RestHands();
                    HoldIKHead = true;
                    bodyWeight = 1f;
                    break;
                case EnemyTask.Attack:
                    dest = TargetHead();
                    HoldIKHead = true;
                    bodyWeight = 0.25f;
                    break;
                case EnemyTask.BiteAttack:
                    // A biting zombie looks at its victim's head.
                    dest = TargetHead();
                    HoldIKHead = true;
                    bodyWeight = 0.55f;
                    break;
                default:
                    HoldIKHead = false;
                    break;
            }
            // The eye point itself stays at rest; only the look point moves.
            if (EyesPoint != null) EyesPoint.LocalPosition = BasicPos[4];
            if (look != null && dest is { } to) look.Position = MathX.MoveTowards(look.Position, to, 10f * Time.Delta);
        }
        var at = look != null ? look.Position : EyesPoint != null ? EyesPoint.Position : Transform.Position + Transform.Forward + Vector3.UnitY * 1.6f;
        anim.SetLookAtPosition(at);
        anim.SetLookAtWeight(HeadIKWght, bodyWeight, HeadIKWght);
        Goal(AvatarIKGoal.RightHand, RHandIK, RIKwght);
        Goal(AvatarIKGoal.LeftHand, LHandIK, LIKwght);
    }

    /// <summary>
    /// Tries body part 1, then a point 1.6 above the target's origin, then the zombie's own eye
    /// position at rest. Callers must have checked me for null.
    /// </summary>
    private Vector3 TargetHead()
    {
        var target = me!.AttackPlayer;
        if (target != null && target.BodyPart.Count > 1 && target.BodyPart[1] != null) return target.BodyPart[1].Position;
        if (target != null) return target.Transform.Position + Vector3.UnitY * 1.6f;
        return EyesPoint != null ? Transform.TransformPoint(BasicPos[4]) : Transform.Position + Vector3.UnitY * 1.6f;
    }

    /// <summary>
    /// BasicPos holds the rest pose by index: 0 and 1 are the right hand's local position and Euler
    /// angles, 2 and 3 the left hand's, and 4 the eye point's local position.
    /// </summary>
    private void RestHands()
    {
        if (RHandIK != null)
        {
            RHandIK.LocalPosition = BasicPos[0];
            RHandIK.LocalRotation = MathX.Euler(BasicPos[1]);
        }
        if (LHandIK != null)
        {
            LHandIK.LocalPosition = BasicPos[2];
            LHandIK.LocalRotation = MathX.Euler(BasicPos[3]);
        }
    }

    private void Goal(AvatarIKGoal goal, Transform? hand, float weight)
    {
        // A hand node's first child, if it has one, is the actual goal, so it can carry an offset
        // from the node that HoldPlayer moves. With no hand, the animator's weights are left
        // untouched.
        var g = hand == null || hand.ChildCount == 0 ? hand : hand.GetChild(0);
        if (g == null) return;
        anim!.SetIKPosition(goal, g.Position);
        anim.SetIKRotation(goal, g.Rotation);
        anim.SetIKPositionWeight(goal, weight);
        anim.SetIKRotationWeight(goal, weight);
    }

    /// <summary>
    /// The order of checks matters: a death zone removes even a dead zombie, a thrown item wakes
    /// one that is on ragdoll, and everything after that needs it alive and off the ragdoll.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (me == null || other == null) return;
        // The tag is upper-cased first, so the labels compared below must be written in capitals.
        var tag = DKUtils.Upper(other.GameObject.Tag);
        if (tag == "DIEZONE")
        {
            if (gMgr != null)
                gMgr.ListingPlayers(false, me, "DIEZONE", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
            else Destroy(GameObject);
            return;
        }
        if (me.isDie) return;
        if (other.GameObject.GetComponentInParent<ThrowItemBehavior>() != null) isSleepy = false;
        if (me.isOnRagdoll) return;
        switch (tag)
        {
            case "STRIKEKILLER":
                ElectricTrap(other.Transform);
                break;
            case "PLAYER":
            {
                var body = other.GameObject.GetComponentInParent<Player_RagdollManager>();
                if (body == null || body.isZombie || string.Equals(other.GameObject.Name, "MYSHOOTDETECTOR", StringComparison.OrdinalIgnoreCase)) break;
                isSleepy = false;
                // Only an idle or departing zombie takes the new target; one in any other task is
                // woken but keeps its task and its prey.
                if (myTask is EnemyTask.Idle or EnemyTask.WalkingAway)
                {
                    me.AttackPlayer = body;
                    myTask = EnemyTask.Attack;
                }
                break;
            }
            case "FIRE":
            {
                // One flame per body: walking through fire again keeps burning, it does not stack flames.
                var chest = Chest();
                if (chest != null && chest.Find(BurningName) == null) Particle("FireBurning", chest, BurningName);
                // The impact is applied on each entry into fire, even when the flame is already
                // there.
                me.SetMyImpact(5, Vector3.Zero, 35f, 0f, 0f, 0f, null);
                break;
            }
            case "KNOCKER":
            {
                var target = me.AttackPlayer;
                if (myTask != EnemyTask.BiteAttack || target == null || target.MyMotion != PlayerMotion.OnTransport) break;
                // Climbs from the collider that was touched to the nearest ancestor that is both
                // tagged Player and has a ragdoll manager; only that one is hit.
                for (var node = other.Transform; node != null; node = node.Parent)
                {
                    var body = node.GameObject.GetComponent<Player_RagdollManager>();
                    if (node.GameObject.CompareTag("Player") && body != null)
                    {
                        RagdollSetHit(2, body, Vector3.Zero, null, 5f, 1f, false, false);
                        break;
                    }
                }
                break;
            }
        }
    }

    /// <summary>The touch of an electric trap: a strike at most every 8 s, with the killing level its "Point" names.</summary>
    private void ElectricTrap(Transform trap)
    {
        // Worked out before anything is spawned, by looking for an arc with this zombie's name
        // under ParticleTemp.
        bool first = ParticleTemp == null || ParticleTemp.Find(Name + "_ELC") == null;
        var point = trap.Find("Point");
        // The voltage is set before the cooldown check, so even a touch that causes no strike
        // updates it. A first child of "Point" named "1500" gives 1500; a missing or unparsable
        // name leaves 2000.
        ElectricVoltage = 2000f;
        if (point != null && point.ChildCount > 0 &&
            float.TryParse(point.GetChild(0).Name, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var volts))
            ElectricVoltage = volts;
        // Both conditions must clear: after a strike at 100 s, a touch at 105 s is ignored, and
        // one at 108 s counts only if isStrikeKill has been reset by then.
        if (Time.Now - StrikeKillTime < 8f || isStrikeKill) return;
        StrikeKillTime = Time.Now;
        TimeToAttack = Rand.Range(2.5f, 4f);
        float yaw = 0f;
        if (point != null)
        {
            var v = Transform.Position - point.Position;
            // Yaw from the trap point towards the zombie, measured from +Z: a zombie straight
            // along +X gives Atan2(1, 0), which is 90 degrees.
            yaw = MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg;
        }
        isStrikeKill = true;
        StopAgent();
        LastMovementPos = Transform.Position;
        // The strike has already taken effect here; an arc that still exists, or a trap without a
        // "Point", only skips the animation change and the particles.
        if (!first || point == null) return;
        if (anim != null) anim.SetFloat("Turn", Rand.Range(0, 2));
        var arc = LoadGameObject("Particles/LightningElectricSmall", ParticleTemp, point.Position, MathX.Euler(0f, yaw, 0f), false, Name + "_ELC");
        var life = arc == null ? null : arc.GetComponent<AutoLifeParticles>();
        if (life != null) life.LookTransform = me;
        foreach (int i in new[] { 3, 4 })
        {
            if (me!.BodyPart.Count <= i || me.BodyPart[i] == null) continue;
            Particle("LightningElecFoot", me.BodyPart[i], Name + "_FOOT_ELC");
        }
    }
}
