/*
 * Each physics step AimStep traces the shot while a firing state runs or aiming is held, and
 * ShotTrace leaves the outcome in ShotOnTargets and ShotsParticles. ShotBullet hands those lists
 * to the bullet it spawns, clears them and takes one round, so a shot uses the latest trace and
 * casts no ray itself. Trigger events collect characters in AdditionalTargets, which ShotTrace
 * merges behind the ray's own hits. ReloadWeapon raises OnReload, which blocks ShotBullet until
 * Realoaded has moved rounds from the bag and lowered it.
 */
using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Weapon.Item;

// Aiming, firing and reloading. A shot is hitscan: the aim trace decides each physics step which zombies
// and which surfaces the next bullet will hit, and the bullet applies that outcome when it arrives.
public partial class WeaponBehavior
{
    /// <summary>
    /// Both limits are measured from the character's position to the hit, not from the eye point
    /// where the rays start. SightTrace uses Reach whatever the weapon.
    /// </summary>
    private const float Reach = 35f, ShotgunReach = 18f;
    /// <summary>
    /// Caps on the casts of one trace. A pass-through surface uses up a pass without counting as a
    /// hit, so a long row of them still ends the loop.
    /// </summary>
    private const int ShotPasses = 9, SightPasses = 10;

    /// <summary>
    /// A ray goes on behind these tags. ShotTrace still records them as surfaces, except
    /// WallThrought.
    /// </summary>
    private static readonly HashSet<string> s_passThrough = new() { "WallThrought", "ParticleHits", "RigidObject" };
    private static readonly HashSet<string> s_stopSurfaces = new() { "Electric", "Exploder", "Metal", "Glass", "Concrete" };

    /// <summary>Answers the ray queries of the traces; the physics world unless a test puts its own.</summary>
    public Func<Vector3, Vector3, float, (bool Hit, RaycastHit Info)>? RayCaster;

    private bool Cast(Vector3 origin, Vector3 direction, float length, out RaycastHit hit)
    {
        if (RayCaster is not null)
        {
            var (h, info) = RayCaster(origin, direction, length);
            hit = info;
            return h;
        }
        // Trigger colliders are ignored here, so a trigger volume cannot stop a ray. A RayCaster
        // has to apply that rule itself.
        return Physics.Raycast(origin, direction, out hit, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, Transform);
    }

    protected override void FixedUpdate() => AimStep();

    /// <summary>The aim step: while a firing state runs or aiming is held, traces the shot and draws the aim line.</summary>
    public void AimStep()
    {
        // A conversation returns before the trace, so the target lists and the detector's active
        // state stay as the last step left them.
        if (gMgr != null && gMgr.CONVERSATIONACTIVE)
        {
            if (lRender != null) lRender.Enabled = false;
            var model = GunInHand;
            if (model != null)
            {
                var src = model.GetComponent<AudioSource>();
                if (src != null) src.Stop();
            }
            return;
        }
        if (!isShotStandby && !isAim)
        {
            // The line is the player's throw arc while a throwable is held: the player draws and clears it.
            if (lRender != null && (dkPlayer == null || !dkPlayer.onHoldTools)) lRender.Enabled = false;
        }
        else if (MyGun is not null && ShotEyes != null && (MyGun.BulletValue > 0 || isAim))
        {
            // This goes in as a direction whose length, 100, is the ray length, and comes back
            // from ShotTrace as a world point that SetPosition can take.
            var aim = ShotEyes.Forward * 100f;
            ShotOnTarget = SingleShotDirection(ref aim, true);
            if (lRender != null)
            {
                // The last branch may have left the count at 0, so it is set before the two points
                // are written.
                lRender.PositionCount = 2;
                lRender.SetPosition(0, ShotEyes.Position);
                lRender.SetPosition(1, aim);
                lRender.Enabled = true;
            }
        }
        else if (lRender != null)
        {
            // Reached, for example, in standby with 0 rounds and aiming not held, or with no gun
            // at all.
            lRender.PositionCount = 0;
            lRender.Enabled = false;
        }
        // The detector follows isShotStandby, not isAim. Comparing first calls SetActive only when
        // the state changes.
        if (MyShootDetector != null && MyShootDetector.GameObject.ActiveSelf != isShotStandby)
            MyShootDetector.GameObject.SetActive(isShotStandby);
    }

