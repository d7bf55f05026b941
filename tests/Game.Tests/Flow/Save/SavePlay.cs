using System.Globalization;
using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Game.Tests.Flow.World;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Save;

/// <summary>
/// A play on "DKOffice" whose state the save must keep: items in the bag and the box, a taken placed item,
/// guns and ammunition, a document and a tutorial, the security door opened, zombies of the lobby (one of
/// them killed), a survivor recruited, a finished mission, then up to the upper floor, where the player
/// walks into the save point and presses its button. The data folder outlives the engine, so a second one
/// can load what the first saved.
/// </summary>
public sealed class SavePlay : IDisposable
{
    public readonly TempFolder Data = new("dk-save-tests");

    public GameSceneHost Start() => new(untilReady: true, dataDir: Data.Path);

    public static string SaveName => DKUtils.FileNameFix("GameData", true);

    public static string? ReadSave() => DKUtils.GetDataFile(SaveName, true, true, false, -1, null, -1, '∞', '¤');

    public static string Message(GameManager m) => m.DialogText!.GetComponentInChildren<Text>(true)!.Value;

    /// <summary>Plays up to the moment the save button is shown at the upper floor's save point (not pressed).</summary>
    public static NPCBehaviour PlayToSavePoint(GameSceneHost g)
    {
        var m = g.Manager;
        var host = g.Host;
        var control = m.DkControl!;
        var gun = control.GetComponent<WeaponBehavior>()!;
        var lobby = m.GameFloors[0].SceneFloor!;

        // Items: a medicine taken from the lobby (its placed item listed as taken), the security key, guns and ammunition.
        var placed = lobby.Find("ALL_ITEM/ITEMS")!.Children.FirstOrDefault();
        m.ListingGetItems(true, "DKOffice.Floor1_Lobby.ITEM1", placed, false);
        control.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 2, 0, 0, ItemCategory.Using, WeaponTipe.None, "DKOffice.Floor1_Lobby.ITEM1", "",
            false));
        control.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, DKUtils.FindItemID(ItemTipe.Key, 1, WeaponTipe.None), 1, "KEY_SECURITY", 1, 0, 0, ItemCategory.Item, WeaponTipe.None, "DKOffice.Floor1_Lobby.KEY1",
            "", false));
        WeaponItem? pistol = null;
        DKUtils.SetWeaponItem(WeaponTipe.BarettaM9, ref pistol, 9);
        control.WeaponOnBag.Add(pistol!);
        control.BulletOnBag.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 24));
        control.MyItems.Add(new ItemInfo(ItemTipe.AntiInfection, "ANTIINFECTION1", 1, "", 1, 0, 0, ItemCategory.Using, WeaponTipe.None, "", "", true));
        WeaponItem? rifle = null;
        DKUtils.SetWeaponItem(WeaponTipe.M16, ref rifle, 30);
        gun.AllWeapon.Add(rifle!);
        gun.myBullet.Add(new BulletItem("RIFLE.AMMO", WeaponCategory.LongRifle, 0, 60));
        control.FilesOnBag.Add(new DualLanguage("DOC_VISITORS", "DK01", "", 1, 0));
        m.GetTutorial.Add("Tut_WalkRun");
        control.BagLevel = LevelOf.Level2;
        // The pistol in hand.
        gun.weaponTipe = WeaponTipe.BarettaM9;
        gun.UsingWeapon();
        // As taking the gun does: the weapon list and its button.
        m.GameControl!.InitializeWeapon(WeaponTipe.BarettaM9);
        m.GameControl.InitializeWeaponButton();
        // A story that took the entrance mat away.
        var mat = lobby.Find("GEOMETRY/Furniture/EntranceMat")!;
        m.ListingGameObjectStory(new StoryTriggerAction(mat.GameObject.InstanceId, mat, null, null, true, MissionEvent.DestroyObject), false);

        // The security door, opened with its key.
        var door = lobby.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        door.OpentheDoor(OpenIt: true, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        host.RunUntil(() => door.isOpen, 8f, "the security door stands open");

        // Zombies of the lobby's first spawn point: the point is spent so that only these stand there; one is killed.
        var points = m.PointPos.First(p => p.Floor == lobby).PosPoint!;
        var point = points[0];
        foreach (var list in m.PointPos)
            foreach (var p in list.PosPoint!) p.Loaded = 50;
        var zombies = new List<Player_RagdollManager>();
        for (int i = 0; i < 3; i++)
        {
            var at = point.PosObject!.Position + new Vector3(i * 1.5f, 0, 0);
            var go = m.PlayerLoader!.LoadCharacterAssets(null, null, true, at, new Vector3(0, 90 * i, 0), lobby, 100f, 3f, 0, "OFFICE", null, 0.5f, 1,
                EnemyTask.Idle, null, true, point.PosObject.Name, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
            Assert.NotNull(go);
            zombies.Add(go!.GetComponent<Player_RagdollManager>()!);
        }
        host.RunUntil(() => zombies.All(z => z.IsReady), 3f, "the zombies are dressed");
        var victim = zombies[0].GetComponent<EnemyBehavior>()!;
        victim.RagdollSetHit(0, m.MainPlayer, new Vector3(0, 0, 1), victim.me!.RagdollBones[1].TheObject, 200f, 1f, false, false);
        host.RunUntil(() => zombies[0].isDie, 2f, "one zombie is killed");

        m.gameStory[0].MissionComplete = true;

        // Up to the upper floor; a survivor follows and waits on the floor's safe spot.
        int upper = m.GameFloors.FindIndex(f => f.SceneFloor!.Name == "Floor3_Upper");
        m.ChangeLocation(upper, true);
        host.RunFrames(5);
        var floor = m.GameFloors[upper].SceneFloor!;
        var safe = floor.Find("ALL_NAVSTACLE/SAFE_POINT")!;
        var made = m.PlayerLoader!.LoadCharacterAssets("SRV01", null, true, safe.Position, new Vector3(0, 30, 0), floor, 80f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        var npc = made.GetComponent<NPCBehaviour>()!;
        host.RunUntil(() => npc.Me!.IsReady, 3f, "the survivor is dressed");
        control.SetFollower(1, npc, null);
        npc.FollowCommand(3, control, null, myCommand.None, null);
        host.RunUntil(() => npc.isSafe, 3f, "the follower stands safe");

        var player = TestPlayer.Adopt(m);
        var savePoint = floor.Find("SAVE_POINT")!;
        // The field radio stands on a crate against the wall: the player walks up to the front of it.
        player.WalkTo(host, savePoint.TransformPoint(new Vector3(0, 0, 0.9f)));
        host.RunFrames(3);
        Assert.True(m.GameControl!.cmdPoint!.GameObject.ActiveSelf, $"the save point at {savePoint.Position} shows its button (the player stands at {m.MainPlayer!.Transform.Position})");
        return npc;
    }

    /// <summary>Every piece of the play's state, rounded where the physics may settle it a little.</summary>
    public static List<string> Digest(GameManager m)
    {
        static string R(float v, float step) => (MathF.Round(v / step) * step).ToString("0.##", CultureInfo.InvariantCulture);
        static string V(Vector3 v, float step) => R(v.X, step) + "," + R(v.Y, step) + "," + R(v.Z, step);
        var c = m.DkControl!;
        var gun = c.GetComponent<WeaponBehavior>()!;
        var d = new List<string>();
        d.AddRange(c.ItemsOnBag.Select(i => $"bag {i.TypeOfItem} {i.ItemID} {i.SpecificIndex} {i.TheCode} {i.Value} {i.UniqueID} {i.Reusage}"));
        d.AddRange(c.WeaponOnBag.Select(w => $"gun {w.WeaponID} {w.TypeOfWeapon} {w.BulletValue}"));
        d.AddRange(c.BulletOnBag.Select(b => $"ammo {b.BulletID} {b.CateOfWeapon} {b.BulletValue}"));
        d.AddRange(c.MyItems.Select(i => $"box {i.TypeOfItem} {i.ItemID} {i.Value} {i.Reusage}"));
        d.AddRange(gun.AllWeapon.Select(w => $"boxgun {w.WeaponID} {w.BulletValue}"));
        d.AddRange(gun.myBullet.Select(b => $"boxammo {b.BulletID} {b.BulletValue}"));
        d.AddRange(c.FilesOnBag.Select(f => $"file {f.ID} {f.English} {f.FloatTime} {f.Index}"));
        d.AddRange(m.GetTutorial.Select(t => "tutorial " + t));
        d.Add($"bag level {c.BagLevel}, in hand {gun.weaponTipe}, held {gun.MyGun?.WeaponObject != null}, weapon button {m.GameControl!.cmdWeapon?.GameObject.ActiveSelf}");
        d.Add($"entrance mat there {m.GameFloors[0].SceneFloor!.Find("GEOMETRY/Furniture/EntranceMat") != null}");
        d.AddRange(m.GameObjectStory.Select(r => $"story {r.Action} {r.StrTransform}"));
        d.Add($"health {R(m.MainPlayer!.Healty, 0.1f)}");
        d.Add($"flashlight {m.MainPlayer.Transform.Find("Spotlight")?.GameObject.ActiveSelf}");
        d.Add($"floor {m.CurrentFloorIndex} at {V(m.MainPlayer.Transform.Position, 0.25f)} yaw {R(m.MainPlayer.Transform.EulerAngles.Y, 2f)}");
        d.Add($"clock {m.ThisTime:yyyy-MM-dd HH:mm}");
        d.AddRange(m.GetItem.Select(i => "taken " + i));
        d.AddRange(m.AllOpenDoors.Select(o => $"door {o.ID} {o.CharGroup}"));
        var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        d.Add($"security door locked {door.Locked} open {door.isOpen} opened once {door.hasOpen}");
        d.AddRange(m.gameStory.Where(s => s.MissionComplete).Select(s => $"done {s.PlayerID} {s.MissionID}"));
        d.AddRange(c.Follower.Select(f => $"follower {f.Me!.myID} {f.Commando} {R(f.Me.Healty, 0.1f)} at {V(f.Transform.Position, 0.5f)}"));
        foreach (var list in m.PointPos)
            foreach (var p in list.PosPoint!)
            {
                var live = (p.Players ?? new()).Where(z => z != null && !z.isDie).Select(z => z.myID).OrderBy(x => x);
                d.Add($"point {list.Floor!.Name}/{p.PosObject!.Name} loaded {p.Loaded} dead {p.DeathEnemy} live [{string.Join(",", live)}]");
            }
        return d;
    }

    public void Dispose() => Data.Dispose();
}
