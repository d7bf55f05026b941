/*
 * Turns the progress of an arm animation into calls on the player and the weapon. OnStateEnter
 * looks up the player, the weapon script, the bag entry of the weapon in hand and its gun model;
 * the other methods work from what it stored, so entry has to run first. OnStateUpdate then splits
 * the clip's time into a loop number and a fraction and, by stateTipe, passes the fraction to
 * Shooting, ReloadStep or SetKnockBox or handles the case itself. The isDone and isFire flags
 * carry from frame to frame what has already happened, and OnStateExit takes back what the state
 * switched on.
 */
using Dravik.Controller;

namespace Dravik.Weapon.Item;

/// <summary>The script of the player's arm states: the animation decides when a single shot fires, how fast
/// an automatic gun fires, the sounds of a reload and when it ends, when a throw leaves the hand and when a
/// melee hit box is live. Which states of the arm layer ("Animator/PlayerIK") carry it, with which kind and
/// time, is written in that controller (tools/AnimGen).</summary>
public class GunState : StateMachineBehaviour
{
    public enum StateTipe
    {
        WeaponShuter = 0,
        Randomizer = 1,
        Reloader = 2,
        Idler = 3,
        WeaponEmpty = 4,
        Thrower = 5,
        StickKnock = 6,
    }

    public StateTipe stateTipe;
    /// <summary>
    /// A fraction of the clip, not seconds: 0.3 acts 30% of the way through. It times single shots,
    /// throws and the start of a melee hit; automatic fire goes by the bag entry's RifleSpeed
    /// instead.
    /// </summary>
    public float FireTimeEvery = 0.3f;
    /// <summary>
    /// Set once the shot or throw has been made. Shooting clears it on a new loop, but for a throw
    /// only a new entry does.
    /// </summary>
    [NonSerialized] public bool isDone;
    /// <summary>
    /// Has two uses: in automatic fire it is the current state of the flash, in a reload it tells
    /// which row of ReloadSounds may play next.
    /// </summary>
    [NonSerialized] public bool isFire;
    [NonSerialized] public int TimeRound;
    [NonSerialized] public int LastTimeRound = -1;
    /// <summary>
    /// Time of the last automatic shot. Entry does not reset it, so leaving and re-entering the
    /// state does not shorten the wait between shots.
    /// </summary>
    [NonSerialized] public float TimeStamp;
    [NonSerialized] public Transform? GunObject;
    [NonSerialized] public WeaponBehavior? myWeapon;
    [NonSerialized] public WeaponItem? myWeaponItem;
    [NonSerialized] public DKPlayerControl? dkPlayer;

    /// <summary>The reload clips of a weapon type: (from, to, isFire before, category, clip); to is open-ended when infinite.</summary>
    public static (float From, float To, bool Before, string Category, string Clip)[] ReloadSounds(WeaponTipe t) => t switch
    {
        WeaponTipe.BarettaM9 or WeaponTipe.Deagle =>
        [
            (0.26f, 0.55f, false, "Weapon", "OpenMagHandgun"), (0.55f, 0.61f, true, "UI", "ItemSelect"),
            (0.61f, 0.8f, false, "Weapon", "EmptyShell"), (0.8f, 0.85f, true, "Weapon", "OpenMagHandgun"),
        ],
        WeaponTipe.M16 or WeaponTipe.AK47 =>
        [
            (0.11f, 0.52f, false, "Weapon", "CloseMag"), (0.52f, 0.55f, true, "UI", "TakeWeapon"),
            (0.55f, 0.78f, false, "UI", "TakeWeapon"), (0.78f, float.PositiveInfinity, true, "Weapon", "CloseMag"),
        ],
        WeaponTipe.Magnum =>
        [
            (0.2f, 0.28f, false, "Weapon", "OpenMagMagnum"), (0.28f, 0.76f, true, "UI", "MoveItem"),
            (0.76f, 0.88f, false, "UI", "MoveItem"), (0.88f, float.PositiveInfinity, true, "Weapon", "CloseMag"),
        ],
        WeaponTipe.ShotgunM87 =>
        [
            (0.2f, 0.26f, false, "Weapon", "EmptyShell"), (0.26f, 0.32f, true, "Weapon", "EmptyShell"),
            (0.32f, 0.5f, false, "Weapon", "EmptyShell"), (0.5f, 0.56f, true, "Weapon", "EmptyShell"),
            (0.56f, 0.62f, false, "Weapon", "EmptyShell"), (0.62f, 0.84f, true, "Weapon", "EmptyShell"),
            (0.84f, float.PositiveInfinity, false, "Weapon", "Kokang"),
        ],
        _ => [],
    };