    /// <summary>With <paramref name="isShooting"/> the shot trace: fills <see cref="ShotOnTargets"/> and
    /// <see cref="ShotsParticles"/> and writes the aim line's end point into <paramref name="RefTargetPoint"/>.
    /// Without, the visibility trace toward the point. The result is the first target's node or none.</summary>
    public Transform? SingleShotDirection(ref Vector3 RefTargetPoint, bool isShooting)
    {
        try
        {
            return isShooting ? ShotTrace(ref RefTargetPoint) : SightTrace(RefTargetPoint);
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException)
        {
            // A node lost in mid-trace counts as no target. ShotTrace builds its lists locally and
            // assigns them after the cast loop, so an exception inside the loop leaves the
            // previous outcome in place.
            return null;
        }
    }

    /// <summary>
    /// Follows one line through several casts, restarting a little behind what it passes. On entry
    /// aim is a vector from the eyes; on return it is the world point where the drawn line ends.
    /// </summary>
    private Transform? ShotTrace(ref Vector3 aim)
    {
        if (ShotEyes == null) return null;
        var eyes = ShotEyes!;
        var e0 = eyes.Position;
        var forward = MathX.SafeNormalize(eyes.Forward);
        bool shotgun = MyGun is not null && MyGun.TypeOfWeapon == WeaponTipe.ShotgunM87;
        float reach = shotgun ? ShotgunReach : Reach;
        // How many counted hits end the trace: a shotgun can go on through three zombies, the
        // other guns end at the first.
        int k = shotgun ? 3 : 1;
        var me = Transform.Position;
        var origin = e0;
        var dir = MathX.SafeNormalize(aim);
        float length = aim.Length();
        var end = e0 + aim;
        int n = 0;
        bool stop = false;
        var targets = new List<EnemyBehavior>();
        var surfaces = new List<StringVector>();
        for (int pass = 0; pass < ShotPasses; pass++)
        {
            if (!Cast(origin, dir, length, out var hit)) break;
            // A hit out of reach ends the trace before it is recorded. A rifle aimed at a wall 40
            // units away records nothing, and the line runs the full 100 units.
            if (Vector3.Distance(hit.Point, me) > reach) break;
            end = hit.Point;
            var node = hit.Transform;
            var tag = node.GameObject.Tag;
            if (s_passThrough.Contains(tag))
            {
                if (tag != "WallThrought")
                    surfaces.Add(new StringVector(tag, node, hit.Point, MathX.ToEuler(MathX.LookRotation(hit.Point - me)), 0f));
                // The small step keeps the next cast from meeting the same surface again.
                origin = hit.Point + 0.01f * forward;
                continue;
            }
            if (tag == "BodyPart")
            {
                var script = node.GameObject.GetComponent<DravikBodyColliderScript>();
                stop = true;
                // A part with this script marks the shot as stopped but adds no target and does
                // not count towards k; the trace goes on 0.5 behind it. Without the script, the
                // part's own EnemyBehavior is the target and the trace ends, for a shotgun too.
                if (script != null)
                {
                    origin = hit.Point + 0.5f * forward;
                    continue;
                }
                var enemy = node.GameObject.GetComponent<EnemyBehavior>();
                if (enemy != null && !targets.Contains(enemy!)) targets.Add(enemy!);
                break;
            }
            if (tag == "Zombie")
            {
                stop = true;
                var enemy = node.GameObject.GetComponent<EnemyBehavior>();
                // An enemy with several colliders can be met more than once, so it is listed only
                // once.
                if (enemy != null && !targets.Contains(enemy!)) targets.Add(enemy!);
                origin = hit.Point + 0.5f * forward;
            }
            else if (s_stopSurfaces.Contains(tag))
            {
                stop = true;
                surfaces.Add(new StringVector(tag, node, hit.Point, Vector3.Zero, 0f));
            }
            else
            {
                // Any other tag ends the trace with no surface entry, though the line still ends
                // at the hit point.
                stop = true;
                break;
            }
            // Only zombies and stop surfaces get here; the other cases have already continued or
            // left the loop.
            if (++n >= k) break;
        }
        // With nothing stopping the shot the aim ends along the aim direction, not at a point near the world's origin.
        if (!stop) end = e0 + aim;
        aim = end;
        var local = eyes.InverseTransformPoint(end);
        // In the eyes' own space the end must lie ahead and within 0.5 to either side. An end at X
        // 0.8 is replaced by a point 10 units ahead. This moves only the drawn point, not the
        // recorded hits.
        if (local.X < -0.5f || local.X > 0.5f || local.Z < 0f)
        {
            end = e0 + 10f * forward;
            aim = end;
        }
        ShotOnTargets = targets;
        // Detector targets go in after the ray's hits, so the returned first target is the one the
        // ray met, if it met any.
        foreach (var extra in AdditionalTargets)
        {
            if (extra == null) continue;
            var enemy = extra.GameObject.GetComponent<EnemyBehavior>();
            if (enemy != null && !ShotOnTargets.Contains(enemy!)) ShotOnTargets.Add(enemy!);
        }
        ShotsParticles = surfaces;
        return ShotOnTargets.Count > 0 ? ShotOnTargets[0].Transform : null;
    }

