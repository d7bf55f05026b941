using Dravik;
using System.Numerics;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.UI;
using Game.Tests.Characters.Zombies;
using Game.Tests.Fixtures;

namespace Game.Tests.Weapons.Items;

/// <summary>The office floor of "DKOffice" with the real player (its bag emptied but for bare hands, a
/// backpack of the given level), the scene's own item templates, and helpers to lay items in the world.</summary>
public sealed class ItemFloor : IDisposable
{
    public ItemFloor(LevelOf bag = LevelOf.Level1)
    {
        Z = new ZombieFloor();
        C.ItemsOnBag.Clear();
        C.BulletOnBag.Clear();
        C.WeaponOnBag.RemoveAll(w => w.WeaponID != "Hand");
        C.MyItems.Clear();
        Gun.AllWeapon.Clear();
        Gun.myBullet.Clear();
        C.FilesOnBag.Clear();
        C.BagLevel = bag;
        C.MaxColumn = DKUtils.InitBagLevel(bag);
    }

    public ZombieFloor Z { get; }
    public HeadlessHost Host => Z.Host;
    public GameManager M => Z.M;
    public DKPlayerControl C => Z.P.Control;
    public DKJoystick J => Z.P.Left;
    public WeaponBehavior Gun => Z.P.Gun;

    public static ItemInfo Item(ItemTipe type, string id, int count, WeaponTipe weapon = WeaponTipe.None, string unique = "TEST.ITEM") =>
        new(type, id, 1, "", count, 0f, 0f, DKUtils.ItemCategoryFromType(type), weapon, unique, null, false);

    /// <summary>A world object standing for a pick-up, so the test sees whether the pick-up removed it.</summary>
    public GameObject WorldObject(string name = "Pickup")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Z.Floor.Find("ALL_ITEM/ITEMS"), false);
        return go;
    }

    /// <summary>A template of the scene's content made at a floor-local point.</summary>
    public GameObject Make(string template, Vector3 local)
    {
        var made = EngineObject.Instantiate(Resources.Load<GameObject>(template)!, Z.World(local), Quaternion.Identity, Z.Floor.Find("ALL_ITEM/ITEMS"));
        Host.RunFrames(1);
        return made;
    }

    /// <summary>The text now on the message line.</summary>
    public string Message => M.DialogText == null ? "" : M.DialogText.GetComponentInChildren<Text>(true)?.Value ?? "";

    public static string T(string key) => DKUtils.Translate(key, false) ?? key;

    public void Dispose() => Z.Dispose();
}
