/*
 * Takes the weapons through their effects in one window session by setting fields and calling
 * methods on the components, with no input script. The stages share one WeaponRun and run in
 * order, so each begins with what the one before left behind, such as a released trigger or an
 * emptied hand. Loops with a frame limit wait for a state to come about, while fixed frame counts
 * let a pose or an effect develop before its picture is saved.
 */
using System.Numerics;
using Dravik;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>The weapons drawn in the window on the office floor: the aim line, the muzzle flash, a
/// barrel's explosion, a thrown hand grenade going off and the rifle held two-handed, each written as a
/// screenshot under the test output's "screenshots" folder.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class WeaponWindowTests
{
    [Fact]
    public void Aiming_a_muzzle_flash_and_an_explosion_draw_in_the_window()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            w.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            GameSetup.Configure(w.Engine);
            w.Engine.Scenes.LoadScene("DKOffice");
            ScriptedRun.OpeningSeen();
            var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            // The loop ends on readiness or after 600 frames, so the assertion after it tells a
            // finished start from a timeout.
            for (int i = 0; i < 600 && !manager.GameIsReady; i++) w.Host.Frame();
            Assert.True(manager.GameIsReady);
            var run = new WeaponRun(manager);
            for (int i = 0; i < 120 && !run.Zombie.IsReady; i++) w.Host.Frame();
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);

            // UsingWeapon takes no argument, so the wanted type is set before the call; the rifle
            // stage below keeps the same order.
            run.Gun.weaponTipe = WeaponTipe.BarettaM9;
            run.Gun.UsingWeapon();
            run.Player.SetAimingButton(true);
            var aim = w.Run(40);
            Assert.True(w.Host.SavePng(aim, Path.Combine(dir, "weapons-aim.png")));
            Assert.True(run.Gun.lRender!.Enabled);

            run.Player.SetAimingButton(false);
            var right = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/RIGHT_JOYSTICK")!.GameObject.GetComponent<Dravik.Controller.DKAxisJoystick>()!;
            right.isButtonDown = true;
            var fire = run.Pistol.WeaponObject!.Transform.Find("BarettaM9_Gun/Fire")!;
            FrameCapture? flash = null;
            for (int i = 0; i < 120 && flash is null; i++)
            {
                // The capture argument is read before the frame runs, so the picture comes from
                // the frame after the Fire object was switched on. Frames without a capture return
                // null and keep the loop going.
                var f = w.Host.Frame(capture: fire.GameObject.ActiveSelf);
                if (f is not null) flash = f;
            }
            right.isButtonDown = false;
            Assert.NotNull(flash);
            Assert.True(w.Host.SavePng(flash!, Path.Combine(dir, "weapons-muzzle-flash.png")));

            // The hit on the barrel is entered by hand, half a metre above its position, so the
            // blast does not depend on a bullet getting past the zombie that stands between it and
            // the player.
            run.Gun.ShotsParticles.Add(new StringVector("Exploder", run.Barrel.Transform, run.Barrel.Transform.Position + Vector3.UnitY * 0.5f, Vector3.Zero, 0));
            run.Gun.ShotBullet(true);
            var blast = w.Run(36);
            Assert.True(run.Exploder.isExploting);
            Assert.True(w.Host.SavePng(blast, Path.Combine(dir, "weapons-explosion.png")));

            // The hand grenade from the backpack, aimed with the stick held forward and thrown on letting go.
            var grenadeEntry = run.Player.ItemsOnBag.First(it => it.ItemID == "GRENADE1");
            Assert.True(run.Player.UseItem(grenadeEntry, null, false));
            var grenade = run.Player.HeldThrowable!;
            Assert.NotNull(grenade);
            right.InputDirection = new Vector3(0f, 0f, 0.7f);
            right.isButtonDown = true;
            w.Run(50);
            right.UpPointer();
            // Either sign ends the wait, because the grenade may already be destroyed when it is
            // looked at. The 8 frames run afterwards give the blast time to grow before the
            // picture.
            for (int i = 0; i < 400 && !grenade.IsDestroyed && !grenade.isExplode; i++) w.Host.Frame();
            Assert.True(grenade.IsDestroyed || grenade.isExplode, "the thrown grenade went off");
            var grenadeBlast = w.Run(8);
            Assert.True(w.Host.SavePng(grenadeBlast, Path.Combine(dir, "weapons-grenade-explosion.png")));

            // The rifle's two-handed grip while aiming.
            WeaponItem? rifle = null;
            DKUtils.SetWeaponItem(WeaponTipe.M16, ref rifle, 30);
            // The rifle joins the bag before it is selected, just as WeaponRun adds the pistol
            // before this test selects that.
            run.Player.WeaponOnBag.Add(rifle!);
            run.Gun.weaponTipe = WeaponTipe.M16;
            run.Gun.UsingWeapon();
            run.Player.SetAimingButton(true);
            var rifleAim = w.Run(60);
            run.Player.SetAimingButton(false);
            Assert.True(w.Host.SavePng(rifleAim, Path.Combine(dir, "weapons-rifle-aim.png")));
        });
    }
}
