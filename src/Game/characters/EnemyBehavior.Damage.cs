using Dravik.Manager;
using Dravik.Ragdoll;

namespace Dravik.Player;

// Every hit a zombie takes: damage with a kill chance for mid-strength hits, death with its coin and kill
// count, the knock-down and getting up, blood, burning and head-shot particles, and turning on the shooter.
public partial class EnemyBehavior
{
    /// <summary>
    /// A hit of type <paramref name="HitTipe"/> (0 shot, 1 fire, 2 push, 3 forced ragdoll, 4 electric, 5 short
    /// push, 6 collapse); true when taken. <paramref name="JustOnMind"/> only tells the zombie who attacks it.
    /// </summary>
    public virtual bool RagdollSetHit(int HitTipe, Player_RagdollManager? WhoisShot, Vector3 direction, Transform? HitBody, float killingLevel, float bulletPower, bool ManualSetDie, bool JustOnMind)
    {
        if (me == null) me = GetComponent<Player_RagdollManager>();
        if (me == null) return false;
        if (!_setUp) SetUp();
        if (me.isDie || me.isOnRagdoll) return false;
        if (JustOnMind && WhoisShot != null)
        {
            isAttackForce = true;
            StillHotFromMyMind = WhoisShot.Transform;
            me.AttackPlayer = WhoisShot;
            myTask = EnemyTask.Attack;
            return false;
        }
        var part = HitBody != null ? HitBody : me.RagdollBones.Count > 1 ? me.RagdollBones[1].TheObject : null;
        int[] parts = [Player_RagdollManager.HitPartIndex(part)];
        if (ManualSetDie) me.Healty = 0f;
        IsDeath = me.isDie;
        float health = me.Healty;
        isAttackForce = false;
        if (isGetHit) return false;
        killingLevel = KillChance(killingLevel, Rand.Range(0, 100));
        if (!ManualSetDie) health -= killingLevel * powerMultiplier;
        if (me.AttackPlayer != null) me.AttackPlayer.GetAttack(isGetAttack: false, me, PositionOnVector.Front, isListing: false, isBite: false);
        if (health <= 0f && !IsDeath) Die();
        bool standUp = !IsDeath;
        me.Healty = health;
        me.isDie = IsDeath;

        switch (HitTipe)
        {
            case 1:
            {
                var chest = Chest();
                if (chest != null && chest.Find(BurningName) == null) Particle("FireBurning", chest, BurningName);
            }
            break;
            case 2:
            case 5:
            {
                isGetHit = true;
                var dir = WhoisShot != null ? MathX.SafeNormalize(Transform.Position - WhoisShot.Transform.Position) : Vector3.Zero;
                SetRagdoll(standUp, true, HitTipe == 5);
                me.StartRagdoll((int[]?)null, dir * bulletPower, dir * bulletPower, false);
                StillHotFromMyMind = WhoisShot != null ? WhoisShot.Transform : null;
                return true;
            }
            case 3:
                isGetHit = true;
                SetRagdoll(isCantStanup: true, isPlaySound: true, FastWake: true);
                me.StartRagdoll(parts, MathX.SafeNormalize(Transform.Forward), direction, false);
                return true;
            case 4:
            {
                isGetHit = true;
                SetRagdoll(standUp, true, false);
                me.StartRagdoll(parts, direction, direction, false);
                var c = Chest();
                if (c != null)
                {
                    Particle("Explosion_Electric", c, null);
                    Particle("SmokeBlackSmall", c, null);
                }
                DKUtils.PlayClipsound(DKUtils.FindAudio("Zombie", "Die_0"), myVoice, ContinueSound: false, Looping: false, isListing: true);
                if (IsDeath) StartCounting();
                return true;
            }
            case 6:
            {
                isGetHit = true;
                // The body folds away from the way it was hit, or backwards when nothing hit it.
                var away = direction.LengthSquared() > 1e-6f ? MathX.SafeNormalize(direction) : -MathX.SafeNormalize(Transform.Forward);
                SetRagdoll(isCantStanup: false, isPlaySound: true, FastWake: false);
                me.StartRagdoll(parts, away, Vector3.Zero, false);
                return true;
            }
        }

        if (HitBody != null || HitTipe == 1)
        {
            // Particles spray back along the shot.
            var look = direction.LengthSquared() > 1e-6f ? MathX.LookRotation(-Vector3.Normalize(direction)) : Quaternion.Identity;
            var at = part != null ? part.Position : Transform.Position;
            if (powerMultiplier * bulletPower >= 80f) LoadGameObject("Particles/HeadParticles", ParticleTemp, at, look, false, null);
            if ((health < 50f && me.myRole == CharacterRole.Zombie) || IsDeath)
            {
                isGetHit = true;
                timeStamp = Time.Now;
                SetRagdoll(standUp, !IsDeath, false);
                me.StartRagdoll(parts, direction, direction, false);
            }
            if (Time.Now - bloodtStamp >= 0.25f)
            {
                string kind = me.isDie ? bulletPower >= 5f ? "BloodHigh_Red" : "BloodMed_Red" : "BloodLow_Red";
                if (ParticleTemp != null && ParticleTemp.ChildCount < Prefs.GetInt(PrefKeys.MaxParticle))
                {
                    LoadGameObject("Particles/" + kind, ParticleTemp, at, look, false, null);
                    bloodtStamp = Time.Now;
                }
            }
            if (!IsDeath && WhoisShot != null)
            {
                bool busy = myTask == EnemyTask.BiteAttack || (myTask == EnemyTask.Attack && me.AttackPlayer != null);
                if (!busy || Rand.Range(0f, 1f) > 0.5f)
                {
                    StillHotFromMyMind = WhoisShot.Transform;
                    StopOtherReflexes(0);
                    me.AttackPlayer = WhoisShot;
                    myTask = EnemyTask.Attack;
                }
            }
        }
        if (GameObject.ActiveInHierarchy && IsDeath && !isCounting) StartCounting();
        return true;
    }

