using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Dravik.Weapon.Stuff;
using Engine;

namespace Desktop.Tests.Play;

/// <summary>The office set for the scripted weapons run: the player carries a pistol and a grenade
/// launcher with ammunition for both and a hand grenade in the backpack (as a loaded save would give), a zombie 6 m ahead (it sees the player
/// and comes on, so the script fires before it is in biting range) and an
/// explosive barrel on a crate behind it.</summary>
internal sealed class WeaponRun
{
    public const string File = "office-weapons.txt";

    public WeaponRun(GameManager manager)
    {
        Player = manager.DkControl!;
        Gun = Player.GetComponent<WeaponBehavior>()!;
        Gun.LoadHandData();
        WeaponItem? pistol = null, launcher = null;
        DKUtils.SetWeaponItem(WeaponTipe.BarettaM9, ref pistol, 12);
        DKUtils.SetWeaponItem(WeaponTipe.GrenadeLauncher, ref launcher, 4);
        Pistol = pistol!;
        Launcher = launcher!;
        Player.WeaponOnBag.Add(Pistol);
        Player.WeaponOnBag.Add(Launcher);
        Player.BulletOnBag.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 24));
        Player.ItemsOnBag.Add(new ItemInfo(ItemTipe.Grenade, "GRENADE1", 1, "", 1, 0.3f, 0f, ItemCategory.Weapon, WeaponTipe.Granade, null, null, reusage: false));
        var left = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
        left.InitializeWeapon(WeaponTipe.None);
        left.InitializeWeaponButton();
        Joystick = left;
        var at = Player.Transform.Position;
        var forward = Player.Transform.Forward with { Y = 0 };
        forward = Vector3.Normalize(forward);
        var loader = manager.PlayerLoader!;
        Zombie = loader.LoadCharacterAssets("ZM01", null, false, at + forward * 6f, new Vector3(0, Player.Transform.EulerAngles.Y + 180f, 0), null, 100f, 2.5f, -1,
            null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!.GetComponent<Player_RagdollManager>()!;
        var crate = new GameObject("Crate");
        crate.Transform.Position = at + forward * 12f + new Vector3(0, 0.4f, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        var box = new GameObject("CrateMesh");
        box.Transform.SetParent(crate.Transform, false);
        box.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        box.AddComponent<MeshRenderer>().Color = new Color(0.45f, 0.32f, 0.18f, 1f);
        Barrel = EngineObject.Instantiate(Resources.Load<GameObject>("ItemPrefab/Stuff/EXPLODERBARREL")!);
        Barrel.Transform.Position = at + forward * 12f + new Vector3(0, 0.8f, 0);
        Exploder = Barrel.GetComponent<ExploderBehaviour>()!;
        Physics.SyncTransforms();
    }

    public DKPlayerControl Player { get; }
    public WeaponBehavior Gun { get; }
    public WeaponItem Pistol { get; }
    public WeaponItem Launcher { get; }
    public DKJoystick Joystick { get; }
    public Player_RagdollManager Zombie { get; }
    public GameObject Barrel { get; }
    public ExploderBehaviour Exploder { get; }

    /// <summary>The script goes on with the reload, the launcher and the grenade as if the zombie lay where the pistol
    /// dropped it; a zombie knocked down gets up after 6 to 12 s and would come on into the player and push it back out
    /// of the lobby. Called every frame, it keeps the fallen zombie down for the rest of the run.</summary>
    public void KeepZombieDown()
    {
        if (Zombie.isOnRagdoll && !Zombie.isDie) Zombie.RagdollEventTime = 600f;
    }

    /// <summary>The frame of the script (counted from its start) at which the backpack's use button is
    /// pressed on the hand grenade.</summary>
    public const int GrenadeFrame = 880;

    public static string ScriptPath => Path.Combine(ContentPaths.FindShipped()!, "..", "tests", "input", File);
}