    /// <summary>
    /// Finds what a ray from the eyes towards the point meets first, behind any pass-through
    /// surfaces. A body part is answered with its owner's node, so the caller can compare the
    /// result with a character.
    /// </summary>
    private Transform? SightTrace(Vector3 target)
    {
        if (ShotEyes == null) return null;
        var origin = ShotEyes.Position;
        var d = target - origin;
        var dir = MathX.SafeNormalize(d);
        float length = d.Length();
        var me = Transform.Position;
        Transform? last = null;
        for (int pass = 0; pass < SightPasses; pass++)
        {
            // Meeting nothing gives none, even if earlier passes went through something.
            if (!Cast(origin, dir, length, out var hit)) return null;
            var node = hit.Transform;
            last = node;
            // Out of reach the bare node is returned, so a limb there is not turned into its owner
            // and InitAdditionalTarget's comparison fails.
            if (Vector3.Distance(hit.Point, me) > Reach) return node;
            var tag = node.GameObject.Tag;
            if (s_passThrough.Contains(tag))
            {
                origin = hit.Point + 0.01f * dir;
                continue;
            }
            if (tag == "BodyPart")
            {
                var script = node.GameObject.GetComponent<DravikBodyColliderScript>();
                if (script != null) return script.ParentObject == null ? null : script.ParentObject.Transform;
            }
            return node;
        }
        // Reached only when all ten passes met pass-through surfaces.
        return last;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isShotStandby) InitAdditionalTarget(true, other.Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isShotStandby) InitAdditionalTarget(false, other.Transform);
    }

    /// <summary>Adds or removes a character inside the shot detector.</summary>
    public void InitAdditionalTarget(bool isAdd, Transform? Other)
    {
        if (Other == null) return;
        var mine = GetComponent<Player_RagdollManager>();
        var body = Other.GameObject.GetComponent<Player_RagdollManager>();
        // A collider on the character's own node joins without a sight test. A limb is resolved to
        // its owner below and has to pass one.
        if (body != null)
        {
            if (isAdd)
            {
                if (body == mine || body.isDie || AdditionalTargets.Contains(Other)) return;
                AdditionalTargets.Add(Other);
            }
            else AdditionalTargets.Remove(Other);
            return;
        }
        var script = Other.GameObject.GetComponent<DravikBodyColliderScript>();
        if (script == null || script.ParentObject == null) return;
        var owner = script.ParentObject.GetComponent<Player_RagdollManager>();
        if (owner == null) return;
        var ownerNode = owner.Transform;
        if (!isAdd)
        {
            // Entries are kept by owner, so one limb leaving the detector removes the whole
            // character.
            AdditionalTargets.Remove(ownerNode);
            return;
        }
        if (owner == mine || owner.isDie || AdditionalTargets.Contains(ownerNode)) return;
        // The sight test aims at BodyPart[1]; a character without it is not added.
        if (owner.BodyPart.Count < 2 || owner.BodyPart[1] == null) return;
        var head = owner.BodyPart[1].Position;
        var seen = SingleShotDirection(ref head, false);
        // ParentObject carries the owner component, so this is the same node that the Contains and
        // Remove calls above use.
        if (seen == ownerNode) AdditionalTargets.Add(script.ParentObject.Transform);
    }

    private AudioSource? ModelAudio()
    {
        var model = MyGun is null ? null : MyGun.WeaponObject;
        return model == null ? null : model.GetComponent<AudioSource>();
    }

    private void SetArm(string name, bool value)
    {
        if (actionAnim != null) actionAnim.SetBool(name, value);
    }

    /// <summary>Fires one shot from the gun in hand: the bullet with the latest trace's outcome, one round
    /// less, the noise, and the shot sound when <paramref name="isPlaySound"/>.</summary>
    public void ShotBullet(bool isPlaySound)
    {
        if (OnReload || MyGun is null) return;
        var gun = MyGun;
        if (gun.BulletValue <= 0)
        {
            if (BulletParticle != null)
            {
                BulletParticle.EmissionEnabled = false;
                isBulletEmission = false;
            }
            isAmmoReady = false;
            var audio = ModelAudio();
            // isHasPlay lets the end sound play once for an emptied gun; a reload clears it.
            // UsingWeapon sets it for a gun taken in hand empty, which therefore stays without
            // this sound.
            if (gun.ShotBulletRifle && !isHasPlay)
            {
                isHasPlay = true;
                if (audio != null) audio.Stop();
                DKUtils.PlayClipsound(DKUtils.FindAudio("Weapon", gun.WeaponID + "_END"), audio, ContinueSound: false, Looping: false, isListing: false);
            }
            AudioSource? emptySource = null;
            if (gun.WeaponObject != null)
            {
                // The child is named after the type, such as "ShotgunM87_Gun". Its own source, if
                // present, plays the empty sound; otherwise the model's source does.
                var part = gun.WeaponObject.Transform.Find(gun.TypeOfWeapon + "_Gun");
                if (part != null) emptySource = part.GameObject.GetComponent<AudioSource>();
            }
            if (emptySource == null) emptySource = audio;
            DKUtils.PlayClipsound(DKUtils.FindAudio("Weapon", gun.WeaponID + "_EMPTY"), emptySource, ContinueSound: true, Looping: false, isListing: false);
            return;
        }
        // SetParticleEmission skips shotguns, so their particles are started here for each shot.
        if (gun.Category == WeaponCategory.Shotgun && isAmmoReady && BulletParticle != null) BulletParticle.Play();
        if (Prefs.GetInt(PrefKeys.Vibration) == 1 && Prefs.GetInt(PrefKeys.VibrateOnShot) == 1) Engine.Service<VibrationService>().Vibrate(0.02f);
        if (ShotEyes != null && ShotDirection != null)
        {
            var euler = MathX.ToEuler(ShotDirection.Rotation);
            var bullet = LoadGameObject(BulletPrefab, null, ShotEyes.Position, euler, true, null);
            if (bullet != null)
            {
                bullet.Transform.Position = ShotEyes.Position;
                // Sets the node's exact rotation over the one that went through Euler angles.
                bullet.Transform.Rotation = ShotDirection.Rotation;
                var flight = bullet.GetComponent<BulletBehavior>();
                if (flight != null)
                {
                    bool heavy = weaponTipe is WeaponTipe.Magnum or WeaponTipe.GrenadeLauncher or WeaponTipe.ShotgunM87;
                    flight.ShotBullet(heavy, GetComponent<Player_RagdollManager>(), ShotOnTargets, ShotsParticles, gun.KillingLevel, gun.ShotPower,
                        Prefs.GetInt(PrefKeys.Particles) != 0, LastShotVect, ShotDirection.Forward * 100f);
                }
            }
        }
        // The outcome serves one shot: another shot before the next trace finds these lists empty.
        ShotOnTargets.Clear();
        ShotsParticles.Clear();
        AdditionalTargets.Clear();
        // The round is spent even when no bullet could be spawned above.
        gun.BulletValue -= 1;
        if (dkJoystick != null) dkJoystick.UpdateCount(false, weaponTipe, gun.MaxBullet);
        ShotOnTarget = null;
        LastShotVect = Vector3.Zero;
        if (gMgr != null) gMgr.SomeOneMakeSound(Transform.Position, gun.SoundRadius, gun.RifleSpeed > 0f && gun.Category != WeaponCategory.Shotgun, 3f);
        if (isPlaySound) DKUtils.PlayClipsound(DKUtils.FindAudio("Weapon", gun.WeaponID + "_SHOT"), ModelAudio(), ContinueSound: true, Looping: false, isListing: false);
        if (gun.BulletValue <= 0) SetArm("BulletReady", false);
    }

    /// <summary>Starts (true) or ends (false) the loop sound of automatic fire.</summary>
    public void ShotRiffle(bool isBegin)
    {
        if (MyGun is null) return;
        int rounds = MyGun.BulletValue;
        var clip = DKUtils.FindAudio("Weapon", MyGun.WeaponID + (isBegin ? "_SHOT" : "_END"));
        var audio = ModelAudio();
        if (audio != null) audio.Stop();
        // With 0 rounds the running loop is stopped but nothing new starts; the end sound of an
        // emptied gun comes from ShotBullet.
        if (clip != null && rounds > 0) DKUtils.PlayClipsound(clip, audio, ContinueSound: false, Looping: isBegin, isListing: false);
        if (MyGun.BulletValue <= 0) SetArm("BulletReady", false);
    }

    /// <summary>Switches the bullet emission of a gun with rounds; with <paramref name="isDisableAdd"/> first
    /// hides the player's shot detector. A shotgun's emission is its own.</summary>
    public void SetParticleEmission(bool isEnable, bool isDisableAdd)
    {
        if (isDisableAdd && dkPlayer != null) dkPlayer.EnableDisableAxisJoystick(true);
        if (BulletParticle == null || MyGun is null || MyGun.Category == WeaponCategory.Shotgun) return;
        // After a dry shot the emission stays off, whatever is asked, until a reload or
        // UsingWeapon sets isAmmoReady again.
        bool on = isEnable && isAmmoReady;
        BulletParticle.EmissionEnabled = on;
        isBulletEmission = on;
    }

    /// <summary>The first ammunition stack of the gun's kind that still holds rounds.</summary>
    private BulletItem? Stack() =>
        MyGun is null || dkPlayer == null ? null : dkPlayer.BulletOnBag.FirstOrDefault(b => b.CateOfWeapon == MyGun.Category && b.BulletValue > 0);

    /// <summary>Starts a reload when rounds of the gun's kind are carried and the gun is not full.</summary>
    public void ReloadWeapon()
    {
        // UsingWeapon leaves MyGun set when it switches to bare hands, so the type is what tells
        // that no gun is held.
        if (weaponTipe == WeaponTipe.None) return;
        isHasPlay = false;
        if (dkJoystick != null) dkJoystick.OpenCloseWeaponSelect(false, false);
        var stack = Stack();
        if (stack is null || OnReload || MyGun is null || MyGun.BulletValue >= MyGun.MaxBullet) return;
        if (dkJoystick != null) dkJoystick.EnableDisableWeaponSelected(false);
        // No rounds move yet. Firing and further reloads are refused until Realoaded clears this
        // flag, so each started reload needs that call.
        OnReload = true;
        SetArm("BulletReady", false);
        SetArm("isReload", true);
    }

    /// <summary>Completes a reload: rounds move from the carried stacks of the gun's kind into the gun, and
    /// stacks left empty leave the bag.</summary>
    public void Realoaded()
    {
        if (MyGun is not null && dkPlayer != null)
        {
            var bag = dkPlayer.BulletOnBag;
            // Fills from the stacks in bag order. With 12 of 30 rounds in the gun and stacks of 10
            // and 25, the first gives 10, the second gives 8 and keeps 17, and the first is then
            // removed.
            foreach (var stack in bag.Where(b => b.CateOfWeapon == MyGun.Category).ToList())
            {
                int room = MyGun.MaxBullet - MyGun.BulletValue;
                if (room <= 0) break;
                int moved = Math.Min(room, stack.BulletValue);
                if (moved <= 0) continue;
                MyGun.BulletValue += moved;
                stack.BulletValue -= moved;
                isAmmoReady = true;
            }
            bag.RemoveAll(b => b.CateOfWeapon == MyGun.Category && b.BulletValue <= 0);
            if (weaponTipe == WeaponTipe.ShotgunM87 && BulletParticle != null) BulletParticle.EmissionEnabled = true;
        }
        if (dkJoystick != null)
        {
            dkJoystick.EnableDisableWeaponSelected(true);
            dkJoystick.UpdateCount(false, weaponTipe, MyGun is null ? 0 : MyGun.MaxBullet);
        }
        isHasPlay = false;
        // Cleared even when the gun or the player is gone, since firing would otherwise stay
        // blocked.
        OnReload = false;
        SetArm("isReload", false);
        // ReloadWeapon switched this off; it comes back only if the gun now holds rounds.
        if (MyGun is not null && MyGun.BulletValue > 0) SetArm("BulletReady", true);
    }
}
