/*
 * Times two things in the headless office scene and prints the best round of each: plain physics
 * rays from above the player, and the weapon's own shot trace along the same directions. Run
 * starts the game, waits for the manager to report ready, and only then reads the player. The gun
 * gets its item, hand data and type before the first trace.
 */
using System.Diagnostics;
using System.Numerics;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Engine;

namespace Bench;

/// <summary>
/// 1,000 shot rays through the office scene's floors from the player's eye point at chest height, spread
/// over the whole turn and a little up and down, each as long as the rifle's aim (100 m, reach 35 m);
/// and 1,000 full shot traces (up to nine passes through the tagged surfaces) from the player's weapon.
/// </summary>
public static class WeaponBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-weapons-" + Environment.ProcessId);
        var options = new EngineOptions { DataDirectory = dir, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content not found"));
        using var host = new HeadlessHost(options);
        host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(host.Engine);
        host.LoadScene("DKOffice");
        StoryAside.On(GameObject.Find("GAMEMANAGER"));
        var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        host.RunUntil(() => manager.GameIsReady, 10f, "play has begun");
        host.RunFrames(30);
        var player = manager.DkControl!;
        var eye = player.Transform.Position + new Vector3(0, 1.4f, 0);
        var rays = new Vector3[1000];
        // The fixed seed gives the same directions on each run, so times and hit counts can be
        // compared.
        var rng = new Rng(11);
        for (int i = 0; i < rays.Length; i++)
        {
            float yaw = rng.Range(0f, MathF.PI * 2f);
            // The flat part has length 1 and the rise is at most 0.15, so no ray tilts more than
            // about 8.5 degrees.
            rays[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), rng.Range(-0.15f, 0.15f), MathF.Cos(yaw)));
        }
        int hits = 0;
        // The clock is read only between whole passes of 1000 rays, so warm-up lasts at least 400
        // ms.
        for (var warm = Stopwatch.StartNew(); warm.ElapsedMilliseconds < 400;)
            foreach (var d in rays) hits += Physics.Raycast(eye, d, out _, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, player.Transform) ? 1 : 0;
        // The fastest round is kept, since other work on the machine mostly adds time.
        double best = double.MaxValue;
        for (int round = 0; round < 15; round++)
        {
            // Reset each round, so the printed count is one round's, from 0 to 1000.
            hits = 0;
            var sw = Stopwatch.StartNew();
            foreach (var d in rays)
                if (Physics.Raycast(eye, d, out _, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, player.Transform)) hits++;
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        EngineBench.Print("weapon_1000_shot_rays_dkoffice", best, "ms");
        EngineBench.Print("weapon_1000_shot_rays_dkoffice_hits", hits, "hits");

        var gun = player.GetComponent<WeaponBehavior>()!;
        WeaponItem? m16 = null;
        Dravik.DKUtils.SetWeaponItem(WeaponTipe.M16, ref m16, 30);
        player.WeaponOnBag.Add(m16!);
        gun.LoadHandData();
        gun.weaponTipe = WeaponTipe.M16;
        gun.UsingWeapon();
        host.RunFrames(2);
        var aimNode = gun.ShotDirection!;
        double bestTrace = double.MaxValue;
        for (int round = 0; round < 10; round++)
        {
            var sw = Stopwatch.StartNew();
            foreach (var d in rays)
            {
                // The direction is given by turning the node, and the aim is read back from
                // ShotEyes; both are part of the measured time.
                aimNode.Rotation = MathX.LookRotation(d);
                // Made anew for each ray, because it is passed by ref and a change to it must not
                // reach the next shot.
                var aim = gun.ShotEyes!.Forward * 100f;
                gun.SingleShotDirection(ref aim, true);
            }
            sw.Stop();
            bestTrace = Math.Min(bestTrace, sw.Elapsed.TotalMilliseconds);
        }
        EngineBench.Print("weapon_1000_shot_traces_dkoffice", bestTrace, "ms");
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