    /// <summary>The kill chance of a mid-strength hit (50 to 60): often it kills outright (100), sometimes it
    /// hits a little harder, sometimes it glances off at a quarter. <paramref name="draw"/> is in [0, 100).</summary>
    public static float KillChance(float killingLevel, int draw)
    {
        if (killingLevel < 50f || killingLevel > 60f) return killingLevel;
        int p = (int)killingLevel + draw - 50;
        if (p <= killingLevel) return 100f;
        if (p <= 89) return killingLevel + 1f;
        return killingLevel * 0.25f;
    }

    private void Die()
    {
        var head = me!.BodyPart.Count > 1 ? me.BodyPart[1] : me.RagdollBones.Count > 2 ? me.RagdollBones[2].TheObject : null;
        var at = head != null ? head.Position : Transform.Position + Vector3.UnitY * 1.6f;
        var coin = LoadGameObject("Particles/MoneyCoint", MoneyCointGroup, at, MathX.Euler(180f, 0f, 180f), false, myMoney.ToString(CultureInfo.InvariantCulture));
        var rb = coin == null ? null : coin.GetComponent<Rigidbody>();
        if (rb != null) rb.AddForce(MathX.SafeNormalize(Transform.Forward) * 2f, ForceMode.Force);
        if (gMgr != null) gMgr.UpdatePoint(0f, 1);
        myTask = EnemyTask.Die;
        IsDeath = true;
        if (navMesh != null && navMesh.Enabled && navMesh.IsOnNavMesh)
        {
            navMesh.Stop();
            navMesh.Enabled = false;
        }
    }

    // The flame a burning zombie carries on its chest, made at run time.
    private const string BurningName = "FireParticle";

    private Transform? Chest() => me != null && me.BodyPart.Count > 0 ? me.BodyPart[0] : me != null && me.RagdollBones.Count > 1 ? me.RagdollBones[1].TheObject : null;

