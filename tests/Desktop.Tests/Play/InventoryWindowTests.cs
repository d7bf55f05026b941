/*
 * Stocks the player's bag and storage, then photographs both screens with a medicine and with a
 * gun selected, once per language, and last the chest as it opens. Each picture follows the same
 * path: open a screen, run frames, select an entry by its key, run three more frames and save the
 * capture. The assertions cover only that each picture was saved, so the look of the screens is
 * judged by eye. Both screens are closed again before the language changes.
 */
using Dravik;
using Dravik.Controller;
using Dravik.Weapon.Item;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>The backpack and the storage screen drawn in the window, in English and in Indonesian, each
/// written as a screenshot under the test output's "screenshots" folder.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class InventoryWindowTests
{
    [Fact]
    public void The_backpack_and_the_storage_screen_draw_in_both_languages()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var m = w.StartOffice();
            var player = m.DkControl!;
            var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
            var gun = player.GetComponent<WeaponBehavior>()!;
            player.BagLevel = LevelOf.Level2;
            player.MaxColumn = 10;
            // ItemsOnBag, BulletOnBag and WeaponOnBag fill the backpack; MyItems, myBullet and
            // AllWeapon further down fill the storage side. The keys selected in the loop must
            // name entries added here.
            player.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 3, 0, 30, ItemCategory.Consumable, WeaponTipe.None, null, null, reusage: false));
            player.ItemsOnBag.Add(new ItemInfo(ItemTipe.AntiInfection, "ANTIINFECTION1", 1, "", 1, 0, 100, ItemCategory.Consumable, WeaponTipe.None, null, null, reusage: false));
            player.ItemsOnBag.Add(new ItemInfo(ItemTipe.Trush, "TRUSH1", 1, "", 2, 0, 0, ItemCategory.Stuff, WeaponTipe.None, null, null, reusage: false));
            player.BulletOnBag.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 45));
            WeaponItem? pistol = null;
            DKUtils.SetWeaponItem(WeaponTipe.BarettaM9, ref pistol, 12);
            player.WeaponOnBag.Add(pistol!);
            player.MyItems.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN2", 2, "", 2, 0, 100, ItemCategory.Consumable, WeaponTipe.None, null, null, reusage: false));
            player.MyItems.Add(new ItemInfo(ItemTipe.Grenade, "GRENADE1", 1, "", 4, 0, 0, ItemCategory.Weapon, WeaponTipe.Granade, null, null, reusage: false));
            gun.myBullet.Add(new BulletItem("RIFLE.AMMO", WeaponCategory.LongRifle, 0, 120));
            WeaponItem? rifle = null;
            DKUtils.SetWeaponItem(WeaponTipe.M16, ref rifle, 30);
            gun.AllWeapon.Add(rifle!);
            var box = m.GameFloors[0].SceneFloor!.Find("STORAGE_POINT")!;
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);

            // The short code goes into the file names, so the Indonesian pass does not overwrite
            // the English pictures.
            foreach (var (lang, bahasa) in new[] { ("en", false), ("id", true) })
            {
                m.UseBahasa = bahasa;
                hud.OpenDialog(isShow: true, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
                w.Run(30);
                hud.SelectMyItem("BAG¤0¤MEDICIN1¤Medicin¤", false);
                Assert.True(w.Host.SavePng(w.Run(3), Path.Combine(dir, $"backpack-{lang}.png")));
                hud.SelectMyItem("BAG¤1¤BARETTAM9¤Gun¤", false);
                Assert.True(w.Host.SavePng(w.Run(3), Path.Combine(dir, $"backpack-gun-{lang}.png")));
                hud.OpenDialog(isShow: false, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);

                hud.OpenItemDialog(box, true);
                w.Run(75);
                hud.SelectMyItem("STORAGE-BOX¤0¤MEDICIN2¤Medicin¤", false);
                Assert.True(w.Host.SavePng(w.Run(3), Path.Combine(dir, $"storage-{lang}.png")));
                hud.SelectMyItem("STORAGE-BOX¤1¤M16¤Gun¤", false);
                Assert.True(w.Host.SavePng(w.Run(3), Path.Combine(dir, $"storage-gun-{lang}.png")));
                // Closing takes no box. The two frames after it run before the next pass switches
                // the language and opens the backpack.
                hud.OpenItemDialog(null, false);
                w.Run(2);
            }
            // The loop ends in Indonesian, so English is restored for the last picture.
            m.UseBahasa = false;
            // The chest seen from a step away while its lid swings up.
            player.Transform.Position = box.Position + new System.Numerics.Vector3(1.6f, 0, 1.4f);
            // The player stands about 2.1 units from the box (1.6 across, 1.4 along), and the
            // camera gets the same 200 degree turn so that both look the same way.
            player.Transform.Rotation = MathX.Euler(0, 200f, 0);
            GameObject.Find("DKThirdPersonCamera")!.Transform.Rotation = MathX.Euler(0, 200f, 0);
            w.Run(90);
            hud.OpenItemDialog(box, true);
            // Taken after 40 frames, well short of the 75 the storage screen gets in the loop, to
            // catch the lid on its way up.
            Assert.True(w.Host.SavePng(w.Run(40), Path.Combine(dir, "storage-box-opening.png")));
            hud.OpenItemDialog(null, false);
        });
    }
}