    private Transform? Fire => GunObject == null ? null : GunObject.Find("Fire");

    private void ShowFire(bool show)
    {
        var f = Fire;
        if (f != null && f.GameObject.ActiveSelf != show) f.GameObject.SetActive(show);
    }

    private bool Reloading => myWeapon != null && myWeapon.OnReload;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        dkPlayer = animator.GetComponentInParent<DKPlayerControl>();
        myWeapon = animator.GetComponentInParent<WeaponBehavior>();
        // Reset on every entry, so a state never acts on the model of a gun no longer in hand.
        GunObject = null;
        myWeaponItem = null;
        if (myWeapon != null && dkPlayer != null)
        {
            myWeaponItem = dkPlayer.WeaponOnBag.FirstOrDefault(w => w.TypeOfWeapon == myWeapon.weaponTipe);
            // The model is found by name under the weapon object, for example "M16_Gun"; without
            // it there is no flash and no melee hit box.
            if (myWeaponItem is not null && myWeaponItem.WeaponObject != null)
                GunObject = myWeaponItem.WeaponObject.Transform.Find(myWeapon.weaponTipe + "_Gun");
        }
        if (dkPlayer == null || myWeapon == null) return;
        isDone = false;
        isFire = false;
        var player = dkPlayer!;
        var weapon = myWeapon!;
        switch (stateTipe)
        {
            case StateTipe.WeaponShuter:
                weapon.isShotStandby = true;
                // Only the Magnum has RndShot set on entry, by whether it is empty; Shooting
                // overwrites it when a loaded shot goes off.
                if (weapon.weaponTipe == WeaponTipe.Magnum && myWeaponItem is not null)
                    animator.SetInteger("RndShot", myWeaponItem.BulletValue <= 0 ? 1 : 0);
                if (myWeaponItem is not null && myWeaponItem.ShotBulletRifle) weapon.ShotRiffle(true);
                player.isDoneIK = false;
                break;
            case StateTipe.Randomizer:
                animator.SetInteger("RndShot", Rand.Range(0, 3));
                break;
            case StateTipe.Reloader:
                animator.SetBool("BulletReady", true);
                animator.SetBool("isReload", false);
                break;
            case StateTipe.Idler:
                player.isDoneIK = true;
                break;
            case StateTipe.Thrower:
                // Takes the movement at the moment of entry; walking or stopping later in the
                // throw does not change it here.
                player.AimingAdjust = player.isMoving;
                break;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (dkPlayer == null || myWeapon == null) return;
        var player = dkPlayer!;
        var weapon = myWeapon!;
        float t = stateInfo.NormalizedTime;
        TimeRound = (int)MathF.Floor(t);
        // A time of 2.35 gives loop 2 and fraction 0.35. Exactly 1 stays 1, though TimeRound is
        // then already 1.
        float f = t > 1f ? t - MathF.Floor(t) : t;
        switch (stateTipe)
        {
            case StateTipe.Idler:
                player.isDoneIK = true;
                return;
            case StateTipe.Randomizer:
                player.isDoneIK = false;
                return;
            case StateTipe.WeaponShuter:
                Shooting(animator, player, weapon, f);
                // Must follow Shooting, which compares the two numbers to notice a new loop;
                // stored earlier, they would always match and isDone would not be cleared.
                LastTimeRound = TimeRound;
                return;
            case StateTipe.Reloader:
                player.isDoneIK = false;
                ReloadStep(weapon, f);
                return;
            case StateTipe.Thrower:
                player.isDoneIK = false;
                player.isOnThrow = true;
                // The test is "at or past" because a frame rarely lands on the exact fraction;
                // isDone keeps later frames and loops from throwing again.
                if (f >= FireTimeEvery && !isDone)
                {
                    isDone = true;
                    player.IThrowItem(true, null);
                }
                return;
            case StateTipe.StickKnock:
                SetKnockBox(f >= FireTimeEvery && f <= 0.95f);
                return;
        }
    }