    /// <summary>A particle template as a child of a bone, at its origin, upright in the world.</summary>
    private void Particle(string name, Transform bone, string? rename)
    {
        var made = LoadGameObject("Particles/" + name, bone, bone.Position, Quaternion.Identity, false, rename);
        if (made != null) made.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Arms the body's ragdoll events for a knock-down; with <paramref name="isCantStanup"/> the zombie
    /// gets up after the event time (short with <paramref name="FastWake"/>).</summary>
    public void SetRagdoll(bool isCantStanup, bool isPlaySound, bool FastWake)
    {
        if (m_Ragdoll == null || me == null) return;
        if (isCantStanup)
            m_Ragdoll.RagdollEventTime = FastWake ? Rand.Range(1.5f, 3.5f) : me.myRole == CharacterRole.ZombieBoss ? 5f : Rand.Range(6f, 12f);
        m_Ragdoll.OnHit = () =>
        {
            me.isOnRagdoll = true;
            isGetHit = true;
            if (navMesh != null && navMesh.Enabled && navMesh.IsOnNavMesh) navMesh.Enabled = false;
            GameObject.Tag = "Untagged";
            if (anim != null) anim.SetBool("BiteAttack", false);
            HoldIKLeft = HoldIKRight = false;
            if (IKAnim != null) IKAnim.Enabled = false;
            if (m_Rigidbody != null)
            {
                m_Rigidbody.Velocity = Vector3.Zero;
                m_Rigidbody.IsKinematic = true;
            }
            if (m_Capsule != null) m_Capsule.Enabled = false;
            SetPitch(0.7f, 1.55f);
            if (isPlaySound && PlayerWithin(DistanceSoundPlaying))
                Voice("Zombie", VoiceName(me.gender, "_Wakeup_", Rand.Range(0, 3)));
        };
        m_Ragdoll.OnTimeEnd = isCantStanup
            ? () =>
            {
                GameObject.Tag = "Zombie";
                m_Ragdoll.BlendToMecanim();
                isGetHit = false;
            }
        : () => { };
        m_Ragdoll.OnStartTransition = () =>
        {
            if (!m_Ragdoll.IsGettingUp) return;
            if (m_Rigidbody != null) m_Rigidbody.IsKinematic = _rootKinematic;
            GameObject.Tag = "Zombie";
            isGetHit = false;
            if (m_Capsule != null) m_Capsule.Enabled = true;
            if (IKAnim != null) IKAnim.Enabled = true;
            if (anim != null) anim.SetBool("BiteAttack", false);
            HoldIKLeft = HoldIKRight = false;
            if (navMesh != null && NavMesh.SamplePosition(Transform.Position, out _, 0.5f, NavMesh.AllAreas))
            {
                navMesh.Enabled = true;
                navMesh.Stop();
            }
            PassThroughUntilApart.StoodUp(GameObject, m_Capsule);
        };
        m_Ragdoll.LastEvent = () =>
        {
            // Standing again: the fall left the body's motion at OnRagdoll, and the driver holds a zombie
            // still for as long as it reads so; no clip of ours carries a motion event that would clear it,
            // so without this a zombie that got up stood frozen in whatever task it fell in.
            if (!me.isOnRagdoll && !me.isDie && me.MyMotion == PlayerMotion.OnRagdoll) me.MyMotion = PlayerMotion.Idle;
            if (m_Rigidbody == null) return;
            m_Rigidbody.DetectCollisions = true;
            m_Rigidbody.IsKinematic = _rootKinematic;
        };
    }

    /// <summary>A copy of template <paramref name="gOname"/> at <paramref name="Pos"/> under <paramref name="Parent"/>
    /// (renamed when <paramref name="Rename"/> is given); null, logged, when the template is missing.</summary>
    public GameObject? LoadGameObject(string gOname, Transform? Parent, Vector3 Pos, Quaternion Rot, bool isLocalPos, string? Rename) =>
        DKUtils.CopyTemplate(gOname, Parent, Pos, Rot, isLocalPos ? TemplatePose.LocalPosition : TemplatePose.World, rename: Rename);
}
