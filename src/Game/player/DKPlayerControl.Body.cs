using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Controller;

// Damage and death of the player. Every hurt comes through IgetAttack; the death is decided in the
// physics step and reported once.
public partial class DKPlayerControl
{
    /// <summary>Melee reach of a zombie's blow.</summary>
    public const float MeleeReach = 2f;

    /// <summary>One hurt: a flash alone (<paramref name="isFrameOnly"/>, with <paramref name="MinusHealt"/>
    /// health when above 0), an explosion of <paramref name="powerExp"/>, or a blow of <paramref name="WhoisAttack"/>
    /// from the side <paramref name="PosPlayer"/>.</summary>
    public virtual void IgetAttack(bool isFrameOnly, Player_RagdollManager? WhoisAttack, PositionOnVector PosPlayer, bool isExplotion, float powerExp, float MinusHealt)
    {
        if (me == null) me = GetComponent<Player_RagdollManager>();
        if (me == null) return;
        var body = me!;
        if (isFrameOnly)
        {
            ShowBloodFlash();
            if (MinusHealt > 0f) body.Healty -= MinusHealt;
            return;
        }
        if (isExplotion)
        {
            body.Healty -= powerExp;
            if (anim != null && anim.HasParameter("GetExplotion")) anim.SetTrigger("GetExplotion");
            if (VibrationOn(PrefKeys.VibrateOnExplosion)) Vibrate(55);
            ShowBloodFlash();
            return;
        }
        if (WhoisAttack == null) return;
        var attacker = WhoisAttack!;
        if (Vector3.Distance(attacker.Transform.Position, Transform.Position) > MeleeReach) return;
        if (PosPlayer == PositionOnVector.Front && body.isDefend) return;
        if (VibrationOn(PrefKeys.VibrateOnZombieAttack)) Vibrate(55);
        body.Healty -= attacker.DangerousLevel;
        if (gMgr != null && gMgr.isArcade) gMgr.UpdatePoint(0, 6);
        var zombie = attacker.GetComponent<EnemyBehavior>();
        if (zombie != null && zombie.IamParasite) body.SetMyImpact(5, Vector3.Zero, body.DangerousLevel, 0, 0, 0, null);
        if (body.BodyPart.Count > 1) BiteSplash(body.BodyPart[1]);
        ShowBloodFlash();
    }

    // Bites land several times a second: their splashes are a small ring played again, not a new object
    // made and destroyed for each bite.
    private readonly GameObject?[] _biteSplashes = new GameObject?[4];
    private int _nextSplash;

    private void BiteSplash(Transform head)
    {
        int i = _nextSplash;
        _nextSplash = (i + 1) % _biteSplashes.Length;
        var splash = _biteSplashes[i];
        if (splash == null)
        {
            splash = LoadGameObject("Particles/BloodLow_Red", ParticleTemp, head.Position, MathX.ToEuler(head.Rotation), false, null);
            if (splash == null) return;
            var life = splash.GetComponent<Dravik.NonLinkScript.AutoLifeParticles>();
            if (life != null) Destroy(life!);
            _biteSplashes[i] = splash;
            return;
        }
        splash.Transform.Position = head.Position;
        splash.Transform.Rotation = head.Rotation;
        var drops = splash.GetComponent<ParticleSystem>();
        if (drops == null) return;
        drops.Stop(clear: false);
        drops.Play();
    }

    private void ShowBloodFlash()
    {
        if (BloodScreen != null) BloodScreen.GameObject.SetActive(true);
    }

    /// <summary>The death step, run each physics step while the body is dead.</summary>
    private void DeathStep()
    {
        var body = me!;
        if (!isRagdollActive)
        {
            if (m_Rigidbody != null) m_Rigidbody.Velocity = Vector3.Zero;
            body.StartRagdoll(Array.Empty<BodyParts>(), null, null, false);
            isRagdollActive = true;
            if (myObstcl != null) myObstcl.Enabled = true;
            if (myWeapon != null) myWeapon.UnholdWeapon();
        }
        if (dkJoystick != null) dkJoystick.ShowButtonDialog(null, false, null);
        body.isDie = true;
        body.Healty = 0f;
        isDeath();
        SetArmBool("isShot", false);
        if (lRender != null) lRender.Enabled = false;
        ShotOnTarget = null;
    }

    /// <summary>Reports the player's death to the game manager until it is taken; the long vibration
    /// comes once per death, not with every report a loading manager turns away.</summary>
    public void isDeath()
    {
        if (gMgr == null || gMgr.FailMission) return;
        gMgr.HitMe(isPlayerDeath: true, isMain: true, isEnd: false, 0);
        if (!_deathVibrated && VibrationOn(PrefKeys.VibrateOnDeath)) Vibrate(1000);
        _deathVibrated = true;
    }
}