    private void Shooting(Animator animator, DKPlayerControl player, WeaponBehavior weapon, float f)
    {
        // A new loop re-arms the single shot, except during a reload. The caller records the loop
        // number regardless, so a loop that began in a reload keeps its old isDone to the end.
        if (TimeRound != LastTimeRound && !Reloading)
        {
            ShowFire(false);
            isDone = false;
        }
        if (myWeaponItem is null) return;
        if (myWeaponItem.ShotBulletRifle)
        {
            // At most one shot per frame, and the wait restarts from the current time, so gaps
            // round up to whole frames: a RifleSpeed of 0.1 s with 0.04 s frames fires every 0.12
            // s.
            if (Time.Now - TimeStamp >= myWeaponItem.RifleSpeed && !Reloading)
            {
                weapon.isShotStandby = true;
                // Flipping the flag lights the flash on every other shot, which makes it flicker;
                // with no ammo ready it stays dark, though ShotBullet is still called.
                isFire = !isFire && weapon.isAmmoReady;
                TimeStamp = Time.Now;
                weapon.ShotBullet(false);
                ShowFire(isFire);
            }
            return;
        }
        if (f >= FireTimeEvery)
        {
            if (!isDone)
            {
                isDone = true;
                // Rounds, model and reload decide only the flash and the RndShot change;
                // ShotBullet below is called even with an empty gun.
                if (myWeaponItem.BulletValue > 0 && GunObject != null && !Reloading)
                {
                    ShowFire(true);
                    animator.SetInteger("RndShot", Rand.Range(0, 3));
                }
                weapon.ShotBullet(true);
            }
            if (f >= 0.8f && weapon.weaponTipe != WeaponTipe.Magnum) weapon.isShotStandby = false;
        }
        else weapon.isShotStandby = true;
        // With FireTimeEvery at 0.3 the flash lights at 0.3 and goes out at 0.45, when isDoneIK
        // turns true again.
        player.isDoneIK = f >= FireTimeEvery + 0.15f;
        if (player.isDoneIK) ShowFire(false);
    }

    private void ReloadStep(WeaponBehavior weapon, float f)
    {
        foreach (var (from, to, before, category, clip) in ReloadSounds(weapon.weaponTipe))
        {
            // Each sound plays once because playing it flips isFire, which its own row then no
            // longer matches. An M16 plays at 0.11 (false to true), at 0.52 (back to false), then
            // at 0.55 and 0.78. Rows must therefore start with false and alternate, since entry
            // clears isFire.
            if (f < from || f >= to || isFire != before) continue;
            isFire = !before;
            var model = myWeaponItem is null ? null : myWeaponItem.WeaponObject;
            var audio = model == null ? null : model.GetComponent<AudioSource>();
            DKUtils.PlayClipsound(DKUtils.FindAudio(category, clip), audio, ContinueSound: true, Looping: false, isListing: false);
            return;
        }
    }

    private void SetKnockBox(bool on)
    {
        // Bare hands or a gun put away leave no hit box to switch.
        if (GunObject == null || GunObject.Parent == null) return;
        // The hit box sits on the parent of the gun model, not on the model itself.
        var box = GunObject.Parent.GameObject.GetComponent<CapsuleCollider>();
        if (box != null) box.Enabled = on;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // GunObject is still the one found on entry, so a weapon changed in the middle of the
        // state does not leave the old gun's flash lit.
        if (myWeaponItem is not null && GunObject != null && stateTipe != StateTipe.Idler && stateTipe != StateTipe.StickKnock) ShowFire(false);
        switch (stateTipe)
        {
            case StateTipe.WeaponShuter:
                if (myWeapon == null) return;
                myWeapon.isShotStandby = false;
                if (myWeaponItem is not null && myWeaponItem.ShotBulletRifle) myWeapon.ShotRiffle(false);
                break;
            case StateTipe.Reloader:
                // Looked up afresh, so the reload is completed even if entry found no weapon.
                // Realoaded runs however the state is left, with no check that the clip reached
                // its end.
                myWeapon = animator.GetComponentInParent<WeaponBehavior>();
                if (myWeapon != null) myWeapon.Realoaded();
                break;
            case StateTipe.Thrower:
                if (dkPlayer == null) return;
                dkPlayer.isDoneIK = false;
                dkPlayer.onHoldTools = false;
                dkPlayer.isOnThrow = false;
                break;
            case StateTipe.StickKnock:
                // The state can be left before 0.95 of the clip, and the hit box would then stay
                // live after the swing.
                SetKnockBox(false);
                break;
        }
    }
}
