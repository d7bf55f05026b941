using System.Diagnostics;
using Dravik;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Weapon.Item;
using Engine;

namespace Bench;

/// <summary>The save of a played office ("DKOffice": a filled bag and box, documents, the security door
/// open, a dozen zombies at the lobby's spawn points, two followers, on the upper floor): building and
/// writing its save text, and reading it back into the scene, each without the save's and the load's
/// paced waits (the tasks are run straight through). Targets: 50 ms and 300 ms.</summary>
public static class SaveBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-save-" + Environment.ProcessId);
        var options = new EngineOptions { DataDirectory = dir, Seed = 1, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content folder not found"));
        using (var host = new HeadlessHost(options))
        {
            host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            GameSetup.Configure(host.Engine);
            host.LoadScene("DKOffice");
            StoryAside.On(GameObject.Find("GAMEMANAGER"));
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            host.RunUntil(() => m.GameIsReady, 10f, "play has begun");
            Play(host, m);

            int total = 200;
            var save = new List<double>();
            string? text = null;
            for (int i = 0; i < 12; i++)
            {
                var sw = Stopwatch.StartNew();
                var task = m.SaveGameProccess(true, total, false);
                while (task.MoveNext())
                {
                }
                sw.Stop();
                if (i >= 2) save.Add(sw.Elapsed.TotalMilliseconds);
                text = m.LastSaveText;
                host.RunFrames(2);
            }
            if (!m.LastSaveStored) throw new InvalidOperationException("the save was not stored");

            var load = new List<double>();
            for (int i = 0; i < 6; i++)
            {
                m.StopAllCoroutinesInvoke();
                m.ResetScenes();
                var sw = Stopwatch.StartNew();
                var task = m.LoadGameScene();
                while (task.MoveNext())
                {
                }
                sw.Stop();
                if (i >= 1) load.Add(sw.Elapsed.TotalMilliseconds);
                host.RunFrames(30);
            }
            if (m.DkControl == null || m.DkControl.Follower.Count != 2) throw new InvalidOperationException("the load did not bring the followers back");
            EngineBench.Print("save_text_bytes", text!.Length, "chars");
            EngineBench.Print("save_build_and_write", Median(save), "ms");
            EngineBench.Print("save_load_into_scene", Median(load), "ms");
        }
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    private static void Play(HeadlessHost host, GameManager m)
    {
        var c = m.DkControl!;
        var gun = c.GetComponent<WeaponBehavior>()!;
        for (int i = 0; i < 20; i++)
            c.ItemsOnBag.Add(new ItemInfo(ItemTipe.Medicin, "MEDICIN1", 1, "", 1 + i, 0, 0, ItemCategory.Using, WeaponTipe.None, "DKOffice.Floor1_Lobby.ITEM" + i, "", false));
        for (int i = 0; i < 20; i++)
            c.MyItems.Add(new ItemInfo(ItemTipe.AntiInfection, "ANTIINFECTION1", 1, "", 1, 0, 0, ItemCategory.Using, WeaponTipe.None, "", "", true));
        foreach (var t in new[] { WeaponTipe.BarettaM9, WeaponTipe.M16, WeaponTipe.ShotgunM87 })
        {
            WeaponItem? w = null;
            DKUtils.SetWeaponItem(t, ref w, 10);
            c.WeaponOnBag.Add(w!);
            gun.AllWeapon.Add(w!);
        }
        c.BulletOnBag.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 24));
        gun.myBullet.Add(new BulletItem("RIFLE.AMMO", WeaponCategory.LongRifle, 0, 60));
        for (int i = 0; i < 10; i++) c.FilesOnBag.Add(new DualLanguage("DOC_" + i, "DK01", "", 1, 0));
        for (int i = 0; i < 10; i++) m.GetItem.Add("DKOffice.Floor1_Lobby.ITEM" + i);
        var lobby = m.GameFloors[0].SceneFloor!;
        lobby.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!
            .OpentheDoor(OpenIt: true, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        foreach (var list in m.PointPos)
            foreach (var p in list.PosPoint!) p.Loaded = 50;
        var points = m.PointPos.First(p => p.Floor == lobby).PosPoint!;
        for (int i = 0; i < 12; i++)
        {
            var point = points[i % points.Count];
            m.PlayerLoader!.LoadCharacterAssets(null, null, true, point.PosObject!.Position + new System.Numerics.Vector3(i * 0.3f, 0, 0), System.Numerics.Vector3.Zero, lobby,
                100f, 3f, 0, "OFFICE", null, 0.5f, 1, EnemyTask.Idle, null, true, point.PosObject.Name, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
        }
        int upper = m.GameFloors.FindIndex(f => f.SceneFloor!.Name == "Floor3_Upper");
        m.ChangeLocation(upper, true);
        host.RunFrames(10);
        var floor = m.GameFloors[upper].SceneFloor!;
        var safe = floor.Find("ALL_NAVSTACLE/SAFE_POINT")!;
        foreach (var id in new[] { "SRV01", "SRV02" })
        {
            var go = m.PlayerLoader!.LoadCharacterAssets(id, null, true, safe.Position, System.Numerics.Vector3.Zero, floor, 90f, 2.5f, -1, null, null, 1f, 1,
                EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
            host.RunFrames(60);
            var npc = go.GetComponent<NPCBehaviour>()!;
            c.SetFollower(1, npc, null);
            npc.FollowCommand(3, c, null, myCommand.None, null);
        }
        host.RunFrames(60);
    }
}
