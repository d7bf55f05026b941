using System.Numerics;
using Dravik.Controller;
using Engine;

namespace Dravik.Weapon.Item;

/// <summary>The player's firearm beside the player's controller: the weapon in hand, its state and its
/// hand pose. The controller reads and writes these each physics step; firing, reloading and the
/// storage lists come with the weapons.</summary>
public class WeaponBehavior : Behaviour
{
    /// <summary>The hand pose of one weapon: the arm layer's hand mode and the local poses of the hand targets.</summary>
    public class WeaponData
    {
        public int HandMode;
        public Vector3 RHandPos;
        public Vector3 LHandPos;

        /// <summary>Euler angles in degrees of the left hand target.</summary>
        public Vector3 LHandRot;
    }

    /// <summary>The weapon in hand; <see cref="WeaponTipe.None"/> for bare hands.</summary>
    public WeaponTipe weaponTipe = WeaponTipe.None;

    [NonSerialized] public bool OnReload;
    [NonSerialized] public bool HeavyWeaponMode;
    [NonSerialized] public bool isBulletEmission;
    [NonSerialized] public ParticleSystem? BulletParticle;
    [NonSerialized] public Transform? ShotOnTarget;
    [NonSerialized] public WeaponData? weaponData;

    /// <summary>The aim button is held (written by the controller).</summary>
    [NonSerialized] public bool isAim;

    /// <summary>The model of the weapon in hand, dropped on death.</summary>
    [NonSerialized] public GameObject? GunInHand;

    /// <summary>Takes the weapon of <see cref="weaponTipe"/> in hand and refreshes the display.</summary>
    public void UsingWeapon()
    {
        var gm = DKUtils.gMgr;
        if (gm != null && gm!.GameControl != null) gm.GameControl!.ChangeImage(weaponTipe);
    }

    /// <summary>Closes the weapon list; a reload proper comes with the weapons.</summary>
    public void ReloadWeapon()
    {
        if (weaponTipe == WeaponTipe.None) return;
        var gm = DKUtils.gMgr;
        if (gm != null && gm!.GameControl != null) gm.GameControl!.OpenCloseWeaponSelect(false, false);
    }

    /// <summary>Switches the bullet emission of a gun with rounds; with <paramref name="isDisableAdd"/> first
    /// hides the player's shot detector.</summary>
    public void SetParticleEmission(bool isEnable, bool isDisableAdd)
    {
        if (isDisableAdd)
        {
            var pc = GetComponent<DKPlayerControl>();
            if (pc != null) pc!.EnableDisableAxisJoystick(true);
        }
        if (BulletParticle == null || weaponTipe == WeaponTipe.ShotgunM87) return;
        var pc2 = GetComponent<DKPlayerControl>();
        var gun = pc2 == null ? null : pc2!.myWeaponItem;
        bool on = isEnable && gun is not null && gun.BulletValue > 0;
        BulletParticle!.EmissionEnabled = on;
        isBulletEmission = on;
    }

    /// <summary>Drops the gun model in hand: under "TEMP", falling with an upward push. Nothing for bare hands.</summary>
    public void UnholdWeapon()
    {
        if (weaponTipe == WeaponTipe.None || GunInHand == null) return;
        var temp = GameObject.Find("TEMP");
        var gun = GunInHand!;
        gun.Transform.SetParent(temp == null ? null : temp!.Transform, true);
        var body = gun.GetComponent<Rigidbody>();
        if (body != null)
        {
            body!.IsKinematic = false;
            body.Velocity = new Vector3(0f, 6f, 0f);
        }
        foreach (var c in gun.GetComponentsInChildren<Collider>(true)) c.Enabled = true;
        foreach (var o in gun.GetComponentsInChildren<NavMeshObstacle>(true)) o.Enabled = true;
        GunInHand = null;
    }
}
