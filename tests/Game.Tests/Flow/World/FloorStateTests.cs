/*
 * Checks the state that survives, or is put right by, a floor change and a skipped opening
 * cutscene. Each test builds the host it needs: one with a weapon in hand, one with a scene ready
 * for play, and one stopped while the opening still runs. The floor changes call the manager's
 * ChangeLocation directly, with no selector, door or fade in between, and read the result straight
 * after the call.
 */
using Dravik.Manager;
using Dravik.Player;
using Dravik.Weapon.Item;
using Dravik.VideoPlayer;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Weapons;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.World;

/// <summary>What a floor change and the end of a cutscene leave behind: the gun, the bloom and the floors.</summary>
public class FloorStateTests
{
    [Fact]
    public void A_floor_change_completes_a_running_reload()
    {
        using var w = new WeaponHost();
        var gun = w.Equip(WeaponTipe.BarettaM9, 2);
        // The bag is given 30 rounds so that the reload has ammunition to draw on.
        w.Control.BulletOnBag.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 30));
        w.Host.RunFrames(3);
        w.Gun.ReloadWeapon();
        Assert.True(w.Gun.OnReload);

        var m = w.P.Scene.Manager;
        // The modulo wraps from the last floor to the first, so the target is valid from any
        // floor. No frame runs after the call, so the reload has to be finished within the change
        // itself.
        m.ChangeLocation((m.CurrentFloorIndex + 1) % m.GameFloors.Count, false);
        Assert.False(w.Gun.OnReload);
        Assert.Equal(gun.MaxBullet, gun.BulletValue);
    }

    [Fact]
    public void The_emergency_lightings_bloom_survives_a_floor_change_and_the_normal_lighting_takes_the_floors()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        var bloom = GameObject.Find("DKThirdPersonCamera")!.Transform.Find("MainCamera")!.GameObject.GetComponent<Bloom>()!;
        int other = (m.CurrentFloorIndex + 1) % m.GameFloors.Count;

        m.lightMapSwitcher!.SetToLightMap("DKOfficeEmergency", -1, isToBaked: false);
        m.StartOnLightMap = "DKOfficeEmergency";
        m.ChangeLocation(other, false);
        // The emergency lighting's own threshold and intensity must still stand here, although the
        // floor just entered has a bloom setting too.
        Assert.Equal((0.6f, 0.9f), (bloom.Threshold, bloom.Intensity));

        m.lightMapSwitcher.SetToLightMap("DKOfficeLight", -1, isToBaked: false);
        m.StartOnLightMap = "DKOfficeLight";
        int back = (other + 1) % m.GameFloors.Count;
        m.ChangeLocation(back, false);
        var area = m.GameFloors[back].AreaSetting!.Split('|');
        // AreaSetting is one line of parts split by '|', and the third is the bloom intensity. The
        // invariant culture reads its decimal point alike on any machine.
        Assert.Equal(float.Parse(area[2], System.Globalization.CultureInfo.InvariantCulture), bloom.Intensity);
    }

    [Fact]
    public void After_the_opening_cutscene_only_the_current_floor_is_active()
    {
        // The host must not wait for play to begin, since the checks need the cutscene still
        // running.
        using var g = new GameSceneHost(untilReady: false, withOpening: true);
        var m = g.Manager;
        g.Host.RunUntil(() => GameObject.Find("VideoPlayer") != null, 10f, "the opening plays");
        Assert.All(m.GameFloors, f => Assert.False(f.SceneFloor!.GameObject.ActiveSelf));
        GameObject.Find("VideoPlayer")!.GetComponent<VideoPlayerBehaviour>()!.SkipScene(false);
        g.Host.RunFrames(5);
        // Comparing both ways catches a current floor left off as well as another floor left on.
        for (int i = 0; i < m.GameFloors.Count; i++)
            Assert.Equal(i == m.CurrentFloorIndex, m.GameFloors[i].SceneFloor!.GameObject.ActiveSelf);
    }
}
