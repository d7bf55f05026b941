using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Engine;
using Game.Tests.Player;

namespace Game.Tests.Weapons;

/// <summary>"DKOffice" with its player "DK01", the hand poses read, and helpers to carry guns and
/// ammunition, make real zombies through the scene's character loader, and put tagged walls in the way.</summary>
public sealed class WeaponHost : IDisposable
{
    public WeaponHost()
    {
        P = new PlayerHost();
        Gun.LoadHandData();
        Prefs.SetInt("MaxParticle", 60);
        Prefs.SetInt("GAME_PARTICLE", 1);
    }

    public PlayerHost P { get; }
    public WeaponBehavior Gun => P.Gun;
    public DKPlayerControl Control => P.Control;
    public HeadlessHost Host => P.Host;

    /// <summary>Carries a gun of <paramref name="type"/> with <paramref name="rounds"/> in it; returns its bag entry.</summary>
    public WeaponItem Carry(WeaponTipe type, int rounds)
    {
        WeaponItem? w = null;
        DKUtils.SetWeaponItem(type, ref w, rounds);
        Control.WeaponOnBag.Add(w!);
        return w!;
    }

    public WeaponItem Equip(WeaponTipe type, int rounds)
    {
        var w = Carry(type, rounds);
        Gun.weaponTipe = type;
        Gun.UsingWeapon();
        return w;
    }

    public BulletItem Ammo(WeaponCategory category, int rounds)
    {
        var b = new BulletItem("AMMO", category, 0, rounds);
        Control.BulletOnBag.Add(b);
        return b;
    }

    /// <summary>A real zombie of the shipped tables at a world position, dressed and standing.</summary>
    public Player_RagdollManager Zombie(Vector3 position)
    {
        var loader = P.Scene.Manager.PlayerLoader!;
        var go = loader.LoadCharacterAssets("ZM01", null, false, position, Vector3.Zero, null, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
        Assert.NotNull(go);
        var body = go!.GetComponent<Player_RagdollManager>()!;
        Host.RunUntil(() => body.IsReady, 3f, "the zombie is dressed");
        Host.RunFrames(3);
        return body;
    }

    /// <summary>A static box with a tag, centred at a world point.</summary>
    public GameObject Wall(Vector3 centre, Vector3 size, string tag, string name = "TestWall")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        Physics.SyncTransforms();
        return go;
    }

    /// <summary>Points the player's eye point along +Z from where it stands: the player faces +Z.</summary>
    public void FaceZ()
    {
        Control.Transform.Rotation = Quaternion.Identity;
        var dir = Control.Transform.Find("Direction/ShotDirection");
        if (dir is not null) dir.Rotation = Quaternion.Identity;
        Physics.SyncTransforms();
    }

    public Transform Particles => GameObject.Find("ALL_PARTICLES")!.Transform;

    public void Dispose() => P.Dispose();
}
